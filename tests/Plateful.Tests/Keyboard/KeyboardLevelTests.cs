using System.Numerics;
using Plateful.Chef;
using Plateful.Engine;
using Plateful.Game;
using Plateful.Game.Kitchen;
using Plateful.Game.Level;
using Plateful.Tests.Kitchen;
using Plateful.Tests.Settings;
using Plateful.Tools;

namespace Plateful.Tests.Keyboard;

/// <summary>Whole career levels won by keys alone, serving the customers' real orders, side requests and cooked items included.</summary>
public sealed class KeyboardLevelTests
{
    [Theory]
    [MemberData(nameof(CareerLevelTests.Kitchens), MemberType = typeof(CareerLevelTests))]
    public void A_career_level_is_won_by_keys_alone(string scene, int food, int productA, int productB)
    {
        using var k = new KeyboardPlayer(scene, CareerLevelTests.Level(food, 1, 150, productA, productB));

        CareerLevelTests.WinByServing(k.Kitchen, food, k.Serve);

        // The device's pointer never moved (nor pressed, which moves it too): every gesture was the keys'.
        Assert.Equal(default, k.Host.Pointer);
    }

    /// <summary>Keys make their gestures from the keys and the kitchen alone, so a recorded run plays back the same,
    /// a mouse press between key gestures included.</summary>
    [Fact]
    public void A_level_played_by_keys_replays_line_for_line()
    {
        var (recorded, echoed, result) = Replay.LevelReplay.RecordAndPlay("Game-vxGrill", CareerLevelTests.Level(3, 1, 150, 2, 5), 33, host =>
        {
            var k = new KeyboardPlayer(new KitchenPlayer(host));
            var c = k.Kitchen.WaitForSeatedCustomer()!;
            k.Take(c.productIngredientsIDs[0]);
            host.Tap(new Vector2(640, 300));     // the mouse, on the wall: the caps go
            Assert.False(host.Find("KeyCaps").ActiveSelf);
            foreach (var id in c.productIngredientsIDs.Skip(1)) k.AddIngredient(id);
            k.DeliverPlate(c);
            k.DeliverSideRequest(c);
            host.StepSeconds(5);
            Assert.Contains("Order is correct.", host.LogLines);
        });
        Assert.True(result.Matches, result.Verdict);
        Assert.Equal(recorded, echoed);
    }
}
