/*
 * Boots a headless engine on a temporary package folder, adds a root component and follows it from
 * configuration to running frames, shutdown and restart. Boot comes first in a test because it
 * creates the engine whose context holds the journal and the added modules; then AddRoot starts
 * the root, and WaitFor or RunFrames drives frames until Initialised holds. The tests read the
 * outcome from the captured log, the shared preferences, the journal and the entry's own fields.
 */
using System.Net;
using System.Net.Sockets;
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Engine.Storage;
using Bounce.TestSupport;

namespace Zentrik.Tests.Core;

public sealed class StartUpTests : IDisposable
{
    /// <summary>
    /// Created before the host and passed to it, so a test can seed keys before the root starts and
    /// read them after.
    /// </summary>
    private readonly MemoryPreferencesStore _prefs = new();
    private TempPackage? _package;
    private HeadlessHost? _host;

    public void Dispose()
    {
        // The host goes before the package folder that its platform info points into. Both may
        // still be null when a test fails early.
        _host?.Dispose();
        _package?.Dispose();
    }

    /// <summary>
    /// A null text leaves the folder without a config.ini, while an empty one writes an empty file.
    /// Log capture starts before a root exists, so the start-up lines are all caught. Call it once
    /// per test, since Dispose only knows the latest host and package.
    /// </summary>
    private HeadlessHost Boot(string? configIni, string version = "1.0.0", Func<NetworkReachability>? net = null)
    {
        _package = new TempPackage(configIni);
        var platform = _package.Platform(version);
        if (net is not null) platform.Reachability = net;
        _host = new HeadlessHost(platform, _prefs);
        _host.Log.StartCapture();
        return _host;
    }

    private static TestEntry AddRoot(string name = "root")
    {
        var o = new SceneObject(name);
        // The UI module reports a root without its canvas and cameras; these tests count errors.
        Zentrik.Tests.UI.UiScene.Furnish(o);
        return o.AddComponent<TestEntry>();
    }

    /// <summary>
    /// The machine is null until the root initialises and again after shutdown, and the instance is
    /// null while no root lives, so this can turn false again during a restart.
    /// </summary>
    private static bool Initialised() => VEntry.instance?.gameMachine is not null;

    [Fact]
    public void The_package_file_sets_the_time_scale_and_update_mode_off_asks_no_server()
    {
        var host = Boot("TIME_SCALE=0.5\nUPDATE_MODE=Off\nCDN=http://127.0.0.1:9/");
        var entry = AddRoot();
        // The shipped file is read within the first frame: start-up does not depend on thread timing.
        host.RunFrames(1);
        Assert.True(Initialised());
        Assert.Equal(0.5f, host.Engine.Time.TimeScale);
        Assert.False(entry.config.canGetServerAssets);
        // Log lines about the server's configuration begin with this text, so its absence stands
        // for a request that was not made.
        Assert.False(host.Log.Contains("服务器配置文件"));
        Assert.Equal(1, host.Log.Count("系统语言 English"));
        Assert.Equal(1, host.Log.Count("游戏语言 English"));
        Assert.Equal(1, entry.Initialized);
        Assert.Equal(0, host.Log.Errors);
        Assert.Equal((0f, 0.6f), entry.packAssetsStageRange);
        // The end is rounded to five places, so that a tiny float error in the range does not fail
        // the comparison.
        Assert.Equal((0.6f, 1.0f), (entry.launchStageRange.start, MathF.Round(entry.launchStageRange.end, 5)));
    }

    [Fact]
    public void A_missing_package_file_keeps_the_defaults_and_still_initialises()
    {
        var host = Boot(null);
        var entry = AddRoot();
        WaitFor(host, Initialised);
        // The match stops after "error " because the rest of the line depends on how the read
        // failed.
        Assert.True(host.Log.Contains("本地配置文件 " + entry.config.local_config_file_path + " 加载失败,error ", LogLevel.Error));
        // With no file to set WWW_SYNC_NUM, the default of 20 stands.
        Assert.Equal(20, entry.config.www_max_num);
    }

    /// <summary>
    /// The two links are traps for a careless read: /dev/zero never ends, and opening a pipe for
    /// reading blocks while nobody writes to it.
    /// </summary>
    public enum PackageConfig { Missing, AFolder, LinkToDevZero, LinkToPipe, Empty }

    /// <summary>
    /// Creates a named pipe at a path and returns 0 on success; it needs a Unix system.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    /// <summary>
    /// The flag tells whether the case is reported as an error. A missing file and a folder are,
    /// while the links and the empty file pass silently as an empty configuration.
    /// </summary>
    [Theory]
    [InlineData(PackageConfig.Missing, true)]
    [InlineData(PackageConfig.AFolder, true)]
    [InlineData(PackageConfig.LinkToDevZero, false)]
    [InlineData(PackageConfig.LinkToPipe, false)]
    [InlineData(PackageConfig.Empty, false)]
    public void Without_a_usable_package_file_the_game_plays_its_package_and_reads_nothing_from_the_filesystem_root(PackageConfig kind, bool reported)
    {
        // Only the Empty case gets a file here; the others need the path free for a folder or a
        // link.
        var host = Boot(kind == PackageConfig.Empty ? "" : null);
        var file = Path.Combine(_package!.Path, "config.ini");
        if (kind == PackageConfig.AFolder) Directory.CreateDirectory(file);
        if (kind == PackageConfig.LinkToDevZero) File.CreateSymbolicLink(file, "/dev/zero");
        if (kind == PackageConfig.LinkToPipe)
        {
            // C# has no octal literals, hence the conversion: octal 600 is 384, read and write for
            // the owner only.
            Assert.Equal(0, mkfifo(file + ".pipe", Convert.ToUInt32("600", 8)));
            File.CreateSymbolicLink(file, file + ".pipe");
        }
        var entry = AddRoot();
        WaitFor(host, Initialised);

        Assert.False(entry.config.canGetServerAssets);
        Assert.Equal("", entry.config.server_asset_root_path);
        Assert.False(host.Log.Contains("服务器配置文件"));
        // With an empty server root, the server file's address would shrink to this path at the
        // root of the filesystem.
        Assert.False(host.Log.Contains("/android/config.ini"));
        Assert.Equal((0f, 0.6f), entry.packAssetsStageRange);
        if (reported)
        {
            Assert.Equal(EUpdateMode.Off, entry.config.assets_update_mode);
            Assert.Equal(1, host.Log.Count("the game runs from its package with content updates off"));
        }
        else Assert.False(host.Log.Contains("本地配置文件"), "a file that reports no size reads as empty, unopened");
    }

    [Fact]
    public void With_server_assets_allowed_the_CDN_file_is_requested_and_overrides_the_package_file()
    {
        using var server = new LoopbackHttpServer();
        server.On("android/config.ini", LoopbackHttpServer.Answer("WWW_SYNC_NUM=44\nUPDATE_MODE=Off\nSHOW_GUI=true"u8.ToArray()));
        var host = Boot($"CDN={server.Root}\nUPDATE_MODE=Request\nWWW_SYNC_NUM=30");
        var entry = AddRoot();
        WaitFor(host, Initialised);
        Assert.Equal(new[] { "android/config.ini" }, server.RequestedPaths);
        Assert.Equal(44, entry.config.www_max_num);
        Assert.True(entry.config.show_gui);
        // The update mode stays at the package's Request although the server's file says Off,
        // whereas its 44 does replace the package's 30.
        Assert.Equal(EUpdateMode.Request, entry.config.assets_update_mode);
        Assert.True(host.Log.Contains("读取服务器游戏配置 key: WWW_SYNC_NUM value: 44"));
        Assert.Equal(2f, VEntry.serverConfigTimeoutSeconds);
    }

    [Fact]
    public void A_dead_server_still_leads_to_initialise()
    {
        using var dead = new RefusingPort();
        var host = Boot($"CDN={dead.Root}\nUPDATE_MODE=Request");
        AddRoot();
        WaitFor(host, Initialised);
        // Reaching Initialised shows that the refusal did not stop the start-up; this line shows
        // that the request was really tried.
        Assert.True(host.Log.Contains($"服务器配置文件 {dead.Root}android/config.ini 加载失败,error ", LogLevel.Error));
    }

    [Fact]
    public void A_server_that_never_answers_is_given_up_after_the_time_out_and_initialise_follows()
    {
        // The system accepts connections for a listening socket, but nothing here ever answers
        // them. Port 0 asks for any free port, which can be read only after Start.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        int port = ((IPEndPoint)silent.LocalEndpoint).Port;
        var host = Boot($"CDN=http://127.0.0.1:{port}/\nUPDATE_MODE=Request");
        AddRoot();
        host.RunFrames(1);
        // With updates off one frame is enough to initialise; here the pending request has to hold
        // it back.
        Assert.False(Initialised());
        // In lockstep the frame after the request holds for ten times the time-out, then the engine's clock runs it out.
        WaitFor(host, Initialised, seconds: VEntry.serverConfigTimeoutSeconds * Bounce.Engine.Net.WebRequest.LockstepWaitFactor + 30);
        Assert.True(host.Log.Contains($"服务器配置文件 http://127.0.0.1:{port}/android/config.ini 加载失败,error ", LogLevel.Error));
    }

    [Fact]
    public void Frames_drive_the_machine_then_the_modules_in_order_and_the_gui_pass_only_when_configured()
    {
        var host = Boot("UPDATE_MODE=Off\nSHOW_GUI=false");
        // Set between Boot and AddRoot: the hook lives in the running engine's context, and the
        // root reads it while adding its modules.
        TestEntry.AddModules = e => { e.AddModule(new LoadMod()); e.AddModule(new PoolMod()); };
        var entry = AddRoot();
        WaitFor(host, Initialised);
        Assert.Equal(new[] { "init LoadMod", "init PoolMod" }, JournalModule.Journal.Where(s => s.StartsWith("init")).ToArray());
        // Drops the initialisation and the frames that WaitFor ran, so that what follows is
        // exactly one frame.
        JournalModule.Journal.Clear();
        host.RunFrames(1);
        // Both sides are sorted, so this checks which calls happen and that each happens once; the
        // index checks below cover the order of the updates.
        Assert.Equal(new[] { "update machine", "update LoadMod", "update PoolMod", "fixed LoadMod", "fixed PoolMod", "late LoadMod", "late PoolMod" }.OrderBy(s => s),
            JournalModule.Journal.OrderBy(s => s));
        Assert.Equal(0, JournalModule.Journal.Count(s => s.StartsWith("gui")));
        Assert.True(JournalModule.Journal.IndexOf("update machine") < JournalModule.Journal.IndexOf("update LoadMod"));
        Assert.True(JournalModule.Journal.IndexOf("update LoadMod") < JournalModule.Journal.IndexOf("update PoolMod"));

        // The setting is read while frames run, so changing it takes effect in the next frame
        // without a restart.
        entry.config.show_gui = true;
        JournalModule.Journal.Clear();
        host.RunFrames(1);
        Assert.Equal(new[] { "gui machine", "gui LoadMod", "gui PoolMod" }, JournalModule.Journal.Where(s => s.StartsWith("gui")).ToArray());
        int driven = entry.gameMachineDrivenFrames;
        host.RunFrames(3);
        Assert.Equal(driven + 3, entry.gameMachineDrivenFrames);
    }

    [Fact]
    public void Nothing_is_driven_before_initialise()
    {
        var host = Boot(null);
        var entry = AddRoot();
        entry.AddModule(new LoadMod());
        host.RunFrames(0);
        // An empty journal also means that adding a module by hand did not initialise it, since
        // that too would write an entry.
        Assert.Empty(JournalModule.Journal);
        Assert.Equal(0, entry.gameMachineDrivenFrames);
    }

    [Fact]
    public void A_new_version_clears_the_asset_cache_keys_and_the_download_cache_once_and_marks_the_version()
    {
        var host = Boot("UPDATE_MODE=Off", "2.0.0");
        // Set before the cache root is read and before the root component starts, so the clearing
        // works on a folder inside the temporary package.
        host.Engine.Platform.CachePath = Path.Combine(_package!.Path, "cache");
        string cached = Path.Combine(Bounce.Engine.Assets.DownloadCache.Of(host.Engine).Root, "x", "a.bundle");
        void Cache() { Directory.CreateDirectory(Path.GetDirectoryName(cached)!); File.WriteAllText(cached, "b"); }
        Cache();
        foreach (var key in VEntry.assetCacheKeys) _prefs.SetInt(key, 3);
        AddRoot();
        host.RunFrames(1);
        Assert.True(Initialised());
        // The version text itself is the preference key, and its presence marks the version as
        // already run.
        Assert.Equal("标记这个版本是否运行过", _prefs.GetString("2.0.0"));
        foreach (var key in VEntry.assetCacheKeys) Assert.False(_prefs.HasKey(key));
        Assert.False(File.Exists(cached));

        // Same version again: nothing is cleared.
        Cache();
        foreach (var key in VEntry.assetCacheKeys) _prefs.SetInt(key, 3);
        // The old root has to be gone first, or the new one would be removed as a duplicate. Host
        // and preferences stay, so the version marker is still there.
        SceneObject.DestroyNow(VEntry.instance!.SceneObject);
        AddRoot("second run");
        host.RunFrames(1);
        Assert.True(Initialised());
        foreach (var key in VEntry.assetCacheKeys) Assert.True(_prefs.HasKey(key));
        Assert.True(File.Exists(cached));
    }

    [Fact]
    public void Clean_cache_in_the_configuration_clears_the_keys_and_the_version_marker()
    {
        var host = Boot("UPDATE_MODE=Off\nCLEAN_CACHE=true");
        // Marks the default version as already run, so the clearing checked below comes from
        // CLEAN_CACHE and not from a new version.
        _prefs.SetString("1.0.0", "x");
        _prefs.SetInt(VEntry.assetCacheKeys[0], 1);
        AddRoot();
        WaitFor(host, Initialised);
        Assert.False(_prefs.HasKey("1.0.0"));
        Assert.False(_prefs.HasKey(VEntry.assetCacheKeys[0]));
    }

    [Fact]
    public void A_second_root_on_the_same_object_removes_itself_and_one_elsewhere_removes_its_object()
    {
        var host = Boot("UPDATE_MODE=Off");
        var first = AddRoot();
        // Only the surplus component may go here, because its object also carries the first root;
        // the root on another object takes that whole object with it.
        var again = first.SceneObject.AddComponent<TestEntry>();
        var other = AddRoot("other");
        host.RunFrames(1);
        Assert.True(again.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.True(other.SceneObject.IsDestroyed);
        Assert.Same(first, VEntry.instance);
        Assert.True(host.Log.Contains("只允许挂载一个 TestEntry", LogLevel.Warning));
        Assert.True(host.Log.Contains("只允许存在一个 TestEntry", LogLevel.Warning));
        Assert.True(first.SceneObject.SurvivesSceneLoads);
        WaitFor(host, Initialised);
        // The language line is written once per start-up, so a count of one shows that the
        // duplicates never began theirs.
        Assert.Equal(1, host.Log.Count("系统语言 "));
    }

    [Fact]
    public void The_launch_video_holds_the_start_until_its_clip_has_ended()
    {
        var host = Boot("UPDATE_MODE=Off");
        var root = new SceneObject("root");
        // Kept inactive while it is put together, so that the entry does not start before its
        // video player is assigned; activating it below begins the start-up.
        root.SetActive(false);
        var videoObject = new SceneObject("video");
        videoObject.Transform.SetParent(root.Transform, false);
        var plane = new SceneObject("plane");
        plane.Transform.SetParent(videoObject.Transform, false);
        var player = plane.AddComponent<VideoClipPlayer>();
        player.clip = new VideoClip("test", 720, 1280, 0.5f, 30f);
        var video = videoObject.AddComponent<VLaunchVideo>();
        video._videoPlayer = player;
        var cameraObject = new SceneObject("video camera");
        cameraObject.Transform.SetParent(videoObject.Transform, false);
        var camera = cameraObject.AddComponent<Bounce.Engine.Rendering.Camera>();
        camera.Enabled = false;
        video._camera = camera;
        var entry = root.AddComponent<TestEntry>();
        entry._launchVideoPlayer = video;
        root.SetActive(true);

        // The clip lasts half a second and the last check expects at least 30 frames by its end,
        // so 20 frames fall within the playback.
        host.RunFrames(20);
        Assert.Null(entry.gameMachine);
        Assert.False(video.isVedioComplete);
        // The plane takes the clip's size divided by a thousand, 720 by 1280 giving 0.72 by 1.28;
        // the camera size of 6.4 below is half of ten times that height.
        Assert.Equal(new System.Numerics.Vector3(0.72f, 1.28f, 1f), plane.Transform.LocalScale);
        Assert.Equal(6.4f, camera.OrthographicSize, 4);
        Assert.True(camera.Enabled);
        WaitFor(host, Initialised);
        Assert.True(video.isVedioComplete);
        Assert.True(videoObject.IsDestroyed);
        Assert.True(host.Log.Contains("启动视频播放完成……"));
        Assert.True(host.Engine.Time.FrameCount >= 30);
    }

    [Fact]
    public void Without_the_launch_video_setting_its_object_is_removed_and_the_start_is_immediate()
    {
        var host = Boot("UPDATE_MODE=Off");
        var root = new SceneObject("root");
        root.SetActive(false);
        var videoObject = new SceneObject("video");
        videoObject.Transform.SetParent(root.Transform, false);
        var video = videoObject.AddComponent<VLaunchVideo>();
        var entry = root.AddComponent<TestEntry>();
        entry._launchVideoPlayer = video;
        // The player has no clip, yet no missing-clip error may appear: with the setting off, the
        // video object is removed without being played.
        entry._playLaunchVideo = false;
        root.SetActive(true);
        host.RunFrames(1);
        Assert.True(videoObject.IsDestroyed);
        Assert.False(host.Log.Contains("启动视频缺少视频片段", LogLevel.Error));
        WaitFor(host, Initialised);
    }

    [Fact]
    public void Shutdown_destroys_game_modules_first_then_the_framework_modules_then_the_machine()
    {
        var host = Boot("UPDATE_MODE=Off");
        TestEntry.AddModules = e => e.AddModule(new DataAssetMod());
        var entry = AddRoot();
        WaitFor(host, Initialised);
        var machine = entry.gameMachine!;
        // Taken before the shutdown, so that the module can still be inspected once the entry has
        // let go of it.
        var callbacks = V.CallBackModule()!;
        JournalModule.Journal.Clear();
        entry.VDestroy();
        Assert.Equal(new[] { "destroy DataAssetMod" }, JournalModule.Journal);
        // The framework's module and the machine write no destroy entry to the journal, so their
        // own flags are checked instead.
        Assert.True(callbacks.isDestroyed && machine.isDestroyed);
        Assert.Null(entry.gameMachine);
        Assert.Empty(entry.typesList);
        // A second shutdown finds nothing left to destroy and must pass without an error.
        entry.VDestroy();
        Assert.Equal(0, host.Log.Errors);
    }

    [Fact]
    public void A_restart_shuts_the_root_down_in_a_later_frame_and_makes_a_new_one_later_still()
    {
        var host = Boot("UPDATE_MODE=Off");
        // The detached template serves as the prefab from which the manager makes each root. It is
        // not furnished for the UI module, so this test does not count errors.
        var template = SceneObject.CreateDetached("root template");
        template.AddComponent<TestEntry>()._playLaunchVideo = false;
        var managerObject = new SceneObject("manager");
        var manager = managerObject.AddComponent<VLaunchManager>();
        manager.entryPrefab = template;

        host.RunFrames(1);
        var first = VEntry.instance;
        Assert.NotNull(first);
        WaitFor(host, Initialised);
        var oldCallbacks = V.CallBackModule();

        var trigger = new SceneObject("trigger").AddComponent<RestartTrigger>();
        trigger.Manager = manager;
        // The restart spans three frames: the request only deactivates the old root, the next
        // frame destroys it and leaves no instance, and the third brings the new root.
        host.RunFrames(1);
        Assert.Equal(2, trigger.Calls);
        Assert.False(first!.SceneObject.ActiveSelf);
        Assert.False(first.SceneObject.IsDestroyed);
        host.RunFrames(1);
        Assert.True(first.SceneObject.IsDestroyed);
        Assert.Null(VEntry.instance);
        host.RunFrames(1);
        var second = VEntry.instance;
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        WaitFor(host, Initialised);
        // The restarted root has its own framework modules; the callback module held from before
        // must be destroyed, not reused.
        Assert.True(oldCallbacks!.isDestroyed);
        Assert.NotSame(oldCallbacks, V.CallBackModule());

        var extra = new SceneObject("extra manager").AddComponent<VLaunchManager>();
        host.RunFrames(1);
        // A surplus manager removes itself and the first one stays the instance.
        Assert.True(extra.IsDestroyed);
        Assert.Same(manager, VLaunchManager.instance);
    }

    /// <summary>Asks for a restart twice in its first update (the second request must change nothing).</summary>
    private sealed class RestartTrigger : Component
    {
        public VLaunchManager? Manager;
        public int Calls;

        protected override void OnUpdate()
        {
            // Calls doubles as the guard: once it is 2, later frames ask for nothing, so the new
            // root is not restarted in turn.
            if (Calls > 0) return;
            Manager!.ReStart();
            Manager.ReStart();
            Calls = 2;
        }
    }

    /// <summary>
    /// Runs frames until the condition holds or the real-time deadline passes, then fails the test
    /// if it still does not hold. A condition that already holds runs no frame, so callers must not
    /// rely on one having passed. The condition is evaluated several times per round and should
    /// have no side effects.
    /// </summary>
    private static void WaitFor(HeadlessHost host, Func<bool> condition, double seconds = 10)
    {
        // Requests complete off the main thread; give them real time, not just frames.
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition() && DateTime.UtcNow < deadline)
        {
            host.RunFrames(1);
            // Sleeps only while still waiting, which gives other threads time to finish their
            // requests between frames.
            if (!condition()) Thread.Sleep(1);
        }
        Assert.True(condition(), "the start-up did not reach the expected point");
    }
}
