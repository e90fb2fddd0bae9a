using Plateful.Engine;

namespace Plateful.Game.Ads;

/// <summary>
/// The ad controller. Level scripts reach it only through the class-wide <see cref="Instance"/>, which stays
/// unset until a scene carries the controller; every call site skips the ad when it is unset.
/// </summary>
public class GoogleAdMobController : Script
{
    public static GoogleAdMobController? Instance;

    /// <summary>How many interstitials were asked for in this run (diagnostics and tests).</summary>
    public int interstitialRequests;

    public virtual void ShowInterstitialAd()
    {
        interstitialRequests++;
        Log.Write("Interstitial ad requested");
    }
}
