using System.Numerics;
using Bounce.Engine.Core;

namespace Bounce.Engine.Animation;

/// <summary>What a track of a clip changes on its target object.</summary>
/// <remarks>Vector values use x, y, z (and w for colours); alpha and the active flag use x (active when x ≥ 0.5).
/// Rotation keys are Euler angles in degrees (only z turns the object).</remarks>
public enum AnimatedProperty { LocalPosition, LocalScale, LocalRotation, AnchoredPosition, SizeDelta, CanvasGroupAlpha, GraphicColor, Active }

/// <summary>How the value moves from a key to the next one.</summary>
public enum KeyInterpolation { Linear, Smooth, Constant }

/// <summary>A value at a time; the interpolation applies from this key to the next.</summary>
public readonly record struct Keyframe(float Time, Vector4 Value, KeyInterpolation Interpolation = KeyInterpolation.Linear)
{
    public Keyframe(float time, float value, KeyInterpolation interpolation = KeyInterpolation.Linear) : this(time, new Vector4(value, 0, 0, 0), interpolation) { }
    public Keyframe(float time, Vector3 value, KeyInterpolation interpolation = KeyInterpolation.Linear) : this(time, new Vector4(value, 0), interpolation) { }
    public Keyframe(float time, Vector2 value, KeyInterpolation interpolation = KeyInterpolation.Linear) : this(time, new Vector4(value, 0, 0), interpolation) { }
}

/// <summary>Keyframes of one property of one object, addressed by its path below the animated object ("" is the object itself).</summary>
public sealed class AnimationTrack
{
    private readonly Keyframe[] _keys;

    public AnimationTrack(string path, AnimatedProperty property, Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) throw new ArgumentException("A track needs at least one key.", nameof(keys));
        Path = path ?? "";
        Property = property;
        _keys = (Keyframe[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public string Path { get; }
    public AnimatedProperty Property { get; }
    public ReadOnlySpan<Keyframe> Keys => _keys;
    public float EndTime => _keys[^1].Time;

    /// <summary>The value at <paramref name="time"/>; before the first key and after the last the end keys hold.</summary>
    public Vector4 Evaluate(float time)
    {
        var k = _keys;
        if (time <= k[0].Time || k.Length == 1) return k[0].Value;
        if (time >= k[^1].Time) return k[^1].Value;
        int i = 1;
        while (k[i].Time < time) i++;
        ref readonly var a = ref k[i - 1];
        ref readonly var b = ref k[i];
        if (a.Interpolation == KeyInterpolation.Constant || Property == AnimatedProperty.Active) return a.Value;
        float span = b.Time - a.Time;
        float t = span > 0 ? (time - a.Time) / span : 1f;
        if (a.Interpolation == KeyInterpolation.Smooth) t = t * t * (3 - 2 * t);
        return Vector4.Lerp(a.Value, b.Value, t);
    }
}

/// <summary>An animation: tracks of keyframes over a length of time, played once or in a loop.</summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = new();
    private float? _length;

    public AnimationClip(string name, bool loop = false) { Name = name ?? ""; Loop = loop; }

    public string Name { get; }

    /// <summary>Whether the clip repeats by default (an animator state may say otherwise).</summary>
    public bool Loop { get; set; }

    /// <summary>Seconds; the time of the last key unless set.</summary>
    public float Length
    {
        get
        {
            if (_length is { } l) return l;
            float end = 0;
            foreach (var t in _tracks) end = MathF.Max(end, t.EndTime);
            return end;
        }
        set => _length = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>Adds a track; returns the clip for chaining.</summary>
    public AnimationClip AddTrack(string path, AnimatedProperty property, params Keyframe[] keys)
    {
        _tracks.Add(new AnimationTrack(path, property, keys));
        return this;
    }

    public override string ToString() => $"Clip '{Name}' ({Length:0.###} s{(Loop ? ", loop" : "")})";
}
