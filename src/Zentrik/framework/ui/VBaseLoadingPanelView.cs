using Bounce.Engine.UI;

namespace Zentrik.UI;

/// <summary>The elements every loading panel shows: a bar and its percentage.</summary>
public class VBaseLoadingPanelView : VUIView
{
    public Slider? progress_bar;
    public Text? progress_text;
}
