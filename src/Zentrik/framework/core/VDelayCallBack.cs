using Bounce.Engine.Core;

namespace Zentrik.Core;

/// <summary>One scheduled callback of the <see cref="VCallBackModule"/>.</summary>
public class VDelayCallBack
{
    private readonly uint _callbackID;
    private readonly float _startTime;
    private readonly float _lastTime;
    private readonly RegisterEvent? _event;
    private readonly object[] _args;
    private bool _isComplete;
    private readonly VCallBackModule _module;
    private VCallBackEvent? _fired;

    internal VDelayCallBack(VCallBackModule module, uint id, float delay, RegisterEvent? callback, object[]? args)
    {
        _module = module;
        _callbackID = id;
        _startTime = GameEngine.CurrentOrNull?.Time.Time ?? 0f;
        _lastTime = delay;
        _event = callback;
        _args = args ?? Array.Empty<object>();
    }

    public uint callbackID => _callbackID;
    public bool isComplete => _isComplete;

    /// <summary>When due, hands the callback to the module; it never calls it itself.</summary>
    public void Update()
    {
        if (_isComplete) return;
        float now = GameEngine.CurrentOrNull?.Time.Time ?? 0f;
        if (now - _startTime < _lastTime) return;
        _isComplete = true;
        _fired = new VCallBackEvent { eventFunc = _event, eventArgs = _args };
        _module.AddEventList(_fired);
        _module.AddDestroyList(_callbackID);
    }

    /// <summary>A cancelled callback that already fell due in this update must still not run.</summary>
    internal void Cancel()
    {
        if (_fired is not null) _fired.isComplete = true;
    }
}
