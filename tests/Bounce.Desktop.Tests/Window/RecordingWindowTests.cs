/*
 * Each test starts the built game through WindowRuns.Run in a temporary directory of its own, then
 * judges the run by its exit code, its printed text and the figures of its summary line. The
 * directory is deleted in a finally block, so a failed assertion leaves nothing behind. Exit codes
 * are asserted together with the captured output, which then appears in the failure message.
 */
namespace Bounce.Desktop.Tests.Window;

/// <summary>Window runs that record or replay: the game's own speed, and a record that cannot be written.</summary>
public class RecordingWindowTests
{
    private const int Frames = 300;

    [SkippableTheory]
    [InlineData("--record")]
    [InlineData("--script")]
    public void A_recorded_or_replayed_window_run_plays_at_the_games_speed(string option)
    {
        var dir = Directory.CreateTempSubdirectory("bounce-pace-").FullName;
        try
        {
            // Only the replay reads this script; its wait is as long as the run, so the script
            // covers every requested frame.
            File.WriteAllText(Path.Combine(dir, "replay.script"), $"wait {Frames}\n");
            string file = option == "--record" ? "recorded.script" : "replay.script";
            var (code, stdout, stderr) = WindowRuns.Run(dir, null, option, file, "--seed", "1", "--frames", Frames.ToString(), "--data-dir", Path.Combine(dir, "data"));
            // Exit code 6 is accepted for a replay only; a recording run must end with 0.
            Assert.True(code == 0 || (option == "--script" && code == 6), $"exit {code}: {stdout}{stderr}");
            Assert.Equal(Frames, WindowRuns.Figure(stdout, "frames"));
            // At 60 frames a second the frames take five seconds; a run that is not paced takes a fraction of that.
            long ms = WindowRuns.Figure(stdout, "run_ms");
            // Integer arithmetic from left to right: 300 * 1000 / 60 is 5000 ms, and 95 percent of
            // that gives a floor of 4750 ms. There is no upper limit, so a slow machine does not
            // fail the test.
            Assert.True(ms >= Frames * 1000 / 60 * 95 / 100, $"{Frames} frames in {ms} ms");
        }
        finally { Directory.Delete(dir, true); }
    }

    [SkippableFact]
    public void A_recording_onto_a_full_disk_is_reported_once_and_the_game_plays_on_to_exit_6()
    {
        var dir = Directory.CreateTempSubdirectory("bounce-fullrec-").FullName;
        try
        {
            // On Linux /dev/full opens normally but refuses each write with a "no space left"
            // error, so no disk has to be filled.
            var (code, stdout, stderr) = WindowRuns.Run(dir, null, "--record", "/dev/full", "--frames", "120", "--data-dir", Path.Combine(dir, "data"));
            Assert.True(code == 6, $"exit {code}: {stdout}{stderr}");
            Assert.Equal(120, WindowRuns.Figure(stdout, "frames"));
            Assert.Equal(1, CountOf(stderr, "The recording /dev/full could not be written"));
            Assert.DoesNotContain("Unhandled", stdout + stderr);
        }
        finally { Directory.Delete(dir, true); }
    }

    [SkippableFact]
    public void A_machine_without_a_sound_device_is_told_so_once_instead_of_a_screen_of_library_errors()
    {
        var dir = Directory.CreateTempSubdirectory("bounce-nosound-").FullName;
        try
        {
            // No sound server to reach, and ALSA with its cards only: on a machine with no card, no device at all.
            var env = new Dictionary<string, string> { ["PULSE_SERVER"] = "unix:" + Path.Combine(dir, "no-server") };
            var (code, stdout, stderr) = WindowRuns.Run(dir, env, "--frames", "30", "--data-dir", Path.Combine(dir, "data"));
            Assert.True(code == 0, $"exit {code}: {stdout}{stderr}");
            // With /dev/snd present a device may open, so the message is demanded only where that
            // directory is missing.
            if (!Directory.Exists("/dev/snd"))
                Assert.Equal(1, CountOf(stdout + stderr, "No sound device could be opened"));
            Assert.DoesNotContain("ALSA lib", stderr);
            Assert.DoesNotContain("AUDIO: Failed", stdout + stderr);
        }
        finally { Directory.Delete(dir, true); }
    }

    private static int CountOf(string text, string fragment)
    {
        int n = 0;
        // The search resumes one character after each hit, so overlapping matches count too: "aa"
        // occurs twice in "aaa".
        for (int i = text.IndexOf(fragment, StringComparison.Ordinal); i >= 0; i = text.IndexOf(fragment, i + 1, StringComparison.Ordinal)) n++;
        return n;
    }
}
