/*
 * Starts the built executable through dotnet as a separate process and judges it by its exit code
 * and printed text. The tests expect 0 for a finished run, 2 for a bad command line or package, 3
 * for a data folder in use and 4 for a display that cannot be used. Each test works in its own
 * temporary folder, deleted in a finally block, so runs do not meet each other's lock, saves or
 * logs.
 */
using System.Diagnostics;

namespace Bounce.Desktop.Tests.CommandLine;

public class HeadlessRunTests
{
    /// <summary>
    /// Runs the executable to its end and returns its exit code with standard output followed by
    /// standard error, so callers can look for a message without caring which stream carried it.
    /// </summary>
    private static async Task<(int Code, string Output)> RunExecutable(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(DesktopBuild.Executable);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both reads start before the wait: a child that fills a redirected pipe nobody reads
        // would block and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the run did not end");
        return (p.ExitCode, await stdout + await stderr);
    }

    [Fact]
    public async Task Headless_run_ends_with_a_summary_line()
    {
        var dir = Directory.CreateTempSubdirectory("bounce-cli-");
        try
        {
            var (code, output) = await RunExecutable("--headless", "--frames", "600", "--data-dir", dir.FullName);
            Assert.Equal(0, code);
            // Takes the last matching line and throws if there is none, so a run without a summary
            // fails here.
            var summary = output.Split('\n').Last(l => l.StartsWith("summary:", StringComparison.Ordinal));
            Assert.Contains(" frames=600", summary);
            Assert.Contains(" errors=0", summary);
            Assert.Contains(" exceptions=0", summary);
            Assert.Contains(" wall_ms=", summary);
            // Logs go under the given data folder, which shows that the option also moves the
            // state folder.
            Assert.True(Directory.EnumerateFiles(Path.Combine(dir.FullName, "state", "logs"), "run-*.log").Any());
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public async Task Window_run_without_display_fails_clearly()
    {
        var psiDir = Directory.CreateTempSubdirectory("bounce-cli-");
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(DesktopBuild.Executable);
            psi.ArgumentList.Add("--frames"); psi.ArgumentList.Add("5");
            psi.ArgumentList.Add("--data-dir"); psi.ArgumentList.Add(psiDir.FullName);
            // The child inherits this process's environment, so both variables must go, or the
            // test would open a real window on a desktop machine.
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
            using var p = Process.Start(psi)!;
            // Standard error is read in the background while standard output is drained here, so
            // neither pipe can fill up and stall the child.
            var err = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(60_000));
            Assert.Equal(4, p.ExitCode);
            Assert.Contains("No display", await err);
        }
        finally { psiDir.Delete(true); }
    }

    // The windowing layer crashes on a display that does not answer; the player gets the same clear refusal as without one.
    [Fact]
    public async Task Window_run_on_a_display_nobody_serves_fails_clearly_instead_of_crashing()
    {
        var dir = Directory.CreateTempSubdirectory("bounce-cli-");
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { DesktopBuild.Executable, "--frames", "5", "--data-dir", dir.FullName }) psi.ArgumentList.Add(a);
            // Unlike the test above, a display is named here, but one that is expected not to
            // answer. The Wayland variable is removed so that the run cannot use a working display
            // instead.
            psi.Environment["DISPLAY"] = ":9999";
            psi.Environment.Remove("WAYLAND_DISPLAY");
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(60_000));
            Assert.Equal(4, p.ExitCode);
            Assert.Contains("The display :9999 cannot be opened", await err);
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// Starts one run, waits for its lock, and expects a second run on the same folder to exit with
    /// 3.
    /// </summary>
    [Fact]
    public async Task Second_instance_on_the_same_data_folder_is_refused()
    {
        var dir = Directory.CreateTempSubdirectory("bounce-cli-");
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(DesktopBuild.Executable);
            // No frame count is given, so the first run does not end by itself before the second
            // has tried the folder.
            foreach (var a in new[] { "--headless", "--data-dir", dir.FullName }) psi.ArgumentList.Add(a);
            using var first = Process.Start(psi)!;
            var firstOut = first.StandardOutput.ReadToEndAsync();
            // Wait until the first run holds the lock.
            var lockPid = Path.Combine(dir.FullName, "data", "bounce.lock.pid");
            // Polls for at most 200 × 50 ms, about 10 seconds. The second run must not start
            // earlier, or it could take the lock itself.
            for (int i = 0; i < 200 && !File.Exists(lockPid); i++) await Task.Delay(50);
            var (code, output) = await RunExecutable("--headless", "--frames", "5", "--data-dir", dir.FullName);
            // The first run is ended before the assertions, so a failed one does not leave it
            // running; waiting for its exit lets go of the folder before it is deleted.
            first.Kill();
            await first.WaitForExitAsync();
            await firstOut;
            Assert.Equal(3, code);
            Assert.Contains("already running", output);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public async Task Unknown_language_is_a_bad_command_line()
    {
        var dir = Directory.CreateTempSubdirectory("bounce-cli-");
        try
        {
            var (code, output) = await RunExecutable("--headless", "--frames", "5", "--lang", "Klingon", "--data-dir", dir.FullName);
            Assert.Equal(2, code);
            Assert.Contains("Klingon", output);
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// Each case gets one step further towards a valid package, and the message must name what that
    /// step still lacks.
    /// </summary>
    [Theory]
    [InlineData("missing", "no such folder")]
    [InlineData("empty", "not a package folder")]
    [InlineData("config only", "bundle_resources")]
    [InlineData("manifest only", "version.asset")]
    public async Task A_package_folder_without_a_package_is_a_bad_command_line(string what, string message)
    {
        var dir = Directory.CreateTempSubdirectory("bounce-cli-");
        try
        {
            string package = Path.Combine(dir.FullName, "package");
            if (what != "missing") Directory.CreateDirectory(package);
            // The cases build on each other: "manifest only" gets this config file too, and then
            // the manifest below.
            if (what is "config only" or "manifest only") File.WriteAllText(Path.Combine(package, "config.ini"), "UPDATE_MODE=Off\n");
            if (what == "manifest only")
            {
                Directory.CreateDirectory(Path.Combine(package, "android", "bundle_resources"));
                File.WriteAllText(Path.Combine(package, "android", "bundle_resources", "bundle_resources"), "{}");
            }
            var (code, output) = await RunExecutable("--headless", "--frames", "600", "--package", package, "--data-dir", Path.Combine(dir.FullName, "data"));
            Assert.True(code == 2, $"{what}: exit {code}");
            // The message must also repeat the path, so the player can see which folder was meant.
            Assert.Contains(package, output);
            Assert.Contains(message, output);
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// Builds a package in which one bundle is truncated, and expects a refusal with exit code 2
    /// that names this file.
    /// </summary>
    [Fact]
    public async Task A_package_with_a_bundle_cut_short_is_refused_at_start_instead_of_loading_forever()
    {
        var dir = Directory.CreateTempSubdirectory("bounce-cli-");
        try
        {
            string package = Path.Combine(dir.FullName, "package"), bundles = Path.Combine(package, "android", "bundle_resources");
            Directory.CreateDirectory(Path.Combine(bundles, "assets", "vscenes"));
            // A valid archive with a single 64-byte entry, used as the content of every required
            // file.
            var whole = Bounce.Engine.Assets.BundleArchive.Write(new[] { new KeyValuePair<string, byte[]>("a", new byte[64]) });
            // All required files are present and whole, so the refusal can come only from the
            // scene bundle written next.
            foreach (var file in PackageFolder.RequiredFiles) File.WriteAllBytes(Path.Combine(package, file), whole);
            // Drops the last 10 bytes, as an interrupted copy would.
            File.WriteAllBytes(Path.Combine(bundles, "assets", "vscenes", "game.scene"), whole[..^10]);
            var (code, output) = await RunExecutable("--headless", "--frames", "600", "--package", package, "--data-dir", Path.Combine(dir.FullName, "data"));
            Assert.True(code == 2, $"exit {code}: {output}");
            Assert.Contains("is damaged", output);
            // The path is expected relative to the package folder and with forward slashes.
            Assert.Contains("android/bundle_resources/assets/vscenes/game.scene is corrupt", output);
        }
        finally { dir.Delete(true); }
    }
}
