using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Rendering;

namespace Bounce.Game;

/// <summary>The number label of a block: a text drawn in the world just in front of the block.</summary>
public sealed class BlockUIComponent
{
    public const string ObjectName = "block_info_component";
    public const float TextScale = 0.009024139f;
    public const int FontSize = 40;
    /// <summary>Above the block sprites (10) and the balls (20), so a number stays readable under a passing ball.</summary>
    public const int SortingOrder = 25;

    private SceneObject? _object;
    private TextRenderer? _text;

    public BlockUIComponent(BounceEntity block)
    {
        _object = new SceneObject(ObjectName);
        _object.Transform.SetParent(block.transform, false);
        var textObject = new SceneObject("num_text");
        textObject.Transform.SetParent(_object.Transform, false);
        textObject.Transform.LocalScale = new Vector3(TextScale, TextScale, TextScale);
        textObject.Transform.LocalPosition = new Vector3(0f, 0f, -0.5f);
        _text = textObject.AddComponent<TextRenderer>();
        _text.FontSize = FontSize;
        _text.SortingOrder = SortingOrder;
        // The interface's default font, which the UI layer sets up at start.
        _text.Font = GameEngine.CurrentOrNull is { } engine ? Bounce.Engine.UI.CanvasSystem.Of(engine).DefaultFont : null;
        _text.BoxSize = new Vector2(200f, 60f);
    }

    public TextRenderer? num_text => _text == null ? null : _text;

    /// <summary>The label's own object, placed under the block by the block.</summary>
    public SceneObject? gameObject => _object == null ? null : _object;

    // Numbers change on every hit; the common ones are formatted once.
    private static readonly string[] Texts = MakeTexts(2048);

    private static string[] MakeTexts(int n)
    {
        var a = new string[n];
        for (int i = 0; i < n; i++) a[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return a;
    }

    public void SetNumber(int number)
    {
        if (num_text is not { } t) return;
        t.Text = (uint)number < (uint)Texts.Length ? Texts[number] : number.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Destroy()
    {
        if (_object != null) SceneObject.Destroy(_object);
        _object = null;
        _text = null;
    }
}
