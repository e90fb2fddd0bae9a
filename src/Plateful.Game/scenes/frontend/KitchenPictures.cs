using Plateful.Engine;
using Plateful.Game.Scenes.Art;

namespace Plateful.Game.Scenes.Frontend;

/// <summary>What the menus show of a kitchen: its name and a picture of one of its dishes, both from its data file.</summary>
public static class KitchenPictures
{
    static KitchenData? Data(int foodType)
    {
        var k = State.Kitchens.ByCode(foodType);
        return k != null && KitchenScenes.Loaded.TryGetValue(k.GameScene, out var d) ? d : null;
    }

    public static string Title(int foodType) =>
        Data(foodType)?.Title is { Length: > 0 } t ? t : State.Kitchens.ByCode(foodType)?.Name ?? "Kitchen";

    /// <summary>The kitchen's richest dish, drawn as it is served.</summary>
    public static Texture Showcase(int foodType)
    {
        var d = Data(foodType);
        var dish = d?.Products.OrderByDescending(p => p.Ingredients.Count).FirstOrDefault();
        if (d == null || dish == null) return ArtLibrary.Get("ui/star");
        var arts = dish.Ingredients.Select(id => d.Ingredients.FirstOrDefault(i => i.Id == id)?.Art).OfType<string>().ToList();
        return ArtLibrary.ComposeProduct(d.Art, arts);
    }
}
