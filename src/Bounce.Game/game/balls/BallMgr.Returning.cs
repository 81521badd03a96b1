using System.Numerics;
using Zentrik.Core;

namespace Bounce.Game.Balls;

// Balls coming back, new balls, the end of the volley and the recall.
public partial class BallMgr
{
    /// <summary>A ball reached the fail-check line below the field.</summary>
    public void DownBall(Ball? ball)
    {
        if (_isReady || ball is null || ball.isDestroyed) return;
        ball.SetHeight(RestPoint(0f).Y);
        if (ball.isNewBall)
        {
            ball.StopMoving();
            return;
        }
        if (ball.isDownBall) return;
        if (!Shown(_downBall) && _aimPosition == Vector2.Zero)
        {
            _aimPosition = RestPoint(ball.position.X);
            Show(_downBall, true, _aimPosition);
        }
        ball.NeedToDown(false, _aimPosition);
    }

    public void CheckShootingBallRecycle(Ball ball)
    {
        _allShootingBallList.Remove(ball);
        if (_allShootingBallList.Count > 0) return;
        FinishVolley();
    }

    private void FinishVolley()
    {
        _shotBallsBack = true;
        _ballCountUIPosition = _aimPosition;
        var at = Shown(_downBall) ? _downBall!.transform?.Position is { } p ? new Vector2(p.X, p.Y) : _ballCountUIPosition : _ballCountUIPosition;
        Show(_arrowBall, true, at);
        Show(_downBall, false);
        if (_additionalBallList.Count == 0) OnRecycleAllBall();
        else RecycleNewBall(_aimPosition);
    }

    private void RecycleNewBall(Vector2 aim)
    {
        foreach (var ball in _additionalBallList)
        {
            ball.NeedToDown(false, aim);
            _ballsCount++;
        }
    }

    public void CheckADDBallRecycle(Ball ball)
    {
        _additionalBallList.Remove(ball);
        if (_additionalBallList.Count == 0) OnRecycleAllBall();
    }

    protected void OnRecycleAllBall()
    {
        RemoveAddTempBall();
        RaiseCount();
        onRecycleAllBall?.Invoke();
        onShowRecycleButton?.Invoke(false, null);
    }

    /// <summary>A ball won from a prop: it falls to the bottom line and joins the stock once the volley is back.</summary>
    public void AddNewBall(Vector2 point, bool downBall)
    {
        var ball = TakeBall(true, BallState.normal);
        if (ball.transform is { } t) t.Position = new Vector3(point, 0f);
        _allEntityList.Add(ball);
        _additionalBallList.Add(ball);
    }

    /// <summary>Brings every shot ball back to the launch point; the turn then ends as usual.</summary>
    public void RecycleAllBall()
    {
        // Once every shot ball is back only the new balls are rolling in, and they already joined the stock:
        // a recall then has nothing left to bring back.
        if (_isReady || _shotBallsBack) return;
        _isShooting = false;
        if (Shown(_downBall))
        {
            var p = _downBall!.transform?.Position ?? Vector3.Zero;
            _aimPosition = new Vector2(p.X, p.Y);
            Show(_arrowBall, true, _aimPosition);
            Show(_downBall, false);
            _ballCountUIPosition = new Vector2(_aimPosition.X, _ballCountUIPosition.Y);
        }
        else
        {
            Show(_arrowBall, true, _ballCountUIPosition);
            _aimPosition = _ballCountUIPosition;
            Show(_downBall, false);
        }
        onBallPositionChange?.Invoke(0, 0, _ballCountUIPosition);
        int live = 0;
        foreach (var b in _allShootingBallList)
        {
            if (b.isDestroyed) continue;
            live++;
            b.NeedToDown(false, _aimPosition);
        }
        // Recalled before any ball left: nothing will come back to end the turn, so end it here.
        if (live == 0)
        {
            _allShootingBallList.Clear();
            FinishVolley();
        }
    }

    /// <summary>A new turn: ready, the count shown, speed back to normal.</summary>
    public void prepareNextLine()
    {
        RaiseCount();
        _shootAngle = 0f;
        _aimPosition = Vector2.Zero;
        _allShootingBallList.Clear();
        _additionalBallList.Clear();
        ResetTimeSpeed();
        _isReady = true;
        _guideTimeCounter = new VTimer(_guideTimeRate);
    }

    public void CopyOneBall(Vector2 point, float angle)
    {
        var ball = TakeBall(false, BallState.copyball);
        _allEntityList.Add(ball);
        _allShootingBallList.Add(ball);
        ball.ShootInGame(angle, point);
    }

    public void KillOneBall(Ball ball)
    {
        _allShootingBallList.Remove(ball);
        if (!ball.isDestroyed) ball.DoDestroy();
        if (_allShootingBallList.Count > 0 || _isShooting) return;
        if (!Shown(_arrowBall)) Show(_arrowBall, true, new Vector2(0f, _ballSize / 2f + _downLinePosition.Y));
        FinishVolley();
    }
}
