using System.Numerics;

namespace Plateful.Engine;

/// <summary>
/// A screen control. Its rectangle is laid out against a 1280 x 720 reference screen and scaled to fit:
/// <see cref="Anchor"/> is a point of the screen (0..1, origin top left), <see cref="Offset"/> and <see cref="Size"/> are reference pixels.
/// Later controls draw on top of earlier ones.
/// </summary>
public abstract class UIElement : Component
{
    public static readonly Vector2 ReferenceSize = new(1280, 720);

    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);
    public Vector2 Offset { get; set; }
    public Vector2 Size { get; set; } = new(100, 40);
    /// <summary>Which point of the rectangle sits at the anchor (0..1).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public bool Enabled { get; set; } = true;
    /// <summary>Takes pointer presses (buttons, scrollbars and images marked so).</summary>
    public bool ReactsToTouches { get; set; } = true;

    public static float ScaleFor(Vector2 screen) => MathF.Min(screen.X / ReferenceSize.X, screen.Y / ReferenceSize.Y);

    /// <summary>The rectangle on the screen: x, y (top left), width, height in pixels.</summary>
    public (float X, float Y, float W, float H) ScreenRect(Vector2 screen)
    {
        float k = ScaleFor(screen);
        var size = Size * k;
        var at = Anchor * screen + Offset * k - size * Pivot;
        return (at.X, at.Y, size.X, size.Y);
    }

    public bool Contains(Vector2 screen, Vector2 point)
    {
        var (x, y, w, h) = ScreenRect(screen);
        return point.X >= x && point.X <= x + w && point.Y >= y && point.Y <= y + h;
    }

    internal bool Visible => Enabled && !Object.IsRemoved && Object.ActiveInHierarchy;

    internal virtual void OnPress(Vector2 point) { }
    internal virtual void OnDrag(Vector2 point) { }
    internal virtual void OnRelease(Vector2 point, bool inside) { }
}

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
}

/// <summary>A pressable control bound to an operation; it fires when released over itself.</summary>
public sealed class UIButton : UIElement
{
    public Action? OnClick { get; set; }
    public bool Interactable { get; set; } = true;
    public bool IsPressed { get; internal set; }

    internal override void OnPress(Vector2 point) => IsPressed = Interactable;

    internal override void OnRelease(Vector2 point, bool inside)
    {
        bool fire = IsPressed && inside && Interactable;
        IsPressed = false;
        if (!fire || OnClick == null) return;
        try { OnClick(); }
        catch (Exception e) { Log.Write($"Error in button '{Object.Name}': {e.GetType().Name}: {e.Message}"); }
    }
}

/// <summary>A horizontal or vertical bar with a value from 0 to 1, dragged with the pointer.</summary>
public sealed class UIScrollbar : UIElement
{
    float value;
    public bool Vertical { get; set; }
    public float Value
    {
        get => value;
        set { var v = Math.Clamp(value, 0f, 1f); if (v == this.value) return; this.value = v; OnValueChanged?.Invoke(v); }
    }
    public Action<float>? OnValueChanged { get; set; }
    public Color Track { get; set; } = new(0, 0, 0, 0.3f);
    public Color Handle { get; set; } = Color.White;

    internal override void OnPress(Vector2 point) => OnDrag(point);

    internal override void OnDrag(Vector2 point)
    {
        var (x, y, w, h) = ScreenRect(Object.World!.ScreenSize);
        Value = Vertical ? (point.Y - y) / MathF.Max(h, 1) : (point.X - x) / MathF.Max(w, 1);
    }
}

/// <summary>Routes the primary pointer to screen controls before the scripts' per-frame hooks run.</summary>
public sealed class UISystem
{
    readonly World world;
    UIElement? pressed;

    internal UISystem(World world) { this.world = world; }

    /// <summary>The control pressed most recently (the selected control).</summary>
    public SceneObject? CurrentSelected { get; set; }

    /// <summary>The topmost visible control under the point that takes touches.</summary>
    public UIElement? HitTest(Vector2 point)
    {
        var list = world.uiElements;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var e = list[i];
            if (e.Visible && e.ReactsToTouches && e.Contains(world.ScreenSize, point)) return e;
        }
        return null;
    }

    internal void ProcessPointer()
    {
        var input = world.Input;
        var p = input.PointerPosition;
        if (input.GetMouseButtonDown(0))
        {
            pressed = HitTest(p);
            if (pressed != null) { CurrentSelected = pressed.Object; pressed.OnPress(p); }
        }
        else if (pressed != null && input.GetMouseButton(0))
        {
            if (pressed.Visible) pressed.OnDrag(p);
        }
        if (input.GetMouseButtonUp(0) && pressed != null)
        {
            var e = pressed;
            pressed = null;
            if (e.Visible) e.OnRelease(p, e.Contains(world.ScreenSize, p));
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
