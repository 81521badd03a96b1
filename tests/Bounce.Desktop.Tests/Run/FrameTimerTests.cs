namespace Bounce.Desktop.Tests.Run;

// It counts its thread's allocated bytes: run alone, where no other test fills the runtime's shared caches meanwhile.
[Collection(AllocationCollection.Name)]
public class FrameTimerTests
{
    [Fact]
    public void A_long_run_is_timed_in_fixed_memory_and_still_gives_its_mean_and_99th_percentile()
    {
        var timer = new FrameTimer();
        timer.Add(0.5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Ten frames in a hundred are slow: the 99th percentile is a slow one, the mean sits between.
        for (int i = 1; i < 2_000_000; i++) timer.Add(i % 10 == 0 ? 20.0 : 0.5);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal(2_000_000, timer.Count);
        Assert.InRange(timer.Percentile(99), 20.0, 20.0 * 1.01);
        Assert.InRange(timer.Percentile(50), 0.5, 0.5 * 1.01);
        const int slow = 1_999_999 / 10;
        Assert.Equal((slow * 20.0 + (2_000_000 - slow) * 0.5) / 2_000_000, timer.Mean(), 9);
        Assert.Equal(0.5, timer.LastMilliseconds);
    }
}
