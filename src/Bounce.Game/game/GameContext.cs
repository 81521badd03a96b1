using Bounce.Engine.Core;
using Zentrik.Core;

namespace Bounce.Game.Play;

/// <summary>
/// What the game keeps for one engine, as a part of the engine's <see cref="VContext"/>: the gameplay sound
/// player and the colour module. The SDK bridge keeps its own parts there too (one per singleton class, one for
/// the ad callbacks, the link settings).
/// </summary>
public sealed class GameContext
{
    /// <summary>The game's part of the engine bound to this thread, or null when none is.</summary>
    public static GameContext? Current => VContext.Current?.Part<GameContext>();

    public static GameContext Of(GameEngine engine) => VContext.Of(engine).Part<GameContext>();

    /// <summary>Plays one audio row by id instead of the running root's audio module (tests and benches listen here).</summary>
    public Action<int>? soundPlayer { get; set; }

    /// <summary>The colour module made on this engine; without a root component (a bare play scene) it is the only one.</summary>
    internal MDataAssetModule? madeColourModule;

    /// <summary>The root's colour module, looked up again when empty or destroyed.</summary>
    internal MDataAssetModule? colourModule;
}
