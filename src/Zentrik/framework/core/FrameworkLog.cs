using Bounce.Engine.Core;

namespace Zentrik.Core;

/// <summary>Routes the pipeline's messages to the log of the engine bound to this thread.</summary>
internal static class FrameworkLog
{
    public static void Error(string message) => GameEngine.CurrentOrNull?.Log.Error(message);
    public static void Warning(string message) => GameEngine.CurrentOrNull?.Log.Warning(message);

    /// <summary>Informational lines follow the framework's own logging switch (<see cref="VContext.logEnable"/>).</summary>
    public static void Info(string message)
    {
        if (VContext.Current is { logEnable: true } context) context.engine.Log.Info(message);
    }
}
