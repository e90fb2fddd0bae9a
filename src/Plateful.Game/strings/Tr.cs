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
    static Dictionary<string, string>? english;
    static Dictionary<string, string>? current;
    static string language = English;
    static readonly HashSet<string> said = new();
    static string? folder;

    /// <summary>The language in use: one of <see cref="Codes"/> or <see cref="Pseudo"/>.</summary>
    public static string Language => language;

    /// <summary>Where the tables are read from: the shipped <c>strings</c> folder unless a test points elsewhere.</summary>
    public static string Folder
    {
        get => folder ?? Path.Combine(AppContext.BaseDirectory, "strings");
        set { lock (gate) { folder = value; english = null; current = null; said.Clear(); } }
    }

    public static bool IsKnown(string? code) => code != null && (code == Pseudo || Codes.Contains(code));

    /// <summary>Switches to <paramref name="code"/> (an unknown code is English). Texts already built keep their
    /// words; a screen built after this shows the new ones.</summary>
    public static void Use(string code)
    {
        if (!IsKnown(code)) code = English;
        lock (gate)
        {
            language = code;
            current = null;
            said.Clear();
        }
        // Characters Chinese and Japanese share take the shapes of the language read.
        TextFonts.PreferJapanese(code == "ja");
    }

    /// <summary>The English text <paramref name="english"/> in the language in use.</summary>
    public static string T(string english)
    {
        // English is the texts themselves: its table is not even read (start-up stays as it was); the tests hold the
        // table to every text the scenes show.
        if (language == English) return english;
        var (table, en) = Tables();
        if (table != null && table.TryGetValue(english, out var text)) return text;
        if (!en.ContainsKey(english)) SayOnce(english, $"Strings: \"{GameLog.Value(english)}\" is not in the English table; shown as it is");
        else if (table != null) SayOnce(english, $"Strings: \"{GameLog.Value(english)}\" is missing from the {language} table; English is shown");
        return language == Pseudo ? PseudoOf(english) : english;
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
        var (_, en) = Tables();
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

    static void SayOnce(string key, string line)
    {
        bool first;
        lock (gate) first = said.Add(key);
        if (first) Log.Write(line);
    }

    /// <summary>The table of the language in use (null for English and the pseudo-language, which read English)
    /// and English's.</summary>
    static (Dictionary<string, string>? Table, Dictionary<string, string> English) Tables()
    {
        var en = english;
        var table = current;
        if (en != null && (table != null || language is English or Pseudo)) return (table, en);
        lock (gate)
        {
            en = english ??= Read(English) ?? new Dictionary<string, string>();
            if (language is not (English or Pseudo)) table = current ??= Read(language) ?? new Dictionary<string, string>();
            return (current, en);
        }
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
