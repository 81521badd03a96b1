namespace Bounce.Engine.Animation;

/// <summary>A named state of an animator: the clip it plays, whether it loops, and how fast.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip? clip, bool loop, float speed)
    {
        Name = name; Clip = clip; Loop = loop; Speed = speed;
    }

    public string Name { get; }
    public AnimationClip? Clip { get; set; }
    public bool Loop { get; set; }
    public float Speed { get; set; }

    /// <summary>Seconds of one play (0 without a clip).</summary>
    public float Length => Clip?.Length ?? 0f;
}

/// <summary>An asset that gives animators their named states (one layer) and the state they start in.</summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> _states = new();
    private string? _default;

    public AnimatorController(string name) { Name = name ?? ""; }

    public string Name { get; }
    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>The state animators start in: the one named so, else the first added.</summary>
    public AnimatorState? DefaultState
    {
        get
        {
            if (_default is not null && Find(_default) is { } s) return s;
            return _states.Count > 0 ? _states[0] : null;
        }
    }

    public void SetDefaultState(string name)
    {
        if (Find(name) is null) throw new ArgumentException($"Controller '{Name}' has no state '{name}'.", nameof(name));
        _default = name;
    }

    /// <summary>Adds a state; names are unique within the controller.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip, bool? loop = null, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (Find(name) is not null) throw new ArgumentException($"Controller '{Name}' already has a state '{name}'.", nameof(name));
        var s = new AnimatorState(name, clip, loop ?? clip?.Loop ?? false, speed);
        _states.Add(s);
        return s;
    }

    public AnimatorState? Find(string name)
    {
        for (int i = 0; i < _states.Count; i++) if (_states[i].Name == name) return _states[i];
        return null;
    }
}
