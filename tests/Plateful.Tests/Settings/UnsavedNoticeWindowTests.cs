using Plateful.Tests.Desktop;
using StbImageSharp;

namespace Plateful.Tests.Settings;

/// <summary>The real window tells the player when progress cannot be saved, and says nothing when it can.</summary>
[Collection(RealWindowCollection.Name)]
public sealed class UnsavedNoticeWindowTests(XServer x) : IDisposable
{
    readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void CornerNoticeShowsOnlyWhileTheStoreCannotSave()
    {
        var saving = Corner(dir.File("saving"), blockStore: false);
        var blocked = Corner(dir.File("blocked"), blockStore: true);

        // The same frame of the same scene, but for a dark strip with light text in the bottom-left corner.
        Assert.True(blocked.Mean < saving.Mean - 40, $"corner brightness {blocked.Mean:0} while the store cannot save, {saving.Mean:0} while it saves");
        Assert.True(blocked.Dark > 1000 && blocked.Light > 100, $"the notice has {blocked.Dark} dark and {blocked.Light} light pixels");
    }

    /// <summary>Runs the game on its own data folder and measures the bottom-left corner of its last frame.</summary>
    (double Mean, int Dark, int Light) Corner(string dataDir, bool blockStore)
    {
        Directory.CreateDirectory(dataDir);
        // A folder where the store should be: refused at open, so the session keeps its progress in memory.
        if (blockStore) Directory.CreateDirectory(Path.Combine(dataDir, "settings.db"));
        var shot = Path.Combine(dataDir, "shot.png");
        var (exit, output) = GameRun.Run(x.Name, "--frames", "10", "--screenshot", shot, "--data-dir", dataDir);
        Assert.True(exit == 0, $"the game exited with {exit}:\n{output}");
        Assert.Equal(blockStore, output.Contains("is not a regular file (it is a folder)", StringComparison.Ordinal));

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        long sum = 0;
        int dark = 0, light = 0, n = 0;
        for (int y = image.Height - 26; y < image.Height - 2; y++)
            for (int px = 2; px < 200; px++, n++)
            {
                int i = (y * image.Width + px) * 4;
                int r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
                sum += r + g + b;
                if (Math.Max(r, Math.Max(g, b)) < 130) dark++;
                if (Math.Min(r, Math.Min(g, b)) > 200) light++;
            }
        return (sum / (3.0 * n), dark, light);
    }
}
