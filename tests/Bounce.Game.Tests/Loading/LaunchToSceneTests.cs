/*
 * Boots a built package headlessly through LaunchRun, then uses its after-launch callback to hand
 * a scene to V.Launch2Scene. The callback pumps frames until the load has reported its result and
 * the scene has updated at least once, sampling the loading state's progress on the way. The
 * active scene's name travels back as the run's After text.
 */
using Bounce.Engine.Storage;
using Zentrik;
using Bounce.Engine.Core;

namespace Bounce.Game.Tests.Loading;

public class LaunchToSceneTests
{
    private sealed class PlayScene : VScene
    {
        public int Updates;
        public override void DoUpdate() { base.DoUpdate(); Updates++; }
    }

    [Fact]
    public void After_the_launch_the_first_scene_loads_with_the_loading_bar_kept_full()
    {
        using var package = new RealPackage();
        var run = LaunchRun.Launch(package, new MemoryPreferencesStore(), (host, until) =>
        {
            host.Engine.Scenes.RegisterBuiltIn("game", _ => { });
            var scene = new PlayScene();
            var loader = new VSceneLoader();
            // Null means the load has not reported yet, so a reported failure also ends the wait
            // and is caught below.
            bool? done = null;
            Assert.True(V.Launch2Scene(loader, scene, V.SheetData<SceneSheetData>()!.GetRowData(10001)!.scenePath, ok => done = ok));
            var state = V.GameMachine()!.GetState<VLoadingState>()!;
            var progress = new List<float>();
            until(() =>
            {
                if (V.GameMachine()!.isInState<VLoadingState>()) progress.Add(state.progress);
                return done is not null && scene.Updates > 0;
            });
            Assert.True(done);
            Assert.Same(scene, V.SceneMudule()!.currentScene);
            Assert.All(progress, p => Assert.Equal(1f, p, 3));
            return host.Engine.Scenes.ActiveScene.Name;
        });
        Assert.True(run.Launched, run.Log);
        Assert.Equal("game", run.After);
    }
}
