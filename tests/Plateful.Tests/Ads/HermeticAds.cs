using System.Runtime.CompilerServices;

namespace Plateful.Tests.Ads;

static class HermeticAds
{
    /// <summary>The game's default catalogue address is where a developer's promotion server runs; tests that do not
    /// point the build at a server of their own must never reach that one (its ads would pause their levels).</summary>
    [ModuleInitializer]
    internal static void NoDefaultCatalogue() =>
        Environment.SetEnvironmentVariable("PLATEFUL_CATALOGUE_URL", "http://127.0.0.1:1/mobileGameAd2.xml");
}
