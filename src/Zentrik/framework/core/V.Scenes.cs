using Zentrik.Assets;
using Zentrik.Scenes;
using Zentrik.UI;

namespace Zentrik.Core;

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

    /// <summary>
    /// Switches scenes under the other loading panel: the panel opens with its animation, the loading state runs with
    /// the range 0 to 1 once it is open, and the panel closes again when the switch is over, before <paramref name="cb"/>.
    /// </summary>
    public static void Loading2Scene(VSceneLoader loader, VScene scene, string sceneBundlePath, Action<bool>? cb, params object[]? args)
    {
        var ui = UIModule();
        void Done(bool complete)
        {
            UIModule()?.ClosePanel<VOtherLoadingPanel>();
            cb?.Invoke(complete);
        }
        void Enter() => GameMachine()?.Enter<VLoadingState>(new LoadingStateArgs(loader, scene, sceneBundlePath, ui is null ? cb : Done, 0f, 1f, args));
        if (ui is null) Enter();
        else ui.OpenPanel<VOtherLoadingPanel>(false, _ => Enter());
    }
}
