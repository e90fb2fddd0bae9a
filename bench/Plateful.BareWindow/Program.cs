using System.Diagnostics;
using Raylib_cs;

// The baseline for the game's start-up and memory: a raylib window and nothing else, on the same runtime and
// library, drawing one line of text a frame. It says when its first frame is shown, as the game does.
var clock = Stopwatch.StartNew();
int frames = 1;
for (int i = 0; i + 1 < args.Length; i++)
    if (args[i] == "--frames") frames = Math.Max(1, int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture));

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(1280, 720, "bare window");
if (!Raylib.IsWindowReady()) return 1;
Raylib.SetTargetFPS(60);
for (int frame = 1; frame <= frames && !Raylib.WindowShouldClose(); frame++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.DarkGray);
    Raylib.DrawText("bare window", 20, 20, 20, Color.White);
    Raylib.EndDrawing();
    if (frame == 1) Console.WriteLine($"First frame shown after {clock.ElapsedMilliseconds} ms");
}
Raylib.CloseWindow();
return 0;
