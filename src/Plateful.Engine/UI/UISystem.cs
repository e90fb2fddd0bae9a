using System.Numerics;

namespace Plateful.Engine;

/// <summary>One control to draw: its rectangle and the clip it is drawn in (window pixels), and its scale
/// (pixels per reference pixel, for font sizes and corner radii).</summary>
public readonly record struct UIDrawItem(UIElement Element, PixelRect Rect, PixelRect Clip, float Scale)
{
    /// <summary>The part that shows and answers the pointer.</summary>
    public PixelRect Visible => Rect.Intersect(Clip);
}

/// <summary>
/// Lays the screen controls out, keeps them in drawing order, and routes the primary pointer to them before the
/// scripts' per-frame hooks run.
/// </summary>
public sealed class UISystem
{
    /// <summary>How far (reference pixels) a press inside a scroll view moves before it scrolls instead.</summary>
    public const float DragThreshold = 10;

    readonly World world;
    // Every control in drawing order; rebuilt only when controls or the hierarchy change.
    readonly List<UIElement> order = new();
    bool orderDirty = true;
    UIDrawItem[] items = new UIDrawItem[32];
    int itemCount;

    UIElement? pressed;
    UIScrollView? dragView;
    Vector2 pressPoint, lastPoint;
    bool scrolling;

    internal UISystem(World world) { this.world = world; }

    /// <summary>The control pressed most recently (the selected control).</summary>
    public SceneObject? CurrentSelected { get; set; }

    float scale = 1;

    /// <summary>The player's size for screen controls and their texts: 1 is as designed, 1.5 half as big again.
    /// Kept from 0.5 to 2; anything else (not a number) is ignored.</summary>
    public float Scale
    {
        get => scale;
        set { if (float.IsFinite(value)) scale = Math.Clamp(value, 0.5f, 2f); }
    }

    /// <summary>
    /// The scale the game's picture's controls are laid out at: <see cref="Scale"/>, or less where at that size a
    /// root control would leave the picture or meet another it is clear of as designed (see <see cref="UIFit"/>).
    /// A window-space dialog (a control filling the window) fits its content to the window the same way; other
    /// window-space controls follow <see cref="Scale"/> itself.
    /// </summary>
    public float PictureScale
    {
        get
        {
            Fit();
            return fitted;
        }
    }

    readonly List<UIFit.Root> pictureRoots = new();
    readonly Dictionary<UIElement, List<UIFit.Root>> dialogs = new();
    readonly List<UIElement> emptyDialogs = new();
    float fitted = 1;
    int fitKey;
    bool fitKnown;

    /// <summary>Weighs the visible controls as designed; works out the scales again only when they changed.</summary>
    void Fit()
    {
        if (orderDirty) RebuildOrder();
        var key = new HashCode();
        key.Add(scale);
        pictureRoots.Clear();
        foreach (var list in dialogs.Values) list.Clear();
        foreach (var e in order)
        {
            if (e.Fill || !e.Visible) continue;
            // Controls laid out in the root frame itself: roots, and the content of controls that fill it.
            var top = e.layoutParent;
            while (top is { Fill: true, layoutParent: not null }) top = top.layoutParent;
            if (top != null && !top.Fill) continue;
            var root = e.Designed();
            if (!(top ?? e).WindowSpace) pictureRoots.Add(root);
            else if (top != null)
            {
                if (!dialogs.TryGetValue(top, out var content)) dialogs[top] = content = new List<UIFit.Root>();
                content.Add(root);
                key.Add(top.Object.Serial);
            }
            else continue;
            key.Add(root);
        }
        foreach (var (dialog, content) in dialogs)
            if (content.Count == 0) emptyDialogs.Add(dialog);
        foreach (var dialog in emptyDialogs) dialogs.Remove(dialog);
        emptyDialogs.Clear();
        int k = key.ToHashCode();
        if (fitKnown && k == fitKey) return;
        fitKey = k;
        fitKnown = true;
        fitted = UIFit.Largest(pictureRoots, scale);
        foreach (var (dialog, content) in dialogs) dialog.fitRatio = UIFit.Largest(content, scale) / scale;
    }

    internal UIBasis Basis => UIBasis.For(world.ScreenSize, world.ReservedTop, PictureScale, scale);

    /// <summary>The visible controls in drawing order, as of the last <see cref="Layout"/>.</summary>
    public ReadOnlySpan<UIDrawItem> DrawList => items.AsSpan(0, itemCount);

    /// <summary>The control its children are laid out in: the object's scroll view, else its first control.</summary>
    internal static UIElement? ContainerOf(SceneObject o)
    {
        UIElement? first = null;
        foreach (var c in o.components)
        {
            if (c is UIScrollView view) return view;
            if (first == null && c is UIElement e) first = e;
        }
        return first;
    }

    internal void MarkDirty() => orderDirty = true;

    /// <summary>Lays every control out as things stand and rebuilds <see cref="DrawList"/>.</summary>
    public void Layout()
    {
        if (orderDirty) RebuildOrder();
        itemCount = 0;
        var basis = Basis;
        foreach (var e in order)
        {
            var parent = e.layoutParent;
            var frame = parent == null ? basis.Root(e.WindowSpace) : parent.laid.ForChildrenOf(parent);
            e.laid = e.Place(in frame);
            if (!e.laid.WindowSpace && !e.Overlay) Emit(e);
        }
        // The window's own controls go over the game's, and marks over everything.
        foreach (var e in order)
            if (e.laid.WindowSpace && !e.Overlay) Emit(e);
        foreach (var e in order)
            if (e.Overlay) Emit(e);
    }

    void Emit(UIElement e)
    {
        if (!e.Visible || e.laid.Rect.Intersect(e.laid.Clip).IsEmpty) return;
        if (itemCount == items.Length) Array.Resize(ref items, items.Length * 2);
        items[itemCount++] = new UIDrawItem(e, e.laid.Rect, e.laid.Clip, e.laid.Scale);
    }

    void RebuildOrder()
    {
        orderDirty = false;
        order.Clear();
        if (world.uiElements.Count == 0) return;
        foreach (var o in world.objects)
            if (o.Parent == null && !o.IsRemoved) Visit(o, null);
    }

    void Visit(SceneObject o, UIElement? parentControl)
    {
        foreach (var c in o.components)
            if (c is UIElement e) { e.layoutParent = parentControl; order.Add(e); }
        var inner = ContainerOf(o) ?? parentControl;
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
            if (!children[i].IsRemoved) Visit(children[i], inner);
    }

    /// <summary>The topmost visible control under the point that takes touches.</summary>
    public UIElement? HitTest(Vector2 point)
    {
        Layout();
        return HitLaidOut(point);
    }

    UIElement? HitLaidOut(Vector2 point)
    {
        for (int i = itemCount - 1; i >= 0; i--)
        {
            ref readonly var item = ref items[i];
            if (item.Element.ReactsToTouches && item.Visible.Contains(point)) return item.Element;
        }
        return null;
    }

    /// <summary>The scroll view that a press on the control would drag: itself or its nearest scrolling ancestor.</summary>
    static UIScrollView? ScrollerOf(UIElement? e)
    {
        for (var c = e; c != null; c = c.layoutParent)
        {
            if (c is not UIScrollView view) continue;
            var max = view.MaxScroll;
            if ((view.Horizontal && max.X > 0) || (view.Vertical && max.Y > 0)) return view;
        }
        return null;
    }

    /// <summary>The primary pointer's press began on a screen control and is held, or was let go in this frame:
    /// that touch is the control's, even when the control has moved away since (a dismissed dialog), so a 3D
    /// screen behind it must not take it too.</summary>
    public bool PointerOnControl => pressed != null || releasedFromControl;

    bool releasedFromControl;

    internal void ProcessPointer()
    {
        var input = world.Input;
        var p = input.PointerPosition;
        releasedFromControl = false;
        Layout();
        if (input.GetMouseButtonDown(0))
        {
            pressed = HitLaidOut(p);
            // A scrollbar drags its own value, never the view around it.
            dragView = pressed is UIScrollbar ? null : ScrollerOf(pressed);
            scrolling = false;
            pressPoint = lastPoint = p;
            if (pressed != null) { CurrentSelected = pressed.Object; pressed.OnPress(p); }
        }
        else if (pressed != null && input.GetMouseButton(0))
        {
            if (!scrolling && dragView != null && Vector2.Distance(p, pressPoint) > DragThreshold * dragView.laid.Scale)
            {
                scrolling = true;
                if (pressed != dragView) pressed.OnCancel();
            }
            if (scrolling)
            {
                if (dragView!.Visible) dragView.DragBy(p - lastPoint, dragView.laid.Scale);
            }
            else if (pressed.Visible) pressed.OnDrag(p);
            lastPoint = p;
        }
        if (input.GetMouseButtonUp(0) && pressed != null)
        {
            var e = pressed;
            bool cancelled = scrolling;
            pressed = null; dragView = null; scrolling = false;
            releasedFromControl = true;
            if (!cancelled && e.Visible) e.OnRelease(p, e.Contains(p));
        }
        if (input.ScrollDelta != 0) WheelAt(p, input.ScrollDelta);
    }

    /// <summary>The wheel scrolls the scroll view around the topmost control under the pointer.</summary>
    void WheelAt(Vector2 p, float notches)
    {
        for (int i = itemCount - 1; i >= 0; i--)
        {
            ref readonly var item = ref items[i];
            if (!item.Visible.Contains(p)) continue;
            for (var c = item.Element; c != null; c = c.layoutParent)
                if (c is UIScrollView view) { view.Wheel(notches); return; }
            return;
        }
    }
}

/// <summary>The current world's selected control.</summary>
public static class EventSystem
{
    public static SceneObject? CurrentSelected
    {
        get => World.Current.Ui.CurrentSelected;
        set => World.Current.Ui.CurrentSelected = value;
    }
}
