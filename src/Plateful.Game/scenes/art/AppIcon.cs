using System.Numerics;
using Plateful.Engine;
using static Plateful.Game.Scenes.Art.Ink;

namespace Plateful.Game.Scenes.Art;

/// <summary>
/// The game's icon: the title screen's cloche on a warm rounded tile. The window shows it, and the release build
/// turns it into the PNG, ICO and ICNS files of the players' downloads, so the icon is painted like every other
/// picture and there is no image file to keep in step with the art.
/// </summary>
public static class AppIcon
{
    /// <summary>The size the icon is painted at; every smaller one is reduced from it.</summary>
    public const int MasterSize = 512;

    /// <summary>The icon at <paramref name="size"/> pixels square, from 8 to <see cref="MasterSize"/>.</summary>
    public static Texture At(int size) => Reduce(Master(), size);

    /// <summary>Several sizes from one painting.</summary>
    public static IReadOnlyList<Texture> At(IEnumerable<int> sizes)
    {
        var master = Master();
        return sizes.Select(s => Reduce(master, s)).ToList();
    }

    static Texture Master()
    {
        const float s = MasterSize, inset = 24, corner = 104;
        var p = new Painter(MasterSize, MasterSize, "app-icon");
        var tile = Shape.RoundRect(inset, inset, s - 2 * inset, s - 2 * inset, corner);
        p.Shadow(tile, 0, 8, 10, Color.Black.A(0.3f));
        p.Fill(tile, Paint.Radial(new Vector2(s * 0.5f, s * 0.38f), s * 0.62f, MenuArt.Sun.Lighter(0.25f), MenuArt.Tomato));
        p.Stroke(tile, 10f, MenuArt.Tomato.Darker(0.45f));
        p.Gloss(Shape.RoundRect(inset + 36, inset + 22, s - 2 * inset - 72, 70, 35), 0.22f);

        // The title's plate and cloche, cut from its 512x320 canvas around what is painted there.
        var logo = new Painter(512, 320, "app-icon-logo");
        ArtLibrary.PaintInto(logo, "menu/logo");
        const float sx = 40, sy = 40, sw = 432, sh = 276, dw = 440;
        const float dh = dw * sh / sw;
        p.DrawImage(logo.Finish(), sx, sy, sw, sh, (s - dw) / 2, (s - dh) / 2 + 14, dw, dh);
        return p.Finish();
    }

    /// <summary>Halves the picture until one more step reaches the size, so each step averages what it drops.</summary>
    static Texture Reduce(Texture master, int size)
    {
        if (size < 8 || size > MasterSize) throw new ArgumentOutOfRangeException(nameof(size), size, $"icon sizes run from 8 to {MasterSize}");
        var current = master;
        while (current.Width > 2 * size)
        {
            int half = current.Width / 2;
            current = Scaled(current, half);
        }
        return current.Width == size ? current : Scaled(current, size);
    }

    static Texture Scaled(Texture from, int size)
    {
        var p = new Painter(size, size, $"app-icon-{size}");
        p.DrawImage(from, 0, 0, size, size);
        return p.Finish();
    }
}
