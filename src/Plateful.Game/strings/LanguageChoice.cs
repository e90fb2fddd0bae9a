using Plateful.Engine;
using Plateful.Game.State;

namespace Plateful.Game.Strings;

/// <summary>
/// Which language a run speaks: the one given for this run (<c>--language</c>), else the one the player chose
/// (stored under "language"), else the desktop's (LC_ALL, then LC_MESSAGES, then LANG, as POSIX reads them; where
/// none is set, the system's UI language), else English.
/// </summary>
public static class LanguageChoice
{
    /// <summary>The game's code for a locale name ("de_DE.UTF-8", "pt_BR", "zh-Hans-CN", "C"), or null when the
    /// game does not speak it.</summary>
    public static string? FromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return null;
        var name = locale.Trim();
        int cut = name.IndexOfAny(new[] { '.', '@', ':' });
        if (cut >= 0) name = name[..cut];
        if (name is "C" or "POSIX") return Tr.English;
        var parts = name.Replace('_', '-').Split('-', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        var lang = parts[0].ToLowerInvariant();
        // Portuguese speakers read the Brazilian table rather than English; every Chinese the simplified one.
        return lang switch
        {
            "pt" => "pt-BR",
            "en" or "es" or "fr" or "de" or "ru" or "zh" or "ja" => lang,
            _ => null,
        };
    }

    /// <summary>The desktop's language: the first of LC_ALL, LC_MESSAGES and LANG that is set decides (a locale the
    /// game does not speak is English); with none set, the system's UI language (<paramref name="systemLocale"/>,
    /// such as "de-DE": Windows names one; elsewhere the variables are the way).</summary>
    public static string FromDesktop(Func<string, string?> variable, string? systemLocale = null)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = variable(name);
            if (!string.IsNullOrEmpty(value)) return FromLocale(value) ?? Tr.English;
        }
        return FromLocale(systemLocale) ?? Tr.English;
    }

    /// <summary>The player's stored choice, or null when there is none (or it is not a language of the game: said).</summary>
    public static string? Stored()
    {
        if (!SettingsStore.HasKey(Keys.Language)) return null;
        var code = SettingsStore.HoldsText(Keys.Language) ? SettingsStore.GetString(Keys.Language) : null;
        if (string.IsNullOrEmpty(code)) return null;
        if (Tr.IsKnown(code)) return code;
        Log.Write($"Language: the stored \"{GameLog.Value(code)}\" is not one of the game's; the desktop's language is used");
        return null;
    }

    /// <summary>Chooses and uses the run's language; returns it with where it came from ("this run", "the player's
    /// choice", "the desktop").</summary>
    public static (string Code, string From) Apply(string? forThisRun, Func<string, string?> variable, string? systemLocale = null)
    {
        var (code, from) = forThisRun != null ? (forThisRun, "this run")
            : Stored() is { } stored ? (stored, "the player's choice")
            : (FromDesktop(variable, systemLocale), "the desktop");
        Tr.Use(code);
        return (Tr.Language, from);
    }

    /// <summary>The player chooses a language: kept for the next runs and used from the next screen on.</summary>
    public static void Choose(string code)
    {
        if (!Tr.IsKnown(code)) return;
        SettingsStore.SetString(Keys.Language, code);
        Tr.Use(code);
    }
}
