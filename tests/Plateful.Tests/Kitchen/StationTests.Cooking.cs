/*
 * Checks how an ingredient on the processor changes as game time passes: cooked after 3 s, then
 * burnt after another 5 s of keep-warm unless it goes to the plate or the player is carrying
 * something. Each test opens its own world through Stations, acts through KitchenPlayer presses,
 * moves and releases, and steps the host by frames or until a condition holds. Results are read
 * from the flags on ProductMover and the Grill, and from tags, material names and log lines. After
 * a change of state the tests run one more step before reading the light or the oven door.
 */
using Plateful.Chef;
using Plateful.Engine;
using Plateful.Game.Kitchen;
using Plateful.Game.Level;
using Plateful.Game.State;

namespace Plateful.Tests.Kitchen;

/// <summary>The cooking processor: timings, keep-warm, a busy processor, the oven door and the looks.</summary>
public class CookingTests
{
    /// <summary>
    /// One default step of 0.02 s plus a small rounding margin. It is the tolerance for tests that
    /// run at the default pace, where an event can only be seen on a whole frame.
    /// </summary>
    const double Frame = 0.02 + 1e-4;

    static ProductMover Mover(SceneObject o) => o.GetRequired<ProductMover>();

    /// <summary>Game seconds from now until the condition holds.</summary>
    static double SecondsUntil(KitchenPlayer p, Func<bool> condition, float max = 15)
    {
        // Measures on the game clock, so the result holds at any frame pace. A condition that is
        // not met within max fails the assertion here instead of returning a misleading time.
        double start = p.World.GameTime;
        Assert.True(p.Host.StepUntil(condition, max));
        return p.World.GameTime - start;
    }

    static Material Light(KitchenPlayer p) => Stations.MaterialOf(p.Grill.lightGO);

    public static IEnumerable<object?[]> Paces => FramePace.Cross();

    [Theory, MemberData(nameof(Paces))]
    public void Placed_at_zero_cooked_at_three_burnt_at_eight_with_the_light_following(string pace)
    {
        using var p = Stations.Burger();
        p.KeepCustomersOut();
        FramePace.Apply(p.Host, pace);
        // The tolerance follows the longest frame of the chosen pace, since a slow pace can notice
        // the 3 s mark up to one frame late.
        double frame = p.Host.LongestFrame + 1e-4;
        var patty = p.PutOnProcessor(2);
        Assert.Equal(p.Grill.statusMat[0].Name, Light(p).Name);

        double cooked = SecondsUntil(p, () => Mover(patty).isProcessed);
        Assert.InRange(cooked, 3.0 - frame, 3.0 + frame);
        Assert.Equal("ingredient", patty.Tag);
        Assert.Equal("Patty", patty.Name);
        Assert.Equal("burger/patty_cooked", Stations.MaterialOf(patty).Name);
        // The light is compared after one more step, so that the grill has had a frame to react to
        // the cooked flag.
        p.Host.Step();
        Assert.Equal(p.Grill.statusMat[1].Name, Light(p).Name);

        // The second wait starts where the first ended, so the two are added: about 3 + 5 = 8 s
        // since placing. Two waits can each be off by a frame, hence the doubled tolerance.
        double burnt = cooked + SecondsUntil(p, () => Mover(patty).isOverburned);
        Assert.InRange(burnt, 8.0 - 2 * frame, 8.0 + 2 * frame);
        Assert.Equal("overburnedIngredient", patty.Tag);
        Assert.Equal("burger/patty_burnt", Stations.MaterialOf(patty).Name);
        Assert.Same(p.Bin, Mover(patty).target);
        Assert.True(p.Grill.isOverburned);
        Assert.False(p.Grill.isWarm);
        Assert.False(p.Grill.isEmpty);
        p.Host.Step();
        Assert.Equal(p.Grill.statusMat[2].Name, Light(p).Name);
    }

    /// <summary>
    /// Keep-warm time stands still while the player holds any item, not just the one on the grill.
    /// Here 3 s of cooking, 1 s warm, 2 s paused and the remaining 4 s warm give 10 s.
    /// </summary>
    [Fact]
    public void Carrying_another_item_for_two_seconds_while_warm_postpones_burning_by_two_seconds()
    {
        using var p = Stations.Burger();
        p.KeepCustomersOut();
        var patty = p.PutOnProcessor(2);
        double placedAt = p.World.GameTime;
        Assert.True(p.Host.StepUntil(() => Mover(patty).isProcessed, 4));
        p.Host.StepSeconds(1);

        // The press takes a frame itself, so 99 further steps make 100 frames of 0.02 s, which is
        // 2 s.
        p.Press(p.Dispenser(3));
        p.Host.Step(99); // held for 100 frames in all
        p.Release();

        Assert.True(p.Host.StepUntil(() => Mover(patty).isOverburned, 10));
        Assert.InRange(p.World.GameTime - placedAt, 10.0 - Frame, 10.0 + Frame);
    }

    /// <summary>
    /// Lifting the item pauses keep-warm without resetting it. The sum is 3 + 1 + 11 × 0.02 + 4 =
    /// 8.22 s; a restart of the 5 s on landing would give 9.22 s instead.
    /// </summary>
    [Fact]
    public void Picking_a_cooked_ingredient_up_and_dropping_it_back_keeps_its_keep_warm_progress()
    {
        using var p = Stations.Burger();
        p.KeepCustomersOut();
        var patty = p.PutOnProcessor(2);
        double placedAt = p.World.GameTime;
        Assert.True(p.Host.StepUntil(() => Mover(patty).isProcessed, 4));
        p.Host.StepSeconds(1);

        p.Press(patty);
        p.MoveTo(Stations.Away, 10); // carried for 11 frames
        p.Release();
        Assert.Same(p.Processor, patty.Parent);

        Assert.True(p.Host.StepUntil(() => Mover(patty).isOverburned, 10));
        Assert.InRange(p.World.GameTime - placedAt, 8.22 - Frame, 8.22 + Frame);
    }

    /// <summary>
    /// A control run first counts the frames from cooked to burnt, and the second run then has the
    /// player holding something in exactly that last frame. The item is not merely delayed: it is
    /// still unburnt and warm 10 s later.
    /// </summary>
    [Fact]
    public void Carrying_something_at_the_step_where_keep_warm_runs_out_saves_the_ingredient_for_good()
    {
        int cookedToBurnt;
        // The block disposes the control world before the second one is opened, so only the frame
        // count passes between them.
        using (var control = Stations.Burger())
        {
            control.KeepCustomersOut();
            var patty = control.PutOnProcessor(2);
            Assert.True(control.Host.StepUntil(() => Mover(patty).isProcessed, 4));
            long cookedFrame = control.World.FrameCount;
            Assert.True(control.Host.StepUntil(() => Mover(patty).isOverburned, 6));
            cookedToBurnt = (int)(control.World.FrameCount - cookedFrame);
        }
        // 5 s of keep-warm at 0.02 s a frame is 250 frames. If this number moves, the press below
        // no longer hits the deciding frame.
        Assert.Equal(250, cookedToBurnt);

        using var p = Stations.Burger();
        p.KeepCustomersOut();
        var saved = p.PutOnProcessor(2);
        Assert.True(p.Host.StepUntil(() => Mover(saved).isProcessed, 4));
        // Stops one frame short, at 249, because the press that follows runs the 250th.
        p.Host.Step(cookedToBurnt - 1);
        p.Press(p.Dispenser(3)); // the frame in which it would have burnt
        p.Release();
        p.Host.StepSeconds(10);

        Assert.False(Mover(saved).isOverburned);
        Assert.Equal("ingredient", saved.Tag);
        Assert.True(p.Grill.isWarm);
    }

    [Fact]
    public void A_cooked_ingredient_on_the_plate_never_burns()
    {
        using var p = Stations.Burger();
        p.KeepCustomersOut();
        var patty = p.Cook(2);
        p.DragTo(patty, p.Plate);
        // 12 s is well past the 5 s of keep-warm, so an item that still aged on the plate would
        // have burnt by now.
        p.Host.StepSeconds(12);

        Assert.False(Mover(patty).isOverburned);
        Assert.Equal("deliveryQueueItem", patty.Tag);
        Assert.False(p.Grill.isOverburned);
        Assert.True(p.Grill.isEmpty);
        Assert.Equal(p.Grill.statusMat[0].Name, Light(p).Name);
        p.AssertPlateAgrees();
    }

    [Fact]
    public void A_second_raw_ingredient_released_on_a_busy_processor_disappears_and_the_highlight_clears()
    {
        using var p = Stations.Burger();
        p.KeepCustomersOut();
        var first = p.PutOnProcessor(2);
        // The first patty came from this same dispenser, so it has to be ready again before the
        // second press.
        p.WaitForDispenser(2);

        p.Press(p.Dispenser(2));
        // The reference is taken while the item is still in hand, so its removal can be checked
        // after the release.
        var second = p.DispenserOf(2).rawProd!;
        p.MoveTo(p.Processor);
        // The highlight is checked while the item hovers over the processor, and must be gone one
        // step after the release even though nothing was accepted.
        p.Host.Step();
        Assert.Equal(KitchenInput.Highlight, Stations.MaterialOf(p.Processor).Color);
        p.Release();
        p.Host.Step();

        Assert.True(second.IsRemoved);
        Assert.Equal(Color.White, Stations.MaterialOf(p.Processor).Color);
        Assert.Same(first, p.Live("rawIngredient").Single());
        Assert.True(Mover(first).isProcessing);
    }

    [Fact]
    public void A_raw_ingredient_released_out_of_reach_disappears_and_leaves_the_processor_free()
    {
        using var p = Stations.Burger();
        p.Press(p.Dispenser(2));
        var raw = p.DispenserOf(2).rawProd!;
        p.MoveTo(Stations.Away);
        p.Release();
        p.Host.Step();

        Assert.True(raw.IsRemoved);
        Assert.True(p.Grill.isEmpty);
    }

    /// <summary>
    /// Follows the door through a whole round: open on taking a raw item, shut when it goes in,
    /// open when baked, shut when it leaves for the plate. The cake kitchen also logs a line for
    /// each closing, and a count of one shows that it closed once by that route.
    /// </summary>
    [Theory]
    [InlineData("Game-vxPizza", 2, 2, 3)]
    [InlineData("Game-vxCake", 5, 1, 5)]
    public void The_oven_door_opens_for_taking_and_for_a_baked_item_and_closes_when_things_go_in_or_out(
        string scene, int food, int raw, int topping)
    {
        bool cake = food == Kitchens.Cake;
        using var p = Stations.Open(scene, food);
        p.KeepCustomersOut();
        p.Press(p.Dispenser(raw));
        p.AssertDoorOpen(true);
        p.MoveTo(p.Processor);
        p.Release();
        p.AssertDoorOpen(false);
        if (cake) Assert.Equal(1, p.Count("closeOvenDoor1"));

        var item = p.DispenserOf(raw).rawProd!;
        Assert.True(p.Host.StepUntil(() => Mover(item).isProcessed, 4));
        // The door is read one step after the item turns baked, as with the light.
        p.Host.Step();
        p.AssertDoorOpen(true);

        p.DragTo(item, p.Plate);
        p.Host.Step();
        p.AssertDoorOpen(false);
        if (cake) Assert.Equal(1, p.Count("closeOveDoor5"));

        // A raw item taken and dropped out of reach leaves the door open until a topping lands.
        p.WaitForDispenser(raw);
        p.DragTo(p.Dispenser(raw), Stations.Away);
        p.Host.Step(5);
        p.AssertDoorOpen(true);
        p.LandReady(topping);
        p.AssertDoorOpen(false);
        if (cake) Assert.Equal(1, p.Count("closeOvenDoor2"));
        p.AssertPlateAgrees();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_baked_cake_takes_the_look_of_the_layer_put_in_last(int layer)
    {
        using var p = Stations.Open("Game-vxCake", Kitchens.Cake);
        p.KeepCustomersOut();
        var cake = p.PutOnProcessor(layer);
        Assert.Equal(layer, ProductMover.cakeSelected);
        // Placing a layer logs its bare number as the newest line, for example "3" for layer 3.
        Assert.Equal(layer.ToString(), p.Host.LogLines[^1]);
        Assert.True(p.Host.StepUntil(() => Mover(cake).isProcessed, 4));

        Assert.Equal($"cake/cake{layer}_baked", Stations.MaterialOf(cake).Name);
        // The line is logged for layer 3 alone. The same count after burning shows that burning
        // does not log it again.
        Assert.Equal(layer == 3 ? 1 : 0, p.Count("cake is baked"));

        Assert.True(p.Host.StepUntil(() => Mover(cake).isOverburned, 6));
        Assert.Equal($"cake/cake{layer}_burnt", Stations.MaterialOf(cake).Name);
        Assert.Equal(layer == 3 ? 1 : 0, p.Count("cake is baked"));
    }

    [Theory]
    [InlineData("Game-vxPizza", 2, 2, "pizza/base_baked", "pizza/base_burnt")]
    [InlineData("Game-vxFryFood", 4, 2, "donut/round_fried", "donut/round_burnt")]
    [InlineData("Game-vxGrill", 3, 6, "grill/bacon_cooked", "grill/bacon_burnt")]
    public void Cooked_and_burnt_looks_by_kitchen(string scene, int food, int id, string cooked, string burnt)
    {
        using var p = Stations.Open(scene, food);
        p.KeepCustomersOut();
        var item = p.Cook(id);
        Assert.Equal(cooked, Stations.MaterialOf(item).Name);
        if (food == Kitchens.FryFood) Assert.False(p.Grill.donutGrillUpperPart!.ActiveSelf);
        // The limit of 6 leaves a margin over the 5 s between cooked and burnt.
        Assert.True(p.Host.StepUntil(() => Mover(item).isOverburned, 6));
        Assert.Equal(burnt, Stations.MaterialOf(item).Name);
    }
}
