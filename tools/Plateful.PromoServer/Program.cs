/*
 * Collects the port and the per-path faults from the command line, starts a PromotionServer, hands
 * it the faults and then waits for Ctrl+C or process exit. Arguments it does not recognise end the
 * run with code 2 before a port is opened.
 */
using System.Globalization;
using Plateful.PromoServer;

// The promotion server: the sample catalogue and its pictures on loopback, with faults switchable per path.
int port = 8642;
var faults = new List<(string Path, Fault Fault)>();
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--port" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var p):
            port = p; i++;
            break;
        case "--fault" when i + 1 < args.Length && args[i + 1].Contains('='):
            // Splits at the first '=', so "/store/pizza-tower=slow:200" gives the path
            // "/store/pizza-tower" and the kind "slow:200".
            var (path, kind) = (args[i + 1][..args[i + 1].IndexOf('=')], args[i + 1][(args[i + 1].IndexOf('=') + 1)..]);
            try { faults.Add((path, Fault.Parse(kind))); }
            catch (FormatException e) { Console.Error.WriteLine(e.Message); return 2; }
            i++;
            break;
        default:
            Console.Error.WriteLine("usage: Plateful.PromoServer [--port N] [--fault PATH=KIND]...\n" +
                                    "  KIND: slow[:MS] status[:CODE] reset truncate[:BYTES] hang; PATH \"*\" is every path");
            // Asking for help exits with 0; anything else that lands here, such as --port without
            // a number, exits with 2.
            return args[i] is "--help" or "-h" ? 0 : 2;
    }
}

using var server = PromotionServer.Start(port);
foreach (var (path, fault) in faults) server.SetFault(path, fault);
Console.WriteLine($"Promotion server on {server.BaseUrl}/ - catalogue {server.CatalogueUrl}");
foreach (var (path, fault) in faults) Console.WriteLine($"  fault on {path}: {fault.Kind} {fault.Value}");
Console.WriteLine("Ctrl+C stops it.");
var done = new TaskCompletionSource();
// Cancelling the key press keeps the process alive long enough to dispose the server; TrySetResult
// tolerates both events firing.
Console.CancelKeyPress += (_, e) => { e.Cancel = true; done.TrySetResult(); };
AppDomain.CurrentDomain.ProcessExit += (_, _) => done.TrySetResult();
await done.Task;
return 0;
