/*
 * Picks a command by the first argument and returns that command's result as the process exit
 * code. The winnability, replay and reliability commands take the remaining arguments as a list,
 * while the worker commands take exactly one argument, and the soak and feed workers read it as a
 * JSON job. A bad command line goes through CommandLine.Refuse, whose return value becomes the
 * exit code.
 */
using System.Globalization;
using Plateful.Tools;
using Plateful.Engine;
using Plateful.Tools.Reliability;

// Command-line reports over the game's data. Each command prints its report and sets the exit code.
if (args.Length == 0) return CommandLine.Refuse(Console.Error, "Plateful.Tools", "name a command", Usage());
if (args[0] is "-h" or "--help" or "help")
{
    Console.WriteLine(Usage());
    return 0;
}

switch (args[0])
{
    case "winnability":
    {
        var options = WinnabilityOptions.Parse(args.Skip(1).ToList(), out var error);
        // Select runs only on parsed options, so after a failed parse error still holds the
        // parser's message.
        var jobs = options == null ? null : Winnability.Select(options, out error);
        if (options == null || jobs == null) return CommandLine.Refuse(Console.Error, "winnability", error!, WinnabilityOptions.Usage);
        return new Winnability(options, Console.Out).Run(jobs) ? 0 : 1;
    }
    case "replay":
        return ReplayCommand.Run(args.Skip(1).ToList(), Console.Out, Console.Error);
    case "reliability":
        return ReliabilityCommand.Run(args.Skip(1).ToList(), Console.Out, Console.Error);
    // With any other argument count the guard fails and the name falls through to default, refused
    // as an unknown command.
    case Workers.SoakCommand when args.Length == 2:
    {
        var job = System.Text.Json.JsonSerializer.Deserialize<SoakJob>(args[1])!;
        Console.Out.WriteLine(Workers.SoakPrefix + new SceneSoak(job).Run().ToJson());
        return 0;
    }
    case GameKills.Command when args.Length == 2:
        return GameKills.Play(args[1]);
    case Workers.FeedCommand when args.Length == 2:
    {
        var job = System.Text.Json.JsonSerializer.Deserialize<FeedJob>(args[1])!;
        var outcome = new FeedRun(job, Console.Out).Run();
        // The outcome goes to the same output FeedRun was given, after Run returns, with the
        // prefix marking its line.
        Console.Out.WriteLine(Workers.FeedPrefix + outcome.ToJson());
        return 0;
    }
    default:
        return CommandLine.Refuse(Console.Error, "Plateful.Tools", $"unknown command {args[0]}", Usage());
}

static string Usage() =>
    "dotnet run --project tools/Plateful.Tools -- " + WinnabilityOptions.Usage + "\n" +
    "dotnet run --project tools/Plateful.Tools -- " + ReplayCommand.Usage + "\n" +
    "dotnet run -c Release --project tools/Plateful.Tools -- " + ReliabilityOptions.Usage;
