using System.Globalization;
using System.Text.Json;
using Plateful.Engine;
using Plateful.Game.State;

namespace Plateful.Game.Scenes;

/// <summary>One career level as the level buttons hand it to the game scene.</summary>
/// <param name="Arrival">Seconds between customers; 0 keeps the kitchen's own pace.</param>
/// <param name="Patience">The customers' patience in percent of their own.</param>
/// <param name="Stars">Seconds left on the clock when the goal is met for two and for three stars (one is the win).</param>
/// <param name="Table">The level file it comes from (its name without ".json") and <paramref name="Number"/> its place
/// there, 1-based: where the level's best result is kept.</param>
public sealed record CareerLevel(int LevelId, int Prize, int Goal, int Time, bool CanUseCandy, IReadOnlyList<int> Products,
    int Arrival = 0, int Patience = 100, (int Two, int Three) Stars = default, string Table = "", int Number = 0)
{
    /// <summary>The stars a win earns with this many seconds left on the clock.</summary>
    public int StarsFor(int timeLeft) => timeLeft >= Stars.Three ? 3 : timeLeft >= Stars.Two ? 2 : 1;

    /// <summary>Writes the career set-up that the game scene reads, in the order the level buttons write it, then the
    /// level's pace, star marks and place (every one of them, so nothing of the previous level is left standing).</summary>
    public void WriteSetup()
    {
        SettingsStore.SetString(Keys.GameMode, Keys.Career);
        SettingsStore.SetInt(Keys.CareerLevelId, LevelId);
        SettingsStore.SetInt(Keys.CareerPrize, Prize);
        SettingsStore.SetInt(Keys.CareerGoalBallance, Goal);
        SettingsStore.SetInt(Keys.CareerAvailableTime, Time);
        SettingsStore.SetInt(Keys.AvailableProducts, Products.Count);
        for (int i = 0; i < Products.Count; i++) SettingsStore.SetInt(Keys.CareerProduct(i), Products[i]);
        SettingsStore.SetInt(Keys.CanUseCandy, CanUseCandy ? 1 : 0);
        SettingsStore.SetInt(Keys.CareerArrival, Arrival);
        SettingsStore.SetInt(Keys.CareerPatience, Patience);
        SettingsStore.SetInt(Keys.CareerStarTwo, Stars.Two);
        SettingsStore.SetInt(Keys.CareerStarThree, Stars.Three);
        SettingsStore.SetString(Keys.CareerTable, Table);
        SettingsStore.SetInt(Keys.CareerNumber, Number);
    }
}

/// <summary>One level file: a kitchen's level selection or the career map. <see cref="Name"/> is the file name without ".json".</summary>
public sealed record LevelTable(string Name, int Kitchen, bool CareerMap, IReadOnlyList<CareerLevel> Levels)
{
    /// <summary>The game scene the levels are played in (the career map's are played in the burger kitchen).</summary>
    public string GameScene => Kitchens.ByCode(Kitchen)!.GameScene;
}

/// <summary>
/// The career levels of each kitchen's level selection and of the career map, read from scenes/levels/*.json.
/// Files are checked when read: a broken entry is logged and left out, a broken file gives no levels.
/// </summary>
/// <remarks>
/// A level's id is what a win compares with the career map's progress ("userLevelAdvance", raised by one when
/// it is below the id). The map's levels carry their 1-based place, so progress counts the map levels won in
/// order and the map opens on the page of the next one; kitchen levels carry 0 and leave the map's progress
/// alone, since each kitchen keeps its own count of open levels.
/// </remarks>
public static class LevelTables
{
    public const string DataFolder = "scenes/levels";
    public const string CareerMapFile = "career-map.json";
    public const int MinTime = 10, MaxTime = 3600, MaxPrize = 1_000_000;

    static readonly Lazy<List<LevelTable>> shipped = new(() => ReadFolder(ShippedFolder, ShippedKitchens));

    // Tables a world reads from other folders instead of the shipped ones.
    sealed class Reloaded { public IReadOnlyList<LevelTable>? tables; }

    /// <summary>Every table that was read, kitchens first in file-name order, then the career map: the shipped
    /// folder's (read once, shared by every world) unless the current world reloaded others.</summary>
    public static IReadOnlyList<LevelTable> All =>
        (World.HasCurrent ? World.Current.Session<Reloaded>().tables : null) ?? shipped.Value;

    /// <summary>The levels of the kitchen with that code, in button order; empty when it has no table.</summary>
    public static IReadOnlyList<CareerLevel> ForKitchen(int foodType) =>
        All.FirstOrDefault(t => t.Kitchen == foodType && !t.CareerMap)?.Levels ?? Array.Empty<CareerLevel>();

    /// <summary>The levels of the career map, in page order.</summary>
    public static IReadOnlyList<CareerLevel> CareerMap =>
        All.FirstOrDefault(t => t.CareerMap)?.Levels ?? Array.Empty<CareerLevel>();

    /// <summary>
    /// Reads the current world's tables from other folders (tests, tools); products are checked against the kitchen
    /// files in <paramref name="kitchensFolder"/>. Null for both goes back to the shipped tables.
    /// </summary>
    public static void Reload(string? folder = null, string? kitchensFolder = null) =>
        Use(World.Current, folder == null && kitchensFolder == null ? null : Read(folder ?? ShippedFolder, kitchensFolder));

    /// <summary>Reads the tables of other folders without putting them in force anywhere (a tool shares them
    /// among its worlds); products are checked against the kitchen files in <paramref name="kitchensFolder"/>,
    /// the shipped ones when null.</summary>
    public static IReadOnlyList<LevelTable> Read(string folder, string? kitchensFolder = null) => ReadFolder(folder, kitchensFolder ?? ShippedKitchens);

    /// <summary>Puts tables in force in a world; null goes back to the shipped ones.</summary>
    public static void Use(World world, IReadOnlyList<LevelTable>? tables) => world.Session<Reloaded>().tables = tables;

    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, DataFolder);
    static string ShippedKitchens => Path.Combine(AppContext.BaseDirectory, KitchenScenes.DataFolder);

    static List<LevelTable> ReadFolder(string folder, string kitchensFolder)
    {
        var result = new List<LevelTable>();
        if (!Directory.Exists(folder))
        {
            Log.Write($"Level tables: folder {folder} is missing; no career levels");
            return result;
        }
        var productCounts = ProductCounts(kitchensFolder);
        foreach (var path in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var table = ReadFile(path, productCounts);
            if (table == null) continue;
            var same = result.FirstOrDefault(t => t.CareerMap == table.CareerMap && (t.CareerMap || t.Kitchen == table.Kitchen));
            if (same != null)
            {
                Log.Write($"Level tables: {Path.GetFileName(path)} repeats the table of {same.Name}.json; left out");
                continue;
            }
            result.Add(table);
        }
        // Kitchens in file order, the map last, whatever the file names.
        var ordered = new List<LevelTable>(result.Count);
        foreach (var t in result) if (!t.CareerMap) ordered.Add(t);
        foreach (var t in result) if (t.CareerMap) ordered.Add(t);
        return ordered;
    }

    /// <summary>How many products each kitchen has, so a level never names one its scene lacks.</summary>
    static Dictionary<int, int> ProductCounts(string kitchensFolder)
    {
        var counts = new Dictionary<int, int>();
        if (!Directory.Exists(kitchensFolder)) return counts;
        foreach (var (k, _) in KitchenScenes.ReadFolder(kitchensFolder))
            if (k != null) counts[k.FoodType] = k.Products.Count;
        return counts;
    }

    static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    static readonly string[] FileFields = { "kitchen", "careerMap", "levels" };
    static readonly string[] LevelFields = { "id", "goal", "time", "prize", "candy", "products", "arrival", "patience", "stars" };
    public const int MinArrival = 3, MaxArrival = 60, MinPatience = 50, MaxPatience = 300;

    static LevelTable? ReadFile(string path, Dictionary<int, int> productCounts)
    {
        string file = Path.GetFileName(path);
        JsonDocument doc;
        try { doc = JsonDocument.Parse(File.ReadAllText(path), DocumentOptions); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Write($"Level tables: {file} is unreadable: {e.Message}");
            return null;
        }
        using (doc)
        {
            var root = doc.RootElement;
            string? problem = root.ValueKind != JsonValueKind.Object ? "is not an object with kitchen and levels"
                : UnknownField(root, FileFields) is { } f ? $"has an unknown field \"{f}\""
                : null;
            int kitchen = 0;
            bool careerMap = false;
            problem ??= !Int(root, "kitchen", out kitchen) || Kitchens.ByCode(kitchen) == null ? "names no kitchen of the kitchen table"
                : !Bool(root, "careerMap", false, out careerMap) ? "has a careerMap that is not true or false"
                : careerMap && kitchen != Kitchens.Burger ? "is a career map outside the burger kitchen, where the map's levels are played"
                : !root.TryGetProperty("levels", out var list) || list.ValueKind != JsonValueKind.Array ? "has no list of levels"
                : null;
            if (problem != null) { Log.Write($"Level tables: {file} {problem}; left out"); return null; }

            int? products = productCounts.TryGetValue(kitchen, out var n) ? n : null;
            var levels = new List<CareerLevel>();
            int place = 0;
            foreach (var entry in root.GetProperty("levels").EnumerateArray())
            {
                place++;
                var level = ReadLevel(entry, place, careerMap, products, out var why);
                // Its number is its button's: the map's place, a kitchen's count among the levels kept.
                if (level != null) levels.Add(level with { Table = Path.GetFileNameWithoutExtension(path), Number = careerMap ? place : levels.Count + 1 });
                else Log.Write($"Level tables: {file}, level {place.ToString(CultureInfo.InvariantCulture)} {why}; left out");
            }
            if (!careerMap && levels.Count > Plateful.Game.Frontend.LevelSelectionScreen.MaxUnlock)
                Log.Write($"Level tables: {file} has {levels.Count.ToString(CultureInfo.InvariantCulture)} levels; the level selection shows the first " +
                          $"{Plateful.Game.Frontend.LevelSelectionScreen.MaxUnlock.ToString(CultureInfo.InvariantCulture)}, and levels " +
                          $"{(Plateful.Game.Frontend.LevelSelectionScreen.MaxUnlock + 1).ToString(CultureInfo.InvariantCulture)} to {levels.Count.ToString(CultureInfo.InvariantCulture)} are left out");
            return new LevelTable(Path.GetFileNameWithoutExtension(path), kitchen, careerMap, levels);
        }
    }

    static CareerLevel? ReadLevel(JsonElement e, int place, bool careerMap, int? productCount, out string problem)
    {
        problem = "";
        if (e.ValueKind != JsonValueKind.Object) { problem = "is not an object"; return null; }
        if (UnknownField(e, LevelFields) is { } f) { problem = $"has an unknown field \"{f}\""; return null; }
        int id = 0, goal = 0, time = 0, prize = 0, arrival = 0, patience = 100;
        bool candy = true;
        List<int>? products = null, stars = null;
        string? why =
            e.TryGetProperty("id", out _) && !Int(e, "id", out id) ? "has an id that is not a whole number"
            : id < 0 ? "has an id below 0"
            : !Int(e, "goal", out goal) || goal < 1 ? "has no goal of 1 or more"
            : !Int(e, "time", out time) || time is < MinTime or > MaxTime ? $"has no time of {MinTime} to {MaxTime} seconds"
            : !Int(e, "prize", out prize) || prize is < 0 or > MaxPrize ? $"has no prize of 0 to {MaxPrize}"
            : !Bool(e, "candy", true, out candy) ? "has a candy value that is not true or false"
            : (products = IntList(e, "products")) is not { Count: > 0 } ? "has no list of product numbers"
            : products.Any(p => p < 1) ? "names a product below 1"
            : productCount is { } max && products.Any(p => p > max) ? $"names a product above {max}, the kitchen's last"
            : e.TryGetProperty("arrival", out _) && (!Int(e, "arrival", out arrival) || arrival is < MinArrival or > MaxArrival)
                ? $"has an arrival that is not {MinArrival} to {MaxArrival} seconds"
            : e.TryGetProperty("patience", out _) && (!Int(e, "patience", out patience) || patience is < MinPatience or > MaxPatience)
                ? $"has a patience that is not {MinPatience} to {MaxPatience} percent"
            : e.TryGetProperty("stars", out _) && ((stars = IntList(e, "stars")) is not { Count: 2 } || stars[0] < 1 || stars[1] <= stars[0] || stars[1] >= time)
                ? "has stars that are not two marks of seconds left, the second above the first and below the time"
            : null;
        if (why != null) { problem = why; return null; }
        if (!e.TryGetProperty("id", out _)) id = careerMap ? place : 0;
        // Without marks of its own, a level gives two stars for a fifth of its time left and three for two fifths.
        var marks = stars is { } s ? (s[0], s[1]) : (Math.Max(1, time / 5), Math.Max(2, time * 2 / 5));
        return new CareerLevel(id, prize, goal, time, candy, products!.ToArray(), arrival, patience, marks);
    }

    static string? UnknownField(JsonElement o, string[] known)
    {
        foreach (var p in o.EnumerateObject())
            if (Array.IndexOf(known, p.Name) < 0) return p.Name;
        return null;
    }

    static bool Int(JsonElement o, string name, out int value)
    {
        value = 0;
        return o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value);
    }

    /// <summary>An optional flag: absent gives the fallback; present it must be true or false.</summary>
    static bool Bool(JsonElement o, string name, bool fallback, out bool value)
    {
        value = fallback;
        if (!o.TryGetProperty(name, out var v)) return true;
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
        value = v.GetBoolean();
        return true;
    }

    static List<int>? IntList(JsonElement o, string name)
    {
        if (!o.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Array) return null;
        var list = new List<int>();
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out var n)) return null;
            list.Add(n);
        }
        return list;
    }
}
