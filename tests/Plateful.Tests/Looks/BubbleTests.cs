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

    /// <summary>The pictures an ingredient goes by: its tray's, its own, its cooked one and its looks on the bases.</summary>
    static string[] PicturesOf(IngredientData i) =>
        new[] { i.DispenserArt, i.Art, i.Cooked }.OfType<string>().Concat(i.OnBase?.Values ?? Enumerable.Empty<string>()).ToArray();

    static Vector2 Centre(Box b) => new((b.X0 + b.X1) / 2, (b.Y0 + b.Y1) / 2);

    /// <summary>Seats one customer for each product of the kitchen in turn (a career level offering that product
    /// alone) and hands it, seated and drawn, to <paramref name="look"/>; returns what it found wrong.</summary>
    static List<string> EveryProduct(string scene, Action<KitchenPlayer, ProductData, CustomerController, List<string>> look)
    {
        int food = Plateful.Game.State.Kitchens.ByGameScene(scene)!.FoodType;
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
            look(p, product, c, problems);
            p.World.Remove(c.Object);
            p.Host.Step();
        }
        return problems;
    }

    static SceneObject? Icon(CustomerController c, int i) => c.helperIngredients.SingleOrDefault(o => o.Name == "helperIngredient #" + i);

    [Theory, MemberData(nameof(Kitchens))]
    public void Every_product_shows_each_ingredient_drawn_in_its_bubble_in_plate_order(string scene)
    {
        var problems = EveryProduct(scene, (p, product, c, problems) =>
        {
            var data = KitchenScenes.Loaded[scene];
            var order = Seen.DrawOrder(p.World);
            var bubble = c.requestBubble.GetRequired<Renderer>();
            Assert.True(order.ContainsKey(bubble), $"{product.Name}: the bubble is not drawn");
            var bubbleBox = Seen.Painted(bubble);
            var drawn = new List<Vector2>();
            for (int i = 0; i < product.Ingredients.Count; i++)
            {
                int id = product.Ingredients[i];
                var ingredient = data.IngredientById(id)!;
                var icon = Icon(c, i);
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
        });
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>The look an ingredient has on the plate in this order: cooked when raw, and a topping that takes the
    /// shape of its base on the latest base put down before it.</summary>
    static string LookOnPlate(KitchenData data, IReadOnlyList<int> order, int i)
    {
        var ing = data.IngredientById(order[i])!;
        if (ing.Raw) return ing.Cooked!;
        if (ing.OnBase == null) return ing.Art;
        int under = order.Take(i).LastOrDefault(id => data.IngredientById(id)!.Raw);
        return ing.OnBase.TryGetValue(under, out var look) ? look : ing.OnBase[ing.WithoutBase ?? ing.OnBase.Keys.Min()];
    }

    [Theory, MemberData(nameof(Kitchens))]
    public void Each_icon_shows_the_ingredient_as_it_will_lie_on_the_plate(string scene)
    {
        var problems = EveryProduct(scene, (p, product, c, problems) =>
        {
            var data = KitchenScenes.Loaded[scene];
            for (int i = 0; i < product.Ingredients.Count; i++)
            {
                var name = Icon(c, i)?.GetRequired<Renderer>().Material.Name ?? "nothing";
                var look = LookOnPlate(data, product.Ingredients, i);
                if (!name.EndsWith(look, StringComparison.Ordinal))
                    problems.Add($"{product.Name}, ingredient {i + 1}: the bubble shows {name}, the plate {look}");
            }
        });
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>Smallest icon a player can read at a glance, at 1280x720: the larger side of what it paints.</summary>
    const float LeastIconPixels = 24f;

    [Theory, MemberData(nameof(Kitchens))]
    public void No_icon_is_drawn_under_24_pixels_at_1280x720(string scene)
    {
        var problems = EveryProduct(scene, (p, product, c, problems) =>
        {
            p.World.ScreenSize = new Vector2(1280, 720);
            float perUnit = 720f / (2 * Camera.Main!.OrthographicSize);
            for (int i = 0; i < product.Ingredients.Count; i++)
            {
                if (Icon(c, i) is not { } icon) continue;
                var box = Seen.Painted(icon.GetRequired<Renderer>());
                float w = box.W * perUnit, h = box.H * perUnit;
                if (MathF.Max(w, h) < LeastIconPixels || MathF.Min(w, h) < LeastIconPixels / 2)
                    problems.Add($"{product.Name}, ingredient {i + 1} ({icon.GetRequired<Renderer>().Material.Name}): {w:0} x {h:0} px");
            }
        });
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory, MemberData(nameof(Kitchens))]
    public void The_pause_panel_leaves_every_bubble_readable(string scene)
    {
        using var chef = BusyKitchen.Open(scene);
        BusyKitchen.FillTheCounter(chef);
        chef.Host.PressKey(Key.P);
        var panel = chef.Host.Find("PausePanel");
        Assert.True(panel.ActiveSelf);
        // What covers: the board, the shift card and their parts, and the shade over the kitchen; a shade as light
        // as the one over the customers leaves a bubble as legible as before.
        var covers = panel.SelfAndDescendants().Where(o => o.ActiveInHierarchy)
            .Select(o => o.GetComponent<Renderer>()).OfType<Renderer>()
            .Where(r => r.Enabled && (r.Material.MainTexture != null || r.Material.Color.A >= 0.3f)).ToList();
        var seated = chef.Customers.Where(c => c.isOnSeat && !c.isLeaving).ToList();
        Assert.Equal(4, seated.Count);
        var problems = new List<string>();
        foreach (var c in seated)
        {
            var bubble = Seen.Painted(c.requestBubble.GetRequired<Renderer>());
            foreach (var r in covers)
                if (Seen.Painted(r) is var box && box.Overlaps(bubble))
                    problems.Add($"seat {c.mySeat + 1}: {r.Object.Name} {box} covers the bubble {bubble}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
