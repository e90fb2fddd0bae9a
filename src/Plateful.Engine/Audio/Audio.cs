namespace Plateful.Engine;

/// <summary>A mono sound in memory (float samples in -1..1).</summary>
public sealed class SoundClip
{
    public SoundClip(string name, float[] samples, int sampleRate = 22050)
    {
        Name = name; Samples = samples; SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;
    /// <summary>Slot for the audio backend's own handle.</summary>
    internal object? BackendHandle { get; set; }

    public override string ToString() => Name;
}

/// <summary>What a platform must do to make sound. Headless runs have none.</summary>
public interface IAudioBackend
{
    void Play(SoundPlayer player, SoundClip clip, float volume, bool loop);
    void Stop(SoundPlayer player);
    void SetMasterVolume(float volume);
}

/// <summary>Plays one clip at a time. Is-playing stays true for the clip's length (real time), device or not.</summary>
public sealed class SoundPlayer : Component
{
    double endsAt = double.NegativeInfinity;

    public SoundClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public bool Loop { get; set; }

    public bool IsPlaying
    {
        get
        {
            var w = Object?.World;
            if (w == null || Clip == null) return false;
            if (Loop && endsAt == double.PositiveInfinity) return true;
            return w.UnscaledTime < endsAt;
        }
    }

    public void Play()
    {
        var w = Object.World;
        if (w == null || Clip == null) return;
        endsAt = Loop ? double.PositiveInfinity : w.UnscaledTime + Clip.Length;
        w.Audio.Played(this, Clip);
    }

    public void Stop()
    {
        if (endsAt == double.NegativeInfinity) return;
        endsAt = double.NegativeInfinity;
        Object?.World?.Audio.Stopped(this);
    }

    internal override void AfterClone(Cloner cloner) => endsAt = double.NegativeInfinity;
}

/// <summary>The world's sound: the global volume and the backend.</summary>
public sealed class AudioSystem
{
    readonly World world;
    float volume = 1f;

    internal AudioSystem(World world) { this.world = world; }

    public IAudioBackend? Backend { get; set; }

    /// <summary>Every clip started, for tests and diagnostics (kept short).</summary>
    public List<string> RecentlyPlayed { get; } = new();

    /// <summary>The global listener volume, 0..1.</summary>
    public float Volume
    {
        get => volume;
        set { volume = Math.Clamp(value, 0f, 1f); Backend?.SetMasterVolume(volume); }
    }

    internal void Played(SoundPlayer p, SoundClip clip)
    {
        if (RecentlyPlayed.Count > 200) RecentlyPlayed.RemoveRange(0, 100);
        RecentlyPlayed.Add(clip.Name);
        Backend?.Play(p, clip, p.Volume, p.Loop);
    }

    internal void Stopped(SoundPlayer p) => Backend?.Stop(p);

    internal void Tick() { }
}

/// <summary>The global listener volume of the current world.</summary>
public static class AudioListener
{
    public static float Volume { get => World.Current.Audio.Volume; set => World.Current.Audio.Volume = value; }
}
