using System.Diagnostics;
using Plateful.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Plateful.Desktop;

/// <summary>
/// What a second game on a data folder shows before it leaves: a small window that says another copy is open, for
/// a player who started it from a desktop icon and would never see the console. Any key or click closes it, or it
/// goes by itself after a few seconds; --frames and --screenshot work on it as on the game.
/// </summary>
internal static class AlreadyRunningWindow
{
    const int Width = 620, Height = 170;
    static readonly TimeSpan ShownFor = TimeSpan.FromSeconds(6);

    public static void Show(Options options, string folder)
    {
        if (Display.Problem() != null) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Plateful");
        if (!Raylib.IsWindowReady()) return;
        try
        {
            Raylib.SetTargetFPS(30);
            Raylib.SetExitKey(KeyboardKey.Null);
            var shown = Stopwatch.StartNew();
            var console = new GameLog { Console = true, Capture = false };
            string where = folder.Length > 70 ? "…" + folder[^69..] : folder;
            for (long frame = 1; !Raylib.WindowShouldClose() && shown.Elapsed < ShownFor; frame++)
            {
                bool last = options.Frames > 0 && frame >= options.Frames;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(250, 243, 230, 255));
                Raylib.DrawRectangle(0, 0, Width, 8, new Color(214, 96, 58, 255));
                Raylib.DrawText("Plateful is already open", 24, 28, 28, new Color(60, 40, 30, 255));
                Raylib.DrawText("Another copy of the game is using this data folder:", 24, 74, 18, new Color(60, 40, 30, 255));
                Raylib.DrawText(where, 24, 100, 16, new Color(110, 80, 60, 255));
                Raylib.DrawText("Close it first. This window closes by itself.", 24, 134, 16, new Color(110, 80, 60, 255));
                if (last && options.Screenshot != null) Program.Capture(options.Screenshot, console);
                Raylib.EndDrawing();
                if (last || Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonReleased(MouseButton.Left)) break;
            }
        }
        finally { Raylib.CloseWindow(); }
    }
}
