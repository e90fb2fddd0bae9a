using Plateful.Engine;

namespace Plateful.Game.Frontend;

/// <summary>Store and web links opened from the menus.</summary>
public static class Links
{
    public static bool Open(string url) => World.Current.Services.OpenUrl(url);

    /// <summary>The address with one more query value, escaped, after any it already has.</summary>
    public static string WithQuery(string url, string key, string value) =>
        url + (url.Contains('?') ? "&" : "?") + key + "=" + Uri.EscapeDataString(value);
}
