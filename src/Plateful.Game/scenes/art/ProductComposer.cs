using System.Text.RegularExpressions;
using Plateful.Engine;

namespace Plateful.Game.Scenes.Art;

/// <summary>Builds product pictures from ingredient pictures laid out as they are on the serving plate.</summary>
internal static partial class ProductComposer
{
    const int Size = 256, Margin = 6;

    /// <summary>The side of every product picture.</summary>
    public const int ProductSize = Size;

    /// <summary>Vertical step between stacked slices, as on the plate: 0.35 world units of a 1.35-unit-tall, 204-pixel slice.</summary>
    public const float SliceStep = 204f * 0.35f / 1.35f;

    static readonly Dictionary<string, string> CookedLook = new()
    {
        ["burger/patty_raw"] = "burger/patty_cooked",
        ["grill/chicken_raw"] = "grill/chicken_cooked",
        ["grill/bacon_raw"] = "grill/bacon_cooked",
        ["pizza/dough_raw"] = "pizza/base_baked",
        ["donut/ring_raw"] = "donut/ring_fried",
        ["donut/round_raw"] = "donut/round_fried",
        ["cake/cake1_raw"] = "cake/cake1_baked",
        ["cake/cake2_raw"] = "cake/cake2_baked",
        ["cake/cake3_raw"] = "cake/cake3_baked",
        ["cake/cake4_raw"] = "cake/cake4_baked",
    };

    [GeneratedRegex(@"^donut/glaze(\d+)(_ring|_round)?$")] private static partial Regex GlazeId();
    [GeneratedRegex(@"^cake/(cream|choc)(\d+)(_on\d)?$")] private static partial Regex CakeTopId();
    [GeneratedRegex(@"^cake/cake(\d)_")] private static partial Regex CakeBaseId();

    /// <summary>Raw bases become their cooked look; glazes, creams and chocolates take the shape of the latest base.</summary>
    public static List<string> Resolve(IReadOnlyList<string> ids)
    {
        var res = new List<string>();
        string donutShape = "ring", cakeKind = "1";
        foreach (var raw in ids)
        {
            var id = CookedLook.TryGetValue(raw, out var cooked) ? cooked : raw;
            if (id.StartsWith("donut/round_", StringComparison.Ordinal)) donutShape = "round";
            else if (id.StartsWith("donut/ring_", StringComparison.Ordinal)) donutShape = "ring";
            var cb = CakeBaseId().Match(id);
            if (cb.Success) cakeKind = cb.Groups[1].Value;
            var g = GlazeId().Match(id);
            if (g.Success) id = $"donut/glaze{g.Groups[1].Value}_{donutShape}";
            var c = CakeTopId().Match(id);
            if (c.Success) id = $"cake/{c.Groups[1].Value}{c.Groups[2].Value}_on{cakeKind}";
            res.Add(id);
        }
        return res;
    }

    public static Texture Compose(string kitchen, List<string> ids) =>
        ids.Count == 0 ? new Painter(Size, Size).Finish() : FitToSquare(Lay(kitchen, ids, out _), Size, 1.5f);

    /// <summary>World units per pixel of a laid-out product: a 204-pixel slice or topping is 1.35 units tall, as on the plate.</summary>
    public const float WorldPerPixel = 1.35f / 204f;

    /// <summary>
    /// The ingredients laid out as they lie on the serving plate, at <see cref="WorldPerPixel"/>; <paramref name="baseY"/>
    /// is the row (from the top) of the first ingredient's middle, which sits on the plate.
    /// </summary>
    public static Texture Lay(string kitchen, List<string> ids, out float baseY)
    {
        Painter work;
        switch (kitchen)
        {
            case "burger":
            case "grill":
                {
                    int n = ids.Count;
                    int h = (int)MathF.Ceiling(204 + SliceStep * (n - 1));
                    work = new Painter(256, h);
                    for (int i = 0; i < n; i++) work.DrawImage(ArtLibrary.Get(ids[i]), 0, h - 204 - SliceStep * i, 256, 204);
                    baseY = h - 102;
                    break;
                }
            case "pizza":
                {
                    // World scale of the 0.8-unit base: toppings are 1.7 x 1.35 units around the same centre.
                    work = new Painter(544, 432);
                    foreach (var id in ids)
                    {
                        var t = ArtLibrary.Get(id);
                        if (t.Width == t.Height) work.DrawImage(t, 144, 88, 256, 256);
                        else work.DrawImage(t, 0, 0, 544, 432);
                    }
                    baseY = 216;
                    break;
                }
            default:
                {
                    work = new Painter(256, 204);
                    int kind = 1;
                    foreach (var id in ids)
                    {
                        var cb = CakeBaseId().Match(id);
                        if (cb.Success) kind = cb.Groups[1].Value[0] - '0';
                        // Strawberries and candles stand on the middle of this cake's top.
                        float dy = id is "cake/strawberries11" or "cake/candle12" ? CakeArt.TopCentre(kind).Y + 8 - CakeArt.DecorationBase : 0;
                        work.DrawImage(ArtLibrary.Get(id), 0, dy, 256, 204);
                    }
                    baseY = 102;
                    break;
                }
        }
        return work.Finish();
    }

    /// <summary>Crops to what was painted and centres it in a square canvas, enlarging by at most maxZoom.</summary>
    internal static Texture FitToSquare(Texture t, int size, float maxZoom)
    {
        var d = t.PixelBuffer;
        int x0 = t.Width, y0 = t.Height, x1 = -1, y1 = -1;
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
                if (d[(y * t.Width + x) * 4 + 3] > 6)
                {
                    if (x < x0) x0 = x; if (x > x1) x1 = x;
                    if (y < y0) y0 = y; if (y > y1) y1 = y;
                }
        var p = new Painter(size, size);
        if (x1 < 0) return p.Finish();
        float bw = x1 - x0 + 1, bh = y1 - y0 + 1;
        float margin = Margin * size / (float)Size;
        float k = MathF.Min(maxZoom, MathF.Min((size - 2 * margin) / bw, (size - 2 * margin) / bh));
        float w = bw * k, h = bh * k;
        p.DrawImage(t, x0, y0, bw, bh, (size - w) / 2, (size - h) / 2, w, h);
        return p.Finish();
    }
}
