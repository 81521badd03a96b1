using Bounce.Engine.UI;
using Zentrik;

namespace Bounce.Game;

/// <summary>The first loading panel's elements: the sliding picture, the percentage number and the finishing mark.</summary>
public class MFirstLoadingView : VBaseLoadingPanelView
{
    public RectTransform? imgRect;
    public Image? image;
    public Text? numText;
    public RectTransform? okRect;
}
