using System.Text.RegularExpressions;
using Plateful.Game.State;

namespace Plateful.Game.Strings;

/// <summary>The settings screen's words in the player's language: its values (kept in English for the log), the
/// actions keys are bound to and what became of a binding.</summary>
public static partial class SettingsWords
{
    /// <summary>An action's words: the numbered ones (trays, drinks, seats) are one text with their number.</summary>
    public static string Action(BoundAction a)
    {
        var m = Numbered().Match(a.Id);
        if (!m.Success) return Tr.T(a.Does);
        string n = m.Groups[2].Value;
        return m.Groups[1].Value switch
        {
            "Tray" => Tr.F("Tray {0} (top row)", n),
            "SecondTray" => Tr.F("Tray {0} (second row)", n),
            "Drink" => Tr.F("Choose drink {0}", n),
            "Seat" => Tr.F("Give to seat {0}", n),
            _ => Tr.T(a.Does),
        };
    }

    /// <summary>A setting's value as shown: a word of the game's in the player's language, a number of frames a
    /// second with its unit, figures and key names as they are.</summary>
    public static string Value(string english)
    {
        var fps = Fps().Match(english);
        if (fps.Success) return Tr.F("{0} fps", fps.Groups[1].Value);
        return Tr.Known(english);
    }

    [GeneratedRegex(@"^(Tray|SecondTray|Drink|Seat)(\d+)$")]
    private static partial Regex Numbered();

    [GeneratedRegex(@"^(\d+) fps$")]
    private static partial Regex Fps();
}
