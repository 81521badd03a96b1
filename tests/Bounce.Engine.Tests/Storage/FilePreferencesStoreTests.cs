/*
 * Tests the preferences store against real files in a temporary folder. The usual pattern is to
 * write through one store, Save or WaitForWrites, then open a second store on the same folder,
 * since a fresh instance can know only what reached the disk. Loading happens in the constructor,
 * so a test that needs a damaged, oversized or misplaced file puts it there before creating the
 * store. Damage is judged by the error count and text in a capturing log and by MovedAsidePath,
 * and tests that reuse one log also prove that later openings report nothing new.
 */
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Engine.Storage;

namespace Bounce.Engine.Tests.Storage;

public class FilePreferencesStoreTests
{
    /// <summary>
    /// Capture has to start before the log is handed to a store, because damage is reported while
    /// the store is being constructed.
    /// </summary>
    private static Log CapturingLog()
    {
        var log = new Log { ToConsole = false };
        log.StartCapture();
        return log;
    }

    [Fact]
    public void Keeps_types_defaults_and_deletes_across_reopen()
    {
        using var dir = new TempFolder();
        var log = CapturingLog();
        var store = new FilePreferencesStore(dir.Path, log);
        Assert.Equal("none", store.GetString("missing", "none"));
        Assert.Equal(7, store.GetInt("missing", 7));
        Assert.Equal(1.5f, store.GetFloat("missing", 1.5f));

        store.SetString("name", "球");
        store.SetInt("level", -42);
        // The comparison after reopening is exact, so the text form must carry enough digits to
        // give back the same float.
        store.SetFloat("volume", 0.1f);
        store.SetFloat("far", float.PositiveInfinity);
        store.SetFloat("nan", float.NaN);
        store.SetInt("gone", 1);
        // Set and deleted before the Save, so the key must leave no trace in the file.
        store.DeleteKey("gone");
        store.Save();

        var again = new FilePreferencesStore(dir.Path, log);
        Assert.Equal("球", again.GetString("name"));
        Assert.Equal(-42, again.GetInt("level"));
        Assert.Equal(0.1f, again.GetFloat("volume"));
        Assert.Equal(float.PositiveInfinity, again.GetFloat("far"));
        Assert.True(float.IsNaN(again.GetFloat("nan")));
        Assert.False(again.HasKey("gone"));
        // A value is only read back as the type it was stored with.
        Assert.Equal(5, again.GetInt("name", 5));
        Assert.Equal("x", again.GetString("level", "x"));

        // The deletion has to be saved as well: the store opened next counts what the file holds.
        again.DeleteAll();
        again.Save();
        Assert.Equal(0, new FilePreferencesStore(dir.Path, log).Count);
        // The first store opened an empty folder, so this also shows that a missing file is a
        // normal start and no error.
        Assert.Equal(0, log.Errors);
    }

    /// <summary>
    /// Each row aims at something the line format could trip over: '=' separates key from value, a
    /// line break ends an entry, a backslash opens an escape, and a lone surrogate has no UTF-8
    /// form. Empty and space-edged texts must come back untrimmed.
    /// </summary>
    [Theory]
    [InlineData("a=b", "c=d==")]
    [InlineData("line\nbreak", "two\r\nlines\n")]
    [InlineData("back\\slash\\n", "\\u0041 is not an escape")]
    [InlineData("最高分_10001", "中文的值")]
    [InlineData("emoji 🎾", "tab\there\u0001\u007f")]
    [InlineData("lone \ud800 surrogate", "\udc00")]
    [InlineData("", "")]
    [InlineData(" spaced key ", " spaced value ")]
    public void Awkward_keys_and_values_round_trip(string key, string value)
    {
        using var dir = new TempFolder();
        var log = CapturingLog();
        var store = new FilePreferencesStore(dir.Path, log);
        store.SetString(key, value);
        // The same awkward key is used with a second type; the suffix keeps the two entries apart,
        // so the count is 2.
        store.SetInt(key + "#i", 3);
        store.Save();

        var again = new FilePreferencesStore(dir.Path, log);
        Assert.Equal(value, again.GetString(key, "default"));
        Assert.Equal(3, again.GetInt(key + "#i"));
        Assert.Equal(2, again.Count);
        // Header, two entries, end line: no value can spill onto a line of its own.
        Assert.Equal(4, File.ReadAllText(store.FilePath).Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Equal(0, log.Errors);
    }

    /// <summary>
    /// Changes a preference from inside a frame, as a game's component would. The test arms it,
    /// OnUpdate writes, and OnLateUpdate disarms it, so one armed frame makes one change.
    /// </summary>
    private sealed class Writer : Component
    {
        public bool Armed;

        protected internal override void OnUpdate()
        {
            if (Armed) Engine.Prefs.SetInt("frame", Engine.Time.FrameCount);
        }

        protected internal override void OnLateUpdate() => Armed = false;
    }

    [Fact]
    public void A_change_is_handed_to_the_disk_at_the_end_of_its_frame()
    {
        using var dir = new TempFolder();
        var store = new FilePreferencesStore(dir.Path, CapturingLog());
        // The host is given this store, so the component's Engine.Prefs and the test's variable
        // are the same object.
        using var host = new HeadlessHost(prefs: store);
        var writer = new SceneObject("writer").AddComponent<Writer>();
        host.RunFrames(2);
        // Two frames without a change create no file: a clean store is not written.
        Assert.False(File.Exists(store.FilePath));

        writer.Armed = true;
        host.RunFrames(1);

        // Not dirty means the change was handed over, not that it has reached the disk. Reading
        // the file before WaitForWrites could miss it.
        Assert.False(store.Dirty);
        store.WaitForWrites();
        Assert.Equal(host.Engine.Time.FrameCount, new FilePreferencesStore(dir.Path, CapturingLog()).GetInt("frame"));
    }

    /// <summary>Damaged files: what each holds, the entries that still read, and what the report must name as lost.</summary>
    public static TheoryData<string, byte[], string, string> DamagedFiles() => new()
    {
        { "garbage", "not a preferences file\n"u8.ToArray(), "", "'not a preferences file'" },
        { "cut short", "bounce-preferences 1\ni level=3\n"u8.ToArray(), "level=3", "end line" },
        { "end line cut", "bounce-preferences 1\ni level=3\nend 1"u8.ToArray(), "level=3", "end line" },
        // A value cut short may still parse ("12" of "125"): an unfinished last line is never believed.
        { "cut inside an entry", "bounce-preferences 1\ni level=3\ni best=12"u8.ToArray(), "level=3", "\"best\"" },
        { "entry missing", "bounce-preferences 1\ni level=3\nend 2\n"u8.ToArray(), "level=3", "announces 2" },
        { "invalid UTF-8", [.. "bounce-preferences 1\ni level=3\ns name="u8, 0xC3, 0x28, .. "\nend 2\n"u8], "level=3", "line 3" },
        { "integer that is not one", "bounce-preferences 1\ni best=5\ni level=three\nend 2\n"u8.ToArray(), "best=5", "\"level\"" },
        { "unknown type", "bounce-preferences 1\ni best=5\nx level=3\nend 2\n"u8.ToArray(), "best=5", "'x level=3'" },
        { "key twice", "bounce-preferences 1\ni a=1\ni a=2\nend 2\n"u8.ToArray(), "a=1", "\"a\"" },
        { "broken escape", "bounce-preferences 1\ni best=5\ns a=\\q\nend 2\n"u8.ToArray(), "best=5", "\"a\"" },
        { "missing '='", "bounce-preferences 1\ni Score_10001 12\ni best=5\nend 2\n"u8.ToArray(), "best=5", "'i Score_10001 12'" },
        { "header missing", "i best=5\ni level=3\nend 2\n"u8.ToArray(), "best=5 level=3", "header" },
        { "control characters", "bounce-preferences 1\ni best=5\ni \u001b[2Jkey\nend 2\n"u8.ToArray(), "best=5", "\\u001B[2Jkey" },
        { "empty file", [], "", "incomplete" },
    };

    /// <summary>
    /// A row gives the raw file, the entries expected to survive and a fragment the report must
    /// contain. For "entry missing" the file has one entry but its end line says 2, so level=3 is
    /// kept and the report says "announces 2".
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_keeps_the_lines_that_read_is_moved_aside_and_another_is_written_at_once(string what, byte[] content, string kept, string lost)
    {
        using var dir = new TempFolder();
        string path = dir.File(FilePreferencesStore.FileName);
        File.WriteAllBytes(path, content);
        var log = CapturingLog();

        var store = new FilePreferencesStore(dir.Path, log);

        // A plain true/false check is used for its message, which names the failing row; the byte
        // content alone would be hard to recognise.
        Assert.True(Entries(store) == kept, $"{what}: kept '{Entries(store)}'");
        Assert.Equal(1, log.Errors);
        // However many problems the file has, they arrive in a single error message.
        var report = Assert.Single(log.Captured, e => e.Level == LogLevel.Error).Message;
        Assert.Contains("damaged", report);
        Assert.True(report.Contains(lost, StringComparison.Ordinal), $"{what}: {report}");
        Assert.DoesNotContain('\u001b', report);
        Assert.NotNull(store.MovedAsidePath);
        // The damaged file is kept byte for byte, so whatever the reader gave up on can still be
        // recovered by hand.
        Assert.Equal(content, File.ReadAllBytes(store.MovedAsidePath!));
        Assert.StartsWith(path + ".damaged-", store.MovedAsidePath);
        // A clean file holding what was kept is on disk at once, before anything changes.
        Assert.False(store.Dirty);
        // Opening once more finds a clean file: nothing is moved aside, and the error count stays
        // at 1 to the end of the test.
        var reread = new FilePreferencesStore(dir.Path, log);
        Assert.Equal(kept, Entries(reread));
        Assert.Null(reread.MovedAsidePath);

        // The game goes on: new values are saved and read back normally.
        store.SetInt("level", 1);
        store.Save();
        var again = new FilePreferencesStore(dir.Path, log);
        Assert.Equal(1, again.GetInt("level"));
        Assert.Equal(1, log.Errors);
    }

    /// <summary>The store's entries as "key=value" pairs, sorted, space separated (values of every type read as text).</summary>
    private static string Entries(FilePreferencesStore store)
    {
        // The entries come from the file, not from the store's memory, so a match also proves that
        // the file was written. A missing file gives an empty text.
        var lines = File.Exists(store.FilePath) ? File.ReadAllLines(store.FilePath) : [];
        var pairs = new List<string>();
        // An entry starts with a type letter and a space. That test skips the header and the end
        // line, whose second characters are 'o' and 'n', and the slice drops the first two
        // characters.
        foreach (var line in lines)
            if (line.Length > 2 && line[1] == ' ' && line[0] is 'i' or 's' or 'f') pairs.Add(line[2..]);
        // The order must not depend on how the store writes its entries, so the expected texts in
        // DamagedFiles are sorted as well.
        pairs.Sort(StringComparer.Ordinal);
        return string.Join(' ', pairs);
    }

    [Fact]
    public void One_damaged_line_in_a_players_store_loses_only_that_key()
    {
        using var dir = new TempFolder();
        var log = CapturingLog();
        var store = new FilePreferencesStore(dir.Path, log);
        store.SetString("ScoreRecord_10001", "812|640|77|0|0");
        store.SetInt("Score_10001", 41);
        store.SetInt("BallCount_10001", 38);
        store.SetFloat("PositionX_10001", -1.25f);
        store.SetInt("isChooseAge", 1);
        store.SetFloat("music_volume", 0.5f);
        store.Save();
        var text = File.ReadAllText(store.FilePath);
        // Without its '=' the line can't be split into key and value. Six entries were saved, so
        // five must remain.
        File.WriteAllText(store.FilePath, text.Replace("i isChooseAge=1", "i isChooseAge1"));

        var again = new FilePreferencesStore(dir.Path, log);

        Assert.Equal("812|640|77|0|0", again.GetString("ScoreRecord_10001"));
        Assert.Equal(41, again.GetInt("Score_10001"));
        Assert.Equal(38, again.GetInt("BallCount_10001"));
        Assert.Equal(-1.25f, again.GetFloat("PositionX_10001"));
        Assert.Equal(0.5f, again.GetFloat("music_volume"));
        Assert.False(again.HasKey("isChooseAge"));
        Assert.Equal(5, again.Count);
        Assert.True(log.Contains("isChooseAge1", LogLevel.Error));
        Assert.True(log.Contains("5 entries were kept", LogLevel.Error));
        Assert.Equal(1, log.Errors);
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_moved_aside_too()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File(FilePreferencesStore.FileName));
        var log = CapturingLog();
        var store = new FilePreferencesStore(dir.Path, log);
        Assert.Equal(1, log.Errors);
        // The folder itself is renamed, so the path can then be used for a file, as the save below
        // proves.
        Assert.True(Directory.Exists(store.MovedAsidePath));
        store.SetInt("level", 2);
        store.Save();
        Assert.Equal(2, new FilePreferencesStore(dir.Path, log).GetInt("level"));
        Assert.Equal(1, log.Errors);
    }

    [Fact]
    public void An_oversized_file_is_moved_aside_unread()
    {
        using var dir = new TempFolder();
        // SetLength reaches one byte over the limit without writing the content. The stream is
        // closed at the end of this statement, before the store touches the file.
        using (var f = File.Create(dir.File(FilePreferencesStore.FileName))) f.SetLength(FilePreferencesStore.MaxFileBytes + 1);
        var log = CapturingLog();
        var store = new FilePreferencesStore(dir.Path, log);
        Assert.Equal(0, store.Count);
        // The report gives the length as the reason, and no entry is taken from the file.
        Assert.True(log.Contains("bytes long", LogLevel.Error));
        Assert.True(File.Exists(store.MovedAsidePath));
    }

    [Fact]
    public void A_second_damaged_file_does_not_overwrite_the_first_one_moved_aside()
    {
        using var dir = new TempFolder();
        string path = dir.File(FilePreferencesStore.FileName);
        File.WriteAllText(path, "first");
        var first = new FilePreferencesStore(dir.Path, CapturingLog()).MovedAsidePath;
        // The first store has already put a clean file at this path, which is overwritten here.
        // The second opening follows within moments, so the moved-aside names must differ even
        // when made almost at once.
        File.WriteAllText(path, "second");
        var second = new FilePreferencesStore(dir.Path, CapturingLog()).MovedAsidePath;
        Assert.NotEqual(first, second);
        Assert.Equal("first", File.ReadAllText(first!));
        Assert.Equal("second", File.ReadAllText(second!));
    }

    [Fact]
    public void A_temporary_file_left_by_a_killed_write_is_ignored()
    {
        using var dir = new TempFolder();
        var log = CapturingLog();
        var store = new FilePreferencesStore(dir.Path, log);
        store.SetInt("kept", 1);
        store.Save();
        // The temporary file breaks off inside an entry, as a write stopped halfway would leave
        // it. Taking it over the store would lose the value.
        File.WriteAllText(AtomicFile.TempPathFor(store.FilePath), "bounce-preferences 1\ni kept=");

        var again = new FilePreferencesStore(dir.Path, log);
        Assert.Equal(1, again.GetInt("kept"));
        // Opening the store also clears the temporary file away, and without an error, because the
        // real file is whole.
        Assert.False(File.Exists(AtomicFile.TempPathFor(store.FilePath)));
        Assert.Equal(0, log.Errors);
    }

    [Fact]
    public void A_failing_save_is_reported_once_and_retried_without_crashing()
    {
        using var dir = new TempFolder();
        string folder = dir.File("data");
        var log = CapturingLog();
        var store = new FilePreferencesStore(folder, log);
        // A plain file where the folder should be: every write fails.
        File.WriteAllText(folder, "in the way");
        using (var host = new HeadlessHost(prefs: store, log: log))
        {
            store.SetInt("score", 10);
            // Thirty frame ends pass with the change still unsaved, yet the log may hold one
            // error, not one for each attempt.
            host.RunFrames(30);
            // The outcome of a write is known only once it has finished, so the flags are read
            // after this wait.
            store.WaitForWrites();
            Assert.Equal(1, log.Errors);
            Assert.True(store.SaveFailing);

            File.Delete(folder);
            // With the obstacle gone, the value set before the failures must still be pending, and
            // this save has to make the folder as well.
            store.Save();
        }
        // Checked after the host is disposed, so shutting down must not leave the store dirty
        // either.
        Assert.False(store.Dirty);
        Assert.Equal(10, new FilePreferencesStore(folder, log).GetInt("score"));
        Assert.Equal(1, log.Errors);
    }
}
