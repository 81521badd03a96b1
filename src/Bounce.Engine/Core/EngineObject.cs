using System.Diagnostics.CodeAnalysis;

namespace Bounce.Engine.Core;

/// <summary>Base of scene objects and components: anything the engine can destroy.</summary>
/// <remarks>
/// A destroyed object compares equal to null through <c>==</c>, so every holder sees it as gone
/// without being told. <c>is null</c> still tests the reference itself.
/// </remarks>
public abstract class EngineObject
{
    private bool _destroyed;

    /// <summary>True once the object has been destroyed; never cleared.</summary>
    public bool IsDestroyed => _destroyed;

    internal void MarkDestroyed() => _destroyed = true;

    /// <summary>True when the reference is set and the object has not been destroyed: the one liveness test.</summary>
    public static bool IsAlive([NotNullWhen(true)] EngineObject? o) => o is not null && !o._destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aGone = a is null || a._destroyed;
        bool bGone = b is null || b._destroyed;
        if (aGone || bGone) return aGone && bGone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => IsAlive(o);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}
