/*
 * Checks what GameLog puts in its file compared with what it keeps in memory. Open gives each log
 * a clock under the test's control and a path in a temporary folder, so timestamps and file sizes
 * are the same on every run. Repeated lines are held back and counted, so a test closes the log
 * before reading a file that may still owe a count. The captured Lines are neither collapsed nor
 * cut by the size cap.
 */
using System.Text.RegularExpressions;
using Plateful.Engine;
using Plateful.Tests.Settings;

namespace Plateful.Tests.Logging;

/// <summary>The log file on disk: timestamps, collapsed repeats, a size cap with one rotated file.</summary>
public sealed class GameLogFileTests : IDisposable
{
    readonly TempDir dir = new();
    /// <summary>
    /// Each reading of the clock moves this on by 10 ms, so the first message is stamped
    /// 10:00:00.010 and the next .020.
    /// </summary>
    DateTime now = new(2026, 12, 24, 10, 0, 0);

    public void Dispose() => dir.Dispose();

    string LogPath => dir.File("plateful.log");

    GameLog Open(long maxBytes = GameLog.DefaultMaxFileBytes)
    {
        var log = new GameLog { MaxFileBytes = maxBytes, Clock = () => now = now.AddMilliseconds(10) };
        log.OpenFile(LogPath);
        return log;
    }

    /// <summary>
    /// A timestamp is 23 characters plus a space, so cutting 24 leaves the message itself.
    /// </summary>
    static string[] Text(string path) => File.ReadAllLines(path).Select(l => l[24..]).ToArray();

    [Fact]
    public void EveryLineOfTheFileIsTimestampedWhileTheCaptureHasThePlainLines()
    {
        var log = Open();
        log.Write("Scene \"Startup\" loaded");
        log.Write("Error in Mover on 'Bun' (Update): NullReferenceException: boom");
        log.WriteFileOnly("System.NullReferenceException: boom\n   at Mover.Update()\r\n   at World.Frame()");
        log.Close();

        // Text given to WriteFileOnly goes to the file but not into the capture.
        Assert.Equal(["Scene \"Startup\" loaded", "Error in Mover on 'Bun' (Update): NullReferenceException: boom"], log.Lines);
        var lines = File.ReadAllLines(LogPath);
        // Two messages and a three-line trace make five. Both \n and \r\n end a line, and each
        // piece gets its own timestamp.
        Assert.Equal(5, lines.Length);
        Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} ", l));
        Assert.Equal("2026-12-24 10:00:00.010 Scene \"Startup\" loaded", lines[0]);
        // The trace came with the third call, so its lines share .030. The extra spaces are the
        // trace's own indentation, kept after the separator.
        Assert.Equal("2026-12-24 10:00:00.030    at Mover.Update()", lines[3]);
    }

    // Each letter a line, "+" marks a stack trace (a file-only detail) after the line before it, "|" closes the log.
    [Theory]
    [InlineData("A A A A B", "A;(the message above repeated 3 more times);B")]
    [InlineData("A B A C", "A;B;A;C")]
    [InlineData("A B A B A B C", "A;B;(the 2 messages above repeated 2 more times);C")]
    [InlineData("A B A B A C", "A;B;(the 2 messages above repeated 1 more time);A;C")]
    [InlineData("A +T A +T A +T B", "A;T;(the 2 messages above repeated 2 more times);B")]
    [InlineData("A +T A +U", "A;T;A;U")]
    [InlineData("A B C A B C A B C A B C", "A;B;C;(the 3 messages above repeated 3 more times)")]
    [InlineData("A A |", "A;(the message above repeated 1 more time)")]
    [InlineData("A B A |", "A;B;A")]
    public void RunsOfRepeatsAreWrittenOnceWithACount(string script, string expected)
    {
        var log = Open();
        // File-only details are not counted here, because Lines holds just what went through
        // Write, with every repeat.
        int written = 0;
        foreach (var step in script.Split(' '))
        {
            if (step == "|") break;
            if (step[0] == '+') log.WriteFileOnly(step[1..]);
            else { log.Write(step); written++; }
        }
        log.Close();

        // A count covers whole rounds only. In "A B A B A C" the second A B becomes "repeated 1
        // more time", and the A that began a third round is written out once C shows the round
        // will not finish. Closing does the same for "A B A".
        Assert.Equal(expected.Split(';'), Text(LogPath));
        Assert.Equal(written, log.Lines.Count);
    }

    [Fact]
    public void CountLineCarriesTheTimeOfTheLastRepeat()
    {
        var log = Open();
        for (int i = 0; i < 5; i++) log.Write("Error. Check internet connection!");
        log.Write("Scene \"Menu-vx\" loaded");
        log.Close();
        // The five equal messages are stamped .010 to .050. The count line is written only when
        // the next message arrives at .060, but it carries .050, the time of the last repeat.
        Assert.Equal([
            "2026-12-24 10:00:00.010 Error. Check internet connection!",
            "2026-12-24 10:00:00.050 (the message above repeated 4 more times)",
            "2026-12-24 10:00:00.060 Scene \"Menu-vx\" loaded",
        ], File.ReadAllLines(LogPath));
    }

    [Fact]
    public void FileIsCappedWithOneRotatedPredecessor()
    {
        const int cap = 4000;
        var log = Open(cap);
        // The number makes each line different, so nothing is collapsed and the file really fills
        // up.
        for (int i = 0; i < 1000; i++) log.Write($"Level {i} started with goal {i * 7}");
        log.Close();

        Assert.InRange(new FileInfo(LogPath).Length, 1, cap);
        // The lower bound shows that a file is rotated when it is well filled, not after a few
        // lines.
        Assert.InRange(new FileInfo(LogPath + ".1").Length, cap / 2, cap);
        Assert.False(File.Exists(LogPath + ".2"));
        Assert.EndsWith("Level 999 started with goal 6993", File.ReadAllLines(LogPath)[^1]);
        // The two files hold the newest lines, in order, without a gap at the seam.
        var numbers = Text(LogPath + ".1").Concat(Text(LogPath)).Select(l => int.Parse(Regex.Match(l, @"Level (\d+)").Groups[1].Value)).ToArray();
        // A line lost or doubled at the rotation would break this run of consecutive numbers. It
        // need not begin at 0, because older lines have been dropped.
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Length), numbers);
        Assert.Equal(1000, log.Lines.Count);
    }

    [Fact]
    public void OversizedFileFromAnEarlierSessionIsRotatedAtOpen()
    {
        File.WriteAllText(LogPath, new string('x', 5000) + "\n");
        File.WriteAllText(LogPath + ".1", "older\n");
        var log = Open(4000);
        log.Write("Scene \"Startup\" loaded");
        log.Close();

        // 5000 characters and a newline make 5001 bytes, so the large file has replaced the
        // "older" one under the rotated name.
        Assert.Equal(5001, new FileInfo(LogPath + ".1").Length);
        Assert.Equal(["Scene \"Startup\" loaded"], Text(LogPath));
    }

    /// <summary>Two lines every frame (a free-play level past its goal while offline ads fail) for an hour at 50 fps.</summary>
    [Fact]
    public void AnHourOfPerFrameLinesStaysSmall()
    {
        var log = Open();
        // With capture off, some 360,000 lines are not kept in memory. LineWritten still fires for
        // each of them.
        log.Capture = false;
        int seen = 0;
        log.LineWritten += _ => seen++;
        for (int frame = 0; frame < 50 * 3600; frame++)
        {
            log.Write("Free play: goal reached");
            log.Write("Error. Check internet connection!");
            if (frame % 50_000 == 0) log.Write("Interstitial requested");
        }
        log.Close();

        // 180,000 frames write two lines each, and the extra message comes at frames 0, 50,000,
        // 100,000 and 150,000.
        Assert.Equal(2 * 50 * 3600 + 4, seen);
        Assert.InRange(new FileInfo(LogPath).Length, 1, 2000);
        Assert.False(File.Exists(LogPath + ".1"));
        // Frames 1 to 50,000 lie between two extra messages: the first pair is written and the
        // other 49,999 are counted.
        Assert.Contains("(the 2 messages above repeated 49999 more times)", File.ReadAllText(LogPath));
    }

    [Fact]
    public void FileThatStopsWorkingIsDroppedWithOneLine()
    {
        // The rotated name is taken by a folder, so the first rotation fails.
        Directory.CreateDirectory(LogPath + ".1");
        // With a file inside, the folder cannot be removed as an empty one to make way for the
        // rotated log.
        File.WriteAllText(Path.Combine(LogPath + ".1", "keep"), "");
        // The first message takes 64 characters with its timestamp, already over 60, so the second
        // one forces a rotation.
        var log = Open(60);
        log.Write("first line, long enough to fill the file");
        log.Write("second line, which has to rotate");
        log.Write("third");

        Assert.Equal("second line, which has to rotate", log.Lines[1]);
        Assert.StartsWith($"Log file \"{LogPath}\" cannot be written (", log.Lines[2]);
        // The second message is still captured, followed by one line about the failure. The third
        // adds nothing but itself, so the failure is not reported again.
        Assert.Equal(["third"], log.Lines.Skip(3));
        Assert.Equal(["first line, long enough to fill the file"], Text(LogPath));
    }
}
