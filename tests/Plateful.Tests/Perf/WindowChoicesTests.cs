using Plateful.Desktop.Rendering;
using Plateful.Engine;
using Plateful.Tests.Settings;

namespace Plateful.Tests.Perf;

/// <summary>The window's antialiasing choice and the text atlas kept between runs.</summary>
public class WindowChoicesTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", -1, false)]
    [InlineData("softpipe", -1, false)]
    [InlineData("SwiftShader Device (Subzero)", -1, false)]
    [InlineData("Microsoft Basic Render Driver", -1, false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", -1, true)]
    [InlineData("AMD Radeon Graphics (radeonsi, renoir, LLVM 15.0.6, DRM 3.49)", -1, true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", -1, true)]
    [InlineData(null, -1, true)]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", 1, true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", 0, false)]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", 7, false)]
    public void Antialiasing_follows_the_renderer_unless_set(string? renderer, int setting, bool msaa)
    {
        Assert.Equal(msaa, Antialiasing.Decide(setting, renderer));
        Assert.StartsWith("Antialiasing: " + (msaa ? "4x MSAA" : "off"), Antialiasing.Describe(msaa, setting, renderer));
    }

    [Fact]
    public void The_setting_reads_only_on_and_off_and_the_hint_survives_a_run()
    {
        using var store = SettingsFile.OpenInMemory(new GameLog());
        Assert.Equal(Antialiasing.ByRenderer, Antialiasing.Setting(store));
        store.SetInt(Plateful.Game.State.Keys.Antialiasing, 1);
        Assert.Equal(Antialiasing.On, Antialiasing.Setting(store));
        store.SetInt(Plateful.Game.State.Keys.Antialiasing, 5);
        Assert.Equal(Antialiasing.ByRenderer, Antialiasing.Setting(store));
        store.SetString(Plateful.Game.State.Keys.Antialiasing, "on");
        Assert.Equal(Antialiasing.ByRenderer, Antialiasing.Setting(store));

        using var dir = new TempDir();
        Assert.Null(Antialiasing.ReadHint(dir.Path));
        Antialiasing.WriteHint(dir.Path, true);
        Assert.True(Antialiasing.ReadHint(dir.Path));
        File.WriteAllText(Path.Combine(dir.Path, "window-msaa"), "yes please");
        Assert.Null(Antialiasing.ReadHint(dir.Path));
        Assert.Equal(new int?[] { 1, 0, -1, null, null }, new[] { "on", "OFF", "auto", "4x", null }.Select(Antialiasing.Parse));
    }

    [Fact]
    public void The_text_atlas_is_read_back_from_the_cache_as_made_and_made_again_when_damaged()
    {
        using var dir = new TempDir();
        var log = new GameLog();
        var font = GlyphFont.PathIn(null);
        var cache = PixelCache.Open(dir.Path, "font", 1, log)!;
        var made = GlyphAtlas.Load(font, cache)!;
        var read = GlyphAtlas.Load(font, cache)!;
        Assert.Equal((1, 1), (cache.Misses, cache.Hits));
        Assert.Equal(made.Glyphs, read.Glyphs);
        Assert.Equal(made.AlphaLevels, read.AlphaLevels);
        Assert.Equal((made.Width, made.Height, made.OutlineRow, made.BaseSize), (read.Width, read.Height, read.OutlineRow, read.BaseSize));
        // Every level down to 1x1, as GL needs for a complete texture; the grown copy covers at least the glyphs.
        Assert.Equal((1, 1), GlyphAtlas.Levels(made.Width, made.Height)[^1]);
        Assert.Equal(GlyphAtlas.Levels(made.Width, made.Height).Sum(l => l.W * l.H), made.AlphaLevels.Length);
        var a = made.Glyphs.First(g => g.Codepoint == 'A');
        int inside = (int)(a.Y + a.H / 2) * made.Width + (int)(a.X + a.W / 2);
        Assert.True(made.AlphaLevels[inside + made.OutlineRow * made.Width] >= made.AlphaLevels[inside]);

        var file = Directory.GetFiles(cache.Folder).Single();
        var bytes = File.ReadAllBytes(file);
        bytes[bytes.Length / 2] ^= 0xff;
        File.WriteAllBytes(file, bytes);
        var again = GlyphAtlas.Load(font, cache)!;
        Assert.Equal(made.AlphaLevels, again.AlphaLevels);
        Assert.Contains(log.Lines, l => l.Contains("is damaged", StringComparison.Ordinal));
        Assert.Null(GlyphAtlas.Load(Path.Combine(dir.Path, "no-such-font.ttf"), cache));
    }
}

/// <summary>Which GPU copies go when the pictures held pass the budget.</summary>
public class TextureBudgetTests
{
    [Theory]
    // name:last drawn frame, each 10 bytes; frame 100.
    [InlineData("a:10 b:50 c:99 d:100", 40, 20, "a b")]      // oldest first, down to the budget
    [InlineData("a:10 b:50 c:99 d:100", 40, 0, "a b")]       // never what the last two frames drew
    [InlineData("a:10 b:50", 20, 20, "")]                    // within the budget nothing goes
    [InlineData("b:50 a:10 c:30", 30, 15, "a c")]            // in age order whatever the order held
    public void The_oldest_copies_go_first_and_never_those_just_drawn(string held, long resident, long budget, string released)
    {
        var list = held.Split(' ').Select(h => (Texture: h.Split(':')[0], LastUsed: long.Parse(h.Split(':')[1], System.Globalization.CultureInfo.InvariantCulture))).ToList();
        int n = Plateful.Desktop.Rendering.TextureCache.Oldest(list, 100, resident, budget, _ => 10);
        Assert.Equal(released, string.Join(' ', list.Take(n).Select(c => c.Texture)));
    }
}

/// <summary>When the heaps are settled after pictures were uploaded or released.</summary>
public class HeapSettleTests
{
    [Theory]
    // One token a frame: KiB uploaded or released in it, or "." for none; "S" marks the frames that begin by settling.
    [InlineData("2048 . . . . . . .", "- - - S - - - -")]          // a scene's burst, then quiet: once, three frames on
    [InlineData("1024 . 512 . . . .", "- - - - - S -")]            // pictures still coming put it off
    [InlineData("2048 2048 2048 2048 2048", "- - - - -")]          // never while pictures keep arriving
    [InlineData("64 . . . . 64 . . . .", "- - - - - - - - - -")]   // a trickle alone is not worth a collection
    [InlineData("2048 . . . 2048 . . . .", "- - - S - - - S -")]   // each burst once
    public void Settles_once_a_burst_has_been_followed_by_quiet_frames(string frames, string settled)
    {
        var s = new Plateful.Desktop.Rendering.HeapSettle();
        var seen = frames.Split(' ').Select(f =>
        {
            var mark = s.NextFrame() ? "S" : "-";
            if (f != ".") s.Moved(long.Parse(f, System.Globalization.CultureInfo.InvariantCulture) << 10);
            return mark;
        });
        Assert.Equal(settled, string.Join(' ', seen));
    }
}
