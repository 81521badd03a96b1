using Bounce.Engine.UI;

namespace Zentrik;

/// <summary>The elements every loading panel shows: a bar and its percentage.</summary>
public class VBaseLoadingPanelView : VUIView
{
    public Slider? progress_bar;
    public Text? progress_text;
}
