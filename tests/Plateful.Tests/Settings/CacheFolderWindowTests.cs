using Plateful.Tests.Desktop;

namespace Plateful.Tests.Settings;

/// <summary>The real game keeps its pictures in the user's cache folder, even with a data folder of its own: the data
/// folder's room is the store's.</summary>
[Collection(RealWindowCollection.Name)]
public sealed class CacheFolderWindowTests(XServer x) : IDisposable
{
    readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void Pictures_go_to_the_cache_folder_and_never_into_the_data_folder()
    {
        var data = dir.File("data");
        var xdgCache = dir.File("xdg-cache");
        using var run = new GameRun(x.Name, ["--data-dir", data, "--frames", "20"], psi =>
        {
            psi.Environment.Remove("PLATEFUL_CACHE_DIR");
            psi.Environment["XDG_CACHE_HOME"] = xdgCache;
        });
        Assert.True(run.WaitForExit() == 0, run.Output);
        // The store, its companions, the lock and the log: no folder of pictures.
        Assert.Empty(Directory.GetDirectories(data));
        Assert.All(Directory.GetFiles(data).Select(Path.GetFileName),
            n => Assert.Contains(n, new[] { "plateful.lock", "plateful.log", "settings.db", "settings.db-wal", "settings.db-shm" }));
        var cache = Path.Combine(xdgCache, "Plateful");
        Assert.Contains(Directory.GetDirectories(cache), d => Path.GetFileName(d).StartsWith("art-", StringComparison.Ordinal));
        Assert.Contains(Directory.GetDirectories(cache), d => Path.GetFileName(d).StartsWith("font-", StringComparison.Ordinal));
    }
}
