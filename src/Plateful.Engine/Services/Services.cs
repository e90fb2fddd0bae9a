namespace Plateful.Engine;

/// <summary>What the desktop can do with its window.</summary>
public interface IWindowMode
{
    /// <summary>Borderless fullscreen or a window. Reads back what the window really is, so a refused switch is not
    /// remembered as done.</summary>
    bool Fullscreen { get; set; }
}

/// <summary>Platform services that scripts use: URL opening, reachability, quitting. (The game keeps its own
/// package identifier in its build settings.)</summary>
public sealed class Services
{
    /// <summary>Opens a URL in the system browser; null in headless runs, which only record it.</summary>
    public Action<string>? UrlOpener { get; set; }

    public List<string> OpenedUrls { get; } = new();

    /// <summary>Whether the internet seems reachable.</summary>
    public Func<bool> Reachable { get; set; } = () => true;

    /// <summary>Asks the platform to quit.</summary>
    public Action? Quit { get; set; }

    /// <summary>The game's window, where there is one (headless runs have none).</summary>
    public IWindowMode? Window { get; set; }

    /// <summary>The player's frame pacing, which the desktop's loop follows: <see cref="GamePace"/> (the scene's own
    /// target frame rate), <see cref="VSync"/> (the display's refresh), or a cap in frames per second.</summary>
    public int FrameLimit { get; set; }

    public const int GamePace = 0, VSync = -1;

    /// <summary>Longest link opened: longer ones are no store page (a browser would cut or refuse them).</summary>
    public const int MaxLinkLength = 2048;

    /// <summary>Opens http and https links with a host, through the platform's opener; anything else (files,
    /// other schemes, commands, links longer than <see cref="MaxLinkLength"/>) is refused with a log line. Store
    /// pages are web pages too. A host written in other scripts is handed over in its ASCII form ("xn--..."), as a
    /// browser shows a look-alike name, so a letter that only looks Latin cannot pass for the real host.</summary>
    public bool OpenUrl(string? url)
    {
        if (url != null && url.Length > MaxLinkLength)
        {
            Log.Write($"Not opening a link of {url.Length} characters (\"{Printable.Of(url, 60)}\"): links of at most {MaxLinkLength} characters are opened");
            return false;
        }
        if (!IsWebLink(url, out var uri))
        {
            Log.Write($"Not opening \"{Printable.Of(url)}\": only http and https links are opened");
            return false;
        }
        string address = uri.AbsoluteUri;
        if (uri.IdnHost != uri.Host)
        {
            address = new UriBuilder(uri) { Host = uri.IdnHost }.Uri.AbsoluteUri;
            Log.Write($"The link's host \"{Printable.Of(uri.Host)}\" is not plain ASCII: opening it as {Printable.Of(address)}");
        }
        OpenedUrls.Add(address);
        Log.Write($"Opening {Printable.Of(address)}");
        try { UrlOpener?.Invoke(address); }
        catch (Exception e) { Log.Write($"Could not open {Printable.Of(address)}: {Printable.Of(e.Message)}"); return false; }
        return true;
    }

    public static bool IsWebLink(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var u)) return false;
        if ((u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) || string.IsNullOrEmpty(u.Host)) return false;
        uri = u;
        return true;
    }
}
