using System.Runtime.CompilerServices;
using Plateful.Engine;

namespace Plateful.Game.Frontend;

/// <summary>
/// The one place that says whether a dialog or full-window panel is up (the quit question, the key help, the
/// loading and promotion panels): while one is, the scene behind it reads no pointer and no keys (through
/// <see cref="InputState.Held"/>), and Escape closes the one on top. A full-window ad holds the input on its own.
/// </summary>
public static class Dialogs
{
    sealed class Marks { public readonly List<DialogMark> List = new(); public long Stamp; }

    static readonly ConditionalWeakTable<World, Marks> byWorld = new();

    internal static void Add(DialogMark mark)
    {
        var world = mark.Object.World!;
        var marks = byWorld.GetValue(world, _ => new Marks());
        lock (marks)
        {
            marks.List.RemoveAll(m => m.Object.IsRemoved);
            if (!marks.List.Contains(mark)) marks.List.Add(mark);
        }
        // Asked at every read of the input: the world's marks are at hand, not looked up again.
        world.Input.Held ??= () => Topmost(world, marks) != null;
    }

    /// <summary>Whether a dialog is up in the world.</summary>
    public static bool Up(World world) => Topmost(world) != null;

    public static bool Up() => World.HasCurrent && Up(World.Current);

    /// <summary>The dialog up that came up last, or null when none is (or a full-window ad is over them all).</summary>
    public static DialogMark? Topmost(World world) =>
        byWorld.TryGetValue(world, out var marks) ? Topmost(world, marks) : null;

    static DialogMark? Topmost(World world, Marks marks)
    {
        if (world.Input.Captured) return null;
        DialogMark? top = null;
        lock (marks)
        {
            foreach (var m in marks.List)
            {
                bool up = m.IsUp;
                if (up && !m.wasUp) m.upSince = ++marks.Stamp;
                m.wasUp = up;
                if (up && (top == null || m.upSince > top.upSince)) top = m;
            }
        }
        return top;
    }
}

/// <summary>
/// Marks its object as a dialog: up while the object is active (and, when <see cref="UpWhen"/> is given, while that
/// says so). Escape, when this is the dialog on top, runs <see cref="OnEscape"/>, or else presses the dialog's own
/// close control (a button whose name ends in "Close"); a dialog with neither takes the key and stays.
/// </summary>
public sealed class DialogMark : Script
{
    public Func<bool>? UpWhen;
    public Action? OnEscape;
    internal bool wasUp;
    internal long upSince;

    public bool IsUp => !Object.IsRemoved && Object.ActiveInHierarchy && (UpWhen?.Invoke() ?? true);

    protected override void Awake() => Dialogs.Add(this);

    protected override void Update()
    {
        var input = Object.World!.Input;
        if (!input.GetKeyDown(Key.Escape) || Dialogs.Topmost(Object.World) != this) return;
        input.Consume(Key.Escape);
        if (OnEscape != null) { OnEscape(); return; }
        foreach (var d in Object.SelfAndDescendants())
            if (d.Name.EndsWith("Close", StringComparison.Ordinal) && d.ActiveInHierarchy && d.GetComponent<UIButton>() is { OnClick: { } click })
            {
                click();
                return;
            }
    }
}

/// <summary>The back key: Escape goes back one screen, unless a dialog is up (then it closes the dialog on top).</summary>
public static class BackKey
{
    /// <summary>True once in a frame in which Escape went down with nothing holding the input; takes the key, so
    /// nothing else in the frame acts on it.</summary>
    public static bool Take()
    {
        if (!Input.GetKeyDown(Key.Escape)) return false;
        World.Current.Input.Consume(Key.Escape);
        return true;
    }
}

/// <summary>Escape goes back to <see cref="backTo"/>: the back key of a screen whose back object its own controller
/// handles (the career map, the shop, the coin packs).</summary>
public sealed class EscapeBack : Script
{
    public string backTo = "";

    protected override void Update()
    {
        if (BackKey.Take()) Scene.Load(backTo);
    }
}
