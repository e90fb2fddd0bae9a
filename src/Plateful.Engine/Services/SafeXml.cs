using System.Xml;

namespace Plateful.Engine;

/// <summary>
/// XML from outside: no document type (so no entity expansion), nothing resolved from elsewhere, a cap on its size
/// and on its depth, and whitespace between elements dropped so children can be counted by position.
/// </summary>
public static class SafeXml
{
    public const long MaxCharacters = 1 << 20;
    /// <summary>Deepest element nesting read. Copying and reading a document recurse once per level, so a document
    /// nested tens of thousands deep would overflow the stack and end the process; real ones are a few levels deep.</summary>
    public const int MaxDepth = 64;

    static XmlReaderSettings Settings() => new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersInDocument = MaxCharacters,
        MaxCharactersFromEntities = 0,
        IgnoreWhitespace = true,
    };

    /// <summary>An empty document that resolves nothing.</summary>
    public static XmlDocument NewDocument() => new() { XmlResolver = null, PreserveWhitespace = false };

    /// <summary>Parses the text and, only if it is well-formed, puts its content into <paramref name="into"/>
    /// (replacing what it had); otherwise the document is left as it was and the reason is returned.</summary>
    public static bool TryLoad(XmlDocument into, string text, out string error)
    {
        error = "";
        var parsed = NewDocument();
        try
        {
            using (var scan = XmlReader.Create(new StringReader(text ?? ""), Settings()))
                while (scan.Read())
                    if (scan.Depth > MaxDepth) throw new XmlException($"The document is nested deeper than {MaxDepth} elements.");
            using var reader = XmlReader.Create(new StringReader(text ?? ""), Settings());
            parsed.Load(reader);
        }
        catch (Exception e) when (e is XmlException or InvalidOperationException or ArgumentException)
        {
            error = e.Message;
            return false;
        }
        into.RemoveAll();
        foreach (XmlNode n in parsed.ChildNodes)
            if (n is not XmlDeclaration) into.AppendChild(into.ImportNode(n, deep: true));
        return true;
    }

    /// <summary>The nodes a path expression selects, empty when there are none.</summary>
    public static IReadOnlyList<XmlNode> Select(XmlNode? doc, string path)
    {
        var list = new List<XmlNode>();
        var found = doc?.SelectNodes(path);
        if (found != null) foreach (XmlNode n in found) list.Add(n);
        return list;
    }

    /// <summary>The inner markup of an entry's children, by position; entities stay written as they are.</summary>
    public static List<string> Fields(XmlNode entry)
    {
        var fields = new List<string>();
        for (var c = entry.FirstChild; c != null; c = c.NextSibling) fields.Add(c.InnerXml);
        return fields;
    }
}
