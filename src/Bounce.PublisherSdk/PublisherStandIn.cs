using System.Collections.Concurrent;
using System.Numerics;
using Bounce.Engine.Android;
using Bounce.Engine.Core;
using Bounce.PublisherSdk.Overlays;

namespace Bounce.PublisherSdk;

/// <summary>The desktop stand-in for the publisher's SDK, installed as the Java side of the engine's bridge.</summary>
/// <remarks>
/// SDK calls arrive on the bridge's UI thread or on the main thread; whatever changes the screen is
/// handed to the main thread and applied at the start of the next frame. Outcomes go back to the game
/// as text messages to the receiver object, exactly as the phone's SDK sends them.
/// </remarks>
public sealed partial class PublisherStandIn : EngineSystem
{
    /// <summary>Fourth field of the ad messages: which network served the ad.</summary>
    public const string AdSource = "desktop";

    // Work from the frame's own thread runs in the next input phase. Work from the bridge's UI thread carries the
    // frame count it was handed over at and, in lockstep, waits for the frame boundary behind it: a runnable
    // posted before the input phase would otherwise land in this frame or the next by thread timing.
    private readonly ConcurrentQueue<Action> _frameThreadWork = new();
    private readonly ConcurrentQueue<(Action Work, long HandedOverAt)> _uiThreadWork = new();
    private StandInOptions _options = new();
    private JavaBridge _bridge = null!;
    private DataFolderFiles _files = null!;
    private OverlayPainter? _painter, _underPainter;

    /// <summary>Runs before the bridge's consumers see the input, after the bridge delivered its messages.</summary>
    public override int Order => SystemOrder.PublisherScreens;

    /// <summary>Installs the stand-in as the Java side of <paramref name="engine"/> and returns it.</summary>
    public static PublisherStandIn Install(GameEngine engine, StandInOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var standIn = engine.FindSystem<PublisherStandIn>() ?? engine.AddSystem(new PublisherStandIn());
        standIn.Configure(options ?? new StandInOptions());
        return standIn;
    }

    private void Configure(StandInOptions options)
    {
        _options = options;
        var platform = Engine.Platform;
        Params = OnlineParams.Load(platform, options.ParamsFileName, Engine.Log);
        _files = new DataFolderFiles(platform, options, Engine.Log);
        Screen = new StandInScreen(new Vector2(platform.ScreenWidth, platform.ScreenHeight)) { BannerHeight = options.BannerHeight ?? StandInOptions.StandardBannerHeight * platform.Density };
        _bridge = JavaBridge.Of(Engine);
        _bridge.Install(BuildRuntime());
        if (options.DrawThroughRenderSystem && _painter is null)
        {
            _underPainter = OverlayPainter.Create(Engine, this, options.Font, options.UnderInterfaceDepth);
            _painter = OverlayPainter.Create(Engine, this, options.Font);
        }
    }

    public StandInOptions Options => _options;

    /// <summary>What the stand-in writes, in the language the game is played in now.</summary>
    public StandInTexts Texts => StandInTexts.For(_options.Language?.Invoke() ?? Engine.Platform.Language);

    /// <summary>The online parameters being served.</summary>
    public OnlineParams Params { get; private set; } = OnlineParams.FromText("");

    /// <summary>The overlays, banner, native frame and toasts.</summary>
    public StandInScreen Screen { get; private set; } = new(new Vector2(720, 1280));

    /// <summary>This frame's overlay shapes (refreshed every frame).</summary>
    public OverlayDrawList DrawList { get; } = new();

    /// <summary>Whether the game asked for an interstitial on the home page (the SDK's own switch).</summary>
    public bool HomeInterstitialWanted { get; private set; }

    public string AnalyticsPath => _files.AnalyticsPath;

    /// <summary>Applies the SDK work handed over since the last frame, then the overlays' input and timers.</summary>
    protected override void Input()
    {
        int fromFrameThread = _frameThreadWork.Count;
        var background = Engine.Background;
        // One UI thread hands work over in order, so the settled items are the front of its queue.
        while (_uiThreadWork.TryPeek(out var next) && background.Settled(next.HandedOverAt))
        {
            _uiThreadWork.TryDequeue(out _);
            Apply(next.Work);
        }
        for (int n = fromFrameThread; n > 0 && _frameThreadWork.TryDequeue(out var work); n--) Apply(work);
        var p = Engine.Platform;
        Screen.Size = new Vector2(p.ScreenWidth, p.ScreenHeight);
        Screen.Texts = Texts;
        Screen.Update(Engine.Input, Engine.Time.UnscaledDeltaTime);
        Screen.Draw(DrawList);
    }

    private void Apply(Action work)
    {
        try { work(); }
        catch (Exception e) { Engine.Log.Exception(e, "publisher stand-in"); }
    }

    /// <summary>Runs <paramref name="work"/> on the main thread at the start of the next frame.</summary>
    private void OnMainThread(Action work)
    {
        if (ReferenceEquals(GameEngine.CurrentOrNull, Engine)) _frameThreadWork.Enqueue(work);
        else _uiThreadWork.Enqueue((work, Engine.Background.FramesBegun));
    }

    private void Send(string method, string text) => _bridge.SendMessage(_options.ReceiverObjectName, method, text);

    private void SendAd(string evt, string type, string page) => Send("GetSDKMessage", evt + "," + type + "," + page + "," + AdSource);
}
