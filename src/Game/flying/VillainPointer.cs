using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

public enum DirectionType { X = 0, Y = 1, Z = 2 }

/// <summary>A screen marker over the villain's head, so the player sees where the chase leads even when the villain
/// is small in the distance. Hidden while the head is behind the camera.</summary>
public sealed class VillainPointer : Component
{
    public Transform? _villainHead;
    RectTransform? _rect;

    protected override void OnCreate()
    {
        _rect = GetComponent<RectTransform>();
        _villainHead ??= FindFirst<VillainHead>(true)?.Transform;
    }

    protected override void OnLateFrame()
    {
        var cam = Runtime.Rendering.MainCamera;
        if (_villainHead == null || _rect == null || cam == null || _villainHead.GameObject.IsDestroyed) return;
        var s = cam.WorldToScreenPoint(_villainHead.Position);
        var scale = s.Z > 0 ? Vector3.One : Vector3.Zero;
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
        if (s.Z <= 0) return;
        _rect.AnchoredPosition = Runtime.UI.ScreenToCanvas(new Vector2(s.X, s.Y)) - Canvas.ReferenceResolution * 0.5f;
    }
}

/// <summary>How far the chase has come: 0 with the target level with the start marker, 1 level with the finish, along
/// one axis, whichever way the course runs.</summary>
public sealed class ProgressSlider : Component
{
    public bool _findVillainAtStart;
    public Slider? _slider;
    public Transform? _start, _finish, _progressTarget;
    public DirectionType _direction = DirectionType.Z;
    float _startDistanceToFinish;

    public float StartDistanceToFinish => _startDistanceToFinish;

    protected override void OnCreate()
    {
        if (_findVillainAtStart) _progressTarget = FindFirst<VillainFlyingHoverboard>(true)?.Transform ?? _progressTarget;
    }

    bool Axis(out int axis)
    {
        axis = (int)_direction;
        return _direction is DirectionType.X or DirectionType.Y or DirectionType.Z;
    }

    static float Along(Transform t, int axis) => axis switch { 0 => t.Position.X, 1 => t.Position.Y, _ => t.Position.Z };

    protected override void OnFirstFrame()
    {
        if (!Axis(out int axis) || _start == null || _finish == null) return;
        _startDistanceToFinish = Along(_start, axis) - Along(_finish, axis);
        OnFrame();
    }

    protected override void OnFrame()
    {
        if (!Axis(out int axis) || _finish == null || _progressTarget == null || _slider == null) return;
        // A course of no length has nothing to show.
        if (_startDistanceToFinish == 0) return;
        _slider.Value = (_startDistanceToFinish - (Along(_progressTarget, axis) - Along(_finish, axis))) / _startDistanceToFinish;
    }
}
