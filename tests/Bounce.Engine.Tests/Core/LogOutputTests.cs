/*
 * Covers two hard cases of file logging: a device that refuses writes, and messages holding
 * control characters. Both tests turn the console off and start capturing before the file is
 * opened, so what listeners receive can be compared with what the file or the failure report
 * shows.
 */
using Bounce.Engine.Core;

namespace Bounce.Engine.Tests.Core;

public class LogOutputTests
{
    [Fact]
    public void A_log_file_on_a_full_disk_is_reported_once_and_never_stops_the_writer()
    {
        // /dev/full answers every write with "no space left on device", like a disk that filled up.
        Assert.True(File.Exists("/dev/full"), "this test needs the /dev/full device");
        var reports = new StringWriter();
        var log = new Log { ToConsole = false, FailureOutput = reports };
        log.StartCapture();
        log.OpenFileAt("/dev/full");

        // Many lines are sent so that repeated failed writes, or a buffer flushed late, would show
        // up as extra reports.
        for (int i = 0; i < 200; i++) log.Info($"line {i}");
        log.Warning("still here");
        log.CloseFile();
        // A second close has to do nothing: no exception and no second report.
        log.CloseFile();

        var lines = reports.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("/dev/full", lines[0]);
        Assert.Contains("could not be written", lines[0]);
        // The one error is the failure report itself, since the test logs only infos and a
        // warning.
        Assert.Equal(1, log.Errors);
        Assert.Equal(1, log.Warnings);
        Assert.Null(log.FilePath);
        Assert.True(log.Contains("still here"));
    }

    [Fact]
    public void Control_characters_reach_the_file_escaped_and_listeners_unchanged()
    {
        var dir = Directory.CreateTempSubdirectory("bounce-log-");
        try
        {
            string path = Path.Combine(dir.FullName, "run.log");
            var log = new Log { ToConsole = false };
            log.StartCapture();
            log.OpenFileAt(path);
            log.Warning("bad line \u001b]0;owned\u0007 and \u001b[2J\r done\tok");
            log.CloseFile();
            string text = File.ReadAllText(path);
            Assert.Contains("bad line \\u001B]0;owned\\u0007 and \\u001B[2J\\u000D done\tok", text);
            Assert.DoesNotContain('\u001b', text);
            Assert.DoesNotContain('\r', text);
            Assert.Contains('\u001b', log.Captured[0].Message);
        }
        finally { dir.Delete(true); }
    }
}
