/*
 * Lets a seeded random hand play for a minute and collects each broken kitchen rule. RandomHand
 * makes the gestures and calls back into KitchenInvariants, whose findings gather in one list that
 * must be empty at the end. The log is then searched for errors, and for proof that items were
 * cooked and plates delivered, since an idle run would break no rule either.
 */
using Plateful.Chef;
using Plateful.Game.Level;

namespace Plateful.Tests.Kitchen;

/// <summary>A minute of careless, seeded random pointer play in each kitchen, with the kitchen's invariants
/// checked after every frame.</summary>
public class FuzzTests
{
    /// <summary>
    /// Each kitchen appears with one odd and one even seed, so it is played both with the tutorial
    /// done and with it still to do.
    /// </summary>
    [Theory]
    [InlineData("Game-vx", 1, 101)]
    [InlineData("Game-vxPizza", 2, 202)]
    [InlineData("Game-vxGrill", 3, 303)]
    [InlineData("Game-vxFryFood", 4, 404)]
    [InlineData("Game-vxCake", 5, 505)]
    [InlineData("Game-vx", 1, 112)]
    [InlineData("Game-vxPizza", 2, 213)]
    [InlineData("Game-vxGrill", 3, 314)]
    [InlineData("Game-vxFryFood", 4, 415)]
    [InlineData("Game-vxCake", 5, 516)]
    public void A_minute_of_careless_play_leaves_every_invariant_standing(string scene, int food, int seed)
    {
        // The same seed goes to the kitchen and to the hand, so a failing case can be repeated
        // from its test data.
        using var p = Stations.Open(scene, food, tutorialDone: seed % 2 == 0, seed: seed);
        MainGameController.Instance!.delay = 4;
        var check = new KitchenInvariants(p.World);
        var problems = new List<string>();
        // The callback only collects, so play goes on after a first problem and later ones are
        // reported as well.
        var hand = new RandomHand(p.Host, seed, () => problems.AddRange(check.Check()));
        hand.Play(60);

        var log = p.Host.LogLines;
        string summary = $"{hand.Gestures} gestures over {check.FramesChecked} frames; " +
            $"{log.Count(l => l.StartsWith("Delivery Items ID 0", StringComparison.Ordinal))} plates delivered, " +
            $"{log.Count(l => l.StartsWith("Landed on Plate in: ", StringComparison.Ordinal))} cooked items landed, " +
            $"{log.Count(l => l.StartsWith("FinalMoney: ", StringComparison.Ordinal))} payments, " +
            $"{log.Count(l => l.EndsWith(" received a candy!", StringComparison.Ordinal))} candies, " +
            $"{log.Count(l => l.Contains(" received a side-request", StringComparison.Ordinal))} side requests";
        // Only the first 15 problems are printed, because one broken rule can be reported again in
        // frame after frame.
        Assert.True(problems.Count == 0, summary + "\n" + string.Join("\n", problems.Take(15)));
        Assert.DoesNotContain(log, l => l.StartsWith("Error in", StringComparison.Ordinal));
        // It really played: things were cooked, stacked and handed over.
        Assert.True(log.Any(l => l.StartsWith("Landed on Plate in: ", StringComparison.Ordinal)) &&
                    log.Any(l => l.StartsWith("Delivery Items ID 0", StringComparison.Ordinal)), summary);
    }
}
