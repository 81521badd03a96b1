using System.Runtime.InteropServices;

namespace Bounce.Engine.Storage;

/// <summary>Replaces a file so that a crash or a power cut at any moment leaves either the old or the new content, and once the call returns, the new one.</summary>
/// <remarks>
/// Temporary file, flushed to disk, renamed over the target, then the folder flushed: a rename lives in the
/// folder, and until the folder reaches the disk a power cut brings back the old name (for seconds, up to the
/// file system's commit interval). Windows has no folder handle to flush; there the rename itself is
/// asked to reach the disk before it returns (a write-through move).
/// </remarks>
public static class AtomicFile
{
    /// <summary>The temporary sibling written before the rename.</summary>
    public static string TempPathFor(string path) => path + ".tmp";

    /// <summary>Writes <paramref name="bytes"/> durably over <paramref name="path"/> through its <see cref="TempPathFor"/> sibling; on failure the temporary file is removed and the error thrown.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes) => Write(path, bytes, TempPathFor(path));

    /// <summary>The same through a temporary file of the caller's choosing (in the same folder as <paramref name="path"/>).</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, string temp)
    {
        string target = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(target) ?? throw new ArgumentException($"{path} names no file", nameof(path));
        try
        {
            CreateFolder(folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                stream.Write(bytes);
                // Without the flush to disk a power cut after the rename could leave a renamed but empty file.
                stream.Flush(flushToDisk: true);
            }
            Replace(temp, target, folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed replace (a full disk, a file that may not be replaced) leaves the old file and no half-written sibling.
            try { File.Delete(temp); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Renames <paramref name="from"/> over <paramref name="to"/> (same folder) so that the rename survives a power cut once this returns.</summary>
    public static void Replace(string from, string to) =>
        Replace(from, Path.GetFullPath(to), Path.GetDirectoryName(Path.GetFullPath(to)) ?? throw new ArgumentException($"{to} names no file", nameof(to)));

    /// <summary>Creates a folder and any missing parents, each one flushed into its parent, so a new install's first save does not vanish with its folder.</summary>
    public static void CreateFolder(string folder)
    {
        if (Directory.Exists(folder)) return;
        string? parent = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(folder));
        if (!string.IsNullOrEmpty(parent)) CreateFolder(parent);
        Directory.CreateDirectory(folder);
        if (!string.IsNullOrEmpty(parent)) FlushFolder(parent);
    }

    /// <summary>Forces a folder's entries (names made, renamed or removed in it) to disk; nothing to do on Windows, whose replaces write through.</summary>
    public static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        int fd = Posix.open(folder, Posix.ReadOnly);
        if (fd < 0)
        {
            int error = Marshal.GetLastPInvokeError();
            throw new IOException($"The folder {folder} could not be opened to flush it to disk (error {error}).");
        }
        try
        {
            if (Posix.fsync(fd) != 0)
            {
                int error = Marshal.GetLastPInvokeError();
                // File systems that cannot flush a folder (some network and FUSE ones) say so; their renames are as durable as they get.
                if (error is not (Posix.EINVAL or Posix.ENOTSUP or Posix.EOPNOTSUPP_MAC))
                    throw new IOException($"The folder {folder} could not be flushed to disk (error {error}).");
            }
        }
        finally { Posix.close(fd); }
    }

    private static void Replace(string temp, string target, string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            if (!Win32.MoveFileEx(temp, target, Win32.ReplaceExisting | Win32.WriteThrough))
                throw Marshal.GetExceptionForHR(Marshal.GetHRForLastWin32Error()) ?? new IOException($"{temp} could not replace {target}.");
            return;
        }
        File.Move(temp, target, overwrite: true);
        FlushFolder(folder);
    }

    private static class Posix
    {
        public const int ReadOnly = 0;
        public const int EINVAL = 22;
        public const int ENOTSUP = 95;
        public const int EOPNOTSUPP_MAC = 45;

        [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
#pragma warning disable CA2101 // On Unix an "Ansi" string is marshalled as UTF-8, what the file system takes.
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
#pragma warning restore CA2101

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }

    private static class Win32
    {
        public const uint ReplaceExisting = 0x1;
        public const uint WriteThrough = 0x8;

        [DllImport("kernel32.dll", SetLastError = true, CharSet = CharSet.Unicode, EntryPoint = "MoveFileExW")]
        [return: MarshalAs(UnmanagedType.Bool)]
        public static extern bool MoveFileEx(string existing, string replacement, uint flags);
    }
}
