using System.Diagnostics;
using System.Text.Json;
using Plateful.Engine;
using Plateful.Game;
using Plateful.Game.Level;
using Plateful.Game.State;
using Plateful.PromoServer;

namespace Plateful.StoreTestKit;

/// <summary>What a game session on one data folder met: the store at open, the play, the store at the end, the log
/// file it left and the next start.</summary>
public sealed record SessionReport(
    string? Path,
    bool CanSaveAtOpen,
    string[] OpenLines,
    Values AtOpen,
    bool Won,
    bool PackAdded,
    bool PicturesCached,
    string[] Faults,
    double SlowestFrameMs,
    bool CanSaveAtEnd,
    string[] SessionLines,
    Values InSession,
    string? LogFile,
    Values Reopened)
{
    public string ToJson() => JsonSerializer.Serialize(this);

    public static SessionReport FromJson(string json) =>
        JsonSerializer.Deserialize<SessionReport>(json) ?? throw new InvalidDataException("empty session report");
}

/// <summary>
/// The game on a data folder, headless, as the desktop starts it: the folder's lock (a second game leaves at once,
/// writing nothing), the log file in the folder, the store; then a player's short session through the real scenes:
/// the start-up screen, a kitchen's career level won (its set-up written as the level button writes it, with a goal
/// of 0), a coin pack taken in the shop's coin-pack screen, and the promotion pictures, which come over a slow
/// network (a loopback server that holds them back until the rest is done) and are the session's one big write.
/// </summary>
public static class GameSession
{
    public const string LogName = "plateful.log", ReportPrefix = "session-report ";
    public const int Prize = 75, PackCoins = 250, PlayedLevel = 2, OpenAfterWin = PlayedLevel + 1;

    /// <summary>What the session leaves in the store, from what it found there.</summary>
    public static Values After(Values atOpen, int imageLength) =>
        new((atOpen.Money == Values.Absent ? 0 : atOpen.Money) + Prize + PackCoins, Keys.Career, OpenAfterWin, imageLength);

    /// <summary>Runs the session on <paramref name="folder"/> and prints its report as the last line (after the log's
    /// lines, which go to the console as the game's do); 3 when another game holds the folder, as the desktop exits.</summary>
    public static int Run(string folder)
    {
        // As the game starts: the folder made if it can be, then its lock taken before anything is written there.
        folder = SettingsFile.ResolveDataDirectory(folder, null, folder);
        var folderLock = DataFolderLock.Take(folder);
        if (folderLock.HeldElsewhere)
        {
            Console.Error.WriteLine("Plateful: " + folderLock.HeldMessage);
            return 3;
        }
        var log = new GameLog { Console = true };
        string logPath = System.IO.Path.Combine(folder, LogName);
        try { log.OpenFile(logPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"Log file in \"{folder}\" cannot be written ({e.Message}); logging to the console only");
        }

        using var source = PromotionServer.Start();
        using var network = PromotionServer.Start();
        using var pictures = new ManualResetEventSlim(false);
        HoldPictures(source, network, pictures);

        SessionReport report;
        int before = log.Lines.Count;
        var db = System.IO.Path.Combine(folder, "settings.db");
        using (var store = SettingsFile.Open(db, log, folderLock))
        {
            var atOpen = Values.Read(store);
            bool canSaveAtOpen = store.CanSave;
            var openLines = log.Lines.Skip(before).Where(IsStoreLine).ToArray();
            int opened = log.Lines.Count;
            double slowest = 0;
            bool won = false, packAdded = false, cached = false;
            using (var host = new HeadlessHost(GameScenes.Register, store, log: log))
            {
                Plateful.Game.Build.BuildSettings.Current = Plateful.Game.Build.BuildSettings.Shipped.With("catalogueUrl", network.CatalogueUrl);
                log.LineWritten += line => won |= line == LevelController.WonLine;
                void Frames(int n)
                {
                    for (int i = 0; i < n; i++)
                    {
                        var clock = Stopwatch.StartNew();
                        host.Step();
                        slowest = Math.Max(slowest, clock.Elapsed.TotalMilliseconds);
                    }
                }

                host.LoadScene("Startup");
                Frames(30);

                // A kitchen's level button writes the level's set-up, then its game scene opens.
                store.SetInt(Keys.FoodType, Kitchens.Burger);
                store.SetInt("BurgerLevelNo", PlayedLevel);
                WriteCareerSetup(store, "selectionBurger", Prize, PlayedLevel);
                host.LoadScene("Game-vx");
                for (int i = 0; i < 150 && !won; i++) Frames(1);
                Frames(10);

                host.LoadScene("BuyCoinPack-vx");
                Frames(5);
                int coins = store.GetInt(Keys.PlayerMoney);
                host.Tap(host.Find("coinPack-1"));
                for (int i = 0; i < 50 && !packAdded; i++)
                {
                    Frames(1);
                    packAdded = store.GetInt(Keys.PlayerMoney) == coins + PackCoins;
                }

                // The network answers at last: the pictures land in the store (or their write fails) in a frame to come.
                pictures.Set();
                var until = DateTime.UtcNow.AddSeconds(20);
                while (!cached && DateTime.UtcNow < until)
                {
                    Thread.Sleep(5);
                    Frames(1);
                    cached = store.GetString(Keys.LoadedImage).Length > 0;
                }
                Frames(10);
                // Read before the host closes the store with its world.
                var lines = log.Lines;
                report = new SessionReport(store.Path, canSaveAtOpen, openLines, atOpen, won, packAdded, cached,
                    lines.Where(IsFault).ToArray(), slowest, store.CanSave,
                    lines.Skip(opened).Where(IsStoreLine).ToArray(),
                    Values.Read(store), null, Values.Fresh);
            }
        }
        log.Close();
        string? logFile = File.Exists(logPath) ? File.ReadAllText(logPath) : null;
        var next = new GameLog();
        using (var again = SettingsFile.Open(db, next))
            report = report with { LogFile = logFile, Reopened = Values.Read(again) };
        Console.Out.WriteLine(ReportPrefix + report.ToJson());
        return 0;
    }

    static bool IsStoreLine(string line) => line.StartsWith("Settings store \"", StringComparison.Ordinal);

    /// <summary>A career level's set-up as a level button or the career map's level item writes it, with a goal of
    /// 0 so that the level is won as soon as it starts; <paramref name="from"/> is the list it was chosen on.</summary>
    public static void WriteCareerSetup(SettingsFile s, string from, int prize, int levelId)
    {
        s.SetString(Keys.GameMode, Keys.Career);
        s.SetInt(Keys.CareerLevelId, levelId);
        s.SetInt(Keys.CareerPrize, prize);
        s.SetInt(Keys.CareerGoalBallance, 0);
        s.SetInt(Keys.CareerAvailableTime, 60);
        s.SetInt(Keys.CanUseCandy, 0);
        s.SetString(Keys.LevelFrom, from);
    }

    /// <summary>A line no session of a working game logs: a script's exception, or a scene that could not be built.</summary>
    static bool IsFault(string line) =>
        line.Contains("Exception", StringComparison.Ordinal) || line.StartsWith("Error in ", StringComparison.Ordinal)
        || line.Contains("failed to build", StringComparison.Ordinal);

    /// <summary>The game's server answers the catalogue at once and each picture only once <paramref name="gate"/> is
    /// set, with the bytes the sample server paints.</summary>
    static void HoldPictures(PromotionServer source, PromotionServer network, ManualResetEventSlim gate)
    {
        var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        foreach (var g in SampleContent.Games)
            foreach (var k in SampleContent.Kinds)
            {
                var path = SampleContent.PicturePath(g, k.Name);
                network.Put(path, () =>
                {
                    gate.Wait(TimeSpan.FromSeconds(60));
                    return http.GetByteArrayAsync(source.Url(path)).GetAwaiter().GetResult();
                }, k.Png ? "image/png" : "image/jpeg");
            }
    }
}
