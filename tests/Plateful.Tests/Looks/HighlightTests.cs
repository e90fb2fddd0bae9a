using System.Numerics;
using Plateful.Chef;
using Plateful.Engine;
using Plateful.Game.Kitchen;
using Plateful.Game.Level;
using Plateful.Tests.Kitchen;

namespace Plateful.Tests.Looks;

/// <summary>While the player holds a plate, a drink or a candy over a customer who takes it, that customer lights up
/// (tinted, with its glow drawn behind it), and nobody else does; moved away, the light goes out.</summary>
public class HighlightTests
{
    static Renderer Glow(CustomerController c) =>
        c.Object.Children.Single(o => o.Name.EndsWith("Glow", StringComparison.Ordinal)).GetRequired<Renderer>();

    static bool Lit(KitchenPlayer p, CustomerController c) =>
        Seen.DrawOrder(p.World).ContainsKey(Glow(c)) && c.Object.GetRequired<Renderer>().Material.Color == KitchenInput.Highlight;

    /// <summary>The middle of the customer's figure as drawn.</summary>
    static Vector3 Figure(CustomerController c)
    {
        var b = Seen.Painted(c.Object.GetRequired<Renderer>());
        return new Vector3((b.X0 + b.X1) / 2, (b.Y0 + b.Y1) / 2, c.Object.Position.Z);
    }

    [Theory]
    [InlineData("plate")]
    [InlineData("drink")]
    [InlineData("candy")]
    public void A_customer_lights_up_only_while_an_item_it_takes_is_held_over_it(string item)
    {
        using var p = Stations.Burger();
        p.HurryCustomers();
        var seated = p.WaitForSeated(2, c => c.customerSideReq is 0 or 1);
        p.StopArrivals();
        var target = seated[0];
        if (item == "plate") p.LandReady(target.productIngredientsIDs[0]);
        p.Host.Step(15);

        var (from, over) = item switch
        {
            "plate" => (p.Plate.Position, target.requestBubble.Position),
            "drink" => (p.SideDispenser(target.customerSideReq + 1).Position, target.requestBubble.Position),
            _ => (p.Host.Find("CandyIcon").Position, Figure(target)),
        };
        p.Press(from);
        p.MoveTo(over);
        p.Host.Step(2);
        Assert.True(Lit(p, target), $"{target.customerName} does not light up under the held {item}");
        Assert.All(p.Customers.Where(c => c != target), c => Assert.False(Lit(p, c), $"{c.customerName} lights up too"));

        p.MoveTo(Stations.Away);
        p.Host.Step(2);
        Assert.All(p.Customers, c => Assert.False(Lit(p, c), $"{c.customerName} is still lit with the {item} moved away"));
        p.Release();
        p.Host.Step(2);
        Assert.All(p.Customers, c => Assert.False(Lit(p, c), $"{c.customerName} is lit after the {item} was let go"));
    }
}
