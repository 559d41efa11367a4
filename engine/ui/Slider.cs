namespace Morrowick.Engine;

/// <summary>
/// A value between a minimum and a maximum, shown by stretching <see cref="FillRect"/> over the
/// share of its parent that the value covers (and by moving <see cref="HandleRect"/>, if set).
/// </summary>
public sealed class Slider : Component
{
    private float _min, _max = 1f, _value;
    private UiRect? _fillRect, _handleRect;

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>Raised with the new value when it changes.</summary>
    public event Action<float>? OnValueChanged;

    public float MinValue { get => _min; set { _min = value; Set(_value, notify: true); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, notify: true); } }

    /// <summary>Clamped to [min, max].</summary>
    public float Value { get => _value; set => Set(value, notify: true); }

    /// <summary>The value as a share of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        get => Mathf.InverseLerp(_min, _max, _value);
        set => Set(Mathf.LerpUnclamped(_min, _max, Mathf.Clamp01(value)), notify: true);
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public UiRect? FillRect { get => _fillRect; set { _fillRect = value; UpdateVisuals(); } }
    public UiRect? HandleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }

    private void Set(float value, bool notify)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        float v = Mathf.Clamp(value, lo, hi);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged?.Invoke(v);
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        bool reverse = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        int axis = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
        if (EngineObject.IsAlive(_fillRect))
        {
            Vec2 min = _fillRect.AnchorMin, max = _fillRect.AnchorMax;
            SetAxis(ref min, axis, reverse ? 1f - n : 0f);
            SetAxis(ref max, axis, reverse ? 1f : n);
            _fillRect.AnchorMin = min;
            _fillRect.AnchorMax = max;
        }
        if (EngineObject.IsAlive(_handleRect))
        {
            Vec2 min = _handleRect.AnchorMin, max = _handleRect.AnchorMax;
            float at = reverse ? 1f - n : n;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            _handleRect.AnchorMin = min;
            _handleRect.AnchorMax = max;
        }
    }

    private static void SetAxis(ref Vec2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }
}
