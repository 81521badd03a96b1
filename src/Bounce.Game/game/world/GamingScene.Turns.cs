/*
 * Carries a game from its start to its loss by passing work between the ball manager and the block
 * field. CreateBlockMgr swaps the field, then RestartGame begins afresh or Back2LastStep resumes.
 * When the balls are back, Deal2EndOfTurn closes the turn and CreateNextLine opens the next one. A
 * block at the fail line leads through FailedCheck to a revive or to Deal2OverGame. The remaining
 * methods forward calls to the managers or pass their events on to the scene's own events.
 */
using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Game.Entities;
using Bounce.Game.Field;
using Bounce.Game.Play;
using Bounce.Game.Save;
using Zentrik.Core;
using Zentrik.Scenes;

namespace Bounce.Game.World;

// Games and turns: start, restore, restart, end of turn, loss, revive, game over, home and the relays.
public partial class GamingScene
{
    public bool CreateBlockMgr(BlockMgrType type, int key)
    {
        // Assigning null removes every subscriber at once, so whoever wants prop uses from the new
        // field has to subscribe after this line.
        onUseProp = null;
        DropField();
        // The old field is already gone here, so a failed creation leaves the scene without a
        // field; StartGame then ends on the home screen, because RestartGame finds no field.
        if (!BounceFactory.TryCreateBlockMgrByType(type, _3DCanvas?.Transform, this, key, out var field) || field is null)
        {
            V.EngineOrNull()?.Log.Error("_blockMgr 传递错误！");
            return false;
        }
        _blockMgr = field;
        // These five subscriptions are undone one by one in DropField; a handler added here needs
        // its counterpart there. The names do not match throughout: onAllBlockCrashed reaches the
        // outside as onCheckPoint.
        field.onAllBlockCrashed += OnCheckPoint;
        field.onChangeConfig += OnChangeConfig;
        field.onClosedDeadWarning += OnClosedDeadWarning;
        field.onChangeScore += OnChangeScore;
        field.onChangeLevel += OnChangeLevel;
        return true;
    }

    private void DropField()
    {
        if (_blockMgr is null) return;
        // The handlers come off before the field is destroyed, so nothing it raises while going
        // down reaches the screens.
        _blockMgr.onAllBlockCrashed -= OnCheckPoint;
        _blockMgr.onChangeConfig -= OnChangeConfig;
        _blockMgr.onClosedDeadWarning -= OnClosedDeadWarning;
        _blockMgr.onChangeScore -= OnChangeScore;
        _blockMgr.onChangeLevel -= OnChangeLevel;
        if (!_blockMgr.isDestroyed) _blockMgr.DoDestroy();
        _blockMgr = null;
    }

    public virtual bool StartGame(BlockMgrType type, int key)
    {
        // Arms the fail line again, in case the previous game ended with a loss still marked.
        _isFailing = false;
        CreateBlockMgr(type, key);
        blockMgr?.RecieveMessageFromOthers(2, "0");
        return RestartGame();
    }

    /// <summary>A new field, then the saved game, the checkpoint or a new game.</summary>
    public virtual void RestoreGame(BlockMgrType type, int key)
    {
        _isFailing = false;
        CreateBlockMgr(type, key);
        Back2LastStep();
    }

    public void Back2LastStep()
    {
        // Both managers must be alive, since one half of a game cannot be resumed alone; otherwise
        // the case is only logged and the interface refreshed.
        if (ballMgr is { } balls && blockMgr is { } field)
        {
            // The field goes first because its out values feed the ball manager: n and x restore
            // it, and t is added as temporary balls for one turn.
            field.Deal2BackLastStep(out int n, out int t, out float x);
            balls.Deal2BackLastStep(n, x);
            balls.AddTempBalls(t, 1);
            // Saved at once: a game started from a checkpoint has used the checkpoint up, so leaving before the
            // first turn ends must still find this game; a continued one is written back as it was read.
            field.Deal2SaveGameProcess();
        }
        else V.EngineOrNull()?.Log.Info("出现异常");
        Deal2UpdateGameUIInfo();
    }

    public void Deal2Back2LastStep() => Back2LastStep();

    public virtual bool RestartGame()
    {
        // Without both managers there is nothing to restart, so the player is sent home and the
        // caller gets false.
        if (ballMgr is not { } balls || blockMgr is not { } field)
        {
            BackToStagePanel();
            return false;
        }
        // Only the playing effects go; the waiting spares are kept for the new game to reuse.
        DestroyEffects(spares: false);
        Deal2ClearAllMsg(true, false);
        _isFailing = false;
        // The field restarts before the balls, because the number it returns is what the ball
        // manager restarts with.
        int n = field.RestartGame();
        // The ball manager's restart, then the stock of the new game with its count raised.
        balls.RestartGame(n);
        balls.prepareNextLine();
        return true;
    }

    public virtual void Deal2EndOfTurn(bool saveOnly)
    {
        if (blockMgr is not { } field) return;
        // The ball manager closes its turn only when the field returns true, whereas finished is
        // checked in either case.
        if (field.Deal2EndOfTurn(gameSceneKey, out bool finished)) ballMgr?.Deal2EndOfTurn(gameSceneKey);
        if (finished)
        {
            // A finished field is cleared and told so, and the return keeps a new line from being
            // added to it.
            Deal2ClearAllMsg(true, false);
            field.Deal2FinishedGame();
            return;
        }
        // With saveOnly the turn is closed but no line follows and the balls are not prepared for
        // another shot.
        if (!saveOnly) CreateNextLine(Array.Empty<object>());
    }

    public virtual void CreateNextLine(object[] args)
    {
        blockMgr?.CreateNextLineBlocks();
        ballMgr?.prepareNextLine();
    }

    public virtual void FailedCheck(Transform? transform)
    {
        V.EngineOrNull()?.Log.Info("游戏失败！");
        // Drops a touch still held, so that aiming does not go on behind the revive or game-over
        // screen.
        isTouching = false;
        // The pattern also fails for a missing field, so no field, no revive left or no screens
        // all lead straight to game over.
        if (blockMgr is not { isCanRevive: true } || screens is null)
        {
            Deal2OverGame();
            return;
        }
        // The transform of the block that caused the loss is captured here, so the field still
        // gets it when the player revives later.
        screens.OpenRevive(() => ReviveGame(transform));
    }

    public virtual void ReviveGame(Transform? transform)
    {
        if (blockMgr is not { } field) return;
        if (field.Deal2ReviveGame(transform, out bool finished)) V.EngineOrNull()?.Log.Info("游戏复活调用成功！");
        if (finished)
        {
            Deal2ClearAllMsg(true, false);
            field.Deal2FinishedGame();
        }
        else
        {
            ballMgr?.prepareNextLine();
            field.Deal2SaveGameProcess();
        }
        // Reset only after the field has dealt with the revive, so a block entering the fail line
        // meanwhile is not taken for a second loss.
        _isFailing = false;
        // The lowest rows are gone: the screens refresh, which also puts out the warning they showed.
        Deal2UpdateGameUIInfo();
    }

    public virtual void Deal2OverGame()
    {
        var field = blockMgr;
        // Read before the field is told of the loss and cleared, so the recorded score does not
        // depend on what those calls leave behind.
        int score = field?.presentScore ?? 0;
        field?.Deal2FailedGame();
        Deal2ClearAllMsg(true, true);
        // Other kinds of field stop here: they get no score entry, no game-over screen and no
        // count in gamesOver.
        if (field is not ClassicBlockMgr) return;
        screens?.CloseGamePanel();
        var effect = new VEffect(MyDefine.GameOverEffect, true);
        AddEffect(effect);
        int id = gameSceneKey;
        // Forgets the saved field, score and balls but not the checkpoint, which is read a few
        // lines below and is -1 when none is stored.
        DataRecord.ClearSaveData(id);
        DataRecord.AddNewScore(id, score);
        // Read after the new score went in, so the top entry already includes it: with a best of
        // 50, a score of 60 gives 60 and counts as a record, while 40 gives 50 and does not.
        var best = DataRecord.GetBestScoreArray(id);
        int bestScore = best.Length > 0 ? best[0] : score;
        int checkpoint = DataRecord.AutoGetCheckPoint(id);
        // The same rule as the game-over screen's record group: equal to the best counts as a record.
        GameAudio.Play(score >= bestScore ? MyDefine.NEWRECORD_AUDIO : MyDefine.GAMEOVER_AUDIO);
        lastGameOver = new GameOverInfo(() => RemoveEffect(effect), score, bestScore, checkpoint);
        gamesOver++;
        screens?.OpenGameOver(lastGameOver);
    }

    /// <summary>The last game over, as shown on the game-over screen.</summary>
    public GameOverInfo? lastGameOver { get; private set; }

    /// <summary>Games lost since the scene was entered.</summary>
    public int gamesOver { get; private set; }

    public void Deal2ClearAllMsg(bool clearPrefs, bool showEffect)
    {
        blockMgr?.Deal2ClearAllMsg(clearPrefs, showEffect);
        ballMgr?.Deal2ClearAllMsg();
    }

    public void Deal2RecycleAllBalls() => ballMgr?.RecycleAllBall();

    public void Deal2KeyAim(float turnDegrees, Vector2 stick, bool shoot) => ballMgr?.KeyAim(turnDegrees, stick, shoot);

    public virtual void BackToStagePanel()
    {
        // Passes false for clearPrefs, unlike a restart or a loss, and clears before DropField
        // while the field can still be reached.
        Deal2ClearAllMsg(false, false);
        DropField();
        screens?.ShowHome();
    }

    public void Deal2UpdateGameUIInfo()
    {
        ballMgr?.Deal2UpdateGameUIInfo();
        blockMgr?.Deal2UpdateGameUIInfo();
    }

    public void UpdateUIMessage()
    {
        ballMgr?.UpdateUIMessage();
        blockMgr?.UpdateUIMessage();
    }

    public bool Deal2AddTempBalls(int count, int turns)
    {
        // The game is saved only when the ball manager accepted the balls; a refusal changes
        // nothing and returns false.
        if (ballMgr is not { } balls || !balls.AddTempBalls(count, turns)) return false;
        blockMgr?.Deal2SaveGameProcess();
        return true;
    }

    public void Deal2CancelDownAction(int count) => blockMgr?.CancelDownAction(count);

    /// <summary>
    /// The ball manager is tried first, so a type that fits both yields the balls; a destroyed
    /// manager counts as absent.
    /// </summary>
    public T? GetEntityManager<T>() where T : class => ballMgr as T ?? blockMgr as T;

    public void CancelAllCallBackEvent()
    {
        var callbacks = V.CallBackModule();
        for (int i = 0; i < _callBackKey.Length; i++)
        {
            if (_callBackKey[i] != 0) callbacks?.RemoveCallBack(_callBackKey[i]);
            // Zero marks an empty slot, so calling this twice does not remove a key again.
            _callBackKey[i] = 0;
        }
    }

    public void OnUseProp(int key) => onUseProp?.Invoke(key);

    public void HitBlocksByRow(int row) => blockMgr?.HitBlocksByRow(row, 1, false);
    /// <summary>
    /// The Crash variants differ from the Hit ones only in the last flag, true instead of false;
    /// the damage stays 1.
    /// </summary>
    public void CrashBlocksByRow(int row) => blockMgr?.HitBlocksByRow(row, 1, true);
    public void CrashBlocksByRow(int row, int minColumn, int maxColumn) => blockMgr?.HitBlocksByRow(row, minColumn, maxColumn, 1, true);
    public void HitBlocksByColumn(int column) => blockMgr?.HitBlocksByColumn(column, 1, false);
    public void CrashtBlocksByColumn(int column) => blockMgr?.HitBlocksByColumn(column, 1, true);
    public void CrashtBlocksByColumn(int column, int minRow, int maxRow) => blockMgr?.HitBlocksByColumn(column, minRow, maxRow, 1, true);
    public void HitAllBlock(int demage, bool isCrashed) => blockMgr?.HitAllBlocks(demage, isCrashed);

    public virtual void OnBallPositionChange(int ballCount, int extraball, Vector2 posx) => onBallCountChange?.Invoke(ballCount, extraball, posx);
    private void OnAddSpeedButtonShow(int level) => onAddSpeedControll?.Invoke(level);
    private void OnRecycleButtonShow(bool show, bool[]? flags) => onShowRecycleButton?.Invoke(show, flags);
    /// <summary>
    /// More than a relay: this is what drives the turn loop, and false asks for the next line as
    /// well.
    /// </summary>
    public virtual void OnRecycleAllBalls() => Deal2EndOfTurn(false);
    public virtual void OnShootBall() => blockMgr?.CalculateCrashedScore(0, Vector3.Zero, true);
    private void OnCheckPoint(int score) => onCheckPoint?.Invoke(score);
    private void OnChangeConfig(int type, string text) => onChangeConfig?.Invoke(type, text);
    private void OnClosedDeadWarning() => onClosedDeadWarning?.Invoke();
    private void OnChangeScore(int score, float value) => onChangeScore?.Invoke(score, value);
    private void OnChangeLevel(int score) => onChangeLevel?.Invoke(score);
}
