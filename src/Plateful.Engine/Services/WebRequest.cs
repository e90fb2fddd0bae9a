using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Plateful.Engine;

/// <summary>
/// One HTTP GET of a text or a picture. Made for an address (only http and https are fetched: anything else is an
/// error at once, before anything is sent), started with <see cref="Send"/>, done when its answer has reached the
/// main thread: the network work, the size cap and picture decoding happen on pool threads, and the result lands
/// through the world's main-thread queue, so a routine waiting on <see cref="IsDone"/> sees it at a frame boundary
/// and no frame ever waits for the network.
/// </summary>
public sealed class WebRequest : IDisposable
{
    /// <summary>Largest text answer read (a catalogue is a few kilobytes).</summary>
    public const long TextLimit = 1 << 20;
    /// <summary>Largest picture answer read.</summary>
    public const long PictureLimit = 8 << 20;

    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(5);
    /// <summary>How long a whole request may take, connection to last byte.</summary>
    public static TimeSpan TotalTimeout { get; set; } = TimeSpan.FromSeconds(20);

    // One client for the process: it pools connections, and a client per request would exhaust sockets.
    static readonly HttpClient client = new(new SocketsHttpHandler
    {
        ConnectTimeout = ConnectTimeout,
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 5,
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    { Timeout = Timeout.InfiniteTimeSpan };

    readonly CancellationTokenSource cancel = new();
    readonly bool picture, keepJpeg;
    bool sent;

    WebRequest(string url, bool picture, bool keepJpeg)
    {
        Url = url; this.picture = picture; this.keepJpeg = keepJpeg;
        if (!IsFetchable(url, out var why)) Finish(new Result { Error = why, ConnectionFailed = true });
    }

    /// <summary>A GET whose body is read as text.</summary>
    public static WebRequest Get(string url) => new(url ?? "", picture: false, keepJpeg: false);

    /// <summary>A GET whose body must be a PNG or JPEG picture; <paramref name="keepJpeg"/> also encodes it as
    /// Base64 JPEG text in the background (the form pictures are cached in).</summary>
    public static WebRequest GetPicture(string url, bool keepJpeg = false) => new(url ?? "", picture: true, keepJpeg);

    /// <summary>Only absolute http and https addresses are fetched.</summary>
    public static bool IsFetchable(string url, out string why)
    {
        why = "";
        if (string.IsNullOrWhiteSpace(url)) { why = "No address to fetch"; return false; }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            why = $"Only http and https addresses are fetched, not \"{url}\"";
            return false;
        }
        return true;
    }

    /// <summary>Requests of this process being fetched or decoded right now, their answers not yet handed to a main
    /// thread (a diagnostic: memory is measured once nothing is in flight).</summary>
    public static int InFlight => Volatile.Read(ref inFlight);

    static int inFlight;

    public string Url { get; }
    public bool IsDone { get; private set; }
    /// <summary>What went wrong, or null. Set at creation for an address that is not fetched.</summary>
    public string? Error { get; private set; }
    /// <summary>True when no complete answer arrived (no connection, reset, timeout, truncated or oversized body,
    /// refused address); false for an answer with an error status, whose body is still read.</summary>
    public bool ConnectionFailed { get; private set; }
    public int StatusCode { get; private set; }
    public string Text { get; private set; } = "";
    public Texture? Texture { get; private set; }
    /// <summary>The picture as Base64 JPEG text, when asked for.</summary>
    public string? JpegBase64 { get; private set; }

    /// <summary>Raised on the main thread when the request is done.</summary>
    public event Action<WebRequest>? Completed;

    /// <summary>Waits in a routine until the request is done.</summary>
    public WaitUntil Wait() => new(() => IsDone);

    /// <summary>Starts the request; its result is posted to the current world's main thread.</summary>
    public WebRequest Send() => Send(World.Current.MainThread);

    public WebRequest Send(MainThreadQueue main)
    {
        if (sent || IsDone) return this;
        sent = true;
        var token = cancel.Token;
        async Task Run()
        {
            Result r;
            try { r = await Fetch(token).ConfigureAwait(false); }
            catch (Exception e) { r = Failure(e, token); }
            main.Post(() => Finish(r));
            Interlocked.Decrement(ref inFlight);
        }
        Interlocked.Increment(ref inFlight);
        // A recorded run waits for the answer here (still fetched on the pool, where no context can deadlock it),
        // so it lands in the next frame however long the network took.
        var fetching = Task.Run(Run);
        if (main.Deterministic) fetching.GetAwaiter().GetResult();
        return this;
    }

    /// <summary>Abandons an unfinished request; its answer, if any, is dropped.</summary>
    public void Dispose()
    {
        if (!IsDone) cancel.Cancel();
    }

    sealed class Result
    {
        public string? Error;
        public bool ConnectionFailed;
        public int Status;
        public string Text = "";
        public Texture? Texture;
        public string? Jpeg;
    }

    void Finish(Result r)
    {
        if (IsDone) return;
        Error = r.Error; ConnectionFailed = r.ConnectionFailed; StatusCode = r.Status;
        Text = r.Text; Texture = r.Texture; JpegBase64 = r.Jpeg;
        if (r.Texture != null && r.Jpeg != null) Pictures.RememberJpeg(r.Texture, r.Jpeg);
        IsDone = true;
        if (cancel.IsCancellationRequested) return;
        try { Completed?.Invoke(this); }
        catch (Exception e) { Log.Write($"Error after fetching {Url}: {e.GetType().Name}: {e.Message}"); }
    }

    async Task<Result> Fetch(CancellationToken abandon)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(abandon);
        timeout.CancelAfter(TotalTimeout);
        var token = timeout.Token;
        long limit = picture ? PictureLimit : TextLimit;
        using var response = await client.GetAsync(Url, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        var r = new Result { Status = (int)response.StatusCode };
        if (response.Content.Headers.ContentLength is long declared && declared > limit)
            return new Result { Status = r.Status, ConnectionFailed = true, Error = $"The answer of {declared} bytes is larger than the {limit} bytes read" };
        byte[] body = await ReadCapped(response.Content, limit, token).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
        {
            r.Error = $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}";
            r.Text = picture ? "" : DecodeText(body, response.Content.Headers.ContentType);
            return r;
        }
        if (!picture)
        {
            r.Text = DecodeText(body, response.Content.Headers.ContentType);
            return r;
        }
        if (!Pictures.TryDecode(body, Url, out var tex, out var why))
        {
            r.Error = why;
            return r;
        }
        r.Texture = tex;
        if (keepJpeg) r.Jpeg = Convert.ToBase64String(Pictures.EncodeJpeg(tex!));
        return r;
    }

    static async Task<byte[]> ReadCapped(HttpContent content, long limit, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0) break;
            if (buffer.Length + n > limit) throw new TooLargeException(limit);
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    sealed class TooLargeException(long limit) : Exception($"The answer is larger than the {limit} bytes read");

    static string DecodeText(byte[] body, MediaTypeHeaderValue? type)
    {
        Encoding encoding = Encoding.UTF8;
        try { if (type?.CharSet is { Length: > 0 } cs) encoding = Encoding.GetEncoding(cs.Trim('"')); }
        catch (ArgumentException) { }
        using var reader = new StreamReader(new MemoryStream(body), encoding, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    Result Failure(Exception e, CancellationToken abandon)
    {
        string text = e switch
        {
            TooLargeException => e.Message,
            OperationCanceledException when abandon.IsCancellationRequested => "The request was abandoned",
            OperationCanceledException => $"No answer within {TotalTimeout.TotalSeconds:0.#} s",
            HttpRequestException h => Describe(h),
            _ => e.Message,
        };
        return new Result { Error = text, ConnectionFailed = true };
    }

    static string Describe(Exception e)
    {
        // The innermost message says what happened ("Connection refused", "Connection reset by peer").
        var inner = e;
        while (inner.InnerException != null) inner = inner.InnerException;
        return inner == e ? e.Message : $"{e.Message} ({inner.Message})";
    }
}
