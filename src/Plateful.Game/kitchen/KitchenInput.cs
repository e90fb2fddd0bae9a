using System.Numerics;
using Plateful.Engine;

namespace Plateful.Game.Kitchen;

/// <summary>The pointer rules every kitchen station and item shares, and the touch pick.</summary>
public static class KitchenInput
{
    /// <summary>Carried items sit here in depth, in front of everything else in the kitchen.</summary>
    public const float CarryDepth = -0.5f;

    /// <summary>A moving first touch, or else the primary button went down in this frame.</summary>
    public static bool PointerPressed =>
        (Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Moved) || Input.GetMouseButtonDown(0);

    public static bool PointerHeld => Input.GetMouseButton(0);

    /// <summary>No touch on the screen and the primary button not held. A touch reported as ended (or cancelled) has
    /// left the screen in this very frame: it is let go now, not a frame later when the platform stops listing it.</summary>
    public static bool PointerReleased => !TouchOnScreen && !Input.GetMouseButton(0);

    static bool TouchOnScreen
    {
        get
        {
            for (int i = 0; i < Input.TouchCount; i++)
                if (Input.GetTouch(i).Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) return true;
            return false;
        }
    }

    static Vector2 PickPoint =>
        Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Moved ? Input.GetTouch(0).Position : Input.PointerPosition;

    /// <summary>The pointer's screen position as a world point, at the carry depth.</summary>
    public static Vector3 PointerWorldPosition
    {
        get
        {
            var cam = Camera.Main;
            if (cam == null) return new Vector3(0, 0, CarryDepth);
            var p = cam.ScreenToWorldPoint(new Vector3(Input.PointerPosition, 0));
            return new Vector3(p.X, p.Y, CarryDepth);
        }
    }

    /// <summary>When the pointer is pressed, returns what the player pressed: the station or item whose picture is
    /// drawn on top under the pointer (anywhere on what is seen of it, its food and decorations included).</summary>
    public static SceneObject? pickTouchedObject(ref RaycastHit hitInfo, ref Ray ray)
    {
        if (!PointerPressed) return null;
        var point = PickPoint;
        var cam = Camera.Main;
        if (cam != null) ray = cam.ScreenPointToRay(point);
        if (!Physics.PickDrawn(point, out var hit) || hit.Target == null) return null;
        hitInfo = new RaycastHit { Object = hit.Target, Point = ray.Origin };
        return hit.Target;
    }

    // The drop point of this frame, worked out once however many stations and customers ask.
    sealed class DropPoint
    {
        public long frame = -1;
        public SceneObject? with, on;
    }

    /// <summary>What a carried item would be dropped on now: the picture drawn on top under the pointer, looking
    /// through the item itself (and what it carries). Null over nothing.</summary>
    public static SceneObject? DroppedOn(SceneObject carried)
    {
        var world = World.Current;
        var drop = world.Session<DropPoint>();
        if (drop.frame != world.FrameCount || !ReferenceEquals(drop.with, carried))
        {
            drop.frame = world.FrameCount;
            drop.with = carried;
            drop.on = Physics.PickDrawn(Input.PointerPosition, out var hit, carried) ? hit.Object : null;
        }
        return drop.on;
    }

    /// <summary>Whether the carried item is over the target as drawn: anywhere on what the player sees of it (a
    /// customer's figure or bubble, the plate and the food on it), and not under something drawn over it.</summary>
    public static bool IsOver(SceneObject carried, SceneObject? target) =>
        target != null && DroppedOn(carried) is { } on && Physics.Within(on, target);

    /// <summary>Plays the clip on the object's own sound player unless that player is already playing.</summary>
    public static void PlayOnce(SceneObject owner, SoundClip? clip)
    {
        var player = owner.GetComponent<SoundPlayer>();
        if (player == null || clip == null) return;
        bool busy = player.IsPlaying;
        player.Clip = clip;
        if (!busy) player.Play();
    }

    public static float Distance(SceneObject a, SceneObject b) => Vector3.Distance(a.Position, b.Position);

    public static void SetColor(SceneObject? o, Color c)
    {
        var r = o?.GetComponent<Renderer>();
        if (r != null) r.Material.Color = c;
    }

    public static void SetAlpha(SceneObject? o, float alpha)
    {
        var r = o?.GetComponent<Renderer>();
        if (r != null) r.Material.Color = r.Material.Color.WithAlpha(alpha);
    }

    /// <summary>What a station or customer is tinted while a carried item would go there: a warm light, never a shade.</summary>
    public static readonly Color Highlight = new(1f, 0.95f, 0.72f, 1f);

    /// <summary>Draw layer of whatever the finger carries, so it shows above everything else, floating texts and the
    /// tutorial hand (layer 1) included; only panels (layer 3) go over it.</summary>
    public const int CarriedLayer = 2;

    /// <summary>Moves a carried item to the pointer and lifts it (and what it holds) above the kitchen.</summary>
    public static Vector3 Carry(SceneObject o)
    {
        var p = PointerWorldPosition;
        o.Position = p;
        SetLayer(o, CarriedLayer);
        return p;
    }

    /// <summary>Puts a no-longer-carried item back among the kitchen's own layers.</summary>
    public static void Settle(SceneObject o) => SetLayer(o, 0);

    static void SetLayer(SceneObject o, int layer)
    {
        foreach (var d in o.SelfAndDescendants())
        {
            var r = d.GetComponent<Renderer>();
            if (r != null) r.Layer = layer;
        }
    }
}
