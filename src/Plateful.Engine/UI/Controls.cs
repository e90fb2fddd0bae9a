using System.Numerics;

namespace Plateful.Engine;

public sealed class UIImage : UIElement
{
    public UIImage() { ReactsToTouches = false; }
    public Texture? Sprite { get; set; }
    public Color Tint { get; set; } = Color.White;
    /// <summary>Corner radius in reference pixels for plain (sprite-less) panels.</summary>
    public float CornerRadius { get; set; }
}

public sealed class UIText : UIElement
{
    public UIText() { ReactsToTouches = false; }
    public string Text { get; set; } = "";
    /// <summary>Font size in reference pixels.</summary>
    public float FontSize { get; set; } = 24;
    public Color Color { get; set; } = Color.White;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    /// <summary>May be broken onto more lines where that lets it be drawn larger in its rectangle.</summary>
    public bool Wraps { get; set; } = true;

    (string Text, float Size, Vector2 Box, bool Wraps, int Fonts) laidFor;
    LaidText laidText;

    /// <summary>The text as drawn: fitted into its rectangle (<see cref="UIElement.Size"/>, or the parent's when it
    /// fills it) at up to <see cref="FontSize"/>, shrunk or broken onto more lines as it needs (see <see cref="TextLayout"/>).</summary>
    public LaidText Laid()
    {
        // A text that fills its parent is fitted to the rectangle it was laid out in, not to a size it does not use.
        var box = Fill && laid.Scale > 0 ? laid.Rect.Size / laid.Scale : Size;
        // Whole reference pixels: a rectangle that grows and shrinks by fractions of a pixel is not fitted anew each frame.
        box = new Vector2(MathF.Round(box.X), MathF.Round(box.Y));
        var key = (Text ?? "", FontSize, box, Wraps, TextFonts.Version);
        if (key != laidFor)
        {
            laidFor = key;
            laidText = TextLayout.Fit(key.Item1, FontSize, box.X, box.Y, Wraps);
        }
        return laidText;
    }
}

/// <summary>A pressable control bound to an operation; it fires when released over itself.</summary>
public sealed class UIButton : UIElement
{
    public Action? OnClick { get; set; }
    public bool Interactable { get; set; } = true;
    public bool IsPressed { get; internal set; }

    internal override void OnPress(Vector2 point) => IsPressed = Interactable;

    internal override void OnCancel() => IsPressed = false;

    internal override void OnRelease(Vector2 point, bool inside)
    {
        bool fire = IsPressed && inside && Interactable;
        IsPressed = false;
        if (!fire || OnClick == null) return;
        try { OnClick(); }
        catch (Exception e) { Log.Write($"Error in button '{Object.Name}': {e.GetType().Name}: {e.Message}"); }
    }
}

/// <summary>A horizontal or vertical bar with a value from 0 (left, top) to 1, dragged with the pointer.</summary>
public sealed class UIScrollbar : UIElement
{
    float value;
    internal UIScrollView? view;

    public bool Vertical { get; set; }
    public float Value
    {
        get => value;
        set
        {
            var v = Math.Clamp(value, 0f, 1f);
            if (v == this.value) return;
            this.value = v;
            OnValueChanged?.Invoke(v);
            view?.FollowBar(v);
        }
    }
    public Action<float>? OnValueChanged { get; set; }
    public Color Track { get; set; } = new(0, 0, 0, 0.3f);
    public Color Handle { get; set; } = Color.White;

    internal override void OnPress(Vector2 point) => OnDrag(point);

    internal override void OnDrag(Vector2 point)
    {
        var r = ScreenRect();
        Value = Vertical ? (point.Y - r.Y) / MathF.Max(r.H, 1) : (point.X - r.X) / MathF.Max(r.W, 1);
    }
}

/// <summary>
/// A window onto content larger than itself. Its children are laid out in the content rectangle
/// (<see cref="ContentSize"/>, moved by <see cref="Scroll"/>) and clipped to the view, in drawing and for the
/// pointer. Dragging anywhere on it (a button inside included, which then does not fire) or turning the mouse
/// wheel over it scrolls it; a linked <see cref="Scrollbar"/> follows the position and moves it.
/// </summary>
public sealed class UIScrollView : UIElement
{
    Vector2 scroll;
    UIScrollbar? scrollbar;
    bool syncing;

    public UIScrollView() { ClipsChildren = true; }

    /// <summary>Size of the content in reference pixels; a side smaller than the view counts as the view's.</summary>
    public Vector2 ContentSize { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    /// <summary>Reference pixels scrolled per wheel notch.</summary>
    public float WheelStep { get; set; } = 60;

    /// <summary>How far the content is moved (reference pixels, right and down), 0 to <see cref="MaxScroll"/>.</summary>
    public Vector2 Scroll
    {
        get => Vector2.Clamp(scroll, Vector2.Zero, MaxScroll);
        set
        {
            var v = Vector2.Clamp(value, Vector2.Zero, MaxScroll);
            if (v == scroll) return;
            scroll = v;
            UpdateBar();
        }
    }

    /// <summary>The content's size minus the view's, in reference pixels (0 where the content fits).</summary>
    public Vector2 MaxScroll
    {
        get
        {
            var view = ViewSize();
            return Vector2.Max(Vector2.Zero, ContentSize - view);
        }
    }

    /// <summary>The position as 0 (start) to 1 (end) on each axis; 0 where the content fits.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            var max = MaxScroll;
            var s = Scroll;
            return new Vector2(max.X > 0 ? s.X / max.X : 0, max.Y > 0 ? s.Y / max.Y : 0);
        }
        set => Scroll = Vector2.Clamp(value, Vector2.Zero, Vector2.One) * MaxScroll;
    }

    /// <summary>A scrollbar whose value follows the position on the scrolling axis (vertical when both scroll).</summary>
    public UIScrollbar? Scrollbar
    {
        get => scrollbar;
        set
        {
            if (scrollbar != null && scrollbar.view == this) scrollbar.view = null;
            scrollbar = value;
            if (value == null) return;
            value.view = this;
            UpdateBar();
        }
    }

    /// <summary>The view's size in reference pixels as laid out now.</summary>
    Vector2 ViewSize()
    {
        if (Object == null) return Size;
        var l = LayOut(Object.World?.Ui.Basis ?? UIBasis.For(ReferenceSize));
        return l.Scale > 0 ? l.Rect.Size / l.Scale : Size;
    }

    internal override PixelRect ChildFrame(in UILayout self)
    {
        float k = self.Scale;
        var max = Vector2.Max(Vector2.Zero, ContentSize * k - self.Rect.Size);
        var s = Vector2.Clamp(scroll * k, Vector2.Zero, max);
        var size = Vector2.Max(self.Rect.Size, ContentSize * k);
        return new PixelRect(self.Rect.X - s.X, self.Rect.Y - s.Y, size.X, size.Y);
    }

    /// <summary>Moves the content by a pointer movement in window pixels.</summary>
    internal void DragBy(Vector2 pixels, float scale)
    {
        if (scale <= 0) return;
        var d = -pixels / scale;
        Scroll = scroll + new Vector2(Horizontal ? d.X : 0, Vertical ? d.Y : 0);
    }

    internal void Wheel(float notches)
    {
        var d = -notches * WheelStep;
        Scroll = scroll + (Vertical ? new Vector2(0, d) : new Vector2(d, 0));
    }

    bool BarIsVertical => Vertical || !Horizontal;

    internal void FollowBar(float v)
    {
        if (syncing) return;
        var n = NormalizedPosition;
        NormalizedPosition = BarIsVertical ? new Vector2(n.X, v) : new Vector2(v, n.Y);
    }

    void UpdateBar()
    {
        if (scrollbar == null || syncing) return;
        syncing = true;
        try { scrollbar.Value = BarIsVertical ? NormalizedPosition.Y : NormalizedPosition.X; }
        finally { syncing = false; }
    }
}
