using System.Text;

namespace Bounce.Engine.Core;

public enum LogLevel { Info, Warning, Error }

/// <summary>One line written to the log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, int Frame);

/// <summary>Information, warning and error lines to the console, a per-run file and any listener.</summary>
/// <remarks>Messages are written exactly as given, in UTF-8.</remarks>
public sealed class Log
{
    private readonly object _gate = new();
    private TextWriter? _file;
    private List<LogEntry>? _captured;
    private Func<int>? _frame;

    /// <summary>When false, information lines are dropped (warnings and errors always pass).</summary>
    public bool InfoEnabled { get; set; } = true;

    /// <summary>Whether lines are echoed to the standard output.</summary>
    public bool ToConsole { get; set; } = true;

    public int Warnings { get; private set; }
    public int Errors { get; private set; }
    public int Exceptions { get; private set; }

    /// <summary>Raised for every line that passes the filter.</summary>
    public event Action<LogEntry>? Written;

    internal void BindFrameCounter(Func<int> frame) => _frame = frame;

    /// <summary>Keeps every line in memory (tests read them back).</summary>
    public void StartCapture() { lock (_gate) _captured ??= new List<LogEntry>(); }

    public IReadOnlyList<LogEntry> Captured { get { lock (_gate) return _captured?.ToArray() ?? Array.Empty<LogEntry>(); } }

    public bool Contains(string fragment, LogLevel? level = null)
    {
        foreach (var e in Captured)
            if ((level is null || e.Level == level) && e.Message.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    public int Count(string fragment)
    {
        int n = 0;
        foreach (var e in Captured) if (e.Message.Contains(fragment, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>Writes the log of this run into <paramref name="folder"/>, keeping the newest <paramref name="keep"/> runs.</summary>
    /// <param name="header">First line of the file (which build, where), or null.</param>
    public void OpenFile(string folder, int keep = 5, string? header = null)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var old = new DirectoryInfo(folder).GetFiles("run-*.log");
            Array.Sort(old, static (a, b) => string.CompareOrdinal(b.Name, a.Name));
            for (int i = keep - 1; i < old.Length; i++) { try { old[i].Delete(); } catch (IOException) { } }
            var path = Path.Combine(folder, $"run-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}-{Environment.ProcessId}.log");
            lock (_gate)
            {
                _file = new StreamWriter(path, false, new UTF8Encoding(false)) { AutoFlush = true };
                if (header is not null) _file.WriteLine(header);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warning($"Log file could not be opened in {folder}: {e.Message}");
        }
    }

    public void CloseFile() { lock (_gate) { _file?.Dispose(); _file = null; } }

    public void Info(string message) { if (InfoEnabled) Write(LogLevel.Info, message); }
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception with its stack as an error; the frame goes on.</summary>
    public void Exception(Exception e, string where)
    {
        lock (_gate) Exceptions++;
        Write(LogLevel.Error, $"Exception in {where}: {e}");
    }

    private void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, _frame?.Invoke() ?? 0);
        lock (_gate)
        {
            if (level == LogLevel.Warning) Warnings++;
            else if (level == LogLevel.Error) Errors++;
            _captured?.Add(entry);
            string tag = level switch { LogLevel.Info => "info", LogLevel.Warning => "warn", _ => "error" };
            if (ToConsole) Console.Out.WriteLine($"[{tag}] {message}");
            _file?.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} f{entry.Frame} [{tag}] {message}");
        }
        Written?.Invoke(entry);
    }
}
