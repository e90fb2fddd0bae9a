using System.Runtime.InteropServices;

namespace Plateful.Engine;

/// <summary>
/// What a path names, symbolic links followed. The store must refuse a FIFO or a device before SQLite opens
/// it: reading a FIFO's "header" would block the game before its window opens.
/// </summary>
internal static class PathKind
{
    public enum Kind { Missing, Regular, Directory, Fifo, CharacterDevice, BlockDevice, Socket, Other }

    public static string Describe(Kind kind) => kind switch
    {
        Kind.Directory => "a folder",
        Kind.Fifo => "a FIFO",
        Kind.CharacterDevice => "a character device",
        Kind.BlockDevice => "a block device",
        Kind.Socket => "a socket",
        _ => "not a regular file",
    };

    public static Kind Of(string path)
    {
        if (OperatingSystem.IsLinux() && TryStatx(path, out var kind)) return kind;
        // Elsewhere .NET tells only folders from everything else.
        if (Directory.Exists(path)) return Kind.Directory;
        return File.Exists(path) ? Kind.Regular : Kind.Missing;
    }

    const int AtCurrentDirectory = -100, StatxType = 0x1, ModeOffset = 28;
    const int NoSuchEntry = 2, NotADirectory = 20;

    // statx's buffer has the same layout on every Linux architecture, unlike struct stat.
    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    static bool TryStatx(string path, out Kind kind)
    {
        kind = Kind.Missing;
        var buffer = new byte[256];
        int rc;
        try { rc = Statx(AtCurrentDirectory, path, 0, StatxType, buffer); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
        if (rc != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            return errno is NoSuchEntry or NotADirectory;
        }
        kind = (BitConverter.ToUInt16(buffer, ModeOffset) & 0xF000) switch
        {
            0x8000 => Kind.Regular,
            0x4000 => Kind.Directory,
            0x1000 => Kind.Fifo,
            0x2000 => Kind.CharacterDevice,
            0x6000 => Kind.BlockDevice,
            0xC000 => Kind.Socket,
            _ => Kind.Other,
        };
        return true;
    }
}
