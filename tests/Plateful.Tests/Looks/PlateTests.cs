using Plateful.Chef;
using Plateful.Engine;
using Plateful.Game.Kitchen;
using Plateful.Game.Level;
using Plateful.Game.Scenes;

namespace Plateful.Tests.Looks;

/// <summary>What is on the plate looks like what the bubble shows, in every kitchen; the carried item is on top; highlights are light.</summary>
public class PlateTests
{
    public static TheoryData<string> Kitchens => CounterTests.Kitchens;

    /// <summary>What a composed picture is made of: its kitchen and the looks laid out, bottom first.</summary>
    static string Recipe(Texture t) => t.Name[(t.Name.IndexOf(' ') + 1)..];

    [Theory, MemberData(nameof(Kitchens))]
    public void Every_product_on_the_plate_is_drawn_as_its_bubble_shows_it(string scene)
    {
        using var chef = BusyKitchen.Open(scene);
        chef.WaitForSeatedCustomer(30);
        var bubbles = MainGameController.Instance!.customers[0].GetRequired<CustomerController>().availableProducts;
        var food = chef.Host.Find("PlateFood");
        var problems = new List<string>();
        foreach (var product in bubbles)
        {
            chef.Host.StepUntil(() => !IngredientsController.itemIsInHand && PlateController.canDeliverOrder, 2);
            foreach (var id in product.GetRequired<ProductManager>().ingredientsIDs) chef.AddIngredient(id);
            var order = Seen.DrawOrder(chef.World);
            var drawn = food.GetRequired<Renderer>();
            if (!order.ContainsKey(drawn)) problems.Add($"{product.Name}: nothing drawn on the plate");
            foreach (var item in chef.Plate.Children.Where(c => c.CompareTag("deliveryQueueItem")))
                if (order.ContainsKey(item.GetRequired<Renderer>())) problems.Add($"{product.Name}: {item.Name} is drawn on its own");
            // Both pictures are laid out by the same hand; the plate's must be made of the looks the bubble shows.
            string onPlate = Recipe(drawn.Material.MainTexture!), inBubble = Recipe(product.GetRequired<Renderer>().Material.MainTexture!);
            if (onPlate != inBubble) problems.Add($"{product.Name}: the plate shows {onPlate}, the bubble {inBubble}");
            var box = Seen.Painted(drawn);
            if (scene == "Game-vxPizza" && box.W < 1.2f * box.H) problems.Add($"{product.Name}: a pizza {box.W:0.00} wide and {box.H:0.00} tall is no flat pizza");
            chef.Drag(chef.Plate, chef.Bin);
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.False(food.ActiveSelf);
    }

    [Theory, MemberData(nameof(Kitchens))]
    public void The_carried_item_is_drawn_over_everything_but_the_panels_and_what_it_would_go_onto_lights_up(string scene)
    {
        using var chef = BusyKitchen.Open(scene);
        var busy = BusyKitchen.Stage(chef);
        var list = chef.World.BuildDrawList().Items.ToArray();
        int held = Array.FindIndex(list, i => i.Renderer?.Object == busy.Held);
        Assert.True(held >= 0);
        // Before it: the whole kitchen, the plate's food, the floating texts, the tutorial hand. After it: only panels.
        Assert.Contains(list[..held], i => i.Renderer?.Object.Name == "PlateFood");
        Assert.Contains(list[..held], i => i.Text?.Text == CustomerController.WrongOrderMessage);
        Assert.All(list[(held + 1)..], i => Assert.True(i.Layer > KitchenInput.CarriedLayer, $"{(i.Renderer?.Object ?? i.Text!.Object).Name} is drawn over the carried item"));

        var plate = chef.Plate.GetRequired<Renderer>();
        Assert.Equal(KitchenInput.Highlight, plate.Material.Color);
        var glow = chef.Host.Find("ServingPlateGlow").GetRequired<Renderer>();
        int g = Array.FindIndex(list, i => i.Renderer == glow), p = Array.FindIndex(list, i => i.Renderer == plate);
        Assert.True(g >= 0 && g < p, "the plate's light is not drawn behind it");
    }

    [Fact]
    public void Highlights_lighten_rather_than_darken()
    {
        var h = KitchenInput.Highlight;
        Assert.True(0.2126f * h.R + 0.7152f * h.G + 0.0722f * h.B > 0.9f, $"the highlight {h} darkens what it tints");
        // The light behind a highlighted object is bright where it is opaque.
        var glow = Game.Scenes.Art.ArtLibrary.Get("ui/glow").GetPixel(64, 64);
        Assert.True(glow.R > 0.95f && glow.G > 0.9f && glow.A > 0.8f);
    }
}
