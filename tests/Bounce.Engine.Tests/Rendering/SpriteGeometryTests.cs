/*
 * Checks the quads a sprite is cut into for the simple, sliced and tiled modes, and the size and
 * bounds the renderer reports for them. Two tests go straight to SpriteGeometry through Draw,
 * which boils the vertices down to their distinct x and y edges so that a layout reads as two
 * short lists. The other two set up a SpriteRenderer, run one headless frame and read the result
 * from LastFrame or from CapturingBackend, which has to be set before the frame runs because it
 * only sees what that frame draws.
 */
using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Engine.Maths;
using Bounce.Engine.Rendering;

namespace Bounce.Engine.Tests.Rendering;

public class SpriteGeometryTests
{
    // A 40x40 sprite with a 10 px border at 10 pixels per unit: 4x4 units, 1-unit borders, a 2x2 centre.
    private static Sprite Bordered() =>
        new(Texture.Solid(40, 40, Color.White), new Rect(0, 0, 40, 40), new Vector2(0.5f, 0.5f), 10f, new Vector4(10, 10, 10, 10), "panel");

    /// <summary>
    /// Allocates four vertices for each quad QuadCount announces and requires Write to return that
    /// same count, so each call also checks that the two agree. Edges are rounded to three decimals
    /// before Distinct, otherwise float noise could list an edge shared by two quads twice.
    /// </summary>
    private static (float[] xs, float[] ys, Vertex[] v) Draw(Sprite sprite, SpriteDrawMode mode, Vector2 size)
    {
        // With the rectangle at the origin and an identity matrix, the edges come out as plain
        // distances in units from the lower left corner.
        var local = new Rect(0, 0, size.X, size.Y);
        int n = SpriteGeometry.QuadCount(sprite, mode, size, 1f / sprite.PixelsPerUnit);
        var v = new Vertex[n * 4];
        Assert.Equal(n, SpriteGeometry.Write(v, sprite, mode, local, 1f / sprite.PixelsPerUnit, Matrix3x2.Identity, Color32.White));
        var xs = v.Select(p => MathF.Round(p.Position.X, 3)).Distinct().OrderBy(x => x).ToArray();
        var ys = v.Select(p => MathF.Round(p.Position.Y, 3)).Distinct().OrderBy(y => y).ToArray();
        return (xs, ys, v);
    }

    [Fact]
    public void Sliced_keeps_corners_and_stretches_the_centre()
    {
        var (xs, ys, v) = Draw(Bordered(), SpriteDrawMode.Sliced, new Vector2(10, 6));
        // Three columns by three rows. The 1-unit borders leave 8 x 4 units of the 10 x 6 for the
        // centre, hence the inner edges 1 and 9 across, 1 and 5 up.
        Assert.Equal(9 * 4, v.Length);
        Assert.Equal(new[] { 0f, 1f, 9f, 10f }, xs);
        Assert.Equal(new[] { 0f, 1f, 5f, 6f }, ys);
        // The stretched centre samples exactly the centre texels (10..30 of 40).
        var centre = v.Skip(4 * 4).Take(4).ToArray();
        // The quad at index 4 of nine is the middle one whether they are written by rows or by
        // columns. Its texels give 10 / 40 = 0.25 and 30 / 40 = 0.75.
        Assert.Equal(0.25f, centre.Min(p => p.Uv.X), 4);
        Assert.Equal(0.75f, centre.Max(p => p.Uv.X), 4);

        // Smaller than both borders: they shrink alike and nothing is left for the centre.
        var (sx, _, _) = Draw(Bordered(), SpriteDrawMode.Sliced, new Vector2(1, 6));
        // The two borders want 2 units and get 1, so each is halved to 0.5 and the centre's two
        // edges fall together.
        Assert.Equal(new[] { 0f, 0.5f, 1f }, sx);
    }

    [Fact]
    public void Tiled_repeats_the_centre_and_cuts_the_last_tile()
    {
        // Centre 2 units wide; 7 units of centre take tiles of 2, 2, 2 and a cut 1.
        var (xs, ys, v) = Draw(Bordered(), SpriteDrawMode.Tiled, new Vector2(9, 4));
        Assert.Equal(new[] { 0f, 1f, 3f, 5f, 7f, 8f, 9f }, xs);
        // A height of 4 less two borders is exactly one 2-unit tile, so nothing is cut vertically:
        // three rows against six columns.
        Assert.Equal(new[] { 0f, 1f, 3f, 4f }, ys);
        Assert.Equal(6 * 3 * 4, v.Length);
        // The cut tile samples half the centre: u from 0.25 to 0.5.
        var cutQuad = Enumerable.Range(0, v.Length / 4).Select(q => v.AsSpan(q * 4, 4).ToArray())
            .Single(q => MathF.Abs(q.Min(p => p.Position.X) - 7f) < 1e-3f && MathF.Abs(q.Min(p => p.Position.Y) - 1f) < 1e-3f);
        // The quad was picked by its lower left corner (7, 1), just inside the bottom border. A
        // whole tile spans u 0.25 to 0.75; half of that ends at 0.5.
        Assert.Equal(0.25f, cutQuad.Min(p => p.Uv.X), 4);
        Assert.Equal(0.5f, cutQuad.Max(p => p.Uv.X), 4);
    }

    [Fact]
    public void Tiled_without_border_repeats_the_whole_sprite_from_the_pivot()
    {
        // An arrow: pivot at its launch end, drawn tiled to a length.
        var tex = Texture.Solid(10, 20, Color.White);
        var arrow = new Sprite(tex, new Rect(0, 0, 10, 20), new Vector2(0.5f, 0f), 20f, default, "arrow");
        using var host = new HeadlessHost();
        new SceneObject("cam").AddComponent<Camera>();
        var r = new SceneObject("arrow").AddComponent<SpriteRenderer>();
        r.Sprite = arrow;
        // Size has not been assigned yet and already reads as the sprite's own: 10 / 20 by 20 / 20
        // units.
        Assert.Equal(new Vector2(0.5f, 1f), r.Size);
        r.DrawMode = SpriteDrawMode.Tiled;
        r.Size = new Vector2(0.5f, 3.5f);
        r.Transform.LocalAngles = new Vector3(0, 0, -90); // pointing right
        host.RunFrames(1);
        var list = RenderSystem.Of(host.Engine).LastFrame;
        // A length of 3.5 over a 1-unit sprite takes three whole tiles and one half tile.
        Assert.Equal(4, list.Items[0].QuadCount);
        // The pivot is the middle of the bottom edge, so after the turn the arrow runs from x = 0
        // to 3.5 and reaches half its 0.5 width below the axis.
        Assert.Equal(0f, r.Bounds.XMin, 3);
        Assert.Equal(3.5f, r.Bounds.XMax, 3);
        Assert.Equal(-0.25f, r.Bounds.YMin, 3);
    }

    [Fact]
    public void Simple_mode_draws_the_sprite_size_around_the_pivot_and_flips_mirror_it()
    {
        using var host = new HeadlessHost();
        new SceneObject("cam").AddComponent<Camera>();
        var tex = Texture.Solid(20, 10, Color.White);
        var s = new Sprite(tex, new Rect(0, 0, 20, 10), new Vector2(0.25f, 0f), 10f);
        var r = new SceneObject("s").AddComponent<SpriteRenderer>();
        r.Sprite = s;
        r.Size = new Vector2(50, 50); // ignored by the simple mode
        r.Transform.LocalPosition = new Vector3(1, 1, 0);
        // 20 x 10 pixels at 10 per unit make 2 x 1 units. A quarter of the width lies left of the
        // pivot at x = 1, so the rectangle starts at 0.5.
        Assert.Equal(new Rect(0.5f, 1f, 2f, 1f), r.Bounds);
        // The flip mirrors about the pivot, not the sprite's middle: the 1.5 units on the right go
        // to the left, giving -0.5 to 1.5.
        r.FlipX = true;
        var captured = new CapturingBackend();
        RenderSystem.Of(host.Engine).SetBackend(captured);
        host.RunFrames(1);
        var v = captured.Vertices;
        Assert.Equal(4, v.Count);
        Assert.Equal(-0.5f, v.Min(p => p.Position.X), 3);
        Assert.Equal(1.5f, v.Max(p => p.Position.X), 3);
        // Mirrored: the left edge of the texture is now on the right.
        Assert.Equal(0f, v.Single(p => p.Position.X > 1.4f && p.Position.Y < 1.01f).Uv.X, 3);
    }

    /// <summary>
    /// Holds the vertices of the latest frame in draw order, four per quad, since BeginFrame
    /// empties the list. DrawBatch copies them because a span cannot be stored for later.
    /// </summary>
    internal sealed class CapturingBackend : IRenderBackend
    {
        public readonly List<Vertex> Vertices = new();
        public IGlyphRasterizer GlyphRasterizer { get; } = new ApproximateGlyphRasterizer();
        public void BeginFrame(int w, int h) => Vertices.Clear();
        public void BeginCamera(in CameraPass pass) { }
        public void DrawBatch(Texture texture, BlendMode blend, ReadOnlySpan<Vertex> vertices) => Vertices.AddRange(vertices.ToArray());
        public void EndCamera() { }
        public void EndFrame() { }
        public void Shutdown() { }
    }
}
