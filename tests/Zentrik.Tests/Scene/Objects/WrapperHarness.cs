using Bounce.Engine.Core;
using Bounce.Engine.Hosting;

namespace Zentrik.Tests.Scene.Objects;

/// <summary>An effect pool that records what was asked of it; the test hands its templates over (Provide) when it wants them to arrive.</summary>
internal sealed class FixtureEffectPool : VEffectPool
{
    public readonly List<string> Requests = new();

    public override void GetInstance(string shortPath, Action<string, SceneObject?, object[]?>? callBack, object[]? callBackParams = null)
    {
        Requests.Add(shortPath);
        base.GetInstance(shortPath, callBack, callBackParams);
    }
}

/// <summary>Drives the pools, the callback module and the wrappers under test from the engine's frame.</summary>
internal sealed class WrapperDriver : Component
{
    public readonly List<VLogic> Logics = new();

    protected override void OnUpdate()
    {
        for (int i = 0; i < Logics.Count; i++) if (!Logics[i].isDestroyed) Logics[i].DoUpdate();
    }
}

/// <summary>A headless engine with the pool module (its effect pool scripted), an effect sheet and a callback module.</summary>
internal sealed class WrapperHarness : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly VPoolModule Pools;
    public readonly FixtureEffectPool Effects;
    public readonly EffectSheetData EffectSheet = new() { name = "EffectSheetData" };
    public readonly WrapperDriver Driver;

    public WrapperHarness()
    {
        Host = new HeadlessHost();
        Host.Log.ToConsole = false;
        Host.Log.StartCapture();
        Pools = new VPoolModule();
        Pools.Initialize();
        Effects = new FixtureEffectPool();
        Pools.AddLogic(Effects, true);
        Pools.GetPool<VSheetDataPool>()!.OnAssetLoadBack("effects", EffectSheet);
        VContext.Current!.callBackModule = new VCallBackModule();
        Driver = new SceneObject("driver").AddComponent<WrapperDriver>();
        Driver.Logics.Add(Pools);
        Driver.Logics.Add(VContext.Current!.callBackModule);
    }

    public static SceneObject Template(string name)
    {
        var o = SceneObject.CreateDetached(name);
        new SceneObject("part", new Transform()).Transform.SetParent(o.Transform, false);
        return o;
    }

    public void Drive(VLogic logic) => Driver.Logics.Add(logic);

    public void Frames(int n) => Host.RunFrames(n);

    public bool Logged(LogLevel level, string fragment) =>
        Host.Log.Captured.Any(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        Host.Dispose();
    }
}
