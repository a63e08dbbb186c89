using System.Runtime.InteropServices;
using Riposte.Engine.Core;

namespace Riposte;

/// <summary>Checks a file named on the command line before it is read: a directory, a device or a huge file is refused.</summary>
internal static partial class InputFiles
{
    public const long MaxBytes = 256L * 1024 * 1024;

    /// <summary>Null when <paramref name="path"/> is a regular file of at most <see cref="MaxBytes"/>; otherwise what is wrong.</summary>
    public static string? Problem(string what, string path)
    {
        string shown = Quote.Token(path);
        if (Directory.Exists(path)) return $"{what} {shown} is a directory, not a file.";
        if (!File.Exists(path)) return $"{what} not found: {Quote.Bare(path)}";
        if (TryStat(path, out bool regular, out long size))
        {
            if (!regular) return $"{what} {shown} is not a regular file (a device or a pipe cannot be read as one).";
        }
        else size = new FileInfo(path).Length;
        if (size > MaxBytes) return $"{what} {shown} is too large: {size / (1024 * 1024)} MB, at most {MaxBytes / (1024 * 1024)} MB.";
        return null;
    }

    // statx's layout is the same on every Linux architecture: mode at byte 28, size at byte 40.
    const int AtFdCwd = -100;
    const uint StatxType = 0x1, StatxSize = 0x200;
    const ushort TypeMask = 0xF000, TypeRegular = 0x8000;

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    static unsafe bool TryStat(string path, out bool regular, out long size)
    {
        regular = false;
        size = 0;
        if (!OperatingSystem.IsLinux()) return false;
        byte* buf = stackalloc byte[256];
        try
        {
            if (Statx(AtFdCwd, path, 0, StatxType | StatxSize, buf) != 0) return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        ushort mode = *(ushort*)(buf + 28);
        regular = (mode & TypeMask) == TypeRegular;
        size = *(long*)(buf + 40);
        return true;
    }
}
