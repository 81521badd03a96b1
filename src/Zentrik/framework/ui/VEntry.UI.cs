namespace Zentrik;

// The root component's start-up step that belongs to the UI module.
public partial class VEntry
{
    partial void OpenFirstLoadingPanel()
    {
        var ui = V.UIModule();
        if (ui is null)
        {
            // Without a UI module nothing would ever start the stages.
            Engine.Log.Error("UI模块不存在,无法打开首个加载界面!");
            StartAssetStages();
            return;
        }
        ui.OpenPanel(typeof(VFirstLoadingPanel), false, _ => StartAssetStages(), null);
    }
}
