using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Plateful.Engine;

namespace Plateful.StoreTestKit;

/// <summary>The result of one environment: what failed (nothing, when it passed) and the session's report.</summary>
public sealed record BadStoreResult(BadStore Store, IReadOnlyList<string> Failures, SessionReport? Report, string Output)
{
    public bool Passed => Failures.Count == 0;

    public string Describe() => Passed
        ? $"ok    {Store.Name}: {Store.What}" + (Report != null ? $" (slowest frame {Report.SlowestFrameMs:0.0} ms)" : " (the second game left at once)")
        : $"FAIL  {Store.Name}: {Store.What}\n      " + string.Join("\n      ", Failures) + (Output.Length > 0 ? "\n      output: " + Output : "");
}

public static partial class BadStores
{
    static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(90);

    /// <summary>This program, which runs the sessions and holds locks in its other modes; tests that load it as a library point it at its build.</summary>
    public static string ProbeDll { get; set; } = typeof(BadStores).Assembly.Location;

    [DllImport("libc", EntryPoint = "geteuid")]
    static extern uint GetEffectiveUserId();

    public static bool IsRoot { get; } = OperatingSystem.IsLinux() && GetEffectiveUserId() == 0;

    static readonly Lazy<string?> namespaces = new(() =>
    {
        var (exit, output) = Capture(Namespace("true"));
        return exit == 0 ? null : $"no private mount namespace here ({output.Trim()})";
    });

    /// <summary>False when this machine cannot build the environment (with the reason): it then runs nowhere rather than passing untried.</summary>
    public static bool CanRun(BadStore store, out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux()) why = "needs Linux";
        else if (store.Runner is Runner.ReadOnlyMount or Runner.FullDisk && namespaces.Value is { } no) why = no;
        return why.Length == 0;
    }

    /// <summary>Builds the environment, runs a game session on it in a process of its own, and checks what happened.</summary>
    public static BadStoreResult Run(BadStore store)
    {
        using var site = new StoreSite();
        store.Arrange(site);
        var before = Look(site.File);
        var (exit, stdout, stderr, timedOut) = RunSession(store, site);
        site.Release();

        var failures = new List<string>();
        SessionReport? report = null;
        if (timedOut) failures.Add($"the session did not finish within {ProbeTimeout.TotalSeconds:0} s (hung)");
        else if (store.Outcome == Outcome.SecondGame)
        {
            if (exit != 3) failures.Add($"the second game exited with {exit}, not 3");
            string held = $"Another Plateful is using the data folder \"{site.Folder}\"";
            if (!stderr.Contains(held, StringComparison.Ordinal)) failures.Add("the second game did not say the folder is in use: " + stderr.Trim());
            if (File.Exists(Path.Combine(site.Folder, GameSession.LogName))) failures.Add("the second game wrote a log file in the held folder");
            if (Look(site.File) != before) failures.Add("the second game changed the store");
        }
        else if (exit != 0) failures.Add($"the session exited with {exit}");
        else
        {
            var line = stdout.Split('\n').LastOrDefault(l => l.StartsWith(GameSession.ReportPrefix, StringComparison.Ordinal));
            try { report = line == null ? null : SessionReport.FromJson(line[GameSession.ReportPrefix.Length..]); }
            catch (Exception e) when (e is System.Text.Json.JsonException or InvalidDataException) { failures.Add("no report: " + e.Message); }
        }
        if (report == null && failures.Count == 0 && store.Outcome != Outcome.SecondGame) failures.Add("the session gave no report");
        if (report != null) Check(store, site, report, before, stdout, failures);
        return new BadStoreResult(store, failures, report, failures.Count == 0 ? "" : (stderr + stdout).Trim());
    }

    static void Check(BadStore store, StoreSite site, SessionReport r, FileLook before, string console, List<string> failures)
    {
        void Expect(bool ok, string what) { if (!ok) failures.Add(what); }
        var o = store.Outcome;
        bool savesAtOpen = o != Outcome.KeptInMemory, savesAtEnd = o is Outcome.Saves or Outcome.MovedAside;

        // The game plays: no script failed, the level was won, the pack added, the pictures arrived.
        Expect(r.Faults.Length == 0, "the session logged faults: " + string.Join(" | ", r.Faults.Take(3)));
        Expect(r.Won, "the level was not won");
        Expect(r.PackAdded, "the coin pack added nothing");
        Expect(r.PicturesCached, "the promotion pictures never reached the game");
        Expect(r.AtOpen == store.AtOpen, $"read {r.AtOpen} at open, expected {store.AtOpen}");
        var played = GameSession.After(store.AtOpen, r.InSession.ImageLength);
        Expect(r.InSession == played && played.ImageLength > 0, $"the session holds {r.InSession}, expected {played}");
        // A fault is shown (the corner note) exactly while progress cannot be saved.
        Expect(r.CanSaveAtOpen == savesAtOpen, $"CanSave was {r.CanSaveAtOpen} at open");
        Expect(r.CanSaveAtEnd == savesAtEnd, $"CanSave was {r.CanSaveAtEnd} at the end");

        // The log names the cause: the store's lines, each naming the file, in the log file when the folder takes one.
        Expect(r.OpenLines.Length == store.OpenLines.Length && r.OpenLines.Zip(store.OpenLines).All(p => p.First.Contains(p.Second, StringComparison.Ordinal)),
            "logged at open: [" + string.Join(" | ", r.OpenLines) + "], expected [" + string.Join(" | ", store.OpenLines) + "]");
        Expect(r.OpenLines.All(l => l.Contains($"\"{site.File}\"", StringComparison.Ordinal)), "a line at open does not name the file");
        Expect(store.WriteLine == null
                ? r.SessionLines.Length == 0
                : r.SessionLines.Length == 1 && r.SessionLines[0].Contains(store.WriteLine, StringComparison.Ordinal) && r.SessionLines[0].Contains(site.File, StringComparison.Ordinal),
            "the store logged in play: [" + string.Join(" | ", r.SessionLines) + "], expected " + (store.WriteLine ?? "nothing"));
        // What does not fit is the pictures' write, whichever picture comes first.
        if (o == Outcome.FailsDuringPlay)
            Expect(r.SessionLines.Any(l => l.Contains("LoadedImage\"", StringComparison.Ordinal)), "the failing write is not a promotion picture's");
        if (store.LogFile)
        {
            if (r.LogFile == null) failures.Add("no log file in the data folder");
            else
            {
                foreach (var line in r.OpenLines.Concat(r.SessionLines))
                    Expect(r.LogFile.Contains(line, StringComparison.Ordinal), $"the log file lacks \"{line}\"");
                Expect(r.LogFile.Contains("Wow, You beat the level! :)", StringComparison.Ordinal), "the log file does not tell the win");
                // Every value in a line is cut: a huge stored text never makes a huge log.
                Expect(r.LogFile.Length < 64 * 1024, $"the log file holds {r.LogFile.Length:#,0} characters");
            }
        }
        else
        {
            Expect(string.IsNullOrEmpty(r.LogFile), "a log was written where none can be");
            Expect(console.Split('\n').Any(l => l.StartsWith("Log file ", StringComparison.Ordinal) && l.Contains(site.Folder, StringComparison.Ordinal)
                    && l.Contains("cannot be written", StringComparison.Ordinal)),
                "no line on the console says the log file cannot be written");
        }

        // The file afterwards, as the next start finds it.
        var asides = Directory.Exists(site.Folder) ? Directory.GetFiles(site.Folder, "settings.db.corrupt-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).ToArray() : [];
        var after = Look(site.File);
        if (o == Outcome.MovedAside)
        {
            Expect(asides.Length == 1 && Look(asides[0]).Hash == before.Hash, "the file was not moved aside untouched");
        }
        else
        {
            Expect(asides.Length == 0, "a file was moved aside: " + string.Join(", ", asides));
            if (o is Outcome.KeptInMemory or Outcome.FailsAtFirstWrite)
                Expect(after == before, $"the file changed: it was {before}, it is {after}");
        }

        var stored = o switch
        {
            Outcome.Saves or Outcome.MovedAside => played,
            Outcome.FailsDuringPlay => played with { ImageLength = 0 },
            _ => store.Stored ?? store.AtOpen,
        };
        // A private file system is gone with its session; that session's own next start is the witness there.
        Values? final = store.Runner == Runner.FullDisk ? r.Reopened : after.Kind == "regular" ? ReadBack(site.File) : null;
        if (final != null) Expect(final == stored, $"the next start reads {final}, expected {stored}");
    }

    static Values ReadBack(string file)
    {
        using var s = SettingsFile.Open(file, new GameLog());
        return Values.Read(s);
    }

    /// <summary>What is at a path: its kind and, for a regular file, a hash of its bytes.</summary>
    readonly record struct FileLook(string Kind, string Hash)
    {
        public override string ToString() => Hash.Length > 0 ? $"{Kind} {Hash[..12]}" : Kind;
    }

    static FileLook Look(string path)
    {
        if (!File.Exists(path) && !Directory.Exists(path)) return new("missing", "");
        var (exit, output) = Capture(Psi("stat", "-L", "-c", "%F", path));
        var kind = exit == 0 ? output.Trim() : "unknown";
        return kind.StartsWith("regular", StringComparison.Ordinal)
            ? new("regular", Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path))))
            : new(kind, "");
    }

    // ---------------------------------------------------------------- processes

    static (int Exit, string Stdout, string Stderr, bool TimedOut) RunSession(BadStore store, StoreSite site)
    {
        var psi = store.Runner switch
        {
            Runner.Unprivileged when IsRoot => AsNobody(site),
            Runner.ReadOnlyMount => Namespace("sh", "-c", "mount --bind \"$0\" \"$0\" && mount -o remount,bind,ro \"$0\" && exec \"$@\"", site.Folder),
            Runner.FullDisk => FullDisk(site, store.Room),
            Runner.FileSizeLimit => Psi("bash", "-c", "trap '' XFSZ; ulimit -f \"$0\"; exec \"$@\"", (store.Room / 1024).ToString()),
            _ => new ProcessStartInfo(),
        };
        if (psi.FileName.Length == 0) psi.FileName = DotnetHost();
        else psi.ArgumentList.Add(DotnetHost());
        psi.ArgumentList.Add(store.Runner == Runner.Unprivileged && IsRoot ? ProbeCopyForOthers() : ProbeDll);
        psi.ArgumentList.Add("session");
        psi.ArgumentList.Add(site.Folder);
        // .NET maps its code twice through a memory file; a file-size limit would stop the runtime itself.
        if (store.Runner == Runner.FileSizeLimit) psi.Environment["DOTNET_EnableWriteXorExecute"] = "0";
        return Run(psi, ProbeTimeout);
    }

    /// <summary>Root ignores permission bits; "nobody" owning the files is bound by them as their owner would be.</summary>
    static ProcessStartInfo AsNobody(StoreSite site)
    {
        RunTool("chown", "-R", "65534:65534", site.Root);
        var psi = Psi("setpriv", "--reuid=65534", "--regid=65534", "--clear-groups", "--");
        psi.Environment["HOME"] = site.Root;
        psi.Environment["DOTNET_CLI_HOME"] = site.Root;
        return psi;
    }

    static ProcessStartInfo FullDisk(StoreSite site, long room)
    {
        var stage = Path.Combine(site.Root, "stage");
        Directory.CreateDirectory(stage);
        foreach (var f in Directory.GetFiles(site.Folder)) File.Copy(f, Path.Combine(stage, Path.GetFileName(f)));
        const string script = """
            set -e
            mount -t tmpfs -o size=4m tmpfs "$0"
            cp -R "$1"/. "$0"/
            dd if=/dev/zero of="$0/.filler" bs=4096 2>/dev/null || true
            if [ "$2" -gt 0 ]; then truncate -s "-$2" "$0/.filler"; fi
            shift 2
            exec "$@"
            """;
        return Namespace("sh", "-c", script, site.Folder, stage, room.ToString());
    }

    /// <summary>A command in a private mount namespace: plain for root, inside a user namespace for anyone else.</summary>
    static ProcessStartInfo Namespace(string command, params string[] args)
    {
        var psi = IsRoot ? Psi("unshare", "--mount", "--") : Psi("unshare", "--user", "--map-root-user", "--mount", "--");
        psi.ArgumentList.Add(command);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    static string? probeCopy;
    static readonly object probeCopyGate = new();

    /// <summary>The probe where "nobody" can read it: the build folder itself when it is open to all, else a copy under the temp folder.</summary>
    static string ProbeCopyForOthers()
    {
        if (OpenToAll(ProbeDll)) return ProbeDll;
        lock (probeCopyGate)
        {
            if (probeCopy != null) return probeCopy;
            var from = Path.GetDirectoryName(ProbeDll)!;
            var to = Path.Combine(Path.GetTempPath(), "plateful-probe-" + Environment.ProcessId);
            RunTool("cp", "-R", from + "/.", to);
            RunTool("chmod", "-R", "a+rX", to);
            AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(to, true); } catch (IOException) { } };
            return probeCopy = Path.Combine(to, Path.GetFileName(ProbeDll));
        }
    }

    static bool OpenToAll(string file)
    {
        if (OperatingSystem.IsWindows() || !File.GetUnixFileMode(file).HasFlag(UnixFileMode.OtherRead)) return false;
        for (var d = new DirectoryInfo(Path.GetDirectoryName(file)!); d != null; d = d.Parent)
            if (!d.UnixFileMode.HasFlag(UnixFileMode.OtherExecute)) return false;
        return true;
    }

    /// <summary>The probe started with the given mode and arguments, as a plain child process.</summary>
    public static ProcessStartInfo ProbeCommand(string mode, params string[] args)
    {
        var psi = Psi(DotnetHost(), ProbeDll, mode);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    static ProcessStartInfo Psi(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    public static void RunTool(string tool, params string[] args)
    {
        var (exit, output) = Capture(Psi(tool, args));
        if (exit != 0) throw new InvalidOperationException($"{tool} {string.Join(' ', args)} failed ({exit}): {output.Trim()}");
    }

    static (int Exit, string Output) Capture(ProcessStartInfo psi)
    {
        var (exit, stdout, stderr, _) = Run(psi, TimeSpan.FromSeconds(30));
        return (exit, stdout + stderr);
    }

    static (int Exit, string Stdout, string Stderr, bool TimedOut) Run(ProcessStartInfo psi, TimeSpan timeout)
    {
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.RedirectStandardInput = true;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"could not start {psi.FileName}");
        p.StandardInput.Close();
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return (-1, stdout.Result, stderr.Result, true);
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result, false);
    }

    /// <summary>The dotnet host to start a built assembly with: the one the build or test run names, else the one
    /// running this process, else whatever "dotnet" the path finds.</summary>
    public static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
