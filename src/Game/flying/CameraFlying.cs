/*
 * Each frame moves the camera part of the way to the hero plus a fixed offset, then eases the
 * field of view towards a value proportional to forward speed. The offset, starting view and speed
 * limit are captured once on the first frame; easing speeds and view limits are read anew each
 * frame.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Follows the flying hero at the offset it starts with, never turning, and widens the view with the hero's
/// forward speed: at the base speed limit the view keeps its authored width.</summary>
public sealed class CameraFlying : Component
{
    public RigidBody? _characterRigidbody;
    Camera? _camera;
    float _cameraStartFov;
    float _characterMaxForwardSpeed;
    Vector3 _offset;
    ConfigFlying? _config;

    public Vector3 Offset => _offset;

    protected override void OnCreate()
    {
        _camera = GetComponent<Camera>();
        _config = FindFirst<ConfigFlying>(true);
        if (_camera == null) Runtime.Log.Warn($"{this}: no camera on the object; the view does not widen");
    }

    protected override void OnFirstFrame()
    {
        _cameraStartFov = _camera?.FieldOfView ?? 60;
        _characterMaxForwardSpeed = _config?.maxForwardSpeed ?? 20;
        // The hero must be assigned before this runs, or the offset stays zero.
        if (_characterRigidbody != null) _offset = Transform.Position - _characterRigidbody.Transform.Position;
    }

    protected override void OnFrame()
    {
        if (_characterRigidbody == null) return;
        var hero = _characterRigidbody.Transform.Position;
        // The clamp keeps a long frame from overshooting the goal.
        float follow = Math.Clamp(Time.DeltaTime * (_config?.cameraPositionLerpSpeed ?? 1), 0, 1);
        var own = Transform.Position;
        Transform.Position = own + (hero + _offset - own) * follow;

        if (_camera == null) return;
        // With a start view of 60 and a limit of 20, speed 30 gives 90 and speed 10 gives 30,
        // which the clamp below lifts to minFov.
        float target = _characterMaxForwardSpeed > 0 ? _characterRigidbody.Velocity.Z / _characterMaxForwardSpeed * _cameraStartFov : _cameraStartFov;
        float t = Math.Clamp(Time.DeltaTime * (_config?.fovChangeSpeed ?? 1), 0, 1);
        float fov = Mathx.Lerp(_camera.FieldOfView, target, t);
        // Math.Clamp throws when its minimum exceeds its maximum, hence the inner Max.
        fov = Math.Clamp(fov, _config?.minFov ?? 60, Math.Max(_config?.minFov ?? 60, _config?.maxFov ?? 90));
        _camera.FieldOfView = fov;
    }
}
