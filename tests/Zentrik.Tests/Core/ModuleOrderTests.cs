/*
 * Checks how an entry registers modules: the order it drives them in, the order it initialises
 * them in, and what it does when a new module's class is related by inheritance to one already
 * there. Each test builds a fresh entry on a scene object, adds modules in a chosen order, then
 * reads the entry's type list, the log or the static journal. The lookup tests go on through the
 * static V accessors, which follow the live VEntry.instance.
 */
using Bounce.Engine.Core;

namespace Zentrik.Tests.Core;

public sealed class ModuleOrderTests : FrameworkTest
{
    private TestEntry NewEntry()
    {
        var o = new SceneObject("root");
        return o.AddComponent<TestEntry>();
    }

    [Fact]
    public void Replacing_modules_go_to_the_end_of_the_drive_order_but_take_the_replaced_slot_for_initialisation()
    {
        var entry = NewEntry();
        foreach (var m in new VModule[] { new LoadMod(), new VCallBackModule(), new PoolMod(), new AudioMod(), new UIMod(), new SceneLoadMod(), new SceneMod() })
            Assert.True(entry.AddModule(m));
        foreach (var m in new VModule[] { new GameSceneLoadMod(), new GameSceneMod(), new DataAssetMod(), new GameUIMod() })
            Assert.True(entry.AddModule(m));

        // A replaced type leaves the list and its successor is appended: UIMod was fifth of seven,
        // yet GameUIMod ends eighth because it was added last.
        Assert.Equal(new[] { typeof(LoadMod), typeof(VCallBackModule), typeof(PoolMod), typeof(AudioMod), typeof(GameSceneLoadMod), typeof(GameSceneMod), typeof(DataAssetMod), typeof(GameUIMod) },
            entry.typesList);
        // Initialisation keeps the old position instead: GameUIMod moves up to UIMod's fifth slot,
        // ahead of both scene modules, while DataAssetMod, which replaces nothing, stays last.
        var init = entry.ModulesInInitOrder().Select(m => m.GetType()).ToArray();
        Assert.Equal(new[] { typeof(LoadMod), typeof(VCallBackModule), typeof(PoolMod), typeof(AudioMod), typeof(GameUIMod), typeof(GameSceneLoadMod), typeof(GameSceneMod), typeof(DataAssetMod) }, init);
        Assert.True(Log.Contains("使用 " + typeof(GameUIMod) + " 替换 " + typeof(UIMod), LogLevel.Info));
        Assert.Contains("destroy UIMod", JournalModule.Journal);
        JournalModule.Journal.Clear();
    }

    [Fact]
    public void A_base_class_after_its_subclass_is_refused_and_a_duplicate_is_an_error()
    {
        var entry = NewEntry();
        entry.AddModule(new GameUIMod());
        // Replacement works in one direction only. The base class comes too late here, so it is
        // turned away and the subclass stays registered.
        Assert.False(entry.AddModule(new UIMod()));
        Assert.True(Log.Contains("模块父类需要替换子类模块，Are you sure？", LogLevel.Warning));
        Assert.False(entry.AddModule(new GameUIMod()));
        Assert.True(Log.Contains("重复添加" + typeof(GameUIMod) + "!", LogLevel.Error));
        Assert.Single(entry.typesList);
    }

    [Fact]
    public void The_refusal_warning_follows_the_framework_log_switch()
    {
        var entry = NewEntry();
        entry.AddModule(new GameUIMod());
        // The switch silences the message but not the rule: the add still returns false.
        V.logEnable = false;
        Assert.False(entry.AddModule(new UIMod()));
        Assert.False(Log.Contains("模块父类需要替换子类模块"));
    }

    [Fact]
    public void Module_lookup_by_a_base_class_finds_the_replacing_module_and_the_cache_follows_replacements()
    {
        var entry = NewEntry();
        var callbacks = new VCallBackModule();
        entry.AddModule(callbacks);
        entry.AddModule(new GameUIMod());
        Assert.IsType<GameUIMod>(entry.GetModule<UIMod>());
        Assert.Same(entry, VEntry.instance);
        // This call fills the cache, so the same call after the replacement shows that the
        // accessor does not hold on to the destroyed module.
        Assert.Same(callbacks, V.CallBackModule());
        Assert.IsType<GameUIMod>(V.Module<JournalModule>());

        var replacement = new SubCallBacks();
        entry.AddModule(replacement);
        Assert.True(callbacks.isDestroyed);
        Assert.Same(replacement, V.CallBackModule());
    }

    public sealed class SubCallBacks : VCallBackModule { }

    [Fact]
    public void A_destroyed_cached_module_is_looked_up_again_and_forgotten_when_none_is_left()
    {
        var entry = NewEntry();
        var callbacks = new VCallBackModule();
        entry.AddModule(callbacks);
        Assert.Same(callbacks, V.CallBackModule());
        callbacks.DoDestroy();
        // Still registered: the lookup finds the same (destroyed) module again, which callers test.
        Assert.Same(callbacks, V.CallBackModule());
        // Destroying the root object clears VEntry.instance, which leaves no registry to search,
        // so the accessor returns null instead of its cached module.
        SceneObject.DestroyNow(entry.SceneObject);
        Assert.Null(VEntry.instance);
        Assert.Null(V.CallBackModule());
    }
}
