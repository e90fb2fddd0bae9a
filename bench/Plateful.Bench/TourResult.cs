using System.Text.Json.Serialization;

namespace Plateful.Bench;

/// <summary>One scene of the tour program's round: the frame it was built and first drawn in, and the longest of 30.</summary>
public sealed record SceneVisit(string Scene, bool Revisit, double ChangeMs, double LongestMs);

/// <summary>What the tour program (bench/Plateful.Tour) prints; shared with the bench, which reads it.</summary>
public sealed record TourResult(SceneVisit[] Visits, double PeakMiB)
{
    /// <summary>The one line the bench reads, written by code made when the program is built (a published, trimmed
    /// program has no reflection-made JSON).</summary>
    public string ResultLine() => "RESULT " + System.Text.Json.JsonSerializer.Serialize(this, TourJson.Default.TourResult);
}

[JsonSerializable(typeof(TourResult))]
internal sealed partial class TourJson : JsonSerializerContext;
