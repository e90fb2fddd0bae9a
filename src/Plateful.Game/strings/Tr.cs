using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Plateful.Engine;

namespace Plateful.Game.Strings;

/// <summary>
/// Every text the player sees, in the language chosen. A text is looked up by its English words: one table per
/// language (<c>strings/CODE.json</c>) maps each English text to its translation, and English's own table lists
/// every text the game shows (kitchens' names and labels from the kitchen files included). A text a table lacks
/// shows in English and is logged once; so does, in another language, a text English's table does not list, which
/// no translation can know either. Log lines, store keys and scene and object names never come here: only what is drawn.
/// Placeholders {0}, {1} stand for figures filled in as the game formats them (money is "$" and the integer in
/// every language).
/// </summary>
public static class Tr
{
    public const string English = "en";
    /// <summary>A test language: every English text accented, 40 % longer and in brackets, to find texts that do
    /// not come from the tables and boxes too small for a longer language.</summary>
    public const string Pseudo = "pseudo";
    /// <summary>The languages the game ships, in the order the settings offer them.</summary>
    public static readonly IReadOnlyList<string> Codes = new[] { "en", "es", "fr", "de", "pt-BR", "ru", "zh", "ja" };

    /// <summary>Each language's own name for itself, as a language chooser lists it.</summary>
    public static readonly IReadOnlyDictionary<string, string> Names = new Dictionary<string, string>
    {
        ["en"] = "English", ["es"] = "Español", ["fr"] = "Français", ["de"] = "Deutsch", ["pt-BR"] = "Português (Brasil)",
        ["ru"] = "Русский", ["zh"] = "简体中文", ["ja"] = "日本語", [Pseudo] = "[Ƥšéúðó]",
    };

    static readonly object gate = new();

    // What a world speaks: its language, the tables it reads them from and what it has said once.
    sealed class Speaking
    {
        public string language = English;
        public string? folder;
        public Dictionary<string, string>? english, current;
        public readonly HashSet<string> said = new();
    }

    // Without a world (a tool's first lines) the game speaks English.
    static readonly Speaking none = new();

    static Speaking Now => World.HasCurrent ? World.Current.Session<Speaking>() : none;

    /// <summary>The language in use: one of <see cref="Codes"/> or <see cref="Pseudo"/>.</summary>
    public static string Language => Now.language;

    /// <summary>Where the tables are read from: the shipped <c>strings</c> folder unless a test points elsewhere.</summary>
    public static string Folder
    {
        get => Now.folder ?? Path.Combine(AppContext.BaseDirectory, "strings");
        set
        {
            var s = World.Current.Session<Speaking>();
            lock (gate) { s.folder = value; s.english = null; s.current = null; s.said.Clear(); }
        }
    }

    public static bool IsKnown(string? code) => code != null && (code == Pseudo || Codes.Contains(code));

    /// <summary>Switches the current world to <paramref name="code"/> (an unknown code is English). Texts already
    /// built keep their words; a screen built after this shows the new ones.</summary>
    public static void Use(string code)
    {
        if (!IsKnown(code)) code = English;
        var s = World.Current.Session<Speaking>();
        lock (gate)
        {
            s.language = code;
            s.current = null;
            s.said.Clear();
        }
        // Characters Chinese and Japanese share take the shapes of the language read.
        TextFonts.PreferJapanese(code == "ja");
    }

    /// <summary>The English text <paramref name="english"/> in the language in use.</summary>
    public static string T(string english)
    {
        var s = Now;
        // English is the texts themselves: its table is not even read (start-up stays as it was); the tests hold the
        // table to every text the scenes show.
        if (s.language == English) return english;
        var (table, en) = Tables(s);
        if (table != null && table.TryGetValue(english, out var text)) return text;
        if (!en.ContainsKey(english)) SayOnce(s, english, $"Strings: \"{GameLog.Value(english)}\" is not in the English table; shown as it is");
        else if (table != null) SayOnce(s, english, $"Strings: \"{GameLog.Value(english)}\" is missing from the {s.language} table; English is shown");
        return s.language == Pseudo ? PseudoOf(english) : english;
    }

    static readonly Dictionary<string, string> pseudo = new();

    // Kept: a text written every frame must not make a new string every frame.
    static string PseudoOf(string english)
    {
        lock (gate)
        {
            if (!pseudo.TryGetValue(english, out var p)) pseudo[english] = p = PseudoText.Of(english);
            return p;
        }
    }

    /// <summary>A text that may or may not be one of the game's words (a key's name, which the player may have
    /// rebound): translated when the English table has it, else shown as it is, unsaid.</summary>
    public static string Known(string text)
    {
        var (_, en) = Tables(Now);
        return en.ContainsKey(text) ? T(text) : text;
    }

    /// <summary><see cref="T"/> with {0}, {1}, ... replaced by the arguments, formatted as the game shows them.</summary>
    public static string F(string english, params string[] args) => Fill(T(english), args);

    public static string Fill(string text, params string[] args)
    {
        if (args.Length == 0 || text.IndexOf('{') < 0) return text;
        var b = new StringBuilder(text.Length + 16);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            int close;
            if (c == '{' && (close = text.IndexOf('}', i + 1)) > i + 1
                && int.TryParse(text.AsSpan(i + 1, close - i - 1), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n < args.Length)
            {
                b.Append(args[n]);
                i = close;
            }
            else b.Append(c);
        }
        return b.ToString();
    }

    static void SayOnce(Speaking s, string key, string line)
    {
        bool first;
        lock (gate) first = s.said.Add(key);
        if (first) Log.Write(line);
    }

    /// <summary>The table of the language in use (null for English and the pseudo-language, which read English)
    /// and English's.</summary>
    static (Dictionary<string, string>? Table, Dictionary<string, string> English) Tables(Speaking s)
    {
        var en = s.english;
        var table = s.current;
        if (en != null && (table != null || s.language is English or Pseudo)) return (table, en);
        string folder = s.folder ?? Path.Combine(AppContext.BaseDirectory, "strings");
        var english = Shared(folder, English) ?? new Dictionary<string, string>();
        var chosen = s.language is English or Pseudo ? null : Shared(folder, s.language) ?? new Dictionary<string, string>();
        lock (gate)
        {
            en = s.english ??= english;
            if (chosen != null) table = s.current ??= chosen;
            return (s.current, en);
        }
    }

    // The tables read so far, by file, shared by every world: each is read once and never changed.
    static readonly Dictionary<string, Dictionary<string, string>> read = new(StringComparer.Ordinal);

    static Dictionary<string, string>? Shared(string folder, string code)
    {
        string path = Path.Combine(folder, code + ".json");
        lock (read)
            if (read.TryGetValue(path, out var kept)) return kept;
        // A table that cannot be read is said in every world that asks, and read again the next time.
        var table = ReadFile(path);
        if (table != null) lock (read) read.TryAdd(path, table);
        return table;
    }

    /// <summary>The table as its file holds it: the keys and their texts, or null (said) when it cannot be read.</summary>
    public static Dictionary<string, string>? Read(string code) => ReadFile(Path.Combine(Folder, code + ".json"));

    public static Dictionary<string, string>? ReadFile(string path)
    {
        try
        {
            var table = JsonSerializer.Deserialize(File.ReadAllText(path), StringsJson.Default.DictionaryStringString);
            if (table == null) throw new JsonException("the file holds null");
            return table;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            Log.Write($"Strings: the table \"{path}\" cannot be read ({e.Message}); English is shown");
            return null;
        }
    }
}

[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class StringsJson : JsonSerializerContext;
