using System.Globalization;

namespace Bounce.Engine.Storage;

/// <summary>Keeps a second running instance off a data folder: an exclusively locked file held open for the life of the process.</summary>
/// <remarks>
/// The operating system drops the lock when the holder exits in any way, kill included, so a lock
/// file left by a dead process never blocks. The holder's process id goes into a separate file
/// because the locked file itself cannot be read by anyone else.
/// </remarks>
public sealed class DataFolderLock : IDisposable
{
    public const string LockFileName = "bounce.lock";
    public const string OwnerFileName = "bounce.lock.pid";

    private FileStream? _stream;

    private DataFolderLock(string folder, FileStream stream)
    {
        Folder = folder;
        _stream = stream;
    }

    public string Folder { get; }

    /// <summary>Takes the folder's lock; null with a message for the player when another instance holds it or the folder is unusable.</summary>
    public static DataFolderLock? TryAcquire(string folder, out string refusal) => TryAcquire(folder, out refusal, out _);

    /// <summary>Takes the folder's lock; null with a message when it cannot, and <paramref name="heldElsewhere"/> true when
    /// that is because another instance holds it.</summary>
    public static DataFolderLock? TryAcquire(string folder, out string refusal, out bool heldElsewhere)
    {
        heldElsewhere = false;
        folder = Path.GetFullPath(folder);
        string lockPath = Path.Combine(folder, LockFileName);
        string ownerPath = Path.Combine(folder, OwnerFileName);
        try
        {
            Directory.CreateDirectory(folder);
            var stream = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try { File.WriteAllText(ownerPath, Environment.ProcessId.ToString(CultureInfo.InvariantCulture)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            refusal = "";
            return new DataFolderLock(folder, stream);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            heldElsewhere = true;
            string owner = ReadOwner(ownerPath);
            refusal = $"Another Bounce{owner} is already running with the data folder {folder}. Close it first, or start this one with another --data-dir.";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            refusal = $"The data folder {folder} cannot be used: {e.Message}";
            return null;
        }
    }

    /// <summary>EWOULDBLOCK from the lock on Unix; a sharing or lock violation on Windows.</summary>
    private static bool IsHeldElsewhere(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult == 11;

    private static string ReadOwner(string ownerPath)
    {
        try
        {
            var text = File.ReadAllText(ownerPath).Trim();
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int pid) ? $" (process {pid})" : "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return ""; }
    }

    /// <summary>Releases the lock (the process exit does the same).</summary>
    public void Dispose()
    {
        if (_stream is null) return;
        _stream.Dispose();
        _stream = null;
    }
}
