using Bounce.Engine.Maths;
using Zentrik.Core;

namespace Bounce.Game.Balls;

// The tint of a copied ball (BallMgr.CopyOneBall), read from its row as an HTML colour.
public partial class Ball
{
    /// <summary>Tints the sprite with an HTML colour; false with the error when the text is no colour.</summary>
    private bool ApplyTint(string? html, string error)
    {
        if (!TryParseHtmlColor(html, out var c))
        {
            V.EngineOrNull()?.Log.Error(error);
            return false;
        }
        picColor = c;
        if (spriteRenderer is { } sprite)
        {
            if (SkinSprite(TintAtlas) is { } white) sprite.Sprite = white;
            sprite.Color = c;
        }
        return true;
    }

    /// <summary>Reads "#RGB", "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHtmlColor(string? html, out Color color)
    {
        color = Color.White;
        if (string.IsNullOrEmpty(html) || html[0] != '#') return false;
        var hex = html.AsSpan(1);
        // Doubles each digit: "#F80" becomes FF8800, and the opaque alpha added below makes it
        // FF8800FF.
        if (hex.Length == 3) hex = new string(new[] { hex[0], hex[0], hex[1], hex[1], hex[2], hex[2] });
        if (hex.Length != 6 && hex.Length != 8) return false;
        if (!uint.TryParse(hex, System.Globalization.NumberStyles.HexNumber, null, out var v)) return false;
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }
}
