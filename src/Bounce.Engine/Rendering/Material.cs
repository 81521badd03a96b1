
namespace Bounce.Engine.Rendering;

/// <summary>The settings a drawing program runs with: named values, switched keywords and a render queue.</summary>
/// <remarks>
/// The engine's own renderers draw with their blend mode and need no material; a material keeps what content gives a
/// program (blend factors, depth writing, alpha testing) for the program that reads it, under the names it reads.
/// </remarks>
public sealed class Material
{
    /// <summary>The render queue value that means "the program's own queue".</summary>
    public const int ShaderQueue = -1;

    private readonly Dictionary<string, float> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);

    public Material(Shader? shader = null, string name = "")
    {
        Shader = shader;
        Name = name;
    }

    public Shader? Shader { get; set; }
    public string Name { get; set; }

    /// <summary>Where the material draws among others; <see cref="ShaderQueue"/> takes the program's own.</summary>
    public int RenderQueue { get; set; } = ShaderQueue;

    public bool HasProperty(string name) => _values.ContainsKey(name);

    public void SetInt(string name, int value) => _values[name] = value;

    /// <summary>The value, or 0 when it was never set.</summary>
    public int GetInt(string name) => _values.TryGetValue(name, out var v) ? (int)v : 0;

    public void SetFloat(string name, float value) => _values[name] = value;

    public float GetFloat(string name) => _values.TryGetValue(name, out var v) ? v : 0f;

    public void EnableKeyword(string keyword) => _keywords.Add(keyword);

    public void DisableKeyword(string keyword) => _keywords.Remove(keyword);

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    public IReadOnlyCollection<string> Keywords => _keywords;

    public override string ToString() => $"Material '{Name}'";
}
