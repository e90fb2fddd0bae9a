using Plateful.Engine;
using Plateful.Game.Level;

namespace Plateful.Desktop;

/// <summary>
/// How the window's frames are fed: live from the player, live and recorded (--record FILE), or from a recording
/// (--replay FILE), which ignores the player's input and ends with a verdict on whether the game did the same again.
/// </summary>
internal sealed class ReplaySession : IDisposable
{
    readonly string? recordTo;
    readonly Recording? recording;
    GameLog? log;
    LevelReport? report;
    Recorder? recorder;
    Replayer? replayer;

    ReplaySession(string? recordTo, Recording? recording)
    {
        this.recordTo = recordTo;
        this.recording = recording;
    }

    /// <summary>Reads the replay file first, so a bad one is told before any window opens; null with the message then.</summary>
    public static ReplaySession? Open(string? record, string? replay, out string? error)
    {
        error = null;
        if (replay == null) return new ReplaySession(record, null);
        try { return new ReplaySession(null, Recording.Read(replay)); }
        catch (ReplayFileException e)
        {
            error = e.Message;
            return null;
        }
    }

    public bool Replaying => recording != null;

    /// <summary>A replay plays on a copy of the store it was recorded with and leaves the player's own alone.</summary>
    public SettingsFile OpenStore(string path, GameLog log, DataFolderLock folderLock) =>
        recording?.CreateStore(log) ?? SettingsFile.Open(path, log, folderLock);

    /// <summary>Loads the first scene: the asked one, or in a replay the recorded one. Call it after everything
    /// that writes the store before play (the recording copies the store as it is now).</summary>
    public void Start(World world, string scene)
    {
        var log = this.log = world.Log;
        if (recording != null)
        {
            if (recording.Host != "desktop") log.Write($"Replaying a recording made {recording.Host}");
            report = new LevelReport(log);
            replayer = new Replayer(world, recording);
            return;
        }
        if (recordTo != null)
        {
            try
            {
                recorder = Recorder.Start(world, recordTo, "desktop");
                report = new LevelReport(log);
                log.Write($"Recording to {recorder.Path} (session seed {recorder.Seed})");
                recorder.LoadScene(scene);
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Write($"Cannot record to \"{recordTo}\" ({e.Message}); playing without a recording");
            }
        }
        world.Scenes.LoadNow(scene);
    }

    /// <summary>Runs one frame; false when a replay has no frame left.</summary>
    public bool Frame(World world, DesktopInput input, float frameTime)
    {
        if (replayer != null) return replayer.Step();
        input.Sample(world.Input);
        if (recorder is { Active: true }) recorder.Frame(frameTime);
        else world.Frame(frameTime);
        return true;
    }

    /// <summary>Completes the recording, or says how the replay went; returns false when the replay differed.</summary>
    public bool Finish()
    {
        if (log == null) return true;
        var summary = report?.Summary ?? "";
        if (recorder != null)
        {
            recorder.Finish(summary);
            log.Write($"Recorded {recorder.Frames} frames to {recorder.Path}: {summary}");
        }
        if (replayer == null) return true;
        var result = replayer.Finish(summary);
        log.Write("Recorded: " + result.RecordedSummary);
        log.Write("Replayed: " + result.ReplayedSummary);
        log.Write(result.Verdict);
        return result.Matches;
    }

    public void Dispose()
    {
        recorder?.Dispose();
        replayer?.Dispose();
        report?.Dispose();
    }
}
