/*
 * Checks tweens on transforms: easing, delays, loops, killing, destroyed targets, unscaled time
 * and the system's defaults. Each test creates a headless host, starts a tween through a call on a
 * transform, chains its settings before the first frame, and then runs frames so that the engine's
 * TweenSystem advances it. The returned tween tells whether it is active or complete, and the
 * system's ActiveCount shows whether finished tweens have been let go.
 */
using System.Numerics;
using Bounce.Engine.Animation;
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Engine.UI;

namespace Bounce.Engine.Tests.Animation;

public class TweenTests
{
    // 60 frames of 1/60 s make one second on the virtual clock.
    [Fact]
    public void A_tween_eases_with_the_default_out_quad_waits_for_its_delay_and_completes_once()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("o");
        int done = 0;
        var t = o.Transform.ScaleTo(new Vector3(3, 3, 1), 1f).SetDelay(0.5f).OnComplete(() => done++);
        // One frame short of the 30-frame delay, so the scale must still be untouched.
        host.RunFrames(29);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
        host.RunFrames(31);
        Assert.Equal(1 + 2 * 0.75f, o.Transform.LocalScale.X, 3); // out-quad at half time is 3/4 of the way
        host.RunFrames(30);
        // Compared exactly: a finished tween writes its end value itself, not the last eased
        // approximation.
        Assert.Equal(new Vector3(3, 3, 1), o.Transform.LocalScale);
        Assert.True(t.IsComplete);
        // More frames after the end, to show that the callback does not fire again and the tween
        // has left the system.
        host.RunFrames(10);
        Assert.Equal(1, done);
        Assert.Equal(0, host.Engine.GetSystem<TweenSystem>().ActiveCount);
    }

    /// <summary>
    /// A pass lasts 60 frames, so frame 90 is halfway through the second pass and frame 30 halfway
    /// through the first. With a linear ease X is 5 at both points, whichever way the pass runs.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 90, 5f, 10f)]   // third pass half done, then the end value
    [InlineData(LoopType.Yoyo, 3, 90, 5f, 10f)]      // an odd number of yoyo passes ends at the end value
    [InlineData(LoopType.Yoyo, 10, 30, 5f, 0f)]      // an even number ends where it began
    [InlineData(LoopType.Yoyo, 2, 90, 5f, 0f)]       // second pass halfway back
    public void Loops_restart_or_go_back_and_forth(LoopType type, int loops, int halfwayFrame, float halfway, float end)
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("o");
        var t = o.Transform.LocalMoveTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetLoops(loops, type);
        host.RunFrames(halfwayFrame);
        Assert.Equal(halfway, o.Transform.LocalPosition.X, 3);
        // Runs as many frames as the loops take in all, on top of those already run, so the tween
        // is certainly over.
        host.RunFrames(60 * loops);
        Assert.Equal(end, o.Transform.LocalPosition.X, 3);
        Assert.Equal(loops, t.CompletedLoops);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Kill_stops_quietly_and_kill_with_completion_jumps_to_the_end()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var calls = new List<string>();
        var ta = a.Transform.LocalMoveTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => calls.Add("a"));
        // -1 repeats without end, so this tween can complete only by being killed with completion.
        b.Transform.ScaleTo(new Vector3(2, 2, 2), 1f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => calls.Add("b"));
        host.RunFrames(30);
        // A plain kill leaves X at 5, where half a second had brought it, and calls nothing.
        ta.Kill();
        // Returns how many tweens it ended. Completing an endless yoyo puts the target on its end
        // value, not its start, and fires the callback.
        Assert.Equal(1, b.Transform.KillTweens(complete: true));
        host.RunFrames(30);
        Assert.Equal(5f, a.Transform.LocalPosition.X, 3);
        Assert.Equal(new Vector3(2, 2, 2), b.Transform.LocalScale);
        Assert.Equal(new[] { "b" }, calls);
        Assert.False(ta.IsComplete);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_ends_without_error_or_callback()
    {
        using var host = new HeadlessHost();
        host.Log.StartCapture();
        var o = new SceneObject("o");
        bool called = false;
        var t = o.Transform.MoveTo(new Vector3(1, 1, 0), 1f).OnComplete(() => called = true);
        host.RunFrames(10);
        SceneObject.Destroy(o);
        // Far longer than the rest of the tween, so a callback or an error would have had time to
        // appear.
        host.RunFrames(100);
        Assert.False(t.IsActive);
        Assert.False(called);
        Assert.Equal(0, host.Log.Errors);
        Assert.Equal(0, host.Engine.GetSystem<TweenSystem>().ActiveCount);
    }

    [Fact]
    public void Unscaled_tweens_run_while_the_time_scale_is_zero()
    {
        using var host = new HeadlessHost();
        host.Engine.Time.TimeScale = 0;
        var ui = new SceneObject("ui", new RectTransform());
        var world = new SceneObject("world");
        ((RectTransform)ui.Transform).AnchorTo(new Vector2(0, -30), 0.3f).SetUnscaledTime();
        world.Transform.MoveTo(new Vector3(5, 0, 0), 0.3f);
        // 20 frames are about 0.33 s, past the 0.3 s duration. The scaled tween on the world
        // object has not moved at all.
        host.RunFrames(20);
        Assert.Equal(new Vector2(0, -30), ((RectTransform)ui.Transform).AnchoredPosition);
        Assert.Equal(Vector3.Zero, world.Transform.Position);
    }

    [Fact]
    public void The_system_is_initialised_once_and_its_defaults_apply()
    {
        using var host = new HeadlessHost();
        host.Log.StartCapture();
        var system = host.Engine.GetSystem<TweenSystem>();
        system.Initialise(new TweenSettings { DefaultEase = Ease.Linear });
        // The first settings win: a second call only logs a warning. Its ease differs, so the
        // check below can tell which one was kept.
        system.Initialise(new TweenSettings { DefaultEase = Ease.InQuad });
        Assert.True(host.Log.Contains("already initialised", LogLevel.Warning));
        var o = new SceneObject("o");
        Assert.Equal(Ease.Linear, o.Transform.ScaleTo(Vector3.Zero, 1).Ease);
    }

    [Fact]
    public void A_zero_duration_tween_lands_on_its_end_at_once_and_a_throwing_callback_is_logged()
    {
        using var host = new HeadlessHost();
        host.Log.StartCapture();
        var o = new SceneObject("o");
        // Endless loops of zero length must not keep the frame from ending: the tween lands on its
        // end value and completes. The exception from its callback is caught and logged, so it
        // does not escape from RunFrames.
        o.Transform.LocalMoveTo(new Vector3(4, 0, 0), 0f).SetLoops(-1).OnComplete(() => throw new InvalidOperationException("boom"));
        host.RunFrames(1);
        Assert.Equal(4, o.Transform.LocalPosition.X);
        Assert.True(host.Log.Contains("boom", LogLevel.Error));
    }
}
