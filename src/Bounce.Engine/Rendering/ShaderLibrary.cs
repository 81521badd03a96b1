using Bounce.Engine.Core;

namespace Bounce.Engine.Rendering;

/// <summary>The shaders loaded in an engine, by name, and their warm-up.</summary>
public sealed class ShaderLibrary : EngineSystem
{
    private readonly Dictionary<string, Shader> _byName = new(StringComparer.Ordinal);

    public static ShaderLibrary Of(GameEngine engine) => engine.GetSystem<ShaderLibrary>();

    internal void Add(Shader shader) => _byName.TryAdd(shader.Name, shader);

    /// <summary>A loaded shader of that name, or null.</summary>
    public Shader? Find(string name) => _byName.TryGetValue(name, out var s) ? s : null;

    public int Count => _byName.Count;

    /// <summary>Prepares every loaded shader for drawing; answers how many were new.</summary>
    public int WarmupAll()
    {
        int n = 0;
        foreach (var s in _byName.Values)
            if (!s.IsWarmedUp) { s.IsWarmedUp = true; n++; }
        return n;
    }
}
