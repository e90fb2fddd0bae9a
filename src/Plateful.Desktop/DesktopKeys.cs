using System.Globalization;
using Plateful.Engine;
using Plateful.Game.Level;
using Plateful.Game.Strings;

namespace Plateful.Desktop;

/// <summary>
/// The desktop's own keys, in every scene: fullscreen, mute, the two volumes, the size of texts and buttons and
/// the key help. Lives on an object kept across scene loads; what it shows belongs to the current scene and is
/// rebuilt after a load.
/// </summary>
internal sealed class DesktopKeys : Script
{
    public const string ObjectName = "DesktopKeys";
    const float NoticeSeconds = 1.6f;

    public PlayerSettings settings = null!;
    bool helpWanted;
    SceneObject? help, notice;
    PauseManager? pausedForHelp;
    string noticeText = "";
    float noticeUntil = float.NegativeInfinity;

    /// <summary>Puts the keys into the world for the rest of the run.</summary>
    public static DesktopKeys Install(World world, PlayerSettings settings)
    {
        var o = world.Create(ObjectName);
        world.KeepAcrossLoads(o);
        return o.AddComponent<DesktopKeys>(k => k.settings = settings);
    }

    /// <summary>The window's keys work over the game's dialogs too (F1 closes the help it opened), so they are read
    /// from the input itself; only a full-window ad takes them.</summary>
    bool Down(Key k) => Object.World!.Input is { Captured: false } input && input.GetKeyDown(k);

    protected override void Update()
    {
        bool changed = false;
        if (Down(Key.F11))
        {
            settings.ToggleFullscreen();
            Notify(settings.Fullscreen ? "Fullscreen on" : "Fullscreen off", ref changed);
        }
        if (Down(Key.M))
        {
            settings.ToggleMute();
            Notify(settings.Muted ? "Sound off" : "Sound on", ref changed);
        }
        if (Down(Key.LeftBracket)) Music(-1, ref changed);
        if (Down(Key.RightBracket)) Music(+1, ref changed);
        if (Down(Key.Minus)) Effects(-1, ref changed);
        if (Down(Key.Equals)) Effects(+1, ref changed);
        if (Down(Key.F2))
        {
            settings.NextUiScale();
            Notify("Texts and buttons {0} %", ref changed, settings.UiScalePercent.ToString(CultureInfo.InvariantCulture));
        }
        if (Down(Key.F1))
        {
            helpWanted = !helpWanted;
            changed = true;
        }
        Refresh(changed);
    }

    void Music(int direction, ref bool changed)
    {
        settings.StepMusic(direction);
        Notify("Music {0} %", ref changed, settings.MusicPercent.ToString(CultureInfo.InvariantCulture));
    }

    void Effects(int direction, ref bool changed)
    {
        settings.StepEffects(direction);
        Notify("Sound effects {0} %", ref changed, settings.EffectsPercent.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Says a changed setting: in English in the log, in the player's language on the screen.</summary>
    void Notify(string english, ref bool changed, params string[] figures)
    {
        Log.Write(Tr.Fill(english, figures));
        noticeText = Tr.F(english, figures);
        noticeUntil = Time.UnscaledTime + NoticeSeconds;
        changed = true;
    }

    /// <summary>Keeps the help and the notice as wanted: built when missing (a scene load removes them) or out of date.</summary>
    void Refresh(bool changed)
    {
        var world = Object.World!;
        help = Keep(help, helpWanted, changed, () =>
        {
            PauseForHelp(world);
            // Escape closes the card as F1 does; the next frame takes it away.
            return HelpOverlay.Show(world, settings, () => helpWanted = false);
        });
        if (!helpWanted) ResumeAfterHelp();
        // The help shows the new setting itself; a notice over it would only cover it.
        bool noticeWanted = Time.UnscaledTime < noticeUntil && !helpWanted;
        notice = Keep(notice, noticeWanted, changed, () => HelpOverlay.Notice(world, noticeText));
    }

    /// <summary>The card covers the kitchen, so a running level waits while the player reads it.</summary>
    void PauseForHelp(World world) => pausedForHelp = PauseManager.PauseUnder(world) ?? pausedForHelp;

    /// <summary>Resumes only a pause the help made and nobody has ended since.</summary>
    void ResumeAfterHelp()
    {
        PauseManager.ResumeFrom(pausedForHelp);
        pausedForHelp = null;
    }

    static SceneObject? Keep(SceneObject? shown, bool wanted, bool changed, Func<SceneObject> build)
    {
        bool alive = shown is { IsRemoved: false };
        if (alive && (!wanted || changed)) { Remove(shown); alive = false; }
        return wanted ? (alive ? shown : build()) : null;
    }
}
