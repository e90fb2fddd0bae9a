/*
 * Checks how build settings are resolved: a camel-case key becomes an upper-case variable name,
 * Load reads the file and lets a variable win over it, and built-in values stand in when the file
 * is absent, unparsable or holds a wrong type.
 */
using Plateful.Game.Build;
using Plateful.Tests.Settings;

namespace Plateful.Tests.State;

public class BuildSettingsTests
{
    [Theory]
    [InlineData("storeDetailsUrl", "PLATEFUL_STORE_DETAILS_URL")]
    [InlineData("packageId", "PLATEFUL_PACKAGE_ID")]
    [InlineData("adTestDevices", "PLATEFUL_AD_TEST_DEVICES")]
    public void Environment_names_split_words(string key, string expected) =>
        Assert.Equal(expected, BuildSettings.EnvironmentName(key));

    [Fact]
    public void The_shipped_file_is_read_and_the_environment_overrides_it()
    {
        var path = Path.Combine(AppContext.BaseDirectory, BuildSettings.FileName);
        var env = new Dictionary<string, string> { ["PLATEFUL_PRIVACY_POLICY_URL"] = "https://example.org/p" };
        // The lookup is passed in, so the process's own environment plays no part; a null answer
        // means "not set" and overrides nothing.
        var s = BuildSettings.Load(path, k => env.GetValueOrDefault(k));
        Assert.Equal("https://example.org/p", s.PrivacyPolicyUrl);
        Assert.EndsWith("/store/apps/details", s.StoreDetailsUrl);
        Assert.Equal(new[] { "SIMULATOR", "plateful-test-device" }, s.AdTestDevices);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("{ \"storeDetailsUrl\": 5 }")]
    [InlineData(null)]
    public void A_broken_or_missing_file_keeps_the_built_in_values(string? text)
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "build.json");
        // The null case writes nothing, so Load is handed a path where no file exists.
        if (text != null) File.WriteAllText(path, text);
        var s = BuildSettings.Load(path, _ => null);
        Assert.Equal("https://play.google.com/store/apps/details", s.StoreDetailsUrl);
        Assert.Equal("com.plateful.game", s.PackageId);
    }
}
