/*
 * Keeps the root transforms of one scene in the order they were added; SceneManager creates
 * scenes, walks these roots to search them, and clears IsLoaded on the one it replaces.
 */
namespace Bounce.Engine.Core;

/// <summary>A named set of root objects; the engine keeps the active scene and a survivor scene.</summary>
public sealed class Scene
{
    internal readonly List<Transform> RootTransforms = new();

    internal Scene(GameEngine engine, string name, bool survivor)
    {
        Engine = engine; Name = name; IsSurvivorScene = survivor;
    }

    public GameEngine Engine { get; }
    public string Name { get; }
    public bool IsSurvivorScene { get; }
    public bool IsLoaded { get; internal set; } = true;

    public int RootCount => RootTransforms.Count;
    public SceneObject GetRoot(int index) => RootTransforms[index].Owner;

    /// <summary>
    /// Returns a fresh list, so LoadScene can destroy roots while looping even if RootTransforms
    /// changes.
    /// </summary>
    public List<SceneObject> GetRootObjects()
    {
        var list = new List<SceneObject>(RootTransforms.Count);
        foreach (var t in RootTransforms) list.Add(t.Owner);
        return list;
    }

    /// <summary>
    /// Adding a root twice keeps its first position, so searches visit it once.
    /// </summary>
    internal void AddRoot(SceneObject o) { if (!RootTransforms.Contains(o.Transform)) RootTransforms.Add(o.Transform); }
    internal void RemoveRoot(SceneObject o) => RootTransforms.Remove(o.Transform);
    /// <summary>
    /// Gives -1 when the object is not a root here.
    /// </summary>
    internal int RootIndexOf(SceneObject o) => RootTransforms.IndexOf(o.Transform);

    public override string ToString() => Name;
}
