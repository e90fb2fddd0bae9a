/*
 * Plays deliveries in a headless kitchen and checks the floating text that follows. The refusal
 * test gives a seated customer either a plate built in reverse or a drink they did not ask for. It
 * then follows the one matching float from its first place and colour, through the draw order, to
 * its removal. The other test serves a correct order and expects only the money float. Both find
 * the text through Floats, which searches the live world, so it must be called before the text has
 * gone.
 */
using Plateful.Chef;
using Plateful.Engine;
using Plateful.Game.Kitchen;
using Plateful.Game.Level;

namespace Plateful.Tests.Looks;

/// <summary>A refused delivery says so: "Wrong order!" floats over the customer with a sound, as a payment floats its money.</summary>
public class WrongOrderTests
{
    /// <summary>
    /// OfType also drops the nulls that GetComponent gives for objects without a text controller.
    /// </summary>
    static IEnumerable<TextMeshController> Floats(KitchenPlayer chef) =>
        chef.World.Objects.SelectMany(o => o.SelfAndDescendants()).Select(o => o.GetComponent<TextMeshController>()).OfType<TextMeshController>();

    [Theory]
    [InlineData("plate")]
    [InlineData("drink")]
    public void A_wrong_delivery_floats_wrong_order_over_the_customer_with_a_sound(string what)
    {
        using var chef = new KitchenPlayer("Game-vx");
        chef.Host.StepUntil(() => chef.Customers.Any(x => x.isOnSeat && x.customerSideReq >= 0), 60);
        // A side request is required because the drink case compares against it; First throws if
        // nobody suitable came in time.
        var c = chef.Customers.First(x => x.isOnSeat && x.customerSideReq >= 0);
        if (what == "plate")
        {
            // The right ingredients in the wrong order.
            foreach (var id in c.productIngredientsIDs.Reverse()) chef.AddIngredient(id);
            chef.DeliverPlate(c);
        }
        else
        {
            // Dish ids run one ahead of the customer's request: for request 0 the right dish has
            // id 1, so that one is skipped. Dishes that need processing are left out, so the drag
            // alone delivers.
            var wrong = chef.Host.World.FindAllWithTag("sideRequest").Select(o => o.GetRequired<SideRequestsController>())
                .First(d => !d.needsProcess && d.sideReqID != c.customerSideReq + 1);
            chef.Drag(wrong.Object, c.requestBubble);
        }

        // Single fails on a missing message and on a doubled one.
        var said = Floats(chef).Single(f => f.myText == CustomerController.WrongOrderMessage);
        var text = said.Object.GetRequired<TextMesh>();
        Assert.Equal(CustomerController.WrongOrderMessage, text.Text);
        // Over this customer's head, and red, not money-gold.
        Assert.Equal(c.Object.Position.X, said.Object.Position.X, 2);
        Assert.True(Seen.Of(text).Y0 > Seen.Face(c.Object).Y0, "the text starts below the customer's face");
        Assert.True(text.Color.R > 0.9f && text.Color.G < 0.5f);
        // Drawn over this customer, and over any other customer or bubble it crosses.
        chef.Host.Step();
        var order = Seen.DrawOrder(chef.World);
        Assert.True(order.TryGetValue(text, out int drawnAt), "the text is not drawn");
        Assert.True(drawnAt > order[c.Object.GetRequired<Renderer>()], "the text is drawn behind the customer");
        // The list includes the served customer, so their own bubble is checked too; renderers not
        // drawn or not touching the text are passed over.
        foreach (var other in chef.Customers)
            foreach (var r in new[] { other.Object.GetRequired<Renderer>(), other.requestBubble.GetRequired<Renderer>() })
                if (order.TryGetValue(r, out int at) && Seen.Painted(r).Overlaps(Seen.Of(text)))
                    Assert.True(drawnAt > at, $"the text is drawn behind {other.customerName}'s {r.Object.Name}");
        Assert.Contains("wrong", chef.World.Audio.RecentlyPlayed);
        Assert.True(c.isLeaving);
        Assert.Equal(0, MainGameController.totalMoneyMade);

        // It rises and goes, as the money does.
        float startY = said.Object.Position.Y;
        chef.Host.StepSeconds(1);
        Assert.True(said.Object.Position.Y > startY + 0.5f);
        chef.Host.StepSeconds(2.5f);
        Assert.True(said.Object.IsRemoved);
    }

    [Fact]
    public void A_right_order_says_nothing_of_the_kind()
    {
        using var chef = new KitchenPlayer("Game-vx");
        var c = chef.WaitForSeatedCustomer(60)!;
        chef.Serve(c);
        Assert.DoesNotContain(Floats(chef), f => f.myText == CustomerController.WrongOrderMessage);
        // The money float proves the search ran while floats were still up, so the missing refusal
        // above means something.
        Assert.Contains(Floats(chef), f => f.myText.StartsWith('$'));
        Assert.DoesNotContain("wrong", chef.World.Audio.RecentlyPlayed);
    }
}
