using Plateful.Engine;
using Plateful.Game.State;

namespace Plateful.Desktop;

/// <summary>
/// The player's window and sound choices as the desktop's hotkeys change them: kept in the settings store by
/// <see cref="PlayerOptions"/> (which the settings screen changes too), read at start-up and applied to the
/// running game. Volumes are whole percents in steps of <see cref="VolumeStep"/>.
/// </summary>
internal sealed class PlayerSettings
{
    public const int VolumeStep = PlayerOptions.VolumeStep, FullVolume = PlayerOptions.FullVolume;

    readonly World world;

    public PlayerSettings(World world, IWindowMode window)
    {
        this.world = world;
        world.Services.Window = window;
    }

    public int MasterPercent => PlayerOptions.Volume(world, Keys.MasterVolume);
    public int MusicPercent => PlayerOptions.Volume(world, Keys.MusicVolume);
    public int EffectsPercent => PlayerOptions.Volume(world, Keys.EffectsVolume);
    public bool Muted => world.Audio.Muted;
    public bool Fullscreen => PlayerOptions.Fullscreen(world);
    /// <summary>The size of texts and screen controls, a whole percent (kept by <see cref="UiScale"/>).</summary>
    public int UiScalePercent => UiScale.Read(world);

    /// <summary>Applies the stored choices. <paramref name="fullscreenThisRun"/> (from the command line) picks the
    /// window mode for this run only and leaves the remembered one alone.</summary>
    public void Apply(bool? fullscreenThisRun = null) => PlayerOptions.ApplyAll(world, fullscreenThisRun);

    public void ToggleFullscreen() => PlayerOptions.SetFullscreen(world, !Fullscreen);

    public void ToggleMute() => PlayerOptions.SetMuted(world, !world.Audio.Muted);

    /// <summary>The next size of texts and screen controls, stored and applied at once.</summary>
    public void NextUiScale() => UiScale.Next(world);

    /// <summary>One step up (+1) or down (-1).</summary>
    public void StepMusic(int direction) => PlayerOptions.StepVolume(world, Keys.MusicVolume, direction);

    public void StepEffects(int direction) => PlayerOptions.StepVolume(world, Keys.EffectsVolume, direction);
}
