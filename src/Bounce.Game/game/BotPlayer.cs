using System.Globalization;
using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Input;
using Zentrik;

namespace Bounce.Game;

/// <summary>
/// Plays the game through the pointer like a person: whenever the play scene is ready it presses inside the play
/// area, holds while the aim settles and releases, aiming at the lowest block. It answers the revive screen by
/// watching the video and the game-over screen by replaying, so that games chain; seeded, so runs repeat.
/// </summary>
public sealed class BotPlayer : IGameScreens
{
    /// <summary>Pixels from the launch point to where the finger presses.</summary>
    public const float ReachPixels = 220f;
    public const int HoldFrames = 8;
    /// <summary>Frames of a volley after which the bot presses recall.</summary>
    public const int RecallAfterFrames = 60 * 25;
    public const int AnswerDelayFrames = 30;

    private readonly ScriptedInput _input;
    private readonly Random _random;
    private GamingScene? _scene;
    private IGameScreens? _forward;
    private int _volleyFrames;
    private int _answerIn = -1;
    private Action? _pendingAnswer;
    private readonly List<double> _updateMs = new();

    public BotPlayer(ScriptedInput input, int seed)
    {
        _input = input;
        _random = new Random(seed);
    }

    public int turns { get; private set; }
    public int games { get; private set; }
    public int revives { get; private set; }
    public int recalls { get; private set; }
    public int shots { get; private set; }

    /// <summary>Plays <paramref name="scene"/>; with screens of its own, the bot lets them open and still answers for them.</summary>
    public void Attach(GamingScene scene)
    {
        _scene = scene;
        _forward = scene.screens is BotPlayer ? null : scene.screens;
        scene.screens = this;
        scene.touchFromPointer |= _forward is null;
        scene.onShowRecycleButton += (show, _) => { if (!show) _volleyFrames = 0; };
        scene.ballMgr!.onRecycleAllBall += () => turns++;
    }

    /// <summary>Call once per frame, before the engine runs the frame.</summary>
    public void Step()
    {
        var scene = _scene;
        if (scene is null || scene.isDestroyed) return;
        if (_answerIn >= 0 && --_answerIn < 0)
        {
            var answer = _pendingAnswer;
            _pendingAnswer = null;
            answer?.Invoke();
            return;
        }
        if (_pendingAnswer is not null) return;
        if (scene.blockMgr is null)
        {
            // The home screen's play button.
            StartGame();
            return;
        }
        var balls = scene.ballMgr;
        if (balls is null) return;
        if (!balls.isReady && !scene.isReady)
        {
            if (balls.shootingBalls.Count > 0 && ++_volleyFrames > RecallAfterFrames)
            {
                recalls++;
                _volleyFrames = 0;
                scene.Deal2RecycleAllBalls();
            }
            return;
        }
        if (!scene.isReady || _input.Pending > 0) return;
        Shoot(scene, balls);
    }

    private void StartGame()
    {
        games++;
        _scene!.RestoreGame(BlockMgrType.classicBlockMgr, MyDefine.GameSceneKey);
    }

    private void Shoot(GamingScene scene, BallMgr balls)
    {
        var camera = scene.gamingCamera;
        if (camera is null) return;
        float angle = ChooseAngle(scene, balls) + (float)(_random.NextDouble() * 6.0 - 3.0);
        angle = Math.Clamp(angle, 15f, 165f);
        float a = angle * MathF.PI / 180f;
        var launch = camera.WorldToScreen(balls.ballCountUIPosition);
        var at = launch + new Vector2(MathF.Cos(a), MathF.Sin(a)) * ReachPixels;
        _input.Press(at.X, at.Y).Wait(HoldFrames).Release(at.X, at.Y);
        shots++;
        _volleyFrames = 0;
    }

    /// <summary>The angle towards the lowest live block; straight up on an empty field.</summary>
    public static float ChooseAngle(GamingScene scene, BallMgr balls)
    {
        var field = scene.blockMgr;
        if (field is null) return 90f;
        BaseBlock? lowest = null;
        foreach (var b in field.blocks)
            if (b is { isDestroyed: false } && (lowest is null || b.row < lowest.row)) lowest = b;
        if (lowest?.transform is not { } t) return 90f;
        var from = balls.ballCountUIPosition;
        var to = new Vector2(t.Position.X, t.Position.Y);
        var d = to - from;
        if (d.Y <= 0.01f) return d.X < 0f ? 165f : 15f;
        return MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
    }

    void IGameScreens.OpenRevive(Action revive)
    {
        _forward?.OpenRevive(revive);
        // Watch the video to its end.
        Answer(() => { revives++; revive(); });
    }

    void IGameScreens.OpenGameOver(GameOverInfo info)
    {
        _forward?.OpenGameOver(info);
        // Replay.
        Answer(() => { info.action(); StartGame(); });
    }

    void IGameScreens.CloseGamePanel() => _forward?.CloseGamePanel();

    void IGameScreens.ShowHome() => _forward?.ShowHome();

    private void Answer(Action a)
    {
        _pendingAnswer = a;
        _answerIn = AnswerDelayFrames;
    }

    /// <summary>Records the update time of one frame (physics included, drawing excluded).</summary>
    public void RecordFrame(double milliseconds) => _updateMs.Add(milliseconds);

    /// <summary>The figures the run's summary line adds.</summary>
    public string Summary()
    {
        var scene = _scene;
        int score = scene?.blockMgr?.presentScore ?? scene?.lastGameOver?.score ?? 0;
        var bests = DataRecord.GetBestScoreArray(MyDefine.GameSceneKey);
        int best = Math.Max(bests.Length > 0 ? bests[0] : 0, score);
        int ballCount = scene?.ballMgr?.ballsCount ?? 0;
        double mean = 0, p99 = 0;
        if (_updateMs.Count > 0)
        {
            var sorted = _updateMs.ToArray();
            Array.Sort(sorted);
            foreach (var v in sorted) mean += v;
            mean /= sorted.Length;
            p99 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
        }
        var c = CultureInfo.InvariantCulture;
        return string.Create(c, $"turns={turns} games={games} score={score} best={best} balls={ballCount} update_mean_ms={mean:F3} update_p99_ms={p99:F3}");
    }
}
