/*
 * Checks one JSON text at a time by reading it twice, through plain classes under the library's
 * reflection-based options and through the generated KitchenJson context, and comparing the two
 * outcomes as strings. No expected values are written down: the library's own answer is the
 * expectation, so a case only supplies the fragment to try. Each theory wraps its fragment in a
 * small object, because the readers under test are reached through a property of ProductData or
 * IngredientData.
 */
using System.Text.Json;
using Plateful.Game.Scenes;

namespace Plateful.Tests.Kitchen;

/// <summary>The kitchen reader's own readers of its number lists and looks by base accept what the library's
/// converters accept, give the same values, and fail where those fail.</summary>
public class KitchenJsonTests
{
    static readonly JsonSerializerOptions Library = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    };

    // The same members as the kitchen file's, read by the library's own converters.
    sealed class LibraryProduct { public List<int> Ingredients { get; set; } = new(); }
    /// <summary>
    /// Has no id property, so the library skips the "id" in the test's JSON.
    /// </summary>
    sealed class LibraryIngredient { public Dictionary<int, string>? OnBase { get; set; } }

    /// <summary>
    /// Turns a result into text so that lists and dictionaries compare by content: [1, 2, 3] gives
    /// "read [1,2,3]" and a null gives "read null". Only a JsonException counts as a refusal, its
    /// message ignored; another exception type escapes and fails the test.
    /// </summary>
    static string Outcome<T>(string json, Func<string, T?> read)
    {
        try { return "read " + JsonSerializer.Serialize(read(json)); }
        catch (JsonException) { return "refused"; }
    }

    /// <summary>
    /// 2147483648 is one past int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData("[1, 2, 3]")]
    [InlineData("[]")]
    [InlineData("[4, /* a note */ 5,]")]
    [InlineData("null")]
    [InlineData("[1.5]")]
    [InlineData("[\"2\"]")]
    [InlineData("[2147483648]")]
    [InlineData("[-7, 1e2]")]
    [InlineData("[null]")]
    [InlineData("[1, [2]]")]
    [InlineData("{}")]
    [InlineData("3")]
    public void A_products_ingredient_list_reads_as_the_library_reads_it(string list)
    {
        string json = $$"""{ "ingredients": {{list}} }""";
        Assert.Equal(Outcome(json, j => JsonSerializer.Deserialize<LibraryProduct>(j, Library)?.Ingredients),
            Outcome(json, j => JsonSerializer.Deserialize(j, KitchenJson.Default.ProductData)?.Ingredients));
    }

    [Theory]
    [InlineData("""{ "1": "a", "2": "b" }""")]
    [InlineData("""{ "1": "a", "1": "b" }""")]
    [InlineData("""{ "01": "a", "+2": "b", "-3": "c" }""")]
    [InlineData("""{ "1": null }""")]
    [InlineData("""{ "x": "a" }""")]
    [InlineData("""{ " 1": "a" }""")]
    [InlineData("""{ "1.0": "a" }""")]
    [InlineData("""{ "99999999999": "a" }""")]
    [InlineData("""{ "\u0031": "a" }""")]
    [InlineData("""{ "1": 2 }""")]
    [InlineData("""{ "1": {} }""")]
    [InlineData("""{ "1": "a", }""")]
    [InlineData("null")]
    [InlineData("[]")]
    public void An_ingredients_looks_by_base_read_as_the_library_reads_them(string looks)
    {
        string json = $$"""{ "id": 1, "onBase": {{looks}} }""";
        // Dictionary entries are written in enumeration order, so a differing order would also
        // fail.
        Assert.Equal(Outcome(json, j => JsonSerializer.Deserialize<LibraryIngredient>(j, Library)?.OnBase),
            Outcome(json, j => JsonSerializer.Deserialize(j, KitchenJson.Default.IngredientData)?.OnBase));
    }
}
