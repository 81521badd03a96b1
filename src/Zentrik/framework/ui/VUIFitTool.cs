using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.UI;
using Zentrik.Core;

namespace Zentrik.UI;

/// <summary>Keeps a UI element clear of the screen area that the device needs on its side, in the current orientation.</summary>
public class VUIFitTool : Component
{
    /// <summary>What one running game knows of its device: detected once, by the first fitting element or layout that asks.</summary>
    internal sealed class DeviceState
    {
        public Dictionary<DeviceType, VMobileScreenInfo>? device2ScreenInfoDict;
        public DeviceType currentDevice = DeviceType.None;
        public VMobileScreenInfo? currentMobileScreenInfo;
        public ScreenOrientation currentOrientation = ScreenOrientation.Portrait;
    }

    // Kept in the engine's context, so that a second game in the same process (a test, a restarted host) detects its own device.
    private static DeviceState? CurrentState => VContext.Current?.Part<DeviceState>();

    private static DeviceState StateOf(GameEngine engine) => VContext.Of(engine).Part<DeviceState>();

    public static DeviceType currentDevice => CurrentState?.currentDevice ?? DeviceType.None;
    public static VMobileScreenInfo? currentMobileScreenInfo => CurrentState?.currentMobileScreenInfo;
    public static ScreenOrientation currentOrientation => CurrentState?.currentOrientation ?? ScreenOrientation.Portrait;

    public Side fitSide = Side.Top;
    private Vector2 _standardAnchoredPosition;
    private Canvas? _canvas;
    private CanvasScaler? _canvasScale;
    private RectTransform? _rectTransform;
    private float _widthScale = 1f;
    private float _heightScale = 1f;
    private float _realScale = 1f;
    // Each element remembers its own last orientation: with only the shared one, the first element to see a
    // turn would hide it from all the others.
    private ScreenOrientation _seenOrientation;

    public float realScale => _realScale;
    public Vector2 standardAnchoredPosition => _standardAnchoredPosition;

    private static Dictionary<DeviceType, VMobileScreenInfo> DeviceTable(DeviceState state, PlatformInfo platform) =>
        state.device2ScreenInfoDict ??= new Dictionary<DeviceType, VMobileScreenInfo>
        {
            [DeviceType.UnKnow] = new(DeviceType.UnKnow, new Vector2(platform.ScreenWidth, platform.ScreenHeight), 0, 0, 0, 0),
            [DeviceType.Apple_X] = new(DeviceType.Apple_X, new Vector2(1125, 2436), 88, 0, 68, 0),
        };

    protected override void OnCreate() => Detect(Engine);

    private static VMobileScreenInfo Detect(GameEngine engine)
    {
        var state = StateOf(engine);
        var platform = engine.Platform;
        var table = DeviceTable(state, platform);
        if (state.currentDevice == DeviceType.None)
            state.currentDevice = platform.DeviceModel is "iPhone10,3" or "iPhone10,6" ? DeviceType.Apple_X : DeviceType.UnKnow;
        return state.currentMobileScreenInfo = table[state.currentDevice];
    }

    /// <summary>
    /// The padding in pixels that the device needs on <paramref name="side"/> as it is held now, for layouts that
    /// place elements in code (a band that also makes room for an advertising banner).
    /// </summary>
    public static int PaddingOf(GameEngine engine, Side side) => Detect(engine).GetPadding(engine.Platform.Orientation, side);

    protected override void OnStart()
    {
        _rectTransform = Transform as RectTransform;
        _canvas = SceneObject.GetComponentInParent<Canvas>(true);
        _canvasScale = SceneObject.GetComponentInParent<CanvasScaler>(true);
        if (_canvas is null || _canvasScale is null) ReportMissingCanvas();
        else if (_canvasScale.ScaleMode == CanvasScaleMode.ScaleWithScreenSize)
        {
            var reference = _canvasScale.ReferenceResolution;
            _widthScale = Engine.Platform.ScreenWidth / reference.X;
            _heightScale = Engine.Platform.ScreenHeight / reference.Y;
            _realScale = _widthScale + (_heightScale - _widthScale) * _canvasScale.MatchWidthOrHeight;
        }
        else ReportUnsupported(_canvasScale.ScaleMode);
        if (_rectTransform is not null) _standardAnchoredPosition = _rectTransform.AnchoredPosition;
        _seenOrientation = Engine.Platform.Orientation;
        SetCurrentOrientation(_seenOrientation);
        DoAdjust();
    }

    protected override void OnUpdate()
    {
        var orientation = Engine.Platform.Orientation;
        if (orientation == _seenOrientation) return;
        _seenOrientation = orientation;
        SetCurrentOrientation(orientation);
        DoAdjust();
    }

    private void SetCurrentOrientation(ScreenOrientation orientation) =>
        StateOf(Engine).currentOrientation = orientation;

    protected override void OnDestroy()
    {
        if (_rectTransform is not null) _rectTransform.AnchoredPosition = _standardAnchoredPosition;
    }

    /// <summary>Moves the element from its designed position away from its side by the side's padding in canvas units.</summary>
    public void DoAdjust()
    {
        if (_canvas is null || _canvasScale is null)
        {
            ReportMissingCanvas();
            return;
        }
        var offset = Vector2.Zero;
        if (_canvasScale.ScaleMode == CanvasScaleMode.ScaleWithScreenSize)
        {
            var away = fitSide switch
            {
                Side.Top => new Vector2(0, -1),
                Side.Right => new Vector2(-1, 0),
                Side.Bottom => new Vector2(0, 1),
                Side.Left => new Vector2(1, 0),
                _ => Vector2.Zero,
            };
            int padding = Detect(Engine).GetPadding(_seenOrientation, fitSide);
            offset = away * padding;
        }
        else ReportUnsupported(_canvasScale.ScaleMode);
        if (_rectTransform is null) return;
        float scale = _realScale > 0 ? _realScale : 1f;
        _rectTransform.AnchoredPosition = _standardAnchoredPosition + offset / scale;
    }

    private void ReportMissingCanvas() => Engine.Log.Error(Name + " 找不到Canvas或CanvasScaler,无法进行屏幕适配!");

    private void ReportUnsupported(CanvasScaleMode mode) => Engine.Log.Warning("当前不支持 " + mode + "的适配方案……");
}
