using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Plateful.Tools.Reliability;

namespace Plateful.Tests.Desktop;

/// <summary>
/// A private X server (Xvfb, 1920x1080) for the window tests: the game's real window opens on it, and the tests
/// press keys and move the focus on it as another program on the desktop would. It is never the developer's
/// own desktop, so a test cannot steal focus there.
/// </summary>
public sealed class XServer : IDisposable
{
    public const int ScreenWidth = 1920, ScreenHeight = 1080;
    readonly Process server;

    public XServer() : this(Array.Empty<string>()) { }

    /// <param name="extra">More server options (such as "-extension GLX" for a display without OpenGL).</param>
    internal XServer(IEnumerable<string> extra)
    {
        var xvfb = FindOnPath("Xvfb");
        Assert.True(xvfb != null, "no Xvfb on PATH: install the xvfb package to run the window tests");
        // -displayfd picks a free display number and writes it to standard output once the server listens.
        var psi = new ProcessStartInfo(xvfb!)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{ScreenWidth}x{ScreenHeight}x24", "-nolisten", "tcp" }.Concat(extra))
            psi.ArgumentList.Add(a);
        server = Process.Start(psi) ?? throw new InvalidOperationException("could not start Xvfb");
        server.StandardError.ReadToEndAsync();
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(number.Result))
        {
            Dispose();
            Assert.Fail("Xvfb did not report a display number");
        }
        Name = ":" + number.Result!.Trim();
    }

    /// <summary>The DISPLAY value of this server.</summary>
    public string Name { get; }

    public void Dispose()
    {
        try { if (!server.HasExited) server.Kill(); server.WaitForExit(5000); }
        catch (InvalidOperationException) { }
        server.Dispose();
    }

    internal static string? FindOnPath(string name)
    {
        foreach (var d in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(d, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

[CollectionDefinition(Name)]
public sealed class RealWindowCollection : ICollectionFixture<XServer>
{
    public const string Name = "Real window";
}

/// <summary>One run of the real game binary, its console lines collected as they come.</summary>
public sealed class GameRun : IDisposable
{
    static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);
    readonly Process process;
    readonly BlockingCollection<string> incoming = new();
    readonly List<string> seen = new();
    int searched;

    /// <param name="display">The DISPLAY to give the game; null runs it with none.</param>
    /// <param name="program">Another program to run instead of the game: one of the build folder (the window
    /// probe), or a program that is not a .NET assembly (a released game's launcher), which runs as it is.</param>
    public GameRun(string? display, IEnumerable<string> args, Action<ProcessStartInfo>? environment = null, string? program = null)
    {
        var game = program ?? GamePath();
        bool assembly = game.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var psi = new ProcessStartInfo(assembly ? Plateful.StoreTestKit.BadStores.DotnetHost() : game)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetDirectoryName(game)!,
        };
        if (assembly) psi.ArgumentList.Add(game);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The game speaks the desktop's language; these tests read its English unless they say otherwise.
        psi.Environment.Remove("LC_ALL");
        psi.Environment.Remove("LC_MESSAGES");
        psi.Environment["LANG"] = "C.UTF-8";
        if (display == null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        // A run on a test's data folder keeps its pictures beside it, not in the user's cache (a test may change that).
        var list = args.ToList();
        int at = list.IndexOf("--data-dir");
        if (at >= 0 && at + 1 < list.Count) psi.Environment["PLATEFUL_CACHE_DIR"] = Path.Combine(list[at + 1], "cache");
        environment?.Invoke(psi);

        process = new Process { StartInfo = psi };
        process.OutputDataReceived += (_, e) => { if (e.Data != null) incoming.Add(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) incoming.Add(e.Data); };
        if (!process.Start()) throw new InvalidOperationException("could not start the game");
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int ProcessId => process.Id;

    /// <summary>Every line the game has written so far, standard output and error together.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            while (incoming.TryTake(out var line)) seen.Add(line);
            return seen;
        }
    }

    public string Output => string.Join("\n", Lines);

    /// <summary>Waits for a line that starts with the text and comes after the line the last wait found, so a
    /// script of waits follows the game's order; fails the test with the output so far if none comes.</summary>
    public string WaitForLine(string start, double seconds = 60)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        bool ended = false;
        while (true)
        {
            var lines = Lines;
            for (; searched < lines.Count; searched++)
                if (lines[searched].StartsWith(start, StringComparison.Ordinal)) return lines[searched++];
            if (ended || DateTime.UtcNow >= until) break;
            if (process.HasExited)
            {
                process.WaitForExit(); // the rest of the output arrives before this returns
                ended = true;
            }
            else if (incoming.TryTake(out var line, TimeSpan.FromMilliseconds(50))) seen.Add(line);
        }
        Assert.Fail($"the game never wrote a line starting \"{start}\" after line {searched}:\n{Output}");
        return "";
    }

    /// <summary>Asks the game to quit, as Ctrl+C or the system would: by SIGTERM, which the game takes as Ctrl+C. (A
    /// suite started from a background job has SIGINT ignored, and so would its games.)</summary>
    public void Interrupt() => Assert.Equal(0, kill(process.Id, 15));

    public int WaitForExit()
    {
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not finish within {Limit.TotalMinutes} minutes:\n{Output}");
        }
        process.WaitForExit(); // drains the output events
        return process.ExitCode;
    }

    public void Dispose()
    {
        try { if (!process.HasExited) process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
        process.Dispose();
    }

    /// <summary>Runs the game to its end and returns its exit code and everything it wrote.</summary>
    public static (int Exit, string Output) Run(string? display, params string[] args)
    {
        using var run = new GameRun(display, args);
        int exit = run.WaitForExit();
        return (exit, run.Output);
    }

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    /// <summary>The game is referenced by this test project, so it is built into the same folder.</summary>
    static string GamePath()
    {
        var path = typeof(Plateful.Desktop.Options).Assembly.Location;
        Assert.True(File.Exists(Path.ChangeExtension(path, ".runtimeconfig.json")), "the game's runtime config is missing beside " + path);
        return path;
    }
}

/// <summary>Another program on the test X server: it types keys and clicks the mouse (XTest), and takes the keyboard
/// focus away.</summary>
public sealed class XClient : IDisposable
{
    public const ulong F1 = 0xFFBE, F11 = 0xFFC8, Return = 0xFF0D, AltLeft = 0xFFE9, M = 0x6D, P = 0x70,
        BracketLeft = 0x5B, BracketRight = 0x5D, Minus = 0x2D, Equal = 0x3D, Escape = 0xFF1B;

    const string X11 = "libX11.so.6";
    readonly IntPtr display;

    public XClient(string name)
    {
        display = XOpenDisplay(name);
        Assert.True(display != IntPtr.Zero, $"cannot connect to the test display {name}");
    }

    /// <summary>Holds the keys down together (in order) long enough for a few frames to see them, then lets go.</summary>
    public void Press(params ulong[] keysyms)
    {
        foreach (var k in keysyms) Send(k, true);
        Thread.Sleep(150);
        foreach (var k in keysyms.Reverse()) Send(k, false);
        Thread.Sleep(150);
    }

    void Send(ulong keysym, bool down) => X11Input.Key(display, keysym, down);

    /// <summary>Moves the pointer to a point of the window and clicks the primary button there, as a person would; a
    /// <paramref name="quick"/> click is a touchpad's tap: press and release reach the display together, inside one frame.</summary>
    public void Click(IntPtr window, int x, int y, bool quick = false) => X11Input.Click(display, window, x, y, quick);

    /// <summary>Waits until a window (the game's, the only one there) has the keyboard focus, and returns it.</summary>
    public IntPtr WaitForFocusedWindow(double seconds = 30)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            if (X11Input.FocusedWindow(display) is { } window)
            {
                Thread.Sleep(300); // a few frames, so the game has seen it too
                return window;
            }
            Assert.True(DateTime.UtcNow < until, "no window took the keyboard focus on the test display");
            Thread.Sleep(50);
        }
    }

    /// <summary>Gives the focus to the window, or to no window at all (as when another program takes it).</summary>
    public void Focus(IntPtr window)
    {
        XSetInputFocus(display, window, 0, IntPtr.Zero);
        XSync(display, 0);
    }

    /// <summary>Asks the window to close, as a window manager does when its close button is clicked.</summary>
    public void Close(IntPtr window) => X11Input.Close(display, window);

    /// <summary>A window property of 32-bit items (a CARDINAL list such as _NET_WM_ICON), or null when unset.</summary>
    public long[]? Cardinals(IntPtr window, string property) =>
        Property(window, property, out var items, out int format) && format == 32 ? (long[])items : null;

    /// <summary>A window property of text (WM_NAME, _NET_WM_NAME), or null when unset.</summary>
    public string? Text(IntPtr window, string property) =>
        Property(window, property, out var items, out int format) && format == 8 ? System.Text.Encoding.UTF8.GetString((byte[])items) : null;

    bool Property(IntPtr window, string property, out Array items, out int format)
    {
        items = Array.Empty<byte>();
        int status = XGetWindowProperty(display, window, XInternAtom(display, property, 0), 0, int.MaxValue / 4, 0, IntPtr.Zero,
            out _, out format, out var count, out _, out var data);
        if (status != 0 || data == IntPtr.Zero) return false;
        try
        {
            // Xlib hands 32-bit items over as C longs.
            if (format == 32) { var a = new long[count]; Marshal.Copy(data, a, 0, (int)count); items = a; }
            else if (format == 8) { var a = new byte[count]; Marshal.Copy(data, a, 0, (int)count); items = a; }
            else return false;
            return true;
        }
        finally { XFree(data); }
    }

    public void Dispose() => XCloseDisplay(display);

    [DllImport(X11)] static extern IntPtr XOpenDisplay(string name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern int XSync(IntPtr display, int discard);
    [DllImport(X11)] static extern int XSetInputFocus(IntPtr display, IntPtr window, int revertTo, IntPtr time);
    [DllImport(X11)] static extern IntPtr XInternAtom(IntPtr display, string name, int onlyIfExists);
    [DllImport(X11)]
    static extern int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, long offset, long length, int delete, IntPtr type,
        out IntPtr actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);
    [DllImport(X11)] static extern int XFree(IntPtr data);
}
