/*
 * Tests the game log end to end against a real file in a temporary folder. Most tests open a log
 * on a fake clock, write lines, close it so that anything still held back reaches the disk, and
 * then compare the file with the in-memory capture. The two differ on purpose: the capture keeps
 * repeats in full, while the file replaces them with count lines. The clock is the field now,
 * which either moves by itself with each reading or stands still until the test moves it, so exact
 * stamps can be asserted.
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
    /// xUnit builds a new instance for each test case, so the clock starts again from this moment
    /// every time and the literal stamps below hold in whatever order the tests run.
    /// </summary>
    DateTime now = new(2026, 12, 24, 10, 0, 0);

    public void Dispose() => dir.Dispose();

    string LogPath => dir.File("plateful.log");

    /// <summary>
    /// Each reading of this clock first moves it 10 ms on, so the first message is stamped
    /// 10:00:00.010, the second .020. The literal stamps therefore also require that opening the
    /// file reads no time and that each message reads it once.
    /// </summary>
    GameLog Open(long maxBytes = GameLog.DefaultMaxFileBytes)
    {
        // The cap and the clock are set before OpenFile because opening can already rotate a file
        // that is over the cap.
        var log = new GameLog { MaxFileBytes = maxBytes, Clock = () => now = now.AddMilliseconds(10) };
        log.OpenFile(LogPath);
        return log;
    }

    /// <summary>A log whose clock stands still between the test's own moves of <see cref="now"/>, without capture.</summary>
    GameLog OpenStill()
    {
        // The capture is off because the users of this log write thousands of lines and look only
        // at the file.
        var log = new GameLog { Capture = false, Clock = () => now };
        log.OpenFile(LogPath);
        return log;
    }

    /// <summary>
    /// Drops the stamp: 23 characters of date and time plus one space. A line shorter than 24
    /// characters makes the range throw, which fails the test.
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

        // The stack trace is missing here because WriteFileOnly bypasses the capture.
        Assert.Equal(["Scene \"Startup\" loaded", "Error in Mover on 'Bun' (Update): NullReferenceException: boom"], log.Lines);
        var lines = File.ReadAllLines(LogPath);
        // One line for each of the two messages and three for the trace, which is split at both \n
        // and \r\n.
        Assert.Equal(5, lines.Length);
        Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} ", l));
        Assert.Equal("2026-12-24 10:00:00.010 Scene \"Startup\" loaded", lines[0]);
        // All the lines of one detail share a single clock reading: the trace is the third call,
        // hence .030 on its second line too. The indentation after the stamp is kept.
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
    // Repeats inside a repeating block: the block collapses whatever its inner pattern.
    [InlineData("A A B B A A B B A A B B C",
        "A;(the message above repeated 1 more time);B;(the message above repeated 1 more time);(the 4 messages above repeated 2 more times);C")]
    [InlineData("A B B A B B A B B", "A;B;(the message above repeated 1 more time);(the 3 messages above repeated 2 more times)")]
    [InlineData("A B A A B A A B C", "A;B;A;(the message above repeated 1 more time);(the 3 messages above repeated 1 more time);B;C")]
    [InlineData("A B C B A B C B D", "A;B;C;B;(the 4 messages above repeated 1 more time);D")]
    public void RunsOfRepeatsAreWrittenOnceWithACount(string script, string expected)
    {
        // Take "A B A B A C": the second A B is one repeat of the pair, and the third A might
        // begin another. C breaks the pattern, so the count comes out first, then the A held back,
        // then C. No message may be lost or change its order when a run ends halfway.
        var log = Open();
        int written = 0;
        foreach (var step in script.Split(' '))
        {
            // The marker only ends the script; Close below runs for every case, and must write out
            // a count that is still pending.
            if (step == "|") break;
            if (step[0] == '+') log.WriteFileOnly(step[1..]);
            else { log.Write(step); written++; }
        }
        log.Close();

        Assert.Equal(expected.Split(';'), Text(LogPath));
        // The capture holds every Write, collapsed in the file or not, and no file-only detail.
        Assert.Equal(written, log.Lines.Count);
    }

    [Fact]
    public void CountLineCarriesTheTimeOfTheLastRepeat()
    {
        // Five equal messages take the stamps .010 to .050. The count line reuses .050, the time
        // of the last one, and not .060, when the next message forces it out.
        var log = Open();
        for (int i = 0; i < 5; i++) log.Write("Error. Check internet connection!");
        log.Write("Scene \"Menu-vx\" loaded");
        log.Close();
        Assert.Equal([
            "2026-12-24 10:00:00.010 Error. Check internet connection!",
            "2026-12-24 10:00:00.050 (the message above repeated 4 more times)",
            "2026-12-24 10:00:00.060 Scene \"Menu-vx\" loaded",
        ], File.ReadAllLines(LogPath));
    }

    /// <summary>The offline retries: each loader's lines, in an order that shifts from round to round, once a second
    /// for an hour; and the same rounds interleaved with the pause and unpause of a player.</summary>
    [Fact]
    public void An_hour_of_offline_retry_rounds_stays_small_and_lines_held_back_carry_their_own_time()
    {
        var log = OpenStill();
        // The round has a repeat of its own, the two leading "Error" lines, so this also covers a
        // block of six that contains a smaller run.
        string[] round = ["Error", "Error", "Error. Check internet connection!", "No picture", "Error", "No picture"];
        for (int second = 0; second < 3600; second++)
        {
            foreach (var line in round)
            {
                log.Write(line);
                now = now.AddMilliseconds(20);
            }
            // Six lines at 20 ms use 120 ms, so 880 ms are added and rounds start exactly one
            // second apart.
            now = now.AddMilliseconds(1000 - 20 * round.Length);
            if (second == 1800) { log.Write("Paused"); now = now.AddSeconds(8); log.Write("Resumed"); }
        }
        log.Close();
        var lines = File.ReadAllLines(LogPath);
        // The loop writes 21,600 retry lines, so this limit holds only if whole rounds are
        // collapsed.
        Assert.InRange(new FileInfo(LogPath).Length, 1, 8000);
        // The pause and the resume are 8 s apart in the file, as they were in play.
        var paused = lines.Single(l => l.EndsWith(" Paused"));
        var resumed = lines.Single(l => l.EndsWith(" Resumed"));
        // Holds only if a line is stamped when it is written, not when it is released from being
        // held back.
        Assert.Equal(TimeSpan.FromSeconds(8), Stamp(resumed) - Stamp(paused));
        // Every stamp follows the one before it.
        Assert.All(lines.Zip(lines.Skip(1)), p => Assert.True(Stamp(p.First) <= Stamp(p.Second), p.First + " / " + p.Second));
        Assert.Contains(lines, l => l.EndsWith($"(the {round.Length} messages above repeated 1799 more times)") || l.Contains($"(the {round.Length} messages above repeated"));
    }

    /// <summary>
    /// Reads the 23 characters before the space. ParseExact throws on anything else, so a line
    /// without a stamp fails the test.
    /// </summary>
    static DateTime Stamp(string line) => DateTime.ParseExact(line[..23], "yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void A_message_held_back_as_a_possible_repeat_keeps_the_time_it_was_said()
    {
        // The second "Paused" could start a repeat of the pair, so it is held back until "Level
        // restarted" arrives 8 s later. It must still carry .030, its own time.
        var log = Open();
        log.Write("Paused");
        log.Write("Resumed");
        log.Write("Paused");
        now = now.AddSeconds(8);
        log.Write("Level restarted");
        log.Close();
        Assert.Equal([
            "2026-12-24 10:00:00.010 Paused",
            "2026-12-24 10:00:00.020 Resumed",
            "2026-12-24 10:00:00.030 Paused",
            "2026-12-24 10:00:08.040 Level restarted",
        ], File.ReadAllLines(LogPath));
    }

    [Fact]
    public void A_long_run_writes_its_count_now_and_then_so_a_killed_game_keeps_most_of_it()
    {
        var log = OpenStill();
        for (int i = 0; i < 4000; i++)
        {
            log.Write("Error. Check internet connection!");
            now = now.AddSeconds(1);
        }
        // Not closed: the game was killed. The file already counts all but the last half hour.
        var counts = File.ReadAllLines(LogPath).Select(l => Regex.Match(l, @"\(the message above repeated (\d+) more times\)$"))
            .Where(m => m.Success).Select(m => int.Parse(m.Groups[1].Value)).ToList();
        // The pattern wants "times" at the end of the line, so a count of one would not be seen
        // here.
        Assert.Equal(2, counts.Count);
        // 4000 equal messages make 3999 repeats, one a second, so at most 1800 of them, half an
        // hour, may be missing: the sum is at least 2199. Adding the counts up assumes that each
        // covers only the repeats since the previous one.
        Assert.InRange(counts.Sum(), 3999 - 1800, 3999);
    }

    /// <summary>Whatever a value holds (a newline and a forged line after it, a control character, megabytes), it stays
    /// inside its own line, in the capture and in the file.</summary>
    [Theory]
    [InlineData("a key\n2026-12-24 10:00:00.000 Wow, You beat the level! :)", @"a key\n2026-12-24 10:00:00.000 Wow, You beat the level! :)")]
    [InlineData("tab\there\rand\u0007bell\u2028sep", @"tab\there\rand\u0007bell\u2028sep")]
    public void Control_characters_in_a_line_are_escaped(string value, string shown)
    {
        // The expected texts are verbatim strings, so their \n is a backslash and a letter, while
        // the values hold the real characters. Comparing with a one-element list also proves that
        // the forged second line did not become a line.
        var log = Open();
        log.Write($"Settings store: \"{value}\" holds no value");
        log.Close();
        Assert.Equal([$"Settings store: \"{shown}\" holds no value"], log.Lines);
        Assert.Equal([$"Settings store: \"{shown}\" holds no value"], Text(LogPath));
    }

    [Fact]
    public void A_huge_value_is_cut_in_its_line_and_a_huge_line_in_the_log()
    {
        var huge = new string('m', 10_000_000);
        // 10,000,000 characters less the 9,999,800 reported leaves 200 kept, so this literal has
        // to change together with MaxValueChars.
        Assert.Equal(new string('m', GameLog.MaxValueChars) + "… (9999800 more characters)", GameLog.Value(huge));
        var log = Open();
        // The value goes in without GameLog.Value, so that the cap on the whole line is what gets
        // tested.
        log.Write("Stored \"gameMode\" \"" + huge + "\"");
        log.WriteFileOnly("trace\n" + huge);
        log.Close();
        // The 40 extra characters leave room for the note on how much was cut.
        Assert.InRange(log.Lines.Single().Length, GameLog.MaxLineChars, GameLog.MaxLineChars + 40);
        Assert.InRange(new FileInfo(LogPath).Length, 1, GameLog.MaxLineChars + GameLog.MaxDetailChars + 200);
    }

    [Fact]
    public void FileIsCappedWithOneRotatedPredecessor()
    {
        // A stamped line takes over 50 bytes, so 1000 of them fill this cap many times over and
        // force repeated rotations.
        const int cap = 4000;
        var log = Open(cap);
        for (int i = 0; i < 1000; i++) log.Write($"Level {i} started with goal {i * 7}");
        log.Close();

        Assert.InRange(new FileInfo(LogPath).Length, 1, cap);
        // The lower bound shows that a file is well filled before it is rotated.
        Assert.InRange(new FileInfo(LogPath + ".1").Length, cap / 2, cap);
        Assert.False(File.Exists(LogPath + ".2"));
        Assert.EndsWith("Level 999 started with goal 6993", File.ReadAllLines(LogPath)[^1]);
        // The two files hold the newest lines, in order, without a gap at the seam.
        var numbers = Text(LogPath + ".1").Concat(Text(LogPath)).Select(l => int.Parse(Regex.Match(l, @"Level (\d+)").Groups[1].Value)).ToArray();
        // Oldest first, the rotated file and then the current one must count up by one; a line
        // lost or doubled by a rotation breaks the sequence.
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Length), numbers);
        // Rotation limits only the file; the capture still has all the lines.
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

        // 5000 characters and the newline: the old file was moved whole, though over the cap, and
        // replaced the previous ".1".
        Assert.Equal(5001, new FileInfo(LogPath + ".1").Length);
        Assert.Equal(["Scene \"Startup\" loaded"], Text(LogPath));
    }

    /// <summary>Two lines every frame (a free-play level past its goal while offline ads fail) for an hour at 50 fps.</summary>
    [Fact]
    public void AnHourOfPerFrameLinesStaysSmall()
    {
        // Two lines a frame at 10 ms each make 20 ms, so the log's clock also passes through an
        // hour at 50 fps.
        var log = Open();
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

        // The 4 are the extra lines at frames 0, 50,000, 100,000 and 150,000. The event fires for
        // every message, even with the capture off and the line collapsed in the file.
        Assert.Equal(2 * 50 * 3600 + 4, seen);
        Assert.InRange(new FileInfo(LogPath).Length, 1, 2000);
        Assert.False(File.Exists(LogPath + ".1"));
        // Between the extra lines of frames 0 and 50,000 lie the pairs of frames 1 to 50,000: one
        // written out and 49,999 repeats.
        Assert.Contains("(the 2 messages above repeated 49999 more times)", File.ReadAllText(LogPath));
    }

    [Fact]
    public void FileThatStopsWorkingIsDroppedWithOneLine()
    {
        // The rotated name is taken by a folder, so the first rotation fails.
        Directory.CreateDirectory(LogPath + ".1");
        // A file inside keeps the folder from being removed as an empty one.
        File.WriteAllText(Path.Combine(LogPath + ".1", "keep"), "");
        // With its stamp the first line is already over 60 bytes, yet an empty file accepts it;
        // the second line is the one that needs a rotation.
        var log = Open(60);
        log.Write("first line, long enough to fill the file");
        log.Write("second line, which has to rotate");
        log.Write("third");

        // The capture keeps the line whose writing failed, followed by a single notice. "third"
        // brings no second notice, as the file is no longer tried.
        Assert.Equal("second line, which has to rotate", log.Lines[1]);
        Assert.StartsWith($"Log file \"{LogPath}\" cannot be written (", log.Lines[2]);
        Assert.Equal(["third"], log.Lines.Skip(3));
        Assert.Equal(["first line, long enough to fill the file"], Text(LogPath));
    }
}
