using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Plateful.PromoServer;

public enum FaultKind
{
    /// <summary>Answers normally after a delay (milliseconds in the value).</summary>
    Slow,
    /// <summary>Answers with that status code and a short text body.</summary>
    Status,
    /// <summary>Resets the connection without answering.</summary>
    Reset,
    /// <summary>Declares the whole body but sends only the first bytes (the value; default half), then closes.</summary>
    Truncate,
    /// <summary>Never answers.</summary>
    Hang,
}

/// <summary>
/// Value depends on Kind: milliseconds for Slow, a status code for Status, a byte count for
/// Truncate; Reset and Hang ignore it.
/// </summary>
public sealed record Fault(FaultKind Kind, int Value = 0)
{
    public static Fault Slow(int ms) => new(FaultKind.Slow, ms);
    public static Fault Status(int code) => new(FaultKind.Status, code);
    public static readonly Fault Reset = new(FaultKind.Reset);
    public static Fault Truncate(int bytes = 0) => new(FaultKind.Truncate, bytes);
    public static readonly Fault Hang = new(FaultKind.Hang);

    /// <summary>"slow:1500", "status:500", "reset", "truncate", "truncate:100", "hang".</summary>
    public static Fault Parse(string text)
    {
        // Splits at the first colon only. Without a number the value is 0, which becomes 1500 for
        // "slow" and 500 for "status", while "truncate" keeps 0 to mean half the body. A part
        // after the colon that is not a number throws FormatException, as an unknown kind does.
        var parts = text.Split(':', 2);
        int value = parts.Length > 1 ? int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) : 0;
        return parts[0] switch
        {
            "slow" => Slow(value > 0 ? value : 1500),
            "status" => Status(value > 0 ? value : 500),
            "reset" => Reset,
            "truncate" => Truncate(value),
            "hang" => Hang,
            _ => throw new FormatException($"unknown fault \"{text}\" (slow:MS, status:CODE, reset, truncate[:BYTES], hang)"),
        };
    }
}

/// <summary>
/// A small HTTP/1.1 server on loopback for the promotion catalogue and its pictures: one answer per connection,
/// content by path, and faults switched on per path ("*" for every path) so that slow answers, error statuses,
/// resets, truncated bodies and silence can be tried against the game.
/// </summary>
public sealed class PromotionServer : IDisposable
{
    sealed record Answer(Lazy<byte[]> Content, string ContentType, bool DeclareLength, int Status = 200, string? Location = null)
    {
        public Answer(byte[] body, string type, bool declare) : this(new Lazy<byte[]>(body), type, declare) { }
        public byte[] Body => Content.Value;
    }

    readonly TcpListener listener;
    /// <summary>
    /// Ends the accept loop, Slow delays and Hang waits together.
    /// </summary>
    readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Ordinal keys make paths case-sensitive, here and in the faults.
    /// </summary>
    readonly ConcurrentDictionary<string, Answer> content = new(StringComparer.Ordinal);
    readonly ConcurrentDictionary<string, Fault> faults = new(StringComparer.Ordinal);
    readonly ConcurrentQueue<string> requests = new();

    PromotionServer(TcpListener listener)
    {
        this.listener = listener;
        // The listener must already be started: only then does its endpoint hold the real port
        // when 0 was asked for.
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>Starts on 127.0.0.1 at the port (0 picks a free one), with the sample catalogue unless told otherwise.</summary>
    public static PromotionServer Start(int port = 0, bool sample = true)
    {
        var l = new TcpListener(IPAddress.Loopback, port);
        l.Start();
        var s = new PromotionServer(l);
        // Comes after the port is known, because the catalogue text contains absolute addresses
        // built from BaseUrl.
        if (sample) SampleContent.Install(s);
        return s;
    }

    public int Port { get; }
    public string BaseUrl => $"http://127.0.0.1:{Port}";
    public string Url(string path) => BaseUrl + path;
    public string CatalogueUrl => Url(SampleContent.CataloguePath);

    /// <summary>Every path asked for, in order.</summary>
    public IReadOnlyList<string> Requests => requests.ToArray();
    /// <summary>
    /// Compares with the path as recorded, without its query string; requests answered with 404 or
    /// a fault count too.
    /// </summary>
    public int Hits(string path) => requests.Count(r => r == path);

    public void Put(string path, byte[] body, string contentType, bool declareLength = true) =>
        content[path] = new Answer(body, contentType, declareLength);

    /// <summary>Content made on first request (painted pictures).</summary>
    public void Put(string path, Func<byte[]> make, string contentType, bool declareLength = true) =>
        content[path] = new Answer(new Lazy<byte[]>(make), contentType, declareLength);

    public void PutText(string path, string text, string contentType = "application/xml; charset=utf-8") =>
        Put(path, Encoding.UTF8.GetBytes(text), contentType);

    /// <summary>Answers the path with a redirect to <paramref name="location"/> (taken as written: relative,
    /// another host or port, another scheme).</summary>
    public void Redirect(string path, string location, int status = 302) =>
        content[path] = new Answer(new Lazy<byte[]>(Encoding.UTF8.GetBytes("moved\n")), "text/plain", true, status, location);

    /// <summary>Forgets the content and fault of a path (a long run that puts new paths all the time).</summary>
    public void Remove(string path)
    {
        content.TryRemove(path, out _);
        faults.TryRemove(path, out _);
    }

    /// <summary>Connections being answered right now.</summary>
    public int Active => Volatile.Read(ref active);

    /// <summary>The most connections answered at once since the server started.</summary>
    public int MostActive => Volatile.Read(ref mostActive);

    int active, mostActive;

    /// <summary>
    /// Null removes the fault. The path "*" applies wherever no exact path has a fault of its own.
    /// </summary>
    public void SetFault(string path, Fault? fault)
    {
        if (fault == null) faults.TryRemove(path, out _);
        else faults[path] = fault;
    }

    public void ClearFaults() => faults.Clear();

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient c;
            // Dispose makes the pending accept throw, and that is how the loop normally ends.
            try { c = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a slow or hanging answer does not hold up other connections.
            _ = Task.Run(() => Serve(c));
        }
    }

    async Task Serve(TcpClient client)
    {
        using var _ = client;
        int now = Interlocked.Increment(ref active);
        int most;
        while (now > (most = Volatile.Read(ref mostActive)) && Interlocked.CompareExchange(ref mostActive, now, most) != most) { }
        try
        {
            var stream = client.GetStream();
            string? path = await ReadRequestPath(stream);
            if (path == null) return;
            requests.Enqueue(path);
            var fault = faults.TryGetValue(path, out var f) ? f : faults.TryGetValue("*", out var all) ? all : null;
            content.TryGetValue(path, out var answer);
            switch (fault?.Kind)
            {
                case FaultKind.Slow:
                    await Task.Delay(fault.Value, stop.Token);
                    break;
                case FaultKind.Status:
                    await Write(stream, fault.Value, Reason(fault.Value), new Answer(Encoding.UTF8.GetBytes($"fault {fault.Value}\n"), "text/plain", true));
                    return;
                case FaultKind.Reset:
                    client.Client.LingerState = new LingerOption(true, 0);
                    client.Client.Close();
                    return;
                case FaultKind.Hang:
                    // Silent until the client gives up and closes: then the connection is no longer counted.
                    var sink = new byte[1024];
                    while (await stream.ReadAsync(sink, stop.Token) > 0) { }
                    return;
            }
            if (answer == null)
            {
                await Write(stream, 404, "Not Found", new Answer(Encoding.UTF8.GetBytes("not here\n"), "text/plain", true));
                return;
            }
            if (fault?.Kind == FaultKind.Truncate)
            {
                int keep = fault.Value > 0 ? Math.Min(fault.Value, answer.Body.Length - 1) : answer.Body.Length / 2;
                await Write(stream, 200, "OK", answer, keep);
                return;
            }
            await Write(stream, answer.Status, answer.Status == 200 ? "OK" : "Found", answer);
        }
        catch (Exception) { /* the client went away or the server stopped */ }
        finally { Interlocked.Decrement(ref active); }
    }

    static string Reason(int code) => code switch
    {
        400 => "Bad Request", 403 => "Forbidden", 404 => "Not Found", 500 => "Internal Server Error",
        502 => "Bad Gateway", 503 => "Service Unavailable", _ => "Fault",
    };

    /// <summary>
    /// Reads until the blank line that ends the request head, which may arrive in several pieces.
    /// Gives null if the client closes first, the head does not end within 16 KB, or the request
    /// line has no target. The HTTP method is not looked at.
    /// </summary>
    static async Task<string?> ReadRequestPath(NetworkStream stream)
    {
        var buffer = new byte[16 * 1024];
        int used = 0;
        while (used < buffer.Length)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(used));
            if (n == 0) return null;
            used += n;
            var head = Encoding.ASCII.GetString(buffer, 0, used);
            int end = head.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            if (end < 0) continue;
            // "GET /mobileGameAd2.xml?v=2 HTTP/1.1" gives "/mobileGameAd2.xml"; the query is
            // dropped so that it cannot miss the content key.
            var first = head[..head.IndexOf("\r\n", StringComparison.Ordinal)].Split(' ');
            if (first.Length < 2) return null;
            var target = first[1];
            int q = target.IndexOf('?');
            return q >= 0 ? target[..q] : target;
        }
        return null;
    }

    static async Task Write(NetworkStream stream, int status, string reason, Answer a, int? keep = null)
    {
        var head = new StringBuilder();
        head.Append("HTTP/1.1 ").Append(status).Append(' ').Append(reason).Append("\r\n");
        head.Append("Content-Type: ").Append(a.ContentType).Append("\r\n");
        if (a.Location != null) head.Append("Location: ").Append(a.Location).Append("\r\n");
        if (a.DeclareLength) head.Append("Content-Length: ").Append(a.Body.Length).Append("\r\n");
        head.Append("Connection: close\r\n\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
        await stream.WriteAsync(a.Body.AsMemory(0, keep ?? a.Body.Length));
        await stream.FlushAsync();
    }
}
