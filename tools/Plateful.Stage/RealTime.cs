using Plateful.Engine;

namespace Plateful.Stage;

/// <summary>Frames of a headless world paced by the clock on the wall, with a short sleep between them, so network
/// answers land as they would for a player.</summary>
internal static class RealTime
{
    /// <summary>Frames until the condition holds; false after that many seconds.</summary>
    public static bool RunUntil(HeadlessHost host, Func<bool> condition, double seconds)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > end) return false;
            Thread.Sleep(5);
            host.Step();
        }
        return true;
    }

    /// <summary>Frames for that many seconds.</summary>
    public static void RunFor(HeadlessHost host, double seconds) => RunUntil(host, () => false, seconds);
}
