using System.Numerics;
using Bounce.Engine.Core;

namespace Bounce.Engine.UI;

/// <summary>A value between a minimum and a maximum shown as a fill from the left; the pointer may drag it when interactable.</summary>
/// <remarks>The fill rect is stretched from the left edge to the value (its anchors are set), the optional handle
/// is anchored at the value.</remarks>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    private float _value;
    private float _min, _max = 1f;

    /// <summary>The rect that grows with the value (an image, usually).</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>An optional knob placed at the value.</summary>
    public RectTransform? HandleRect { get; set; }

    public float MinValue { get => _min; set { _min = value; Set(_value, false); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, false); } }
    public bool WholeNumbers { get; set; }

    /// <summary>Raised with the new value whenever the value changes.</summary>
    public UiEvent<float> OnValueChanged { get; private set; } = new();

    public float Value { get => _value; set => Set(value, true); }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0 : (_value - _min) / (_max - _min);
        set => Value = _min + (_max - _min) * value;
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, false);

    private void Set(float v, bool notify)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify && SceneObject is not null) OnValueChanged.Invoke(v, this, "value");
    }

    private void UpdateVisuals()
    {
        float n = Math.Clamp(NormalizedValue, 0f, 1f);
        if (FillRect is { } f)
        {
            f.AnchorMin = new Vector2(0, 0);
            f.AnchorMax = new Vector2(n, 1);
        }
        if (HandleRect is { } h)
        {
            h.AnchorMin = new Vector2(n, 0);
            h.AnchorMax = new Vector2(n, 1);
        }
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) FollowPointer(e);
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) FollowPointer(e);
    }

    private void FollowPointer(PointerEventData e)
    {
        if (Transform is not RectTransform rt || e.PressCamera is not { } cam) return;
        var w = cam.ScreenToWorldPoint(new Vector3(e.Position, 0));
        var local = rt.InverseTransformPoint(new Vector2(w.X, w.Y));
        var r = rt.Rect;
        if (r.Width <= 0) return;
        NormalizedValue = Math.Clamp((local.X - r.X) / r.Width, 0f, 1f);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    protected internal override void OnCloned(Component source) => OnValueChanged = new UiEvent<float>();
}
