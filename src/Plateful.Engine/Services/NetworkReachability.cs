using System.Net.NetworkInformation;

namespace Plateful.Engine;

/// <summary>Whether the machine has a network connection, as the operating system says; asked at most every two
/// seconds and on a pool thread, since the answer can take a while and the question comes every frame.</summary>
public static class NetworkReachability
{
    static volatile bool available = true;
    static long nextCheck;
    static int checking;

    public static bool IsAvailable()
    {
        long now = Environment.TickCount64;
        if (now >= Interlocked.Read(ref nextCheck) && Interlocked.CompareExchange(ref checking, 1, 0) == 0)
        {
            Interlocked.Exchange(ref nextCheck, now + 2000);
            Task.Run(() =>
            {
                try { available = NetworkInterface.GetIsNetworkAvailable(); }
                catch (NetworkInformationException) { available = true; }
                finally { Volatile.Write(ref checking, 0); }
            });
        }
        return available;
    }
}
