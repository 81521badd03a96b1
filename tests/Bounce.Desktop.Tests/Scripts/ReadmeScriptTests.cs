/*
 * Extracts the named fenced scripts from README.md and plays each through the executable, headless
 * and in a temporary folder, so that an example which stops working fails a test. The regex feeds
 * Scripts, which supplies the theory's cases; a separate fact fails if nothing in the README
 * matches.
 */
using System.Text.RegularExpressions;
using Bounce.TestSupport;

namespace Bounce.Desktop.Tests.Scripts;

/// <summary>The scripts the README shows play as written, from a first start, to their end.</summary>
public partial class ReadmeScriptTests
{
    // A script in the README is a fenced block whose first line names it: "# NAME.script: what it does".
    [GeneratedRegex(@"^```\n(# (?<name>[\w-]+)\.script:.*?\n.*?)^```", RegexOptions.Multiline | RegexOptions.Singleline)]
    private static partial Regex ScriptBlock();

    public static TheoryData<string, string> Scripts()
    {
        var data = new TheoryData<string, string>();
        // Line endings become \n first, because the pattern wants a bare \n right after the
        // opening fence and would find no script in a \r\n file.
        string readme = File.ReadAllText(RepositoryFolder.Path("README.md")).Replace("\r\n", "\n");
        foreach (Match m in ScriptBlock().Matches(readme)) data.Add(m.Groups["name"].Value, m.Groups[1].Value);
        return data;
    }

    [Fact]
    public void The_readme_shows_a_script()
    {
        Assert.NotEmpty(Scripts());
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_script_of_the_readme_plays_to_its_end_as_written(string name, string script)
    {
        var dir = Directory.CreateTempSubdirectory("bounce-readme-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, name + ".script"), script);
            var (code, output) = BounceProcess.Run(dir, "--headless", "--seed", "1", "--script", name + ".script", "--data-dir", Path.Combine(dir, "data"));
            Assert.True(code == 0, $"exit {code}: {output}");
            Assert.Contains(" errors=0", output);
            // The shot names in the script are paths relative to the working folder; exit code 0
            // alone would not show that the pictures are there.
            foreach (Match shot in Regex.Matches(script, @"^shot (\S+)", RegexOptions.Multiline))
                Assert.True(File.Exists(Path.Combine(dir, shot.Groups[1].Value)), $"{shot.Groups[1].Value} was not written");
        }
        finally { Directory.Delete(dir, true); }
    }
}
