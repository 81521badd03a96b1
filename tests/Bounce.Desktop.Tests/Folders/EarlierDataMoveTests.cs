/*
 * Each test lays out an earlier build's store in a throwaway home folder, calls GameSetup.Create
 * with the new folders and the earlier ones, and compares the files on both sides byte for byte.
 * The folder properties are worked out afresh from _home at each use, so they give the same paths
 * before and after the move. GameSetup.Release must follow each Create, because what it lets go of
 * is not tied to the test instance. The last test also starts the game's executable on the moved
 * folders and reads its summary line.
 */
using System.Diagnostics;
using System.Globalization;
using Bounce.Desktop.Tests.CommandLine;
using Bounce.Engine.Core;
using Bounce.Engine.Storage;
using Bounce.TestSupport;
using Bounce.Game.Save;

namespace Bounce.Desktop.Tests.Folders;

/// <summary>A 0.2.0 build kept its data in the XDG folders under the user's folder on every system; the first start of a
/// build that uses Windows' and macOS's own places moves it there.</summary>
public sealed class EarlierDataMoveTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory case, so every one starts with an
    /// empty home of its own and Dispose takes it away afterwards.
    /// </summary>
    private readonly DirectoryInfo _home = Directory.CreateTempSubdirectory("bounce-home-");

    public void Dispose() => _home.Delete(true);

    /// <summary>
    /// Both AppData folders sit under the temporary home, which keeps the Windows places away from
    /// the profile of whoever runs the tests.
    /// </summary>
    private UserFolders User => new(_home.FullName, Path.Combine(_home.FullName, "AppData", "Roaming"), Path.Combine(_home.FullName, "AppData", "Local"));

    /// <summary>
    /// Asked for with the Windows layout even in the macOS case, since the earlier build used the
    /// same XDG places on both. The lookup answers null for every name, so no setting of the
    /// machine reaches the paths through it.
    /// </summary>
    private DataFolders Earlier => DataFolders.Earlier(DataLayout.Windows, _ => null, User)!;

    private DataFolders Now(DataLayout layout) => DataFolders.Resolve(null, layout, _ => null, User);

    // The store a 0.2.0 build left after 25 turns of a seeded bot: a saved game at score 14, a best score of 13.
    private static readonly string StoreFixture = RepositoryFolder.Path("tests", "Bounce.Desktop.Tests", "Folders", "store-0.2.0");

    /// <summary>Lays out what a 0.2.0 build leaves behind: preferences, a screenshot, a downloaded bundle, a log, its lock files.</summary>
    private Dictionary<string, byte[]> LayOutEarlierStore()
    {
        var earlier = Earlier;
        // Keys are full paths in the old place and values are the exact bytes expected after the
        // move. The bundle's 5000 bytes count up and wrap at 256, so byte 256 is 0 again and a
        // shifted or truncated copy would show.
        var files = new Dictionary<string, byte[]>
        {
            [Path.Combine(earlier.Data, "prefs.txt")] = File.ReadAllBytes(Path.Combine(StoreFixture, "prefs.txt")),
            [Path.Combine(earlier.Data, "age_choice.txt")] = File.ReadAllBytes(Path.Combine(StoreFixture, "age_choice.txt")),
            [Path.Combine(earlier.Data, "screenshots", "bounce-1.png")] = new byte[] { 137, 80, 78, 71 },
            [Path.Combine(earlier.Cache, "bundles", "ab", "cd.bundle")] = Enumerable.Range(0, 5000).Select(i => (byte)i).ToArray(),
            [Path.Combine(earlier.State, "logs", "run-20260101-000000-000-1.log")] = "Bounce 0.2.0 on win-x64, a log\n"u8.ToArray(),
        };
        foreach (var (path, bytes) in files)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }
        // The lock files are on disk but not in the returned dictionary, so tests do not expect
        // them in the new place and the log's figure for a full move is 5. Their presence alone
        // does not mean the folder is locked: nobody holds it yet.
        File.WriteAllText(Path.Combine(earlier.Data, DataFolderLock.LockFileName), "");
        File.WriteAllText(Path.Combine(earlier.Data, DataFolderLock.OwnerFileName), "4242");
        return files;
    }

    /// <summary>
    /// Maps a path by the first old folder that contains it and keeps the rest of the path, so
    /// screenshots/bounce-1.png under the old data folder becomes screenshots/bounce-1.png under
    /// the new one. Logs have a pair of their own because they go to now.Logs. The separator added
    /// to the prefix stops a folder from matching a sibling whose name merely begins the same way.
    /// </summary>
    private string NewPlaceOf(string earlierPath, DataFolders now)
    {
        var earlier = Earlier;
        foreach (var (from, to) in new[] { (Path.Combine(earlier.State, "logs"), now.Logs), (earlier.Data, now.Data), (earlier.Cache, now.Cache) })
            if (earlierPath.StartsWith(from + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return Path.Combine(to, Path.GetRelativePath(from, earlierPath));
        throw new ArgumentException(earlierPath);
    }

    private static LaunchOptions Headless() => LaunchOptions.Parse(new[] { "--headless", "--package", Path.Combine(Path.GetDirectoryName(DesktopBuild.Executable)!, "package") }, out _)!;

    [Theory]
    [InlineData(DataLayout.Windows)]
    [InlineData(DataLayout.MacOS)]
    public void A_0_2_0_store_moves_whole_into_the_systems_places_and_its_old_folders_go(DataLayout layout)
    {
        var files = LayOutEarlierStore();
        var now = Now(layout);
        var setup = GameSetup.Create(Headless(), now, Earlier);
        try
        {
            Assert.Null(setup.Refusal);
            foreach (var (path, bytes) in files)
            {
                Assert.False(File.Exists(path), $"{path} is still in the old place");
                Assert.Equal(bytes, File.ReadAllBytes(NewPlaceOf(path, now)));
            }
            var store = new FilePreferencesStore(now.Data, new Log { ToConsole = false });
            // Reading through the store shows that the moved preferences still parse. The default
            // of 0 cannot be mistaken for the fixture's 14.
            Assert.Equal(14, store.GetInt(Bounce.Game.Save.DataRecord.ScoreKey(10001), 0));
            // The old folders can only be gone if the lock files left in them were removed too.
            Assert.False(Directory.Exists(Earlier.Data));
            Assert.False(Directory.Exists(Earlier.Cache));
            Assert.False(Directory.Exists(Earlier.State));
            // The folders above the earlier build's own may hold other programs' files: they stay.
            Assert.True(Directory.Exists(Path.Combine(_home.FullName, ".local", "share")));
            Assert.Empty(Directory.EnumerateFiles(_home.FullName, "*.moving", SearchOption.AllDirectories));
            setup.Engine!.Log.CloseFile();
            // The earlier build's log was moved into the same folder and matches the pattern as
            // well, so it is excluded by name; Single then demands exactly one log from this
            // start.
            var log = File.ReadAllText(Directory.EnumerateFiles(now.Logs, "run-*.log").Single(f => !files.Keys.Any(k => Path.GetFileName(k) == Path.GetFileName(f))));
            Assert.Contains($"Moved {files.Count} files of an earlier build", log);
        }
        finally { GameSetup.Release(); }
    }

    [Fact]
    public void A_file_the_new_place_already_holds_differently_stays_in_the_old_place_and_the_log_says_so()
    {
        var files = LayOutEarlierStore();
        var now = Now(DataLayout.Windows);
        Directory.CreateDirectory(now.Data);
        // A readable store with a score the fixture does not have, so the two files conflict and
        // an overwrite in either direction would be noticed.
        File.WriteAllText(Path.Combine(now.Data, "prefs.txt"), "bounce-preferences 1\ni Score_10001=99\nend 1\n");
        var setup = GameSetup.Create(Headless(), now, Earlier);
        try
        {
            Assert.Null(setup.Refusal);
            var earlierPrefs = Path.Combine(Earlier.Data, "prefs.txt");
            Assert.Equal(files[earlierPrefs], File.ReadAllBytes(earlierPrefs));
            Assert.Contains("Score_10001=99", File.ReadAllText(Path.Combine(now.Data, "prefs.txt")));
            // Everything else moved, and the lock files of a folder that still holds a game stay with it.
            Assert.Equal(files[Path.Combine(Earlier.Data, "age_choice.txt")], File.ReadAllBytes(Path.Combine(now.Data, "age_choice.txt")));
            // The cache had no conflict, so its folder empties and goes, while the old data folder
            // stays for the preferences left in it.
            Assert.False(Directory.Exists(Earlier.Cache));
            setup.Engine!.Log.CloseFile();
            Assert.True(setup.Engine.Log.Warnings >= 1);
            Assert.Contains(Directory.EnumerateFiles(now.Logs, "run-*.log").Select(File.ReadAllText), l => l.Contains($"Left {earlierPrefs} where an earlier build kept it", StringComparison.Ordinal));
        }
        finally { GameSetup.Release(); }
    }

    [Fact]
    public void A_running_earlier_build_keeps_its_files_and_this_start_is_refused_with_the_reason()
    {
        var files = LayOutEarlierStore();
        // Held until the method ends, so it is still taken while GameSetup.Create runs and plays
        // the part of the running earlier build.
        using var running = DataFolderLock.TryAcquire(Earlier.Data, out _);
        Assert.NotNull(running);
        var setup = GameSetup.Create(Headless(), Now(DataLayout.Windows), Earlier);
        try
        {
            Assert.Equal(3, setup.RefusalCode);
            Assert.Contains("An earlier Bounce is running", setup.Refusal);
            // A refusal must come before any file is moved: all of them are still whole at their
            // old paths.
            Assert.All(files, f => Assert.Equal(f.Value, File.ReadAllBytes(f.Key)));
            // The refused start let go of the new folder, so the next start can take it.
            using var again = DataFolderLock.TryAcquire(Now(DataLayout.Windows).Data, out var refusal);
            Assert.True(again is not null, refusal);
        }
        finally { GameSetup.Release(); }
    }

    [Fact]
    public void A_move_cut_short_is_finished_by_the_next_start()
    {
        var files = LayOutEarlierStore();
        var now = Now(DataLayout.Windows);
        // Stopped after copying the preferences beside their new place, and after one file had been moved whole.
        var prefs = Path.Combine(Earlier.Data, "prefs.txt");
        Directory.CreateDirectory(now.Data);
        // Only the first 100 bytes are there, under the final name plus ".moving". The next start
        // has to copy the file again, not rename this remnant into place.
        File.WriteAllBytes(Path.Combine(now.Data, "prefs.txt.moving"), files[prefs].AsSpan(0, 100).ToArray());
        var age = Path.Combine(Earlier.Data, "age_choice.txt");
        // Old and new copies are now identical, unlike the conflict test where they differ. An
        // identical file counts as moved, so the old one must be deleted for the old folder to go.
        File.Copy(age, Path.Combine(now.Data, "age_choice.txt"));
        var setup = GameSetup.Create(Headless(), now, Earlier);
        try
        {
            Assert.Null(setup.Refusal);
            foreach (var (path, bytes) in files) Assert.Equal(bytes, File.ReadAllBytes(NewPlaceOf(path, now)));
            Assert.False(File.Exists(Path.Combine(now.Data, "prefs.txt.moving")));
            Assert.False(Directory.Exists(Earlier.Data));
        }
        finally { GameSetup.Release(); }
    }

    [Fact]
    public async Task The_game_continues_the_moved_saved_game_and_keeps_its_best_score()
    {
        LayOutEarlierStore();
        var now = Now(DataLayout.Windows);
        var setup = GameSetup.Create(Headless(), now, Earlier);
        Assert.Null(setup.Refusal);
        setup.Engine!.Log.CloseFile();
        // The child process below uses the same data folder, so this process has to let go of it
        // first.
        GameSetup.Release();

        // The executable here keeps its data in the XDG places; --data-dir points it at the moved folders.
        var run = Path.Combine(_home.FullName, "run");
        Directory.CreateDirectory(run);
        // --data-dir expects subfolders named data and cache, hence the links. State gets no link,
        // so the child's own logs stay under run.
        Directory.CreateSymbolicLink(Path.Combine(run, "data"), now.Data);
        Directory.CreateSymbolicLink(Path.Combine(run, "cache"), now.Cache);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { DesktopBuild.Executable, "--headless", "--bot", "--seed", "3", "--turns", "2", "--data-dir", run }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Read in the background while standard output is drained, otherwise a full error pipe
        // could block the child and this test with it.
        var stderr = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(120_000), "the run did not end");
        Assert.True(p.ExitCode == 0, output + await stderr);
        var summary = output.Split('\n').Last(l => l.StartsWith("summary:", StringComparison.Ordinal));
        // Takes the first word starting with the key and "=", then cuts both off: for "score", six
        // characters go and "score=14" gives 14.
        int Figure(string key) => int.Parse(summary.Split(' ').First(f => f.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..], CultureInfo.InvariantCulture);
        // Two turns of a new game score 2 at most; the saved one stood at 14, its best at 13.
        Assert.True(Figure("score") >= 14, summary);
        Assert.True(Figure("best") >= 13, summary);
        // A count of 1 means the saved game was carried on with no further game begun after it.
        Assert.Equal(1, Figure("games"));
    }
}
