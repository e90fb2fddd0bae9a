using System.Numerics;
using Plateful.Engine;

namespace Plateful.Tools.Reliability;

/// <summary>
/// A careless player for any screen: seeded random presses on the controls and objects it shows, presses anywhere,
/// releases elsewhere, drags across scroll views, the wheel, the keys a desktop player has (back, pause, restart,
/// mute, volumes, help, fullscreen), now and then a finger instead of the mouse, and waits short and long. It steps
/// one frame at a time and calls back after each, so a checker can look at every frame.
/// </summary>
public sealed class MenuHand
{
    static readonly Key[] DesktopKeys =
    {
        Key.Escape, Key.Escape, Key.Escape, Key.P, Key.R, Key.M, Key.F1, Key.F11, Key.Space, Key.Enter,
        Key.Minus, Key.Equals, Key.LeftBracket, Key.RightBracket,
    };

    readonly HeadlessHost host;
    readonly Random rng;
    readonly Action afterFrame;
    readonly List<Vector2> targets = new();

    public MenuHand(HeadlessHost host, Random rng, Action afterFrame)
    {
        this.host = host;
        this.rng = rng;
        this.afterFrame = afterFrame;
    }

    public long Gestures { get; private set; }

    /// <summary>One gesture and the pause after it.</summary>
    public void Gesture()
    {
        Gestures++;
        host.Finger = rng.NextDouble() < 0.1;
        double roll = rng.NextDouble();
        if (roll < 0.5) Press(Target(), Target);
        else if (roll < 0.58) Press(Anywhere(), Anywhere);
        else if (roll < 0.66) Drag();
        else if (roll < 0.78) PressKey(DesktopKeys[rng.Next(DesktopKeys.Length)]);
        else if (roll < 0.82) Wheel();
        Wait(rng.NextDouble() switch
        {
            < 0.4 => 0,                        // the next press in the very next frame
            < 0.97 => rng.Next(1, 30),
            _ => rng.Next(100, 1500),          // a long wait: start-up moves on, ads rotate, levels run
        });
    }

    /// <summary>Runs frames with the pointer left where it is.</summary>
    public void Wait(int frames)
    {
        for (int i = 0; i < frames; i++) Frame();
    }

    void Frame()
    {
        host.Step();
        afterFrame();
    }

    void Press(Vector2 at, Func<Vector2> elsewhere)
    {
        int hold = rng.NextDouble() switch
        {
            < 0.3 => 0,                        // released in the next frame
            < 0.9 => rng.Next(1, 12),
            _ => rng.Next(12, 200),
        };
        var release = rng.NextDouble() < 0.1 ? elsewhere() : at;
        Down(at);
        for (int i = 1; i <= hold; i++) Move(Vector2.Lerp(at, release, i / (float)hold));
        Up(release);
    }

    void Drag()
    {
        var from = Target();
        float angle = (float)(rng.NextDouble() * MathF.Tau), length = rng.Next(20, 500);
        var to = from + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * length;
        int frames = rng.Next(3, 25);
        Down(from);
        for (int i = 1; i <= frames; i++) Move(Vector2.Lerp(from, to, i / (float)frames));
        Up(to);
    }

    void PressKey(Key key)
    {
        host.PressKey(key);
        afterFrame();
    }

    void Wheel()
    {
        host.SetPointer(Target());
        host.Wheel(rng.Next(1, 4) * (rng.NextDouble() < 0.5 ? -1 : 1));
        afterFrame();
    }

    void Down(Vector2 at)
    {
        host.PointerDown(at);
        afterFrame();
    }

    void Move(Vector2 at)
    {
        host.SetPointer(at);
        Frame();
    }

    void Up(Vector2 at)
    {
        host.SetPointer(at);
        host.PointerUp();
        afterFrame();
    }

    // ---------------------------------------------------------------- where to press

    /// <summary>A point on something that takes presses: a screen control that shows, or an object with a collider.</summary>
    Vector2 Target()
    {
        targets.Clear();
        var w = host.World;
        w.Ui.Layout();
        foreach (var item in w.Ui.DrawList)
        {
            if (!item.Element.ReactsToTouches) continue;
            var r = item.Visible;
            // Mostly the middle, sometimes an edge: a careless press lands anywhere on the control.
            var spread = rng.NextDouble() < 0.8 ? 0.2f : 0.5f;
            targets.Add(new Vector2(r.X + r.W * (0.5f + Spread(spread)), r.Y + r.H * (0.5f + Spread(spread))));
        }
        if (Camera.Main != null)
            foreach (var o in w.Objects)
                if (!o.IsRemoved && o.ActiveInHierarchy && o.GetComponent<BoxCollider>() is { Enabled: true })
                    targets.Add(host.ScreenPointOf(o));
        return targets.Count == 0 ? Anywhere() : targets[rng.Next(targets.Count)];
    }

    float Spread(float half) => (float)(rng.NextDouble() * 2 - 1) * half;

    Vector2 Anywhere()
    {
        var size = host.World.ScreenSize;
        return new Vector2((float)rng.NextDouble() * size.X, (float)rng.NextDouble() * size.Y);
    }
}
