using System.Globalization;
using Plateful.Engine;

namespace Plateful.Game.Kitchen;

/// <summary>What a key of keyboard play stands for in a kitchen.</summary>
public enum KeyStation
{
    /// <summary>An ingredient tray: onto the plate, or onto the processor when raw.</summary>
    Tray,
    /// <summary>The processor's item: cooked onto the plate, burnt into the bin.</summary>
    Processor,
    /// <summary>The plate's load into the bin.</summary>
    Bin,
    /// <summary>A seat: the plate, or the chosen drink or candy, to the customer sitting there.</summary>
    Seat,
    /// <summary>A drink dispenser: chooses the drink for a seat key.</summary>
    Drink,
    /// <summary>The cups: a cup onto the coffee maker, or, once one is brewed, chooses it for a seat key.</summary>
    Coffee,
    /// <summary>The candy station: chooses a candy for a seat key, or buys five when none is left.</summary>
    Candy,
}

/// <summary>
/// The keys of keyboard play. Trays take the number row (the top row of trays, or the only one) and the row
/// under the letters Q to P (the second row of trays); seats the bottom row from the left, as the seats stand;
/// drinks the top letters. P, R, M and Escape keep the meanings they have everywhere, so no station takes them.
/// </summary>
public static class KeyboardPlay
{
    public static readonly Key[] FirstTrayRow = { Key.D1, Key.D2, Key.D3, Key.D4, Key.D5, Key.D6, Key.D7, Key.D8, Key.D9, Key.D0 };
    public static readonly Key[] SecondTrayRow = { Key.A, Key.S, Key.D, Key.F, Key.G, Key.H, Key.J, Key.K, Key.L };
    public static readonly Key[] Seats = { Key.Z, Key.X, Key.C, Key.V };
    /// <summary>Side requests in the kitchen's own order.</summary>
    public static readonly Key[] Drinks = { Key.Q, Key.W, Key.E, Key.Y, Key.U, Key.I, Key.O };
    public const Key Candy = Key.T, Bin = Key.B, Processor = Key.Space;

    /// <summary>The rows of the key help, in the order shown.</summary>
    public static readonly (string Keys, string Does)[] Help =
    {
        ("1 - 9, 0", "Tray: onto the plate, or raw onto the processor"),
        ("A - L", "The same for the second row of trays"),
        ("Space", "Processor: cooked to the plate, burnt to the bin"),
        ("Q  W  E", "Choose a drink (coffee: the cup brews first)"),
        ("T", "Choose a candy (none left: buy five)"),
        ("Z  X  C  V", "Give the plate, or your choice, to seat 1 - 4"),
        ("B", "Throw what is on the plate into the bin"),
    };

    /// <summary>The keys each row of <see cref="Help"/> stands for (as shipped), so the help can print them as bound.</summary>
    public static readonly Key[][] HelpKeys =
    {
        FirstTrayRow, SecondTrayRow, new[] { Processor }, Drinks[..3], new[] { Candy }, Seats, new[] { Bin },
    };

    /// <summary>The key as printed on its cap.</summary>
    public static string Name(Key key) => key switch
    {
        >= Key.D0 and <= Key.D9 => ((int)(key - Key.D0)).ToString(CultureInfo.InvariantCulture),
        Key.Space => "Space",
        Key.Escape => "Esc",
        Key.Minus => "-", Key.Equals => "=", Key.LeftBracket => "[", Key.RightBracket => "]",
        Key.Comma => ",", Key.Period => ".", Key.Slash => "/", Key.Semicolon => ";", Key.Apostrophe => "'",
        Key.Backslash => "\\", Key.Grave => "`",
        Key.Backspace => "Bksp", Key.Insert => "Ins", Key.Delete => "Del", Key.PageUp => "PgUp", Key.PageDown => "PgDn",
        _ => key.ToString(),
    };

    /// <summary>The key a cap's print names, or <see cref="Key.None"/>.</summary>
    public static Key Parse(string printed)
    {
        foreach (var k in Enum.GetValues<Key>())
            if (k != Key.None && Name(k) == printed) return k;
        return Key.None;
    }
}

/// <summary>One key of a kitchen: the station it acts on, its seat for a seat key, and the cap it is printed on.</summary>
public sealed class KeyBinding
{
    public KeyBinding(Key key, KeyStation station, SceneObject? target, int seat = -1)
    {
        Key = key;
        Station = station;
        Target = target;
        Seat = seat;
    }

    public Key Key { get; }
    public KeyStation Station { get; }
    /// <summary>The station's object: the tray, processor, bin, dispenser or candy station (none for a seat).</summary>
    public SceneObject? Target { get; }
    public int Seat { get; }
    public Renderer? Cap { get; set; }
}
