using System.Diagnostics;
using Raylib_cs;

// Opens a window, draws one frame, prints the milliseconds since the process started and closes.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(1280, 720, "TwistMatch bare window");
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.DarkBlue);
Raylib.EndDrawing();
double ms = (DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds;
Console.Out.WriteLine($"first frame {ms:0} ms");
Raylib.CloseWindow();
