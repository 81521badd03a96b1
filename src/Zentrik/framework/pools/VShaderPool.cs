/*
 * Indexes loaded shaders twice, by the last part of the asset path and by the shader's own name.
 * OnAssetLoadBack fills both indexes, while GetShaderByName falls back to the engine's shader
 * library and caches a hit by name only, which leaves isShaderLoaded unaffected.
 */
using Bounce.Engine.Core;
using Bounce.Engine.Rendering;
using Zentrik.Assets;

namespace Zentrik.Pools;

/// <summary>Shaders by bundle file name and by shader name.</summary>
public class VShaderPool : VNoneInstancePool
{
    private readonly Dictionary<string, Shader> _fileName2ShaderDict = new();
    private readonly Dictionary<string, Shader> _name2ShaderDict = new();

    public VShaderPool() : base("Shader") { }

    public IReadOnlyCollection<Shader> loadedShaders => _name2ShaderDict.Values;

    public override void OnAssetLoadBack(string shortPath, object? asset)
    {
        base.OnAssetLoadBack(shortPath, asset);
        if (asset is not Shader shader) return;
        // The first shader under a key stays; a later one with the same key is ignored.
        _fileName2ShaderDict.TryAdd(LastComponent(shortPath), shader);
        _name2ShaderDict.TryAdd(shader.Name, shader);
    }

    public Shader? GetShaderByName(string shaderName)
    {
        if (_name2ShaderDict.TryGetValue(shaderName, out var s)) return s;
        var builtIn = GameEngine.CurrentOrNull is { } engine ? ShaderLibrary.Of(engine).Find(shaderName) : null;
        if (builtIn is not null) _name2ShaderDict[shaderName] = builtIn;
        return builtIn;
    }

    public bool isShaderLoaded(string shortPath) =>
        shortPath.Contains(VDefine.SHADER_SUFFIX, StringComparison.Ordinal) && _fileName2ShaderDict.ContainsKey(LastComponent(shortPath));

    /// <summary>
    /// "a/b/c" gives "c", so equal file names in different folders share one key.
    /// </summary>
    private static string LastComponent(string path)
    {
        int slash = path.LastIndexOf('/');
        return slash >= 0 ? path.Substring(slash + 1) : path;
    }
}
