using System.Runtime.InteropServices;

namespace Silkstrike.Engine;

/// <summary>What kind of thing a path names, and flushing a folder's entries to disk. The runtime's own file calls
/// cannot tell a regular file from a pipe or a device without opening it, and opening a pipe waits for a writer for
/// ever; a folder cannot be opened at all to flush it. So on Linux these ask the C library directly.</summary>
public static class FileChecks
{
    public enum Kind { Missing, Regular, Folder, Pipe, Device, Socket, Other }

    /// <summary>What the path names, following links (a link to /dev/zero is a device).</summary>
    public static Kind KindOf(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            try { if (LinuxKind(path) is Kind k) return k; }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        if (Directory.Exists(path)) return Kind.Folder;
        if (!File.Exists(path)) return Kind.Missing;
        return (File.GetAttributes(path) & FileAttributes.Device) != 0 ? Kind.Device : Kind.Regular;
    }

    /// <summary>Throws an <see cref="IOException"/> (which callers already handle as "cannot be read") when the path
    /// names something other than a regular file: opening a pipe would wait for ever and a device may never end. A
    /// missing path passes, for the open to report.</summary>
    public static void RequireRegular(string path)
    {
        var kind = KindOf(path);
        if (kind is not (Kind.Regular or Kind.Missing)) throw new IOException($"'{path}' is {Describe(kind)}, not a regular file");
    }

    public static string Describe(Kind kind) => kind switch
    {
        Kind.Missing => "missing",
        Kind.Regular => "a file",
        Kind.Folder => "a folder",
        Kind.Pipe => "a named pipe",
        Kind.Device => "a device",
        Kind.Socket => "a socket",
        _ => "neither a file nor a folder",
    };

    /// <summary>Flushes a folder's entries (a file just created or renamed in it) to disk; quietly does nothing where
    /// the system offers no way to.</summary>
    public static void FlushFolder(string folder)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            int fd = open(folder, 0);
            if (fd < 0) return;
            fsync(fd);
            close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    static Kind? LinuxKind(string path)
    {
        // struct statx has the same layout on every architecture: stx_mode is the 16 bits at offset 28.
        // On the stack: asking is done where no allocation is welcome (an event appended mid-level).
        Span<byte> buf = stackalloc byte[256];
        const int AtFdCwd = -100;
        const uint StatxType = 0x1;
        if (statx(AtFdCwd, path, 0, StatxType, ref MemoryMarshal.GetReference(buf)) != 0)
        {
            const int NoEntry = 2, NotAFolder = 20, NoSuchCall = 38;
            return Marshal.GetLastPInvokeError() switch { NoEntry or NotAFolder => Kind.Missing, NoSuchCall => null, _ => Kind.Other };
        }
        int type = BitConverter.ToUInt16(buf[28..]) & 0xF000;
        return type switch
        {
            0x8000 => Kind.Regular,
            0x4000 => Kind.Folder,
            0x1000 => Kind.Pipe,
            0x2000 or 0x6000 => Kind.Device,
            0xC000 => Kind.Socket,
            _ => Kind.Other,
        };
    }

    [DllImport("libc", SetLastError = true)] static extern int statx(int dirfd, string path, int flags, uint mask, ref byte buf);
    [DllImport("libc", SetLastError = true)] static extern int open(string path, int flags);
    [DllImport("libc", SetLastError = true)] static extern int fsync(int fd);
    [DllImport("libc", SetLastError = true)] static extern int close(int fd);
}
