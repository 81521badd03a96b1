using Bounce.Engine.Core;

namespace Zentrik.UI;

/// <summary>The loading panel the root component opens at start-up; it shows as soon as it is loaded.</summary>
public class VFirstLoadingPanel : VBaseLoadingPanel
{
    public VFirstLoadingPanel() : base(VUIDefine.FIRST_LOADING_PANEL)
    {
        if (_canvas is not null) _canvas.Enabled = true;
    }

    public override void OnPrefabLoadBack(string shortPath, object? asset, object[]? args)
    {
        base.OnPrefabLoadBack(shortPath, asset, args);
        var shown = EngineObject.IsAlive(_canvasGroup) ? _canvasGroup.SceneObject : _gameobject;
        VUITools.SetLayerDeep(shown, VUIDefine.UILayer);
    }
}
