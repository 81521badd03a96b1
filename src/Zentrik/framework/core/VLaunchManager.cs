using Bounce.Engine.Core;

namespace Zentrik.Core;

/// <summary>Creates the root component from its template when none is live, and restarts it on request.</summary>
/// <remarks>A restart takes at least two frames: the old root is shut down in a later frame, the new one made in a later frame still.</remarks>
public class VLaunchManager : Component
{
    private List<VEntry> _watingDestroyList = new();
    private Dictionary<VEntry, int> _instance2FrameIndexDict = new();

    /// <summary>Scene setting: the template of the root component's scene object.</summary>
    public SceneObject? entryPrefab;

    /// <summary>The last object made from <see cref="entryPrefab"/>.</summary>
    public SceneObject? entryInstance;

    /// <summary>The live launch manager of the engine bound to this thread.</summary>
    public static VLaunchManager? instance => VContext.Current?.launchManager is { } m && m != null ? m : null;

    protected override void OnCreate()
    {
        var context = VContext.Of(Engine);
        if (context.launchManager is { } live && live != null && !ReferenceEquals(live, this))
        {
            Enabled = false;
            SceneObject.Destroy(this);
            return;
        }
        context.launchManager = this;
        SceneObject.KeepAcrossSceneLoads();
    }

    /// <summary>Requests a restart of the live root component.</summary>
    public void ReStart()
    {
        var entry = VEntry.instance;
        if (entry is null || _instance2FrameIndexDict.ContainsKey(entry)) return;
        entry.SceneObject.SetActive(false);
        _watingDestroyList.Add(entry);
        _instance2FrameIndexDict[entry] = Time.FrameCount;
    }

    protected override void OnLateUpdate()
    {
        if (_watingDestroyList.Count > 0)
        {
            var first = _watingDestroyList[0];
            if (_instance2FrameIndexDict.TryGetValue(first, out int frame) && frame < Time.FrameCount)
            {
                first.VDestroy();
                SceneObject.Destroy(first.SceneObject);
                _watingDestroyList.RemoveAt(0);
                _instance2FrameIndexDict.Remove(first);
                return;
            }
        }
        if (VEntry.instance is null && entryPrefab is not null)
            entryInstance = SceneObject.Instantiate(entryPrefab);
    }

    protected override void OnDestroy()
    {
        var context = VContext.Of(Engine);
        if (ReferenceEquals(context.launchManager, this)) context.launchManager = null;
    }

    /// <summary>Clones get their own restart queue instead of sharing the template's.</summary>
    protected override void OnCloned(Component source)
    {
        _watingDestroyList = new();
        _instance2FrameIndexDict = new();
    }
}
