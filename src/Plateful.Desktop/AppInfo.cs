using System.Reflection;
using System.Runtime.InteropServices;

namespace Plateful.Desktop;

/// <summary>The game's name and version as players see them (the window title, --version, the release folders).</summary>
internal static class AppInfo
{
    public const string Name = "Plateful";

    /// <summary>The version the build was made with (the repository's VERSION file).</summary>
    public static string Version { get; } =
        typeof(AppInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
}

/// <summary>
/// The Windows build starts without a console window; started from a command prompt, it writes --version, --help
/// and its log lines there all the same, as the other platforms do.
/// </summary>
internal static partial class WindowsConsole
{
    const int ParentProcess = -1;

    public static void AttachToParent()
    {
        if (OperatingSystem.IsWindows()) AttachConsole(ParentProcess);
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
