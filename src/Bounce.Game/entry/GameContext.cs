using Bounce.Engine.Core;
using Zentrik;

namespace Bounce.Game;

/// <summary>
/// What the game keeps for one engine, as a part of the engine's <see cref="VContext"/>: the gameplay sound
/// player, the colour module, and the settings of the store and mail links. The SDK bridge keeps its own
/// parts there too (one per singleton class, one for the ad callbacks).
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

    /// <summary>The store's product-page address, completed by the package identifier.</summary>
    public string storePageAddress { get; set; } = "https://play.google.com/store/apps/details?id=";

    /// <summary>Where players' mails go (the package config's SUPPORT_MAIL); empty: mail is not offered.</summary>
    public string supportAddress { get; set; } = "";
}
