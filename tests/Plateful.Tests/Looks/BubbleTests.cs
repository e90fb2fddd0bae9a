using System.Numerics;
using Plateful.Chef;
using Plateful.Engine;
using Plateful.Game.Level;
using Plateful.Game.Scenes;
using Plateful.Game.State;
using Plateful.Tests.Kitchen;

namespace Plateful.Tests.Looks;

/// <summary>An order bubble shows what to build: for every product of every kitchen, one icon per ingredient is
/// drawn over the bubble, each the picture of its own ingredient, in the order they go onto the plate.</summary>
public class BubbleTests
{
    public static TheoryData<string> Kitchens => CounterTests.Kitchens;

    /// <summary>The pictures an ingredient goes by: its tray's, its own, and its cooked one.</summary>
    static string[] PicturesOf(IngredientData i) => new[] { i.DispenserArt, i.Art, i.Cooked }.OfType<string>().ToArray();

    static Vector2 Centre(Box b) => new((b.X0 + b.X1) / 2, (b.Y0 + b.Y1) / 2);

    [Theory, MemberData(nameof(Kitchens))]
    public void Every_product_shows_each_ingredient_drawn_in_its_bubble_in_plate_order(string scene)
    {
        int food = Plateful.Game.State.Kitchens.ByGameScene(scene)!.FoodType;
        // A career level offering one product at a time: each customer orders the product stored last.
        using var p = Stations.Open(scene, food, keys: s =>
        {
            s.SetString(Keys.GameMode, Keys.Career);
            s.SetInt(Keys.CareerGoalBallance, 1_000_000);
            s.SetInt(Keys.CareerAvailableTime, 10_000);
            s.SetInt(Keys.AvailableProducts, 1);
        });
        p.KeepCustomersOut();
        var data = KitchenScenes.Loaded[scene];
        var gc = MainGameController.Instance!;
        var problems = new List<string>();

        for (int n = 1; n <= data.Products.Count; n++)
        {
            var product = data.Products[n - 1];
            p.World.Store.SetInt(Keys.CareerProduct(0), n);
            gc.createCustomer(0);
            var c = p.Customers.Single();
            Assert.True(p.Host.StepUntil(() => c.isOnSeat, 10), $"{product.Name}: the customer did not sit down");
            p.Host.Step();
            Assert.Equal(product.Ingredients, c.productIngredientsIDs);

            var order = Seen.DrawOrder(p.World);
            var bubble = c.requestBubble.GetRequired<Renderer>();
            Assert.True(order.ContainsKey(bubble), $"{product.Name}: the bubble is not drawn");
            var bubbleBox = Seen.Painted(bubble);
            var drawn = new List<Vector2>();
            for (int i = 0; i < product.Ingredients.Count; i++)
            {
                int id = product.Ingredients[i];
                var ingredient = data.IngredientById(id)!;
                var icon = c.helperIngredients.SingleOrDefault(o => o.Name == "helperIngredient #" + i);
                string what = $"{product.Name}, ingredient {i + 1} ({ingredient.Name})";
                if (icon == null) { problems.Add($"{what}: no icon"); continue; }
                var r = icon.GetRequired<Renderer>();
                if (!order.TryGetValue(r, out int at)) { problems.Add($"{what}: its icon is not drawn"); continue; }
                if (at < order[bubble]) problems.Add($"{what}: its icon is drawn under the bubble");
                if (!PicturesOf(ingredient).Any(pic => r.Material.Name.EndsWith(pic, StringComparison.Ordinal)))
                    problems.Add($"{what}: its icon shows {r.Material.Name}");
                var centre = Centre(Seen.Painted(r));
                if (centre.X < bubbleBox.X0 || centre.X > bubbleBox.X1 || centre.Y < bubbleBox.Y0 || centre.Y > bubbleBox.Y1)
                    problems.Add($"{what}: its icon at {centre} is outside the bubble {bubbleBox}");
                drawn.Add(centre);
            }
            // Read in one direction, the way the plate is built: bottom first (or, in a row, left first), each icon
            // a step further than the one before.
            if (drawn.Count > 1 && !(drawn[1].Y - drawn[0].Y > 0.01f || (MathF.Abs(drawn[1].Y - drawn[0].Y) <= 0.01f && drawn[1].X > drawn[0].X)))
                problems.Add($"{product.Name}: the first ingredient is not shown at the bottom (or the left)");
            for (int i = 2; i < drawn.Count; i++)
                if (Vector2.Dot(drawn[i] - drawn[i - 1], drawn[1] - drawn[0]) <= 0)
                    problems.Add($"{product.Name}: icon {i + 1} does not follow icon {i}");

            p.World.Remove(c.Object);
            p.Host.Step();
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
