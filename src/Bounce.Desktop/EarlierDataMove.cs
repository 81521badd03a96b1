using Bounce.Engine.Core;
using Bounce.Engine.Storage;

namespace Bounce.Desktop;

/// <summary>What moving an earlier build's folders came to: notes for the log, and why the run cannot start, if it cannot.</summary>
internal sealed record EarlierDataOutcome(string? Refusal, IReadOnlyList<string> Moved, IReadOnlyList<string> Kept)
{
    /// <summary>The refusal is an earlier build running with its folder.</summary>
    public bool EarlierRunning { get; init; }
}

/// <summary>
/// Moves the folders that builds up to 0.2.0 used on Windows and macOS (the XDG folders under the user's folder) into
/// the system's own places, file by file, on the first start of a build that uses those places.
/// </summary>
/// <remarks>
/// Nothing is lost, whatever stops it: a file is copied beside its new place, flushed, renamed into it and only then
/// deleted from the old folder, so a move cut short is finished by the next start. A file that the new place already
/// holds with other content (an earlier build started again after the move) stays where it is, and the log says so.
/// The earlier build's lock on its folder is taken for the move, so a running 0.2.0 keeps its files.
/// </remarks>
internal static class EarlierDataMove
{
    private const string CopySuffix = ".moving";

    /// <summary>Moves what <paramref name="earlier"/> holds into <paramref name="now"/>; call with the new data folder's lock held.</summary>
    public static EarlierDataOutcome Run(DataFolders earlier, DataFolders now)
    {
        var moved = new List<string>();
        var kept = new List<string>();
        if (!Directory.Exists(earlier.Data) && !Directory.Exists(earlier.Cache) && !Directory.Exists(earlier.State))
            return new EarlierDataOutcome(null, moved, kept);
        if (new[] { now.Data, now.Cache, now.State, now.Logs }.Any(n => Within(n, earlier.Data) || Within(n, earlier.Cache) || Within(n, earlier.State)))
            return new EarlierDataOutcome(null, moved, kept);
        DataFolderLock? held = null;
        if (Directory.Exists(earlier.Data))
        {
            held = DataFolderLock.TryAcquire(earlier.Data, out var refusal, out bool running);
            if (held is null && !running)
                return new EarlierDataOutcome($"The data of an earlier Bounce cannot be moved: {refusal}", moved, kept);
            if (held is null)
            {
                return new EarlierDataOutcome(
                    $"An earlier Bounce is running with the data folder {earlier.Data}. Close it, then start this one again: " +
                    $"its saved game and scores move to {now.Data}.", moved, kept) { EarlierRunning = true };
            }
        }
        try
        {
            MoveTree(earlier.Data, now.Data, moved, kept, skip: name => name is DataFolderLock.LockFileName or DataFolderLock.OwnerFileName);
            MoveTree(earlier.Cache, now.Cache, moved, kept);
            // The logs had a folder of their own under the state folder; the new layout may keep them elsewhere.
            MoveTree(Path.Combine(earlier.State, "logs"), now.Logs, moved, kept);
            MoveTree(earlier.State, now.State, moved, kept);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new EarlierDataOutcome(
                $"The data of an earlier Bounce cannot be moved from {earlier.Data} to {now.Data}: {e.Message} " +
                "Nothing is lost: what was not moved stays where it was, and the next start goes on with the move.", moved, kept);
        }
        finally
        {
            held?.Dispose();
        }
        // The lock files go with the last of the game's files; a folder that still holds some keeps them.
        if (Directory.Exists(earlier.Data) && Directory.EnumerateFiles(earlier.Data, "*", SearchOption.AllDirectories)
                .All(p => Path.GetRelativePath(earlier.Data, p) is DataFolderLock.LockFileName or DataFolderLock.OwnerFileName))
        {
            foreach (var name in new[] { DataFolderLock.LockFileName, DataFolderLock.OwnerFileName })
                TryDelete(Path.Combine(earlier.Data, name));
        }
        foreach (var folder in new[] { earlier.Data, earlier.Cache, earlier.State }) RemoveEmptyFolders(folder);
        return new EarlierDataOutcome(null, moved, kept);
    }

    // A new place inside an old one (XDG variables pointed at the new places by hand) is not moved into itself.
    private static bool Within(string path, string folder)
    {
        var relative = Path.GetRelativePath(Path.GetFullPath(folder), Path.GetFullPath(path));
        return relative == "." || (!relative.StartsWith("..", StringComparison.Ordinal) && !Path.IsPathRooted(relative));
    }

    private static void MoveTree(string from, string to, List<string> moved, List<string> kept, Func<string, bool>? skip = null)
    {
        if (!Directory.Exists(from)) return;
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories).ToList())
        {
            string relative = Path.GetRelativePath(from, file);
            if (skip is not null && skip(relative)) continue;
            string target = Path.Combine(to, relative);
            if (MoveFile(file, target)) moved.Add(relative);
            else kept.Add(file);
        }
    }

    // True when the file now lives at the target (moved, or the same bytes were already there); false when it stayed.
    private static bool MoveFile(string file, string target)
    {
        if (File.Exists(target))
        {
            if (!SameBytes(file, target)) return false;
            File.Delete(file);
            return true;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        string copy = target + CopySuffix;
        using (var source = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read))
        using (var written = new FileStream(copy, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            source.CopyTo(written);
            written.Flush(flushToDisk: true);
        }
        File.SetLastWriteTimeUtc(copy, File.GetLastWriteTimeUtc(file));
        File.Move(copy, target);
        File.Delete(file);
        return true;
    }

    private static bool SameBytes(string a, string b)
    {
        var first = new FileInfo(a);
        var second = new FileInfo(b);
        if (first.Length != second.Length) return false;
        return File.ReadAllBytes(a).AsSpan().SequenceEqual(File.ReadAllBytes(b));
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // Only the earlier build's own folders go, and only when nothing is left in them.
    private static void RemoveEmptyFolders(string folder)
    {
        if (!Directory.Exists(folder)) return;
        foreach (var sub in Directory.EnumerateDirectories(folder)) RemoveEmptyFolders(sub);
        try
        {
            if (!Directory.EnumerateFileSystemEntries(folder).Any()) Directory.Delete(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
