using System.Reflection;

namespace Bounce.Desktop;

/// <summary>The version this build carries: the one the build was given (tools/release.sh passes it), else the project's developer default.</summary>
internal static class BuildVersion
{
    /// <summary>As players see it: "0.2.0" for a release, "0.2.0-dev" for a developer build.</summary>
    public static string Text { get; } =
        typeof(BuildVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>The first line of every log file, so a log sent with a report says which build wrote it.</summary>
    public static string LogHeader() =>
        $"Bounce {Text} on {System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version}, started {DateTime.UtcNow:yyyy-MM-dd HH:mm:ss}Z";
}
