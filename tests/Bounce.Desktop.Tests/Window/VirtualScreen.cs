using System.Diagnostics;
using Bounce.Desktop.Tests.CommandLine;

namespace Bounce.Desktop.Tests.Window;

/// <summary>An X server of its own for one window run: Xvfb picks a free display number and tells it.</summary>
/// <remarks>
/// <c>xvfb-run -a</c> guesses a free number from the lock files, so runs started side by side (other test classes,
/// other suites on the machine) can take the same one and lose their screen; <c>-displayfd</c> asks the server,
/// which claims the number before it answers.
/// </remarks>
internal sealed class VirtualScreen : IDisposable
{
    private readonly Process _server;

    public string Display { get; }

    private VirtualScreen(Process server, string display)
    {
        _server = server;
        Display = display;
    }

    /// <summary>Starts a screen of <paramref name="width"/> × <paramref name="height"/>; the test is skipped (or fails, when required) without Xvfb.</summary>
    public static VirtualScreen Start(int width, int height)
    {
        var xvfb = Content.HomeScreenRun.NeedVirtualScreen();
        var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true };
        // -noreset: the game's display check connects and hangs up before its window opens; a server whose last
        // client leaves resets, and a window opened during the reset fails.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
        var server = Process.Start(psi)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(60)) || !int.TryParse(number.Result, out int display))
        {
            if (!server.HasExited) server.Kill();
            server.Dispose();
            throw new InvalidOperationException("Xvfb did not say which display it serves");
        }
        return new VirtualScreen(server, ":" + display.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>How to start the built game on this screen with <paramref name="args"/>.</summary>
    public ProcessStartInfo Game(IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(DesktopBuild.Executable);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display;
        return psi;
    }

    public void Dispose()
    {
        try
        {
            if (!_server.HasExited) _server.Kill();
            _server.WaitForExit(10_000);
        }
        catch (InvalidOperationException) { }
        _server.Dispose();
    }
}
