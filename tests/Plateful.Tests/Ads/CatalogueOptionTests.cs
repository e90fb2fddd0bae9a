/*
 * Checks that the --catalogue option takes only http and https addresses, and that an accepted one
 * replaces the catalogue address in a copy of the build settings.
 */
using Plateful.Desktop;
using Plateful.Game.Build;

namespace Plateful.Tests.Ads;

public class CatalogueOptionTests
{
    [Theory]
    [InlineData("http://127.0.0.1:9000/mobileGameAd2.xml", true)]
    [InlineData("https://promo.example/mobileGameAd2.xml", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    public void The_catalogue_address_of_a_run_must_be_a_web_address_and_overrides_only_that_value(string url, bool accepted)
    {
        var o = Options.Parse(new[] { "--catalogue", url }, out var error);
        Assert.Equal(accepted, o != null);
        // A refused address gives null options, so only the error can be checked.
        if (!accepted) { Assert.Contains("http or https", error); return; }
        Assert.Equal(url, o!.Catalogue);
        var build = BuildSettings.Load("/no/such/file.json", _ => null);
        var run = build.With("catalogueUrl", url);
        Assert.Equal(url, run.CatalogueUrl);
        Assert.Equal(build.AdInterstitialUnit, run.AdInterstitialUnit);
        // With must leave the settings it is called on unchanged.
        Assert.NotEqual(url, build.CatalogueUrl);
    }
}
