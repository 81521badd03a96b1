using System.Numerics;
using System.Runtime.InteropServices;
using Bounce.Engine.Maths;

namespace Bounce.Engine.Rendering;

/// <summary>One corner of a drawn quad: world position, texture coordinate (v = 0 at the top row) and colour.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct Vertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color32 Color;

    public Vertex(Vector2 position, Vector2 uv, Color32 color) { Position = position; Uv = uv; Color = color; }

    public override readonly string ToString() => $"{Position} uv {Uv} {Color}";
}
