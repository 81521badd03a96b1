/*
 * Imports JSON content by reading it with the engine's own readers at build time and then storing
 * the source bytes unchanged. The base class runs the common path of reading, parsing, validating
 * and adding the asset, and each subclass supplies a kind and a Validate that throws when the
 * content is bad. What the readers build serves only the checks and is not stored. References met
 * on the way go through the resolver to the build context, together with the bundle being made.
 */
using System.Text.Json;
using Bounce.Engine.Assets;

namespace Bounce.AssetBuilder;

/// <summary>Shared steps of the importers whose content is JSON read by the engine's readers.</summary>
internal abstract class JsonImporter : IContentImporter
{
    protected abstract string Kind { get; }

    public virtual void Describe(ContentItem item, BuildContext context) { }

    public virtual void Import(ContentItem item, BuildContext context, ImportedBundle output)
    {
        var bytes = File.ReadAllBytes(item.File);
        string what = context.Relative(item.File);
        // A BundleFormatException from parsing or validation becomes a BuildError that names the
        // file; a BuildError from a check passes through as it is.
        try
        {
            // The document is disposed when the try block ends, so Validate must not keep the root
            // element or anything that still reads from it.
            using var doc = TemplateJson.Parse(bytes, what);
            Validate(doc.RootElement, item, context, output, what);
        }
        catch (BundleFormatException e) { throw new BuildError(what, e.Message); }
        // Reached only after validation has passed, so a rejected file adds no main asset.
        output.AddAsset(AssetBundle.MainAssetName(item.AuthoringPath), Kind, "main.json", bytes);
    }

    /// <summary>
    /// Signals bad content by throwing; a normal return accepts the file.
    /// </summary>
    protected abstract void Validate(JsonElement root, ContentItem item, BuildContext context, ImportedBundle output, string what);

    /// <summary>
    /// Binds the item and its output into the delegate, so a reader supplies only the reference and
    /// where it stands.
    /// </summary>
    protected static TemplateReader.AssetResolver Resolver(ContentItem item, BuildContext context, ImportedBundle output) =>
        (path, part, wanted, where) => context.Resolve(item, output, path, part, wanted, where);
}

/// <summary>Templates (.prefab); a folder of the same name beside one is packed into its atlas.</summary>
internal sealed class TemplateImporter : JsonImporter
{
    protected override string Kind => "template";

    public override void Describe(ContentItem item, BuildContext context)
    {
        base.Describe(item, context);
        AtlasPacker.Describe(item, context);
    }

    public override void Import(ContentItem item, BuildContext context, ImportedBundle output)
    {
        base.Import(item, context, output);
        // Packing follows the base import, so the template's main asset comes first in the bundle
        // and a faulty template stops before its atlas is packed.
        AtlasPacker.Pack(item, context, output);
    }

    protected override void Validate(JsonElement root, ContentItem item, BuildContext context, ImportedBundle output, string what)
    {
        var obj = new TemplateReader(what, Resolver(item, context, output)).ReadTemplate(root);
        GlyphCheck.Check(obj, what);
        // The tree was built only to be checked, so it is destroyed here and does not pile up over
        // a build of many templates.
        Bounce.Engine.Core.SceneObject.DestroyNow(obj);
    }
}

/// <summary>Scenes (.scene): <c>{"roots": [...]}</c>.</summary>
internal sealed class SceneImporter : JsonImporter
{
    protected override string Kind => SceneAsset.Kind;

    protected override void Validate(JsonElement root, ContentItem item, BuildContext context, ImportedBundle output, string what)
    {
        foreach (var r in new TemplateReader(what, Resolver(item, context, output)).ReadScene(root))
        {
            GlyphCheck.Check(r, what);
            Bounce.Engine.Core.SceneObject.DestroyNow(r);
        }
    }
}

/// <summary>Data assets (.asset) of registered data classes.</summary>
internal sealed class DataImporter : JsonImporter
{
    protected override string Kind => "data";

    /// <summary>
    /// The object read is dropped; reading it is the whole check.
    /// </summary>
    protected override void Validate(JsonElement root, ContentItem item, BuildContext context, ImportedBundle output, string what) =>
        DataAssetReader.Read(root, AssetBundle.MainAssetName(item.AuthoringPath), new AssetOnlyResolver(Resolver(item, context, output)), what);
}

/// <summary>Animator controllers (.controller), read as the engine reads them; clip references are dependencies.</summary>
internal sealed class ControllerImporter : JsonImporter
{
    protected override string Kind => "controller";

    /// <summary>
    /// Two checks in a row: the engine's reader must accept the controller, then the panel rule is
    /// applied to the result.
    /// </summary>
    protected override void Validate(JsonElement root, ContentItem item, BuildContext context, ImportedBundle output, string what) =>
        PanelControllerCheck.Check(AnimationAssetKinds.ReadController(root, AssetBundle.MainAssetName(item.AuthoringPath), Resolver(item, context, output), what), what);
}

/// <summary>Animation clips (.anim).</summary>
internal sealed class ClipImporter : JsonImporter
{
    protected override string Kind => "clip";

    /// <summary>
    /// No resolver is handed over, so reading a clip adds no references to the bundle.
    /// </summary>
    protected override void Validate(JsonElement root, ContentItem item, BuildContext context, ImportedBundle output, string what) =>
        AnimationAssetKinds.ReadClip(root, AssetBundle.MainAssetName(item.AuthoringPath), what);
}
