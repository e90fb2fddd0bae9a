namespace Plateful.Engine;

/// <summary>The settings store as scene scripts see it: the store of the current world.</summary>
public static class SettingsStore
{
    public static int GetInt(string key, int defaultValue = 0) => World.Current.Store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => World.Current.Store.SetInt(key, value);

    /// <summary>Every write <paramref name="writes"/> makes reaches the file together, in one transaction: a kill leaves
    /// all of them or none (a win's progress, coins and unlock; a purchase's coins and item).</summary>
    public static void Together(Action writes) => World.Current.Store.WriteTogether(writes);

    /// <summary>The stored string, or "" when absent.</summary>
    public static string GetString(string key) => World.Current.Store.GetString(key);

    public static void SetString(string key, string value) => World.Current.Store.SetString(key, value);

    /// <summary>True when the key holds an int or a string.</summary>
    public static bool HasKey(string key) => World.Current.Store.HasKey(key);

    /// <summary>True when the key holds a string (not a number, and not absent).</summary>
    public static bool HoldsText(string key) => World.Current.Store.HoldsText(key);
}
