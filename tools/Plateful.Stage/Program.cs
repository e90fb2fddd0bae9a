/*
 * Parses the command line, opens one raylib window and saves PNGs of game worlds drawn into it. A
 * mode flag hands the work to another class of the tool. Without one, Main plays each scene to its
 * busy moment through BusyKitchen and photographs it at each size. The pictures taken here, and
 * those of the classes that call back, go through Shoot, which needs the window already open and a
 * renderer made for that world. The chosen language is shared static state, set during parsing and
 * applied to worlds through Speak.
 */
using System.Globalization;
using Plateful.Chef;
using Plateful.Desktop.Rendering;
using Plateful.Engine;
using Plateful.Game.Scenes;
using Raylib_cs;
using StbImageWriteSharp;

namespace Plateful.Stage;

/// <summary>
/// Photographs each kitchen's busy moment (see <see cref="BusyKitchen"/>) in the real window, at every window
/// shape asked for: the moment is played headless by the pointer-only chef, then drawn by the game's renderer.
/// </summary>
internal static class Program
{
    /// <summary>
    /// Kept by hand beside the switch in Main: the defaults named here (seed 7, three sizes, five
    /// scenes) are set in Main and Kitchens, so a change there needs one here too.
    /// </summary>
    const string Usage =
        "usage: Plateful.Stage --out DIR [--scene NAME]... [--size WxH]... [--fullscreen] [--seed N]\n" +
        "       Plateful.Stage --out DIR --career-win-ad\n" +
        "       Plateful.Stage --out DIR --tutorial [--scene NAME]...\n" +
        "       Plateful.Stage --out DIR --end-panels\n" +
        "       Plateful.Stage --out DIR --settings\n" +
        "       Plateful.Stage --out DIR --promotions\n" +
        "  --out DIR       folder for the PNGs, named SCENE-WxH.png\n" +
        "  --career-win-ad the house network's interstitial after a career win (needs the promotion server),\n" +
        "                  closed by its X and by Escape: career-win-*.png, and a line per problem (exit code 1)\n" +
        "  --tutorial      each hint of a kitchen's tutorial, followed by the chef: SCENE-tutorial-N-take.png and\n" +
        "                  -drop.png (the hand on what to take, then where it goes), a line per problem (exit code 1)\n" +
        "  --end-panels    the end panel after a win and after a loss: end-won.png, end-lost.png\n" +
        "  --paused        also the same moment under the pause panel: SCENE-paused-WxH.png\n" +
        "  --settings      the settings screen by mouse and with the pad's focus, and a kitchen played by pad:\n" +
        "                  settings-mouse.png, settings-pad.png, kitchen-pad.png\n" +
        "  --promotions    the promotion panels offline and with a promotion server of its own: promotions-*.png\n" +
        "                  (menu, Career & Shop, more games, big ad, a banner of hostile names), a line per problem\n" +
        "  --scene NAME    a kitchen scene: Game-vx, Game-vxPizza, Game-vxGrill, Game-vxFryFood or Game-vxCake (default: all five)\n" +
        "  --size WxH      a window size (default: 1280x720, 700x720 and 1280x500)\n" +
        "  --fullscreen    also a shot in a borderless window the size of the screen\n" +
        "  --seed N        the chef's seed (default 7)\n" +
        "  --language CODE the game's language for the shots (en, es, fr, de, pt-BR, ru, zh, ja or pseudo)";

    /// <summary>
    /// Serves both as the list --scene is checked against and as the default set, shot in this
    /// order.
    /// </summary>
    static readonly string[] Kitchens = { "Game-vx", "Game-vxPizza", "Game-vxGrill", "Game-vxFryFood", "Game-vxCake" };

    /// <summary>The language of every shot (--language); each world the stage makes speaks it.</summary>
    static string language = Plateful.Game.Strings.Tr.English;

    /// <summary>Makes the current world speak the shots' language; also a settings step before a scene opens.</summary>
    internal static void Speak(SettingsFile? _ = null) => Plateful.Game.Strings.Tr.Use(language);

    /// <summary>
    /// The exit code is 0 when the shots ran, 1 when the window cannot open or a mode reports
    /// problems, and whatever Bad returns for a refused command line.
    /// </summary>
    static int Main(string[] args)
    {
        string? outDir = null;
        var scenes = new List<string>();
        var sizes = new List<(int W, int H)>();
        bool fullscreen = false, winAd = false, tutorial = false, endPanels = false, paused = false, settings = false, promotions = false;
        int seed = 7;
        var line = new CommandLine(args);
        while (line.Next())
        {
            string? Next() => line.Value();
            // The assignment is itself true, so the result is that of line.Flag() alone.
            bool Flag(ref bool flag) => (flag = true) && line.Flag();
            // Each arm both stores its option and says whether it was acceptable. For --size,
            // "1280x500" splits into two numbers and is added, while "1280x", "800x600x2",
            // "-800x600" and "800x63" are refused: exactly two parts, digits only, each at least
            // 64.
            bool ok = line.Name switch
            {
                "--out" => (outDir = Next()) != null,
                "--scene" => Next() is { } s && Array.IndexOf(Kitchens, s) >= 0 && Add(scenes, s),
                "--fullscreen" => Flag(ref fullscreen),
                "--career-win-ad" => Flag(ref winAd),
                "--tutorial" => Flag(ref tutorial),
                "--end-panels" => Flag(ref endPanels),
                "--paused" => Flag(ref paused),
                "--settings" => Flag(ref settings),
                "--promotions" => Flag(ref promotions),
                "--language" => Next() is { } code && Plateful.Game.Strings.Tr.IsKnown(code) && (language = code) != null,
                "--seed" => line.Int(0, int.MaxValue) is { } n && (seed = n) >= 0,
                "--size" => Next()?.Split('x') is [var ws, var hs] && int.TryParse(ws, NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                            && int.TryParse(hs, NumberStyles.None, CultureInfo.InvariantCulture, out var h) && w >= 64 && h >= 64 && Add(sizes, (w, h)),
                _ => false,
            };
            // The first bad argument ends the run, before a folder or window is made.
            if (!ok) return Bad(line.Unknown());
        }
        if (outDir == null) return Bad("--out is needed");
        if (scenes.Count == 0) scenes.AddRange(Kitchens);
        // With --fullscreen and no --size the list stays empty, so only the borderless shot is
        // taken of each busy moment.
        if (sizes.Count == 0 && !fullscreen) sizes.AddRange(new[] { (1280, 720), (700, 720), (1280, 500) });
        Directory.CreateDirectory(outDir);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads these flags when the window is created, so they must be set before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "Plateful stage");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Plateful.Stage: cannot open a window (is a display available?)");
            return 1;
        }
        // From here the window is open, and the finally closes it on each return and on an
        // exception.
        try
        {
            // The modes exclude one another: the first one set, in the order of these checks, runs
            // and returns, and the sizes are not passed to it.
            if (tutorial)
            {
                // ToList plays the walks here, once; the query is lazy, and the list is both
                // printed and counted below.
                var problems = scenes.SelectMany(scene => TutorialWalk.Run(scene, outDir, seed)).ToList();
                foreach (var p in problems) Console.Error.WriteLine("Plateful.Stage: " + p);
                return problems.Count == 0 ? 0 : 1;
            }
            if (promotions)
            {
                var problems = Promotions.Run(outDir);
                foreach (var p in problems) Console.Error.WriteLine("Plateful.Stage: " + p);
                return problems.Count == 0 ? 0 : 1;
            }
            if (winAd)
            {
                var problems = CareerWinAd.Run(outDir);
                foreach (var p in problems) Console.Error.WriteLine("Plateful.Stage: " + p);
                return problems.Count == 0 ? 0 : 1;
            }
            if (settings)
            {
                SettingsShots.Run(outDir);
                return 0;
            }
            if (endPanels)
            {
                EndPanels.Run(outDir);
                return 0;
            }
            foreach (var scene in scenes)
            {
                // Both this and the renderer are disposed at the end of each pass, also through
                // the continue below, the renderer first.
                using var chef = BusyKitchen.Open(scene, seed, Speak);
                var busy = BusyKitchen.Stage(chef);
                Console.WriteLine($"{scene}: {busy.Walker.customerName} walks off, {busy.Served.customerName}'s order on the plate");
                using var renderer = new SceneRenderer(chef.World.Log);
                foreach (var (w, h) in sizes)
                {
                    Raylib.SetWindowSize(w, h);
                    Shoot(chef.World, renderer, Path.Combine(outDir, $"{scene}-{w}x{h}.png"));
                }
                // Toggled on and then off again, so the next SetWindowSize acts on an ordinary
                // window.
                if (fullscreen)
                {
                    Raylib.ToggleBorderlessWindowed();
                    Shoot(chef.World, renderer, Path.Combine(outDir, $"{scene}-fullscreen.png"));
                    Raylib.ToggleBorderlessWindowed();
                }
                if (!paused) continue;
                // Pressed only after the plain shots, since it changes the world they all share.
                chef.Host.PressKey(Plateful.Engine.Key.P);
                foreach (var (w, h) in sizes)
                {
                    Raylib.SetWindowSize(w, h);
                    Shoot(chef.World, renderer, Path.Combine(outDir, $"{scene}-paused-{w}x{h}.png"));
                }
            }
            return 0;
        }
        finally { Raylib.CloseWindow(); }
    }

    static int Bad(string message) => CommandLine.Refuse(Console.Error, "Plateful.Stage", message, Usage);

    /// <summary>
    /// Returns true so that it can end a chain of &amp;&amp; checks: the item is added only when
    /// the checks before it passed.
    /// </summary>
    static bool Add<T>(List<T> list, T item)
    {
        list.Add(item);
        return true;
    }

    /// <summary>Draws the frozen world into the window as it is now and saves the picture.</summary>
    internal static unsafe void Shoot(World world, SceneRenderer renderer, string path)
    {
        // A few frames for the window system to apply the new size.
        for (int i = 0; i < 4; i++)
        {
            world.MakeCurrent();
            // Read again on each pass, because a resize may take effect a frame or more after it
            // is asked for.
            world.ScreenSize = new System.Numerics.Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            Raylib.BeginDrawing();
            renderer.Draw(world);
            if (i == 3)
            {
                // Raylib queues draw calls in a batch; without this flush the pixels read next
                // could lack the last things drawn.
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                try
                {
                    // Four bytes a pixel, red, green, blue and alpha: a 1280x720 image gives
                    // 3,686,400. The copy is managed memory, while the image itself is native and
                    // must be unloaded below.
                    var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
                    // Overwrites a picture of the same name from an earlier run.
                    using var file = File.Create(path);
                    new ImageWriter().WritePng(pixels, image.Width, image.Height, ColorComponents.RedGreenBlueAlpha, file);
                    Console.WriteLine($"  {path} ({image.Width}x{image.Height})");
                }
                finally { Raylib.UnloadImage(image); }
            }
            // Also polls window events, which is how the first three passes let a new size arrive
            // before the fourth is saved.
            Raylib.EndDrawing();
        }
    }
}
