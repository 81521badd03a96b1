/*
 * Gives the game script files that are unusable or carry terminal control characters, and checks
 * its exit code and what it prints. A file refused as a bad command line ends with code 2 and no
 * summary; a bad line or a failing step ends with code 6. Each test works in a temporary folder
 * that also holds the run's data.
 */
using System.Diagnostics;

namespace Bounce.Desktop.Tests.Scripts;

/// <summary>Script files that are not scripts, and script lines that would act on the terminal they are echoed to.</summary>
public class HostileScriptTests
{
    private static (int Code, string Output) RunScript(string dir, string script) =>
        BounceProcess.Run(dir, "--headless", "--seed", "1", "--script", script, "--data-dir", Path.Combine(dir, "data"));

    /// <summary>
    /// The first value selects a case in the test's switch and the second is a piece of the
    /// expected message, so a new row needs a case of its own.
    /// </summary>
    public static TheoryData<string, string> NotScripts => new()
    {
        { "device", "it is not a regular file" },
        { "pipe", "it is not a regular file" },
        { "folder", "it is a folder" },
        { "huge", "is larger than 16 MB" },
        { "long line", "line 2 is longer than 4096 characters" },
    };

    [Theory]
    [MemberData(nameof(NotScripts))]
    public void What_is_not_a_script_file_is_refused_at_once_as_a_bad_command_line(string what, string message)
    {
        var dir = Directory.CreateTempSubdirectory("bounce-hostile-").FullName;
        try
        {
            string script = Path.Combine(dir, "s.script");
            switch (what)
            {
                // This device supplies zeros without end, so reading it to the end would never
                // finish.
                case "device": script = "/dev/zero"; break;
                case "pipe":
                    // Nobody ever writes to it: opening it to read would wait for ever.
                    using (var mk = Process.Start("mkfifo", script)) mk.WaitForExit();
                    break;
                case "folder": Directory.CreateDirectory(script); break;
                case "huge":
                    // One byte over the limit, 16,777,217 in all, set as a length without writing
                    // any content.
                    using (var f = File.Create(script)) f.SetLength(16L * 1024 * 1024 + 1);
                    break;
                case "long line": File.WriteAllText(script, "wait 1\nshot " + new string('a', 5000) + ".png\n"); break;
            }
            var started = Stopwatch.StartNew();
            var (code, output) = RunScript(dir, script);
            Assert.True(code == 2, $"exit {code}: {output}");
            Assert.Contains(message, output);
            // Refused before any game starts.
            Assert.DoesNotContain("summary:", output);
            // Less than the 5009 characters of the long line, so a message that quoted it whole
            // would fail here.
            Assert.True(output.Length < 3000, $"{output.Length} characters of output");
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_bad_line_is_quoted_as_a_short_excerpt_with_its_terminal_controls_escaped()
    {
        var dir = Directory.CreateTempSubdirectory("bounce-hostile-").FullName;
        try
        {
            // Retitles the terminal and rings its bell when printed raw.
            File.WriteAllText(Path.Combine(dir, "s.script"), "wait 1\nfly \u001b]0;owned\u0007 " + new string('x', 3000) + "\n");
            var (code, output) = RunScript(dir, "s.script");
            Assert.True(code == 6, $"exit {code}: {output}");
            // The doubled backslashes mean the output holds the escape spelt out as visible text,
            // not the control character.
            Assert.Contains("s.script line 2 (fly \\u001B]0;owned\\u0007 xxx", output);
            Assert.DoesNotContain('\u001b', output);
            Assert.DoesNotContain('\u0007', output);
            Assert.True(output.Length < 1500, $"{output.Length} characters of output");
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_step_that_fails_quotes_its_panel_and_path_as_escaped_excerpts()
    {
        var dir = Directory.CreateTempSubdirectory("bounce-hostile-").FullName;
        try
        {
            // Waiting for the panel first makes the tap fail on the missing object and not on a
            // missing panel. The escape sequence would clear a terminal's screen if printed raw.
            File.WriteAllText(Path.Combine(dir, "s.script"), "wait-open MHomePanel\ntap MHomePanel \u001b[2J" + new string('p', 3000) + "\n");
            var (code, output) = RunScript(dir, "s.script");
            Assert.True(code == 6, $"exit {code}: {output}");
            Assert.Contains("has no object '\\u001B[2Jppp", output);
            Assert.DoesNotContain('\u001b', output);
            string log = File.ReadAllText(Directory.GetFiles(Path.Combine(dir, "data", "state", "logs"), "run-*.log").Single());
            Assert.DoesNotContain('\u001b', log);
            // Of the 3000 letters, fewer than 500 in a row may reach either the output or the log,
            // which holds both to an excerpt.
            Assert.DoesNotContain(new string('p', 500), output + log);
        }
        finally { Directory.Delete(dir, true); }
    }
}
