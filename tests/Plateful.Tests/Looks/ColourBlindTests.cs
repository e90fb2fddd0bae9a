using Plateful.Chef;
using Plateful.Engine;
using Plateful.Game.Kitchen;
using Plateful.Game.Level;
using Plateful.Game.Scenes.Art;

namespace Plateful.Tests.Looks;

/// <summary>
/// Every ingredient and drink a bubble shows can be told from every other without its colour: the painted icons are
/// seen as a player with each kind of colour blindness sees them (Machado, Oliveira and Fernandes 2009, full
/// severity; and no colour at all), and each pair must still differ clearly over a part of the picture.
/// </summary>
public class ColourBlindTests
{
    public enum Vision { Protanopia, Deuteranopia, Tritanopia, NoColour }

    static readonly Dictionary<Vision, float[]> Matrices = new()
    {
        [Vision.Protanopia] = new[] { 0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f },
        [Vision.Deuteranopia] = new[] { 0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f },
        [Vision.Tritanopia] = new[] { 1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f },
    };

    /// <summary>Two pictures differ clearly where a cell's colours are this far apart (0 to about 1.7)...</summary>
    const float CellDifference = 0.15f;
    /// <summary>...and they can be told apart when this share of their cells does (a mark of about a sixth of the icon's width).</summary>
    const float TellApart = 0.03f;
    const int Grid = 32;

    static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    static float Gamma(float c) { c = Math.Clamp(c, 0, 1); return c <= 0.0031308f ? c * 12.92f : 1.055f * MathF.Pow(c, 1 / 2.4f) - 0.055f; }

    /// <summary>The icon on the bubble's white, as seen with the given vision, averaged into a grid of cells.</summary>
    static float[] SeenAs(Texture t, Vision v)
    {
        var cells = new float[Grid * Grid * 3];
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                var c = t.GetPixel(x, y);
                float r = Linear(c.R) * c.A + 1 - c.A, g = Linear(c.G) * c.A + 1 - c.A, b = Linear(c.B) * c.A + 1 - c.A;
                float sr, sg, sb;
                if (v == Vision.NoColour) sr = sg = sb = 0.2126f * r + 0.7152f * g + 0.0722f * b;
                else
                {
                    var m = Matrices[v];
                    sr = m[0] * r + m[1] * g + m[2] * b; sg = m[3] * r + m[4] * g + m[5] * b; sb = m[6] * r + m[7] * g + m[8] * b;
                }
                int cell = (y * Grid / t.Height * Grid + x * Grid / t.Width) * 3;
                cells[cell] += Gamma(sr); cells[cell + 1] += Gamma(sg); cells[cell + 2] += Gamma(sb);
            }
        float per = t.Width * t.Height / (float)(Grid * Grid);
        for (int i = 0; i < cells.Length; i++) cells[i] /= per;
        return cells;
    }

    /// <summary>The share of cells in which the two pictures clearly differ.</summary>
    static float Apart(float[] a, float[] b)
    {
        int differ = 0;
        for (int i = 0; i < a.Length; i += 3)
        {
            float dr = a[i] - b[i], dg = a[i + 1] - b[i + 1], db = a[i + 2] - b[i + 2];
            if (MathF.Sqrt(dr * dr + dg * dg + db * db) > CellDifference) differ++;
        }
        return differ / (float)(Grid * Grid);
    }

    public static TheoryData<string, Vision> Cases()
    {
        var data = new TheoryData<string, Vision>();
        foreach (var k in CounterTests.Kitchens) foreach (var v in Enum.GetValues<Vision>()) data.Add(k, v);
        return data;
    }

    [Theory, MemberData(nameof(Cases))]
    public void Every_ingredient_and_drink_in_a_bubble_is_told_apart_without_colour(string scene, Vision vision)
    {
        using var chef = BusyKitchen.Open(scene);
        var customer = MainGameController.Instance!.customers[0].GetRequired<CustomerController>();
        // What the bubbles draw: each ingredient's icon and each drink's finished look.
        var icons = customer.availableIngredients.Select(i => (i.Name, i.GetRequired<Renderer>().Material.MainTexture!))
            .Concat(customer.availableSideReqs.Select(s => (s.Name, s.GetRequired<SideRequestMover>().beforeAfterMat[1].MainTexture!)))
            .Select(x => (x.Name, Seen: SeenAs(x.Item2, vision)))
            .ToList();

        var alike = new List<string>();
        for (int a = 0; a < icons.Count; a++)
            for (int b = a + 1; b < icons.Count; b++)
                if (Apart(icons[a].Seen, icons[b].Seen) is var apart && apart < TellApart)
                    alike.Add($"{icons[a].Name} and {icons[b].Name} differ in only {apart:P1} of the picture");
        Assert.True(alike.Count == 0, $"with {vision}: " + string.Join("; ", alike));
    }

    [Fact]
    public void Pictures_that_differ_only_in_colour_are_caught()
    {
        // The glazes on a donut are drawn alike in five colours, with no mark: strawberry and mint look the same to
        // a player without green cones, and strawberry and caramel the same in grey.
        Assert.True(Apart(SeenAs(ArtLibrary.Get("icon/donut/glaze4_ring"), Vision.Deuteranopia), SeenAs(ArtLibrary.Get("icon/donut/glaze7_ring"), Vision.Deuteranopia)) < TellApart);
        Assert.True(Apart(SeenAs(ArtLibrary.Get("icon/donut/glaze4_ring"), Vision.NoColour), SeenAs(ArtLibrary.Get("icon/donut/glaze6_ring"), Vision.NoColour)) < TellApart);
        // Their bowls on the trays and in the bubbles carry marks.
        Assert.True(Apart(SeenAs(ArtLibrary.Get("icon/donut/glaze4"), Vision.Deuteranopia), SeenAs(ArtLibrary.Get("icon/donut/glaze7"), Vision.Deuteranopia)) >= TellApart);
    }
}
