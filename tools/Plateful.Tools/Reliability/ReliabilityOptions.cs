using System.Globalization;

namespace Plateful.Tools.Reliability;

/// <summary>What the reliability command runs and how much of it.</summary>
public sealed class ReliabilityOptions
{
    public static readonly string[] SectionNames = { "kills", "game", "desktop", "corpus", "soak", "feeds" };

    /// <summary>The environments of the short form's corpus: one of each way a store can be bad that needs no privileges.</summary>
    public static readonly string[] ShortCorpus = { "healthy", "not-sqlite", "wrong-type", "locked", "fifo", "wal-fifo", "second-instance", "io-error-during-play" };

    public bool Long { get; private set; }
    /// <summary>The sections run: all but the desktop game's kills, which the long form adds (or --only names).</summary>
    public HashSet<string> Sections { get; } = new(SectionNames.Where(n => n != "desktop"));
    public int Seed { get; set; } = 1;
    public int Jobs { get; set; } = Math.Clamp(Environment.ProcessorCount, 1, 8);
    public int Kills { get; set; } = 12;
    /// <summary>Game time each scene is soaked for.</summary>
    public double SoakSeconds { get; set; } = 30;
    /// <summary>The scenes to soak; empty = every scene.</summary>
    public List<string> Scenes { get; } = new();
    /// <summary>The corpus environments to run; null = the form's own (every one in the long form).</summary>
    public List<string>? Environments { get; set; }
    public int Inputs { get; set; } = 300;
    /// <summary>The number of the first generated input (to run one case again).</summary>
    public int FirstInput { get; set; }
    /// <summary>Where recordings and logs of failures are kept: a fresh folder for each run unless one is named, so runs
    /// side by side (or by two people) never mix their files.</summary>
    public string Out { get; set; } = Path.Combine(Path.GetTempPath(),
        $"plateful-reliability-{DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}-{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}");
    /// <summary>A settings file every soak starts from a copy of; null = each starts from a store its seed chooses.</summary>
    public string? Store { get; set; }
    /// <summary>A soak recording to replay with the soak's checks instead of running anything.</summary>
    public string? Replay { get; set; }

    public string Form => Long ? "long" : "short";

    public const string Usage =
        "reliability [--short | --long] [--only kills,game,desktop,corpus,soak,feeds] [--seed N] [--jobs N] [--kills N]\n" +
        "            [--soak-minutes M] [--scenes NAME,...] [--store FILE] [--corpus NAME,...] [--inputs N] [--first-input N]\n" +
        "            [--out FOLDER]\n" +
        "reliability --replay FILE\n" +
        "  Kills the settings store's writer with SIGKILL mid-write and checks every acknowledged write and the file's\n" +
        "  integrity; kills the game itself (headless, on a real data folder) at every sync call of a kitchen win, a map\n" +
        "  win, a purchase and a coin pack, and at random moments, and checks each store holds all of a step or none\n" +
        "  (the long form, or --only desktop, also kills the desktop game in its real window on a private X server,\n" +
        "  played there through the menus by mouse and keys);\n" +
        "  runs the bad-store corpus (each hostile environment under a game session of its own: the real game headless,\n" +
        "  its start-up, a level won, a coin pack and the promotion pictures, its log file); soaks every scene\n" +
        "  headless with seeded random input and checks every frame (exceptions, objects alive, memory, the plate,\n" +
        "  coins, stored types); and serves generated malformed catalogues and pictures over loopback HTTP to the\n" +
        "  loaders (crashes, refused links opened, memory, frames blocked). One table at the end; exit code 0 when\n" +
        "  everything passed. The short form (the default) takes seconds; --long is 200 kills, the whole corpus, an\n" +
        "  hour of game time per scene and 10,000 malformed inputs. A soak that finds a problem keeps its recording\n" +
        "  and log under --out; --replay FILE plays such a recording again with the soak's checks. --store starts every\n" +
        "  soak from a copy of that settings file; --first-input N --inputs 1 runs one generated input again.";

    /// <summary>The names, when there are some and each is one of <paramref name="known"/>; else null and why.</summary>
    static List<string>? Known(List<string>? names, IReadOnlyList<string> known, string what, out string? error)
    {
        // Names are compared exactly, case included. The search gives null when there is no list
        // or when each name is known, so the next step tests for a missing or empty list first.
        var stranger = names?.FirstOrDefault(n => !known.Contains(n));
        error = names == null || names.Count == 0 ? $"name some: there are: {string.Join(", ", known)}"
            : stranger != null ? $"no {what} \"{stranger}\"; there are: {string.Join(", ", known)}" : null;
        return error == null ? names : null;
    }

    /// <summary>Reads the options after the command name; null with a message when they make no sense.</summary>
    public static ReliabilityOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new ReliabilityOptions();
        error = null;
        bool? form = null;
        var explicitly = new HashSet<string>();
        var line = new Plateful.Engine.CommandLine(args);
        while (line.Next())
        {
            string a = line.Name;
            string? Value() => line.Value();
            bool Int(out int n, int min, int max) => (n = line.Int(min, max) ?? -1) >= min;
            List<string>? Names() => line.Names();
            switch (a)
            {
                case "--short" or "--long" when !line.Flag():
                    error = $"{a} takes no value";
                    return null;
                case "--short" or "--long" when form == null || form == (a == "--long"):
                    form = a == "--long";
                    break;
                case "--short" or "--long":
                    error = "give --short or --long, not both";
                    return null;
                case "--only":
                    var only = Names();
                    var unknown = only?.FirstOrDefault(n => !SectionNames.Contains(n));
                    if (only == null || only.Count == 0 || unknown != null)
                    {
                        error = $"--only takes some of {string.Join(",", SectionNames)}" + (unknown != null ? $", not \"{unknown}\"" : "");
                        return null;
                    }
                    o.Sections.Clear();
                    o.Sections.UnionWith(only);
                    explicitly.Add(a);
                    break;
                case "--seed" when Int(out var seed, 0, int.MaxValue / 1024):
                    o.Seed = seed;
                    break;
                case "--jobs" when Int(out var jobs, 1, 64):
                    o.Jobs = jobs;
                    break;
                case "--kills" when Int(out var kills, 1, 100_000):
                    o.Kills = kills;
                    explicitly.Add(a);
                    break;
                case "--soak-minutes" when line.Number(0, 24 * 60) is { } m && m > 0:
                    o.SoakSeconds = m * 60;
                    explicitly.Add(a);
                    break;
                case "--first-input" when Int(out var firstInput, 0, int.MaxValue / 2):
                    o.FirstInput = firstInput;
                    break;
                case "--inputs" when Int(out var inputs, 1, 10_000_000):
                    o.Inputs = inputs;
                    explicitly.Add(a);
                    break;
                case "--scenes":
                    var scenes = Known(Names(), SceneSoak.AllScenes, "scene", out error);
                    if (scenes == null) return null;
                    o.Scenes.AddRange(scenes);
                    break;
                case "--corpus":
                    o.Environments = Known(Names(), Plateful.StoreTestKit.BadStores.All.Select(s => s.Name).ToList(), "environment", out error);
                    if (o.Environments == null) return null;
                    break;
                case "--out":
                    var folder = Value();
                    if (string.IsNullOrWhiteSpace(folder)) { error = "--out needs a folder"; return null; }
                    o.Out = Path.GetFullPath(folder);
                    break;
                case "--store":
                    o.Store = Value();
                    if (o.Store == null || !File.Exists(o.Store)) { error = "--store needs a settings file"; return null; }
                    o.Store = Path.GetFullPath(o.Store);
                    break;
                case "--replay":
                    o.Replay = Value();
                    if (o.Replay == null) { error = "--replay needs a recording"; return null; }
                    break;
                default:
                    error = line.Unknown();
                    return null;
            }
        }
        o.Long = form == true;
        if (o.Long)
        {
            if (!explicitly.Contains("--only")) o.Sections.Add("desktop");
            if (!explicitly.Contains("--kills")) o.Kills = 200;
            if (!explicitly.Contains("--soak-minutes")) o.SoakSeconds = 3600;
            if (!explicitly.Contains("--inputs")) o.Inputs = 10_000;
        }
        return o;
    }
}
