/*
 * Checks what a second start of the game does while a first one runs. Play hands the work to a
 * bash script, which prints key=value lines and lines beginning with "second: "; it turns them
 * into a dictionary that the tests assert on. The mode passed to the script selects how the first
 * game runs. xUnit builds a new instance for each test case, so each has its own directory,
 * removed by Dispose.
 */
using System.Diagnostics;
using Bounce.Desktop.Tests.CommandLine;
using Bounce.TestSupport;

namespace Bounce.Desktop.Tests.Window;

/// <summary>A player who starts the game again while it runs sees it: its window comes to the front, or a small window says it runs.</summary>
public sealed class SecondStartTests : IDisposable
{
    private readonly DirectoryInfo _dir;

    public SecondStartTests() => _dir = Directory.CreateTempSubdirectory("bounce-second-");

    public void Dispose() => _dir.Delete(true);

    /// <summary>The programs the script drives the two windows with; the test is skipped (or fails, when required) without them.</summary>
    private static void NeedWindowTools()
    {
        const string why = "these tests start the game twice in windows on a virtual X screen";
        Content.HomeScreenRun.NeedVirtualScreen();
        OutsidePrograms.Need("xdotool", "xdotool", why);
        OutsidePrograms.Need("xwininfo", "x11-utils", why);
        OutsidePrograms.Need("python3", "python3", why);
    }

    private Dictionary<string, string> Play(string mode)
    {
        NeedWindowTools();
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true };
        // Without this the script would inherit the caller's screen, and its windows could open on
        // a real desktop.
        psi.Environment.Remove("DISPLAY");
        foreach (var a in new[] { RepositoryFolder.Path("tests", "Bounce.Desktop.Tests", "Window", "second-start.sh"),
                     DesktopBuild.Executable, Path.Combine(_dir.FullName, "game"), mode })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read; otherwise a
        // full error pipe could block the script and this read with it.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(180_000)) p.Kill(entireProcessTree: true);
        var lines = output.Split('\n');
        // Splitting into at most two parts keeps any further '=' in the value:
        // "notice_size=520x180" becomes notice_size and 520x180. A key printed twice makes
        // ToDictionary throw.
        var seen = lines.Where(l => l.Contains('=') && !l.StartsWith("second: ", StringComparison.Ordinal))
            .Select(l => l.Split('=', 2)).ToDictionary(kv => kv[0], kv => kv[1]);
        // This entry always exists and is empty when the script printed no such line.
        seen["second"] = string.Join('\n', lines.Where(l => l.StartsWith("second: ", StringComparison.Ordinal)));
        seen["all"] = output + err.Result;
        return seen;
    }

    [SkippableFact]
    public void A_second_start_brings_the_running_window_to_the_front_and_exits_3()
    {
        var seen = Play("window");
        // Looked up with TryGetValue so that a script that failed early shows its whole output
        // instead of a missing-key exception.
        Assert.True(seen.TryGetValue("game", out var game) && game.Length > 0, seen["all"]);
        // The game must not have the focus beforehand, or the equality after the second start
        // would prove nothing.
        Assert.NotEqual(game, seen["focus_before"]);
        Assert.Equal("3", seen["second_exit"]);
        Assert.Equal(game, seen["focus_after"]);
        Assert.Contains("already running", seen["second"]);
        Assert.Contains("Its window is brought to the front.", seen["second"]);
    }

    [SkippableTheory]
    [InlineData("headless")]
    [InlineData("held")]
    public void Without_a_window_to_bring_forward_a_small_window_says_the_game_runs_until_ok_is_clicked(string first)
    {
        var seen = Play(first);
        Assert.True(seen.TryGetValue("notice", out var notice) && notice.Length > 0, seen["all"]);
        Assert.Equal("520x180", seen["notice_size"]);
        // Here the mere presence of the key means failure; its value is not read.
        Assert.False(seen.ContainsKey("notice_stayed"), "a quick click on OK did not close the notice");
        Assert.Equal("3", seen["second_exit"]);
        Assert.Contains("A window said so.", seen["second"]);
    }
}
