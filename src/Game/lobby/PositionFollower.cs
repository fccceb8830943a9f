using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Trails another object, keeping the offset it had on the first frame.</summary>
public sealed class PositionFollower : Component
{
    internal Transform? _character;
    internal float _lerpSpeed = 5f;
    Vector3 _offset;

    public Vector3 Offset => _offset;

    protected override void OnFirstFrame()
    {
        if (_character != null) _offset = Transform.Position - _character.Position;
    }

    protected override void OnFrame()
    {
        if (_character == null || _character.GameObject.IsDestroyed) return;
        Transform.Position = Mathx.Lerp(Transform.Position, _character.Position + _offset, Time.DeltaTime * _lerpSpeed);
    }
}

/// <summary>Keeps the world rotation the object had on its first frame, whatever its parent does.</summary>
public sealed class StartRotationSetter : Component
{
    Quaternion _startRotation = Quaternion.Identity;

    protected override void OnFirstFrame() => _startRotation = Transform.Rotation;

    protected override void OnFrame() => Transform.Rotation = _startRotation;
}

/// <summary>The lobby's rotation holder that the level cycle points at; it has no behaviour of its own.</summary>
public sealed class SpiderRotation : Component
{
    internal LevelsLoader? _levelsLoader;
    internal bool _loadNext = true;
}
