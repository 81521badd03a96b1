using System.Runtime.InteropServices;
using System.Text;

namespace Bounce.Desktop;

/// <summary>What is at a path, told before the game opens it.</summary>
internal enum FileKind
{
    Missing,
    Regular,
    Directory,
    SymbolicLink,
    /// <summary>A device, a pipe, a socket: opening one may block for ever, read without end or act on hardware.</summary>
    Special,
}

/// <summary>Tells regular files from folders, links and special files, which the base library cannot do on Unix.</summary>
/// <remarks>
/// Opening a pipe nobody writes to blocks before any check can run, and a device reads without end, so the
/// type has to be known first. On Unix it comes from the runtime's own native helper (the one the base library's
/// file classes use), whose status record keeps the file type bits at a fixed place on every Unix; on Windows,
/// and should the helper be missing, the base library's attributes tell folders and links.
/// </remarks>
internal static class FileKinds
{
    /// <summary>What is at <paramref name="path"/>; with <paramref name="followLink"/> false a symbolic link is itself the answer.</summary>
    public static FileKind Of(string path, bool followLink)
    {
        if (!OperatingSystem.IsWindows() && UnixKind(path, followLink) is { } kind) return kind;
        var info = new FileInfo(path);
        if (!followLink && info.LinkTarget is not null) return FileKind.SymbolicLink;
        if (Directory.Exists(path)) return FileKind.Directory;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    private const int TypeMask = 0xF000, Dir = 0x4000, RegularFile = 0x8000, Link = 0xA000;

    private static FileKind? UnixKind(string path, bool followLink)
    {
        var name = new byte[Encoding.UTF8.GetByteCount(path) + 1];
        Encoding.UTF8.GetBytes(path, name);
        // The record is under 200 bytes; the spare room keeps a later, longer one from writing past it.
        var status = new byte[512];
        int result;
        try { result = followLink ? Stat(name, status) : LStat(name, status); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        if (result != 0) return File.Exists(path) || Directory.Exists(path) ? null : FileKind.Missing;
        // The record starts with a 32-bit flags word, then the 32-bit mode.
        int mode = BitConverter.ToInt32(status, 4) & TypeMask;
        return mode switch
        {
            RegularFile => FileKind.Regular,
            Dir => FileKind.Directory,
            Link => FileKind.SymbolicLink,
            _ => FileKind.Special,
        };
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
    private static extern int Stat(byte[] path, byte[] status);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat")]
    private static extern int LStat(byte[] path, byte[] status);
}
