namespace Silkstrike.Engine;

/// <summary>A value between Min and Max shown by a fill (stretched from the left up to the value) and a handle.
/// Dragging along it sets the value when interactable.</summary>
public sealed class Slider : Component, IPointerDownHandler, IDragHandler
{
    float _min, _max = 1, _value;
    RectTransform? _fill, _handle;

    public event Action<float>? OnValueChanged;

    public float Min { get => _min; set { if (!float.IsFinite(value)) return; _min = value; Set(_value, true); } }
    public float Max { get => _max; set { if (!float.IsFinite(value)) return; _max = value; Set(_value, true); } }
    public bool WholeNumbers { get; set; }
    public bool Interactable { get; set; } = true;

    /// <summary>Clamped to [Min, Max]; a change raises <see cref="OnValueChanged"/>.</summary>
    public float Value { get => _value; set => Set(value, true); }

    /// <summary>Where the value sits between Min and Max, 0 to 1.</summary>
    public float NormalizedValue
    {
        get => Mathx.InverseLerp(_min, _max, _value);
        set { if (float.IsFinite(value)) Set(Mathx.LerpUnclamped(_min, _max, Mathx.Clamp01(value)), true); }
    }

    public RectTransform? FillRect { get => _fill; set { _fill = value; UpdateVisuals(); } }
    public RectTransform? HandleRect { get => _handle; set { _handle = value; UpdateVisuals(); } }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) return;
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = v < lo ? lo : v > hi ? hi : v;
        if (WholeNumbers) v = MathF.Round(v);
        if (v == _value) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged?.Invoke(v);
    }

    protected internal override void OnCreate() => UpdateVisuals();

    void UpdateVisuals()
    {
        float t = NormalizedValue;
        if (_fill is { Destroyed: false })
        {
            _fill.AnchorMin = new(0, 0);
            _fill.AnchorMax = new(t, 1);
        }
        if (_handle is { Destroyed: false })
        {
            _handle.AnchorMin = new(t, 0);
            _handle.AnchorMax = new(t, 1);
        }
    }

    void IPointerDownHandler.OnPointerDown(in PointerEventData e) => SetFromPointer(e);
    void IDragHandler.OnDrag(in PointerEventData e) => SetFromPointer(e);

    void SetFromPointer(in PointerEventData e)
    {
        if (!Interactable) return;
        // The fill's parent is the track the value runs along; without one, the slider itself.
        var track = _fill?.Transform.Parent?.GameObject.GetComponent<RectTransform>() ?? GetComponent<RectTransform>();
        if (track == null) return;
        var r = track.Rect;
        if (r.Width <= 0) return;
        var local = track.CanvasToLocal(e.CanvasPosition);
        NormalizedValue = (local.X - r.XMin) / r.Width;
    }
}
