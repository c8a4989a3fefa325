using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// The same window the game opens (resizable, 540×960, 60 frames a second), one cleared frame, then gone.
// With --draw-shape the frame also draws one small rectangle after its clear: the least drawing any
// game does, and on a software GL driver the first drawing costs memory a clear never does (the
// driver compiles its first shaders), so this is the yardstick for what a drawn frame costs at all.
// With --floor SECONDS FILE it stays up that long drawing what every frame of the game draws at
// least, the way the game draws it (the depth cleared, the sky's gradient over the whole window
// with the plain colour shader and no blending, then the swap), and writes each frame's work time
// to FILE in the game's frame-log format: the floor the game's frames are measured against.
if (args is ["--floor", var secondsText, var logPath])
{
    RunFloor(double.Parse(secondsText, CultureInfo.InvariantCulture), logPath);
    return;
}
bool drawShape = args.Contains("--draw-shape");
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(540, 960, "Bare window");
Raylib.SetTargetFPS(60);
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(255, 244, 214, 255));
if (drawShape) Raylib.DrawRectangle(10, 10, 1, 1, new Color(40, 30, 60, 255));
Raylib.EndDrawing();
Console.WriteLine($"First frame drawn {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms after start");
Raylib.CloseWindow();

static void RunFloor(double seconds, string logPath)
{
    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
    Raylib.InitWindow(540, 960, "Floor");
    Raylib.SetTargetFPS(0); // the frame's rate is kept below, outside the measured work, as the game does
    using var log = new StreamWriter(logPath);
    log.WriteLine("frame\tscene\twork_ms\tstep_ms\tdraw_ms\tpresent_ms\tmeshes\tvertices\tparticles\tui\tglyphs\tfront");
    var top = new Color(110, 190, 250, 255);
    var bottom = new Color(200, 232, 250, 255);
    var plainColour = new Seesaw.Engine.Raylib.PlainColourShader();
    var run = Stopwatch.StartNew();
    long frameEndedAt = Stopwatch.GetTimestamp();
    for (long frame = 1; run.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose(); frame++)
    {
        long startedAt = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
        plainColour.Begin();
        Rlgl.DisableColorBlend();
        Raylib.DrawRectangleGradientV(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), top, bottom);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        plainColour.End();
        long drawnAt = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        long presentedAt = Stopwatch.GetTimestamp();
        double draw = Stopwatch.GetElapsedTime(startedAt, drawnAt).TotalMilliseconds;
        double present = Stopwatch.GetElapsedTime(drawnAt, presentedAt).TotalMilliseconds;
        log.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frame}\tFloor\t{draw + present:F3}\t0.000\t{draw:F3}\t{present:F3}\t0\t4\t0\t0\t0\t"));
        double left = 1.0 / 60 - Stopwatch.GetElapsedTime(frameEndedAt).TotalSeconds;
        if (left > 0) Raylib.WaitTime(left);
        frameEndedAt = Stopwatch.GetTimestamp();
    }
    plainColour.Dispose(); // while the window's GL context is still there
    Raylib.CloseWindow();
}
