/*
 * Sets up the play scene and drives it each frame. Enter measures the camera's view, builds the
 * canvas, walls and fail line from it, works out the touch band and creates the ball manager; the
 * block field comes later, when a game is started or restored. The update methods run the base
 * scene, then the balls, then the field. The fail line's trigger sorts what reaches the bottom
 * into returned balls and lost games, and DoDestroy takes down what Enter built.
 */
using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Physics2D;
using Bounce.Engine.UI;
using Bounce.Game.Balls;
using Bounce.Game.Cameras;
using Bounce.Game.Entities;
using Bounce.Game.Field;
using Bounce.Game.Play;
using Zentrik.Scenes;
using Zentrik.Core;

namespace Bounce.Game.World;

/// <summary>The play scene: builds the world, connects balls and field, runs the turn loop and relays gameplay events.</summary>
public partial class GamingScene : GameScene, IPlayScreenScene
{
    public const string CanvasName = "3DWorldCanvas";
    public const string FailCheckName = "DontHitMe";
    public const int WorldCanvasSortingOrder = 25;

    protected readonly uint[] _callBackKey = new uint[5];
    protected GamingCamera? _gamingCamera;
    protected Vector2 _uiRect;
    /// <summary>A touch on the game screen's touch area is down; the aiming reads it.</summary>
    public bool isTouching { get; set; }
    protected SceneObject? _3DCanvas;
    protected BoxCollider? _leftWall, _rightWall, _upWall, _downWall;
    protected BoxCollider? _failCheckLine;
    protected readonly Dictionary<int, List<BaseBlock>> _row2BlockDict = new();
    public float TopRate, DownRate;
    /// <summary>
    /// -1 means not calculated yet, since 0 is a valid offset.
    /// </summary>
    protected float _uiOffsetY = -1f;
    protected BallMgr? _ballMgr;
    protected BaseBlockMgr? _blockMgr;
    protected bool _isFailing;
    private VTrigger2DDivertor? _failCheck2DDivertor;

    public event Action<int>? onChangeLevel;
    public event Action<int, float>? onChangeScore;
    public event Action<int, int, Vector2>? onBallCountChange;
    public event Action<int>? onAddSpeedControll;
    public event Action<bool, bool[]?>? onShowRecycleButton;
    public event Action<int>? onCheckPoint;
    public event Action<int, string>? onChangeConfig;
    public event Action? onClosedDeadWarning;
    public event Action<int>? onUseProp;

    /// <summary>The screens; null while no UI layer runs, when losses go straight to the game-over record.</summary>
    public IGameScreens? screens;

    /// <summary>Stands in for the game screen's touch area: a press inside the play area sets <see cref="isTouching"/>.</summary>
    public bool touchFromPointer;

    public GamingCamera? gamingCamera => _gamingCamera;
    public Vector2 UI_Rect => _uiRect;
    public int gameSceneKey => _sceneRowData?.key ?? MyDefine.GameSceneKey;
    public bool isFailing => _isFailing;
    /// <summary>
    /// A destroyed manager reads as null here and in blockMgr, so callers need only a null check.
    /// Use the fields directly only where a destroyed manager still matters, as when unsubscribing.
    /// </summary>
    public BallMgr? ballMgr => _ballMgr is { isDestroyed: false } ? _ballMgr : null;
    public BaseBlockMgr? blockMgr => _blockMgr is { isDestroyed: false } ? _blockMgr : null;
    public SceneObject? worldCanvas => _3DCanvas;
    public bool isReady => ballMgr is { isReady: true } && blockMgr is { isReady: true };

    public float uiRect_x => _uiRect.X;
    public float uiRect_y => _uiRect.Y;
    public float uiOffsetY { get => _uiOffsetY; set => _uiOffsetY = value; }
    public float pixel2WolrdUnit => _gamingCamera?.pixel2WorldUnit ?? 0f;

    /// <summary>
    /// The interface wants no result, so the bool of the public method, false when the player was
    /// sent home instead, is dropped here.
    /// </summary>
    void IPlayScreenScene.RestartGame() => RestartGame();

    /// <summary>The home screen's play and the game-over screen's replay: a new classic field that continues or starts a game.</summary>
    public void RestoreClassicGame(int sceneKey) => RestoreGame(BlockMgrType.classicBlockMgr, sceneKey);

    public float offsetY
    {
        get
        {
            // Calculated on first use while the marker is still there; Enter normally stores the
            // value before anyone asks.
            if (_uiOffsetY == -1f) _uiOffsetY = CalculateUIOffset();
            return _uiOffsetY;
        }
    }

    /// <summary>The field's shift in world units that centres it between the interface bars (logged as information; a warning only when it is not a number).</summary>
    public float CalculateUIOffset()
    {
        var (w, s) = GamingCamera.ScreenSize();
        var reference = GamingCamera.ReferenceSize(w, s);
        float p = _gamingCamera?.pixel2WorldUnit ?? 0f;
        // Without a camera, or with a factor that is not positive, no shift can be worked out and
        // the field stays unshifted.
        if (p <= 0f) return 0f;
        float offset = FieldLayout.UiOffset(_uiRect.Y, p, reference.Y, s);
        if (!float.IsFinite(offset)) V.EngineOrNull()?.Log.Warning("补偿偏差值为 ： " + offset);
        else if (offset != 0f) V.EngineOrNull()?.Log.Info("补偿偏差值为 ： " + offset);
        return offset;
    }

    public void Deal2GetTopDownRate()
    {
        float half = _gamingCamera?.halfHeight ?? 0f;
        float h = _gamingCamera?.view_Rect.Height ?? 0f;
        // Without a camera height the rates keep their values. If those are still the initial
        // zeros, the band is empty and PollTouch accepts no press.
        if (half <= 0f) return;
        (TopRate, DownRate) = FieldLayout.TouchBand(half, h, offsetY);
        var log = V.EngineOrNull()?.Log;
        float s = GamingCamera.ScreenSize().s;
        // The band is a layout fact of every start; only a band that leaves no place to touch needs attention.
        bool usable = TopRate >= 0f && DownRate <= 1f && TopRate < DownRate;
        void Say(string line) { if (usable) log?.Info(line); else log?.Warning(line); }
        Say("TopRate = " + TopRate);
        Say("DownRate = " + DownRate);
        Say("TopRate * Screen.height = " + TopRate * s);
        Say("DownRate * Screen.height = " + DownRate * s);
    }

    public override bool Enter(VSceneLoader? loader, object[]? args)
    {
        // The base makes the camera that everything below measures, so nothing here can move ahead
        // of it.
        if (!base.Enter(loader, args)) return false;
        _gamingCamera = GetCamera<GamingCamera>();
        if (_gamingCamera?.transform is { } ct) ct.Position = Vector3.Zero;
        float p = _gamingCamera?.pixel2WorldUnit ?? 0f;
        var view = _gamingCamera?.view_Rect ?? default;
        float v = view.Width, h = view.Height;
        // The walls use the view size as it is, while _uiRect holds it multiplied by
        // pixel2WorldUnit. It has to be set before CalculateUIOffset, which reads its height.
        _uiRect = new Vector2(v * p, h * p);
        _uiOffsetY = CalculateUIOffset();
        float o = _uiOffsetY;
        BuildWorld(v, h, o);
        Deal2GetTopDownRate();
        // Created after BuildWorld because it takes the canvas's transform. Its five subscriptions
        // are matched by those removed in DoDestroy.
        _ballMgr = new BallMgr(_3DCanvas?.Transform, this);
        _ballMgr.onBallPositionChange += OnBallPositionChange;
        _ballMgr.onAddSpeed += OnAddSpeedButtonShow;
        _ballMgr.onShowRecycleButton += OnRecycleButtonShow;
        _ballMgr.onRecycleAllBall += OnRecycleAllBalls;
        _ballMgr.onShootBall += OnShootBall;
        GameAudio.Play(MyDefine.BGM_AUDIO);
        return true;
    }

    /// <summary>
    /// Places everything around x = 0 for a view v wide and h high, with o added to each height so
    /// that walls and fail line shift together with the field.
    /// </summary>
    private void BuildWorld(float v, float h, float o)
    {
        _3DCanvas = new SceneObject(CanvasName);
        var canvas = _3DCanvas.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldCamera = _gamingCamera?.camera;
        // The block numbers live on this canvas: above the blocks (10) and the balls (20) so they stay readable.
        canvas.SortingOrder = WorldCanvasSortingOrder;
        _3DCanvas.AddComponent<CanvasScaler>().DynamicPixelsPerUnit = 1f;

        var fail = new SceneObject(FailCheckName) { Layer = MyDefine.LayerFailCheck };
        // With h = 10 and o = 0 the line's centre is at -5.15, and its height of 0.2 makes it span
        // -5.25 to -5.05. The down wall spans -5.2 to -5.0, so its upper face lies 0.05 above the
        // line's.
        fail.Transform.LocalPosition = new Vector3(0f, o - (h * 0.5f + 0.15f), 0f);
        var body = fail.AddComponent<Body2D>();
        // A kinematic body without gravity keeps the line in place, and as a trigger it reports
        // what enters without pushing it back.
        body.BodyType = BodyType2D.Kinematic;
        body.GravityScale = 0f;
        body.CollisionDetection = CollisionDetection2D.Continuous;
        _failCheckLine = fail.AddComponent<BoxCollider>();
        _failCheckLine.Size = new Vector2(v, 0.2f);
        _failCheckLine.IsTrigger = true;
        _failCheck2DDivertor = fail.AddComponent<VTrigger2DDivertor>();
        _failCheck2DDivertor.onTriggerEnter2D += _failCheck2DDivertor_onTriggerEnter2D;

        // The extra unit of length makes the walls overlap at the corners and leaves no gap there.
        // With v = 6 the centre is at x = -3.05 and the inner face at -2.95, which is 0.05 inside
        // the view's edge.
        _leftWall = Wall("LeftWall", new Vector2(0.2f, h + 1f), new Vector2(-(v * 0.5f + 0.05f), o), MyDefine.LayerWall);
        _rightWall = Wall("RightWall", new Vector2(0.2f, h + 1f), new Vector2(v * 0.5f + 0.05f, o), MyDefine.LayerWall);
        _upWall = Wall("UpWall", new Vector2(v + 1f, 0.2f), new Vector2(0f, h * 0.5f + 0.05f + o), MyDefine.LayerWall);
        // Set 0.1 beyond the edge instead of 0.05, so its inner face lies exactly on the view's
        // bottom. It has a layer of its own, which lets collisions tell it from the other three.
        _downWall = Wall("DownWall", new Vector2(v + 1f, 0.2f), new Vector2(0f, o - (h * 0.5f + 0.1f)), MyDefine.LayerDownWall);
    }

    private static BoxCollider Wall(string name, Vector2 size, Vector2 at, int layer)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.LocalPosition = new Vector3(at, 0f);
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.Material = PhysicsMaterial2D.Elastic;
        return box;
    }

    public BoxCollider? upWall => _upWall;
    public BoxCollider? downWall => _downWall;
    public BoxCollider? failCheckLine => _failCheckLine;

    /// <summary>
    /// Balls are handed to the ball manager by their transform, and a block means a loss; objects
    /// on other layers are ignored.
    /// </summary>
    private void _failCheck2DDivertor_onTriggerEnter2D(Collider2D other)
    {
        int layer = other.SceneObject.Layer;
        if (layer == MyDefine.LayerBall || layer == MyDefine.LayerBallPre)
        {
            ballMgr?.DownBall(ballMgr.GetEntityByTransform<Ball>(other.Transform));
            return;
        }
        // The flag lets only the first block count: when seven blocks of a row enter together, one
        // loss is handled, not seven. Starting, restoring, restarting or reviving a game clears
        // it.
        if (layer == MyDefine.LayerBlock && !_isFailing)
        {
            _isFailing = true;
            FailedCheck(other.Transform);
        }
    }

    public override void DoUpdate()
    {
        base.DoUpdate();
        // Polled before the balls update, so a press can be used for aiming in the same frame.
        if (touchFromPointer) PollTouch();
        ballMgr?.DoUpdate();
        // The property is read again after the balls have run, because ending a turn there can
        // have dropped the field.
        blockMgr?.DoUpdate();
        // Last, so effects started by the balls or the field in this frame get their first update
        // at once.
        UpdateEffects();
    }

    private void PollTouch()
    {
        var engine = V.EngineOrNull();
        // This only ever sets the flag; releasing it is left to others, and while it is set
        // further presses are ignored.
        if (engine is null || isTouching || !engine.Input.PointerWentDown) return;
        float y = engine.Input.PointerPosition.Y, s = engine.Platform.ScreenHeight;
        // The rates are fractions of the screen height: with 0.2 and 0.8 on a screen 1000 high,
        // only presses strictly between 200 and 800 count.
        if (y > TopRate * s && y < DownRate * s) isTouching = true;
    }

    public override void DoFixedUpdate()
    {
        base.DoFixedUpdate();
        ballMgr?.DoFixedUpdate();
        blockMgr?.DoFixedUpdate();
    }

    public override void DoLateUpdate()
    {
        base.DoLateUpdate();
        ballMgr?.DoLateUpdate();
        blockMgr?.DoLateUpdate();
    }

    public override void DoOnGUI()
    {
        base.DoOnGUI();
        ballMgr?.DoOnGUI();
        blockMgr?.DoOnGUI();
    }

    public override void DoDestroy()
    {
        // Makes a second call harmless, as the handlers and objects below are to be released once.
        if (isDestroyed) return;
        // Checks the field, not the ballMgr property, so the handlers also come off a manager that
        // was already destroyed.
        if (_ballMgr is not null)
        {
            _ballMgr.onBallPositionChange -= OnBallPositionChange;
            _ballMgr.onAddSpeed -= OnAddSpeedButtonShow;
            _ballMgr.onShowRecycleButton -= OnRecycleButtonShow;
            _ballMgr.onRecycleAllBall -= OnRecycleAllBalls;
            _ballMgr.onShootBall -= OnShootBall;
            if (!_ballMgr.isDestroyed) _ballMgr.DoDestroy();
        }
        DropField();
        DestroyEffects();
        // The walls and the fail line are not children of the canvas, so each is destroyed on its
        // own. Entries are null when the scene was never fully entered.
        foreach (var o in new EngineObject?[] { _3DCanvas, _failCheckLine?.SceneObject, _leftWall?.SceneObject, _rightWall?.SceneObject, _upWall?.SceneObject, _downWall?.SceneObject })
            if (o != null) SceneObject.Destroy(o);
        base.DoDestroy();
    }
}
