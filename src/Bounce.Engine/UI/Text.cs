using Bounce.Engine.Rendering;

namespace Bounce.Engine.UI;

/// <summary>A UI text: a string laid out in the element's rectangle with a font, size, colour, alignment and overflow rules.</summary>
/// <remarks>Latin and Chinese mix freely within one string when the font has both; "\n" breaks lines.
/// Without a font of its own the canvas system's default font is used.</remarks>
public sealed class Text : Graphic
{
    private string _text = "";
    private bool _warnedNoFont;

    /// <summary>The string shown (null reads as empty).</summary>
    public string Value { get => _text; set => _text = value ?? ""; }

    public Font? Font { get; set; }

    /// <summary>Line height in canvas units.</summary>
    public float FontSize { get; set; } = 14f;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Truncate;
    public float LineSpacing { get; set; } = 1f;

    /// <summary>The font used: this text's own, else the default font of the canvas system.</summary>
    public Font? EffectiveFont => Font ?? CanvasSystem.Of(Engine).DefaultFont;

    /// <summary>Size of the laid-out string at the current width (canvas units).</summary>
    public System.Numerics.Vector2 PreferredSize
    {
        get
        {
            var f = EffectiveFont;
            if (f is null || _text.Length == 0) return default;
            float wrap = HorizontalOverflow == HorizontalWrapMode.Wrap && RectTransform is { } rt ? rt.Rect.Width : float.PositiveInfinity;
            return TextDrawer.Measure(f, _text, FontSize, wrap, LineSpacing);
        }
    }

    protected internal override void Populate(ref UiDrawContext ctx, float groupAlpha)
    {
        if (_text.Length == 0 || RectTransform is not { } rt) return;
        var font = Font ?? ctx.System.DefaultFont;
        if (font is null)
        {
            if (!_warnedNoFont) Engine.Log.Warning($"Text '{Name}' has no font and no default font is set; it is not drawn.");
            _warnedNoFont = true;
            return;
        }
        var c = Color * Tint;
        var style = new TextStyle(font, FontSize, new Bounce.Engine.Maths.Color(c.R, c.G, c.B, c.A * groupAlpha), Alignment)
        {
            HorizontalOverflow = HorizontalOverflow, VerticalOverflow = VerticalOverflow, LineSpacing = LineSpacing,
        };
        TextDrawer.Submit(ctx.Queue, ctx.KeyFor(this), _text, style, rt.Rect, Transform.LocalToWorld, this);
    }
}
