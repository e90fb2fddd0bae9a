/*
 * Tests the translation tables as shipped, the lookup through Tr, the pseudo-language, and how the
 * language of a run is picked. Tr and LanguageChoice take no world as an argument but work on the
 * current one, so a test builds its World before it sets Tr.Folder or calls Tr.Use, and reads the
 * outcome from that world's log and store. The table checks gather their problems in a list and
 * assert at the end, so one run names all the texts to mend.
 */
using System.Text.RegularExpressions;
using Plateful.Engine;
using Plateful.Game.Strings;
using Plateful.Tests.Settings;

namespace Plateful.Tests.Strings;

/// <summary>The string tables as shipped, and how a text is looked up, falls back and is said.</summary>
public sealed class StringTableTests
{
    // The language and the tables' folder are a world's own.
    readonly World world = new();

    /// <summary>
    /// Matches numbered placeholders only, such as {0} or {12}.
    /// </summary>
    static readonly Regex Placeholder = new(@"\{\d+\}", RegexOptions.Compiled);

    /// <summary>
    /// Sorted, so a translation may reorder its placeholders: "{1} of {0}" matches "{0} of {1}".
    /// Repeats are kept, so using {0} twice where English has it once is a mismatch.
    /// </summary>
    static string[] Placeholders(string text) => Placeholder.Matches(text).Select(m => m.Value).Order().ToArray();

    [Fact]
    public void Every_shipped_table_has_every_English_text_with_the_same_placeholders_and_nothing_else()
    {
        var english = Tr.Read(Tr.English)!;
        Assert.NotEmpty(english);
        // The English text is itself the key, so rewording it in en.json means changing key and
        // value together, and the key in the other tables too.
        foreach (var (key, text) in english) Assert.Equal(key, text);
        var problems = new List<string>();
        foreach (var code in Tr.Codes.Where(c => c != Tr.English))
        {
            var table = Tr.Read(code);
            if (table == null) { problems.Add($"{code}: no table"); continue; }
            foreach (var key in english.Keys)
            {
                // The checks form a chain, so a key reports just its first problem in a table; a
                // blank translation counts as missing.
                if (!table.TryGetValue(key, out var t) || string.IsNullOrWhiteSpace(t)) problems.Add($"{code}: \"{key}\" is missing");
                else if (!Placeholders(key).SequenceEqual(Placeholders(t))) problems.Add($"{code}: \"{t}\" does not hold the placeholders of \"{key}\"");
                else if (key.Contains('$') != t.Contains('$')) problems.Add($"{code}: \"{t}\" changes the money sign of \"{key}\"");
            }
            // The other direction: a key left behind after its English text was reworded or
            // dropped is reported too.
            foreach (var key in table.Keys.Except(english.Keys)) problems.Add($"{code}: \"{key}\" is not an English text of the game");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Every_character_of_every_table_has_a_glyph_in_the_bundled_fonts()
    {
        // The pseudo-language has no table of its own, so its characters come from running the
        // English keys through PseudoText. Characters below the space, such as line breaks, are
        // not drawn and are skipped; a negative FontFor means no bundled font has the character.
        var missing = Tr.Codes.Append(Tr.Pseudo)
            .SelectMany(code => (code == Tr.Pseudo ? Tr.Read(Tr.English)!.Keys.Select(PseudoText.Of) : Tr.Read(code)!.Values)
                .SelectMany(t => t).Where(c => c >= ' ' && TextFonts.FontFor(c) < 0).Select(c => $"{code}: U+{(int)c:X4} {c}"))
            .Distinct().ToList();
        Assert.True(missing.Count == 0, "no font has (run tools/fonts/subset-cjk for Chinese and Japanese): " + string.Join(", ", missing));
    }

    [Fact]
    public void The_kitchen_files_names_and_labels_are_in_the_English_table()
    {
        var english = Tr.Read(Tr.English)!;
        var folder = Path.Combine(AppContext.BaseDirectory, "scenes", "kitchens");
        var kitchens = Directory.GetFiles(folder, "*.json").Select(f => Plateful.Game.Scenes.KitchenData.Read(f, out _)!).ToList();
        // Guards the check below, which would pass without looking at anything if no kitchen files
        // were found.
        Assert.Equal(5, kitchens.Count);
        // A label is what the player sees; the name is used only where there is no label, so just
        // that one of the two needs a translation.
        var missing = kitchens.SelectMany(k => new[] { k.Title }
                .Concat(k.Ingredients.Select(i => i.Label ?? i.Name))
                .Concat(k.SideRequests.Select(s => s.Label ?? s.Name)))
            .Where(t => !english.ContainsKey(t)).Distinct().ToList();
        Assert.True(missing.Count == 0, "not in en.json: " + string.Join(", ", missing));
    }

    [Fact]
    public void A_text_a_table_lacks_shows_in_English_and_is_logged_once_and_a_broken_table_is_said()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("en.json"), """{ "Play": "Play", "Menu": "Menu", "Goal {0}": "Goal {0}" }""");
        File.WriteAllText(dir.File("de.json"), """{ "Play": "Spielen", "Goal {0}": "Ziel {0}" }""");
        // Cut off in the middle of the object, so it cannot be parsed as JSON.
        File.WriteAllText(dir.File("fr.json"), """{ "Play": "Jouer", """);
        var log = new GameLog();
        var world = new World(null, log);
        // Set after the world is built, because the folder belongs to the current world.
        Tr.Folder = dir.Path;

        Tr.Use("de");
        Assert.Equal("Spielen", Tr.T("Play"));
        // The pattern is translated first and filled in afterwards: "Goal {0}" becomes "Ziel {0}",
        // then "Ziel $40".
        Assert.Equal("Ziel $40", Tr.F("Goal {0}", "$40"));
        // "Menu" is in the English table but not the German one, while "Unheard of" is in neither.
        // Each is asked for twice to show that its log line is written once.
        Assert.Equal("Menu", Tr.T("Menu"));
        Assert.Equal("Menu", Tr.T("Menu"));
        Assert.Equal("Unheard of", Tr.T("Unheard of"));
        Assert.Equal("Unheard of", Tr.T("Unheard of"));
        Assert.Single(log.Lines, l => l == "Strings: \"Menu\" is missing from the de table; English is shown");
        Assert.Single(log.Lines, l => l == "Strings: \"Unheard of\" is not in the English table; shown as it is");

        Tr.Use("fr");
        // The French entry for "Play" stands before the break in the file, yet English is shown:
        // an unreadable table is dropped whole.
        Assert.Equal("Play", Tr.T("Play"));
        Assert.Contains(log.Lines, l => l.StartsWith("Strings: the table \"" + dir.File("fr.json") + "\" cannot be read (", StringComparison.Ordinal)
            && l.EndsWith("); English is shown", StringComparison.Ordinal));

        // English says nothing of the texts it has.
        log.Clear();
        Tr.Use(Tr.English);
        Assert.Equal("Menu", Tr.T("Menu"));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The padding grows with the text: "Play" gains three characters, "Coins: ${0}" gains four.
    /// With two lines each is padded, while one pair of brackets encloses both.
    /// </summary>
    [Theory]
    [InlineData("Play", "[Ƥļáý ŵé]")]
    [InlineData("Goal {0}", "[Ĝöáļ {0} ŵé]")]
    [InlineData("Coins: ${0}", "[Çöîñš: ${0} ŵéļ]")]
    [InlineData("Two\nlines", "[Ŧŵö ŵé\nļîñéš ŵé]")]
    public void The_pseudo_language_accents_lengthens_and_brackets_every_line_and_keeps_placeholders(string english, string pseudo)
    {
        Assert.Equal(pseudo, PseudoText.Of(english));
        Tr.Use(Tr.Pseudo);
        Assert.Equal(pseudo, Tr.T(english));
        // The same string object must come back, so asking again for a text does not build it
        // anew.
        Assert.Same(Tr.T(english), Tr.T(english));
    }

    [Theory]
    [InlineData(null, null, "de_DE.UTF-8", "de")]
    [InlineData("fr_FR.UTF-8", "ru_RU.UTF-8", "de_DE.UTF-8", "fr")]
    [InlineData(null, "ja_JP.UTF-8", "de_DE", "ja")]
    [InlineData(null, null, "pt_BR.UTF-8", "pt-BR")]
    [InlineData(null, null, "pt_PT.UTF-8", "pt-BR")]
    [InlineData(null, null, "zh_TW.UTF-8", "zh")]
    [InlineData(null, null, "es_MX@euro", "es")]
    [InlineData(null, null, "C.UTF-8", "en")]
    [InlineData(null, null, "POSIX", "en")]
    [InlineData(null, null, "nl_NL.UTF-8", "en")]
    // The first variable that is set decides, even for a language the game does not speak.
    [InlineData("nl_NL.UTF-8", null, "de_DE.UTF-8", "en")]
    [InlineData("", "", "ru_RU.UTF-8", "ru")]
    public void The_desktops_language_comes_from_LC_ALL_then_LC_MESSAGES_then_LANG(string? all, string? messages, string? lang, string expected)
    {
        // The system language passed below, ko-KR, is not one the game speaks, so it cannot be
        // what yields an expected de, fr or ja. The last row shows that an empty variable counts
        // as unset and the search moves on.
        var vars = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, LanguageChoice.FromDesktop(n => vars.GetValueOrDefault(n), "ko-KR"));
    }

    [Fact]
    public void With_no_variable_set_the_systems_UI_language_decides()
    {
        Assert.Equal("ja", LanguageChoice.FromDesktop(_ => null, "ja-JP"));
        Assert.Equal("pt-BR", LanguageChoice.FromDesktop(_ => null, "pt-BR"));
        Assert.Equal("en", LanguageChoice.FromDesktop(_ => null, null));
        // A system language without a table ends in English, just as a missing one does.
        Assert.Equal("en", LanguageChoice.FromDesktop(_ => null, "ko-KR"));
    }

    [Fact]
    public void This_runs_language_beats_the_players_choice_which_beats_the_desktops_and_a_bad_stored_choice_is_said()
    {
        var log = new GameLog();
        var world = new World(null, log);
        // Answers for LANG alone, so the desktop's language is German throughout this test.
        Func<string, string?> german = n => n == "LANG" ? "de_DE.UTF-8" : null;

        Assert.Equal(("de", "the desktop"), LanguageChoice.Apply(null, german));
        LanguageChoice.Choose("ja");
        Assert.Equal("ja", world.Store.GetString(Plateful.Game.State.Keys.Language));
        Assert.Equal(("ja", "the player's choice"), LanguageChoice.Apply(null, german));
        // A language given for this run wins without being stored: the player's "ja" is still
        // there afterwards.
        Assert.Equal(("ru", "this run"), LanguageChoice.Apply("ru", german));
        Assert.Equal("ja", world.Store.GetString(Plateful.Game.State.Keys.Language));

        world.Store.SetString(Plateful.Game.State.Keys.Language, "klingon");
        // The unknown code is passed over rather than used, so the choice falls to the next
        // source, the desktop.
        Assert.Equal(("de", "the desktop"), LanguageChoice.Apply(null, german));
        Assert.Contains("Language: the stored \"klingon\" is not one of the game's; the desktop's language is used", log.Lines);
    }

    [Theory]
    [InlineData("--language=de", "de")]
    [InlineData("--language pt-BR", "pt-BR")]
    [InlineData("--language pseudo", "pseudo")]
    [InlineData("--language xx", null)]
    [InlineData("--language", null)]
    public void The_language_option_takes_one_of_the_games_codes(string args, string? code)
    {
        // Splitting at spaces gives the two accepted forms: "--language=de" is one argument,
        // "--language pt-BR" is two. The bare option has no value to take and must end in the same
        // error as an unknown code.
        var o = Plateful.Desktop.Options.Parse(args.Split(' '), out var error);
        Assert.Equal(code, o?.Language);
        if (code == null) Assert.Contains("--language needs one of", error);
    }
}
