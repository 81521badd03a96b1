namespace Bounce.Engine.Net;

/// <summary>Reads a local file whole, but only a plain file of a size the caller allows, checked before anything is read.</summary>
/// <remarks>
/// A file that reports no size is refused without being opened: pipes, devices and sockets all report 0,
/// and opening a pipe can wait forever, reading a device can never end. The read itself stops one byte
/// past the limit, so a file that grows after the check is refused too instead of filling memory.
/// </remarks>
public static class LocalFile
{
    /// <summary>The file a path names, at the end of any links (a link reports its own size, not its file's); null when there is none.</summary>
    public static FileInfo? Resolve(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is null) return info.Exists ? info : null;
        return File.ResolveLinkTarget(path, returnFinalTarget: true) is FileInfo { Exists: true } target ? target : null;
    }

    /// <param name="maxBytes">Largest size accepted.</param>
    /// <param name="refuseLinks">Refuse a symbolic link even when it leads to a plain file (files this program wrote itself are never links).</param>
    /// <returns>The bytes, or null with <paramref name="refusal"/> saying why.</returns>
    public static byte[]? TryRead(string path, long maxBytes, bool refuseLinks, out string refusal)
    {
        FileInfo info;
        try
        {
            info = new FileInfo(path);
            if (Directory.Exists(path)) { refusal = $"{path} is a folder, not a file"; return null; }
            if (!info.Exists) { refusal = $"no file at {path}"; return null; }
            if (info.LinkTarget is not null)
            {
                if (refuseLinks) { refusal = $"{path} is a link, not a plain file"; return null; }
                var target = Resolve(path);
                if (target is null) { refusal = $"{path} is a link that leads to no file"; return null; }
                info = target;
            }
            long length = info.Length;
            if (length == 0) { refusal = $"{path} is empty or not a plain file"; return null; }
            if (length > maxBytes) { refusal = $"{path} holds {length} bytes, more than the {maxBytes} allowed"; return null; }
            using var stream = new FileStream(info.FullName, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            if (!stream.CanSeek) { refusal = $"{path} is not a plain file"; return null; }
            var bytes = new byte[length];
            int read = 0;
            while (read < bytes.Length)
            {
                int n = stream.Read(bytes, read, bytes.Length - read);
                if (n == 0) break;
                read += n;
            }
            if (read != bytes.Length) { refusal = $"{path} shrank while it was read"; return null; }
            if (stream.ReadByte() >= 0) { refusal = $"{path} grew while it was read"; return null; }
            refusal = "";
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            refusal = $"{path} could not be read: {e.Message}";
            return null;
        }
    }
}
