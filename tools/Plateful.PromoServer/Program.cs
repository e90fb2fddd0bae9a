/*
 * Reads the whole command line before anything listens, so a refused option ends the process
 * without opening a port. The server then starts with the sample content, a heavy case replaces
 * part of it or sets its own fault, and the faults from the command line go on last, so they win
 * for the same path. After that the program only waits for Ctrl+C or process exit, and leaving it
 * disposes the server, which stops the listener.
 */
using System.Globalization;
using Plateful.Engine;
using Plateful.PromoServer;

// The promotion server: the sample catalogue and its pictures on loopback, with faults switchable per path.
int port = 8642;
var faults = new List<(string Path, Fault Fault)>();
string? heavy = null;
string usage = "usage: Plateful.PromoServer [--port N] [--fault PATH=KIND]... [--heavy CASE]\n" +
               "  KIND: slow[:MS] status[:CODE] reset truncate[:BYTES] hang; PATH \"*\" is every path\n" +
               "  CASE: the catalogue of a heavy case: " + string.Join(", ", HeavyContent.Cases);
var line = new CommandLine(args);
while (line.Next())
{
    if (line.Name is "--help" or "-h")
    {
        Console.WriteLine(usage);
        return 0;
    }
    string? fault = null;
    // An arm is true only if its value parsed and was accepted. The comparison after an assignment
    // cannot fail: it only lets the assignment stand inside the expression.
    bool ok = line.Name switch
    {
        "--port" => line.Int(0, 65535) is { } p && (port = p) >= 0,
        "--heavy" => line.Value() is { } h && HeavyContent.Cases.Contains(h) && (heavy = h) != null,
        "--fault" => (fault = line.Value()) is { } f && f.Contains('='),
        _ => false,
    };
    if (!ok) return CommandLine.Refuse(Console.Error, "Plateful.PromoServer", line.Unknown(), usage);
    if (fault == null) continue;
    // Splits at the first '=': "/a.xml=slow:50" gives the path "/a.xml" and the kind "slow:50".
    try { faults.Add((fault[..fault.IndexOf('=')], Fault.Parse(fault[(fault.IndexOf('=') + 1)..]))); }
    catch (FormatException e) { return CommandLine.Refuse(Console.Error, "Plateful.PromoServer", e.Message, usage); }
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
// Cancelling the event keeps the runtime from ending the process at once, so the await returns and
// the server is disposed. TrySetResult tolerates ProcessExit completing the task again.
Console.CancelKeyPress += (_, e) => { e.Cancel = true; done.TrySetResult(); };
AppDomain.CurrentDomain.ProcessExit += (_, _) => done.TrySetResult();
await done.Task;
return 0;
