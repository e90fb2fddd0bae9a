/*
 * Exercises SettingsFile, a store of ints and strings by key that lives in a SQLite file or only
 * in memory, through its own calls and, where the file itself matters, through a second raw
 * connection. xUnit builds a new instance of the class for each case, so cases share neither
 * folder nor log. Tests take a store from Store or Fresh, or first spoil the file with MakeBroken
 * or Exec, then open it and check both the values and the log text. Log lines are often compared
 * exactly, so set-up steps that write to the log must clear it afterwards. The last tests cover
 * the static SettingsStore facade and the choice of data directory.
 */
using Microsoft.Data.Sqlite;
using Plateful.Engine;

namespace Plateful.Tests.Settings;

public sealed class SettingsFileTests : IDisposable
{
    readonly TempDir dir = new();
    /// <summary>
    /// Shared by all the stores one test opens, so an Assert.Empty after a reopen also covers what
    /// the earlier store logged since the last Clear.
    /// </summary>
    readonly GameLog log = new();

    public void Dispose() => dir.Dispose();

    string DbPath => dir.File("settings.db");

    /// <summary>
    /// The in-memory form has a null Path and leaves no file at DbPath, so a test that reopens the
    /// store must do so only when onDisk is true.
    /// </summary>
    SettingsFile Store(bool onDisk) => onDisk ? Fresh() : SettingsFile.OpenInMemory(log);

    /// <summary>A new store on disk; its one line, the fresh start, is checked and cleared.</summary>
    SettingsFile Fresh()
    {
        var s = SettingsFile.Open(DbPath, log);
        Assert.Equal([$"Settings store \"{Path.GetFullPath(DbPath)}\": no saved progress (no file yet); starting a new store"], log.Lines);
        Assert.True(s.CanSave);
        // Without this the fresh-start line would stay and break later checks that the log is
        // empty or holds exact lines.
        log.Clear();
        return s;
    }

    // ---------------------------------------------------------------- values and keys

    [Theory]
    [InlineData(false, 0)]
    [InlineData(false, -1)]
    [InlineData(true, int.MinValue)]
    [InlineData(true, int.MaxValue)]
    [InlineData(true, 1500)]
    public void IntRoundTrips(bool onDisk, int value)
    {
        using var s = Store(onDisk);
        s.SetInt("PlayerMoney", value);
        Assert.Equal(value, s.GetInt("PlayerMoney"));
        // The default of 99 tells a stored value from a missing one: with 0 stored, the read above
        // would pass even if the key had been lost, while this one would return 99.
        Assert.Equal(value, s.GetInt("PlayerMoney", 99));
        Assert.True(s.HasKey("PlayerMoney"));
    }

    public static TheoryData<string> Strings()
    {
        var bytes = new byte[400_000];
        // The fixed seed gives the same text on each run; 400,000 bytes become 533,336 Base64
        // characters.
        new Random(7).NextBytes(bytes);
        return new TheoryData<string>
        {
            "",
            "CAREER",
            "Ünïcødé 🍔 текст",
            "nul\0inside",
            "'); DROP TABLE settings; --",
            Convert.ToBase64String(bytes), // a cached promotion picture is this big
        };
    }

    [Theory]
    [MemberData(nameof(Strings))]
    public void StringRoundTripsOnDiskAndAfterReopen(string value)
    {
        using (var s = Store(true))
        {
            s.SetString("LoadedImage", value);
            Assert.Equal(value, s.GetString("LoadedImage"));
            Assert.True(s.HasKey("LoadedImage"));
        }
        // The first store is disposed by now, so the value can only come from the file.
        using var again = SettingsFile.Open(DbPath, log);
        Assert.Equal(value, again.GetString("LoadedImage"));
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KeysAreExactStrings(bool onDisk)
    {
        using var s = Store(onDisk);
        string[] keys = { "levelWin", "LevelWin", "levelwin", "levelWin ", "", "it's \"quoted\"", "ключ", "careerProduct_1", "careerProduct_10" };
        // All keys are written before any is read, so two keys that were folded into one would
        // show. If case were ignored, "levelWin" would read 3, the value written last for
        // "levelwin", and not 1.
        for (int i = 0; i < keys.Length; i++) s.SetInt(keys[i], i + 1);
        for (int i = 0; i < keys.Length; i++) Assert.Equal(i + 1, s.GetInt(keys[i]));
        Assert.False(s.HasKey("LEVELWIN"));
        // A prefix of two stored keys is not itself a key.
        Assert.False(s.HasKey("careerProduct_"));
    }

    // One key space: the last write decides the type; a read of the other type sees nothing.
    [Theory]
    [InlineData(false, null, null, false, -7, "")]
    [InlineData(false, "int", null, true, 5, "")]
    [InlineData(false, "string", null, true, -7, "five")]
    [InlineData(true, "int", "string", true, -7, "five")]
    [InlineData(true, "string", "int", true, 5, "")]
    [InlineData(true, "string", "string", true, -7, "five")]
    [InlineData(true, "int", "int", true, 5, "")]
    [InlineData(true, "emptyString", null, true, -7, "")]
    [InlineData(false, "numericString", null, true, -7, "123")]
    public void OneKeySpaceForIntsAndStrings(bool onDisk, string? first, string? second, bool has, int asInt, string asString)
    {
        // For the row (true, "int", "string") the key first holds 5, then "five". It then exists,
        // holds text, reads as an int with the caller's default of -7, reads as a string as
        // "five", and takes one row.
        using var s = Store(onDisk);
        foreach (var write in new[] { first, second })
        {
            // A null write matches no case and so does nothing, which is how rows with one write
            // or none are expressed.
            switch (write)
            {
                case "int": s.SetInt("FoodType", 5); break;
                case "string": s.SetString("FoodType", "five"); break;
                case "emptyString": s.SetString("FoodType", ""); break;
                case "numericString": s.SetString("FoodType", "123"); break;
            }
        }
        Assert.Equal(has, s.HasKey("FoodType"));
        // Asking for the type before a read says nothing, whatever the key holds.
        int lines = log.Lines.Count;
        // The "or" joins the three patterns, so the last write is tested against all of them; with
        // no write at all it is null and the expected answer is false.
        Assert.Equal((second ?? first) is "string" or "emptyString" or "numericString", s.HoldsText("FoodType"));
        Assert.Equal(lines, log.Lines.Count);
        // The default of -7 is a value no write here stores, so it can only mean that the read
        // found no number. Even the text "123" is not parsed into one.
        Assert.Equal(asInt, s.GetInt("FoodType", -7));
        Assert.Equal(asString, s.GetString("FoodType"));
        Assert.Equal(has ? 1 : 0, CountRows(s));
    }

    /// <summary>
    /// Counts the rows of the whole table, so it answers for "FoodType" only in a test that writes
    /// no other key. An in-memory store has no file to query, and HasKey stands in for the count.
    /// </summary>
    static int CountRows(SettingsFile s)
    {
        // Both types live in one row per key; a type switch must not leave a second row behind.
        if (s.Path == null) return s.HasKey("FoodType") ? 1 : 0;
        using var c = new SqliteConnection($"Data Source={s.Path};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM settings";
        return Convert.ToInt32(cmd.ExecuteScalar());
    }

    [Fact]
    public void NullKeyOrValueIsRefusedAndDisposedStoreThrows()
    {
        var s = Store(false);
        Assert.Throws<ArgumentNullException>(() => s.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => s.SetString("k", null!));
        // The refused write must not leave the key behind half made.
        Assert.False(s.HasKey("k"));
        s.Dispose();
        // A second Dispose must pass quietly; tests that dispose by hand inside a using depend on
        // it.
        s.Dispose();
        Assert.Throws<ObjectDisposedException>(() => s.GetInt("k"));
    }

    /// <summary>
    /// Keyed by name so that the theory data can be plain strings. The writes use 999 and
    /// "FREEPLAY", which differ from the saved 250 and "CAREER", so a write that slipped through
    /// would show after the reopen.
    /// </summary>
    static readonly Dictionary<string, Action<SettingsFile>> Calls = new()
    {
        ["GetInt"] = s => s.GetInt("PlayerMoney", 7),
        ["GetString"] = s => s.GetString("gameMode"),
        ["HasKey"] = s => s.HasKey("PlayerMoney"),
        ["HoldsText"] = s => s.HoldsText("gameMode"),
        ["ReadAll"] = s => s.ReadAll(),
        ["SetInt"] = s => s.SetInt("PlayerMoney", 999),
        ["SetString"] = s => s.SetString("gameMode", "FREEPLAY"),
        ["WriteTogether"] = s => s.WriteTogether(() => s.SetInt("PlayerMoney", 999)),
    };

    /// <summary>
    /// Pairs both kinds of store with each name in Calls, so an entry added there is tested without
    /// a change here.
    /// </summary>
    public static TheoryData<bool, string> ClosedStoreCalls()
    {
        var data = new TheoryData<bool, string>();
        foreach (bool onDisk in new[] { false, true })
            foreach (var name in Calls.Keys) data.Add(onDisk, name);
        return data;
    }

    /// <summary>Once closed, the store answers nothing from what it last held and takes no write it could not save:
    /// each call says it is closed, and the file keeps what was saved before.</summary>
    [Theory]
    [MemberData(nameof(ClosedStoreCalls))]
    public void AClosedStoreNeitherAnswersFromStaleValuesNorTakesWrites(bool onDisk, string call)
    {
        var s = Store(onDisk);
        s.SetInt("PlayerMoney", 250);
        s.SetString("gameMode", "CAREER");
        s.Dispose();
        var e = Assert.Throws<ObjectDisposedException>(() => Calls[call](s));
        Assert.Contains(nameof(SettingsFile), e.Message);
        // Asked again after the first refusal, to show that the refused call did not bring the
        // store back to life.
        Assert.Throws<ObjectDisposedException>(() => s.GetInt("PlayerMoney"));
        Assert.Empty(log.Lines);
        if (!onDisk) return;
        using var again = SettingsFile.Open(DbPath, log);
        Assert.Equal((250, "CAREER"), (again.GetInt("PlayerMoney"), again.GetString("gameMode")));
        // Exactly the two saved keys: a refused write must not have added a row either.
        Assert.Equal(2, again.ReadAll().Count);
    }

    // ---------------------------------------------------------------- durability

    [Fact]
    public void ValuesSurviveDisposeAndReopen()
    {
        using (var s = Fresh())
        {
            Assert.Equal(Path.GetFullPath(DbPath), s.Path);
            s.SetInt("PlayerMoney", 250);
            s.SetInt("PlayerMoney", 850);
            s.SetString("gameMode", "CAREER");
            // The key changes type before the store closes, so the file must keep the string and
            // drop the number.
            s.SetInt("linkAd", 3);
            s.SetString("linkAd", "https://example.invalid/app");
            for (int i = 0; i < 50; i++) s.SetInt("careerProduct_" + i, i * 3);
        }
        using var again = SettingsFile.Open(DbPath, log);
        Assert.Equal(850, again.GetInt("PlayerMoney"));
        Assert.Equal("CAREER", again.GetString("gameMode"));
        Assert.Equal("https://example.invalid/app", again.GetString("linkAd"));
        for (int i = 0; i < 50; i++) Assert.Equal(i * 3, again.GetInt("careerProduct_" + i));
        Assert.False(again.HasKey("careerProduct_50"));
        Assert.Empty(log.Lines);

        // Each key has one type in the game; a read of the other type reads the default and says so, once.
        for (int i = 0; i < 3; i++) Assert.Equal(0, again.GetInt("linkAd"));
        // Three reads of each wrong type must give one log line per key, not three.
        for (int i = 0; i < 3; i++) Assert.Equal("", again.GetString("PlayerMoney"));
        Assert.Equal([
            $"Settings store \"{again.Path}\": \"linkAd\" holds a string where a number is read; it reads as the default",
            $"Settings store \"{again.Path}\": \"PlayerMoney\" holds a number where a string is read; it reads as \"\"",
        ], log.Lines);
    }

    [Fact]
    public void OpensInWalWithFullSyncAndCommitsEachWriteAtOnce()
    {
        using var s = Fresh();
        Assert.Equal("wal", s.ReadPragma("journal_mode"));
        Assert.Equal("2", s.ReadPragma("synchronous")); // FULL
        Assert.Empty(log.Lines);

        // Another connection sees each write as soon as the call returns: nothing is held in an open transaction.
        using var other = new SqliteConnection($"Data Source={DbPath};Mode=ReadOnly;Pooling=False");
        // This connection stays open across both writes and runs the same command again, so each
        // result shows what had been committed at that moment.
        other.Open();
        using var cmd = other.CreateCommand();
        cmd.CommandText = "SELECT coalesce(ival, sval) FROM settings WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", "careerPrize");
        s.SetInt("careerPrize", 40);
        // SQLite integers come back as long, hence 40L; an int 40 would not compare equal to the
        // boxed value.
        Assert.Equal(40L, cmd.ExecuteScalar());
        s.SetString("careerPrize", "forty");
        Assert.Equal("forty", cmd.ExecuteScalar());
    }

    // ---------------------------------------------------------------- broken files

    public enum Damage { Garbage, GarbageWithCompanions, ForeignDatabase, WrongLayout, Truncated }

    [Theory]
    [InlineData(Damage.Garbage)]
    [InlineData(Damage.GarbageWithCompanions)]
    [InlineData(Damage.ForeignDatabase)]
    [InlineData(Damage.WrongLayout)]
    [InlineData(Damage.Truncated)]
    public void BrokenFileIsMovedAsideAndAnEmptyStoreStarts(Damage damage)
    {
        MakeBroken(damage);
        // The -shm companion is only an index that SQLite rebuilds, so its bytes may change; it must still move.
        var original = new Dictionary<string, byte[]>();
        // Taken before the store opens, because opening is what moves the files. Only files that
        // exist are recorded, so a damage without a -wal asks for none later.
        foreach (var suffix in new[] { "", "-wal" })
            if (File.Exists(DbPath + suffix)) original[suffix] = File.ReadAllBytes(DbPath + suffix);
        bool hadShm = File.Exists(DbPath + "-shm");

        using (var s = SettingsFile.Open(DbPath, log))
        {
            // Exactly one line also means that the replacement store does not announce itself as a
            // fresh start.
            var line = Assert.Single(log.Lines);
            Assert.Contains(Path.GetFullPath(DbPath), line);
            Assert.Contains("moved it to", line);

            Assert.Equal(Path.GetFullPath(DbPath), s.Path);
            Assert.False(s.HasKey("PlayerMoney"));
            // Saved so that the reopen below can show that the replacement is a working file store
            // and not a fallback in memory.
            s.SetInt("PlayerMoney", 77);
        }

        // The search pattern also matches moved companions, so they are filtered out; one main
        // file must remain.
        var aside = Assert.Single(Directory.GetFiles(dir.Path, "settings.db.corrupt-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Matches(@"settings\.db\.corrupt-\d{8}T\d{6}Z$", aside);
        // Companions must carry the same new name plus their suffix, or SQLite would no longer
        // pair them with the database they belong to.
        foreach (var (suffix, bytes) in original)
            Assert.Equal(bytes, File.ReadAllBytes(aside + suffix));
        if (hadShm) Assert.True(File.Exists(aside + "-shm"));

        log.Clear();
        using var again = SettingsFile.Open(DbPath, log);
        Assert.Equal(77, again.GetInt("PlayerMoney"));
        // The second open finds a good file, so nothing is moved again.
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Leaves a file at DbPath that the store must reject, with no connection of its own still open
    /// and the log empty.
    /// </summary>
    void MakeBroken(Damage damage)
    {
        var rnd = new Random(3);
        // Successive calls draw on from the same generator, so the files differ from each other
        // but are the same on each run.
        byte[] Noise(int n) { var b = new byte[n]; rnd.NextBytes(b); return b; }
        switch (damage)
        {
            case Damage.Garbage:
                File.WriteAllBytes(DbPath, Noise(5000));
                break;
            case Damage.GarbageWithCompanions:
                File.WriteAllBytes(DbPath, Noise(5000));
                File.WriteAllBytes(DbPath + "-wal", Noise(9000));
                File.WriteAllBytes(DbPath + "-shm", Noise(32768));
                break;
            case Damage.ForeignDatabase:
                // A sound SQLite database, but without a settings table.
                Exec("CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('a', 1);");
                break;
            case Damage.WrongLayout:
                // The table has the expected name but a single value column in place of ival and
                // sval, so neither the name nor the user_version is enough for the store to accept
                // it.
                Exec("CREATE TABLE settings (key TEXT PRIMARY KEY, value BLOB); PRAGMA user_version = 1;");
                break;
            case Damage.Truncated:
                // Roughly 600,000 characters over 200 keys, so the file spans many pages and half
                // of it cuts off real content. The store is disposed before the bytes are read.
                using (var s = SettingsFile.Open(DbPath, log))
                    for (int i = 0; i < 200; i++) s.SetString("s" + i, new string((char)('a' + i % 26), 3000));
                var all = File.ReadAllBytes(DbPath);
                // A database is a whole number of pages long; the extra 100 bytes make the cut
                // fall inside a page and not on a boundary.
                File.WriteAllBytes(DbPath, all[..(all.Length / 2 + 100)]);
                // Building the file opened a real store, which logged its fresh start.
                log.Clear();
                break;
        }
    }

    /// <summary>
    /// Runs SQL behind the store's back, creating the file if there is none. Pooling is off so that
    /// the file is closed on return and can be moved or reopened.
    /// </summary>
    void Exec(string sql)
    {
        using var c = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    [Fact]
    public void UnusableValuesReadAsDefaultsAndAreNamedOnceAtOpen()
    {
        using (var s = Fresh())
            for (int i = 0; i < 13; i++) s.SetInt("k" + i, i);
        // Values no game build writes: check constraints switched off, as another tool might.
        Exec("PRAGMA ignore_check_constraints = ON;" +
             "UPDATE settings SET ival = 4294967296 + ival WHERE key <> 'k0';" +
             "UPDATE settings SET sval = 'x' WHERE key = 'k1';");

        using var again = SettingsFile.Open(DbPath, log);
        var lines = log.Lines;
        // Keys k1 to k12 are now unusable, 12 in all: ten get a line each and the other two share
        // a closing line, which makes 11.
        Assert.Equal(11, lines.Count);
        Assert.Equal($"Settings store \"{again.Path}\": \"k1\" holds both a number and a string; it reads as the default", lines[0]);
        // 4294967298 is 4294967296 + 2, the value the update gave k2.
        Assert.Equal($"Settings store \"{again.Path}\": \"k2\" holds an integer beyond 32 bits (4294967298); it reads as the default", lines[1]);
        Assert.Equal($"Settings store \"{again.Path}\": 2 more values cannot be used; they read as their defaults", lines[10]);
        Assert.True(again.CanSave);

        log.Clear();
        Assert.Equal(0, again.GetInt("k0", -1));
        // k5 holds 4294967296 + 5, which cut to 32 bits would be 5; reading -1 shows that the
        // value is rejected and not truncated.
        Assert.Equal(-1, again.GetInt("k5", -1));
        Assert.Equal("", again.GetString("k1"));
        // An unusable value still counts as present, although reads treat it as the default.
        Assert.True(again.HasKey("k5"));
        Assert.Empty(log.Lines);

        // Writing the key puts a good value in its place.
        again.SetInt("k5", 5);
        // Closed by hand before the third open; the using disposes it a second time at the end of
        // the test.
        again.Dispose();
        using var third = SettingsFile.Open(DbPath, log);
        Assert.Equal(5, third.GetInt("k5", -1));
        Assert.DoesNotContain(log.Lines, l => l.Contains("\"k5\""));
        // With k5 repaired, 11 unusable keys remain: ten named and one left over, so the closing
        // line takes its singular form.
        Assert.Equal($"Settings store \"{third.Path}\": 1 more value cannot be used; it reads as its default", log.Lines[^1]);
    }

    [Fact]
    public void UnusableFolderFallsBackToMemory()
    {
        // A plain file where the folder should be: nothing can be created there.
        File.WriteAllText(dir.File("blocker"), "not a folder");
        var path = Path.Combine(dir.File("blocker"), "settings.db");

        using var s = SettingsFile.Open(path, log);
        var line = Assert.Single(log.Lines);
        Assert.Contains(path, line);
        Assert.Contains("cannot create its folder", line);
        // A null Path together with a false CanSave marks a store that works for this session
        // only.
        Assert.Null(s.Path);
        Assert.False(s.CanSave);
        s.SetString("gameMode", "FREEPLAY");
        Assert.Equal("FREEPLAY", s.GetString("gameMode"));
        // The fallback must not delete or overwrite the file that stands in its way.
        Assert.Equal("not a folder", File.ReadAllText(dir.File("blocker")));
    }

    // ---------------------------------------------------------------- facade

    [Fact]
    public void StaticFacadeUsesTheCurrentWorldsStore()
    {
        using var storeA = SettingsFile.OpenInMemory(log);
        using var storeB = SettingsFile.OpenInMemory(log);
        var a = new World(storeA, log);
        var b = new World(storeB, log);

        // The static calls name no store; they go to that of the world made current last, so this
        // must come before them.
        a.MakeCurrent();
        SettingsStore.SetInt("PlayerMoney", 600);
        SettingsStore.SetString("gameMode", "CAREER");
        Assert.Equal(600, storeA.GetInt("PlayerMoney"));
        Assert.Equal("CAREER", SettingsStore.GetString("gameMode"));
        Assert.Equal(3, SettingsStore.GetInt("missing", 3));

        b.MakeCurrent();
        // storeB was never written to, so finding the key here would mean that the facade still
        // read from storeA or kept a copy.
        Assert.False(SettingsStore.HasKey("PlayerMoney"));
        Assert.Equal("", SettingsStore.GetString("gameMode"));
    }

    // ---------------------------------------------------------------- location

    [Theory]
    [InlineData("{tmp}/cli", "{tmp}/env", "{tmp}/cli")]
    [InlineData(null, "{tmp}/env", "{tmp}/env")]
    [InlineData("", "{tmp}/env", "{tmp}/env")]
    [InlineData(null, "", "{tmp}/platform/Plateful")]
    [InlineData(null, null, "{tmp}/platform/Plateful")]
    public void DataDirectoryResolvesInOrderAndIsCreated(string? given, string? env, string expected)
    {
        // Attribute arguments must be constants, so the rows carry a {tmp} mark that is replaced
        // here with the test's own folder. Null stays null, which keeps it apart from the empty
        // string.
        string? Fill(string? s) => s?.Replace("{tmp}", dir.Path);
        // The given directory wins, then the environment's, then the platform's; an empty string
        // is passed over just like null. The platform path is used as it stands, with nothing
        // appended.
        var got = SettingsFile.ResolveDataDirectory(Fill(given), Fill(env), Fill("{tmp}/platform/Plateful")!);
        Assert.Equal(Path.GetFullPath(Fill(expected)!), got);
        Assert.True(Directory.Exists(got));
    }
}
