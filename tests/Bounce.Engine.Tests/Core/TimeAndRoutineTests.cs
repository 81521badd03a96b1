/*
 * Exercises game time, fixed steps, routines and seeded random numbers. The expected figures rest
 * on RunFrames advancing one sixtieth of a second per frame, so 60 frames make one second.
 * Waiter's routine notes the frame in which it passes each yield, and the tests compare those
 * marks with the frame count. Nothing here depends on the speed of the machine, because frames are
 * driven by the test.
 */
using System.Collections;
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;

namespace Bounce.Engine.Tests.Core;

internal sealed class Waiter : Component
{
    public readonly List<(string, int)> Marks = new();
    /// <summary>
    /// The code between two yields runs within one frame, so each mark tells in which frame the
    /// routine was resumed.
    /// </summary>
    public IEnumerator Body(float seconds, bool real)
    {
        Marks.Add(("begin", Engine.Time.FrameCount));
        yield return null;
        Marks.Add(("next", Engine.Time.FrameCount));
        yield return real ? new WaitRealSeconds(seconds) : new WaitSeconds(seconds);
        Marks.Add(("waited", Engine.Time.FrameCount));
        // Yielding another enumerator nests it: this body goes on only after Inner has ended.
        yield return Inner();
        Marks.Add(("after-inner", Engine.Time.FrameCount));
    }

    private IEnumerator Inner()
    {
        yield return null;
        Marks.Add(("inner", Engine.Time.FrameCount));
    }
}

public class TimeAndRoutineTests
{
    [Fact]
    public void Time_scale_scales_game_time_but_not_unscaled_time()
    {
        using var host = new HeadlessHost();
        var time = host.Engine.Time;
        host.RunFrames(60);
        Assert.Equal(1.0, time.TimeD, 6);
        time.TimeScale = 0.5f;
        host.RunFrames(60);
        // 1.0 from the first second plus 60 frames at half speed, 0.5, gives 1.5.
        Assert.Equal(1.5, time.TimeD, 6);
        time.TimeScale = 0;
        host.RunFrames(60);
        Assert.Equal(1.5, time.TimeD, 6);
        // Three runs of 60 frames make 3.0 seconds whatever the scale, even while game time stands
        // still.
        Assert.Equal(3.0, time.UnscaledTimeD, 6);
        Assert.Equal(180, time.FrameCount);
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time()
    {
        using var host = new HeadlessHost();
        var p = new SceneObject("p").AddComponent<Probe>();
        host.RunFrames(60);
        // At scale 1 a frame holds exactly one fixed step.
        Assert.Equal(60, p.Journal.Count(j => j.EndsWith("fixed")));
        host.Engine.Time.TimeScale = 2;
        host.RunFrames(30);
        // At scale 2 each frame holds two steps, so 30 frames add 60 to the earlier 60.
        Assert.Equal(120, p.Journal.Count(j => j.EndsWith("fixed")));
        host.Engine.Time.TimeScale = 0;
        host.RunFrames(30);
        Assert.Equal(120, p.Journal.Count(j => j.EndsWith("fixed")));
    }

    [Fact]
    public void Long_frames_are_clamped()
    {
        using var host = new HeadlessHost();
        // A five-second frame, as after a long stall, is cut to MaximumDeltaTime, so game time
        // does not jump.
        host.Engine.RunFrame(5.0);
        Assert.Equal(host.Engine.Time.MaximumDeltaTime, host.Engine.Time.DeltaTime, 5);
    }

    [Fact]
    public void Routine_waits_for_frames_seconds_and_nested_routines()
    {
        using var host = new HeadlessHost();
        var w = new SceneObject("w").AddComponent<Waiter>();
        // Moves the frame count to 1, which is what the first mark then shows.
        host.RunFrames(1);
        w.StartRoutine(w.Body(0.5f, real: false));
        host.RunFrames(60);
        // The body runs up to its first yield inside StartRoutine, before another frame passes.
        Assert.Equal(("begin", 1), w.Marks[0]);
        Assert.Equal(("next", 2), w.Marks[1]);
        Assert.Equal("waited", w.Marks[2].Item1);
        // The wait begins in frame 2 and 0.5 s is 30 frames, so it ends near frame 32; one frame
        // either way allows for rounding of the summed steps.
        Assert.InRange(w.Marks[2].Item2, 31, 33);
        // Inner starts in the frame the wait ended and yields once, so its mark comes exactly one
        // frame later.
        Assert.Equal(("inner", w.Marks[2].Item2 + 1), w.Marks[3]);
        Assert.Equal("after-inner", w.Marks[4].Item1);
    }

    [Fact]
    public void Scaled_wait_stalls_at_time_scale_zero_but_real_wait_does_not()
    {
        using var host = new HeadlessHost();
        host.Engine.Time.TimeScale = 0;
        var scaled = new SceneObject("s").AddComponent<Waiter>();
        var real = new SceneObject("r").AddComponent<Waiter>();
        scaled.StartRoutine(scaled.Body(0.2f, real: false));
        real.StartRoutine(real.Body(0.2f, real: true));
        // One second of unscaled time, well over the 0.2 s real wait, while game time stays at
        // zero.
        host.RunFrames(60);
        Assert.DoesNotContain(scaled.Marks, m => m.Item1 == "waited");
        Assert.Contains(real.Marks, m => m.Item1 == "after-inner");
    }

    [Fact]
    public void Deactivating_the_owner_stops_its_routines()
    {
        using var host = new HeadlessHost();
        var w = new SceneObject("w").AddComponent<Waiter>();
        var r = w.StartRoutine(w.Body(0.1f, real: false));
        w.SceneObject.SetActive(false);
        host.RunFrames(30);
        Assert.True(r.IsDone);
        // Only "begin" is there, written during StartRoutine; the routine was stopped before its
        // next step.
        Assert.Single(w.Marks);
    }

    [Fact]
    public void Same_seed_gives_same_sequence()
    {
        var a = new EngineRandom(7); var b = new EngineRandom(7); var c = new EngineRandom(8);
        var sa = Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)).ToArray();
        Assert.Equal(sa, Enumerable.Range(0, 20).Select(_ => b.Range(0, 1000)).ToArray());
        Assert.NotEqual(sa, Enumerable.Range(0, 20).Select(_ => c.Range(0, 1000)).ToArray());
        // Value can reach 0 but stays below 1, so scaling it to a length cannot land on the end.
        Assert.All(Enumerable.Range(0, 1000).Select(_ => a.Value()), v => Assert.InRange(v, 0f, 0.9999999f));
    }
}
