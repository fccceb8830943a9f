using System.Numerics;

namespace Silkstrike.Engine;

/// <summary>Something drawn on a canvas and hit by the pointer: images, text labels.</summary>
public abstract class Graphic : Component
{
    RectTransform? _rect;
    internal int RegistryIndex = -1;

    public Color Color { get; set; } = Color.White;
    /// <summary>Multiplies <see cref="Color"/> when drawn; buttons use it for their pressed and disabled looks.</summary>
    public Color Tint { get; set; } = Color.White;
    /// <summary>Whether the pointer can hit this graphic. A hit blocks whatever lies below it.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The layout of this object; added when missing.</summary>
    public RectTransform Rect => _rect is { Destroyed: false } r ? r : (_rect = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>());

    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>(includeInactive: true);

    /// <summary>The colour it is drawn with.</summary>
    public Color DrawColor => Color * Tint;

    protected internal override void OnCreate() => _ = Rect;
    protected internal override void OnEnabled() => Runtime.UI.AddGraphic(this);
    protected internal override void OnDisabled() => Runtime.UI.RemoveGraphic(this);

    /// <summary>Hit test in the graphic's own units (relative to its pivot).</summary>
    protected internal virtual bool HitLocal(in UiRect rect, Vector2 local) => rect.Contains(local);
}
