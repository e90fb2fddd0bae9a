using Plateful.Engine;
using Plateful.Tests.Kitchen;

namespace Plateful.Tests.Looks;

/// <summary>The patience bar as a player reads it: it shrinks towards one fixed end, at the pace patience runs out,
/// whatever the frame rate, and is gone when patience is.</summary>
public class PatienceBarTests
{
    public static IEnumerable<object?[]> Paces => FramePace.Cross();

    /// <summary>The bar's two ends along its length, and its length.</summary>
    static (float Low, float High, float Length) Ends(Box b, bool upright) =>
        upright ? (b.Y0, b.Y1, b.H) : (b.X0, b.X1, b.W);

    [Theory, MemberData(nameof(Paces))]
    public void The_bar_runs_down_towards_its_fixed_end_in_step_with_patience(string pace)
    {
        using var p = Stations.Burger();
        FramePace.Apply(p.Host, pace);
        var c = p.WaitForSeatedCustomer()!;
        p.StopArrivals();
        var fg = c.patienceBarFG.GetRequired<Renderer>();
        var bg = c.patienceBarBG.GetRequired<Renderer>();
        p.Host.Step();
        double start = p.World.GameTime;
        float patience = c.customerPatience;

        var full = Seen.Painted(fg);
        bool upright = full.H > full.W;
        var (low, high, length) = Ends(full, upright);
        // It shrinks from the top (or the right) down to where it stands.
        var problems = new List<string>();
        foreach (float share in new[] { 0.1f, 0.25f, 0.5f, 0.75f, 0.95f })
        {
            p.Host.StepSeconds((float)(start + share * patience - p.World.GameTime));
            double left = 1 - (p.World.GameTime - start) / patience;
            var (l, h, len) = Ends(Seen.Painted(fg), upright);
            string at = $"at {share:P0} of its patience";
            if (!Seen.DrawOrder(p.World).ContainsKey(fg)) problems.Add($"{at}: the bar is not drawn");
            if (MathF.Abs(l - low) > 0.02f) problems.Add($"{at}: its foot moved from {low:0.000} to {l:0.000}");
            if (Math.Abs(len / length - left) > 0.01) problems.Add($"{at}: it shows {len / length:P1} for {left:P1} of patience left");
            if (h > high + 0.001f) problems.Add($"{at}: it reaches {h:0.000}, above the full bar's {high:0.000}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));

        Assert.True(p.Host.StepUntil(() => c.isLeaving, patience * 0.06f + 0.1f));
        p.Host.Step();
        var order = Seen.DrawOrder(p.World);
        Assert.False(order.ContainsKey(fg), "the bar of a customer out of patience is still drawn");
        Assert.False(order.ContainsKey(bg));
    }
}
