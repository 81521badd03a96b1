using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Engine.Rendering;
using static Bounce.Engine.Tests.Rendering.RenderFixtures;

namespace Bounce.Engine.Tests.Rendering;

/// <summary>
/// The trails of a big volley are sampled on helper threads; whichever thread samples a trail, it must keep exactly
/// the points one thread would have kept.
/// </summary>
[Collection(AllocationCollection.Name)]
public class SharedTrailTests
{
    private const int Trails = 2000;

    /// <summary>Trails on root objects, under a turned and scaled parent that stands still, under a parent that moves
    /// every frame (whose placement a helper may not work out), and a few under other trails' objects.</summary>
    private sealed class Volley : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly List<TrailRenderer> All = new();
        private readonly SceneObject _moving;

        public Volley(bool shared)
        {
            TrailSystem.Of(Host.Engine).ShareCrowds = shared;
            AddCamera("cam", size: 60);
            var still = new SceneObject("still");
            still.Transform.LocalPosition = new Vector3(0.5f, -0.25f, 0);
            still.Transform.LocalAngles = new Vector3(0, 0, 17);
            still.Transform.LocalScale = new Vector3(1.5f, 0.75f, 1);
            _moving = new SceneObject("moving");
            for (int i = 0; i < Trails; i++)
            {
                var o = new SceneObject("ball" + i);
                if (i % 3 == 1) o.Transform.SetParent(still.Transform, false);
                else if (i % 3 == 2) o.Transform.SetParent(_moving.Transform, false);
                else if (i % 101 == 33) o.Transform.SetParent(All[i - 30].Transform, false);
                var trail = o.AddComponent<TrailRenderer>();
                trail.Lifetime = 0.3f;
                trail.MinVertexDistance = 0.02f;
                All.Add(trail);
            }
        }

        public void Frame(int frame)
        {
            _moving.Transform.LocalPosition = new Vector3(frame * 0.05f, MathF.Sin(frame * 0.3f), 0);
            for (int i = 0; i < All.Count; i++)
            {
                float a = i * 0.37f;
                // Some stand still for a while: their transforms stay worked out from the frame before.
                if (i % 7 == 3 && frame % 10 < 5) continue;
                All[i].Transform.LocalPosition = new Vector3(MathF.Cos(a) * frame * 0.1f, MathF.Sin(a) * frame * 0.1f, 0);
            }
            Host.RunFrames(1);
        }

        /// <summary>Every kept point of every trail, to the bit.</summary>
        public string Points() => string.Join(";", All.Select(t => string.Join(",", Enumerable.Range(0, t.PositionCount).Select(i =>
        {
            var p = t.GetPosition(i);
            return $"{BitConverter.SingleToInt32Bits(p.X):x}/{BitConverter.SingleToInt32Bits(p.Y):x}";
        }))));

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Trails_sampled_on_helper_threads_keep_exactly_the_points_one_thread_keeps()
    {
        using var alone = new Volley(shared: false);
        using var shared = new Volley(shared: true);
        for (int f = 1; f <= 40; f++)
        {
            alone.Frame(f);
            shared.Frame(f);
            if (f % 8 == 0) Assert.Equal(alone.Points(), shared.Points());
        }
        Assert.All(shared.All, t => Assert.True(t.PositionCount > 1));
    }

    [Fact]
    public void Two_thousand_trails_sampled_on_helper_threads_allocate_nothing_once_full()
    {
        using var volley = new Volley(shared: true);
        for (int f = 1; f <= 30; f++) volley.Frame(f);
        // The meter counts what the helpers allocate for this thread's frames too.
        long allocated = AllocationMeter.Measure(() => { for (int f = 31; f <= 60; f++) volley.Frame(f); });
        Assert.Equal(0, allocated);
    }

    private sealed class LateMover : Component
    {
        protected internal override void OnLateUpdate() => Transform.LocalPosition += new Vector3(1f, 0, 0);
    }

    [Fact]
    public void A_trail_keeps_where_its_object_ends_the_frame_even_when_a_late_update_moves_it()
    {
        using var host = new HeadlessHost();
        AddCamera("cam", size: 50);
        var o = new SceneObject("ball");
        var trail = o.AddComponent<TrailRenderer>();
        o.AddComponent<LateMover>();
        host.RunFrames(3);
        Assert.Equal(o.Transform.Position.X, trail.GetPosition(0).X);
    }
}
