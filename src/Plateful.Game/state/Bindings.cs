using System.Globalization;
using Plateful.Engine;
using Plateful.Game.Kitchen;

namespace Plateful.Game.State;

/// <summary>One action a key does: its name in the store, its words on the settings screen and the key it ships on.
/// The game reads the action as its shipped key; the player's binding only changes which key of the keyboard
/// that is.</summary>
public sealed record BoundAction(string Id, string Does, Key Default, bool InKitchen);

/// <summary>What became of a request to bind a key: in English (the log's) and as the settings screen says it.</summary>
public sealed record BindResult(bool Done, string Words, string? Shown = null);

/// <summary>
/// Key rebinding. Every action of the menus and the kitchens has one key; binding one to a key another action
/// has swaps the two, and keys kept for their own work are refused with a word. Kept in the store under
/// "KeyBinding-" + the action's id, as the key's name; applied to the world's input as a map from the key
/// pressed to the action's shipped key, so every script keeps reading the keys it always read.
/// </summary>
public static class Bindings
{
    /// <summary>Every bindable action, in the order the settings screen lists them.</summary>
    public static readonly IReadOnlyList<BoundAction> All = Build();

    static List<BoundAction> Build()
    {
        string N(int i) => i.ToString(CultureInfo.InvariantCulture);
        var list = new List<BoundAction>
        {
            new("Pause", "Pause or resume the level", Key.P, false),
            new("Restart", "Restart the level", Key.R, false),
            new("Back", "Go back (Esc always does too)", Key.Escape, false),
            new("Mute", "Sound on or off", Key.M, false),
            new("MusicDown", "Music volume down", Key.LeftBracket, false),
            new("MusicUp", "Music volume up", Key.RightBracket, false),
            new("EffectsDown", "Sound effects volume down", Key.Minus, false),
            new("EffectsUp", "Sound effects volume up", Key.Equals, false),
            new("TextSize", "Size of texts and buttons", Key.F2, false),
            new("Fullscreen", "Fullscreen or window", Key.F11, false),
            new("KeyHelp", "Show or hide the keys", Key.F1, false),
        };
        for (int i = 0; i < KeyboardPlay.FirstTrayRow.Length; i++)
            list.Add(new("Tray" + N(i + 1), "Tray " + N(i + 1) + " (top row)", KeyboardPlay.FirstTrayRow[i], true));
        for (int i = 0; i < KeyboardPlay.SecondTrayRow.Length; i++)
            list.Add(new("SecondTray" + N(i + 1), "Tray " + N(i + 1) + " (second row)", KeyboardPlay.SecondTrayRow[i], true));
        list.Add(new("Processor", "Processor: cooked to the plate, burnt to the bin", KeyboardPlay.Processor, true));
        list.Add(new("Bin", "Plate's load into the bin", KeyboardPlay.Bin, true));
        for (int i = 0; i < KeyboardPlay.Drinks.Length; i++)
            list.Add(new("Drink" + N(i + 1), "Choose drink " + N(i + 1), KeyboardPlay.Drinks[i], true));
        list.Add(new("Candy", "Choose a candy (none left: buy five)", KeyboardPlay.Candy, true));
        for (int i = 0; i < KeyboardPlay.Seats.Length; i++)
            list.Add(new("Seat" + N(i + 1), "Give to seat " + N(i + 1), KeyboardPlay.Seats[i], true));
        return list;
    }

    /// <summary>Keys kept for their own work: Escape always goes back, the arrows and Enter move and choose in menus.</summary>
    public static readonly Key[] Reserved = { Key.Escape, Key.Up, Key.Down, Key.Left, Key.Right, Key.Enter };

    public static BoundAction? ById(string id) => All.FirstOrDefault(a => a.Id == id);

    public static string StoreKey(BoundAction a) => Keys.KeyBindingPrefix + a.Id;

    /// <summary>The key of the keyboard that does the action whose shipped key is <paramref name="action"/> now.</summary>
    public static Key KeyFor(World world, Key action)
    {
        foreach (var a in All)
            if (a.Default == action) return Current(world)[a];
        return action;
    }

    public static Key KeyFor(World world, BoundAction a) => Current(world)[a];

    /// <summary>The key's name as the player reads it on a cap or the key help.</summary>
    public static string KeyName(World world, Key action) => KeyboardPlay.Name(KeyFor(world, action));

    /// <summary>Every action's key as stored; a store that names no key, a key kept for other work or one key for two
    /// actions puts the keys back as shipped, with a log line, rather than leave an action out of reach.</summary>
    public static Dictionary<BoundAction, Key> Current(World world)
    {
        var map = new Dictionary<BoundAction, Key>(All.Count);
        var used = new Dictionary<Key, BoundAction>();
        foreach (var a in All)
        {
            var key = a.Default;
            string k = StoreKey(a);
            if (world.Store.HoldsText(k))
            {
                string name = world.Store.GetString(k);
                if (!Enum.TryParse<Key>(name, out var parsed) || parsed == Key.None || !Enum.IsDefined(parsed) || int.TryParse(name, out _))
                    return Shipped(world, $"\"{k}\" holds \"{name}\", which is no key");
                if (parsed != a.Default && Array.IndexOf(Reserved, parsed) >= 0)
                    return Shipped(world, $"\"{k}\" holds {parsed}, a key kept for its own work");
                key = parsed;
            }
            if (used.TryGetValue(key, out var other))
                return Shipped(world, $"{key} is bound to both {other.Id} and {a.Id}");
            used[key] = a;
            map[a] = key;
        }
        return map;
    }

    static Dictionary<BoundAction, Key> Shipped(World world, string why)
    {
        if (logged.TryGetValue(world, out var last) && last == why) return All.ToDictionary(a => a, a => a.Default);
        logged.AddOrUpdate(world, why);
        world.Log.Write($"Key bindings: {why}; using the keys as shipped");
        return All.ToDictionary(a => a, a => a.Default);
    }

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, string> logged = new();

    /// <summary>Gives the world's input the map from the keys pressed to the actions' shipped keys.</summary>
    public static void Apply(World world)
    {
        var current = Current(world);
        var map = new Dictionary<Key, Key>();
        foreach (var (a, key) in current)
        {
            if (key == a.Default) continue;
            map[key] = a.Default;
            // The action's own key does nothing now, unless another action took it (set by that action's turn).
            map.TryAdd(a.Default, Key.None);
        }
        foreach (var (a, key) in current)
            if (key != a.Default) map[key] = a.Default;
        // Escape always goes back, whatever else is bound.
        map.Remove(Key.Escape);
        world.Input.KeyMap = map.Count == 0 ? null : map;
    }

    /// <summary>
    /// Binds the action to the key. A key another action has is swapped with it (that action takes this one's key);
    /// a key kept for its own work, or a swap that would hand such a key to another action, is refused. The words
    /// say which, for the settings screen and the log.
    /// </summary>
    public static BindResult Bind(World world, BoundAction action, Key key)
    {
        var current = Current(world);
        var now = current[action];
        string name = KeyboardPlay.Name(key);
        string does = Strings.SettingsWords.Action(action), shownName = Strings.Tr.Known(name);
        if (key == now) return new BindResult(true, $"{action.Does}: {name}", Strings.Tr.F("{0}: {1}", does, shownName));
        if (Array.IndexOf(Reserved, key) >= 0 && !(key == Key.Escape && action.Default == Key.Escape))
            return key == Key.Escape
                ? Refused(world, "Esc always goes back; choose another key", Strings.Tr.T("Esc always goes back; choose another key"))
                : Refused(world, $"{name} moves and chooses in menus; choose another key", Strings.Tr.F("{0} moves and chooses in menus; choose another key", shownName));
        var other = current.FirstOrDefault(p => p.Value == key && p.Key != action).Key;
        if (other != null && Array.IndexOf(Reserved, now) >= 0)
            return Refused(world, $"{name} is already \"{other.Does}\"; give that another key first",
                Strings.Tr.F("{0} is already \"{1}\"; give that another key first", shownName, Strings.SettingsWords.Action(other)));
        world.Store.WriteTogether(() =>
        {
            world.Store.SetString(StoreKey(action), key.ToString());
            if (other != null) world.Store.SetString(StoreKey(other), now.ToString());
        });
        Apply(world);
        PlayerOptions.Touch(world);
        string words = other == null
            ? $"{action.Does}: {name}"
            : $"{action.Does}: {name} (swapped: \"{other.Does}\" is now {KeyboardPlay.Name(now)})";
        world.Log.Write("Key bindings: " + words);
        string shown = other == null
            ? Strings.Tr.F("{0}: {1}", does, shownName)
            : Strings.Tr.F("{0}: {1} (swapped: \"{2}\" is now {3})", does, shownName, Strings.SettingsWords.Action(other), Strings.Tr.Known(KeyboardPlay.Name(now)));
        return new BindResult(true, words, shown);
    }

    static BindResult Refused(World world, string words, string shown)
    {
        world.Log.Write("Key bindings: " + words);
        return new BindResult(false, words, shown);
    }

    /// <summary>Every key as shipped (inside a store write the caller makes).</summary>
    internal static void ResetAll(World world)
    {
        foreach (var a in All)
            if (world.Store.HasKey(StoreKey(a))) world.Store.SetString(StoreKey(a), a.Default.ToString());
    }
}
