using Plateful.Engine;

namespace Plateful.Tests.Level;

/// <summary>What a player hears in step with what the game logs: the lines and the sounds started, in the order
/// they happened, each sound with the object that made it.</summary>
sealed class Soundtrack : IAudioBackend
{
    readonly List<(string? Line, string? Clip, SceneObject? By)> events = new();

    public Soundtrack(World world)
    {
        world.Audio.Backend = this;
        world.Log.LineWritten += l => events.Add((l, null, null));
    }

    /// <summary>The sounds <paramref name="by"/> started after the first line that matches, up to the next line.</summary>
    public List<string> SoundsAfter(Func<string, bool> line, SceneObject by)
    {
        int at = events.FindIndex(e => e.Line != null && line(e.Line));
        Assert.True(at >= 0, "no such line in:\n" + string.Join("\n", events.Select(e => e.Line ?? "♪ " + e.Clip)));
        return events.Skip(at + 1).TakeWhile(e => e.Line == null).Where(e => e.By == by).Select(e => e.Clip!).ToList();
    }

    public void Play(SoundPlayer player, SoundClip clip, float volume, bool loop) => events.Add((null, clip.Name, player.Object));
    public void Stop(SoundPlayer player) { }
    public void SetVolume(SoundPlayer player, float volume) { }
    public void SetMasterVolume(float volume) { }
}
