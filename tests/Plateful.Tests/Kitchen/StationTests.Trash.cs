/*
 * Burns ingredients with real pointer gestures and checks what the bin and the processor do with
 * them: what a throw costs, where a missed drop ends up, when picking is refused and which lid
 * picture shows. Each test opens its own kitchen and shuts the seats before burning, so no
 * customer's payment can mix into the static money total the tests compare. Stations.Burn leaves
 * the item burnt on the processor; DragTo then carries it, and its last frame is the release
 * frame.
 */
using Plateful.Chef;
using System.Numerics;
using Plateful.Engine;
using Plateful.Game.Kitchen;
using Plateful.Game.Level;

namespace Plateful.Tests.Kitchen;

/// <summary>Burnt ingredients thrown into the bin or dropped back, and the bin's lid.</summary>
public class TrashTests
{
    static Texture? Lid(KitchenPlayer p) => Stations.MaterialOf(p.Bin).MainTexture;
    static TrashBinController BinOf(KitchenPlayer p) => p.Bin.GetRequired<TrashBinController>();

    [Fact]
    public void Throwing_a_burnt_ingredient_away_costs_the_trash_loss_and_frees_the_processor()
    {
        using var p = Stations.Burger();
        p.KeepCustomersOut();
        var burnt = p.Burn(2);
        var bin = p.Bin.Position;
        p.DragTo(burnt, p.Bin);

        // No frame runs between the drag and these checks, so the charge, the money text, the
        // removal and the processor's reset must all happen by the end of the release frame.
        Assert.Equal(-15, MainGameController.totalMoneyMade);
        var text = Assert.Single(p.MoneyTexts());
        Assert.Equal("- $15", text.myText);
        Stations.AssertNear(new Vector3(bin.X, bin.Y, bin.Z - 0.8f), text.Object.Position);
        Assert.True(burnt.IsRemoved);
        Assert.True(p.Grill.isEmpty);
        Assert.False(p.Grill.isWarm);
        Assert.False(p.Grill.isOverburned);
        Assert.False(IngredientsController.itemIsInHand);

        // PutOnProcessor waits for the dispenser and an empty processor and fails if the new item
        // is not accepted, which shows the reset is usable and not just flags.
        var next = p.PutOnProcessor(2);
        Assert.True(next.GetRequired<ProductMover>().isProcessing);
    }

    /// <summary>A point level with the bin's middle, <paramref name="inside"/> in from the left edge of its drawn
    /// picture (negative: beside it).</summary>
    static Vector3 AtBinEdge(KitchenPlayer p, float inside)
    {
        // Measured from the drawn picture, not the bin's position, so the tests follow the art:
        // 0.1 lands just within the left edge, -0.3 lands 0.3 to the left of it.
        var drawn = Looks.Seen.Painted(p.Bin.GetRequired<Renderer>());
        return new Vector3(drawn.X0 + inside, (drawn.Y0 + drawn.Y1) / 2, KitchenInput.CarryDepth);
    }

    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(-0.3f, false)]
    public void A_burnt_ingredient_goes_in_on_the_bin_as_drawn_and_not_beside_it(float inside, bool goesIn)
    {
        using var p = Stations.Burger();
        p.KeepCustomersOut();
        var burnt = p.Burn(2);
        p.DragTo(burnt, AtBinEdge(p, inside));
        p.Host.Step();

        Assert.Equal(goesIn, burnt.IsRemoved);
        Assert.Equal(goesIn ? -15 : 0, MainGameController.totalMoneyMade);
        Assert.Equal(goesIn, p.Grill.isEmpty);
    }

    [Fact]
    public void With_a_full_plate_a_burnt_ingredient_cannot_be_picked_until_the_plate_is_cleared()
    {
        using var p = Stations.Burger();
        p.KeepCustomersOut();
        var burnt = p.Burn(2);
        var onGrill = burnt.Position;
        // Six ready ingredients fill the plate. Id 2 is left out because it needs the processor,
        // and LandReady rejects such ids.
        p.LandReady(1, 3, 4, 5, 6, 7);
        Assert.True(MainGameController.deliveryQueueIsFull);

        p.Press(burnt);
        p.MoveTo(p.Bin);
        // Checked before the release, since afterwards a refused pick would look the same as an
        // item that was lifted and went back.
        Assert.False(IngredientsController.itemIsInHand);
        Assert.Equal(onGrill, burnt.Position);
        p.Release();
        Assert.False(burnt.IsRemoved);

        p.Host.StepSeconds(0.3f);
        p.DragTo(p.Plate, p.Bin);
        p.Host.Step(2);
        p.AssertPlateAgrees();
        // The whole plate of six costs one loss of 15, not one per ingredient; the burnt item
        // below adds its own, giving -30.
        Assert.Equal(-15, MainGameController.totalMoneyMade);

        p.DragTo(burnt, p.Bin);
        Assert.True(burnt.IsRemoved);
        Assert.Equal(-30, MainGameController.totalMoneyMade);
    }

    /// <summary>
    /// dy is the height at which the burnt item rests relative to its processor, which differs by
    /// kitchen: 0.75 above in the first, 0.1 below in the other two. A null log line skips the log
    /// check.
    /// </summary>
    [Theory]
    [InlineData("Game-vx", 1, 2, 0.75f, null)]
    [InlineData("Game-vxPizza", 2, 2, -0.1f, null)]
    [InlineData("Game-vxCake", 5, 2, -0.1f, "closeOvenDoor4")]
    public void A_burnt_ingredient_dropped_away_from_the_bin_goes_back_and_stays_burnt(string scene, int food, int id, float dy, string? logLine)
    {
        using var p = Stations.Open(scene, food);
        p.KeepCustomersOut();
        var burnt = p.Burn(id);
        p.DragTo(burnt, Stations.Away);
        p.Host.Step();

        var proc = p.Processor.Position;
        Stations.AssertNear(new Vector3(proc.X, proc.Y + dy, proc.Z - 0.1f), burnt.Position);
        Assert.Same(p.Processor, burnt.Parent);
        Assert.Equal("overburnedIngredient", burnt.Tag);
        Assert.True(p.Grill.isOverburned);
        Assert.Equal(0, MainGameController.totalMoneyMade);
        // The count covers the whole run, so burning the item must not have logged this line as
        // well.
        if (logLine != null) Assert.Equal(1, p.Count(logLine));

        // A second drag proves the returned item can still be picked up, and that the processor is
        // freed only once the item is binned.
        p.DragTo(burnt, p.Bin);
        Assert.True(burnt.IsRemoved);
        Assert.True(p.Grill.isEmpty);
    }

    [Fact]
    public void The_lid_opens_while_the_plate_or_a_burnt_ingredient_is_over_the_bin()
    {
        using var p = Stations.Burger();
        p.KeepCustomersOut();
        var closed = BinOf(p).state[0];
        var open = BinOf(p).state[1];
        // If both pictures were the same object, every lid check below would pass whatever the bin
        // did.
        Assert.NotSame(closed, open);
        p.LandReady(3);
        p.Host.Step();
        Assert.Same(closed, Lid(p));

        p.Press(p.Plate);
        p.MoveTo(AtBinEdge(p, 0.1f));
        p.Host.Step();
        Assert.Same(open, Lid(p));
        p.MoveTo(AtBinEdge(p, -0.3f));
        p.Host.Step();
        Assert.Same(closed, Lid(p));
        // Let go beside the bin, so the plate keeps its ingredient and the hand is free for Burn,
        // which waits until nothing is held.
        p.Release();

        var burnt = p.Burn(2);
        p.Press(burnt);
        p.MoveTo(AtBinEdge(p, 0.1f));
        // Unlike the plate's checks above, no extra frame is run here: the lid must already match
        // by the last frame of the move.
        Assert.Same(open, Lid(p));
        p.MoveTo(AtBinEdge(p, -0.3f));
        Assert.Same(closed, Lid(p));
        p.Release();
        Assert.Same(closed, Lid(p));
        p.AssertPlateAgrees();
    }
}
