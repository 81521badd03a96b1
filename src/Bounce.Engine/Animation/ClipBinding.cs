using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Maths;
using Bounce.Engine.Rendering;
using Bounce.Engine.UI;

namespace Bounce.Engine.Animation;

/// <summary>The tracks of one clip resolved to the objects below an animated root, and applying sampled values to them.</summary>
/// <remarks>Resolved once per clip; a target that disappears (destroyed, renamed away) is looked up again at the next sample.</remarks>
internal sealed class ClipBinding
{
    private readonly AnimationClip _clip;
    private readonly Transform _root;
    private readonly Transform?[] _targets;
    private readonly bool[] _missingReported;
    private readonly bool _placementsOnly;

    /// <summary>Marks a transform that the clips of more than one component write.</summary>
    private static readonly object Shared = new();

    public ClipBinding(AnimationClip clip, Transform root)
    {
        _clip = clip;
        _root = root;
        _targets = new Transform?[clip.Tracks.Count];
        _missingReported = new bool[_targets.Length];
        _placementsOnly = true;
        foreach (var track in clip.Tracks)
            if (track.Property is not (AnimatedProperty.LocalPosition or AnimatedProperty.LocalScale or AnimatedProperty.LocalRotation))
                _placementsOnly = false;
    }

    /// <summary>
    /// Whether sampling writes only transforms that <paramref name="owner"/>'s clips alone write and that have no
    /// children: every track places its target, every target is found, alive, a plain transform and a leaf. Such a
    /// sample writes nothing another component's sample reads or writes, so it may run beside them on another thread.
    /// Reads only.
    /// </summary>
    public bool WritesOnlyItsOwn(Component owner)
    {
        if (!_placementsOnly) return false;
        var targets = _targets;
        for (int i = 0; i < targets.Length; i++)
        {
            var t = targets[i];
            if (t is null || !ReferenceEquals(t.AnimatedBy, owner) || t.ChildCount != 0 || t.GetType() != typeof(Transform) || t.SceneObject.IsDestroyed)
                return false;
        }
        return true;
    }

    /// <summary>Applies every track, the targets being known to be found (see <see cref="WritesOnlyItsOwn"/>).</summary>
    public void SampleFound(float time)
    {
        var tracks = _clip.Tracks;
        for (int i = 0; i < tracks.Count; i++) Apply(_targets[i]!, tracks[i].Property, tracks[i].Evaluate(time));
    }

    private static void Claim(Transform target, Component owner)
    {
        if (target.AnimatedBy is null) target.AnimatedBy = owner;
        else if (!ReferenceEquals(target.AnimatedBy, owner)) target.AnimatedBy = Shared;
    }

    public AnimationClip Clip => _clip;
    public Transform Root => _root;

    /// <summary>Applies every track at <paramref name="time"/> (seconds into the clip); a missing target is reported to
    /// the log of <paramref name="owner"/>'s engine (looked up only then: thousands of balls spin every frame).</summary>
    public void Sample(float time, Component owner)
    {
        var tracks = _clip.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            var target = _targets[i];
            if (target is null || target.SceneObject.IsDestroyed)
            {
                target = track.Path.Length == 0 ? _root : _root.Find(track.Path);
                _targets[i] = target;
                if (target is not null) Claim(target, owner);
                if (target is null)
                {
                    if (!_missingReported[i])
                    {
                        _missingReported[i] = true;
                        owner.Engine.Log.Warning($"Clip '{_clip.Name}' animates '{track.Path}' below '{_root.SceneObject.Name}', which does not exist.");
                    }
                    continue;
                }
            }
            Apply(target, track.Property, track.Evaluate(time));
        }
    }

    private static void Apply(Transform t, AnimatedProperty p, Vector4 v)
    {
        switch (p)
        {
            case AnimatedProperty.LocalPosition: t.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            case AnimatedProperty.LocalScale: t.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case AnimatedProperty.LocalRotation: t.LocalAngles = new Vector3(v.X, v.Y, v.Z); break;
            case AnimatedProperty.AnchoredPosition:
                if (t is RectTransform ra) ra.AnchoredPosition = new Vector2(v.X, v.Y);
                break;
            case AnimatedProperty.SizeDelta:
                if (t is RectTransform rs) rs.SizeDelta = new Vector2(v.X, v.Y);
                break;
            case AnimatedProperty.CanvasGroupAlpha:
                if (t.SceneObject.GetComponent<CanvasGroup>() is { } g) g.Alpha = v.X;
                break;
            case AnimatedProperty.GraphicColor:
                var c = new Color(v.X, v.Y, v.Z, v.W);
                if (t.SceneObject.GetComponent<Graphic>() is { } gr) gr.Color = c;
                else if (t.SceneObject.GetComponent<SpriteRenderer>() is { } sr) sr.Color = c;
                break;
            case AnimatedProperty.Active:
                bool on = v.X >= 0.5f;
                if (t.SceneObject.ActiveSelf != on) t.SceneObject.SetActive(on);
                break;
        }
    }
}
