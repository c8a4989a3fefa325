using System.Numerics;
using Raylib_cs;
using Seesaw.Engine.Core;
using Seesaw.Engine.Hosting;
using Seesaw.Engine.Input;

namespace Seesaw.Engine.Raylib;

/// <summary>
/// Runs the world in a desktop window: the world's virtual screen drawn letterboxed into a
/// resizable window (half the virtual size at first), 60 frames per second, F11 for full screen.
/// The mouse's left button is the primary pointer, its wheel scrolls, the keys the game knows go
/// to the world's keyboard, and losing the focus (or being minimised) is reported to the world.
/// The window reopens where it was, as big as it was (<see cref="WindowPlacement"/>).
/// </summary>
public sealed class WindowHost : GameHost, IScreenshotService
{
    private readonly string _title;
    private readonly int _virtualWidth;
    private readonly int _virtualHeight;
    private string? _screenshotPath;
    private Vector2 _lastMouse = new(float.NaN);
    private readonly DrawCounts _counts = new();
    private readonly Scene3DDrawer _scene3D;
    private readonly StillMeshes _stillMeshes = new();
    private readonly StillPicture _stillPicture = new();
    private readonly StillInterface _stillInterface = new();
    private FramePacing? _pacing;
    private RaylibAudioOutput? _audio;
    private UiDrawer? _ui;
    private Seesaw.Engine.UI.UiStyle _style = null!;
    private PlainColourShader? _plainColour;
    private bool _opened;
    private bool? _focused;
    private bool _fullScreen;
    private DesktopRect _windowedBounds;

    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap =
    [
        (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        (Key.A, KeyboardKey.A), (Key.D, KeyboardKey.D), (Key.W, KeyboardKey.W), (Key.S, KeyboardKey.S), (Key.P, KeyboardKey.P),
        (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Enter, KeyboardKey.KpEnter), (Key.Escape, KeyboardKey.Escape),
    ];

    public WindowHost(World world, string title) : base(world)
    {
        _title = title;
        _virtualWidth = (int)world.Screen.Width;
        _virtualHeight = (int)world.Screen.Height;
        world.SetService<IScreenshotService>(this);
        _scene3D = new Scene3DDrawer(_counts) { ParticlesNeedStillDepth = Environment.GetEnvironmentVariable("SEESAW_PARTICLES_NEED_DEPTH") == "1" };
        _stillMeshes.Patches = Environment.GetEnvironmentVariable("SEESAW_STILL_PICTURE_WHOLE") != "1";
        _stillPicture.CopiesColour = Environment.GetEnvironmentVariable("SEESAW_PICTURE_BY_PASS") != "1";
    }

    public bool IsPending => _screenshotPath is not null;

    public void Request(string path) => _screenshotPath = path;

    /// <summary>Whether the window tells the world when it loses or regains the focus (off for
    /// scripted runs, whose focus is the script's).</summary>
    public bool ReportsFocus { get; init; } = true;

    /// <summary>A TrueType font file to draw text with; without one, or when it is not there, a system font is used.</summary>
    public string? FontFile { get; init; }

    /// <summary>Whether the sky and the meshes that hold still are kept in a picture put back each
    /// frame, so that only what moves is drawn again (off with SEESAW_SCENE_EVERY_FRAME=1, the
    /// yardstick it is compared with).</summary>
    public bool KeepsStillPicture { get; init; } = Environment.GetEnvironmentVariable("SEESAW_SCENE_EVERY_FRAME") != "1";

    /// <summary>Whether the interface's parts that hold still go into the still picture too (off with
    /// SEESAW_UI_EVERY_FRAME=1: the interface drawn whole every frame, for a side-by-side measure).</summary>
    public bool KeepsStillInterface { get; init; } = Environment.GetEnvironmentVariable("SEESAW_UI_EVERY_FRAME") != "1";

    /// <summary>Whether a change to the still picture's meshes is drawn into it only where they are
    /// or were (off with SEESAW_STILL_PICTURE_WHOLE=1: a new picture is taken, as a yardstick).</summary>
    public bool PatchesStillPicture
    {
        get => _stillMeshes.Patches;
        init => _stillMeshes.Patches = value;
    }

    /// <summary>Whether particles nearer the eye than every still mesh they overlap on screen are drawn
    /// over the picture's colour alone, without its depth under them (off with
    /// SEESAW_PARTICLES_NEED_DEPTH=1, as a yardstick).</summary>
    public bool LeavesDepthFromNearParticles
    {
        get => !_scene3D.ParticlesNeedStillDepth;
        init => _scene3D.ParticlesNeedStillDepth = !value;
    }

    /// <summary>Called with each frame drawn into the back buffer, before it is shown (for tests that read it).</summary>
    internal Action<WindowHost>? FrameDrawn { get; set; }

    /// <summary>What the frame just drawn did with the still picture (as the frame log's <c>picture</c>).</summary>
    internal string StillPictureUse => _counts.Picture;

    /// <summary>How many of the interface's parts the frame just drawn put back with the still picture.</summary>
    internal int InterfacePartsKept { get; private set; }

    /// <summary>Called once the first frame has been drawn (for start-up timing).</summary>
    public Action? FirstFrameDrawn { get; set; }

    protected override void Open()
    {
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var font = UiDrawer.PrepareFont(FontFile); // rasterized while the window opens
        // No multisampling hint: the game has always been drawn without it (it drew into a render
        // texture once, which the hint would not have reached), and it slows the window's creation.
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib_cs.Raylib.InitWindow(_virtualWidth / 2, _virtualHeight / 2, _title);
        if (!Raylib_cs.Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened.");
        _opened = true;
        Raylib_cs.Raylib.SetWindowMinSize(_virtualWidth / 4, _virtualHeight / 4);
        // The frame rate is kept by the host (KeepFrameRate), so that a frame's work can be timed
        // to the end of its buffer swap without the wait.
        Raylib_cs.Raylib.SetTargetFPS(0);
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        _audio = new RaylibAudioOutput();
        World.SetService<Seesaw.Engine.Audio.IAudioOutput>(_audio);
        _plainColour = new PlainColourShader();
        _scene3D.Open(_plainColour);
        _style = World.RequireService<Seesaw.Engine.UI.UiStyle>();
        _ui = new UiDrawer(font, _counts, _plainColour, _style);
        _pacing = new FramePacing(FrameLog.FromEnvironment(World.Log.LogError));
        RestorePlacement();
        FreedNativeMemory.GiveBack(); // before the first frame, the start-up's peak
    }

    private string? PlacementPath
    {
        get
        {
            try { return Path.Combine(World.DataFolder, WindowPlacement.FileName); }
            catch (InvalidOperationException) { return null; } // a world without a data folder keeps no settings
        }
    }

    private void RestorePlacement()
    {
        _windowedBounds = CurrentBounds();
        if (PlacementPath is not { } path) return;
        Seesaw.Engine.Services.AtomicFile.RemoveLeftovers(path); // a run killed while closing
        var monitors = new List<DesktopRect>();
        for (int i = 0; i < Raylib_cs.Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib_cs.Raylib.GetMonitorPosition(i);
            monitors.Add(new DesktopRect((int)at.X, (int)at.Y, Raylib_cs.Raylib.GetMonitorWidth(i), Raylib_cs.Raylib.GetMonitorHeight(i)));
        }
        var placement = WindowPlacement.Load(path, monitors, new DesktopRect(0, 0, _virtualWidth / 4, _virtualHeight / 4), out var why);
        if (why is not null) World.Log.Log($"Window settings {WindowPlacement.FileName} ignored: {why}");
        if (placement is null) return;
        var b = placement.Bounds;
        Raylib_cs.Raylib.SetWindowSize(b.Width, b.Height);
        Raylib_cs.Raylib.SetWindowPosition(b.X, b.Y);
        _windowedBounds = b;
        if (placement.FullScreen) ToggleFullScreen();
    }

    private void SavePlacement()
    {
        if (PlacementPath is not { } path) return;
        if (!_fullScreen) _windowedBounds = CurrentBounds();
        try { new WindowPlacement(_windowedBounds, _fullScreen).Save(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.Log($"Window settings could not be kept: {e.Message}");
        }
    }

    private static DesktopRect CurrentBounds()
    {
        var at = Raylib_cs.Raylib.GetWindowPosition();
        return new DesktopRect((int)at.X, (int)at.Y, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
    }

    // Full screen is the borderless kind: the window's own size and place come back afterwards.
    private void ToggleFullScreen()
    {
        if (!_fullScreen) _windowedBounds = CurrentBounds();
        Raylib_cs.Raylib.ToggleBorderlessWindowed();
        _fullScreen = !_fullScreen;
    }

    protected override bool CloseRequested => Raylib_cs.Raylib.WindowShouldClose();

    protected override void ReadInput()
    {
        Span<int> queued = stackalloc int[MaxQueuedPresses];
        queued = queued[..ReadPressQueue(queued)];
        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.F11) || queued.Contains((int)KeyboardKey.F11)) ToggleFullScreen();
        var (scale, offset) = Letterbox();
        ReadPointer(scale, offset);
        ReadKeys(queued);
        ReadFocus();
    }

    private const int MaxQueuedPresses = 16; // raylib's own queue holds no more

    // A press and release within one frame leave the key up when the frame looks at it, so the
    // queue of key presses is read as well: a tap however short is a tap.
    private static int ReadPressQueue(Span<int> into)
    {
        int n = 0;
        for (int key = Raylib_cs.Raylib.GetKeyPressed(); key != 0; key = Raylib_cs.Raylib.GetKeyPressed())
            if (n < into.Length) into[n++] = key;
        return n;
    }

    private void ReadKeys(ReadOnlySpan<int> queued)
    {
        foreach (var (key, raylibKey) in KeyMap)
        {
            if (Raylib_cs.Raylib.IsKeyPressed(raylibKey)) World.Keyboard.Press(key);
            else if (queued.Contains((int)raylibKey) && !Raylib_cs.Raylib.IsKeyDown(raylibKey))
            {
                // Down and up again between two frames: the world sees the press and then the release.
                World.Keyboard.Press(key);
                World.Keyboard.Release(key);
                continue;
            }
            if (Raylib_cs.Raylib.IsKeyReleased(raylibKey)) World.Keyboard.Release(key);
        }
    }

    /// <summary>Only changes are reported: the first reading is the baseline, since a window under a
    /// virtual display may never be given the focus at all.</summary>
    private void ReadFocus()
    {
        bool focused = Raylib_cs.Raylib.IsWindowFocused() && !Raylib_cs.Raylib.IsWindowMinimized();
        if (_focused is { } was && was != focused && ReportsFocus) World.SetFocus(focused);
        _focused = focused;
    }

    protected override void Draw()
    {
        var pacing = _pacing!;
        pacing.DrawStarting();
        _counts.Clear();
        string scene = World.Scenes.ActiveScene?.Name ?? "";
        if (!World.SceneReadyToDraw)
        {
            // The window keeps the last picture one frame longer instead of showing the new scene half
            // made; a screenshot asked for now is taken of the next frame.
            Raylib_cs.Raylib.PollInputEvents(); // what the swap would have done besides showing the frame
            pacing.Undrawn(FramesRun, StepStartedAt, scene, _counts, pacing.Logging ? FrontDetail() : "");
            return;
        }
        Raylib_cs.Raylib.BeginDrawing();
        DrawVirtualScreen();
        FrameDrawn?.Invoke(this);
        pacing.Drawn();
        if (_screenshotPath is { } path) { SaveScreenshot(path); _screenshotPath = null; }
        pacing.PresentStarting();
        Raylib_cs.Raylib.EndDrawing(); // flushes, swaps and polls the input; no wait (the target rate is 0)
        pacing.Presented(FramesRun, StepStartedAt, scene, _counts, pacing.Logging ? FrontDetail() : "");
        if (FramesRun == 1) FirstFrameDrawn?.Invoke();
    }

    private string FrontDetail() => World.FrontDetail(new System.Numerics.Vector2(World.Screen.Width / 2, World.Screen.Height / 2));

    protected override void Close()
    {
        _pacing?.Report(World.Log);
        _pacing?.Dispose();
        _pacing = null;
        if (!_opened) return;
        // Everything that holds window or audio resources goes before the window closes.
        SavePlacement();
        World.RemoveService<Seesaw.Engine.Audio.IAudioOutput>();
        _ui?.Dispose();
        _scene3D.Dispose();
        _stillPicture.Dispose();
        _plainColour?.Dispose();
        _audio?.Dispose();
        Raylib_cs.Raylib.CloseWindow();
        _opened = false;
    }

    /// <summary>
    /// The virtual screen is drawn straight into its letterboxed part of the window, at the size
    /// it is shown at: no picture of its own to keep (a render texture with its depth buffer) and
    /// none to copy each frame. Viewport and scissor are in framebuffer pixels, GL's way up. Only
    /// the bars beside it, when the window's shape leaves any, are cleared to their colour.
    /// </summary>
    private void DrawVirtualScreen()
    {
        var (scale, offset) = Letterbox();
        int renderWidth = Raylib_cs.Raylib.GetRenderWidth(), renderHeight = Raylib_cs.Raylib.GetRenderHeight();
        // Framebuffer pixels per window unit, as raylib sets its own viewport: its render size is the
        // framebuffer's, except on macOS, whose framebuffer is the display's scale times larger.
        float pixels = OperatingSystem.IsMacOS() ? Raylib_cs.Raylib.GetWindowScaleDPI().X : renderWidth / (float)Math.Max(1, Raylib_cs.Raylib.GetScreenWidth());
        int framebufferWidth = (int)MathF.Round(renderWidth * (OperatingSystem.IsMacOS() ? pixels : 1));
        int framebufferHeight = (int)MathF.Round(renderHeight * (OperatingSystem.IsMacOS() ? pixels : 1));
        int x = (int)MathF.Round(offset.X * pixels), y = (int)MathF.Round(offset.Y * pixels);
        int width = Math.Max(1, (int)MathF.Round(_virtualWidth * scale * pixels));
        int height = Math.Max(1, (int)MathF.Round(_virtualHeight * scale * pixels));
        int bottom = framebufferHeight - y - height;

        bool bars = x > 0 || bottom > 0 || width < framebufferWidth || height < framebufferHeight;
        if (bars) Raylib_cs.Raylib.ClearBackground(ToColor(_style.LetterboxBars)); // and the depth, everywhere
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, bottom, width, height);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, bottom, width, height); // the clear of the sky stays inside the letterbox
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, width, height, 0, 0, 1));
        DrawWorld(_ui!, width / (float)_virtualWidth, depthCleared: bars, KeepsStillPicture ? new Viewport(x, bottom, width, height) : null);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        // Back to raylib's own state for the rest of the frame.
        Rlgl.Viewport(0, 0, framebufferWidth, framebufferHeight);
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, renderWidth, renderHeight, 0, 0, 1));
    }

    private (float Scale, Vector2 Offset) Letterbox()
    {
        float w = Raylib_cs.Raylib.GetScreenWidth(), h = Raylib_cs.Raylib.GetScreenHeight();
        float scale = MathF.Min(w / _virtualWidth, h / _virtualHeight);
        return (scale, new Vector2((w - _virtualWidth * scale) / 2, (h - _virtualHeight * scale) / 2));
    }

    /// <summary>Turns the mouse into pointer events in virtual units; an unmoved mouse adds nothing,
    /// so a script's pointer is not disturbed.</summary>
    private void ReadPointer(float scale, Vector2 offset)
    {
        var mouse = (Raylib_cs.Raylib.GetMousePosition() - offset) / scale;
        if (mouse != _lastMouse && !float.IsNaN(_lastMouse.X)) World.Pointer.MoveTo(mouse);
        _lastMouse = mouse;
        if (Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Left)) World.Pointer.Press(mouse);
        if (Raylib_cs.Raylib.IsMouseButtonReleased(MouseButton.Left)) World.Pointer.Release(mouse);
        float wheel = Raylib_cs.Raylib.GetMouseWheelMove();
        if (wheel != 0) World.Pointer.Scroll(wheel);
    }

    /// <summary>The letterboxed part of the window, in framebuffer pixels, GL's way up.</summary>
    private readonly record struct Viewport(int X, int Bottom, int Width, int Height);

    // Everything 2D is laid out in virtual units and scaled to the target; the 3D camera keeps its aspect.
    // Given the viewport, the sky and what holds still of the 3D scene come from the still picture
    // where they can (a screenshot, at a size of its own, draws everything).
    private void DrawWorld(UiDrawer ui, float scale, bool depthCleared, Viewport? stillAt)
    {
        var cam = World.MainCamera;
        var toTarget = new Camera2D(Vector2.Zero, Vector2.Zero, 0f, scale);
        // A dialog's dim over the whole screen is folded into the sky and the scene beneath it
        // (and into the interface under it), where the shader can: not drawn as one more fill.
        ui.Prepare(World, foldDims: _plainColour!.CanTint);
        var beneath = ui.BeneathAll;
        _plainColour.SetTint(beneath);
        _plainColour.Begin();
        var plan = StillPlan.DrawAll;
        bool arranged = false;
        if (cam is not null)
        {
            var meshes = _scene3D.Prepare(World, cam, _virtualHeight * scale);
            if (stillAt is { } at && _stillPicture.Usable)
            {
                var view = new StillView(cam.sceneObject.WorldPosition, cam.sceneObject.WorldRotation, cam.FieldOfView, cam.Aspect,
                    cam.NearPlane, cam.FarPlane, cam.Background, cam.BackgroundBottom, beneath, at.Width, at.Height);
                _stillMeshes.Mark(meshes, view);
                ui.Arrange(World);
                arranged = true;
                var stillUi = KeepsStillInterface ? _stillInterface : null;
                if (stillUi is not null)
                {
                    // What moves wholly under an opaque card is not drawn, and keeps nothing out of the picture.
                    (_coverScale, _coverHeight) = (scale, at.Height);
                    _hiddenByInterface ??= r => _ui!.Hides(ToInterfaceUnits(r, _coverHeight, _coverScale));
                    _scene3D.HideCovered(_hiddenByInterface, at.Width, at.Height);
                }
                var moving = _scene3D.MovingBounds(at.Width, at.Height);
                if (stillUi is not null) ui.MarkStill(stillUi, ToInterfaceUnits(moving, at, scale), _stillPicture.CanMask);
                plan = _stillMeshes.Plan(meshes, view, stillUi);
                if (plan != StillPlan.DrawAll && !StillPicturePays(meshes, _scene3D.LastDepthBounds, at))
                {
                    // Kept for when it pays again, but no new picture is begun for this.
                    if (plan is StillPlan.TakeSky or StillPlan.TakeMeshes) _stillMeshes.Forget();
                    plan = StillPlan.DrawAll;
                }
                if (plan == StillPlan.Patch) plan = PatchStillPicture(ui, cam, toTarget, beneath, at) ? StillPlan.Patch : StillPlan.DrawAll;
                if (plan is StillPlan.TakeSky or StillPlan.TakeMeshes)
                {
                    _counts.Picture = plan == StillPlan.TakeSky ? "sky" : "taken";
                    if (_stillPicture.BeginCapture(at.Width, at.Height))
                    {
                        if (plan == StillPlan.TakeSky) DrawSky(cam, toTarget, beneath, depthCleared: false);
                        else
                        {
                            _scene3D.DrawPart(ScenePart.Still);
                            DrawInterface(ui, toTarget, UiLayer.Still, beneath);
                        }
                        _stillPicture.EndCapture(at.X, at.Bottom, at.Width, at.Height);
                        if (plan == StillPlan.TakeMeshes) _stillMeshes.Taken(KeepsStillInterface ? _stillInterface : null);
                    }
                    else _stillMeshes.Forget();
                    plan = StillPlan.DrawAll; // the picture is put back from the next frame on
                }
            }
        }
        if (!arranged) ui.Arrange(World);
        if (plan == StillPlan.DrawAll)
        {
            DrawSky(cam, toTarget, beneath, depthCleared);
            if (cam is not null) _scene3D.DrawPart(ScenePart.All);
        }
        else
        {
            if (!depthCleared) ClearDepth();
            var at = stillAt!.Value;
            _stillPicture.PutBack(at.X, at.Bottom, _scene3D.LastDepthBounds);
            if (KeepsStillInterface && ui.HasMaskCovers) MaskCovers(ui, toTarget, at);
            _scene3D.DrawPart(ScenePart.Moving);
            _counts.Picture = plan == StillPlan.Patch ? "patched" : "kept";
        }
        bool putBack = plan is StillPlan.Reuse or StillPlan.Patch;
        InterfacePartsKept = putBack && KeepsStillInterface ? _stillInterface.Count : 0;
        DrawInterface(ui, toTarget, putBack ? UiLayer.Live : UiLayer.All, beneath: null);
    }

    /// <summary>The opaque faces in the picture go into the depth at the near plane where what moves
    /// may draw, so that it leaves them as the picture has them.</summary>
    private void MaskCovers(UiDrawer ui, Camera2D toTarget, Viewport at)
    {
        var moving = _scene3D.LastMovingBounds;
        if (moving.IsEmpty) return;
        _stillPicture.BeginMask();
        Raylib_cs.Raylib.BeginMode2D(toTarget);
        foreach (var r in moving)
        {
            // Cut to each rectangle (the mask is not needed beyond them, and writing depth costs).
            Rlgl.Scissor(at.X + r.X, at.Bottom + r.Y, r.Width, r.Height);
            ui.DrawCoverMask();
            Rlgl.DrawRenderBatchActive();
        }
        Raylib_cs.Raylib.EndMode2D();
        _stillPicture.EndMask();
        Rlgl.Scissor(at.X, at.Bottom, at.Width, at.Height);
        _plainColour!.Begin();
    }

    /// <summary>Draws the interface, or a layer of it, with the plain colour shader on (tinted for the
    /// 3D scene) before and, given <paramref name="beneath"/>, on again with that tint after.</summary>
    private void DrawInterface(UiDrawer ui, Camera2D toTarget, UiLayer layer, Tint? beneath)
    {
        _plainColour!.SetTint(Tint.None); // the interface tints its own colours, element by element
        _plainColour.End();
        Raylib_cs.Raylib.BeginMode2D(toTarget);
        ui.Draw(World, layer);
        Raylib_cs.Raylib.EndMode2D();
        if (beneath is not { } tint) return;
        _plainColour.SetTint(tint);
        _plainColour.Begin();
    }

    /// <summary>Rectangles of the picture's pixels (GL's way up) as rectangles of the interface's units
    /// (y down), a unit wider all round.</summary>
    private ReadOnlySpan<Seesaw.Engine.UI.ScreenRect> ToInterfaceUnits(ReadOnlySpan<PixelRect> pixels, Viewport at, float scale)
    {
        if (_movingInUnits.Length < pixels.Length) _movingInUnits = new Seesaw.Engine.UI.ScreenRect[pixels.Length];
        for (int i = 0; i < pixels.Length; i++) _movingInUnits[i] = ToInterfaceUnits(pixels[i], at.Height, scale);
        return _movingInUnits.AsSpan(0, pixels.Length);
    }

    private static Seesaw.Engine.UI.ScreenRect ToInterfaceUnits(PixelRect r, int height, float scale) =>
        new(r.X / scale - 1, (height - r.Y - r.Height) / scale - 1, r.Width / scale + 2, r.Height / scale + 2);

    private Seesaw.Engine.UI.ScreenRect[] _movingInUnits = new Seesaw.Engine.UI.ScreenRect[8];
    private Func<PixelRect, bool>? _hiddenByInterface;
    private float _coverScale;
    private int _coverHeight;

    private readonly PixelRect[] _patches = new PixelRect[PixelRect.MostKept];

    /// <summary>
    /// Brings the still picture up to date where meshes left it or came into it: inside each of
    /// their rectangles on screen (as they were in it, and as they are), the sky, this frame's still
    /// meshes and the interface's parts in the picture drawn again under a scissor, which is the
    /// picture drawn whole there; outside
    /// them it already is. One frame's work, about the size of what changed. False when the
    /// picture could not be drawn into (it is gone then).
    /// </summary>
    private bool PatchStillPicture(UiDrawer ui, Rendering.Camera cam, Camera2D toTarget, Tint beneath, Viewport at)
    {
        int count = 0;
        foreach (ref readonly var placed in _stillMeshes.Changed)
            PixelRect.Add(_patches, ref count, _scene3D.ScreenBounds(placed, at.Width, at.Height));
        if (!_stillPicture.BeginCapture(at.Width, at.Height))
        {
            _stillMeshes.Forget();
            return false;
        }
        Rlgl.EnableScissorTest();
        foreach (var r in _patches.AsSpan(0, count))
        {
            Rlgl.Scissor(r.X, r.Y, r.Width, r.Height);
            DrawSky(cam, toTarget, beneath, depthCleared: false); // clears the depth inside the scissor too
            _scene3D.DrawPart(ScenePart.Still, r, at.Width, at.Height);
            if (KeepsStillInterface) DrawInterface(ui, toTarget, UiLayer.Still, beneath);
        }
        _stillPicture.EndCapture(at.X, at.Bottom, at.Width, at.Height);
        _stillMeshes.Patched();
        return true;
    }

    /// <summary>Meshes and interface parts a picture must hold to be worth its put-back pass, which
    /// costs about what the sky's gradient and a few small meshes do.</summary>
    internal int FewestStillMeshes { get; init; } = 16;

    /// <summary>The part of the picture that what moves may cover, past which the picture is not put
    /// back: its depth, written from a shader, costs a software renderer more there than drawing the
    /// still meshes again (the win show's sparks reach over most of the picture).</summary>
    private const float MostMovingShare = 0.125f;

    private bool StillPicturePays(ReadOnlySpan<SceneMesh> meshes, ReadOnlySpan<PixelRect> movingBounds, Viewport at)
    {
        int still = KeepsStillInterface ? _stillInterface.Count : 0;
        foreach (ref readonly var mesh in meshes) if (mesh.InPicture) still++;
        if (still < FewestStillMeshes) return false;
        long moving = 0;
        foreach (var r in movingBounds) moving += (long)r.Width * r.Height;
        return moving <= MostMovingShare * at.Width * at.Height;
    }

    /// <summary>The sky's gradient over the whole picture, tinted by the dims over it (the plain colour
    /// shader is on, with that tint).</summary>
    private void DrawSky(Rendering.Camera? cam, Camera2D toTarget, Tint beneath, bool depthCleared)
    {
        var top = cam?.Background ?? _style.SkyTop;
        var bottom = cam?.BackgroundBottom ?? _style.SkyBottom;
        bool opaqueSky = top.A == 255 && bottom.A == 255; // drawn without blending, which would not change it
        // An opaque sky covers the whole picture, so clearing its colour first is work a software
        // renderer does for nothing; only the depth is cleared then, when it is not already.
        if (!opaqueSky) Raylib_cs.Raylib.ClearBackground(beneath.Apply(new Color(top.R, top.G, top.B, top.A)));
        else if (!depthCleared) ClearDepth();
        Raylib_cs.Raylib.BeginMode2D(toTarget);
        if (opaqueSky) Rlgl.DisableColorBlend();
        Raylib_cs.Raylib.DrawRectangleGradientV(0, 0, _virtualWidth, _virtualHeight, new Color(top.R, top.G, top.B, top.A), new Color(bottom.R, bottom.G, bottom.B, bottom.A));
        Raylib_cs.Raylib.EndMode2D(); // draws the batch
        if (opaqueSky) Rlgl.EnableColorBlend();
    }

    private static Color ToColor(Rendering.Rgba c) => new(c.R, c.G, c.B, c.A);

    private static void ClearDepth()
    {
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    // A screenshot is of the whole virtual screen at its own size, drawn again for it.
    private void SaveScreenshot(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var full = Raylib_cs.Raylib.LoadRenderTexture(_virtualWidth, _virtualHeight);
        Raylib_cs.Raylib.BeginTextureMode(full);
        DrawWorld(_ui!, 1f, depthCleared: false, stillAt: null);
        Raylib_cs.Raylib.EndTextureMode();
        var image = Raylib_cs.Raylib.LoadImageFromTexture(full.Texture);
        Raylib_cs.Raylib.UnloadRenderTexture(full);
        Raylib_cs.Raylib.ImageFlipVertical(ref image);
        // Blending leaves the target's alpha below full under translucent panels; the window shows
        // the colours alone, and so does the picture.
        Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        if (!Raylib_cs.Raylib.ExportImage(image, path)) World.Log.LogError("Could not write screenshot " + path);
        Raylib_cs.Raylib.UnloadImage(image);
    }
}
