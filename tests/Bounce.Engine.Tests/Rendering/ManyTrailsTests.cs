using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Engine.Maths;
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

    /// <summary>The ribbon worked out from scratch: every edge from its neighbours, every colour from the gradient.</summary>
    private static List<Vertex> RibbonFromScratch(TrailRenderer trail)
    {
        var head = new Vector2(trail.Transform.Position.X, trail.Transform.Position.Y);
        var pts = new List<Vector2>();
        if (trail.PositionCount > 0 && trail.GetPosition(0) != head) pts.Add(head);
        for (int i = 0; i < trail.PositionCount; i++) pts.Add(trail.GetPosition(i));
        var quads = new List<Vertex>();
        int n = pts.Count;
        float total = 0;
        for (int i = 1; i < n; i++) total += Vector2.Distance(pts[i - 1], pts[i]);
        float along = 0;
        Vector2 prevEdge = default; Color32 prevColor = default; float prevT = 0;
        for (int i = 0; i < n; i++)
        {
            if (i > 0) along += Vector2.Distance(pts[i - 1], pts[i]);
            float t = along / total;
            var before = i > 0 ? pts[i - 1] : pts[i];
            var after = i < n - 1 ? pts[i + 1] : pts[i];
            float half = 0.5f * (trail.StartWidth + (trail.EndWidth - trail.StartWidth) * t);
            var edge = StripGeometry.EdgeOffset(before, pts[i], after, i > 0, i < n - 1, half);
            var color = trail.ColorGradient.Evaluate(t).ToColor32();
            if (i > 0)
            {
                var quad = new Vertex[4];
                StripGeometry.Segment(quad, 0, before, prevEdge, prevColor, pts[i], edge, color, prevT, t);
                quads.AddRange(quad);
            }
            prevEdge = edge; prevColor = color; prevT = t;
        }
        return quads;
    }

    [Fact]
    public void A_trail_keeps_what_it_worked_out_for_its_points_and_still_draws_the_ribbon_a_fresh_computation_would()
    {
        using var host = new HeadlessHost();
        AddCamera("cam", size: 50);
        var trail = new SceneObject("ball").AddComponent<TrailRenderer>();
        trail.Lifetime = 0.3f;
        trail.StartWidth = 0.3f; trail.EndWidth = 0.05f;
        trail.MinVertexDistance = 0.02f;
        var capture = new SpriteGeometryTests.CapturingBackend();
        RenderSystem.Of(host.Engine).SetBackend(capture);
        int compared = 0;
        for (int f = 1; f <= 90; f++)
        {
            // A curling path (every joint turns), resting now and then (the head on a kept point), cleared once.
            if (f % 17 != 0) trail.Transform.LocalPosition = new Vector3(MathF.Cos(f * 0.3f) * f * 0.05f, MathF.Sin(f * 0.3f) * f * 0.05f, 0);
            if (f == 40) trail.Clear();
            // The colours change half way: the ribbon follows at once.
            if (f == 60) trail.ColorGradient.SetKeys(new[] { (0f, new Color(1, 0.5f, 0)), (0.5f, new Color(0, 1, 0)), (1f, new Color(0, 0, 1)) }, new[] { (0f, 1f), (1f, 0.2f) });
            host.RunFrames(1);
            var expected = RibbonFromScratch(trail);
            Assert.Equal(expected.Count, capture.Vertices.Count);
            for (int i = 0; i < expected.Count; i++)
            {
                Assert.Equal(expected[i].Position.X, capture.Vertices[i].Position.X, 4);
                Assert.Equal(expected[i].Position.Y, capture.Vertices[i].Position.Y, 4);
                Assert.Equal(expected[i].Uv.X, capture.Vertices[i].Uv.X, 4);
                // The colour table is fine enough to be at most one step of 255 off.
                Assert.InRange(capture.Vertices[i].Color.R - expected[i].Color.R, -1, 1);
                Assert.InRange(capture.Vertices[i].Color.G - expected[i].Color.G, -1, 1);
                Assert.InRange(capture.Vertices[i].Color.A - expected[i].Color.A, -1, 1);
            }
            compared += expected.Count / 4;
        }
        Assert.True(compared > 500, $"only {compared} quads compared");
    }

    [Fact]
    public void A_trail_on_a_fast_display_grows_its_ring_and_keeps_its_points_in_order()
    {
        // The ring is sized for 60 frames a second; at 600 a lifetime holds four times its first room.
        using var host = new HeadlessHost();
        AddCamera("cam", size: 50);
        var trail = new SceneObject("ball").AddComponent<TrailRenderer>();
        trail.Lifetime = 0.1f;
        trail.MinVertexDistance = 0.001f;
        var capture = new SpriteGeometryTests.CapturingBackend();
        RenderSystem.Of(host.Engine).SetBackend(capture);
        for (int f = 1; f <= 80; f++)
        {
            trail.Transform.LocalPosition = new Vector3(MathF.Cos(f * 0.05f) * f * 0.02f, MathF.Sin(f * 0.05f) * f * 0.02f, 0);
            host.Engine.RunFrame(1.0 / 600.0);
        }
        Assert.InRange(trail.PositionCount, 55, 62);
        for (int i = 0; i < trail.PositionCount; i++)
        {
            int f = 80 - i;
            Assert.Equal(MathF.Cos(f * 0.05f) * f * 0.02f, trail.GetPosition(i).X, 4);
        }
        Assert.Equal(RibbonFromScratch(trail).Count, capture.Vertices.Count);
    }

    [Fact]
    public void A_straight_run_is_one_quad_with_the_ends_of_the_full_ribbon_and_bends_and_keyed_gradients_keep_their_points()
    {
        using var host = new HeadlessHost();
        AddCamera("cam", size: 50);
        var trail = new SceneObject("ball").AddComponent<TrailRenderer>();
        trail.Lifetime = 100f;
        trail.StartWidth = 0.3f; trail.EndWidth = 0.1f;
        trail.SimplifyStraightRuns = true;
        var capture = new SpriteGeometryTests.CapturingBackend();
        RenderSystem.Of(host.Engine).SetBackend(capture);
        // Ten steps along a slanted line: one quad, whose corners are the full ribbon's first and last edges.
        for (int i = 1; i <= 10; i++) { trail.Transform.LocalPosition = new Vector3(i * 0.3f, i * 0.1f, 0); host.RunFrames(1); }
        var full = RibbonFromScratch(trail);
        Assert.Equal(4, capture.Vertices.Count);
        void Same(Vertex want, Vertex got)
        {
            Assert.Equal(want.Position.X, got.Position.X, 4);
            Assert.Equal(want.Position.Y, got.Position.Y, 4);
            Assert.Equal(want.Uv.X, got.Uv.X, 4);
            Assert.InRange(got.Color.A - want.Color.A, -1, 1);
        }
        Same(full[0], capture.Vertices[0]);
        Same(full[3], capture.Vertices[3]);
        Same(full[^3], capture.Vertices[1]);
        Same(full[^2], capture.Vertices[2]);

        // A bounce: two straight runs, so two quads meeting at the bend.
        for (int i = 1; i <= 10; i++) { trail.Transform.LocalPosition = new Vector3(3f + i * 0.3f, 1f - i * 0.1f, 0); host.RunFrames(1); }
        Assert.Equal(8, capture.Vertices.Count);
        // With a key inside the gradient every point is drawn again.
        trail.ColorGradient.SetKeys(new[] { (0f, Color.White), (0.5f, new Color(1, 0, 0)), (1f, Color.White) }, new[] { (0f, 1f), (1f, 0f) });
        host.RunFrames(1);
        Assert.Equal(RibbonFromScratch(trail).Count, capture.Vertices.Count);
        Assert.True(capture.Vertices.Count > 8 * 4);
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
