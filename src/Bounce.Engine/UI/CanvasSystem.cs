using Bounce.Engine.Core;
using Bounce.Engine.Rendering;

namespace Bounce.Engine.UI;

/// <summary>Keeps the enabled canvases and raycasters, lays root canvases out before events and drawing, and owns shared UI resources.</summary>
public sealed class CanvasSystem : EngineSystem
{
    private readonly ActiveList<Canvas> _canvases = new();
    private readonly ActiveList<UiRaycaster> _raycasters = new();
    private Texture? _white;

    /// <summary>Just before the render system draws.</summary>
    public override int Order => SystemOrder.Canvas;

    public static CanvasSystem Of(GameEngine engine) => engine.GetSystem<CanvasSystem>();

    /// <summary>The font of texts that name none (the host or the game sets it).</summary>
    public Font? DefaultFont { get; set; }

    /// <summary>A white texel, drawn by images without a sprite.</summary>
    public Texture WhiteTexture => _white ??= Texture.Solid(1, 1, Bounce.Engine.Maths.Color.White, "ui-white");

    internal void Add(Canvas c) => _canvases.Add(c);
    internal void Remove(Canvas c) => _canvases.Remove(c);
    internal void Add(UiRaycaster r) => _raycasters.Add(r);
    internal void Remove(UiRaycaster r) => _raycasters.Remove(r);

    internal ActiveList<UiRaycaster> Raycasters => _raycasters;

    /// <summary>Places every root canvas on its camera (idempotent within a frame).</summary>
    public void LayOutCanvases()
    {
        int n = _canvases.BeginWalk();
        for (int i = 0; i < n; i++)
        {
            var c = _canvases[i];
            if (c is null) continue;
            try { c.LayOut(); }
            catch (Exception e) { Engine.Log.Exception(e, $"layout of canvas '{c.Name}'"); }
        }
        _canvases.EndWalk();
    }

    protected internal override void Render() => LayOutCanvases();
}
