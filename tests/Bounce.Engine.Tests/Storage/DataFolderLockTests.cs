/*
 * Checks that a data folder has one holder at a time. TryAcquire returns a lock to dispose of, or
 * null with the reason in its out text, which is empty on success.
 */
using Bounce.Engine.Storage;

namespace Bounce.Engine.Tests.Storage;

public class DataFolderLockTests
{
    [Fact]
    public void A_second_holder_is_refused_with_a_clear_message_until_the_first_lets_go()
    {
        using var dir = new TempFolder();
        var first = DataFolderLock.TryAcquire(dir.Path, out var none);
        Assert.NotNull(first);
        Assert.Equal("", none);

        // Both attempts come from this process, so the lock has to refuse its own process too, and
        // the refusal names its id.
        var second = DataFolderLock.TryAcquire(dir.Path, out var refusal);
        Assert.Null(second);
        Assert.Contains("already running", refusal);
        Assert.Contains(dir.Path, refusal);
        Assert.Contains($"process {Environment.ProcessId}", refusal);

        first!.Dispose();
        using var third = DataFolderLock.TryAcquire(dir.Path, out _);
        Assert.NotNull(third);
    }

    [Fact]
    public void A_lock_file_left_behind_by_a_dead_process_does_not_block()
    {
        using var dir = new TempFolder();
        // Both files exist but nobody holds them: neither their presence nor the process number
        // inside may count as a lock.
        File.WriteAllText(dir.File(DataFolderLock.LockFileName), "left over");
        File.WriteAllText(dir.File(DataFolderLock.OwnerFileName), "999999");
        using var held = DataFolderLock.TryAcquire(dir.Path, out var refusal);
        Assert.NotNull(held);
        Assert.Equal("", refusal);
    }

    [Fact]
    public void A_data_folder_that_does_not_exist_yet_is_made_and_locked()
    {
        using var dir = new TempFolder();
        string folder = Path.Combine(dir.Path, "new", "data");
        using var held = DataFolderLock.TryAcquire(folder, out var refusal);
        Assert.NotNull(held);
        Assert.Equal("", refusal);
        // The owner file is read while the lock is held, so it must stay open to readers, and it
        // holds the bare number without a line break.
        Assert.Equal(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), File.ReadAllText(Path.Combine(folder, DataFolderLock.OwnerFileName)));
    }

    [Fact]
    public void An_unusable_folder_is_refused_with_its_reason()
    {
        using var dir = new TempFolder();
        string notAFolder = dir.File("file");
        // A plain file occupies the path, so no folder can be made there.
        File.WriteAllText(notAFolder, "");
        Assert.Null(DataFolderLock.TryAcquire(notAFolder, out var refusal));
        Assert.Contains("cannot be used", refusal);
    }
}
