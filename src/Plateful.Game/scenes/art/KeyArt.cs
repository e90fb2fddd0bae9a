using Plateful.Engine;
using static Plateful.Game.Scenes.Art.Ink;

namespace Plateful.Game.Scenes.Art;

/// <summary>Keyboard key caps, printed on the stations while the kitchen is played by keys.</summary>
internal static class KeyArt
{
    public static void Register()
    {
        ArtLibrary.Add("ui/keycap", 96, 96, p => KeyCap(p, 96));
        ArtLibrary.Add("ui/keycap_wide", 224, 96, p => KeyCap(p, 224));
        ArtLibrary.Add("ui/pad_a", 96, 96, PadA);
    }

    /// <summary>A pad's A button: a green face with its letter, as the prompts in the kitchen show it.</summary>
    static void PadA(Painter p)
    {
        var ring = Shape.Circle(48, 48, 44);
        p.Shadow(ring, 0, 3, 3, Color.Black.A(0.35f));
        p.Fill(ring, Hex("#1d1a16"));
        p.Fill(Shape.Circle(48, 48, 36), Paint.Vertical(12, Hex("#5fd35a"), 84, Hex("#2e9a34")));
        var white = Hex("#fffdf7");
        const float stroke = 5f;
        p.Fill(Shape.Capsule(new System.Numerics.Vector2(48, 26), new System.Numerics.Vector2(33, 70), stroke), white);
        p.Fill(Shape.Capsule(new System.Numerics.Vector2(48, 26), new System.Numerics.Vector2(63, 70), stroke), white);
        p.Fill(Shape.Capsule(new System.Numerics.Vector2(39, 55), new System.Numerics.Vector2(57, 55), stroke * 0.8f), white);
    }

    /// <summary>A light key with a darker lip below its face, so it reads as a key over any tray.</summary>
    static void KeyCap(Painter p, float width)
    {
        var ink = Hex("#2b1d12");
        var body = Shape.RoundRect(4, 6, width - 8, 86, 18);
        p.Shadow(body, 0, 3, 3, Color.Black.A(0.35f));
        p.Fill(body, Hex("#b8ab97"));
        p.Stroke(body, 5f, ink);
        var face = Shape.RoundRect(12, 10, width - 24, 66, 13);
        p.Fill(face, Paint.Vertical(10, Hex("#fffdf7"), 76, Hex("#ece4d6")));
        p.Fill(Shape.RoundRect(20, 15, width - 40, 9, 4), Color.White.A(0.8f));
    }
}
