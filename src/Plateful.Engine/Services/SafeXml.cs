using System.Globalization;
using System.Text;
using System.Xml;

namespace Plateful.Engine;

/// <summary>How much of a document from outside is read: past each limit the rest is left out (and said once),
/// never the whole document refused for it.</summary>
public sealed record XmlLimits
{
    /// <summary>Entries read per entry name; a catalogue listing thousands of games is read as its first ones.</summary>
    public int Entries { get; init; } = 200;
    /// <summary>Children of an entry read as its fields.</summary>
    public int Fields { get; init; } = 16;
    /// <summary>Characters kept of one field's markup (a name, a link); the rest is cut.</summary>
    public int FieldLength { get; init; } = 4096;
    /// <summary>Attributes of one element written into a field's markup.</summary>
    public int Attributes { get; init; } = 32;
    /// <summary>Deepest element nesting read; deeper elements are skipped.</summary>
    public int Depth { get; init; } = 64;

    public static readonly XmlLimits Default = new();
}

/// <summary>
/// The entries of a document: for each entry name asked for, the elements of that name whose parent is the named
/// parent element (wherever that stands), in document order, each as the inner markup of its children taken by
/// position. Made once per document; readers share it and never change it.
/// </summary>
public sealed class XmlEntries
{
    public static readonly XmlEntries Empty = new(new Dictionary<string, List<IReadOnlyList<string>>>(), Array.Empty<string>());

    readonly Dictionary<string, List<IReadOnlyList<string>>> entries;

    internal XmlEntries(Dictionary<string, List<IReadOnlyList<string>>> entries, IReadOnlyList<string> cuts)
    {
        this.entries = entries;
        Cuts = cuts;
    }

    /// <summary>The entries of that name, each its list of fields; empty when there are none.</summary>
    public IReadOnlyList<IReadOnlyList<string>> Of(string name) =>
        entries.TryGetValue(name, out var list) ? list : Array.Empty<IReadOnlyList<string>>();

    /// <summary>What was left out by the limits, one line per kind.</summary>
    public IReadOnlyList<string> Cuts { get; }
}

/// <summary>
/// XML from outside: no document type (so no entity expansion), nothing resolved from elsewhere, a cap on its size,
/// and whitespace between elements dropped so children can be counted by position. Read in one pass with a
/// streaming reader, so the time taken grows with the document's length and nothing is copied.
/// </summary>
public static class SafeXml
{
    public const long MaxCharacters = 1 << 20;

    static XmlReaderSettings Settings() => new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersInDocument = MaxCharacters,
        MaxCharactersFromEntities = 0,
        IgnoreWhitespace = true,
    };

    /// <summary>
    /// Reads the entries named <paramref name="names"/> under elements named <paramref name="parent"/>. A document
    /// that is not well-formed XML yields false and the reason, and no entries at all; limits only leave parts out.
    /// A field's value is its child's content written out as XML: an entity stays written as an entity, markup
    /// inside comes along as text; a child that is not an element (text, a comment) is a field with no value.
    /// </summary>
    public static bool TryReadEntries(string? text, string parent, IReadOnlyCollection<string> names, XmlLimits limits,
        out XmlEntries result, out string error)
    {
        result = XmlEntries.Empty;
        error = "";
        var found = new Dictionary<string, List<IReadOnlyList<string>>>(StringComparer.Ordinal);
        var counted = new Dictionary<string, int>(StringComparer.Ordinal);
        var cut = new Cut(limits);
        // Names of the open elements, outermost first.
        var open = new List<string>();
        try
        {
            using var r = XmlReader.Create(new StringReader(text ?? ""), Settings());
            // Skip leaves the reader on the node after what it skipped, which the loop must then look at.
            bool onNext = false;
            while (onNext || r.Read())
            {
                onNext = false;
                if (r.EOF) break;
                if (r.NodeType == XmlNodeType.EndElement)
                {
                    if (open.Count > 0) open.RemoveAt(open.Count - 1);
                    continue;
                }
                if (r.NodeType != XmlNodeType.Element) continue;
                cut.Attributes(r.AttributeCount);
                if (r.Depth >= limits.Depth)
                {
                    cut.Deep();
                    r.Skip();
                    onNext = true;
                    continue;
                }
                string name = r.Name;
                bool entry = open.Count > 0 && open[^1] == parent && names.Contains(name);
                if (!entry)
                {
                    if (!r.IsEmptyElement) open.Add(name);
                    continue;
                }
                int n = counted[name] = counted.GetValueOrDefault(name) + 1;
                // Read to the entry's end tag either way: an entry past the limit is still only read once.
                var fields = ReadFields(r, cut, limits);
                if (n > limits.Entries) continue;
                if (!found.TryGetValue(name, out var list)) found[name] = list = new List<IReadOnlyList<string>>();
                list.Add(fields);
            }
        }
        catch (Exception e) when (e is XmlException or InvalidOperationException or ArgumentException)
        {
            error = e.Message;
            return false;
        }
        var lines = cut.Lines();
        foreach (var (name, n) in counted)
            if (n > limits.Entries)
                lines.Insert(0, $"{N(n)} \"{name}\" entries; the first {N(limits.Entries)} are read");
        result = new XmlEntries(found, lines);
        return true;
    }

    static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads the entry the reader stands on, to its end tag; the fields are its children's markup.</summary>
    static List<string> ReadFields(XmlReader r, Cut cut, XmlLimits limits)
    {
        var fields = new List<string>();
        if (r.IsEmptyElement) return fields;
        int depth = r.Depth;
        var sb = new StringBuilder();
        while (r.Read() && r.Depth > depth)
        {
            bool keep = fields.Count < limits.Fields;
            if (!keep) cut.Field();
            if (r.NodeType == XmlNodeType.Element)
            {
                sb.Clear();
                cut.Attributes(r.AttributeCount);
                if (!r.IsEmptyElement) Content(r, sb, cut, limits);
                if (keep) fields.Add(Kept(sb, cut, limits));
            }
            else if (keep) fields.Add("");
        }
        return fields;
    }

    static string Kept(StringBuilder sb, Cut cut, XmlLimits limits)
    {
        if (sb.Length <= limits.FieldLength) return sb.ToString();
        cut.Long();
        return sb.ToString(0, limits.FieldLength);
    }

    /// <summary>Writes the content of the element the reader stands on as markup, up to its end tag; past the length
    /// limit the rest is read but not kept.</summary>
    static void Content(XmlReader r, StringBuilder sb, Cut cut, XmlLimits limits)
    {
        int depth = r.Depth;
        int max = limits.FieldLength + 1;
        while (r.Read() && r.Depth > depth)
        {
            bool room = sb.Length < max;
            switch (r.NodeType)
            {
                case XmlNodeType.Element:
                    bool empty = r.IsEmptyElement;
                    if (room)
                    {
                        sb.Append('<').Append(r.Name);
                        int kept = 0;
                        if (r.MoveToFirstAttribute())
                        {
                            do
                            {
                                if (kept++ >= limits.Attributes) continue;
                                sb.Append(' ').Append(r.Name).Append("=\"");
                                Escape(sb, r.Value, attribute: true, max);
                                sb.Append('"');
                            } while (r.MoveToNextAttribute() && sb.Length < max);
                            r.MoveToElement();
                        }
                        sb.Append(empty ? " />" : ">");
                    }
                    cut.Attributes(r.AttributeCount);
                    break;
                case XmlNodeType.EndElement:
                    if (room) sb.Append("</").Append(r.Name).Append('>');
                    break;
                case XmlNodeType.Text or XmlNodeType.SignificantWhitespace or XmlNodeType.Whitespace:
                    if (room) Escape(sb, r.Value, attribute: false, max);
                    break;
                case XmlNodeType.CDATA:
                    if (room) sb.Append("<![CDATA[").Append(Clip(r.Value, max - sb.Length)).Append("]]>");
                    break;
                case XmlNodeType.Comment:
                    if (room) sb.Append("<!--").Append(Clip(r.Value, max - sb.Length)).Append("-->");
                    break;
                case XmlNodeType.ProcessingInstruction:
                    if (room) sb.Append("<?").Append(r.Name).Append(' ').Append(Clip(r.Value, max - sb.Length)).Append("?>");
                    break;
            }
        }
    }

    static string Clip(string s, int room) => s.Length <= Math.Max(0, room) ? s : s[..Math.Max(0, room)];

    static void Escape(StringBuilder sb, string value, bool attribute, int max)
    {
        foreach (char c in value)
        {
            if (sb.Length >= max) return;
            switch (c)
            {
                case '&': sb.Append("&amp;"); break;
                case '<': sb.Append("&lt;"); break;
                case '>': sb.Append("&gt;"); break;
                case '"' when attribute: sb.Append("&quot;"); break;
                default: sb.Append(c); break;
            }
        }
    }

    /// <summary>What the limits left out of one document, counted so that each kind is said once.</summary>
    sealed class Cut(XmlLimits limits)
    {
        int attributes, mostAttributes, fields, longFields, deep;

        public void Attributes(int count)
        {
            if (count <= limits.Attributes) return;
            attributes++;
            mostAttributes = Math.Max(mostAttributes, count);
        }

        public void Field() => fields++;
        public void Long() => longFields++;
        public void Deep() => deep++;

        public List<string> Lines()
        {
            var lines = new List<string>();
            if (attributes > 0) lines.Add($"{N(attributes)} elements with more than {N(limits.Attributes)} attributes (up to {N(mostAttributes)}); the rest are left out");
            if (fields > 0) lines.Add($"{N(fields)} children past an entry's first {N(limits.Fields)} are left out");
            if (longFields > 0) lines.Add($"{N(longFields)} fields longer than {N(limits.FieldLength)} characters are cut");
            if (deep > 0) lines.Add($"the document is nested deeper than {N(limits.Depth)} elements; {N(deep)} elements below that are left out");
            return lines;
        }
    }
}
