namespace Plateful.Engine;

/// <summary>Platform services that scripts use: URL opening, reachability, the package identifier.</summary>
public sealed class Services
{
    /// <summary>The application's own package identifier (store pages are built from it).</summary>
    public string PackageId { get; set; } = "com.plateful.game";

    /// <summary>Opens a URL in the system browser; null in headless runs, which only record it.</summary>
    public Action<string>? UrlOpener { get; set; }

    public List<string> OpenedUrls { get; } = new();

    /// <summary>Whether the internet seems reachable.</summary>
    public Func<bool> Reachable { get; set; } = () => true;

    /// <summary>Asks the platform to quit.</summary>
    public Action? Quit { get; set; }

    /// <summary>Opens web and store links only; anything else (files, commands) is refused with a log line.</summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != "market"))
        {
            Log.Write($"Not opening \"{url}\": only web and store links are opened");
            return false;
        }
        OpenedUrls.Add(url);
        Log.Write($"Opening {url}");
        try { UrlOpener?.Invoke(uri.AbsoluteUri); }
        catch (Exception e) { Log.Write($"Could not open {url}: {e.Message}"); return false; }
        return true;
    }
}
