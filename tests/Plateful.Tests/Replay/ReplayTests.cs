/*
 * Records headless runs of the game to a file, plays them back and compares both runs line by
 * line. Small scripts turn input, clock, web answers and stored values into log lines, so a
 * difference in what the game is fed shows as a difference in text. A recording test fills the
 * store, starts the recording, loads a scene, drives the host and finishes with a summary; the
 * replay then needs a world on the recorded store with the same scenes registered. Other tests
 * damage the recorded bytes and check how the reader refuses them.
 */
using System.Globalization;
using System.Numerics;
using Plateful.Chef;
using Plateful.Engine;
using Plateful.Game;
using Plateful.Game.Level;
using Plateful.Game.Scenes;
using Plateful.Game.State;
using Plateful.PromoServer;
using Plateful.Game.Scenes.Frontend;
using Plateful.Tests.Frontend;
using Plateful.Tests.Settings;
using Plateful.Tools;

namespace Plateful.Tests.Replay;

/// <summary>Logs everything the frame's input and clock hold, and a random draw, so a replay that feeds any of
/// them differently logs a different line.</summary>
public sealed class InputEcho : Script
{
    /// <summary>From this frame on it logs something else, as another build of the game might.</summary>
    public long changeFrom = long.MaxValue;

    /// <summary>
    /// Writes one line per frame, whichever branch runs, so a recording of this script holds as
    /// many lines as frames.
    /// </summary>
    protected override void Update()
    {
        // From changeFrom on, the frame is cut short before the random draw, so both the text and
        // the use of the random sequence depart from the recording. The default, long.MaxValue, is
        // a frame number no run reaches.
        if (Time.FrameCount >= changeFrom)
        {
            Plateful.Engine.Log.Write("changed");
            return;
        }
        // Asks about each key of the enum in turn and joins the hits with a plus sign; a frame
        // without a key press gives an empty pair of brackets in the line.
        var keys = string.Join("+", Enum.GetValues<Key>().Where(Input.GetKeyDown));
        var touches = string.Join(";", Enumerable.Range(0, Input.TouchCount).Select(i => Input.GetTouch(i).ToString()));
        // The invariant culture keeps a decimal point on a machine set to a comma, and the R
        // format writes a float so that it reads back to the same value. Rounded numbers could
        // hide a small drift between recording and replay.
        Plateful.Engine.Log.Write(string.Create(CultureInfo.InvariantCulture,
            $"frame {Time.FrameCount} dt {Time.UnscaledDeltaTime:R} at {Input.PointerPosition} held {Input.GetMouseButton(0)}/{Input.GetMouseButton(1)}/{Input.GetMouseButton(2)} " +
            $"down {Input.GetMouseButtonDown(0)} up {Input.GetMouseButtonUp(0)} keys [{keys}] touches [{touches}] wheel {Input.ScrollDelta:R} " +
            $"focus {Input.HasFocus}/{Input.FocusLost} screen {Object.World!.ScreenSize} online {Object.World.Services.Reachable()} draw {Rand.Range(0, 1_000_000)}"));
    }
}

/// <summary>Fetches a text in its third frame and says in which frame the answer came.</summary>
public sealed class Fetcher : Script
{
    /// <summary>
    /// Set by the callback given to AddComponent while the scene is built, well before the third
    /// frame uses it.
    /// </summary>
    public string url = "";

    protected override void Update()
    {
        // The exact frame number makes this a single request, and the handler is attached before
        // Send so that the answer cannot come in unheard. The handler reads the frame count when
        // it runs, not when the request was made.
        if (Time.FrameCount != 3) return;
        var request = WebRequest.Get(url);
        request.Completed += r => Plateful.Engine.Log.Write($"answer of {r.Text.Length} characters in frame {Time.FrameCount}");
        request.Send();
    }
}

/// <summary>Reads a number in its second frame, as the game reads a stored value.</summary>
public sealed class StoreReader : Script
{
    public string key = "";

    protected override void Update()
    {
        // The fallback of -1 shows in the log when the key gives no usable number. GetInt runs
        // while the text is being built, so a complaint from the store is logged ahead of this
        // line.
        if (Time.FrameCount == 2) Plateful.Engine.Log.Write($"{key} reads {SettingsStore.GetInt(key, -1)}");
    }
}

public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so cases do not share this
    /// folder or the file names in it.
    /// </summary>
    readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Used for the recorded run and for its replays, so both build the same scene; a changeFrom
    /// passed here is what makes a replay go astray on purpose.
    /// </summary>
    static void EchoScene(SceneManager scenes, long changeFrom = long.MaxValue) =>
        scenes.Register("echo", w => w.Create("echo").AddComponent<InputEcho>(e => e.changeFrom = changeFrom));

    /// <summary>A short run that uses every kind of input a host feeds, with frame times that vary as a window's do.</summary>
    string RecordEcho(string name = "echo.replay", string summary = "done")
    {
        // The default summary "done" matters beyond this method: EndLength counts its four
        // letters, so the damage cases work on a file recorded with it.
        string path = dir.File(name);
        using var host = new HeadlessHost(s => EchoScene(s));
        // One number and one string, the latter with a letter outside ASCII, go in before
        // recording starts, so the recording has both kinds of stored value to bring back.
        host.World.Store.SetInt("coins", 42);
        host.World.Store.SetString("name", "Zoë");
        bool online = false;
        // The lambda captures the variable itself, so setting online to true after the tap changes
        // the answer in the middle of the recording.
        host.World.Services.Reachable = () => online;
        host.StartRecording(path, seed: 5);
        host.LoadScene("echo");
        host.Tap(new Vector2(100, 200));
        online = true;
        host.FrameTime = 0.0173f;
        host.PointerDown(new Vector2(300.25f, 400.5f));
        host.PointerMove(new Vector2(10, 20), 3);
        host.PointerUp();
        host.FrameTime = 0.0212f;
        host.PressKey(Key.P);
        // Two touches with different ids and phases are held for two frames; the call without
        // arguments further down lifts them again.
        host.SetTouches(new Touch(3, new Vector2(5, 6), TouchPhase.Moved), new Touch(4, new Vector2(7, 8), TouchPhase.Began));
        host.Step(2);
        host.SetTouches();
        host.Wheel(-1.5f);
        host.World.Input.SetFocus(false);
        host.Step(2);
        host.World.Input.SetFocus(true);
        host.World.ScreenSize = new Vector2(1920, 1080);
        // More entries than one block holds, so the file has several.
        host.Step(600);
        host.FinishRecording(summary);
        return path;
    }

    [Fact]
    public void Every_kind_of_input_the_seed_and_the_store_come_back_line_for_line()
    {
        string path = RecordEcho();
        var recorded = Recording.Read(path);
        Assert.Equal(("headless", 5, "done"), (recorded.Host, recorded.Seed, recorded.Summary));
        // A StoredValue carries a number or a string and leaves the other null, so "coins" comes
        // back as 42 with no text and "name" as text with no number.
        Assert.Equal(new[] { new StoredValue("coins", 42, null), new StoredValue("name", null, "Zoë") }, recorded.Store);
        // InputEcho logs once per frame, so the two totals must agree.
        Assert.Equal(recorded.Frames, recorded.Lines);

        // Store and world share this log, so a line from either would land in log.Lines and count
        // in the comparison below.
        var log = new GameLog();
        using var store = recorded.CreateStore(log);
        var world = new World(store, log);
        EchoScene(world.Scenes);
        var replay = new Replayer(world, recorded);
        replay.PlayToEnd();
        // Finish takes the summary the replayed run arrived at and weighs it against the recorded
        // one; the verdict covers the ending as well as the lines.
        var result = replay.Finish("done");
        Assert.True(result.Matches, result.Verdict);
        // Compares the texts directly with the recorded entries, so the test does not rest on the
        // replayer's own judgement alone.
        Assert.Equal(recorded.Entries.Where(e => e.Kind == ReplayEntryKind.Line).Select(e => e.Text), log.Lines);
        Assert.Equal(recorded.Frames, result.LinesMatched);
        Assert.Equal((42, "Zoë"), (store.GetInt("coins"), store.GetString("name")));
    }

    [Fact]
    public void A_replay_that_goes_another_way_names_the_first_frame_that_differs()
    {
        var recorded = Recording.Read(RecordEcho());
        var world = new World(recorded.CreateStore(new GameLog()));
        // Frames 1 and 2 still log the recorded text; frame 3 logs "changed", which makes 3 the
        // frame the divergence has to name.
        EchoScene(world.Scenes, changeFrom: 3);
        var replay = new Replayer(world, recorded);
        replay.PlayToEnd();
        var result = replay.Finish("done");
        Assert.False(result.Matches);
        Assert.StartsWith("frame 3: the recording logged \"frame 3 dt", result.Divergence);
        Assert.Contains("the replay \"changed\"", result.Divergence);
        // The replay runs through the remaining frames after the first difference instead of
        // stopping at frame 3.
        Assert.Equal(recorded.Frames, result.Frames);

        // Same lines, another ending.
        var again = new World(recorded.CreateStore(new GameLog()));
        EchoScene(again.Scenes);
        var second = new Replayer(again, recorded);
        second.PlayToEnd();
        var ending = second.Finish("not done");
        // Lines and ending are judged apart: here no line differs, so Divergence stays null, yet
        // the other summary is enough to make Matches false.
        Assert.Null(ending.Divergence);
        Assert.False(ending.Matches);
        Assert.Contains("ended differently", ending.Verdict);
    }

    /// <summary>The store's own lines name its file; the replay's copy goes by the same name, so they match.</summary>
    [Fact]
    public void A_replays_copy_of_the_store_goes_by_the_recorded_files_name()
    {
        string path = dir.File("named.replay"), storePath = dir.File("settings.db");
        var recordedLines = new List<string>();
        using (var store = SettingsFile.Open(storePath, new GameLog()))
        {
            store.SetString("coins", "many");     // a damaged value: reading it as a number says so, naming the file
            using var host = new HeadlessHost(s => s.Register("read", w => w.Create("reader").AddComponent<StoreReader>(r => r.key = "coins")), store);
            host.Log.LineWritten += recordedLines.Add;
            // The store was opened with a log of its own, apart from the host's. Both feed one
            // list, which keeps their lines in the order they were written.
            store.Log.LineWritten += recordedLines.Add;
            host.StartRecording(path);
            host.LoadScene("read");
            host.Step(4);
            host.FinishRecording();
        }
        string named = $"Settings store \"{Path.GetFullPath(storePath)}\": \"coins\" holds a string where a number is read; it reads as the default";
        // The store's complaint comes first because the read happens before StoreReader's own line
        // is written.
        Assert.Equal(new[] { named, "coins reads -1" }, recordedLines);

        var recording = Recording.Read(path);
        Assert.Equal(Path.GetFullPath(storePath), recording.StoreName);
        var log = new GameLog();
        using var copy = recording.CreateStore(log);
        Assert.Equal(recording.StoreName, copy.Name);
        // The copy has the recorded name but no path, so its messages match the recording while it
        // is not tied to the player's file.
        Assert.Null(copy.Path);
        var world = new World(copy, log);
        world.Scenes.Register("read", w => w.Create("reader").AddComponent<StoreReader>(r => r.key = "coins"));
        var replay = new Replayer(world, recording);
        replay.PlayToEnd();
        var result = replay.Finish();
        Assert.True(result.Matches, result.Verdict);
        Assert.Equal(recordedLines, log.Lines);
        // The player's own file is left as it was.
        using var own = SettingsFile.Open(storePath, new GameLog());
        Assert.Equal("many", own.GetString("coins"));
    }

    /// <summary>
    /// The request leaves in frame 3 and its answer must arrive in frame 4, although the server
    /// holds it back for 400 ms while recording. The replay runs with that delay removed, so the
    /// frame of the answer has to come from the recording and not from how fast the server is.
    /// </summary>
    [Fact]
    public void A_slow_web_answer_lands_in_the_same_frame_when_recorded_and_when_replayed()
    {
        using var server = PromotionServer.Start();
        string url = server.Url("/mobileGameAd2.xml"), path = dir.File("web.replay");
        // A local function so that the recording host and the replaying world register the very
        // same scene with the same address.
        void Scene(SceneManager s) => s.Register("fetch", w => w.Create("fetch").AddComponent<Fetcher>(f => f.url = url));

        server.SetFault("/mobileGameAd2.xml", Fault.Slow(400));
        using (var host = new HeadlessHost(Scene))
        {
            host.StartRecording(path);
            host.LoadScene("fetch");
            host.Step(10);
            host.FinishRecording();
            Assert.Contains(host.LogLines, l => l.EndsWith(" characters in frame 4", StringComparison.Ordinal));
        }

        server.ClearFaults();
        var recording = Recording.Read(path);
        var world = new World(recording.CreateStore(new GameLog()));
        Scene(world.Scenes);
        var replay = new Replayer(world, recording);
        replay.PlayToEnd();
        var result = replay.Finish();
        Assert.True(result.Matches, result.Verdict);
        // Guards against an empty success: the answer's line was really there to be matched.
        Assert.Equal(1, result.LinesMatched);
    }

    /// <summary>
    /// Each row gives a name, a function that damages the bytes of RecordEcho's file, and how the
    /// message goes on after the file's path. Some rows also pin the order of checks: a changed
    /// format number at byte 16 is reported as a later format and not as a bad header checksum, and
    /// an unknown record tag is reported before the checksum of its block. In the summary row, the
    /// sixth byte from the end is the "n" of "done", since four checksum bytes and the "e" follow
    /// it.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damage => new()
    {
        { "empty", _ => Array.Empty<byte>(), "is not a Plateful replay" },
        { "another kind of file", _ => "PNG\r\n not a replay at all"u8.ToArray(), "is not a Plateful replay" },
        { "a later format", b => With(b, 16, 2), "is replay format 2; this game plays format 1" },
        { "cut inside the header", b => b[..30], "is truncated: it ends inside the header" },
        { "cut before the end record", b => b[..^EndLength], "is truncated: it stops after frame" },
        { "cut inside the end record", b => b[..^3], "is truncated: it ends inside the end record" },
        { "a flipped byte in the header", b => With(b, 24, (byte)(b[24] ^ 0x10)), "is corrupt: the checksum of the header does not match" },
        { "a flipped byte in a block", b => With(b, HeaderLength(b) + 40, (byte)(b[HeaderLength(b) + 40] ^ 1)), "is corrupt: the checksum of block 1 (after frame 0) does not match" },
        { "a flipped byte in the summary", b => With(b, b.Length - 6, (byte)'x'), "is corrupt: the checksum of the file does not match" },
        { "data after the end", b => [.. b, 0, 1, 2], "is corrupt: there is data after its end record" },
        { "an unknown record", b => With(b, HeaderLength(b), (byte)'Z'), "is corrupt: unknown record 0x5a after frame 0" },
        // Counts that disagree with the file, under a checksum made to match them.
        { "an end record that miscounts the frames", b => Recount(b, 1, 999), "is corrupt: its end record counts 999 frames, the file holds" },
        { "an end record that miscounts the lines", b => Recount(b, 9, 999), "is corrupt: its end record counts 999 lines, the file holds" },
    };

    /// <summary>The file with the end record's count at <paramref name="offset"/> (1 frames, 9 lines) set and its checksum made again.</summary>
    static byte[] Recount(byte[] b, int offset, ulong count)
    {
        var copy = b.ToArray();
        // The offset counts from the start of the end record: 1 skips the tag to reach the frame
        // count, and 9 skips the tag and that 8-byte count to reach the line count.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(copy.AsSpan(copy.Length - EndLength + offset), count);
        // The last four bytes hold a CRC-32 of everything before them. It has to be computed after
        // the count is written, or the reader would report the checksum and not the miscount.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(copy.AsSpan(copy.Length - 4), System.IO.Hashing.Crc32.HashToUInt32(copy.AsSpan(0, copy.Length - 4)));
        return copy;
    }

    /// <summary>The end record of a file whose summary is "done": tag, two counts, the text, the checksum.</summary>
    const int EndLength = 1 + 8 + 8 + 1 + 4 + 4;

    /// <summary>
    /// Where the first record starts: 16 bytes of signature, 2 of format number, 4 that give the
    /// length of the header's body, the body, and a 4-byte checksum. A body of 60 bytes would put
    /// the first record at 16 + 2 + 4 + 60 + 4 = 86.
    /// </summary>
    static int HeaderLength(byte[] b) => 16 + 2 + 4 + BitConverter.ToInt32(b, 18) + 4;

    /// <summary>
    /// Works on a copy, so the array passed in keeps its bytes.
    /// </summary>
    static byte[] With(byte[] b, int at, byte value)
    {
        var copy = b.ToArray();
        copy[at] = value;
        return copy;
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_one_clear_line_and_a_failed_exit(string what, Func<byte[], byte[]> damage, string message)
    {
        // The case name becomes the file name, as in "cut-inside-the-header.replay", which does
        // not clash with the echo.replay that RecordEcho writes to the same folder.
        string path = dir.File(what.Replace(' ', '-') + ".replay");
        File.WriteAllBytes(path, damage(File.ReadAllBytes(RecordEcho())));

        var e = Assert.Throws<ReplayFileException>(() => Recording.Read(path));
        Assert.StartsWith($"Replay file \"{path}\" {message}", e.Message);

        var output = new StringWriter();
        var error = new StringWriter();
        // The command turns the reader's exception into exit code 2, with nothing on the output
        // and the same message as one line on the error writer.
        Assert.Equal(2, ReplayCommand.Run(new[] { path }, output, error));
        Assert.Equal("", output.ToString());
        Assert.Equal(new[] { e.Message }, error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// Tries each shorter length of a good file, from 0 bytes up to one byte missing, and then 400
    /// copies with one bit flipped. The fixed random seed makes a failure repeatable.
    /// </summary>
    [Fact]
    public void No_cut_and_no_flipped_byte_gets_past_the_reader()
    {
        var good = File.ReadAllBytes(RecordEcho(summary: ""));
        var rng = new Random(3);
        var tried = new List<byte[]>();
        for (int length = 0; length < good.Length; length++) tried.Add(good[..length]);
        for (int i = 0; i < 400; i++)
        {
            var bad = good.ToArray();
            int at = rng.Next(bad.Length);
            // Flipping a bit with XOR is certain to change the byte, which setting it to a random
            // value would not be: 0x41 with bit 3 flipped becomes 0x49.
            bad[at] ^= (byte)(1 << rng.Next(8));
            tried.Add(bad);
        }
        string path = dir.File("bad.replay");
        foreach (var bad in tried)
        {
            File.WriteAllBytes(path, bad);
            Assert.Throws<ReplayFileException>(() => Recording.Read(path));
        }
        // A missing file raises the same exception type as a damaged one, so callers need just one
        // catch.
        Assert.Throws<ReplayFileException>(() => Recording.Read(dir.File("missing.replay")));
    }

    public static TheoryData<int, int> Kitchens => new() { { 1, 1101 }, { 2, 2202 }, { 3, 3303 }, { 4, 4404 }, { 5, 5505 } };

    /// <summary>A first career level of the kitchen played to its end by the careless random hand, recorded, then
    /// replayed headless from the file as the replay command does.</summary>
    [Theory]
    [MemberData(nameof(Kitchens))]
    public void A_recorded_random_level_replays_with_the_same_lines_takings_and_outcome(int food, int seed)
    {
        // The longer name is needed because the bare Kitchens would mean this class's own test
        // data.
        var kitchen = Game.State.Kitchens.ByCode(food)!;
        var level = LevelTables.ForKitchen(food)[0];
        string path = dir.File($"kitchen-{food}.replay");
        IReadOnlyList<string> recordedLines;
        string summary;
        using (var host = new HeadlessHost(GameScenes.Register))
        {
            host.World.Store.SetInt(Keys.FoodType, food);
            host.World.Store.SetInt(kitchen.LevelNumberKey, 1);
            level.WriteSetup();
            using var report = new LevelReport(host.Log);
            // Lines logged during the setup are counted here and skipped later, so the list starts
            // where the recording does.
            int before = host.LogLines.Count;
            host.StartRecording(path, seed);
            host.LoadScene(kitchen.GameScene);
            var check = new KitchenInvariants(host.World);
            var problems = new List<string>();
            // The hand gets the same seed as the recording and plays 3 beyond the level's time, so
            // that the level reaches its end. Problems found by the checks are gathered and
            // asserted afterwards.
            new RandomHand(host, seed, () => problems.AddRange(check.Check())).Play(level.Time + 3);
            Assert.Empty(problems);
            summary = report.Summary;
            host.FinishRecording(summary);
            recordedLines = host.LogLines.Skip(before).ToList();
        }
        // The level ran to its end (the hand may then have pressed a button that starts another).
        Assert.Matches(@"^level seed \d+: (won|lost), takings \$-?\d+(; level seed \d+: \w+, takings \$-?\d+)*$", summary);
        // These two checks make sure the level started and a customer ordered, so that the
        // comparison below is not between two uneventful runs.
        Assert.Contains(recordedLines, l => l.StartsWith("Level seed: ", StringComparison.Ordinal));
        Assert.Contains(recordedLines, l => l.Contains(" would like a ", StringComparison.Ordinal));

        // The echo ends with a line break, so splitting it leaves an empty last piece: "a", "b"
        // and "" for two lines. The range [..^1] drops that piece before comparing.
        var echo = new StringWriter();
        var result = ReplayCommand.Play(Recording.Read(path), echo);
        Assert.True(result.Matches, result.Verdict);
        Assert.Equal(summary, result.ReplayedSummary);
        // Checked apart from the replayer's own comparison: every line the recorded run logged, in order.
        Assert.Equal(recordedLines, echo.ToString().Split(Environment.NewLine)[..^1]);
    }

    /// <summary>A new player's session on a real settings file: start-up, menus and ads, the loading screen, the first
    /// burger level played carelessly, back to the level selection.</summary>
    [Fact]
    public void A_session_through_the_menus_into_a_level_and_out_replays_line_for_line()
    {
        string path = dir.File("session.replay");
        var recordedLines = new List<string>();
        string summary;
        using (var s = new Screens())
        {
            using var report = new LevelReport(s.Host.Log);
            // The store writes to a log of its own here; its lines belong to the run too.
            s.Host.Log.LineWritten += recordedLines.Add;
            // Without this second subscription the store's lines would be absent from the list but
            // present in the echo, and the final comparison would fail.
            s.Store.Log.LineWritten += recordedLines.Add;
            s.Host.StartRecording(path);
            s.Open(FrontendScenes.Startup);
            Assert.True(s.StepUntilScene("menu", 3));
            s.Host.Step();
            s.Press("PlayButton");
            s.Press("Kitchen-selectionBurger");
            s.Host.Step();
            s.Press("0");
            Assert.True(s.StepUntilScene("Game-vx", 1));
            // The callback does nothing because this test is about the replay, not the kitchen's
            // rules.
            new RandomHand(s.Host, 17, () => { }).Play(40);
            s.Host.PressKey(Key.Escape);
            s.Host.Step(50);
            // The summary is read before the recording is finished because it is written into the
            // file as the ending to compare with.
            summary = report.Summary;
            s.Host.FinishRecording(summary);
        }
        Assert.Contains(recordedLines, l => l.StartsWith("Level seed: ", StringComparison.Ordinal));

        var echo = new StringWriter();
        var result = ReplayCommand.Play(Recording.Read(path), echo);
        Assert.True(result.Matches, result.Verdict);
        Assert.Equal(recordedLines, echo.ToString().Split(Environment.NewLine)[..^1]);
    }

    [Fact]
    public void The_replay_command_prints_the_outcome_and_takings_and_fails_when_the_game_went_another_way()
    {
        string path = dir.File("burger.replay");
        using (var host = new HeadlessHost(GameScenes.Register))
        {
            host.World.Store.SetInt(Keys.FoodType, 1);
            using var report = new LevelReport(host.Log);
            host.StartRecording(path, 9);
            host.LoadScene("Game-vx");
            // Twenty seconds come to the 1000 frames expected below, which is 0.02 seconds a
            // frame. Nobody touches the game meanwhile, so the level is still running with takings
            // of $0.
            host.StepSeconds(20);
            host.FinishRecording(report.Summary);
        }
        var output = new StringWriter();
        Assert.Equal(0, ReplayCommand.Run(new[] { path }, output, TextWriter.Null));
        var lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(4, lines.Length);
        Assert.StartsWith($"Replaying \"{path}\": recorded headless, session seed 9, 1000 frames, ", lines[0]);
        Assert.Matches(@"^Recorded: level seed \d+: running, takings \$0$", lines[1]);
        // Cuts the two labels off and compares what is left, so the replayed summary must equal
        // the recorded one, level seed included.
        Assert.Equal(lines[1]["Recorded: ".Length..], lines[2]["Replayed: ".Length..]);
        Assert.StartsWith("The replay matches the recording: 1000 frames, ", lines[3]);

        // The same input on another store: a career level of five seconds, so the game goes another way.
        var recording = Recording.Read(path);
        var career = new[]
        {
            new StoredValue(Keys.FoodType, 1, null), new StoredValue(Keys.GameMode, null, Keys.Career),
            new StoredValue(Keys.CareerAvailableTime, 5, null), new StoredValue(Keys.CareerGoalBallance, 100, null),
        };
        // Host, seed, entries, frame count and summary are taken over unchanged; the store is the
        // one thing replaced, so a difference in the replay comes from the stored values.
        var changed = new Recording(recording.Host, recording.Seed, career, recording.Entries, recording.Frames, recording.Summary);
        var result = ReplayCommand.Play(changed);
        Assert.False(result.Matches);
        Assert.StartsWith("The replay differs from the recording at frame ", result.Verdict);
    }
}
