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

/// <summary>Which of the player's two volume settings a sound follows.</summary>
public enum SoundCategory { Effects, Music }

/// <summary>What a platform must do to make sound. Headless runs have none.</summary>
public interface IAudioBackend
{
    void Play(SoundPlayer player, SoundClip clip, float volume, bool loop);
    void Stop(SoundPlayer player);
    /// <summary>Changes the volume of what the player is sounding now.</summary>
    void SetVolume(SoundPlayer player, float volume);
    void SetMasterVolume(float volume);
    /// <summary>The player's object is gone and it is silent: whatever the backend holds for it can go.</summary>
    void Release(SoundPlayer player) { }
}

/// <summary>Plays one clip at a time. Is-playing stays true for the clip's length (real time), device or not.</summary>
public sealed class SoundPlayer : Component
{
    double endsAt = double.NegativeInfinity;

    public SoundClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public bool Loop { get; set; }
    /// <summary>Music follows the music volume; everything else is an effect.</summary>
    public SoundCategory Category { get; set; } = SoundCategory.Effects;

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

    /// <summary>When the clip now sounding ends (real time); infinity for a loop, -infinity when silent.</summary>
    internal double EndsAt => endsAt;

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

/// <summary>The world's sound: the global volume, the player's music and effects volumes and mute, and the backend.</summary>
public sealed class AudioSystem
{
    readonly World world;
    float volume = 1f, music = 1f, effects = 1f, player = 1f;
    bool muted;

    internal AudioSystem(World world) { this.world = world; }

    IAudioBackend? backend;

    /// <summary>The platform's sound, told the current master volume when attached.</summary>
    public IAudioBackend? Backend
    {
        get => backend;
        set { backend = value; backend?.SetMasterVolume(MasterVolume); }
    }

    /// <summary>Every clip started, for tests and diagnostics (kept short).</summary>
    public List<string> RecentlyPlayed { get; } = new();

    /// <summary>The global listener volume, 0..1, as the game sets it (a pause silences it).</summary>
    public float Volume
    {
        get => volume;
        set { volume = Math.Clamp(value, 0f, 1f); Backend?.SetMasterVolume(MasterVolume); }
    }

    /// <summary>The player's mute. Kept apart from <see cref="Volume"/>, so a resumed pause does not unmute.</summary>
    public bool Muted
    {
        get => muted;
        set { muted = value; Backend?.SetMasterVolume(MasterVolume); }
    }

    /// <summary>The player's master volume, 0..1: everything the game plays, music and effects alike.</summary>
    public float PlayerVolume
    {
        get => player;
        set { player = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f); Backend?.SetMasterVolume(MasterVolume); }
    }

    /// <summary>What the listener hears at most: the global volume at the player's master volume, or nothing while muted.</summary>
    public float MasterVolume => muted ? 0f : volume * player;

    /// <summary>The player's music volume, 0..1.</summary>
    public float MusicVolume
    {
        get => music;
        set { music = Math.Clamp(value, 0f, 1f); Refresh(SoundCategory.Music); }
    }

    /// <summary>The player's effects volume, 0..1.</summary>
    public float EffectsVolume
    {
        get => effects;
        set { effects = Math.Clamp(value, 0f, 1f); Refresh(SoundCategory.Effects); }
    }

    public float VolumeOf(SoundCategory category) => category == SoundCategory.Music ? music : effects;

    /// <summary>The volume a player sounds at: its own, scaled by its category's.</summary>
    public float VolumeOf(SoundPlayer p) => Math.Clamp(p.Volume, 0f, 1f) * VolumeOf(p.Category);

    /// <summary>A change of a category's volume is heard at once, also in a music loop already playing.</summary>
    void Refresh(SoundCategory category)
    {
        if (Backend == null) return;
        foreach (var p in world.soundPlayers)
            if (p.Category == category && p.IsPlaying) Backend.SetVolume(p, VolumeOf(p));
        foreach (var p in finishing)
            if (p.Category == category) Backend.SetVolume(p, VolumeOf(p));
    }

    internal void Played(SoundPlayer p, SoundClip clip)
    {
        if (RecentlyPlayed.Count > 200) RecentlyPlayed.RemoveRange(0, 100);
        RecentlyPlayed.Add(clip.Name);
        Backend?.Play(p, clip, VolumeOf(p), p.Loop);
    }

    internal void Stopped(SoundPlayer p) => Backend?.Stop(p);

    // One-shot effects whose objects a scene load removed, left to finish.
    readonly List<SoundPlayer> finishing = new();

    /// <summary>One-shot effects still sounding after a scene load removed their objects.</summary>
    public int Finishing => finishing.Count;

    /// <summary>
    /// A player's object is gone. A one-shot effect that a scene load cuts short finishes first: screens play a
    /// click and load the next scene in the same frame, and the click is the feedback of that press. Loops and
    /// music end with their scene, and so does everything an ordinary removal takes away.
    /// </summary>
    internal void Removed(SoundPlayer p, bool sceneLoad)
    {
        if (sceneLoad && !p.Loop && p.Category == SoundCategory.Effects && p.Clip != null && world.UnscaledTime < p.EndsAt)
        {
            finishing.Add(p);
            return;
        }
        p.Stop();
        Backend?.Release(p);
    }

    /// <summary>Lets go of finished effects of removed objects.</summary>
    internal void Tick()
    {
        for (int i = finishing.Count - 1; i >= 0; i--)
        {
            var p = finishing[i];
            if (world.UnscaledTime < p.EndsAt) continue;
            finishing.RemoveAt(i);
            Backend?.Release(p);
        }
    }
}

/// <summary>The global listener volume of the current world.</summary>
public static class AudioListener
{
    public static float Volume { get => World.Current.Audio.Volume; set => World.Current.Audio.Volume = value; }
}
