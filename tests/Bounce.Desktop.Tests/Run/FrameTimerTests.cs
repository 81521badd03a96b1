/*
 * Feeds FrameTimer known frame times and checks its counts, means and percentiles, then has a real
 * bot run print the same kind of figures in its summary. Percentiles are accepted up to 1 % above
 * the true value, while means are compared to many decimals.
 */
namespace Bounce.Desktop.Tests.Run;

// It counts its thread's allocated bytes: run alone, where no other test fills the runtime's shared caches meanwhile.
[Collection(AllocationCollection.Name)]
public class FrameTimerTests
{
    [Fact]
    public void A_long_run_is_timed_in_fixed_memory_and_still_gives_its_mean_and_99th_percentile()
    {
        var timer = new FrameTimer();
        // Added before the measurement so that first-call allocations are not counted; it is also
        // why the loop starts at 1 and the total is still 2,000,000.
        timer.Add(0.5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Ten frames in a hundred are slow: the 99th percentile is a slow one, the mean sits between.
        for (int i = 1; i < 2_000_000; i++) timer.Add(i % 10 == 0 ? 20.0 : 0.5);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal(2_000_000, timer.Count);
        Assert.InRange(timer.Percentile(99), 20.0, 20.0 * 1.01);
        Assert.InRange(timer.Percentile(50), 0.5, 0.5 * 1.01);
        // Multiples of ten from 1 to 1,999,999: integer division gives 199,999 slow frames,
        // leaving 1,800,001 fast ones.
        const int slow = 1_999_999 / 10;
        Assert.Equal((slow * 20.0 + (2_000_000 - slow) * 0.5) / 2_000_000, timer.Mean(), 9);
        Assert.Equal(0.5, timer.LastMilliseconds);
    }

    [Fact]
    public void Frames_that_saved_the_store_are_also_timed_on_their_own()
    {
        bool saving = false;
        var timer = new FrameTimer { frameSaved = () => saving };
        for (int i = 0; i < 1000; i++)
        {
            // Set before Add, so that the callback already answers for the frame being added.
            saving = i % 100 == 0;
            timer.Add(saving ? 4.0 : 0.5);
        }

        Assert.Equal(1000, timer.Count);
        Assert.Equal(10, timer.SavingCount);
        Assert.InRange(timer.SavingPercentile(99), 4.0, 4.0 * 1.01);
        Assert.Equal(4.0, timer.SavingMean(), 6);
        // The 10 slow frames are just 1 % of 1000, so the overall 99th percentile is still a fast
        // one and only the separate figures show the cost of saving.
        Assert.InRange(timer.Percentile(99), 0.5, 0.5 * 1.01);
    }

    [Fact]
    public void A_bot_run_reports_the_frames_that_saved()
    {
        var dir = Directory.CreateTempSubdirectory("bounce-saving-");
        try
        {
            var (code, output) = Scripts.BounceProcess.Run(dir.FullName, "--headless", "--bot", "--seed", "1", "--turns", "3", "--data-dir", dir.FullName);
            Assert.True(code == 0, output);
            var summary = output.Split('\n').Last(l => l.StartsWith("summary:", StringComparison.Ordinal));
            var saving = System.Text.RegularExpressions.Regex.Match(summary, @" saving_frames=(\d+) saving_mean_ms=[0-9.]+ saving_p99_ms=[0-9.]+ ");
            Assert.True(saving.Success, summary);
            // Each turn's end saves, and so does the start.
            Assert.InRange(int.Parse(saving.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 4, 1000);
        }
        finally { dir.Delete(true); }
    }
}
