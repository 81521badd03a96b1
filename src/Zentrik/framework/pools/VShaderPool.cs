namespace Zentrik;

/// <summary>A shader as the pools see it: a named asset.</summary>
public interface IVShader
{
    string name { get; }
}

/// <summary>Shaders by bundle file name and by shader name.</summary>
public class VShaderPool : VNoneInstancePool
{
    private readonly Dictionary<string, IVShader> _fileName2ShaderDict = new();
    private readonly Dictionary<string, IVShader> _name2ShaderDict = new();

    public VShaderPool() : base("Shader") { }

    public IReadOnlyCollection<IVShader> loadedShaders => _name2ShaderDict.Values;

    public override void OnAssetLoadBack(string shortPath, object? asset)
    {
        base.OnAssetLoadBack(shortPath, asset);
        if (asset is not IVShader shader) return;
        _fileName2ShaderDict.TryAdd(LastComponent(shortPath), shader);
        _name2ShaderDict.TryAdd(shader.name, shader);
    }

    public IVShader? GetShaderByName(string shaderName) => _name2ShaderDict.TryGetValue(shaderName, out var s) ? s : null;

    public bool isShaderLoaded(string shortPath) =>
        shortPath.Contains(VDefine.SHADER_SUFFIX, StringComparison.Ordinal) && _fileName2ShaderDict.ContainsKey(LastComponent(shortPath));

    private static string LastComponent(string path)
    {
        int slash = path.LastIndexOf('/');
        return slash >= 0 ? path.Substring(slash + 1) : path;
    }
}
