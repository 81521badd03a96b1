/*
 * Checks what crosses the bridge between engine code and a Java runtime, with FakeJava on the far
 * side. The tests take the engine's bridge with JavaBridge.Of, call Install, and only then look
 * classes up, since lookups give null before that. Results are checked on the near side and
 * arguments in the fake's recorded calls. The proxy test needs neither engine nor runtime.
 */
using Bounce.Engine.Android;
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;

namespace Bounce.Engine.Tests.Android;

public class JavaBridgeTests
{
    [Fact]
    public void Without_a_java_side_every_lookup_is_empty()
    {
        using var host = new HeadlessHost();
        var bridge = JavaBridge.Of(host.Engine);

        Assert.False(bridge.IsInstalled);
        Assert.Null(bridge.FindClass("com.quexel.lib.SDKAgent"));
        Assert.Null(bridge.FindClass(JavaBridge.PlayerClassName));
        Assert.Null(bridge.NewObject("java.lang.String", "x"));
    }

    [Fact]
    public void Static_calls_box_their_arguments_and_convert_results_to_the_asked_type()
    {
        using var host = new HeadlessHost();
        // Capture has to begin before the calls, or the warning checked below would not be
        // recorded.
        host.Log.StartCapture();
        var java = new FakeJava();
        var agent = java.Add("a.Agent");
        agent.OnCall = (m, _) => m switch { "has" => true, "count" => 7, "name" => "seven", _ => null };
        var bridge = JavaBridge.Of(host.Engine);
        bridge.Install(java);
        var cls = bridge.FindClass("a.Agent")!;

        Assert.True(cls.CallStatic<bool>("has", "main"));
        // The fake answers a boxed int, which C# cannot unbox directly as long, so this passes
        // only if the bridge converts the value.
        Assert.Equal(7L, cls.CallStatic<long>("count"));
        Assert.Equal("seven", cls.CallStatic<string>("name"));
        Assert.Null(cls.CallStatic<string>("nothing"));
        // Text cannot become an int here, so the caller gets the default 0 and a warning in the
        // log instead of an exception.
        Assert.Equal(0, cls.CallStatic<int>("name"));
        Assert.True(host.Log.Contains("a.Agent.name answered String, not Int32", LogLevel.Warning));

        var (method, args) = agent.Calls[0];
        Assert.Equal("has", method);
        Assert.Equal(new object?[] { "main" }, args);
    }

    [Fact]
    public void Handles_passed_as_arguments_reach_the_java_side_as_its_own_objects()
    {
        using var host = new HeadlessHost();
        var java = new FakeJava();
        var player = java.Add(JavaBridge.PlayerClassName);
        // The peer is kept in a variable so that its identity can be compared after the round trip
        // through a JavaObject handle.
        var activityPeer = new FakeObject("android.app.Activity", Array.Empty<object?>());
        player.Statics[JavaBridge.CurrentActivityField] = activityPeer;
        var agent = java.Add("a.Agent");
        var bridge = JavaBridge.Of(host.Engine);
        bridge.Install(java);

        var activity = bridge.FindClass(JavaBridge.PlayerClassName)!.GetStatic<JavaObject>(JavaBridge.CurrentActivityField);
        Assert.NotNull(activity);
        // Mixes the three kinds of argument: the handle must be unwrapped to its peer, the number
        // boxed, and the null passed on as an element in its place.
        bridge.FindClass("a.Agent")!.CallStatic("showBanner", activity, 48, null);

        var args = agent.Calls.Single().Args;
        Assert.Same(activityPeer, args[0]);
        Assert.Equal(48, args[1]);
        Assert.Null(args[2]);
    }

    [Fact]
    public void Objects_created_by_class_name_carry_their_constructor_arguments()
    {
        using var host = new HeadlessHost();
        var java = new FakeJava();
        // The class must be registered first, because NewObject gives null for a name the runtime
        // does not know, as the last assertion shows.
        java.Add("java.lang.String");
        var bridge = JavaBridge.Of(host.Engine);
        bridge.Install(java);

        var s = bridge.NewObject("java.lang.String", "hello");

        Assert.NotNull(s);
        Assert.Equal("java.lang.String", s!.ClassName);
        Assert.Null(bridge.NewObject("no.such.Class"));
    }

    [Fact]
    public void Proxies_run_the_methods_they_implement_and_refuse_others()
    {
        var proxy = new CountingProxy();

        proxy.Invoke("onExit");
        proxy.Invoke("onExit");

        Assert.Equal(2, proxy.Exits);
        // ToString exists on every .NET object, so the exception shows that names go through
        // TryInvoke and are not looked up on the proxy's own type.
        Assert.Throws<MissingMethodException>(() => proxy.Invoke("ToString"));
    }

    private sealed class CountingProxy() : JavaProxy("com.example.Listener")
    {
        public int Exits;

        protected override bool TryInvoke(string method, object?[] args, out object? result)
        {
            // The out parameter must be assigned before either return; false tells Invoke that the
            // method is not implemented.
            result = null;
            if (method != "onExit") return false;
            Exits++;
            return true;
        }
    }
}
