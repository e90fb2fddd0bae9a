/*
 * Tests the steps a catalogue's text goes through before a player sees any of it: reading into
 * entries, showing a name, opening a link, fitting a picture, and the waits between attempts.
 * Accepted documents go through Read, which fails the test with the reader's own error, while
 * refused ones call SafeXml.TryReadEntries directly. The theory rows hold the edge cases and their
 * expected results. The link tests each build their own host and look at both the opened addresses
 * and the log lines.
 */
using System.Text;
using Plateful.Engine;
using Plateful.Game.Ads;
using Plateful.Tests.Engine;

namespace Plateful.Tests.Ads;

/// <summary>What is read of a catalogue, and what of it is shown or opened, whatever the catalogue holds.</summary>
public class CatalogueLimitsTests
{
    static readonly string[] Names = CatalogueFeed.EntryNames;

    /// <summary>
    /// The reader's error is passed as the assertion message, so a refused document fails with its
    /// reason. With no limits given the default ones apply.
    /// </summary>
    static XmlEntries Read(string text, XmlLimits? limits = null)
    {
        Assert.True(SafeXml.TryReadEntries(text, "data", Names, limits ?? XmlLimits.Default, out var entries, out var error), error);
        return entries;
    }

    /// <summary>
    /// Each row is the content of a data element and the fields expected of its one game entry.
    /// Values are markup, not decoded text: &amp;#38; is read as an ampersand and written back as
    /// &amp;amp;, and &lt;br/&gt; comes back as &lt;br /&gt;.
    /// </summary>
    public static TheoryData<string, string[]> Fields() => new()
    {
        // An entity stays written as one; markup inside a field comes along as text; a comment is a field with no value.
        { "<game><name>A &amp; B</name><img>i</img><link>https://x.example/?a=1&amp;b=2</link></game>", new[] { "A &amp; B", "i", "https://x.example/?a=1&amp;b=2" } },
        { "<game><name>&#38;</name></game>", new[] { "&amp;" } },
        { "<game><name><b>mark<i>up</i></b><br/></name></game>", new[] { "<b>mark<i>up</i></b><br />" } },
        { "<game><name><a href=\"x&quot;y\">t</a></name></game>", new[] { "<a href=\"x&quot;y\">t</a>" } },
        { "<game><!-- c --><name>n</name></game>", new[] { "", "n" } },
        { "<game><name><![CDATA[<b>]]></name></game>", new[] { "<![CDATA[<b>]]>" } },
        { "<game>\n  <name>  spaced  </name>\n  <img/>\n</game>", new[] { "  spaced  ", "" } },
        // A game inside another entry's field is that field's markup, not an entry of its own.
        { "<game1><img>i</img><x><game><name>inner</name></game></x></game1><game><name>outer</name></game>", new[] { "outer" } },
    };

    [Theory]
    [MemberData(nameof(Fields))]
    public void Fields_are_the_inner_markup_of_an_entrys_children_by_position(string body, string[] gameFields)
    {
        var e = Read("<data>" + body + "</data>");
        // Single also covers the last row, where a second game element lies inside a field of
        // game1 and must not be counted.
        var game = Assert.Single(e.Of("game"));
        Assert.Equal(gameFields, game);
        Assert.Empty(e.Cuts);
    }

    /// <summary>
    /// The data element is not the root here, and the first game, whose parent is root, is left
    /// out. A name with no entries gives an empty list, so callers need no check before asking.
    /// </summary>
    [Fact]
    public void Entries_need_a_data_parent_anywhere_and_keep_document_order()
    {
        var e = Read("<root><game><name>no parent</name></game><data><game2><a>1</a></game2><game><name>a</name></game><game><name>b</name></game></data></root>");
        Assert.Equal(new[] { "a", "b" }, e.Of("game").Select(f => f[0]));
        Assert.Single(e.Of("game2"));
        Assert.Empty(e.Of("game3"));
    }

    /// <summary>
    /// Each row breaks one limit and gives the start of the line that must report it.
    /// </summary>
    public static TheoryData<string, string> Limits()
    {
        var many = new StringBuilder("<data");
        // The attribute names carry the index because XML refuses a repeated attribute name.
        // Without it the document would fail as malformed before the attribute limit mattered.
        for (int i = 0; i < 90_000; i++) many.Append(" a").Append(i).Append("=\"v\"");
        many.Append("><game><name>kept</name></game></data>");
        // The counts in the expected lines are totals or remainders: 20000 is the number of
        // entries met, with 200 read, while 500 children less the 16 kept gives 484 left out.
        return new TheoryData<string, string>
        {
            { many.ToString(), "1 elements with more than 32 attributes (up to 90000); the rest are left out" },
            { "<data>" + string.Concat(Enumerable.Repeat("<game><name>g</name></game>", 20_000)) + "</data>", "20000 \"game\" entries; the first 200 are read" },
            { "<data><game><name>" + new string('n', 900_000) + "</name></game></data>", "1 fields longer than 4096 characters are cut" },
            { "<data><game>" + string.Concat(Enumerable.Repeat("<f>x</f>", 500)) + "</game></data>", "484 children past an entry's first 16 are left out" },
            { string.Concat(Enumerable.Repeat("<g>", 5000)) + "<data><game><name>deep</name></game></data>" + string.Concat(Enumerable.Repeat("</g>", 5000)),
                "the document is nested deeper than 64 elements" },
        };
    }

    /// <summary>Past a limit the rest is left out with one line for the whole document; what is within is kept.</summary>
    [Theory]
    [MemberData(nameof(Limits))]
    public void A_document_past_a_limit_is_cut_not_refused_with_one_line(string text, string cut)
    {
        var e = Read(text);
        // Single holds the one-line rule: 484 dropped children still give one line, not 484.
        // StartsWith leaves the end of that line open.
        Assert.StartsWith(cut, Assert.Single(e.Cuts));
        // The deep document is exempt from the checks below because its game element sits under
        // 5000 others, far past the 64 levels read, so no entry can be expected from it.
        if (!cut.StartsWith("the document is nested", StringComparison.Ordinal))
        {
            Assert.InRange(e.Of("game").Count, 1, XmlLimits.Default.Entries);
            Assert.All(e.Of("game"), f => Assert.InRange(f.Count, 1, XmlLimits.Default.Fields));
            Assert.All(e.Of("game").SelectMany(f => f), v => Assert.InRange(v.Length, 0, XmlLimits.Default.FieldLength));
        }
    }

    /// <summary>
    /// The rows are a mismatched end tag, a document type with an entity, an undeclared entity and
    /// an empty text. Unlike a document past a limit, these are refused whole, yet the entries
    /// handed out can still be asked and answer with an empty list.
    /// </summary>
    [Theory]
    [InlineData("<data><game><name>x</name></data>")]
    [InlineData("<!DOCTYPE data [<!ENTITY a \"aaaa\">]><data><game><name>&a;</name></game></data>")]
    [InlineData("<data><game><name>&undefined;</name></game></data>")]
    [InlineData("")]
    public void A_document_that_is_not_xml_gives_no_entries_and_its_reason(string text)
    {
        Assert.False(SafeXml.TryReadEntries(text, "data", Names, XmlLimits.Default, out var e, out var error));
        Assert.Empty(e.Of("game"));
        Assert.NotEmpty(error);
    }

    /// <summary>
    /// Name takes a field's inner markup, so it has to decode entities and drop tags itself.
    /// Characters the font lacks go, and the spaces around them close up: the emoji, Hebrew and
    /// Arabic words between Sushi and Пицца leave a single space. If nothing drawable remains the
    /// result is an empty string. The last row holds a right-to-left override, which would reverse
    /// the letters after it.
    /// </summary>
    [Theory]
    [InlineData("Donut Dash", "Donut Dash")]
    [InlineData("Fish &amp; Chips", "Fish & Chips")]
    [InlineData("<b>Bold</b> name", "Bold name")]
    [InlineData("line\nbreak\ttab", "line break tab")]
    [InlineData("Café Crème", "Café Crème")]
    [InlineData("寿司 Sushi 🍣 שלום مرحبا Пицца", "寿司 Sushi Пицца")]
    [InlineData("שלום 🍣", "")]
    [InlineData("Pizza \u202Egnirts", "Pizza gnirts")]
    public void A_name_shows_only_what_the_font_draws(string field, string shown) => Assert.Equal(shown, PromoText.Name(field));

    [Fact]
    public void A_name_of_any_length_is_cut_to_a_readable_one()
    {
        var shown = PromoText.Name(new string('x', 900_000));
        // The length includes the ellipsis, so MaxName is the full width a caller has to allow
        // for.
        Assert.Equal(PromoText.MaxName, shown.Length);
        Assert.EndsWith("\u2026", shown);
    }

    [Fact]
    public void Waits_double_from_1_s_to_5_minutes_with_jitter_and_start_over_on_success_or_a_returning_network()
    {
        var b = new Backoff(7);
        var waits = Enumerable.Range(0, 12).Select(_ => b.Failed()).ToList();
        for (int i = 0; i < waits.Count; i++)
        {
            // The plain wait is 1, 2, 4 and so on up to 256 s for the ninth failure; the tenth
            // would be 512 s and is held to 300. The quarter of jitter is allowed on top of that
            // cap, so a wait may reach 375 s.
            double plain = Math.Min(300, Math.Pow(2, i));
            Assert.InRange(waits[i], plain * 0.75, plain * 1.25);
        }
        Assert.NotEqual(waits.Take(9), Enumerable.Range(0, 9).Select(i => Math.Pow(2, i)));   // jittered
        // The jitter depends on the seed alone, so a test can repeat a sequence of waits exactly.
        var again = new Backoff(7);
        Assert.Equal(waits, Enumerable.Range(0, 12).Select(_ => again.Failed()));   // the same seed waits the same

        b.Succeeded();
        Assert.InRange(b.Failed(), 0.75, 1.25);
        // This is the second failure since the success, which is why Failures is 2 further down.
        // CameBack clears the count only on a change from offline to online: the first true and
        // the false leave it at 2, and the second true sets it to 0.
        b.Failed();
        Assert.False(b.CameBack(true));    // online all along: nothing came back
        Assert.False(b.CameBack(false));
        Assert.Equal(2, b.Failures);
        Assert.True(b.CameBack(true));
        Assert.Equal(0, b.Failures);
    }

    /// <summary>
    /// Letters outside ASCII in the host come out in their xn-- form, so the first letter of the
    /// second row, which only looks like a g, can be told apart. A line break and a space in the
    /// path are escaped as %0A and %20, which also keeps the log entry on one line.
    /// </summary>
    [Theory]
    [InlineData("https://store.example/ok", "https://store.example/ok")]
    [InlineData("https://ɡoogle.com/app", "https://xn--oogle-qmc.com/app")]
    [InlineData("https://café.example/menu", "https://xn--caf-dma.example/menu")]
    [InlineData("https://store.example/\nfake line", "https://store.example/%0Afake%20line")]
    public void A_link_opens_with_its_host_as_the_browser_shows_it(string link, string opened)
    {
        using var host = Fixture.Host();
        Assert.True(host.World.Services.OpenUrl(link));
        Assert.Equal(opened, host.World.Services.OpenedUrls.Single());
        Assert.All(host.LogLines, l => Assert.DoesNotContain('\n', l));
    }

    [Fact]
    public void A_link_longer_than_a_browser_takes_is_refused_in_one_short_line()
    {
        using var host = Fixture.Host();
        // The part before the repeated letters is 22 characters long, which gives the 100022 in
        // the expected log line. The limit of 300 on that line means the link cannot be logged in
        // full.
        string link = "https://store.example/" + new string('a', 100_000);
        Assert.False(host.World.Services.OpenUrl(link));
        Assert.Empty(host.World.Services.OpenedUrls);
        var line = Assert.Single(host.LogLines, l => l.StartsWith("Not opening", StringComparison.Ordinal));
        Assert.StartsWith("Not opening a link of 100022 characters", line);
        Assert.InRange(line.Length, 0, 300);
    }

    /// <summary>
    /// The picture is scaled by the smaller of the two ratios, and only downwards. For 640x160 in
    /// 540x135 both are 0.84375, which gives 540x135; for 4096x4096 the height decides and gives
    /// 135x135. The 1x4096 row would come out narrower than a pixel, so its width is held at 1.
    /// </summary>
    [Theory]
    [InlineData(4096, 4096, 540, 135, 135, 135)]
    [InlineData(640, 160, 540, 135, 540, 135)]
    [InlineData(100, 50, 540, 135, 100, 50)]     // never scaled up
    [InlineData(1, 4096, 1080, 608, 1, 608)]
    [InlineData(300, 200, 0, 0, 300, 200)]       // no place: as sent
    public void A_picture_is_kept_at_the_size_it_is_shown_at(int w, int h, int boxW, int boxH, int keptW, int keptH)
    {
        var rgba = new byte[w * h * 4];
        for (int i = 0; i < rgba.Length; i += 4) { rgba[i] = 200; rgba[i + 1] = 100; rgba[i + 2] = 50; rgba[i + 3] = 255; }
        var t = Pictures.Fit(w, h, rgba, "p", boxW, boxH);
        Assert.Equal((keptW, keptH), (t.Width, t.Height));
        // Only the first pixel is compared, its four bytes in the order the source was filled.
        Assert.Equal(new byte[] { 200, 100, 50, 255 }, t.PixelBuffer[..4]);   // a flat colour stays that colour
    }
}
