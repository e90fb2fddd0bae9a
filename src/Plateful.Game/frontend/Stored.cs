using System.Globalization;
using Plateful.Engine;

namespace Plateful.Game.Frontend;

/// <summary>Whole numbers the menus read from the store, with a line when a key holds a text instead.</summary>
public static class Stored
{
    /// <summary>The stored number, or <paramref name="defaultValue"/> when the key is absent or holds a text (said).</summary>
    public static int Int(string key, int defaultValue = 0)
    {
        // Asked without reading it as a string, which would log a type line for every stored number.
        if (SettingsStore.HoldsText(key))
            Log.Write($"Settings: \"{key}\" holds a text, not a number; reading it as {defaultValue.ToString(CultureInfo.InvariantCulture)}");
        return SettingsStore.GetInt(key, defaultValue);
    }
}
