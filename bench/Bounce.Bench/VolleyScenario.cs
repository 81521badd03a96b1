using System.Diagnostics;
using Bounce.Engine.Core;
using Bounce.Engine.Rendering;
using Zentrik;
using Bounce.Game.Balls;
using Bounce.Game.Flow;
using Bounce.Game.World;
using Bounce.Game.Play;
using Bounce.Game.Save;
using Bounce.Game.Screens;
using Zentrik.Core;
using Zentrik.Pools;

namespace Bounce.Bench;

/// <summary>How the balls of a bench volley leave the launch point.</summary>
internal enum Release
{
    /// <summary>All at once: one shot ball and the rest as copies at spread angles, in the same frame.</summary>
    Burst,
    /// <summary>As the game shoots: the whole stock one ball every 0.1 s at one angle.</summary>
    Stream,
}

/// <summary>One volley the scenario plays: how it is released, whether its frames count, and its length in frames.</summary>
internal readonly record struct VolleyPlan(Release Release, bool Measured, int MaxFrames);

/// <summary>What one measured frame cost.</summary>
internal readonly record struct FrameSample(double UpdateMs, double DrawMs, double FrameMs, long Bytes, int InFlight, bool DoubleSpeed, double PhysicsMs, int DrawCalls, int Quads)
{
    /// <summary>What the frame interval held beyond the engine's frame: in a window, handing the picture over and waiting for it.</summary>
    public double PresentMs => Math.Max(0, FrameMs - UpdateMs - DrawMs);
}

/// <summary>
/// Plays bench volleys in the shipped game, one frame at a time, so a headless loop and the window host drive it alike:
/// the bot taps through the start-up and the home screen's play button, which continues a saved late game (score 2999,
/// two lines of 5000 with a gap in the middle); each volley continues that save again, is released from the middle of
/// the bottom line and runs until every ball is back (the game then saves, makes the next line and moves the field down).
/// </summary>
/// <remarks>
/// Call <see cref="BeforeFrame"/> before the engine runs a frame and <see cref="AfterFrame"/> after it; the scenario
/// acts inside the frame, in its input step, where a player's taps on the game's buttons act. A frame counts
/// from the release on; the frame that ends the turn (the save, the new line) does not, nor do the frames after a
/// volley's frame limit, when the balls are recalled.
/// </remarks>
internal sealed class VolleyScenario
{
    public const float StreamAngle = 88f;
    /// <summary>The saved lines are full but for the middle column: the volley goes up through it and bounces above the field.</summary>
    public const int GapColumn = 3;
    private const int BootFrameLimit = 60 * 120;

    private enum Phase { Booting, Restoring, Counted, Flying, Recalled, Settling, Done }

    private readonly GameEngine _engine;
    private readonly BotPlayer _bot;
    private readonly int _balls;
    private readonly Queue<VolleyPlan> _plans;
    private readonly VolleyPhaseClock _clock;
    private Phase _phase = Phase.Booting;
    private VolleyPlan _current;
    private GamingScene? _scene;
    private int _frames, _phaseFrames;
    private bool _turnEnded;
    private long _frameStart, _bytesStart;
    private bool _measuringThisFrame;
    private long _lastBeforeFrame;
    private FrameSample? _pending;
    private BallMgr? _watched;
    private List<FrameSample>? _samples;
    private Random? _spread;
    private bool _lastMeasured;
    private int _overlayFrames, _atlasFrames;

    /// <summary>Frames a publisher overlay covered the game after start-up.</summary>
    public int OverlayFrames => _overlayFrames;

    /// <summary>Samples of the measured frames, in order, per volley.</summary>
    public readonly List<List<FrameSample>> Volleys;

    /// <summary>Per measured burst: what making its copies cost, in microseconds a ball (sized up front, so adding allocates nothing).</summary>
    public readonly List<double> SpawnMicrosPerBall = new(16);

    /// <summary>The most the managed heap held at the end of a measured frame.</summary>
    public long PeakHeapBytes { get; private set; }

    /// <summary>Per measured volley, the balls still out when its frames ran out (0: every ball came back).</summary>
    public readonly List<int> LeftAtCap;

    /// <summary>Set when the scenario could not go on (the game never became ready, say); the run has failed.</summary>
    public string? Failure { get; private set; }

    public bool Done => _phase == Phase.Done;

    /// <summary>Per measured frame, after it was drawn: the frame's number in its volley and what it cost (for a trace).</summary>
    public Action<int, FrameSample>? Traced;

    public VolleyScenario(GameEngine engine, BotPlayer bot, int balls, IEnumerable<VolleyPlan> plans, VolleyPhaseClock clock)
    {
        _engine = engine;
        _bot = bot;
        _balls = balls;
        _plans = new Queue<VolleyPlan>(plans);
        // Sized up front: a volley's list is added in its first frame, which must not allocate for the bench.
        Volleys = new List<List<FrameSample>>(_plans.Count);
        LeftAtCap = new List<int>(_plans.Count);
        _clock = clock;
        engine.AddSystem(new InputStep(this));
        WriteSave();
    }

    /// <summary>The saved game every volley continues: score 2999, two lines of 5000 near the top (numbers a line that late can hold), full but for the middle column, so line 3000 comes next.</summary>
    private void WriteSave()
    {
        const int id = MyDefine.GameSceneKey;
        DataRecord.ClearSaveData(id);
        DataRecord.AutoSaveCurrentScore(id, 2999);
        // Saved line 0 is the top one; the lines below are free for the balls to fly into the field.
        for (int row = 1; row < 3; row++)
            for (int column = 0; column < 7; column++)
                if (column != GapColumn) DataRecord.AutoSaveBlock(id, row, column, MyDefine.SquareBlock, 5000);
        DataRecord.AutoSaveBallPositionX(id, 0f);
    }

    public void BeforeFrame()
    {
        long now = Stopwatch.GetTimestamp();
        if (_pending is { } p)
        {
            // The frame interval covers the whole previous iteration of the host's loop (presenting included).
            var sample = p with { FrameMs = _lastBeforeFrame == 0 ? p.FrameMs : Ms(now - _lastBeforeFrame) };
            Volleys[^1].Add(sample);
            Traced?.Invoke(Volleys[^1].Count - 1, sample);
            _pending = null;
        }
        _lastBeforeFrame = now;
        _measuringThisFrame = false;
        _clock.Reset();
        _bytesStart = AllocatedBytes.Now;
        _frameStart = Stopwatch.GetTimestamp();
    }

    public void AfterFrame()
    {
        long ticks = Stopwatch.GetTimestamp() - _frameStart;
        long bytes = AllocatedBytes.Now - _bytesStart;
        var balls = _scene?.ballMgr;
        // The frame that ended the turn saved the game and made the next line; it is no volley frame.
        if (!_measuringThisFrame || _turnEnded) return;
        double draw = Ms(_clock.DrawTicks);
        var drawn = RenderSystem.Of(_engine).LastFrame;
        // What the managed heap holds while the volley flies, garbage not yet collected included (read without allocating).
        PeakHeapBytes = Math.Max(PeakHeapBytes, GC.GetTotalMemory(false));
        _pending = new FrameSample(Ms(ticks) - draw, draw, Ms(ticks), bytes, balls?.shootingBalls.Count ?? 0, _engine.Time.TimeScale > 1f, Ms(_clock.PhysicsTicks),
            drawn.DrawCalls, drawn.QuadCount);
    }

    /// <summary>Runs in the frame's input step, where the game's buttons act: after the physics steps, before the updates.</summary>
    private sealed class InputStep : EngineSystem
    {
        private readonly VolleyScenario _scenario;
        public InputStep(VolleyScenario scenario) { _scenario = scenario; }
        protected internal override void Input() => _scenario.Step();
    }

    private void Step()
    {
        _frames++;
        _phaseFrames++;
        StepPhase();
        _measuringThisFrame = _phase == Phase.Flying && _current.Measured && _bot.overlayUp?.Invoke() != true;
    }

    private void StepPhase()
    {
        // The publisher's overlays (an interstitial between turns) stop the game until they are answered.
        if (_phase != Phase.Booting && _bot.overlayUp?.Invoke() == true)
        {
            _overlayFrames++;
            _bot.Step();
            return;
        }
        switch (_phase)
        {
            case Phase.Booting:
                if (_frames > BootFrameLimit) { Fail("the game did not reach a ready play scene"); return; }
                if (V.Panel<MGamePanel>() is { isOpened: true } && _bot.scene is { isReady: true, ballMgr: not null } scene)
                {
                    // A burst's copies take the tint atlas, which the game itself never needs and so never loads.
                    var atlases = V.Pool<VAtlasPool>();
                    if (_scene is null) atlases?.PreloadUIAtlas(Ball.TintAtlas);
                    _scene = scene;
                    if (atlases?.GetAtlas(Ball.TintAtlas) is null && ++_atlasFrames < 600) return;
                    NextVolley();
                    return;
                }
                _bot.Step();
                return;
            case Phase.Restoring:
                if (_phaseFrames > 600) { Fail("the continued game did not become ready"); return; }
                if (!_scene!.isReady) return;
                // A continued game has as many balls as its score; the bench's volley has its own count, from the
                // middle, under the gap. Set a frame before the release, as the game's own turn start would.
                _scene.ballMgr!.Deal2BackLastStep(_current.Release == Release.Burst ? 1 : _balls, 0f);
                Enter(Phase.Counted);
                return;
            case Phase.Counted:
                if (_scene!.isReady) Launch();
                else if (_phaseFrames > 600) Fail("the counted game did not stay ready");
                return;
            case Phase.Flying:
                if (_turnEnded) { Enter(Phase.Settling); return; }
                if (_phaseFrames > _current.MaxFrames)
                {
                    if (_current.Measured) LeftAtCap[^1] = _scene!.ballMgr!.shootingBalls.Count + _scene.ballMgr.newBalls.Count;
                    _scene!.Deal2RecycleAllBalls();
                    Enter(Phase.Recalled);
                }
                return;
            case Phase.Recalled:
                // A recall that leaves a ball behind keeps the turn open; the next volley's continue clears the field anyway.
                if (_turnEnded || _phaseFrames > 600) Enter(Phase.Settling);
                return;
            case Phase.Settling:
                // The field moves down after the turn; the next volley continues the save once that is over.
                if (_scene!.isReady || _phaseFrames > 600) NextVolley();
                return;
        }
    }

    private void NextVolley()
    {
        if (!_plans.TryDequeue(out _current))
        {
            Enter(Phase.Done);
            return;
        }
        // The warm-up volleys ran every path many times; a pause lets the runtime finish its optimised
        // recompiles in the background, so the measured frames time that code (as in a game played for minutes).
        if (_current.Measured && !_lastMeasured) Thread.Sleep(500);
        _lastMeasured = _current.Measured;
        _turnEnded = false;
        // The bench's own bookkeeping is made here, before the release: the frames it measures must show only the game's allocations.
        _samples = new List<FrameSample>(_current.MaxFrames + 1);
        _spread = new Random(1);
        // Every volley continues the same save, as the home screen's play button does, with the same random
        // sources, so the volleys of a run and of every run play alike.
        WriteSave();
        _engine.Random.Reseed(1);
        _engine.EffectRandom.Reseed(1);
        _scene!.RestoreClassicGame(MyDefine.GameSceneKey);
        Enter(Phase.Restoring);
    }

    private void Launch()
    {
        var balls = _scene!.ballMgr!;
        if (!ReferenceEquals(balls, _watched))
        {
            if (_watched is not null) _watched.onRecycleAllBall -= OnTurnEnd;
            balls.onRecycleAllBall += OnTurnEnd;
            _watched = balls;
        }
        balls.ShootBall(StreamAngle);
        if (_current.Release == Release.Burst)
        {
            var from = balls.ballCountUIPosition;
            long start = Stopwatch.GetTimestamp();
            for (int i = 1; i < _balls; i++) balls.CopyOneBall(from, 20f + (float)_spread!.NextDouble() * 140f);
            if (_current.Measured && _balls > 1) SpawnMicrosPerBall.Add(Ms(Stopwatch.GetTimestamp() - start) * 1000.0 / (_balls - 1));
        }
        if (_current.Measured) { Volleys.Add(_samples!); LeftAtCap.Add(0); }
        _turnEnded = false;
        Enter(Phase.Flying);
    }

    private void OnTurnEnd() => _turnEnded = true;

    private void Enter(Phase phase)
    {
        _phase = phase;
        _phaseFrames = 0;
    }

    private void Fail(string why)
    {
        Failure ??= why;
        Enter(Phase.Done);
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
