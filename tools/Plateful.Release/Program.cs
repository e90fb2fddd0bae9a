/*
 * Reads the command line, runs one of two jobs and turns the outcome into an exit code. "icons"
 * goes straight to IconFiles.WriteAll; "package" has its options parsed by Named, fills a Packages
 * object and calls Make. Packaging reads the painted icons, so "icons" comes first.
 */
using System.Globalization;

namespace Plateful.Release;

/// <summary>
/// The release tool that ./release runs:
///   icons DIR                                   paint the icon files into DIR
///   package --rid RID --publish DIR --icons DIR --out DIR --version V [--packages DIR]
///                                               lay out and archive one platform's download
/// Exit code 0 done, 1 failed (one line says why), 2 a bad command line.
/// </summary>
internal static class Program
{
    const string Usage = "usage: Plateful.Release icons DIR\n" +
        "       Plateful.Release package --rid RID --publish DIR --icons DIR --out DIR --version V [--packages DIR]";

    /// <summary>
    /// A bad command line leaves the switch, by break or by matching no case, and reaches the usage
    /// text at the end.
    /// </summary>
    static int Main(string[] args)
    {
        try
        {
            switch (args.FirstOrDefault())
            {
                case "icons" when args.Length == 2:
                    IconFiles.WriteAll(Path.GetFullPath(args[1]));
                    return 0;
                case "package":
                    var o = Named(args.Skip(1).ToArray());
                    // Null means a malformed option; the check after it catches a required one
                    // left out. Options beyond these are accepted and ignored.
                    if (o == null || !new[] { "--rid", "--publish", "--icons", "--out", "--version" }.All(o.ContainsKey)) break;
                    var home = Environment.GetEnvironmentVariable("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                    // The package folder is taken from --packages, then a non-empty
                    // NUGET_PACKAGES, then .nuget/packages under the home folder.
                    var packages = new Packages
                    {
                        Rid = o["--rid"],
                        Publish = Path.GetFullPath(o["--publish"]),
                        Icons = Path.GetFullPath(o["--icons"]),
                        Out = Path.GetFullPath(o["--out"]),
                        Version = o["--version"],
                        NuGetPackages = o.GetValueOrDefault("--packages")
                            ?? (Environment.GetEnvironmentVariable("NUGET_PACKAGES") is { Length: > 0 } p ? p : Path.Combine(home, ".nuget", "packages")),
                    };
                    var archive = packages.Make();
                    // 1048576 bytes make one MiB, so 52428800 bytes print as "50.0 MiB"; the
                    // invariant culture keeps the decimal point.
                    Console.WriteLine($"{archive} {(new FileInfo(archive).Length / 1048576.0).ToString("F1", CultureInfo.InvariantCulture)} MiB");
                    return 0;
            }
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException or System.Xml.XmlException or System.Text.Json.JsonException)
        {
            // The expected failures end as one line; an exception type outside the filter goes
            // unhandled.
            Console.Error.WriteLine("release: " + e.Message);
            return 1;
        }
        Console.Error.WriteLine(Usage);
        return 2;
    }

    /// <summary>
    /// Collects "--name value" pairs, or returns null at the first name without "--" or without a
    /// value. A repeated option keeps its last value.
    /// </summary>
    static Dictionary<string, string>? Named(string[] args)
    {
        var o = new Dictionary<string, string>();
        var line = new Plateful.Engine.CommandLine(args);
        while (line.Next())
        {
            if (!line.Name.StartsWith("--", StringComparison.Ordinal) || line.Value() is not { } value) return null;
            o[line.Name] = value;
        }
        return o;
    }
}
