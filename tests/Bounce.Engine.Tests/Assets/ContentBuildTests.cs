/*
 * Checks the content build from source files to finished package. Each test starts from a
 * disposable content tree holding a small valid game, writes or deletes source files, builds, and
 * then looks at the errors, the list of written files, the manifest or the package on disk. Tests
 * of failures build the valid state first, so that the later error can be put down to the one
 * thing that changed. InvalidInputs supplies the cases for the test that a failed build leaves the
 * package as it was.
 */
using Bounce.Engine.Assets;
using Bounce.TestSupport;

namespace Bounce.Engine.Tests.Assets;

public sealed class ContentBuildTests
{
    [Fact]
    public void Changing_one_asset_changes_only_its_hash_and_a_rebuild_without_changes_writes_nothing()
    {
        using var tree = new ContentTree().WithSampleGame();
        var first = tree.Build();
        Assert.True(first.Succeeded, string.Join("\n", first.Errors));
        // The write time shows whether a rebuild touched the file, even if it were to write
        // identical bytes.
        var stamp = File.GetLastWriteTimeUtc(Path.Combine(tree.Bundles, "assets/vpanels/home_panel.prefab"));

        var same = tree.Build();
        Assert.True(same.Succeeded);
        Assert.Empty(same.Written);
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(Path.Combine(tree.Bundles, "assets/vpanels/home_panel.prefab")));

        tree.Write("Assets/VModels/ball.prefab", """{"name": "Ball", "layer": 13}""");
        var changed = tree.Build();
        Assert.True(changed.Succeeded);
        foreach (var name in first.Manifest!.GetAllBundleNames())
        {
            bool isBall = name == "assets/vmodels/ball.prefab";
            // Works in both directions: the ball's hash must change and each other hash must stay.
            // The home panel depends on the ball, yet keeps its hash, because a hash covers the
            // bundle's own content and not that of its dependencies.
            Assert.Equal(isBall, first.Manifest.GetHash(name) != changed.Manifest!.GetHash(name));
        }
        Assert.Equal(2, changed.Written.Count); // the ball's bundle and the manifest
        // The manifest's hash is taken over the bundle's bytes as they lie on disk, so it can be
        // recomputed from the file.
        Assert.Equal(Hash128.Of(tree.BundleBytes("assets/vmodels/ball.prefab")), changed.Manifest!.GetHash("assets/vmodels/ball.prefab"));
    }

    [Fact]
    public void The_manifest_lists_every_bundle_with_its_direct_dependencies()
    {
        using var tree = new ContentTree().WithSampleGame();
        var result = tree.Build();
        Assert.True(result.Succeeded);
        using var host = new Bounce.Engine.Hosting.HeadlessHost();
        // The manifest is shipped as a bundle too, and is opened here through the engine like any
        // other. It does not list itself among the bundle names.
        var bundle = AssetBundle.Open(host.Engine, tree.BundleBytes("bundle_resources"), "manifest");
        var manifest = bundle.LoadAsset<BundleManifest>(BundleManifest.AssetName)!;
        Assert.Contains("assets/version.asset", manifest.GetAllBundleNames());
        Assert.DoesNotContain("bundle_resources", manifest.GetAllBundleNames());
        // The sequence is compared in order, so the dependencies must come out as atlas, then
        // ball.
        Assert.Equal(new[] { "assets/vatlases/game_atlas.prefab", "assets/vmodels/ball.prefab" },
            manifest.GetDirectDependencies("assets/vpanels/home_panel.prefab"));
        Assert.Empty(manifest.GetDirectDependencies("assets/vatlases/game_atlas.prefab"));
        // An unknown name yields a zero hash instead of an exception.
        Assert.True(manifest.GetHash("nothing").IsZero);
        Assert.True(File.Exists(Path.Combine(tree.Package, "config.ini")));
    }

    [Fact]
    public void A_removed_asset_leaves_the_package_and_the_cdn_tree_mirrors_it()
    {
        using var tree = new ContentTree().WithSampleGame();
        var cdn = Path.Combine(tree.Root, "cdn");
        // Given a second folder, the build also mirrors the package there, below "android".
        Assert.True(tree.Build(cdn).Succeeded);
        Assert.True(File.Exists(Path.Combine(cdn, "android/bundle_resources/assets/vmodels/ball.prefab")));
        Assert.True(File.Exists(Path.Combine(cdn, "android", "config.ini")));
        // Source names keep their case, while bundle paths are lower case: Text.tsv becomes
        // text.tsv in both trees.
        tree.Delete("Assets/VXlsxs/Text.tsv");
        // The second build has to delete the stale bundle from the package and from the mirror,
        // not merely stop listing it.
        Assert.True(tree.Build(cdn).Succeeded);
        Assert.False(File.Exists(Path.Combine(tree.Bundles, "assets/vxlsxs/text.tsv")));
        Assert.False(File.Exists(Path.Combine(cdn, "android/bundle_resources/assets/vxlsxs/text.tsv")));
        Assert.Equal(tree.BundleBytes("bundle_resources"), File.ReadAllBytes(Path.Combine(cdn, "android/bundle_resources/bundle_resources")));
    }

    /// <summary>
    /// Each row gives the file to write, its text, the part of the message that names the file, and
    /// the part that names the fault. BALL.prefab clashes with ball.prefab because bundle names
    /// ignore case. The cyclic row points the ball at the home panel, which already depends on the
    /// ball; its expected name is only "Assets/V", which fits either file of the loop.
    /// </summary>
    public static TheoryData<string, string, string, string> InvalidInputs => new()
    {
        { "Assets/VPanels/bad.prefab", """{"name": "P", "components": [{"$type": "LinkHolder", "otherTemplate": {"asset": "Assets/VModels/none.prefab"}}]}""", "VPanels/bad.prefab", "dangling reference" },
        { "Assets/VPanels/bad.prefab", """{"name": "P", "components": [{"$type": "LinkHolder", "icon": {"asset": "Assets/VAtlases/Game_Atlas.prefab#btn_none"}}]}""", "VPanels/bad.prefab", "missing sprite" },
        { "Assets/VPanels/bad.prefab", """{"name": "P", "components": [{"$type": "NoSuchComponent"}]}""", "VPanels/bad.prefab", "'NoSuchComponent' is not registered" },
        { "Assets/VPanels/bad.prefab", """{"name": "P", "components": [{"$type": "LinkHolder", "nofield": 1}]}""", "VPanels/bad.prefab", "no field 'nofield'" },
        { "Assets/VPanels/bad.prefab", """{"name": "P", "components": [{"$type": "LinkHolder", "target": {"ref": "Nope"}}]}""", "VPanels/bad.prefab", "no object at path 'Nope'" },
        { "Assets/VPanels/bad.prefab", """{"name": "P", "components": [{"$type": "LinkHolder", "value": "seven"}]}""", "VPanels/bad.prefab", "expected a number" },
        { "Assets/VPanels/bad.prefab", """{"name": "P", """, "VPanels/bad.prefab", "not valid JSON" },
        { "Assets/VModels/BALL.prefab", """{"name": "B"}""", "VModels/", "duplicate asset name" },
        { "Assets/VModels/ball.prefab", """{"name": "Ball", "components": [{"$type": "LinkHolder", "otherTemplate": {"asset": "Assets/VPanels/home_panel.prefab"}}]}""", "Assets/V", "cyclic reference" },
        { "Assets/VXlsxAssets/Bad.asset", """{"$type": "UnknownSheet"}""", "VXlsxAssets/Bad.asset", "'UnknownSheet' is not registered" },
        { "Assets/VAudios/broken.wav", "not audio", "VAudios/broken.wav", "not a WAV file" },
        { "Assets/VAtlases/Game_Atlas/BTN_PLAY.png", "", "'BTN_PLAY.png' and 'btn_play.png'", "duplicate asset name" },
        { "Assets/VEffects/bad.controller", """{"states": [{"name": "a", "clip": {"asset": "Assets/VEffects/none.anim"}}]}""", "VEffects/bad.controller", "dangling reference" },
        { "Assets/VPanels/bad.controller", """{"states": [{"name": "closed"}, {"name": "opening", "clip": {"tracks": [{"path": "", "property": "CanvasGroupAlpha", "keys": [[0, 0], [0.1, 1]]}]}}, {"name": "opened"}, {"name": "closing"}]}""", "VPanels/bad.controller", "'opened' does not set CanvasGroupAlpha" },
        { "Assets/VEffects/bad.anim", """{"tracks": [{"property": "Wobble", "keys": [[0, 1]]}]}""", "VEffects/bad.anim", "'Wobble' is not one of" },
        { "Assets/VPanels/readme.md", "notes", "VPanels/readme.md", "unknown kind of content file" },
    };

    [Theory]
    [MemberData(nameof(InvalidInputs))]
    public void Each_invalid_input_fails_with_a_message_naming_its_file_and_writes_nothing(string file, string text, string named, string fault)
    {
        using var tree = new ContentTree().WithSampleGame();
        Assert.True(tree.Build().Succeeded);
        // Snapshot of the whole package after a good build, path by path and byte by byte, to
        // compare with what the failed build leaves.
        var before = Directory.GetFiles(tree.Package, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.ReadAllBytes);
        // The PNG row has empty text; a real 2 × 2 image is written in its place, so the build
        // fails over the clashing name and not over unreadable image data.
        if (file.EndsWith(".png", StringComparison.Ordinal)) tree.Write(file, PngFile.Solid(2, 2, 1, 2, 3));
        else tree.Write(file, text);

        var result = tree.Build();
        Assert.False(result.Succeeded);
        var message = string.Join("\n", result.Errors.Select(e => e.ToString()));
        Assert.Contains(named, message);
        Assert.Contains(fault, message);
        var after = Directory.GetFiles(tree.Package, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.ReadAllBytes);
        // Sorted because neither the directory listing nor the dictionary promises an order. Equal
        // names show that nothing was added or removed, and the loop after it that nothing was
        // rewritten.
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (f, bytes) in before) Assert.Equal(bytes, after[f]);
    }

    [Fact]
    public void A_text_the_font_cannot_draw_fails_the_build()
    {
        using var tree = new ContentTree().WithSampleGame();
        // Takes whichever font is listed first, so that font has to cover the characters of the
        // good label. An empty folder makes First throw.
        var font = Directory.GetFiles(RepositoryFolder.Path("content", "Fonts"), "*.ttf").First();
        tree.Write("Assets/VFonts/main.ttf", File.ReadAllBytes(font));
        tree.Write("Assets/VPanels/label.prefab", """{"name": "L", "components": [{"$type": "TextRenderer", "text": "得分 12", "font": {"asset": "Assets/VFonts/main.ttf"}}]}""");
        // The good label must pass first; this shows that the font loads and draws 得分, so the next
        // failure comes from the added character alone.
        var good = tree.Build();
        Assert.True(good.Succeeded, string.Join("\n", good.Errors));
        // C# leaves the escape alone inside a raw string, and the JSON reader turns it into
        // U+E000, a private-use character for which the font has no glyph.
        tree.Write("Assets/VPanels/label.prefab", """{"name": "L", "components": [{"$type": "TextRenderer", "text": "得分\uE000", "font": {"asset": "Assets/VFonts/main.ttf"}}]}""");
        var result = tree.Build();
        Assert.False(result.Succeeded);
        Assert.Contains("VPanels/label.prefab", result.Errors[0].ToString());
        Assert.Contains("no glyph", result.Errors[0].Message);
    }

    [Fact]
    public void A_character_a_font_must_draw_for_texts_made_while_playing_fails_the_build_when_missing()
    {
        using var tree = new ContentTree().WithSampleGame();
        var font = Directory.GetFiles(RepositoryFolder.Path("content", "Fonts"), "*.ttf").First();
        tree.Write("Assets/VFonts/numbers.ttf", File.ReadAllBytes(font));
        // The sidecar carries the font's full file name plus ".json". Its mustDraw lists
        // characters that no prefab text contains but that the game will put together while
        // playing.
        tree.Write("Assets/VFonts/numbers.ttf.json", """{"mustDraw": "0123456789X+%"}""");
        var good = tree.Build();
        Assert.True(good.Succeeded, string.Join("\n", good.Errors));
        // The sidecar is read with its font, not shipped as an asset of its own.
        Assert.DoesNotContain(good.Manifest!.GetAllBundleNames(), b => b.EndsWith(".ttf.json", StringComparison.Ordinal));
        Assert.Contains("assets/vfonts/numbers.ttf", good.Manifest.GetAllBundleNames());

        // The digits can still be drawn, so the message has to single out the one missing
        // character by its code point.
        tree.Write("Assets/VFonts/numbers.ttf.json", """{"mustDraw": "0123456789\uE000"}""");
        var missing = tree.Build();
        Assert.False(missing.Succeeded);
        Assert.Contains("VFonts/numbers.ttf", missing.Errors[0].ToString());
        Assert.Contains("U+E000", missing.Errors[0].Message);

        // A number where a string belongs: the build must fail and name the key, not treat the
        // list as empty.
        tree.Write("Assets/VFonts/numbers.ttf.json", """{"mustDraw": 7}""");
        var bad = tree.Build();
        Assert.False(bad.Succeeded);
        Assert.Contains("mustDraw", bad.Errors[0].Message);
    }
}
