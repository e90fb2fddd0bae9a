using System.Diagnostics;
using System.Globalization;
using System.Text;
using Plateful.Engine;
using Plateful.StoreWriter;

namespace Plateful.Tests.Settings;

/// <summary>
/// A game killed at any moment keeps every setting whose write had returned: a child process writes in a
/// loop, reporting each finished write, and is killed with SIGKILL part-way through.
/// </summary>
public sealed class SettingsKillTests : IDisposable
{
    readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    [Theory]
    [InlineData(150)]
    [InlineData(400)]
    public void EveryReportedWriteSurvivesKill(int killAfter)
    {
        var db = dir.File("settings.db");
        var (done, stderr) = RunAndKill(db, killAfter);
        Assert.True(done.Count >= killAfter, $"child reported {done.Count} writes; stderr: {stderr}");
        Assert.Equal(Enumerable.Range(0, done.Count), done);
        int last = done[^1];

        var log = new GameLog();
        using var store = SettingsFile.Open(db, log);
        Assert.Empty(log.Lines);
        Assert.Equal(Path.GetFullPath(db), store.Path);

        // Every reported write is there; the one in flight at the kill may or may not be, but never damaged.
        for (int i = 0; i <= last + 1; i++)
        {
            var key = "k" + i.ToString(CultureInfo.InvariantCulture);
            if (i > last && !store.HasKey(key)) continue;
            if (i % 2 == 0) Assert.Equal(i, store.GetInt(key, -1));
            else Assert.Equal(ExpectedString(i), store.GetString(key));
        }
        Assert.False(store.HasKey("k" + (last + 2).ToString(CultureInfo.InvariantCulture)));

        int lastValue = store.HasKey("last") && store.GetString("last") is { Length: > 0 } text
            ? int.Parse(text, CultureInfo.InvariantCulture)
            : store.GetInt("last", -1);
        Assert.InRange(lastValue, last, last + 1);
    }

    static string ExpectedString(int i) =>
        "v" + i.ToString(CultureInfo.InvariantCulture) + (i % 10 == 1 ? new string('x', 4096) : "");

    /// <summary>Starts the writer, kills it once it has reported <paramref name="killAfter"/> writes, and returns every reported index.</summary>
    static (List<int> Done, string Stderr) RunAndKill(string db, int killAfter)
    {
        var psi = BadStores.ProbeCommand("write", db);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;

        using var child = Process.Start(psi) ?? throw new InvalidOperationException("could not start the writer");
        var output = new StringBuilder();
        int lines = 0;
        var gate = new object();
        var stderrTask = child.StandardError.ReadToEndAsync();
        var reader = Task.Run(() =>
        {
            var buf = new char[4096];
            int n;
            while ((n = child.StandardOutput.Read(buf, 0, buf.Length)) > 0)
                lock (gate)
                {
                    output.Append(buf, 0, n);
                    for (int i = 0; i < n; i++) if (buf[i] == '\n') lines++;
                }
        });

        var deadline = Stopwatch.StartNew();
        while (true)
        {
            lock (gate) if (lines >= killAfter) break;
            if (child.HasExited || deadline.Elapsed > TimeSpan.FromSeconds(120)) break;
            Thread.Sleep(1);
        }
        if (!child.HasExited) child.Kill(); // SIGKILL: no handlers, no flushing, no clean close
        child.WaitForExit();
        reader.Wait(TimeSpan.FromSeconds(30));

        // Only whole lines count; a line cut by the kill was never reported.
        string text;
        lock (gate) text = output.ToString();
        var whole = text[..(text.LastIndexOf('\n') + 1)];
        var done = whole.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => int.Parse(l["done ".Length..], CultureInfo.InvariantCulture))
            .ToList();
        return (done, stderrTask.Wait(TimeSpan.FromSeconds(5)) ? stderrTask.Result : "");
    }
}
