using System.Globalization;
using Plateful.Engine;
using Plateful.Game.State;

namespace Plateful.Game.Frontend;

/// <summary>One line of the settings screen: what it is, its value as shown, and a step of it (-1, +1; a press on
/// the line steps +1 and goes round). A line without a step is shown only.</summary>
public sealed record SettingLine(string Id, string Label, Func<World, string> Value, Action<World, int, bool>? Step, string? Note = null);

/// <summary>
/// The settings screen: a dialog over the main menu or a paused level, with three pages (general, assists, keys).
/// Each change is made through <see cref="PlayerOptions"/> or <see cref="Bindings"/>, applied at once and stored.
/// A key's line waits for the next key pressed (Escape, or the pad's B, gives up) and says what became of it.
/// </summary>
public sealed class SettingsScreen : Script
{
    public const string ObjectName = "SettingsDialog";
    public static readonly string[] PageNames = { "General", "Assists", "Keys" };

    /// <summary>The page objects (content of each tab), the tab buttons, and the line of words under them.</summary>
    public List<SceneObject> pages = new();
    public List<SceneObject> tabs = new();
    public UIText? status;
    /// <summary>Each line's value text, by the line's id.</summary>
    public Dictionary<string, UIText> values = new();
    public int page;

    BoundAction? waitingFor;
    (int, float, bool, bool) shown = (-1, 0, false, false);

    /// <summary>The action whose key is being waited for, if any.</summary>
    public BoundAction? WaitingFor => waitingFor;

    /// <summary>Opens the screen in the current scene (once: a second call gives the one up).</summary>
    public static SettingsScreen Open(World world)
    {
        if (world.FindByName(ObjectName)?.GetComponent<SettingsScreen>() is { } open) return open;
        world.Log.Write("Settings opened");
        return Scenes.Frontend.SettingsPanel.Build(world);
    }

    public static string OnOff(bool on) => on ? "On" : "Off";

    static Action<World, int, bool> Switch(string key) => (w, _, _) => PlayerOptions.SetOn(w, key, !PlayerOptions.IsOn(w, key));

    static Action<World, int, bool> Volume(string key) => (w, d, round) =>
    {
        int now = PlayerOptions.Volume(w, key);
        if (round && d > 0 && now >= PlayerOptions.FullVolume) PlayerOptions.SetVolume(w, key, 0);
        else PlayerOptions.StepVolume(w, key, d);
    };

    static string Percent(int n) => n.ToString(CultureInfo.InvariantCulture) + " %";

    /// <summary>Steps through a list of values, going round.</summary>
    static int Next(int[] list, int now, int d)
    {
        int i = Array.IndexOf(list, now);
        return list[((i < 0 ? 0 : i + d) % list.Length + list.Length) % list.Length];
    }

    /// <summary>The general page: window, pacing, sound, size, marks, the focus pause, and the language to come.</summary>
    public static readonly SettingLine[] General =
    {
        new("Window", "Window", w => PlayerOptions.Fullscreen(w) ? "Fullscreen" : "Windowed",
            (w, _, _) => PlayerOptions.SetFullscreen(w, !PlayerOptions.Fullscreen(w))),
        new("FrameLimit", "Frame rate", w => PlayerOptions.FrameLimitText(PlayerOptions.FrameLimit(w)),
            (w, d, _) => PlayerOptions.SetFrameLimit(w, Next(PlayerOptions.FrameLimits, PlayerOptions.FrameLimit(w), d))),
        new("MasterVolume", "Master volume", w => Percent(PlayerOptions.Volume(w, Keys.MasterVolume)), Volume(Keys.MasterVolume)),
        new("MusicVolume", "Music volume", w => Percent(PlayerOptions.Volume(w, Keys.MusicVolume)), Volume(Keys.MusicVolume)),
        new("EffectsVolume", "Sound effects volume", w => Percent(PlayerOptions.Volume(w, Keys.EffectsVolume)), Volume(Keys.EffectsVolume)),
        new("Sound", "Sound", w => OnOff(!w.Audio.Muted), (w, _, _) => PlayerOptions.SetMuted(w, !w.Audio.Muted)),
        new("UiScale", "Size of texts and buttons", w => Percent(UiScale.Read(w)),
            (w, d, _) => UiScale.Set(w, Next(UiScale.Percents, UiScale.Read(w), d))),
        new("ColourMarks", "Colour-blind marks (shapes besides colours)", w => OnOff(PlayerOptions.IsOn(w, Keys.ColourMarks)), Switch(Keys.ColourMarks)),
        new("PauseOnFocusLoss", "Pause when the window loses focus", w => OnOff(PlayerOptions.IsOn(w, Keys.PauseOnFocusLoss)), Switch(Keys.PauseOnFocusLoss)),
        // Each language by its own name; the screen speaks the new one at once.
        new("Language", "Language", _ => Strings.Tr.Names[Strings.Tr.Language], (w, d, _) => ChooseLanguage(w, d)),
    };

    /// <summary>The next language of the game's (the pseudo-language, a test's, steps into the first). The choice is
    /// kept; the screen is built again in it, and a menu beneath it too (a level's words change with its next scene).</summary>
    static void ChooseLanguage(World w, int d)
    {
        var codes = Strings.Tr.Codes;
        int i = Math.Max(0, codes.ToList().IndexOf(Strings.Tr.Language));
        Strings.LanguageChoice.Choose(codes[((i + d) % codes.Count + codes.Count) % codes.Count]);
        w.Log.Write($"Language: {Strings.Tr.Language} (the player's choice)");
        languageChanged = true;
    }

    // Class-wide: the screen built again in the new language is another object, in the same world.
    static bool languageChanged { get => ClassWide.languageChanged; set => ClassWide.languageChanged = value; }
    static int reopenOnPage { get => ClassWide.reopenOnPage; set => ClassWide.reopenOnPage = value; }
    static Fields ClassWide => World.Current.Session<Fields>();
    sealed class Fields { public bool languageChanged; public int reopenOnPage = -1; }

    /// <summary>After a language change: a menu is loaded again beneath the screen, which opens again where it was;
    /// over a level only the screen is built again.</summary>
    void RebuildInNewLanguage()
    {
        languageChanged = false;
        var w = Object.World!;
        int shownPage = page;
        if (State.Kitchens.ByGameScene(w.Scenes.ActiveSceneName) == null)
        {
            reopenOnPage = shownPage;
            w.Scenes.Load(w.Scenes.ActiveSceneName);
            return;
        }
        Remove(Object);
        Open(w).ShowPage(shownPage);
    }

    /// <summary>Opens the screen again on a menu loaded anew for a new language.</summary>
    public static void ReopenAfterLanguage(World w)
    {
        if (reopenOnPage < 0) return;
        int p = reopenOnPage;
        reopenOnPage = -1;
        if (w.FindByName(ObjectName) == null) Open(w).ShowPage(p);
    }

    /// <summary>The assists: off by default; a level won with one counts, and its end panel says which was on.</summary>
    public static readonly SettingLine[] Assists =
    {
        new("AssistSlowClock", "Slower clock (the level's time x 1.5)", w => OnOff(PlayerOptions.IsOn(w, Keys.AssistSlowClock)), Switch(Keys.AssistSlowClock)),
        new("AssistPatience", "More patient customers (x 1.5)", w => OnOff(PlayerOptions.IsOn(w, Keys.AssistPatience)), Switch(Keys.AssistPatience)),
        new("AssistNoBurning", "No burning", w => OnOff(PlayerOptions.IsOn(w, Keys.AssistNoBurning)), Switch(Keys.AssistNoBurning)),
        new("ReduceMotion", "Reduce motion (no pulsing, shaking or flashing)", w => OnOff(PlayerOptions.IsOn(w, Keys.ReduceMotion)), Switch(Keys.ReduceMotion)),
    };

    /// <summary>One line per bindable action; pressing it waits for the key.</summary>
    public static SettingLine[] KeyLines() => Bindings.All
        .Select(a => new SettingLine("Key-" + a.Id, a.Does, w => Bindings.KeyName(w, a.Default), null))
        .ToArray();

    protected override void Awake()
    {
        var mark = Object.GetComponent<DialogMark>();
        // Escape gives up a key being waited for (the capture has it then); otherwise it closes the screen.
        if (mark != null) mark.OnEscape = Close;
        ShowPage(page);
    }

    protected override void LateUpdate()
    {
        var w = Object.World!;
        var now = (PlayerOptions.Revision(w), w.Ui.Scale, w.Audio.Muted, PlayerOptions.Fullscreen(w));
        if (now == shown) return;
        shown = now;
        Refresh();
    }

    /// <summary>Shows every line's value as it is now.</summary>
    public void Refresh()
    {
        var w = Object.World!;
        foreach (var line in General.Concat(Assists).Concat(KeyLines()))
            if (values.TryGetValue(line.Id, out var t)) t.Text = Strings.SettingsWords.Value(line.Value(w));
    }

    public void ShowPage(int p)
    {
        page = ((p % pages.Count) + pages.Count) % Math.Max(pages.Count, 1);
        for (int i = 0; i < pages.Count; i++) pages[i].SetActive(i == page);
        for (int i = 0; i < tabs.Count; i++)
            if (tabs[i].GetComponent<UIImage>() is { } img) img.Tint = i == page ? Color.White : new Color(0.75f, 0.72f, 0.7f, 1);
        StopWaiting();
        Say(page == 1 ? Strings.Tr.T("A level won with an assist counts; its end panel says which was on.") : page == 2 ? Strings.Tr.T("Choose an action, then press its new key.") : "");
    }

    /// <summary>A press on a line: a setting steps on; a key's line waits for the key.</summary>
    public void Press(SettingLine line)
    {
        var w = Object.World!;
        if (line.Id.StartsWith("Key-", StringComparison.Ordinal))
        {
            WaitForKey(Bindings.ById(line.Id[4..])!);
            return;
        }
        Change(line, +1, round: true);
    }

    /// <summary>Left or right on a line (the pad, the arrows, the line's small arrows).</summary>
    public void Change(SettingLine line, int direction, bool round = false)
    {
        if (line.Step == null) return;
        var w = Object.World!;
        line.Step(w, direction, round);
        Log.Write($"Settings: {line.Label} {line.Value(w)}");
        if (languageChanged)
        {
            RebuildInNewLanguage();
            return;
        }
        Refresh();
    }

    public void WaitForKey(BoundAction action)
    {
        var w = Object.World!;
        waitingFor = action;
        Say(Strings.Tr.F("Press a key for \"{0}\" (Esc gives up)", Strings.SettingsWords.Action(action)));
        w.Input.CaptureNextKey(key =>
        {
            waitingFor = null;
            if (key == Key.Escape && action.Default != Key.Escape)
            {
                Say(Strings.Tr.T("No key changed"));
                return;
            }
            var bound = Bindings.Bind(w, action, key);
            Say(bound.Shown ?? bound.Words);
            Refresh();
        });
    }

    void StopWaiting()
    {
        if (waitingFor == null) return;
        waitingFor = null;
        Object.World!.Input.CaptureNextKey(null);
    }

    void Say(string words)
    {
        if (status != null) status.Text = words;
    }

    /// <summary>Every setting back to its default.</summary>
    public void ResetAll()
    {
        StopWaiting();
        PlayerOptions.ResetToDefaults(Object.World!);
        Refresh();
        Say(Strings.Tr.T("Every setting is back to its default"));
    }

    public void Close()
    {
        StopWaiting();
        Log.Write("Settings closed");
        Remove(Object);
    }
}
