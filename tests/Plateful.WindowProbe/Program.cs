/*
 * Draws one scene in a real window and saves its last frame as a picture. Main reads the options,
 * registers the probe and game scenes in one world, opens the window, and only then creates the
 * renderer and loads the scene. Each pass of the loop steps the world and draws it. The exit code
 * is 0 once the picture is saved, 1 when the window or the picture file fails, and 2 for an
 * unknown option or a scene that does not load.
 */
using System.Globalization;
using System.Numerics;
using Plateful.Desktop.Rendering;
using Plateful.Engine;
using Raylib_cs;

namespace Plateful.WindowProbe;

/// <summary>
/// usage: Plateful.WindowProbe --scene NAME --size WxH --frames N --screenshot FILE.png [--reserved-top PX] [--ui-scale K]
/// Runs an engine probe scene (see <see cref="ProbeScenes"/>) or a game scene in a real window of that size with
/// a fixed frame time and no pointer, and saves the last frame.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string scene = "ui-clip", shot = "probe.png";
        int width = 1280, height = 720, frames = 3;
        float reservedTop = 0, uiScale = 1;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            string v = args[i + 1];
            switch (args[i])
            {
                case "--scene": scene = v; break;
                case "--screenshot": shot = Path.GetFullPath(v); break;
                case "--frames": frames = int.Parse(v, CultureInfo.InvariantCulture); break;
                case "--reserved-top": reservedTop = float.Parse(v, CultureInfo.InvariantCulture); break;
                case "--ui-scale": uiScale = float.Parse(v, CultureInfo.InvariantCulture); break;
                case "--size":
                    // The separator is a small x: "1280x720" gives width 1280 and height 720.
                    var parts = v.Split('x');
                    width = int.Parse(parts[0], CultureInfo.InvariantCulture);
                    height = int.Parse(parts[1], CultureInfo.InvariantCulture);
                    break;
                default: Console.Error.WriteLine("unknown option " + args[i]); return 2;
            }
        }

        var log = new GameLog { Console = true, Capture = false };
        var world = new World(log: log) { ReservedTop = reservedTop };
        ProbeScenes.Register(world.Scenes);
        Plateful.Game.GameScenes.Register(world.Scenes);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, "Plateful probe");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("no window"); return 1; }
        var renderer = new SceneRenderer(log);
        try
        {
            Plateful.Game.GameScenes.PrepareDirectStart(scene);
            if (!world.Scenes.LoadNow(scene)) return 2;
            // Set after the load, because a game scene applies the stored size as it opens and
            // would replace an earlier value.
            world.Ui.Scale = uiScale;
            for (int f = 1; f <= frames; f++)
            {
                world.MakeCurrent();
                world.ScreenSize = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                // The point lies outside the window and is not pressed, so the real mouse cannot
                // change the picture.
                world.Input.Sample(new Vector2(-1, -1), false);
                // A constant step makes the result independent of the machine's speed: three
                // frames always advance the world by 0.06.
                world.Frame(0.02f);
                Raylib.BeginDrawing();
                renderer.Draw(world);
                if (f == frames)
                {
                    // Raylib collects draw calls in a batch; they must be flushed before the
                    // screen is read, or the last shapes would be missing. The reading comes
                    // before EndDrawing, which swaps the buffers.
                    Rlgl.DrawRenderBatchActive();
                    var image = Raylib.LoadImageFromScreen();
                    bool ok = Raylib.ExportImage(image, shot);
                    Raylib.UnloadImage(image);
                    if (!ok) { Console.Error.WriteLine("cannot write " + shot); return 1; }
                }
                Raylib.EndDrawing();
            }
            Console.WriteLine($"saved {shot} at {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}");
            return 0;
        }
        finally
        {
            // The renderer goes first, while the window's graphics context still exists. The early
            // returns inside the try pass through here too.
            renderer.Dispose();
            Raylib.CloseWindow();
        }
    }
}
