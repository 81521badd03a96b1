/*
 * Drives a TrailRenderer through a headless engine and checks which points it keeps and what
 * ribbon it draws from them. MovingTrail sets up a camera and a trail, then Step alternates a move
 * with one frame, so points are gathered at a known spacing and age. Results are read from the
 * trail's own positions, from the render system's last frame, or from a capturing backend that
 * holds the vertices. The host has to be created before the scene objects, as each test does.
 */
using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Engine.Maths;
using Bounce.Engine.Rendering;

namespace Bounce.Engine.Tests.Rendering;

public class TrailTests
{
    private static TrailRenderer MovingTrail(HeadlessHost host, float lifetime)
    {
        new SceneObject("cam").AddComponent<Camera>().OrthographicSize = 50;
        var ball = new SceneObject("ball");
        var trail = ball.AddComponent<TrailRenderer>();
        trail.Lifetime = lifetime;
        // The tests' steps of 0.1 and more pass this distance and leave a point each; steps of
        // 0.004 do not.
        trail.MinVertexDistance = 0.05f;
        trail.StartWidth = 0.2f;
        trail.ColorGradient = new Gradient(Color.White, Color.White.WithAlpha(0));
        return trail;
    }

    /// <summary>
    /// The move comes before the frame, so the frame samples the new place. From a new or cleared
    /// trail, 10 steps therefore give 10 points, and the starting place is not among them.
    /// </summary>
    private static void Step(HeadlessHost host, Transform t, Vector2 by, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            t.LocalPosition += new Vector3(by, 0);
            host.RunFrames(1);
        }
    }

    [Fact]
    public void Samples_every_move_and_drops_points_older_than_its_lifetime()
    {
        using var host = new HeadlessHost();
        var trail = MovingTrail(host, lifetime: 0.1f);
        Step(host, trail.Transform, new Vector2(0.1f, 0), 30);
        // 0.1 s at 60 frames a second keeps the newest 7 samples (ages 0 to 6 frames).
        Assert.InRange(trail.PositionCount, 6, 7);
        // Index 0 is the newest point: 30 moves of 0.1 end at x = 3, and the one before lies at
        // 2.9.
        Assert.Equal(new Vector2(3f, 0), trail.GetPosition(0), new Vec2Near());
        Assert.Equal(new Vector2(2.9f, 0), trail.GetPosition(1), new Vec2Near());

        // Standing still adds nothing, and the old points age out: only the resting point is left, and no ribbon.
        Step(host, trail.Transform, new Vector2(0.004f, 0), 12);
        Assert.InRange(trail.PositionCount, 0, 1);
        Assert.Equal(0, RenderSystem.Of(host.Engine).LastFrame.Trails);
    }

    [Fact]
    public void Clear_starts_a_fresh_trail_so_a_jump_leaves_no_streak()
    {
        using var host = new HeadlessHost();
        var trail = MovingTrail(host, lifetime: 5f);
        Step(host, trail.Transform, new Vector2(0.2f, 0), 10);
        Assert.Equal(10, trail.PositionCount);
        // This reference is kept across later frames: the last check reads it again and expects
        // the frame drawn by then, so the render system has to refill the same list.
        var list = RenderSystem.Of(host.Engine).LastFrame;
        Assert.Equal(1, list.Trails);

        // No frame runs between the jump and Clear, so the new place is not joined to the old
        // points.
        trail.Transform.LocalPosition = new Vector3(-20, 10, 0);
        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
        Step(host, trail.Transform, new Vector2(0, 0.2f), 3);
        Assert.Equal(3, trail.PositionCount);
        for (int i = 0; i < trail.PositionCount; i++) Assert.Equal(-20f, trail.GetPosition(i).X, 3);
        // Three points are joined by two quads; a leftover from before the jump would add more.
        Assert.Equal(2, list.Items[0].QuadCount);
    }

    [Fact]
    public void Stops_emitting_but_fades_out_and_keeps_at_most_its_capacity()
    {
        using var host = new HeadlessHost();
        var trail = MovingTrail(host, lifetime: 100f);
        // The lifetime of 100 s keeps age out of play, so it is the capacity that limits the
        // count.
        Step(host, trail.Transform, new Vector2(0.1f, 0), TrailRenderer.Capacity + 40);
        Assert.Equal(TrailRenderer.Capacity, trail.PositionCount);
        // A full trail gives up its oldest points: the newest one still sits at the object.
        Assert.Equal(trail.Transform.Position.X, trail.GetPosition(0).X, 3);

        trail.Emitting = false;
        trail.Lifetime = 0.05f;
        // One frame is about 0.017 s, so the latest points are still younger than 0.05 s. After
        // three more the youngest is at least 4/60 = 0.067 s old, and with emitting off the moves
        // add none.
        Step(host, trail.Transform, new Vector2(0.1f, 0), 1);
        Assert.True(trail.PositionCount > 0);
        Step(host, trail.Transform, new Vector2(0.1f, 0), 3);
        Assert.Equal(0, trail.PositionCount);
        Assert.Equal(0, RenderSystem.Of(host.Engine).LastFrame.Trails);
    }

    [Fact]
    public void Width_and_colour_run_from_head_to_tail()
    {
        using var host = new HeadlessHost();
        var trail = MovingTrail(host, lifetime: 5f);
        trail.StartWidth = 1f; trail.EndWidth = 0f;
        var capture = new SpriteGeometryTests.CapturingBackend();
        RenderSystem.Of(host.Engine).SetBackend(capture);
        Step(host, trail.Transform, new Vector2(1f, 0), 5);
        var v = capture.Vertices;
        // Five points give 4 quads of 4 vertices. The 16 are the last frame's alone: added up over
        // the frames, 1 + 2 + 3 + 4 quads would make 40.
        Assert.Equal(4 * 4, v.Count);
        // Head (newest, x = 5) is full width and opaque; the tail (x = 1) has no width and no alpha.
        var head = v.Where(p => MathF.Abs(p.Position.X - 5f) < 1e-3f).ToArray();
        // The trail runs along x, so its width shows as the spread in y.
        Assert.Equal(1f, head.Max(p => p.Position.Y) - head.Min(p => p.Position.Y), 3);
        Assert.All(head, p => Assert.Equal(255, p.Color.A));
        var tail = v.Where(p => MathF.Abs(p.Position.X - 1f) < 1e-3f).ToArray();
        Assert.All(tail, p => { Assert.Equal(0f, p.Position.Y, 3); Assert.Equal(0, p.Color.A); });
    }

    [Fact]
    public void Cloned_trails_keep_their_own_colours_when_the_template_or_a_sibling_changes_its_gradient()
    {
        using var host = new HeadlessHost();
        var template = MovingTrail(host, lifetime: 5f);
        template.ColorGradient = new Gradient(Color.Red, Color.Red);
        var a = SceneObject.Instantiate(template.SceneObject).GetComponent<TrailRenderer>()!;
        var b = SceneObject.Instantiate(template.SceneObject).GetComponent<TrailRenderer>()!;
        // The three trails run at y = -20, 0 and 10, which lets the captured vertices be told
        // apart by height.
        template.Transform.LocalPosition = new Vector3(0, -20, 0);
        b.Transform.LocalPosition = new Vector3(0, 10, 0);
        var capture = new SpriteGeometryTests.CapturingBackend();
        RenderSystem.Of(host.Engine).SetBackend(capture);
        Step(host, a.Transform, new Vector2(1f, 0), 1);

        // After the clones drew once with the template's colours, the template and one clone change theirs.
        template.ColorGradient.SetKeys(new[] { (0f, Color.Blue) }, new[] { (0f, 1f) });
        // SetKeys changes the gradient object in place, so a gradient shared between the trails
        // would recolour b, which has to stay red.
        a.ColorGradient.SetKeys(new[] { (0f, Color.Green) }, new[] { (0f, 1f) });
        for (int i = 0; i < 3; i++)
        {
            foreach (var t in new[] { template, a, b }) t.Transform.LocalPosition += new Vector3(1, 0, 0);
            host.RunFrames(1);
        }
        var ofTemplate = capture.Vertices.Where(p => p.Position.Y < -5).ToArray();
        var ofA = capture.Vertices.Where(p => p.Position.Y > -5 && p.Position.Y < 5).ToArray();
        Assert.All(ofTemplate, p => Assert.Equal(Color.Blue.ToColor32(), p.Color));
        var ofB = capture.Vertices.Where(p => p.Position.Y > 5).ToArray();
        // Assert.All passes on an empty list, so these three checks are what prove that the trails
        // were drawn at all.
        Assert.NotEmpty(ofTemplate);
        Assert.NotEmpty(ofA);
        Assert.NotEmpty(ofB);
        Assert.All(ofA, p => Assert.Equal(Color.Green.ToColor32(), p.Color));
        Assert.All(ofB, p => Assert.Equal(Color.Red.ToColor32(), p.Color));
    }

    private sealed class Vec2Near : IEqualityComparer<Vector2>
    {
        /// <summary>
        /// The tolerance absorbs the rounding that builds up when a position is the sum of many
        /// small moves.
        /// </summary>
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Values that count as equal must have equal hashes, and with a tolerance only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
