using Bounce.Engine.Core;

namespace Bounce.Game.Save;

/// <summary>The preferences store of the engine running on this thread.</summary>
internal static class GamePrefs
{
    public static IPreferencesStore Store => GameEngine.Current.Prefs;

    public static void Warn(string message) => GameEngine.CurrentOrNull?.Log.Warning(message);
}
