namespace Bounce.Engine.Rendering;

/// <summary>The device that turns sorted, batched quads into pixels (a GPU backend, or the null backend of headless runs).</summary>
/// <remarks>
/// Per frame: <see cref="BeginFrame"/>, then for each camera in depth order <see cref="BeginCamera"/>,
/// any number of <see cref="DrawBatch"/> calls, <see cref="EndCamera"/>; then <see cref="EndFrame"/>.
/// Vertices are in world coordinates; the pass's matrix maps them to device pixels.
/// </remarks>
public interface IRenderBackend
{
    /// <summary>Rasterises glyphs for font atlases.</summary>
    IGlyphRasterizer GlyphRasterizer { get; }

    void BeginFrame(int screenWidth, int screenHeight);
    void BeginCamera(in CameraPass pass);

    /// <summary>Draws quads (4 vertices each: lower-left, lower-right, upper-right, upper-left) from one texture.</summary>
    void DrawBatch(Texture texture, BlendMode blend, ReadOnlySpan<Vertex> vertices);

    void EndCamera();
    void EndFrame();

    /// <summary>Frees device resources; called once when the engine shuts down.</summary>
    void Shutdown();
}
