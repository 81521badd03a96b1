/*
 * Stands in for the Java classes that the SDK wrapper looks up through JavaBridge. Install builds
 * the fake for a host's bridge and registers it, after which static SDK calls arrive in Agent,
 * which records them and answers from the public fields. Work handed to runOnUiThread goes to the
 * bridge's own UI thread, so recording can happen on a different thread from the test, and the
 * call list is guarded by a lock. Tests read the list through Calls, which waits for that thread
 * first.
 */
using Bounce.Engine.Android;
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Game.Sdk;

namespace Bounce.Game.Tests.Sdk;

/// <summary>A minimal Java side for the bridge and policy tests: online parameters from a table, every SDK call recorded.</summary>
internal sealed class FakePublisher : IJavaRuntime
{
    private readonly JavaBridge _bridge;
    private readonly Dictionary<string, IJavaClassPeer> _classes = new();
    private readonly List<string> _calls = new();

    /// <summary>
    /// The table and the two flags are read at call time, so a test may change them after Install
    /// and the next query sees the new value.
    /// </summary>
    public readonly Dictionary<string, string> Params = new();
    public bool HasVideo = true;
    public bool CheckCtrl = true;

    private FakePublisher(JavaBridge bridge)
    {
        _bridge = bridge;
        var activity = new Peer("android.app.Activity", (m, a) =>
        {
            // Posting instead of running the runnable inline keeps the asynchronous order: the
            // caller goes on before the SDK call is recorded.
            if (m == "runOnUiThread") _bridge.UiThread.Post((JavaRunnable)a[0]!);
            return m == "getApplicationContext" ? new Peer("android.content.Context", (_, _) => null) : null;
        });
        _classes[JavaBridge.PlayerClassName] = new Class(JavaBridge.PlayerClassName, (_, _) => null, f => f == JavaBridge.CurrentActivityField ? activity : null);
        _classes[QuexelSdk.SdkClassName] = new Class(QuexelSdk.SdkClassName, Agent, _ => null);
        _classes[QuexelSdk.ExitListenerClassName] = new Class(QuexelSdk.ExitListenerClassName, (_, _) => null, _ => null);
    }

    /// <summary>Installs a fake publisher in the host's bridge.</summary>
    public static FakePublisher Install(HeadlessHost host)
    {
        var bridge = JavaBridge.Of(host.Engine);
        var fake = new FakePublisher(bridge);
        bridge.Install(fake);
        return fake;
    }

    /// <summary>The SDK calls made so far ("method(arg,arg)"), after the UI thread finished its work.</summary>
    public List<string> Calls
    {
        get
        {
            // Without this wait a test could read the list before posted calls were recorded. A UI
            // thread still busy after 10 seconds fails the test, and the list handed out is a
            // copy.
            Assert.True(_bridge.UiThread.WaitUntilIdle(TimeSpan.FromSeconds(10)));
            lock (_calls) return _calls.ToList();
        }
    }

    /// <summary>
    /// Reading Calls first lets pending calls land in the list, so they are cleared too instead of
    /// turning up later.
    /// </summary>
    public void ClearCalls() { _ = Calls; lock (_calls) _calls.Clear(); }

    public IJavaClassPeer? FindClass(string className) => _classes.GetValueOrDefault(className);

    private object? Agent(string method, object?[] args)
    {
        // The call is recorded before it is answered, so methods without an answer below are
        // listed as well.
        lock (_calls) _calls.Add(method + "(" + string.Join(",", args.Select(Describe)) + ")");
        return method switch
        {
            "getOnlineParam" => Params.GetValueOrDefault((string)args[0]!, ""),
            "hasVideo" => HasVideo,
            "getCheckCtrl" => CheckCtrl,
            "hasOffer" => false,
            _ => null,
        };
    }

    /// <summary>
    /// Java objects appear by class name and booleans in lower case, which gives entries such as
    /// "showInterstitial(true,1,main)". The invariant culture keeps numbers independent of the
    /// machine's settings.
    /// </summary>
    private static string Describe(object? a) => a switch
    {
        null => "null",
        IJavaObjectPeer p => p.ClassName,
        bool b => b ? "true" : "false",
        _ => Convert.ToString(a, System.Globalization.CultureInfo.InvariantCulture)!,
    };

    private sealed class Class(string name, Func<string, object?[], object?> call, Func<string, object?> field) : IJavaClassPeer
    {
        public string ClassName => name;
        public object? CallStatic(string method, object?[] args) => call(method, args);
        public object? GetStatic(string f) => field(f);
        public IJavaObjectPeer? NewObject(object?[] args) => new Peer(name, (_, _) => null);
    }

    private sealed class Peer(string name, Func<string, object?[], object?> call) : IJavaObjectPeer
    {
        public string ClassName => name;
        public object? Call(string method, object?[] args) => call(method, args);
    }
}
