using System.Diagnostics;
using Plateful.Engine;
using Plateful.Game.Strings;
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
    const int Width = 620, Height = 170, Margin = 24;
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
            // In the player's language (the one the game would open in; the other game holds the stored choice),
            // so drawn with the game's fonts rather than raylib's own (ASCII only): a folder's name may not be ASCII either.
            _ = new World(null, console);
            Plateful.Game.Strings.LanguageChoice.Apply(options.Language, Environment.GetEnvironmentVariable, SystemLanguage.Locale());
            using var renderer = new Rendering.SceneRenderer(console);
            string title = Tr.T("Plateful is already open"), said = Tr.T("Another copy of the game is using this data folder:"),
                hint = Tr.T("Close it first. This window closes by itself.");
            string where = folder.Length > 70 ? "…" + folder[^69..] : folder;
            var ink = new Plateful.Engine.Color(60 / 255f, 40 / 255f, 30 / 255f);
            var soft = new Plateful.Engine.Color(110 / 255f, 80 / 255f, 60 / 255f);
            // Each line kept to the window's width: smaller where a language says it longer.
            void Line(string text, int y, float size, Plateful.Engine.Color colour) =>
                renderer.DrawLine(text, Margin, y, MathF.Min(size, size * (Width - 2 * Margin) / MathF.Max(1, renderer.MeasureLine(text, size))), colour);
            for (long frame = 1; !Raylib.WindowShouldClose() && shown.Elapsed < ShownFor; frame++)
            {
                bool last = options.Frames > 0 && frame >= options.Frames;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(250, 243, 230, 255));
                Raylib.DrawRectangle(0, 0, Width, 8, new Color(214, 96, 58, 255));
                Line(title, 24, 34, ink);
                Line(said, 72, 22, ink);
                Line(where, 100, 19, soft);
                Line(hint, 132, 19, soft);
                if (last && options.Screenshot != null) Program.Capture(options.Screenshot, console);
                Raylib.EndDrawing();
                if (last || Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonReleased(MouseButton.Left)) break;
            }
        }
        finally { Raylib.CloseWindow(); }
    }
}
