using System.Globalization;

namespace Plateful.Desktop.Rendering;

/// <summary>
/// Whether the window asks for 4x MSAA. On a graphics card it smooths every edge for little cost; on a software
/// rasteriser (llvmpipe and the like) it makes every frame over twice as slow, so there it is off. The player's
/// setting ("Antialiasing" in the store: 1 on, 0 off, no value to follow the renderer) overrides the renderer.
/// MSAA is fixed when the window opens, before the renderer can be asked, so the last run's decision is kept as a
/// hint in the cache folder; when the renderer or the setting disagrees with it, the window opens once more.
/// </summary>
internal static class Antialiasing
{
    public const int On = 1, Off = 0, ByRenderer = -1;
    const string HintFile = "window-msaa";

    static readonly string[] SoftwareNames =
    {
        "llvmpipe", "softpipe", "swrast", "swiftshader", "software rasterizer", "lavapipe", "basic render driver", "gdi generic",
        "apple software renderer",
    };

    /// <summary>Whether the GL renderer's name is one of the software rasterisers.</summary>
    public static bool IsSoftware(string renderer) =>
        SoftwareNames.Any(n => renderer.Contains(n, StringComparison.OrdinalIgnoreCase));

    /// <summary>The decision for a setting and a renderer (null when the renderer could not be asked: a card is assumed).</summary>
    public static bool Decide(int setting, string? renderer) => setting switch
    {
        On => true,
        Off => false,
        _ => renderer == null || !IsSoftware(renderer),
    };

    /// <summary>The log line that tells the decision and why.</summary>
    public static string Describe(bool msaa, int setting, string? renderer)
    {
        string what = msaa ? "4x MSAA" : "off";
        string on = renderer == null ? "renderer unknown" : $"renderer \"{renderer}\"";
        return setting is On or Off
            ? $"Antialiasing: {what}, as set ({on})"
            : $"Antialiasing: {what} ({on}{(renderer != null && IsSoftware(renderer) ? ", a software rasteriser" : "")})";
    }

    /// <summary>The stored setting; anything but 0 or 1 follows the renderer.</summary>
    public static int Setting(Plateful.Engine.SettingsFile store)
    {
        if (!store.HasKey(Plateful.Game.State.Keys.Antialiasing)) return ByRenderer;
        int v = store.GetInt(Plateful.Game.State.Keys.Antialiasing, ByRenderer);
        return v is On or Off ? v : ByRenderer;
    }

    /// <summary>The last run's decision, or null when there is none (or it cannot be read).</summary>
    public static bool? ReadHint(string cacheRoot)
    {
        try
        {
            var text = File.ReadAllText(Path.Combine(cacheRoot, HintFile)).Trim();
            return text == "1" ? true : text == "0" ? false : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    public static void WriteHint(string cacheRoot, bool msaa)
    {
        try
        {
            Directory.CreateDirectory(cacheRoot);
            File.WriteAllText(Path.Combine(cacheRoot, HintFile), msaa ? "1" : "0", System.Text.Encoding.ASCII);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>The value of "--antialiasing": on, off or auto.</summary>
    public static int? Parse(string? value) => value?.ToLower(CultureInfo.InvariantCulture) switch
    {
        "on" => On,
        "off" => Off,
        "auto" => ByRenderer,
        _ => null,
    };
}
