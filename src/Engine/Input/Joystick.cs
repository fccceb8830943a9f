using System.Numerics;

namespace Silkstrike.Engine;

public enum JoystickMode : byte
{
    /// <summary>The stick stays where it was placed.</summary>
    Fixed,
    /// <summary>The stick jumps to where the finger goes down and goes back when it lifts.</summary>
    Floating,
}

/// <summary>On-screen stick. Drag inside its area: the knob follows within the background's radius and the axes read
/// the knob's offset over that radius, each in [−1, 1]; they return to 0 on release. A scripted
/// <see cref="InputState.JoystickOverride"/> takes precedence. The object needs a raycast-target graphic (on itself or
/// a child) to receive the pointer; it may be fully transparent.</summary>
public sealed class Joystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    Vector2 _value;
    Vector3 _backgroundHome;
    bool _held, _homeKnown;
    float _deadZone, _range = 1;

    /// <summary>The ring the knob moves in; the joystick's own rectangle when not set.</summary>
    public RectTransform? Background { get; set; }
    /// <summary>The knob, a child of the background (centre anchors) that is moved to show the deflection.</summary>
    public RectTransform? Knob { get; set; }
    public JoystickMode Mode { get; set; }
    /// <summary>Deflections shorter than this (0 to 1) read as 0.</summary>
    public float DeadZone { get => _deadZone; set => _deadZone = float.IsFinite(value) ? Mathx.Clamp01(value) : _deadZone; }
    /// <summary>How far the knob travels, as a fraction of the background's radius.</summary>
    public float HandleRange { get => _range; set => _range = float.IsFinite(value) && value > 0 ? value : _range; }

    public float Horizontal => Direction.X;
    public float Vertical => Direction.Y;

    public Vector2 Direction
    {
        get
        {
            var o = GameObjectOrNull != null ? Input.JoystickOverride : null;
            if (o is { } v) return new Vector2(Clamp1(v.X), Clamp1(v.Y));
            return _value;
        }
    }

    public bool IsHeld => _held;

    static float Clamp1(float v) => float.IsNaN(v) ? 0 : Math.Clamp(v, -1f, 1f);

    RectTransform BackgroundRect => Background is { Destroyed: false } b ? b : (GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>());

    void IPointerDownHandler.OnPointerDown(in PointerEventData e)
    {
        _held = true;
        if (Mode == JoystickMode.Floating && Background is { Destroyed: false } bg)
        {
            if (!_homeKnown) { _backgroundHome = bg.Transform.LocalPosition; _homeKnown = true; }
            var parent = bg.Transform.Parent;
            if (parent != null)
            {
                RectTransform.Resolve(parent, out var pf, out _);
                if (Matrix3x2.Invert(pf, out var inv))
                {
                    var p = Vector2.Transform(e.CanvasPosition, inv) - bg.Rect.Center;
                    bg.Transform.LocalPosition = new Vector3(p, bg.Transform.LocalPosition.Z);
                }
            }
        }
        Track(e.CanvasPosition);
    }

    void IDragHandler.OnDrag(in PointerEventData e) { if (_held) Track(e.CanvasPosition); }

    void IPointerUpHandler.OnPointerUp(in PointerEventData e) => ReleaseStick();

    protected internal override void OnDisabled() => ReleaseStick();

    protected internal override void OnLateFrame()
    {
        // A scripted stick still shows on screen.
        if (Input.JoystickOverride != null) PlaceKnob(Direction);
    }

    void ReleaseStick()
    {
        _held = false;
        _value = Vector2.Zero;
        if (Mode == JoystickMode.Floating && _homeKnown && Background is { Destroyed: false } bg) bg.Transform.LocalPosition = _backgroundHome;
        if (GameObjectOrNull != null) PlaceKnob(Vector2.Zero);
    }

    void Track(Vector2 canvasPoint)
    {
        var bg = BackgroundRect;
        var r = bg.Rect;
        float radius = MathF.Min(r.Width, r.Height) * 0.5f;
        if (radius <= 1e-3f) { _value = Vector2.Zero; return; }
        var offset = bg.CanvasToLocal(canvasPoint) - r.Center;
        var v = offset / radius;
        float len = v.Length();
        if (len > 1) v /= len;
        if (len < _deadZone || len < 1e-6f) v = Vector2.Zero;
        _value = new Vector2(Clamp1(v.X), Clamp1(v.Y));
        PlaceKnob(_value);
    }

    void PlaceKnob(Vector2 v)
    {
        if (Knob is not { Destroyed: false } knob) return;
        var bg = BackgroundRect;
        var r = bg.Rect;
        float radius = MathF.Min(r.Width, r.Height) * 0.5f * _range;
        var canvasPoint = Vector2.Transform(r.Center + v * radius, bg.LocalToCanvas);
        var parent = knob.Transform.Parent;
        if (parent == null) return;
        RectTransform.Resolve(parent, out var pf, out _);
        if (!Matrix3x2.Invert(pf, out var inv)) return;
        var p = Vector2.Transform(canvasPoint, inv) - knob.Rect.Center;
        var lp = knob.Transform.LocalPosition;
        if (lp.X != p.X || lp.Y != p.Y) knob.Transform.LocalPosition = new Vector3(p, lp.Z);
    }
}
