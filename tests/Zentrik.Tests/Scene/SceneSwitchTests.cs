/*
 * Checks the way from a scene request to a running scene: a loader splits the work into weighted
 * batches, the load module drives it, the loading state waits for it, and the scene module then
 * enters and updates the scene. FakeScenes holds a load open until Finish, so its middle can be
 * inspected. The code under test finds its platform through VContext.Current, so a test sets that
 * up before entering a loader.
 */
using Bounce.Engine.Core;
using Zentrik.Tests.Assets;

namespace Zentrik.Tests.Scene;

public class SceneSwitchTests
{
    private sealed class CountingScene : VScene
    {
        /// <summary>
        /// Tells a scene that is being driven from one that has only become current.
        /// </summary>
        public int Updates;
        public override void DoUpdate() { base.DoUpdate(); Updates++; }
    }

    /// <summary>
    /// Scene platform under the test's control: each load is recorded and stays at progress 0.5
    /// until Finish makes its scene active.
    /// </summary>
    private sealed class FakeScenes : IVScenePlatform
    {
        public string active = "Boot";
        public readonly List<string> Loads = new();
        public int Released;
        public IVSceneLoadOperation LoadSceneAsync(string sceneName)
        {
            Loads.Add(sceneName);
            var op = new Op();
            pending.Add((sceneName, op));
            return op;
        }
        public readonly List<(string, Op)> pending = new();
        /// <summary>
        /// Sets the active name before marking the operation done, so whoever sees isDone also sees
        /// the new scene. With several loads pending the last one ends up active, and clearing the
        /// list keeps a second call from finishing them again.
        /// </summary>
        public void Finish() { foreach (var (n, op) in pending) { active = n; op.done = true; } pending.Clear(); }
        public string activeSceneName => active;
        public void UnloadUnusedAssets() => Released++;
        public void WarmupAllShaders() { }
        public sealed class Op : IVSceneLoadOperation { public bool done; public float progress => done ? 1 : 0.5f; public bool isDone => done; }
    }

    [Fact]
    public void Entering_the_active_scene_again_adds_the_transit_batch_first()
    {
        using var t = new TestEngine();
        // The active name matches the file name in the path below, which is what makes the first
        // Enter a re-entry.
        var scenes = new FakeScenes { active = "game" };
        VContext.Current!.scenePlatform = scenes;
        var again = new VSceneLoader();
        Assert.True(again.Enter("bundle_resources/assets/vscenes/game.scene", new VScene(), null));
        // The shares add up to 1 in both cases. The transit batch takes 0.1 and the last batch
        // shrinks by as much, from 0.75 in a plain switch to 0.65.
        Assert.Equal(new[] { 0.1f, 0.25f, 0.65f }, again.allBatchLoader.Select(b => b.requestProgress));
        Assert.IsType<VEmptySceneBatchLoader>(again.allBatchLoader[0]);
        Assert.Null(again.allBatchLoader[0].assetParseDelegate);

        var fresh = new VSceneLoader();
        Assert.True(fresh.Enter("bundle_resources/assets/vscenes/other.scene", new VScene(), null));
        Assert.Equal(new[] { 0.25f, 0.75f }, fresh.allBatchLoader.Select(b => b.requestProgress));
        Assert.IsType<VSceneBatchLoader>(fresh.allBatchLoader[1]);

        Assert.False(new VSceneLoader().Enter("", new VScene(), null));
        Assert.True(t.Log.Contains("进入 VSceneLoader 必须指定场景资源地址……", LogLevel.Error));
    }

    [Fact]
    public void A_scene_loader_switches_the_scene_then_the_loading_state_enters_it()
    {
        using var h = new PipelineHarness();
        var scenes = new FakeScenes();
        VContext.Current!.scenePlatform = scenes;
        h.Manifest.Add("assets/vscenes/game.scene", "assets/vatlases/a.prefab").Add("assets/vatlases/a.prefab");
        var loadModule = new VSceneLoadModule();
        var sceneModule = new VSceneModule();
        h.Driver.Logics.Add(loadModule);
        h.Driver.Logics.Add(sceneModule);
        var machine = new VGameMachine();
        machine.Initialize();
        // Evaluated at each call, so the answer follows the machine as it enters and leaves the
        // loading state.
        VAssetServices.Current!.inLoadingState = () => machine.isInState<VLoadingState>();
        // Placed at index 0, ahead of the two modules added above.
        h.Driver.Logics.Insert(0, machine);

        var scene = new CountingScene();
        var loader = new VSceneLoader();
        Assert.True(machine.Enter<VLoadingState>(new LoadingStateArgs(loader, scene, "bundle_resources/assets/vscenes/game.scene")));
        var state = machine.GetState<VLoadingState>()!;

        Assert.True(h.Until(() => scenes.Loads.Count == 1));
        Assert.Equal("game", scenes.Loads[0]);
        // The scene's own bundle and the one dependency the manifest gives it are both held when
        // the scene is requested.
        Assert.Equal(2, h.Load.path2DependBundle.Count);
        // The operation cannot end before Finish, so progress has passed the first batch's share
        // of 0.25 but stays below 1, and the state refuses to be left.
        Assert.InRange(state.progress, 0.25f, 0.99f);
        Assert.False(state.DoLeave(null));

        scenes.Finish();
        // Waits for an update as well, since being current does not yet prove that the scene is
        // driven.
        Assert.True(h.Until(() => sceneModule.currentScene == scene && scene.Updates > 0));
        Assert.Same(loader, scene.sceneLoader);
        Assert.Empty(h.Load.path2DependBundle);
        Assert.All(h.Platform.Opened, b => Assert.True(b.Closed));
        h.Frames(2);
        Assert.Null(loadModule.currentLoader);
        Assert.False(machine.isInState<VLoadingState>());
        Assert.True(scenes.Released >= 2);
    }

    [Fact]
    public void Entering_the_running_loader_again_does_not_restart_it()
    {
        using var t = new TestEngine();
        var module = new VSceneLoadModule();
        var loader = new VMultBatchLoader();
        loader.AddLoader(new VBatchLoader(1f, null));
        Assert.True(module.EnterLoading(loader, null, null, null));
        // The same loader is accepted again with true but stays in the drive list once, so it is
        // not driven twice per frame.
        Assert.True(module.EnterLoading(loader, null, null, null));
        Assert.Same(loader, module.currentLoader);
        Assert.Single(module.dirveList);
        Assert.False(module.EnterLoading(null, null, null, null));
    }

    [Fact]
    public void A_loading_state_with_plain_arguments_fails_and_a_scene_needs_a_scene_loader()
    {
        using var t = new TestEngine();
        var machine = new VGameMachine();
        machine.Initialize();
        // These arguments carry a progress range but no loader or scene, so there is nothing to
        // load and the entry fails.
        Assert.False(machine.Enter<VLoadingState>(new VGameStateArgs(null, 0, 1)));
        Assert.True(t.Log.Contains("Loading状态参数异常，无法进入Loading!", LogLevel.Error));

        // Constructed for its side effect: V.SceneLoaderModule() hands this module out in the loop
        // below.
        new VSceneLoadModule();
        var loader = new VMultBatchLoader();
        loader.AddLoader(new VBatchLoader(1f, null));
        Assert.True(machine.Enter<VLoadingState>(new LoadingStateArgs(loader, new VScene(), "x")));
        // Entry succeeds with the wrong kind of loader and the error comes only later, so ten
        // rounds are driven by hand, the machine before the module.
        for (int i = 0; i < 10; i++) { machine.DoUpdate(); V.SceneLoaderModule()!.DoUpdate(); }
        Assert.True(t.Log.Contains("只有使用WSceneLoader加载的资源才可以进入VScene……", LogLevel.Error));
    }

    [Fact]
    public void Leaving_without_a_scene_does_nothing_and_a_scene_without_loader_is_not_driven()
    {
        using var t = new TestEngine();
        var module = new VSceneModule();
        int left = 0;
        module.onLeaveScene += _ => left++;
        module.LeaveCurrent();
        Assert.Equal(0, left);

        var scene = new VScene();
        // Entry reports false, yet the scene has become the current one; it is only kept out of
        // the drive list, so it gets no updates.
        Assert.False(module.EnterScene(scene, null, null));
        Assert.True(t.Log.Contains("缺少SceneLoader,无法进入场景……", LogLevel.Error));
        Assert.Same(scene, module.currentScene);
        Assert.Empty(module.dirveList);
        // A single scene turns down a plain VSceneLoader and accepts a VSingleSceneLoader.
        Assert.False(new VSingleScene().Enter(new VSceneLoader(), null));
        Assert.True(new VSingleScene().Enter(new VSingleSceneLoader(), null));
    }
}

/// <summary>
/// Repeats the re-entry on the engine's own scene system, using a build counter and the recorded
/// scene changes to prove that the scene is really built anew.
/// </summary>
public class TransitSceneTests
{
    [Fact]
    public void Re_entering_the_active_scene_passes_through_the_empty_scene_and_ends_in_the_scene()
    {
        using var h = new PipelineHarness();
        var engine = h.T.Host.Engine;
        int builds = 0;
        engine.Scenes.RegisterBuiltIn("game", _ => builds++);
        // Loaded before the listener below is added, so this load counts as a build but not as a
        // seen change: two builds, one recorded arrival in the scene.
        engine.Scenes.LoadScene("game");
        h.Manifest.Add("assets/vscenes/game.scene");
        var seen = new List<string>();
        engine.Scenes.ActiveSceneChanged += (_, now) => seen.Add(now.Name);

        var module = new VSceneLoadModule();
        h.Driver.Logics.Add(module);
        var loader = new VSceneLoader();
        Assert.True(module.EnterLoading(loader, "bundle_resources/assets/vscenes/game.scene", new VScene(), null));
        Assert.True(h.Until(() => module.currentLoader is null));

        Assert.Equal(new[] { VDefine.EMPTY_SCENE_NAME, "game" }, seen);
        Assert.Equal("game", engine.Scenes.ActiveScene.Name);
        Assert.Equal(2, builds);
        Assert.Equal(1f, loader.progress);
    }
}
