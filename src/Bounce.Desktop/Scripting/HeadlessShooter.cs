using Bounce.Engine.Core;
using Bounce.Engine.Raylib;
using Bounce.Engine.Rendering;

namespace Bounce.Desktop.Scripting;

/// <summary>Screenshots without a window: the frame is drawn on the CPU through the same render model the window draws.</summary>
internal sealed class HeadlessShooter : IScreenShooter
{
    private readonly SoftwareRenderBackend _backend;

    private HeadlessShooter(SoftwareRenderBackend backend) { _backend = backend; }

    /// <summary>Makes the engine draw with the CPU backend and the window's glyph rasteriser; null with the reason when text cannot be rasterised here.</summary>
    /// <remarks>Install it before the first frame: texts laid out earlier keep the glyphs they were built with until they change.</remarks>
    public static HeadlessShooter? Install(GameEngine engine, out string error)
    {
        error = "";
        if (!RaylibGlyphRasterizer.IsAvailable(out var why))
        {
            error = $"Screenshots without a window draw their texts with the drawing library's glyph rasteriser, which cannot be loaded on this machine: {why}";
            return null;
        }
        var backend = new SoftwareRenderBackend(new RaylibGlyphRasterizer());
        RenderSystem.Of(engine).SetBackend(backend);
        return new HeadlessShooter(backend);
    }

    public void Shoot(string path, Action<string?> done) =>
        _backend.CaptureNextFrame(image =>
        {
            try
            {
                image.WritePng(path);
                done(null);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                done($"the screenshot could not be written to {Quoted.Path(path)}: {LogText.Excerpt(e.Message, 300)}");
            }
        });
}
