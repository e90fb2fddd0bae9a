using Plateful.Engine;
using Plateful.Game.Scenes.Art;
using Plateful.Tests.Settings;

namespace Plateful.Tests.Perf;

/// <summary>Pictures kept on disk between runs: read back exactly, and never trusted when stale or damaged.</summary>
public class PictureCacheTests
{
    static byte[] Picture(int w, int h, int seed)
    {
        var rng = new Random(seed);
        var px = new byte[w * h * 4];
        // Runs of one colour, as painted art has, and some noise.
        for (int i = 0; i < px.Length; i += 4)
        {
            byte v = (byte)(i / 97 % 5 * 50);
            px[i] = v; px[i + 1] = (byte)(255 - v); px[i + 2] = (byte)rng.Next(256); px[i + 3] = (byte)(i % 3 == 0 ? 0 : 255);
        }
        return px;
    }

    static PixelCache Open(TempDir dir, GameLog log, ulong key = 42) => PixelCache.Open(dir.Path, "art", key, log)!;

    /// <summary>The cache stops at its cap, and never writes what would leave the disk less free room than saved progress
    /// needs: one line says which, and the pictures it did keep still read back.</summary>
    [Theory]
    [InlineData("cap", "holds 0 MiB, its cap is 0 MiB")]
    [InlineData("reserve", "MiB are kept for saved progress")]
    public void The_cache_keeps_within_its_cap_and_leaves_the_disk_room_for_the_store(string limit, string said)
    {
        using var dir = new TempDir();
        var log = new GameLog();
        var cache = Open(dir, log);
        var px = Picture(64, 64, 1);
        Assert.True(cache.Write("first", 64, 64, px));
        long one = cache.FolderBytes;
        Assert.Equal(one, Directory.GetFiles(cache.Folder).Sum(f => new FileInfo(f).Length));
        if (limit == "cap") cache.MaxFolderBytes = one * 3 + 10;
        else cache.ReserveBytes = new DriveInfo(cache.Folder).AvailableFreeSpace;
        int kept = 1;
        for (int i = 0; i < 6; i++) if (cache.Write("more" + i, 64, 64, Picture(64, 64, i + 2))) kept++;
        Assert.Equal(limit == "cap" ? 3 : 1, kept);
        Assert.InRange(Directory.GetFiles(cache.Folder).Sum(f => new FileInfo(f).Length), 1, limit == "cap" ? cache.MaxFolderBytes : one);
        Assert.Contains(said, Assert.Single(log.Lines));
        Assert.Equal(px, cache.Read("first", 64, 64));
        // A later run counts what is there already.
        Assert.Equal(cache.FolderBytes, Open(dir, new GameLog()).FolderBytes);
    }

    [Fact]
    public void A_picture_written_is_read_back_byte_for_byte_and_a_missing_one_is_null()
    {
        using var dir = new TempDir();
        var log = new GameLog();
        var cache = Open(dir, log);
        var px = Picture(37, 21, 1);
        Assert.True(cache.Write("burger/bun_top", 37, 21, px));
        Assert.Equal(px, cache.Read("burger/bun_top", 37, 21));
        Assert.Null(cache.Read("burger/bun_bottom", 37, 21));
        Assert.Equal((1, 1, 0), (cache.Hits, cache.Misses, cache.Refused));
        Assert.Empty(log.Lines);
    }

    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "a flipped byte in the pixels", b => { b[^3] ^= 0x40; return b; } },
        { "a flipped byte in the name", b => { b[40] ^= 0x01; return b; } },
        { "cut short", b => b[..(b.Length - 10)] },
        { "cut inside the header", b => b[..12] },
        { "bytes added at the end", b => b.Concat(new byte[] { 1, 2, 3 }).ToArray() },
        { "another file's bytes", _ => System.Text.Encoding.UTF8.GetBytes("GIF89a not a picture at all, but long enough to have a header") },
        { "empty", _ => Array.Empty<byte>() },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_refused_once_in_the_log_removed_and_can_be_written_again(string what, Func<byte[], byte[]> damage)
    {
        using var dir = new TempDir();
        var log = new GameLog();
        var cache = Open(dir, log);
        var px = Picture(16, 16, 2);
        cache.Write("ui/coin", 16, 16, px);
        var file = Directory.GetFiles(cache.Folder).Single();
        File.WriteAllBytes(file, damage(File.ReadAllBytes(file)));

        Assert.Null(cache.Read("ui/coin", 16, 16));
        Assert.False(File.Exists(file), what);
        Assert.Null(cache.Read("ui/coin", 16, 16));
        Assert.Single(log.Lines, l => l.StartsWith("Picture cache: the file of \"ui/coin\" ", StringComparison.Ordinal));
        Assert.True(cache.Write("ui/coin", 16, 16, px));
        Assert.Equal(px, cache.Read("ui/coin", 16, 16));
    }

    [Fact]
    public void Pictures_of_other_code_or_another_size_are_not_used_and_old_folders_go()
    {
        using var dir = new TempDir();
        var log = new GameLog();
        var old = Open(dir, log, key: 1);
        old.Write("ui/coin", 8, 8, Picture(8, 8, 3));
        // Left by a run an hour ago; a folder written since this run began (another version running now) stays.
        Directory.SetLastWriteTimeUtc(old.Folder, DateTime.UtcNow.AddHours(-1));
        // A file of the old code copied into the new folder is refused by its key, not only by its place.
        // (Read before the new cache opens: it removes the old folder in the background at once.)
        var oldFile = Directory.GetFiles(old.Folder).Single();
        var oldBytes = File.ReadAllBytes(oldFile);
        var now = Open(dir, log, key: 2);
        File.WriteAllBytes(Path.Combine(now.Folder, Path.GetFileName(oldFile)), oldBytes);
        Assert.Null(now.Read("ui/coin", 8, 8));
        Assert.Contains(log.Lines, l => l.Contains("was made by other code", StringComparison.Ordinal));

        // Half-written files of a run that ended mid-write go too; one being written now stays.
        var stale = Path.Combine(now.Folder, "0123456789abcdef.px.999.1.part");
        var fresh = Path.Combine(now.Folder, "0123456789abcdef.px.998.1.part");
        File.WriteAllBytes(stale, new byte[10]);
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddHours(-1));
        File.WriteAllBytes(fresh, new byte[10]);
        Open(dir, log, key: 2);
        Assert.True(SpinWait.SpinUntil(() => !File.Exists(stale), 5000), "a half-written file of an earlier run stays");
        Assert.True(File.Exists(fresh));

        now.Write("ui/star", 8, 8, Picture(8, 8, 4));
        Assert.Null(now.Read("ui/star", 8, 9));
        Assert.True(SpinWait.SpinUntil(() => !Directory.Exists(old.Folder), 5000), "the old code's folder stays");
        Assert.True(Directory.Exists(now.Folder));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_said_once_and_the_pictures_are_still_made()
    {
        using var dir = new TempDir();
        var log = new GameLog();
        var cache = Open(dir, log);
        // A file where the temporary file would go makes every write fail, whoever runs the test.
        Directory.Delete(cache.Folder);
        File.WriteAllText(cache.Folder, "in the way");
        Assert.False(cache.Write("a", 4, 4, Picture(4, 4, 5)));
        Assert.False(cache.Write("b", 4, 4, Picture(4, 4, 6)));
        Assert.Single(log.Lines, l => l.Contains("cannot be written", StringComparison.Ordinal));
        Assert.Null(PixelCache.Open(Path.Combine(cache.Folder, "below a file"), "art", 1, log));
    }

    [Fact]
    public void Art_read_from_the_cache_is_the_art_painted()
    {
        using var dir = new TempDir();
        var log = new GameLog();
        var cache = PixelCache.Open(dir.Path, "art", PixelCache.KeyOf(ArtLibrary.PaintingCode), log)!;
        string[] ids = { "burger/bun_top", "kitchen/plate", "menu/logo" };
        foreach (var id in ids)
        {
            var painted = ArtLibrary.Get(id).PixelBuffer;
            Assert.True(cache.Write(id, ArtLibrary.Get(id).Width, ArtLibrary.Get(id).Height, painted));
            Assert.Equal(painted, cache.Read(id, ArtLibrary.Get(id).Width, ArtLibrary.Get(id).Height));
        }
    }
}
