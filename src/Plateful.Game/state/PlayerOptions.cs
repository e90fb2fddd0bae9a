using System.Globalization;
using System.Runtime.CompilerServices;
using Plateful.Engine;

namespace Plateful.Game.State;

/// <summary>
/// The player's settings, kept in the settings store and applied to the running game at once: the window, frame
/// pacing, the volumes and mute, the size of texts, colour marks, the pause when the window loses the focus, the
/// assists and reduced motion. The settings screen and the desktop's hotkeys both change them here, so each shows
/// what the other did. Whole percents for volumes, in steps of <see cref="VolumeStep"/>.
/// </summary>
public static class PlayerOptions
{
    public const int VolumeStep = 10, FullVolume = 100;

    /// <summary>The frame pacings offered, in the order the settings screen steps through them.</summary>
    public static readonly int[] FrameLimits = { Services.GamePace, Services.VSync, 30, 60, 120 };

    /// <summary>How much an assist gives: the level's time and the customers' patience.</summary>
    public const float AssistFactor = 1.5f;

    /// <summary>The on/off settings, with their defaults.</summary>
    public static readonly (string Key, bool Default)[] Switches =
    {
        (Keys.ColourMarks, false), (Keys.PauseOnFocusLoss, true),
        (Keys.AssistSlowClock, false), (Keys.AssistPatience, false), (Keys.AssistNoBurning, false), (Keys.ReduceMotion, false),
    };

    /// <summary>A stored whole number, or the default (with a log line) when what is stored cannot be it.</summary>
    public static int ReadInt(World world, string key, int fallback, int min, int max)
    {
        if (!world.Store.HasKey(key)) return fallback;
        const int NotANumber = int.MinValue;
        int value = world.Store.GetInt(key, NotANumber);
        if (value >= min && value <= max) return value;
        string line = value == NotANumber
            ? $"Settings: \"{key}\" does not hold a number; using {fallback}"
            : $"Settings: \"{key}\" holds {value}, outside {min} to {max}; using {fallback}";
        // Read as often as it is shown: said once a run.
        var said = told.GetValue(world, _ => new HashSet<string>());
        lock (said)
            if (said.Add(line)) world.Log.Write(line);
        return fallback;
    }

    static readonly ConditionalWeakTable<World, HashSet<string>> told = new();

    static bool DefaultOf(string key)
    {
        foreach (var (k, d) in Switches)
            if (k == key) return d;
        return false;
    }

    /// <summary>An on/off setting: 1 on, 0 off, absent its default.</summary>
    public static bool IsOn(World world, string key) => ReadInt(world, key, DefaultOf(key) ? 1 : 0, 0, 1) == 1;

    public static bool IsOn(string key) => World.HasCurrent && IsOn(World.Current, key);

    public static void SetOn(World world, string key, bool on)
    {
        world.Store.SetInt(key, on ? 1 : 0);
        Touch(world);
    }

    static readonly ConditionalWeakTable<World, StrongBox<int>> revisions = new();

    /// <summary>Counts the changes made through here in the world: whoever shows a setting (a kitchen's marks, the
    /// key caps) looks again when it moves.</summary>
    public static int Revision(World world) => revisions.GetValue(world, _ => new StrongBox<int>()).Value;

    internal static void Touch(World world) => revisions.GetValue(world, _ => new StrongBox<int>()).Value++;

    // ---------------------------------------------------------------- assists

    /// <summary>The level's time is this many times its own.</summary>
    public static float ClockFactor => IsOn(Keys.AssistSlowClock) ? AssistFactor : 1;

    /// <summary>The customers' patience is this many times their own.</summary>
    public static float PatienceFactor => IsOn(Keys.AssistPatience) ? AssistFactor : 1;

    public static bool NoBurning => IsOn(Keys.AssistNoBurning);

    /// <summary>No pulsing, shaking or flashing.</summary>
    public static bool ReduceMotion => IsOn(Keys.ReduceMotion);

    // ---------------------------------------------------------------- sound

    public static int Volume(World world, string key) => ReadInt(world, key, FullVolume, 0, FullVolume);

    /// <summary>Stores and applies a volume (master, music or effects), kept from 0 to 100.</summary>
    public static int SetVolume(World world, string key, int percent)
    {
        percent = Math.Clamp(percent, 0, FullVolume);
        world.Store.SetInt(key, percent);
        ApplyVolume(world, key, percent);
        Touch(world);
        return percent;
    }

    /// <summary>One step up (+1) or down (-1): the next multiple of the step, so an odd stored value falls into line.</summary>
    public static int StepVolume(World world, string key, int direction)
    {
        int percent = Volume(world, key);
        int next = direction > 0
            ? (percent / VolumeStep + 1) * VolumeStep
            : ((percent + VolumeStep - 1) / VolumeStep - 1) * VolumeStep;
        return SetVolume(world, key, next);
    }

    static void ApplyVolume(World world, string key, int percent)
    {
        float v = percent / 100f;
        switch (key)
        {
            case Keys.MasterVolume: world.Audio.PlayerVolume = v; break;
            case Keys.MusicVolume: world.Audio.MusicVolume = v; break;
            case Keys.EffectsVolume: world.Audio.EffectsVolume = v; break;
        }
    }

    public static bool Muted(World world) => ReadInt(world, Keys.SoundMuted, 0, 0, 1) == 1;

    public static void SetMuted(World world, bool muted)
    {
        world.Audio.Muted = muted;
        world.Store.SetInt(Keys.SoundMuted, muted ? 1 : 0);
        Touch(world);
    }

    // ---------------------------------------------------------------- window

    /// <summary>Whether the window is fullscreen now (headless: what is stored).</summary>
    public static bool Fullscreen(World world) => world.Services.Window?.Fullscreen ?? ReadInt(world, Keys.Fullscreen, 0, 0, 1) == 1;

    /// <summary>Switches the window and remembers what it really became.</summary>
    public static void SetFullscreen(World world, bool on)
    {
        if (world.Services.Window is { } window)
        {
            if (window.Fullscreen != on) window.Fullscreen = on;
            on = window.Fullscreen;
        }
        world.Store.SetInt(Keys.Fullscreen, on ? 1 : 0);
        Touch(world);
    }

    public static int FrameLimit(World world)
    {
        int v = ReadInt(world, Keys.FrameLimit, Services.GamePace, Services.VSync, 1000);
        return Array.IndexOf(FrameLimits, v) >= 0 ? v : Services.GamePace;
    }

    public static void SetFrameLimit(World world, int limit)
    {
        if (Array.IndexOf(FrameLimits, limit) < 0) limit = Services.GamePace;
        world.Store.SetInt(Keys.FrameLimit, limit);
        world.Services.FrameLimit = limit;
        Touch(world);
    }

    /// <summary>The pacing as the settings screen words it.</summary>
    public static string FrameLimitText(int limit) => limit switch
    {
        Services.GamePace => "Game's own",
        Services.VSync => "VSync",
        _ => limit.ToString(CultureInfo.InvariantCulture) + " fps",
    };

    // ---------------------------------------------------------------- all together

    /// <summary>Applies every stored choice to the game. <paramref name="fullscreenThisRun"/> (from the command line)
    /// picks the window mode for this run only and leaves the remembered one alone.</summary>
    public static void ApplyAll(World world, bool? fullscreenThisRun = null)
    {
        foreach (var key in new[] { Keys.MasterVolume, Keys.MusicVolume, Keys.EffectsVolume }) ApplyVolume(world, key, Volume(world, key));
        world.Audio.Muted = Muted(world);
        world.Services.FrameLimit = FrameLimit(world);
        UiScale.Apply(world);
        Bindings.Apply(world);
        bool full = fullscreenThisRun ?? ReadInt(world, Keys.Fullscreen, 0, 0, 1) == 1;
        if (world.Services.Window is { } window && window.Fullscreen != full) window.Fullscreen = full;
    }

    /// <summary>Every setting back to how a new player finds it: a window, full volumes, sound on, the designed size,
    /// no marks, pausing when away, no assists and the keys as shipped. Progress is not touched.</summary>
    public static void ResetToDefaults(World world)
    {
        world.Store.WriteTogether(() =>
        {
            foreach (var key in new[] { Keys.MasterVolume, Keys.MusicVolume, Keys.EffectsVolume }) world.Store.SetInt(key, FullVolume);
            world.Store.SetInt(Keys.SoundMuted, 0);
            world.Store.SetInt(Keys.FrameLimit, Services.GamePace);
            world.Store.SetInt(Keys.UiScale, UiScale.Default);
            foreach (var (key, on) in Switches) world.Store.SetInt(key, on ? 1 : 0);
            Bindings.ResetAll(world);
            world.Store.SetInt(Keys.Fullscreen, 0);
        });
        ApplyAll(world, fullscreenThisRun: false);
        world.Log.Write("Settings: back to their defaults");
        Touch(world);
    }
}
