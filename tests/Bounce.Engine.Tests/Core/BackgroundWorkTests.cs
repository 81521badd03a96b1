/*
 * Tests how frames treat background work handed to `Background.Track`. In lockstep a frame waits
 * for tracked work, up to `WaitLimit`; otherwise it runs on. `SlowWork` supplies a task that stays
 * incomplete until the test calls its finish action, so each test decides whether the work can end
 * before, during or after a frame.
 */
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Engine.Net;

namespace Bounce.Engine.Tests.Core;

public class BackgroundWorkTests
{
    /// <summary>Work that ends when the test says so, from another thread.</summary>
    private static (Task Work, Action Finish) SlowWork(int delayMs)
    {
        // Continuations run on their own, not inside `TrySetResult` on the finishing thread.
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // The delay counts from the call to the action, not from the creation of the work.
        return (done.Task, () => Task.Run(async () => { await Task.Delay(delayMs); done.TrySetResult(); }));
    }

    [Fact]
    public void In_lockstep_the_next_frame_waits_for_work_started_before_it()
    {
        using var host = new HeadlessHost();
        host.Engine.Background.Lockstep = true;
        var (work, finish) = SlowWork(80);
        host.Engine.Background.Track(work);
        finish();
        Assert.False(work.IsCompleted);
        // The 80 ms delay is still running, so the work can be complete afterwards only if the
        // frame waited.
        host.RunFrames(1);
        Assert.True(work.IsCompleted);
        Assert.Equal(0, host.Engine.Background.Tracked);
    }

    [Fact]
    public void Without_lockstep_frames_never_wait()
    {
        using var host = new HeadlessHost();
        host.Engine.Background.Lockstep = false;
        var (work, finish) = SlowWork(2000);
        host.Engine.Background.Track(work);
        // `finish` has not been called yet, so the work cannot complete during these frames.
        // `Tracked` still drops to 0: without lockstep, unfinished work is not held.
        host.RunFrames(3);
        Assert.False(work.IsCompleted);
        Assert.Equal(0, host.Engine.Background.Tracked);
        finish();
    }

    [Fact]
    public void In_lockstep_a_file_read_started_in_one_frame_is_waited_for_and_done_in_the_next()
    {
        using var host = new HeadlessHost();
        host.Engine.Background.Lockstep = true;
        string path = Path.Combine(Path.GetTempPath(), "bounce-lockstep-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(path, new string('x', 2_000_000));
        try
        {
            var request = new WebRequest(path).Start();
            // `Start` tracks the read by itself; the test never calls `Track`.
            Assert.Equal(1, host.Engine.Background.Tracked);
            host.RunFrames(1);
            Assert.True(request.IsDone);
            Assert.Equal("", request.Error);
            // The text is plain ASCII, written as UTF-8 without a byte order mark, so characters
            // and bytes match in number.
            Assert.Equal(2_000_000, request.Bytes.Length);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void Work_that_outlasts_the_wait_limit_is_left_running_with_a_warning()
    {
        using var host = new HeadlessHost();
        host.Log.StartCapture();
        host.Engine.Background.Lockstep = true;
        // 30 ms against 1000 ms of work: the frame gives up first, logs the warning and leaves the
        // task running.
        host.Engine.Background.WaitLimit = TimeSpan.FromMilliseconds(30);
        var (work, finish) = SlowWork(1000);
        host.Engine.Background.Track(work);
        finish();
        host.RunFrames(1);
        Assert.False(work.IsCompleted);
        Assert.Contains(host.Log.Captured, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Lockstep:", StringComparison.Ordinal));
    }
}
