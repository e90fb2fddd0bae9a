using System.Numerics;
using Plateful.Engine;
using Plateful.Game.Frontend;
using Plateful.Game.State;
using Plateful.Game.Strings;

namespace Plateful.Game.Scenes.Frontend;

/// <summary>
/// Builds the settings screen: a dialog over the whole window (so it is the same over the main menu and over a
/// paused kitchen) with its tabs, one page of lines per tab, a line of words and the reset and done buttons.
/// Laid out on the 1280 x 720 reference window; a bigger UI size shrinks it back into the window as a whole.
/// </summary>
public static class SettingsPanel
{
    const float BoardW = 1140, BoardH = 680, LineW = 1000, LineH = 42, LineStep = 46, FirstLineY = -186;
    const float Font = 24;
    static readonly Color LineTint = new(1f, 0.97f, 0.9f, 0.9f), LineTintAlt = new(0.96f, 0.91f, 0.82f, 0.9f);
    static readonly Color ValueInk = Color.FromHex("#7a3b12"), NoteInk = Color.FromHex("#6b5a4a");

    public static SettingsScreen Build(World world)
    {
        var s = new ScreenBuilder(world);
        var dialog = s.UiDialog(SettingsScreen.ObjectName, 0.6f);
        var c = ScreenBuilder.Centre;
        s.UiImage("SettingsBoard", c, Vector2.Zero, new Vector2(BoardW, BoardH), "ui/panel", parent: dialog);
        s.UiText("SettingsTitle", c, new Vector2(0, -BoardH / 2 + 44), new Vector2(600, 60), Tr.T("Settings"), 46, ScreenBuilder.Ink, dialog);

        SettingsScreen? screen = null;
        var tabs = new List<SceneObject>();
        for (int i = 0; i < SettingsScreen.PageNames.Length; i++)
        {
            int page = i;
            var tab = s.UiButton("SettingsTab-" + SettingsScreen.PageNames[i], c, new Vector2((i - 1) * 290, -BoardH / 2 + 106),
                new Vector2(260, 54), "menu/pill_orange", Tr.T(SettingsScreen.PageNames[i]), () => screen?.ShowPage(page), 30, dialog, labelLift: 3);
            tabs.Add(tab);
        }

        var values = new Dictionary<string, UIText>();
        var pages = new List<SceneObject>
        {
            LinesPage(s, dialog, "SettingsGeneral", SettingsScreen.General, values, () => screen!),
            LinesPage(s, dialog, "SettingsAssists", SettingsScreen.Assists, values, () => screen!),
            KeysPage(s, dialog, values, () => screen!),
        };

        var status = s.UiText("SettingsStatus", c, new Vector2(0, BoardH / 2 - 100), new Vector2(LineW, 34), "", 22, ScreenBuilder.Ink, dialog);
        s.UiButton("SettingsReset", c, new Vector2(-300, BoardH / 2 - 50), new Vector2(330, 58), "menu/pill_red", Tr.T("Reset to defaults"),
            () => screen?.ResetAll(), 28, dialog, labelLift: 3);
        // Named as a dialog's close control, so Escape (and the pad's B) closes it too.
        s.UiButton("SettingsClose", c, new Vector2(300, BoardH / 2 - 50), new Vector2(330, 58), "menu/pill_green", Tr.T("Done"),
            () => screen?.Close(), 30, dialog, labelLift: 3);
        world.Add(dialog);

        screen = dialog.AddComponent<SettingsScreen>(x =>
        {
            x.pages = pages;
            x.tabs = tabs;
            x.status = status;
            x.values = values;
        });
        screen.Refresh();
        return screen;
    }

    /// <summary>A page of setting lines, one under the other.</summary>
    static SceneObject LinesPage(ScreenBuilder s, SceneObject dialog, string name, IReadOnlyList<SettingLine> lines,
        Dictionary<string, UIText> values, Func<SettingsScreen> screen)
    {
        var page = new SceneObject(name);
        page.SetParent(dialog, false);
        for (int i = 0; i < lines.Count; i++)
            Line(s, page, lines[i], new Vector2(0, FirstLineY + i * LineStep), i, values, screen);
        return page;
    }

    /// <summary>The keys page: every action in a list that scrolls, with a bar beside it.</summary>
    static SceneObject KeysPage(ScreenBuilder s, SceneObject dialog, Dictionary<string, UIText> values, Func<SettingsScreen> screen)
    {
        var page = new SceneObject("SettingsKeys");
        page.SetParent(dialog, false);
        var lines = SettingsScreen.KeyLines();
        float viewH = LineStep * 9.5f;
        var viewObj = new SceneObject("KeysView");
        viewObj.SetParent(page, false);
        var view = viewObj.AddComponent<UIScrollView>(v =>
        {
            v.Anchor = ScreenBuilder.Centre; v.Pivot = new Vector2(0.5f, 0);
            v.Offset = new Vector2(-12, FirstLineY - LineH / 2); v.Size = new Vector2(LineW + 24, viewH);
            v.ContentSize = new Vector2(LineW + 24, lines.Length * LineStep); v.Vertical = true; v.WheelStep = LineStep * 2;
        });
        for (int i = 0; i < lines.Length; i++)
            Line(s, viewObj, lines[i], new Vector2(0, LineH / 2 + 2 + i * LineStep), i, values, screen, top: true);
        var barObj = new SceneObject("KeysBar");
        barObj.SetParent(page, false);
        var bar = barObj.AddComponent<UIScrollbar>(b =>
        {
            b.Anchor = ScreenBuilder.Centre; b.Pivot = new Vector2(0.5f, 0); b.Vertical = true;
            b.Offset = new Vector2(LineW / 2 + 20, FirstLineY - LineH / 2); b.Size = new Vector2(14, viewH);
            b.Track = new Color(0.23f, 0.14f, 0.08f, 0.25f); b.Handle = new Color(0.48f, 0.23f, 0.07f, 0.9f);
        });
        barObj.AddComponent<Focusable>(f => f.Skip = true);
        view.Scrollbar = bar;
        return page;
    }

    /// <summary>One line: pressed, it steps on (or waits for a key); left and right step it both ways, by the pad,
    /// the arrows or its small arrow buttons.</summary>
    static void Line(ScreenBuilder s, SceneObject parent, SettingLine line, Vector2 at, int index, Dictionary<string, UIText> values,
        Func<SettingsScreen> screen, bool top = false)
    {
        var anchor = top ? new Vector2(0.5f, 0) : ScreenBuilder.Centre;
        var o = new SceneObject("SettingLine-" + line.Id);
        bool shownOnly = line.Step == null && !line.Id.StartsWith("Key-", StringComparison.Ordinal);
        o.AddComponent<UIImage>(i =>
        {
            i.Anchor = anchor; i.Offset = at; i.Size = new Vector2(LineW, LineH);
            i.Tint = index % 2 == 0 ? LineTint : LineTintAlt; i.CornerRadius = 10;
        });
        if (!shownOnly)
        {
            o.AddComponent<UIButton>(b => { b.Anchor = anchor; b.Offset = at; b.Size = new Vector2(LineW, LineH); b.OnClick = () => screen().Press(line); });
            o.AddComponent<Focusable>(f =>
            {
                f.Default = index == 0;
                if (line.Step != null) f.Adjust = d => screen().Change(line, d);
            });
        }
        o.SetParent(parent, false);
        var label = s.UiText("Label", new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(line.Note != null ? 440 : line.Step != null ? 660 : 700, LineH - 4), LineLabel(line), Font,
            ScreenBuilder.Ink, o, TextAnchor.MiddleLeft);
        label.Pivot = new Vector2(0, 0.5f);
        if (line.Note != null)
        {
            var note = s.UiText("Note", new Vector2(0, 0.5f), new Vector2(470, 0), new Vector2(330, LineH - 4), Tr.T(line.Note), 19, NoteInk, o, TextAnchor.MiddleLeft);
            note.Pivot = new Vector2(0, 0.5f);
        }
        // Between its two arrows when it has them, else at the line's end.
        var value = line.Step != null
            ? s.UiText("Value", new Vector2(1, 0.5f), new Vector2(-156, 0), new Vector2(200, LineH - 4), SettingsWords.Value(line.Value(s.W)), Font, ValueInk, o)
            : s.UiText("Value", new Vector2(1, 0.5f), new Vector2(-18, 0), new Vector2(220, LineH - 4), SettingsWords.Value(line.Value(s.W)), Font,
                shownOnly ? NoteInk : ValueInk, o, TextAnchor.MiddleRight);
        if (line.Step == null) value.Pivot = new Vector2(1, 0.5f);
        // Its text changes; the size stays the line's.
        value.FontSize = Font;
        values[line.Id] = value;
        if (line.Step == null) return;
        Arrow(s, o, "Less", new Vector2(1, 0.5f), new Vector2(-276, 0), "<", () => screen().Change(line, -1));
        Arrow(s, o, "More", new Vector2(1, 0.5f), new Vector2(-32, 0), ">", () => screen().Change(line, +1));
    }

    /// <summary>A line's words: a key's line names its action as the bindings do.</summary>
    static string LineLabel(SettingLine line) =>
        line.Id.StartsWith("Key-", StringComparison.Ordinal) && Bindings.ById(line.Id[4..]) is { } a ? SettingsWords.Action(a) : Tr.T(line.Label);

    static void Arrow(ScreenBuilder s, SceneObject line, string name, Vector2 anchor, Vector2 at, string text, Action onClick)
    {
        var o = new SceneObject(name);
        o.AddComponent<UIImage>(i => { i.Anchor = anchor; i.Offset = at; i.Size = new Vector2(40, 34); i.Tint = new Color(0.48f, 0.23f, 0.07f, 0.9f); i.CornerRadius = 9; });
        o.AddComponent<UIButton>(b => { b.Anchor = anchor; b.Offset = at; b.Size = new Vector2(40, 34); b.OnClick = onClick; });
        // The line itself takes the focus; its arrows are for the pointer.
        o.AddComponent<Focusable>(f => f.Skip = true);
        o.SetParent(line, false);
        s.UiText(name + "Text", ScreenBuilder.Centre, new Vector2(0, -1), new Vector2(36, 30), text, 26, Color.White, o);
    }
}
