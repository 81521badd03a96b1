/*
 * Stands in for a real renderer so that tests can measure where vertices land and in which
 * colours. BeginCamera keeps the pass's matrix, each DrawBatch that follows applies it, and
 * BeginFrame clears the list, so Batches describes the latest frame only. TestFonts loads a font
 * from the repository on first use and shares that instance afterwards.
 */
using System.Numerics;
using Bounce.Engine.Rendering;
using Bounce.TestSupport;

namespace Bounce.Engine.Tests.UI;

/// <summary>A render backend that keeps every drawn vertex in device pixels, per texture.</summary>
internal sealed class CaptureBackend : IRenderBackend
{
    /// <summary>
    /// It must be set by BeginCamera before a batch arrives: the default matrix is all zeros and
    /// would put every point at the origin.
    /// </summary>
    private Matrix3x2 _toScreen;
    public readonly List<(Texture Texture, Vector2[] Screen, Bounce.Engine.Maths.Color32[] Colors)> Batches = new();
    public IGlyphRasterizer GlyphRasterizer { get; } = new ApproximateGlyphRasterizer();
    public void BeginFrame(int screenWidth, int screenHeight) => Batches.Clear();
    public void BeginCamera(in CameraPass pass) => _toScreen = pass.WorldToScreen;
    public void DrawBatch(Texture texture, BlendMode blend, ReadOnlySpan<Vertex> vertices)
    {
        // The span cannot be kept beyond the call, so positions and colours are copied into
        // arrays.
        var pts = new Vector2[vertices.Length];
        var colors = new Bounce.Engine.Maths.Color32[vertices.Length];
        for (int i = 0; i < pts.Length; i++) { pts[i] = Vector2.Transform(vertices[i].Position, _toScreen); colors[i] = vertices[i].Color; }
        Batches.Add((texture, pts, colors));
    }
    public void EndCamera() { }
    public void EndFrame() { }
    public void Shutdown() { }
}

internal static class TestFonts
{
    private static Font? LoadedShippedFont;

    /// <summary>The shipped font (whichever .ttf the content folder holds), found by walking up from the test folder.</summary>
    public static Font Shipped
    {
        get
        {
            if (LoadedShippedFont is not null) return LoadedShippedFont;
            var files = Directory.GetFiles(RepositoryFolder.Path("content", "Fonts"), "*.ttf");
            if (files.Length == 0) throw new FileNotFoundException("No .ttf font is in the repository's content/Fonts.");
            // Directory.GetFiles promises no order; sorting makes the choice the same on each
            // machine when there are several fonts.
            Array.Sort(files, StringComparer.Ordinal);
            return LoadedShippedFont = new Font(File.ReadAllBytes(files[0]), Path.GetFileNameWithoutExtension(files[0]));
        }
    }
}
