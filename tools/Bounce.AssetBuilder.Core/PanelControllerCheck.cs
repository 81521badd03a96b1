using Bounce.Engine.Animation;

namespace Bounce.AssetBuilder;

/// <summary>Checks a panel's animator controller: its resting states must set everything its moving states animate.</summary>
/// <remarks>
/// A panel may be opened directly (straight to "opened") after an animated close left it at the end of
/// "closing", so a property that "opening" or "closing" animates but "opened" does not set keeps whatever
/// pose the last animation left: after a close, an invisible, shrunken panel. A controller counts as a
/// panel's when it has the four panel states.
/// </remarks>
internal static class PanelControllerCheck
{
    private static readonly string[] PanelStates = ["closed", "opening", "opened", "closing"];

    public static void Check(AnimatorController controller, string what)
    {
        foreach (var name in PanelStates)
            if (controller.Find(name) is null) return;
        var opened = Animated(controller.Find("opened")!);
        foreach (var moving in new[] { "opening", "closing" })
            foreach (var (path, property) in Animated(controller.Find(moving)!))
                if (!opened.Contains((path, property)))
                    throw new BuildError(what, $"the panel state 'opened' does not set {property} of '{(path.Length == 0 ? "the panel" : path)}', which '{moving}' animates: "
                        + "a panel opened directly after an animated close would keep the closed pose.");
    }

    private static HashSet<(string Path, AnimatedProperty Property)> Animated(AnimatorState state)
    {
        var set = new HashSet<(string, AnimatedProperty)>();
        if (state.Clip is { } clip)
            foreach (var track in clip.Tracks) set.Add((track.Path, track.Property));
        return set;
    }
}
