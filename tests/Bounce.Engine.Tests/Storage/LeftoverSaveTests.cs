/*
 * Tests what the store does at start-up with a temporary file from an interrupted save, and how a
 * checksum in the file tells whole bytes from changed ones. The helpers make the variants:
 * StoreBytes gives a sealed file, Cut shortens it, Flipped alters one digit, and Unsealed has no
 * checksum. The main test puts score 10 in the store and 20 in the leftover, so the score read
 * back shows which file was taken. Later tests cover sealing at the next save, damage found by
 * checksum, many quick saves and AtomicFile itself.
 */
using System.Text;
using Bounce.Engine.Core;
using Bounce.Engine.Storage;

namespace Bounce.Engine.Tests.Storage;

/// <summary>The temporary file a cut-off save leaves beside the store, and files that must be told whole from cut.</summary>
public class LeftoverSaveTests
{
    private static Log CapturingLog()
    {
        var log = new Log { ToConsole = false };
        log.StartCapture();
        return log;
    }

    /// <summary>The bytes a store holding score=<paramref name="score"/> writes.</summary>
    private static byte[] StoreBytes(int score) => PreferencesFileFormat.Encoding.GetBytes(
        PreferencesFileFormat.Write([new("Best", ('i', "900")), new("Score", ('i', score.ToString(System.Globalization.CultureInfo.InvariantCulture)))]));

    /// <summary>
    /// Drops the last bytes: with 1 the end line loses its final byte, with 30 the break falls
    /// further back.
    /// </summary>
    private static byte[] Cut(byte[] b, int less) => b[..^less];

    private static byte[] Flipped(byte[] b)
    {
        // "Score=20" becomes "Score=29": every line still reads, only the checksum can tell.
        var copy = (byte[])b.Clone();
        // The ASCII decoding gives one character for each byte, so the text index is also the byte
        // index. The sum points at the 0 of 20, which means the input must have been made with a
        // score of 20.
        int at = Encoding.ASCII.GetString(copy).IndexOf("Score=20", StringComparison.Ordinal) + "Score=2".Length;
        copy[at] = (byte)'9';
        return copy;
    }

    /// <summary>
    /// The same two entries with a plain count on the end line and no checksum. It reads without
    /// complaint, but nothing shows that it is complete.
    /// </summary>
    private static byte[] Unsealed(int score) => Encoding.ASCII.GetBytes($"bounce-preferences 1\ni Best=900\ni Score={score}\nend 2\n");

    /// <summary>What the temporary file holds, whether a store is there, whether the temporary file is the newer, and the score the game starts with.</summary>
    public static TheoryData<string, byte[], bool, bool, int> Leftovers() => new()
    {
        { "whole and newer", StoreBytes(20), true, true, 20 },
        { "whole, and no store yet (a new install)", StoreBytes(20), false, true, 20 },
        { "whole but older than the store", StoreBytes(20), true, false, 10 },
        { "cut by its end line", Cut(StoreBytes(20), 1), true, true, 10 },
        { "cut in the middle", Cut(StoreBytes(20), 30), true, true, 10 },
        { "torn: a value changed", Flipped(StoreBytes(20)), true, true, 10 },
        { "as earlier versions wrote it: nothing proves it whole", Unsealed(20), true, true, 10 },
        { "empty", [], true, true, 10 },
    };

    [Theory]
    [MemberData(nameof(Leftovers))]
    public void A_leftover_temporary_file_is_taken_only_when_whole_and_newer(string what, byte[] leftover, bool storeThere, bool leftoverNewer, int startsWith)
    {
        using var dir = new TempFolder();
        string store = dir.File(FilePreferencesStore.FileName), temp = AtomicFile.TempPathFor(store);
        if (storeThere) File.WriteAllBytes(store, StoreBytes(10));
        File.WriteAllBytes(temp, leftover);
        var now = DateTime.UtcNow;
        // The times are set by hand, 5 seconds apart, because two files written back to back may
        // carry the same time and leave the order to chance.
        if (storeThere) File.SetLastWriteTimeUtc(store, leftoverNewer ? now.AddSeconds(-5) : now);
        File.SetLastWriteTimeUtc(temp, leftoverNewer ? now : now.AddSeconds(-5));
        var log = CapturingLog();

        var prefs = new FilePreferencesStore(dir.Path, log);

        // The fallback of -1 matches no row, so a score that was lost altogether fails as well.
        Assert.True(startsWith == prefs.GetInt("Score", -1), $"{what}: score {prefs.GetInt("Score", -1)}");
        // Both files hold Best=900, so it must be there whichever one was taken.
        Assert.Equal(900, prefs.GetInt("Best", -1));
        // The leftover is gone afterwards, whether it was taken or turned down, so a later start
        // can't weigh it again.
        Assert.False(File.Exists(temp), what);
        // A torn leftover is an expected result of an interrupted save and is not reported as an
        // error.
        Assert.Equal(0, log.Errors);
        // A leftover that is taken becomes the store unchanged, byte for byte.
        if (startsWith == 20) Assert.Equal(leftover, File.ReadAllBytes(store));
    }

    [Fact]
    public void A_store_as_earlier_versions_wrote_it_reads_and_is_sealed_at_the_next_save()
    {
        using var dir = new TempFolder();
        string path = dir.File(FilePreferencesStore.FileName);
        File.WriteAllBytes(path, Unsealed(30));
        var log = CapturingLog();

        var prefs = new FilePreferencesStore(dir.Path, log);
        Assert.Equal(30, prefs.GetInt("Score"));
        Assert.Equal(0, log.Errors);
        // Reading alone does not rewrite the file; the checksum arrives with the Save below.
        Assert.False(PreferencesFileFormat.IsSealedWhole(File.ReadAllBytes(path)));

        prefs.SetInt("Score", 31);
        prefs.Save();
        Assert.True(PreferencesFileFormat.IsSealedWhole(File.ReadAllBytes(path)));
        Assert.Equal(31, new FilePreferencesStore(dir.Path, log).GetInt("Score"));
        Assert.Equal(0, log.Errors);
    }

    [Fact]
    public void A_store_whose_bytes_changed_under_its_checksum_is_damage()
    {
        using var dir = new TempFolder();
        File.WriteAllBytes(dir.File(FilePreferencesStore.FileName), Flipped(StoreBytes(20)));
        var log = CapturingLog();

        var prefs = new FilePreferencesStore(dir.Path, log);

        Assert.True(log.Contains("checksum", LogLevel.Error));
        // The file is moved aside although each line reads, because the checksum disagrees.
        Assert.NotNull(prefs.MovedAsidePath);
        // The lines still read, so they are kept: the checksum only says the file is not what was written.
        Assert.Equal(29, prefs.GetInt("Score"));
    }

    [Fact]
    public void The_last_of_many_frame_end_saves_is_the_one_on_disk()
    {
        using var dir = new TempFolder();
        var log = CapturingLog();
        var prefs = new FilePreferencesStore(dir.Path, log);
        // The save goes through the interface, the way a flush at the end of a frame does, instead
        // of through Save.
        IFlushable frameEnd = prefs;
        for (int i = 1; i <= 500; i++)
        {
            prefs.SetInt("Score", i);
            frameEnd.FlushIfDirty();
        }
        // Writes may still be under way after the loop; without this wait the file could hold an
        // earlier score.
        prefs.WaitForWrites();

        Assert.Equal(500, new FilePreferencesStore(dir.Path, log).GetInt("Score"));
        // The value differs on every pass, so each flush finds a change and hands over one save.
        Assert.Equal(500, prefs.SavesSubmitted);
        Assert.Equal(0, log.Errors);
    }

    [Fact]
    public void A_durable_write_makes_the_missing_folders_and_leaves_no_temporary_file()
    {
        using var dir = new TempFolder();
        string path = Path.Combine(dir.Path, "new", "install", "age_choice.txt");

        // Two folder levels are missing here, and Write has to create both.
        AtomicFile.Write(path, "18_or_over"u8);

        Assert.Equal("18_or_over", File.ReadAllText(path));
        // The folder lists this one name, so the temporary file has been renamed or removed.
        Assert.Equal(["age_choice.txt"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
        // Assert.Throws wants the exact type, so a derived one such as DirectoryNotFoundException
        // would fail here.
        Assert.Throws<IOException>(() => AtomicFile.FlushFolder(Path.Combine(dir.Path, "nowhere")));
    }
}
