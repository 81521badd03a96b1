/*
 * Keeps the state of a turn and steps it: DoUpdate moves the balls and the shown count,
 * DoLateUpdate reads the aim, shoots and runs the speed clock. A ball in play is in _allEntityList
 * and also in _allShootingBallList or, if newly won, in _additionalBallList; the volley is over
 * when those two have emptied. TakeBall and TakeBack are the two ends of a store of spare balls of
 * the present skin. _arrowBall and _downBall only mark the launch point and the first landing
 * point, and stay outside the lists.
 */
using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Game.Data;
using Bounce.Game.Entities;
using Bounce.Game.Play;
using Bounce.Game.World;
using Zentrik.Core;

namespace Bounce.Game.Balls;

/// <summary>Owns the player's balls and runs the shooting half of a turn: aim, volley, speed-up, return, new balls, recall.</summary>
public partial class BallMgr : VLogic
{
    public const float ShootInterval = 0.1f;
    public const float SpeedUpAfter = 5f;
    public const float MinAngle = 10f, MaxAngle = 170f;
    public const float AimJump = 0.5f;
    public const int AimQueue = 4;
    public const float GuideSeconds = 10f;

    public event Action<int, int, Vector2>? onBallPositionChange;
    public event Action? onShootBall;
    public event Action<int>? onAddSpeed;
    public event Action? onRecycleAllBall;
    public event Action<bool, bool[]?>? onShowRecycleButton;

    // The three ball lists keep their order while balls land out of them one by one, each in O(1).
    protected readonly OrderedSet<BounceEntity> _allEntityList = new();
    protected GamingScene? _gamingScene;
    protected Transform? _transform;
    /// <summary>
    /// True between turns; DownBall and RecycleAllBall do nothing while it is set.
    /// </summary>
    protected bool _isReady;
    protected float _shootAngle;
    protected int _ballsCount;
    protected int _ballKey;
    protected float _ballSize;
    protected ArrowLine? _arrowLine;
    protected Vector2 _downLinePosition;
    protected float _maxDistance;
    public bool isCanAddSpeed = true;
    /// <summary>
    /// Where returning balls roll to; zero means no ball of this volley has landed.
    /// </summary>
    protected Vector2 _aimPosition;
    /// <summary>
    /// The launch point of the next shot, also passed to the listeners that show the count.
    /// </summary>
    protected Vector2 _ballCountUIPosition;
    protected Ball? _arrowBall;
    protected Ball? _downBall;
    protected float _aimZ;
    protected Vector3 _basePostion;
    protected bool _isReadyAngle;
    protected VTimer? _guideTimeCounter;
    protected float _guideTimeRate = GuideSeconds;
    protected readonly List<float> _aimZList = new();
    protected bool _isShooting;
    /// <summary>
    /// Balls of the volley not sent yet; it ends at -1, not 0.
    /// </summary>
    protected int _shootCount;
    protected float _shootTimeClock;
    /// <summary>
    /// Seconds since the shot, or negative while the clock is stopped.
    /// </summary>
    protected float _addSpeedTimeClock = -1f;
    protected int _addSpeedLevel = 1;
    protected readonly OrderedSet<Ball> _allShootingBallList = new();
    protected int _extraBallsCount;
    protected int _tempAddBallCount;
    protected int _tempAddBallTurns = -1;
    /// <summary>
    /// The count shown during the count-up, which runs behind _ballsCount until it catches up.
    /// </summary>
    protected int _adNowCount;
    protected int _offsetCount;
    protected bool _textEffectShowing;
    protected readonly OrderedSet<Ball> _additionalBallList = new();
    // Every shot ball of this volley is back (the volley's end ran); set until the next shot.
    private bool _shotBallsBack;
    // Balls that came back, hidden and ready to be shot again (see Ball.Reuse).
    private readonly Stack<Ball> _spareBalls = new();
    // The ball behind each arrived visual: the fail-check line asks for one per landing, a thousand a volley.
    private readonly Dictionary<Transform, Ball> _ballByVisual = new(ReferenceEqualityComparer.Instance);
    protected int _ctrlType;

    public BallMgr(Transform? parent, GamingScene? scene)
    {
        _gamingScene = scene;
        var obj = new SceneObject("BallMgr");
        obj.Transform.SetParent(parent, false);
        _transform = obj.Transform;
        float h = scene?.gamingCamera?.view_Rect.Height ?? 0f;
        // The bottom edge of the camera's view, moved by the scene's offset: a view 10 high with
        // an offset of 1 puts the line at -4.
        _downLinePosition = new Vector2(0f, (scene?.offsetY ?? 0f) - h / 2f);
        _ballKey = MyDefine.DefaultBallKey;
        _ballSize = V.SheetData<BallSheetData>(string.Empty)?.GetRowData(_ballKey)?.standSize ?? 0f;
        _transform.Position = new Vector3(_downLinePosition, 0f);
        _arrowLine = new ArrowLine(scene);
        _arrowLine.transform?.SetParent(_transform, false);
        _arrowLine.gameobject?.SetActive(false);
        var platform = V.EngineOrNull()?.Platform;
        float sw = platform?.ScreenWidth ?? 0, sh = platform?.ScreenHeight ?? 0;
        _maxDistance = MathF.Sqrt(sw * sw + sh * sh);
        // Needs the line and the ball size set above: a line at -4 and a size of 0.5 give a centre
        // at -3.75.
        _ballCountUIPosition = RestPoint(0f);
        CreateBaseBall();
    }

    public Transform? transform => _transform;
    public bool isReady => _isReady;
    public float shootAngle => _shootAngle;
    public int ballsCount => _ballsCount;
    public float ballSize => _ballSize;
    public Vector2 aimPosition => _aimPosition;
    public Vector2 ballCountUIPosition => _ballCountUIPosition;
    public int tempAddBallCount => _tempAddBallCount;
    public Transform? arrowBallTran => _arrowBall?.transform;
    public Transform? downBallTran => _downBall?.transform;
    public ArrowLine? arrowLine => _arrowLine;
    public bool isShooting => _isShooting;
    public int speedLevel => _addSpeedLevel;
    public int extraBallsCount => _extraBallsCount;
    public float aimAngle => _aimZ;
    public bool isReadyAngle => _isReadyAngle;
    public IReadOnlyList<Ball> shootingBalls => _allShootingBallList;
    public IReadOnlyList<Ball> newBalls => _additionalBallList;
    /// <summary>Balls shot and not yet back (without walking them).</summary>
    public int shootingBallCount => _allShootingBallList.Count;
    public float bottomLine => _downLinePosition.Y;

    /// <summary>The centre of a ball resting on the bottom line at <paramref name="x"/>.</summary>
    public Vector2 RestPoint(float x) => new(x, _downLinePosition.Y + _ballSize / 2f);

    private void CreateBaseBall()
    {
        // The old pair is destroyed first; otherwise its objects would stay under the manager with
        // nothing referring to them.
        if (_arrowBall is { isDestroyed: false }) _arrowBall.DoDestroy();
        if (_downBall is { isDestroyed: false }) _downBall.DoDestroy();
        _arrowBall = MakeRestingBall();
        _downBall = MakeRestingBall();
    }

    private Ball MakeRestingBall()
    {
        var b = new Ball(_gamingScene, this, _ballKey, false, BallState.normal);
        b.transform?.SetParent(_transform, false);
        if (b.gameobject is { } o)
        {
            o.Layer = MyDefine.LayerDefault;
            // Starts hidden; Show places it and turns it on.
            o.SetActive(false);
        }
        return b;
    }

    private static bool Shown(Ball? b) => b is { isDestroyed: false } && b.gameobject is { ActiveSelf: true };

    private static void Show(Ball? b, bool show, Vector2? at = null)
    {
        if (b is null || b.isDestroyed) return;
        // Placed before it is turned on, so it does not flash up at its old place. Without a point
        // it stays where it was.
        if (at is { } p && b.transform is { } t) t.Position = new Vector3(p, 0f);
        b.gameobject?.SetActive(show);
    }

    private void ShowAim(bool show) => _arrowLine?.gameobject?.SetActive(show);

    /// <summary>The aim angle for a finger offset from the launch point: 0 for none, else limited to 10..170 degrees.</summary>
    public static float Deal2CheckAngle(Vector2 sub)
    {
        // 0 lies outside the allowed range, so a touch with no direction cannot fire.
        if (sub == Vector2.Zero) return 0f;
        float a = MathF.Atan(sub.Y / sub.X) * 57.29578f;
        // Atan covers only the right half, -90 to 90, so the left half is turned by 180: (1, 1)
        // gives 45 and (-1, 1) gives -45 + 180 = 135. An x of 0 divides to infinity, which gives
        // 90 for upwards.
        if (sub.X < 0f) a += 180f;
        // Downward offsets end at the nearer limit: (1, -1) gives -45 and becomes 10, (-1, -1)
        // gives 225 and becomes 170.
        return Math.Clamp(a, MinAngle, MaxAngle);
    }

    public void UpdateBallsUIMessage(int num1, int num2, Vector2 position) => onBallPositionChange?.Invoke(num1, num2, position);

    private void RaiseCount() => onBallPositionChange?.Invoke(_ballsCount, _extraBallsCount, _ballCountUIPosition);

    public override void DoUpdate()
    {
        base.DoUpdate();
        // The aim line and the two marker balls are not in the entity list, so they are updated by
        // hand.
        if (_arrowLine is { isDestroyed: false }) _arrowLine.DoUpdate();
        if (_arrowBall is { isDestroyed: false }) _arrowBall.DoUpdate();
        if (_downBall is { isDestroyed: false }) _downBall.DoUpdate();
        UpdateEntities();
        StepCountUp();
    }

    /// <summary>Updates every entity in order, dropping those out of play; entities added meanwhile are updated in the same pass.</summary>
    private void UpdateEntities()
    {
        var list = _allEntityList;
        // Compared after each entity's update to notice that the list was cleared during the walk.
        int generation = list.Generation;
        list.BeginWalk();
        try
        {
            // SlotCount is read again on each round, which is how balls added during the walk get
            // their turn; a removed entry leaves an empty slot.
            for (int i = 0; i < list.SlotCount; i++)
            {
                var e = list.SlotAt(i);
                if (e is null) continue;
                if (!InPlay(e)) { list.Remove(e); continue; }
                e.DoUpdate();
                // The end of a volley may have cleared the field (and the list with it).
                if (list.Generation != generation) break;
                // A ball that died or was retired in its own update leaves the list now instead of
                // waiting for the next pass.
                if (!InPlay(e)) list.Remove(e);
            }
        }
        finally
        {
            // Runs after the early break and after an exception too, so the list is never left in
            // walking state.
            list.EndWalk();
        }
    }

    public override void DoLateUpdate()
    {
        base.DoLateUpdate();
        if (_gamingScene is { isReady: true }) Touch2ShootBall2();
        // Runs after the touch code, because a finger takes the aim over, and even when the scene
        // is not ready, so that waiting key presses are dropped.
        KeyAim2ShootBall();
        if (_isShooting) ShootBallOneByOne(ShootInterval);
        StepSpeedClock();
    }

    public GameEngine? engine => V.EngineOrNull();

    public T? GetEntityByTransform<T>(Transform? transform) where T : BounceEntity
    {
        if (transform is null) return null;
        // The quick way for arrived visuals. Spares and the two marker balls are passed over, and
        // a ball asked for as another type gives null.
        if (_ballByVisual.TryGetValue(transform, out var ball) && InPlay(ball)
            && !ReferenceEquals(ball, _arrowBall) && !ReferenceEquals(ball, _downBall)) return ball as T;
        // Reached for entities without an entry in the map; the first owner decides, even if it is
        // not a T and the result is null.
        foreach (var e in _allEntityList)
            if (InPlay(e) && (e.Owns(transform) || e.Owns(transform.Parent))) return e as T;
        return null;
    }

    /// <summary>
    /// A visual that now serves another ball simply replaces the earlier entry.
    /// </summary>
    internal void NoteVisual(Ball ball, Transform visual) => _ballByVisual[visual] = ball;

    internal void ForgetVisual(Ball ball, Transform visual)
    {
        // Removes the entry only while it still names this ball, so a late call cannot wipe out
        // the visual's new owner.
        if (_ballByVisual.TryGetValue(visual, out var owner) && ReferenceEquals(owner, ball)) _ballByVisual.Remove(visual);
    }

    /// <summary>
    /// A spare is not destroyed, yet it is out of play, so isDestroyed alone is not enough.
    /// </summary>
    private static bool InPlay(BounceEntity? e) => e is { isDestroyed: false } && e is not Ball { isSpare: true };

    /// <summary>A ball of the present skin: a spare one when there is one, else a new one under the manager.</summary>
    private Ball TakeBall(bool isNewBall, BallState state)
    {
        while (_spareBalls.TryPop(out var spare))
        {
            // A spare may have been destroyed while it waited; it is dropped and the next one
            // tried.
            if (spare.isDestroyed) continue;
            spare.Reuse(isNewBall, state);
            return spare;
        }
        var ball = new Ball(_gamingScene, this, _ballKey, isNewBall, state);
        ball.transform?.SetParent(_transform, false);
        return ball;
    }

    /// <summary>Keeps a ball that came back for a later shot; false when it cannot be kept and is to be destroyed.</summary>
    internal bool TakeBack(Ball ball)
    {
        // Kept only if it wears the present skin and still hangs under the manager. A ball without
        // a row has no key and is refused; on false the caller has to destroy the ball.
        if (isDestroyed || !ball.canBeSpare || ball.rowData?.key != _ballKey || ball.transform?.Parent != _transform) return false;
        ball.Retire();
        _spareBalls.Push(ball);
        return true;
    }

    private void DropSpareBalls()
    {
        while (_spareBalls.TryPop(out var spare))
            if (!spare.isDestroyed) spare.DoDestroy();
    }

    public void Deal2EndOfTurn(int gamemodel) { }

    public void AddExtraBallsCount(int num)
    {
        // Replaces the extra count instead of adding to it: 3 and then 2 leaves 2.
        _extraBallsCount = num;
        RaiseCount();
    }

    public void OnBallMgrCtrlChange(int type)
    {
        _ctrlType = type;
        _arrowLine?.setLineRenderState(type == 1);
    }

    public override void DoDestroy()
    {
        if (isDestroyed) return;
        // Comes first, because it may still take balls back as spares; DropSpareBalls below then
        // destroys those as well.
        Deal2ClearAllMsg();
        if (_arrowLine is { isDestroyed: false }) _arrowLine.DoDestroy();
        if (_arrowBall is { isDestroyed: false }) _arrowBall.DoDestroy();
        if (_downBall is { isDestroyed: false }) _downBall.DoDestroy();
        DropSpareBalls();
        _arrowLine = null;
        _arrowBall = null;
        _downBall = null;
        // The container goes last, after the balls and the aim line under it have done their own
        // cleanup.
        if (EngineObject.IsAlive(_transform?.SceneObject)) SceneObject.Destroy(_transform.SceneObject);
        _transform = null;
        base.DoDestroy();
    }
}
