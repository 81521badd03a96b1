using System.Runtime.CompilerServices;
using Bounce.Engine.Core;

namespace Bounce.Game.Sdk;

/// <summary>One T per running engine, so the SDK's static facades stay apart when several engines share a process (tests).</summary>
internal static class PerEngine<T> where T : class, new()
{
    private static readonly ConditionalWeakTable<GameEngine, T> Table = new();
    private static readonly T Detached = new();

    /// <summary>The T of the engine bound to this thread; a process-wide one when no engine is bound.</summary>
    public static T Current => GameEngine.CurrentOrNull is { } e ? For(e) : Detached;

    public static T For(GameEngine engine) => Table.GetValue(engine, static _ => new T());
}
