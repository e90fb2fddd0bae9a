using System.Numerics;

namespace Plateful.Engine;

/// <summary>
/// A screen control. Its rectangle is laid out in its parent control's rectangle: <see cref="Anchor"/> is a point of
/// that rectangle (0..1, origin top left), <see cref="Offset"/> and <see cref="Size"/> are reference pixels (a
/// 1280 x 720 screen) scaled like the game's picture and by the player's UI scale (<see cref="UISystem.Scale"/>, in
/// the picture only as far as the screen has room: <see cref="UISystem.PictureScale"/>).
/// The parent control is the nearest ancestor object that has a control (its scroll view if it has one, else its
/// first control); a control without one is laid out in the game's picture (<see cref="World.Picture"/>) and
/// clipped to it. Controls draw parents first, then children, siblings in order, so later ones are on top.
/// </summary>
public abstract class UIElement : Component
{
    public static readonly Vector2 ReferenceSize = new(1280, 720);

    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);
    public Vector2 Offset { get; set; }
    public Vector2 Size { get; set; } = new(100, 40);
    /// <summary>Which point of the rectangle sits at the anchor (0..1).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Covers the parent's rectangle exactly (a label on its button, a backdrop); anchor, offset,
    /// size and pivot are then not used.</summary>
    public bool Fill { get; set; }
    /// <summary>Descendants are drawn and answer the pointer only inside this control's rectangle.</summary>
    public bool ClipsChildren { get; set; }
    /// <summary>
    /// Laid out in the whole window instead of the game's picture, and drawn after (over) the game's controls
    /// with its descendants: for what belongs to the window, such as an ad banner in the strip kept by
    /// <see cref="World.ReservedTop"/> or an ad covering everything. Only a control without a parent control
    /// chooses; its descendants follow it.
    /// </summary>
    public bool WindowSpace { get; set; }
    public bool Enabled { get; set; } = true;
    /// <summary>When set, the control sits exactly on this rectangle of the window (pixels), whatever its anchor,
    /// offset and size: for marks that follow something else on the screen, such as a focus ring.</summary>
    public PixelRect? Pixels { get; set; }
    /// <summary>Drawn after every other control, dialogs included (a focus ring over the control it marks).</summary>
    public bool Overlay { get; set; }
    /// <summary>Takes pointer presses (buttons, scrollbars and images marked so).</summary>
    public bool ReactsToTouches { get; set; } = true;

    // The parent control and layout found by the last layout pass (see UISystem).
    internal UIElement? layoutParent;
    internal UILayout laid;
    // A window-space dialog's share of the UI scale that its content has room for (see UISystem.PictureScale).
    internal float fitRatio = 1;

    internal bool Visible => Enabled && !Object.IsRemoved && Object.ActiveInHierarchy;

    /// <summary>Whether the last layout put this control in the whole window rather than the game's picture.</summary>
    public bool InWindowSpace => laid.WindowSpace;

    /// <summary>The control this one is laid out in, or null for one laid out in the game's picture.</summary>
    public UIElement? ParentControl
    {
        get
        {
            for (var p = Object.Parent; p != null; p = p.Parent)
            {
                var c = UISystem.ContainerOf(p);
                if (c != null) return c;
            }
            return null;
        }
    }

    /// <summary>The rectangle on the screen as laid out now, in window pixels.</summary>
    public PixelRect ScreenRect() => LayOut(BasisNow()).Rect;

    /// <summary>The rectangle as it would be laid out in a window of the given size (the world's other
    /// settings as they are).</summary>
    public PixelRect ScreenRect(Vector2 window)
    {
        var w = Object?.World;
        return LayOut(w == null ? UIBasis.For(window) : UIBasis.For(window, w.ReservedTop, w.Ui.PictureScale, w.Ui.Scale)).Rect;
    }

    /// <summary>The part of the rectangle that is drawn and answers the pointer (inside every clipping ancestor).</summary>
    public PixelRect VisibleRect()
    {
        var l = LayOut(BasisNow());
        return l.Rect.Intersect(l.Clip);
    }

    /// <summary>True when the window point falls on the visible part of the control.</summary>
    public bool Contains(Vector2 point) => VisibleRect().Contains(point);

    UIBasis BasisNow() => Object?.World is { } w ? w.Ui.Basis : UIBasis.For(ReferenceSize);

    /// <summary>Lays this control out from scratch, walking up its parents.</summary>
    internal UILayout LayOut(in UIBasis basis)
    {
        var parent = ParentControl;
        var frame = parent == null ? basis.Root(WindowSpace) : parent.LayOut(basis).ForChildrenOf(parent);
        return Place(in frame);
    }

    /// <summary>This control's layout inside the frame its parent gives. The object's own local position
    /// (reference pixels, y up) moves it and its local scale (x, y) grows it about its pivot, children and text
    /// included: a pulsing button swells, a panel put at x 1700 is out of view.</summary>
    internal UILayout Place(in UILayout given)
    {
        var frame = fitRatio == 1 ? given : given with { Scale = given.Scale * fitRatio };
        if (Pixels is { } exact) return frame with { Rect = exact };
        PixelRect rect;
        if (Fill) rect = frame.Rect;
        else
        {
            float k = frame.Scale;
            var size = Size * k;
            var at = frame.Rect.Position + Anchor * frame.Rect.Size + Offset * k - size * Pivot;
            rect = new PixelRect(at.X, at.Y, size.X, size.Y);
        }
        var o = Object;
        if (o == null || (o.LocalPosition == Vector3.Zero && o.LocalScale.X == 1 && o.LocalScale.Y == 1))
            return frame with { Rect = rect };
        var grow = new Vector2(MathF.Abs(o.LocalScale.X), MathF.Abs(o.LocalScale.Y));
        var pivotPoint = rect.Position + rect.Size * Pivot;
        var scaled = rect.Size * grow;
        var moved = pivotPoint - scaled * Pivot + new Vector2(o.LocalPosition.X, -o.LocalPosition.Y) * frame.Scale;
        return frame with { Rect = new PixelRect(moved.X, moved.Y, scaled.X, scaled.Y), Scale = frame.Scale * (grow.X + grow.Y) / 2 };
    }

    /// <summary>Where this control sits as designed, as a root of the reference picture at scale 1, with the
    /// point it grows about (its anchor): what <see cref="UIFit"/> weighs.</summary>
    internal UIFit.Root Designed()
    {
        var pin = Anchor * ReferenceSize;
        var at = pin + Offset - Size * Pivot;
        return new UIFit.Root(new PixelRect(at.X, at.Y, Size.X, Size.Y), pin);
    }

    /// <summary>The frame children are laid out in: this control's rectangle (a scroll view moves it).</summary>
    internal virtual PixelRect ChildFrame(in UILayout self) => self.Rect;

    internal virtual void OnPress(Vector2 point) { }
    internal virtual void OnDrag(Vector2 point) { }
    internal virtual void OnRelease(Vector2 point, bool inside) { }
    /// <summary>The press turned into something else (a scroll); no release follows.</summary>
    internal virtual void OnCancel() { }
}

/// <summary>Where a control ended up: its rectangle, the clip it is drawn in, pixels per reference pixel, and
/// whether it belongs to the window rather than the game's picture.</summary>
internal readonly record struct UILayout(PixelRect Rect, PixelRect Clip, float Scale, bool WindowSpace)
{
    /// <summary>The frame that <paramref name="owner"/>'s children are laid out in.</summary>
    public UILayout ForChildrenOf(UIElement owner) =>
        new(owner.ChildFrame(this), owner.ClipsChildren ? Clip.Intersect(Rect) : Clip, Scale, WindowSpace);
}

/// <summary>What root controls are laid out in: the game's picture (or the whole window for window-space
/// controls) and the pixels per reference pixel in each, the player's UI scale included.</summary>
internal readonly record struct UIBasis(PixelRect Window, PixelRect Picture, float PictureScale, float WindowScale)
{
    public static UIBasis For(Vector2 window, float reservedTop = 0, float uiScale = 1, float? windowUiScale = null)
    {
        var picture = World.FitPicture(window, reservedTop);
        var whole = new PixelRect(0, 0, MathF.Max(window.X, 1), MathF.Max(window.Y, 1));
        float windowScale = MathF.Min(whole.W / UIElement.ReferenceSize.X, whole.H / UIElement.ReferenceSize.Y);
        // A picture taller than the reference (16:10) is laid out at its width's scale: its controls keep their
        // designed places across it, and the ones held to its top or bottom edge move out into the extra room.
        float pictureScale = MathF.Min(picture.W / UIElement.ReferenceSize.X, picture.H / UIElement.ReferenceSize.Y);
        return new UIBasis(whole, picture, pictureScale * uiScale, windowScale * (windowUiScale ?? uiScale));
    }

    public UILayout Root(bool windowSpace) =>
        windowSpace ? new(Window, Window, WindowScale, true) : new(Picture, Picture, PictureScale, false);
}
