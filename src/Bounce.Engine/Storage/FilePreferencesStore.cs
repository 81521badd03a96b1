using System.Diagnostics;
using System.Globalization;
using Bounce.Engine.Core;

namespace Bounce.Engine.Storage;

/// <summary>The preferences store kept in one text file under the data folder, rewritten atomically after every change.</summary>
/// <remarks>
/// Changes are written by <see cref="IFlushable.FlushIfDirty"/> at the end of the frame in which they
/// happened (or by <see cref="Save"/>). A damaged file is moved aside with a timestamp and reported as
/// an error naming what was lost; every entry that still reads is kept and written back at once as a
/// clean file. A damaged file never stops the game.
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
    private long _lastFailure;
    private bool _failing;

    public FilePreferencesStore(string folder, Log log)
    {
        ArgumentNullException.ThrowIfNull(folder);
        _log = log ?? throw new ArgumentNullException(nameof(log));
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        Load();
    }

    public string Folder { get; }
    public string FilePath { get; }

    /// <summary>Where a damaged file was moved at load, or null when the file loaded (or did not exist).</summary>
    public string? MovedAsidePath { get; private set; }

    public override void Save()
    {
        if (!Dirty && File.Exists(FilePath)) return;
        try
        {
            Directory.CreateDirectory(Folder);
            AtomicFile.Write(FilePath, PreferencesFileFormat.Encoding.GetBytes(Serialize()));
            Dirty = false;
            if (_failing) _log.Info($"Preferences saved again to {FilePath}.");
            _failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _lastFailure = Stopwatch.GetTimestamp();
            // One report per run of failures: a full disk would otherwise log every frame.
            if (!_failing) _log.Error($"Preferences could not be saved to {FilePath}: {e.Message}");
            _failing = true;
        }
    }

    void IFlushable.FlushIfDirty()
    {
        if (!Dirty) return;
        if (_failing && Stopwatch.GetTimestamp() - _lastFailure < RetryTicks) return;
        Save();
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
        TryDelete(AtomicFile.TempPathFor(FilePath));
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
