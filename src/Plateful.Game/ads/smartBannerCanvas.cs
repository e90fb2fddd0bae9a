using System.Numerics;
using Plateful.Engine;

namespace Plateful.Game.Ads;

/// <summary>
/// A screen overlay that lives across scene loads with two banner groups: each frame it puts in place the group of
/// the current scene (the main menu: group 0, "selection1": group 1) and parks the others below the screen; offline it
/// parks both and says so.
/// </summary>
public class smartBannerCanvas : Script
{
    public static smartBannerCanvas? Instance { get => Kept.Value; set => Kept.Value = value; }
    static InstanceOf<smartBannerCanvas> Kept => World.Current.Session<InstanceOf<smartBannerCanvas>>();

    public static readonly Vector3 Shown = Vector3.Zero;
    public static readonly Vector3 Parked = new(0, -800, 0);

    protected override void Awake() => OnlyOne.Claim(this, ref Kept.Value);

    protected override void Update()
    {
        switch (Scene.ActiveName)
        {
            // This game's main menu is the scene "menu" (and "MainScene", which kitchen selection returns to).
            case "MainMenu" or "menu" or "MainScene":
                Place(0, Shown);
                Place(1, Parked);
                break;
            case "selection1":
                Place(1, Shown);
                Place(0, Parked);
                break;
            default:
                Place(0, Parked);
                Place(1, Parked);
                break;
        }
        if (!World.Current.Services.Reachable())
        {
            Log.Write("Error. Check internet connection!");
            Place(0, Parked);
            Place(1, Parked);
        }
    }

    /// <summary>The banner of a group is the group's first child.</summary>
    void Place(int group, Vector3 at)
    {
        if (Object.ChildCount <= group) return;
        var g = Object.GetChild(group);
        if (g.ChildCount > 0) g.GetChild(0).LocalPosition = at;
    }
}
