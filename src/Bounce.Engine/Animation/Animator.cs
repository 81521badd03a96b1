using Bounce.Engine.Core;

namespace Bounce.Engine.Animation;

/// <summary>Plays the named states of an animator controller on its object and the objects below it.</summary>
/// <remarks>
/// <see cref="Play"/> switches at once (a cross-fade of zero): the new state's first pose is applied and
/// <see cref="GetCurrentStateInfo"/> reports it in the same frame. The state is kept while the animator
/// is disabled. A once-state holds its last pose while its normalised time keeps counting past 1.
/// </remarks>
public sealed class Animator : Component, IAnimated
{
    private AnimatorController? _controller;
    private AnimatorState? _state;
    private float _time;
    private ClipBinding? _binding;

    /// <summary>The controller; assigning one (at run time too) starts its default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            _state = null;
            _binding = null;
            if (value?.DefaultState is { } d && SceneObject is not null) Enter(d, 0);
        }
    }

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>Multiplies the speed of every state.</summary>
    public float Speed { get; set; } = 1f;

    public bool HasState(string name) => _controller?.Find(name) is not null;

    /// <summary>Switches to a state at once, at a normalised time (0: its start).</summary>
    /// <returns>False, with a warning, when there is no controller or no such state.</returns>
    public bool Play(string stateName, float normalizedTime = 0f)
    {
        var s = _controller?.Find(stateName);
        if (s is null)
        {
            Engine.Log.Warning(_controller is null
                ? $"Animator on '{Name}' has no controller; cannot play '{stateName}'."
                : $"Animator on '{Name}' has no state '{stateName}' in controller '{_controller.Name}'.");
            return false;
        }
        Enter(s, normalizedTime);
        return true;
    }

    /// <summary>Same as <see cref="Play"/>: blends are not supported, so every cross-fade is immediate.</summary>
    public bool CrossFade(string stateName, float duration, float normalizedTime = 0f) => Play(stateName, normalizedTime);

    public AnimatorStateInfo GetCurrentStateInfo()
    {
        var s = _state;
        if (s is null) return new AnimatorStateInfo("", 0, 0, false);
        float len = s.Length;
        return new AnimatorStateInfo(s.Name, len > 0 ? _time / len : 1f, len, s.Loop);
    }

    private void Enter(AnimatorState s, float normalizedTime)
    {
        _state = s;
        _time = MathF.Max(0, normalizedTime) * s.Length;
        Sample();
    }

    private void Sample()
    {
        var clip = _state?.Clip;
        if (clip is null) return;
        if (_binding is null || !ReferenceEquals(_binding.Clip, clip)) _binding = new ClipBinding(clip, Transform);
        float len = clip.Length;
        float t = len <= 0 ? 0 : _state!.Loop ? _time % len : MathF.Min(_time, len);
        _binding.Sample(t, this);
    }

    void IAnimated.Advance(float scaledDelta, float unscaledDelta)
    {
        if (_state is null) return;
        float dt = UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDelta : scaledDelta;
        _time += dt * Speed * _state.Speed;
        if (_time < 0) _time = 0;
        Sample();
    }

    protected internal override void OnEnable()
    {
        if (_state is null && _controller?.DefaultState is { } d) Enter(d, 0);
        AnimationSystem.Of(Engine).Add(this);
    }

    protected internal override void OnDisable() => AnimationSystem.Of(Engine).Remove(this);

    protected internal override void OnCloned(Component source) => _binding = null;
}
