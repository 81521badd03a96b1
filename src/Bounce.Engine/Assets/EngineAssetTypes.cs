using System.Text;
using Bounce.Engine.Core;

namespace Bounce.Engine.Assets;

/// <summary>The one place that registers the engine's asset kinds and component types; hosts call it once.</summary>
/// <remarks>
/// Areas of the engine add their registrations here; the framework and the game register their
/// own components and data classes from their assemblies, which <see cref="RegisterAssembly"/>
/// finds through <see cref="AssetTypeRegistrarAttribute"/>.
/// </remarks>
public static class EngineAssetTypes
{
    private static readonly object Gate = new();
    private static bool _done;

    /// <summary>Registers everything once; callers on other threads wait until it is complete.</summary>
    public static void RegisterAll()
    {
        lock (Gate)
        {
            if (_done) return;
            RegisterEngineTypes();
            _done = true;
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

    /// <summary>Runs every registrar an assembly declares (framework and game component types, content importers).</summary>
    public static void RegisterAssembly(System.Reflection.Assembly assembly)
    {
        RegisterAll();
        foreach (var a in assembly.GetCustomAttributes(typeof(AssetTypeRegistrarAttribute), false))
        {
            var t = ((AssetTypeRegistrarAttribute)a).RegistrarType;
            if (!typeof(IAssetTypeRegistrar).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) is null)
                throw new InvalidOperationException($"{t.FullName} named by {assembly.GetName().Name} is not an {nameof(IAssetTypeRegistrar)} with a public constructor.");
            ((IAssetTypeRegistrar)Activator.CreateInstance(t)!).Register();
        }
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

/// <summary>Registers an assembly's component types, data classes, asset kinds or content importers.</summary>
public interface IAssetTypeRegistrar
{
    void Register();
}

/// <summary>Names the <see cref="IAssetTypeRegistrar"/> of an assembly, so hosts and the content build find it.</summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class AssetTypeRegistrarAttribute : Attribute
{
    public AssetTypeRegistrarAttribute(Type registrarType) => RegistrarType = registrarType;
    public Type RegistrarType { get; }
}
