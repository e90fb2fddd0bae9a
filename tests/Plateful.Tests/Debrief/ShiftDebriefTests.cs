using Plateful.Chef;
using Plateful.Engine;
using Plateful.Game.Level;
using Plateful.Tests.Kitchen;

namespace Plateful.Tests.Debrief;

/// <summary>The shift in figures: counted from a real shift's events, shown on the end panel and on the
/// free-play pause, and started afresh with each level.</summary>
public sealed class ShiftDebriefTests
{
    static readonly string[] Rows = { "Served", "Lost", "Average wait", "Burnt", "Trash losses", "Wrong orders" };

    static string[] Card(HeadlessHost h, string card)
    {
        for (int i = 0; i < Rows.Length; i++) Assert.Equal(Rows[i], h.Find(card + "Label" + i).GetRequired<TextMesh>().Text);
        return Enumerable.Range(0, Rows.Length).Select(i => h.Find(card + "Value" + i).GetRequired<TextMesh>().Text).ToArray();
    }

    static int PaymentIfServedNow(CustomerController c, double now) =>
        c.availableProducts[c.customerNeeds].GetRequired<ProductManager>().price
        + (int)Math.Round(c.customerPatience - (now - c.creationTime), MidpointRounding.ToEven);

    [Fact]
    public void The_end_panel_shows_the_shift_and_later_events_do_not_change_it()
    {
        // Short enough that nobody but the refused customer leaves unpaid before the clock runs out.
        using var p = new KitchenPlayer("Game-vx", s =>
        {
            CareerLevelTests.Level(1, 1, 100000, 1, 2, 3, 4)(s);
            s.SetInt("careerAvailableTime", 50);
        });
        int missed = 0;
        double waited = 0;
        CustomerController? current = null;
        p.World.Log.LineWritten += line =>
        {
            if (line == "Order is not correct.") missed = PaymentIfServedNow(current!, p.World.GameTime);
            if (line.StartsWith("FinalMoney: ", StringComparison.Ordinal)) waited = p.World.GameTime - current!.creationTime;
        };

        current = p.WaitForSeatedCustomer()!;
        p.Take(current.productIngredientsIDs.Last());
        p.DeliverPlate(current);                  // one ingredient: wrong
        p.Take(2);                                // a patty left on the grill until it burns
        Assert.True(p.Host.StepUntil(() => p.Grill.isOverburned, 10));
        p.TakeOffProcessor();
        p.Take(1);
        p.ThrowPlateAway();
        current = p.WaitForSeatedCustomer()!;
        p.Serve(current);
        Assert.True(p.Host.StepUntil(() => MainGameController.gameIsFinished, 60));
        p.Host.Step();

        Assert.True(p.Host.Find("EndShift").ActiveInHierarchy);
        var shown = new[] { "1", "1", Math.Round(waited).ToString(System.Globalization.CultureInfo.InvariantCulture) + " s", "1", "-$30", "-$" + missed };
        Assert.Equal(shown, Card(p.Host, "EndShift"));
        Assert.True(missed > 0);

        // Customers still waiting when the shift ended run out of patience afterwards: not the shift's.
        p.Host.StepSeconds(60);
        Assert.Equal(shown, Card(p.Host, "EndShift"));

        p.Host.PressKey(Key.R);
        p.Host.Step();
        Assert.Equal((0, 0, 0, 0, 0, 0.0), (ShiftTally.Served, ShiftTally.Lost, ShiftTally.Burnt, ShiftTally.TrashLoss, ShiftTally.MissedToWrongOrders, ShiftTally.AverageWait));
    }

    [Theory]
    [InlineData("FREEPLAY", true)]
    [InlineData("CAREER", false)]
    public void A_pause_shows_the_shift_so_far_in_free_play_only(string mode, bool shown)
    {
        using var p = new KitchenPlayer("Game-vx", s =>
        {
            CareerLevelTests.Level(1, 1, 100000, 1)(s);
            s.SetString("gameMode", mode);
        });
        // Nobody is served: whoever has left by now ran out of patience (and left looking impatient).
        var seen = new HashSet<CustomerController>();
        p.Host.StepUntil(() =>
        {
            foreach (var c in p.Customers) seen.Add(c);
            return false;
        }, 55);
        int outOfPatience = seen.Count(c => c is { isLeaving: true, moodIndex: 1 });
        Assert.True(outOfPatience >= 1);

        p.Host.PressKey(Key.P);
        Assert.True(p.Host.Find("PausePanel").ActiveInHierarchy);
        Assert.Equal(shown, p.Host.Find("PauseShift").ActiveInHierarchy);
        if (shown) Assert.Equal(new[] { "0", outOfPatience.ToString(System.Globalization.CultureInfo.InvariantCulture), "-", "0", "$0", "$0" }, Card(p.Host, "PauseShift"));
    }
}
