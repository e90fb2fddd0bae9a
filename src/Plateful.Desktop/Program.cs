using System.Diagnostics;
using Plateful.Desktop.Rendering;
using Plateful.Engine;
using Raylib_cs;

namespace Plateful.Desktop;

/// <summary>The desktop game: a raylib window that runs the engine's world and draws it.</summary>
internal static class Program
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    const float MaxFrameTime = 0.1f;

    static int Main(string[] args)
    {
        var options = Options.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine("Plateful: " + error);
            Console.Error.WriteLine(Options.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }

        string dataDir;
        try { dataDir = SettingsFile.ResolveDataDirectory(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("Plateful: " + e.Message);
            return 2;
        }

        // A long session must not keep every log line in memory: the file and console are enough.
        var log = new GameLog { Console = true, Capture = false };
        try { log.OpenFile(Path.Combine(dataDir, "plateful.log")); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"Log file in \"{dataDir}\" cannot be written ({e.Message}); logging to the console only");
        }

        try { return Run(options, dataDir, log); }
        finally { log.Close(); }
    }

    static int Run(Options options, string dataDir, GameLog log)
    {
        using var store = SettingsFile.Open(Path.Combine(dataDir, "settings.db"), log);
        var world = new World(store, log);
        world.Services.UrlOpener = OpenInBrowser;
        bool quit = false;
        world.Services.Quit = () => quit = true;
        Plateful.Game.GameScenes.Register(world.Scenes);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, "Plateful");
        if (!Raylib.IsWindowReady())
        {
            log.Write("Cannot open a window (is a display available?)");
            return 1;
        }
        // Escape is the game's back key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);

        RaylibAudio? audio = RaylibAudio.TryStart(log);
        world.Audio.Backend = audio;

        var renderer = new SceneRenderer(log);
        var input = new DesktopInput();
        try
        {
            string scene = options.Scene;
            if (!world.Scenes.IsRegistered(scene))
            {
                log.Write($"Scene \"{scene}\" does not exist; opening \"Startup\"");
                scene = "Startup";
            }
            Plateful.Game.GameScenes.PrepareDirectStart(scene);
            world.Scenes.LoadNow(scene);

            int fps = 0;
            bool first = true, captured = false;
            long frame = 0;
            while (!quit && !Raylib.WindowShouldClose())
            {
                if (world.TargetFrameRate != fps)
                {
                    fps = world.TargetFrameRate;
                    Raylib.SetTargetFPS(Math.Max(fps, 0));
                }
                float dt = first ? 1f / (fps > 0 ? fps : 60) : Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameTime);
                first = false;

                world.MakeCurrent();
                world.ScreenSize = new System.Numerics.Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                input.Sample(world.Input);
                world.Frame(dt);
                audio?.Update();

                frame++;
                bool last = options.Frames > 0 && frame >= options.Frames;
                Raylib.BeginDrawing();
                renderer.Draw(world);
                if (last && options.Screenshot != null) captured = Capture(options.Screenshot, log);
                Raylib.EndDrawing();
                if (last) break;
            }

            if (options.Screenshot != null && !captured)
            {
                // Quit some other way: draw the final state once more to capture it.
                Raylib.BeginDrawing();
                renderer.Draw(world);
                Capture(options.Screenshot, log);
                Raylib.EndDrawing();
            }
            return 0;
        }
        finally
        {
            renderer.Dispose();
            audio?.Dispose();
            world.Audio.Backend = null;
            Raylib.CloseWindow();
        }
    }

    /// <summary>Saves what has been drawn this frame; called before the buffers are swapped.</summary>
    static bool Capture(string path, GameLog log)
    {
        Rlgl.DrawRenderBatchActive();
        try { Directory.CreateDirectory(Path.GetDirectoryName(path)!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"Screenshot: cannot create the folder for \"{path}\" ({e.Message})");
            return false;
        }
        var image = Raylib.LoadImageFromScreen();
        try
        {
            bool ok = Raylib.ExportImage(image, path);
            log.Write(ok ? $"Screenshot saved to {path}" : $"Screenshot: could not write \"{path}\"");
            return ok;
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>Hands an already checked web link to the desktop's opener, without a shell.</summary>
    static void OpenInBrowser(string url)
    {
        var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(url);
        using var p = Process.Start(psi);
    }
}
