/*
 * Checks where dragged ingredients end up: on the plate, back on the processor, or gone. Each test
 * opens a kitchen, lands ready items with LandReady or cooked ones with Cook and DragTo, and
 * compares parents, positions and looks with the ids in
 * MainGameController.deliveryQueueItemsContent, which keeps landing order. Decoration tests also
 * depend on which donut or cake layer landed last, kept in static members of ProductMover, so the
 * base has to land before the topping. LabelDecorations must run before any look is compared,
 * because it gives the materials the names that OnBase expects.
 */
using Plateful.Chef;
using System.Numerics;
using Plateful.Engine;
using Plateful.Game.Kitchen;
using Plateful.Game.Level;
using Plateful.Game.State;

namespace Plateful.Tests.Kitchen;

/// <summary>Ingredients dragged onto the plate: reach, stacking, decorations, cooked items going back, tutorial steps.</summary>
public class PlacementTests
{
    /// <summary>A point level with the plate's middle, <paramref name="inside"/> in from the right edge of its drawn
    /// picture (negative: beside it).</summary>
    static Vector3 AtPlateRim(KitchenPlayer p, float inside)
    {
        // Measures the picture as painted, not the object's position or size. With a right edge at
        // X1, 0.1 gives a point just within it and -0.3 gives X1 + 0.3, just outside.
        var drawn = Looks.Seen.Painted(p.Plate.GetRequired<Renderer>());
        return new Vector3(drawn.X1 - inside, (drawn.Y0 + drawn.Y1) / 2, KitchenInput.CarryDepth);
    }

    [Theory]
    [InlineData(-0.3f, false)]
    [InlineData(0.1f, true)]
    public void A_ready_ingredient_lands_where_the_plate_is_drawn_and_not_beside_it(float inside, bool lands)
    {
        using var p = Stations.Burger();
        p.KeepCustomersOut();
        p.Press(p.Dispenser(3));
        // The reference is taken while the cheese is in hand, so that its fate can be checked even
        // if it is removed.
        var cheese = p.DispenserOf(3).prod!;
        p.MoveTo(AtPlateRim(p, inside));
        p.Host.Step();
        p.Release();
        p.Host.Step();

        Assert.Equal(lands, !cheese.IsRemoved);
        // The id list must stay empty for a miss; an id left behind would count towards the next
        // order although nothing lies on the plate.
        Assert.Equal(lands ? new[] { 3 } : Array.Empty<int>(), MainGameController.deliveryQueueItemsContent);
        p.AssertPlateAgrees();
    }

    /// <summary>
    /// Uses the same two points as the ready ingredient, but a miss ends differently: a cooked item
    /// returns to the processor and keeps it occupied, where a ready one disappears.
    /// </summary>
    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(-0.3f, false)]
    public void A_cooked_ingredient_lands_on_the_plate_rim_and_goes_back_from_beside_it(float inside, bool lands)
    {
        using var p = Stations.Burger();
        p.KeepCustomersOut();
        var patty = p.Cook(2);
        p.DragTo(patty, AtPlateRim(p, inside));
        p.Host.Step();

        Assert.Equal(lands ? p.Plate : p.Processor, patty.Parent);
        Assert.Equal(lands ? new[] { 2 } : Array.Empty<int>(), MainGameController.deliveryQueueItemsContent);
        Assert.Equal(lands, p.Grill.isEmpty);
        if (lands) Assert.Contains(p.Host.LogLines, l => l.StartsWith("Landed on Plate in: ", StringComparison.Ordinal));
        p.AssertPlateAgrees();
    }

    /// <summary>
    /// Each row gives the kitchen, the ids already on the plate, the id landing next and its
    /// expected height above the plate. The height depends on the kitchen, the item and what lies
    /// beneath: in the cake kitchen 12 sits at 0.35 on layer 5, while 11 sits at 0.7 on 5 and 13.
    /// </summary>
    [Theory]
    [InlineData("Game-vx", 1, new[] { 1, 3 }, 4, 0.7f)]
    [InlineData("Game-vxPizza", 2, new[] { 1, 3 }, 4, 0.3f)]
    [InlineData("Game-vxGrill", 3, new[] { 1, 3 }, 4, 0.7f)]
    [InlineData("Game-vxFryFood", 4, new[] { 3 }, 11, 0.4f)]
    [InlineData("Game-vxFryFood", 4, new[] { 3, 8 }, 12, 0.4f)]
    [InlineData("Game-vxCake", 5, new[] { 11, 12 }, 5, 0.4f)]
    [InlineData("Game-vxCake", 5, new[] { 11 }, 13, 0.5f)]
    [InlineData("Game-vxCake", 5, new[] { 5, 13 }, 11, 0.7f)]
    [InlineData("Game-vxCake", 5, new[] { 5 }, 12, 0.35f)]
    public void Ready_ingredients_stack_by_kitchen(string scene, int food, int[] before, int id, float dy)
    {
        using var p = Stations.Open(scene, food);
        p.KeepCustomersOut();
        p.LandReady(before);
        p.LandReady(id);

        var item = p.DispenserOf(id).prod!;
        int n = before.Length;
        var plate = p.Plate.Position;
        // Depth depends only on the number of items already there. With two below, the new one
        // lies at plate.Z - (0.2 × 2 + 0.1), which is 0.5 in front of the plate and 0.2 in front
        // of the item before it.
        Stations.AssertNear(new Vector3(plate.X, plate.Y + dy, plate.Z - (0.2f * n + 0.1f)), item.Position);
        Assert.Same(p.Plate, item.Parent);
        // The mover is switched off once the item has landed, so it is carried along as a child of
        // the plate.
        Assert.False(item.GetRequired<ProductMover>().Enabled);
        p.AssertPlateAgrees();
    }

    /// <summary>
    /// Cooked items follow the same depth rule as ready ones: on an empty plate n is 0 and the
    /// offset is 0.1. Landing must also free the grill and end its warm state.
    /// </summary>
    [Theory]
    [InlineData("Game-vx", 1, new[] { 1 }, 2, 0.35f)]
    [InlineData("Game-vxPizza", 2, new[] { 1 }, 2, 0.35f)]
    [InlineData("Game-vxGrill", 3, new[] { 1, 3 }, 6, 0.7f)]
    [InlineData("Game-vxFryFood", 4, new int[0], 1, 0.4f)]
    [InlineData("Game-vxFryFood", 4, new[] { 3 }, 2, 0.4f)]
    [InlineData("Game-vxCake", 5, new[] { 5 }, 1, 0.4f)]
    public void Cooked_ingredients_stack_by_kitchen(string scene, int food, int[] before, int id, float dy)
    {
        using var p = Stations.Open(scene, food);
        p.KeepCustomersOut();
        p.LandReady(before);
        var item = p.Cook(id);
        p.DragTo(item, p.Plate);
        p.Host.Step();

        int n = before.Length;
        var plate = p.Plate.Position;
        Stations.AssertNear(new Vector3(plate.X, plate.Y + dy, plate.Z - (0.2f * n + 0.1f)), item.Position);
        Assert.Equal("deliveryQueueItem", item.Tag);
        Assert.True(p.Grill.isEmpty);
        Assert.False(p.Grill.isWarm);
        p.AssertPlateAgrees();
    }

    /// <summary>
    /// Toppings 3 and 7 change shape with the donut, while 8 and 12 have a null base here and keep
    /// their own picture.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 1)]
    [InlineData(2, 3, 2)]
    [InlineData(2, 7, 2)]
    [InlineData(1, 8, null)]
    [InlineData(2, 12, null)]
    public void Donut_glazes_take_the_shape_of_the_donut_last_landed(int donut, int topping, int? onBase)
    {
        using var p = Stations.Open("Game-vxFryFood", Kitchens.FryFood);
        p.KeepCustomersOut();
        // Labelling comes before the topping is dispensed, so the look it takes on landing already
        // carries the name to compare.
        LabelDecorations(p);
        var d = p.Cook(donut);
        p.DragTo(d, p.Plate);
        Assert.Equal(donut, ProductMover.DonutSelectedForDec);
        Assert.Contains(" donut placed in plate after Baked", p.Host.LogLines);
        p.LandReady(topping);

        var look = Stations.MaterialOf(p.DispenserOf(topping).prod!).Name;
        Assert.Equal(onBase == null ? OwnLook(p, topping) : OnBase(p, topping, onBase.Value), look);
        // The log line depends on the id range and not on whether the look changed: 8 logs the
        // cream line although it keeps its own look.
        Assert.Contains(topping <= 10 ? "creamDonutApplied" : "decDonutApplied", p.Host.LogLines);
    }

    [Fact]
    public void A_glaze_keeps_its_own_look_when_no_donut_has_landed_in_this_run()
    {
        using var p = Stations.Open("Game-vxFryFood", Kitchens.FryFood);
        Assert.Equal(0, ProductMover.DonutSelectedForDec);   // a new world has had no donut landed
        LabelDecorations(p);
        p.LandReady(5);
        Assert.Equal(OwnLook(p, 5), Stations.MaterialOf(p.DispenserOf(5).prod!).Name);
    }

    [Fact]
    public void With_no_cake_landed_in_this_run_creams_use_the_first_cake_and_chocolates_keep_their_own_look()
    {
        using var p = Stations.Open("Game-vxCake", Kitchens.Cake);
        p.KeepCustomersOut();
        Assert.Equal(0, ProductMover.cakeSelectedForDec);   // a new world has had no cake landed
        LabelDecorations(p);
        p.LandReady(7, 13);

        // Without a landed cake the two kinds of topping differ: 7 falls back to base 1, while 13
        // is left as it is.
        Assert.Equal(OnBase(p, 7, 1), Stations.MaterialOf(p.DispenserOf(7).prod!).Name);
        Assert.Equal(OwnLook(p, 13), Stations.MaterialOf(p.DispenserOf(13).prod!).Name);
        // Two toppings landed, and each logged the closing of the oven door once.
        Assert.Equal(2, p.Count("closeOvenDoor2"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void After_cake_layer_k_lands_creams_and_chocolates_take_its_shape(int layer)
    {
        using var p = Stations.Open("Game-vxCake", Kitchens.Cake);
        p.KeepCustomersOut();
        LabelDecorations(p);
        var cake = p.Cook(layer);
        p.DragTo(cake, p.Plate);
        Assert.Equal(layer, ProductMover.cakeSelectedForDec);
        // Takes one topping of each kind, 6 and 14, after the same layer, so both must follow
        // cakeSelectedForDec.
        p.LandReady(6, 14);

        Assert.Equal(OnBase(p, 6, layer), Stations.MaterialOf(p.DispenserOf(6).prod!).Name);
        Assert.Equal(OnBase(p, 14, layer), Stations.MaterialOf(p.DispenserOf(14).prod!).Name);
        p.AssertPlateAgrees();
    }

    /// <summary>Sets state: names every topping's look on a base after the topping and the base, since a
    /// topping's own picture is also its look on the first base.</summary>
    static void LabelDecorations(KitchenPlayer p)
    {
        foreach (var t in p.DispenserOf(1).ingredientsArray)
        {
            // The index into looksOnBase is the base number, so slot 2 of a topping named X
            // becomes "X@2". Empty slots are skipped.
            var looks = t.GetRequired<ProductMover>().looksOnBase;
            for (int b = 0; b < looks.Length; b++)
                if (looks[b] != null) looks[b]!.Name = t.Name + "@" + b;
        }
    }

    static string OnBase(KitchenPlayer p, int id, int baseId) => p.DispenserOf(id).ingredientsArray[id - 1].Name + "@" + baseId;

    /// <summary>
    /// Reads the material of the dispenser's array entry and not of the landed item, whose look may
    /// have been replaced.
    /// </summary>
    static string OwnLook(KitchenPlayer p, int id) => Stations.MaterialOf(p.DispenserOf(id).ingredientsArray[id - 1]).Name;

    /// <summary>
    /// A miss costs nothing: the item returns to the processor still cooked, warm and pickable, and
    /// no id is queued. The resting height differs by kitchen, 0.75 above the processor or 0.1
    /// below it.
    /// </summary>
    [Theory]
    [InlineData("Game-vx", 1, 2, 0.75f, null)]
    [InlineData("Game-vxGrill", 3, 6, 0.75f, null)]
    [InlineData("Game-vxPizza", 2, 2, -0.1f, null)]
    [InlineData("Game-vxCake", 5, 3, -0.1f, "closeOvenDoor3")]
    public void A_cooked_ingredient_dropped_away_from_the_plate_goes_back_cooked_and_can_be_picked_again(
        string scene, int food, int id, float dy, string? logLine)
    {
        using var p = Stations.Open(scene, food);
        p.KeepCustomersOut();
        var item = p.Cook(id);
        p.DragTo(item, Stations.Away);
        p.Host.Step();

        var proc = p.Processor.Position;
        Stations.AssertNear(new Vector3(proc.X, proc.Y + dy, proc.Z - 0.1f), item.Position);
        Assert.Same(p.Processor, item.Parent);
        var mover = item.GetRequired<ProductMover>();
        Assert.True(mover.isProcessed);
        Assert.False(mover.isOverburned);
        Assert.Equal("ingredient", item.Tag);
        Assert.True(p.Grill.isWarm);
        Assert.Empty(MainGameController.deliveryQueueItemsContent);
        if (logLine != null) Assert.Equal(1, p.Count(logLine));

        // The second drag shows that the return left the item fully usable, and that its id is
        // queued once, on the real landing.
        p.DragTo(item, p.Plate);
        p.Host.Step();
        Assert.Same(p.Plate, item.Parent);
        Assert.Equal(new[] { id }, MainGameController.deliveryQueueItemsContent);
        p.AssertPlateAgrees();
    }
}
