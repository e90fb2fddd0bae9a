/*
 * Tests the reliability command from three sides. One test runs the whole short form in this
 * process and reads its rows and text. Others hand a single check, such as GameKills.Check,
 * SoakChecks or FeedRun.IsWebAddress, a state or input whose verdict is known, including ones that
 * must pass, so a check that flags too much fails as well as one that misses its fault. The rest
 * cover the repeatable input generator and the parsing of options.
 */
using Plateful.Engine;
using Plateful.Game.Ads;
using Plateful.Game.Build;
using Plateful.Tests.Settings;
using Plateful.Tools.Reliability;

namespace Plateful.Tests.Reliability;

/// <summary>The reliability command: its short form end to end, and the checks it counts on, each shown to catch
/// the fault it is for.</summary>
public sealed class ReliabilityTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so theory cases that use the same file names in
    /// here do not meet.
    /// </summary>
    readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// The expected rows come from SceneSoak.AllScenes and FeedHeavy.Cases, so a new scene or feed
    /// case is expected without a change here, while the order of the sections is fixed by the
    /// test.
    /// </summary>
    [Fact]
    public void The_short_form_runs_every_check_and_every_scene_and_passes()
    {
        // Parse returns null and fills error when it refuses the arguments, so the message of the
        // assertion is the reason.
        var options = ReliabilityOptions.Parse(new[] { "--short", "--out", dir.Path }, out var error);
        Assert.True(options != null, error);
        var output = new StringWriter();
        var command = new ReliabilityCommand(options!, output);
        bool passed = command.Run();
        var text = output.ToString();
        Assert.True(passed, text);

        var checks = command.Rows.Select(r => r.Check).ToList();
        Assert.Equal(["store kills (SIGKILL mid-write)", "game kills (win, map win, purchase, pack)", "bad-store corpus"], checks.Take(3));
        Assert.Equal(SceneSoak.AllScenes.Select(s => "soak " + s), checks.Skip(3).Take(SceneSoak.AllScenes.Count));
        // The row for the feeds as a whole comes first and its cases follow to the end of the
        // table, so a row added after them fails this comparison.
        int feeds = checks.IndexOf("malformed catalogues and pictures (loopback HTTP)");
        Assert.Equal(FeedHeavy.Cases.Select(c => "feed: " + c), checks.Skip(feeds + 1));
        Assert.Contains("Reliability, short form, seed 1: PASS", text);
        Assert.Matches(@"acked writes lost 0 of [\d,]+; integrity ok 12/12", text);
        // The game killed at each of its sync calls, before and after, and six times at random: every store whole.
        var game = command.Rows.Single(r => r.Check.StartsWith("game kills", StringComparison.Ordinal)).Figures;
        var points = System.Text.RegularExpressions.Regex.Match(game, @"^kill points (\d+) \((\d+) syncs");
        Assert.True(points.Success, game);
        // Two kill points for each sync, one before and one after, and six at random: 10 syncs
        // make 26 points.
        Assert.Equal(int.Parse(points.Groups[2].Value) * 2 + 6, int.Parse(points.Groups[1].Value));
        Assert.Contains($"stores whole {points.Groups[1].Value}/{points.Groups[1].Value}, torn 0, acknowledged steps lost 0", game);
        // The refusals logged must start with a digit from 1 to 9, so the zero for links opened
        // cannot come from a run in which no bad link was tried.
        Assert.Matches(@"300 inputs +pass +crashes 0, exceptions 0; refused links opened 0 \(refusals logged [1-9]", text);
        // Passing soaks leave nothing behind.
        Assert.Empty(Directory.GetFiles(dir.Path, "*", SearchOption.AllDirectories));
    }

    /// <summary>
    /// Plants a value the shop never stores and expects the soak to report it, keep its files, and
    /// show the same problem when its recording is replayed.
    /// </summary>
    [Fact]
    public void A_soak_that_finds_a_problem_keeps_a_recording_that_shows_it_again()
    {
        var store = dir.File("player.db");
        // The store is disposed before the soak is given the file.
        using (var s = SettingsFile.Open(store, new GameLog())) s.SetInt("shopItem-2", 7);

        var outcome = new SceneSoak(new SoakJob("BuyCoinPack-vx", 5, 12, dir.File("soak"), store)).Run();
        Assert.Equal(1, outcome.Faults[SoakFault.StoreType]);
        Assert.Contains("\"shopItem-2\" holds 7, neither bought nor not", Assert.Single(outcome.First));
        Assert.True(File.Exists(outcome.Replay) && File.Exists(outcome.Log));

        var replayed = new StringWriter();
        // The replay returns 1 because the problem shows up again, although its frames match the
        // recording; the two assertions below keep these results apart.
        Assert.Equal(1, SceneSoak.Replay(outcome.Replay!, replayed));
        Assert.Contains("\"shopItem-2\" holds 7, neither bought nor not", replayed.ToString());
        Assert.Contains("The replay matches the recording", replayed.ToString());
    }

    /// <summary>The game-kill check itself: a store between steps is whole, one holding a prize without its unlock, or a
    /// prize twice, is torn.</summary>
    [Theory]
    [InlineData("as seeded", 0)]
    [InlineData("the kitchen win whole", 1)]
    [InlineData("a prize without its unlock", -1)]
    [InlineData("a prize paid twice", -1)]
    public void The_game_kill_check_tells_a_whole_store_from_a_torn_one(string store, int state)
    {
        // The changes are made on top of the seeded store, and "as seeded" matches no case, so it
        // is checked untouched.
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        GameKills.Seed(data);
        using (var s = SettingsFile.Open(Path.Combine(data, "settings.db"), new GameLog()))
            switch (store)
            {
                // The win is worth 75 coins and sets levelWin to 4. A balance of 1075 is whole
                // only together with that unlock, and 1150 holds the prize twice.
                case "the kitchen win whole": s.SetInt("PlayerMoney", 1075); s.SetInt("levelWin", 4); break;
                case "a prize without its unlock": s.SetInt("PlayerMoney", 1075); break;
                case "a prize paid twice": s.SetInt("PlayerMoney", 1150); s.SetInt("levelWin", 4); break;
            }
        // The torn stores are intact too: intact speaks of the file, while the state speaks of
        // whether its values belong together.
        var (found, intact, said) = GameKills.Check(data);
        Assert.Equal(state, found);
        Assert.True(intact);
        Assert.Empty(said);
    }

    // ---------------------------------------------------------------- what a soak counts

    public static TheoryData<string, SoakFault?> Changes() => new()
    {
        { "a purchase", null },
        { "a prize", null },
        { "a coin pack", null },
        { "a prize paid twice", SoakFault.Coins },
        { "a pack that adds nothing", SoakFault.Coins },
        { "a fall with no purchase", SoakFault.Coins },
        { "a prize that wraps the balance round", SoakFault.Coins },
        { "a number stored as text", SoakFault.StoreType },
        { "a text stored as a number", SoakFault.StoreType },
        { "a script that threw", SoakFault.Exception },
    };

    /// <summary>
    /// Makes one change between two checked frames, as a script would, and expects either no fault
    /// or exactly one of the named kind.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void The_soak_checks_count_what_no_play_may_do(string change, SoakFault? expected)
    {
        // The scene is empty, so nothing but the switch below plays.
        using var host = new HeadlessHost(s => s.Register("Blank", _ => { }));
        host.World.Store.SetInt("PlayerMoney", change.Contains("wraps") ? int.MaxValue - 10 : 500);
        host.LoadScene("Blank");
        // The balance is set before the checks exist and one frame is checked before the change,
        // so the starting amount itself is not taken for a gain.
        var checks = new SoakChecks(host.World);
        host.Step();
        checks.Frame();
        var store = host.World.Store;
        switch (change)
        {
            // The balance may fall here because an item is marked as bought along with it; the
            // case with 499 has the fall alone.
            case "a purchase": store.SetInt("PlayerMoney", 400); store.SetInt("shopItem-1", 1); break;
            // The rise of 75 equals careerPrize and comes with the line for a beaten level. The
            // case of a prize paid twice writes the same prize and line but adds 150.
            case "a prize": store.SetInt("careerPrize", 75); store.SetInt("PlayerMoney", 575); host.Log.Write("Wow, You beat the level! :)"); break;
            case "a coin pack": host.Log.Write("coinPack-2"); store.SetInt("PlayerMoney", 1100); break;
            case "a prize paid twice": store.SetInt("careerPrize", 75); store.SetInt("PlayerMoney", 650); host.Log.Write("Wow, You beat the level! :)"); break;
            case "a pack that adds nothing": host.Log.Write("coinPack-1"); break;
            case "a fall with no purchase": store.SetInt("PlayerMoney", 499); break;
            // 2147483637 + 75 wraps to -2147483584. The sum is a constant, so it would not compile
            // without unchecked.
            case "a prize that wraps the balance round": store.SetInt("PlayerMoney", unchecked(int.MaxValue - 10 + 75)); break;
            // levelWin is a number elsewhere and linkAd in the next case a text; each is stored
            // here as the other type.
            case "a number stored as text": store.SetString("levelWin", "2"); break;
            case "a text stored as a number": store.SetInt("linkAd", 3); break;
            case "a script that threw": host.Log.Write("Error in LevelController on 'Level' (Update): NullReferenceException: gone"); break;
        }
        // The bad state stays in the store for 300 more frames and must still be counted once, not
        // once a frame.
        for (int i = 0; i < 300; i++)
        {
            host.Step();
            checks.Frame();
        }
        // The total covers all kinds of fault, so a change that set off a second kind would fail
        // here even if the expected one was counted.
        Assert.Equal(expected == null ? 0 : 1, checks.Total);
        if (expected != null) Assert.Equal(1, checks.Counts[expected.Value]);
    }

    /// <summary>
    /// Accepted are http and https with a host, loopback and query strings included. A missing
    /// host, another or no scheme, and white space at the start, inside or at the end are refused.
    /// </summary>
    [Theory]
    [InlineData("https://store.example/game", true)]
    [InlineData("http://127.0.0.1:8642/store/donut-dash", true)]
    [InlineData("https://store.example/a?b=1&c=2", true)]
    [InlineData("", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("https://", false)]
    [InlineData("http:///path", false)]
    [InlineData("//store.example/x", false)]
    [InlineData("https://store.example/a b", false)]
    [InlineData("https://store.example/\n", false)]
    [InlineData(" https://store.example/", false)]
    public void Only_web_addresses_may_reach_the_browser(string url, bool web) => Assert.Equal(web, FeedRun.IsWebAddress(url));

    /// <summary>
    /// A failing input can be made again from its seed and number. The generators are separate
    /// objects, so equal cases cannot come from shared state.
    /// </summary>
    [Fact]
    public void Generated_inputs_are_the_same_for_the_same_seed_and_differ_between_seeds()
    {
        var a = new FeedGenerator(3, "http://127.0.0.1:1");
        var b = new FeedGenerator(3, "http://127.0.0.1:1");
        var c = new FeedGenerator(4, "http://127.0.0.1:1");
        for (int i = 0; i < 20; i++)
        {
            Assert.Equal(a.Case(i).Catalogue.Body, b.Case(i).Catalogue.Body);
            Assert.Equal(a.Case(i).Describe(), b.Case(i).Describe());
        }
        // One differing case among the twenty is enough, as two seeds may agree on some of them.
        Assert.Contains(Enumerable.Range(0, 20), i => !a.Case(i).Catalogue.Body.SequenceEqual(c.Case(i).Catalogue.Body));
    }

    /// <summary>The desktop game's kills take minutes of real windows: the long form runs them, the short one never.</summary>
    [Theory]
    [InlineData("--short", "kills,game,corpus,soak,feeds")]
    [InlineData("--long", "kills,game,desktop,corpus,soak,feeds")]
    [InlineData("--long --only game,corpus", "game,corpus")]
    [InlineData("--only desktop", "desktop")]
    public void The_long_form_adds_the_desktop_kills_unless_the_sections_are_named(string args, string sections)
    {
        var options = ReliabilityOptions.Parse(args.Split(' '), out var error);
        Assert.True(options != null, error);
        // Listed in the order of SectionNames, so the order in which sections were named on the
        // command line does not matter.
        Assert.Equal(sections, string.Join(",", ReliabilityOptions.SectionNames.Where(options!.Sections.Contains)));
    }

    /// <summary>
    /// The reasons for an unknown scene or environment stop after the first names of the list, so a
    /// name added later in it does not break the test.
    /// </summary>
    [Theory]
    [InlineData("--short --long", "give --short or --long, not both")]
    [InlineData("--only kills,naps", "--only takes some of kills,game,desktop,corpus,soak,feeds, not \"naps\"")]
    [InlineData("--scenes Kitchen", "no scene \"Kitchen\"; there are: Startup, menu,")]
    [InlineData("--corpus damp", "no environment \"damp\"; there are: healthy,")]
    [InlineData("--kills 0", "--kills: unknown, or a missing or bad value")]
    [InlineData("--store /no/such/settings.db", "--store needs a settings file")]
    [InlineData("loudly", "unknown argument loudly")]
    public void A_command_line_that_makes_no_sense_is_refused_with_its_reason(string args, string reason)
    {
        var error = new StringWriter();
        // Goes through the command's own entry point: a refusal returns 2, apart from the 1 of a
        // replay that finds its problem, and the reason goes to the error writer.
        Assert.Equal(2, ReliabilityCommand.Run(args.Split(' '), new StringWriter(), error));
        Assert.StartsWith("reliability: " + reason, error.ToString());
    }
}
