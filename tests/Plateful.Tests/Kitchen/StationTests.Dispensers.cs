/*
 * Checks when dispensers hand out an ingredient and how the static itemIsInHand flag keeps the
 * whole kitchen to one carried item. Station turns the short names used in the test data into
 * scene objects, and LastMade reads what a dispenser produced. Tests press, drag or touch a
 * station, then look at the produced object, the hand flag or HandedOutItems. The last two tests
 * use other kitchens as well, for the oven door and for the size of new items.
 */
using Plateful.Chef;
using System.Numerics;
using Plateful.Engine;
using Plateful.Game.Kitchen;
using Plateful.Game.Level;

namespace Plateful.Tests.Kitchen;

/// <summary>Ingredient dispensers and the kitchen-wide hand lock, in the burger kitchen unless a case names another.</summary>
public class DispenserTests
{
    /// <summary>The stations of the burger kitchen by kind: cheese and lettuce are ready, the patty is raw.</summary>
    internal static SceneObject Station(KitchenPlayer p, string kind) => kind switch
    {
        "ready" => p.Dispenser(3),
        "ready2" => p.Dispenser(4),
        "raw" => p.Dispenser(2),
        "candy" => p.Host.Find("CandyIcon"),
        "drink" => p.SideDispenser(1),
        "drink2" => p.SideDispenser(2),
        "cup" => p.SideDispenser(3),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// A dispenser keeps raw and ready products in separate fields, so needsProcess decides which
    /// one holds its latest item.
    /// </summary>
    static SceneObject? LastMade(IngredientsController d) => d.needsProcess ? d.rawProd : d.prod;

    [Theory]
    [InlineData(3)]
    [InlineData(2)]
    public void Two_touches_within_one_second_make_one_ingredient(int id)
    {
        using var p = Stations.Burger();
        var d = p.DispenserOf(id);
        p.Host.Tap(p.Dispenser(id));
        var first = LastMade(d);
        Assert.NotNull(first);

        // The second tap, after 0.8 seconds, makes nothing, and the third, 0.2 seconds later,
        // does. The ignored tap therefore does not restart the wait; otherwise only about 0.2
        // seconds of it would have passed.
        p.Host.StepSeconds(0.8f);
        p.Host.Tap(p.Dispenser(id));
        Assert.Same(first, LastMade(d));

        p.Host.StepSeconds(0.2f);
        p.Host.Tap(p.Dispenser(id));
        Assert.NotSame(first, LastMade(d));
    }

    [Fact]
    public void A_full_plate_blocks_ready_dispensers_but_not_raw_ones()
    {
        using var p = Stations.Burger();
        // Six ready items fill the plate. Item 2 is left out because it is raw and would have to
        // be cooked first.
        p.LandReady(1, 3, 4, 5, 6, 7);
        Assert.True(MainGameController.deliveryQueueIsFull);

        p.Host.Tap(p.Dispenser(8));
        Assert.Null(p.DispenserOf(8).prod);
        Assert.False(IngredientsController.itemIsInHand);

        // A raw item goes to the processor first, so a full plate does not stop it from being
        // taken.
        p.Press(p.Dispenser(2));
        Assert.NotNull(p.DispenserOf(2).rawProd);
        Assert.True(IngredientsController.itemIsInHand);
        p.Release();
        p.AssertPlateAgrees();
    }

    [Theory]
    [InlineData("ready", "ready2")]
    [InlineData("ready", "raw")]
    [InlineData("ready", "cup")]
    [InlineData("ready", "candy")]
    [InlineData("candy", "ready")]
    [InlineData("candy", "raw")]
    [InlineData("candy", "drink")]
    [InlineData("drink", "ready")]
    [InlineData("drink", "raw")]
    [InlineData("drink", "drink2")]
    [InlineData("drink", "candy")]
    public void A_finger_carrying_an_item_takes_nothing_from_the_stations_it_moves_over(string carried, string over)
    {
        using var p = Stations.Burger();
        p.KeepCustomersOut();
        p.TouchDrag(Station(p, carried).Position, Station(p, over).Position);
        // The second, short drag keeps the finger moving on the other station, so a hand-out
        // triggered by movement would be noticed too. One item in total means that only the first
        // station gave anything.
        p.TouchDrag(Station(p, over).Position, Station(p, over).Position + new Vector3(0.1f, 0, 0), 5);

        Assert.Equal(1, p.HandedOutItems());
        Assert.True(IngredientsController.itemIsInHand);
        p.LiftFinger();
        Assert.False(IngredientsController.itemIsInHand);
    }

    [Theory]
    [InlineData("ready")]
    [InlineData("raw")]
    [InlineData("candy")]
    [InlineData("drink")]
    [InlineData("cup")]
    [InlineData("cooked")]
    public void Releasing_anywhere_frees_the_hand_in_that_frame(string carried)
    {
        using var p = Stations.Burger();
        p.KeepCustomersOut();
        // "cooked" is not a station, and Station would throw for it, so the item is made here and
        // picked up from the processor.
        var from = carried == "cooked" ? p.Cook(2) : Station(p, carried);
        p.Press(from);
        p.MoveTo(Stations.Away);
        Assert.True(IngredientsController.itemIsInHand);

        p.Release();
        // There is no Host.Step between the release and this check, so the flag may not lag until
        // a later frame.
        Assert.False(IngredientsController.itemIsInHand);
    }

    [Theory]
    [InlineData("ready")]
    [InlineData("raw")]
    [InlineData("candy")]
    [InlineData("drink")]
    [InlineData("cup")]
    public void Nothing_is_handed_out_once_the_level_has_finished(string station)
    {
        using var p = Stations.Burger();
        p.Host.Step();
        // Setting the static flag ends the level at once, without playing it out.
        MainGameController.gameIsFinished = true;

        p.Press(Station(p, station));
        p.MoveTo(Stations.Away);
        Assert.Equal(0, p.HandedOutItems());
        Assert.False(IngredientsController.itemIsInHand);
        p.Release();
    }

    /// <summary>
    /// Items that are baked open the door when taken: the pizza base (2) and cake layers such as 1
    /// and 4. Ready toppings leave it shut.
    /// </summary>
    [Theory]
    [InlineData("Game-vxPizza", 2, 2, true)]
    [InlineData("Game-vxPizza", 2, 1, false)]
    [InlineData("Game-vxCake", 5, 1, true)]
    [InlineData("Game-vxCake", 5, 4, true)]
    [InlineData("Game-vxCake", 5, 5, false)]
    public void Taking_an_oven_item_opens_the_oven_door(string scene, int food, int id, bool opens)
    {
        using var p = Stations.Open(scene, food);
        p.Host.Step();
        p.AssertDoorOpen(false);

        p.Press(p.Dispenser(id));
        Assert.NotNull(LastMade(p.DispenserOf(id)));
        p.AssertDoorOpen(opens);
        p.Release();
    }

    /// <summary>
    /// The pizza base is the exception among these cases, smaller in x and y; the pizza topping and
    /// the items from other kitchens share one scale. The tolerance of 0.000001 is tight enough to
    /// tell 0.005 from 0.01.
    /// </summary>
    [Theory]
    [InlineData("Game-vxPizza", 2, 2, 0.15f, 0.005f, 0.135f)]
    [InlineData("Game-vxPizza", 2, 1, 0.17f, 0.01f, 0.135f)]
    [InlineData("Game-vx", 1, 2, 0.17f, 0.01f, 0.135f)]
    [InlineData("Game-vx", 1, 7, 0.17f, 0.01f, 0.135f)]
    [InlineData("Game-vxCake", 5, 13, 0.17f, 0.01f, 0.135f)]
    public void New_ingredients_take_their_kitchen_scale(string scene, int food, int id, float x, float y, float z)
    {
        using var p = Stations.Open(scene, food);
        p.Press(p.Dispenser(id));
        var made = LastMade(p.DispenserOf(id));
        Assert.NotNull(made);
        Stations.AssertNear(new Vector3(x, y, z), made!.LocalScale, 1e-6f);
        p.Release();
    }
}
