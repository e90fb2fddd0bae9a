using Plateful.Engine;

namespace Plateful.Tests.Strings;

/// <summary>How a text is fitted into its box, measured with the bundled fonts.</summary>
public class TextLayoutTests
{
    static float Width(string text) => TextFonts.Measure(text).Width;

    [Theory]
    // Fits as it is: nothing changes.
    [InlineData("Play", 40, 400, 60, "Play", false)]
    // Too wide for one line at its size, but two lines are larger: broken at the space nearest the middle.
    [InlineData("Colour-blind marks for the gauges", 30, 320, 80, "Colour-blind marks\nfor the gauges", true)]
    // No room for a second line: drawn smaller on one.
    [InlineData("Colour-blind marks for the gauges", 30, 320, 36, "Colour-blind marks for the gauges", false)]
    // A line the text breaks itself is kept; it only shrinks.
    [InlineData("One\nand two and three", 30, 120, 200, "One\nand two and three", false)]
    // Chinese breaks between any two characters, but never before a closing mark nor after an opening one.
    [InlineData("每项升级都会加上奖励。", 30, 200, 80, "每项升级都会\n加上奖励。", true)]
    [InlineData("选饮料（咖啡：先冲好）", 30, 190, 80, "选饮料（咖\n啡：先冲好）", true)]
    public void A_text_is_drawn_as_large_as_its_box_allows_on_one_line_or_broken_onto_more(string text, float size, float width, float height,
        string laid, bool wrapped)
    {
        var l = TextLayout.Fit(text, size, width, height);
        Assert.Equal(laid, l.Text);
        Assert.Equal(wrapped, l.Wrapped);
        var (w, lines) = TextFonts.Measure(l.Text);
        Assert.True(w * l.Size <= width + 0.01f && lines * l.Size <= height + 0.01f, $"{l.Text} at {l.Size} overflows {width} x {height}");
        Assert.True(l.Size <= size);
    }

    [Fact]
    public void A_break_never_leaves_a_closing_mark_at_a_lines_start()
    {
        foreach (var text in new[] { "金币不足！请再试一次。", "コインが足りません。もう一度、どうぞ！", "目标：还差 $40，加油！" })
            for (int n = 2; n <= 3; n++)
                if (TextLayout.Break(text, n) is { } broken)
                    foreach (var line in broken.Split('\n').Skip(1))
                        Assert.DoesNotContain(line[0], "、。，！？：；）」』");
    }

    [Fact]
    public void Measured_widths_are_the_fonts_own_and_a_character_no_font_has_counts_as_the_fallback_mark()
    {
        Assert.True(Width("WWW") > Width("iii") * 2);
        Assert.Equal(Width("?"), Width("\uE000"), 4);
        Assert.Equal(Width("ab") + Width("cd"), Width("abcd"), 4);
        Assert.Equal((Width("longer line"), 2), TextFonts.Measure("short\nlonger line"));
    }
}
