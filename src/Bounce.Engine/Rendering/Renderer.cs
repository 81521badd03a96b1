using Bounce.Engine.Core;
using Bounce.Engine.Maths;

namespace Bounce.Engine.Rendering;

/// <summary>Base of everything a camera draws: a sorting layer (by name), an order in that layer, and the quads it submits.</summary>
/// <remarks>
/// A renderer is listed with the render system while it is active and enabled. Each frame, for every
/// camera that draws its object's layer (and finds it between the clip planes), it submits its quads
/// through <see cref="Submit"/>. Subclasses use <see cref="OnRendererEnable"/> and
/// <see cref="OnRendererDisable"/> instead of the enable hooks, which keep the listing right.
/// </remarks>
public abstract class Renderer : Component
{
    private string _sortingLayerName = SortingLayers.DefaultName;
    private int _rank;
    private int _rankVersion = -1;
    private SortingLayers? _table;
    internal int RegistrySlot = -1;

    /// <summary>True when cameras choose this renderer by its own object's layer alone, i.e. its type keeps the base
    /// <see cref="DrawsWith"/>: the render system then skips it for other cameras without asking.</summary>
    internal bool CulledByOwnLayer;

    /// <summary>The sorting layer's name; an unknown name draws on "Default" (with one warning).</summary>
    public string SortingLayerName
    {
        get => _sortingLayerName;
        set { _sortingLayerName = value ?? SortingLayers.DefaultName; _rankVersion = -1; }
    }

    /// <summary>The sorting layer's rank in the project table; setting it picks the layer of that rank by name.</summary>
    public int SortingLayerRank
    {
        get
        {
            var table = Table;
            if (_rankVersion == table.Version) return _rank;
            int r = table.RankOf(_sortingLayerName);
            if (r < 0)
            {
                Engine.Log.Warning($"Sorting layer '{_sortingLayerName}' of {Name} is not defined; it draws on '{SortingLayers.DefaultName}'.");
                r = 0;
            }
            _rank = r;
            _rankVersion = table.Version;
            return r;
        }
        set
        {
            var table = Table;
            if ((uint)value >= (uint)table.Count) throw new ArgumentOutOfRangeException(nameof(value), $"There are {table.Count} sorting layers.");
            SortingLayerName = table.NameOf(value);
        }
    }

    /// <summary>Higher orders draw in front within the sorting layer.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The blend used for this renderer's quads.</summary>
    public BlendMode Blend { get; set; } = BlendMode.Alpha;

    private SortingLayers Table => _table ??= RenderSystem.Of(Engine).SortingLayers;

    /// <summary>The world rectangle covered, when the renderer can tell; zero size otherwise.</summary>
    public Rect Bounds => TryGetWorldBounds(out var b) ? b : new Rect(Transform.Position.X, Transform.Position.Y, 0, 0);

    /// <summary>True when <paramref name="camera"/> should draw this renderer: its layer is in the culling mask and it lies between the clip planes.</summary>
    protected internal virtual bool DrawsWith(Camera camera) =>
        camera.DrawsLayer(SceneObject.Layer) && camera.InDepthRange(Transform.Position.Z - camera.Transform.Position.Z);

    /// <summary>The world rectangle this renderer covers, used to skip it for cameras that cannot see it.</summary>
    protected internal virtual bool TryGetWorldBounds(out Rect bounds) { bounds = default; return false; }

    /// <summary>Quads the draw queue keeps room for on this renderer's behalf while it is listed.</summary>
    /// <remarks>
    /// The room is made when renderers appear, not while their geometry grows: a thousand trails
    /// lengthening over their first half second would otherwise regrow the queue mid-volley.
    /// A low guess only costs a regrow; the figure is read once per frame.
    /// </remarks>
    protected internal virtual int ExpectedQuads => 1;

    /// <summary>Adds this renderer's quads for the camera of <paramref name="queue"/>.</summary>
    protected internal abstract void Submit(RenderQueue queue);

    /// <summary>The drawing-order key of this renderer for a camera.</summary>
    protected DrawKey KeyFor(Camera camera) => new(SortingLayerRank, SortingOrder, Transform.Position.Z - camera.Transform.Position.Z);

    protected internal sealed override void OnEnable()
    {
        RenderSystem.Of(Engine).Register(this);
        OnRendererEnable();
    }

    protected internal sealed override void OnDisable()
    {
        RenderSystem.Of(Engine).Unregister(this);
        OnRendererDisable();
    }

    /// <summary>Called when the renderer became active and enabled.</summary>
    protected virtual void OnRendererEnable() { }

    /// <summary>Called when the renderer stopped being active and enabled.</summary>
    protected virtual void OnRendererDisable() { }
}
