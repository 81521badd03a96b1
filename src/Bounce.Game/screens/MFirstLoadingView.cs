using Bounce.Engine.UI;
using Zentrik.UI;

namespace Bounce.Game.Screens;

/// <summary>The first loading panel's elements: the sliding picture, an optional number on it (the shipped panel has
/// none: the percentage under the bar shows the progress, once) and the finishing mark.</summary>
public class MFirstLoadingView : VBaseLoadingPanelView
{
    public RectTransform? imgRect;
    public Image? image;
    public Text? numText;
    public RectTransform? okRect;
}
