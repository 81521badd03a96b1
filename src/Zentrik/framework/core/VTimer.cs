using Bounce.Engine.Core;

namespace Zentrik;

// Interim timer until the framework core lands.
/// <summary>An expiring timer on the engine's game clock, polled by its owner.</summary>
public class VTimer
{
    private float _intervalTime;
    private bool _isStart;
    private float _expireTime;

    private static float Now => GameEngine.CurrentOrNull?.Time.Time ?? 0f;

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
        _expireTime = Now + second;
    }

    public bool IsExpired(bool reStart)
    {
        if (!_isStart) return false;
        bool expired = _expireTime <= Now;
        if (expired && reStart) _expireTime = Now + _intervalTime;
        return expired;
    }
}
