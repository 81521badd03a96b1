/*
 * Turns each script file into its own test case, plays it in a separate process that works in a
 * new temporary folder, then compares the images left in that folder with the rules in the
 * script's .checks file. The exit code and error count are asserted before any shot is read, so a
 * failed run reports its own output instead of a missing image.
 */
namespace Bounce.Desktop.Tests.Scripts;

/// <summary>Every script in tests/scripts plays headless to its end, from a fresh data folder with seed 1, and its shots pass their checks.</summary>
public class ShippedScriptTests
{
    public static TheoryData<string> Scripts()
    {
        var data = new TheoryData<string>();
        // Directory.GetFiles promises no order, so the ordinal sort keeps the cases in the same
        // order on each machine.
        foreach (var file in Directory.GetFiles(BounceProcess.ScriptsFolder, "*.script").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void The_script_plays_to_its_end_and_its_shots_pass_their_checks(string name)
    {
        var dir = Directory.CreateTempSubdirectory("bounce-script-");
        try
        {
            string script = Path.Combine(BounceProcess.ScriptsFolder, name + ".script");
            var (code, output) = BounceProcess.Run(dir.FullName, "--headless", "--seed", "1", "--script", script, "--data-dir", Path.Combine(dir.FullName, "data"));
            Assert.True(code == 0, $"exit {code}: {output}");
            Assert.Contains(" errors=0", output);
            string checks = Path.Combine(BounceProcess.ScriptsFolder, name + ".checks");
            Assert.True(File.Exists(checks), $"{name}.script has no {name}.checks beside it");
            var failures = ShotChecks.Run(checks, dir.FullName);
            Assert.True(failures.Count == 0, string.Join("\n", failures));
        }
        finally { dir.Delete(true); }
    }
}
