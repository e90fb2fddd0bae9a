/*
 * Checks that the choices made with the desktop keys take effect at once, are stored and come back
 * in the next run. DesktopRun joins a headless host, a fake window and a recording audio backend
 * to a settings file; disposing one run and opening another on the same path plays the part of a
 * restart. Tests press keys, then read the window, the volumes the backend was given and the log.
 * The help overlay tests drive their scenes through DesktopRun too.
 */
using Plateful.Desktop;
using Plateful.Engine;
using Plateful.Game;
using Plateful.Game.Level;
using Plateful.Tests.Settings;

namespace Plateful.Tests.Desktop;

/// <summary>A window that switches as told, unless it refuses (as a desktop without that mode would).</summary>
sealed class FakeWindow : IWindowMode
{
    bool full;
    public bool Refuses { get; set; }
    public bool Fullscreen
    {
        get => full;
        // A refused switch throws nothing and leaves the old value, so a caller learns of it only
        // by reading the property back.
        set { if (!Refuses) full = value; }
    }
}

/// <summary>Remembers what the backend was last told.</summary>
sealed class RecordingAudio : IAudioBackend
{
    public readonly Dictionary<SoundPlayer, float> Volumes = new();
    /// <summary>
    /// Starts outside the range of volumes, so a test expecting 0 or 1 fails if the master volume
    /// was never set.
    /// </summary>
    public float Master = -1;
    public void Play(SoundPlayer player, SoundClip clip, float volume, bool loop) => Volumes[player] = volume;
    public void Stop(SoundPlayer player) { }
    public void SetVolume(SoundPlayer player, float volume) => Volumes[player] = volume;
    public void SetMasterVolume(float volume) => Master = volume;
}

/// <summary>One run of the game with the desktop keys, on a real settings file that the next run opens again.</summary>
sealed class DesktopRun : IDisposable
{
    public DesktopRun(string storePath, bool? fullscreenThisRun = null)
    {
        Host = new HeadlessHost(GameScenes.Register, SettingsFile.Open(storePath, new GameLog()));
        // The backend has to be in place before Apply, so that a stored mute reaches it without a
        // key press; the restart test reads Master straight after construction.
        World.Audio.Backend = Audio;
        Settings = new PlayerSettings(World, Window);
        // Null leaves the window to the stored choice; a value overrides it for this run and is
        // not stored.
        Settings.Apply(fullscreenThisRun);
        DesktopKeys.Install(World, Settings);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public FakeWindow Window { get; } = new();
    public RecordingAudio Audio { get; } = new();
    public PlayerSettings Settings { get; }

    public void Press(params Key[] keys)
    {
        // The keys are pressed one after another, not held together, so F11 twice switches there
        // and back.
        foreach (var k in keys) Host.PressKey(k);
    }

    public void Dispose() => Host.Dispose();
}

public sealed class PlayerSettingsTests : IDisposable
{
    readonly TempDir dir = new();
    string Store => dir.File("settings.db");

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// A volume key moves 10 points and stops at 0 and 100. Minus, Minus, Equals takes the effects
    /// 100, 90, 80, 90, while RightBracket leaves the music at 100; the long row of Minus presses
    /// ends at 0, not below.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.F11 }, true, false, 100, 100)]
    [InlineData(new[] { Key.F11, Key.F11 }, false, false, 100, 100)]
    [InlineData(new[] { Key.M }, false, true, 100, 100)]
    [InlineData(new[] { Key.M, Key.M }, false, false, 100, 100)]
    [InlineData(new[] { Key.LeftBracket, Key.LeftBracket, Key.LeftBracket }, false, false, 70, 100)]
    [InlineData(new[] { Key.Minus, Key.Minus, Key.Equals, Key.RightBracket }, false, false, 100, 90)]
    [InlineData(new[] { Key.Minus, Key.Minus, Key.Minus, Key.Minus, Key.Minus, Key.Minus, Key.Minus, Key.Minus, Key.Minus, Key.Minus, Key.Minus, Key.F11, Key.M },
        true, true, 100, 0)]
    public void What_the_keys_choose_is_there_again_in_the_next_run(Key[] keys, bool fullscreen, bool muted, int music, int effects)
    {
        // The block closes the first run before the next one opens the same file.
        using (var first = new DesktopRun(Store))
        {
            first.Host.LoadScene("Startup");
            first.Press(keys);
            Assert.Equal(fullscreen, first.Window.Fullscreen);
        }

        using var next = new DesktopRun(Store);
        Assert.Equal(fullscreen, next.Window.Fullscreen);
        Assert.Equal(muted, next.World.Audio.Muted);
        // Mute acts on the master volume alone, so the two category volumes below keep their own
        // values under it.
        Assert.Equal(muted ? 0f : 1f, next.Audio.Master);
        Assert.Equal(music / 100f, next.World.Audio.MusicVolume, 3);
        Assert.Equal(effects / 100f, next.World.Audio.EffectsVolume, 3);
        // Stored values that read back within range are applied without a log line.
        Assert.Empty(next.Host.LogLines);
    }

    [Fact]
    public void The_command_line_picks_the_window_for_one_run_and_a_refused_switch_is_not_remembered()
    {
        using (var run = new DesktopRun(Store, fullscreenThisRun: true))
            Assert.True(run.Window.Fullscreen);
        using (var run = new DesktopRun(Store))
        {
            // The forced fullscreen of the run before has left no trace in the file.
            Assert.False(run.Window.Fullscreen);
            run.Window.Refuses = true;
            run.Press(Key.F11);
            // The line reports the state the window is really in after the refusal, not the one
            // asked for.
            Assert.Contains("Fullscreen off", run.Host.LogLines);
        }
        using (var run = new DesktopRun(Store))
            Assert.False(run.Window.Fullscreen);
    }

    [Theory]
    [InlineData("MusicVolume", 250, "Settings: \"MusicVolume\" holds 250, outside 0 to 100; using 100")]
    [InlineData("EffectsVolume", -5, "Settings: \"EffectsVolume\" holds -5, outside 0 to 100; using 100")]
    [InlineData("SoundMuted", 7, "Settings: \"SoundMuted\" holds 7, outside 0 to 1; using 0")]
    [InlineData("Fullscreen", "yes", "Settings: \"Fullscreen\" does not hold a number; using 0")]
    public void A_damaged_stored_choice_falls_back_to_the_default_with_a_line(string key, object stored, string line)
    {
        using (var store = SettingsFile.Open(Store, new GameLog()))
        {
            // The value's type picks the setter, so "yes" ends up as text under a key that is read
            // as a number.
            if (stored is int i) store.SetInt(key, i);
            else store.SetString(key, (string)stored);
        }

        using var run = new DesktopRun(Store);

        // Exactly one line: settings missing from the file take their defaults silently. A value
        // out of range goes to the default, not to the nearest limit, so -5 gives 100 and not 0.
        Assert.Equal(new[] { line }, run.Host.LogLines);
        Assert.False(run.Window.Fullscreen);
        Assert.False(run.World.Audio.Muted);
        Assert.Equal(1f, run.World.Audio.MusicVolume);
        Assert.Equal(1f, run.World.Audio.EffectsVolume);
    }

    [Fact]
    public void Each_volume_reaches_only_its_own_sounds_and_at_once_for_a_loop_already_playing()
    {
        using var run = new DesktopRun(Store);
        run.Host.LoadScene("Startup");
        var clip = new SoundClip("tune", new float[22050]);
        var music = run.World.Create("Music").AddComponent<SoundPlayer>(p => { p.Clip = clip; p.Loop = true; p.Category = SoundCategory.Music; p.Volume = 0.5f; });
        var effect = run.World.Create("Effect").AddComponent<SoundPlayer>(p => { p.Clip = clip; p.Loop = true; });
        music.Play();
        effect.Play();

        // Two steps down make the music 0.8, times the player's own 0.5 gives 0.4. The effect
        // player sets no category and stays at 1 until Minus takes it to 0.9.
        run.Press(Key.LeftBracket, Key.LeftBracket);
        Assert.Equal(0.4f, run.Audio.Volumes[music], 3);
        Assert.Equal(1f, run.Audio.Volumes[effect], 3);

        run.Press(Key.Minus);
        Assert.Equal(0.4f, run.Audio.Volumes[music], 3);
        Assert.Equal(0.9f, run.Audio.Volumes[effect], 3);
    }

    [Fact]
    public void Mute_outlasts_a_pause_and_a_pause_outlasts_unmuting()
    {
        using var run = new DesktopRun(Store);
        run.Host.LoadScene("Game-vx");
        run.Host.Step(3);

        // Muted, paused, resumed: resuming must not lift the mute.
        run.Press(Key.M, Key.P, Key.P);
        Assert.Equal(0f, run.Audio.Master);

        // Paused, then unmuted: the pause still holds the master at 0, and only the next P, with
        // neither left, brings it to 1.
        run.Press(Key.P, Key.M);
        Assert.Equal(0f, run.Audio.Master);
        run.Press(Key.P);
        Assert.Equal(1f, run.Audio.Master);
    }
}
