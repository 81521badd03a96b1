using System.ComponentModel;
using System.Diagnostics;

namespace Bounce.Engine.Core;

/// <summary>Opens web and mail links with the desktop's handler; every other kind of address is refused.</summary>
/// <remarks>
/// The address goes to the handler as one argument of a directly started process, never through a
/// shell, and only http, https and mailto pass: a file: or javascript: address handed to the desktop
/// could run or open anything on the machine. Headless runs only log the address.
/// </remarks>
public sealed class UrlOpener
{
    private readonly Log _log;
    private readonly bool _headless;
    private readonly Func<ProcessStartInfo, bool> _start;

    public UrlOpener(Log log, bool headless) : this(log, headless, StartProcess) { }

    /// <summary>Uses <paramref name="start"/> to launch the handler (tests pass a recorder).</summary>
    public UrlOpener(Log log, bool headless, Func<ProcessStartInfo, bool> start)
    {
        _log = log;
        _headless = headless;
        _start = start;
    }

    /// <summary>The program that opens links on this system.</summary>
    public static string Handler =>
        OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open";

    /// <summary>Hands <paramref name="url"/> to the desktop; false when it was refused or the handler could not start.</summary>
    public bool Open(string url)
    {
        if (!IsAllowed(url, out var uri))
        {
            _log.Warning($"Refused to open '{url}': only http, https and mailto links are opened.");
            return false;
        }
        string target = uri.AbsoluteUri;
        if (_headless)
        {
            _log.Info($"Open URL (headless, not opened): {target}");
            return true;
        }
        var info = new ProcessStartInfo(Handler) { UseShellExecute = false };
        info.ArgumentList.Add(target);
        if (_start(info)) { _log.Info($"Opened URL: {target}"); return true; }
        _log.Warning($"Could not open '{target}': {Handler} did not start.");
        return false;
    }

    /// <summary>True for an absolute http, https or mailto address.</summary>
    public static bool IsAllowed(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps && parsed.Scheme != Uri.UriSchemeMailto) return false;
        uri = parsed;
        return true;
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        try
        {
            using var process = Process.Start(info);
            return process is not null;
        }
        catch (Win32Exception) { return false; }
    }
}
