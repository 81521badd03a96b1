using Bounce.Engine.Storage;

namespace Bounce.Engine.Tests.Storage;

public class DataFolderLockTests
{
    [Fact]
    public void ASecondHolderIsRefusedWithAClearMessageUntilTheFirstLetsGo()
    {
        using var dir = new TempFolder();
        var first = DataFolderLock.TryAcquire(dir.Path, out var none);
        Assert.NotNull(first);
        Assert.Equal("", none);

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
    public void ALockFileLeftBehindByADeadProcessDoesNotBlock()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(DataFolderLock.LockFileName), "left over");
        File.WriteAllText(dir.File(DataFolderLock.OwnerFileName), "999999");
        using var held = DataFolderLock.TryAcquire(dir.Path, out var refusal);
        Assert.NotNull(held);
        Assert.Equal("", refusal);
    }

    [Fact]
    public void AnUnusableFolderIsRefusedWithItsReason()
    {
        using var dir = new TempFolder();
        string notAFolder = dir.File("file");
        File.WriteAllText(notAFolder, "");
        Assert.Null(DataFolderLock.TryAcquire(notAFolder, out var refusal));
        Assert.Contains("cannot be used", refusal);
    }
}
