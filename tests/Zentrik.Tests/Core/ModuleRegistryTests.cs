/*
 * Pins down how a VModule keeps its VLogic objects: a list of registered classes, a dictionary
 * from exact class to objects, a flat list of all objects and a separate drive list. The tests
 * add, replace, remove and look up small logic classes, then compare these collections, which have
 * to stay in step. A subclass pushes out its base only when the add asks for it, and destroying
 * the module destroys what is registered in it.
 */
using Bounce.Engine.Core;

namespace Zentrik.Tests.Core;

/// <summary>
/// BaseLogic and DerivedLogic form the inheritance pair for the replace and lookup tests;
/// OtherLogic is unrelated to both, so it must survive whatever happens to them.
/// </summary>
public class BaseLogic : VLogic { }
public class DerivedLogic : BaseLogic { }
public class OtherLogic : VLogic { }

public sealed class ModuleRegistryTests : FrameworkTest
{
    [Fact]
    public void Registration_keys_by_exact_class_and_refuses_the_same_object_twice()
    {
        var module = new VModule();
        var a = new BaseLogic();
        Assert.True(module.AddLogic(a, false));
        // The refusal is about the object, not its class: a second BaseLogic object is accepted
        // below and shares the one class entry.
        Assert.False(module.AddLogic(a, false));
        Assert.False(module.AddLogic(null!, false));
        Assert.True(module.AddLogic(new BaseLogic(), false));
        Assert.Equal(new[] { typeof(BaseLogic) }, module.logicTypeList);
        Assert.Equal(2, module.type2LogicListDict[typeof(BaseLogic)].Count);
        // With two objects under the class, the lookup returns the one registered first.
        Assert.Same(a, module.GetLogic<BaseLogic>());
        Assert.Empty(module.dirveList);
    }

    [Fact]
    public void A_subclass_with_replaceParent_destroys_every_object_of_the_registered_base()
    {
        var module = new VModule();
        var b1 = new BaseLogic(); var b2 = new BaseLogic();
        module.AddLogic(b1, false); module.AddLogic(b2, false);
        // Only b1 is driven, so the empty drive list at the end shows that replacement also takes
        // a destroyed object off that list.
        module.AddToDirveList(b1);
        var d = new DerivedLogic();
        Assert.True(module.AddLogic(d, true));
        Assert.True(b1.isDestroyed && b2.isDestroyed);
        Assert.Equal(new[] { typeof(DerivedLogic) }, module.logicTypeList);
        Assert.Equal(new VLogic[] { d }, module.allLogicList);
        Assert.Empty(module.dirveList);
        Assert.True(Log.Contains(typeof(BaseLogic) + " 被 " + typeof(DerivedLogic) + " 替换!", LogLevel.Info));
    }

    [Fact]
    public void Without_replaceParent_base_and_subclass_both_stay_and_a_base_lookup_prefers_the_exact_class()
    {
        var module = new VModule();
        var d = new DerivedLogic(); var b = new BaseLogic();
        module.AddLogic(d, false);
        // With no exact match registered, the base lookup falls back to the subclass object. Once
        // b is added it wins, although d was registered earlier.
        Assert.Same(d, module.GetLogic<BaseLogic>());
        module.AddLogic(b, false);
        Assert.Equal(new[] { typeof(DerivedLogic), typeof(BaseLogic) }, module.logicTypeList);
        Assert.Same(b, module.GetLogic<BaseLogic>());
        Assert.Same(d, module.GetLogic(typeof(DerivedLogic)));
        Assert.Null(module.GetLogic<OtherLogic>());
        // A type that is no VLogic at all gives null, not an exception.
        Assert.Null(module.GetLogic(typeof(string)));
    }

    [Fact]
    public void Removing_the_last_object_of_a_class_unregisters_the_class_and_takes_it_off_the_drive_list()
    {
        var module = new VModule();
        var a = new BaseLogic(); var other = new OtherLogic();
        module.AddLogic(a, false); module.AddLogic(other, false);
        module.AddToDirveList(a);
        // Passing false detaches the object without destroying it, which leaves it usable by the
        // caller.
        module.RemoveOneLogic(a, false);
        Assert.False(a.isDestroyed);
        Assert.Equal(new[] { typeof(OtherLogic) }, module.logicTypeList);
        Assert.Empty(module.dirveList);
        // This object was never registered. Its class is, but removal goes by object, so the
        // registered OtherLogic stays.
        module.RemoveOneLogic(new OtherLogic(), true);
        Assert.Single(module.allLogicList);

        module.AddLogic(new BaseLogic(), false); module.AddLogic(new BaseLogic(), false);
        // Removal by type takes out both BaseLogic objects, since the class itself has to
        // disappear from the list.
        module.RemoveOneLogic(typeof(BaseLogic), true);
        Assert.Equal(new[] { typeof(OtherLogic) }, module.logicTypeList);
        // Removing a class that is not registered must pass without an exception.
        module.RemoveOneLogic(typeof(DerivedLogic), true);
    }

    [Fact]
    public void Destroying_a_module_destroys_its_registered_objects_and_a_second_destroy_logs_an_error()
    {
        var module = new VModule();
        var a = new BaseLogic(); var b = new OtherLogic();
        module.AddLogic(a, false); module.AddLogic(b, false);
        module.DoDestroy();
        Assert.True(a.isDestroyed && b.isDestroyed && module.isDestroyed);
        Assert.Empty(module.logicTypeList);
        module.DoDestroy();
        Assert.Equal(1, Count(LogLevel.Error, "对象已经被释放过了！"));
    }

    [Fact]
    public void The_generic_add_goes_through_the_virtual_add_so_the_message_module_drives_what_it_registers()
    {
        var module = new VMsgHandleModule();
        // The generic overload creates the Handler itself. Because it then calls the virtual add,
        // the object lands on the drive list, which a plain VModule leaves empty.
        Assert.True(module.AddLogic<Handler>(false));
        var handler = module.GetMsgHandle<Handler>();
        Assert.NotNull(handler);
        Assert.Equal(new VLogic[] { handler! }, module.dirveList);
        Assert.Same(handler, module.GetMsgHandle(typeof(VMsgHandle)));
        module.AddLogic(new OtherLogic(), false);
        // The object is registered, but it is no VMsgHandle, so the handler lookup yields null.
        Assert.Null(module.GetMsgHandle(typeof(OtherLogic)));
    }

    public sealed class Handler : VMsgHandle { }

    [Fact]
    public void Class_identity_uses_a_strict_subclass_test()
    {
        Assert.True(VClass.IsStrictSubclass(typeof(DerivedLogic), typeof(BaseLogic)));
        Assert.True(VClass.IsStrictSubclass(typeof(DerivedLogic), typeof(VLogic)));
        // A class does not count as its own subclass, and the reversed pair fails too, so the test
        // holds in one direction only.
        Assert.False(VClass.IsStrictSubclass(typeof(BaseLogic), typeof(BaseLogic)));
        Assert.False(VClass.IsStrictSubclass(typeof(BaseLogic), typeof(DerivedLogic)));
    }
}
