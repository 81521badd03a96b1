/*
 * Turns a touch into an aim, sends the volley out ball by ball and keeps the clock for the
 * speed-up. DoLateUpdate drives it: touch aiming, then ShootBallOneByOne while _isShooting is set,
 * then StepSpeedClock. ShootBall only sets the volley's state, so the first ball leaves one
 * interval later. _aimZ holds the smoothed angle, and _isReadyAngle says that letting go now may
 * shoot.
 */
using System.Numerics;
using Zentrik.Core;

namespace Bounce.Game.Balls;

// Aiming, the volley and the speed-up clock.
public partial class BallMgr
{
    private Vector3 LaunchOnScreen()
    {
        var cam = _gamingScene?.gamingCamera;
        // Zero stands for an unknown launch point; the touch code tests for it.
        if (cam is null) return Vector3.Zero;
        var p = cam.WorldToScreen(_ballCountUIPosition);
        return new Vector3(p, 0f);
    }

    /// <summary>Turns the touch into an aim while the finger is in the play area, and shoots on release.</summary>
    protected void Touch2ShootBall2()
    {
        var scene = _gamingScene!;
        var engine = V.EngineOrNull();
        if (engine is null) return;
        if (scene.isTouching)
        {
            if (_arrowLine is null || _arrowLine.isDestroyed)
            {
                scene.isTouching = false;
                return;
            }
            var input = engine.Input;
            if (input.PointerHeld)
            {
                _basePostion = LaunchOnScreen();
                var pointer = input.PointerPosition;
                float s = engine.Platform.ScreenHeight;
                // Leaving the play area cancels the aim, so letting go out there shoots nothing.
                // With rates 0.1 and 0.9 on a screen 1000 high, y must lie strictly between 100
                // and 900.
                if (!(pointer.Y > scene.TopRate * s && pointer.Y < scene.DownRate * s))
                {
                    _isReadyAngle = false;
                    ShowAim(false);
                    return;
                }
                if (_basePostion == Vector3.Zero)
                {
                    _basePostion = LaunchOnScreen();
                    engine.Log.Error(pointer.X + "," + pointer.Y);
                }
                _isReadyAngle = true;
                float g = Deal2CheckAngle(pointer - new Vector2(_basePostion.X, _basePostion.Y));
                // A change of more than half a degree is meant as a move: it is followed at once,
                // and the waiting small changes are dropped.
                if (MathF.Abs(g - _aimZ) > AimJump)
                {
                    _aimZ = g;
                    _aimZList.Clear();
                }
                else
                {
                    // Small changes wait in a queue: the aim takes the oldest once more than four wait,
                    // so a resting finger's jitter is smoothed over five frames.
                    if (_aimZList.Count > AimQueue)
                    {
                        _aimZ = _aimZList[0];
                        _aimZList.RemoveAt(0);
                    }
                    _aimZList.Add(g);
                }
                ShowAim(true);
                if (_arrowLine.transform is { } t) t.Position = new Vector3(_ballCountUIPosition, 0f);
                _arrowLine.ShowMySelf(_aimZ, 0f, 0f);
            }
            else
            {
                // _isReadyAngle is left set here, so the check below shoots in this same call.
                ShowAim(false);
                _basePostion = Vector3.Zero;
                scene.isTouching = false;
            }
        }
        // The range test also rejects 0, which Deal2CheckAngle gives for a finger exactly on the
        // launch point.
        if (!scene.isTouching && _isReadyAngle && _aimZ >= MinAngle && _aimZ <= MaxAngle)
        {
            ShootBall(_aimZ);
            _aimZ = 0f;
            _isReadyAngle = false;
            ShowAim(false);
            _basePostion = Vector3.Zero;
            scene.isTouching = false;
        }
    }

    /// <summary>Starts a volley at <paramref name="angle"/> degrees.</summary>
    public void ShootBall(float angle)
    {
        onShootBall?.Invoke();
        // Zero means that no ball has landed yet; the first one down sets the point where the
        // others gather.
        _aimPosition = Vector2.Zero;
        _shootAngle = angle;
        _isReady = false;
        _shootTimeClock = 0f;
        _addSpeedTimeClock = 0f;
        _addSpeedLevel = 1;
        // Fixed at the shot: balls won during the volley fly only from the next one.
        _shootCount = _ballsCount + _extraBallsCount;
        // Every ball shot may come back to wait among the spares: room for all of them now, not while they land.
        _spareBalls.EnsureCapacity(_shootCount + 1);
        _shotBallsBack = false;
        _isShooting = true;
        onShowRecycleButton?.Invoke(true, null);
    }

    protected void ShootBallOneByOne(float interval)
    {
        _shootTimeClock += V.EngineOrNull()?.Time.DeltaTime ?? 0f;
        // The turn was made ready again while balls were still waiting, so the rest of the volley
        // is dropped.
        if (_isReady)
        {
            _shootTimeClock = 0f;
            _isShooting = false;
            return;
        }
        if (_shootTimeClock < interval) return;
        // Reset to 0 instead of reduced by the interval, so a slow frame sends one ball, not
        // several.
        _shootTimeClock = 0f;
        _shootCount--;
        // With 3 balls, the first three intervals leave 2, 1 and 0 and send one each; the fourth
        // reaches -1, ends the shooting and hides the launch ball.
        if (_shootCount < 0)
        {
            _isShooting = false;
            Show(_arrowBall, false);
        }
        else
        {
            var ball = TakeBall(false, BallState.normal);
            _allEntityList.Add(ball);
            _allShootingBallList.Add(ball);
            ball.ShootInGame(_shootAngle, _ballCountUIPosition);
        }
        int shown = Math.Max(0, _shootCount);
        // Extra balls are counted off first: with a stock of 5 and 2 extra, the first shot shows 5
        // and 1, the second 5 and 0, the third 4 and 0.
        onBallPositionChange?.Invoke(Math.Min(_ballsCount, shown), shown > _ballsCount ? shown - _ballsCount : 0, _ballCountUIPosition);
    }

    private void StepSpeedClock()
    {
        if (!isCanAddSpeed || _addSpeedTimeClock < 0f) return;
        var time = V.EngineOrNull()?.Time;
        if (time is null) return;
        // While the game runs faster than normal, real time is counted, so the threshold stays in
        // real seconds.
        float dt = time.TimeScale > 1f ? time.UnscaledDeltaTime : time.DeltaTime;
        // An update longer than a second, such as a stall, is not counted as play.
        if (dt <= 1f) _addSpeedTimeClock += dt;
        if (_addSpeedTimeClock >= SpeedUpAfter && _addSpeedLevel != 2)
        {
            _addSpeedLevel = 2;
            onAddSpeed?.Invoke(2);
        }
    }

    public void ResetTimeSpeed()
    {
        // A negative clock is stopped; ShootBall starts it again at 0.
        _addSpeedTimeClock = -1f;
        _addSpeedLevel = 1;
        onAddSpeed?.Invoke(1);
    }
}
