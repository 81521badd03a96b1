/*
 * Each hook appends "Tag:hook" to Journal, so tests can assert on exact call order. Tests may
 * point several probes at one list to see how their calls interleave; until then a probe writes to
 * its own.
 */
using Bounce.Engine.Core;

namespace Bounce.Engine.Tests.Core;

/// <summary>A component that records every lifecycle call it gets into a shared journal.</summary>
internal sealed class Probe : Component
{
    public List<string> Journal = new();
    public string Tag = "";
    public Action<Probe>? OnUpdateAction;

    private void Note(string what) => Journal.Add($"{Tag}:{what}");
    protected internal override void OnCreate() => Note("create");
    protected internal override void OnStart() => Note("start");
    protected internal override void OnEnable() => Note("enable");
    protected internal override void OnDisable() => Note("disable");
    protected internal override void OnDestroy() => Note("destroy");
    /// <summary>
    /// The note comes first, so an update whose action throws is still recorded.
    /// </summary>
    protected internal override void OnUpdate() { Note("update"); OnUpdateAction?.Invoke(this); }
    protected internal override void OnFixedUpdate() => Note("fixed");
    protected internal override void OnLateUpdate() => Note("late");
    protected internal override void OnGui() => Note("gui");
}
