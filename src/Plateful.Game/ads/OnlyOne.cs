using Plateful.Engine;

namespace Plateful.Game.Ads;

/// <summary>Objects that live from their first scene to the end of the session, one of a kind.</summary>
static class OnlyOne
{
    /// <summary>A copy made while another one lives removes its own object and gets false; otherwise the object is
    /// detached, kept across scene loads and becomes <paramref name="instance"/> (the world's own).</summary>
    public static bool Claim<T>(T self, ref T? instance) where T : Script
    {
        var world = self.Object.World!;
        if (instance != null && instance != self && SceneObject.Alive(instance.Object))
        {
            world.Remove(self.Object);
            return false;
        }
        self.Object.SetParent(null);
        instance = self;
        world.KeepAcrossLoads(self.Object);
        return true;
    }
}
