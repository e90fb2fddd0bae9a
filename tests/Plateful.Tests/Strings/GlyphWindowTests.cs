using Plateful.Tests.Desktop;
using StbImageSharp;

namespace Plateful.Tests.Strings;

/// <summary>The real window speaking Chinese and English: letters beyond the start-up atlas are rasterised into
/// pages as a screen first shows them, and an English run makes none.</summary>
[Collection(RealWindowCollection.Name)]
public sealed class GlyphWindowTests(XServer x) : IDisposable
{
    readonly Plateful.Tests.Settings.TempDir dir = new();

    public void Dispose() => dir.Dispose();

    (string Log, byte[] Pixels) Run(string language)
    {
        var data = dir.File(language);
        var shot = Path.Combine(data, "shot.png");
        var (exit, output) = GameRun.Run(x.Name, "--language", language, "--scene", "selection1", "--frames", "40", "--screenshot", shot, "--data-dir", data);
        Assert.True(exit == 0, $"the game exited with {exit}:\n{output}");
        var log = File.ReadAllText(Path.Combine(data, "plateful.log"));
        Assert.Contains($"Language: {language} (this run)", log);
        return (log, ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha).Data);
    }

    [Fact]
    public void Chinese_letters_are_made_into_pages_as_shown_and_English_makes_none()
    {
        var (zh, zhPixels) = Run("zh");
        Assert.Contains("Text: glyph page 1 made for letters beyond the start-up atlas", zh);
        Assert.DoesNotContain("drawn as \"?\"", zh);
        var (en, enPixels) = Run("en");
        Assert.DoesNotContain("glyph page", en);
        // The title board's words differ: Chinese letters, not the fallback's marks in English's place.
        Assert.True(Differing(zhPixels, enPixels, top: 30, bottom: 110) > 2000, "the title looks the same in Chinese and English");
    }

    /// <summary>Pixels that differ between two 1280-wide screenshots in a band of rows.</summary>
    static int Differing(byte[] a, byte[] b, int top, int bottom)
    {
        int n = 0;
        for (int y = top; y < bottom; y++)
            for (int x = 300; x < 980; x++)
            {
                int i = (y * 1280 + x) * 4;
                if (Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]) > 60) n++;
            }
        return n;
    }
}
