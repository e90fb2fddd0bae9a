using Plateful.Chef;
using System.Numerics;
using Plateful.Engine;
using Plateful.Game.Kitchen;
using Plateful.Game.Level;
using Plateful.Game.Scenes;
using Plateful.Game.State;

namespace Plateful.Tests.Kitchen;

/// <summary>Pointer gestures and checks shared by the station tests. Everything acts through the screen
/// unless its name says it sets state (for cases the pointer cannot reach quickly).</summary>
static class Stations
{
    /// <summary>Opens a kitchen with its code stored and, unless asked otherwise, its tutorial already done.</summary>
    public static KitchenPlayer Open(string scene, int food, bool tutorialDone = true, Action<SettingsFile>? keys = null, int seed = 7) =>
        new(scene, s =>
        {
            s.SetInt(Keys.FoodType, food);
            if (tutorialDone) s.SetInt(Kitchens.ByCode(food)!.TutorialKey, 1);
            keys?.Invoke(s);
        }, seed);

    public static KitchenPlayer Burger(bool tutorialDone = true) => Open("Game-vx", Kitchens.Burger, tutorialDone);

    /// <summary>A spot on the worktop well away from the plate, processor, bin, coffee maker and every seat.</summary>
    public static readonly Vector3 Away = new(0f, -0.9f, -0.5f);

    /// <summary>The world point of the screen centre at carry depth; its coordinates are exact.</summary>
    public static readonly Vector3 ScreenCentre = new(0f, KitchenBuilder.CameraY, -0.5f);

    public static Vector2 Screen(this KitchenPlayer p, Vector3 world) => p.Host.ScreenPointOf(world);

    public static void Press(this KitchenPlayer p, SceneObject o) => p.Host.PointerDown(p.Host.ScreenPointOf(o));
    public static void Press(this KitchenPlayer p, Vector3 world) => p.Host.PointerDown(p.Screen(world));
    public static void MoveTo(this KitchenPlayer p, SceneObject o, int frames = 6) => p.Host.PointerMove(p.Host.ScreenPointOf(o), frames);
    public static void MoveTo(this KitchenPlayer p, Vector3 world, int frames = 6) => p.Host.PointerMove(p.Screen(world), frames);
    public static void Release(this KitchenPlayer p) => p.Host.PointerUp();

    /// <summary>Press, drag, rest one frame, release: the release frame is the last one run.</summary>
    public static void DragTo(this KitchenPlayer p, SceneObject from, Vector3 to)
    {
        p.Press(from);
        p.MoveTo(to);
        p.Host.Step();
        p.Release();
    }

    public static void DragTo(this KitchenPlayer p, SceneObject from, SceneObject to) => p.DragTo(from, to.Position);

    /// <summary>A finger (not a mouse) moving from one point to another: every frame is a fresh touch pick.</summary>
    public static void TouchDrag(this KitchenPlayer p, Vector3 from, Vector3 to, int frames = 8)
    {
        p.Host.Finger = true;
        p.Host.PointerDown(p.Screen(from));
        p.Host.PointerMove(p.Screen(to), frames);
    }

    /// <summary>Lifts the finger: its touch ends in the frame it leaves the screen.</summary>
    public static void LiftFinger(this KitchenPlayer p)
    {
        p.Host.PointerUp();
        p.Host.Finger = false;
    }

    public static IngredientsController DispenserOf(this KitchenPlayer p, int id) => p.Dispenser(id).GetRequired<IngredientsController>();

    public static void WaitForDispenser(this KitchenPlayer p, int id) =>
        Assert.True(p.Host.StepUntil(() => p.DispenserOf(id).canCreate && !IngredientsController.itemIsInHand, 3));

    /// <summary>Drags ready ingredients from their dispensers onto the plate, in this order.</summary>
    public static void LandReady(this KitchenPlayer p, params int[] ids)
    {
        foreach (var id in ids)
        {
            Assert.False(p.DispenserOf(id).needsProcess);
            p.WaitForDispenser(id);
            p.DragTo(p.Dispenser(id), p.Plate);
            p.Host.Step();
        }
    }

    /// <summary>Drags a raw ingredient onto the empty processor; returns it (it is cooking from this frame on).</summary>
    public static SceneObject PutOnProcessor(this KitchenPlayer p, int id)
    {
        Assert.True(p.DispenserOf(id).needsProcess);
        p.WaitForDispenser(id);
        Assert.True(p.Host.StepUntil(() => p.Grill.isEmpty, 10));
        p.DragTo(p.Dispenser(id), p.Processor);
        var raw = p.DispenserOf(id).rawProd;
        Assert.NotNull(raw);
        Assert.False(raw!.IsRemoved, "the raw ingredient did not go onto the processor");
        Assert.True(raw.GetRequired<ProductMover>().isProcessing);
        return raw;
    }

    public static SceneObject Cook(this KitchenPlayer p, int id)
    {
        var item = p.PutOnProcessor(id);
        Assert.True(p.Host.StepUntil(() => item.GetRequired<ProductMover>().isProcessed, 4));
        return item;
    }

    public static SceneObject Burn(this KitchenPlayer p, int id)
    {
        var item = p.PutOnProcessor(id);
        Assert.True(p.Host.StepUntil(() => item.GetRequired<ProductMover>().isOverburned, 9));
        p.Host.Step();
        return item;
    }

    /// <summary>Sets state: no seat is offered, so no customer ever comes.</summary>
    public static void KeepCustomersOut(this KitchenPlayer p)
    {
        var seats = MainGameController.Instance!.availableSeatForCustomers;
        for (int i = 0; i < seats.Length; i++) seats[i] = false;
    }

    /// <summary>Sets state: customers arrive one second apart instead of the level's pace.</summary>
    public static void HurryCustomers(this KitchenPlayer p) => MainGameController.Instance!.delay = 1;

    /// <summary>Sets state: no further customer comes, and those on their way are let reach their seats, so that
    /// none walks behind the one being served (a walker's hidden bubble counts for deliveries too).</summary>
    public static void StopArrivals(this KitchenPlayer p)
    {
        p.KeepCustomersOut();
        Assert.True(p.Host.StepUntil(() => p.Customers.All(c => c.isOnSeat || c.isLeaving), 10));
    }

    public static List<CustomerController> WaitForSeated(this KitchenPlayer p, int count, Func<CustomerController, bool>? which = null)
    {
        List<CustomerController> seated = new();
        p.Host.StepUntil(() => (seated = p.Customers.Where(c => c.isOnSeat && !c.isLeaving && (which?.Invoke(c) ?? true)).ToList()).Count >= count, 40);
        Assert.True(seated.Count >= count, $"only {seated.Count} matching customers seated");
        return seated;
    }

    public static IReadOnlyList<SceneObject> Live(this KitchenPlayer p, string tag) => p.World.FindAllWithTag(tag);

    /// <summary>Every carried or carriable item the stations hand out.</summary>
    public static int HandedOutItems(this KitchenPlayer p) =>
        new[] { "deliveryQueueItem", "rawIngredient", "deliveryCandy", "deliverySideRequest", "rawSideRequest" }
            .Sum(t => p.Live(t).Count(o => o.Parent != p.Plate));

    /// <summary>Floating money texts spawned so far and still alive, oldest first.</summary>
    public static List<TextMeshController> MoneyTexts(this KitchenPlayer p) =>
        p.World.Objects.Where(o => !o.IsRemoved && o.GetComponent<TextMeshController>() != null)
            .Select(o => o.GetRequired<TextMeshController>()).ToList();

    /// <summary>The queue count, the queued ids and the ingredients lying on the plate all tell the same story.</summary>
    public static void AssertPlateAgrees(this KitchenPlayer p)
    {
        var onPlate = p.Plate.Children.Where(o => !o.IsRemoved && o.Tag == "deliveryQueueItem")
            .Select(o => o.GetRequired<ProductMover>().factoryID).ToList();
        Assert.Equal(MainGameController.deliveryQueueItemsContent, onPlate);
        Assert.Equal(onPlate.Count, MainGameController.deliveryQueueItems);
        Assert.Equal(onPlate.Count, p.Live("deliveryQueueItem").Count(o => o.Parent == p.Plate));
    }

    public static Material MaterialOf(SceneObject o) => o.GetRequired<Renderer>().Material;

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void AssertDoorOpen(this KitchenPlayer p, bool open)
    {
        Assert.Equal(open, p.Grill.ovenDoorOpen!.ActiveSelf);
        Assert.Equal(!open, p.Grill.ovenDoorClose!.ActiveSelf);
    }

    public static int Count(this KitchenPlayer p, string line) => p.Host.LogLines.Count(l => l == line);
}
