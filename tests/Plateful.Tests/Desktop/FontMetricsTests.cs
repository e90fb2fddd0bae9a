using Plateful.Desktop.Rendering;
using Plateful.Engine;

namespace Plateful.Tests.Desktop;

/// <summary>Texts are laid out with the engine's reading of the font files; the renderer rasterises them with raylib.
/// Both must give every character the same advance, or a text measured to fit would be drawn wider.</summary>
public class FontMetricsTests
{
    [Theory]
    [InlineData(TextFonts.Latin, "Plateful: choose a level! Ünd Übermäßig ŵéļļ Дальше Ƥŕîṽáçý ?")]
    [InlineData(TextFonts.Chinese, "选择你的厨房：金币不足！，。")]
    [InlineData(TextFonts.Japanese, "キッチンを選ぼう：コインが足りません。ー")]
    public void The_engine_measures_each_character_as_raylib_draws_it(string file, string sample)
    {
        var path = TextFonts.PathOf(file);
        var metrics = FontMetrics.Read(path);
        Assert.NotNull(metrics);
        var ttf = File.ReadAllBytes(path);
        var cps = sample.Distinct().Where(c => c != ' ' && metrics!.Has(c)).Select(c => (int)c).ToArray();
        Assert.True(cps.Length >= 10);
        var drawn = GlyphAtlas.Advances(ttf, cps);
        Assert.NotNull(drawn);
        for (int i = 0; i < cps.Length; i++)
            Assert.True(drawn![i] == metrics!.Advance(cps[i]) * FontMetrics.LineHeightPixels,
                $"{(char)cps[i]}: raylib advances {drawn[i]}, the engine {metrics.Advance(cps[i]) * FontMetrics.LineHeightPixels}");
    }

    [Fact]
    public void A_file_that_is_no_font_reads_as_none()
    {
        Assert.Null(FontMetrics.FromBytes("junk", new byte[] { 0, 1, 0, 0, 0, 9, 1, 2, 3 }));
        Assert.Null(FontMetrics.FromBytes("text", "not a font at all, just words"u8.ToArray()));
        Assert.Null(FontMetrics.Read("/no/such/font.ttf"));
    }
}
