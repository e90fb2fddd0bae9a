using Plateful.Engine;
using Plateful.Game;
using Plateful.Game.Level;
using Plateful.Tests.Settings;
using Plateful.Tools;

namespace Plateful.Tests.Replay;

/// <summary>A career level recorded while something plays it, then played back from the file: what the run logged
/// and what its replay echoed, from the level's seed on.</summary>
static class LevelReplay
{
    public static (List<string> Recorded, List<string> Echoed, ReplayResult Result) RecordAndPlay(
        string scene, Action<SettingsFile> level, int seed, Action<HeadlessHost> play)
    {
        using var dir = new TempDir();
        string path = dir.File("level.replay");
        List<string> recorded;
        using (var host = new HeadlessHost(GameScenes.Register))
        {
            level(host.World.Store);
            using var report = new LevelReport(host.Log);
            host.StartRecording(path, seed);
            host.LoadScene(scene);
            play(host);
            host.FinishRecording(report.Summary);
            recorded = host.LogLines.ToList();
        }
        var echo = new StringWriter();
        var result = ReplayCommand.Play(Recording.Read(path), echo);
        static List<string> FromSeed(IEnumerable<string> lines) =>
            lines.SkipWhile(l => !l.StartsWith("Level seed: ", StringComparison.Ordinal)).ToList();
        return (FromSeed(recorded), FromSeed(echo.ToString().Split(Environment.NewLine)[..^1]), result);
    }
}
