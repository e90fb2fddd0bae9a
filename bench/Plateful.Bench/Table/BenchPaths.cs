/*
 * Works out program paths from the folder this process runs in, and can swap three of them for
 * freshly published copies. Find comes first: it reads the framework and configuration from the
 * folder names, climbs to the repository root and throws if a program is not built. Published then
 * returns a changed copy of the record, in which Bench and BenchDll still point at the running
 * build.
 */
namespace Plateful.Bench.Table;

/// <summary>Where the programs the table runs are: this bench, the game, the bare window and the tour, all of the same build.</summary>
internal sealed record BenchPaths(string Bench, string? BenchDll, string Game, string BareWindow, string Tour, string Root, string Configuration)
{
    /// <summary>
    /// Run through dotnet, Bench is the dotnet host and needs the dll as its first argument:
    /// "child", "spin" becomes dll, "child", "spin". Otherwise the arguments pass unchanged.
    /// </summary>
    public string[] BenchArgs(params string[] args) => BenchDll == null ? args : new[] { BenchDll }.Concat(args).ToArray();

    /// <summary>
    /// The game, the bare window and the tour published for this machine as ./release builds the players' Linux
    /// download: self-contained, precompiled (ReadyToRun) as one composite image with the .NET libraries, their unused
    /// parts left out.
    /// Keep these options the same as ./release's.
    /// </summary>
    public BenchPaths Published(string folder)
    {
        var dotnet = Path.GetFileNameWithoutExtension(Bench) == "dotnet" ? Bench : OnPath("dotnet")
            ?? throw new InvalidOperationException("dotnet is not on PATH");
        string rid = System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier;
        // Each program gets its own output folder, while the shared artifacts path keeps build
        // output out of the bin folders that Find reads.
        string Publish(string project, string name)
        {
            var output = Path.Combine(folder, name);
            var options = new List<string> { "publish", Path.Combine(Root, project), "-c", Configuration, "-r", rid, "--self-contained", "true",
                "-p:PublishReadyToRun=true", "--artifacts-path", Path.Combine(folder, "build"), "-o", output, "--nologo", "-v", "quiet" };
            if (OperatingSystem.IsLinux())
                options.AddRange(new[] { "-p:PublishTrimmed=true", "-p:TrimMode=partial", "-p:SuppressTrimAnalysisWarnings=true", "-p:PublishReadyToRunComposite=true" });
            // A publish that outlasts 900 seconds is killed, which ChildRun reports as 128 + 9 =
            // 137, so it throws like any other failure.
            var run = ChildRun.Run(dotnet, options, timeoutSeconds: 900);
            if (run.ExitCode != 0) throw new InvalidOperationException($"publishing {project} failed: {string.Join(" | ", run.Output.TakeLast(5))}");
            return Path.Combine(output, name);
        }
        return this with
        {
            Game = Publish("src/Plateful.Desktop/Plateful.Desktop.csproj", "Plateful.Desktop"),
            BareWindow = Publish("bench/Plateful.BareWindow/Plateful.BareWindow.csproj", "Plateful.BareWindow"),
            Tour = Publish("bench/Plateful.Tour/Plateful.Tour.csproj", "Plateful.Tour"),
        };
    }

    /// <summary>
    /// The first match in PATH order wins; null when no folder has the file.
    /// </summary>
    static string? OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    public static BenchPaths Find()
    {
        // Without the trim, a trailing separator would make GetFileName return an empty framework
        // name.
        var here = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        // .../bench/Plateful.Bench/bin/<configuration>/<framework>
        var framework = Path.GetFileName(here);
        var configuration = Path.GetFileName(Path.GetDirectoryName(here)!);
        // GetDirectoryName returns null above the file system's root, which ends the climb when no
        // folder holds the solution.
        var root = Path.GetDirectoryName(here);
        while (root != null && !File.Exists(Path.Combine(root, "Plateful.sln"))) root = Path.GetDirectoryName(root);
        if (root == null) throw new InvalidOperationException("cannot find the repository above " + here);
        string Exe(string project, string folder) => Path.Combine(root, folder, project, "bin", configuration, framework, project);
        var process = Environment.ProcessPath!;
        bool viaDotnet = Path.GetFileNameWithoutExtension(process) == "dotnet";
        var paths = new BenchPaths(process, viaDotnet ? Path.Combine(here, "Plateful.Bench.dll") : null,
            Exe("Plateful.Desktop", "src"), Exe("Plateful.BareWindow", "bench"), Exe("Plateful.Tour", "bench"), root, configuration);
        // Checked up front, so a missing build is reported here and not as a failed spawn later.
        foreach (var p in new[] { paths.Game, paths.BareWindow, paths.Tour })
            if (!File.Exists(p)) throw new InvalidOperationException($"{p} is not built (build the solution in {configuration})");
        return paths;
    }
}
