using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Bounce.TestSupport;

namespace Bounce.Desktop.Tests.Content;

/// <summary>
/// Debian's nginx serving a folder on 127.0.0.1, as a foreground process with its own configuration,
/// logs and temporary files in a folder of its own; it can be stopped and started again on the same port.
/// </summary>
/// <remarks>
/// The listening socket belongs to this object for its whole life: it is bound to a port the system
/// picks and handed to each nginx it starts (nginx takes over sockets named in its NGINX environment
/// variable), so no other program can take the port between a stop and a start. While no nginx runs,
/// the socket is shut down, so connections are refused as from a server that is down. Everything below
/// /slow/ is sent at 500 KB/s, a slow mobile link.
/// </remarks>
internal sealed class NginxServer : IDisposable
{
    private readonly Socket _socket;
    private readonly string _dir;
    private readonly string _executable;
    private Process? _process;

    public NginxServer(string servedRoot)
    {
        _executable = Need();
        _dir = Directory.CreateTempSubdirectory("bounce-nginx-").FullName;
        Directory.CreateDirectory(Path.Combine(_dir, "temp"));
        _socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        _socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Port = ((IPEndPoint)_socket.LocalEndPoint!).Port;
        ServedRoot = Path.GetFullPath(servedRoot);
        Directory.CreateDirectory(ServedRoot);
        File.WriteAllText(ConfigPath, $$"""
            daemon off;
            worker_processes 1;
            pid {{_dir}}/nginx.pid;
            error_log {{_dir}}/error.log notice;
            events { worker_connections 64; }
            http {
                access_log {{AccessLogPath}};
                default_type application/octet-stream;
                client_body_temp_path {{_dir}}/temp/body;
                proxy_temp_path {{_dir}}/temp/proxy;
                fastcgi_temp_path {{_dir}}/temp/fastcgi;
                uwsgi_temp_path {{_dir}}/temp/uwsgi;
                scgi_temp_path {{_dir}}/temp/scgi;
                server {
                    listen 127.0.0.1:{{Port}};
                    root {{ServedRoot}};
                    location /slow/ { limit_rate {{SlowBytesPerSecond}}; }
                }
            }
            """);
    }

    public const int SlowBytesPerSecond = 500 * 1024;

    public int Port { get; }
    public string ServedRoot { get; }
    public string Url => $"http://127.0.0.1:{Port}/";
    public bool IsRunning => _process is { HasExited: false };

    private string ConfigPath => Path.Combine(_dir, "nginx.conf");
    private string AccessLogPath => Path.Combine(_dir, "access.log");

    public void Start()
    {
        if (IsRunning) return;
        // Started as root, nginx serves as an unprivileged user: the tree must be readable by anyone.
        OpenForReading(ServedRoot);
        _socket.Listen(128);
        int fd = (int)_socket.SafeHandle.DangerousGetHandle();
        var psi = new ProcessStartInfo(_executable) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-p", _dir + "/", "-c", ConfigPath, "-e", Path.Combine(_dir, "error.log") }) psi.ArgumentList.Add(a);
        psi.Environment["NGINX"] = fd + ";";
        // Only this child may inherit the socket, and only while it starts.
        lock (SpawnGate)
        {
            SetInheritable(fd, true);
            try { _process = Process.Start(psi)!; }
            finally { SetInheritable(fd, false); }
        }
        _process.OutputDataReceived += (_, _) => { };
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        WaitUntilServing();
    }

    /// <summary>Stops nginx as a signal would (its workers with it) and refuses connections until the next start.</summary>
    public void Stop()
    {
        if (_process is null) return;
        if (!_process.HasExited)
        {
            kill(_process.Id, SigTerm);
            if (!_process.WaitForExit(15_000)) _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
        _process = null;
        try { _socket.Shutdown(SocketShutdown.Both); } catch (SocketException) { }
    }

    /// <summary>Number of requests logged so far; pass it to <see cref="RequestsSince"/>.</summary>
    public int Mark() => ReadLog().Count;

    /// <summary>Request paths (and status codes) logged since a mark, in order.</summary>
    public List<(string Path, int Status)> RequestsSince(int mark)
    {
        var lines = ReadLog();
        var list = new List<(string, int)>();
        for (int i = mark; i < lines.Count; i++)
        {
            // 127.0.0.1 - - [date] "GET /path HTTP/1.1" 200 123 "-" "agent"
            var parts = lines[i].Split('"');
            if (parts.Length < 3) continue;
            var request = parts[1].Split(' ');
            var status = parts[2].Trim().Split(' ')[0];
            list.Add((request.Length > 1 ? Uri.UnescapeDataString(request[1]) : "", int.TryParse(status, out var s) ? s : 0));
        }
        return list;
    }

    public string ErrorLog => File.Exists(Path.Combine(_dir, "error.log")) ? File.ReadAllText(Path.Combine(_dir, "error.log")) : "";

    private List<string> ReadLog() =>
        File.Exists(AccessLogPath) ? File.ReadAllLines(AccessLogPath).Where(l => l.Length > 0).ToList() : new List<string>();

    private void WaitUntilServing()
    {
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(30))
        {
            if (_process!.HasExited) throw new InvalidOperationException("nginx stopped at once:\n" + ErrorLog);
            try
            {
                using var response = client.GetAsync(Url + "readiness-probe").GetAwaiter().GetResult();
                return;
            }
            catch (HttpRequestException) { Thread.Sleep(50); }
            catch (TaskCanceledException) { }
        }
        throw new InvalidOperationException("nginx did not answer within 30 s:\n" + ErrorLog);
    }

    /// <summary>Debian's nginx, which keeps it outside the search path of a normal user; the test is skipped without it.</summary>
    public static string Need() =>
        OutsidePrograms.Need("nginx", "nginx", "the content server tests run the game against a real nginx", "/usr/sbin", "/usr/local/sbin");

    private static void OpenForReading(string root)
    {
        if (OperatingSystem.IsWindows()) return;
        for (var d = new DirectoryInfo(root); d is not null && d.FullName != Path.GetTempPath().TrimEnd('/'); d = d.Parent)
            d.UnixFileMode |= UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
        foreach (var d in Directory.EnumerateDirectories(root, "*", SearchOption.AllDirectories))
            File.SetUnixFileMode(d, File.GetUnixFileMode(d) | UnixFileMode.OtherRead | UnixFileMode.OtherExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
        foreach (var f in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
            File.SetUnixFileMode(f, File.GetUnixFileMode(f) | UnixFileMode.OtherRead | UnixFileMode.GroupRead);
    }

    private static readonly object SpawnGate = new();
    private const int SigTerm = 15;
    private const int F_GETFD = 1, F_SETFD = 2, FD_CLOEXEC = 1;

    [DllImport("libc", SetLastError = true)]
    private static extern int fcntl(int fd, int cmd, int arg);

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    private static void SetInheritable(int fd, bool inheritable)
    {
        int flags = fcntl(fd, F_GETFD, 0);
        if (flags < 0) throw new InvalidOperationException("fcntl failed: " + Marshal.GetLastPInvokeError());
        fcntl(fd, F_SETFD, inheritable ? flags & ~FD_CLOEXEC : flags | FD_CLOEXEC);
    }

    public void Dispose()
    {
        Stop();
        _socket.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
