using System.Runtime.CompilerServices;
using BenchmarkDotNet.Running;
using Plateful.Bench.Table;

namespace Plateful.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "table") return TableCommand.Run(args[1..]);
        if (args.Length > 1 && args[0] == "child") return Child(args[1], args[2..]);
        Micro(args);
        return 0;
    }

    // Kept apart so the table's child processes never load the benchmark harness.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void Micro(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

    /// <summary>The table's own child processes: a window figure, a fresh-process level, or a busy loop for load.</summary>
    static int Child(string mode, string[] args)
    {
        var options = new Dictionary<string, string>();
        for (int i = 0; i + 1 < args.Length; i += 2) options[args[i].TrimStart('-')] = args[i + 1];
        switch (mode)
        {
            case "spin":
                for (long n = 0; ; n++) if (n == long.MaxValue) n = 0;
            case "level":
                var r = HeadlessLevel.Run(options["scene"], int.Parse(options["seconds"], System.Globalization.CultureInfo.InvariantCulture),
                    options.GetValueOrDefault("cache"));
                Console.WriteLine(WindowChildren.ResultPrefix + System.Text.Json.JsonSerializer.Serialize(r));
                return 0;
            default:
                return WindowChildren.Run(mode, options);
        }
    }
}
