using Plateful.Engine;

namespace Plateful.Game.Scenes.Art;

/// <summary>
/// Every picture of the game, painted in code. Ids are "kitchen/name" strings ("burger/patty_cooked", "ui/coin");
/// unknown ids log a line and get a checker. A picture asked for is a texture of its final size at once; it is
/// painted when its pixels are first needed (never, in a headless run that draws nothing), by whichever thread
/// needs it first, and kept. With a disk cache (<see cref="UseDiskCache"/>) a painted picture is also written
/// there and later runs read it instead of painting it; a picture that can be read again lets its pixels go
/// once the desktop holds its own copy.
/// </summary>
public static class ArtLibrary
{
    internal sealed record Entry(int Width, int Height, bool Repeat, Action<Painter> Paint);

    static readonly Dictionary<string, Entry> entries = new();
    static readonly List<string> order = new();
    static readonly object gate = new();
    static readonly Dictionary<string, Texture> cache = new();
    static readonly Dictionary<string, Texture> products = new();
    static Texture? fallback;
    static PixelCache? disk;
    static readonly List<string> failures = new();

    /// <summary>Pictures whose painting failed so far (they show the checker).</summary>
    internal static IReadOnlyList<string> Failures
    {
        get { lock (failures) return failures.ToList(); }
    }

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
        SettingsArt.Register();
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

    const int IconSize = 128;

    /// <summary>Prefix of a topping's look with its tray's mark painted on ("marked/cake/cream5_on2"), for bubbles:
    /// toppings drawn alike in several colours are told apart by the mark as on the trays.</summary>
    public const string MarkedPrefix = "marked/";

    /// <summary>The assemblies whose code paints the pictures: the art here and the engine's painter.</summary>
    public static IEnumerable<System.Reflection.Assembly> PaintingCode => new[] { typeof(ArtLibrary).Assembly, typeof(Painter).Assembly };

    /// <summary>
    /// Keeps painted pictures in "<paramref name="root"/>/art-KEY" from now on, KEY changing with the painting code.
    /// Null (and pictures are painted each run, as without a cache) when the folder cannot be made.
    /// </summary>
    public static PixelCache? UseDiskCache(string root, GameLog log)
    {
        var c = PixelCache.Open(root, "art", PixelCache.KeyOf(PaintingCode), log);
        lock (gate) disk = c;
        return c;
    }

    public static bool Has(string id) =>
        id != null && (entries.ContainsKey(id) || (id.StartsWith(IconPrefix, StringComparison.Ordinal) && entries.ContainsKey(id[IconPrefix.Length..])));

    public static Texture Get(string id)
    {
        lock (gate)
        {
            if (id != null && cache.TryGetValue(id, out var t)) return t;
            if (id != null && id.StartsWith(IconPrefix, StringComparison.Ordinal) && entries.ContainsKey(id[IconPrefix.Length..]))
            {
                var of = id[IconPrefix.Length..];
                return cache[id] = Lazy(id, IconSize, IconSize, () => ProductComposer.FitToSquare(Get(of), IconSize, 2f));
            }
            if (id == null || !entries.TryGetValue(id, out var e))
            {
                Log.Write($"Art: unknown picture '{id}'");
                return Fallback();
            }
            t = Lazy(id, e.Width, e.Height, () => Paint(id, e));
            t.Repeat = e.Repeat;
            return cache[id] = t;
        }
    }

    static Texture Paint(string id, Entry e)
    {
        var p = new Painter(e.Width, e.Height, id);
        e.Paint(p);
        return p.Finish();
    }

    /// <summary>
    /// A picture made on first use: read from the disk cache when it holds it, else made by <paramref name="make"/>
    /// and written there. A picture that cannot be made is logged and shows the checker, rather than failing the
    /// frame that first draws it.
    /// </summary>
    internal static Texture Lazy(string name, int width, int height, Func<Texture> make)
    {
        Texture? self = null;
        self = new Texture(width, height, () =>
        {
            PixelCache? d;
            lock (gate) d = disk;
            if (d?.Read(name, width, height) is { } kept)
            {
                self!.Releasable = true;
                return kept;
            }
            byte[] pixels;
            try
            {
                var made = make();
                if (made.Width != width || made.Height != height) throw new InvalidOperationException($"painted {made.Width}x{made.Height}, not {width}x{height}");
                pixels = made.PixelBuffer;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Write($"Art: '{name}' could not be painted ({e.GetType().Name}: {e.Message}); showing the checker");
                lock (failures) failures.Add(name);
                return Checker(width, height);
            }
            if (d != null && d.Write(name, width, height, pixels)) self!.Releasable = true;
            return pixels;
        }, name);
        return self;
    }

    static byte[] Checker(int width, int height)
    {
        var px = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                bool magenta = ((x / 16 + y / 16) & 1) == 0;
                px[i] = px[i + 2] = (byte)(magenta ? 255 : 0);
                px[i + 3] = 255;
            }
        return px;
    }

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Texture, Dictionary<float, (float, float, float, float)>> boxes = new();

    /// <summary>The part of a picture that is painted (alpha above <paramref name="minAlpha"/>), as fractions of its
    /// width and height from the top left; an empty picture gives an empty box at the centre. Scene builders lay
    /// things out by it, so for the library's own pictures it is kept (in memory, and in the disk cache beside the
    /// picture): building a scene again, or in a later run, does not paint the picture to learn it.</summary>
    public static (float X0, float Y0, float X1, float Y1) PaintedBox(Texture t, float minAlpha = 0.1f)
    {
        PixelCache? d;
        lock (gate)
        {
            d = disk;
            // Anyone else's texture may change; only the library's pictures are fixed once made.
            if (!cache.TryGetValue(t.Name, out var held) || !ReferenceEquals(held, t)) return MeasurePainted(t, minAlpha);
        }
        var known = boxes.GetOrCreateValue(t);
        (float, float, float, float) box;
        lock (known)
            if (known.TryGetValue(minAlpha, out box)) return box;
        string name = $"box {t.Name} {minAlpha.ToString("R", System.Globalization.CultureInfo.InvariantCulture)}";
        if (d?.Read(name, 16) is { } kept)
            box = (BitConverter.ToSingle(kept, 0), BitConverter.ToSingle(kept, 4), BitConverter.ToSingle(kept, 8), BitConverter.ToSingle(kept, 12));
        else
        {
            box = MeasurePainted(t, minAlpha);
            var bytes = new byte[16];
            BitConverter.TryWriteBytes(bytes.AsSpan(0), box.Item1);
            BitConverter.TryWriteBytes(bytes.AsSpan(4), box.Item2);
            BitConverter.TryWriteBytes(bytes.AsSpan(8), box.Item3);
            BitConverter.TryWriteBytes(bytes.AsSpan(12), box.Item4);
            d?.Write(name, bytes);
        }
        lock (known) known[minAlpha] = box;
        return box;
    }

    /// <summary>
    /// The painted boxes of many pictures learnt at once, side by side: on a first run each picture has to be painted
    /// for it (a kitchen's bubble icons are some 80 of them), which one after another would hold the scene's build up.
    /// Later calls of <see cref="PaintedBox"/> for them answer from what is learnt.
    /// </summary>
    public static void MeasureAhead(IEnumerable<Texture> pictures, float minAlpha = 0.1f)
    {
        var list = pictures.Distinct().ToList();
        if (list.Count < 2) { foreach (var t in list) PaintedBox(t, minAlpha); return; }
        // Four at a time: more made the first run's peak memory grow (a canvas each) without drawing its first frame sooner.
        Parallel.ForEach(list, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount, 1, 4) }, t => PaintedBox(t, minAlpha));
    }

    static (float X0, float Y0, float X1, float Y1) MeasurePainted(Texture t, float minAlpha)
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
    static Texture Fallback() => fallback ??= new Texture(64, 64, Checker(64, 64), "missing");

    /// <summary>
    /// The finished product picture (256x256) built from ingredient pictures in the order they go on the plate.
    /// Burger and sandwich slices stack upward as on the plate; pizza layers, donut and cake toppings lie over their base.
    /// Raw bases are shown cooked, and glazes, creams and chocolates take the shape of the base they sit on.
    /// </summary>
    public static Texture ComposeProduct(string kitchen, IReadOnlyList<string> ingredientIds)
    {
        string key = kitchen + ":" + string.Join("|", ingredientIds);
        lock (gate)
        {
            if (products.TryGetValue(key, out var done)) return done;
            var ids = ProductComposer.Resolve(ingredientIds);
            return products[key] = Lazy("product " + key, ProductComposer.ProductSize, ProductComposer.ProductSize, () => ProductComposer.Compose(kitchen, ids));
        }
    }

    /// <summary>
    /// Makes every registered picture ready on background threads at a low priority. With a disk cache each one
    /// missing there is painted and written (so a scene change reads it instead of painting it) and nothing more is
    /// kept in memory; without one they are painted into memory. Returns at once; the threads end with the work.
    /// </summary>
    public static void PaintAhead(int threads)
    {
        PixelCache? d;
        List<string> ids;
        lock (gate)
        {
            d = disk;
            ids = order.ToList();
        }
        var queue = new System.Collections.Concurrent.ConcurrentQueue<string>(ids);
        for (int i = 0; i < Math.Max(1, threads); i++)
        {
            new Thread(() =>
            {
                while (queue.TryDequeue(out var id))
                {
                    if (d == null)
                    {
                        Get(id).Prepare();
                        continue;
                    }
                    // With the cache, a picture is only made sure of on disk: the scene that shows it reads it then.
                    if (d.Has(id)) continue;
                    Texture? held;
                    lock (gate) held = cache.GetValueOrDefault(id);
                    if (held is { IsReady: true })
                    {
                        d.Write(id, held.Width, held.Height, held.PixelBuffer);
                        continue;
                    }
                    // Painted for the file only, into a texture nothing keeps; a picture that fails is told when it is drawn.
                    var e = entries[id];
                    try { d.Write(id, e.Width, e.Height, Paint(id, e).PixelBuffer); }
                    catch (Exception ex) when (ex is not OutOfMemoryException) { }
                }
            }) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "art ahead" }.Start();
        }
    }

    /// <summary>
    /// What the serving plate holds, drawn as the finished product is (the same layout as <see cref="ComposeProduct"/>,
    /// not fitted to a square), at <see cref="ProductComposer.WorldPerPixel"/> world units per pixel; <c>BaseY</c> is the
    /// row (from the top) that sits on the middle of the plate.
    /// </summary>
    public static (Texture Picture, float BaseY) ComposeOnPlate(string kitchen, IReadOnlyList<string> ingredientIds)
    {
        string key = kitchen + ":" + string.Join("|", ingredientIds);
        // Worlds on other threads (the tests', the art painted ahead) share the pictures; laid outside the lock.
        lock (onPlate)
            if (onPlate.TryGetValue(key, out var done)) return done;
        var layers = ProductComposer.Resolve(ingredientIds);
        var laid = ProductComposer.Lay(kitchen, layers, out float baseY);
        // Once drawn, the picture lives in the renderer's copy: its pixels here may go and be laid again if it is
        // drawn after that copy went (the kept pictures held megabytes, a pizza's nearly one each).
        var t = new Texture(laid.Width, laid.Height, laid.PixelBuffer, () => ProductComposer.Lay(kitchen, layers, out _).PixelBuffer, "plate " + key) { Releasable = true };
        lock (onPlate)
        {
            if (onPlate.TryGetValue(key, out var sooner)) return sooner;
            onPlate[key] = (t, baseY);
            onPlateOrder.Enqueue(key);
            // Any stack a player builds, right or wrong, is a picture of its own: only the latest are kept, so a long
            // session does not keep every one (the plate showing an older one keeps its own).
            while (onPlateOrder.Count > KeptPlatePictures) onPlate.Remove(onPlateOrder.Dequeue());
        }
        return (t, baseY);
    }

    /// <summary>Pictures of plates kept for stacks built again.</summary>
    public const int KeptPlatePictures = 64;

    static readonly Dictionary<string, (Texture, float)> onPlate = new();
    static readonly Queue<string> onPlateOrder = new();
}
