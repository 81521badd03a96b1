using System.Numerics;
using Bounce.Engine.Animation;
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Engine.Rendering;

namespace Bounce.Engine.Tests.Animation;

/// <summary>
/// The spins of a big volley are advanced on helper threads; whichever thread advances a clip player, every pose must
/// come out as on one thread, and where two clips write one object the later-enabled one must still have the last word.
/// </summary>
[Collection(AllocationCollection.Name)]
public class SharedSpinTests
{
    private const int Balls = 2000;

    private static readonly AnimationClip Spin = new AnimationClip("spin", loop: true)
        .AddTrack("skin", AnimatedProperty.LocalRotation, new Keyframe(0, Vector3.Zero), new Keyframe(0.5f, new Vector3(0, 0, 180)), new Keyframe(1, new Vector3(0, 0, 360)));

    private static readonly AnimationClip Wobble = new AnimationClip("wobble", loop: true)
        .AddTrack("skin", AnimatedProperty.LocalPosition, new Keyframe(0, Vector3.Zero), new Keyframe(0.3f, new Vector3(0.1f, 0, 0)), new Keyframe(0.6f, Vector3.Zero));

    private static readonly AnimationClip Flash = new AnimationClip("flash", loop: true)
        .AddTrack("skin", AnimatedProperty.LocalPosition, new Keyframe(0, new Vector3(0, 0.2f, 0)), new Keyframe(0.4f, new Vector3(0, -0.2f, 0)))
        .AddTrack("skin", AnimatedProperty.GraphicColor, new Keyframe(0, Vector4.One), new Keyframe(0.4f, new Vector4(1, 0, 0, 1)));

    /// <summary>Balls with a spinning or wobbling skin at several speeds; a few skins with a child of their own; a few
    /// balls whose skin an earlier clip player above them (one that also recolours, so it waits for the second pass)
    /// moves too.</summary>
    private sealed class Volley : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly List<Transform> Skins = new();
        public readonly List<(Transform Skin, ClipPlayer Later)> Twice = new();

        public Volley(bool shared)
        {
            AnimationSystem.Of(Host.Engine).ShareCrowds = shared;
            for (int i = 0; i < Balls; i++)
            {
                var ball = new SceneObject("ball" + i);
                var skin = new SceneObject("skin");
                skin.Transform.SetParent(ball.Transform, false);
                skin.AddComponent<SpriteRenderer>();
                if (i % 97 == 11) new SceneObject("spark").Transform.SetParent(skin.Transform, false);
                bool twice = i % 151 == 20;
                ClipPlayer? first = null;
                if (twice)
                {
                    // Enabled first, and waiting for the second pass (it recolours too): the ball's own clip, enabled
                    // after it but playing before it, must still write last.
                    var holder = new SceneObject("holder" + i);
                    ball.Transform.SetParent(holder.Transform, false);
                    first = holder.AddComponent<ClipPlayer>();
                    first.Clip = new AnimationClip("flash" + i, loop: true);
                    foreach (var t in Flash.Tracks) first.Clip.AddTrack("ball" + i + "/" + t.Path, t.Property, t.Keys.ToArray());
                }
                var spin = ball.AddComponent<ClipPlayer>();
                spin.Clip = i % 2 == 0 && !twice ? Spin : Wobble;
                spin.Speed = 1f + i % 5 * 0.25f;
                spin.Play();
                first?.Play();
                Skins.Add(skin.Transform);
                if (twice) Twice.Add((skin.Transform, spin));
            }
        }

        public string Poses() => string.Join(";", Skins.Select(t =>
            $"{BitConverter.SingleToInt32Bits(t.LocalAngles.Z):x}/{BitConverter.SingleToInt32Bits(t.LocalPosition.X):x}/{BitConverter.SingleToInt32Bits(t.LocalPosition.Y):x}"));

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Spins_advanced_on_helper_threads_pose_every_ball_as_one_thread_does()
    {
        using var alone = new Volley(shared: false);
        using var shared = new Volley(shared: true);
        for (int f = 0; f < 5; f++)
        {
            alone.Host.RunFrames(7);
            shared.Host.RunFrames(7);
            Assert.Equal(alone.Poses(), shared.Poses());
        }
        Assert.NotEqual(0f, shared.Skins[2].LocalAngles.Z);
    }

    [Fact]
    public void Where_two_clips_move_one_skin_the_later_enabled_one_has_the_last_word()
    {
        using var volley = new Volley(shared: true);
        volley.Host.RunFrames(13);
        Assert.NotEmpty(volley.Twice);
        foreach (var (skin, later) in volley.Twice)
        {
            // The earlier clip moves the skin up or down; the later one (a wobble) puts it back on the line.
            Assert.Equal(0f, skin.LocalPosition.Y);
            Assert.NotEqual(0f, skin.LocalPosition.X);
        }
    }

    [Fact]
    public void Two_thousand_spins_advanced_on_helper_threads_allocate_nothing()
    {
        using var volley = new Volley(shared: true);
        volley.Host.RunFrames(3);
        long allocated = AllocationMeter.Measure(() => volley.Host.RunFrames(30));
        Assert.Equal(0, allocated);
    }
}
