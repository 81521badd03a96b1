using System.Diagnostics;
using System.Globalization;
using Bounce.Engine.Core;

namespace Bounce.Engine.Storage;

/// <summary>The preferences store kept in one text file under the data folder, rewritten durably after every change.</summary>
/// <remarks>
/// Changes are written by <see cref="IFlushable.FlushIfDirty"/> at the end of the frame in which they
/// happened, on a writer off the main thread, or by <see cref="Save"/>, which waits for the disk. A damaged
/// file is moved aside with a timestamp and reported as an error naming what was lost; every entry that
/// still reads is kept and written back at once as a clean file. A damaged file never stops the game.
/// Hold a <see cref="DataFolderLock"/> on the folder so that two processes never race on the file.
/// </remarks>
public sealed class FilePreferencesStore : MemoryPreferencesStore, IFlushable
{
    public const string FileName = "prefs.txt";

    /// <summary>Far beyond what the game stores; a bigger file is not ours and would only exhaust memory.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>After a failed write, frame-end flushes wait this long before trying again (explicit saves always try).</summary>
    private static readonly long RetryTicks = Stopwatch.Frequency;

    private readonly Log _log;
    private readonly PreferencesWriter _writer;

    public FilePreferencesStore(string folder, Log log)
    {
        ArgumentNullException.ThrowIfNull(folder);
        _log = log ?? throw new ArgumentNullException(nameof(log));
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        _writer = new PreferencesWriter(FilePath, log);
        Load();
    }

    public string Folder { get; }
    public string FilePath { get; }

    /// <summary>Where a damaged file was moved at load, or null when the file loaded (or did not exist).</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>Writes pending changes and returns once they, and every save before them, are on disk (or failed and were reported).</summary>
    public override void Save()
    {
        if (Dirty || !File.Exists(FilePath) || _writer.Failed) Submit();
        _writer.WaitUntilIdle();
    }

    /// <summary>Frame-end saves hand the file to the writer and return: the disk's flushes must not lengthen the frame that saves.</summary>
    void IFlushable.FlushIfDirty()
    {
        if (_writer.Failed)
        {
            if (Stopwatch.GetTimestamp() - _writer.LastFailure < RetryTicks) return;
        }
        else if (!Dirty) return;
        Submit();
    }

    /// <summary>Returns once every save handed to the writer is on disk (or failed and was reported).</summary>
    public void WaitForWrites() => _writer.WaitUntilIdle();

    /// <summary>True while the last write failed and nothing newer is on its way; frame-end saves try again after a pause.</summary>
    public bool SaveFailing => _writer.Failed;

    /// <summary>Saves handed to the writer since the store was made.</summary>
    public int SavesSubmitted { get; private set; }

    private void Submit()
    {
        var bytes = PreferencesFileFormat.Encoding.GetBytes(Serialize());
        Dirty = false;
        SavesSubmitted++;
        _writer.Submit(bytes);
    }

    private string Serialize()
    {
        var keys = new string[Values.Count];
        Values.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);
        var entries = new KeyValuePair<string, (char, string)>[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            var v = Values[keys[i]];
            entries[i] = new(keys[i], (v.Type, v.Text));
        }
        return PreferencesFileFormat.Write(entries);
    }

    /// <summary>Most problems one report lists; a file of garbage would otherwise fill the log.</summary>
    private const int ReportedProblems = 20;

    private void Load()
    {
        TakeOrDropLeftover();
        if (Directory.Exists(FilePath)) { SetAside("it is a folder, not a file"); return; }
        if (!File.Exists(FilePath)) return;
        string why;
        try
        {
            long size = new FileInfo(FilePath).Length;
            if (size > MaxFileBytes) { SetAside($"it is {size} bytes long, more than a preferences file can be"); return; }
            var bytes = File.ReadAllBytes(FilePath);
            var parsed = new Dictionary<string, (char Type, string Text)>(StringComparer.Ordinal);
            var damage = new List<PreferencesFileFormat.Damage>();
            bool whole = PreferencesFileFormat.Read(bytes, parsed, damage);
            foreach (var (key, value) in parsed) Values[key] = new Value(value.Type, value.Text);
            if (whole) return;
            SetAside(Describe(damage));
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { why = $"it cannot be read: {LogText.Excerpt(e.Message)}"; }
        SetAside(why);
    }

    /// <summary>
    /// A temporary file left by a save that was cut off (a kill, a power cut before the rename reached the disk) is
    /// the newest save when it is whole: it is taken in place of the store. A cut one is dropped.
    /// </summary>
    private void TakeOrDropLeftover()
    {
        string temp = AtomicFile.TempPathFor(FilePath);
        FileInfo leftover = new(temp);
        if (!leftover.Exists) return;
        string? taken = null;
        try
        {
            bool regular = leftover.LinkTarget is null && leftover.Length <= MaxFileBytes;
            var store = new FileInfo(FilePath);
            bool newer = !store.Exists || leftover.LastWriteTimeUtc >= store.LastWriteTimeUtc;
            if (regular && newer && PreferencesFileFormat.IsSealedWhole(File.ReadAllBytes(temp)))
            {
                AtomicFile.Replace(temp, FilePath);
                taken = temp;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Preferences: the save left in {temp} could not be taken ({LogText.Excerpt(e.Message)}); it is dropped.");
        }
        if (taken is not null) _log.Info($"Preferences: the save that was being written when the game last stopped was whole and is used ({taken}).");
        else TryDelete(temp);
    }

    private static string Describe(List<PreferencesFileFormat.Damage> damage)
    {
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < damage.Count && i < ReportedProblems; i++)
        {
            if (i > 0) sb.Append("; ");
            sb.Append(damage[i].ToString());
        }
        if (damage.Count > ReportedProblems) sb.Append("; and ").Append(damage.Count - ReportedProblems).Append(" more problems");
        return sb.ToString();
    }

    /// <summary>Moves the damaged file aside, then writes what was kept as a clean file at once, so the damage is never read again.</summary>
    private void SetAside(string why)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{FilePath}.damaged-{stamp}";
        for (int n = 2; Path.Exists(aside); n++) aside = $"{FilePath}.damaged-{stamp}-{n}";
        string kept = Values.Count == 0 ? "the game starts with empty preferences" : $"{Values.Count} entries were kept";
        try
        {
            if (Directory.Exists(FilePath)) Directory.Move(FilePath, aside);
            else File.Move(FilePath, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The damaged file stays where it is: it holds whatever could not be read, for whoever wants to recover it.
            _log.Error($"Preferences file {FilePath} is damaged ({why}) and could not be moved aside ({LogText.Excerpt(e.Message)}); {kept}.");
            return;
        }
        MovedAsidePath = aside;
        _log.Error($"Preferences file {FilePath} is damaged ({why}); it was moved to {aside} and {kept}; a clean file is written in its place.");
        Dirty = true;
        Save();
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
