using Bounce.Engine.Core;
using Zentrik.Core;

namespace Bounce.Game.Save;

/// <summary>The preferences store of the engine running on this thread.</summary>
internal static class GamePrefs
{
    public static IPreferencesStore Store => V.Engine().Prefs;

    public static void Warn(string message) => V.EngineOrNull()?.Log.Warning(message);
}
