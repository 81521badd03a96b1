using Bounce.Engine.Maths;

namespace Bounce.Engine.Animation;

/// <summary>A value picked uniformly between two bounds for each new particle.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public FloatRange(float value) : this(value, value) { }
    public float Pick(Core.EngineRandom r) => Min == Max ? Min : r.Range(Min, Max);
    public static implicit operator FloatRange(float v) => new(v, v);
}

/// <summary>A colour picked between two colours for each new particle.</summary>
public readonly record struct ColorRange(Color A, Color B)
{
    public ColorRange(Color c) : this(c, c) { }
    public Color Pick(Core.EngineRandom r) => A == B ? A : Color.Lerp(A, B, r.Value());
    public static implicit operator ColorRange(Color c) => new(c, c);
}

/// <summary>A number of particles emitted at once, at a time within each cycle of the system.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>Where particles move once emitted: with the object (local) or left behind in the world.</summary>
public enum ParticleSimulationSpace { Local, World }
