using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Maths;
using Bounce.Engine.Rendering;
using Bounce.Engine.UI;
using Bounce.Game.World;
using Zentrik.Core;
using Zentrik.Scenes;
using Zentrik.UI;

namespace Bounce.Game.Cameras;

/// <summary>The orthographic camera of the play field: fits the field to the screen and knows the pixels per world unit.</summary>
public class GamingCamera : VCamera
{
    /// <summary>Every layer but the interface's.</summary>
    public const int CullingMask = -33;

    private Rect _view_rect;
    private float _pixel2WolrdUnit;
    private readonly int _horizontallMaxNum;
    private readonly int _verticalMaxNum;
    private readonly float _halfHeight;

    public GamingCamera(GameScene? scene, Camera? camera) : base(camera)
    {
        var row = scene?.sceneRowData;
        _horizontallMaxNum = row?.maxContentColumn ?? 0;
        _verticalMaxNum = row?.maxContentRow ?? 0;
        var obj = gameobject;
        if (obj is not null) obj.Name = "gamecamera";
        var cam = this.camera;
        if (cam is not null)
        {
            cam.NearClip = -30f;
            cam.FarClip = 30f;
            cam.BackgroundColor = new Color(0.1254902f, 0.1254902f, 0.1254902f, 1f);
            cam.CullingMask = CullingMask;
        }
        var block = row?.blockSize ?? Vector2.Zero;
        float v = block.X * _horizontallMaxNum + (row?.sideGap ?? 0f) * 2f;
        float h = block.Y * _verticalMaxNum;
        var (w, s) = ScreenSize();
        var reference = ReferenceSize(w, s);
        var (half, p, heightRule) = FieldLayout.Fit(v, h, w, s, reference);
        if (heightRule)
        {
            V.EngineOrNull()?.Log.Info("num = " + 2f * half * w / s);
            V.EngineOrNull()?.Log.Info("_view_rect.width = " + v);
        }
        _halfHeight = half;
        if (cam is not null && half > 0f) cam.OrthographicSize = half;
        _pixel2WolrdUnit = p;
        V.EngineOrNull()?.Log.Info("_pixel2WolrdUnit = " + p);
        var pos = transform?.Position ?? Vector3.Zero;
        _view_rect = new Rect(pos.X, pos.Y, v, h);
        CalculateUIOffset();
    }

    public Rect view_Rect => _view_rect;
    public float pixel2WorldUnit => _pixel2WolrdUnit;
    public int horizontallMaxNum => _horizontallMaxNum;
    public int verticalMaxNum => _verticalMaxNum;

    /// <summary>The orthographic half-height the fit chose.</summary>
    public float halfHeight => camera?.OrthographicSize ?? _halfHeight;

    internal static (int w, int s) ScreenSize()
    {
        var platform = V.EngineOrNull()?.Platform;
        return (Math.Max(1, platform?.ScreenWidth ?? 720), Math.Max(1, platform?.ScreenHeight ?? 1280));
    }

    /// <summary>
    /// The reference size of the interface: the size in canvas units of the first loading panel's canvas. On a
    /// screen wider than 9:16 that canvas follows the screen's height, so its width is no longer 720 units.
    /// </summary>
    internal static Vector2 ReferenceSize(int screenWidth, int screenHeight)
    {
        var canvas = V.Panel<VFirstLoadingPanel>()?.canvas;
        if (EngineObject.IsAlive(canvas))
        {
            // Laid out while the panel shows; before that its scaler says what the layout will be.
            var size = canvas.RectTransform?.Rect.Size ?? Vector2.Zero;
            if (size.X > 0 && size.Y > 0) return size;
            var scaler = canvas.SceneObject.GetComponent<CanvasScaler>();
            if (scaler is not null && scaler.ScaleMode == CanvasScaleMode.ScaleWithScreenSize)
            {
                float factor = scaler.ComputeScaleFactor(screenWidth, screenHeight);
                if (factor > 0) return new Vector2(screenWidth / factor, screenHeight / factor);
            }
        }
        return FieldLayout.AssumedReferenceSize(screenWidth, screenHeight);
    }

    /// <summary>The UI offset of the field in world units (this version only reports it).</summary>
    public float CalculateUIOffset()
    {
        var (w, s) = ScreenSize();
        var reference = ReferenceSize(w, s);
        float offset = FieldLayout.UiOffset(_view_rect.Height * _pixel2WolrdUnit, _pixel2WolrdUnit, reference.Y, s);
        V.EngineOrNull()?.Log.Info(offset == 0f ? "不需要补偿偏差值" : "补偿偏差值为 ： " + offset);
        return offset;
    }

    /// <summary>World point to screen pixels (y from the bottom).</summary>
    public Vector2 WorldToScreen(Vector2 world)
    {
        var cam = camera;
        if (cam is null) return Vector2.Zero;
        var p = cam.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(p.X, p.Y);
    }
}
