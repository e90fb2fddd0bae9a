using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Plateful.Desktop;

/// <summary>
/// When the window layer opens X's input method for typed text, X reads the locale's compose table: thousands of
/// lines, a character at a time, twice, about a sixth of the time the window takes to open. The game takes no typed
/// text (keys and the pointer only), so X is pointed at an empty table instead. The variable is set before any
/// thread of ours starts, as changing the environment is not safe beside threads that read it; programs the game
/// starts (the browser) get the player's own setting back.
/// </summary>
internal static class ComposeTable
{
    public const string Variable = "XCOMPOSEFILE";
    static bool replaced;
    static string? players;

    public static void SkipForWindow()
    {
        if (!OperatingSystem.IsLinux() || replaced) return;
        players = Environment.GetEnvironmentVariable(Variable);
        unsafe
        {
            // Plain bytes, so the call needs no marshalling code made at run time.
            fixed (byte* name = "XCOMPOSEFILE\0"u8, value = "/dev/null\0"u8) replaced = setenv(name, value, 1) == 0;
        }
    }

    /// <summary>Gives a program started by the game the compose table the player had.</summary>
    public static void Restore(ProcessStartInfo start)
    {
        if (!replaced) return;
        if (players == null) start.Environment.Remove(Variable);
        else start.Environment[Variable] = players;
    }

    [DllImport("libc")]
    static extern unsafe int setenv(byte* name, byte* value, int overwrite);
}
