using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Engine.Math;
using Bounce.Engine.Rendering;
using static Bounce.Engine.Tests.Rendering.RenderFixtures;

namespace Bounce.Engine.Tests.Rendering;

/// <summary>A late-game volley draws a thousand trails at once; these guard its frames and its geometry.</summary>
[Collection(AllocationCollection.Name)]
public class ManyTrailsTests
{
    private const int Trails = 1000;

    private static Transform[] LaunchTrails(int count)
    {
        AddCamera("cam", size: 50);
        var balls = new Transform[count];
        for (int i = 0; i < count; i++)
        {
            var trail = new SceneObject("ball" + i).AddComponent<TrailRenderer>();
            trail.Lifetime = 0.49f;
            balls[i] = trail.Transform;
        }
        return balls;
    }

    private static void Fly(Transform[] balls, int frame)
    {
        for (int i = 0; i < balls.Length; i++)
        {
            float a = i * 0.37f;
            balls[i].LocalPosition = new Vector3(MathF.Cos(a) * frame * 0.1f, MathF.Sin(a) * frame * 0.1f, 0);
        }
    }

    [Fact]
    public void A_thousand_trails_growing_to_full_length_allocate_nothing_per_frame()
    {
        using var host = new HeadlessHost();
        var balls = LaunchTrails(Trails);
        // Two frames list the trails and compile the paths; from then on each trail gains a point a
        // frame until its lifetime of just under half a second caps it, and then stays full.
        for (int f = 1; f <= 2; f++) { Fly(balls, f); host.RunFrames(1); }
        long allocated = AllocationMeter.Measure(() => { for (int f = 3; f <= 45; f++) { Fly(balls, f); host.RunFrames(1); } });

        Assert.Equal(0, allocated);
        var list = RenderSystem.Of(host.Engine).LastFrame;
        Assert.Equal(Trails, list.Trails);
        // A full trail keeps the 30 points of ages 0 to 29 frames: 29 segments.
        Assert.Equal(Trails * 29, list.QuadCount);
        Assert.Equal(1, list.DrawCalls);
    }

    [Fact]
    public void A_full_trail_draws_its_kept_points_head_first_across_the_rings_wrap()
    {
        using var host = new HeadlessHost();
        AddCamera("cam", size: 500);
        var trail = new SceneObject("ball").AddComponent<TrailRenderer>();
        trail.Lifetime = 100f;
        trail.StartWidth = 0.2f; trail.EndWidth = 0.2f;
        var capture = new SpriteGeometryTests.CapturingBackend();
        RenderSystem.Of(host.Engine).SetBackend(capture);
        // More moves than the ring holds, so the newest points sit before the oldest in the ring.
        int moves = TrailRenderer.Capacity + 37;
        for (int i = 1; i <= moves; i++) { trail.Transform.LocalPosition = new Vector3(i, 0, 0); host.RunFrames(1); }

        var v = capture.Vertices;
        Assert.Equal((TrailRenderer.Capacity - 1) * 4, v.Count);
        for (int q = 0; q < TrailRenderer.Capacity - 1; q++)
        {
            // Quad q joins points q and q+1 counted from the newest, which run one unit apart.
            Assert.Equal(moves - q, v[q * 4].Position.X, 3);
            Assert.Equal(moves - q - 1, v[q * 4 + 1].Position.X, 3);
            // Running towards -x, the ribbon's first edge lies above the points.
            Assert.Equal(0.1f, v[q * 4].Position.Y, 3);
            Assert.Equal(-0.1f, v[q * 4 + 3].Position.Y, 3);
        }
    }

    [Theory]
    [InlineData(false)] // submitted in drawing order: the batch is handed out where it was written
    [InlineData(true)]  // sorted against submission: the batch is gathered into one run
    public void A_batch_holds_its_items_in_drawing_order_whether_or_not_they_were_submitted_so(bool reversed)
    {
        using var host = new HeadlessHost();
        var atlas = FourSpriteAtlas();
        AddCamera("cam");
        var capture = new SpriteGeometryTests.CapturingBackend();
        RenderSystem.Of(host.Engine).SetBackend(capture);
        for (int i = 0; i < 3; i++) AddSprite("s" + i, atlas.GetSprite("s0")!, new Vector3(i, 0, 0), order: reversed ? 2 - i : i);
        host.RunFrames(1);

        var list = RenderSystem.Of(host.Engine).LastFrame;
        Assert.Equal(1, list.DrawCalls);
        var centres = Enumerable.Range(0, 3).Select(q => (capture.Vertices[q * 4].Position.X + capture.Vertices[q * 4 + 2].Position.X) / 2).ToArray();
        Assert.Equal(reversed ? new[] { 2f, 1f, 0f } : new[] { 0f, 1f, 2f }, centres);
    }

    [Theory]
    [InlineData(0.5f, 31)]
    [InlineData(0.01f, 2)]
    [InlineData(1000f, TrailRenderer.Capacity)]
    [InlineData(float.PositiveInfinity, TrailRenderer.Capacity)]
    public void A_trail_expects_one_quad_per_frame_of_its_lifetime_up_to_its_capacity(float lifetime, int quads)
    {
        using var host = new HeadlessHost();
        var trail = new SceneObject("ball").AddComponent<TrailRenderer>();
        trail.Lifetime = lifetime;
        Assert.Equal(quads, trail.ExpectedQuads);
    }
}
