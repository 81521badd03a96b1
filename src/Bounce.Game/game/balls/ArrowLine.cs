/*
 * Shows where a shot will go by casting a ball-sized circle from the arrow's position and
 * stretching a tiled sprite to the first touch. The constructor requests the visual,
 * InitGameObject finds its renderers once it is there, and ShowMySelf then redoes the trace on
 * each call. The trace leaves its points in a shared array, whose first entry sets the arrow's
 * length and is what firstPoint returns. Until the renderers are found, and again after DoDestroy,
 * the drawing methods skip their work.
 */
using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Physics2D;
using Bounce.Engine.Rendering;
using Bounce.Game.Data;
using Bounce.Game.Entities;
using Bounce.Game.Play;
using Bounce.Game.World;
using Zentrik.Core;

namespace Bounce.Game.Balls;

/// <summary>The aim arrow: turned to the aim and as long as the way to where a ball would first touch a wall or block.</summary>
public class ArrowLine : BounceEntity
{
    /// <summary>Walls, the bottom wall and blocks.</summary>
    public const int CastMask = (1 << MyDefine.LayerWall) | (1 << MyDefine.LayerDownWall) | (1 << MyDefine.LayerBlock);
    public const float CastDistance = 100f;
    public const float Push = 0.01f;

    protected BlockRowData? _rowData;
    protected SpriteRenderer? _reSp1Renderer;
    protected SpriteRenderer? _reSp2Renderer;
    protected LineRenderer? _MLineRenderer;
    public float circleRadius = 0.08f;
    /// <summary>
    /// Number of segments ShowMySelf traces, each after the first following a reflection; the
    /// arrow's length uses only the first.
    /// </summary>
    public int maxTrack = 1;
    private Vector2[] _points = new Vector2[1];
    private readonly List<SpriteRenderer> _scratch = new();

    public ArrowLine(GamingScene? scene) : base(0, 0, scene)
    {
        _rowData = V.SheetData<BlockSheetData>(string.Empty)?.GetRowData(MyDefine.AimLineRow);
        if (_rowData is not null) LoadGameObject(_rowData.resPath, false);
    }

    public SpriteRenderer? arrowSprite => _reSp1Renderer == null ? null : _reSp1Renderer;

    /// <summary>The end of the first traced segment (where the probe's centre first touches something).</summary>
    public Vector2 firstPoint => _points.Length > 0 ? _points[0] : Vector2.Zero;

    public override void InitGameObject()
    {
        base.InitGameObject();
        var visual = asyncGameObject;
        if (visual is null) return;
        visual.Transform.LocalAngles = Vector3.Zero;
        _MLineRenderer = visual.GetComponentInChildren<LineRenderer>(true);
        _scratch.Clear();
        visual.GetComponentsInChildren(_scratch, true);
        // Renderers are told apart by object name alone, so renaming either object in the prefab
        // leaves its field null.
        foreach (var r in _scratch)
        {
            if (r.SceneObject.Name == "arrow_sprite") _reSp1Renderer = r;
            else if (r.SceneObject.Name == "refraction_sprite") _reSp2Renderer = r;
        }
        var log = V.EngineOrNull()?.Log;
        PrepareSprite(_reSp1Renderer, " ArrowLine 缺少线的精灵", log);
        PrepareSprite(_reSp2Renderer, " ArrowLine 缺少反射线的精灵", log);
    }

    /// <summary>
    /// A missing sprite is only logged, with the row id in front; ShowMySelf then turns the arrow
    /// without resizing it.
    /// </summary>
    private void PrepareSprite(SpriteRenderer? r, string missing, Log? log)
    {
        if (r is null)
        {
            log?.Info(MyDefine.AimLineRow + missing);
            return;
        }
        // ShowMySelf changes the length through Size, and tiling repeats the picture along it
        // instead of stretching it.
        r.DrawMode = SpriteDrawMode.Tiled;
        r.Transform.LocalPosition = Vector3.Zero;
        r.Transform.LocalAngles = Vector3.Zero;
    }

    /// <summary>Turns the arrow to <paramref name="angle"/> degrees and sizes it to the first touch along the aim.</summary>
    public void ShowMySelf(float angle, float height, float rate)
    {
        // Aim angles count from the positive x axis while the unrotated arrow points up, so an aim
        // of 90 degrees means no rotation.
        if (transform is { } t) t.LocalAngles = new Vector3(0f, 0f, angle - 90f);
        if (_reSp1Renderer is null || _reSp2Renderer is null) return;
        float a = angle * 0.017453292f;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var p = transform?.Position ?? Vector3.Zero;
        var o = new Vector2(p.X, p.Y);
        // At least one slot is kept even when maxTrack is 0, because the sizing below reads the
        // first point.
        if (_points.Length != maxTrack) _points = new Vector2[Math.Max(1, maxTrack)];
        Array.Clear(_points);
        var world = V.EngineOrNull()?.GetSystem<PhysicsWorld2D>();
        var origin = o;
        for (int i = 0; i < maxTrack && world is not null; i++)
        {
            if (world.CircleCast(origin, circleRadius, d, CastDistance, CastMask) is not { } hit) break;
            // A direction of (0.6, 0.8) meeting a normal of (0, -1) goes on as (0.6, -0.8).
            var r = Vector2.Reflect(d, hit.Normal);
            // With radius 0.08 and normal (-1, 0) the offset is (-0.09, 0.01), which starts the
            // next cast clear of the surface just touched.
            var offset = GetOffsetVector2(hit.Normal, circleRadius);
            origin = hit.Point + offset;
            d = r;
            _points[i] = origin;
        }
        _reSp1Renderer.Size = new Vector2(_reSp1Renderer.Size.X, Vector2.Distance(o, _points[0]));
    }

    public void setLineRendererPos(int index, Vector3 position)
    {
        if (_MLineRenderer is null) return;
        // Grows the line to fit the index, so index 2 on a line of one point makes three; it never
        // shrinks here.
        if (_MLineRenderer.PositionCount <= index) _MLineRenderer.PositionCount = index + 1;
        _MLineRenderer.SetPosition(index, position);
    }

    public void setLineRenderState(bool state)
    {
        if (_MLineRenderer is not null) _MLineRenderer.Enabled = state;
    }

    /// <summary>From a contact point to the probe's centre, pushed 0.01 further out.</summary>
    public static Vector2 GetOffsetVector2(Vector2 normal, float circle) =>
        new(normal.X * circle + (normal.X < 0f ? -Push : Push), normal.Y * circle + (normal.Y < 0f ? -Push : Push));

    /// <summary>
    /// Finds the offset from the directions before and after a bounce: the axis whose sign flipped
    /// is the one pushed out. With radius 0.08, (0.6, 0.8) turning into (-0.6, 0.8) gives (-0.09,
    /// 0). The comparison is exact, and a turn that flips both axes gives zero.
    /// </summary>
    public static Vector2 GetOffsetVector2(Vector2 oldDirection, Vector2 inDirection, float circle)
    {
        if (inDirection.X == -oldDirection.X && inDirection.Y == oldDirection.Y)
            return new Vector2(inDirection.X > 0f ? circle + Push : -Push - circle, 0f);
        if (inDirection.Y == -oldDirection.Y && inDirection.X == oldDirection.X)
            return new Vector2(0f, inDirection.Y > 0f ? circle + Push : -Push - circle);
        return Vector2.Zero;
    }

    public override void DoDestroy()
    {
        // A second call does nothing; the first makes the object active and unrotated again before
        // the base tears it down.
        if (isDestroyed) return;
        gameobject?.SetActive(true);
        if (transform is { } t) t.LocalAngles = Vector3.Zero;
        _rowData = null;
        _reSp1Renderer = null;
        _reSp2Renderer = null;
        _MLineRenderer = null;
        base.DoDestroy();
    }
}
