/*
 * Runs the executable in a folder prepared with links, a pipe, a plain folder and saved data, and
 * checks which shot targets it accepts. Paths pairs each target with the reason for its refusal,
 * or with null where a picture has to be written. After a run the linked file, the link and the
 * preferences are looked at too, since exit code and message would not show damage. A second test
 * holds --screenshot on the command line to the same rule.
 */
using System.Diagnostics;

namespace Bounce.Desktop.Tests.Scripts;

/// <summary>Where a shot may write: never through a link, never over what is not a regular file, never among the player's own files.</summary>
public class ShotPathTests
{
    // Each run's data folders are data/data, data/cache and data/state under its working folder.
    public static TheoryData<string, string?> Paths => new()
    {
        { "new.png", null },
        { "sub/new.png", null },
        { "existing.png", null },
        { "data/data/screenshots/mine.png", null },
        { "data/state/screenshots/mine.png", null },
        { "link-to-victim.png", "it is a symbolic link" },
        { "pipe", "it is not a regular file" },
        { "folder", "it is a folder" },
        { "data/data/prefs.txt", "it lies in the game's data folder" },
        { "data/data/new.png", "it lies in the game's data folder" },
        { "data/cache/x.png", "it lies in the game's cache folder" },
        { "data/state/logs/x.png", "it lies in the game's state folder" },
        { "link-to-data/prefs.txt", "it lies in the game's data folder" },
        { "link-to-data/screenshots/../prefs.txt", "it lies in the game's data folder" },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_shot_writes_only_where_it_harms_nothing_and_says_why_it_refused(string path, string? refusal)
    {
        var dir = Directory.CreateTempSubdirectory("bounce-shotpath-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "victim"), "keep me");
            File.WriteAllText(Path.Combine(dir, "existing.png"), "old");
            File.CreateSymbolicLink(Path.Combine(dir, "link-to-victim.png"), Path.Combine(dir, "victim"));
            // .NET has no call that makes a named pipe in the file system, so mkfifo does it,
            // which ties the test to systems that have that program. Waiting for its exit makes
            // sure the pipe is there before the run.
            using (var mk = Process.Start("mkfifo", Path.Combine(dir, "pipe"))) mk.WaitForExit();
            Directory.CreateDirectory(Path.Combine(dir, "folder"));
            Directory.CreateDirectory(Path.Combine(dir, "data", "data", "screenshots"));
            // Gives the data folder a second name: link-to-data/prefs.txt is data/data/prefs.txt,
            // which a check of the path's text alone would miss.
            Directory.CreateSymbolicLink(Path.Combine(dir, "link-to-data"), Path.Combine(dir, "data", "data"));
            File.WriteAllText(Path.Combine(dir, "test.script"), "wait-open MHomePanel\nshot " + path + "\n");

            var (code, output) = BounceProcess.Run(dir, "--headless", "--seed", "1", "--screen", "180x320", "--script", "test.script",
                "--data-dir", Path.Combine(dir, "data"));
            string target = Path.Combine(dir, path);
            if (refusal is null)
            {
                Assert.True(code == 0, $"exit {code}: {output}");
                // 0x89 is the first byte of the PNG signature. For existing.png, which held the
                // text "old", it also shows that the file was overwritten.
                Assert.Equal(0x89, File.ReadAllBytes(target)[0]);
            }
            else
            {
                Assert.True(code == 6, $"exit {code}: {output}");
                Assert.Contains("line 2 (shot " + path + "): the shot is refused: " + refusal, output);
                Assert.False(File.Exists(Path.Combine(dir, "data", "data", "new.png")));
            }
            // From here on the checks hold for accepted and refused paths alike.
            Assert.Equal("keep me", File.ReadAllText(Path.Combine(dir, "victim")));
            Assert.StartsWith("bounce-preferences", File.ReadAllText(Path.Combine(dir, "data", "data", "prefs.txt")));
            // The link has to be a link still: putting a picture in its place would leave the
            // victim untouched and pass the check of its text.
            Assert.Equal(FileAttributes.ReparsePoint, File.GetAttributes(Path.Combine(dir, "link-to-victim.png")) & FileAttributes.ReparsePoint);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_screenshot_asked_for_on_the_command_line_into_the_saved_game_is_refused_and_the_saved_game_kept()
    {
        var dir = Directory.CreateTempSubdirectory("bounce-shotpath-").FullName;
        try
        {
            // A first run creates the saved game. Here --data-dir is the temporary folder itself,
            // so the preferences lie in data/prefs.txt, not in data/data as in the test above.
            var (code, output) = BounceProcess.Run(dir, "--headless", "--seed", "1", "--frames", "120", "--data-dir", dir);
            Assert.True(code == 0, output);
            string prefs = Path.Combine(dir, "data", "prefs.txt");
            (code, output) = BounceProcess.Run(dir, "--headless", "--seed", "1", "--screenshot", prefs, "--at-frame", "30", "--data-dir", dir);
            Assert.True(code == 6, $"exit {code}: {output}");
            Assert.Contains("the shot is refused: it lies in the game's data folder", output);
            // The store is still the store (the run saved into it as every run does), and nothing was moved aside as damaged.
            Assert.StartsWith("bounce-preferences", File.ReadAllText(prefs));
            Assert.Empty(Directory.GetFiles(Path.Combine(dir, "data"), "prefs.txt.damaged-*"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
