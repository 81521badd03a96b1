using System.IO.Pipes;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Bounce.Desktop;

/// <summary>What a running game answered a second start that asked for its window.</summary>
internal enum FrontAnswer
{
    /// <summary>Its window was asked to come to the front.</summary>
    Raised,
    /// <summary>It runs without a window (headless), so there is none to show.</summary>
    NoWindow,
    /// <summary>Nothing answered in time: a build without this door, or a game that hangs.</summary>
    NoAnswer,
}

/// <summary>
/// Lets a second start of the game reach the one that holds the data folder, so that starting it twice from a menu
/// brings the running window to the front instead of doing nothing visible.
/// </summary>
/// <remarks>
/// A named pipe (a Unix socket on Linux and macOS) named after the data folder; only this user's processes may
/// connect. The running game answers one request a connection, on a thread of its own, and only sets a flag for its
/// main loop: the window is moved by the thread that owns it.
/// </remarks>
internal sealed class FrontDoor : IDisposable
{
    private const string Request = "front", RaisedWord = "raised", NoWindowWord = "no-window";
    private static readonly TimeSpan KnockTimeout = TimeSpan.FromSeconds(2);

    private readonly string _name;
    private readonly CancellationTokenSource _stop = new();
    private readonly Thread _thread;
    private volatile Action? _bringToFront;

    private FrontDoor(string name)
    {
        _name = name;
        _thread = new Thread(Serve) { IsBackground = true, Name = "front door" };
    }

    /// <summary>The pipe's name for <paramref name="dataFolder"/>: the same for every start that uses that folder.</summary>
    internal static string NameFor(string dataFolder)
    {
        string path = Path.GetFullPath(dataFolder).TrimEnd(Path.DirectorySeparatorChar);
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) path = path.ToUpperInvariant();
        // Short: a Unix socket's whole path must fit in about a hundred bytes.
        return "bounce-" + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(path)))[..20].ToLowerInvariant();
    }

    /// <summary>Starts answering for the data folder the caller holds; call <see cref="Attach"/> once a window is open.</summary>
    public static FrontDoor Open(string dataFolder)
    {
        var door = new FrontDoor(NameFor(dataFolder));
        door._thread.Start();
        return door;
    }

    /// <summary>What to call (from the door's thread) when a second start asks for the window.</summary>
    public void Attach(Action bringToFront) => _bringToFront = bringToFront;

    private void Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                using var pipe = new NamedPipeServerStream(_name, PipeDirection.InOut, 1, PipeTransmissionMode.Byte,
                    PipeOptions.Asynchronous | PipeOptions.CurrentUserOnly);
                pipe.WaitForConnectionAsync(_stop.Token).GetAwaiter().GetResult();
                using var reader = new StreamReader(pipe, Encoding.UTF8, false, 64, leaveOpen: true);
                using var writer = new StreamWriter(pipe, new UTF8Encoding(false), 64, leaveOpen: true) { AutoFlush = true };
                var read = reader.ReadLineAsync(_stop.Token).AsTask();
                if (!read.Wait(KnockTimeout) || read.Result != Request) continue;
                var bring = _bringToFront;
                bring?.Invoke();
                writer.WriteLine(bring is null ? NoWindowWord : RaisedWord);
            }
            catch (OperationCanceledException) { return; }
            catch (AggregateException e) when (e.InnerException is OperationCanceledException) { return; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                // Another process holds the name, or a caller hung up mid-answer: wait a little and open again.
                if (_stop.Token.WaitHandle.WaitOne(TimeSpan.FromSeconds(1))) return;
            }
        }
    }

    /// <summary>Asks the game running with <paramref name="dataFolder"/> to show its window.</summary>
    public static FrontAnswer Knock(string dataFolder)
    {
        // A window comes to the front on Windows only when the process that has the user's attention lets it.
        if (OperatingSystem.IsWindows()) AllowSetForegroundWindow(AnyProcess);
        try
        {
            using var pipe = new NamedPipeClientStream(".", NameFor(dataFolder), PipeDirection.InOut, PipeOptions.CurrentUserOnly);
            pipe.Connect(KnockTimeout);
            using var writer = new StreamWriter(pipe, new UTF8Encoding(false), 64, leaveOpen: true) { AutoFlush = true };
            using var reader = new StreamReader(pipe, Encoding.UTF8, false, 64, leaveOpen: true);
            writer.WriteLine(Request);
            var answer = reader.ReadLineAsync();
            if (!answer.Wait(KnockTimeout)) return FrontAnswer.NoAnswer;
            return answer.Result switch
            {
                RaisedWord => FrontAnswer.Raised,
                NoWindowWord => FrontAnswer.NoWindow,
                _ => FrontAnswer.NoAnswer,
            };
        }
        catch (Exception e) when (e is IOException or TimeoutException or UnauthorizedAccessException or AggregateException)
        {
            return FrontAnswer.NoAnswer;
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _thread.Join(TimeSpan.FromSeconds(2));
    }

    private const int AnyProcess = -1;

    [DllImport("user32.dll")]
    private static extern bool AllowSetForegroundWindow(int processId);
}
