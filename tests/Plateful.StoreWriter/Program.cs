using System.Globalization;
using Plateful.Engine;

// Usage: Plateful.StoreWriter <settings.db>
// Writes settings in a loop and prints "done i" after write i has returned; it never stops by itself,
// so the test can kill it at any point and then check that every reported write is on disk.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Plateful.StoreWriter <settings.db>");
    return 2;
}

var log = new GameLog { Capture = false };
log.LineWritten += line => Console.Error.WriteLine(line);
using var store = SettingsFile.Open(args[0], log);
if (store.Path == null)
{
    Console.Error.WriteLine("store fell back to memory");
    return 1;
}

var big = new string('x', 4096);
for (int i = 0; ; i++)
{
    var key = "k" + i.ToString(CultureInfo.InvariantCulture);
    if (i % 2 == 0) store.SetInt(key, i);
    else store.SetString(key, "v" + i.ToString(CultureInfo.InvariantCulture) + (i % 10 == 1 ? big : ""));
    // An existing key rewritten every time, switching type now and then.
    if (i % 7 == 0) store.SetString("last", i.ToString(CultureInfo.InvariantCulture));
    else store.SetInt("last", i);
    Console.Out.WriteLine("done " + i.ToString(CultureInfo.InvariantCulture));
}
