namespace Silkstrike.Engine;

/// <summary>Clicks when the pointer goes down and comes back up over it. A button that is not interactable, or whose
/// component is disabled, does not click. It tints its target graphic for the pressed and disabled looks.</summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    bool _interactable = true;
    bool _held;

    public event Action? OnClick;

    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; if (!value) _held = false; RefreshTint(); }
    }

    /// <summary>The graphic tinted by state; the first graphic on the object unless set.</summary>
    public Graphic? TargetGraphic { get; set; }
    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Held down by the pointer, which is still over it.</summary>
    public bool IsPressed => _held && Live && Runtime.UI.IsHovering(GameObject);

    /// <summary>Clicks from code, as a tap would (nothing happens when it could not be tapped).</summary>
    public void Click()
    {
        if (!Live || !_interactable) return;
        Runtime.UI.RaiseButtonClicked(this);
        OnClick?.Invoke();
    }

    public void ClearClickHandlers() => OnClick = null;

    protected internal override void OnCreate() => TargetGraphic ??= GetComponent<Graphic>();
    protected internal override void OnLateFrame() => RefreshTint();
    protected internal override void OnDisabled()
    {
        _held = false;
        if (TargetGraphic != null) TargetGraphic.Tint = NormalColor;
    }

    void IPointerDownHandler.OnPointerDown(in PointerEventData e) { if (_interactable) { _held = true; RefreshTint(); } }
    void IPointerUpHandler.OnPointerUp(in PointerEventData e) { _held = false; RefreshTint(); }
    void IPointerClickHandler.OnPointerClick(in PointerEventData e) => Click();

    void RefreshTint()
    {
        if (TargetGraphic == null) return;
        TargetGraphic.Tint = !_interactable ? DisabledColor : IsPressed ? PressedColor : NormalColor;
    }
}
