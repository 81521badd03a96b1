using System.Diagnostics;
using Bounce.Desktop.Tests.CommandLine;
using Bounce.TestSupport;
using StbImageSharp;

namespace Bounce.Desktop.Tests.Content;

/// <summary>One start of the built game in a window on a virtual X screen, until the home screen is open and still.</summary>
internal static class HomeScreenRun
{
    public sealed record Outcome(int ExitCode, string Output, byte[]? Pixels, string Log)
    {
        public bool ReachedHome => ExitCode == 0 && Pixels is not null;
        public override string ToString() => $"exit {ExitCode}\n{Output}\n--- log ---\n{Log}";
    }

    public const int Width = 720, Height = 1280;

    /// <summary>A returning player: the age question was answered on an earlier start.</summary>
    public static string NewDataFolder(string under, string name)
    {
        var dir = Path.Combine(under, name);
        Directory.CreateDirectory(Path.Combine(dir, "data"));
        File.WriteAllText(Path.Combine(dir, "data", "age_choice.txt"), "18_or_over");
        return dir;
    }

    /// <summary>Starts the game with a package and a data folder; the run ends by itself once home is open, or after a bounded number of frames.</summary>
    public static Outcome Start(string package, string dataDir)
    {
        var shot = Path.Combine(dataDir, "home-" + Guid.NewGuid().ToString("N")[..8] + ".png");
        using var screen = Window.VirtualScreen.Start(Width, Height);
        var psi = screen.Game(["--seed", "1", "--frames", "3000", "--screenshot", shot, "--when-open", "MHomePanel",
                     "--package", package, "--data-dir", dataDir]);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(180_000))
        {
            p.Kill(entireProcessTree: true);
            throw new InvalidOperationException("the game did not end within 3 minutes");
        }
        p.WaitForExit();
        var output = stdout.Result + string.Join("\n", stderr.Result.Split('\n').Where(l => !l.StartsWith("ALSA lib", StringComparison.Ordinal)));
        var logs = Path.Combine(dataDir, "state", "logs");
        var log = Directory.Exists(logs)
            ? Directory.EnumerateFiles(logs, "run-*.log").OrderBy(File.GetLastWriteTimeUtc).Select(File.ReadAllText).LastOrDefault() ?? ""
            : "";
        byte[]? pixels = null;
        if (File.Exists(shot))
        {
            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            if (image.Width != Width || image.Height != Height) throw new InvalidOperationException($"the screenshot is {image.Width}x{image.Height}");
            pixels = image.Data;
        }
        return new Outcome(p.ExitCode, output, pixels, log);
    }

    /// <summary>The first and last rows in which two pictures differ, or null when they are the same.</summary>
    public static (int First, int Last)? DifferingRows(byte[] a, byte[] b)
    {
        int first = -1, last = -1, stride = Width * 3;
        for (int y = 0; y < Height; y++)
        {
            if (a.AsSpan(y * stride, stride).SequenceEqual(b.AsSpan(y * stride, stride))) continue;
            if (first < 0) first = y;
            last = y;
        }
        return first < 0 ? null : (first, last);
    }

    /// <summary>
    /// The Xvfb that serves the game a virtual X screen, with Mesa's software GL driver for the game's drawing;
    /// the test is skipped (or fails, when required) when one is missing.
    /// </summary>
    public static string NeedVirtualScreen()
    {
        var xvfb = OutsidePrograms.Need("Xvfb", "xvfb", "these tests show the game in a window on a virtual X screen");
        if (!SoftwareGlDrivers.Any(File.Exists))
            OutsidePrograms.Missing("Mesa's software GL driver (swrast_dri.so) is not installed: the game draws with OpenGL on the virtual X screen", "libgl1-mesa-dri");
        return xvfb;
    }

    private static readonly string[] SoftwareGlDrivers =
    [
        "/usr/lib/x86_64-linux-gnu/dri/swrast_dri.so",
        "/usr/lib/aarch64-linux-gnu/dri/swrast_dri.so",
        "/usr/lib64/dri/swrast_dri.so",
        "/usr/lib/dri/swrast_dri.so",
    ];
}
