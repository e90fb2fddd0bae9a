using System.Numerics;

namespace Plateful.Engine;

/// <summary>
/// A screen control. Its rectangle is laid out in its parent control's rectangle: <see cref="Anchor"/> is a point of
/// that rectangle (0..1, origin top left), <see cref="Offset"/> and <see cref="Size"/> are reference pixels (a
/// 1280 x 720 screen) scaled like the game's picture. The parent control is the nearest ancestor object that has a
/// control (its scroll view if it has one, else its first control); a control without one is laid out in the
/// game's picture. Controls draw parents first, then children, siblings in order, so later ones are on top.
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
    public bool Enabled { get; set; } = true;
    /// <summary>Takes pointer presses (buttons, scrollbars and images marked so).</summary>
    public bool ReactsToTouches { get; set; } = true;

    // The parent control and layout found by the last layout pass (see UISystem).
    internal UIElement? layoutParent;
    internal UILayout laid;

    internal bool Visible => Enabled && !Object.IsRemoved && Object.ActiveInHierarchy;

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

    /// <summary>The rectangle as it would be laid out in a window of the given size.</summary>
    public PixelRect ScreenRect(Vector2 window) => LayOut(UIBasis.For(window)).Rect;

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
        var frame = parent == null ? basis.Root() : parent.LayOut(basis).ForChildrenOf(parent);
        return Place(in frame);
    }

    /// <summary>This control's layout inside the frame its parent gives.</summary>
    internal UILayout Place(in UILayout frame)
    {
        PixelRect rect;
        if (Fill) rect = frame.Rect;
        else
        {
            float k = frame.Scale;
            var size = Size * k;
            var at = frame.Rect.Position + Anchor * frame.Rect.Size + Offset * k - size * Pivot;
            rect = new PixelRect(at.X, at.Y, size.X, size.Y);
        }
        return new UILayout(rect, frame.Clip, frame.Scale);
    }

    /// <summary>The frame children are laid out in: this control's rectangle (a scroll view moves it).</summary>
    internal virtual PixelRect ChildFrame(in UILayout self) => self.Rect;

    internal virtual void OnPress(Vector2 point) { }
    internal virtual void OnDrag(Vector2 point) { }
    internal virtual void OnRelease(Vector2 point, bool inside) { }
    /// <summary>The press turned into something else (a scroll); no release follows.</summary>
    internal virtual void OnCancel() { }
}

/// <summary>Where a control ended up: its rectangle, the clip it is drawn in, pixels per reference pixel.</summary>
internal readonly record struct UILayout(PixelRect Rect, PixelRect Clip, float Scale)
{
    /// <summary>The frame that <paramref name="owner"/>'s children are laid out in.</summary>
    public UILayout ForChildrenOf(UIElement owner) =>
        new(owner.ChildFrame(this), owner.ClipsChildren ? Clip.Intersect(Rect) : Clip, Scale);
}

/// <summary>What root controls are laid out in: the game's picture in the window, and its scale.</summary>
internal readonly record struct UIBasis(Vector2 Window, PixelRect Picture, float Scale)
{
    public static UIBasis For(Vector2 window)
    {
        float k = MathF.Min(window.X / UIElement.ReferenceSize.X, window.Y / UIElement.ReferenceSize.Y);
        return new UIBasis(window, new PixelRect(0, 0, window.X, window.Y), k);
    }

    public UILayout Root() => new(Picture, Picture, Scale);
}
