using System.Numerics;
using Plateful.Engine;
using Plateful.Game.Level;
using Plateful.Game.State;

namespace Plateful.Game.Kitchen;

/// <summary>
/// Pad play: a cursor on the stations (the trays row by row, the processor, plate, bin, drinks, candy and the
/// seats) that the D-pad or the stick moves, and the shoulder buttons jump between the tray rows, the stations
/// and the seats. A on the cursor's station does what that station's key does, through the same gestures, so
/// every rule, cost and log line is the pointer's. While the pad is in use a ring marks the cursor's station and
/// a prompt says what A does there.
/// </summary>
public partial class KeyboardHand
{
    /// <summary>The player plays by pad: set by the pad, cleared by the mouse or a play key. Class-wide, as the
    /// key caps' flag is.</summary>
    public static bool padInUse { get => ClassWide.padInUse; set => ClassWide.padInUse = value; }

    /// <summary>The prompt over the cursor's station: the A button's picture and what it does there.</summary>
    public SceneObject? prompt;
    public TextMesh? promptWords;
    /// <summary>The line of pad help along the bottom while the pad is in use.</summary>
    public SceneObject? padHelp;

    /// <summary>One place the cursor stops: a station's key (or the plate, which has none), its row and where it stands.</summary>
    public sealed record Stop(KeyBinding? Binding, SceneObject? Target, int Row, Vector3 At, Vector2 Size)
    {
        public string Name => Target?.Name ?? (Binding != null ? "Seat" + (Binding.Seat + 1) : "Plate");
    }

    /// <summary>Rows of stops, top to bottom: the seats, the top tray row, the second tray row, the stations.</summary>
    public const int SeatRow = 0, FirstTrayRow = 1, SecondTrayRow = 2, StationRow = 3;

    /// <summary>How far a tray's name reaches below the tray's own box (world units).</summary>
    const float TrayNameDrop = 0.45f;

    readonly List<Stop> stops = new();
    int cursor = -1;
    Frontend.FocusRing? ring;
    Vector2 padHeld;
    float padHeldSince, padRepeatAt, padSince = float.NaN;

    /// <summary>How long the line of pad help stays once the pad is picked up.</summary>
    public const float PadHelpSeconds = 8;

    /// <summary>Where the cursor is, or null before the pad is first used in this kitchen.</summary>
    public Stop? Cursor => cursor >= 0 && cursor < stops.Count ? stops[cursor] : null;

    public IReadOnlyList<Stop> Stops
    {
        get
        {
            if (stops.Count == 0) BuildStops();
            return stops;
        }
    }

    /// <summary>Whether the kitchen's cursor has the pad now: a running level with nothing over it. Otherwise the
    /// menus' focus has it (the pause and end panels, dialogs).</summary>
    public static bool CursorActive(World world) => HandOf(world) != null && Open(world.Input);

    // The kitchen's hand, kept while its object lives: the menus' focus and the kitchen ask every frame, and a
    // search looks through every object of the scene.
    sealed class Seen { public KeyboardHand? hand; }

    static KeyboardHand? HandOf(World world)
    {
        var seen = world.Session<Seen>();
        if (seen.hand is not { Object.IsRemoved: false }) seen.hand = world.FindComponent<KeyboardHand>();
        return seen.hand;
    }

    static bool Open(InputState input) =>
        !input.Captured && input.Held?.Invoke() != true && !MainGameController.gameIsFinished && Time.TimeScale > 0;

    void BuildStops()
    {
        stops.Clear();
        foreach (var b in bindings)
        {
            switch (b.Station)
            {
                case KeyStation.Seat:
                    stops.Add(new Stop(b, null, SeatRow, new Vector3(Scenes.KitchenBuilder.SeatX[b.Seat], 0.9f, 0), new Vector2(3.2f, 3.4f)));
                    break;
                case KeyStation.Tray when b.Target != null:
                    // The ring takes in the tray's name under it, rather than cross it.
                    var tray = SizeOf(b.Target);
                    stops.Add(new Stop(b, b.Target, KeyboardPlay.SecondTrayRow.Contains(b.Key) ? SecondTrayRow : FirstTrayRow,
                        b.Target.Position - new Vector3(0, TrayNameDrop / 2, 0), tray + new Vector2(0, TrayNameDrop)));
                    break;
                default:
                    var target = b.Station == KeyStation.Candy ? b.Target?.GetComponent<CandyController>()?.ingameCandyIcon ?? b.Target : b.Target;
                    if (target != null) stops.Add(new Stop(b, b.Target, StationRow, target.Position, SizeOf(target)));
                    break;
            }
        }
        if (Plate is { } plate) stops.Add(new Stop(null, plate, StationRow, plate.Position, SizeOf(plate)));
    }

    static Vector2 SizeOf(SceneObject o)
    {
        if (o.GetComponent<BoxCollider>() is { } box) return new Vector2(box.Size.X, box.Size.Y) * new Vector2(o.LossyScale.X, o.LossyScale.Y);
        if (o.GetComponent<Renderer>() is { } r) return new Vector2(r.Mesh.BoundsMax.X - r.Mesh.BoundsMin.X, r.Mesh.BoundsMax.Y - r.Mesh.BoundsMin.Y);
        return new Vector2(1, 1);
    }

    /// <summary>The pad's part of a sample: moves the cursor and, for A, queues the station's key as a press would.</summary>
    void TakePad(InputState input, bool mouseBusy)
    {
        if (!input.PadConnected) return;
        bool any = input.Pad.Buttons != 0 || input.Pad.Stick.Length() > InputState.StickDeadZone;
        if (!Open(input))
        {
            padHeld = Vector2.Zero;
            return;
        }
        if (stops.Count == 0) BuildStops();
        if (stops.Count == 0) return;
        if (any && !padInUse && input.LastUsed == InputDevice.Pad)
        {
            // Picking up the pad shows the cursor where it was (or on the first tray) before it moves.
            padInUse = true;
            keysInUse = false;
            if (cursor < 0) cursor = FirstTray();
            padHeld = Frontend.MenuFocus.HeldDirection(input);
            padHeldSince = padRepeatAt = (float)Object.World!.UnscaledTime;
            return;
        }
        if (!padInUse) return;
        if (cursor < 0) cursor = FirstTray();
        var move = PadStep(input);
        if (move != Vector2.Zero) cursor = Neighbour(move);
        if (input.GetPadButtonDown(PadButton.RightShoulder)) cursor = JumpRow(+1);
        if (input.GetPadButtonDown(PadButton.LeftShoulder)) cursor = JumpRow(-1);
        if (input.GetPadButtonDown(PadButton.A)) Act(stops[cursor], mouseBusy);
    }

    int FirstTray()
    {
        int first = stops.FindIndex(s => s.Row == FirstTrayRow);
        return first >= 0 ? first : 0;
    }

    /// <summary>A step of the D-pad or stick: at once when pressed, then repeating while held.</summary>
    Vector2 PadStep(InputState input)
    {
        var held = Frontend.MenuFocus.HeldDirection(input);
        float now = (float)Object.World!.UnscaledTime;
        if (held != padHeld)
        {
            padHeld = held;
            padHeldSince = padRepeatAt = now;
            return held;
        }
        if (held == Vector2.Zero || now - padHeldSince < Frontend.MenuFocus.RepeatDelay || now - padRepeatAt < Frontend.MenuFocus.RepeatEvery)
            return Vector2.Zero;
        padRepeatAt = now;
        return held;
    }

    /// <summary>The nearest stop in the direction (screen directions: y runs down); across counts three times along.</summary>
    int Neighbour(Vector2 direction)
    {
        // World y runs up; the directions are the screen's.
        int best = Frontend.MenuFocus.Nearest(stops.Select(s => new Vector2(s.At.X, -s.At.Y)).ToList(), cursor, direction, 0.05f);
        return best < 0 ? cursor : best;
    }

    /// <summary>The nearest stop (left to right) in the next row that has any, round from the stations to the seats.</summary>
    int JumpRow(int by)
    {
        var from = stops[cursor];
        for (int step = 1; step <= 4; step++)
        {
            int row = ((from.Row + by * step) % 4 + 4) % 4;
            int best = -1;
            for (int i = 0; i < stops.Count; i++)
                if (stops[i].Row == row && (best < 0 || MathF.Abs(stops[i].At.X - from.At.X) < MathF.Abs(stops[best].At.X - from.At.X))) best = i;
            if (best >= 0) return best;
        }
        return cursor;
    }

    /// <summary>A on a station: its key, queued as if pressed; on the plate, the plate is what the seats get next.</summary>
    void Act(Stop s, bool mouseBusy)
    {
        if (s.Binding == null)
        {
            chosen = null;
            return;
        }
        if (!mouseBusy && queue.Count < QueueLimit) queue.Enqueue(s.Binding);
    }

    /// <summary>What A does at the stop now, in a word or two.</summary>
    string PromptFor(Stop s)
    {
        var b = s.Binding;
        if (b == null) return "Plate";
        switch (b.Station)
        {
            case KeyStation.Tray:
                return b.Target?.GetComponent<IngredientsController>() is { needsProcess: true } ? "Cook" : "Take";
            case KeyStation.Processor:
                return ProcessorItem() is { isOverburned: true } ? "Bin it" : "Take";
            case KeyStation.Bin:
                return "Bin plate";
            case KeyStation.Seat:
                return chosen?.Station switch { KeyStation.Drink or KeyStation.Coffee => "Give drink", KeyStation.Candy => "Give candy", _ => "Serve" };
            case KeyStation.Coffee:
                return BrewedCup() != null ? (chosen == b ? "Drop" : "Choose") : "Brew";
            case KeyStation.Drink:
                return chosen == b ? "Drop" : "Choose";
            case KeyStation.Candy:
                return CandyController.availableCandy >= 1 ? (chosen == b ? "Drop" : "Choose") : "Buy 5";
        }
        return "";
    }

    /// <summary>The ring and the prompt follow the cursor while the pad is in use in a running level.</summary>
    void ShowPad()
    {
        var world = Object.World!;
        bool show = padInUse && Cursor != null && Open(world.Input);
        // The buttons' help for the first moments of pad play, then out of the way of the stations' names.
        if (!padInUse) padSince = float.NaN;
        else if (float.IsNaN(padSince)) padSince = (float)world.UnscaledTime;
        padHelp?.SetActive(padInUse && Open(world.Input) && world.UnscaledTime - padSince < PadHelpSeconds);
        prompt?.SetActive(show);
        ring ??= new Frontend.FocusRing(Object);
        if (!show || Camera.Main is not { } cam)
        {
            ring.Show(null);
            return;
        }
        var s = Cursor!;
        var half = new Vector3(s.Size / 2, 0);
        var at = s.At;
        var a = cam.WorldToScreenPoint(at - half);
        var b = cam.WorldToScreenPoint(at + half);
        ring.Show(new PixelRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y)));
        if (prompt != null)
        {
            // Above the station's top left corner, where a key cap would be.
            prompt.Position = new Vector3(at.X - s.Size.X / 2 + 0.2f, at.Y + s.Size.Y / 2 + 0.32f, prompt.Position.Z);
            if (promptWords != null) promptWords.Text = Strings.Tr.T(PromptFor(s));
        }
    }
}
