using System.Runtime.CompilerServices;
using Plateful.Engine;

namespace Plateful.Game.Ads;

/// <summary>One "game2" entry of the catalogue: the big ad panel's game.</summary>
public sealed class MoreGameInfo
{
    public string name = "";
    public string potImg = "";
    public string landImg = "";
    public string link = "";
    public string isAdShow = "";
}

/// <summary>One "game" entry of the catalogue: a game of the more-games panel.</summary>
public sealed class MoreGameInfo1
{
    public string name = "";
    public string img = "";
    public string link = "";
}

/// <summary>
/// One download of the catalogue, as every reader gets it: what the request said, the text, and the entries read
/// from it (none when it was not usable XML).
/// </summary>
public sealed class CatalogueAnswer
{
    public CatalogueAnswer(string url, WebRequest request, XmlEntries entries, string? parseError)
    {
        Url = url;
        Error = request.Error;
        ConnectionFailed = request.ConnectionFailed;
        Text = request.Text;
        Entries = entries;
        ParseError = parseError;
    }

    public string Url { get; }
    /// <summary>What went wrong with the request (an error status or no answer), or null.</summary>
    public string? Error { get; }
    /// <summary>No complete answer came (see <see cref="WebRequest.ConnectionFailed"/>).</summary>
    public bool ConnectionFailed { get; }
    public string Text { get; }
    public XmlEntries Entries { get; }
    /// <summary>Why the body is not usable XML, or null (also null when no body came at all).</summary>
    public string? ParseError { get; }

    /// <summary>A whole answer with a good status, read as XML.</summary>
    public bool Usable => Error == null && ParseError == null;
}

/// <summary>
/// The catalogue as the readers share it, per world. A reader asks for an address; a download already under way for
/// it is joined, and one that finished within <see cref="ShareSeconds"/> is given at once, so the readers of one
/// scene make one download. Each download is read once, off the main thread, in one pass over the text; the answer
/// reaches every reader on the main thread. A reader that met a failure can wait for the next usable one
/// (<see cref="Latest"/>), which the other readers' attempts bring.
/// </summary>
public sealed class CatalogueFeed
{
    public static readonly string[] EntryNames = { "game", "game1", "game2", "game3" };
    public const double ShareSeconds = 1;

    static readonly ConditionalWeakTable<World, CatalogueFeed> feeds = new();

    readonly World world;
    readonly Dictionary<string, List<Action<CatalogueAnswer>>> waiting = new(StringComparer.Ordinal);
    readonly Dictionary<string, (CatalogueAnswer Answer, double At)> recent = new(StringComparer.Ordinal);
    readonly Dictionary<string, CatalogueAnswer> latestUsable = new(StringComparer.Ordinal);

    CatalogueFeed(World world) { this.world = world; }

    public static CatalogueFeed Of(World world) => feeds.GetValue(world, w => new CatalogueFeed(w));

    /// <summary>Downloads made so far (a diagnostic for tests).</summary>
    public int Downloads { get; private set; }

    /// <summary>The catalogue at that address, on the main thread: at once when a recent download has it, else when
    /// the download under way (or a new one) has been read. A refused address answers at once.</summary>
    public void Fetch(string url, Action<CatalogueAnswer> done)
    {
        url ??= "";
        if (recent.TryGetValue(url, out var kept) && world.UnscaledTime - kept.At <= ShareSeconds)
        {
            done(kept.Answer);
            return;
        }
        if (waiting.TryGetValue(url, out var list))
        {
            list.Add(done);
            return;
        }
        waiting[url] = new List<Action<CatalogueAnswer>> { done };
        var request = WebRequest.Get(url);
        if (request.IsDone) { Read(url, request); return; }
        Downloads++;
        request.Completed += r => Read(url, r);
        request.Send(world.MainThread);
    }

    /// <summary>The latest usable catalogue from that address, or null.</summary>
    public CatalogueAnswer? Latest(string url) => latestUsable.GetValueOrDefault(url ?? "");

    void Read(string url, WebRequest request)
    {
        // A connection that gave no whole answer has nothing to read; a refused address neither.
        if (request.ConnectionFailed) { Answer(url, new CatalogueAnswer(url, request, XmlEntries.Empty, null)); return; }
        var text = request.Text;
        if (world.Deterministic) Answer(url, Parse(url, request, text));
        else Task.Run(() =>
        {
            var a = Parse(url, request, text);
            world.MainThread.Post(() => Answer(url, a));
        });
    }

    CatalogueAnswer Parse(string url, WebRequest request, string text)
    {
        if (SafeXml.TryReadEntries(text, "data", EntryNames, XmlLimits.Default, out var entries, out var why))
            return new CatalogueAnswer(url, request, entries, null);
        return new CatalogueAnswer(url, request, XmlEntries.Empty, why);
    }

    void Answer(string url, CatalogueAnswer answer)
    {
        var log = world.Log;
        if (answer.ParseError != null) log.Write($"Catalogue {Printable.Of(url)} is not usable XML: {Printable.Of(answer.ParseError)}");
        foreach (var cut in answer.Entries.Cuts) log.Write($"Catalogue {Printable.Of(url)}: {cut}");
        recent[url] = (answer, world.UnscaledTime);
        if (answer.Usable) latestUsable[url] = answer;
        var readers = waiting.Remove(url, out var list) ? list : new List<Action<CatalogueAnswer>>();
        foreach (var done in readers)
        {
            try { done(answer); }
            catch (Exception e) { log.Write($"Error in a catalogue reader: {e.GetType().Name}: {e.Message}"); }
        }
    }
}

/// <summary>Reading the publisher's catalogue: entries by name in document order, fields by child position.</summary>
public static class Catalogue
{
    /// <summary>The fields of every entry of that name that has at least <paramref name="needed"/> children; a
    /// shorter entry is the catalogue's fault and is skipped, with one log line for the first and a count of the rest.</summary>
    public static List<IReadOnlyList<string>> Entries(CatalogueAnswer? answer, string name, int needed)
    {
        var result = new List<IReadOnlyList<string>>();
        if (answer == null) return result;
        int index = 0, skipped = 0;
        foreach (var fields in answer.Entries.Of(name))
        {
            index++;
            if (fields.Count >= needed) { result.Add(fields); continue; }
            if (skipped++ == 0) Log.Write($"Catalogue entry {index} of \"//data/{name}\" has {fields.Count} fields, {needed} needed; skipped");
        }
        if (skipped > 1) Log.Write($"Catalogue: {skipped - 1} more entries of \"//data/{name}\" with fewer than {needed} fields skipped");
        return result;
    }
}
