/*
 * Copies a scene object with its children and components in two passes, then places the copy and
 * wakes it. The first pass copies the tree depth first and records every source object, transform
 * and component against its copy in an identity map. The second goes through the component pairs
 * and uses that map to redirect or copy what their fields hold. CloneFieldTable tells the second
 * pass which fields to touch, working each component type out by reflection once and caching the
 * result. OnCloned runs only after both passes and the placement, and activation comes last.
 */
using System.Collections;
using System.Reflection;

namespace Bounce.Engine.Core;

/// <summary>Deep-copies a tree of scene objects, rewiring references that point inside the tree.</summary>
/// <remarks>
/// Component fields are copied member by member. References to objects, components or transforms of
/// the source tree are replaced by their clones; lists, arrays and dictionaries get their own copies
/// (elements rewired the same way); event handlers are not copied; anything else (assets, strings,
/// settings objects) is shared. A component that owns other mutable state copies it in OnCloned.
/// </remarks>
internal static class Cloner
{
    public static SceneObject Clone(SceneObject template, Transform? parent, bool keepWorld) =>
        Clone(template, parent, keepWorld, out _);

    /// <summary>
    /// The map handed back leads from each source object, transform and component to its copy, so a
    /// caller can translate its own references.
    /// </summary>
    public static SceneObject Clone(SceneObject template, Transform? parent, bool keepWorld, out Dictionary<object, object> map)
    {
        var engine = parent?.Owner.Engine ?? GameEngine.Current;
        // Keys compare by identity, so a type that overrides Equals cannot make two distinct
        // objects share an entry.
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component src, Component dst)>();
        var root = CopyTree(template, null, map, pairs);

        // Waits until the whole tree is copied, since a component may refer to a child or sibling
        // that is copied after it.
        foreach (var (src, dst) in pairs) Rewire(engine, dst, map);

        // Place the clone, then bring it to life: it enters the scene inactive so that the whole tree
        // is in place before the first create call.
        bool wantActive = root.ActiveSelf;
        root.SetActiveRaw(false);
        var scene = parent?.Owner.Scene ?? engine.Scenes.ActiveScene;
        if (parent is null) root.MoveToSceneRaw(scene);
        else
        {
            root.SetSceneTree(scene);
            if (keepWorld)
            {
                // Read from the template, then set after attaching, so the position holds under
                // the new parent. Only position is restored here.
                var world = template.Transform.Position;
                parent.AttachChildRaw(root.Transform);
                root.Transform.Position = world;
            }
            else parent.AttachChildRaw(root.Transform);
        }
        // Hooks run while the root is still inactive, so private state is separated from the
        // template before activation.
        foreach (var (src, dst) in pairs) dst.OnCloned(src);
        if (wantActive) root.SetActive(true);
        return root;
    }

    private static SceneObject CopyTree(SceneObject src, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var t = src.Transform.CreateSameKind();
        var dst = SceneObject.CreateDetached(src.Name, t);
        t.CopyFrom(src.Transform);
        dst.SetActiveRaw(src.ActiveSelf);
        dst.SetLayerRaw(src.Layer);
        map[src] = dst;
        map[src.Transform] = t;
        if (parent is not null) parent.AttachChildRaw(t);
        foreach (var c in src.Components)
        {
            // A destroyed component gets no map entry, so a field that still refers to it keeps
            // the source reference.
            if (c.IsDestroyed) continue;
            // The shallow copy still shares lists, arrays and delegates with the source until
            // Rewire replaces them.
            var copy = c.CloneShallow();
            copy.ResetForClone();
            dst.AddComponentRaw(copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in src.Transform.ChildList) CopyTree(child.Owner, t, map, pairs);
        return dst;
    }

    private static void Rewire(GameEngine engine, Component dst, Dictionary<object, object> map)
    {
        foreach (var f in engine.CloneFields.Get(dst.GetType()))
        {
            var value = f.Field.GetValue(dst);
            if (value is null) continue;
            switch (f.Kind)
            {
                case FieldKind.Reference:
                    // A value without a map entry lies outside the tree and stays shared.
                    if (map.TryGetValue(value, out var mapped)) f.Field.SetValue(dst, mapped);
                    break;
                case FieldKind.Delegate:
                    // The shallow copy brought the source's subscribers along; clearing the field
                    // keeps the clone from calling them.
                    f.Field.SetValue(dst, null);
                    break;
                case FieldKind.Array:
                {
                    var arr = (Array)value;
                    var copy = (Array)arr.Clone();
                    for (int i = 0; i < copy.Length; i++)
                    {
                        var e = copy.GetValue(i);
                        if (e is not null && map.TryGetValue(e, out var me)) copy.SetValue(me, i);
                    }
                    f.Field.SetValue(dst, copy);
                    break;
                }
                case FieldKind.List:
                {
                    var list = (IList)value;
                    var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    // Order and nulls are kept. Only the elements themselves are looked up, so a
                    // list inside this list stays shared.
                    foreach (var e in list) copy.Add(e is not null && map.TryGetValue(e, out var me) ? me : e);
                    f.Field.SetValue(dst, copy);
                    break;
                }
                case FieldKind.Dictionary:
                {
                    var dict = (IDictionary)value;
                    var copy = (IDictionary)Activator.CreateInstance(value.GetType())!;
                    foreach (DictionaryEntry e in dict)
                    {
                        // Keys are redirected as well as values, so a dictionary keyed by the
                        // tree's components finds the clones.
                        var k = map.TryGetValue(e.Key, out var mk) ? mk : e.Key;
                        var v = e.Value is not null && map.TryGetValue(e.Value, out var mv) ? mv : e.Value;
                        copy[k] = v;
                    }
                    f.Field.SetValue(dst, copy);
                    break;
                }
            }
        }
    }
}

/// <summary>
/// Reference is the fallback for every class or interface field that fits no other kind.
/// </summary>
internal enum FieldKind { Reference, Delegate, Array, List, Dictionary }

/// <summary>Per-type list of the component fields that cloning must touch.</summary>
internal sealed class CloneFieldTable
{
    internal readonly record struct Entry(FieldInfo Field, FieldKind Kind);
    private readonly Dictionary<Type, Entry[]> _table = new();

    public Entry[] Get(Type type)
    {
        if (_table.TryGetValue(type, out var e)) return e;
        var list = new List<Entry>();
        // Reflection does not return a base class's private fields, so each level is read
        // separately. Stopping at Component leaves its own fields to ResetForClone.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = f.FieldType;
                // The shallow copy already handled these; references inside a struct field are not
                // redirected.
                if (ft.IsValueType || ft == typeof(string)) continue;
                if (typeof(Delegate).IsAssignableFrom(ft)) list.Add(new Entry(f, FieldKind.Delegate));
                else if (ft.IsArray) list.Add(new Entry(f, FieldKind.Array));
                else if (IsGeneric(ft, typeof(List<>))) list.Add(new Entry(f, FieldKind.List));
                else if (IsGeneric(ft, typeof(Dictionary<,>))) list.Add(new Entry(f, FieldKind.Dictionary));
                else list.Add(new Entry(f, FieldKind.Reference));
            }
        }
        e = list.ToArray();
        _table[type] = e;
        return e;
    }

    /// <summary>
    /// Matches the exact declared type: a List&lt;int&gt; field passes, an IList&lt;int&gt; field
    /// or a class derived from List&lt;int&gt; does not and becomes Reference.
    /// </summary>
    private static bool IsGeneric(Type t, Type def) => t.IsGenericType && t.GetGenericTypeDefinition() == def;
}
