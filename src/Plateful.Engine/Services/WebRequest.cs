using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Plateful.Engine;

/// <summary>
/// One HTTP GET of a text or a picture. Made for an address (only http and https are fetched: anything else is an
/// error at once, before anything is sent), started with <see cref="Send"/>, done when its answer has reached the
/// main thread: the network work, the size cap and picture decoding happen on pool threads, and the result lands
/// through the world's main-thread queue, so a routine waiting on <see cref="IsDone"/> sees it at a frame boundary
/// and no frame ever waits for the network. Redirects are followed by hand, each address checked as the first one
/// was, at most <see cref="MaxRedirects"/> of them; at most <see cref="MaxPerHost"/> requests of the process talk
/// to one host at a time (the others queue), so a silent server cannot gather connections.
/// </summary>
public sealed class WebRequest : IDisposable
{
    /// <summary>Largest text answer read (a catalogue is a few kilobytes).</summary>
    public const long TextLimit = 1 << 20;
    /// <summary>Largest picture answer read.</summary>
    public const long PictureLimit = 8 << 20;

    /// <summary>Longest address fetched.</summary>
    public const int MaxAddressLength = Services.MaxLinkLength;
    public const int MaxRedirects = 5;
    public const int MaxPerHost = 4;
    /// <summary>Pictures with more pixels than this are decoded one at a time: each needs tens of megabytes while
    /// it is decoded, however small it is kept.</summary>
    public const long LargePicturePixels = 1 << 20;
    /// <summary>Picture answers declared longer than this are read only in their turn to decode.</summary>
    public const long LargeBody = 1 << 20;

    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(5);
    public static readonly TimeSpan DefaultTotalTimeout = TimeSpan.FromSeconds(20);

    sealed class Limits { public TimeSpan total = DefaultTotalTimeout; }

    /// <summary>How long a whole request of the current world may take, connection to last byte; a request keeps
    /// the limit it was made under.</summary>
    public static TimeSpan TotalTimeout
    {
        get => World.HasCurrent ? World.Current.Session<Limits>().total : DefaultTotalTimeout;
        set => World.Current.Session<Limits>().total = value;
    }

    // One client for the process: it pools connections, and a client per request would exhaust sockets.
    static readonly HttpClient client = new(new SocketsHttpHandler
    {
        ConnectTimeout = ConnectTimeout,
        // Followed here, hop by hop, so every address is checked before it is asked.
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    { Timeout = Timeout.InfiniteTimeSpan };

    readonly CancellationTokenSource cancel = new();
    readonly TimeSpan totalTimeout = TotalTimeout;
    readonly bool picture, keepJpeg;
    readonly int fitWidth, fitHeight;
    bool sent;

    WebRequest(string url, bool picture, bool keepJpeg, int fitWidth = 0, int fitHeight = 0)
    {
        Url = url; this.picture = picture; this.keepJpeg = keepJpeg;
        this.fitWidth = fitWidth; this.fitHeight = fitHeight;
        if (!IsFetchable(url, out var why)) Finish(new Result { Error = why, ConnectionFailed = true });
    }

    /// <summary>A GET whose body is read as text.</summary>
    public static WebRequest Get(string url) => new(url ?? "", picture: false, keepJpeg: false);

    /// <summary>A GET whose body must be a PNG or JPEG picture; <paramref name="keepJpeg"/> also encodes it as
    /// Base64 JPEG text in the background (the form pictures are cached in). A picture larger than
    /// <paramref name="fitWidth"/> x <paramref name="fitHeight"/> (when given) is scaled down to fit before it is
    /// kept or encoded: a picture is held at the size it is shown at, whatever size it was sent at.</summary>
    public static WebRequest GetPicture(string url, bool keepJpeg = false, int fitWidth = 0, int fitHeight = 0) =>
        new(url ?? "", picture: true, keepJpeg, fitWidth, fitHeight);

    /// <summary>Only absolute http and https addresses with a host, of at most <see cref="MaxAddressLength"/>
    /// characters, are fetched.</summary>
    public static bool IsFetchable(string url, out string why)
    {
        why = "";
        if (string.IsNullOrWhiteSpace(url)) { why = "No address to fetch"; return false; }
        if (url.Length > MaxAddressLength)
        {
            why = $"An address of {url.Length} characters is not fetched (at most {MaxAddressLength}): \"{Printable.Of(url, 60)}\"";
            return false;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host))
        {
            why = $"Only http and https addresses are fetched, not \"{Printable.Of(url)}\"";
            return false;
        }
        return true;
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, SemaphoreSlim> hosts = new(StringComparer.OrdinalIgnoreCase);

    static SemaphoreSlim HostGate(Uri uri) => hosts.GetOrAdd($"{uri.Scheme}://{uri.IdnHost}:{uri.Port}", _ => new SemaphoreSlim(MaxPerHost));

    /// <summary>Requests talking to that host right now (for tests and the reliability command).</summary>
    public static int TalkingTo(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && hosts.TryGetValue($"{u.Scheme}://{u.IdnHost}:{u.Port}", out var g) ? MaxPerHost - g.CurrentCount : 0;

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
            try { r = picture ? await Shared().WaitAsync(token).ConfigureAwait(false) : await Fetch(token).ConfigureAwait(false); }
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
        timeout.CancelAfter(totalTimeout);
        var token = timeout.Token;
        long limit = picture ? PictureLimit : TextLimit;
        var address = new Uri(Url);
        bool decoding = false;
        for (int hop = 0; ; hop++)
        {
            var gate = HostGate(address);
            await gate.WaitAsync(token).ConfigureAwait(false);
            try
            {
                using var response = await client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
                int status = (int)response.StatusCode;
                if ((status is 301 or 302 or 303 or 307 or 308) && response.Headers.Location is { } location)
                {
                    var next = location.IsAbsoluteUri ? location : new Uri(address, location);
                    if (hop == MaxRedirects)
                        return Refused($"More than {MaxRedirects} redirects (the last to \"{Printable.Of(next.OriginalString)}\")", status);
                    if (!IsFetchable(next.OriginalString, out var why))
                        return Refused($"Redirect {hop + 1} refused: {why}", status);
                    if (address.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp)
                        return Refused($"Redirect {hop + 1} from https to http refused: \"{Printable.Of(next.OriginalString)}\"", status);
                    address = next;
                    continue;
                }
                var r = new Result { Status = status };
                long? length = response.Content.Headers.ContentLength;
                if (length is long declared && declared > limit)
                    return Refused($"The answer of {declared} bytes is larger than the {limit} bytes read", status);
                // A picture of megabytes waits for its turn to decode before it is read, so that bodies do not pile
                // up in memory behind the one being decoded.
                if (picture && response.IsSuccessStatusCode && length > LargeBody)
                {
                    await Pictures.LargeDecodeAsync(token).ConfigureAwait(false);
                    decoding = true;
                }
                byte[] body = await ReadCapped(response.Content, limit, length, token).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode)
                {
                    r.Error = $"HTTP {status} {Printable.Of(response.ReasonPhrase, 60)}";
                    r.Text = picture ? "" : DecodeText(body, response.Content.Headers.ContentType);
                    return r;
                }
                if (!picture)
                {
                    r.Text = DecodeText(body, response.Content.Headers.ContentType);
                    return r;
                }
                gate.Release();
                gate = null;
                decoding = false;
                return await Picture(body, r, token, holding: length > LargeBody).ConfigureAwait(false);
            }
            finally
            {
                gate?.Release();
                if (decoding) Pictures.LargeDecodeDone();
                decoding = false;
            }
        }
    }

    static Result Refused(string why, int status) => new() { Status = status, ConnectionFailed = true, Error = why };

    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<Task<Result>>> sharedPictures = new(StringComparer.Ordinal);

    /// <summary>The picture fetch this request joins: requests for the same picture at the same size, made while one
    /// is under way (every promotion of a scene asks at once), share its download and its decode. It is not given
    /// up when one of them is: each waits for it on its own.</summary>
    Task<Result> Shared()
    {
        string key = $"{Url}\n{fitWidth}x{fitHeight}\n{keepJpeg}";
        var mine = new Lazy<Task<Result>>(async () =>
        {
            try { return await Fetch(CancellationToken.None).ConfigureAwait(false); }
            catch (Exception e) { return Failure(e, CancellationToken.None); }
        });
        var shared = sharedPictures.GetOrAdd(key, mine);
        var task = shared.Value;
        if (shared == mine) task.ContinueWith(_ => sharedPictures.TryRemove(new KeyValuePair<string, Lazy<Task<Result>>>(key, mine)), TaskScheduler.Default);
        return task;
    }

    /// <summary>Decodes the body (large pictures one at a time: <paramref name="holding"/> when its turn was taken
    /// before it was read), scales it to the size asked for, and encodes the kept copy when asked.</summary>
    async Task<Result> Picture(byte[] body, Result r, CancellationToken token, bool holding)
    {
        var format = Pictures.Sniff(body);
        bool large = holding || Pictures.HeaderSize(body, format, out int w, out int h) && (long)w * h > LargePicturePixels;
        if (large && !holding) await Pictures.LargeDecodeAsync(token).ConfigureAwait(false);
        Texture? tex;
        string why;
        try
        {
            if (!Pictures.TryDecode(body, Printable.Of(Url), out tex, out why, fitWidth, fitHeight))
            {
                r.Error = why;
                return r;
            }
        }
        finally { if (large) Pictures.LargeDecodeDone(); }
        r.Texture = tex;
        if (keepJpeg) r.Jpeg = Convert.ToBase64String(Pictures.EncodeJpeg(tex!));
        return r;
    }

    static async Task<byte[]> ReadCapped(HttpContent content, long limit, long? declared, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        // Sized by the declared length when there is one: a picture of megabytes is not copied as its buffer grows.
        using var buffer = new MemoryStream(declared is long d0 && d0 > 0 && d0 <= limit ? (int)d0 : 0);
        var chunk = new byte[16 * 1024];
        try
        {
            while (true)
            {
                int n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
                if (n == 0) break;
                if (buffer.Length + n > limit) throw new TooLargeException(limit);
                buffer.Write(chunk, 0, n);
            }
        }
        catch (IOException e) when (declared is long d)
        {
            // The connection closed before the declared length: say how far it got.
            throw new CutShortException(buffer.Length, d, e);
        }
        return buffer.Length == buffer.Capacity ? buffer.GetBuffer() : buffer.ToArray();
    }

    sealed class TooLargeException(long limit) : Exception($"The answer is larger than the {limit} bytes read");

    sealed class CutShortException(long got, long declared, Exception inner)
        : Exception($"The answer ended after {got} of its {declared} bytes", inner);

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
            TooLargeException or CutShortException => e.Message,
            OperationCanceledException when abandon.IsCancellationRequested => "The request was abandoned",
            OperationCanceledException => $"No answer within {totalTimeout.TotalSeconds:0.#} s",
            HttpRequestException h => Describe(h),
            _ => Describe(e),
        };
        return new Result { Error = text, ConnectionFailed = true };
    }

    static string Describe(Exception e)
    {
        // The innermost message says what happened ("Connection refused", "Connection reset by peer"); a failure
        // that gives no words at all still names its kind.
        var inner = e;
        while (inner.InnerException != null) inner = inner.InnerException;
        string outer = string.IsNullOrWhiteSpace(e.Message) ? e.GetType().Name : e.Message;
        string text = inner == e || string.IsNullOrWhiteSpace(inner.Message) ? outer : $"{outer} ({inner.Message})";
        return Printable.Of(text);
    }
}
