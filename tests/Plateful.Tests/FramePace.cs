using Plateful.Engine;

namespace Plateful.Tests;

/// <summary>
/// The frame rates players meet: the level asks for 50 frames a second, but a desktop window runs at its
/// monitor's rate (30, 60 or 144 Hz) and, under load, at no steady rate at all. Timing tables take one of these
/// as a column, so a timing that only holds at 50 fps fails.
/// </summary>
public static class FramePace
{
    public const string Uneven = "uneven";

    /// <summary>Every pace, the level's own first.</summary>
    public static readonly string[] All = { "50", "30", "60", "144", Uneven };

    /// <summary>Frames between 1/144 s and 1/30 s in no order, as a busy machine's vsync gives them.</summary>
    static readonly float[] UnevenFrames = { 1 / 144f, 1 / 30f, 1 / 60f, 0.025f, 1 / 90f, 0.02f, 1 / 40f, 0.0085f };

    /// <summary>Runs the host's frames at this pace from now on.</summary>
    public static void Apply(HeadlessHost host, string pace)
    {
        if (pace == Uneven) host.FramePattern = UnevenFrames;
        else
        {
            host.FramePattern = null;
            host.FrameTime = 1f / int.Parse(pace, System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Each row of a table once at every pace, the pace as the last column.</summary>
    public static IEnumerable<object?[]> Cross(params object?[][] rows) =>
        from row in rows.DefaultIfEmpty(Array.Empty<object?>())
        from pace in All
        select row.Append(pace).ToArray();
}
