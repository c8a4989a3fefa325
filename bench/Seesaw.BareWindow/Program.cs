using Raylib_cs;

// The same window the game opens (resizable, 540×960, 60 frames a second), one cleared frame, then gone.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(540, 960, "Bare window");
Raylib.SetTargetFPS(60);
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(255, 244, 214, 255));
Raylib.EndDrawing();
Console.WriteLine($"First frame drawn {(DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms after start");
Raylib.CloseWindow();
