using System.Numerics;
using Plateful.Engine;
using Plateful.Game.Scenes.Art;

namespace Plateful.Game.Scenes.Ads;

/// <summary>How one promoted game looks: its title, its hero picture (a product of a kitchen built from those
/// ingredients, or one picture of the art library when no kitchen is given), a side picture and its colours.</summary>
public sealed record PromoLook(string Title, string? Kitchen, string[] Hero, string SideArt, Color Sky, Color Accent)
{
    public Texture HeroPicture() => Kitchen == null ? ArtLibrary.Get(Hero[0]) : ArtLibrary.ComposeProduct(Kitchen, Hero);
}

/// <summary>Promotion pictures of the publisher's games, painted in code: a sunburst sky, the game's food and its
/// title in block letters, laid out across a wide picture or stacked in a squarer one.</summary>
public static class PromoArt
{
    public static Texture Picture(PromoLook look, int width, int height)
    {
        var p = new Painter(width, height, "promo/" + look.Title);
        float w = width, h = height;
        bool wide = w / h >= 1.7f;
        p.Fill(Shape.Rect(0, 0, w, h), Paint.Vertical(0, look.Sky.Lighter(0.3f), h, look.Sky.Darker(0.25f)));

        var sun = wide ? new Vector2(w * 0.72f, h * 0.55f) : new Vector2(w * 0.5f, h * 0.4f);
        float reach = MathF.Max(w, h) * 1.2f;
        for (int i = 0; i < 16; i += 2)
            p.Fill(Shape.Pie(sun.X, sun.Y, reach, reach, i * 22.5f, i * 22.5f + 11f), Color.White.WithAlpha(0.13f));
        p.Fill(Shape.Circle(sun.X, sun.Y, MathF.Min(w, h) * 0.42f), Paint.Radial(sun, MathF.Min(w, h) * 0.42f, Color.White.WithAlpha(0.55f), Color.White.WithAlpha(0)));

        // A counter top for the food to stand on.
        var counter = Shape.RoundRect(-20, h * 0.8f, w + 40, h * 0.4f, h * 0.08f);
        p.Toon(counter, look.Accent.Darker(0.15f), line: MathF.Max(2, h / 80));

        float hero = wide ? h * 0.86f : MathF.Min(w * 0.62f, h * 0.62f);
        var heroAt = wide ? new Vector2(w * 0.72f - hero / 2, h * 0.92f - hero) : new Vector2(w * 0.5f - hero / 2, h * 0.9f - hero);
        p.DrawImage(ArtLibrary.Get(look.SideArt), heroAt.X - hero * 0.38f, heroAt.Y + hero * 0.45f, hero * 0.55f, hero * 0.55f);
        p.DrawImage(look.HeroPicture(), heroAt.X, heroAt.Y, hero, hero);

        // Title in block letters with a drop shadow; on one line if it fits, else a word per line.
        var lines = new List<string> { look.Title.ToUpperInvariant() };
        float room = wide ? w * 0.5f : w * 0.9f;
        float scale = Scale(lines, room, wide ? h * 0.36f : h * 0.16f);
        if (scale < 3 && look.Title.Contains(' '))
        {
            lines = look.Title.ToUpperInvariant().Split(' ').ToList();
            scale = Scale(lines, room, wide ? h * 0.5f : h * 0.2f);
        }
        float lineH = 9 * scale, blockH = lines.Count * lineH - 2 * scale;
        float top = MathF.Round(wide ? (h * 0.8f - blockH) / 2 : h * 0.05f);
        foreach (var line in lines)
        {
            float tw = TinyFont.Measure(line, scale);
            // Whole pixels, so the letters' blocks meet without seams.
            float left = MathF.Round(wide ? w * 0.06f + (room - tw) / 2 : (w - tw) / 2);
            float drop = MathF.Max(1, MathF.Round(scale * 0.6f));
            TinyFont.Print(p, line, left + drop, top + drop, scale, look.Accent.Darker(0.6f));
            TinyFont.Print(p, line, left, top, scale, Color.White);
            top += lineH;
        }
        if (wide && h >= 120)
        {
            // A "PLAY" pill under the title.
            float s = MathF.Max(2, MathF.Floor(scale * 0.45f));
            float pw = TinyFont.Measure("PLAY FREE", s) + s * 8, ph = 7 * s + s * 5;
            float px = MathF.Round(w * 0.06f + (room - pw) / 2), py = MathF.Round(MathF.Min(top + s * 2, h * 0.8f - ph - s));
            var pill = Shape.RoundRect(px, py, pw, ph, ph / 2);
            p.Toon(pill, Ink.Hex("#4cc34a"), line: s);
            TinyFont.Print(p, "PLAY FREE", px + s * 4, py + s * 2.5f, s, Color.White);
        }
        return p.Finish();
    }

    static float Scale(List<string> lines, float width, float height)
    {
        float widest = lines.Max(l => l.Length) * TinyFont.Advance - 1;
        float byWidth = width / widest, byHeight = height / (lines.Count * 9f - 2);
        return MathF.Max(1, MathF.Floor(MathF.Min(byWidth, byHeight)));
    }
}
