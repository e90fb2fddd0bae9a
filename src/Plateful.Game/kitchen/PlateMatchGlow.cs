using System.Numerics;
using Plateful.Engine;
using Plateful.Game.Level;

namespace Plateful.Game.Kitchen;

/// <summary>
/// A green light round the plate while its load is the whole order of a customer waiting for it: the plate is
/// ready to go. It breathes slowly, so it reads as a state and not as the warm light of a drop target.
/// </summary>
public class PlateMatchGlow : Script
{
    /// <summary>The light, a child drawn just behind the plate.</summary>
    public SceneObject? glow;

    readonly CustomerRoster roster = new();
    Vector3 size = Vector3.One;
    float lit;

    protected override void Awake()
    {
        if (glow != null) size = glow.LocalScale;
        glow?.SetActive(false);
    }

    /// <summary>True while the load is some waiting customer's whole order.</summary>
    public bool Matches { get; private set; }

    protected override void LateUpdate()
    {
        Matches = LoadIsAnOrder();
        if (glow == null) return;
        glow.SetActive(Matches);
        if (!Matches) { lit = 0; return; }
        lit += Time.DeltaTime;
        // It breathes, unless the player asked for things to keep still.
        glow.LocalScale = State.PlayerOptions.ReduceMotion ? size : size * (1f + 0.05f * MathF.Sin(lit * 4f));
    }

    bool LoadIsAnOrder()
    {
        var load = MainGameController.deliveryQueueItemsContent;
        if (load.Count == 0) return false;
        var customers = roster.Now();
        for (int i = 0; i < customers.Count; i++)
        {
            var c = customers[i];
            if (!CustomerRoster.WaitsForPlate(c) || c.productIngredientsIDs.Length != load.Count) continue;
            bool same = true;
            for (int j = 0; same && j < load.Count; j++) same = load[j] == c.productIngredientsIDs[j];
            if (same) return true;
        }
        return false;
    }
}
