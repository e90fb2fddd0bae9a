using Plateful.Desktop.Rendering;
using Plateful.Engine;
using Plateful.Game.Scenes.Art;

namespace Plateful.Desktop;

/// <summary>
/// Where painted pictures and the font atlas are kept between runs, and the work that fills them. They live in the
/// platform's cache folder (<see cref="PlatformFolders.Cache()"/>), never in the data folder, whose room belongs to
/// saved progress (a data folder on a small disk filled with pictures lost a win); $PLATEFUL_CACHE_DIR names
/// another for a run (tests, benchmarks). The folder can be removed at any time.
/// </summary>
internal static class PictureCaches
{
    public static string Root() =>
        Environment.GetEnvironmentVariable(PlatformFolders.CacheDirVariable) is { Length: > 0 } named ? Path.GetFullPath(named) : PlatformFolders.Cache();

    /// <summary>Starts reading (or making) the font atlas on a worker thread; it needs no window.</summary>
    public static Task<GlyphAtlas?> StartFont(string root, GameLog log) => Task.Run(() =>
    {
        var cache = PixelCache.Open(root, "font", PixelCache.KeyOf(new[] { typeof(GlyphAtlas).Assembly, typeof(Raylib_cs.Raylib).Assembly }), log);
        return GlyphAtlas.Load(GlyphFont.PathIn(null), cache);
    });

    /// <summary>Painted pictures are read from and written to the cache from now on.</summary>
    public static void UseForArt(string root, GameLog log) => ArtLibrary.UseDiskCache(root, log);

    /// <summary>Makes the pictures of the scene's visible things ready, side by side, before its first frame
    /// needs them (from the cache this is reading and unpacking; on a first run, painting).</summary>
    public static void Prepare(World world)
    {
        var wanted = new List<Texture>();
        foreach (var o in world.Objects)
        {
            if (o.IsRemoved || !o.ActiveInHierarchy) continue;
            if (o.GetComponent<Renderer>() is { Enabled: true, Material.MainTexture: { IsReady: false } t }) wanted.Add(t);
            if (o.GetComponent<UIImage>() is { Sprite: { IsReady: false } s }) wanted.Add(s);
        }
        Parallel.ForEach(wanted, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount, 1, 4) }, t => t.Prepare());
    }

    /// <summary>Once the first frame is out: every other picture is readied in the background, so scene changes read
    /// them instead of painting them. Two threads at most, at a lower priority than the game's own thread: four
    /// raised a first launch's peak memory by some 10 MiB more (a canvas and a picture each) for a cache that is
    /// full long before a player reaches another kitchen.</summary>
    public static void PaintAhead() => ArtLibrary.PaintAhead(Math.Clamp(Environment.ProcessorCount / 2, 1, 2));
}
