using Bounce.Engine.Core;

namespace Zentrik.Core;

/// <summary>Plays a <see cref="VideoClip"/> on unscaled time and raises <see cref="loopPointReached"/> at its end.</summary>
public class VideoClipPlayer : Component
{
    /// <summary>Scene setting: the clip to play.</summary>
    public VideoClip? clip;

    /// <summary>Scene setting: start playing as soon as the player starts.</summary>
    public bool playOnAwake = true;

    private float _time;
    private bool _isPlaying;

    /// <summary>Raised once when the clip reaches its end.</summary>
    public event Action<VideoClipPlayer>? loopPointReached;

    public bool isPlaying => _isPlaying;

    /// <summary>Seconds played so far.</summary>
    public float time => _time;

    /// <summary>The frame being shown (0-based), for the renderer.</summary>
    public int frame => clip is null ? 0 : Math.Min(clip.frameCount - 1, (int)(_time * clip.frameRate));

    /// <summary>Played fraction 0..1.</summary>
    public float normalizedTime => clip is null ? 0f : Math.Clamp(_time / clip.length, 0f, 1f);

    public void Play()
    {
        if (clip is null) return;
        _time = 0f;
        _isPlaying = true;
    }

    public void Stop() => _isPlaying = false;

    protected override void OnStart()
    {
        if (playOnAwake) Play();
    }

    protected override void OnUpdate()
    {
        if (!_isPlaying || clip is null) return;
        // The splash runs on real time: a time scale set by the configuration must not stretch it.
        _time += Time.UnscaledDeltaTime;
        if (_time < clip.length) return;
        _time = clip.length;
        _isPlaying = false;
        loopPointReached?.Invoke(this);
    }
}
