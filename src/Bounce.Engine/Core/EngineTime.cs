namespace Bounce.Engine.Core;

/// <summary>The engine's clocks: scaled game time, unscaled time, real time and the frame counter.</summary>
/// <remarks>
/// The host owns the clock: it passes the real duration of each frame to <see cref="GameEngine.RunFrame"/>.
/// Headless hosts pass exactly 1/60 s, so tests run on a virtual clock.
/// </remarks>
public sealed class EngineTime
{
    private float _timeScale = 1f;
    private float _deltaTime, _unscaledDelta;
    internal bool InFixedStep;

    /// <summary>Duration of one physics step: 1/60 s, one step per frame at the game's frame rate.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>Longest frame the game is shown; longer frames (stalls, a dragged window) are clamped.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Frame rate the window host aims for; 0 or less means as fast as the display allows.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Multiplier of game time; 0 stops it (and the fixed steps), unscaled time goes on.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Scaled duration of this frame (the fixed step while inside a fixed step).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _deltaTime;

    /// <summary>Unscaled duration of this frame, clamped like <see cref="DeltaTime"/>.</summary>
    public float UnscaledDeltaTime => _unscaledDelta;

    /// <summary>Scaled time since start (the fixed-step time while inside a fixed step).</summary>
    public float Time => InFixedStep ? FixedTime : (float)TimeD;
    public double TimeD { get; private set; }

    /// <summary>Scaled time at the current fixed step.</summary>
    public float FixedTime => (float)FixedTimeD;
    public double FixedTimeD { get; internal set; }

    public float UnscaledTime => (float)UnscaledTimeD;
    public double UnscaledTimeD { get; private set; }

    /// <summary>Time since the engine started as the host's clock reports it (not clamped).</summary>
    public double RealtimeSinceStartup { get; private set; }

    /// <summary>Number of frames begun so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    internal double Accumulator;

    internal void BeginFrame(double realDelta)
    {
        if (realDelta < 0 || double.IsNaN(realDelta)) realDelta = 0;
        RealtimeSinceStartup += realDelta;
        double clamped = Math.Min(realDelta, MaximumDeltaTime);
        _unscaledDelta = (float)clamped;
        _deltaTime = (float)(clamped * _timeScale);
        UnscaledTimeD += clamped;
        TimeD += clamped * _timeScale;
        Accumulator += clamped * _timeScale;
        FrameCount++;
    }
}
