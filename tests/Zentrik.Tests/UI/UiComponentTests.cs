/*
 * Covers pooled UI components and the listeners' Get methods. The constructor lists the Block_Num
 * template and has the component pool build two instances, so that a LabelComponent finds an
 * object ready when it is constructed. The tests then follow that object through parenting,
 * language changes and its return to the pool.
 */
using Bounce.Engine.Core;
using Bounce.Engine.UI;

namespace Zentrik.Tests.UI;

/// <summary>
/// Records the languages it is told about, so a test can see when the notifications stop.
/// </summary>
internal sealed class LabelComponent : VPoolUIComponent
{
    public readonly List<SystemLanguage> Languages = new();
    public LabelComponent(Transform? parent) : base("Block_Num", parent) { }
    public override void UpdateLanguage(SystemLanguage currentLanguage) => Languages.Add(currentLanguage);
}

public sealed class UiComponentTests : IDisposable
{
    private readonly UiHarness _h = new();
    private readonly VComponentPool _pool;
    private readonly string _path = VUIModule.PathOf("Block_Num", EUIAsset.Component);

    public UiComponentTests()
    {
        _pool = _h.Pools.GetPool<VComponentPool>()!;
        // Manifest entries leave out the leading folder, while the pool is asked with the full
        // path.
        _h.Manifest.Add(_path.Substring("bundle_resources/".Length));
        _pool.PreInstances(_path, 2);
        // Instances are built over several frames; a component made earlier could find the pool
        // empty.
        _h.Until(() => _pool.IdleCount(_path) == 2);
    }

    public void Dispose() => _h.Dispose();

    [Fact]
    public void Get_twice_yields_the_same_listener()
    {
        var o = new SceneObject("button", new RectTransform());
        Assert.Same(VEventTriggerListener.Get(o), VEventTriggerListener.Get(o));
        Assert.Same(MDragEventTriggerListener.Get(o), MDragEventTriggerListener.Get(o));
        // The second Get must find the existing component instead of adding another, or events
        // would be handled twice.
        Assert.Single(o.GetComponents<VEventTriggerListener>());
    }

    [Fact]
    public void A_pooled_component_takes_the_layer_of_its_parent_down_to_every_descendant()
    {
        // Layer 5 differs from the default 0, so the checks below can only pass if the layer was
        // copied, down to the template's child as well.
        var parent = new SceneObject("panel", new RectTransform()) { Layer = 5 };
        var label = new LabelComponent(parent.Transform);
        var obj = label.gameObject!;
        Assert.Same(parent.Transform, obj.Transform.Parent);
        Assert.Equal(5, obj.Layer);
        Assert.Equal(5, obj.Transform.GetChild(0).SceneObject.Layer);
        Assert.True(obj.ActiveSelf);
        Assert.Equal("Block_Num", label.prefabName);
    }

    [Fact]
    public void Destroying_a_pooled_component_returns_its_object_and_stops_its_language_updates()
    {
        var parent = new SceneObject("panel", new RectTransform());
        var first = new LabelComponent(parent.Transform);
        var config = _h.Entry.config;
        config.ChangeLanguage(SystemLanguage.French);
        Assert.Equal(new[] { SystemLanguage.French }, first.Languages);
        var obj = first.gameObject!;
        first.DoDestroy();
        // Destroying the component ends its use of the object, not the object itself, which goes
        // back to the pool.
        Assert.False(obj.IsDestroyed);
        Assert.Equal(0, _pool.UsingCount(_path));
        // The list must still hold only French; a German entry would mean that the destroyed
        // component is still subscribed.
        config.ChangeLanguage(SystemLanguage.German);
        Assert.Single(first.Languages);
        // The idle list hands out its oldest object first; the returned one comes back after it.
        var second = new LabelComponent(parent.Transform);
        var third = new LabelComponent(parent.Transform);
        Assert.Contains(obj, new[] { second.gameObject, third.gameObject });
    }
}
