using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Input;
using Bounce.Engine.UI;
using Bounce.Game.Balls;
using Bounce.Game.Entities;
using Bounce.Game.Field;
using Bounce.Game.Play;
using Bounce.Game.Save;
using Bounce.Game.Screens;
using Bounce.Game.World;
using Zentrik.Core;

namespace Bounce.Game.Flow;

/// <summary>
/// Plays the game through the pointer like a person: whenever the play scene is ready it presses inside the play
/// area, holds while the aim settles and releases, aiming at the lowest block. With the game's screens it taps play
/// on the home screen, the video on the revive screen and replay on the game-over screen, so that games chain; without
/// screens (a bare play scene) it answers for them itself. Seeded, so runs repeat.
/// </summary>
public sealed class BotPlayer : IGameScreens
{
    /// <summary>Pixels from the launch point to where the finger presses.</summary>
    public const float ReachPixels = 220f;
    public const int HoldFrames = 8;
    /// <summary>Frames of a volley after which the bot presses recall.</summary>
    public const int RecallAfterFrames = 60 * 25;
    public const int AnswerDelayFrames = 30;
    public const int TapHoldFrames = 2;

    private readonly ScriptedInput _input;
    private readonly Random _random;
    private GamingScene? _scene;
    private bool _viaScreens;
    private int _volleyFrames;
    private int _answerIn = -1;
    private Action? _pendingAnswer;
    private int _waitFrames;

    public BotPlayer(ScriptedInput input, int seed)
    {
        _input = input;
        _random = new Random(seed);
    }

    /// <summary>Where to tap to answer the publisher's overlay on top (age question, interstitial); null when there is none to tap.</summary>
    public Func<Vector2?>? overlayTap;

    /// <summary>True while a publisher overlay covers the game (a video plays): the bot waits.</summary>
    public Func<bool>? overlayUp;

    /// <summary>When set, the bot stops once this many turns are played, at the start of the next, and calls <see cref="onTurnLimit"/>.</summary>
    public int? turnLimit;
    /// <summary>When set, the bot presses pause once, after this many turns, and leaves the game paused (for pictures of the pause screen).</summary>
    public int? pauseAtTurn;
    private bool _paused;
    public Action? onTurnLimit;
    private bool _limitReached;

    public int turns { get; private set; }
    public int games { get; private set; }
    public int revives { get; private set; }
    public int recalls { get; private set; }
    public int shots { get; private set; }
    public int gameOvers { get; private set; }

    /// <summary>The play scene the bot plays, once attached.</summary>
    public GamingScene? scene => _scene;

    /// <summary>Plays <paramref name="scene"/>: through its screens when it has them, otherwise standing in for them.</summary>
    public void Attach(GamingScene scene)
    {
        _scene = scene;
        _viaScreens = scene.screens is not null and not BotPlayer;
        if (!_viaScreens)
        {
            scene.screens = this;
            scene.touchFromPointer = true;
        }
        scene.onShowRecycleButton += (show, _) => { if (!show) _volleyFrames = 0; };
        scene.ballMgr!.onRecycleAllBall += () => turns++;
    }

    /// <summary>Call once per frame, before the engine runs the frame.</summary>
    public void Step()
    {
        if (_scene is null && V.SceneMudule()?.currentScene is GamingScene { isDestroyed: false, ballMgr: not null } entered)
            Attach(entered);
        if (_input.Pending > 0) return;
        if (_waitFrames > 0) { _waitFrames--; return; }
        if (overlayUp?.Invoke() == true)
        {
            if (overlayTap?.Invoke() is { } at) Tap(at);
            return;
        }
        var scene = _scene;
        if (scene is null || scene.isDestroyed) return;
        if (_viaScreens) StepScreens(scene);
        else StepBare(scene);
    }

    private void StepBare(GamingScene scene)
    {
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
            games++;
            scene.RestoreGame(BlockMgrType.classicBlockMgr, MyDefine.GameSceneKey);
            return;
        }
        Play(scene, null);
    }

    private void StepScreens(GamingScene scene)
    {
        if (Opened<MThankPanel>() is { } thanks) { TapButton(thanks.MV?.close_button); return; }
        if (Opened<MRatePanel>() is { } rate) { TapButton(rate.MV?.close_button); return; }
        if (Opened<MRevivePanel>() is { } revive)
        {
            if (revive.MV?.video_button is { Interactable: true } video && TapButton(video)) revives++;
            return;
        }
        if (Opened<MOverPanel>() is { } over)
        {
            if (TapButton(over.MV?.replay_button)) { games++; gameOvers++; }
            return;
        }
        if (Opened<MHomePanel>() is { } home)
        {
            if (TapButton(home.MV?.play_button)) games++;
            return;
        }
        if (Opened<MGamePanel>() is { } hud)
        {
            if (pauseAtTurn is int at && turns >= at && !_paused && scene.isReady)
            {
                _paused = TapButton(hud.MV?.pause_button);
                return;
            }
            Play(scene, hud.MV?.downball_button);
        }
    }

    /// <summary>The panel when it is open and on top, so a tap lands on it and not on one above.</summary>
    private static T? Opened<T>() where T : MPanel =>
        V.Panel<T>() is { isOpened: true } p && V.UIModule()?.IsPanelOnTop<T>() == true ? p : null;

    private void Play(GamingScene scene, Button? recall)
    {
        var balls = scene.ballMgr;
        if (balls is null || scene.blockMgr is null) return;
        if (!scene.isReady)
        {
            if (balls.shootingBalls.Count > 0 && ++_volleyFrames > RecallAfterFrames)
            {
                recalls++;
                _volleyFrames = 0;
                if (recall is null) scene.Deal2RecycleAllBalls();
                else TapButton(recall);
            }
            return;
        }
        if (turnLimit is int limit && turns >= limit)
        {
            if (!_limitReached) { _limitReached = true; onTurnLimit?.Invoke(); }
            return;
        }
        Shoot(scene, balls);
    }

    /// <summary>Taps the middle of a button on screen; false when it is not there to tap.</summary>
    private bool TapButton(Button? button)
    {
        if (!EngineObject.IsAlive(button) || !button.IsActiveAndEnabled || !button.Interactable) return false;
        if (button.Transform is not RectTransform rect) return false;
        var world = rect.TransformPoint(rect.Rect.Center);
        var camera = button.SceneObject.GetComponentInParent<Canvas>()?.RootCanvas.EventCamera;
        var screen = camera is null ? world : Flat(camera.WorldToScreenPoint(new Vector3(world, 0f)));
        Tap(screen);
        // Leave the screen time to react (close and open animations) before the next look.
        _waitFrames = AnswerDelayFrames;
        return true;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private void Tap(Vector2 at) => _input.Press(at.X, at.Y).Wait(TapHoldFrames).Release(at.X, at.Y);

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

    void IGameScreens.OpenRevive(Action revive) =>
        // Watch the video to its end.
        Answer(() => { revives++; revive(); });

    void IGameScreens.OpenGameOver(GameOverInfo info) =>
        // Replay.
        Answer(() =>
        {
            info.action();
            gameOvers++;
            games++;
            _scene?.RestoreGame(BlockMgrType.classicBlockMgr, MyDefine.GameSceneKey);
        });

    void IGameScreens.CloseGamePanel() { }

    void IGameScreens.ShowHome() { }

    private void Answer(Action a)
    {
        _pendingAnswer = a;
        _answerIn = AnswerDelayFrames;
    }

    /// <summary>A digest of the live field: every block's and prop's cell and number, in any order; 0 without a field.</summary>
    public static uint FieldDigest(BaseBlockMgr? field)
    {
        if (field is null) return 0;
        uint sum = 0;
        foreach (var b in field.blocks)
            if (b is { isDestroyed: false }) sum = unchecked(sum + Cell(b.row, b.column, b.number));
        foreach (var p in field.props)
            if (p is { isDestroyed: false }) sum = unchecked(sum + Cell(p.row, p.column, -p.entityType));
        return sum;
    }

    private static uint Cell(int row, int column, int value)
    {
        uint h = 2166136261;
        unchecked
        {
            h = (h ^ (uint)row) * 16777619;
            h = (h ^ (uint)column) * 16777619;
            h = (h ^ (uint)value) * 16777619;
        }
        return h;
    }

    /// <summary>The bot's figures as they stand: turns, games, the score and the best, balls, revives, game overs, the field's digest.</summary>
    public BotFigures Figures()
    {
        var scene = _scene;
        int score = scene?.blockMgr?.presentScore ?? scene?.lastGameOver?.score ?? 0;
        var bests = DataRecord.GetBestScoreArray(MyDefine.GameSceneKey);
        int best = Math.Max(bests.Length > 0 ? bests[0] : 0, score);
        int ballCount = scene?.ballMgr?.ballsCount ?? 0;
        return new BotFigures(turns, games, score, best, ballCount, revives, gameOvers, FieldDigest(scene?.blockMgr));
    }
}
