using System.Globalization;
using Plateful.PromoServer;

// The promotion server: the sample catalogue and its pictures on loopback, with faults switchable per path.
int port = 8642;
var faults = new List<(string Path, Fault Fault)>();
string? heavy = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--port" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var p):
            port = p; i++;
            break;
        case "--heavy" when i + 1 < args.Length && HeavyContent.Cases.Contains(args[i + 1]):
            heavy = args[++i];
            break;
        case "--fault" when i + 1 < args.Length && args[i + 1].Contains('='):
            var (path, kind) = (args[i + 1][..args[i + 1].IndexOf('=')], args[i + 1][(args[i + 1].IndexOf('=') + 1)..]);
            try { faults.Add((path, Fault.Parse(kind))); }
            catch (FormatException e) { Console.Error.WriteLine(e.Message); return 2; }
            i++;
            break;
        default:
            Console.Error.WriteLine("usage: Plateful.PromoServer [--port N] [--fault PATH=KIND]... [--heavy CASE]\n" +
                                    "  KIND: slow[:MS] status[:CODE] reset truncate[:BYTES] hang; PATH \"*\" is every path\n" +
                                    "  CASE: the catalogue of a heavy case: " + string.Join(", ", HeavyContent.Cases));
            return args[i] is "--help" or "-h" ? 0 : 2;
    }
}

using var server = PromotionServer.Start(port);
if (heavy != null)
{
    var folder = Path.Combine(Path.GetTempPath(), "plateful-heavy-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
    Directory.CreateDirectory(folder);
    // The case is read into memory as it is installed, so the folder can go at once: a stopped server leaves nothing.
    if (heavy.StartsWith("pictures-", StringComparison.Ordinal)) HeavyContent.MakePictures(folder);
    HeavyContent.Install(server, heavy, folder);
    Directory.Delete(folder, recursive: true);
    Console.WriteLine($"Serving the heavy case \"{heavy}\"");
}
foreach (var (path, fault) in faults) server.SetFault(path, fault);
Console.WriteLine($"Promotion server on {server.BaseUrl}/ - catalogue {server.CatalogueUrl}");
foreach (var (path, fault) in faults) Console.WriteLine($"  fault on {path}: {fault.Kind} {fault.Value}");
Console.WriteLine("Ctrl+C stops it.");
var done = new TaskCompletionSource();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; done.TrySetResult(); };
AppDomain.CurrentDomain.ProcessExit += (_, _) => done.TrySetResult();
await done.Task;
return 0;
