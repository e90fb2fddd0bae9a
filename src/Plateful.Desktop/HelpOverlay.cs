using System.Numerics;
using Plateful.Engine;
using Plateful.Game.Strings;

namespace Plateful.Desktop;

/// <summary>One line of the key help: the keys (as shipped), what they do, optionally the setting they change as it is
/// now, and the actions' shipped keys, so the line prints the keys the player bound instead.</summary>
internal sealed record HelpRow(string Keys, string Does, Func<PlayerSettings, string>? Now = null, Key[]? Actions = null, string Extra = "")
{
    /// <summary>The keys as bound now: the shipped words while every key is as shipped, else the bound keys' names.</summary>
    public string KeysNow(World world)
    {
        if (Actions == null) return Keys;
        var bound = Actions.Select(a => Plateful.Game.State.Bindings.KeyFor(world, a)).ToArray();
        if (bound.SequenceEqual(Actions)) return Keys;
        return string.Join(Actions.Length > 3 ? " " : "  ", bound.Select(Plateful.Game.Kitchen.KeyboardPlay.Name)) + Extra;
    }
}

/// <summary>
/// The F1 help: every key the game answers, on a dark card over the scene. Window-space screen controls of the
/// scene it is shown in, so it is drawn over that scene's own controls; a scene load takes it away and it is
/// built again.
/// </summary>
internal static class HelpOverlay
{
    /// <summary>The keys, in the order shown. A new key gets its row here.</summary>
    public static readonly List<HelpRow> Rows =
    [
        new("P", "Pause or resume the level", Actions: [Key.P]),
        new("R", "Restart the level", Actions: [Key.R]),
        new("Esc", "Go back"),
        new("M", "Sound on or off", s => Tr.T(s.Muted ? "off" : "on"), [Key.M]),
        new("[   ]", "Music volume down, up", s => s.MusicPercent + " %", [Key.LeftBracket, Key.RightBracket]),
        new("-   =", "Sound effects volume down, up", s => s.EffectsPercent + " %", [Key.Minus, Key.Equals]),
        new("F2", "Size of texts and buttons", s => s.UiScalePercent + " %", [Key.F2]),
        new("F11, Alt+Enter", "Fullscreen or window", s => Tr.T(s.Fullscreen ? "fullscreen" : "window"), [Key.F11], ", Alt+Enter"),
        new("F1", "Show or hide these keys", Actions: [Key.F1]),
        // In a kitchen (also printed on the stations while the keyboard is in use).
        .. Plateful.Game.Kitchen.KeyboardPlay.Help.Select((h, i) => new HelpRow(h.Keys, h.Does, Actions: Plateful.Game.Kitchen.KeyboardPlay.HelpKeys[i])),
        // A game pad: the menus' focus and the kitchens' cursor.
        new("Pad", "D-pad or stick moves, A presses, B goes back, Start pauses, Back shows these keys"),
        new("Pad LB  RB", "In a kitchen: jump between the tray rows, the stations and the seats"),
    ];

    const float Width = 980, RowHeight = 34, Top = 76, Bottom = 56, Margin = 32, KeysWidth = 200, NowWidth = 130;
    /// <summary>Reference pixels kept free between the card and the window's edges.</summary>
    const float Edge = 16;
    static readonly Color Card = new(0.08f, 0.06f, 0.05f, 0.93f);
    static readonly Color KeyColour = new(1f, 0.82f, 0.35f), NowColour = new(0.6f, 0.9f, 0.55f), Faint = new(1f, 1f, 1f, 0.65f);

    /// <summary>Builds the card in the current scene; remove the returned object to take it away. It is a dialog:
    /// nothing behind it acts while it is up, and Escape runs <paramref name="onEscape"/>.</summary>
    public static SceneObject Show(World world, PlayerSettings settings, Action onEscape)
    {
        var root = world.Create("HelpOverlay");
        root.AddComponent<Plateful.Game.Frontend.DialogMark>(m => m.OnEscape = onEscape);
        float height = Top + Rows.Count * RowHeight + Bottom;
        float left = -Width / 2, top = -height / 2;

        // The lines are laid out in the card, so one scale shrinks the whole card into the window when the
        // player's size for texts (or a long list of keys) would make it taller than the screen.
        var card = Control<UIImage>(world, root, "HelpCard", new Vector2(0, 0), new Vector2(Width, height), new Vector2(0.5f, 0.5f),
            i => { i.Tint = Card; i.CornerRadius = 22; });
        float fit = MathF.Min(1, MathF.Min(
            (UIElement.ReferenceSize.X - 2 * Edge) / (Width * world.Ui.Scale),
            (UIElement.ReferenceSize.Y - 2 * Edge) / (height * world.Ui.Scale)));
        card.LocalScale = new Vector3(fit, fit, 1);

        Text(world, card, "HelpTitle", new Vector2(0, top + 40), Width, Tr.T("Keys"), 36, Color.White, TextAnchor.MiddleCenter, 0.5f);
        for (int r = 0; r < Rows.Count; r++)
        {
            var row = Rows[r];
            float y = top + Top + RowHeight * (r + 0.5f);
            string keys = Tr.Known(row.KeysNow(world));
            // A long list of rebound keys is printed smaller rather than over the words beside it.
            Text(world, card, "HelpKeys" + r, new Vector2(left + Margin, y), KeysWidth, keys,
                Plateful.Game.Scenes.Frontend.TextFit.Fit(keys, 26, KeysWidth), KeyColour, TextAnchor.MiddleRight, 0f);
            // A row with no setting to show has the setting's room too.
            Text(world, card, "HelpDoes" + r, new Vector2(left + Margin + KeysWidth + 28, y),
                Width - KeysWidth - (row.Now != null ? NowWidth : 0) - 2 * Margin - 28, Tr.T(row.Does), 24, Color.White, TextAnchor.MiddleLeft, 0f);
            if (row.Now != null)
                Text(world, card, "HelpNow" + r, new Vector2(-left - Margin, y), NowWidth, row.Now(settings), 24, NowColour, TextAnchor.MiddleRight, 1f);
        }
        Text(world, card, "HelpFooter", new Vector2(0, -top - Bottom / 2), Width, Tr.T("Press F1 again to close"), 20, Faint, TextAnchor.MiddleCenter, 0.5f);
        return root;
    }

    /// <summary>A short word in a dark pill near the top of the screen, for a key that changes a setting.</summary>
    public static SceneObject Notice(World world, string text)
    {
        var root = world.Create("DesktopNotice");
        var size = new Vector2(MathF.Max(220, 18 * text.Length + 60), 54);
        Control<UIImage>(world, root, "NoticeCard", new Vector2(0, 96), size, new Vector2(0.5f, 0f),
            i => { i.Tint = Card; i.CornerRadius = 27; }, anchorTop: true);
        Control<UIText>(world, root, "NoticeText", new Vector2(0, 96), size, new Vector2(0.5f, 0f),
            t => { t.Text = text; t.FontSize = 28; t.Color = Color.White; t.Alignment = TextAnchor.MiddleCenter; }, anchorTop: true);
        return root;
    }

    static void Text(World world, SceneObject parent, string name, Vector2 at, float width, string text, float size, Color colour,
        TextAnchor alignment, float pivotX) =>
        Control<UIText>(world, parent, name, at, new Vector2(width, size * 1.4f), new Vector2(pivotX, 0.5f),
            t => { t.Text = text; t.FontSize = size; t.Color = colour; t.Alignment = alignment; });

    /// <summary>A control placed from the centre (or the middle of the top edge) of the window, or of the parent's
    /// control, in reference pixels. The desktop's own notes belong to the window, not to the game's picture.</summary>
    static SceneObject Control<T>(World world, SceneObject parent, string name, Vector2 offset, Vector2 size, Vector2 pivot,
        Action<T> configure, bool anchorTop = false) where T : UIElement, new()
    {
        var o = world.Create(name, parent);
        o.AddComponent<T>(c =>
        {
            c.WindowSpace = true;
            c.Anchor = new Vector2(0.5f, anchorTop ? 0f : 0.5f);
            c.Offset = offset;
            c.Size = size;
            c.Pivot = pivot;
            configure(c);
        });
        return o;
    }
}
