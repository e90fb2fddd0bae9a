using Plateful.Engine;
using Plateful.Game.Build;

namespace Plateful.Game.Ads;

/// <summary>Chooses the ad network of the build ("adNetwork" in the build settings).</summary>
public static class AdNetworks
{
    public static IAdNetwork? ForBuild(World world)
    {
        string name = BuildSettings.Current.AdNetwork;
        switch (name)
        {
            case "scripted":
                // Demos without a promotion server: every format fills, answers come from the network's own thread;
                // a recorded or replayed run cannot repeat that thread's timing, so there they come at once.
                return new ScriptedAdNetwork(world.MainThread) { Delivery = world.Deterministic ? AdDelivery.Inline : AdDelivery.OwnThread };
            case "house":
                return HouseAdNetwork.ForBuild(world, BuildSettings.Current);
            case "none":
                return null;
            default:
                world.Log.Write($"Ad network \"{name}\" is not known; ads are off");
                return null;
        }
    }
}
