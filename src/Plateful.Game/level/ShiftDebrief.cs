using System.Globalization;
using Plateful.Engine;
using Plateful.Game.State;
using Plateful.Game.Strings;

namespace Plateful.Game.Level;

/// <summary>
/// The shift in figures on the level's cards: served and lost customers, average wait, burnt items, trash losses
/// and the money missed to wrong orders. Lives on an object of its own that is always there, and writes a card
/// after all per-frame work of a frame it shows in, so a panel opened in this frame already shows the figures.
/// </summary>
public class ShiftDebrief : Script
{
    /// <summary>A card: its object and one text per row of <see cref="Rows"/>.</summary>
    public sealed class Card
    {
        public SceneObject root = null!;
        public TextMesh[] figures = Array.Empty<TextMesh>();
        /// <summary>Shown only in free play (the pause's card: a career level has its end panel).</summary>
        public bool freePlayOnly;
        /// <summary>The figures' <see cref="ShiftTally.Version"/> the card shows.</summary>
        internal int shown = -1;
    }

    /// <summary>The rows of a card, in the order shown: the label and the figure as printed.</summary>
    public static readonly (string Label, Func<string> Figure)[] Rows =
    {
        ("Served", () => Count(ShiftTally.Served)),
        ("Lost", () => Count(ShiftTally.Lost)),
        ("Average wait", () => ShiftTally.Served > 0 ? Tr.F("{0} s", Count((int)Math.Round(ShiftTally.AverageWait))) : "-"),
        ("Burnt", () => Count(ShiftTally.Burnt)),
        ("Trash losses", () => LevelController.Money(-ShiftTally.TrashLoss)),
        // What the customers sent away would have paid: a loss to the shift like the trash, shown as one.
        ("Wrong orders", () => LevelController.Money(-ShiftTally.MissedToWrongOrders)),
    };

    public List<Card> cards = new();

    protected override void Start()
    {
        foreach (var c in cards)
            if (c.freePlayOnly && MainGameController.gameMode != Keys.FreePlay) c.root.SetActive(false);
    }

    protected override void LateUpdate()
    {
        foreach (var c in cards)
        {
            // Written when a card shows and the figures changed, not in every frame of a long pause.
            if (!c.root.ActiveInHierarchy || c.shown == ShiftTally.Version) continue;
            c.shown = ShiftTally.Version;
            for (int i = 0; i < Rows.Length && i < c.figures.Length; i++) c.figures[i].Text = Rows[i].Figure();
        }
    }

    static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);
}
