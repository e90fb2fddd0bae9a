using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Plateful.Game.Kitchen;
using Plateful.Game.State;

namespace Plateful.Game.Scenes;

/// <summary>What makes one kitchen different from the others; read from scenes/kitchens/*.json.</summary>
public sealed class KitchenData
{
    public int FoodType { get; set; }
    public string Scene { get; set; } = "";
    public string Title { get; set; } = "";
    public ProcessorData Processor { get; set; } = new();
    /// <summary>Art prefix of the kitchen's pictures: "burger", "pizza", "grill", "donut", "cake".</summary>
    public string Art { get; set; } = "";
    public string Wall { get; set; } = "kitchen/wall_burger";
    public string Accent { get; set; } = "#d9482b";
    public StackingData Stacking { get; set; } = new();
    /// <summary>Scale of a cooked item when it is picked up again; its own scale when not given.</summary>
    public float[]? CookedCarryScale { get; set; }
    public List<IngredientData> Ingredients { get; set; } = new();
    public List<ProductData> Products { get; set; } = new();
    public List<SideRequestData> SideRequests { get; set; } = new();
    public List<string> Upgrades { get; set; } = new();
    public TutorialData Tutorial { get; set; } = new();
    public LogLinesData LogLines { get; set; } = new();
    /// <summary>The kitchen's row of the kitchen table; only a kitchen beyond the five gives one.</summary>
    public TableData? Table { get; set; }


    /// <summary>Reads and checks a kitchen file; problems come back as messages, never as exceptions.</summary>
    public static KitchenData? Read(string path, out List<string> problems)
    {
        problems = new List<string>();
        KitchenData? data;
        try
        {
            data = JsonSerializer.Deserialize(File.ReadAllText(path), KitchenJson.Default.KitchenData);
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException or NotSupportedException)
        {
            problems.Add($"{Path.GetFileName(path)} is unreadable: {e.Message}");
            return null;
        }
        if (data == null) { problems.Add($"{Path.GetFileName(path)} is empty"); return null; }
        data.Check(Path.GetFileName(path), problems);
        return problems.Count == 0 ? data : null;
    }

    public IngredientData? IngredientById(int id) => Ingredients.Find(i => i.Id == id);

    // ---------------------------------------------------------------- checks

    void Check(string file, List<string> problems)
    {
        void Problem(string what) => problems.Add($"{file}: {what}");

        CheckTable(Problem);
        if (string.IsNullOrWhiteSpace(Scene)) Problem("no scene name");
        var kind = CheckProcessor(Problem);

        var ids = new HashSet<int>();
        foreach (var i in Ingredients)
        {
            if (!ids.Add(i.Id)) Problem($"ingredient id {i.Id} is used twice");
            if (i.Raw && (i.Cooked == null || i.Burnt == null)) Problem($"raw ingredient \"{i.Name}\" needs cooked and burnt looks");
            if (i.Zoom is <= 0 or > 4) Problem($"ingredient \"{i.Name}\" has zoom {Num(i.Zoom)}; use 0 to 4");
            i.Stack?.Check($"ingredient \"{i.Name}\"", Problem);
            CheckScale(i.HandScale, $"ingredient \"{i.Name}\"'s hand scale", Problem);
        }
        // Dispensers and customers find an ingredient's template by its id, so the ids are the places of a list.
        for (int id = 1; id <= Ingredients.Count; id++)
            if (!ids.Contains(id)) { Problem($"ingredient ids must run from 1 to {Ingredients.Count} without gaps; {id} is missing"); break; }
        foreach (var i in Ingredients) CheckDecoration(i, Problem);

        if (Products.Count == 0) Problem("no products");
        foreach (var p in Products)
        {
            if (p.Ingredients.Count is < 1 or > 6) Problem($"product \"{p.Name}\" has {p.Ingredients.Count} ingredients; the plate holds 1 to 6");
            foreach (var id in p.Ingredients)
                if (!ids.Contains(id)) Problem($"product \"{p.Name}\" uses ingredient id {id}, which the kitchen does not have");
        }

        CheckSideRequests(Problem);
        CheckUpgrades(Problem);
        Stacking.Ready.Check("\"stacking\" \"ready\"", Problem);
        Stacking.Cooked.Check("\"stacking\" \"cooked\"", Problem);
        CheckScale(CookedCarryScale, "\"cookedCarryScale\"", Problem);
        if (kind != null && !kind.HasDoor && LogLines.DoorClosed != null)
            Problem($"\"logLines\" \"doorClosed\" is written when the door closes, but {A(kind.Name)} has no door");
    }

    void CheckTable(Action<string> problem)
    {
        if (FoodType < 1) { problem($"foodType {FoodType} is not a kitchen code; codes start at 1"); return; }
        var row = Kitchens.ByCode(FoodType);
        if (Kitchens.IsBuiltIn(FoodType))
        {
            if (Table != null) problem($"kitchen {FoodType} is one of the five kitchens, whose keys are fixed; drop \"table\"");
            else if (row!.GameScene != Scene) problem($"kitchen {FoodType} plays in \"{row.GameScene}\", not \"{Scene}\"");
            return;
        }
        if (Table == null) { problem($"kitchen {FoodType} is not one of the five, so it needs a \"table\" with its scenes and keys"); return; }
        foreach (var (name, value) in Table.Fields())
            if (string.IsNullOrWhiteSpace(value)) problem($"\"table\" has no \"{name}\"");
        foreach (var other in Kitchens.All)
            if (other.GameScene == Scene) problem($"scene \"{Scene}\" is kitchen {other.FoodType}'s");
    }

    /// <summary>The processor kind, checked against what the file says of its door, lid and placement.</summary>
    ProcessorKind? CheckProcessor(Action<string> problem)
    {
        var kind = ProcessorKind.Named(Processor.Kind);
        if (kind == null)
        {
            problem($"processor \"{Processor.Kind}\" is not {string.Join(", ", ProcessorKind.All.Select(k => k.Name))}");
            return null;
        }
        string a = A(kind.Name);
        if (Processor.Door is bool door && door != kind.HasDoor)
            problem(kind.HasDoor ? $"{a} has a door, but the file says it has none" : $"{a} has no door, but the file gives it one");
        if (Processor.Lid is bool lid && lid != kind.HasLid)
            problem(kind.HasLid ? $"{a} has a lid, but the file says it has none" : $"{a} has no lid, but the file gives it one");
        if (Processor.Placement is { } at && at != kind.Placement)
            problem($"{a} holds its item {kind.Placement}, not \"{at}\"");
        return kind;
    }

    void CheckDecoration(IngredientData i, Action<string> problem)
    {
        if (i.OnBase == null)
        {
            if (i.WithoutBase != null) problem($"ingredient \"{i.Name}\" names a \"withoutBase\" look but has no looks \"onBase\"");
            return;
        }
        if (i.Raw) problem($"raw ingredient \"{i.Name}\" cannot be decorated on a base; it is a base");
        foreach (var b in i.OnBase.Keys)
            if (IngredientById(b) is not { Raw: true })
                problem($"ingredient \"{i.Name}\" has a look on base {b}, which is not an ingredient cooked on the processor");
        if (i.WithoutBase is int w && !i.OnBase.ContainsKey(w))
            problem($"ingredient \"{i.Name}\" falls back to its look on base {w}, which it does not have");
    }

    void CheckSideRequests(Action<string> problem)
    {
        int ready = SideRequests.Count(s => !s.Raw), raw = SideRequests.Count(s => s.Raw);
        // The counter has two taps and one cup stack beside the coffee maker.
        if (SideRequests.Count == 0) problem("no side requests; customers need at least one to choose from");
        if (ready > 2) problem($"{ready} ready side requests; the counter has room for 2");
        if (raw > 1) problem($"{raw} side requests brewed on the coffee maker; it has room for 1");
        foreach (var s in SideRequests)
            if (string.IsNullOrWhiteSpace(s.Name) || string.IsNullOrWhiteSpace(s.Art)) problem("a side request needs a name and a look");
        if (SideRequests.Select(s => s.Name).Distinct().Count() != SideRequests.Count) problem("two side requests share a name");
    }

    /// <summary>Upgrade n is what the shop sells as upgrade n: a player who bought the plant sees a plant in every kitchen.</summary>
    void CheckUpgrades(Action<string> problem)
    {
        if (Upgrades.Count > ShopUpgrades.All.Length)
            problem($"{Upgrades.Count} upgrade pictures; the shop sells {ShopUpgrades.All.Length} upgrades");
        for (int n = 0; n < Upgrades.Count && n < ShopUpgrades.All.Length; n++)
        {
            var sold = ShopUpgrades.All[n];
            if (Upgrades[n] != sold.Picture)
                problem($"upgrade {sold.Index} shows \"{Upgrades[n]}\", but the shop's upgrade {sold.Index} is the {sold.Name.ToLowerInvariant()} (\"{sold.Picture}\")");
        }
    }

    static void CheckScale(float[]? scale, string what, Action<string> problem)
    {
        if (scale != null && (scale.Length != 3 || scale.Any(v => v <= 0))) problem($"{what} needs three sizes above 0");
    }

    static string A(string kind) => ("aeiou".Contains(kind[0]) ? "an " : "a ") + kind;

    static string Num(float v) => v.ToString(CultureInfo.InvariantCulture);

    // ---------------------------------------------------------------- what the rest of the game takes from it

    /// <summary>The kitchen's rules, for the stations. Call only on data that passed its checks.</summary>
    public KitchenRules ToRules() => new(
        FoodType,
        ProcessorKind.Named(Processor.Kind),
        Stacking.Ready.ToRule(),
        Stacking.Cooked.ToRule(),
        Ingredients.Select(i => new IngredientRules(i.Id, i.Raw, i.Stack?.ToRule(), ToVector(i.HandScale), i.LandedLog, i.CookedLog)),
        decoratesOnBases: Ingredients.Any(i => i.OnBase != null),
        cookedCarryScale: ToVector(CookedCarryScale),
        tutorial: new TutorialRules(Tutorial.SeatedLog),
        logLines: new KitchenLogLines(LogLines.RawPlaced, LogLines.ReadyLanded, LogLines.CookedPutBack, LogLines.BurntPutBack,
            LogLines.DoorClosed, LogLines.CookingStarted, LogLines.CookedLanded));

    /// <summary>The kitchen's table row: the five's own, or the one the file gives.</summary>
    public KitchenInfo? TableRow() => Kitchens.IsBuiltIn(FoodType) ? Kitchens.ByCode(FoodType)
        : Table == null ? null
        : new KitchenInfo(FoodType, Table.Name, Table.SelectionScene, Scene, Table.LevelNumberKey, Table.UnlockKey,
            Table.FirstVisitKey, Table.TutorialKey, Table.HandClipPrefix);

    static Vector3? ToVector(float[]? v) => v is { Length: 3 } ? new Vector3(v[0], v[1], v[2]) : null;
}

public sealed class ProcessorData
{
    /// <summary>"grill", "oven" or "fryer".</summary>
    public string Kind { get; set; } = "grill";
    /// <summary>What the file expects of the kind; each must agree with it when given.</summary>
    public bool? Door { get; set; }
    public bool? Lid { get; set; }
    /// <summary>"on top" or "inside".</summary>
    public string? Placement { get; set; }
}

/// <summary>Either a step per item already on the plate or one fixed height.</summary>
public sealed class StackData
{
    public float? Step { get; set; }
    public float? Height { get; set; }

    internal void Check(string what, Action<string> problem)
    {
        if ((Step == null) == (Height == null)) problem($"{what} needs either a \"step\" or a \"height\"");
    }

    internal StackRule ToRule() => new(Step ?? 0, Height);
}

public sealed class StackingData
{
    /// <summary>Items straight from a dispenser.</summary>
    public StackData Ready { get; set; } = new() { Step = 0.35f };
    /// <summary>Items cooked on the processor first.</summary>
    public StackData Cooked { get; set; } = new() { Step = 0.35f };
}

public sealed class IngredientData
{
    public int Id { get; set; }
    /// <summary>Template name (also what a cooked ingredient is called in logs).</summary>
    public string Name { get; set; } = "";
    /// <summary>Text under the dispenser; defaults to the name.</summary>
    public string? Label { get; set; }
    /// <summary>The ingredient's own look (raw look for raw ingredients).</summary>
    public string Art { get; set; } = "";
    /// <summary>Picture on the dispenser tray; defaults to the own look.</summary>
    public string? DispenserArt { get; set; }
    public bool Raw { get; set; }
    /// <summary>Enlarges the tray picture for pictures drawn small on their canvas (bubble icons are cropped to what is painted).</summary>
    public float Zoom { get; set; } = 1f;
    public string? Cooked { get; set; }
    public string? Burnt { get; set; }
    /// <summary>Its own height on the plate instead of the kitchen's.</summary>
    public StackData? Stack { get; set; }
    /// <summary>Its size when handed out, instead of the common one.</summary>
    public float[]? HandScale { get; set; }
    /// <summary>Looks by the base (a cooked ingredient's id) last put on the plate: a topping takes its base's shape.</summary>
    public Dictionary<int, string>? OnBase { get; set; }
    /// <summary>The base whose look it takes while no base of its own has landed; its own look when not given.</summary>
    public int? WithoutBase { get; set; }
    /// <summary>Logged when it lands on the plate.</summary>
    public string? LandedLog { get; set; }
    /// <summary>Logged when it is cooked.</summary>
    public string? CookedLog { get; set; }
}

public sealed class ProductData
{
    public string Name { get; set; } = "";
    public int Price { get; set; } = 100;
    public List<int> Ingredients { get; set; } = new();
}

public sealed class SideRequestData
{
    public string Name { get; set; } = "";
    public string? Label { get; set; }
    /// <summary>Its look; for a brewed one, the empty cup.</summary>
    public string Art { get; set; } = "";
    /// <summary>The finished look (the filled cup), also shown in customers' bubbles; defaults to the look.</summary>
    public string? Finished { get; set; }
    /// <summary>Picture of the dispenser; defaults to the look.</summary>
    public string? DispenserArt { get; set; }
    /// <summary>Name of the dispenser's object; defaults to the side request's name.</summary>
    public string? Dispenser { get; set; }
    /// <summary>Brewed on the coffee maker before it can be served.</summary>
    public bool Raw { get; set; }
}

/// <summary>The tutorial hand finds its own way through every order; a kitchen only names its diagnostic line.</summary>
public sealed class TutorialData
{
    /// <summary>Logged, followed by the steps shown so far, when the first customer sits down during the tutorial.</summary>
    public string? SeatedLog { get; set; }
}

public sealed class LogLinesData
{
    public string? RawPlaced { get; set; }
    public string? ReadyLanded { get; set; }
    public string? CookedPutBack { get; set; }
    public string? BurntPutBack { get; set; }
    public string? DoorClosed { get; set; }
    /// <summary>"{id}" stands for the ingredient's id.</summary>
    public string? CookingStarted { get; set; }
    public string? CookedLanded { get; set; }
}

public sealed class TableData
{
    public string Name { get; set; } = "";
    public string SelectionScene { get; set; } = "";
    public string LevelNumberKey { get; set; } = "";
    public string UnlockKey { get; set; } = "";
    public string FirstVisitKey { get; set; } = "";
    public string TutorialKey { get; set; } = "";
    public string HandClipPrefix { get; set; } = "";

    internal IEnumerable<(string, string)> Fields() => new[]
    {
        ("name", Name), ("selectionScene", SelectionScene), ("levelNumberKey", LevelNumberKey), ("unlockKey", UnlockKey),
        ("firstVisitKey", FirstVisitKey), ("tutorialKey", TutorialKey), ("handClipPrefix", HandClipPrefix),
    };
}

/// <summary>The reader of kitchen files, made when the game is built rather than by reflection at start-up.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    Converters = new[] { typeof(KitchenJson.Numbers), typeof(KitchenJson.LooksByBase) })]
[JsonSerializable(typeof(KitchenData))]
internal sealed partial class KitchenJson : JsonSerializerContext
{
    // The file's two collections of numbers are read by code of its own: the library's converters for them are made
    // of generic types over int that the published game's precompiled image does not hold, so reading the first
    // kitchen file compiled them at start-up. These accept what those accept and fail where they fail.

    /// <summary>A list of whole numbers (null for null).</summary>
    internal sealed class Numbers : JsonConverter<List<int>>
    {
        public override List<int>? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return null;
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException();
            var list = new List<int>();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int n)) throw new JsonException();
                list.Add(n);
            }
            return list;
        }

        public override void Write(Utf8JsonWriter writer, List<int> value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            foreach (var n in value) writer.WriteNumberValue(n);
            writer.WriteEndArray();
        }
    }

    /// <summary>Names by whole-number keys (written as the object's property names); a later key replaces an earlier one.</summary>
    internal sealed class LooksByBase : JsonConverter<Dictionary<int, string>>
    {
        public override Dictionary<int, string>? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return null;
            if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException();
            var map = new Dictionary<int, string>();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                var name = System.Text.Encoding.UTF8.GetBytes(reader.GetString()!);
                if (!System.Buffers.Text.Utf8Parser.TryParse(name, out int key, out int used) || used != name.Length) throw new JsonException();
                reader.Read();
                if (reader.TokenType is not (JsonTokenType.String or JsonTokenType.Null)) throw new JsonException();
                map[key] = reader.GetString()!;
            }
            return map;
        }

        public override void Write(Utf8JsonWriter writer, Dictionary<int, string> value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            foreach (var (k, v) in value) writer.WriteString(k.ToString(CultureInfo.InvariantCulture), v);
            writer.WriteEndObject();
        }
    }
}
