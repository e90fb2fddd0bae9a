/*
 * Describes broken or awkward data folders as a table that Run and Check work through one entry at
 * a time. An entry's callback builds the state in a new StoreSite, Run notes the kind and hash of
 * the store file, and a child process then plays a session on it under the chosen Runner. Check
 * compares the session's report, its log lines and the file left behind with the entry's
 * expectations. The callback therefore has to finish its work before it returns, since what it
 * leaves is the baseline for "the file changed". Locks and permissions it sets stay in force until
 * Run releases the site after the session.
 */
namespace Plateful.StoreTestKit;

/// <summary>The bad-store corpus: every environment the settings store must survive, and what it must do there.</summary>
public static partial class BadStores
{
    /// <summary>
    /// Ends the expected line where the store's values could still be read, so it goes with Seeded
    /// at open. Check looks for it by ordinal substring, so a change in the store's wording has to
    /// be made here too.
    /// </summary>
    const string ReadNotSaved = "progress is read from it but will not be saved this session";
    /// <summary>
    /// Goes with Fresh, where nothing could be read. It is not a substring of ReadNotSaved, so a
    /// line of one kind cannot satisfy an expectation of the other.
    /// </summary>
    const string NotSaved = "progress will not be saved this session";

    /// <summary>
    /// Has to stay above All, as does Fresh: static initializers run in textual order, and entries
    /// built earlier would capture unset values.
    /// </summary>
    static readonly Values Seeded = Values.Seeded;
    static readonly Values Fresh = Values.Fresh;

    /// <summary>
    /// Expected lines are matched by position and count, each as a substring, so an empty list
    /// demands that the store logs nothing at open. LogFile = false makes Check look for a console
    /// line saying that the log cannot be written. Stored is given where the file holds something
    /// other than what was read: "unreadable" reads Fresh while Seeded stays on disk. WriteLine
    /// asks for exactly one store line during play. Room is in bytes: the file-size runner divides
    /// it by 1024, so 100 * 1024 becomes a limit of 100.
    /// </summary>
    public static readonly IReadOnlyList<BadStore> All = new BadStore[]
    {
        new("healthy", "a store the game saved and closed", s => s.Seed(),
            Runner.Plain, Outcome.Saves, Seeded, []),
        new("no-file", "first start: the folder exists, the file does not", _ => { },
            Runner.Plain, Outcome.Saves, Fresh, ["no saved progress (no file yet); starting a new store"]),
        new("no-folder", "the data folder is missing (a first start): the game makes it", s => Directory.Delete(s.Folder),
            Runner.Plain, Outcome.Saves, Fresh, ["no saved progress (no file yet); starting a new store"]),
        new("zero-byte", "an empty file", s => File.WriteAllBytes(s.File, []),
            Runner.Plain, Outcome.Saves, Fresh, ["no saved progress (the file is empty); starting a new store"]),

        new("not-sqlite", "random bytes, with -wal and -shm companions", s =>
            {
                // Random bytes lack SQLite's file header, which gives the "file is not a database"
                // cause.
                File.WriteAllBytes(s.File, Noise(5000, 1));
                // Check skips names ending in -wal and -shm when it counts moved files, so
                // companions moved along with the store do not count as a second one.
                File.WriteAllBytes(s.File + "-wal", Noise(9000, 2));
                File.WriteAllBytes(s.File + "-shm", Noise(32768, 3));
            },
            Runner.Plain, Outcome.MovedAside, Fresh, ["cannot be used (file is not a database); moved it to"]),
        new("foreign-schema", "another program's database", s => s.Sql("CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('a', 1);"),
            Runner.Plain, Outcome.MovedAside, Fresh, ["cannot be used (not a settings store (schema version 0)); moved it to"]),
        new("failed-integrity", "a settings store with a damaged page", s =>
            {
                // The damage below covers bytes 8200 to 10199, so the store must reach well into a
                // third page; the extra keys give it that bulk.
                s.Seed(extraKeys: 200);
                // Open keeps the existing content, where Create would empty the file. The stream
                // closes as the callback returns, before the file is hashed.
                using var f = new FileStream(s.File, System.IO.FileMode.Open, FileAccess.Write);
                // 4096 * 2 + 8 is 8200. The first two pages stay intact, so the file still opens
                // as a database and the fault is left for the integrity check to find.
                f.Position = 4096 * 2 + 8; // inside the third page, past its header
                // The 2000 bytes end before 12288, where the fourth page starts, so a single page
                // is damaged.
                f.Write(Noise(2000, 4));
            },
            Runner.Plain, Outcome.MovedAside, Fresh, ["cannot be used (integrity check failed: "]),

        new("huge-integer", "a stored integer beyond 32 bits, written by raw SQL", s =>
            {
                s.Seed();
                s.Sql("PRAGMA ignore_check_constraints = ON; UPDATE settings SET ival = 1099511627776 WHERE key = 'PlayerMoney';");
            },
            Runner.Plain, Outcome.Saves, Seeded with { Money = Values.Absent },
            ["\"PlayerMoney\" holds an integer beyond 32 bits (1099511627776); it reads as the default"]),
        new("wrong-type", "a number stored as text, and a key holding both types", s =>
            {
                s.Seed();
                s.Sql("UPDATE settings SET ival = NULL, sval = '1234' WHERE key = 'PlayerMoney';" +
                      "PRAGMA ignore_check_constraints = ON; UPDATE settings SET sval = 'two' WHERE key = 'levelWin';");
            },
            Runner.Plain, Outcome.Saves, Seeded with { Money = Values.Absent, Level = Values.Absent },
            ["\"levelWin\" holds both a number and a string; it reads as the default",
             "\"PlayerMoney\" holds a string where a number is read; it reads as the default"]),

        new("read-only-file", "the file is read-only (WAL journal)", s => { s.Seed(); s.Chmod(s.File, ReadOnlyFile); },
            Runner.Unprivileged, Outcome.KeptInMemory, Seeded, [$"is read-only (the file cannot be written); {ReadNotSaved}"]),
        new("read-only-file-rollback", "the file is read-only (rollback journal)", s => { s.Seed(rollbackJournal: true); s.Chmod(s.File, ReadOnlyFile); },
            Runner.Unprivileged, Outcome.KeptInMemory, Seeded, [$"is read-only (the file cannot be written); {ReadNotSaved}"]),
        new("read-only-folder", "the folder is read-only (WAL journal)", s => { s.Seed(); s.Chmod(s.Folder, ReadOnlyFolder); },
            Runner.Unprivileged, Outcome.KeptInMemory, Seeded, [$"is read-only (its folder cannot be written); {ReadNotSaved}"])
            { LogFile = false },
        new("read-only-folder-rollback", "the folder is read-only (rollback journal)", s => { s.Seed(rollbackJournal: true); s.Chmod(s.Folder, ReadOnlyFolder); },
            Runner.Unprivileged, Outcome.KeptInMemory, Seeded, [$"is read-only (its folder cannot be written); {ReadNotSaved}"])
            { LogFile = false },
        new("read-only-mount", "the folder is on a read-only mount", s => s.Seed(),
            Runner.ReadOnlyMount, Outcome.KeptInMemory, Seeded, [$"is read-only (the file and its folder cannot be written); {ReadNotSaved}"])
            { LogFile = false },
        new("new-in-read-only-folder", "first start in a folder that takes no files", s => s.Chmod(s.Folder, ReadOnlyFolder),
            Runner.Unprivileged, Outcome.KeptInMemory, Fresh,
            ["no saved progress (no file yet); starting a new store", $"cannot be created (its folder cannot be written); {NotSaved}"])
            { LogFile = false },
        new("unreadable", "the file cannot be opened (no read permission)", s => { s.Seed(); s.Chmod(s.File, 0); },
            Runner.Unprivileged, Outcome.KeptInMemory, Fresh, [$"cannot be opened (unable to open database file); left it as it is, {NotSaved}"])
            { Stored = Seeded },

        new("locked", "another process holds a write transaction (WAL journal)", s => { s.Seed(); s.Hold("immediate"); },
            Runner.Plain, Outcome.FailsAtFirstWrite, Seeded, [], WriteLine: "(database is locked); progress is kept in memory"),
        new("locked-exclusive", "another process holds an exclusive lock (rollback journal)", s => { s.Seed(rollbackJournal: true); s.Hold("exclusive"); },
            Runner.Plain, Outcome.KeptInMemory, Seeded, [$"is locked by another process; {ReadNotSaved}"]),

        new("fifo", "a FIFO at the store's path", s => s.MakeFifo(),
            Runner.Plain, Outcome.KeptInMemory, Fresh, [$"is not a regular file (it is a FIFO); left it alone, {NotSaved}"]),
        new("folder-at-path", "a folder at the store's path", s => Directory.CreateDirectory(s.File),
            Runner.Plain, Outcome.KeptInMemory, Fresh, [$"is not a regular file (it is a folder); left it alone, {NotSaved}"]),

        new("wal-fifo", "a FIFO where the store's -wal companion goes", s => { s.Seed(); File.Delete(s.File + "-wal"); s.MakeFifo(s.File + "-wal"); },
            Runner.Plain, Outcome.KeptInMemory, Seeded, [$"-wal\" is not a regular file (it is a FIFO); left it alone, {ReadNotSaved}"]),
        new("shm-link-to-dev-zero", "the -shm companion is a link to /dev/zero", s => { s.Seed(); File.Delete(s.File + "-shm"); File.CreateSymbolicLink(s.File + "-shm", "/dev/zero"); },
            Runner.Plain, Outcome.KeptInMemory, Seeded, [$"-shm\" is a link (to \"/dev/zero\"), which SQLite would write through; left it alone, {ReadNotSaved}"]),
        new("dangling-link", "the store's path is a link to a file that does not exist", s => File.CreateSymbolicLink(s.File, Path.Combine(s.Root, "elsewhere", "settings.db")),
            Runner.Plain, Outcome.KeptInMemory, Fresh, [$"which does not exist; left it alone, {NotSaved}"]),
        new("huge-value", "a 10 MB stored \"gameMode\"", s => { s.Seed(); s.Sql("UPDATE settings SET sval = printf('%.*c', 10485760, 'C') WHERE key = 'gameMode';"); },
            Runner.Plain, Outcome.Saves, Seeded with { Mode = new string('C', 10 << 20) }, []),
        new("second-instance", "another copy of the game holds the data folder", s => { s.Seed(); s.HoldFolder(); },
            Runner.Plain, Outcome.SecondGame, Seeded, []),

        new("disk-full", "no free space on the store's file system", s => s.Seed(),
            Runner.FullDisk, Outcome.KeptInMemory, Seeded, [$"cannot be written (the disk is full); left it as it is, {ReadNotSaved}"])
            { LogFile = false },
        new("disk-fills-during-play", "room for the win and a coin pack but not for the promotion pictures", s => s.Seed(),
            Runner.FullDisk, Outcome.FailsDuringPlay, Seeded, [], WriteLine: "together (database or disk is full)", Room: 136 * 1024),
        new("io-error-during-play", "writes past 100 KiB fail with an I/O error: the win and a coin pack fit, the pictures do not", s => s.Seed(),
            Runner.FileSizeLimit, Outcome.FailsDuringPlay, Seeded, [], WriteLine: "together (disk I/O error)", Room: 100 * 1024),
    };

    /// <summary>
    /// Mode 0444. The session's user owns the files, so it is the missing owner write bit that
    /// stops it.
    /// </summary>
    const UnixFileMode ReadOnlyFile = UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    /// <summary>
    /// Mode 0555. The execute bits stay because without them files inside could not be reached at
    /// all, and the case would no longer be one of a readable store that cannot be saved.
    /// </summary>
    const UnixFileMode ReadOnlyFolder = ReadOnlyFile | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
    /// <summary>
    /// Mode 0644, the read-only file mode with the owner's write bit back.
    /// </summary>
    internal const UnixFileMode OwnerFile = ReadOnlyFile | UnixFileMode.UserWrite;
    /// <summary>
    /// Mode 0755. An ordinary owner needs the write bit on a folder to create or delete entries in
    /// it.
    /// </summary>
    internal const UnixFileMode OwnerFolder = ReadOnlyFolder | UnixFileMode.UserWrite;

    /// <summary>
    /// The match is exact and case-sensitive, and the first entry wins if two share a name. An
    /// unknown name throws, so a mistyped one cannot pass as an environment that was tried.
    /// </summary>
    public static BadStore Named(string name) =>
        All.FirstOrDefault(e => e.Name == name) ?? throw new ArgumentException($"no environment \"{name}\"", nameof(name));

    /// <summary>
    /// The same length and seed give the same bytes on each run, so a failure can be repeated;
    /// callers use different seeds to keep their contents distinct.
    /// </summary>
    static byte[] Noise(int length, int seed)
    {
        var b = new byte[length];
        new Random(seed).NextBytes(b);
        return b;
    }
}
