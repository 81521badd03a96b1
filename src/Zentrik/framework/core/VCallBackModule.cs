namespace Zentrik.Core;

/// <summary>Runs functions after a delay on the game clock, always from its own update.</summary>
/// <remarks>
/// Due callbacks are collected first and invoked afterwards, so a running callback may schedule or cancel
/// callbacks freely: nothing walks the map while callbacks run. The map's iteration order is the
/// dictionary's own: insertion order, where an entry added after removals takes the most recently freed slot.
/// </remarks>
public class VCallBackModule : VModule
{
    private readonly Dictionary<uint, VDelayCallBack> _callbackDict = new();
    private readonly List<uint> _waitDestroyIDList = new();
    private readonly List<VCallBackEvent> _waitCompleteEventList = new();
    private bool _isClear;
    private uint _currentIndex;

    /// <summary>Number of callbacks still in the map (fired ones stay until the next update).</summary>
    public int scheduledCount => _callbackDict.Count;

    /// <summary>Schedules <paramref name="callback"/> after <paramref name="time"/> seconds; returns its id (from 1).</summary>
    public uint AddCallBack(float time, RegisterEvent callback, params object[] args)
    {
        unchecked { _currentIndex++; }
        uint id = _currentIndex;
        if (!_callbackDict.ContainsKey(id))
            _callbackDict.Add(id, new VDelayCallBack(this, id, time, callback, args));
        return id;
    }

    /// <summary>Cancels a scheduled callback; it will not fire. Unknown ids are ignored.</summary>
    public void RemoveCallBack(uint id)
    {
        if (_callbackDict.Remove(id, out var callback)) callback.Cancel();
    }

    public void AddDestroyList(uint id)
    {
        if (!_waitDestroyIDList.Contains(id)) _waitDestroyIDList.Add(id);
    }

    public void AddEventList(VCallBackEvent e)
    {
        if (!_waitCompleteEventList.Contains(e)) _waitCompleteEventList.Add(e);
    }

    public override void DoUpdate()
    {
        base.DoUpdate();
        if (_isClear)
        {
            ClearAll();
            _isClear = false;
            return;
        }
        if (_waitDestroyIDList.Count > 0)
        {
            foreach (var id in _waitDestroyIDList) _callbackDict.Remove(id);
            _waitDestroyIDList.Clear();
        }
        foreach (var pair in _callbackDict) pair.Value.Update();

        int count = _waitCompleteEventList.Count;
        if (count == 0) return;
        for (int i = 0; i < count; i++)
        {
            var e = _waitCompleteEventList[i];
            if (e.isComplete) continue;
            e.isComplete = true;
            try { e.eventFunc?.Invoke(e.eventArgs); }
            catch (Exception ex) { Bounce.Engine.Core.GameEngine.CurrentOrNull?.Log.Exception(ex, "deferred callback"); }
        }
        _waitCompleteEventList.RemoveRange(0, count);
    }

    public override void DoDestroy()
    {
        ClearAll();
        base.DoDestroy();
    }

    private void ClearAll()
    {
        _callbackDict.Clear();
        _waitDestroyIDList.Clear();
        _waitCompleteEventList.Clear();
    }
}
