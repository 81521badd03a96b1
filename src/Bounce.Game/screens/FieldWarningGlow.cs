using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Maths;
using Bounce.Engine.Rendering;
using Bounce.Engine.UI;

namespace Bounce.Game.Screens;

/// <summary>The field's warning glow, drawn in the play field under the balls instead of over them in the interface.</summary>
/// <remarks>
/// The HUD keeps laying the glow out and breathing it (its rectangle in the bottom band, its group's alpha from the
/// warning animation); the interface's own copy is switched off, and a sprite of the field's camera takes its place,
/// shape and colour every frame. It sorts over the blocks and under the aim line and the balls, so a ball rolling home
/// through the glow keeps its colour.
/// </remarks>
internal sealed class FieldWarningGlow
{
    /// <summary>Over the blocks and props (10), under the aim line (15, 16) and the balls and their trails (19, 20).</summary>
    public const int SortingOrder = 14;

    private readonly RectTransform _rect;
    private readonly CanvasGroup _group;
    private readonly Image _image;
    private SceneObject? _object;
    private SpriteRenderer? _sprite;

    private FieldWarningGlow(RectTransform rect, CanvasGroup group, Image image)
    {
        _rect = rect;
        _group = group;
        _image = image;
    }

    /// <summary>The glow of the HUD's warning node (its group and the glow image under it); null when the node is not laid out so.</summary>
    public static FieldWarningGlow? Of(SceneObject? warning)
    {
        if (warning?.Transform is not RectTransform rect || warning.GetComponent<CanvasGroup>() is not { } group) return null;
        if (warning.GetComponentInChildren<Image>(true) is not { } image) return null;
        image.SceneObject.SetActive(false);
        return new FieldWarningGlow(rect, group, image);
    }

    /// <summary>Places the sprite over the glow's rectangle as the field's camera sees it, in the glow's colour at the group's alpha.</summary>
    public void Follow(Camera? field)
    {
        float alpha = _group.Alpha * _image.Color.A;
        bool shown = alpha > 0f && field is not null && field && _image.Sprite is not null && _rect.SceneObject.ActiveInHierarchy;
        if (!shown)
        {
            if (_sprite is not null && _sprite) _sprite.Enabled = false;
            return;
        }
        var sprite = SpriteIn(field!);
        var ui = _rect.SceneObject.GetComponentInParent<Canvas>()?.RootCanvas.EventCamera;
        var r = _rect.Rect;
        Vector2 World(Vector2 local)
        {
            var p = _rect.TransformPoint(local);
            if (ui is not null) p = ToVector2(ui.WorldToScreenPoint(new Vector3(p, 0f)));
            return ToVector2(field!.ScreenToWorldPoint(new Vector3(p, 0f)));
        }
        Vector2 min = World(new Vector2(r.X, r.Y)), max = World(new Vector2(r.XMax, r.YMax));
        var size = max - min;
        var own = _image.Sprite!.Size;
        if (own.X <= 0 || own.Y <= 0) return;
        var pivot = _image.Sprite.Pivot;
        sprite.Transform.Position = new Vector3(min + pivot * size, 0f);
        sprite.Transform.LocalScale = new Vector3(size.X / own.X, size.Y / own.Y, 1f);
        var c = _image.Color;
        sprite.Color = new Color(c.R, c.G, c.B, alpha);
        sprite.Enabled = true;
    }

    private static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);

    private SpriteRenderer SpriteIn(Camera field)
    {
        if (_sprite is not null && _sprite && _object is not null && _object) return _sprite;
        _object = new SceneObject("warning glow");
        _object.Transform.SetParent(field.Transform, false);
        _object.Layer = field.SceneObject.Layer;
        _sprite = _object.AddComponent<SpriteRenderer>();
        _sprite.Sprite = _image.Sprite;
        _sprite.SortingOrder = SortingOrder;
        return _sprite;
    }

    /// <summary>Takes the sprite away (the HUD closes).</summary>
    public void Remove()
    {
        if (_object is not null && _object) SceneObject.Destroy(_object);
        _object = null;
        _sprite = null;
    }

    /// <summary>The sprite drawn this frame, for tests; null before the first glow.</summary>
    public SpriteRenderer? sprite => _sprite is not null && _sprite ? _sprite : null;
}
