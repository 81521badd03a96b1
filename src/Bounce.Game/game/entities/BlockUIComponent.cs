using System.Numerics;
using Bounce.Engine.UI;
using Zentrik.UI;

namespace Bounce.Game.Entities;

/// <summary>The number label of a block: the pooled "block_info_component" under the block, drawn by the world canvas.</summary>
/// <remarks>Without an instance in the component pool (content not loaded) the block simply shows no number.</remarks>
public sealed class BlockUIComponent : VPoolUIComponent
{
    public const string ObjectName = "block_info_component";
    public const float TextScale = 0.009024139f;
    public const int FontSize = 40;

    public MBlockInfoCompView? MV;

    public BlockUIComponent(BounceEntity block) : base(ObjectName, block.transform)
    {
        MV = GetView<MBlockInfoCompView>();
        if (MV?.num_text is not { } text) return;
        text.FontSize = FontSize;
        text.Transform.LocalScale = new Vector3(TextScale, TextScale, TextScale);
        text.Transform.LocalPosition = new Vector3(0f, 0f, -0.5f);
    }

    public Text? num_text => MV?.num_text is { } t && t != null ? t : null;

    public void SetNumber(int number)
    {
        if (num_text is not { } t) return;
        t.Value = NumberTexts.Plain.Of(number);
    }

    /// <summary>Writes the number in <paramref name="ink"/>.</summary>
    public void SetInk(Bounce.Engine.Maths.Color ink)
    {
        if (num_text is { } t) t.Color = ink;
    }

    /// <summary>Shows or hides the number.</summary>
    public void Show(bool show)
    {
        if (gameObject is { } o && o != null && o.ActiveSelf != show) o.SetActive(show);
    }

    /// <summary>Gives the label back to the component pool, shown as it was taken.</summary>
    public void Destroy()
    {
        if (isDestroyed) return;
        Show(true);
        DoDestroy();
    }
}
