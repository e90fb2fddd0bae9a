using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Plateful.Engine;
using Raylib_cs;

namespace Plateful.Desktop;

/// <summary>
/// Plays the engine's clips through raylib. Each clip becomes one raylib sound (kept in the clip);
/// each sound player gets its own alias of it, so players sound independently.
/// </summary>
internal sealed class RaylibAudio : IAudioBackend, IDisposable
{
    /// <summary>The raylib sound made from a clip, stored in the clip's backend slot.</summary>
    sealed class ClipSound
    {
        public Sound Sound;
        public RaylibAudio Owner = null!;
    }

    sealed class Voice
    {
        public SoundClip Clip = null!;
        public Sound Alias;
        public bool Loop;
        public float Volume;
    }

    readonly Dictionary<SoundPlayer, Voice> voices = new();
    readonly List<ClipSound> clipSounds = new();
    readonly List<SoundPlayer> gone = new();
    int frames;
    bool disposed;

    RaylibAudio() { }

    /// <summary>Opens the sound device; null (with a log line) when there is none.</summary>
    public static RaylibAudio? TryStart(GameLog log)
    {
        // A machine without sound is normal (servers, CI): say so once in our own words instead of a screenful
        // from ALSA and raylib.
        QuietenAlsa();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Write("Audio: no sound device, running silent");
            return null;
        }
        return new RaylibAudio();
    }

    /// <summary>ALSA writes its complaints to the terminal unless a handler takes them; ours drops them.</summary>
    static unsafe void QuietenAlsa()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int>)setHandler)(&IgnoreAlsaError);
    }

    // ALSA calls this with a printf-style list after the format; those extra arguments are simply not read.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void IgnoreAlsaError(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }

    public void Play(SoundPlayer player, SoundClip clip, float volume, bool loop)
    {
        if (disposed || clip.Samples.Length == 0) return;
        if (!voices.TryGetValue(player, out var voice) || voice.Clip != clip)
        {
            if (voice != null) Raylib.UnloadSoundAlias(voice.Alias);
            voice = new Voice { Clip = clip, Alias = Raylib.LoadSoundAlias(SoundOf(clip)) };
            voices[player] = voice;
        }
        voice.Loop = loop;
        voice.Volume = volume;
        Raylib.SetSoundVolume(voice.Alias, Math.Clamp(volume, 0f, 1f));
        Raylib.StopSound(voice.Alias);
        Raylib.PlaySound(voice.Alias);
    }

    public void Stop(SoundPlayer player)
    {
        if (disposed || !voices.TryGetValue(player, out var voice)) return;
        voice.Loop = false;
        Raylib.StopSound(voice.Alias);
    }

    public void SetVolume(SoundPlayer player, float volume)
    {
        if (disposed || !voices.TryGetValue(player, out var voice)) return;
        voice.Volume = volume;
        Raylib.SetSoundVolume(voice.Alias, Math.Clamp(volume, 0f, 1f));
    }

    public void SetMasterVolume(float volume)
    {
        if (!disposed) Raylib.SetMasterVolume(Math.Clamp(volume, 0f, 1f));
    }

    /// <summary>The player's object is gone and its sound over: its voice goes.</summary>
    public void Release(SoundPlayer player)
    {
        if (disposed || !voices.Remove(player, out var voice)) return;
        Raylib.StopSound(voice.Alias);
        Raylib.UnloadSoundAlias(voice.Alias);
    }

    /// <summary>Voices held now, one per player that has sounded and is not released.</summary>
    internal int Voices => voices.Count;

    /// <summary>Once per frame: restarts looping voices that ran out; now and then drops silent voices of removed
    /// players the engine has not released (a world thrown away), never one still sounding.</summary>
    public void Update()
    {
        if (disposed) return;
        foreach (var (player, voice) in voices)
        {
            if (voice.Loop && !Raylib.IsSoundPlaying(voice.Alias)) Raylib.PlaySound(voice.Alias);
        }
        if (++frames % 120 != 0) return;
        gone.Clear();
        foreach (var (player, voice) in voices)
            if ((player.Object == null || player.Object.IsRemoved) && !Raylib.IsSoundPlaying(voice.Alias)) gone.Add(player);
        foreach (var player in gone) Release(player);
    }

    Sound SoundOf(SoundClip clip)
    {
        if (clip.BackendHandle is ClipSound { } cs && cs.Owner == this) return cs.Sound;
        cs = new ClipSound { Sound = Load(clip), Owner = this };
        clip.BackendHandle = cs;
        clipSounds.Add(cs);
        return cs.Sound;
    }

    /// <summary>16-bit mono PCM of the clip's float samples.</summary>
    static unsafe Sound Load(SoundClip clip)
    {
        var pcm = new short[clip.Samples.Length];
        for (int i = 0; i < pcm.Length; i++)
            pcm[i] = (short)Math.Clamp((int)MathF.Round(clip.Samples[i] * 32767f), -32768, 32767);
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // The sound keeps its own copy of the samples.
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var voice in voices.Values) { Raylib.StopSound(voice.Alias); Raylib.UnloadSoundAlias(voice.Alias); }
        voices.Clear();
        foreach (var cs in clipSounds) Raylib.UnloadSound(cs.Sound);
        clipSounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
