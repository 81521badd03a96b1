/*
 * Exercises preference stores in memory and on disk through short runs of setting, saving,
 * reloading and reading the log. The in-memory tests watch Dirty around Save and read values back
 * as other types. The disk tests each work in their own TempFolder with a capturing Log, then
 * compare the file's unsealed text, the captured messages, or what a second store loads. A store
 * reads its file in its constructor, so tests of damaged files plant them first, while tests of
 * failing writes put the obstacle in place after construction.
 */
using Bounce.Engine.Core;
using Bounce.Engine.Storage;

namespace Bounce.Engine.Tests.Storage;

/// <summary>When a store counts as changed, what a value of another type reads as, and how the file is laid out.</summary>
public class PreferencesStoreRulesTests
{
    /// <summary>
    /// Capture starts before the log is handed out, so messages that a store logs from its
    /// constructor are already kept in Captured.
    /// </summary>
    private static Log CapturingLog()
    {
        var log = new Log { ToConsole = false };
        log.StartCapture();
        return log;
    }

    /// <summary>
    /// Each action receives its store as a parameter and runs on a fresh, just-saved one, so Dirty
    /// reflects that row alone. Two rows are easy to misread: the string "7" over the int 7 is a
    /// change because the type counts, and a new key set to 0 is a change because a missing key is
    /// not the same as a stored zero.
    /// </summary>
    public static TheoryData<string, Action<MemoryPreferencesStore>, bool> Changes => new()
    {
        // case, what is done to a store holding s=text, i=7, f=0.5, and whether it then has something to save
        { "nothing", _ => { }, false },
        { "the same text again", p => p.SetString("s", "text"), false },
        { "the same int again", p => p.SetInt("i", 7), false },
        { "the same float again", p => p.SetFloat("f", 0.5f), false },
        { "another text", p => p.SetString("s", "other"), true },
        { "another int", p => p.SetInt("i", 8), true },
        { "another float", p => p.SetFloat("f", 0.25f), true },
        { "the same digits as another type", p => p.SetString("i", "7"), true },
        { "a new key", p => p.SetInt("new", 0), true },
        { "deleting a key", p => p.DeleteKey("s"), true },
        { "deleting a missing key", p => p.DeleteKey("missing"), false },
        { "deleting everything", p => p.DeleteAll(), true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_store_has_something_to_save_only_after_a_real_change(string name, Action<MemoryPreferencesStore> change, bool dirty)
    {
        var store = new MemoryPreferencesStore();
        store.SetString("s", "text");
        store.SetInt("i", 7);
        store.SetFloat("f", 0.5f);
        // The two checks around Save prove the starting point: without them a store that was never
        // dirty, or never became clean, could satisfy some rows by accident.
        Assert.True(store.Dirty);
        store.Save();
        Assert.False(store.Dirty);
        change(store);
        // The row's name is the failure message, since the action itself would not tell which case
        // broke.
        Assert.True(dirty == store.Dirty, name);
    }

    [Fact]
    public void Deleting_everything_from_an_empty_store_changes_nothing()
    {
        var store = new MemoryPreferencesStore();
        // The same call dirties a filled store in the table above; here there is nothing to
        // remove, so nothing needs saving.
        store.DeleteAll();
        Assert.False(store.Dirty);
        Assert.Equal(0, store.Count);
    }

    [Fact]
    public void A_value_reads_back_only_as_the_type_it_was_stored_with()
    {
        var store = new MemoryPreferencesStore();
        store.SetString("s", "12");
        store.SetInt("i", 12);
        store.SetFloat("f", 1.5f);
        store.SetString("nil", null!);
        // Each fallback differs from the stored value, so getting it back proves that the type was
        // refused: the string "12" is not parsed into 12, and the int 12 is not widened to 12f.
        Assert.Equal((-1, -1f), (store.GetInt("s", -1), store.GetFloat("s", -1f)));
        Assert.Equal(("none", -1f), (store.GetString("i", "none"), store.GetFloat("i", -1f)));
        Assert.Equal(("none", -1), (store.GetString("f", "none"), store.GetInt("f", -1)));
        Assert.Equal(("12", 12, 1.5f), (store.GetString("s"), store.GetInt("i"), store.GetFloat("f")));
        // A null string is stored as an empty one, not treated as a deletion: the fallback is not
        // used, the key exists, and it is one of the four counted below.
        Assert.Equal("", store.GetString("nil", "default"));
        Assert.True(store.HasKey("nil"));
        Assert.Equal(4, store.Count);
        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
    }

    [Fact]
    public void A_store_saved_for_the_first_time_writes_its_file_even_with_nothing_in_it()
    {
        using var dir = new TempFolder();
        // File only joins the path, so this folder does not exist yet and the store has to create
        // it.
        var store = new FilePreferencesStore(dir.File("new"), CapturingLog());
        Assert.False(store.Dirty);
        store.Save();
        // Even an empty file has its header and an end line with the entry count, here 0. Unsealed
        // also asserts that the seal fits before it strips it.
        Assert.Equal("bounce-preferences 1\nend 0\n", StoreText.Unsealed(File.ReadAllBytes(store.FilePath)));
    }

    [Fact]
    public void The_file_lists_its_keys_in_ordinal_order_whatever_order_they_were_set_in()
    {
        using var dir = new TempFolder();
        var store = new FilePreferencesStore(dir.Path, CapturingLog());
        store.SetInt("b", 2);
        store.SetString("B", "x");
        store.SetFloat("a", 0.5f);
        store.SetInt("_", 0);
        store.Save();
        // Ordinal order goes by character code: B is 66, _ is 95, a is 97 and b is 98. The leading
        // type letter takes no part in the sorting, and the end line counts the four entries.
        Assert.Equal("bounce-preferences 1\ns B=x\ni _=0\nf a=0.5\ni b=2\nend 4\n", StoreText.Unsealed(File.ReadAllBytes(store.FilePath)));
    }

    /// <summary>
    /// The cases sit on both sides of the limit: 25 bad lines leave 5 unlisted, 21 leave 1, and
    /// exactly 20 must close the list with no remainder at all.
    /// </summary>
    [Theory]
    [InlineData(25, "; and 5 more problems)")]
    [InlineData(21, "; and 1 more problems)")]
    [InlineData(20, "); it was moved")]
    public void A_file_of_many_problems_is_reported_with_the_first_twenty_and_how_many_more(int lines, string end)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(FilePreferencesStore.FileName), "bounce-preferences 1\n" + string.Concat(Enumerable.Range(1, lines).Select(i => $"x{i}\n")) + $"end {lines}\n");
        var log = CapturingLog();
        _ = new FilePreferencesStore(dir.Path, log);
        // However many lines are bad, the whole file gives exactly one error entry.
        var report = Assert.Single(log.Captured, e => e.Level == LogLevel.Error).Message;
        Assert.Contains("(line 2 'x1': not a 'type key=value' entry; line 3 'x2': not a 'type key=value' entry; line 4 'x3'", report);
        Assert.Contains("line 21 'x20': not a 'type key=value' entry" + end, report);
        Assert.DoesNotContain("x21", report);
        Assert.Contains("the game starts with empty preferences", report);
    }

    [Fact]
    public void A_save_with_nothing_changed_leaves_the_file_alone()
    {
        using var dir = new TempFolder();
        var store = new FilePreferencesStore(dir.Path, CapturingLog());
        store.SetInt("a", 1);
        store.Save();
        // The file is changed behind the store's back. If the second Save wrote anything, it would
        // put a=1 back and the reload would not see 2.
        File.WriteAllText(store.FilePath, "bounce-preferences 1\ni a=2\nend 1\n");
        store.Save();
        Assert.Equal(2, new FilePreferencesStore(dir.Path, CapturingLog()).GetInt("a"));
    }

    [Fact]
    public void A_folder_where_the_file_should_be_is_named_as_such_in_the_report()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File(FilePreferencesStore.FileName));
        var log = CapturingLog();
        var store = new FilePreferencesStore(dir.Path, log);
        Assert.True(log.Contains("is damaged (it is a folder, not a file)", LogLevel.Error));
        Assert.Equal(0, store.Count);
        // File.Exists is false for a folder, so this holds only if a real file now stands at
        // FilePath, although the test never calls Save.
        Assert.True(File.Exists(store.FilePath));
    }

    [Fact]
    public void A_file_of_exactly_the_largest_size_is_read_not_refused_unread()
    {
        using var dir = new TempFolder();
        // SetLength gives a file of exactly the limit without writing a preferences header, so a
        // store that reads it must complain about its content.
        using (var f = File.Create(dir.File(FilePreferencesStore.FileName))) f.SetLength(FilePreferencesStore.MaxFileBytes);
        var log = CapturingLog();
        _ = new FilePreferencesStore(dir.Path, log);
        // A refusal for size would mention "bytes long". Its absence, together with the header
        // complaint, shows that the limit itself is still an allowed size.
        Assert.False(log.Contains("bytes long", LogLevel.Error));
        Assert.True(log.Contains("not the preferences header", LogLevel.Error));
    }

    [Fact]
    public void After_a_failed_write_the_frame_end_waits_a_second_before_trying_again()
    {
        using var dir = new TempFolder();
        string folder = dir.File("data");
        var log = CapturingLog();
        var store = new FilePreferencesStore(folder, log);
        IFlushable flush = store;
        // A plain file now occupies the path of the store's folder, so the folder cannot be
        // created and the write fails.
        File.WriteAllText(folder, "in the way");
        store.SetInt("score", 1);
        flush.FlushIfDirty();
        // The outcome of a flush can be checked only after waiting for the write to finish.
        store.WaitForWrites();
        Assert.True(log.Contains("could not be saved", LogLevel.Error));
        File.Delete(folder);
        // The obstacle is gone, so a write would succeed now. SaveFailing staying true and the
        // file staying absent show that this flush, within a second of the failure, was held back.
        flush.FlushIfDirty();
        store.WaitForWrites();
        Assert.True(store.SaveFailing);
        Assert.False(File.Exists(store.FilePath));
        // 1100 ms passes the one-second wait with a small margin.
        Thread.Sleep(1100);
        flush.FlushIfDirty();
        store.WaitForWrites();
        Assert.False(store.SaveFailing);
        // A second store reads the score from disk, which proves that the change survived the
        // failed attempt.
        Assert.Equal(1, new FilePreferencesStore(folder, log).GetInt("score"));
    }

    [Fact]
    public void A_store_saved_again_after_failing_says_so_once()
    {
        using var dir = new TempFolder();
        string folder = dir.File("data");
        var log = CapturingLog();
        var store = new FilePreferencesStore(folder, log);
        File.WriteAllText(folder, "in the way");
        store.SetInt("score", 1);
        // Save is not held back as the frame-end flush is: the calls follow one another without a
        // pause, and the third succeeds as soon as the obstacle is gone. The two failures in a row
        // log a single error.
        store.Save();
        store.Save();
        Assert.Equal(1, log.Errors);
        Assert.DoesNotContain(log.Captured, e => e.Message.Contains("saved again", StringComparison.Ordinal));
        File.Delete(folder);
        store.Save();
        Assert.Single(log.Captured, e => e.Message.Contains("saved again", StringComparison.Ordinal));
        store.SetInt("score", 2);
        store.Save();
        // The count is still one after another good save, so the message marks the recovery and
        // not each save that follows.
        Assert.Single(log.Captured, e => e.Message.Contains("saved again", StringComparison.Ordinal));
    }
}
