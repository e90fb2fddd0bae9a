namespace Plateful.Engine;

/// <summary>
/// Where a picture shows something, on a coarse grid: a cell counts when any of its pixels is clearly visible, and
/// the grid is grown by one cell all round, so a pointer on the soft edge of a figure or in a small gap of it is
/// still on it; a hole the picture closes all round (a ring donut's) counts as part of it. Built once per texture
/// content, when the pointer first asks.
/// </summary>
sealed class HitMask
{
    /// <summary>Cells along the picture's longer side: a few screen pixels each at the sizes pictures are drawn.</summary>
    const int LongSide = 64;
    /// <summary>Alpha from which a pixel counts as seen.</summary>
    const byte Seen = 64;

    readonly int cols, rows, cell;
    readonly bool[] on;

    public int Version { get; }

    public HitMask(Texture t)
    {
        Version = t.Version;
        cell = Math.Max(1, (Math.Max(t.Width, t.Height) + LongSide - 1) / LongSide);
        cols = (t.Width + cell - 1) / cell;
        rows = (t.Height + cell - 1) / cell;
        var seen = new bool[cols * rows];
        var px = t.PixelBuffer;
        // Cell by cell along each row, leaving a cell at its first pixel seen (a kitchen's first picks build masks
        // for every picture under the pointer).
        for (int y = 0; y < t.Height; y++)
        {
            int row = y / cell * cols, start = y * t.Width * 4 + 3;
            for (int c = 0; c < cols; c++)
            {
                if (seen[row + c]) continue;
                int x0 = c * cell, x1 = Math.Min(x0 + cell, t.Width);
                for (int i = start + x0 * 4, end = start + x1 * 4; i < end; i += 4)
                    if (px[i] >= Seen) { seen[row + c] = true; break; }
            }
        }
        FillHoles(seen);
        on = new bool[seen.Length];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                bool any = false;
                for (int dr = -1; dr <= 1 && !any; dr++)
                    for (int dc = -1; dc <= 1 && !any; dc++)
                    {
                        int rr = r + dr, cc = c + dc;
                        any = rr >= 0 && rr < rows && cc >= 0 && cc < cols && seen[rr * cols + cc];
                    }
                on[r * cols + c] = any;
            }
    }

    /// <summary>Marks as seen every clear cell that cannot be reached from the picture's edge through clear cells.</summary>
    void FillHoles(bool[] seen)
    {
        var outside = new bool[seen.Length];
        var todo = new Stack<int>();
        void Reach(int c, int r)
        {
            if (c < 0 || r < 0 || c >= cols || r >= rows) return;
            int i = r * cols + c;
            if (seen[i] || outside[i]) return;
            outside[i] = true;
            todo.Push(i);
        }
        for (int c = 0; c < cols; c++) { Reach(c, 0); Reach(c, rows - 1); }
        for (int r = 0; r < rows; r++) { Reach(0, r); Reach(cols - 1, r); }
        while (todo.Count > 0)
        {
            int i = todo.Pop(), r = i / cols, c = i % cols;
            Reach(c + 1, r); Reach(c - 1, r); Reach(c, r + 1); Reach(c, r - 1);
        }
        for (int i = 0; i < seen.Length; i++) if (!outside[i]) seen[i] = true;
    }

    /// <summary>Whether the picture shows something at (<paramref name="u"/>, <paramref name="t"/>): 0 to 1 across,
    /// and down from the top row.</summary>
    public bool Covers(float u, float t, int width, int height)
    {
        int x = Math.Clamp((int)(u * width), 0, width - 1), y = Math.Clamp((int)(t * height), 0, height - 1);
        return on[y / cell * cols + x / cell];
    }
}

public sealed partial class Texture
{
    HitMask? hitMask;

    /// <summary>Whether the picture shows something at a point: <paramref name="u"/> 0 to 1 from the left,
    /// <paramref name="t"/> 0 to 1 from the top row; outside that it repeats or clamps as it is drawn.</summary>
    public bool Covers(float u, float t)
    {
        if (Repeat) { u -= MathF.Floor(u); t -= MathF.Floor(t); }
        else { u = Math.Clamp(u, 0, 1); t = Math.Clamp(t, 0, 1); }
        var mask = Volatile.Read(ref hitMask);
        if (mask == null || mask.Version != Version) Volatile.Write(ref hitMask, mask = new HitMask(this));
        return mask.Covers(u, t, Width, Height);
    }
}
