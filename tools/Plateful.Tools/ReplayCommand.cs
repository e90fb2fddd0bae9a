/*
 * Replays a recorded game session without a window and turns the comparison with the recording
 * into an exit code. Run parses the arguments, reads the recording and hands it to Play, which
 * builds a world on a store made from that recording, drives it to the end and returns the result
 * Run prints. One GameLog links the store, world, level report and optional echo, so listeners
 * must be attached before the replay starts.
 */
using System.Globalization;
using Plateful.Engine;
using Plateful.Game;
using Plateful.Game.Level;

namespace Plateful.Tools;

/// <summary>Plays a replay file headless and says whether the game did the same again.</summary>
public static class ReplayCommand
{
    public const string Usage =
        "replay FILE [--log]\n" +
        "  Plays a recording (made with --record, or by a headless host) without a window, from the store it\n" +
        "  started with, and checks every log line, the takings and the outcome against it. --log prints the\n" +
        "  game's lines as they come. Exit code 0 when it matches, 1 when it differs, 2 for a file that cannot be played.";

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        string? path = null;
        bool echo = false;
        var line = new Plateful.Engine.CommandLine(args);
        while (line.Next())
        {
            // A --log whose Flag() is false, any other option and a second bare argument all end
            // in the refusal: "a b" sets path to a, then refuses b.
            if (line.Name == "--log" && line.Flag()) echo = true;
            else if (path == null && !line.Name.StartsWith("--", StringComparison.Ordinal)) path = line.Written;
            else return Plateful.Engine.CommandLine.Refuse(error, "replay", $"unexpected argument {line.Written}", Usage);
        }
        if (path == null) return Plateful.Engine.CommandLine.Refuse(error, "replay", "give the replay file to play", Usage);

        Recording recording;
        // Only a ReplayFileException becomes exit code 2; other exceptions leave Run.
        try { recording = Recording.Read(path); }
        catch (ReplayFileException e)
        {
            error.WriteLine(e.Message);
            return 2;
        }

        output.WriteLine($"Replaying \"{path}\": recorded {recording.Host}, session seed {recording.Seed.ToString(CultureInfo.InvariantCulture)}, " +
                         $"{recording.Frames.ToString(CultureInfo.InvariantCulture)} frames, {recording.Lines.ToString(CultureInfo.InvariantCulture)} log lines");
        var result = Play(recording, echo ? output : null);
        output.WriteLine("Recorded: " + result.RecordedSummary);
        output.WriteLine("Replayed: " + result.ReplayedSummary);
        output.WriteLine(result.Verdict);
        return result.Matches ? 0 : 1;
    }

    /// <summary>Replays in a fresh world of the game's scenes, on a copy of the recorded store.</summary>
    public static ReplayResult Play(Recording recording, TextWriter? echo = null)
    {
        var log = new GameLog();
        using var store = recording.CreateStore(log);
        var world = new World(store, log);
        GameScenes.Register(world.Scenes);
        if (recording.Host == "desktop") Plateful.Desktop.WindowlessDesktop.Install(world);
        // Hooked up after the store and world exist, so anything logged while building them is not
        // echoed.
        if (echo != null) log.LineWritten += echo.WriteLine;
        using var report = new LevelReport(log);
        using var replay = new Replayer(world, recording);
        replay.PlayToEnd();
        // The summary is read after PlayToEnd, once the report has had the whole replay's log;
        // disposal then runs replayer, report, store.
        return replay.Finish(report.Summary);
    }
}
