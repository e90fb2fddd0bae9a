/*
 * Checks that the kitchen data files shipped with the game are accepted and that files with
 * contradictory rules are refused. KitchenFiles copies a shipped file into a folder with one edit
 * applied to its JSON tree. KitchenData.Read then returns either the kitchen or null with a list
 * of problems. Refused files are also registered with a host, to show that the problem reaches the
 * log and no scene is built.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Plateful.Engine;
using Plateful.Game.Scenes;
using Plateful.Tests.Settings;

namespace Plateful.Tests.Kitchen;

/// <summary>Kitchen files made from the game's own, changed for a test.</summary>
static class KitchenFiles
{
    /// <summary>
    /// The shipped files are looked up beside the running tests, so they must be present in the
    /// output folder.
    /// </summary>
    public static string Shipped(string name) => Path.Combine(AppContext.BaseDirectory, KitchenScenes.DataFolder, name);

    /// <summary>Writes a copy of a shipped kitchen file into the folder, changed by the edit; returns its path.</summary>
    public static string CopyOf(string shipped, string folder, string name, Action<JsonObject> edit)
    {
        // Comments in the shipped file are skipped, as the parser would otherwise throw on them;
        // the written copy therefore has none.
        var node = JsonNode.Parse(File.ReadAllText(Shipped(shipped)), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!.AsObject();
        // The edit changes the tree in place, and the shipped file itself is only read.
        edit(node);
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, node.ToJsonString());
        return path;
    }

    /// <summary>The kitchen under a code and scene of its own, with its own row of the kitchen table.</summary>
    public static void AsSixthKitchen(JsonObject k)
    {
        // Code 6 lies outside the five built-in kitchens, so the file must bring the table below,
        // with its own scenes and storage keys.
        k["foodType"] = 6;
        k["scene"] = "Game-vxPatisserie";
        k["title"] = "Patisserie";
        k["table"] = new JsonObject
        {
            ["name"] = "patisserie", ["selectionScene"] = "selectionPatisserie", ["levelNumberKey"] = "PatisserieLevelNo",
            ["unlockKey"] = "levelWinPatisserie", ["firstVisitKey"] = "isFirstTimePatisserie", ["tutorialKey"] = "PatisserieIndi",
            ["handClipPrefix"] = "handXAni",
        };
    }

    /// <summary>
    /// Searches by id, not by position in the array, and throws if the id is absent. The result is
    /// the live node, so setting a value on it changes the kitchen being edited.
    /// </summary>
    public static JsonObject Ingredient(JsonObject k, int id) =>
        k["ingredients"]!.AsArray().Select(i => i!.AsObject()).First(i => (int)i["id"]! == id);
}

public class KitchenFileTests
{
    [Theory]
    [InlineData("burger.json")]
    [InlineData("pizza.json")]
    [InlineData("grill.json")]
    [InlineData("donut.json")]
    [InlineData("cake.json")]
    public void The_shipped_kitchens_read_without_a_problem(string file)
    {
        // Both are checked, since a file could be read and still have something reported about it.
        Assert.NotNull(KitchenData.Read(KitchenFiles.Shipped(file), out var problems));
        Assert.Empty(problems);
    }

    /// <summary>
    /// Each row holds a shipped file, a part of the expected message and the one edit that causes
    /// it. The last row, for example, makes burger's third side request ready as well, giving 3
    /// where the counter has room for 2.
    /// </summary>
    public static TheoryData<string, string, Action<JsonObject>> Disagreements => new()
    {
        { "burger.json", "processor \"wok\" is not grill, oven, fryer", k => k["processor"]!["kind"] = "wok" },
        { "cake.json", "a grill has no door, but the file gives it one", k => k["processor"]!["kind"] = "grill" },
        { "pizza.json", "an oven has a door, but the file says it has none", k => k["processor"]!["door"] = false },
        { "donut.json", "a fryer has a lid, but the file says it has none", k => k["processor"]!["lid"] = false },
        { "burger.json", "a grill has no lid, but the file gives it one", k => k["processor"]!["lid"] = true },
        { "cake.json", "an oven holds its item inside, not \"on top\"", k => k["processor"]!["placement"] = "on top" },
        { "burger.json", "\"doorClosed\" is written when the door closes, but a grill has no door",
            k => k["logLines"] = new JsonObject { ["doorClosed"] = "closeOveDoor5" } },
        { "cake.json", "has a look on base 11, which is not an ingredient cooked on the processor",
            k => KitchenFiles.Ingredient(k, 5)["onBase"]!["11"] = "cake/cream5_on1" },
        { "cake.json", "falls back to its look on base 7, which it does not have", k => KitchenFiles.Ingredient(k, 6)["withoutBase"] = 7 },
        { "cake.json", "ingredient ids must run from 1 to 14 without gaps; 14 is missing", k => KitchenFiles.Ingredient(k, 14)["id"] = 26 },
        { "burger.json", "kitchen 6 is not one of the five, so it needs a \"table\"", k => k["foodType"] = 6 },
        { "burger.json", "kitchen 1 is one of the five kitchens, whose keys are fixed", k => { KitchenFiles.AsSixthKitchen(k); k["foodType"] = 1; } },
        { "grill.json", "kitchen 3 plays in \"Game-vxGrill\", not \"Game-vxToastie\"", k => k["scene"] = "Game-vxToastie" },
        { "pizza.json", "\"stacking\" \"ready\" needs either a \"step\" or a \"height\"", k => k["stacking"]!["ready"] = new JsonObject() },
        { "burger.json", "3 ready side requests; the counter has room for 2", k => k["sideRequests"]!.AsArray()[2]!["raw"] = false },
    };

    /// <summary>
    /// Each broken file is tried twice: read directly, then registered as the game would do it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Disagreements))]
    public void A_kitchen_file_whose_rules_disagree_is_refused_with_a_clear_message(string shipped, string message, Action<JsonObject> edit)
    {
        using var dir = new TempDir();
        // The copy is always named changed.json, and that name must open the message so that a
        // reader knows which file to mend.
        var path = KitchenFiles.CopyOf(shipped, dir.Path, "changed.json", edit);

        Assert.Null(KitchenData.Read(path, out var problems));
        Assert.Contains(problems, p => p.StartsWith("changed.json: ", StringComparison.Ordinal) && p.Contains(message, StringComparison.Ordinal));

        // Registered with the game's scenes, it is named in the log and builds no scene.
        var host = new HeadlessHost(s => KitchenScenes.Register(s, dir.Path));
        // The same message as before, now behind the log's own prefix.
        Assert.Contains(host.LogLines, l => l.StartsWith("Kitchen data: changed.json: ", StringComparison.Ordinal) && l.Contains(message, StringComparison.Ordinal));
        // The folder holds only the refused file, so not a single scene name may be registered.
        Assert.Empty(host.World.Scenes.Names);
        host.Dispose();
    }
}
