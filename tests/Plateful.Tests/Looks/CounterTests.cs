/*
 * Plays kitchens until customers sit, leave and arrive, then judges the picture by draw order and
 * painted boxes. Draw order maps a renderer to its place in the drawing, so a lower number lies
 * behind and a missing key means it is not drawn. Most scenes are set up by BusyKitchen, while the
 * bubble test opens a plain kitchen and serves a customer itself. The Kitchens list also feeds
 * other look tests.
 */
using Plateful.Chef;
using Plateful.Engine;
using Plateful.Game.Level;

namespace Plateful.Tests.Looks;

/// <summary>Customers are easy to follow: nobody hides a seated customer's face, and no two look alike.</summary>
public class CounterTests
{
    public static TheoryData<string> Kitchens => new() { "Game-vx", "Game-vxPizza", "Game-vxGrill", "Game-vxFryFood", "Game-vxCake" };

    static Renderer Body(CustomerController c) => c.Object.GetRequired<Renderer>();

    [Theory, MemberData(nameof(Kitchens))]
    public void A_customer_walking_off_passes_behind_the_seated_ones_and_takes_its_patience_bar_along(string scene)
    {
        using var chef = BusyKitchen.Open(scene);
        var busy = BusyKitchen.Stage(chef);
        // Taken once for the bar checks; AssertBehindTheSeated reads a fresh order, as the scene
        // has moved on by its second call.
        var order = Seen.DrawOrder(chef.World);
        var walker = Body(busy.Walker);

        AssertBehindTheSeated(chef, busy.Walker);
        Assert.False(order.ContainsKey(busy.Walker.patienceBarFG.GetRequired<Renderer>()), "the leaving customer's patience bar is still drawn");
        Assert.False(order.ContainsKey(busy.Walker.patienceBarBG.GetRequired<Renderer>()));

        // The one who takes the freed seat comes in from the left, past customers who sat down before it.
        CustomerController? newcomer = null;
        // The lambda keeps the customer it finds in newcomer, so the one checked next is the one
        // that ended the wait. Waiting for a real overlap matters, as the order of two pictures
        // that do not touch shows nothing.
        Assert.True(chef.Host.StepUntil(() => (newcomer = chef.Customers.FirstOrDefault(c => !c.isOnSeat && OverlapsSeated(chef, c).Any())) != null, 40));
        AssertBehindTheSeated(chef, newcomer!);
    }

    /// <summary>
    /// Customers already leaving are skipped even while still flagged as seated, so two leavers are
    /// not compared.
    /// </summary>
    static IEnumerable<CustomerController> OverlapsSeated(KitchenPlayer chef, CustomerController walker) =>
        chef.Customers.Where(c => c != walker && c.isOnSeat && !c.isLeaving && Seen.Painted(Body(c)).Overlaps(Seen.Painted(Body(walker))));

    static void AssertBehindTheSeated(KitchenPlayer chef, CustomerController walker)
    {
        var order = Seen.DrawOrder(chef.World);
        var passed = OverlapsSeated(chef, walker).ToList();
        // With nobody overlapped the loop below would check nothing and pass.
        Assert.NotEmpty(passed);
        foreach (var seated in passed)
            Assert.True(order[Body(walker)] < order[Body(seated)], $"{walker.customerName} is drawn over {seated.customerName}");
    }

    [Theory, MemberData(nameof(Kitchens))]
    public void With_every_seat_taken_no_bar_or_bubble_covers_a_face(string scene)
    {
        using var chef = BusyKitchen.Open(scene);
        BusyKitchen.FillTheCounter(chef);
        var customers = chef.Customers.ToList();
        Assert.Equal(4, customers.Count);
        var covers = customers.SelectMany(c => new[] { c.patienceBarBG, c.patienceBarFG, c.requestBubble }
            .Select(o => (what: $"{c.customerName}'s {o.Name}", box: Seen.Painted(o.GetRequired<Renderer>())))).ToList();
        foreach (var c in customers)
        {
            var face = Seen.Face(c.Object);
            foreach (var (what, box) in covers)
                Assert.False(box.Overlaps(face), $"{what} {box} covers {c.customerName}'s face {face}");
        }
    }

    [Theory, MemberData(nameof(Kitchens))]
    public void Every_icon_in_a_bubble_reads_at_1280_by_720(string scene)
    {
        using var chef = BusyKitchen.Open(scene);
        BusyKitchen.FillTheCounter(chef);
        // The camera shows 11.2 units from top to bottom: 720 pixels.
        const float pixels = 720 / 11.2f;
        var small = new List<string>();
        foreach (var c in chef.Customers)
            foreach (var icon in c.helperIngredients.Append(c.sideReq).OfType<SceneObject>())
            {
                // At about 64.3 pixels a unit, the limits of 20 and 6 pixels are about 0.31 and
                // 0.09 units. The long and short sides are judged apart, so a thin icon of 30 by 8
                // passes and one of 18 by 18 fails.
                var box = Seen.Painted(icon.GetRequired<Renderer>());
                float longer = MathF.Max(box.W, box.H) * pixels, shorter = MathF.Min(box.W, box.H) * pixels;
                if (longer < 20 || shorter < 6) small.Add($"{c.customerName}'s {icon.Name} is {box.W * pixels:0} x {box.H * pixels:0} pixels");
            }
        Assert.True(small.Count == 0, string.Join("\n", small));
    }

    [Fact]
    public void Over_a_long_shift_at_least_eight_people_come_and_no_two_present_look_alike()
    {
        using var chef = BusyKitchen.Open("Game-vxGrill");
        var seen = new HashSet<string>();
        // This makes 13,000 steps. Checking at each one catches two look-alikes who are present
        // together only briefly.
        for (int frame = 0; frame < 260 * 50; frame++)
        {
            chef.Host.Step();
            var looks = chef.Customers.Select(c => Body(c).Material.MainTexture!.Name).ToList();
            // Moods change the picture, not the person: "customer/p3_mood1" is person p3.
            var people = looks.Select(l => l[..l.LastIndexOf('_')]).ToList();
            // Equal counts mean no duplicates: p3, p5 and p3 again are three people but two
            // distinct names.
            Assert.Equal(people.Count, people.Distinct().Count());
            seen.UnionWith(people);
        }
        Assert.True(seen.Count >= 8, $"only {seen.Count} different people came: {string.Join(", ", seen)}");
    }

    [Fact]
    public void A_bubble_goes_as_soon_as_everything_in_it_has_been_received()
    {
        using var chef = new KitchenPlayer("Game-vx");
        CustomerController? c = null;
        // Only a customer with a side request will do: the plate is delivered first and must leave
        // something in the bubble.
        chef.Host.StepUntil(() => (c = chef.Customers.FirstOrDefault(x => x.isOnSeat && x.customerSideReq >= 0)) != null, 120);
        var bubble = c!.requestBubble.GetRequired<Renderer>();
        foreach (var id in c.productIngredientsIDs) chef.AddIngredient(id);
        chef.DeliverPlate(c);
        Assert.True(Seen.DrawOrder(chef.World).ContainsKey(bubble), "the bubble still shows the drink, so it stays");
        chef.DeliverSideRequest(c);
        chef.Host.Step();
        Assert.True(c.isLeaving);
        Assert.False(Seen.DrawOrder(chef.World).ContainsKey(bubble), "an empty bubble is still drawn");
    }
}
