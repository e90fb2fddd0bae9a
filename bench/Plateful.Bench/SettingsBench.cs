using BenchmarkDotNet.Attributes;
using Plateful.Engine;

namespace Plateful.Bench;

/// <summary>
/// Cost of one settings write as a scene script sees it: each call is a synced commit, so this is
/// what a write from inside a frame costs.
/// </summary>
[MemoryDiagnoser]
public class SettingsBench
{
    string folder = "";
    SettingsFile store = null!;
    long next;
    int value;
    readonly string picture = new('Q', 200_000);

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "plateful-settings-bench-" + Guid.NewGuid().ToString("N"));
        store = SettingsFile.Open(Path.Combine(folder, "settings.db"), new GameLog { Capture = false });
        store.SetInt("PlayerMoney", 0);
        store.SetString("gameMode", "FREEPLAY");
        store.SetString("LoadedImage", "");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    // Building the key costs tens of nanoseconds, nothing beside a synced commit.
    string NewKey() => "careerProduct_" + (++next).ToString(System.Globalization.CultureInfo.InvariantCulture);

    [Benchmark]
    public void SetIntExistingKey() => store.SetInt("PlayerMoney", ++value);

    [Benchmark]
    public void SetIntNewKey() => store.SetInt(NewKey(), ++value);

    [Benchmark]
    public void SetStringExistingKey() => store.SetString("gameMode", (++value & 1) == 0 ? "CAREER" : "FREEPLAY");

    [Benchmark]
    public void SetStringNewKey() => store.SetString(NewKey(), "CAREER");

    [Benchmark]
    public void SetLargeStringExistingKey() => store.SetString("LoadedImage", picture);

    [Benchmark]
    public int GetIntExistingKey() => store.GetInt("PlayerMoney");
}
