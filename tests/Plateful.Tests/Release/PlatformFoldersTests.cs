using Plateful.Desktop;
using static Plateful.Desktop.PlatformFolders;

namespace Plateful.Tests.Release;

/// <summary>Where each desktop keeps a player's saves and the picture cache when the run names no data folder.</summary>
public sealed class PlatformFoldersTests
{
    [Theory]
    // Linux: the XDG folders, absolute ones only, else under the home folder.
    [InlineData("Unix", "HOME=/home/ann", "/home/ann/.local/share/Plateful", "/home/ann/.cache/Plateful")]
    [InlineData("Unix", "HOME=/home/ann;XDG_DATA_HOME=/x/data;XDG_CACHE_HOME=/x/cache", "/x/data/Plateful", "/x/cache/Plateful")]
    [InlineData("Unix", "HOME=/home/ann;XDG_DATA_HOME=rel/data;XDG_CACHE_HOME=", "/home/ann/.local/share/Plateful", "/home/ann/.cache/Plateful")]
    // Windows: the local application data folder for both, wherever the home folder is.
    [InlineData("Windows", "LOCALAPPDATA=/C/Users/ann/AppData/Local;USERPROFILE=/C/Users/ann", "/C/Users/ann/AppData/Local/Plateful", "/C/Users/ann/AppData/Local/Plateful/cache")]
    [InlineData("Windows", "USERPROFILE=/C/Users/ann", "/C/Users/ann/AppData/Local/Plateful", "/C/Users/ann/AppData/Local/Plateful/cache")]
    // macOS: the Library's folders, whatever XDG says.
    [InlineData("MacOS", "HOME=/Users/ann;XDG_DATA_HOME=/x/data", "/Users/ann/Library/Application Support/Plateful", "/Users/ann/Library/Caches/Plateful")]
    public void Each_desktop_has_its_own_data_and_cache_folder(string desktop, string variables, string data, string cache)
    {
        var platform = Enum.Parse<Platform>(desktop);
        var vars = variables.Split(';').Select(v => v.Split('=', 2)).ToDictionary(v => v[0], v => v[1]);
        string? Variable(string name) => vars.GetValueOrDefault(name);

        Assert.Equal(data.Replace('/', Path.DirectorySeparatorChar), Data(platform, Variable).Replace('/', Path.DirectorySeparatorChar));
        Assert.Equal(cache.Replace('/', Path.DirectorySeparatorChar), Cache(platform, Variable).Replace('/', Path.DirectorySeparatorChar));
    }
}
