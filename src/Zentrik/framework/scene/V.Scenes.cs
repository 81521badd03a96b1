namespace Zentrik;

// Scene switching entry points.
public static partial class V
{
    /// <summary>Switches scenes under the first loading panel: the loading state runs from the end of the launch budgets to 1.</summary>
    public static bool Launch2Scene(VSceneLoader loader, VScene scene, string sceneBundlePath, Action<bool>? cb, params object[]? args)
    {
        var entry = VEntry.instance;
        float start = entry is null ? 1f : entry.packAssetProgressTotal + entry.cdnAssetProgressTotal + entry.launchLoaderProgressTotal;
        return GameMachine()?.Enter<VLoadingState>(new LoadingStateArgs(loader, scene, sceneBundlePath, cb, start, 1f, args)) ?? false;
    }

    /// <summary>Switches scenes under the other loading panel, with the range 0 to 1; the switch starts once the panel is open.</summary>
    /// <remarks>Without a UI module (or without that panel) the switch starts at once.</remarks>
    public static void Loading2Scene(VSceneLoader loader, VScene scene, string sceneBundlePath, Action<bool>? cb, params object[]? args)
    {
        void Enter() => GameMachine()?.Enter<VLoadingState>(new LoadingStateArgs(loader, scene, sceneBundlePath, cb, 0f, 1f, args));
        var ui = UIModule();
        if (ui?.GetPanel<VOtherLoadingPanel>() is { } panel) ui.OpenPanel(panel, false, _ => Enter());
        else Enter();
    }
}
