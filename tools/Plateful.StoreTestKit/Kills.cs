using System.Diagnostics;
using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using Plateful.Engine;

namespace Plateful.StoreTestKit;

/// <summary>
/// What one kill left behind: how many writes the writer had reported done, how many of those the next start
/// did not find as written (<see cref="Lost"/>), whether the file passed SQLite's integrity check, and every
/// failure in words.
/// </summary>
public sealed record KillResult(int Acked, int Lost, bool Intact, IReadOnlyList<string> Failures)
{
    public bool Passed => Failures.Count == 0;

    public string Describe() => Passed
        ? $"ok    {Acked} writes reported, none lost, integrity ok"
        : $"FAIL  {Acked} writes reported, {Lost} lost, integrity {(Intact ? "ok" : "FAILED")}: " + string.Join("; ", Failures);
}

/// <summary>
/// The kill test: the writer (this program's "write" mode) writes settings in a loop, reporting each write that
/// has returned, and is killed with SIGKILL part-way through; then the file is checked as the next start finds it.
/// </summary>
public static class StoreKills
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    /// <summary>Kills a writer on <paramref name="db"/> once it has reported <paramref name="killAfter"/> writes and
    /// <paramref name="delayTicks"/> stopwatch ticks more (so the kill lands anywhere inside the next write), then checks.</summary>
    public static KillResult Run(string db, int killAfter, long delayTicks = 0)
    {
        var (done, stderr) = RunAndKill(db, killAfter, delayTicks);
        var result = Verify(db, done);
        if (done.Count < killAfter)
            result = result with { Failures = result.Failures.Prepend($"the writer reported only {done.Count} of {killAfter} writes; stderr: {stderr.Trim()}").ToList() };
        return result;
    }

    /// <summary>Checks the file against the writes reported: SQLite's integrity check, a quiet open, every reported
    /// write as written, the one in flight either absent or whole, and nothing beyond it.</summary>
    public static KillResult Verify(string db, IReadOnlyList<int> done)
    {
        var failures = new List<string>();
        if (!done.SequenceEqual(Enumerable.Range(0, done.Count))) failures.Add("the writer's reports are out of order");

        bool intact = IntegrityCheck(db, out var integrity);
        if (!intact) failures.Add("integrity check: " + integrity);

        var log = new GameLog();
        using var store = SettingsFile.Open(db, log);
        // Killed before its first write returned, the writer may leave no store or an empty one: a fresh start says so.
        var said = log.Lines.Where(l => done.Count > 0 || !l.Contains("no saved progress (", StringComparison.Ordinal)).ToList();
        if (said.Count > 0) failures.Add("the next start logged: " + string.Join(" | ", said));
        if (store.Path != Path.GetFullPath(db)) failures.Add("the next start did not use the file");

        int last = done.Count - 1, lost = 0;
        for (int i = 0; i <= last + 1; i++)
        {
            var key = Key(i);
            // The write in flight at the kill may or may not be there, but never damaged.
            if (i > last && !store.HasKey(key)) continue;
            bool same = i % 2 == 0 ? store.GetInt(key, -1) == i : store.GetString(key) == Text(i);
            if (same) continue;
            if (i <= last) lost++;
            else failures.Add($"the write in flight ({key}) is damaged");
        }
        if (lost > 0) failures.Add($"{lost} reported writes are missing or wrong");
        if (store.HasKey(Key(last + 2))) failures.Add($"{Key(last + 2)} is there, but was never written");

        // "last" is rewritten by every write, switching type now and then.
        int lastValue = store.HasKey("last") && store.GetString("last") is { Length: > 0 } text
            ? int.Parse(text, CultureInfo.InvariantCulture)
            : store.GetInt("last", -1);
        if (lastValue < last || lastValue > last + 1) failures.Add($"\"last\" reads {lastValue}, expected {last} or {last + 1}");
        return new KillResult(done.Count, lost, intact, failures);
    }

    static bool IntegrityCheck(string db, out string answer)
    {
        try
        {
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString());
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA integrity_check";
            answer = Convert.ToString(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
        }
        catch (SqliteException e) { answer = e.Message; }
        return answer == "ok";
    }

    internal static string Key(int i) => "k" + i.ToString(CultureInfo.InvariantCulture);

    internal static string Text(int i) =>
        "v" + i.ToString(CultureInfo.InvariantCulture) + (i % 10 == 1 ? new string('x', 4096) : "");

    /// <summary>Writes in a loop, printing "done i" after write i has returned; never stops by itself.</summary>
    public static int WriteLoop(string db)
    {
        var log = new GameLog { Capture = false };
        log.LineWritten += line => Console.Error.WriteLine(line);
        using var store = SettingsFile.Open(db, log);
        if (!store.CanSave)
        {
            Console.Error.WriteLine("store cannot save");
            return 1;
        }
        for (int i = 0; ; i++)
        {
            if (i % 2 == 0) store.SetInt(Key(i), i);
            else store.SetString(Key(i), Text(i));
            // An existing key rewritten every time, switching type now and then.
            if (i % 7 == 0) store.SetString("last", i.ToString(CultureInfo.InvariantCulture));
            else store.SetInt("last", i);
            Console.Out.WriteLine("done " + i.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Starts the writer, kills it once it has reported enough writes, and returns every reported index.</summary>
    static (List<int> Done, string Stderr) RunAndKill(string db, int killAfter, long delayTicks)
    {
        var psi = BadStores.ProbeCommand("write", db);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;

        using var child = Process.Start(psi) ?? throw new InvalidOperationException("could not start the writer");
        var output = new StringBuilder();
        int lines = 0;
        var gate = new object();
        var stderrTask = child.StandardError.ReadToEndAsync();
        // A thread of its own: a read that blocks for the child's whole life must not hold one of the pool's.
        var reader = Task.Factory.StartNew(() =>
        {
            var buf = new char[4096];
            int n;
            while ((n = child.StandardOutput.Read(buf, 0, buf.Length)) > 0)
                lock (gate)
                {
                    output.Append(buf, 0, n);
                    for (int i = 0; i < n; i++) if (buf[i] == '\n') lines++;
                }
        }, TaskCreationOptions.LongRunning);

        var deadline = Stopwatch.StartNew();
        while (true)
        {
            lock (gate) if (lines >= killAfter) break;
            if (child.HasExited || deadline.Elapsed > Patience) break;
            Thread.Sleep(1);
        }
        var wait = Stopwatch.StartNew();
        while (wait.ElapsedTicks < delayTicks) Thread.SpinWait(20);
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
