/*
 * Runs one weighted batch of asset requests as a small state machine advanced by DoUpdate.
 * Requests are gathered while Adding; that state has no case in the update, so the batch waits
 * until currentState is set to Loading from outside the class. Loading then leads to Completed,
 * directly or by way of Initing when an initialising phase was asked for. Completed fires the
 * hook, empties the requests and returns to Adding.
 */
using Zentrik.Core;

namespace Zentrik.Assets;

/// <summary>One batch of a multi-batch loader: a weight, a delegate that issues loads, and their completion.</summary>
public class VBatchLoader : VLogic
{
    /// <summary>
    /// Keyed by short path, so a path requested twice counts once in the average.
    /// </summary>
    private readonly Dictionary<string, VLoader> _allRequestList = new();
    private EAssetLoaderState _currentState = EAssetLoaderState.Adding;
    private readonly float _requestProgress;
    private readonly bool _needIniting;
    private readonly Action? _assetParseDelegate;
    private bool _loadComplete;
    protected float _tempProgress;

    public VBatchLoader(float requestProgress, Action? assetParseDelegate, bool needIniting = false)
    {
        _requestProgress = requestProgress;
        _assetParseDelegate = assetParseDelegate;
        _needIniting = needIniting;
    }

    public EAssetLoaderState currentState { get => _currentState; internal set => _currentState = value; }
    public Action? assetParseDelegate => _assetParseDelegate;
    public bool loadComplete => _loadComplete;
    public int requestCount => _allRequestList.Count;

    /// <summary>Records a request for progress, only while adding and once per short path.</summary>
    public void AddListenerTarget(VLoader loader)
    {
        if (_currentState != EAssetLoaderState.Adding || loader is null) return;
        _allRequestList.TryAdd(loader.shortPath, loader);
    }

    public override void DoUpdate()
    {
        base.DoUpdate();
        switch (_currentState)
        {
            case EAssetLoaderState.Completed:
                // Completion is handled one update after progress reaches 1. The hook runs before
                // the clear, so an override still sees requestCount, and _loadComplete stays true
                // afterwards.
                _loadComplete = true;
                LoadComplete();
                _allRequestList.Clear();
                _currentState = EAssetLoaderState.Adding;
                break;
            case EAssetLoaderState.Initing:
                // Initialising fills the upper half of the range: 0.4 becomes 0.7. The default
                // GetInitingProgress returns 1, which completes on the first pass.
                _tempProgress = GetInitingProgress() * 0.5f + 0.5f;
                if (_tempProgress >= 1f) _currentState = EAssetLoaderState.Completed;
                break;
            case EAssetLoaderState.Loading:
                _tempProgress = RequestsProgress();
                if (!_needIniting)
                {
                    if (_tempProgress >= 1f) _currentState = EAssetLoaderState.Completed;
                }
                else
                {
                    _tempProgress *= 0.5f;
                    // Exact equality works because RequestsProgress returns exactly 1 when all
                    // requests are done and otherwise at most 0.999, which halves to 0.4995.
                    // Changing that cap or the halving would break this test.
                    if (_tempProgress == 0.5f)
                    {
                        DoAssetIniting();
                        _currentState = EAssetLoaderState.Initing;
                    }
                }
                break;
        }
    }

    private float RequestsProgress()
    {
        // An empty batch counts as finished; this also avoids dividing by zero.
        if (_allRequestList.Count == 0) return 1f;
        float sum = 0f;
        bool allDone = true;
        foreach (var l in _allRequestList.Values)
        {
            sum += l.progress;
            if (l.progress < 1f) allDone = false;
        }
        // Summing floats can miss 1 by a rounding step; completion is decided by the requests themselves.
        return allDone ? 1f : Math.Min(sum / _allRequestList.Count, 0.999f);
    }

    /// <summary>
    /// Share of the whole loader's progress: at weight 0.4 and _tempProgress 0.75 it gives 0.3.
    /// </summary>
    public virtual float progress => _tempProgress * _requestProgress;

    /// <summary>The weight this batch carries in its loader's progress.</summary>
    public float requestProgress => _requestProgress;

    public virtual void DoAssetIniting() { }
    public virtual float GetInitingProgress() => 1f;
    public virtual void LoadComplete() { }
}
