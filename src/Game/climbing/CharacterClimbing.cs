using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The climbing hero: the joystick drives it across the wall (world x and y, never z), its head turning
/// towards where it goes. Gravity stays off while it climbs; only the velocity set here moves it.</summary>
public sealed class CharacterClimbing : Component, IHeroModels
{
    /// <summary>Deflections up to this length move the hero but do not turn it.</summary>
    public const float TurnThreshold = 0.01f;
    /// <summary>Share of the remaining turn covered per second (times the physics step).</summary>
    public const float TurnRate = 20;

    internal RigidBody? _rigidbody;
    internal Joystick? _joystick;
    internal Animator? _animator;
    internal Animator? _crawlerAnimator, _trotterAnimator, _fuzzleAnimator;
    internal Transform? _crawlerLeftHand, _crawlerRightHand, _trotterLeftHand, _trotterRightHand, _fuzzleLeftHand, _fuzzleRightHand;
    internal ConfigClimbing? _config;
    /// <summary>Where the wall is (x from, x to, lowest y), when the scene says: the stick never takes the hero off its
    /// sides or down into the street. Without it the hero goes wherever the stick says.</summary>
    internal Vector3? _wallBounds;

    /// <summary>Set by the roof finale when the hero is shot there; tells the retry which death to undo.</summary>
    public bool isDeadOnTheRoof;

    public Animator? CurrentAnimator => _animator;
    public HeroControllerKind ControllerKind => HeroControllerKind.Climbing;

    protected override void OnCreate()
    {
        _config ??= FindFirst<ConfigClimbing>(includeInactive: true);
        _rigidbody ??= GetComponent<RigidBody>();
        if (_config == null) Runtime.Log.Warn($"{this}: no climbing configuration; the hero stands still");
    }

    protected override void OnPhysicsStep()
    {
        var input = _joystick != null ? new Vector3(_joystick.Horizontal, _joystick.Vertical, 0) : Vector3.Zero;
        float length = input.Length();
        if (length > TurnThreshold)
        {
            var target = TurnFor(input);
            var from = _rigidbody != null ? _rigidbody.Rotation : Transform.Rotation;
            var to = Quaternion.Lerp(from, target, Mathx.Clamp01(TurnRate * Time.PhysicsStep));
            if (_rigidbody != null) _rigidbody.Rotation = to; else Transform.Rotation = to;
        }
        float speed = _config?.characterSpeed ?? 0;
        var velocity = input * speed;
        if (_wallBounds is { } b)
        {
            var p = Transform.Position;
            if ((p.X <= b.X && velocity.X < 0) || (p.X >= b.Y && velocity.X > 0)) velocity.X = 0;
            if (p.Y <= b.Z && velocity.Y < 0) velocity.Y = 0;
        }
        if (_rigidbody != null) _rigidbody.Velocity = velocity;
        _animator?.SetFloat(AnimNames.Speed, length);
    }

    /// <summary>The turn about the wall's normal (world z) that points the head (+y) along the stick: up gives none,
    /// right a quarter turn clockwise as the camera sees it, down a half turn.</summary>
    public static Quaternion TurnFor(Vector3 input)
    {
        float len = MathF.Sqrt(input.X * input.X + input.Y * input.Y);
        if (len < 1e-9f) return Quaternion.Identity;
        float angle = MathF.Atan2(-input.X / len, input.Y / len);
        return Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
    }

    public void EnableCrawler() => Use(_crawlerAnimator, _crawlerLeftHand, _crawlerRightHand);
    public void EnableTrotter() => Use(_trotterAnimator, _trotterLeftHand, _trotterRightHand);
    public void EnableFuzzle() => Use(_fuzzleAnimator, _fuzzleLeftHand, _fuzzleRightHand);

    void Use(Animator? animator, Transform? left, Transform? right)
    {
        _animator = animator;
        var finale = FindFirst<WinCutSceneClimbing>(includeInactive: true);
        if (finale == null) return;
        finale._characterAnimator = animator;
        finale._characterLeftHand = left;
        finale._characterRightHand = right;
    }
}
