using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>What the camera and the spot light share: keep the offset to the hero they had on their first frame,
/// closing the gap at a rate from the configuration.</summary>
public abstract class ClimbingFollower : Component
{
    internal Transform? _character;
    internal Vector3 _offset;
    internal ConfigClimbing? _config;

    protected abstract float Speed { get; }

    protected override void OnCreate() => _config ??= FindFirst<ConfigClimbing>(includeInactive: true);

    protected override void OnFirstFrame()
    {
        if (_character != null) _offset = Transform.Position - _character.Position;
    }

    protected override void OnFrame()
    {
        if (_character == null) return;
        var target = _character.Position + _offset;
        var own = Transform.Position;
        Transform.Position = own + (target - own) * Mathx.Clamp01(Time.DeltaTime * Speed);
    }
}

/// <summary>The climbing camera: trails the hero on all three axes, its rotation as authored.</summary>
public sealed class CameraClimbing : ClimbingFollower
{
    protected override float Speed => _config?.cameraPositionLerpSpeed ?? 0;
}

/// <summary>The spot light on the wall: trails the hero like the camera, at its own rate.</summary>
public sealed class SpotLightClimbing : ClimbingFollower
{
    protected override float Speed => _config?.lightPositionLerpSpeed ?? 0;
}

/// <summary>Carries the drones beside the hero: closes the height gap faster than the sideways one, stays in its own
/// plane (z never changes) and turns to face the hero.</summary>
public sealed class EnemiesContainerMovement : Component
{
    internal Transform? _character;
    internal Vector3 _offset;
    internal ConfigClimbing? _config;

    protected override void OnCreate() => _config ??= FindFirst<ConfigClimbing>(includeInactive: true);

    protected override void OnFirstFrame()
    {
        if (_character != null) _offset = Transform.Position - _character.Position;
    }

    protected override void OnFrame()
    {
        if (_character == null || _config == null) return;
        float dt = Time.DeltaTime;
        var own = Transform.Position;
        var hero = _character.Position;
        float y = Mathx.Lerp(own.Y, hero.Y + _offset.Y, dt * _config.enemiesPositionLerpSpeedY);
        float x = Mathx.Lerp(own.X, hero.X + _offset.X, dt * _config.enemiesPositionLerpSpeedX);
        var pos = new Vector3(x, y, own.Z);
        Transform.Position = pos;
        var look = hero - pos;
        if (look.LengthSquared() < 1e-10f) return;
        var q = Mathx.LookRotation(look, Vector3.UnitY);
        var target = Quaternion.Normalize(new Quaternion(0, q.Y, q.Z, q.W));
        Transform.Rotation = Quaternion.Lerp(Transform.Rotation, target, Mathx.Clamp01(dt * _config.enemiesRotationLerpSpeed));
    }
}
