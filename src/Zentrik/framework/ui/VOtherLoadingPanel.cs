namespace Zentrik.UI;

/// <summary>The loading panel shown around later scene switches.</summary>
public class VOtherLoadingPanel : VBaseLoadingPanel
{
    public VOtherLoadingPanel() : base(VUIDefine.OTHER_LOADING_PANEL) { }
}
