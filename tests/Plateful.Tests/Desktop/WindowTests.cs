using System.Diagnostics;
using StbImageSharp;

namespace Plateful.Tests.Desktop;

/// <summary>
/// The real game in a real window: it starts, runs its frames, writes a screenshot of what it drew and
/// exits cleanly. Without a display it runs under Xvfb.
/// </summary>
public sealed class WindowTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "plateful-window-" + Guid.NewGuid().ToString("N"));

    public WindowTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void GameRunsFramesAndSavesAScreenshotOfTheScene()
    {
        var shot = Path.Combine(dir, "shot.png");
        var (exit, output) = RunGame("--frames", "60", "--screenshot", shot, "--data-dir", dir);

        Assert.True(exit == 0, $"the game exited with {exit}:\n{output}");
        Assert.True(File.Exists(shot), "no screenshot was written:\n" + output);
        Assert.True(File.Exists(Path.Combine(dir, "settings.db")), "the settings store was not opened in the data folder");
        Assert.Contains("Screenshot saved to " + shot, File.ReadAllText(Path.Combine(dir, "plateful.log")));

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal(1280, image.Width);
        Assert.Equal(720, image.Height);
        // A scene was drawn: many colours, not one cleared background.
        var colours = new HashSet<int>();
        for (int i = 0; i < image.Data.Length; i += 4 * 97)
            colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        Assert.True(colours.Count > 20, $"the screenshot has only {colours.Count} colours");
    }

    [Fact]
    public void UnknownSceneFallsBackToTheStartUpScene()
    {
        var (exit, output) = RunGame("--frames", "3", "--scene", "NoSuchScene", "--data-dir", dir);

        Assert.True(exit == 0, $"the game exited with {exit}:\n{output}");
        Assert.Contains("Scene \"NoSuchScene\" does not exist; opening \"Startup\"", output);
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--screenshot", "shot.bmp")]
    [InlineData("--bogus")]
    public void BadCommandLineIsRefusedWithoutOpeningAWindow(params string[] args)
    {
        var (exit, output) = RunGame(args.Append("--data-dir").Append(dir).ToArray(), useDisplay: false);

        Assert.Equal(2, exit);
        Assert.Contains("usage:", output);
    }

    static (int Exit, string Output) RunGame(params string[] args) => RunGame(args, useDisplay: true);

    static (int Exit, string Output) RunGame(string[] args, bool useDisplay)
    {
        var game = GamePath();
        ProcessStartInfo psi;
        bool haveDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (!useDisplay || haveDisplay)
        {
            psi = new ProcessStartInfo(DotnetHost());
        }
        else
        {
            var xvfb = FindOnPath("xvfb-run");
            Assert.True(xvfb != null, "no display (DISPLAY is not set) and no xvfb-run on PATH: install the xvfb package to run the window tests");
            psi = new ProcessStartInfo(xvfb!);
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add(DotnetHost());
        }
        psi.ArgumentList.Add(game);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.WorkingDirectory = Path.GetDirectoryName(game)!;

        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the game");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the game did not finish within 3 minutes");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>The game is referenced by this test project, so it is built into the same folder.</summary>
    static string GamePath()
    {
        var path = typeof(Plateful.Desktop.Options).Assembly.Location;
        Assert.True(File.Exists(Path.ChangeExtension(path, ".runtimeconfig.json")), "the game's runtime config is missing beside " + path);
        return path;
    }

    static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    static string? FindOnPath(string name)
    {
        foreach (var d in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(d, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
