using Bounce.Engine.Core;

namespace Zentrik.Core;

/// <summary>An expiring timer on the engine's game clock (scaled time), polled by its owner.</summary>
public class VTimer
{
    private float _intervalTime;
    private bool _isStart;
    private float _expireTime;

    private static float Now => GameEngine.CurrentOrNull?.Time.Time ?? 0f;

    /// <summary>A running timer of <paramref name="time"/> seconds; −1 makes a stopped one.</summary>
    public VTimer(float time)
    {
        if (time == -1f) return;
        SetTimer(time);
    }

    public float intervalTime => _intervalTime;

    public void SetTimer(float second)
    {
        _intervalTime = second;
        _isStart = true;
        _expireTime = Now + _intervalTime;
    }

    /// <summary>Moves the expiry; the period stays.</summary>
    public void AddTimer(float time) => _expireTime += time;

    /// <summary>True once the expiry has passed; with <paramref name="reStart"/> the next period starts now.</summary>
    public bool IsExpired(bool reStart)
    {
        if (!_isStart) return false;
        float now = Now;
        if (_expireTime > now) return false;
        if (reStart) _expireTime = now + _intervalTime;
        return true;
    }

    public float remaindTime => _isStart ? Math.Max(_expireTime - Now, 0f) : 0f;

    public float lastTime => _intervalTime - remaindTime;
}
