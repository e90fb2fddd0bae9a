using System.Numerics;
using Plateful.Engine;
using Plateful.Game.Level;
using Plateful.Game.Strings;

namespace Plateful.Game.Scenes;

/// <summary>The shift debrief: a card of figures beside the end panel's board and, in free play, the pause panel's.</summary>
public sealed partial class KitchenBuilder
{
    const float DebriefWidth = 5.6f, DebriefHeight = 5.2f, DebriefRow = 0.6f, DebriefGap = 0.25f;

    void ShiftCards(SceneObject endPanel, SceneObject pausePanel)
    {
        // The end of a level is about the figures: its board moves aside so board and card stand centred together.
        const float endBoardHalf = 4.2f, pauseBoardHalf = 3.25f;
        float aside = (DebriefWidth + DebriefGap) / 2;
        foreach (var part in endPanel.Children) part.Position -= new Vector3(aside, 0, 0);
        world.Create("ShiftDebrief").AddComponent<ShiftDebrief>(d => d.cards = new()
        {
            ShiftCard("EndShift", endPanel, endBoardHalf - aside + DebriefGap, freePlayOnly: false),
            // A pause keeps its board where a career pause (which has no card) shows it too.
            ShiftCard("PauseShift", pausePanel, pauseBoardHalf + DebriefGap, freePlayOnly: true),
        });
    }

    /// <summary>A card whose left edge stands at the given x, in front of the panel and as high as its board.</summary>
    ShiftDebrief.Card ShiftCard(string name, SceneObject panel, float leftX, bool freePlayOnly)
    {
        var p = panel.Position;
        var at = new Vector3(leftX + DebriefWidth / 2, p.Y, p.Z - 0.05f);
        var card = Picture(name, at, DebriefWidth, DebriefHeight, "ui/panel", parent: panel, layer: PanelLayer);
        var ink = PanelInk;
        var figure = new Color(0.55f, 0.25f, 0.05f);
        float top = at.Y + DebriefHeight / 2, z = at.Z - 0.05f;
        Text(name + "Title", new Vector3(at.X, top - 0.75f, z), Tr.T("This shift"), 0.42f, ink, card, layer: PanelLayer, outline: false);
        float left = at.X - DebriefWidth / 2 + 0.55f, right = at.X + DebriefWidth / 2 - 0.55f;
        var figures = new TextMesh[ShiftDebrief.Rows.Length];
        for (int i = 0; i < figures.Length; i++)
        {
            float y = top - 1.45f - i * DebriefRow;
            Text(name + "Label" + i, new Vector3(left, y, z), Tr.T(ShiftDebrief.Rows[i].Label), 0.3f, ink, card, TextAnchor.MiddleLeft, PanelLayer, outline: false);
            figures[i] = Text(name + "Value" + i, new Vector3(right, y, z), "", 0.34f, figure, card, TextAnchor.MiddleRight, PanelLayer, outline: false);
        }
        return new ShiftDebrief.Card { root = card, figures = figures, freePlayOnly = freePlayOnly };
    }
}
