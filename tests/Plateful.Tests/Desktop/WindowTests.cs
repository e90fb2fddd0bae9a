/*
 * Starts the game as a separate run through GameRun, against an X server, and judges it from
 * outside: exit code, printed output, and the files left in a data folder. Three exit codes are
 * told apart: 0 for a clean run, 1 when the display or the screenshot fails, 2 for a refused
 * command line. Tests that need a working display go through RunGame, which passes the shared
 * server's name; the others call GameRun.Run with a display of their own. One test also presses
 * keys through XClient and reads the stored settings back between runs.
 */
using Plateful.Engine;
using StbImageSharp;

namespace Plateful.Tests.Desktop;

/// <summary>
/// The real game in a real window on a private X server: it starts, runs its frames, writes a screenshot of what
/// it drew and exits cleanly; a bad command line, a missing display or an unwritable screenshot fail the run.
/// </summary>
[Collection(RealWindowCollection.Name)]
public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the random name gives every
    /// case an empty data folder, and no settings carry over from another case.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "plateful-window-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Handed in by xUnit as the collection's fixture, so this class uses it but must not dispose
    /// it.
    /// </summary>
    readonly XServer x;

    public WindowTests(XServer x)
    {
        this.x = x;
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        // A folder that cannot be deleted because of an I/O error is left behind rather than
        // turning a passed test into a failed one.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void GameRunsFramesAndSavesAScreenshotOfTheScene()
    {
        var shot = Path.Combine(dir, "shot.png");
        var (exit, output) = RunGame("--frames", "60", "--screenshot", shot, "--data-dir", dir);

        // Assert.True with a message is used instead of Assert.Equal so that a failure shows what
        // the game printed.
        Assert.True(exit == 0, $"the game exited with {exit}:\n{output}");
        Assert.True(File.Exists(shot), "no screenshot was written:\n" + output);
        Assert.True(File.Exists(Path.Combine(dir, "settings.db")), "the settings store was not opened in the data folder");
        Assert.Contains("Screenshot saved to " + shot, File.ReadAllText(Path.Combine(dir, "plateful.log")));

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal(1280, image.Width);
        Assert.Equal(720, image.Height);
        // A scene was drawn: many colours, not one cleared background.
        var colours = new HashSet<int>();
        // Four bytes make a pixel, so this looks at every 97th one, about 9,500 of the 921,600. As
        // 97 shares no factor with the width of 1280, the samples drift across the columns instead
        // of staying in a few vertical lines. Alpha is left out of the packed colour.
        for (int i = 0; i < image.Data.Length; i += 4 * 97)
            colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        Assert.True(colours.Count > 20, $"the screenshot has only {colours.Count} colours");
    }

    [Fact]
    public void UnknownSceneFallsBackToTheStartUpScene()
    {
        var (exit, output) = RunGame("--frames", "3", "--scene", "NoSuchScene", "--data-dir", dir);

        // A wrong scene name is not a usage error: the run still ends with 0, not with the 2 of a
        // refused command line.
        Assert.True(exit == 0, $"the game exited with {exit}:\n{output}");
        Assert.Contains("Scene \"NoSuchScene\" does not exist; opening \"Startup\"", output);
    }

    /// <summary>
    /// The cases cover bad values, an unknown option, empty values after "=", a value given to a
    /// switch, and options followed by another option. In the last group "--frames" must not be
    /// swallowed as the folder, scene or file name.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--screenshot", "shot.bmp")]
    [InlineData("--bogus")]
    [InlineData("--data-dir=")]
    [InlineData("--data-dir", "--frames", "3")]
    [InlineData("--scene", "--frames", "3")]
    [InlineData("--screenshot=", "--frames", "3")]
    [InlineData("--size", "12x7")]
    [InlineData("--fullscreen=yes")]
    public void BadCommandLineIsRefusedWithoutOpeningAWindow(params string[] args)
    {
        // The display is null, which alone would end the run with 1. Getting 2 therefore shows
        // that the arguments are checked before a display is looked for. The data folder goes last
        // so that it cannot serve as the missing value of the case's own option.
        var (exit, output) = GameRun.Run(null, args.Append("--data-dir").Append(dir).ToArray());

        Assert.Equal(2, exit);
        Assert.Contains("usage:", output);
        Assert.False(File.Exists(Path.Combine(dir, "settings.db")), "the store was opened for a refused command line");
    }

    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData("", "DISPLAY is not set")]
    [InlineData(":9999", "cannot connect to the display \":9999\"")]
    public void WithoutADisplayTheGameSaysSoAndFails(string? display, string reason)
    {
        var (exit, output) = GameRun.Run(display, "--frames", "3", "--data-dir", dir);

        Assert.True(exit == 1, $"the game exited with {exit}:\n{output}");
        // Comparing the whole trimmed output, not a part of it, also proves that no stack trace or
        // second message is printed.
        Assert.Equal($"Plateful: no display found ({reason}); the game needs a graphical desktop to open its window", output.Trim());
    }

    [Fact]
    public void ADisplayWithoutOpenGLIsNamedAndTheGameFails()
    {
        // A second server, started without GLX, accepts connections but cannot provide OpenGL, so
        // the run gets past the connection step that fails for ":9999".
        using var bare = new XServer(new[] { "-extension", "GLX" });

        var (exit, output) = GameRun.Run(bare.Name, "--frames", "3", "--data-dir", dir);

        Assert.True(exit == 1, $"the game exited with {exit}:\n{output}");
        Assert.Equal($"Plateful: the display \"{bare.Name}\" offers no OpenGL (it lacks the GLX extension); the game needs it to draw its window",
            output.Trim());
    }

    [Theory]
    [InlineData("folder.png")]
    [InlineData("plain-file/shot.png")]
    public void AScreenshotThatCannotBeWrittenFailsTheRunWithOneLine(string target)
    {
        // Both obstacles are set up for both cases: "folder.png" is already a directory, and
        // "plain-file/shot.png" has a file where its parent directory should be.
        Directory.CreateDirectory(Path.Combine(dir, "folder.png"));
        File.WriteAllText(Path.Combine(dir, "plain-file"), "");
        var shot = Path.Combine(dir, target);

        var (exit, output) = RunGame("--frames", "3", "--screenshot", shot, "--data-dir", dir);

        Assert.True(exit == 1, $"the game exited with {exit}:\n{output}");
        // Picks lines by the word or by the path, so a second report of the same failure in other
        // words would be caught by Assert.Single as well.
        var lines = output.Split('\n').Where(l => l.Contains("Screenshot") || l.Contains(shot)).ToArray();
        var line = Assert.Single(lines);
        Assert.StartsWith($"Screenshot: cannot write \"{shot}\" (", line);
        // No half-written screenshot is left (the picture cache's own files in the data folder are not the screenshot's).
        Assert.False(File.Exists(shot + ".part"));
        Assert.Empty(Directory.GetFiles(dir, "*.png.part", SearchOption.AllDirectories));
    }

    [Fact]
    public void Fullscreen_and_sound_chosen_with_keys_are_there_again_in_the_next_run()
    {
        // The game is started without a frame limit and keeps running while keys are pressed; it
        // ends only at the Interrupt below.
        using (var game = new GameRun(x.Name, new[] { "--data-dir", dir }))
        using (var desk = new XClient(x.Name))
        {
            game.WaitForLine("Window 1280x720");
            // X delivers key events to the window with the focus, so a key pressed before this
            // point could be lost.
            desk.WaitForFocusedWindow();
            desk.Press(XClient.F11);
            game.WaitForLine("Fullscreen on", 10);
            desk.Press(XClient.AltLeft, XClient.Return);
            game.WaitForLine("Fullscreen off", 10);
            // Fullscreen goes on, off, and on again, so the run ends with a value of 1 to be found
            // in the store.
            desk.Press(XClient.F11);
            game.WaitForLine("Fullscreen on", 10);
            desk.Press(XClient.M);
            game.WaitForLine("Sound off", 10);
            desk.Press(XClient.BracketLeft);
            game.WaitForLine("Music 90 %", 10);
            // Two presses lead to 80 where one press of the music key led to 90, which fits steps
            // of ten down from 100.
            desk.Press(XClient.Minus);
            desk.Press(XClient.Minus);
            game.WaitForLine("Sound effects 80 %", 10);
            game.Interrupt();
            // An interrupted game must still exit with 0, and its settings are read only after it
            // has gone.
            Assert.Equal(0, game.WaitForExit());
        }
        // The block closes the store before the next run opens the same settings.db.
        using (var store = SettingsFile.Open(Path.Combine(dir, "settings.db"), new GameLog()))
        {
            Assert.Equal(1, store.GetInt("Fullscreen"));
            Assert.Equal(1, store.GetInt("SoundMuted"));
            Assert.Equal(90, store.GetInt("MusicVolume"));
            Assert.Equal(80, store.GetInt("EffectsVolume"));
        }

        var shot = Path.Combine(dir, "next.png");
        var (exit, output) = RunGame("--frames", "5", "--screenshot", shot, "--data-dir", dir);
        Assert.True(exit == 0, $"the game exited with {exit}:\n{output}");
        // No option asks for fullscreen here, so the size of the whole screen can only come from
        // the stored choice.
        Assert.Contains($"Window {XServer.ScreenWidth}x{XServer.ScreenHeight}, fullscreen", output);
        var image = ImageInfo.FromStream(File.OpenRead(shot))!.Value;
        Assert.Equal((XServer.ScreenWidth, XServer.ScreenHeight), (image.Width, image.Height));

        // A window for one run only: the remembered choice stays.
        (exit, output) = RunGame("--frames", "3", "--windowed", "--data-dir", dir);
        Assert.Contains("Window 1280x720", output);
        using var after = SettingsFile.Open(Path.Combine(dir, "settings.db"), new GameLog());
        // Still 1 after a run with --windowed, so the option did not overwrite the stored value.
        Assert.Equal(1, after.GetInt("Fullscreen"));
    }

    (int Exit, string Output) RunGame(params string[] args) => GameRun.Run(x.Name, args);
}
