using System.Numerics;
using Plateful.Engine;
using Plateful.Game.Level;

namespace Plateful.Game.Scenes;

/// <summary>The shift debrief: a card of figures beside the end panel's board and, in free play, the pause panel's.</summary>
public sealed partial class KitchenBuilder
{
    const float DebriefWidth = 5.0f, DebriefHeight = 5.2f, DebriefRow = 0.6f;

    static readonly (string Label, string Field)[] DebriefRows =
    {
        ("Served", nameof(ShiftDebrief.served)),
        ("Lost", nameof(ShiftDebrief.lost)),
        ("Average wait", nameof(ShiftDebrief.averageWait)),
        ("Burnt", nameof(ShiftDebrief.burnt)),
        ("Trash losses", nameof(ShiftDebrief.trashLoss)),
        ("Missed, wrong orders", nameof(ShiftDebrief.missed)),
    };

    void ShiftCards(SceneObject endPanel, SceneObject pausePanel)
    {
        // The end of a level is about the figures: its board moves aside so board and card stand centred together.
        const float gap = 0.25f, endBoardHalf = 4.2f;
        float aside = (DebriefWidth + gap) / 2;
        foreach (var part in endPanel.Children) part.Position -= new Vector3(aside, 0, 0);
        ShiftCard("EndShift", endPanel, endBoardHalf - aside + gap, freePlayOnly: false);
        // A pause keeps its board where a career pause (which has no card) shows it too.
        ShiftCard("PauseShift", pausePanel, 3.25f + gap, freePlayOnly: true);
    }

    /// <summary>A card whose left edge stands at the given x, in front of the panel and as high as its board.</summary>
    void ShiftCard(string name, SceneObject panel, float leftX, bool freePlayOnly)
    {
        var p = panel.Position;
        var at = new Vector3(leftX + DebriefWidth / 2, p.Y, p.Z - 0.05f);
        var card = Picture(name, at, DebriefWidth, DebriefHeight, "ui/panel", parent: panel, layer: PanelLayer);
        var ink = new Color(0.35f, 0.2f, 0.08f);
        var figure = new Color(0.55f, 0.25f, 0.05f);
        float top = at.Y + DebriefHeight / 2;
        Text(name + "Title", new Vector3(at.X, top - 0.75f, at.Z - 0.05f), "This shift", 0.42f, ink, card, layer: PanelLayer, outline: false);
        float left = at.X - DebriefWidth / 2 + 0.55f, right = at.X + DebriefWidth / 2 - 0.55f;
        var values = new Dictionary<string, TextMesh>();
        for (int i = 0; i < DebriefRows.Length; i++)
        {
            var (label, field) = DebriefRows[i];
            float y = top - 1.45f - i * DebriefRow;
            Text(name + "Label" + i, new Vector3(left, y, at.Z - 0.05f), label, 0.3f, ink, card, TextAnchor.MiddleLeft, PanelLayer, outline: false);
            values[field] = Text(name + "Value" + i, new Vector3(right, y, at.Z - 0.05f), "0", 0.34f, figure, card, TextAnchor.MiddleRight,
                PanelLayer, outline: false);
        }
        card.AddComponent<ShiftDebrief>(d =>
        {
            d.served = values[nameof(ShiftDebrief.served)];
            d.lost = values[nameof(ShiftDebrief.lost)];
            d.averageWait = values[nameof(ShiftDebrief.averageWait)];
            d.burnt = values[nameof(ShiftDebrief.burnt)];
            d.trashLoss = values[nameof(ShiftDebrief.trashLoss)];
            d.missed = values[nameof(ShiftDebrief.missed)];
            d.freePlayOnly = freePlayOnly;
        });
    }
}
