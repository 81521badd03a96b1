/*
 * Checks how OutsidePrograms looks up a program that a test depends on. Find gives null when there
 * is none, while Need throws: an exception that skips the test, or one that fails it when the
 * program is required. The name used is made up, so that the outcome does not hang on what the
 * machine has installed.
 */
using Bounce.TestSupport;

namespace Bounce.Desktop.Tests.Support;

public class OutsideProgramsTests
{
    private const string Missing = "bounce-no-such-program";

    [Theory]
    [InlineData(false, typeof(SkipException))]
    [InlineData(true, typeof(MissingProgramException))]
    public void A_missing_program_skips_its_test_or_fails_it_when_required_naming_the_package_to_install(bool required, Type thrown)
    {
        var e = Assert.Throws(thrown, () => OutsidePrograms.Need(Missing, "bounce-tools", "the test runs it", required));
        Assert.StartsWith($"{Missing} is not installed: the test runs it (Debian or Ubuntu: apt-get install bounce-tools; tools/test.sh", e.Message);
        // The message names the variable exactly when the program is required.
        Assert.Equal(required, e.Message.Contains("BOUNCE_SYSTEM_TESTS=require", StringComparison.Ordinal));
    }

    [Fact]
    public void A_program_in_a_folder_off_the_search_path_is_found_there_with_its_full_path()
    {
        var dir = Directory.CreateTempSubdirectory("bounce-programs-");
        try
        {
            var program = Path.Combine(dir.FullName, Missing);
            File.WriteAllText(program, "");
            // A plain file of that name is not the program (it is how a program is hidden for a check, too).
            Assert.Null(OutsidePrograms.Find(Missing, dir.FullName));
            // The execute bit turns the same file into a program. Windows has no such modes and
            // SetUnixFileMode throws there, hence the condition.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Assert.Null(OutsidePrograms.Find(Missing));
            Assert.Equal(program, OutsidePrograms.Need(Missing, "bounce-tools", "the test runs it", required: true, dir.FullName));
        }
        finally { dir.Delete(true); }
    }
}
