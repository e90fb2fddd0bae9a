using System.Text.Json;
using System.Text.Json.Serialization;
using Plateful.Engine;

namespace Plateful.Game.Scenes;

/// <summary>One career level as the level buttons hand it to the game scene.</summary>
public sealed record CareerLevel(int LevelId, int Prize, int Goal, int Time, bool CanUseCandy, IReadOnlyList<int> Products)
{
    /// <summary>Writes the career set-up that the game scene reads, in the order the level buttons write it.</summary>
    public void WriteSetup()
    {
        SettingsStore.SetString(State.Keys.GameMode, State.Keys.Career);
        SettingsStore.SetInt(State.Keys.CareerLevelId, LevelId);
        SettingsStore.SetInt(State.Keys.CareerPrize, Prize);
        SettingsStore.SetInt(State.Keys.CareerGoalBallance, Goal);
        SettingsStore.SetInt(State.Keys.CareerAvailableTime, Time);
        SettingsStore.SetInt(State.Keys.AvailableProducts, Products.Count);
        for (int i = 0; i < Products.Count; i++) SettingsStore.SetInt(State.Keys.CareerProduct(i), Products[i]);
        SettingsStore.SetInt(State.Keys.CanUseCandy, CanUseCandy ? 1 : 0);
    }
}

/// <summary>
/// The career levels of each kitchen's level selection and of the career map, read from scenes/levels/*.json.
/// Files are checked when read: a broken entry is logged and left out, a broken file gives no levels.
/// </summary>
public static class LevelTables
{
    public const string DataFolder = "scenes/levels";
    public const string CareerMapFile = "career-map.json";

    static Dictionary<string, LevelFile>? files;

    /// <summary>The levels of the kitchen with that code, in button order; empty when it has no table.</summary>
    public static IReadOnlyList<CareerLevel> ForKitchen(int foodType)
    {
        foreach (var f in Files.Values)
            if (f.Kitchen == foodType && !f.CareerMap) return f.Levels;
        return Array.Empty<CareerLevel>();
    }

    /// <summary>The levels of the career map, in page order.</summary>
    public static IReadOnlyList<CareerLevel> CareerMap =>
        Files.TryGetValue(CareerMapFile, out var f) ? f.Levels : Array.Empty<CareerLevel>();

    /// <summary>Reads the tables from another folder (tests, tools); null goes back to the shipped folder on next use.</summary>
    public static void Reload(string? folder = null) => files = ReadFolder(folder ?? Path.Combine(AppContext.BaseDirectory, DataFolder));

    static Dictionary<string, LevelFile> Files => files ??= ReadFolder(Path.Combine(AppContext.BaseDirectory, DataFolder));

    sealed class LevelFile
    {
        public int Kitchen { get; init; }
        public bool CareerMap { get; init; }
        public List<CareerLevel> Levels { get; } = new();
    }

    sealed class FileDto
    {
        public int Kitchen { get; set; }
        public bool CareerMap { get; set; }
        public List<LevelDto?>? Levels { get; set; }
    }

    sealed class LevelDto
    {
        public int? Id { get; set; }
        public int? Prize { get; set; }
        public int? Goal { get; set; }
        public int? Time { get; set; }
        public bool? Candy { get; set; }
        public List<int>? Products { get; set; }
    }

    static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    static Dictionary<string, LevelFile> ReadFolder(string folder)
    {
        var result = new Dictionary<string, LevelFile>(StringComparer.Ordinal);
        if (!Directory.Exists(folder))
        {
            Log.Write($"Level tables: folder {folder} is missing; no career levels");
            return result;
        }
        foreach (var path in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var f = ReadFile(path);
            if (f != null) result[Path.GetFileName(path)] = f;
        }
        return result;
    }

    static LevelFile? ReadFile(string path)
    {
        string name = Path.GetFileName(path);
        FileDto? dto;
        try { dto = JsonSerializer.Deserialize<FileDto>(File.ReadAllText(path), Options); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            Log.Write($"Level tables: {name} is unreadable: {e.Message}");
            return null;
        }
        if (dto?.Levels == null) { Log.Write($"Level tables: {name} has no levels"); return null; }
        var file = new LevelFile { Kitchen = dto.Kitchen, CareerMap = dto.CareerMap };
        for (int i = 0; i < dto.Levels.Count; i++)
        {
            var l = dto.Levels[i];
            string at = $"{name}, level {i + 1}";
            string? problem = l == null ? "is empty"
                : l.Goal is not >= 0 ? "has no goal of 0 or more"
                : l.Time is not > 0 ? "has no time above 0"
                : l.Prize is not >= 0 ? "has no prize of 0 or more"
                : l.Products is not { Count: > 0 } ? "has no products"
                : l.Products.Any(p => p < 1) ? "names a product below 1"
                : null;
            if (problem != null) { Log.Write($"Level tables: {at} {problem}; left out"); continue; }
            file.Levels.Add(new CareerLevel(l!.Id ?? i + 1, l.Prize!.Value, l.Goal!.Value, l.Time!.Value, l.Candy ?? true, l.Products!.ToArray()));
        }
        return file;
    }
}
