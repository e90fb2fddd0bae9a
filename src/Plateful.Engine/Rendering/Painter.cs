using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Plateful.Engine;

/// <summary>
/// A drawing canvas over a <see cref="Texture"/>: anti-aliased shapes, thick lines, gradients, clipping, soft shadows and
/// image copies, composited source-over. Coordinates are pixels, origin top left, y down; pixel centres sit at +0.5.
/// Work happens in a premultiplied float buffer; <see cref="Finish"/> writes it back into the texture.
/// </summary>
/// <remarks>
/// Fills use scanline coverage with four sub-rows per pixel and exact horizontal coverage, so cost follows the outline
/// rather than the area. Lines and outlines are unions of capsules measured by distance. Every shape first lands in a
/// coverage mask (overlaps combine by maximum) which is then composited once with the paint, the clip and the opacity.
/// </remarks>
public sealed partial class Painter
{
    /// <summary>
    /// Sample rows sit at y + 0.125, 0.375, 0.625 and 0.875, and each carries a weight of 0.25, so
    /// a fully covered pixel sums to 1.
    /// </summary>
    const int SubRows = 4;

    readonly Texture target;
    /// <summary>
    /// Can be longer than Width * Height, since Rent hands out any array that is large enough; take
    /// sizes from Width and Height, not from Length.
    /// </summary>
    Vector4[] px;                     // premultiplied RGBA, rows top to bottom
    float[] mask;                     // pending coverage 0..1; all zero between drawing calls
    readonly int[] rowMin, rowMax;    // touched mask columns per row (rowMin > rowMax when clean)
    /// <summary>
    /// Touched mask rows, inclusive; maskTop &gt; maskBottom means the mask is clean and makes the
    /// loops over it run zero times.
    /// </summary>
    int maskTop, maskBottom;
    /// <summary>
    /// Per-pixel multiplier 0..1 applied while blending; null means no clip and saves the
    /// multiplication.
    /// </summary>
    float[]? clip;
    bool clipOwned;
    /// <summary>
    /// acc holds the partly covered columns of a row, diff the steps whose running sum gives the
    /// fully covered ones. Both must be all zero between rows.
    /// </summary>
    readonly float[] acc, diff;       // scanline scratch
    /// <summary>
    /// Crossings of one sample row, sorted by x, with crossDir in step; both are regrown together
    /// when a row has more active edges than slots.
    /// </summary>
    float[] crossX = new float[64];
    int[] crossDir = new int[64];
    int dirtyX0, dirtyY0, dirtyX1 = -1, dirtyY1 = -1; // painted area, so finishing and recycling skip empty canvas
    bool finished;

    /// <summary>Canvas buffers are large; recycling them keeps picture painting from churning the large-object heap.
    /// The spare ones are shared by every thread, a few in all: pictures are painted side by side on a first run, and
    /// spares kept per thread (up to eight a thread) made that run's peak memory grow with the number of threads.
    /// Painters may nest (a product built from ingredients); a buffer comes back all clear.</summary>
    static readonly List<Vector4[]> freePixels = new();
    static readonly List<float[]> freeMasks = new();
    const int SparesKept = 4;

    static T[] Rent<T>(List<T[]> pool, int size)
    {
        lock (pool)
        {
            // The smallest spare that fits, so a small picture does not take a big canvas from a big one.
            int best = -1;
            for (int i = 0; i < pool.Count; i++)
                if (pool[i].Length >= size && (best < 0 || pool[i].Length < pool[best].Length)) best = i;
            if (best >= 0)
            {
                var a = pool[best];
                pool.RemoveAt(best);
                return a;
            }
        }
        return new T[size];
    }

    static void Return<T>(List<T[]> pool, T[] a)
    {
        lock (pool)
            if (pool.Count < SparesKept) pool.Add(a);
    }

    /// <summary>Lets the spare canvases go (megabytes of them, kept from the last pictures painted): called once a
    /// scene's pictures are made, when painting has stopped for a while; the next painting rents new ones.</summary>
    public static void DropSpares()
    {
        lock (freePixels) freePixels.Clear();
        lock (freeMasks) freeMasks.Clear();
    }

    public Painter(int width, int height, string name = "painted") : this(new Texture(width, height, name), load: false) { }

    /// <summary>Paints over an existing texture, starting from its current pixels.</summary>
    public Painter(Texture target) : this(target, load: true) { }

    Painter(Texture target, bool load)
    {
        this.target = target;
        Width = target.Width; Height = target.Height;
        px = Rent(freePixels, Width * Height);   // recycled buffers come back all clear
        mask = Rent(freeMasks, Width * Height);
        if (load) Load(target.PixelBuffer);
        rowMin = new int[Height]; rowMax = new int[Height];
        Array.Fill(rowMin, int.MaxValue); Array.Fill(rowMax, -1);
        maskTop = int.MaxValue; maskBottom = -1;
        acc = new float[Width + 2]; diff = new float[Width + 2];
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>
    /// Drawing does not show in its pixels until Finish has run.
    /// </summary>
    public Texture Texture => target;

    /// <summary>Opacity applied to everything drawn (0..1).</summary>
    public float Opacity { get; set; } = 1f;

    /// <summary>
    /// Turns straight RGBA bytes into premultiplied floats: (255, 0, 0, 128) becomes about (0.5, 0,
    /// 0, 0.5). Painted pixels are marked dirty, since Finish clears the texture first and would
    /// otherwise drop them.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Load(byte[] src)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int i = y * Width + x;
                float a = src[i * 4 + 3] / 255f;
                // px is already zero here, so a transparent pixel needs no write; any colour
                // stored under zero alpha is lost.
                if (a <= 0) continue;
                px[i] = new Vector4(src[i * 4] / 255f * a, src[i * 4 + 1] / 255f * a, src[i * 4 + 2] / 255f * a, a);
                Dirty(x, y, x, y);
            }
    }

    /// <summary>
    /// Grows the inclusive painted rectangle. Coordinates must already lie on the canvas, because
    /// Finish indexes px with them.
    /// </summary>
    void Dirty(int x0, int y0, int x1, int y1)
    {
        // An empty rectangle is replaced rather than grown; its initial 0, 0 corner would
        // otherwise stretch the first area to the origin.
        if (dirtyX1 < dirtyX0) { dirtyX0 = x0; dirtyY0 = y0; dirtyX1 = x1; dirtyY1 = y1; return; }
        if (x0 < dirtyX0) dirtyX0 = x0; if (y0 < dirtyY0) dirtyY0 = y0;
        if (x1 > dirtyX1) dirtyX1 = x1; if (y1 > dirtyY1) dirtyY1 = y1;
    }

    /// <summary>
    /// After Finish the buffers are back in the pool and may belong to another painter, so further
    /// work on them has to stop here.
    /// </summary>
    void Live()
    {
        if (finished) throw new InvalidOperationException("this painter has finished; start a new one");
    }

    /// <summary>Writes the canvas into the texture and marks it changed; returns the texture. The painter is done after this.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Texture Finish()
    {
        Live();
        var dst = target.PixelBuffer;
        Array.Clear(dst);
        for (int y = Math.Max(0, dirtyY0); y <= dirtyY1; y++)
        {
            int row = y * Width;
            for (int x = dirtyX0; x <= dirtyX1; x++)
            {
                var v = px[row + x];
                if (v.W <= 1e-4f) continue;
                float inv = 255f / v.W;
                int o = (row + x) * 4;
                dst[o] = B(v.X * inv); dst[o + 1] = B(v.Y * inv); dst[o + 2] = B(v.Z * inv); dst[o + 3] = B(v.W * 255f);
            }
            Array.Clear(px, row + dirtyX0, dirtyX1 - dirtyX0 + 1);
        }
        finished = true;
        Return(freePixels, px);
        Return(freeMasks, mask);
        if (clipOwned && clip != null) Return(freeMasks, ClearedClip(clip));
        clip = null;
        px = Array.Empty<Vector4>(); mask = Array.Empty<float>();
        target.MarkChanged();
        return target;
    }

    /// <summary>
    /// Clamps to 0..255 and rounds halves up: 127.5 gives 128, 300 gives 255 and negative values
    /// give 0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static byte B(float v) => (byte)(v <= 0 ? 0 : v >= 255 ? 255 : (int)(v + 0.5f));

    /// <summary>
    /// Zeroes the same Width * Height part that EnsureClip filled; a longer pooled array was
    /// already zero beyond it.
    /// </summary>
    float[] ClearedClip(float[] c) { Array.Clear(c, 0, Width * Height); return c; }

    /// <summary>
    /// Replaces the canvas content outright; neither the clip nor Opacity is applied.
    /// </summary>
    public void Clear(Color c)
    {
        Live();
        var p = new Vector4(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
        Array.Fill(px, p, 0, Width * Height);
        Dirty(0, 0, Width - 1, Height - 1);
    }

    /// <summary>The colour (not premultiplied) at a pixel.</summary>
    public Color GetPixel(int x, int y)
    {
        Live();
        // x and y must lie on the canvas, because the index is built from them unchecked.
        var v = px[y * Width + x];
        return v.W <= 0 ? Color.Clear : new Color(v.X / v.W, v.Y / v.W, v.Z / v.W, v.W);
    }

    // ------------------------------------------------------------------ public drawing

    public void Fill(Shape s, Paint paint) => RasterizeFill(s, paint);

    /// <summary>Fills several shapes as one union (no double blending where they overlap).</summary>
    public void Fill(Paint paint, params Shape[] shapes) { foreach (var s in shapes) RasterizeFill(s); Composite(paint); }

    /// <summary>Outline centred on the shape's edge.</summary>
    public void Stroke(Shape s, float width, Paint paint) { RasterizeStroke(s, width); Composite(paint); }

    /// <summary>Outlines the union of shapes as one silhouette: outline first, then the fills over its inner half.</summary>
    public void FillOutlinedUnion(Paint fill, Paint outline, float width, params Shape[] shapes)
    {
        // Fills and strokes share one mask, so outlines running through the inside of the union
        // merge with the fills and are covered by the second pass. With width 4, about 2 pixels of
        // outline stay visible outside the edge.
        foreach (var s in shapes) { RasterizeFill(s); RasterizeStroke(s, width); }
        Composite(outline);
        // Composite has emptied the mask, so the shapes are rasterized again for the fill colour.
        Fill(fill, shapes);
    }

    public void Line(Vector2 a, Vector2 b, float width, Paint paint) { RasterizeCapsule(a, b, width / 2); Composite(paint); }
    public void Line(float x0, float y0, float x1, float y1, float width, Paint paint) => Line(new Vector2(x0, y0), new Vector2(x1, y1), width, paint);

    /// <summary>A thick polyline with round caps and joins.</summary>
    public void Polyline(IReadOnlyList<Vector2> points, float width, Paint paint, bool closed = false)
    {
        RasterizePolyline(points, width / 2, closed);
        Composite(paint);
    }

    public void Circle(float cx, float cy, float r, Paint paint) => Fill(Shape.Circle(cx, cy, r), paint);
    public void Ellipse(float cx, float cy, float rx, float ry, Paint paint) => Fill(Shape.Ellipse(cx, cy, rx, ry), paint);
    public void RoundRect(float x, float y, float w, float h, float r, Paint paint) => Fill(Shape.RoundRect(x, y, w, h, r), paint);

    /// <summary>A blurred copy of the shape, offset: a cheap soft shadow or glow.</summary>
    public void Shadow(Shape s, float dx, float dy, float blur, Paint paint)
    {
        RasterizeFill(s.Translate(dx, dy));
        // Round takes midpoints to the even number, so a blur of 2.5 gives radius 2; below 1 the
        // copy keeps its sharp edge.
        if (blur >= 1) BlurMask((int)MathF.Round(blur));
        Composite(paint);
    }

    // ------------------------------------------------------------------ speckles

    /// <summary>Seeded random points inside a region, kept at least <paramref name="minSpacing"/> apart; the callback draws each one.</summary>
    public void Speckle(Shape region, int count, int seed, float minSpacing, Action<Painter, Vector2, Random> draw)
    {
        // The points are all chosen before the first draw, and each has its own Random, so a
        // callback that draws more numbers does not shift the other speckles.
        foreach (var p in SpecklePoints(region, count, seed, minSpacing))
            draw(this, p.Point, p.Random);
    }

    /// <summary>Round dots of random radius and colour inside a region.</summary>
    public void Speckle(Shape region, int count, int seed, float rMin, float rMax, params Color[] colours)
    {
        // Centres are kept 1.5 * rMin apart, less than two smallest radii, so dots may overlap:
        // with rMin 2 the spacing is 3 while the smallest dot is 4 wide.
        Speckle(region, count, seed, rMin * 1.5f, (p, at, rnd) =>
        {
            float r = rMin + (float)rnd.NextDouble() * (rMax - rMin);
            // The radius is drawn before the colour; swapping them changes the picture for a given
            // seed. colours needs at least one entry.
            p.Fill(Shape.Circle(at.X, at.Y, r), colours[rnd.Next(colours.Length)]);
        });
    }

    public static List<(Vector2 Point, Random Random)> SpecklePoints(Shape region, int count, int seed, float minSpacing)
    {
        var rnd = new Random(seed);
        var b = region.Bounds;
        var pts = new List<(Vector2, Random)>();
        float s2 = minSpacing * minSpacing;
        // The limit of 40 tries per requested point ends the search when the region is too thin or
        // the spacing too wide, so the list can hold fewer than count points.
        for (int tries = 0; tries < count * 40 && pts.Count < count; tries++)
        {
            var p = new Vector2(b.X0 + (float)rnd.NextDouble() * (b.X1 - b.X0), b.Y0 + (float)rnd.NextDouble() * (b.Y1 - b.Y0));
            if (!region.Contains(p.X, p.Y)) continue;
            bool near = false;
            foreach (var (q, _) in pts) if (Vector2.DistanceSquared(p, q) < s2) { near = true; break; }
            if (near) continue;
            // The child seed is taken for accepted points only, so it is part of the sequence that
            // fixes all later positions.
            pts.Add((p, new Random(rnd.Next())));
        }
        return pts;
    }

    // ------------------------------------------------------------------ clipping

    /// <summary>Limits drawing to the shape (intersected with any clip already set).</summary>
    public void ClipTo(Shape s)
    {
        RasterizeFill(s);
        // A shape that touches no pixel leaves each row empty, which hides everything drawn
        // afterwards until ResetClip.
        ApplyMaskToClip(invert: false);
    }

    /// <summary>Limits drawing to outside the shape.</summary>
    public void ClipOut(Shape s)
    {
        RasterizeFill(s);
        ApplyMaskToClip(invert: true);
    }

    public void ResetClip()
    {
        if (clip != null && clipOwned) Return(freeMasks, ClearedClip(clip));
        clip = null; clipOwned = false;
    }

    float[] EnsureClip()
    {
        if (clip == null)
        {
            clip = Rent(freeMasks, Width * Height);
            clipOwned = true;
            Array.Fill(clip, 1f, 0, Width * Height);
        }
        return clip;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void ApplyMaskToClip(bool invert)
    {
        var c = EnsureClip();
        for (int y = 0; y < Height; y++)
        {
            int row = y * Width;
            int x0 = rowMin[y], x1 = rowMax[y];
            // An untouched row has zero coverage: intersecting hides the whole row, while cutting
            // out leaves it as it was.
            if (x1 < x0) { if (!invert) Array.Clear(c, row, Width); continue; }
            // Columns outside the touched range hold no coverage either, so they are hidden
            // without reading the mask.
            if (!invert) { Array.Clear(c, row, x0); Array.Clear(c, row + x1 + 1, Width - x1 - 1); }
            for (int x = x0; x <= x1; x++)
            {
                float m = mask[row + x];
                // Multiplying combines successive clips: a pixel at 0.5 met by coverage 0.5
                // becomes 0.25, and cutting out coverage 0.25 keeps 0.75 of the old value.
                c[row + x] *= invert ? 1 - m : m;
            }
        }
        ClearMask();
    }

    // ------------------------------------------------------------------ images

    /// <summary>Copies a source image into a destination rectangle, scaled with area filtering, optionally mirrored.</summary>
    public void DrawImage(Texture src, float dx, float dy, float dw, float dh, bool flipX = false, bool flipY = false, float opacity = 1f) =>
        DrawImage(src, 0, 0, src.Width, src.Height, dx, dy, dw, dh, flipX, flipY, opacity);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void DrawImage(Texture src, float sx, float sy, float sw, float sh, float dx, float dy, float dw, float dh,
        bool flipX = false, bool flipY = false, float opacity = 1f)
    {
        Live();
        // Empty or negative sizes draw nothing; mirroring is asked for with the flip flags, not
        // with a negative width.
        if (dw <= 0 || dh <= 0 || sw <= 0 || sh <= 0) return;
        // Reads the stored bytes, so a source still being painted contributes its new content only
        // after its painter's Finish.
        var data = src.PixelBuffer;
        // Rounds outward to include partly covered pixels: dx 2.5 with dw 3 spans 2.5 to 5.5 and
        // visits pixels 2 to 5.
        int x0 = Math.Max(0, (int)MathF.Floor(dx)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(dx + dw) - 1);
        int y0 = Math.Max(0, (int)MathF.Floor(dy)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(dy + dh) - 1);
        if (x0 > x1 || y0 > y1) return;
        // Only the painted part of the source can change anything: most layers are small pictures on wide canvases.
        var (bx0, by0, bx1, by1) = PaintedBounds(src);
        if (bx1 < bx0) return;
        // Painted bounds as fractions of the source rectangle, widened by a texel on both sides
        // because bilinear taps reach past a pixel's edge. For columns 10 to 19 of a 100-wide
        // source this gives 0.09 to 0.21.
        float u0 = Math.Clamp((bx0 - 1 - sx) / sw, 0, 1), u1 = Math.Clamp((bx1 + 2 - sx) / sw, 0, 1);
        float v0 = Math.Clamp((by0 - 1 - sy) / sh, 0, 1), v1 = Math.Clamp((by1 + 2 - sy) / sh, 0, 1);
        // Mirroring reverses the range as well, so its ends swap: 0.09 to 0.21 becomes 0.79 to
        // 0.91.
        if (flipX) (u0, u1) = (1 - u1, 1 - u0);
        if (flipY) (v0, v1) = (1 - v1, 1 - v0);
        x0 = Math.Max(x0, (int)MathF.Floor(dx + u0 * dw)); x1 = Math.Min(x1, (int)MathF.Ceiling(dx + u1 * dw));
        y0 = Math.Max(y0, (int)MathF.Floor(dy + v0 * dh)); y1 = Math.Min(y1, (int)MathF.Ceiling(dy + v1 * dh));
        if (x0 > x1 || y0 > y1) return;
        // Source pixels per canvas pixel. Drawing 100 pixels into 20 gives kx 5 and so 3 taps
        // across; enlarging gives 1 tap, and 8 is the ceiling.
        float kx = sw / dw, ky = sh / dh;
        // One bilinear tap already averages two texels each way, so a tap per two source pixels is enough.
        int nx = Math.Clamp((int)MathF.Ceiling(kx / 2), 1, 8), ny = Math.Clamp((int)MathF.Ceiling(ky / 2), 1, 8);
        float op = opacity * Opacity;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                Vector4 sum = Vector4.Zero;
                for (int j = 0; j < ny; j++)
                    for (int i = 0; i < nx; i++)
                    {
                        float u = (x + (i + 0.5f) / nx - dx) / dw, v = (y + (j + 0.5f) / ny - dy) / dh;
                        // A tap outside the rectangle adds nothing but still counts in the
                        // division below, so with two taps a half-covered edge pixel gets half
                        // strength.
                        if (u < 0 || u > 1 || v < 0 || v > 1) continue;
                        if (flipX) u = 1 - u;
                        if (flipY) v = 1 - v;
                        sum += Bilinear(data, src.Width, src.Height, sx + u * sw, sy + v * sh);
                    }
                sum /= nx * ny;
                float cv = clip == null ? 1f : clip[y * Width + x];
                BlendPremul(y * Width + x, sum * (op * cv));
            }
        // BlendPremul does not report what it writes, so the whole visited rectangle is marked
        // here.
        Dirty(x0, y0, x1, y1);
    }

    /// <summary>
    /// Texel centres sit at +0.5, hence the shift: fx 2.5 reads texel 2 alone, fx 3.0 mixes texels
    /// 2 and 3 equally. The mix uses premultiplied values, so transparent neighbours add no colour
    /// fringe.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Vector4 Bilinear(byte[] d, int w, int h, float fx, float fy)
    {
        fx -= 0.5f; fy -= 0.5f;
        int ix = (int)MathF.Floor(fx), iy = (int)MathF.Floor(fy);
        float tx = fx - ix, ty = fy - iy;
        Vector4 a = Texel(d, w, h, ix, iy), b = Texel(d, w, h, ix + 1, iy), c = Texel(d, w, h, ix, iy + 1), e = Texel(d, w, h, ix + 1, iy + 1);
        return Vector4.Lerp(Vector4.Lerp(a, b, tx), Vector4.Lerp(c, e, tx), ty);
    }

    /// <summary>
    /// Weak keys, so a cached box does not keep its texture alive.
    /// </summary>
    static readonly ConditionalWeakTable<Texture, BoundsCache> paintedBounds = new();

    sealed class BoundsCache { public int Version = -1; public (int X0, int Y0, int X1, int Y1) Box; }

    /// <summary>The smallest rectangle holding every non-transparent pixel (empty when X1 &lt; X0), cached per texture version.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static (int X0, int Y0, int X1, int Y1) PaintedBounds(Texture t)
    {
        var c = paintedBounds.GetOrCreateValue(t);
        if (c.Version == t.Version) return c.Box;
        var d = t.PixelBuffer;
        // Starting inverted means that a texture without any alpha yields X1 < X0, which DrawImage
        // tests for.
        int x0 = t.Width, y0 = t.Height, x1 = -1, y1 = -1;
        for (int y = 0; y < t.Height; y++)
        {
            int row = y * t.Width * 4;
            for (int x = 0; x < t.Width; x++)
                if (d[row + x * 4 + 3] != 0)
                {
                    if (x < x0) x0 = x; if (x > x1) x1 = x;
                    // Rows are scanned downwards, so the latest painted row is the bottom one
                    // without a comparison.
                    if (y < y0) y0 = y; y1 = y;
                }
        }
        c.Version = t.Version; c.Box = (x0, y0, x1, y1);
        return c.Box;
    }

    /// <summary>
    /// Clamping repeats the border pixels, so sampling at the edge of an image does not fade into
    /// nothing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector4 Texel(byte[] d, int w, int h, int x, int y)
    {
        x = Math.Clamp(x, 0, w - 1); y = Math.Clamp(y, 0, h - 1);
        int i = (y * w + x) * 4;
        float a = d[i + 3] / 255f;
        return new Vector4(d[i] / 255f * a, d[i + 1] / 255f * a, d[i + 2] / 255f * a, a);
    }

    // ------------------------------------------------------------------ rasterizing into the mask

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void RasterizeFill(Shape s, Paint? direct = null)
    {
        // With direct given, each row is blended at once and the mask stays untouched; otherwise
        // coverage waits in the mask for Composite or a clip.
        Live();
        var b = s.Bounds;
        int yStart = Math.Max(0, (int)MathF.Floor(b.Y0)), yEnd = Math.Min(Height - 1, (int)MathF.Ceiling(b.Y1));
        if (yStart > yEnd || b.X1 < 0 || b.X0 > Width) return;

        // Edges sorted by top, walked with an active list.
        int count = 0;
        foreach (var c in s.contours) count += c.Length;
        var edges = new Edge[count];
        int n = 0;
        foreach (var c in s.contours)
            for (int i = 0, j = c.Length - 1; i < c.Length; j = i++)
            {
                Vector2 p = c[j], q = c[i];
                // A horizontal edge crosses no sample row, and its slope would divide by zero.
                if (p.Y == q.Y) continue;
                // The direction is noted before the swap puts the upper end first. From (0, 10) to
                // (5, 0) gives dir -1, top (5, 0), Y1 10 and slope -0.5.
                int dir = q.Y > p.Y ? 1 : -1;
                if (p.Y > q.Y) (p, q) = (q, p);
                edges[n++] = new Edge(p.X, p.Y, q.Y, (q.X - p.X) / (q.Y - p.Y), dir);
            }
        var tops = new float[n];
        for (int i = 0; i < n; i++) tops[i] = edges[i].Y0;
        // Sorts just the first n slots, as skipped horizontal edges leave unused ones at the end.
        Array.Sort(tops, edges, 0, n);

        var active = new int[n];
        int activeCount = 0;
        int next = 0;
        bool evenOdd = s.Rule == FillRule.EvenOdd;
        const float w = 1f / SubRows;
        for (int y = yStart; y <= yEnd; y++)
        {
            while (next < n && edges[next].Y0 < y + 1) active[activeCount++] = next++;
            // Drops edges that ended above this row, compacting in place; keep never passes k, so
            // no unread index is overwritten.
            int keep = 0;
            for (int k = 0; k < activeCount; k++) if (edges[active[k]].Y1 > y) active[keep++] = active[k];
            activeCount = keep;
            // An empty row can be a gap between separate contours, so the walk stops only when no
            // edges are left to enter.
            if (activeCount == 0) { if (next >= n) break; continue; }

            int lo = int.MaxValue, hi = -1;
            for (int sr = 0; sr < SubRows; sr++)
            {
                float sy = y + (sr + 0.5f) / SubRows;
                // The old contents need not be copied, because both arrays are refilled for each
                // sample row.
                if (crossX.Length < activeCount) { crossX = new float[activeCount * 2]; crossDir = new int[activeCount * 2]; }
                int nc = 0;
                for (int k = 0; k < activeCount; k++)
                {
                    ref var e = ref edges[active[k]];
                    // The top end counts and the bottom end does not, so a vertex shared by two
                    // edges lying exactly on a sample row is crossed once, not twice.
                    if (sy < e.Y0 || sy >= e.Y1) continue;
                    float cx = e.X0 + (sy - e.Y0) * e.Slope;
                    int d = e.Dir;
                    // Insertion sort: a row crosses only a handful of edges.
                    int j = nc++;
                    while (j > 0 && crossX[j - 1] > cx) { crossX[j] = crossX[j - 1]; crossDir[j] = crossDir[j - 1]; j--; }
                    crossX[j] = cx; crossDir[j] = d;
                }
                if (nc < 2) continue;
                int wind = 0;
                float start = 0;
                for (int k = 0; k < nc; k++)
                {
                    float x = crossX[k]; int dir = crossDir[k];
                    // Non-zero sums directions, even-odd counts crossings. Two nested squares
                    // drawn the same way give 1, 2, 1, 0: one solid span under non-zero, two spans
                    // with a hole under even-odd.
                    bool was = evenOdd ? (wind & 1) != 0 : wind != 0;
                    wind += evenOdd ? 1 : dir;
                    bool now = evenOdd ? (wind & 1) != 0 : wind != 0;
                    if (!was && now) start = x;
                    else if (was && !now) AddSpan(start, x, w, ref lo, ref hi);
                }
            }
            if (hi < lo) continue;
            if (direct != null) BlendRow(y, lo, hi, direct);
            else ResolveRow(y, lo, hi);
        }
    }

    /// <summary>
    /// Adds one horizontal span to the row. From 1.5 to 4.25 at weight 0.25, acc[1] gains 0.125 and
    /// acc[4] 0.0625, while diff gains 0.25 at 2 and loses it at 4, so columns 2 and 3 sum to 0.25
    /// each.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void AddSpan(float xa, float xb, float weight, ref int lo, ref int hi)
    {
        xa = MathF.Max(xa, 0); xb = MathF.Min(xb, Width);
        if (xb <= xa) return;
        int ia = (int)xa, ib = (int)xb;
        if (ia < lo) lo = ia;
        // A span ending exactly at Width has ib == Width, which is not a column, so the range
        // stops at the last real one.
        int last = Math.Min(ib, Width - 1);
        if (last > hi) hi = last;
        if (ia == ib) { acc[ia] += (xb - xa) * weight; return; }
        acc[ia] += (ia + 1 - xa) * weight;
        diff[ia + 1] += weight; diff[ib] -= weight;
        if (ib < Width) acc[ib] += (xb - ib) * weight;
    }

    /// <summary>A single fill needs no mask: the row's coverage goes straight onto the canvas.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void BlendRow(int y, int lo, int hi, Paint paint)
    {
        int row = y * Width;
        float run = 0, op = Opacity;
        bool solid = paint.IsSolid;
        Vector4 sc = paint.SolidPremul;
        bool opaque = solid && op >= 1f && sc.W >= 1f;
        var cl = clip;
        // These references skip bounds checks; lo and hi must stay within 0..Width - 1, which
        // AddSpan's clamping ensures.
        ref float a = ref MemoryMarshal.GetArrayDataReference(acc);
        ref float d = ref MemoryMarshal.GetArrayDataReference(diff);
        ref Vector4 dst = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(px), row);
        for (int x = lo; x <= hi; x++)
        {
            ref float ax = ref Unsafe.Add(ref a, x);
            ref float dx = ref Unsafe.Add(ref d, x);
            run += dx;
            float c = ax + run;
            // Zeroed during the walk, so the next row starts clean without a separate pass.
            ax = 0; dx = 0;
            // Adding and subtracting weights leaves tiny float remainders, which must not tint
            // empty pixels.
            if (c <= 0.0005f) continue;
            if (cl != null) { c *= cl[row + x]; if (c <= 0) continue; }
            ref Vector4 o = ref Unsafe.Add(ref dst, x);
            // Full coverage by an opaque colour hides what lies beneath, so the blend can be
            // skipped.
            if (c >= 0.9995f && opaque) { o = sc; continue; }
            if (c > 1) c = 1;
            var sp = (solid ? sc : paint.At(x + 0.5f, y + 0.5f)) * (c * op);
            // Source-over on premultiplied values: half-covered white over opaque black gives 0.5
            // + 0 * 0.5 = 0.5 per colour and 0.5 + 1 * 0.5 = 1 for alpha.
            o = sp + o * (1 - sp.W);
        }
        // When a span reaches the right edge, its closing step lies at diff[Width], one past hi,
        // where the loop does not clear it.
        diff[hi + 1] = 0; acc[hi + 1] = 0;
        Dirty(lo, y, hi, y);
    }

    /// <summary>
    /// Sums a row as BlendRow does, but keeps the larger of old and new coverage in the mask: 0.6
    /// and 0.5 leave 0.6 rather than 1.1, so overlaps stay even.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void ResolveRow(int y, int lo, int hi)
    {
        int row = y * Width;
        float run = 0;
        for (int x = lo; x <= hi; x++)
        {
            run += diff[x];
            float c = acc[x] + run;
            acc[x] = 0; diff[x] = 0;
            if (c <= 0.0005f) continue;
            if (c > 1) c = 1;
            ref float m = ref mask[row + x];
            if (c > m) m = c;
        }
        diff[hi + 1] = 0; acc[hi + 1] = 0;
        Touch(y, lo, hi);
    }

    /// <summary>
    /// Mask writers must call this; rows and columns left out are neither composited nor cleared,
    /// and would leak into later shapes or the pool.
    /// </summary>
    void Touch(int y, int lo, int hi)
    {
        if (lo < rowMin[y]) rowMin[y] = lo;
        if (hi > rowMax[y]) rowMax[y] = hi;
        if (y < maskTop) maskTop = y;
        if (y > maskBottom) maskBottom = y;
    }

    void RasterizeStroke(Shape s, float width)
    {
        foreach (var c in s.contours) RasterizePolyline(c, width / 2, closed: true);
    }

    void RasterizePolyline(IReadOnlyList<Vector2> pts, float r, bool closed)
    {
        // A single point becomes a round dot; an empty list draws nothing.
        if (pts.Count == 1) { RasterizeCapsule(pts[0], pts[0], r); return; }
        for (int i = 0; i + 1 < pts.Count; i++) RasterizeCapsule(pts[i], pts[i + 1], r);
        // With two points the closing segment would only retrace the first one.
        if (closed && pts.Count > 2) RasterizeCapsule(pts[^1], pts[0], r);
    }

    /// <summary>Coverage of a stadium by distance to its spine (one pixel of anti-aliasing).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void RasterizeCapsule(Vector2 a, Vector2 b, float r)
    {
        Live();
        float reach = r + 1f;
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - reach)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + reach));
        var d = b - a;
        float len2 = d.LengthSquared();
        // For a zero-length segment the factor 0 pins t to 0, so the capsule becomes a disc around
        // a.
        float inv = len2 > 1e-8f ? 1f / len2 : 0f;
        for (int y = y0; y <= y1; y++)
        {
            float cy = y + 0.5f;
            // Only the part of the spine within reach of this row matters.
            float xa, xb;
            if (MathF.Abs(d.Y) < 1e-4f) { xa = MathF.Min(a.X, b.X); xb = MathF.Max(a.X, b.X); if (MathF.Abs(cy - a.Y) > reach) continue; }
            else
            {
                // Range of t in which the spine lies within reach of this row. For a vertical line
                // from y 0 to 100 with r 2, row 50 gives 47.5 to 53.5, so t 0.475 to 0.535.
                float t0 = (cy - reach - a.Y) / d.Y, t1 = (cy + reach - a.Y) / d.Y;
                if (t0 > t1) (t0, t1) = (t1, t0);
                t0 = MathF.Max(t0, 0); t1 = MathF.Min(t1, 1);
                if (t0 > t1) continue;
                xa = MathF.Min(a.X + d.X * t0, a.X + d.X * t1); xb = MathF.Max(a.X + d.X * t0, a.X + d.X * t1);
            }
            int x0 = Math.Max(0, (int)MathF.Floor(xa - reach)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(xb + reach));
            if (x0 > x1) continue;
            int row = y * Width;
            bool any = false;
            // Coverage falls from 1 at r - 0.5 to 0 at r + 0.5: for r 2, a distance of 1.5 gives
            // 1, 2 gives 0.5 and 2.5 gives 0.
            float inner = r - 0.5f, outer = r + 0.5f;
            // Comparing squares saves the root for most tests; -1 makes the full-coverage test
            // fail when the line is too thin to have a solid core.
            float inner2 = inner > 0 ? inner * inner : -1f, outer2 = outer * outer;
            float hair = r < 0.5f ? r * 2 : 1f; // hairlines fade instead of vanishing
            float py0 = cy - a.Y;
            ref float mrow = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(mask), row);
            for (int x = x0; x <= x1; x++)
            {
                float px0 = x + 0.5f - a.X;
                float t = (px0 * d.X + py0 * d.Y) * inv;
                // Holding t to the segment measures distance to an end point beyond it, which
                // forms the round caps.
                t = t < 0 ? 0 : t > 1 ? 1 : t;
                float ex = px0 - d.X * t, ey = py0 - d.Y * t;
                float d2 = ex * ex + ey * ey;
                if (d2 >= outer2) continue;
                float c = d2 <= inner2 ? 1f : outer - MathF.Sqrt(d2);
                if (c > 1) c = 1;
                c *= hair;
                ref float m = ref Unsafe.Add(ref mrow, x);
                if (c > m) m = c;
                any = true;
            }
            if (any) Touch(y, x0, x1);
        }
    }

    /// <summary>
    /// Blurs the pending mask in a local copy and writes it back. Coverage beyond the copied area
    /// counts as zero.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void BlurMask(int radius)
    {
        if (maskBottom < maskTop) return;
        int x0 = Width, x1 = -1;
        // Untouched rows hold int.MaxValue and -1, so they do not affect the minimum or maximum.
        for (int y = maskTop; y <= maskBottom; y++) { x0 = Math.Min(x0, rowMin[y]); x1 = Math.Max(x1, rowMax[y]); }
        // Two passes spread coverage by radius each, hence twice the radius on every side.
        x0 = Math.Max(0, x0 - radius * 2); x1 = Math.Min(Width - 1, x1 + radius * 2);
        int y0 = Math.Max(0, maskTop - radius * 2), y1 = Math.Min(Height - 1, maskBottom + radius * 2);
        int w = x1 - x0 + 1, h = y1 - y0 + 1;
        var buf = new float[w * h];
        for (int y = 0; y < h; y++) Array.Copy(mask, (y0 + y) * Width + x0, buf, y * w, w);
        var tmp = new float[Math.Max(w, h)];
        // Two box passes each way approximate a Gaussian.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int y = 0; y < h; y++) BoxLine(buf, y * w, 1, w, radius, tmp);
            for (int x = 0; x < w; x++) BoxLine(buf, x, w, h, radius, tmp);
        }
        for (int y = 0; y < h; y++)
        {
            Array.Copy(buf, y * w, mask, (y0 + y) * Width + x0, w);
            // Widens the touched ranges to the blurred area, or Composite would miss the soft
            // border.
            Touch(y0 + y, x0, x1);
        }
    }

    /// <summary>
    /// Averages 2r + 1 neighbours with a sliding sum, so the cost does not grow with r. With r 1,
    /// the values 0, 0, 0.9, 0, 0 become 0, 0.3, 0.3, 0.3, 0. Results wait in tmp because the sum
    /// still has to subtract original values.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void BoxLine(float[] buf, int start, int stride, int n, int r, float[] tmp)
    {
        float sum = 0, k = 1f / (2 * r + 1);
        for (int i = -r; i <= r; i++) sum += (i >= 0 && i < n) ? buf[start + i * stride] : 0;
        for (int i = 0; i < n; i++)
        {
            tmp[i] = sum * k;
            int add = i + r + 1, sub = i - r;
            if (add < n) sum += buf[start + add * stride];
            if (sub >= 0) sum -= buf[start + sub * stride];
        }
        for (int i = 0; i < n; i++) buf[start + i * stride] = tmp[i];
    }

    /// <summary>
    /// Wipes only touched ranges and restores the sentinels; used when the coverage went into the
    /// clip instead of onto the canvas.
    /// </summary>
    void ClearMask()
    {
        for (int y = Math.Max(0, maskTop); y <= maskBottom; y++)
        {
            if (rowMax[y] >= rowMin[y]) Array.Clear(mask, y * Width + rowMin[y], rowMax[y] - rowMin[y] + 1);
            rowMin[y] = int.MaxValue; rowMax[y] = -1;
        }
        maskTop = int.MaxValue; maskBottom = -1;
    }

    // ------------------------------------------------------------------ compositing

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Composite(Paint paint)
    {
        float op = Opacity;
        bool solid = paint.IsSolid;
        Vector4 sc = paint.SolidPremul;
        bool opaque = solid && op >= 1f && sc.W >= 1f;
        var cl = clip;
        ref float m0 = ref MemoryMarshal.GetArrayDataReference(mask);
        ref Vector4 d0 = ref MemoryMarshal.GetArrayDataReference(px);
        for (int y = Math.Max(0, maskTop); y <= maskBottom; y++)
        {
            int x0 = rowMin[y], x1 = rowMax[y];
            if (x1 < x0) continue;
            Dirty(x0, y, x1, y);
            int row = y * Width;
            for (int x = x0; x <= x1; x++)
            {
                int i = row + x;
                ref float mi = ref Unsafe.Add(ref m0, i);
                float c = mi;
                mi = 0; // also wipes blur round-off, keeping the recycled mask clean
                if (c <= 0) continue;
                if (cl != null) { c *= cl[i]; if (c <= 0) continue; }
                ref Vector4 o = ref Unsafe.Add(ref d0, i);
                if (c >= 0.9995f && opaque) { o = sc; continue; }
                c *= op;
                var s = (solid ? sc : paint.At(x + 0.5f, y + 0.5f)) * c;
                o = s + o * (1 - s.W);
            }
            // Resets the row as ClearMask would, so the mask is ready for the next shape when this
            // loop ends.
            rowMin[y] = int.MaxValue; rowMax[y] = -1;
        }
        maskTop = int.MaxValue; maskBottom = -1;
    }

    /// <summary>
    /// Source-over for one premultiplied colour; the caller has to report the pixel to Dirty.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void BlendPremul(int i, Vector4 s)
    {
        if (s.W <= 0) return;
        px[i] = s + px[i] * (1 - s.W);
    }

    /// <summary>
    /// A contour side with its upper end at X0, Y0 and Y0 &lt; Y1; Slope is the change in x per row
    /// downwards, and Dir is 1 if the contour ran down, -1 if up.
    /// </summary>
    readonly record struct Edge(float X0, float Y0, float Y1, float Slope, int Dir);
}
