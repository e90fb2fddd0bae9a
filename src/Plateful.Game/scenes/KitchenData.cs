using System.Text.Json;
using System.Text.Json.Serialization;

namespace Plateful.Game.Scenes;

/// <summary>What makes one kitchen different from the others; read from scenes/kitchens/*.json.</summary>
public sealed class KitchenData
{
    public int FoodType { get; set; }
    public string Scene { get; set; } = "";
    public string Title { get; set; } = "";
    /// <summary>"grill", "oven" or "fryer".</summary>
    public string Processor { get; set; } = "grill";
    /// <summary>Art prefix of the kitchen's pictures: "burger", "pizza", "grill", "donut", "cake".</summary>
    public string Art { get; set; } = "";
    public string Wall { get; set; } = "kitchen/wall_burger";
    public string Accent { get; set; } = "#d9482b";
    public List<IngredientData> Ingredients { get; set; } = new();
    public List<ProductData> Products { get; set; } = new();
    public List<string> Upgrades { get; set; } = new();
    /// <summary>Decoration look sets by field name (donutCream1, cakeCream1, choclateCake1...), as art ids.</summary>
    public Dictionary<string, List<string>> Decorations { get; set; } = new();
    /// <summary>Tutorial hand steps, each a gesture from one place to another ("dispenser:ID", "processor", "plate", "customer").</summary>
    public List<List<string>> Tutorial { get; set; } = new();

    static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>Reads and checks a kitchen file; problems come back as messages, never as exceptions.</summary>
    public static KitchenData? Read(string path, out List<string> problems)
    {
        problems = new List<string>();
        KitchenData? data;
        try
        {
            data = JsonSerializer.Deserialize<KitchenData>(File.ReadAllText(path), Options);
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

    void Check(string file, List<string> problems)
    {
        if (FoodType is < 1 or > 5) problems.Add($"{file}: foodType {FoodType} is not a kitchen code 1 to 5");
        if (string.IsNullOrWhiteSpace(Scene)) problems.Add($"{file}: no scene name");
        if (Processor is not ("grill" or "oven" or "fryer")) problems.Add($"{file}: processor \"{Processor}\" is not grill, oven or fryer");
        var ids = new HashSet<int>();
        foreach (var i in Ingredients)
        {
            if (i.Id < 1) problems.Add($"{file}: ingredient \"{i.Name}\" has id {i.Id}; ids start at 1");
            if (!ids.Add(i.Id)) problems.Add($"{file}: ingredient id {i.Id} is used twice");
            if (i.Raw && (i.Cooked == null || i.Burnt == null)) problems.Add($"{file}: raw ingredient \"{i.Name}\" needs cooked and burnt looks");
            if (i.Zoom is <= 0 or > 4) problems.Add($"{file}: ingredient \"{i.Name}\" has zoom {i.Zoom}; use 0 to 4");
        }
        if (Products.Count == 0) problems.Add($"{file}: no products");
        foreach (var p in Products)
        {
            if (p.Ingredients.Count is < 1 or > 6) problems.Add($"{file}: product \"{p.Name}\" has {p.Ingredients.Count} ingredients; the plate holds 1 to 6");
            foreach (var id in p.Ingredients)
                if (!ids.Contains(id)) problems.Add($"{file}: product \"{p.Name}\" uses ingredient id {id}, which the kitchen does not have");
        }
    }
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
    /// <summary>Enlarges the tray picture and the bubble icon for pictures drawn small on their canvas.</summary>
    public float Zoom { get; set; } = 1f;
    public string? Cooked { get; set; }
    public string? Burnt { get; set; }
}

public sealed class ProductData
{
    public string Name { get; set; } = "";
    public int Price { get; set; } = 100;
    public List<int> Ingredients { get; set; } = new();
}
