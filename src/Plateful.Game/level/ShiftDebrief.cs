using System.Globalization;
using Plateful.Engine;
using Plateful.Game.State;

namespace Plateful.Game.Level;

/// <summary>
/// The shift in figures on a panel: served and lost customers, average wait, burnt items, trash losses and the
/// money missed to wrong orders. Written every frame the panel shows, so a pause always shows the figures so far.
/// </summary>
public class ShiftDebrief : Script
{
    public TextMesh? served, lost, averageWait, burnt, trashLoss, missed;
    /// <summary>Shown only in free play (the pause panel's card: a career level has its end panel).</summary>
    public bool freePlayOnly;

    protected override void Update()
    {
        if (freePlayOnly && MainGameController.gameMode != Keys.FreePlay)
        {
            Object.SetActive(false);
            return;
        }
        foreach (var (text, value) in Figures())
            if (text != null) text.Text = value;
    }

    IEnumerable<(TextMesh?, string)> Figures()
    {
        yield return (served, Count(ShiftTally.Served));
        yield return (lost, Count(ShiftTally.Lost));
        yield return (averageWait, ShiftTally.Served > 0 ? Count((int)Math.Round(ShiftTally.AverageWait)) + " s" : "-");
        yield return (burnt, Count(ShiftTally.Burnt));
        yield return (trashLoss, Money(-ShiftTally.TrashLoss));
        yield return (missed, Money(ShiftTally.MissedToWrongOrders));
    }

    static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>"$85", or "-$30" for a loss.</summary>
    public static string Money(int amount) =>
        (amount < 0 ? "-$" : "$") + Math.Abs((long)amount).ToString(CultureInfo.InvariantCulture);
}
