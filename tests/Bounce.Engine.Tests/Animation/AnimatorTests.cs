/*
 * Tests the animator's state machine and the clip player on a headless host. The host advances a
 * sixtieth of a second per frame, so the expected values follow from the frame counts: 30 frames
 * play a half-second clip once. The panel tests share one controller with four fading states and
 * read progress as normalised time, which is elapsed time divided by clip length. The clip player
 * tests play clips without a controller and read the animated properties directly.
 */
using System.Numerics;
using Bounce.Engine.Animation;
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Engine.Maths;
using Bounce.Engine.UI;

namespace Bounce.Engine.Tests.Animation;

/// <summary>Plays a state from inside an update and notes what the animator reports right after.</summary>
internal sealed class PlayInUpdate : Component
{
    public string? StateToPlay;
    public AnimatorStateInfo SeenAfterPlay;
    public float AlphaAfterPlay;
    protected internal override void OnUpdate()
    {
        // Cleared at the end of the update, so each request plays once and later frames leave the
        // noted values alone.
        if (StateToPlay is null) return;
        var a = GetComponent<Animator>()!;
        a.Play(StateToPlay);
        // Read before the update returns; a reading taken after RunFrames could not tell an
        // immediate switch from one made later in the frame.
        SeenAfterPlay = a.GetCurrentStateInfo();
        AlphaAfterPlay = GetComponent<CanvasGroup>()!.Alpha;
        StateToPlay = null;
    }
}

public class AnimatorTests
{
    /// <summary>The four panel states: opening and closing fade over half a second and play once.</summary>
    private static AnimatorController PanelController()
    {
        // The empty path addresses the object that carries the animator; a child is addressed by
        // its name.
        var opening = new AnimationClip("opening").AddTrack("", AnimatedProperty.CanvasGroupAlpha, new Keyframe(0, 0f), new Keyframe(0.5f, 1f));
        var closing = new AnimationClip("closing").AddTrack("", AnimatedProperty.CanvasGroupAlpha, new Keyframe(0, 1f), new Keyframe(0.5f, 0f));
        var opened = new AnimationClip("opened", loop: true).AddTrack("", AnimatedProperty.CanvasGroupAlpha, new Keyframe(0, 1f));
        var closed = new AnimationClip("closed").AddTrack("", AnimatedProperty.CanvasGroupAlpha, new Keyframe(0, 0f));
        var c = new AnimatorController("panel_ctl");
        // Added first, and therefore the state a panel starts in unless SetDefaultState names
        // another; the first test relies on this.
        c.AddState("closed", closed);
        c.AddState("opening", opening);
        c.AddState("opened", opened);
        c.AddState("closing", closing);
        return c;
    }

    private static (SceneObject panel, Animator animator) Panel()
    {
        var panel = new SceneObject("panel", new RectTransform());
        panel.AddComponent<CanvasGroup>();
        var animator = panel.AddComponent<Animator>();
        animator.Controller = PanelController();
        return (panel, animator);
    }

    [Fact]
    public void A_once_state_reaches_normalised_time_one_after_its_clip_length_and_holds_its_last_pose()
    {
        using var host = new HeadlessHost();
        var (panel, animator) = Panel();
        Assert.True(animator.GetCurrentStateInfo().IsName("closed"));
        animator.Play("opening");
        // 29 of the clip's 30 frames give about 0.967, just short of the end.
        host.RunFrames(29);
        var info = animator.GetCurrentStateInfo();
        Assert.True(info.IsName("opening"));
        Assert.InRange(info.NormalizedTime, 0.9f, 0.99f);
        host.RunFrames(1);
        Assert.Equal(1f, animator.GetCurrentStateInfo().NormalizedTime, 3);
        // Normalised time keeps counting past 1 in a state that plays once, here to about 2, while
        // the alpha stays at the last key.
        host.RunFrames(30);
        Assert.True(animator.GetCurrentStateInfo().NormalizedTime >= 1.9f);
        Assert.Equal(1f, panel.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0.5f)]
    [InlineData(AnimatorUpdateMode.Normal, 0f)]
    public void Unscaled_mode_advances_while_the_time_scale_is_zero(AnimatorUpdateMode mode, float expected)
    {
        using var host = new HeadlessHost();
        host.Engine.Time.TimeScale = 0;
        var (_, animator) = Panel();
        animator.UpdateMode = mode;
        animator.Play("opening");
        // 15 frames are 0.25 s, half of the clip, but only for the mode that ignores the time
        // scale; in normal mode a zero scale leaves the time at 0.
        host.RunFrames(15);
        Assert.Equal(expected, animator.GetCurrentStateInfo().NormalizedTime, 3);
    }

    [Fact]
    public void An_immediate_cross_fade_switches_state_and_pose_in_the_same_update()
    {
        using var host = new HeadlessHost();
        var (panel, animator) = Panel();
        animator.Play("opened");
        // Brings the alpha to 1 first, so that the 0 seen later can only come from the first key
        // of "opening".
        host.RunFrames(5);
        var player = panel.AddComponent<PlayInUpdate>();
        Assert.Equal(1f, panel.GetComponent<CanvasGroup>()!.Alpha);
        player.StateToPlay = "opening";
        host.RunFrames(1);
        Assert.True(player.SeenAfterPlay.IsName("opening"));
        Assert.Equal(0f, player.SeenAfterPlay.NormalizedTime);
        Assert.Equal(0f, player.AlphaAfterPlay); // the first key of "opening", applied inside the same update
        Assert.True(animator.GetCurrentStateInfo().IsName("opening"));
    }

    [Fact]
    public void A_controller_assigned_at_run_time_starts_its_default_state_and_unknown_states_are_refused()
    {
        using var host = new HeadlessHost();
        host.Log.StartCapture();
        var o = new SceneObject("o");
        var animator = o.AddComponent<Animator>();
        // Without a controller there is no state to play, and Play answers false instead of
        // throwing.
        Assert.False(animator.Play("opening"));
        var ctl = PanelController();
        // Overrides the first-added state, so "opened" below shows that the named default is used.
        ctl.SetDefaultState("opened");
        animator.Controller = ctl;
        Assert.True(animator.GetCurrentStateInfo().IsName("opened"));
        Assert.False(animator.Play("nope"));
        Assert.True(host.Log.Contains("has no state 'nope'", LogLevel.Warning));
        // A refused Play leaves the current state as it was.
        Assert.True(animator.GetCurrentStateInfo().IsName("opened"));
        // State names are unique within a controller; a second "opened" is rejected even with a
        // null clip.
        Assert.Throws<ArgumentException>(() => ctl.AddState("opened", null));
    }

    [Fact]
    public void A_disabled_animator_does_not_advance()
    {
        using var host = new HeadlessHost();
        var (_, animator) = Panel();
        animator.Play("opening");
        animator.Enabled = false;
        host.RunFrames(20);
        Assert.Equal(0f, animator.GetCurrentStateInfo().NormalizedTime);
        animator.Enabled = true;
        // The time continues from 0 without making up for the 20 disabled frames: 15 / 30 is 0.5,
        // whereas counting them would give 35 / 30.
        host.RunFrames(15);
        Assert.Equal(0.5f, animator.GetCurrentStateInfo().NormalizedTime, 3);
    }

    [Fact]
    public void Clips_drive_child_properties_with_linear_smooth_and_stepped_keys()
    {
        using var host = new HeadlessHost();
        host.Log.StartCapture();
        var root = new SceneObject("root", new RectTransform());
        var child = new SceneObject("child", new RectTransform());
        child.Transform.SetParent(root.Transform, false);
        var image = child.AddComponent<Image>();
        // All tracks run on one clock, and the clip is as long as its latest key, 1 s.
        // Interpolation is set on the key that begins a segment: the first position key is smooth,
        // the others use the default. The "ghost" track names a child that does not exist.
        var clip = new AnimationClip("c")
            .AddTrack("child", AnimatedProperty.AnchoredPosition, new Keyframe(0, Vector2.Zero, KeyInterpolation.Smooth), new Keyframe(1, new Vector2(100, 0)))
            .AddTrack("child", AnimatedProperty.SizeDelta, new Keyframe(0, new Vector2(10, 10)), new Keyframe(1, new Vector2(30, 50)))
            .AddTrack("child", AnimatedProperty.GraphicColor, new Keyframe(0, new Vector4(1, 1, 1, 1)), new Keyframe(1, new Vector4(1, 0, 0, 0)))
            .AddTrack("", AnimatedProperty.LocalScale, new Keyframe(0, Vector3.One), new Keyframe(1, new Vector3(2, 2, 2)))
            .AddTrack("child", AnimatedProperty.Active, new Keyframe(0, 1f), new Keyframe(0.8f, 0f))
            .AddTrack("ghost", AnimatedProperty.LocalPosition, new Keyframe(0, Vector3.One));
        var player = root.AddComponent<ClipPlayer>();
        player.Clip = clip;
        player.Play();
        // A quarter of the clip. The smooth position is 100 * (3 * 0.0625 - 2 * 0.015625) =
        // 15.625; the linear size is 10 + 20 * 0.25 = 15 by 10 + 40 * 0.25 = 20.
        host.RunFrames(15);
        var rt = (RectTransform)child.Transform;
        Assert.Equal(15.625f, rt.AnchoredPosition.X, 2); // smoothstep of 0.25
        Assert.Equal(new Vector2(15, 20), rt.SizeDelta);
        Assert.Equal(new Color(1, 0.75f, 0.75f, 0.75f), image.Color);
        Assert.Equal(1.25f, root.Transform.LocalScale.X, 3);
        // Active does not blend: it holds the first key's value until the 0.8 s key is reached.
        Assert.True(child.ActiveSelf);
        // 50 frames in all, or 0.83 s, which is past the key that switches the child off.
        host.RunFrames(35);
        Assert.False(child.ActiveSelf);
        // The missing target is reported once, not on each of the 50 frames.
        Assert.Equal(1, host.Log.Count("'ghost'"));
        // 70 frames in all are past the 1 s end, so the player has stopped by itself and the last
        // pose remains.
        host.RunFrames(20);
        Assert.False(player.IsPlaying);
        Assert.Equal(new Vector3(2, 2, 2), root.Transform.LocalScale);
    }

    [Fact]
    public void A_looping_clip_player_spins_until_stopped()
    {
        using var host = new HeadlessHost();
        var ball = new SceneObject("ball");
        var spin = ball.AddComponent<ClipPlayer>();
        spin.Clip = new AnimationClip("spin", loop: true)
            .AddTrack("", AnimatedProperty.LocalRotation, new Keyframe(0, Vector3.Zero), new Keyframe(1, new Vector3(0, 0, -360)));
        spin.Play();
        // One and a half turns: the second pass is halfway, and -360 * 0.5 is -180.
        host.RunFrames(90);
        Assert.True(spin.IsPlaying);
        Assert.Equal(-180f, ball.Transform.LocalAngles.Z, 1);
        spin.Stop();
        host.RunFrames(10);
        Assert.False(spin.IsPlaying);
        // Stop freezes the pose where it is; it does not return the ball to its first key.
        Assert.Equal(-180f, ball.Transform.LocalAngles.Z, 1);
    }
}
