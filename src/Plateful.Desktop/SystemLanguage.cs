using System.Runtime.InteropServices;

namespace Plateful.Desktop;

/// <summary>The system's own UI language where the locale variables are not the way (Windows); the game runs with
/// invariant globalization, so the runtime cannot tell it.</summary>
internal static partial class SystemLanguage
{
    [LibraryImport("kernel32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int GetUserDefaultLocaleName([Out] char[] name, int size);

    /// <summary>A locale name such as "de-DE", or null.</summary>
    public static string? Locale()
    {
        if (!OperatingSystem.IsWindows()) return null;
        try
        {
            var buffer = new char[85];
            int n = GetUserDefaultLocaleName(buffer, buffer.Length);
            return n > 1 ? new string(buffer, 0, n - 1) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }
}
