using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Maths;
using Bounce.Engine.Rendering;

namespace Bounce.Engine.Animation;

/// <summary>Emits, moves and draws short-lived sprites: bursts and a steady rate, start ranges, gravity, colour and size over life.</summary>
/// <remarks>
/// Particles live in a fixed array of <see cref="MaxParticles"/> entries made at the first play, so a
/// running system allocates nothing. A cycle lasts <see cref="Duration"/>; a looping system starts a
/// new cycle (bursts again) at its end, a once system stops emitting and its particles live out their
/// lifetimes. Particles are emitted from a circle of <see cref="ShapeRadius"/>, moving within
/// <see cref="Spread"/> degrees around <see cref="Direction"/> (90 is up).
/// </remarks>
public sealed class ParticleSystem : Renderer, IAnimated
{
    private struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Lifetime, Size, Rotation, Spin;
        public Color Color;
    }

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _cycleTime, _rateCarry;
    private bool _playing, _emitting;
    private int _nextBurst;
    private List<ParticleBurst> _bursts = new();

    public Sprite? Sprite { get; set; }
    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; } = true;
    /// <summary>Plays at the start and again from the beginning each time the system is enabled after that.</summary>
    public bool PlayOnStart { get; set; } = true;
    public int MaxParticles { get; set; } = 100;
    public FloatRange StartLifetime { get; set; } = 1f;
    public FloatRange StartSpeed { get; set; } = 2f;
    /// <summary>Edge length in world units.</summary>
    public FloatRange StartSize { get; set; } = 0.2f;
    /// <summary>Degrees.</summary>
    public FloatRange StartRotation { get; set; } = 0f;
    /// <summary>Degrees per second.</summary>
    public FloatRange AngularVelocity { get; set; } = 0f;
    public ColorRange StartColor { get; set; } = Color.White;
    /// <summary>Multiplies the start colour of the particles emitted from now on (one template, many colours).</summary>
    public Color Tint { get; set; } = Color.White;
    /// <summary>Multiples of 9.81 units/s² pulling down.</summary>
    public float GravityModifier { get; set; }
    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;
    /// <summary>Multiplies the start colour over each particle's life (null: none).</summary>
    public Gradient? ColorOverLifetime { get; set; }
    /// <summary>Size factor at birth and at death, blended linearly (null: constant).</summary>
    public FloatRange? SizeOverLifetime { get; set; }
    public float ShapeRadius { get; set; }
    public float Direction { get; set; } = 90f;
    public float Spread { get; set; } = 360f;
    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;
    public bool UseUnscaledTime { get; set; }

    public IReadOnlyList<ParticleBurst> Bursts => _bursts;

    public void AddBurst(float time, int count) { _bursts.Add(new ParticleBurst(time, Math.Max(0, count))); _bursts.Sort(static (a, b) => a.Time.CompareTo(b.Time)); }
    public void ClearBursts() => _bursts.Clear();

    public int ParticleCount => _count;
    public bool IsPlaying => _playing;
    public bool IsEmitting => _emitting;

    /// <summary>True while emitting or while particles remain.</summary>
    public bool Alive => _emitting || _count > 0;

    /// <summary>Starts a new cycle (nothing when already playing).</summary>
    public void Play()
    {
        if (_playing) return;
        Ensure();
        _playing = true; _emitting = true;
        _cycleTime = 0; _rateCarry = 0; _nextBurst = 0;
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the particles vanish too, otherwise they live out.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false; _emitting = false;
        if (clear) Clear();
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now (up to the free room).</summary>
    public void Emit(int count)
    {
        Ensure();
        var r = Engine.EffectRandom;
        var m = Transform.LocalToWorld;
        float angle = Transform.Angle;
        bool world = SimulationSpace == ParticleSimulationSpace.World;
        for (int i = 0; i < count && _count < _particles.Length; i++)
        {
            float dirDeg = Direction + (r.Value() - 0.5f) * Spread;
            float rad = dirDeg * (MathF.PI / 180f);
            var dir = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
            var offset = ShapeRadius > 0 ? dir * (ShapeRadius * MathF.Sqrt(r.Value())) : Vector2.Zero;
            var velocity = dir * StartSpeed.Pick(r);
            ref var p = ref _particles[_count++];
            if (world)
            {
                p.Position = Vector2.Transform(offset, m);
                p.Velocity = Vector2.TransformNormal(velocity, m);
            }
            else { p.Position = offset; p.Velocity = velocity; }
            p.Age = 0;
            p.Lifetime = MathF.Max(0.001f, StartLifetime.Pick(r));
            p.Size = StartSize.Pick(r);
            p.Rotation = StartRotation.Pick(r) + (world ? angle : 0);
            p.Spin = AngularVelocity.Pick(r);
            p.Color = StartColor.Pick(r) * Tint;
        }
    }

    private void Ensure()
    {
        int cap = Math.Max(1, MaxParticles);
        if (_particles.Length == cap) return;
        var a = new Particle[cap];
        _count = Math.Min(_count, cap);
        Array.Copy(_particles, a, _count);
        _particles = a;
    }

    void IAnimated.Advance(float scaledDelta, float unscaledDelta)
    {
        float dt = UseUnscaledTime ? unscaledDelta : scaledDelta;
        if (dt <= 0) return;
        if (_emitting) EmitFor(dt);
        float g = GravityModifier * 9.81f * dt;
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity.Y -= g;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            i++;
        }
    }

    private void EmitFor(float dt)
    {
        float duration = MathF.Max(0.0001f, Duration);
        float t = _cycleTime + dt;
        // Bursts whose time falls inside this step, cycle by cycle.
        while (true)
        {
            float end = MathF.Min(t, duration);
            while (_nextBurst < _bursts.Count && _bursts[_nextBurst].Time <= end)
                Emit(_bursts[_nextBurst++].Count);
            if (t < duration) break;
            if (!Looping)
            {
                _rateCarry += RateOverTime * (duration - _cycleTime);
                EmitCarry();
                _emitting = false; _playing = false;
                return;
            }
            t -= duration;
            _nextBurst = 0;
        }
        _cycleTime = t;
        _rateCarry += RateOverTime * dt;
        EmitCarry();
    }

    private void EmitCarry()
    {
        int n = (int)_rateCarry;
        if (n <= 0) return;
        _rateCarry -= n;
        Emit(n);
    }

    protected internal override void Submit(RenderQueue queue)
    {
        if (_count == 0) return;
        var texture = Sprite?.Texture ?? AnimationSystem.Of(Engine).WhiteTexture;
        var uv = Sprite?.UvBounds ?? new Vector4(0, 1, 1, 0);
        float aspect = Sprite is { } s && s.Rect.Height > 0 ? s.Rect.Width / s.Rect.Height : 1f;
        bool world = SimulationSpace == ParticleSimulationSpace.World;
        var m = world ? Matrix3x2.Identity : Transform.LocalToWorld;
        var key = KeyFor(queue.Camera);
        var dest = queue.AddQuads(key, texture, _count, RenderItemKind.Particle, this, Blend);
        var sizeCurve = SizeOverLifetime;
        var colors = ColorOverLifetime;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            float life = p.Age / p.Lifetime;
            float size = p.Size * (sizeCurve is { } sc ? sc.Min + (sc.Max - sc.Min) * life : 1f);
            var c = colors is null ? p.Color : p.Color * colors.Evaluate(life);
            float rad = p.Rotation * (MathF.PI / 180f);
            var ax = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * (size * aspect * 0.5f);
            var ay = new Vector2(-MathF.Sin(rad), MathF.Cos(rad)) * (size * 0.5f);
            var col = c.ToColor32();
            int v = i * 4;
            dest[v] = new Vertex(Vector2.Transform(p.Position - ax - ay, m), new Vector2(uv.X, uv.Y), col);
            dest[v + 1] = new Vertex(Vector2.Transform(p.Position + ax - ay, m), new Vector2(uv.Z, uv.Y), col);
            dest[v + 2] = new Vertex(Vector2.Transform(p.Position + ax + ay, m), new Vector2(uv.Z, uv.W), col);
            dest[v + 3] = new Vertex(Vector2.Transform(p.Position - ax + ay, m), new Vector2(uv.X, uv.W), col);
        }
        queue.CountObject(RenderItemKind.Particle);
    }

    protected internal override void OnStart() { if (PlayOnStart) Play(); }

    // A pooled effect is hidden when it is put back and shown when it is taken again; each showing is a
    // fresh play, as a system that plays by itself would be expected to do, not the end of the last one.
    protected override void OnRendererEnable()
    {
        AnimationSystem.Of(Engine).Add(this);
        if (PlayOnStart && Started)
        {
            Stop(clear: true);
            Play();
        }
    }

    protected override void OnRendererDisable() => AnimationSystem.Of(Engine).Remove(this);

    protected internal override void OnCloned(Component source)
    {
        _particles = Array.Empty<Particle>();
        _count = 0; _playing = false; _emitting = false;
        ColorOverLifetime = ColorOverLifetime?.Copy();
    }
}
