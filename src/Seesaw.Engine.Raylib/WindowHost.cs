using System.Numerics;
using Raylib_cs;
using Seesaw.Engine.Core;
using Seesaw.Engine.Hosting;
using Camera = Seesaw.Engine.Rendering.Camera;

namespace Seesaw.Engine.Raylib;

/// <summary>
/// Runs the world in a desktop window: a portrait 9:16 virtual screen of 1080×1920 units drawn
/// letterboxed into a resizable window, 60 frames per second, F11 for full screen. The mouse's
/// left button is the primary pointer.
/// </summary>
public sealed class WindowHost : IScreenshotService
{
    private const int VirtualWidth = (int)Camera.ScreenWidth;
    private const int VirtualHeight = (int)Camera.ScreenHeight;
    private readonly World _world;
    private string? _screenshotPath;
    private Vector2 _lastMouse = new(float.NaN);
    private Seesaw.Engine.UI.Button? _hovered;
    private readonly List<SceneObject> _roots = new(); // reused by every frame's drawing

    public WindowHost(World world)
    {
        _world = world;
        world.SetService<IScreenshotService>(this);
    }

    public bool IsPending => _screenshotPath is not null;

    public void Request(string path) => _screenshotPath = path;

    /// <summary>Called once the first frame has been drawn (for start-up timing).</summary>
    public Action? FirstFrameDrawn { get; set; }

    public void Run(HostRunOptions options)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling hint: the scene is drawn into a render texture, which it would not reach,
        // and asking for it only slows the window's creation.
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib_cs.Raylib.InitWindow(540, 960, "Seesaw");
        if (!Raylib_cs.Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened.");
        Raylib_cs.Raylib.SetWindowMinSize(270, 480);
        Raylib_cs.Raylib.SetTargetFPS(60);
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        var target = Raylib_cs.Raylib.LoadRenderTexture(VirtualWidth, VirtualHeight);
        Raylib_cs.Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        var audio = new RaylibAudioOutput();
        _world.SetService<Seesaw.Engine.Audio.IAudioOutput>(audio);
        var ui = new UiDrawer();
        long frames = 0;
        var frameTimes = new FrameTimes();
        try
        {
            while (!Raylib_cs.Raylib.WindowShouldClose() && !_world.QuitRequested && (options.MaxFrames is not long max || frames < max))
            {
                if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib_cs.Raylib.ToggleBorderlessWindowed();
                var (scale, offset) = Letterbox();
                ReadPointer(scale, offset);
                foreach (var d in options.Drivers) d.BeforeFrame(_world);
                if (_world.QuitRequested) break;
                long frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
                _world.StepFrame(HeadlessHost.FrameTime);
                frames++;

                Raylib_cs.Raylib.BeginTextureMode(target);
                DrawWorld(ui);
                Raylib_cs.Raylib.EndTextureMode();
                frameTimes.Add(System.Diagnostics.Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds);
                if (_screenshotPath is { } path) { SaveScreenshot(target, path); _screenshotPath = null; }

                Raylib_cs.Raylib.BeginDrawing();
                Raylib_cs.Raylib.ClearBackground(new Color(24, 18, 40, 255));
                var source = new Rectangle(0, 0, VirtualWidth, -VirtualHeight);
                var dest = new Rectangle(offset.X, offset.Y, VirtualWidth * scale, VirtualHeight * scale);
                Raylib_cs.Raylib.DrawTexturePro(target.Texture, source, dest, Vector2.Zero, 0, Color.White);
                Raylib_cs.Raylib.EndDrawing();
                if (frames == 1) FirstFrameDrawn?.Invoke();
            }
        }
        finally
        {
            if (frameTimes.Count > 0) _world.Log.Log(frameTimes.Summary());
            // Everything that holds window or audio resources goes before the window closes.
            _world.RemoveService<Seesaw.Engine.Audio.IAudioOutput>();
            ui.Dispose();
            audio.Dispose();
            Raylib_cs.Raylib.UnloadRenderTexture(target);
            Raylib_cs.Raylib.CloseWindow();
        }
    }

    private static (float Scale, Vector2 Offset) Letterbox()
    {
        float w = Raylib_cs.Raylib.GetScreenWidth(), h = Raylib_cs.Raylib.GetScreenHeight();
        float scale = MathF.Min(w / VirtualWidth, h / VirtualHeight);
        return (scale, new Vector2((w - VirtualWidth * scale) / 2, (h - VirtualHeight * scale) / 2));
    }

    /// <summary>Turns the mouse into pointer events in virtual units; an unmoved mouse adds nothing,
    /// so a script's pointer is not disturbed.</summary>
    private void ReadPointer(float scale, Vector2 offset)
    {
        var mouse = (Raylib_cs.Raylib.GetMousePosition() - offset) / scale;
        if (mouse != _lastMouse && !float.IsNaN(_lastMouse.X)) _world.Pointer.MoveTo(mouse);
        _lastMouse = mouse;
        if (Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Left)) _world.Pointer.Press(mouse);
        if (Raylib_cs.Raylib.IsMouseButtonReleased(MouseButton.Left)) _world.Pointer.Release(mouse);
        UpdateHover(mouse);
    }

    private void UpdateHover(Vector2 mouse)
    {
        var hovered = _world.HitTestUi(mouse) as Seesaw.Engine.UI.Button;
        if (hovered == _hovered) return;
        if (_hovered is not null) _hovered.IsHovered = false;
        if (hovered is not null) hovered.IsHovered = true;
        _hovered = hovered;
    }

    private void DrawWorld(UiDrawer ui)
    {
        var cam = _world.MainCamera;
        var top = cam?.Background ?? new Rendering.Rgba(135, 206, 235);
        var bottom = cam?.BackgroundBottom ?? new Rendering.Rgba(255, 228, 181);
        Raylib_cs.Raylib.ClearBackground(new Color(top.R, top.G, top.B, top.A));
        Raylib_cs.Raylib.DrawRectangleGradientV(0, 0, VirtualWidth, VirtualHeight, new Color(top.R, top.G, top.B, top.A), new Color(bottom.R, bottom.G, bottom.B, bottom.A));
        if (cam is not null) Scene3DDrawer.Draw(_world, cam, _roots);
        ui.Draw(_world);
    }

    private void SaveScreenshot(RenderTexture2D target, string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var image = Raylib_cs.Raylib.LoadImageFromTexture(target.Texture);
        Raylib_cs.Raylib.ImageFlipVertical(ref image);
        if (!Raylib_cs.Raylib.ExportImage(image, path)) _world.Log.LogError("Could not write screenshot " + path);
        Raylib_cs.Raylib.UnloadImage(image);
    }
}
