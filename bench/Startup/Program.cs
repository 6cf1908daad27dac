using System.Diagnostics;
using Raylib_cs;

// A bare raylib window: opens, draws one cleared frame, prints how long after the process started that frame was
// on screen (and, on the next line, how long the window took to open), then closes. The yardstick of
// bench/startup.sh, which times the whole process from outside by the moment the first line arrives.
long opening = Stopwatch.GetTimestamp();
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(1280, 720, "TwistMatch bare window");
double openMs = Stopwatch.GetElapsedTime(opening).TotalMilliseconds;
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.DarkBlue);
Raylib.EndDrawing();
using (var self = Process.GetCurrentProcess())
{
    double ms = (DateTime.UtcNow - self.StartTime.ToUniversalTime()).TotalMilliseconds;
    Console.Out.WriteLine($"first frame {ms:0} ms");
}
Console.Out.WriteLine($"window opened in {openMs:0} ms");
Raylib.CloseWindow();
