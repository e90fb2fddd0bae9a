using Plateful.Engine;
using Plateful.StoreTestKit;

// Usage:
//   Plateful.StoreTestKit write <settings.db>    write settings in a loop until killed (the kill test)
//   Plateful.StoreTestKit session <folder>       the game headless on a data folder, a short session; prints a JSON report
//   Plateful.StoreTestKit hold <settings.db> immediate|exclusive   hold a lock until standard input closes
//   Plateful.StoreTestKit hold-folder <folder>   hold the data folder as a running game does, until standard input closes
//   Plateful.StoreTestKit corpus [NAME...]       run the bad-store corpus (every environment, or those named)
switch (args)
{
    case ["corpus", .. var names]:
        return RunCorpus(names);
    case ["session", var folder]:
        return GameSession.Run(folder);
    case ["hold", var db, "immediate" or "exclusive"]:
        return Probe.Hold(db, args[2]);
    case ["hold-folder", var folder]:
        return Probe.HoldFolder(folder);
    case ["write", var db]:
        return StoreKills.WriteLoop(db);
    default:
        Console.Error.WriteLine("usage: Plateful.StoreTestKit write <settings.db> | session <folder> | hold <settings.db> immediate|exclusive | hold-folder <folder> | corpus [NAME...]");
        return 2;
}

static int RunCorpus(string[] names)
{
    var stores = names.Length == 0 ? BadStores.All : names.Select(BadStores.Named).ToList();
    int failed = 0, skipped = 0;
    foreach (var store in stores)
    {
        if (!BadStores.CanRun(store, out var why))
        {
            Console.WriteLine($"skip  {store.Name}: {why}");
            skipped++;
            continue;
        }
        var result = BadStores.Run(store);
        Console.WriteLine(result.Describe());
        if (!result.Passed) failed++;
    }
    Console.WriteLine($"bad-store corpus: {stores.Count - failed - skipped} passed, {failed} failed, {skipped} skipped");
    return failed == 0 ? 0 : 1;
}
