using System.Data.Common;
using System.Globalization;
using Plateful.Engine;

namespace Plateful.Game.Level;

/// <summary>
/// Writes made while a level runs (the win, the tutorial key). A store that refuses a write must not stop the
/// level or repeat what led to it: the failure is logged once per key and play goes on.
/// </summary>
public static class LevelSaves
{
    sealed class Failures
    {
        public readonly HashSet<string> keys = new();
    }

    static HashSet<string> failed => World.Current.Session<Failures>().keys;

    /// <summary>A new level starts with a clean slate of failures.</summary>
    public static void Reset() => failed.Clear();

    public static bool SetInt(string key, int value)
    {
        try
        {
            SettingsStore.SetInt(key, value);
            return true;
        }
        catch (Exception e) when (e is DbException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            if (failed.Add(key))
                Log.Write($"Could not save \"{key}\" = {value.ToString(CultureInfo.InvariantCulture)} ({e.Message.Replace('\n', ' ').TrimEnd('.')}); the level plays on without it");
            return false;
        }
    }
}
