using Plateful.Chef;
using Plateful.Game.Kitchen;
using Plateful.Tests.Kitchen;

namespace Plateful.Tests.Keyboard;

/// <summary>Whole career levels won by keys alone, serving the customers' real orders, side requests and cooked items included.</summary>
public sealed class KeyboardLevelTests : IDisposable
{
    public void Dispose() => KeyboardHand.keysInUse = false;

    [Theory]
    [InlineData("Game-vx", 1, 2, 4)]
    [InlineData("Game-vxPizza", 2, 2, 4)]
    [InlineData("Game-vxGrill", 3, 2, 5)]
    [InlineData("Game-vxFryFood", 4, 1, 4)]
    [InlineData("Game-vxCake", 5, 2, 5)]
    public void A_career_level_is_won_by_keys_alone(string scene, int food, int productA, int productB)
    {
        using var k = new KeyboardPlayer(scene, CareerLevelTests.Level(food, 1, 150, productA, productB));

        CareerLevelTests.WinByServing(k.Kitchen, food, k.Serve);

        // The pointer itself never moved nor pressed: every gesture was the keys'.
        Assert.False(k.Host.ButtonHeld);
        Assert.Equal(default, k.Host.Pointer);
    }
}
