using System.Xml;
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

/// <summary>Reading the publisher's catalogue: entries by path in document order, fields by child position.</summary>
public static class Catalogue
{
    /// <summary>The fields of every entry the path selects that has at least <paramref name="needed"/> children;
    /// a shorter entry is the catalogue's fault and is skipped with a log line.</summary>
    public static List<List<string>> Entries(XmlNode? doc, string path, int needed)
    {
        var result = new List<List<string>>();
        int index = 0;
        foreach (var entry in SafeXml.Select(doc, path))
        {
            index++;
            var fields = SafeXml.Fields(entry);
            if (fields.Count < needed)
            {
                Log.Write($"Catalogue entry {index} of \"{path}\" has {fields.Count} fields, {needed} needed; skipped");
                continue;
            }
            result.Add(fields);
        }
        return result;
    }

    /// <summary>Parses a fetched catalogue; a document that is not usable XML is logged and yields null.</summary>
    public static XmlDocument? Parse(string text, string url)
    {
        var doc = SafeXml.NewDocument();
        if (SafeXml.TryLoad(doc, text, out var why)) return doc;
        Log.Write($"Catalogue {url} is not usable XML: {why}");
        return null;
    }
}
