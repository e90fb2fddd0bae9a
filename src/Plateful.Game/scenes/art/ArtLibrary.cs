using Plateful.Engine;
using StbImageWriteSharp;

namespace Plateful.Game.Scenes.Art;

/// <summary>
/// Every picture of the game, painted in code the first time it is asked for and kept afterwards.
/// Ids are "kitchen/name" strings ("burger/patty_cooked", "ui/coin"); unknown ids log a line and get a checker.
/// </summary>
public static class ArtLibrary
{
    internal sealed record Entry(int Width, int Height, bool Repeat, Action<Painter> Paint);

    static readonly Dictionary<string, Entry> entries = new();
    static readonly List<string> order = new();
    static readonly Dictionary<string, Texture> cache = new();
    static readonly Dictionary<string, Texture> products = new();
    static Texture? fallback;

    static ArtLibrary()
    {
        BurgerArt.Register();
        PizzaArt.Register();
        GrillArt.Register();
        DonutArt.Register();
        CakeArt.Register();
        DrinkArt.Register();
        CustomerArt.Register();
        UiArt.Register();
        KeyArt.Register();
        KitchenArt.Register();
        MenuArt.Register();
    }

    internal static void Add(string id, int width, int height, Action<Painter> paint, bool repeat = false)
    {
        if (!entries.ContainsKey(id)) order.Add(id);
        entries[id] = new Entry(width, height, repeat, paint);
    }

    /// <summary>Paints another picture's steps onto a canvas (for pictures built from layers, like the closed oven).</summary>
    internal static void PaintInto(Painter p, string id) => entries[id].Paint(p);

    public static IReadOnlyCollection<string> Ids => order;

    /// <summary>Prefix for a 128x128 icon of any picture: "icon/pizza/olives" is the olives cropped to what is painted and
    /// centred, for places where the full canvas would show the content too small (order bubbles, shop lists).</summary>
    public const string IconPrefix = "icon/";

    public static bool Has(string id) =>
        id != null && (entries.ContainsKey(id) || (id.StartsWith(IconPrefix, StringComparison.Ordinal) && entries.ContainsKey(id[IconPrefix.Length..])));

    public static Texture Get(string id)
    {
        if (id != null && cache.TryGetValue(id, out var t)) return t;
        if (id != null && id.StartsWith(IconPrefix, StringComparison.Ordinal) && entries.ContainsKey(id[IconPrefix.Length..]))
        {
            t = ProductComposer.FitToSquare(Get(id[IconPrefix.Length..]), 128, 2f);
            t.Name = id;
            cache[id] = t;
            return t;
        }
        if (id == null || !entries.TryGetValue(id, out var e))
        {
            Log.Write($"Art: unknown picture '{id}'");
            return Fallback();
        }
        var p = new Painter(e.Width, e.Height, id);
        e.Paint(p);
        t = p.Finish();
        t.Repeat = e.Repeat;
        cache[id] = t;
        return t;
    }

    /// <summary>The part of a picture that is painted (alpha above <paramref name="minAlpha"/>), as fractions of its
    /// width and height from the top left; an empty picture gives an empty box at the centre.</summary>
    public static (float X0, float Y0, float X1, float Y1) PaintedBox(Texture t, float minAlpha = 0.1f)
    {
        var d = t.PixelBuffer;
        int limit = (int)(minAlpha * 255);
        int x0 = t.Width, y0 = t.Height, x1 = -1, y1 = -1;
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
                if (d[(y * t.Width + x) * 4 + 3] > limit)
                {
                    if (x < x0) x0 = x;
                    if (x > x1) x1 = x;
                    if (y < y0) y0 = y;
                    y1 = y;
                }
        if (x1 < 0) return (0.5f, 0.5f, 0.5f, 0.5f);
        return (x0 / (float)t.Width, y0 / (float)t.Height, (x1 + 1) / (float)t.Width, (y1 + 1) / (float)t.Height);
    }

    /// <summary>The stand-in for a missing picture: a loud magenta and black checker.</summary>
    static Texture Fallback()
    {
        if (fallback != null) return fallback;
        var t = new Texture(64, 64, "missing");
        var magenta = new Color(1, 0, 1, 1);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                t.SetPixel(x, y, ((x / 16 + y / 16) & 1) == 0 ? magenta : Color.Black);
        t.MarkChanged();
        return fallback = t;
    }

    /// <summary>
    /// The finished product picture (256x256) built from ingredient pictures in the order they go on the plate.
    /// Burger and sandwich slices stack upward as on the plate; pizza layers, donut and cake toppings lie over their base.
    /// Raw bases are shown cooked, and glazes, creams and chocolates take the shape of the base they sit on.
    /// </summary>
    public static Texture ComposeProduct(string kitchen, IReadOnlyList<string> ingredientIds)
    {
        string key = kitchen + ":" + string.Join("|", ingredientIds);
        if (products.TryGetValue(key, out var done)) return done;
        var ids = ProductComposer.Resolve(kitchen, ingredientIds);
        var t = ProductComposer.Compose(kitchen, ids);
        t.Name = "product " + key;
        products[key] = t;
        return t;
    }

    /// <summary>Writes every picture (or those whose id starts with the prefix) side by side on a checker into a PNG,
    /// with each id printed under its picture and a matching index .txt next to it.</summary>
    public static void WriteContactSheet(string pngPath, string? prefix = null)
    {
        var ids = order.Where(i => prefix == null || i.StartsWith(prefix, StringComparison.Ordinal)).ToList();
        const int cell = 180, pic = 164, label = 14, cols = 8;
        int rows = Math.Max(1, (ids.Count + cols - 1) / cols);
        var sheet = new Painter(cols * cell, rows * (cell + label), "contact sheet");
        sheet.Clear(Ink.Hex("#f4f4f4"));
        var dark = Ink.Hex("#d2d2d2");
        var index = new List<string>();
        for (int n = 0; n < ids.Count; n++)
        {
            int cx = n % cols * cell, cy = n / cols * (cell + label);
            int ox = cx + (cell - pic) / 2, oy = cy + (cell - pic) / 2;
            for (int j = 0; j < pic / 12 + 1; j++)
                for (int i = 0; i < pic / 12 + 1; i++)
                    if (((i + j) & 1) == 1)
                        sheet.Fill(Shape.Rect(ox + i * 12, oy + j * 12, Math.Min(12, pic - i * 12), Math.Min(12, pic - j * 12)), dark);
            var t = Get(ids[n]);
            float k = MathF.Min(pic / (float)t.Width, pic / (float)t.Height);
            float w = t.Width * k, h = t.Height * k;
            sheet.DrawImage(t, ox + (pic - w) / 2, oy + (pic - h) / 2, w, h);
            string name = ids[n];
            float scale = MathF.Min(2f, (cell - 6) / TinyFont.Measure(name, 1));
            TinyFont.Print(sheet, name, cx + (cell - TinyFont.Measure(name, scale)) / 2, cy + cell - 2, scale, Ink.Hex("#222222"));
            index.Add($"{n + 1}\t{name}\t{t.Width}x{t.Height}");
        }
        var tex = sheet.Finish();
        var dir = Path.GetDirectoryName(Path.GetFullPath(pngPath));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using (var s = File.Create(pngPath))
            new ImageWriter().WritePng(tex.PixelBuffer, tex.Width, tex.Height, ColorComponents.RedGreenBlueAlpha, s);
        File.WriteAllLines(Path.ChangeExtension(pngPath, ".txt"), index);
    }
}
