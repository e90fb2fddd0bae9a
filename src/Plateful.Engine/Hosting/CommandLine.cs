using System.Globalization;

namespace Plateful.Engine;

/// <summary>
/// How every program of the game reads its command line (the desktop game, the reports and reliability command,
/// the photographer, the bench table, the promotion server), so that they all take it the same way: an option is
/// "--name VALUE" or "--name=VALUE"; a value is never the next option ("--data-dir --frames 3" is a missing folder,
/// not a folder called "--frames"); a flag takes no "=VALUE". A refused command line is one line saying what is
/// wrong, then the usage, on standard error, and exit code <see cref="BadCommandLine"/>. The engine itself reads
/// no command line.
/// </summary>
public sealed class CommandLine
{
    /// <summary>The exit code of a refused command line.</summary>
    public const int BadCommandLine = 2;

    readonly IReadOnlyList<string> args;
    int at = -1;
    string? inline;

    public CommandLine(IReadOnlyList<string> args) { this.args = args; }

    /// <summary>The option being read, without any "=VALUE".</summary>
    public string Name { get; private set; } = "";

    /// <summary>The option's argument as written.</summary>
    public string Written { get; private set; } = "";

    /// <summary>Steps to the next argument; false after the last.</summary>
    public bool Next()
    {
        if (++at >= args.Count) return false;
        string a = Written = args[at];
        int eq = a.IndexOf('=');
        if (a.StartsWith("--", StringComparison.Ordinal) && eq > 2) (Name, inline) = (a[..eq], a[(eq + 1)..]);
        else (Name, inline) = (a, null);
        return true;
    }

    /// <summary>The option's value: what follows "=", or the next argument unless it is another option; null when
    /// there is none (or it is empty).</summary>
    public string? Value()
    {
        if (inline != null)
        {
            var v = inline;
            inline = null;
            return v.Length > 0 ? v : null;
        }
        if (at + 1 < args.Count && args[at + 1].Length > 0 && !args[at + 1].StartsWith("--", StringComparison.Ordinal))
            return args[++at];
        return null;
    }

    /// <summary>True for a flag as it should be, false when it was given "=VALUE".</summary>
    public bool Flag() => inline == null;

    /// <summary>The value as a whole number from <paramref name="min"/> to <paramref name="max"/>, or null.</summary>
    public int? Int(int min, int max) =>
        int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max ? n : null;

    /// <summary>The value as a number from <paramref name="min"/> to <paramref name="max"/>, or null.</summary>
    public double? Number(double min, double max) =>
        double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out var x) && x >= min && x <= max ? x : null;

    /// <summary>The value as a list separated by commas (empty items dropped), or null when there is no value.</summary>
    public List<string>? Names() => Value()?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();

    /// <summary>What to say of an argument no option matched, or whose value was missing or bad.</summary>
    public string Unknown() => Written.StartsWith("--", StringComparison.Ordinal) ? $"{Written}: unknown, or a missing or bad value" : $"unknown argument {Written}";

    /// <summary>Refuses the command line: the program's name and what is wrong, then the usage, on
    /// <paramref name="error"/>; returns <see cref="BadCommandLine"/>.</summary>
    public static int Refuse(TextWriter error, string program, string why, string usage)
    {
        error.WriteLine($"{program}: {why}");
        error.WriteLine(usage);
        return BadCommandLine;
    }
}
