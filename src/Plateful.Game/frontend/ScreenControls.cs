using Plateful.Engine;

namespace Plateful.Game.Frontend;

/// <summary>Small operations on screen controls that the menu scripts share.</summary>
public static class ScreenControls
{
    static readonly System.Numerics.Vector2 Half = new(0.5f, 0.5f);

    /// <summary>Lets the control's button take touches, or not: a locked level is seen but cannot be pressed.</summary>
    public static void ReceiveTouches(SceneObject? o, bool on)
    {
        var b = o?.GetComponent<UIButton>();
        if (b != null) b.ReactsToTouches = on;
    }

    /// <summary>Puts an object where another one is: its place in the scene and, for screen controls, on the screen.</summary>
    public static void MoveTo(SceneObject? o, SceneObject? target)
    {
        if (o == null || target == null) return;
        o.Position = target.Position;
        var to = target.GetComponent<UIElement>();
        if (to == null) return;
        foreach (var e in o.GetComponents<UIElement>())
        {
            e.Anchor = to.Anchor;
            // Centre on centre, whatever the two rectangles' sizes and pivots.
            e.Offset = to.Offset + to.Size * (Half - to.Pivot) - e.Size * (Half - e.Pivot);
        }
    }
}
