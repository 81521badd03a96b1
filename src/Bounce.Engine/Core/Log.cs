using System.Text;

namespace Bounce.Engine.Core;

public enum LogLevel { Info, Warning, Error }

/// <summary>One line written to the log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, int Frame);

/// <summary>Information, warning and error lines to the console, a per-run file and any listener.</summary>
/// <remarks>
/// Messages are written as given, in UTF-8, except that control characters which would act on a terminal
/// (escape sequences from a file's text, say) are written as \uXXXX. Writing never throws: an output that
/// fails (a full disk, a closed terminal) is reported once on standard error and left, and the game goes on.
/// </remarks>
public sealed class Log
{
    private readonly object _gate = new();
    private TextWriter? _file;
    private string? _filePath;
    private readonly HashSet<string> _failedOutputs = new(StringComparer.Ordinal);
    private List<LogEntry>? _captured;
    private Func<int>? _frame;

    /// <summary>When false, information lines are dropped (warnings and errors always pass).</summary>
    public bool InfoEnabled { get; set; } = true;

    /// <summary>Whether lines are echoed to the standard output.</summary>
    public bool ToConsole { get; set; } = true;

    /// <summary>The least level echoed to the standard output; the file and listeners get every line.</summary>
    /// <remarks>A player's console shows what needs their attention; the information lines stay in the file for whoever reads a report.</remarks>
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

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
            OpenFileAt(path, header);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk fails on the header already: the same single report as a failed write later.
            OutputFailed("log file", folder, e.Message);
        }
    }

    /// <summary>Writes the log of this run into the file at <paramref name="path"/> (created or emptied), starting with <paramref name="header"/> when given.</summary>
    public void OpenFileAt(string path, string? header = null)
    {
        var writer = new StreamWriter(path, false, new UTF8Encoding(false)) { AutoFlush = true };
        if (header is not null)
        {
            try { writer.WriteLine(header); }
            catch { writer.Dispose(); throw; }
        }
        lock (_gate)
        {
            DropFile();
            _file = writer;
            _filePath = path;
        }
    }

    /// <summary>The file this run's lines go to, or null (none opened, or it failed and was left).</summary>
    public string? FilePath { get { lock (_gate) return _file is null ? null : _filePath; } }

    public void CloseFile()
    {
        string? failure = null;
        lock (_gate)
        {
            try { _file?.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { failure = e.Message; }
            _file = null;
        }
        if (failure is not null) OutputFailed("log file", _filePath ?? "", failure, count: false);
    }

    /// <summary>
    /// Reports that a file the run writes for its user (a screenshot, the log itself) could not be written:
    /// on standard error the first time for each kind of file, and every time as an error line.
    /// </summary>
    public void OutputFailed(string kind, string path, string reason) => OutputFailed(kind, path, reason, count: true);

    private void OutputFailed(string kind, string path, string reason, bool count)
    {
        bool first;
        lock (_gate) first = _failedOutputs.Add(kind);
        string where = path.Length > 0 ? $"{kind} {path}" : kind;
        string message = $"The {where} could not be written: {reason}. The game goes on without it.";
        if (first) ToStandardError(message);
        if (count) Error(message);
    }

    /// <summary>Leaves the file after a failed write; closing it may fail again and is not worth another report.</summary>
    private void DropFile()
    {
        var file = _file;
        _file = null;
        try { file?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
    }

    /// <summary>Where failures of the log's own outputs are reported (standard error unless a test listens).</summary>
    public TextWriter? FailureOutput { get; set; }

    private void ToStandardError(string message)
    {
        try { (FailureOutput ?? Console.Error).WriteLine("Bounce: " + LogText.ForOutput(message)); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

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
        string? consoleFailure = null, fileFailure = null, failedFile = null;
        lock (_gate)
        {
            if (level == LogLevel.Warning) Warnings++;
            else if (level == LogLevel.Error) Errors++;
            _captured?.Add(entry);
            string tag = level switch { LogLevel.Info => "info", LogLevel.Warning => "warn", _ => "error" };
            string shown = LogText.ForOutput(message);
            if (ToConsole && level >= ConsoleLevel)
            {
                try { Console.Out.WriteLine($"[{tag}] {shown}"); }
                catch (Exception e) when (e is IOException or ObjectDisposedException)
                {
                    ToConsole = false;
                    consoleFailure = e.Message;
                }
            }
            if (_file is not null)
            {
                try { _file.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} f{entry.Frame} [{tag}] {shown}"); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
                {
                    DropFile();
                    fileFailure = e.Message;
                    failedFile = _filePath;
                }
            }
        }
        if (consoleFailure is not null) OutputFailed("standard output", "", consoleFailure, count: false);
        if (fileFailure is not null) OutputFailed("log file", failedFile ?? "", fileFailure);
        Written?.Invoke(entry);
    }
}
