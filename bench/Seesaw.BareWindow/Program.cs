using Raylib_cs;

// The same window the game opens (resizable, 540×960, 60 frames a second), one cleared frame, then gone.
// With --draw-shape the frame also draws one small rectangle after its clear: the least drawing any
// game does, and on a software GL driver the first drawing costs memory a clear never does (the
// driver compiles its first shaders), so this is the yardstick for what a drawn frame costs at all.
bool drawShape = args.Contains("--draw-shape");
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(540, 960, "Bare window");
Raylib.SetTargetFPS(60);
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(255, 244, 214, 255));
if (drawShape) Raylib.DrawRectangle(10, 10, 1, 1, new Color(40, 30, 60, 255));
Raylib.EndDrawing();
Console.WriteLine($"First frame drawn {(DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms after start");
Raylib.CloseWindow();
