namespace Plateful.Desktop;

/// <summary>
/// Where the game keeps a player's things on each desktop, decided here and nowhere else: the data folder (the
/// settings store and the log) and the cache folder (painted pictures, the text atlas), as each platform's
/// players and tools expect to find them.
/// <list type="bullet">
/// <item>Linux and other Unix desktops: $XDG_DATA_HOME/Plateful, else ~/.local/share/Plateful; $XDG_CACHE_HOME/Plateful,
/// else ~/.cache/Plateful (relative XDG values are ignored, as the XDG rules say).</item>
/// <item>Windows: %LOCALAPPDATA%\Plateful for both, the cache in its "cache" folder.</item>
/// <item>macOS: ~/Library/Application Support/Plateful and ~/Library/Caches/Plateful.</item>
/// </list>
/// "--data-dir" and $PLATEFUL_DATA_DIR name another data folder (the program reads both once, at start). $PLATEFUL_CACHE_DIR
/// names another cache folder; a data folder named for a run never holds the cache, as its room is the store's.
/// </summary>
internal static class PlatformFolders
{
    public const string FolderName = AppInfo.Name, DataDirVariable = "PLATEFUL_DATA_DIR", CacheDirVariable = "PLATEFUL_CACHE_DIR";

    public enum Platform { Unix, Windows, MacOS }

    public static Platform Current => OperatingSystem.IsWindows() ? Platform.Windows : OperatingSystem.IsMacOS() ? Platform.MacOS : Platform.Unix;

    /// <summary>The data folder when none is named for the run.</summary>
    public static string Data() => Data(Current, Environment.GetEnvironmentVariable);

    /// <summary>The cache folder when $PLATEFUL_CACHE_DIR names none.</summary>
    public static string Cache() => Cache(Current, Environment.GetEnvironmentVariable);

    public static string Data(Platform platform, Func<string, string?> variable) => platform switch
    {
        Platform.Windows => Path.Combine(LocalAppData(variable), FolderName),
        Platform.MacOS => Path.Combine(Home(variable), "Library", "Application Support", FolderName),
        _ => Path.Combine(Xdg(variable, "XDG_DATA_HOME") ?? Path.Combine(Home(variable), ".local", "share"), FolderName),
    };

    public static string Cache(Platform platform, Func<string, string?> variable) => platform switch
    {
        Platform.Windows => Path.Combine(LocalAppData(variable), FolderName, "cache"),
        Platform.MacOS => Path.Combine(Home(variable), "Library", "Caches", FolderName),
        _ => Path.Combine(Xdg(variable, "XDG_CACHE_HOME") ?? Path.Combine(Home(variable), ".cache"), FolderName),
    };

    static string? Xdg(Func<string, string?> variable, string name) =>
        variable(name) is { Length: > 0 } v && Path.IsPathRooted(v) ? v : null;

    static string LocalAppData(Func<string, string?> variable) =>
        variable("LOCALAPPDATA") is { Length: > 0 } v && Path.IsPathRooted(v) ? v
            : Path.Combine(Home(variable), "AppData", "Local");

    static string Home(Func<string, string?> variable)
    {
        if (variable("HOME") is { Length: > 0 } home) return home;
        if (variable("USERPROFILE") is { Length: > 0 } profile) return profile;
        return Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
    }
}
