/*
 * Checks what a log file holds for one short run, with and without a header. WriteOneRun logs a
 * single warning to a file in a fresh temporary directory and returns the lines.
 */
using Bounce.Engine.Core;

namespace Bounce.Engine.Tests.Core;

public class LogFileTests
{
    private static string[] WriteOneRun(string? header)
    {
        var dir = Directory.CreateTempSubdirectory("bounce-log-");
        try
        {
            var log = new Log { ToConsole = false };
            log.OpenFile(dir.FullName, header: header);
            log.Warning("first line of the run");
            log.CloseFile();
            // Single also fails if the run left no file or several. The lines are read fully
            // before the finally block deletes the directory.
            return File.ReadAllLines(Directory.GetFiles(dir.FullName, "run-*.log").Single());
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Header_is_the_first_line_of_the_file_and_written_as_given()
    {
        var lines = WriteOneRun("Bounce 9.8.7 on test-x64");
        Assert.Equal(2, lines.Length);
        Assert.Equal("Bounce 9.8.7 on test-x64", lines[0]);
        // Only the end is compared, so whatever precedes the level tag is left open.
        Assert.EndsWith("[warn] first line of the run", lines[1]);
    }

    [Fact]
    public void Without_header_the_file_starts_with_the_first_message()
    {
        var lines = WriteOneRun(null);
        Assert.Single(lines);
        Assert.EndsWith("[warn] first line of the run", lines[0]);
    }
}
