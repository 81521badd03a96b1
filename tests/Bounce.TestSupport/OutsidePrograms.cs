using System.Diagnostics.CodeAnalysis;
using Xunit;

namespace Bounce.TestSupport;

/// <summary>
/// Programs from outside .NET that some tests run (a web server, a virtual X screen): found where the system
/// keeps them, or the test is skipped with the package that holds them named.
/// </summary>
/// <remarks>
/// A machine with only the SDK still passes the rest of the suite. With <c>BOUNCE_SYSTEM_TESTS=require</c>
/// (set by <c>tools/test.sh</c>, which installs them, and so by CI) a missing program fails its tests instead,
/// so a run can never pass by skipping. Tests that call these helpers carry <c>[SkippableFact]</c> or
/// <c>[SkippableTheory]</c>; a plain <c>[Fact]</c> would report the skip as a failure.
/// </remarks>
public static class OutsidePrograms
{
    public const string Variable = "BOUNCE_SYSTEM_TESTS";

    /// <summary>What <c>tools/test.sh</c> is for, said in every skip so the reader knows the one step to take.</summary>
    public const string InstallHint = "tools/test.sh installs what the tests need and runs them";

    /// <summary>True when missing programs fail their tests rather than skip them.</summary>
    public static bool Required =>
        string.Equals(Environment.GetEnvironmentVariable(Variable), "require", StringComparison.OrdinalIgnoreCase);

    /// <summary>The full path of <paramref name="program"/> on the search path or in one of <paramref name="alsoIn"/>; null when there is none.</summary>
    public static string? Find(string program, params string[] alsoIn)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(System.IO.Path.PathSeparator).Concat(alsoIn))
        {
            if (dir.Length == 0) continue;
            var candidate = System.IO.Path.Combine(dir, program);
            if (File.Exists(candidate) && IsExecutable(candidate)) return candidate;
        }
        return null;
    }

    private static bool IsExecutable(string file) =>
        OperatingSystem.IsWindows()
        || (File.GetUnixFileMode(file) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0;

    /// <summary>
    /// The full path of <paramref name="program"/>; when it is missing the test is skipped (or, when required, fails)
    /// saying what it is for and which Debian or Ubuntu <paramref name="package"/> holds it.
    /// </summary>
    public static string Need(string program, string package, string usedFor, params string[] alsoIn) =>
        Need(program, package, usedFor, Required, alsoIn);

    /// <summary><see cref="Need(string, string, string, string[])"/> with the choice between skipping and failing given.</summary>
    public static string Need(string program, string package, string usedFor, bool required, params string[] alsoIn)
    {
        var found = Find(program, alsoIn);
        if (found is null) Missing($"{program} is not installed: {usedFor}", package, required);
        return found;
    }

    /// <summary>Skips the test (or fails it when required) for something missing that <paramref name="package"/> provides.</summary>
    [DoesNotReturn]
    public static void Missing(string what, string package, bool required)
    {
        string reason = $"{what} (Debian or Ubuntu: apt-get install {package}; {InstallHint}).";
        if (required) throw new MissingProgramException($"{reason} {Variable}=require: a missing program fails its tests.");
        throw new SkipException(reason);
    }

    /// <inheritdoc cref="Missing(string, string, bool)"/>
    [DoesNotReturn]
    public static void Missing(string what, string package) => Missing(what, package, Required);
}

/// <summary>A program a test needs is missing where the run demands every test to run.</summary>
public sealed class MissingProgramException(string message) : Exception(message);
