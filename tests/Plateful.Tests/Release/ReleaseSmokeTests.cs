/*
 * Runs the shipped Linux game as a separate process and checks what it draws, logs, saves and
 * installs. ReleaseBuild is the class fixture: its constructor builds or finds the archive and
 * unpacks it once, before the first test. Each test then takes a home from NewHome, wraps its
 * command with Hidden, and starts it through ReleaseBuild.Run or GameRun with PlayerEnvironment as
 * the callback. The unpacked folder and Bin are shared between the tests, so a test must leave
 * them as it found them; what a run writes belongs in its own home.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Plateful.Engine;
using Plateful.Game.Scenes.Art;
using Plateful.Game.State;
using Plateful.Tests.Desktop;
using Plateful.Tests.Frontend;
using Plateful.Tests.Settings;
using Xunit.Abstractions;

namespace Plateful.Tests.Release;

/// <summary>
/// The Linux download as a player gets it: built by ./release (or the archive named by PLATEFUL_RELEASE_ARCHIVE,
/// as .ci/run passes the one it built), unpacked with tar into an empty folder, and run where no .NET can be
/// found: no dotnet on PATH, no DOTNET_ROOT, and (where this test may make a mount namespace) the machine's .NET
/// folder hidden under an empty one.
/// </summary>
public sealed class ReleaseBuild : IDisposable
{
    /// <summary>
    /// Parent of the build output, the unpacked game, Bin and the homes, so no path from this
    /// fixture is of use after Dispose.
    /// </summary>
    readonly TempDir dir = new();

    /// <summary>
    /// An assertion that fails here fails the tests of the class that uses the fixture, since xUnit
    /// cannot hand them a build.
    /// </summary>
    public ReleaseBuild()
    {
        // An empty variable counts as unset and leads to a fresh build.
        var archive = Environment.GetEnvironmentVariable("PLATEFUL_RELEASE_ARCHIVE");
        if (string.IsNullOrEmpty(archive))
        {
            // The script gets 15 minutes and writes into the temporary folder, so older archives
            // in the repository cannot be picked up by the search below.
            var built = Run(Path.Combine(RepositoryRoot, "release"), new[] { "--rid", "linux-x64", "--out", dir.File("out") }, RepositoryRoot, 900);
            Assert.True(built.Exit == 0, "./release failed:\n" + built.Output);
            archive = Directory.GetFiles(dir.File("out"), "Plateful-*-linux-x64.tar.gz").Single();
        }
        // Made absolute because tar runs with the unpacked folder as its working directory, where
        // a relative path would point elsewhere.
        Archive = Path.GetFullPath(archive);
        Assert.True(File.Exists(Archive), $"no release archive at {Archive}");
        var unpacked = dir.File("unpacked");
        Directory.CreateDirectory(unpacked);
        var tar = Run("tar", new[] { "-xzf", Archive, "-C", unpacked }, unpacked, 120);
        Assert.True(tar.Exit == 0, "tar could not unpack the archive:\n" + tar.Output);
        // Single throws unless the archive unpacks to exactly one top-level folder.
        Folder = Directory.GetDirectories(unpacked).Single();

        // A PATH of its own: what the launcher and install.sh use, and nothing that leads to a .NET.
        Bin = dir.File("bin");
        Directory.CreateDirectory(Bin);
        // Links to single tools, because a whole system folder on the PATH could bring a dotnet
        // with it. A script that starts to use another tool needs it added here, or it fails in
        // these tests with a command not found.
        foreach (var tool in new[] { "sh", "readlink", "dirname", "cp", "rm", "mv", "mkdir", "ln", "grep", "cat" })
            File.CreateSymbolicLink(Path.Combine(Bin, tool), XServer.FindOnPath(tool) ?? throw new InvalidOperationException($"no {tool} on PATH"));
        // CanHide tries the mount for real in a namespace that ends with the trial, so a root user
        // who is refused the mount also gets null here, and Hidden then runs programs as they are.
        HiddenDotnet = CanHide() ? DotnetFolder : null;
    }

    public string Archive { get; }
    /// <summary>The unpacked game folder, Plateful-VERSION-linux-x64.</summary>
    public string Folder { get; }
    /// <summary>
    /// The folder of tool links that is the whole PATH of a player's run.
    /// </summary>
    public string Bin { get; }
    /// <summary>The machine's .NET folder when the game's runs hide it, else null.</summary>
    public string? HiddenDotnet { get; }

    /// <summary>
    /// Read from the repository and not from the archive, so an archive made for a different
    /// VERSION fails the version tests.
    /// </summary>
    public string Version => File.ReadAllText(Path.Combine(RepositoryRoot, "VERSION")).Trim();

    /// <summary>
    /// Only makes up a path; PlayerEnvironment creates the folder when a run is prepared.
    /// </summary>
    public string NewHome() => dir.File("home-" + Guid.NewGuid().ToString("N")[..8]);

    /// <summary>A player's environment: only HOME, the display, a PATH without dotnet and a plain locale.</summary>
    public void PlayerEnvironment(ProcessStartInfo psi, string home, string? display)
    {
        // The start info begins with a copy of this process's variables, so without the clearing
        // DOTNET_ROOT or an XDG folder set on the machine would reach the game.
        psi.Environment.Clear();
        psi.Environment["HOME"] = home;
        psi.Environment["PATH"] = Bin;
        psi.Environment["LANG"] = "C.UTF-8";
        if (display != null) psi.Environment["DISPLAY"] = display;
        // Replaces the working directory given to Run, because Run calls this after setting its
        // own. The folder is created next, as a process cannot start in one that does not exist.
        psi.WorkingDirectory = home;
        Directory.CreateDirectory(home);
    }

    /// <summary>The program and arguments that run <paramref name="program"/> with .NET hidden when it can be.</summary>
    public (string Program, string[] Args) Hidden(string program, params string[] args)
    {
        if (HiddenDotnet == null) return (program, args);
        var mount = XServer.FindOnPath("mount")!;
        // The words after the script become $0 and $@: Hidden("/g/plateful", "--version") ends in
        // exec "/g/plateful" "--version". The mount is made inside the new namespace, so the rest
        // of the machine keeps its .NET. It is called by full path because the shell's PATH is
        // Bin, which has no mount. With exec the game takes the shell's place, so its exit code is
        // the one Run sees.
        return (XServer.FindOnPath("unshare")!, new[] { "-m", "--", XServer.FindOnPath("sh")!, "-c",
            $"'{mount}' -t tmpfs none '{HiddenDotnet}' && exec \"$0\" \"$@\"", program }.Concat(args).ToArray());
    }

    /// <summary>
    /// The runtime lies three levels below the root of the installation: from
    /// /usr/share/dotnet/shared/Microsoft.NETCore.App/X the three steps up give /usr/share/dotnet.
    /// </summary>
    static string DotnetFolder => Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));

    /// <summary>A private mount namespace needs root (CI and this machine's sessions run as root).</summary>
    static bool CanHide() =>
        geteuid() == 0 && XServer.FindOnPath("unshare") != null && XServer.FindOnPath("mount") != null
        && Run(XServer.FindOnPath("unshare")!, new[] { "-m", "--", XServer.FindOnPath("mount")!, "-t", "tmpfs", "none", DotnetFolder }, "/", 30).Exit == 0;

    /// <summary>
    /// The effective user id, 0 for root.
    /// </summary>
    [DllImport("libc")]
    static extern uint geteuid();

    /// <summary>
    /// Returns standard output followed by standard error, not interleaved as they were printed. A
    /// run that takes too long is killed and reported as exit -1 with the output so far, instead of
    /// throwing.
    /// </summary>
    public static (int Exit, string Output) Run(string program, IEnumerable<string> args, string workingDirectory, int seconds, Action<ProcessStartInfo>? environment = null)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = workingDirectory };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Called last, so the callback can override whatever was set above, the working directory
        // included.
        environment?.Invoke(psi);
        using var p = Process.Start(psi)!;
        // Both streams are read from before the wait on. A child that filled an unread pipe would
        // block on its write and never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(seconds)))
        {
            // The whole tree goes, because a surviving child would hold the pipes open and the
            // reads below would not end.
            p.Kill(entireProcessTree: true);
            return (-1, $"{program} did not finish within {seconds} s\n{output.Result}{errors.Result}");
        }
        return (p.ExitCode, output.Result + errors.Result);
    }

    static string RepositoryRoot
    {
        get
        {
            // Climbs from the test binaries to the folder that holds Plateful.sln.
            // GetDirectoryName gives null above the root, which ends the loop and leads to the
            // exception.
            var d = AppContext.BaseDirectory;
            while (d != null && !File.Exists(Path.Combine(d, "Plateful.sln"))) d = Path.GetDirectoryName(d);
            return d ?? throw new InvalidOperationException("no repository above " + AppContext.BaseDirectory);
        }
    }

    public void Dispose() => dir.Dispose();
}

/// <summary>
/// Tests of one xUnit collection do not run at the same time, so clicks and focus on the shared X
/// display belong to one test at a time.
/// </summary>
[Collection(RealWindowCollection.Name)]
public sealed class ReleaseSmokeTests(XServer x, ReleaseBuild build, ITestOutputHelper output) : IClassFixture<ReleaseBuild>
{
    /// <summary>
    /// Plays by real mouse and key events, then reads the store once the process has gone. Each
    /// step waits for a sign of the one before it, since a click sent too early would land on the
    /// previous screen.
    /// </summary>
    [Fact]
    public void The_unpacked_build_plays_from_the_menu_to_a_kitchen_without_dotnet_and_keeps_a_setting()
    {
        var home = build.NewHome();
        string data = Path.Combine(home, ".local", "share", "Plateful"), log = Path.Combine(data, "plateful.log");
        var before = Listing(build.Folder);
        var (program, args) = build.Hidden(Path.Combine(build.Folder, "plateful"));

        // No dotnet to be found by the player's PATH, nor (when hidden) by the game's own lookups.
        var check = build.HiddenDotnet == null ? "command -v dotnet" : $"command -v dotnet || [ -e '{build.HiddenDotnet}/dotnet' ]";
        // The check exits with 0 when a dotnet is found, so the assertion wants a failing exit. It
        // goes through Hidden and PlayerEnvironment just as the game does, so it sees what the
        // game will see.
        var (sh, shArgs) = build.Hidden(XServer.FindOnPath("sh")!, "-c", check);
        var look = ReleaseBuild.Run(sh, shArgs, "/", 30, psi => build.PlayerEnvironment(psi, home, null));
        Assert.True(look.Exit != 0, "dotnet can be found from the player's environment: " + look.Output);
        output.WriteLine($"{build.Archive}: PATH={build.Bin}, no DOTNET_ROOT; " +
            (build.HiddenDotnet == null ? "the machine's .NET folder is not hidden (no mount namespace here)" : $"{build.HiddenDotnet} hidden under an empty folder"));

        // Where each button is drawn in a 1280x720 window, from the same screens built headless.
        var play = Aim("menu", "PlayButton");
        var burger = Aim("selection1", "Kitchen-selectionBurger");
        var first = Aim("selectionBurger", "0");

        using (var game = new GameRun(x.Name, args, psi => build.PlayerEnvironment(psi, home, x.Name), program))
        using (var desk = new XClient(x.Name))
        {
            // The longest wait of the run, as it covers the start of the process and everything up
            // to the first frame.
            game.WaitForLine("First frame shown", 90);
            var window = desk.WaitForFocusedWindow();
            Assert.Equal("Plateful", desk.Text(window, "_NET_WM_NAME"));
            AssertIcon(desk, window);

            WaitForLog(log, "Scene \"menu\"", game);
            desk.Click(window, (int)play.X, (int)play.Y);
            WaitForLog(log, "Scene \"selection1\"", game);
            desk.Click(window, (int)burger.X, (int)burger.Y);
            // This step is confirmed by a line of the game's output and not by a scene line in the
            // log.
            game.WaitForLine("levelLock=1", 20);
            desk.Click(window, (int)first.X, (int)first.Y);
            WaitForLog(log, "Scene \"Game-vx\"", game);
            game.WaitForLine("Level seed:", 20);
            desk.Press(XClient.M);
            game.WaitForLine("Sound off", 20);

            // The window is asked to close and the game must end by itself with 0; only then is
            // its store opened below.
            desk.Close(window);
            Assert.True(game.WaitForExit() == 0, "the game did not exit with 0:\n" + game.Output);
        }

        // The setting, the kitchen chosen on the way and the career set-up are in the player's data folder.
        var lines = new GameLog();
        // SoundMuted comes from the M key and FoodType from the click on the burger kitchen, so
        // both values had to travel from the input through the game to the file.
        using (var store = SettingsFile.Open(Path.Combine(data, "settings.db"), lines))
        {
            Assert.Equal(1, store.GetInt(Keys.SoundMuted));
            Assert.Equal(1, store.GetInt(Keys.FoodType));
        }
        // The cache is under .cache because PlayerEnvironment passes no XDG_CACHE_HOME.
        Assert.True(Directory.EnumerateDirectories(Path.Combine(home, ".cache", "Plateful"), "art-*").Any(), "no picture cache in ~/.cache/Plateful");
        Assert.Equal(before, Listing(build.Folder)); // the game writes nothing into its own folder
    }

    /// <summary>
    /// Gives each scene a process of its own. The names come from the headless world, so a newly
    /// registered scene is covered without a change here.
    /// </summary>
    [Fact]
    public void Every_scene_of_the_download_opens_and_runs_without_a_fault_with_its_promotions_served()
    {
        // With the promotion server on loopback, so the download's own HTTP, XML and picture code runs too.
        var home = build.NewHome();
        using var server = Plateful.PromoServer.PromotionServer.Start();
        using var headless = new Screens();
        var problems = new List<string>();
        bool adShown = false;
        foreach (var scene in headless.World.Scenes.Names.Order(StringComparer.Ordinal))
        {
            // Startup gets 150 frames and the others 40, because its run has to last until the
            // banner has come from the server.
            var (program, args) = build.Hidden(Path.Combine(build.Folder, "plateful"), "--scene", scene,
                "--frames", scene == "Startup" ? "150" : "40", "--catalogue", server.CatalogueUrl);
            var run = ReleaseBuild.Run(program, args, home, 120, psi => build.PlayerEnvironment(psi, home, x.Name));
            // The output is searched as well as the exit code checked, so a fault that was only
            // logged still counts.
            var faults = run.Output.Split('\n').Where(l => l.Contains("Exception", StringComparison.Ordinal)
                || l.Contains("failed to build", StringComparison.Ordinal) || l.Contains("unknown picture", StringComparison.Ordinal)).ToList();
            // Collected instead of asserted, so one test run names every failing scene, each with
            // at most three of its fault lines.
            if (run.Exit != 0 || faults.Count > 0) problems.Add($"{scene}: exit {run.Exit}; {string.Join(" | ", faults.Take(3))}");
            if (scene == "Startup") adShown = run.Output.Contains("Banner ad loaded.", StringComparison.Ordinal);
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.True(adShown, "start-up did not load the house banner from the promotion server");
    }

    [Fact]
    public void A_run_recorded_with_the_download_replays_line_for_line()
    {
        var home = build.NewHome();
        // The home does not exist yet; the first Run creates it through PlayerEnvironment before
        // the game starts to record.
        var recording = Path.Combine(home, "kitchen.replay");
        var (program, args) = build.Hidden(Path.Combine(build.Folder, "plateful"), "--scene", "Game-vx", "--frames", "150", "--record", recording);
        var record = ReleaseBuild.Run(program, args, home, 120, psi => build.PlayerEnvironment(psi, home, x.Name));
        Assert.True(record.Exit == 0, "recording failed:\n" + record.Output);
        (program, args) = build.Hidden(Path.Combine(build.Folder, "plateful"), "--replay", recording);
        // Runs in the same home as the recording, so the replay has to match whatever the first
        // run left there. The 150 frames asked for above must agree with the count in the last
        // assertion.
        var replay = ReleaseBuild.Run(program, args, home, 120, psi => build.PlayerEnvironment(psi, home, x.Name));
        Assert.True(replay.Exit == 0, "the replay did not match:\n" + replay.Output);
        Assert.Contains("The replay matches the recording: 150 frames", replay.Output);
    }

    [Fact]
    public void Version_and_help_answer_from_the_unpacked_folder()
    {
        var home = build.NewHome();
        var (program, args) = build.Hidden(Path.Combine(build.Folder, "plateful"), "--version");
        // No display is passed, so the answer must come without opening a window. Output includes
        // standard error, so a warning printed there would fail the comparison.
        var run = ReleaseBuild.Run(program, args, "/", 60, psi => build.PlayerEnvironment(psi, home, null));
        Assert.Equal((0, $"Plateful {build.Version}"), (run.Exit, run.Output.Trim()));
        // The version is escaped so that its dots match only dots.
        Assert.Matches($@"Plateful-{System.Text.RegularExpressions.Regex.Escape(build.Version)}-linux-x64\.tar\.gz$", build.Archive);
        foreach (var shipped in new[] { "README.txt", "LICENSES/THIRD-PARTY-NOTICES.txt", "LICENSES/DejaVu-fonts.txt", "LICENSES/Zlib.txt",
                     "LICENSES/dotnet-LICENSE.txt", "plateful.desktop", "icons/hicolor/256x256/apps/plateful.png", "lib/Plateful" })
            Assert.True(File.Exists(Path.Combine(build.Folder, shipped)), $"the download lacks {shipped}");
    }

    [Fact]
    public void Install_sh_puts_the_game_its_menu_entry_and_icons_under_local_and_uninstall_takes_them_away()
    {
        var home = build.NewHome();
        string lib = Path.Combine(home, ".local", "lib", "plateful"), link = Path.Combine(home, ".local", "bin", "plateful"),
            menu = Path.Combine(home, ".local", "share", "applications", "plateful.desktop"),
            icon = Path.Combine(home, ".local", "share", "icons", "hicolor", "48x48", "apps", "plateful.png"),
            save = Path.Combine(home, ".local", "share", "Plateful", "settings.db");
        // The environment for the scripts and the version check, none of which gets a display.
        void Env(ProcessStartInfo psi) => build.PlayerEnvironment(psi, home, null);

        var install = ReleaseBuild.Run(Path.Combine(build.Folder, "install.sh"), Array.Empty<string>(), home, 120, Env);
        Assert.True(install.Exit == 0, "install.sh failed:\n" + install.Output);
        Assert.True(File.Exists(Path.Combine(lib, "lib", "Plateful")) && File.Exists(icon), install.Output);
        var entry = File.ReadAllLines(menu);
        Assert.Contains($"Exec=\"{lib}/plateful\"", entry);
        Assert.Contains("Icon=plateful", entry);
        // Started through the link in .local/bin, so the launcher has to find the installed folder
        // from there.
        var (program, args) = build.Hidden(link, "--version");
        Assert.Equal((0, $"Plateful {build.Version}"), Trim(ReleaseBuild.Run(program, args, home, 60, Env)));

        // Installing again replaces the copy; uninstalling removes everything but the saves.
        Assert.Equal(0, ReleaseBuild.Run(Path.Combine(build.Folder, "install.sh"), Array.Empty<string>(), home, 120, Env).Exit);
        // The save is written by hand, as no game has been played in this home.
        Directory.CreateDirectory(Path.GetDirectoryName(save)!);
        File.WriteAllText(save, "a player's progress");
        // Runs the installed copy of the script, which has to remove the very folder it lies in.
        var uninstall = ReleaseBuild.Run(Path.Combine(lib, "install.sh"), new[] { "--uninstall" }, home, 60, Env);
        Assert.True(uninstall.Exit == 0, "uninstalling failed:\n" + uninstall.Output);
        Assert.False(Directory.Exists(lib) || File.Exists(link) || File.Exists(menu) || File.Exists(icon), "uninstalling left files behind");
        Assert.Equal("a player's progress", File.ReadAllText(save));
    }

    static (int, string) Trim((int Exit, string Output) run) => (run.Exit, run.Output.Trim());

    /// <summary>A point on the control as drawn, left of and below its middle, as a hand lands on a button.</summary>
    static Vector2 Aim(string scene, string control)
    {
        // A button at (100, 200) of size 200x50 gives (170, 230), as y grows downwards. The size
        // check refuses a control drawn so small that the point would mean little.
        using var s = new Screens(scene);
        var (x, y, w, h) = s.Find(control).GetRequired<UIButton>().ScreenRect(s.World.ScreenSize);
        Assert.True(w > 8 && h > 8, $"{control} on {scene} is drawn {w}x{h}");
        return new Vector2(x + w * 0.35f, y + h * 0.6f);
    }

    /// <summary>The window's icon holds every size the game paints, each the painted icon (ARGB, one item a pixel).</summary>
    static void AssertIcon(XClient desk, IntPtr window)
    {
        // Polled for up to 20 s, since the property may not be there yet when the window gets the
        // focus.
        long[]? items = null;
        for (var until = DateTime.UtcNow.AddSeconds(20); items == null && DateTime.UtcNow < until; Thread.Sleep(100))
            items = desk.Cardinals(window, "_NET_WM_ICON");
        Assert.True(items != null, "the window has no icon");
        var sizes = new List<int>();
        // The property is a run of icons, each a width, a height and then width times height
        // pixels. The 32x32 icon takes 2 + 1024 = 1026 items, and the next one starts right after
        // it.
        for (int o = 0; o < items!.Length; o += 2 + (int)(items[o] * items[o + 1]))
        {
            int w = (int)items[o], h = (int)items[o + 1];
            sizes.Add(w);
            Assert.Equal(w, h);
            // Only the 32-pixel icon is compared pixel by pixel; the other sizes are checked for
            // being square and for their place in the list.
            if (w != 32) continue;
            var px = AppIcon.At(32).PixelBuffer;
            for (int i = 0; i < w * h; i++)
            {
                // The painted bytes lie as red, green, blue, alpha: 10 20 30 FF in hex becomes
                // FF102030. The mask below keeps the low 32 bits, so an item widened with its sign
                // bit still compares equal.
                long argb = (long)px[4 * i + 3] << 24 | (long)px[4 * i] << 16 | (long)px[4 * i + 1] << 8 | px[4 * i + 2];
                Assert.Equal(argb, items[o + 2 + i] & 0xFFFFFFFF);
            }
        }
        Assert.Equal(Plateful.Desktop.WindowIcon.Sizes, sizes);
    }

    /// <summary>
    /// Reads the whole log again every 100 ms for up to 30 s, so a line written before the call
    /// also counts. On failure it shows the log and the game's output.
    /// </summary>
    static void WaitForLog(string log, string line, GameRun game)
    {
        for (var until = DateTime.UtcNow.AddSeconds(30); DateTime.UtcNow < until; Thread.Sleep(100))
        {
            if (File.Exists(log))
            {
                // The game still has the log open, so the file is shared for writing and deleting.
                using var f = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                if (new StreamReader(f).ReadToEnd().Contains(line, StringComparison.Ordinal)) return;
            }
        }
        Assert.Fail($"the log never said {line}:\n{(File.Exists(log) ? File.ReadAllText(log) : "(no log file)")}\n{game.Output}");
    }

    /// <summary>
    /// Relative names in ordinal order, so two listings are equal when the same entries exist;
    /// contents are not compared.
    /// </summary>
    static List<string> Listing(string folder) =>
        Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories).Select(p => Path.GetRelativePath(folder, p)).Order(StringComparer.Ordinal).ToList();
}
