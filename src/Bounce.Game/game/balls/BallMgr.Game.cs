/*
 * Resets and restores the balls between games, and handles temporary balls and skin changes. The
 * RestartGame overloads build on one another: the first wipes everything and leaves one ball, the
 * next sets the count, the last sets the launch x; Deal2BackLastStep also keeps the extra count.
 * Deal2ClearAllMsg is the shared wipe and leaves the manager not ready, which RestartGame then
 * turns around. AddTempBalls raises the stock for some turns, RemoveAddTempBall lowers it again as
 * volleys end, and StepCountUp animates the shown count.
 */
using System.Numerics;
using Bounce.Engine.Animation;
using Bounce.Game.Data;
using Bounce.Game.Play;
using Zentrik.Core;

namespace Bounce.Game.Balls;

// Restart, continue, clear, information refresh, temporary balls and skins.
public partial class BallMgr
{
    public void RestartGame()
    {
        Deal2ClearAllMsg();
        OnUpdateBallKey(MyDefine.DefaultBallKey);
        _extraBallsCount = 0;
        _ballsCount = 1;
        _isReady = true;
        _tempAddBallCount = 0;
        _tempAddBallTurns = -1;
        // Read after the skin change, because the rest height depends on _ballSize, which the
        // skin's row may have changed.
        var rest = RestPoint(0f);
        _downLinePosition = new Vector2(0f, _downLinePosition.Y);
        if (_transform is not null) _transform.Position = new Vector3(_downLinePosition, 0f);
        _ballCountUIPosition = rest;
        Show(_arrowBall, true, rest);
        Show(_downBall, false);
        _guideTimeCounter = new VTimer(_guideTimeRate);
    }

    public void RestartGame(int ballsCount)
    {
        RestartGame();
        _ballsCount = ballsCount;
        RaiseCount();
    }

    /// <summary>
    /// Only x comes from the caller; the height stays the resting height that the restart worked
    /// out.
    /// </summary>
    public void RestartGame(int ballsCount, float positionX)
    {
        RestartGame(ballsCount);
        _ballCountUIPosition = new Vector2(positionX, _ballCountUIPosition.Y);
        Show(_arrowBall, true, _ballCountUIPosition);
    }

    /// <summary>Continues a saved game: its ball count at its launch point; an extra count survives.</summary>
    public void Deal2BackLastStep(int ballsCount, float positionX)
    {
        // Read first, because the restart sets the field to 0.
        int extra = _extraBallsCount;
        RestartGame(ballsCount, positionX);
        if (extra > 0) _extraBallsCount = extra;
    }

    public void Deal2ClearAllMsg()
    {
        _isReady = false;
        _shootAngle = 0f;
        _ballsCount = 0;
        _extraBallsCount = 0;
        _ballCountUIPosition = Vector2.Zero;
        _aimPosition = Vector2.Zero;
        _isShooting = false;
        _shootCount = 0;
        _shootTimeClock = 0f;
        _tempAddBallCount = 0;
        _tempAddBallTurns = -1;
        _allShootingBallList.Clear();
        _additionalBallList.Clear();
        // Taking a ball back or destroying an entity leaves the list as it is, so it is walked in place.
        foreach (var e in _allEntityList)
            if (InPlay(e) && !(e is Ball b && TakeBack(b))) e.DoDestroy();
        // Clearing also changes the list's generation, which tells an UpdateEntities walk in
        // progress to stop.
        _allEntityList.Clear();
        _isReadyAngle = false;
        _basePostion = Vector3.Zero;
        _textEffectShowing = false;
        ShowAim(false);
        Show(_arrowBall, false);
        Show(_downBall, false);
        ResetTimeSpeed();
        onShowRecycleButton?.Invoke(false, null);
        onBallPositionChange?.Invoke(0, 0, _ballCountUIPosition);
    }

    public void Deal2UpdateGameUIInfo()
    {
        RaiseCount();
        // The middle flag is true only while no temporary balls are in the stock.
        onShowRecycleButton?.Invoke(false, new[] { true, _tempAddBallCount <= 0, true });
    }

    public void UpdateUIMessage() => RaiseCount();

    public bool AddTempBalls(int count, int turns)
    {
        // Only one grant runs at a time. With 5 balls, AddTempBalls(10, 2) makes 15 at once; the
        // end of the first volley lowers the turns to 1, the second to 0, and the stock returns to
        // 5 plus any balls won meanwhile.
        if (count <= 0 || _tempAddBallCount > 0) return false;
        _tempAddBallCount = count;
        _tempAddBallTurns = turns;
        int before = _ballsCount;
        ShowAddBallEffect(count, before);
        _ballsCount += count;
        if (_ballsCount <= 0) _ballsCount = 1;
        V.EngineOrNull()?.Log.Info("加球后的数量为 = " + _ballsCount);
        if (_isShooting)
        {
            V.EngineOrNull()?.Log.Warning("为什么能够在发射的时候增加球数？");
            return false;
        }
        return true;
    }

    private void ShowAddBallEffect(int count, int from)
    {
        _isReady = false;
        // Ready again after the delay, unless the manager was destroyed in the meantime.
        V.CallBackModule()?.AddCallBack(1f, _ => { if (!isDestroyed) _isReady = true; });
        _adNowCount = from;
        _offsetCount = count;
        _textEffectShowing = true;
        if (_arrowBall?.transform is { } t)
            t.ScaleTo(new Vector3(1.25f, 1.25f, 1f), 0.06f).SetDelay(0.2f).SetLoops(10, LoopType.Yoyo);
    }

    private void StepCountUp()
    {
        if (!_textEffectShowing) return;
        float dt = V.EngineOrNull()?.Time.UnscaledDeltaTime ?? 0f;
        // Adds about _offsetCount per second but at least 1 per update, and stops at the real
        // count. With an update of 0.016 s, 120 new balls give 2 per update and 30 give 1.
        // Unscaled time keeps the speed-up from hurrying it.
        _adNowCount = Math.Min(_ballsCount, _adNowCount + Math.Max(1, (int)MathF.Ceiling(dt * _offsetCount)));
        onBallPositionChange?.Invoke(_adNowCount, _extraBallsCount, _ballCountUIPosition);
        if (_adNowCount >= _ballsCount) _textEffectShowing = false;
    }

    private void RemoveAddTempBall()
    {
        // Called once at each volley's end; 0 or -1 turns means there is nothing to count down.
        if (_tempAddBallTurns <= 0) return;
        _tempAddBallTurns--;
        if (_tempAddBallTurns != 0) return;
        _ballsCount = Math.Max(1, _ballsCount - _tempAddBallCount);
        _tempAddBallCount = 0;
        _tempAddBallTurns = -1;
        V.EngineOrNull()?.Log.Info("回收临时的球球");
    }

    public void OnUpdateBallKey(int key)
    {
        // The same key is skipped only while both base balls are alive; if one is gone they are
        // rebuilt.
        if (key == _ballKey && _arrowBall is { isDestroyed: false } && _downBall is { isDestroyed: false })
        {
            V.EngineOrNull()?.Log.Info("不需要切换皮肤");
            return;
        }
        // State and places are read before CreateBaseBall destroys the old pair, so the new pair
        // can take them over.
        bool intact = _arrowBall is { isDestroyed: false } && _downBall is { isDestroyed: false };
        bool arrowShown = Shown(_arrowBall), downShown = Shown(_downBall);
        var arrowAt = _arrowBall?.transform?.Position ?? Vector3.Zero;
        var downAt = _downBall?.transform?.Position ?? Vector3.Zero;
        _ballKey = key;
        // Spares wear the old skin. Balls still in flight keep it too, and TakeBack refuses them
        // later because their key no longer matches.
        DropSpareBalls();
        _ballSize = V.SheetData<BallSheetData>(string.Empty)?.GetRowData(key)?.standSize ?? _ballSize;
        CreateBaseBall();
        // There was no complete pair to copy from, so the new balls stay hidden as MakeRestingBall
        // left them.
        if (!intact)
        {
            V.EngineOrNull()?.Log.Error("some error happen in OnUpdateBallKey");
            return;
        }
        Show(_arrowBall, arrowShown, new Vector2(arrowAt.X, arrowAt.Y));
        Show(_downBall, downShown, new Vector2(downAt.X, downAt.Y));
    }
}
