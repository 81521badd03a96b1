using Bounce.Engine.Core;

namespace Zentrik;

/// <summary>Creates the root component from its template when none is live, and restarts it on request.</summary>
/// <remarks>A restart takes at least two frames: the old root is shut down in a later frame, the new one made in a later frame still.</remarks>
public class VLaunchManager : Component
{
    private static readonly List<VEntry> _watingDestroyList = new();
    private static readonly Dictionary<VEntry, int> _instance2FrameIndexDict = new();
    private static VLaunchManager? _instance;

    /// <summary>Scene setting: the template of the root component's scene object.</summary>
    public SceneObject? entryPrefab;

    /// <summary>The last object made from <see cref="entryPrefab"/>.</summary>
    public SceneObject? entryInstance;

    public static VLaunchManager? instance => _instance == null ? null : _instance;

    protected override void OnCreate()
    {
        if (instance is not null && !ReferenceEquals(_instance, this))
        {
            Enabled = false;
            SceneObject.Destroy(this);
            return;
        }
        _instance = this;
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
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    internal static void ResetStaticsForTests()
    {
        _watingDestroyList.Clear();
        _instance2FrameIndexDict.Clear();
        _instance = null;
    }
}
