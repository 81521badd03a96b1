/*
 * Starts the executable as a separate process with a script or screenshot options and checks its
 * exit code, its printed text and the files it leaves. A test works in a temporary folder, sends
 * the saved data to a folder beneath it, and deletes the whole in a finally block. The exit code
 * carries the result: 0 for a completed run, 2 for a command line that cannot be used, 6 for a
 * step or a screenshot that failed.
 */
using StbImageSharp;

namespace Bounce.Desktop.Tests.Scripts;

/// <summary>Runs of the executable with a script or a screenshot request: how they end, what they print, what they write.</summary>
public class ScriptRunTests
{
    /// <summary>
    /// Writes the script into a new folder, runs it there with seed 1 and any further options, and
    /// returns the folder so that its files can be looked at. The caller owns that folder and has
    /// to delete it.
    /// </summary>
    private static (int Code, string Output, string Folder) RunScript(string script, params string[] more)
    {
        var dir = Directory.CreateTempSubdirectory("bounce-steps-").FullName;
        File.WriteAllText(Path.Combine(dir, "test.script"), script);
        var args = new List<string> { "--headless", "--seed", "1", "--script", "test.script", "--data-dir", Path.Combine(dir, "data") };
        args.AddRange(more);
        var (code, output) = BounceProcess.Run(dir, args.ToArray());
        return (code, output, dir);
    }

    private const string Home = "wait-open MHomePanel\n";

    public static TheoryData<string, string, string> FailingSteps => new()
    {
        { "wait 5\nfly 3 4\n", "test.script line 2 (fly 3 4)", "unknown step" },
        { "wait five\n", "line 1 (wait five)", "'wait' needs a number of frames" },
        { "key Hyper\n", "line 1 (key Hyper)", "Escape, Back" },
        { Home + "tap MPausePanel card/continue\n", "line 2 (tap MPausePanel card/continue)", "MPausePanel is not open" },
        { Home + "tap MHomePanel nothing/here\n", "line 2 (tap MHomePanel nothing/here)", "has no object 'nothing/here'; its buttons are play, bottom/music" },
        { Home + "tap MNoSuchPanel play\n", "line 2", "there is no panel MNoSuchPanel; the panels are " },
        { "# no game is played, so nothing is lost\nwait-open MRevivePanel\n", "line 2 (wait-open MRevivePanel)", "did not open within 600 frames" },
        { Home + "shot occupied/shot.png\n", "line 2 (shot occupied/shot.png)", "could not be written" },
        // A first start: the publisher's age question is over the home screen and takes the press.
        { Home + "wait 30\ntap MHomePanel play\n", "line 3 (tap MHomePanel play)", "the tap reached nothing" },
    };

    /// <summary>
    /// A step that cannot be parsed and one that fails while playing both end in exit code 6, so
    /// one theory covers both kinds.
    /// </summary>
    [Theory]
    [MemberData(nameof(FailingSteps))]
    public void A_step_that_cannot_be_done_ends_the_run_with_exit_6_and_names_its_line(string script, string line, string why)
    {
        var dir = Directory.CreateTempSubdirectory("bounce-steps-").FullName;
        try
        {
            // A file where the shot wants a folder.
            File.WriteAllText(Path.Combine(dir, "occupied"), "");
            File.WriteAllText(Path.Combine(dir, "test.script"), script);
            var (code, output) = BounceProcess.Run(dir, "--headless", "--seed", "1", "--script", "test.script", "--data-dir", Path.Combine(dir, "data"));
            // Assert.True with a message, unlike Assert.Equal, puts the run's output into the
            // failure, which is where the reason for a wrong code is found.
            Assert.True(code == 6, $"exit {code}: {output}");
            Assert.Contains(line, output);
            Assert.Contains(why, output);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_script_ends_the_run_with_its_last_step_and_a_run_cut_short_before_it_is_a_failure()
    {
        var (code, output, dir) = RunScript("wait 3\nkey Escape\nwait 2\n");
        try
        {
            Assert.True(code == 0, output);
            // wait 3, a key press and release, wait 2.
            Assert.Contains(" frames=7 ", output);
        }
        finally { Directory.Delete(dir, true); }

        (code, output, dir) = RunScript("wait 3\nwait 50\n", "--frames", "10");
        // The script needs 53 frames and --frames allows 10, so the run stops 7 frames into the
        // second wait and that step is the one named. The variable dir now holds the second run's
        // folder; the first is already deleted.
        try
        {
            Assert.Equal(6, code);
            Assert.Contains("line 2 (wait 50): the run ended", output);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void F12_in_a_headless_script_saves_the_device_screen_into_the_data_folder_as_the_window_does()
    {
        var (code, output, dir) = RunScript(Home + "key F12\nwait 2\n", "--screen", "360x640");
        try
        {
            Assert.True(code == 0, output);
            // The first data is the folder given with --data-dir, the second the one the game
            // keeps beneath it. Single also checks that one press of the key saves one picture.
            var shot = Assert.Single(Directory.GetFiles(Path.Combine(dir, "data", "data", "screenshots"), "bounce-*.png"));
            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((360, 640), (image.Width, image.Height));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// A missing script file gives exit code 2 instead of 6, as the fault lies in the arguments and
    /// no step has been played.
    /// </summary>
    [Theory]
    [InlineData("missing.script", 2, "cannot be read")]
    public void A_script_that_cannot_be_read_is_a_bad_command_line(string script, int exit, string message)
    {
        var dir = Directory.CreateTempSubdirectory("bounce-steps-").FullName;
        try
        {
            var (code, output) = BounceProcess.Run(dir, "--headless", "--script", script, "--data-dir", Path.Combine(dir, "data"));
            Assert.Equal(exit, code);
            Assert.Contains(message, output);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Both triggers have to give the same kind of picture but end the run differently: with
    /// --at-frame it goes on to the full 3000 frames, with --when-open it stops once the shot is
    /// taken.
    /// </summary>
    [Theory]
    [InlineData("--at-frame", "100")]
    [InlineData("--when-open", "MHomePanel")]
    public void A_headless_screenshot_is_drawn_and_saved(string when, string value)
    {
        var dir = Directory.CreateTempSubdirectory("bounce-shot-").FullName;
        try
        {
            // A shot when a panel opens ends the run even when --frames would allow more.
            var (code, output) = BounceProcess.Run(dir, "--headless", "--seed", "1", "--screen", "360x640", "--screenshot", "out/home.png", when, value,
                "--frames", "3000", "--data-dir", Path.Combine(dir, "data"));
            Assert.True(code == 0, output);
            // The folder out does not exist beforehand, so the run has to create it for the
            // picture.
            var image = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(dir, "out", "home.png")), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((360, 640), (image.Width, image.Height));
            // A drawn screen, not a blank one: the picture holds many colours.
            var colours = new HashSet<int>();
            // Steps four bytes a pixel and packs red, green and blue into one int, so (1, 2, 3)
            // becomes 0x010203. Alpha is left out: pixels that differ only in alpha count as one
            // colour.
            for (int i = 0; i < image.Data.Length; i += 4) colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
            Assert.True(colours.Count > 50, $"{colours.Count} colours");
            if (when == "--at-frame") Assert.Contains(" frames=3000 ", output);
            else Assert.DoesNotContain(" frames=3000 ", output);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The panel does not open within the 200 frames, so the shot is still pending when the run
    /// ends. The message has to name the option that was waiting, and no file may be left.
    /// </summary>
    [Fact]
    public void A_screenshot_that_is_never_taken_because_the_frames_ran_out_is_a_failure()
    {
        var dir = Directory.CreateTempSubdirectory("bounce-shot-").FullName;
        try
        {
            var (code, output) = BounceProcess.Run(dir, "--headless", "--screenshot", "x.png", "--when-open", "MRevivePanel", "--frames", "200",
                "--data-dir", Path.Combine(dir, "data"));
            Assert.Equal(6, code);
            Assert.Contains("--when-open MRevivePanel", output);
            Assert.False(File.Exists(Path.Combine(dir, "x.png")));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// A misspelt panel is refused with exit code 2 and a list that holds the right name; a real
    /// panel that stays closed gives exit code 6 after the wait. The text frames=60 is only a
    /// prefix, so it fits a run of 600 frames as well as one of 601 to 609.
    /// </summary>
    [Theory]
    [InlineData("MHomePanle", 2, "there is no panel MHomePanle; the panels are ", "MHomePanel")]
    [InlineData("MRevivePanel", 6, "MRevivePanel did not open within 600 frames", " frames=60")]
    public void A_screenshot_waiting_for_a_panel_that_is_not_there_or_never_opens_gives_up(string panel, int exit, string message, string more)
    {
        var dir = Directory.CreateTempSubdirectory("bounce-shot-").FullName;
        try
        {
            // No --frames is given, so the waiting limit of 600 frames has to end the run by
            // itself.
            var (code, output) = BounceProcess.Run(dir, "--headless", "--screenshot", "x.png", "--when-open", panel, "--data-dir", Path.Combine(dir, "data"));
            Assert.True(code == exit, $"exit {code}: {output}");
            Assert.Contains(message, output);
            Assert.Contains(more, output);
            Assert.False(File.Exists(Path.Combine(dir, "x.png")));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_headless_screenshot_of_the_gallery_matches_the_window_picture_it_is_checked_against()
    {
        var dir = Directory.CreateTempSubdirectory("bounce-shot-").FullName;
        try
        {
            // The run is given 61 frames, one more than the frame of the shot, so that it does not
            // end before the picture is taken.
            var (code, output) = BounceProcess.Run(dir, "--headless", "--scene", "gallery", "--seed", "1", "--frames", "61",
                "--screenshot", "gallery.png", "--at-frame", "60", "--data-dir", Path.Combine(dir, "data"));
            Assert.True(code == 0, output);
            var shot = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(dir, "gallery.png")), ColorComponents.RedGreenBlueAlpha);
            // No --screen is passed, so the default screen size has to fit the reference, whose
            // full width and height set the rectangle compared.
            var reference = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(BounceProcess.ScriptsFolder, "..", "reference", "gallery-720x1280.png")),
                ColorComponents.RedGreenBlueAlpha);
            // Every drawing and UI element at once (sprites, 9-slices, trails, lines, particles, texts with CJK glyphs,
            // canvas-group alpha), drawn on the CPU, against the window's picture: GPU rounding apart, the same.
            double rmse = ShotChecks.Rmse(shot, reference, 0, 0, reference.Width, reference.Height);
            // Stricter than the 0.02 that ShotChecks allows for script shots: 0.01 of full scale
            // is a root mean square difference of about 2.5 levels out of 255.
            Assert.True(rmse < 0.01, $"RMSE {rmse}");
        }
        finally { Directory.Delete(dir, true); }
    }
}
