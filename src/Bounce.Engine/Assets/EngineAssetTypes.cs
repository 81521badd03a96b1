using System.Text;
using Bounce.Engine.Rendering;

namespace Bounce.Engine.Assets;

/// <summary>The engine's registrar: its asset kinds and component types, registered once per process.</summary>
/// <remarks>
/// Areas of the engine add their registrations here. The systems that read content call it when they
/// attach; the layers above register their own types through their own registrar, which calls this one.
/// </remarks>
public static class EngineAssetTypes
{
    private static readonly object Gate = new();
    private static bool Registered;

    /// <summary>Registers everything once; callers on other threads wait until it is complete.</summary>
    public static void RegisterAll()
    {
        lock (Gate)
        {
            if (Registered) return;
            RegisterEngineTypes();
            Registered = true;
        }
    }

    private static void RegisterEngineTypes()
    {
        AssetKinds.Register("template", LoadTemplate);
        AssetKinds.Register(SceneAsset.Kind, c => new SceneAsset(c.AssetName, c.Data, c.Bundle));
        AssetKinds.Register("data", LoadData);
        AssetKinds.Register("text", c => new TextAsset(c.AssetName, c.Data.ToArray()));
        AssetKinds.Register(BundleManifest.Kind, c => BundleManifest.FromJson(c.Data, c.Describe));
        AssetKinds.Register("shader", LoadShader);
        RenderingAssetKinds.Register();
        UiAndAudioAssetKinds.Register();
        AnimationAssetKinds.Register();
        PhysicsAssetKinds.Register();
    }

    private static object LoadShader(AssetLoadContext c)
    {
        var shader = new Shader(c.AssetName, Encoding.UTF8.GetString(c.Data.Span));
        ShaderLibrary.Of(c.Engine).Add(shader);
        return shader;
    }

    private static object LoadTemplate(AssetLoadContext c)
    {
        using var doc = TemplateJson.Parse(c.Data, c.Describe);
        return new TemplateReader(c.Describe, c.ResolveAsset).ReadTemplate(doc.RootElement);
    }

    private static object LoadData(AssetLoadContext c)
    {
        using var doc = TemplateJson.Parse(c.Data, c.Describe);
        return DataAssetReader.Read(doc.RootElement, c.AssetName, new AssetOnlyResolver(c.ResolveAsset), c.Describe);
    }
}
