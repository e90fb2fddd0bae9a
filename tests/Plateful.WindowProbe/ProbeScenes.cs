using System.Numerics;
using Plateful.Engine;

namespace Plateful.WindowProbe;

/// <summary>Engine scenes that the window tests draw and then check pixel by pixel.</summary>
public static class ProbeScenes
{
    public static readonly Color Background = new(0.18f, 0.2f, 0.26f);

    /// <summary>Row colours: saturated and far apart, so a pixel tells which row (or none) drew it.</summary>
    public static readonly Color[] RowColors =
    {
        new(0.95f, 0.2f, 0.2f), new(0.2f, 0.85f, 0.25f), new(0.25f, 0.35f, 0.95f),
        new(0.95f, 0.85f, 0.15f), new(0.85f, 0.25f, 0.9f), new(0.2f, 0.85f, 0.9f),
    };

    public static void Register(SceneManager scenes) => scenes.Register("ui-clip", UiClip);

    /// <summary>
    /// A scroll view ("List", 400 x 300 reference pixels in the middle of the picture) on a dark panel, holding
    /// six coloured rows 480 wide, wider than the view, scrolled so that the first row is cut at the top and the
    /// third at the bottom. A linked scrollbar stands to its right.
    /// </summary>
    public static void UiClip(World w)
    {
        var cam = w.Create("Main Camera");
        cam.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>(c => c.Background = Background);

        var list = w.Create("List");
        list.AddComponent<UIImage>(i => { i.Size = new Vector2(400, 300); i.Tint = new Color(0.05f, 0.05f, 0.05f); });
        var view = list.AddComponent<UIScrollView>(v => { v.Size = new Vector2(400, 300); v.ContentSize = new Vector2(400, 800); });
        for (int i = 0; i < RowColors.Length; i++)
        {
            var row = w.Create("Row" + i, list);
            int n = i;
            row.AddComponent<UIImage>(img =>
            {
                img.Anchor = new Vector2(0.5f, 0); img.Pivot = new Vector2(0.5f, 0);
                img.Offset = new Vector2(0, 20 + 130 * n); img.Size = new Vector2(480, 120); img.Tint = RowColors[n];
            });
            row.AddComponent<UIButton>(b =>
            {
                b.Anchor = new Vector2(0.5f, 0); b.Pivot = new Vector2(0.5f, 0);
                b.Offset = new Vector2(0, 20 + 130 * n); b.Size = new Vector2(480, 120);
            });
            w.Create("Label", row).AddComponent<UIText>(t => { t.Fill = true; t.Text = "Row " + n; t.FontSize = 40; t.Color = Color.Black; });
        }
        var bar = w.Create("Bar").AddComponent<UIScrollbar>(b =>
        {
            b.Vertical = true; b.Offset = new Vector2(230, 0); b.Size = new Vector2(24, 300); b.Handle = new Color(0.9f, 0.9f, 0.9f);
        });
        view.Scrollbar = bar;
        view.Scroll = new Vector2(0, 50);
    }
}
