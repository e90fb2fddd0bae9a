using System.Text;
using System.Text.Json;
using Plateful.Engine;

namespace Plateful.Game.Build;

/// <summary>
/// The values of the build (store, developer and privacy addresses, the catalogue address, ad units) read from
/// build/values.json beside the game, each overridable by an environment variable. A missing or broken file
/// leaves the built-in values and says so once. These are the build's own values, not the player's: those live in
/// the settings store (<see cref="SettingsStore"/>) under the store's keys (<c>State.Keys</c>).
/// </summary>
public sealed class BuildSettings
{
    public const string FileName = "build/values.json";

    static readonly Lazy<BuildSettings> shipped = new(() => Load(Path.Combine(AppContext.BaseDirectory, FileName), Environment.GetEnvironmentVariable));

    /// <summary>The file beside the game with the environment's overrides, read once, on first use.</summary>
    public static BuildSettings Shipped => shipped.Value;

    sealed class InForce { public BuildSettings? settings; }

    /// <summary>The settings in force in the current world: <see cref="Shipped"/>, unless the session put others in
    /// their place (a command-line override for one run, say).</summary>
    public static BuildSettings Current
    {
        get => World.HasCurrent ? Of(World.Current) : Shipped;
        set => Use(World.Current, value);
    }

    public static BuildSettings Of(World world) => world.Session<InForce>().settings ?? Shipped;

    /// <summary>Puts other settings in force in that world, for the rest of its session.</summary>
    public static void Use(World world, BuildSettings settings) => world.Session<InForce>().settings = settings;

    readonly Dictionary<string, string> values;

    BuildSettings(Dictionary<string, string> values) { this.values = values; }

    public string PackageId => this["packageId"];
    public string StoreDetailsUrl => this["storeDetailsUrl"];
    public string DeveloperPageUrl => this["developerPageUrl"];
    public string PrivacyPolicyUrl => this["privacyPolicyUrl"];
    public string CatalogueUrl => this["catalogueUrl"];
    public string AdNetwork => this["adNetwork"];
    public string AdBannerUnit => this["adBannerUnit"];
    public string AdInterstitialUnit => this["adInterstitialUnit"];
    public string AdRewardedUnit => this["adRewardedUnit"];
    public string AdRewardedInterstitialUnit => this["adRewardedInterstitialUnit"];
    public string AdAppOpenUnit => this["adAppOpenUnit"];
    public string AdRequestKeyword => this["adRequestKeyword"];
    public IReadOnlyList<string> AdTestDevices =>
        this["adTestDevices"].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>The same settings with one value replaced (a command-line override for one run).</summary>
    public BuildSettings With(string key, string value) => new(new Dictionary<string, string>(values, StringComparer.Ordinal) { [key] = value });

    /// <summary>A value by its key in the file; an unknown key reads as empty.</summary>
    public string this[string key] => values.TryGetValue(key, out var v) ? v : "";

    /// <summary>The environment variable that overrides <paramref name="key"/>: "storeDetailsUrl" is "PLATEFUL_STORE_DETAILS_URL".</summary>
    public static string EnvironmentName(string key)
    {
        var sb = new StringBuilder("PLATEFUL_");
        for (int i = 0; i < key.Length; i++)
        {
            char c = key[i];
            if (char.IsUpper(c) && i > 0) sb.Append('_');
            sb.Append(char.ToUpperInvariant(c));
        }
        return sb.ToString();
    }

    /// <summary>Reads the file (string values only) and applies the overrides that <paramref name="env"/> gives.</summary>
    public static BuildSettings Load(string path, Func<string, string?> env)
    {
        var values = new Dictionary<string, string>(Defaults, StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String) values[p.Name] = p.Value.GetString()!;
                else Log.Write($"Build settings: \"{p.Name}\" in {path} is not a text; keeping \"{(values.TryGetValue(p.Name, out var d) ? d : "")}\"");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            Log.Write($"Build settings: {path} cannot be read ({e.Message}); using the built-in values");
        }
        foreach (var key in values.Keys.ToList())
        {
            var v = env(EnvironmentName(key));
            if (v != null) values[key] = v;
        }
        return new BuildSettings(values);
    }

    /// <summary>The values the game is built with, used when the file lacks a key.</summary>
    static readonly Dictionary<string, string> Defaults = new(StringComparer.Ordinal)
    {
        ["packageId"] = "com.plateful.game",
        ["storeDetailsUrl"] = "https://play.google.com/store/apps/details",
        ["developerPageUrl"] = "https://play.google.com/store/apps/developer?id=Plateful+Games",
        ["privacyPolicyUrl"] = "https://plateful-games.github.io/privacy.html",
        ["catalogueUrl"] = "http://127.0.0.1:8642/mobileGameAd2.xml",
        ["adNetwork"] = "house",
        ["adBannerUnit"] = "plateful-house/banner-top",
        ["adInterstitialUnit"] = "plateful-house/interstitial",
        ["adRewardedUnit"] = "plateful-house/sample-rewarded",
        ["adRewardedInterstitialUnit"] = "plateful-house/sample-rewarded-interstitial",
        ["adAppOpenUnit"] = "plateful-house/sample-app-open",
        ["adRequestKeyword"] = "cooking-game",
        ["adTestDevices"] = "SIMULATOR,plateful-test-device",
        ["houseAdSpacingSeconds"] = "180",
        ["houseAdPausePressesBetween"] = "1",
    };
}
