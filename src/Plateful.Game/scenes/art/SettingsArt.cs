using Plateful.Engine;
using static Plateful.Game.Scenes.Art.Ink;

namespace Plateful.Game.Scenes.Art;

/// <summary>The settings' pictures: the gear on the main menu's settings button.</summary>
internal static class SettingsArt
{
    public static void Register() =>
        ArtLibrary.Add("menu/round_settings", 128, 128, p => { UiArt.RoundButton(p, Hex("#7a6a9e")); Gear(p, Hex("#7a6a9e")); });

    /// <summary>A white gear of eight teeth with its hole in the button's colour.</summary>
    static void Gear(Painter p, Color face)
    {
        var line = Hex("#3b2418").A(0.7f);
        var teeth = new List<Shape>();
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            var dir = new System.Numerics.Vector2(MathF.Cos(a), MathF.Sin(a));
            teeth.Add(Shape.Capsule(new System.Numerics.Vector2(64, 64) + dir * 22, new System.Numerics.Vector2(64, 64) + dir * 34, 8));
        }
        teeth.Add(Shape.Circle(64, 64, 27));
        p.FillOutlinedUnion(Color.White, line, 5f, teeth.ToArray());
        p.Fill(Shape.Circle(64, 64, 11), face);
    }
}
