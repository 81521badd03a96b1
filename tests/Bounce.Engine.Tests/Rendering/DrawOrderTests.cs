/*
 * Checks which renderers a frame draws, in what order, and how they fall into batches. The tests
 * build a scene with the RenderFixtures helpers, run frames in a HeadlessHost and read the result
 * from the render system's LastFrame. Several tests fetch that list once and read it again after
 * further frames, so they rely on the same object being refilled. Two small renderers at the end
 * take control of another renderer's state and of the camera choice while a frame is drawn.
 */
using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Engine.Rendering;
using Bounce.Engine.Maths;
using static Bounce.Engine.Tests.Rendering.RenderFixtures;

namespace Bounce.Engine.Tests.Rendering;

public class DrawOrderTests
{
    [Fact]
    public void Cameras_draw_by_depth_and_items_by_layer_then_order_then_distance_then_submission()
    {
        using var host = new HeadlessHost();
        var atlas = FourSpriteAtlas();
        var s = atlas.GetSprite("s0")!;
        // The masks split the object layers: ui takes only 5, bg only 8, and game everything else.
        // The cameras are created in the reverse of their depth order, so creation order cannot
        // pass for depth order.
        var ui = AddCamera("ui", depth: 5, mask: 1 << 5);
        var game = AddCamera("game", depth: 0, mask: ~((1 << 5) | (1 << 8)));
        var bg = AddCamera("bg", depth: -1, mask: 1 << 8);

        var panel = AddSprite("panel", s, Vector3.Zero, "UI1", 0, objectLayer: 5);
        var back = AddSprite("back", s, Vector3.Zero, objectLayer: 8);
        // Added in an order that differs from the expected drawing order on purpose.
        var front = AddSprite("front", s, Vector3.Zero, "UI2", -5);
        var high = AddSprite("high", s, Vector3.Zero, "Default", 3);
        var near = AddSprite("near", s, new Vector3(0, 0, 1));
        var far = AddSprite("far", s, new Vector3(0, 0, 9));
        var sameA = AddSprite("sameA", s, new Vector3(0, 0, 1));

        host.RunFrames(1);
        var list = RenderSystem.Of(host.Engine).LastFrame;
        Assert.Equal(new[] { bg, game, ui }, list.Cameras);
        var order = list.Items.Select(i => ((SpriteRenderer)i.Source!).Name).ToArray();
        // Camera depth comes first: "back" belongs to bg and "panel" to ui, although UI1 ranks
        // below the UI2 of "front". Within game, "far" at z = 9 precedes the two at z = 1, which
        // tie and keep submission order. "high" follows with order 3, and "front" comes last
        // despite its order of -5, because the layer outranks the order.
        Assert.Equal(new[] { "back", "far", "near", "sameA", "high", "front", "panel" }, order);
        Assert.Equal(7, list.Sprites);
    }

    [Fact]
    public void Culling_mask_clip_planes_activity_and_destruction_decide_what_is_drawn()
    {
        using var host = new HeadlessHost();
        var s = FourSpriteAtlas().GetSprite("s1")!;
        var cam = AddCamera("cam", mask: (1 << 0) | (1 << 3));
        cam.NearClip = -10; cam.FarClip = 10;
        // Only this sprite meets every condition. Each of the others fails a single one, so a
        // check that stops working shows up as an extra item.
        var onMask = AddSprite("on", s, Vector3.Zero, objectLayer: 3);
        var offMask = AddSprite("off", s, Vector3.Zero, objectLayer: 4);
        var tooFar = AddSprite("far", s, new Vector3(0, 0, 11));
        var outside = AddSprite("outside", s, new Vector3(50, 0, 0));
        var inactive = AddSprite("inactive", s, Vector3.Zero);
        inactive.SceneObject.SetActive(false);
        var disabled = AddSprite("disabled", s, Vector3.Zero);
        disabled.Enabled = false;
        var destroyed = AddSprite("destroyed", s, Vector3.Zero);
        SceneObject.Destroy(destroyed.SceneObject);

        host.RunFrames(2);
        var list = RenderSystem.Of(host.Engine).LastFrame;
        Assert.Equal(new object[] { onMask }, list.Items.Select(i => i.Source!).ToArray());

        // Moving an object onto a culled layer, or switching the camera off, takes effect next frame.
        onMask.SceneObject.Layer = 4;
        inactive.SceneObject.SetActive(true);
        host.RunFrames(1);
        // One sprite left the mask and another became active, so the list must swap one for the
        // other.
        Assert.Equal(new object[] { inactive }, list.Items.Select(i => i.Source!).ToArray());
        // The reactivated sprite is still eligible, but without a camera there is no pass to draw
        // it in.
        cam.Enabled = false;
        host.RunFrames(1);
        Assert.Empty(list.Cameras);
        Assert.Empty(list.Items);
    }

    [Fact]
    public void Sprites_of_one_atlas_draw_in_one_batch_and_another_texture_splits_it()
    {
        using var host = new HeadlessHost();
        var atlas = FourSpriteAtlas("a");
        var other = FourSpriteAtlas("b");
        AddCamera("cam");
        // Four different sprites and three sorting orders are mixed on purpose: only the texture
        // decides a batch, so all 40 still share one.
        for (int i = 0; i < 40; i++) AddSprite("s" + i, atlas.GetSprite("s" + (i % 4))!, new Vector3(i % 5 - 2, i / 10 - 2, 0), order: i % 3);
        host.RunFrames(1);
        var list = RenderSystem.Of(host.Engine).LastFrame;
        Assert.Equal(1, list.DrawCalls);
        Assert.Equal(40, list.Batches[0].QuadCount);
        Assert.Equal(40, list.Sprites);

        // A sprite of another texture sorted in the middle breaks the run in two.
        AddSprite("intruder", other.GetSprite("s0")!, Vector3.Zero, order: 1).SortingOrder = 1;
        host.RunFrames(1);
        // The newcomer ties with order 1 and was submitted last. The 14 sprites of order 0 and 13
        // of order 1 go before it and the 13 of order 2 after it, giving batches of 27, 1 and 13
        // quads.
        Assert.Equal(3, list.DrawCalls);
        Assert.Equal(new[] { atlas.Texture, other.Texture, atlas.Texture }, list.Batches.Select(b => b.Texture).ToArray());
        Assert.Equal(41, list.Batches.Sum(b => b.QuadCount));
    }

    [Fact]
    public void Sorting_layer_names_resolve_by_table_and_unknown_names_fall_back_to_default_with_one_warning()
    {
        using var host = new HeadlessHost();
        var layers = RenderSystem.Of(host.Engine).SortingLayers;
        Assert.True(layers.Count >= 13);
        Assert.Equal("Default", layers.NameOf(0));
        var s = FourSpriteAtlas().GetSprite("s0")!;
        AddCamera("cam");
        var a = AddSprite("a", s, Vector3.Zero, "UI3");
        var b = AddSprite("b", s, Vector3.Zero, "NoSuchLayer", order: 100);
        // Capturing covers all three frames, so the count below shows that the warning is not
        // repeated per frame.
        host.Log.StartCapture();
        host.RunFrames(3);
        Assert.Equal(3, a.SortingLayerRank);
        Assert.Equal(0, b.SortingLayerRank);
        Assert.Equal(1, host.Log.Count("NoSuchLayer"));
        // The unknown layer takes rank 0, so b draws before a at rank 3. Its order of 100 does not
        // matter, since order is compared only within a layer.
        Assert.Equal(new object[] { b, a }, RenderSystem.Of(host.Engine).LastFrame.Items.Select(i => i.Source!).ToArray());

        // A layer inserted below moves every rank up; the renderers follow by name.
        layers.Insert(0, "Far");
        b.SortingLayerName = "Far";
        // UI3 moved from 3 to 4 without a being touched: the name is what a renderer keeps, and
        // the rank follows from the table.
        Assert.Equal(4, a.SortingLayerRank);
        // Setting the rank works the other way round and picks the name at that place, where
        // "Default" now sits after the insertion.
        a.SortingLayerRank = 1;
        Assert.Equal("Default", a.SortingLayerName);
    }

    [Fact]
    public void Many_items_come_out_in_key_order_with_ties_in_submission_order()
    {
        using var host = new HeadlessHost();
        var s = FourSpriteAtlas().GetSprite("s0")!;
        AddCamera("cam");
        var rng = new Random(7);
        var made = new List<SpriteRenderer>();
        // Three distances, three layers and five orders allow only 45 different keys, so 300
        // sprites are bound to produce many ties. The fixed seed keeps the scene the same on each
        // run.
        for (int i = 0; i < 300; i++)
            made.Add(AddSprite("r" + i, s, new Vector3(0, 0, rng.Next(3)), "UI" + rng.Next(1, 4), rng.Next(-2, 3)));
        host.RunFrames(1);
        var items = RenderSystem.Of(host.Engine).LastFrame.Items;
        Assert.Equal(300, items.Count);
        for (int i = 1; i < items.Count; i++)
        {
            var a = items[i - 1]; var b = items[i];
            // Distance is negated because farther items draw first while tuples compare upwards.
            // The place in the creation list settles ties, so no two tuples are equal and the
            // comparison below can be strict.
            var ka = (a.LayerRank, a.OrderInLayer, -a.Distance, made.IndexOf((SpriteRenderer)a.Source!));
            var kb = (b.LayerRank, b.OrderInLayer, -b.Distance, made.IndexOf((SpriteRenderer)b.Source!));
            Assert.True(ka.CompareTo(kb) < 0, $"item {i - 1} {ka} drew before {kb}");
        }
    }

    [Fact]
    public void Clones_draw_on_their_own_and_keep_their_own_trail_and_line()
    {
        using var host = new HeadlessHost();
        AddCamera("cam").OrthographicSize = 20;
        // The template stays detached from the scene, so the counts of 2 further down are the
        // clones alone.
        var template = SceneObject.CreateDetached("ball");
        template.AddComponent<SpriteRenderer>().Sprite = FourSpriteAtlas().GetSprite("s2");
        var trail = template.AddComponent<TrailRenderer>();
        // Long enough to outlast the five frames, so no point expires before the checks.
        trail.Lifetime = 5;
        var line = template.AddComponent<LineRenderer>();
        line.SetPositions(new[] { Vector3.Zero, Vector3.UnitX });

        var a = SceneObject.Instantiate(template);
        var b = SceneObject.Instantiate(template);
        for (int i = 0; i < 5; i++)
        {
            a.Transform.LocalPosition += new Vector3(1, 0, 0);
            b.Transform.LocalPosition += new Vector3(0, 1, 0);
            host.RunFrames(1);
        }
        var list = RenderSystem.Of(host.Engine).LastFrame;
        Assert.Equal(2, list.Sprites);
        Assert.Equal(2, list.Trails);
        Assert.Equal(2, list.Lines);
        // b moved only along Y and a only along X, so a trail shared between the clones would show
        // up as a stray coordinate.
        Assert.Equal(0f, b.GetComponent<TrailRenderer>()!.GetPosition(0).X, 3);
        Assert.Equal(0f, a.GetComponent<TrailRenderer>()!.GetPosition(0).Y, 3);
        a.GetComponent<LineRenderer>()!.SetPosition(1, new Vector3(5, 5, 0));
        // Changing a's line must not reach b, which still holds the point copied from the
        // template.
        Assert.Equal(Vector3.UnitX, b.GetComponent<LineRenderer>()!.GetPosition(1));
        Assert.Equal(0, trail.PositionCount);

        SceneObject.Destroy(a);
        host.RunFrames(2);
        // Only b's sprite is left; the list fetched before the destruction shows the newer frame.
        Assert.Equal(1, list.Sprites);
    }
    /// <summary>Switches another renderer off while it draws, as a layout that hides an element in the drawing step would.</summary>
    private sealed class SwitchingRenderer : Renderer
    {
        /// <summary>
        /// Null means that nothing is switched off.
        /// </summary>
        public Renderer? SwitchOff;
        protected internal override void Submit(RenderQueue queue)
        {
            // This runs in the middle of the frame's drawing, before this renderer adds its own
            // quad.
            if (SwitchOff is { } other) other.Enabled = false;
            // Passing itself as the source is what lets a test find this renderer in the frame's
            // items.
            queue.AddQuad(KeyFor(queue.Camera), queue.White, Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY, new Vector4(0, 0, 1, 1), new Color32(255, 255, 255, 255), RenderItemKind.Sprite, this);
        }
    }

    [Fact]
    public void A_renderer_switched_off_by_an_earlier_one_in_the_same_frame_is_not_drawn_and_the_rest_still_are()
    {
        using var host = new HeadlessHost();
        var s = FourSpriteAtlas().GetSprite("s1")!;
        AddCamera("cam");
        // Created before the victim, so that its Submit runs while the victim is still waiting for
        // its turn.
        var switcher = new SceneObject("switcher").AddComponent<SwitchingRenderer>();
        var victim = AddSprite("victim", s, Vector3.Zero);
        var after = AddSprite("after", s, Vector3.Zero);
        switcher.SwitchOff = victim;
        host.RunFrames(1);
        var list = RenderSystem.Of(host.Engine).LastFrame;
        // "after" matters as much as the missing victim: switching a renderer off during the pass
        // must not make the pass skip the next one.
        Assert.Equal(new object[] { switcher, after }, list.Items.Select(i => i.Source!).ToArray());
    }
    /// <summary>Chooses its camera itself, as an overlay painter does: the camera's mask does not decide.</summary>
    private sealed class OwnCameraRenderer : Renderer
    {
        public Camera? Mine;
        /// <summary>
        /// Compares by identity, so while Mine is null no camera draws this renderer.
        /// </summary>
        protected internal override bool DrawsWith(Camera camera) => ReferenceEquals(camera, Mine);
        protected internal override void Submit(RenderQueue queue) =>
            queue.AddQuad(KeyFor(queue.Camera), queue.White, Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY, new Vector4(0, 0, 1, 1), new Color32(255, 255, 255, 255), RenderItemKind.Sprite, this);
    }

    [Fact]
    public void A_renderer_that_chooses_its_camera_is_drawn_by_it_even_when_the_camera_takes_no_layer()
    {
        using var host = new HeadlessHost();
        var s = FourSpriteAtlas().GetSprite("s1")!;
        var game = AddCamera("game", depth: 0);
        // A mask of 0 contains no layer, so a renderer that leaves the choice to the mask cannot
        // appear here.
        var overlay = AddCamera("overlay", depth: 9, mask: 0);
        var painter = new SceneObject("painter").AddComponent<OwnCameraRenderer>();
        painter.Mine = overlay;
        var sprite = AddSprite("sprite", s, Vector3.Zero);
        host.RunFrames(1);
        var list = RenderSystem.Of(host.Engine).LastFrame;
        // The override works in both directions: it brings the painter into the overlay despite
        // the empty mask and keeps it out of game. The ordinary sprite shows the opposite result,
        // as the masks alone decide for it.
        Assert.True(list.Drew(painter, overlay));
        Assert.False(list.Drew(painter, game));
        Assert.True(list.Drew(sprite, game));
        Assert.False(list.Drew(sprite, overlay));
    }
}
