using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Game.Entities;
using Bounce.Game.Sdk;
using Bounce.Game.World;
using Zentrik.Core;

namespace Bounce.Game.Field;

/// <summary>What every block field shares: the lists of blocks and props, the line move, the hit operations and the warning rule.</summary>
public abstract partial class BaseBlockMgr : VLogic
{
    public const int MoveWaitUpdates = 15;
    public const float OvershootSpeed = 20f, SettleSpeed = 15f, ArriveDistance = 0.01f;
    public const string ParentName = "砖块们的爸爸";

    public event Action<int>? onAllBlockCrashed;
    public event Action<int, float>? onChangeScore;
    public event Action<int>? onChangeLevel;
    public event Action<int, string>? onChangeConfig;
    public event Action? onClosedDeadWarning;

    protected BlockMgrType _blockMgrType;
    protected int _precentLevel;
    protected int _presentScore;
    protected GamingScene? _gamingScene;
    protected int _presentHighestNum;
    protected Vector2 _blockSize;
    protected int _maxContentColumn;
    protected int _maxContentRow;
    protected Vector3 _parentDefaultPos;
    protected bool _isReady;
    protected int _isCanRevive;
    protected int _key;
    protected Transform? _blockParentTransform;
    protected readonly List<BaseBlock> _allBlocksEntityList = new();
    protected readonly List<BaseProp> _allPropsEntityList = new();
    protected int _isNeed2CanelNextDownAction;
    protected Vector3 _moveCenterPos;
    protected Vector3 _moveDownPos;
    protected bool _needToMoveDown;
    protected bool _needToMoveCenter;
    protected int _moveCountDown;
    protected int _parentDownCounter;
    protected int _moveAnimLine = 1;

    public BlockMgrType blockMgrType => _blockMgrType;
    public int precentLevel => _precentLevel;
    public int presentScore => _presentScore;
    public GamingScene? gamingScene => _gamingScene;
    public int presentHighestNum => _presentHighestNum;
    public Vector2 blockSize => _blockSize;
    public Vector3 parentDefaultPos => _parentDefaultPos;
    public bool isReady => _isReady;
    public int key => _key;
    public Transform? blocksTf => _blockParentTransform;
    public int IsNeed2CancelNextDownAction => _isNeed2CanelNextDownAction;
    public bool isMoving => _needToMoveDown || _needToMoveCenter;
    public int parentDownCounter => _parentDownCounter;
    public IReadOnlyList<BaseBlock> blocks => _allBlocksEntityList;
    public IReadOnlyList<BaseProp> props => _allPropsEntityList;

    /// <summary>True while a revive is left and a rewarded video can be shown.</summary>
    public bool isCanRevive => _isCanRevive > 0 && QuexelSDKUtil.QuexelHasVideo();

    /// <summary>The revive chance alone, without asking the ad policy.</summary>
    public int reviveChances => _isCanRevive;

    public int maxContentColumn
    {
        get
        {
            if (_maxContentColumn == 0) _maxContentColumn = _gamingScene?.sceneRowData?.maxContentColumn ?? 0;
            return _maxContentColumn;
        }
    }

    public int maxContentRow
    {
        get
        {
            if (_maxContentRow == 0) _maxContentRow = _gamingScene?.sceneRowData?.maxContentRow ?? 0;
            return _maxContentRow;
        }
    }

    protected void RaiseAllBlockCrashed(int score) => onAllBlockCrashed?.Invoke(score);
    protected void RaiseChangeLevel(int score) => onChangeLevel?.Invoke(score);
    protected void RaiseChangeScore(int score, float value) => onChangeScore?.Invoke(score, value);
    protected void RaiseChangeConfig(int type, string text) => onChangeConfig?.Invoke(type, text);

    public abstract void UpdateUIMessage();
    public abstract int RestartGame();
    public abstract void CreateBlocksFromData();
    public abstract void CreateNextLineBlocks();
    public abstract bool Deal2EndOfTurn(int key, out bool isGameFinished);
    public abstract bool Deal2ReviveGame(Transform? transform, out bool isGameFinished);
    public abstract void Deal2ClearAllMsg(bool clearPrefs, bool showEffect);
    public abstract void CalculateCrashedScore(int score, Vector3 position, bool isReset);
    public abstract void Deal2BackLastStep(out int ballCount, out int tempBallCount, out float positionX);
    public abstract void Deal2FinishedGame();
    public abstract void Deal2FailedGame();
    public abstract void Deal2SaveGameProcess();
    public abstract void Deal2UpdateGameUIInfo();
    public abstract bool Deal2JudgeGameFinished();
    public abstract void RecieveMessageFromOthers(int type, string message);

    /// <summary>A move finished: count its lines, warn when a block stands one move from the fail-check line, and be ready.</summary>
    public virtual void Deal2ParentTFMoved()
    {
        _parentDownCounter += _moveAnimLine;
        if (IsBlocksWarningTips())
        {
            MarkWarnedBlocks(true);
            onClosedDeadWarning?.Invoke();
        }
        _isReady = true;
    }

    /// <summary>True when a live block stands one move from the fail-check line.</summary>
    /// <remarks>
    /// After the move that followed line S, line r stands S − r + 1 rows below the top row. The move into the
    /// lowest row (R − 1) overshoots by a third of a row and touches the fail-check line, so a block that
    /// survives a move stands at most in row R − 2, and that is the row the next move turns into a loss.
    /// </remarks>
    public bool IsBlocksWarningTips()
    {
        foreach (var b in _allBlocksEntityList)
            if (IsWarned(b)) return true;
        return false;
    }

    private bool IsWarned(BaseBlock? b) => maxContentRow > 1 && b is { isDestroyed: false } && _presentScore - b.row + 1 >= maxContentRow - 2;

    /// <summary>Makes the blocks the warning is about pulse (true), or all blocks calm again (false, when the turn has ended).</summary>
    protected void MarkWarnedBlocks(bool on)
    {
        foreach (var b in _allBlocksEntityList)
            if (b is { isDestroyed: false }) b.isWarned = on && IsWarned(b);
    }

    public bool IsAllBlockCrashed()
    {
        foreach (var b in _allBlocksEntityList) if (b is { isDestroyed: false }) return false;
        return true;
    }

    public override void DoUpdate()
    {
        WalkEntities(0);
        if (_blockParentTransform is null) return;
        float dt = V.EngineOrNull()?.Time.DeltaTime ?? 0f;
        if (_needToMoveDown)
        {
            _moveCountDown--;
            if (_moveCountDown < 0)
            {
                var pos = Vector3.Lerp(_blockParentTransform.LocalPosition, _moveDownPos, Step(dt, OvershootSpeed));
                if (Vector3.Distance(pos, _moveDownPos) <= ArriveDistance)
                {
                    pos = _moveDownPos;
                    _needToMoveDown = false;
                    _needToMoveCenter = true;
                }
                _blockParentTransform.LocalPosition = pos;
            }
        }
        if (_needToMoveCenter)
        {
            var pos = Vector3.Lerp(_blockParentTransform.LocalPosition, _moveCenterPos, Step(dt, SettleSpeed));
            if (Vector3.Distance(pos, _moveCenterPos) <= ArriveDistance)
            {
                _blockParentTransform.LocalPosition = _moveCenterPos;
                ResetBlocksParentTF();
                Deal2ParentTFMoved();
            }
            else _blockParentTransform.LocalPosition = pos;
        }
    }

    // The share of the way left that one frame covers. A slow frame (a tenth of a second and more) would make
    // the unclamped share pass 1 and throw the field beyond its target; it stops at the target instead.
    private static float Step(float dt, float speed) => Math.Clamp(dt * speed, 0f, 1f);

    public override void DoFixedUpdate() => WalkEntities(1);

    public override void DoLateUpdate() => WalkEntities(2);

    private void WalkEntities(int kind)
    {
        for (int i = 0; i < _allBlocksEntityList.Count; i++)
        {
            var b = _allBlocksEntityList[i];
            if (b is null || b.isDestroyed) { _allBlocksEntityList.RemoveAt(i--); continue; }
            Drive(b, kind);
        }
        for (int i = 0; i < _allPropsEntityList.Count; i++)
        {
            var p = _allPropsEntityList[i];
            if (p is null || p.isDestroyed) { _allPropsEntityList.RemoveAt(i--); continue; }
            Drive(p, kind);
        }
    }

    private static void Drive(VLogic l, int kind)
    {
        if (kind == 0) l.DoUpdate();
        else if (kind == 1) l.DoFixedUpdate();
        else l.DoLateUpdate();
    }

    /// <summary>Starts a move of the whole field by <paramref name="animLine"/> lines down (−1: up), after a short wait.</summary>
    public void MoveBlocksDownOneLine(int animLine)
    {
        _moveAnimLine = animLine;
        if (animLine == 1 && _isNeed2CanelNextDownAction > 0)
        {
            _isNeed2CanelNextDownAction--;
            _isReady = true;
            return;
        }
        if (isMoving || _blockParentTransform is null) return;
        _moveCenterPos = _blockParentTransform.LocalPosition + new Vector3(0f, -animLine * _blockSize.Y, 0f);
        _moveDownPos = _moveCenterPos + new Vector3(0f, -animLine * _blockSize.Y / 3f, 0f);
        _needToMoveDown = true;
        _moveCountDown = MoveWaitUpdates;
    }

    public bool MoveAllBlockUpLine(int count)
    {
        if (count == 0 || isMoving) return false;
        _isReady = false;
        MoveBlocksDownOneLine(-1);
        return true;
    }

    public void CancelDownAction(int count) => _isNeed2CanelNextDownAction = count;

    public void ResetBlocksParentTF()
    {
        _needToMoveDown = false;
        _needToMoveCenter = false;
        _moveCenterPos = Vector3.Zero;
        _moveDownPos = Vector3.Zero;
    }

    public void DestoryAllBlocksEntity(bool showEffect)
    {
        foreach (var b in _allBlocksEntityList.ToArray())
        {
            if (b is null || b.isDestroyed) continue;
            if (showEffect) b.ShowNormalDeadEffect();
            b.DoDestroy();
        }
        _allBlocksEntityList.Clear();
    }

    public void DestoryAllPropsEntity(bool showEffect)
    {
        foreach (var p in _allPropsEntityList.ToArray())
        {
            if (p is null || p.isDestroyed) continue;
            if (showEffect) p.ShowNormalDeadEffect();
            p.DoDestroy();
        }
        _allPropsEntityList.Clear();
    }

    /// <summary>The first block, then prop, whose wrapper or visual has this transform, if it is a T.</summary>
    public T? GetEntityByTransform<T>(Transform? transform) where T : BounceEntity
    {
        if (transform is null) return null;
        foreach (var b in _allBlocksEntityList) if (b is { isDestroyed: false } && b.Owns(transform)) return b as T;
        foreach (var p in _allPropsEntityList) if (p is { isDestroyed: false } && p.Owns(transform)) return p as T;
        return null;
    }

    public override void DoDestroy()
    {
        if (isDestroyed) return;
        DestoryAllBlocksEntity(false);
        DestoryAllPropsEntity(false);
        ResetBlocksParentTF();
        if (EngineObject.IsAlive(_blockParentTransform?.SceneObject))
            SceneObject.DestroyNow(_blockParentTransform.SceneObject);
        _blockParentTransform = null;
        base.DoDestroy();
    }
}
