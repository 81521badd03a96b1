/*
 * Builds game content with ContentTree, opens the resulting bundles in a HeadlessHost and checks
 * that the loaded objects match their sources. A typical test writes or reuses source assets,
 * calls Build, opens the bundles that others depend on first, then loads by asset name and
 * inspects the result. Templates, interface parts, sprites, data assets, scenes, animation,
 * shaders and physics parts are covered this way. One test skips the build and registers a failing
 * scene provider, and another reads built-in resources from a folder instead of a bundle. Nothing
 * moves forward by itself: scene loading and physics advance only when the test runs host frames.
 */
using System.Numerics;
using Bounce.Engine.Assets;
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Engine.Rendering;
using Bounce.TestSupport;

namespace Bounce.Engine.Tests.Assets;

public sealed class ContentRoundTripTests
{
    /// <summary>
    /// Opens a built bundle from its bytes under the name it was built with. It does not open
    /// dependencies, so callers open those first.
    /// </summary>
    private static AssetBundle Open(HeadlessHost host, ContentTree tree, string bundleName) =>
        AssetBundle.Open(host.Engine, tree.BundleBytes(bundleName), bundleName);

    [Fact]
    public void Built_content_loads_back_and_templates_clone_with_their_own_parts()
    {
        using var tree = new ContentTree().WithSampleGame();
        var result = tree.Build();
        // The build errors are joined into the assertion message, so a broken asset shows its
        // cause here and not as a missing object later.
        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
        using var host = new HeadlessHost();

        // The atlas and the ball come first because the home panel refers to a sprite in one and a
        // template in the other.
        Open(host, tree, "assets/vatlases/game_atlas.prefab");
        Open(host, tree, "assets/vmodels/ball.prefab");
        var panelBundle = Open(host, tree, "assets/vpanels/home_panel.prefab");
        Assert.Equal(new[] { "home_panel" }, panelBundle.AssetNames);

        var template = panelBundle.LoadAsset<SceneObject>("home_panel")!;
        // The typed and untyped lookups return one object, so a bundle loads an asset once and
        // hands out the same template afterwards.
        Assert.Same(template, panelBundle.LoadAsset("home_panel"));
        // A template must stay inactive in the hierarchy, since it is only a pattern for
        // Instantiate.
        Assert.False(template.ActiveInHierarchy);
        Assert.Equal(5, template.Layer);
        Assert.Equal(new Vector3(1, 2, 0), template.Transform.LocalPosition);

        // Two clones are needed to tell links that must be private to a clone from links that must
        // be shared between clones.
        var a = SceneObject.Instantiate(template);
        var b = SceneObject.Instantiate(template);
        foreach (var clone in new[] { a, b })
        {
            var root = clone.GetComponent<LinkHolder>()!;
            var bar = clone.Transform.Find("Bar")!.SceneObject;
            var fill = clone.Transform.Find("Bar/Fill")!.SceneObject;
            Assert.Equal(7, root.value);
            Assert.Equal("s", root.Secret);
            // A link to a child inside the template has to be redirected to the clone's own child.
            // Left as it was, the clone would act on the template.
            Assert.Same(fill, root.target);
            Assert.Same(bar.GetComponent<LinkHolder>(), root.partner);
            // The redirection also reaches links held in a list, including one that points at the
            // clone's root.
            Assert.Equal(new[] { clone, bar }, root.items);
            Assert.Same(fill.Transform, bar.GetComponent<LinkHolder>()!.targetTransform);
            Assert.False(fill.ActiveSelf);
            // This link leads to a template in another bundle, outside the cloned tree, so it is
            // kept as it is and not cloned.
            Assert.Equal("Ball", root.otherTemplate!.Name);
            var icon = bar.GetComponent<LinkHolder>()!.icon!;
            Assert.Equal("btn_play", icon.Name);
            Assert.Equal(20, icon.Rect.Width);
            // Samples the atlas at the sprite's own corner. A red value of 255 shows that the
            // rectangle points at the right picture within the shared texture.
            Assert.Equal(255, icon.Texture.GetPixel((int)icon.Rect.X, (int)icon.Rect.Y).R);
        }
        // Compares the two clones directly: inner targets differ, while the outside template is
        // one shared object.
        Assert.NotSame(a.GetComponent<LinkHolder>()!.target, b.GetComponent<LinkHolder>()!.target);
        Assert.Same(a.GetComponent<LinkHolder>()!.otherTemplate, b.GetComponent<LinkHolder>()!.otherTemplate);
    }

    [Fact]
    public void Ui_templates_get_rect_transforms_images_and_clips()
    {
        using var tree = new ContentTree().WithSampleGame();
        Assert.True(tree.Build().Succeeded);
        using var host = new HeadlessHost();
        Open(host, tree, "assets/vatlases/game_atlas.prefab");
        Open(host, tree, "assets/vaudios/click.wav");
        var panel = Open(host, tree, "assets/vpanels/ui_panel.prefab").LoadAsset<SceneObject>("ui_panel")!;
        // IsType demands the exact type, so a plain transform would fail here. Interface objects
        // need the rectangle data that the next lines read.
        var rect = Assert.IsType<Bounce.Engine.UI.RectTransform>(panel.Transform);
        Assert.Equal(new Vector2(1, 1), rect.AnchorMax);
        Assert.Equal(new Vector2(10, 20), rect.SizeDelta);
        var image = panel.GetComponent<Bounce.Engine.UI.Image>()!;
        Assert.Equal("btn_home", image.Sprite!.Name);
        Assert.Equal(Bounce.Engine.UI.ImageType.Sliced, image.Type);
        var clip = panel.GetComponent<Bounce.Engine.Audio.AudioSource>()!.Clip!;
        Assert.Equal("click", clip.Name);
        Assert.Equal(4, clip.Frames);
        // Cloning has to keep the special transform type too, not just copy the object's
        // components.
        var clone = SceneObject.Instantiate(panel);
        Assert.IsType<Bounce.Engine.UI.RectTransform>(clone.Transform);
    }

    [Fact]
    public void Loose_images_give_their_texture_their_sheet_sprites_or_one_whole_sprite()
    {
        using var tree = new ContentTree().WithSampleGame();
        tree.Write("Assets/VSprites/icons.png", PngFile.Solid(16, 8, 0, 255, 0));
        // The sheet file is named after the image with ".json" added. It cuts the 16 by 8 image
        // into two 8 by 8 sprites, and only "b" sets a pivot.
        tree.Write("Assets/VSprites/icons.png.json", """{"sprites": [{"name": "a", "rect": [0, 0, 8, 8]}, {"name": "b", "rect": [8, 0, 8, 8], "pivot": [0, 0]}]}""");
        tree.Write("Assets/V2DTextures/bg.png", PngFile.Solid(4, 4, 9, 9, 9));
        // The part after "#" picks one sprite from the image's sheet. The background has no sheet,
        // so naming the image alone must give one sprite for the whole picture.
        tree.Write("Assets/VModels/icon_holder.prefab", """
        {"name": "H", "components": [{"$type": "LinkHolder", "icon": {"asset": "Assets/VSprites/icons.png#b"}},
                                     {"$type": "SpriteRenderer", "sprite": {"asset": "Assets/V2DTextures/bg.png"}}]}
        """);
        var result = tree.Build();
        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
        using var host = new HeadlessHost();
        var icons = Open(host, tree, "assets/vsprites/icons.png");
        // The texture is listed first under the file's name, followed by the sprites in sheet
        // order.
        Assert.Equal(new[] { "icons", "a", "b" }, icons.AssetNames);
        Assert.Equal(16, icons.LoadAsset<Texture>("icons")!.Width);
        Open(host, tree, "assets/v2dtextures/bg.png");
        var holder = Open(host, tree, "assets/vmodels/icon_holder.prefab").LoadAsset<SceneObject>("icon_holder")!;
        var b = holder.GetComponent<LinkHolder>()!.icon!;
        // Sprite "b" starts at x = 8, right after "a", and carries the pivot of zero from its
        // sheet entry.
        Assert.Equal(("b", 8f, Vector2.Zero), (b.Name, b.Rect.X, b.Pivot));
        Assert.Equal("sprite", holder.GetComponent<SpriteRenderer>()!.Sprite!.Name);
    }

    [Fact]
    public void Atlas_sprites_share_one_texture_and_keep_their_settings()
    {
        using var tree = new ContentTree().WithSampleGame();
        Assert.True(tree.Build().Succeeded);
        using var host = new HeadlessHost();
        var atlas = Open(host, tree, "assets/vatlases/game_atlas.prefab");
        var play = atlas.LoadAsset<Sprite>("btn_play")!;
        var home = atlas.LoadAsset<Sprite>("btn_home")!;
        // Both sprites must hold the very same texture object, not two equal copies, or packing
        // them into an atlas would gain nothing.
        Assert.Same(play.Texture, home.Texture);
        Assert.Equal(new Vector2(0, 1), home.Pivot);
        Assert.Equal(new Vector4(1, 1, 1, 1), home.Border);
        // The home picture has no red, whereas btn_play reads 255 in the cloning test, so mixed-up
        // rectangles would be noticed.
        Assert.Equal(0, home.Texture.GetPixel((int)home.Rect.X, (int)home.Rect.Y).R);
        Assert.False(play.Rect.Overlaps(home.Rect));
    }

    [Fact]
    public void Data_assets_clips_text_and_the_version_info_load_with_their_names()
    {
        using var tree = new ContentTree().WithSampleGame();
        Assert.True(tree.Build().Succeeded);
        using var host = new HeadlessHost();
        var version = Open(host, tree, "assets/version.asset").LoadAsset<VersionInfoForTests>("version")!;
        Assert.Equal("1.2.3", version.supportMinVersionCode);
        Assert.Equal("version", version.Name);
        // Picks the asset by type instead of by name. The name checked next keeps its capitals
        // although the bundle path is all lower case.
        var sheet = Open(host, tree, "assets/vxlsxassets/textsheet.asset").LoadAllAssets().OfType<SheetForTests>().Single();
        Assert.Equal("TextSheet", sheet.Name);
        Assert.Equal(new[] { "hello", "world" }, sheet.rows.Select(r => r.text));
        var clip = Open(host, tree, "assets/vaudios/click.wav");
        Assert.Equal(new[] { "click" }, clip.AssetNames);
        // Each asset records its kind as text, which can be read from the bundle's listing without
        // loading the clip.
        Assert.Equal("audio", clip.Assets[0].Kind);
        Assert.Contains("hello", Open(host, tree, "assets/vxlsxs/text.tsv").LoadAsset<TextAsset>("Text")!.Text);
    }

    [Fact]
    public void A_scene_from_a_bundle_loads_asynchronously_by_name_and_keeps_survivors()
    {
        using var tree = new ContentTree().WithSampleGame();
        Assert.True(tree.Build().Succeeded);
        using var host = new HeadlessHost();
        // Two objects exist before the load and differ only in the survivor flag, so their
        // different fates below come from that flag alone.
        var survivor = new SceneObject("Survivor");
        survivor.KeepAcrossSceneLoads();
        var old = new SceneObject("Old");
        // Opening the bundle is enough to make its scene known to the loader; the name "Gaming" is
        // found without giving a path.
        Open(host, tree, "assets/vscenes/gaming.scene");

        var op = SceneLoading.LoadSceneAsync(host.Engine, "Gaming")!;
        Assert.Equal(0f, op.Progress);
        host.RunFrames(1);
        // Loading is spread over two frames. After the first, progress is strictly between 0 and 1
        // and the old scene is still active; after the second, the new one has taken over.
        Assert.InRange(op.Progress, 0.01f, 0.99f);
        Assert.NotEqual("Gaming", host.Engine.Scenes.ActiveScene.Name);
        host.RunFrames(1);
        Assert.True(op.IsDone && op.Succeeded);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Gaming", host.Engine.Scenes.ActiveScene.Name);
        var world = host.Engine.Scenes.FindByName("World")!;
        // Links between objects of a scene must lead to the live objects of that same scene, here
        // the camera found by name.
        Assert.Same(host.Engine.Scenes.FindByName("Camera"), world.GetComponent<LinkHolder>()!.target);
        Assert.True(world.ActiveInHierarchy);
        Assert.True(old.IsDestroyed);
        Assert.False(survivor.IsDestroyed);
        // A name that nothing provides gives null straight away and not an operation that later
        // fails, so callers have to check for it.
        Assert.Null(SceneLoading.LoadSceneAsync(host.Engine, "NoSuchScene"));
    }

    [Fact]
    public void A_scene_that_cannot_be_built_ends_its_load_as_failed_once_instead_of_retrying_every_frame()
    {
        using var host = new HeadlessHost();
        host.Log.StartCapture();
        int builds = 0;
        // The provider offers a builder only for "Broken" and answers null for other names. The
        // builder counts its calls and then throws, as a damaged scene would.
        host.Engine.Scenes.AddProvider(name => name == "Broken" ? scene =>
        {
            builds++;
            throw new InvalidDataException("a component of an unknown kind");
        } : null);

        var op = SceneLoading.LoadSceneAsync(host.Engine, "Broken")!;
        // Five frames are more than the two a good load takes, so a loader that retried would push
        // the build count above 1.
        host.RunFrames(5);
        Assert.True(op.IsDone);
        Assert.False(op.Succeeded);
        Assert.Equal(1, builds);
        // The failed load must also leave the running list, otherwise the loader would pick it up
        // again on the next frame.
        Assert.Equal(0, host.Engine.GetSystem<SceneLoading>().Running);
        // The log must hold one matching error that gives both the scene's name and the
        // exception's reason, since the operation itself only reports failure.
        Assert.Single(host.Log.Captured, e => e.Level == LogLevel.Error && e.Message.Contains("'Broken' could not be built: a component of an unknown kind", StringComparison.Ordinal));
    }

    [Fact]
    public void Controllers_take_their_clips_from_clip_assets()
    {
        using var tree = new ContentTree().WithSampleGame();
        var result = tree.Build();
        Assert.True(result.Succeeded);
        // The build finds the controller's link to its clip and records it in the manifest, which
        // tells a loader to open the clip's bundle first.
        Assert.Equal(new[] { "assets/veffects/pulse.anim" }, result.Manifest!.GetDirectDependencies("assets/veffects/pulse.controller"));
        using var host = new HeadlessHost();
        Open(host, tree, "assets/veffects/pulse.anim");
        var ctl = Open(host, tree, "assets/veffects/pulse.controller").LoadAsset<Bounce.Engine.Animation.AnimatorController>("pulse")!;
        // The length of 0.5 and the looping belong to the clip asset, so reading them through the
        // state proves the link was resolved.
        Assert.Equal(0.5f, ctl.DefaultState!.Length);
        Assert.True(ctl.DefaultState.Loop);
    }

    [Fact]
    public void Small_structs_are_written_as_their_constructor_arguments_or_one_number()
    {
        using var tree = new ContentTree().WithSampleGame();
        // Uses three short forms at once: a list of two numbers for a range, a single number for a
        // fixed value, and nested lists for a pair of colours.
        tree.Write("Assets/VEffects/spark.prefab", """
        {"name": "Spark", "components": [{"$type": "ParticleSystem", "startLifetime": [0.5, 1], "startSpeed": 3,
          "startColor": [[1, 0, 0], [0, 0, 1, 0.5]], "duration": 2}]}
        """);
        var result = tree.Build();
        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
        using var host = new HeadlessHost();
        var ps = Open(host, tree, "assets/veffects/spark.prefab").LoadAsset<SceneObject>("spark")!.GetComponent<Bounce.Engine.Animation.ParticleSystem>()!;
        Assert.Equal(new Bounce.Engine.Animation.FloatRange(0.5f, 1f), ps.StartLifetime);
        Assert.Equal(new Bounce.Engine.Animation.FloatRange(3f), ps.StartSpeed);
        // A colour given as three numbers gets an alpha of 1; the second colour gives a fourth
        // number, 0.5, and keeps it.
        Assert.Equal(new Bounce.Engine.Maths.Color(1, 0, 0, 1), ps.StartColor.A);
        Assert.Equal(0.5f, ps.StartColor.B.A);
        Assert.Equal(2f, ps.Duration);
    }

    [Fact]
    public void Shaders_from_bundles_are_found_by_name_and_warmed_up_once()
    {
        using var tree = new ContentTree().WithSampleGame();
        tree.Write("Assets/VShaders/glow.shader", "// glow");
        Assert.True(tree.Build().Succeeded);
        using var host = new HeadlessHost();
        var shader = Open(host, tree, "assets/vshaders/glow.shader").LoadAsset<Shader>("glow")!;
        // Loading the shader also enters it in the engine's library, so code that knows only the
        // name gets the same object.
        Assert.Same(shader, ShaderLibrary.Of(host.Engine).Find("glow"));
        // The result is the number of shaders warmed by this call: 1 the first time and 0 the
        // second, because a warm shader is skipped.
        Assert.Equal(1, AssetMemory.WarmupShaders(host.Engine));
        Assert.True(shader.IsWarmedUp);
        Assert.Equal(0, AssetMemory.WarmupShaders(host.Engine));
        AssetMemory.ReleaseUnusedAssets(host.Engine);
    }

    [Fact]
    public void Built_in_resources_load_by_path()
    {
        using var tree = new ContentTree().WithSampleGame();
        Assert.True(tree.Build().Succeeded);
        using var host = new HeadlessHost();
        var builtIn = BuiltInResources.Of(host.Engine);
        // The root must be set before the first load, since the paths below are looked up relative
        // to it.
        builtIn.Root = tree.BuiltIn;
        Assert.Equal("made here", builtIn.Load<TextAsset>("Texts/credits")!.Text);
        var ctl = builtIn.Load<Bounce.Engine.Animation.AnimatorController>("UIAnimation/default/panel_ctl")!;
        Assert.Equal(new[] { "closed", "opening", "opened", "closing" }, ctl.States.Select(s => s.Name));
        Assert.False(ctl.Find("opening")!.Loop);
        Assert.False(ctl.Find("closing")!.Loop);
        Assert.True(ctl.Find("opening")!.Length > 0);
        // Paths ignore case, and both spellings lead to one loaded object instead of two copies.
        Assert.Same(builtIn.Load("texts/CREDITS"), builtIn.Load("Texts/credits"));
        host.Log.StartCapture();
        // A path that climbs out of the root is turned down like a missing one: null is returned
        // and a line is logged. Capture starts just before, so the count of 2 covers only these
        // two calls.
        Assert.Null(builtIn.Load("../outside"));
        Assert.Null(builtIn.Load("UIAnimation/none"));
        Assert.Equal(2, host.Log.Captured.Count(l => l.Message.Contains("built-in", StringComparison.OrdinalIgnoreCase)));
    }

    [Fact]
    public void Unloading_with_objects_destroys_templates_and_without_keeps_them()
    {
        using var tree = new ContentTree().WithSampleGame();
        Assert.True(tree.Build().Succeeded);
        using var host = new HeadlessHost();
        var ball = Open(host, tree, "assets/vmodels/ball.prefab");
        var kept = ball.LoadAsset<SceneObject>("ball")!;
        // With false, the bundle closes but objects already loaded from it live on, so the caller
        // now has to look after them.
        ball.Unload(false);
        Assert.False(kept.IsDestroyed);
        // Once closed, the same name can be opened again. It yields a new template, unconnected to
        // the one kept from the first opening.
        var again = Open(host, tree, "assets/vmodels/ball.prefab");
        var gone = again.LoadAsset<SceneObject>("ball")!;
        Assert.NotSame(kept, gone);
        again.Unload(true);
        Assert.True(gone.IsDestroyed);
        // Unloading also removes the bundle from the engine's list of open bundles, so a lookup by
        // name finds nothing.
        Assert.Null(OpenBundles.Of(host.Engine).Find("assets/vmodels/ball.prefab"));
    }

    [Fact]
    public void Models_carry_bodies_and_colliders_that_the_physics_world_sees()
    {
        using var tree = new ContentTree();
        // The box measures 0.9 on each side and not a full 1, which the two point queries at the
        // end depend on.
        tree.Write("Assets/VModels/block.prefab", """
            {"name": "block", "layer": 11, "components": [
              {"$type": "Body2D", "BodyType": "Kinematic"},
              {"$type": "BoxCollider", "Size": [0.9, 0.9]}]}
            """);
        var result = tree.Build();
        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
        using var host = new HeadlessHost();
        var bundle = AssetBundle.Open(host.Engine, tree.BundleBytes("assets/vmodels/block.prefab"), "assets/vmodels/block.prefab");
        var block = SceneObject.Instantiate(bundle.LoadAsset<SceneObject>("block")!);
        // The clone is moved after it was created, and frames are run before the queries so that
        // the physics world works with the new position.
        block.Transform.Position = new Vector3(2, 3, 0);
        host.RunFrames(2);
        var world = host.Engine.GetSystem<Bounce.Engine.Physics2D.PhysicsWorld2D>();
        // Half of 0.9 is 0.45, so a box centred on (2, 3) ends at x = 2.45 and y = 3.45. The point
        // (2.4, 3.4) lies inside it, and (2.5, 3.5) below lies outside.
        Assert.Same(block.GetComponent<Bounce.Engine.Physics2D.BoxCollider>(), world.OverlapPoint(new Vector2(2.4f, 3.4f)));
        Assert.Null(world.OverlapPoint(new Vector2(2.5f, 3.5f)));
    }
}
