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
