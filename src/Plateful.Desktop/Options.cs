/*
 * Turns the argument array into a filled set of start options, or into a message for the first
 * mistake found. Parse walks the arguments with the engine's CommandLine reader and picks a switch
 * arm by option name; values that need checking go through the Set methods, which write straight
 * into the new object. Arms and helpers share one convention: true means carry on, false means the
 * error text is already set. Properties keep their initial values for options not given, and the
 * private setters leave the result read-only to callers.
 */
using System.Globalization;

namespace Plateful.Desktop;

/// <summary>The command line of the desktop game.</summary>
internal sealed class Options
{
    /// <summary>
    /// The defaults and language codes are typed out by hand here, since a constant string cannot
    /// interpolate the integer constants. A change to DefaultWidth, DefaultHeight or the languages
    /// has to be repeated in this text, and the codes also in the --language message in Parse.
    /// </summary>
    public const string Usage =
        "usage: Plateful.Desktop [--scene NAME] [--data-dir DIR] [--frames N] [--screenshot FILE.png]\n" +
        "                        [--size WxH] [--fullscreen | --windowed] [--catalogue URL]\n" +
        "                        [--record FILE | --replay FILE] [--antialiasing on|off|auto] [--version]\n" +
        "                        [--language CODE]\n" +
        "  --scene NAME       scene to open first (default \"Startup\")\n" +
        "  --data-dir DIR     folder for settings.db and plateful.log\n" +
        "  --frames N         quit after N frames\n" +
        "  --screenshot FILE  save the last frame as a PNG (absolute, or relative to the current folder)\n" +
        "  --size WxH         window size in pixels (default 1280x720)\n" +
        "  --fullscreen       start fullscreen this time; --windowed starts in a window (F11 switches and is remembered)\n" +
        "  --catalogue URL    promotion catalogue address for this run (http or https)\n" +
        "  --record FILE      record this run (seed, store, every frame's input) into a replay file\n" +
        "  --replay FILE      play a replay file back on a copy of its store, and say whether the game did the same\n" +
        "  --antialiasing X   4x MSAA on or off from now on, or auto (off on software renderers); remembered\n" +
        "  --version          print the game's version and quit\n" +
        "  --language CODE    this run's language: en, es, fr, de, pt-BR, ru, zh, ja (or pseudo, for testing)\n" +
        "Every option with a value also takes the form --option=VALUE. Exit code 3: another game holds the data folder.";

    public const int DefaultWidth = 1280, DefaultHeight = 720;
    /// <summary>
    /// Both bounds are inclusive and apply to width and height alike; the --size message prints
    /// them from here.
    /// </summary>
    const int MinSide = 64, MaxSide = 16384;

    public string Scene { get; private set; } = Plateful.Game.Scenes.Frontend.FrontendScenes.Startup;
    /// <summary>Frames to run before quitting; 0 runs until the window closes.</summary>
    public long Frames { get; private set; }
    /// <summary>Full path of the PNG to write, or null.</summary>
    public string? Screenshot { get; private set; }
    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;
    /// <summary>True or false to start fullscreen or windowed this run; null follows the remembered choice.</summary>
    public bool? Fullscreen { get; private set; }
    /// <summary>
    /// Only noted while parsing, which goes on: "--help --frames 0" still ends in the --frames
    /// error and a null result.
    /// </summary>
    public bool Help { get; private set; }
    public bool Version { get; private set; }
    /// <summary>The promotion catalogue's address for this run, or null for the build's.</summary>
    public string? Catalogue { get; private set; }
    /// <summary>Replay file to write, or to play back; at most one of them.</summary>
    public string? Record { get; private set; }
    public string? Replay { get; private set; }
    /// <summary>The antialiasing to remember (on, off or by renderer), or null to keep the remembered one.</summary>
    public int? Antialiasing { get; private set; }
    /// <summary>The language of this run only, or null for the player's choice or the desktop's.</summary>
    public string? Language { get; private set; }
    /// <summary>The data folder named on the command line (the last one given), or null.</summary>
    public string? DataDir { get; private set; }

    /// <summary>Reads the arguments; <paramref name="error"/> says what is wrong when it returns null.</summary>
    public static Options? Parse(string[] args, out string? error)
    {
        // A failed check may leave this object half filled (Language is assigned before it is
        // tested), which does no harm because a failure returns null instead of it.
        var o = new Options();
        error = null;
        var line = new Plateful.Engine.CommandLine(args);
        while (line.Next())
        {
            string name = line.Name;
            // A local function rather than a variable, so the value is requested only by an arm
            // that takes one, not by a plain flag.
            string? Value() => line.Value();
            // In the arms with ||, Fail runs only when the value is missing or not recognised. A
            // repeated option overwrites the earlier one, so "--fullscreen --windowed" starts in a
            // window.
            bool ok = name switch
            {
                "--help" or "-h" => Flag(() => o.Help = true),
                "--version" => Flag(() => o.Version = true),
                "--fullscreen" => Flag(() => o.Fullscreen = true),
                "--windowed" => Flag(() => o.Fullscreen = false),
                "--scene" => o.SetScene(Value(), out error),
                "--data-dir" => (o.DataDir = Value()) != null || Fail("--data-dir needs a folder after it", out error),
                "--frames" => o.SetFrames(Value(), out error),
                "--screenshot" => o.SetScreenshot(Value(), out error),
                "--size" => o.SetSize(Value(), out error),
                "--catalogue" => o.SetCatalogue(Value(), out error),
                "--record" => (o.Record = Value()) != null || Fail("--record needs a file name after it", out error),
                "--replay" => (o.Replay = Value()) != null || Fail("--replay needs a file name after it", out error),
                "--language" => Plateful.Game.Strings.Tr.IsKnown(o.Language = Value()) || Fail("--language needs one of en, es, fr, de, pt-BR, ru, zh, ja or pseudo after it", out error),
                "--antialiasing" => (o.Antialiasing = Rendering.Antialiasing.Parse(Value())) != null || Fail("--antialiasing needs on, off or auto after it", out error),
                _ => Fail($"unknown option \"{line.Written}\"", out error),
            };
            if (!ok) return null;
            // The "or" list is one pattern, so && covers all five names: a false from line.Flag()
            // matters only for options without a value, as in "--version=1".
            if (!line.Flag() && name is "--help" or "-h" or "--version" or "--fullscreen" or "--windowed")
            {
                error = $"{name} takes no value";
                return null;
            }
        }
        // Checked after the loop because the two options may come in either order.
        if (o.Record != null && o.Replay != null)
        {
            error = "--record and --replay cannot be used together";
            return null;
        }
        return o;
    }

    /// <summary>
    /// Wraps an assignment so that it fits a switch arm, which must yield a bool.
    /// </summary>
    static bool Flag(Action set)
    {
        set();
        return true;
    }

    /// <summary>
    /// Returns false every time, so it can end an || chain or be returned directly as the failed
    /// result.
    /// </summary>
    static bool Fail(string message, out string? error)
    {
        error = message;
        return false;
    }

    bool SetCatalogue(string? value, out string? error)
    {
        error = null;
        if (value == null || !Plateful.Engine.WebRequest.IsFetchable(value, out _))
            return Fail("--catalogue needs an http or https address after it", out error);
        Catalogue = value;
        return true;
    }

    /// <summary>
    /// Only a missing name is refused here; the name is not compared with the scenes that exist.
    /// </summary>
    bool SetScene(string? value, out string? error)
    {
        error = null;
        if (value == null) return Fail("--scene needs a scene name after it", out error);
        Scene = value;
        return true;
    }

    /// <summary>
    /// NumberStyles.None admits digits alone, so "+5", "1,000" and " 5" fail, as does a number too
    /// big for a long. Zero is refused because Frames uses 0 for no limit.
    /// </summary>
    bool SetFrames(string? value, out string? error)
    {
        error = null;
        if (value == null || !long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames <= 0)
            return Fail("--frames needs a positive whole number after it", out error);
        Frames = frames;
        return true;
    }

    bool SetScreenshot(string? file, out string? error)
    {
        error = null;
        if (file == null) return Fail("--screenshot needs a file name after it", out error);
        if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            return Fail("--screenshot writes PNG files only; give a name ending in .png", out error);
        // Resolved now, against the folder current at parse time, so a later change of folder does
        // not move the picture. Nothing is written or checked on disk; only a malformed path is
        // reported.
        try { Screenshot = Path.GetFullPath(file); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return Fail($"--screenshot: \"{file}\" is not a usable path ({e.Message})", out error);
        }
        return true;
    }

    bool SetSize(string? value, out string? error)
    {
        error = null;
        var parts = value?.Split('x', 'X');
        // A null value gives null parts, which fails the pattern like a wrong count: "1280X720"
        // gives two parts, "1280" one and "1x2x3" three. Both sides must pass before either is
        // stored, so "1280x63" changes nothing.
        if (parts is not { Length: 2 }
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            || w < MinSide || h < MinSide || w > MaxSide || h > MaxSide)
            return Fail($"--size needs a width and height in pixels such as 1280x720, each from {MinSide} to {MaxSide}", out error);
        Width = w;
        Height = h;
        return true;
    }
}
