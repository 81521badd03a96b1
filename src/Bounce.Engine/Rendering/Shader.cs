namespace Bounce.Engine.Rendering;

/// <summary>A named drawing program; drawing does not depend on it, but bundles carry and warm it up.</summary>
public sealed class Shader
{
    public Shader(string name, string source) { Name = name; Source = source; }

    public string Name { get; }
    public string Source { get; }

    /// <summary>Set by the warm-up; a backend that compiles programs does so then.</summary>
    public bool IsWarmedUp { get; internal set; }

    public override string ToString() => $"Shader '{Name}'";
}
