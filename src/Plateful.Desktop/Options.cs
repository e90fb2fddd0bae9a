using System.Globalization;

namespace Plateful.Desktop;

/// <summary>The command line of the desktop game.</summary>
internal sealed class Options
{
    public const string Usage =
        "usage: Plateful.Desktop [--scene NAME] [--data-dir DIR] [--frames N] [--screenshot FILE.png]\n" +
        "  --scene NAME       scene to open first (default \"Startup\")\n" +
        "  --data-dir DIR     folder for settings.db and plateful.log\n" +
        "  --frames N         quit after N frames\n" +
        "  --screenshot FILE  save the last frame as a PNG (absolute, or relative to the current folder)";

    public string Scene { get; private set; } = "Startup";
    /// <summary>Frames to run before quitting; 0 runs until the window closes.</summary>
    public long Frames { get; private set; }
    /// <summary>Full path of the PNG to write, or null.</summary>
    public string? Screenshot { get; private set; }
    public bool Help { get; private set; }

    /// <summary>Reads the arguments; <paramref name="error"/> says what is wrong when it returns null.
    /// "--data-dir" is only checked for its value here; the settings code reads it from the same arguments.</summary>
    public static Options? Parse(string[] args, out string? error)
    {
        var o = new Options();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 < args.Length && args[i + 1].Length > 0) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--help" or "-h":
                    o.Help = true;
                    break;
                case "--scene":
                    o.Scene = Value() ?? "";
                    if (o.Scene.Length == 0) { error = "--scene needs a scene name after it"; return null; }
                    break;
                case "--data-dir":
                    if (Value() == null) { error = "--data-dir needs a folder after it"; return null; }
                    break;
                case "--frames":
                    var n = Value();
                    if (n == null || !long.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames <= 0)
                    {
                        error = "--frames needs a positive whole number after it";
                        return null;
                    }
                    o.Frames = frames;
                    break;
                case "--screenshot":
                    var file = Value();
                    if (file == null) { error = "--screenshot needs a file name after it"; return null; }
                    if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) { error = "--screenshot writes PNG files only; give a name ending in .png"; return null; }
                    try { o.Screenshot = Path.GetFullPath(file); }
                    catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
                    {
                        error = $"--screenshot: \"{file}\" is not a usable path ({e.Message})";
                        return null;
                    }
                    break;
                default:
                    if (a.StartsWith("--data-dir=", StringComparison.Ordinal)) break;
                    error = $"unknown option \"{a}\"";
                    return null;
            }
        }
        return o;
    }
}
