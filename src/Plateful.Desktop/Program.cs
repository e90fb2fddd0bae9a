using System.Diagnostics;
using System.Runtime.InteropServices;
using Plateful.Desktop.Rendering;
using Plateful.Engine;
using Plateful.Game.State;
using Raylib_cs;
using StbImageWriteSharp;

namespace Plateful.Desktop;

/// <summary>The desktop game: a raylib window that runs the engine's world and draws it.</summary>
internal static class Program
{
    const float MaxFrameTime = 0.1f;
    const int Failed = 1, FolderInUse = 3;

    /// <summary>When the game started, for the line that says how long the first frame took.</summary>
    static long startedAt;

    static int Main(string[] args)
    {
        startedAt = Stopwatch.GetTimestamp();
        NativeHeap.FewArenas();
        NativeHeap.KeepLargeBlocksApart();
        WindowsConsole.AttachToParent();
        ComposeTable.SkipForWindow();
        var options = Options.Parse(args, out var error);
        if (options == null) return CommandLine.Refuse(Console.Error, "Plateful", error!, Options.Usage);
        if (options.Help)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine($"{AppInfo.Name} {AppInfo.Version}");
            return 0;
        }
        // A replay file is read before anything opens, so a broken one is one clear line.
        var session = ReplaySession.Open(options.Record, options.Replay, out var replayError);
        if (session == null)
        {
            Console.Error.WriteLine("Plateful: " + replayError);
            return Failed;
        }
        if (Display.Problem() is { } noWindow)
        {
            Console.Error.WriteLine(noWindow);
            return Failed;
        }

        string dataDir = SettingsFile.ResolveDataDirectory(options.DataDir,
            Environment.GetEnvironmentVariable(PlatformFolders.DataDirVariable), PlatformFolders.Data());

        // One game per data folder, decided before anything is written there (the log file included): a second
        // game says so and leaves, rather than each overwriting the other's progress from its own copy.
        var folderLock = DataFolderLock.Take(dataDir);
        if (folderLock.HeldElsewhere)
        {
            Console.Error.WriteLine("Plateful: " + folderLock.HeldMessage);
            AlreadyRunningWindow.Show(options, folderLock.Folder);
            return FolderInUse;
        }

        // A long session must not keep every log line in memory: the file and console are enough.
        var log = new GameLog { Console = true, Capture = false };
        try { log.OpenFile(Path.Combine(dataDir, "plateful.log")); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"Log file in \"{dataDir}\" cannot be written ({e.Message}); logging to the console only");
        }

        var caches = PictureCaches.Root();
        // Work for the first frame that needs no window starts at once, side by side, while the window opens.
        var font = PictureCaches.StartFont(caches, log);
        var art = Task.Run(() => PictureCaches.UseForArt(caches, log));
        Plateful.Game.Scenes.KitchenScenes.ReadAhead();

        try { return Run(options, session, dataDir, folderLock, caches, log, font, art); }
        finally
        {
            session.Dispose();
            log.Close();
            folderLock.Dispose();
        }
    }

    static int Run(Options options, ReplaySession session, string dataDir, DataFolderLock folderLock, string caches, GameLog log, Task<GlyphAtlas?> font, Task art)
    {
        bool quit = false;
        RaylibAudio? audio = null;
        Dictionary<char, GlyphPages.Bitmap>? glyphsAhead = null;
        var sound = Task.Run(() => RaylibAudio.TryStart(log));
        // The rest gets ready on a worker too, as none of it needs the window: the store, the scenes, the sound,
        // the first scene itself and the pictures it shows.
        var storeOpened = new TaskCompletionSource<SettingsFile>(TaskCreationOptions.RunContinuationsAsynchronously);
        var ready = Task.Run(() =>
        {
            SettingsFile opened;
            try { opened = session.OpenStore(Path.Combine(dataDir, "settings.db"), log, folderLock); }
            catch (Exception e)
            {
                storeOpened.SetException(e);
                throw;
            }
            storeOpened.SetResult(opened);
            var made = new World(opened, log);
            if (options.Catalogue != null)
                Plateful.Game.Build.BuildSettings.Current = Plateful.Game.Build.BuildSettings.Shipped.With("catalogueUrl", options.Catalogue);
            var (language, from) = Plateful.Game.Strings.LanguageChoice.Apply(options.Language, Environment.GetEnvironmentVariable, SystemLanguage.Locale());
            log.Write($"Language: {language} ({from})");
            made.Services.UrlOpener = OpenInBrowser;
            made.Services.Quit = () => Volatile.Write(ref quit, true);
            made.Services.Reachable = NetworkReachability.IsAvailable;
            Plateful.Game.GameScenes.Register(made.Scenes);
            made.Audio.Backend = audio = sound.GetAwaiter().GetResult();
            string scene = options.Scene;
            if (!made.Scenes.IsRegistered(scene))
            {
                log.Write($"Scene \"{scene}\" does not exist; opening \"Startup\"");
                scene = "Startup";
            }
            if (!session.Replaying) Plateful.Game.GameScenes.PrepareDirectStart(scene);
            art.GetAwaiter().GetResult();
            session.Start(made, scene);
            PictureCaches.Prepare(made);
            // Letters the start-up atlas lacks (a Chinese or Russian first screen) are rasterised here, while the
            // window opens, rather than in the first frame.
            glyphsAhead = GlyphPages.RasteriseAhead(made.Objects.SelectMany(o => o.SelfAndDescendants())
                .SelectMany(o => o.GetComponents<Component>()).Select(c => c switch { UIText t => t.Text, TextMesh m => m.Text, _ => null })
                .OfType<string>());
            return made;
        });
        bool? hint = Antialiasing.ReadHint(caches);
        bool msaa = hint ?? false;
        bool opened = OpenWindow(options, msaa);
        using var store = storeOpened.Task.GetAwaiter().GetResult();
        World? world = null;
        var renderer = (SceneRenderer?)null;
        try
        {
            if (!opened)
            {
                ready.GetAwaiter().GetResult();
                log.Write("Cannot open a window (is a display available?)");
                return Failed;
            }
            if (options.Antialiasing is int remembered) store.SetInt(Keys.Antialiasing, remembered);
            int setting = Antialiasing.Setting(store);
            string? rendererName = Gl.RendererName();
            bool wanted = Antialiasing.Decide(setting, rendererName);
            if (wanted != msaa)
            {
                // Only when the renderer or the setting changed since the hint was kept.
                Raylib.CloseWindow();
                msaa = wanted;
                if (!(opened = OpenWindow(options, msaa)))
                {
                    ready.GetAwaiter().GetResult();
                    log.Write("Cannot open a window (is a display available?)");
                    return Failed;
                }
            }
            if (hint != msaa) Antialiasing.WriteHint(caches, msaa);
            // This thread writes to the log only once the first scene is built, so its lines never fall among the
            // scene's own (a recording compares those line for line).
            // The renderer's GL work (the text atlas upload, the shader) is done while the first scene may still be
            // getting ready; anything it has to say waits for the scene's own lines.
            var rendererLog = new GameLog();
            renderer = new SceneRenderer(rendererLog, font.GetAwaiter().GetResult());
            world = ready.GetAwaiter().GetResult();
            world.MakeCurrent();
            log.Write(Antialiasing.Describe(msaa, setting, rendererName));
            foreach (var line in rendererLog.Lines) log.Write(line);
            renderer.LogTo(log);
            renderer.AdoptGlyphs(glyphsAhead);

            // Ctrl+C in a terminal or a polite kill ends the loop, so the store closes and a screenshot is still taken.
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
            void Stop(PosixSignalContext context)
            {
                context.Cancel = true;
                Volatile.Write(ref quit, true);
            }
            // Escape is the game's back key, not a way out.
            Raylib.SetExitKey(KeyboardKey.Null);

            var settings = new PlayerSettings(world, new RaylibWindow());
            settings.Apply(options.Fullscreen);
            DesktopKeys.Install(world, settings);
            // A switch to fullscreen takes effect with the next frame; its size is the monitor's.
            int monitor = Raylib.GetCurrentMonitor();
            log.Write(settings.Fullscreen
                ? $"Window {Raylib.GetMonitorWidth(monitor)}x{Raylib.GetMonitorHeight(monitor)}, fullscreen"
                : $"Window {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}");

            using var input = new DesktopInput(log);
            DesktopInput.AddPadMappings(dataDir, log);
            var icon = new WindowIcon();
            string? shownScene = null;

            int fps = 0;
            bool vsync = false;
            bool first = true, shotTaken = false, shotSaved = false;
            long frame = 0;
            while (!Volatile.Read(ref quit) && !Raylib.WindowShouldClose())
            {
                // The player's pacing (the settings screen's) over the scene's own frame rate.
                int limit = world.Services.FrameLimit;
                int pace = limit == Services.GamePace ? world.TargetFrameRate : limit == Services.VSync ? 0 : limit;
                if (pace != fps)
                {
                    fps = pace;
                    Raylib.SetTargetFPS(Math.Max(fps, 0));
                }
                if ((limit == Services.VSync) != vsync)
                {
                    vsync = limit == Services.VSync;
                    if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
                    else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
                }
                float dt = first ? 1f / (fps > 0 ? fps : 60) : Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameTime);
                first = false;

                world.MakeCurrent();
                world.ScreenSize = new System.Numerics.Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                if (!session.Frame(world, input, dt)) break;
                if (!ReferenceEquals(world.Scenes.ActiveSceneName, shownScene))
                {
                    // Which screen the player was on, for a log sent with a bug report; the file only, so the
                    // game's own lines (which a replay compares) stay as they are.
                    shownScene = world.Scenes.ActiveSceneName;
                    log.WriteFileOnly($"Scene \"{shownScene}\"");
                }
                audio?.Update();
                icon.Apply(log);

                frame++;
                bool last = options.Frames > 0 && frame >= options.Frames;
                Raylib.BeginDrawing();
                renderer.Draw(world);
                if (!store.CanSave) DrawUnsavedNotice(renderer);
                if (last && options.Screenshot != null) { shotSaved = Capture(options.Screenshot, log); shotTaken = true; }
                Raylib.EndDrawing();
                if (frame == 1)
                {
                    log.Write($"First frame shown after {Stopwatch.GetElapsedTime(startedAt).TotalMilliseconds:F0} ms");
                    PictureCaches.PaintAhead();
                    icon.Start();
                }
                if (last) break;
            }
            bool replayMatched = session.Finish();

            if (options.Screenshot != null && !shotTaken)
            {
                // Quit some other way: draw the final state once more to capture it.
                Raylib.BeginDrawing();
                renderer.Draw(world);
                shotSaved = Capture(options.Screenshot, log);
                Raylib.EndDrawing();
            }
            // A screenshot that was asked for and not written is a failed run, whatever else went well.
            return (options.Screenshot != null && !shotSaved) || !replayMatched ? Failed : 0;
        }
        finally
        {
            renderer?.Dispose();
            audio?.Dispose();
            if (world != null) world.Audio.Backend = null;
            if (opened) Raylib.CloseWindow();
        }
    }

    static bool OpenWindow(Options options, bool msaa)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (msaa ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(options.Width, options.Height, AppInfo.Name);
        return Raylib.IsWindowReady();
    }

    /// <summary>
    /// A quiet corner note while the store keeps this session's progress in memory only (read-only, locked,
    /// full): the player should know before playing for an hour. The reason is in the log.
    /// </summary>
    static void DrawUnsavedNotice(SceneRenderer renderer)
    {
        // In the player's language, so drawn with the game's fonts rather than raylib's own (ASCII only).
        string text = Plateful.Game.Strings.Tr.T("Progress cannot be saved");
        const int size = 16, pad = 6;
        int y = Raylib.GetScreenHeight() - size - 2 * pad;
        float width = renderer.MeasureLine(text, size);
        Raylib.DrawRectangle(0, y, (int)MathF.Ceiling(width) + 2 * pad, size + 2 * pad, new Raylib_cs.Color(0, 0, 0, 150));
        renderer.DrawLine(text, pad, y + pad, size, new Plateful.Engine.Color(1, 1, 1, 0.9f));
    }

    /// <summary>Saves what has been drawn this frame as a PNG; called before the buffers are swapped.
    /// Written beside the target first, so a failed write never leaves half a picture under the real name.</summary>
    internal static unsafe bool Capture(string path, GameLog log)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        string temp = path + ".part";
        try
        {
            // The screen is read as 8-bit RGBA, top row first.
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write))
                new ImageWriter().WritePng(pixels, image.Width, image.Height, ColorComponents.RedGreenBlueAlpha, file);
            File.Move(temp, path, overwrite: true);
            log.Write($"Screenshot saved to {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            log.Write($"Screenshot: cannot write \"{path}\" ({e.Message})");
            return false;
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>Hands an already checked web link to the desktop's opener, without a shell.</summary>
    static void OpenInBrowser(string url)
    {
        var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        ComposeTable.Restore(psi);
        psi.ArgumentList.Add(url);
        using var p = Process.Start(psi);
    }
}
