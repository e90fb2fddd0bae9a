using Plateful.Engine;
using Plateful.Game.State;

namespace Plateful.Desktop;

/// <summary>
/// The player's window and sound choices: kept in the settings store, read at start-up and applied to the
/// running game. Volumes are whole percents in steps of <see cref="VolumeStep"/>.
/// </summary>
internal sealed class PlayerSettings
{
    public const int VolumeStep = 10, FullVolume = 100;

    readonly World world;
    readonly IWindowMode window;

    public PlayerSettings(World world, IWindowMode window)
    {
        this.world = world;
        this.window = window;
    }

    public int MusicPercent { get; private set; } = FullVolume;
    public int EffectsPercent { get; private set; } = FullVolume;
    public bool Muted => world.Audio.Muted;
    public bool Fullscreen => window.Fullscreen;
    /// <summary>The size of texts and screen controls, a whole percent (kept by <see cref="UiScale"/>).</summary>
    public int UiScalePercent => UiScale.Read(world);

    /// <summary>Applies the stored choices. <paramref name="fullscreenThisRun"/> (from the command line) picks the
    /// window mode for this run only and leaves the remembered one alone.</summary>
    public void Apply(bool? fullscreenThisRun = null)
    {
        MusicPercent = Read(Keys.MusicVolume, FullVolume, 0, FullVolume);
        EffectsPercent = Read(Keys.EffectsVolume, FullVolume, 0, FullVolume);
        world.Audio.MusicVolume = MusicPercent / 100f;
        world.Audio.EffectsVolume = EffectsPercent / 100f;
        world.Audio.Muted = Read(Keys.SoundMuted, 0, 0, 1) == 1;
        bool full = fullscreenThisRun ?? Read(Keys.Fullscreen, 0, 0, 1) == 1;
        if (window.Fullscreen != full) window.Fullscreen = full;
    }

    public void ToggleFullscreen()
    {
        window.Fullscreen = !window.Fullscreen;
        world.Store.SetInt(Keys.Fullscreen, window.Fullscreen ? 1 : 0);
    }

    public void ToggleMute()
    {
        world.Audio.Muted = !world.Audio.Muted;
        world.Store.SetInt(Keys.SoundMuted, world.Audio.Muted ? 1 : 0);
    }

    /// <summary>The next size of texts and screen controls, stored and applied at once.</summary>
    public void NextUiScale() => UiScale.Next(world);

    /// <summary>One step up (+1) or down (-1).</summary>
    public void StepMusic(int direction)
    {
        MusicPercent = Step(MusicPercent, direction);
        world.Audio.MusicVolume = MusicPercent / 100f;
        world.Store.SetInt(Keys.MusicVolume, MusicPercent);
    }

    public void StepEffects(int direction)
    {
        EffectsPercent = Step(EffectsPercent, direction);
        world.Audio.EffectsVolume = EffectsPercent / 100f;
        world.Store.SetInt(Keys.EffectsVolume, EffectsPercent);
    }

    /// <summary>The next multiple of the step in that direction, so an odd stored value falls into line.</summary>
    static int Step(int percent, int direction)
    {
        int next = direction > 0
            ? (percent / VolumeStep + 1) * VolumeStep
            : ((percent + VolumeStep - 1) / VolumeStep - 1) * VolumeStep;
        return Math.Clamp(next, 0, FullVolume);
    }

    /// <summary>A stored whole number, or the default (with a log line) when what is stored cannot be it.</summary>
    int Read(string key, int fallback, int min, int max)
    {
        if (!world.Store.HasKey(key)) return fallback;
        const int NotANumber = int.MinValue;
        int value = world.Store.GetInt(key, NotANumber);
        if (value >= min && value <= max) return value;
        world.Log.Write(value == NotANumber
            ? $"Settings: \"{key}\" does not hold a number; using {fallback}"
            : $"Settings: \"{key}\" holds {value}, outside {min} to {max}; using {fallback}");
        return fallback;
    }
}
