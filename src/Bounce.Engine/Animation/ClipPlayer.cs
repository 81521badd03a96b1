using Bounce.Engine.Core;

namespace Bounce.Engine.Animation;

/// <summary>Plays one clip on its object (a ball's spin), without states: play, stop and ask whether it plays.</summary>
public sealed class ClipPlayer : Component, IAnimated
{
    private AnimationClip? _clip;
    private ClipBinding? _binding;
    private float _time;
    private bool _playing;

    public AnimationClip? Clip
    {
        get => _clip;
        set { if (!ReferenceEquals(_clip, value)) { _clip = value; _binding = null; _playing = false; _time = 0; } }
    }

    /// <summary>Starts the clip when the component starts.</summary>
    public bool PlayOnStart { get; set; }

    public float Speed { get; set; } = 1f;
    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>True while the clip plays (a once-clip stops by itself at its end).</summary>
    public bool IsPlaying => _playing;

    /// <summary>Seconds played since the last start.</summary>
    public float PlayTime => _time;

    /// <summary>Starts the clip from its beginning.</summary>
    public void Play()
    {
        if (_clip is null) { Engine.Log.Warning($"Clip player on '{Name}' has no clip to play."); return; }
        _playing = true;
        _time = 0;
        Sample();
    }

    /// <summary>Stops and rewinds; the pose stays as it was.</summary>
    public void Stop()
    {
        _playing = false;
        _time = 0;
    }

    private void Sample()
    {
        if (_clip is null) return;
        _binding ??= new ClipBinding(_clip, Transform);
        float len = _clip.Length;
        float t = len <= 0 ? 0 : _clip.Loop ? _time % len : MathF.Min(_time, len);
        _binding.Sample(t, this);
    }

    void IAnimated.Advance(float scaledDelta, float unscaledDelta)
    {
        if (!_playing || _clip is null) return;
        _time += (UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDelta : scaledDelta) * Speed;
        Sample();
        if (!_clip.Loop && _time >= _clip.Length) _playing = false;
    }

    /// <summary>Advances as <see cref="IAnimated.Advance"/> does when that writes only transforms of this player's own
    /// (a ball's spin): true when done so (or when there was nothing to do), false, with nothing done, otherwise.</summary>
    internal bool TryAdvanceAlone(float scaledDelta, float unscaledDelta)
    {
        var clip = _clip;
        if (!_playing || clip is null) return true;
        if (_binding is not { } binding || !binding.WritesOnlyItsOwn(this)) return false;
        _time += (UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDelta : scaledDelta) * Speed;
        float len = clip.Length;
        binding.SampleFound(len <= 0 ? 0 : clip.Loop ? _time % len : MathF.Min(_time, len));
        if (!clip.Loop && _time >= len) _playing = false;
        return true;
    }

    protected internal override void OnStart() { if (PlayOnStart) Play(); }
    protected internal override void OnEnable() => AnimationSystem.Of(Engine).Add(this);
    protected internal override void OnDisable() => AnimationSystem.Of(Engine).Remove(this);
    protected internal override void OnCloned(Component source) => _binding = null;
}
