/*
 * Exercises the bridge's UiThread, which runs posted JavaRunnables one after another away from the
 * test's thread. Post returns whether the work was accepted, and WaitUntilIdle lets a test wait
 * for the queue before it reads the results. Disposing the host closes the queue to further work.
 */
using Bounce.Engine.Android;
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;

namespace Bounce.Engine.Tests.Android;

public class JavaUiThreadTests
{
    [Fact]
    public void Posted_runnables_run_in_order_on_a_thread_of_their_own()
    {
        using var host = new HeadlessHost();
        var ui = JavaBridge.Of(host.Engine).UiThread;
        var seen = new List<(int Value, int Thread, bool OnUi)>();
        int main = Environment.CurrentManagedThreadId;

        for (int i = 0; i < 5; i++)
        {
            // A for loop shares one i among its lambdas, so without this copy a runnable that ran
            // late could record a later value, even 5.
            int v = i;
            Assert.True(ui.Post(new JavaRunnable(() => seen.Add((v, Environment.CurrentManagedThreadId, ui.IsCurrent)))));
        }

        // The runnables fill seen from the other thread without a lock, so the list may be read
        // only after this wait has succeeded.
        Assert.True(ui.WaitUntilIdle(TimeSpan.FromSeconds(10)));
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, seen.Select(s => s.Value));
        Assert.All(seen, s => Assert.NotEqual(main, s.Thread));
        Assert.All(seen, s => Assert.True(s.OnUi));
        // Asked from the test's own thread, where the answer must be false.
        Assert.False(ui.IsCurrent);
    }

    [Fact]
    public void A_failing_runnable_is_logged_and_the_next_one_still_runs()
    {
        using var host = new HeadlessHost();
        host.Log.StartCapture();
        var ui = JavaBridge.Of(host.Engine).UiThread;
        bool ran = false;

        // The failing runnable is posted first, so the second runs only if the thread survives the
        // exception.
        ui.Post(new JavaRunnable(() => throw new InvalidOperationException("sdk fault")));
        ui.Post(new JavaRunnable(() => ran = true));

        Assert.True(ui.WaitUntilIdle(TimeSpan.FromSeconds(10)));
        Assert.True(ran);
        Assert.True(host.Log.Contains("sdk fault", LogLevel.Error));
    }

    [Fact]
    public void After_shutdown_nothing_more_is_taken()
    {
        // There is no using here because disposing the host is the step under test.
        var host = new HeadlessHost();
        var ui = JavaBridge.Of(host.Engine).UiThread;
        ui.Post(new JavaRunnable(() => { }));
        host.Dispose();

        Assert.False(ui.Post(new JavaRunnable(() => { })));
        // A refused runnable must not be counted, and the one posted before shutdown must not
        // remain pending.
        Assert.Equal(0, ui.Pending);
    }
}
