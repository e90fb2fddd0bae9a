using Plateful.Engine;
using Plateful.Game.State;

namespace Plateful.Tests.Level;

/// <summary>The stored kitchen is read once per scene: a later scene reads it afresh.</summary>
public class StoredKitchenTests
{
    [Fact]
    public void Every_scene_load_reads_the_stored_kitchen_again_even_in_the_same_instant()
    {
        using var host = new HeadlessHost(s =>
        {
            s.Register("one", _ => { });
            s.Register("two", _ => { });
        });
        host.World.Store.SetInt(Keys.FoodType, Kitchens.Burger);
        host.LoadScene("one");
        Assert.Equal(Kitchens.Burger, Kitchens.StoredFoodType(0));

        // Kitchen selection writes it in one scene, and the next scene (loaded between frames here, so no game
        // time passes) must see the new kitchen.
        host.World.Store.SetInt(Keys.FoodType, Kitchens.Cake);
        Assert.Equal(Kitchens.Burger, Kitchens.StoredFoodType(0));
        host.LoadScene("two");
        Assert.Equal(Kitchens.Cake, Kitchens.StoredFoodType(0));
    }
}
