/*
 * Batches are collected while the loader is Waiting, and Enter starts the run. Each update in the
 * Loading state drives the current batch, starts the next one when none is running, and sums their
 * progress. The following Complete update reports 1, calls LoadComplete and empties the loader for
 * another run.
 */
using Zentrik.Core;
using Zentrik.Scenes;

namespace Zentrik.Assets;

/// <summary>Runs weighted batches one after another and reports their summed progress.</summary>
public class VMultBatchLoader : VLogic
{
    protected readonly List<VBatchLoader> _allBatchLoader = new();
    protected EWMultBatchLoaderState _currentState = EWMultBatchLoaderState.Waiting;
    protected VBatchLoader? _currentBatch;
    protected float _progress;

    public float progress => _progress;
    public EWMultBatchLoaderState currentState => _currentState;
    public VBatchLoader? currentBatch => _currentBatch;
    public IReadOnlyList<VBatchLoader> allBatchLoader => _allBatchLoader;

    public void AddLoader(VBatchLoader? batch)
    {
        if (batch is null || _allBatchLoader.Contains(batch)) return;
        if (_currentState != EWMultBatchLoaderState.Waiting)
        {
            FrameworkLog.Error(_currentState + " 状态下不能再追加加载请求," + batch.GetType().Name);
            return;
        }
        float sum = 0f;
        foreach (var b in _allBatchLoader)
        {
            // Batches with an equal delegate count as the same job. Those without a delegate are
            // not compared, apart from the instance check above.
            if (batch.assetParseDelegate is not null && Equals(b.assetParseDelegate, batch.assetParseDelegate))
            {
                FrameworkLog.Error("重复的加载需求!");
                return;
            }
            sum += b.requestProgress;
        }
        // A small tolerance keeps weights such as 0.1 + 0.3 + 0.4 + 0.2 from tripping on float rounding.
        if (sum + batch.requestProgress > 1f + 1e-5f)
        {
            // With 0.7 already added, a batch weighing 0.4 would make 1.1 and is refused.
            FrameworkLog.Error("总进度大于1,当前不可追加下载任务!");
            return;
        }
        _allBatchLoader.Add(batch);
    }

    public virtual bool Enter(string? sceneBundlePath, VScene? enterScene, object[]? args)
    {
        // Refuses a second start during a run. The arguments are not used here; they are there for
        // overrides.
        if (_currentState != EWMultBatchLoaderState.Waiting) return false;
        _currentState = EWMultBatchLoaderState.Loading;
        return true;
    }

    public override void DoUpdate()
    {
        base.DoUpdate();
        if (_currentState == EWMultBatchLoaderState.Loading)
        {
            if (_currentBatch is not null)
            {
                // A finished batch is let go here so that the loop below can start the next one in
                // the same update.
                if (_currentBatch.loadComplete) _currentBatch = null;
                else _currentBatch.DoUpdate();
            }
            float sum = 0f;
            bool allDone = true;
            foreach (var b in _allBatchLoader)
            {
                // Setting _currentBatch stops later batches from starting, so they run in the
                // order they were added. With no batches at all, allDone stays true and the run
                // completes at once.
                if (_currentBatch is null && !b.loadComplete)
                {
                    _currentBatch = b;
                    b.assetParseDelegate?.Invoke();
                    b.currentState = EAssetLoaderState.Loading;
                }
                sum += b.progress;
                if (!b.loadComplete) allDone = false;
            }
            // Held below 1 because observers such as VLoadingState take 1 as the end, and
            // LoadComplete has not run yet.
            _progress = Math.Min(sum, 0.99f);
            // The weights of a full job sum to 1; finishing every batch counts even when the floats fall short.
            if (allDone || sum >= 1f)
            {
                _progress = 0.99f;
                _currentState = EWMultBatchLoaderState.Complete;
            }
        }
        else if (_currentState == EWMultBatchLoaderState.Complete)
        {
            _progress = 1f;
            // Runs before the list is cleared, so an override can still read the batches. The
            // state is still Complete, so AddLoader and Enter are refused from inside it.
            LoadComplete();
            _allBatchLoader.Clear();
            _currentBatch = null;
            _currentState = EWMultBatchLoaderState.Waiting;
        }
    }

    public virtual void LoadComplete() { }
}
