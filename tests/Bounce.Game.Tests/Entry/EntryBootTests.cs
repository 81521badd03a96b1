/*
 * Boots the game's entry scene on a headless host over a temporary package that holds only
 * config.ini, and checks what start-up leaves behind. Each test calls Boot, which builds the host
 * and loads the scene, then runs frames either by a fixed count or through RunUntilInitialised.
 * Start-up counts as done when the current root, VEntry.instance, has a game machine; that root is
 * static state, so the checks follow whichever root is current. Dispose shuts the host down before
 * it removes the package folder.
 */
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Engine.Physics2D;
using Bounce.Engine.Storage;
using Bounce.TestSupport;
using Zentrik;

namespace Bounce.Game.Tests.Entry;

public sealed class EntryBootTests : IDisposable
{
    /// <summary>
    /// A fresh GUID gives each test instance its own folder, so leftovers or parallel runs cannot
    /// collide with the copy of config.ini.
    /// </summary>
    private readonly string _package = Path.Combine(Path.GetTempPath(), "bounce-entry-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The same store is handed to the host, so a test can ask it directly which keys the game
    /// wrote.
    /// </summary>
    private readonly MemoryPreferencesStore _prefs = new();
    private HeadlessHost? _host;

    public EntryBootTests()
    {
        Directory.CreateDirectory(_package);
        File.Copy(RepositoryFolder.ContentFile("config.ini"), Path.Combine(_package, "config.ini"));
    }

    public void Dispose()
    {
        _host?.Dispose();
        // The folder goes after the host that reads from it. A file still held open leaves the
        // folder behind instead of failing a test that passed.
        try { Directory.Delete(_package, true); } catch (IOException) { }
    }

    /// <summary>
    /// Capture starts before the scene is registered and loaded, so the log counts in the tests
    /// cover start-up from its first line. The host is kept in the field for Dispose; callers must
    /// not dispose it themselves.
    /// </summary>
    private HeadlessHost Boot(bool playLaunchVideo)
    {
        _host = new HeadlessHost(new PlatformInfo { PackagePath = _package }, _prefs);
        Loading.ShippedBuiltIns.Use(_host.Engine);
        _host.Log.StartCapture();
        MEntry.RegisterEntryScene(_host.Engine, new EntrySettings { PlayLaunchVideo = playLaunchVideo });
        Assert.True(_host.Engine.Scenes.LoadScene(MEntry.EntrySceneName));
        return _host;
    }

    private static bool Initialised() => VEntry.instance?.gameMachine is not null;

    /// <summary>
    /// The frames argument is compared with the engine's total frame count, not with frames run
    /// since the call. A second wait in the same test therefore needs a higher number, as the
    /// restart test does with 300 and then 1000.
    /// </summary>
    private static void RunUntilInitialised(HeadlessHost host, int frames)
    {
        // The config file is read off the main thread: frames alone may outrun it.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!Initialised() && DateTime.UtcNow < deadline && host.Engine.Time.FrameCount < frames)
        {
            host.RunFrames(1);
            // The pause gives the reading thread real time between frames; without it the frame
            // budget could be used up before the file arrives.
            if (!Initialised()) Thread.Sleep(1);
        }
        Assert.True(Initialised(), "the entry scene did not initialise");
    }

    [Fact]
    public void A_headless_boot_of_the_entry_scene_initialises_once_and_drives_the_game_machine_every_frame()
    {
        var host = Boot(playLaunchVideo: false);
        Assert.Equal(300, host.RunFrames(300));

        var entry = Assert.IsType<MEntry>(VEntry.instance);
        // Start-up logs each of these two language lines once, so a count of 1 shows that it did
        // not run twice in 300 frames.
        Assert.Equal(1, host.Log.Count("系统语言 "));
        Assert.Equal(1, host.Log.Count("游戏语言 "));
        // The bare package holds no assets, so the asset stages that the opened first loading panel starts
        // report that; the start-up itself reports nothing.
        Assert.DoesNotContain(host.Log.Captured, e => e.Level != LogLevel.Info
            && (e.Message.Contains("UI系统") || e.Message.Contains("SortingLayers") || e.Message.Contains("未注册")));
        Assert.True(V.Panel<MFirstLoadingPanel>()!.isOpened);
        Assert.Equal(0, host.Log.Exceptions);
        var machine = Assert.IsType<GameMachine>(entry.gameMachine);
        Assert.NotNull(machine.GetState<GamingState>());
        Assert.Null(machine.GetState<GameState>());
        // The shipped file is read in the first frame, so the machine is driven from the first frame on.
        Assert.Equal(300, entry.gameMachineDrivenFrames);
        Assert.Equal(EUpdateMode.Off, entry.config.assets_update_mode);
        Assert.NotNull(V.CallBackModule());
        Assert.Equal(60, host.Engine.Time.TargetFrameRate);

        var root = entry.SceneObject;
        Assert.Equal("Entry", root.Name);
        Assert.True(root.SurvivesSceneLoads);
        foreach (var name in new[] { "Canvas", "UICamera", "BGCamera" }) Assert.NotNull(root.Transform.Find(name));
        Assert.Null(root.Transform.Find("LaunchVideo"));
        Assert.NotNull(host.Engine.Scenes.FindByName("LaunchManager")?.GetComponent<VLaunchManager>());

        // The run summary reads the count after the engine shut down.
        host.Engine.Shutdown();
        // The static root is gone after the shutdown, so the total has to come from the engine's
        // context instead.
        Assert.Null(VEntry.instance);
        Assert.Equal(300, VContext.Of(host.Engine).totalGameMachineDrivenFrames);
    }

    [Fact]
    public void The_window_setting_waits_for_the_splash_clip_before_reading_the_configuration()
    {
        var host = Boot(playLaunchVideo: true);
        host.RunFrames(1);
        var plane = host.Engine.Scenes.FindByName("VideoPlane")!.GetComponent<Bounce.Engine.Rendering.SpriteRenderer>()!;
        var camera = host.Engine.Scenes.FindByName("VideoCamera")!.GetComponent<Bounce.Engine.Rendering.Camera>()!;
        Assert.True(camera.Enabled);
        float early = plane.Color.A;
        host.RunFrames(44);
        Assert.True(plane.Color.A > early, "the splash fades in");
        // 1 + 44 + 15 = 60 frames have run by now, and the game must still be waiting for the
        // clip.
        host.RunFrames(15);
        Assert.False(Initialised());
        RunUntilInitialised(host, 600);
        // A lower bound: reaching initialisation before frame 90 would mean the clip was not
        // waited for.
        Assert.True(host.Engine.Time.FrameCount >= 90);
        Assert.True(host.Log.Contains("启动视频播放完成……"));
        Assert.Equal(0, host.Log.Errors);
    }

    [Fact]
    public void Exactly_the_eleven_layer_pairs_collide()
    {
        var host = Boot(playLaunchVideo: false);
        host.RunFrames(1);
        var world = host.Engine.GetSystem<PhysicsWorld2D>();
        var expected = new HashSet<(int, int)>();
        // Each pair is entered both ways round because the loop below asks for (a, b) and (b, a)
        // separately.
        foreach (var (a, b) in LayerCollisionTable.CollidingPairs) { expected.Add((a, b)); expected.Add((b, a)); }
        // The loop only compares the physics world with the table, so a pair added to both would
        // pass it; the fixed count catches that.
        Assert.Equal(11, LayerCollisionTable.CollidingPairs.Count);
        for (int a = 0; a < 32; a++)
            for (int b = 0; b < 32; b++)
                Assert.True(expected.Contains((a, b)) == world.GetCollision(a, b), $"layers {a} and {b}");
        // Named pairs tie the table to concrete layers: 11 pairs with the wrong numbers would pass
        // the count and the loop but fail here.
        Assert.True(world.GetCollision(12, 11) && world.GetCollision(15, 9) && !world.GetCollision(12, 9) && !world.GetCollision(12, 12));
    }

    /// <summary>
    /// Six games without a level store level 5; five games store nothing, shown by null; with nine
    /// games an existing level 2 is kept.
    /// </summary>
    [Theory]
    [InlineData(6, false, 5)]
    [InlineData(5, false, null)]
    [InlineData(9, true, 2)]
    public void Entering_the_play_scene_sets_the_start_level_for_players_with_six_games_and_no_level(int plays, bool hasLevel, int? expected)
    {
        var host = Boot(playLaunchVideo: false);
        RunUntilInitialised(host, 300);
        // The records are set after start-up and before the play scene is entered, since entering
        // it is what reads them. The scene is then entered twice, and the second entry must
        // neither warn nor change the outcome.
        DataRecord.PlayTimeTrack = plays;
        if (hasLevel) DataRecord.BestScoreTrack = 2;
        ((MEntry)VEntry.instance!).EnterGamingScene();
        ((MEntry)VEntry.instance!).EnterGamingScene();
        Assert.True(Bounce.Engine.Animation.TweenSystem.Of(host.Engine).IsInitialised);
        Assert.Equal(0, host.Log.Warnings);
        // Asking for the key shows whether anything was written at all, which the value alone
        // would not tell in the null case.
        Assert.Equal(expected.HasValue, _prefs.HasKey("BestScoreTrack"));
        if (expected is int level) Assert.Equal(level, DataRecord.BestScoreTrack);
    }

    [Fact]
    public void A_restart_replaces_the_root_with_a_fresh_one_from_the_template()
    {
        var host = Boot(playLaunchVideo: false);
        RunUntilInitialised(host, 300);
        var first = VEntry.instance!;
        VLaunchManager.instance!.ReStart();
        // The frames let the replacement happen before anyone waits for initialisation; asked at
        // once, the check could be answered by the old root, which already has its game machine.
        host.RunFrames(3);
        var second = VEntry.instance;
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.IsType<MEntry>(second);
        RunUntilInitialised(host, 1000);
        // One line from each root: the new one went through the whole start-up again.
        Assert.Equal(2, host.Log.Count("系统语言 "));
        Assert.NotSame(first.gameMachine, second!.gameMachine);
        foreach (var name in new[] { "Canvas", "UICamera", "BGCamera" }) Assert.NotNull(second.SceneObject.Transform.Find(name));
        Assert.Equal(0, host.Log.Errors);
    }
}
