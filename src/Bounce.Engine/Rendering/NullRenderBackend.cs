namespace Bounce.Engine.Rendering;

/// <summary>Draws nothing; headless runs use it, and the render list still records every pass and batch.</summary>
public sealed class NullRenderBackend : IRenderBackend
{
    public IGlyphRasterizer GlyphRasterizer { get; } = new ApproximateGlyphRasterizer();
    public void BeginFrame(int screenWidth, int screenHeight) { }
    public void BeginCamera(in CameraPass pass) { }
    public void DrawBatch(Texture texture, BlendMode blend, ReadOnlySpan<Vertex> vertices) { }
    public void EndCamera() { }
    public void EndFrame() { }
    public void Shutdown() { }
}
