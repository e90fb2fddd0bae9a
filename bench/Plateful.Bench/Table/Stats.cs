namespace Plateful.Bench.Table;

internal static class Stats
{
    /// <summary>The value below which the share <paramref name="p"/> (0..1) of the samples lie, interpolated.</summary>
    public static double Percentile(IReadOnlyList<double> samples, double p)
    {
        if (samples.Count == 0) return double.NaN;
        var sorted = samples.Order().ToArray();
        double at = Math.Clamp(p, 0, 1) * (sorted.Length - 1);
        int lo = (int)Math.Floor(at), hi = Math.Min(lo + 1, sorted.Length - 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (at - lo);
    }

    public static double Median(IReadOnlyList<double> samples) => Percentile(samples, 0.5);

    /// <summary>How far the samples spread around their median: (max - min) / median, as a share.</summary>
    public static double Spread(IReadOnlyList<double> samples)
    {
        if (samples.Count < 2) return double.NaN;
        double m = Median(samples);
        return m == 0 ? double.NaN : (samples.Max() - samples.Min()) / m;
    }
}
