/*
 * Turns source text and images into bundle bytes that tests can open. Files are written first,
 * with Write or WithSampleGame, then Build runs the content builder over them, and BundleBytes
 * reads one result from the package folder. Writing again and building again is allowed, which is
 * how a test gets a second version of a bundle. The folders all lie under Root, whose random name
 * keeps trees apart when tests run side by side and lets Dispose remove them with one delete.
 */
using Bounce.AssetBuilder;
using Bounce.TestSupport;

namespace Bounce.Engine.Tests.Assets;

/// <summary>A small authoring tree in a temporary folder, built into a package beside it.</summary>
internal sealed class ContentTree : IDisposable
{
    public ContentTree()
    {
        Root = Path.Combine(Path.GetTempPath(), "bounce-assets-" + Guid.NewGuid().ToString("N"));
        Content = Path.Combine(Root, "content");
        Package = Path.Combine(Root, "package");
        BuiltIn = Path.Combine(Root, "builtin");
        Directory.CreateDirectory(Content);
        // Done in the constructor so that it has run before a tree can be built or its bundles
        // loaded.
        TestTypes.Register();
    }

    public string Root { get; }
    public string Content { get; }
    public string Package { get; }
    public string BuiltIn { get; }
    /// <summary>
    /// Has to match the layout the builder writes under the package folder, or BundleBytes finds
    /// nothing.
    /// </summary>
    public string Bundles => Path.Combine(Package, "android", "bundle_resources");

    public void Write(string rel, string text) => Write(rel, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Replaces a file that already exists. The path must be relative, since Path.Combine would
    /// drop the content folder in front of a rooted one.
    /// </summary>
    public void Write(string rel, byte[] bytes)
    {
        var p = Path.Combine(Content, rel);
        // WriteAllBytes does not create folders, so the parent is made first.
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllBytes(p, bytes);
    }

    public void Delete(string rel) => File.Delete(Path.Combine(Content, rel));

    /// <summary>
    /// Source errors are reported in the result, so callers check Succeeded before they read
    /// bundles.
    /// </summary>
    public BuildResult Build(string? cdn = null) =>
        new ContentBuild(ContentBuild.DefaultImporters()).Run(new BuildOptions(Content, Package, BuiltIn, cdn));

    /// <summary>
    /// Takes the lower-case name the builder gives a bundle, and throws if there is no such file.
    /// </summary>
    public byte[] BundleBytes(string bundleName) => File.ReadAllBytes(Path.Combine(Bundles, bundleName));

    /// <summary>The standard game-like tree: an atlas, a panel using it, a model, a sheet, the version info, a clip, a scene.</summary>
    public ContentTree WithSampleGame()
    {
        Write("config.ini", "CDN_URL=http://127.0.0.1/\n");
        Write("Assets/VAtlases/Game_Atlas.prefab", """{"name": "Game_Atlas"}""");
        // The plain red and plain blue images let a test tell from one pixel which picture a
        // sprite shows.
        Write("Assets/VAtlases/Game_Atlas/btn_play.png", PngFile.Solid(20, 10, 255, 0, 0));
        Write("Assets/VAtlases/Game_Atlas/btn_home.png", PngFile.Solid(8, 8, 0, 0, 255));
        Write("Assets/VAtlases/Game_Atlas/btn_home.png.json", """{"pivot": [0, 1], "border": [1, 1, 1, 1]}""");
        Write("Assets/VModels/ball.prefab", """{"name": "Ball", "layer": 12}""");
        // Holds the forms a link can take: a path to an object, a path with a component after the
        // hash, an asset, an asset with a sprite name, and a list.
        Write("Assets/VPanels/home_panel.prefab", """
        {
          "name": "HomePanel", "layer": 5,
          "transform": {"position": [1, 2, 0], "scale": [2, 2, 1]},
          "components": [{"$type": "LinkHolder", "value": 7, "target": {"ref": "Bar/Fill"}, "partner": {"ref": "Bar#LinkHolder"},
                          "otherTemplate": {"asset": "Assets/VModels/ball.prefab"}, "_secret": "s",
                          "items": [{"ref": ""}, {"ref": "Bar"}]}],
          "children": [
            {"name": "Bar", "components": [{"$type": "LinkHolder", "targetTransform": {"ref": "Bar/Fill"},
                                             "icon": {"asset": "Assets/VAtlases/Game_Atlas.prefab#btn_play"}}],
             "children": [{"name": "Fill", "active": false}]}
          ]
        }
        """);
        Write("Assets/VPanels/ui_panel.prefab", """
        {"name": "UiPanel", "transform": {"kind": "rect", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [10, 20]},
         "components": [{"$type": "Image", "sprite": {"asset": "Assets/VAtlases/Game_Atlas.prefab#btn_home"}, "type": "Sliced"},
                        {"$type": "AudioSource", "clip": {"asset": "Assets/VAudios/click.wav"}}]}
        """);
        Write("Assets/version.asset", """{"$type": "VAssetsVersionInfo", "$name": "version", "supportMinVersionCode": "1.2.3"}""");
        Write("Assets/VXlsxAssets/TextSheet.asset", """{"$type": "SheetForTests", "rows": [{"key": 1, "text": "hello"}, {"key": 2, "text": "world"}]}""");
        Write("Assets/VXlsxs/Text.tsv", "key\ttext\n1\thello\n");
        Write("Assets/VAudios/click.wav", Wave());
        Write("Assets/VScenes/Gaming.scene", """
        {"roots": [
          {"name": "World", "components": [{"$type": "LinkHolder", "target": {"ref": "Camera"}}]},
          {"name": "Camera", "components": [{"$type": "LinkHolder", "value": 3}]}
        ]}
        """);
        Write("BuiltIn/Texts/credits.txt", "made here");
        // Copies the repository's real controller, so tests that load it check that file, and
        // creating the sample tree fails if it is missing.
        Write("BuiltIn/UIAnimation/default/panel_ctl.controller", File.ReadAllBytes(RepositoryFolder.Path("content", "BuiltIn", "UIAnimation", "default", "panel_ctl.controller")));
        // A key is a time followed by its value: scale 1 at 0 s and 2 at 0.5 s.
        Write("Assets/VEffects/pulse.anim", """{"loop": true, "tracks": [{"path": "", "property": "LocalScale", "keys": [[0, [1, 1, 1]], [0.5, [2, 2, 1]]]}]}""");
        Write("Assets/VEffects/pulse.controller", """{"states": [{"name": "idle", "clip": {"asset": "Assets/VEffects/pulse.anim"}}]}""");
        return this;
    }

    /// <summary>
    /// Builds a silent 16-bit mono WAV at 8000 Hz with 4 frames.
    /// </summary>
    public static byte[] Wave()
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The tags are byte literals because writing a string would add a length prefix. The RIFF
        // size counts what follows it: 36 header bytes plus 8 of data.
        w.Write("RIFF"u8); w.Write(36 + 8); w.Write("WAVE"u8);
        // The casts matter: a short takes 2 bytes and an int 4, as the format demands. The byte
        // rate is 8000 frames times 2 bytes, or 16000.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(8000); w.Write(16000); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(8); w.Write(new byte[8]);
        w.Flush();
        return ms.ToArray();
    }

    public void Dispose()
    {
        // Cleanup is best effort: a file still in use must not fail a test that has passed.
        try { Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
