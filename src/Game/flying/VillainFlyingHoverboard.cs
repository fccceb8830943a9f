using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The villain of a flying level, on a hoverboard: it waits for the first tap, dashes ahead, then eases its
/// height towards the hero's and its z towards a point ahead of the hero, at a follow rate drawn afresh every 2 s. At
/// the finish it stops, turns to face the hero and widens its catch box. It uses no physics forces; its body is
/// kinematic, so the finish trigger sees it. Its identity rotation faces +Z, along the course.</summary>
public class VillainFlyingHoverboard : Component
{
    public const string FinishTag = "Finish";
    public const float LeadDistance = 90;
    public const float HeightAboveHero = 3;
    public const float LaunchTurnTime = 0.25f;
    public const float LaunchTime = 1f;
    public const float RandomizeInterval = 2f;
    public const float FinishYSpeedMultiplier = 10;
    public static readonly Vector3 FinishBoxCenter = new(0, 1, 7);
    public static readonly Vector3 FinishBoxSize = new(1, 6, 15);
    /// <summary>The villain faces the hero (back along the course).</summary>
    public static Quaternion FacingHero => Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    public Transform? _character;
    public GameObject? _hoverboard;
    public Vector3 _offset;
    public BoxCollider? _boxCollider;
    /// <summary>The model's root (the web villain's view): the object the animation plays under, facing +Z at identity.</summary>
    public Transform? _modelRoot;
    protected float _speed;
    protected ConfigFlying? _config;
    protected bool _isStarted;
    protected bool _move;
    protected bool _moveForward = true;
    protected float _ySpeedMutliplier = 1;

    readonly RoutinePool<RandomizeRoutine> _randomize;
    readonly RoutinePool<LaunchRoutine> _launch;

    public VillainFlyingHoverboard()
    {
        _randomize = new(() => new RandomizeRoutine(this));
        _launch = new(() => new LaunchRoutine(this));
    }

    public float Speed => _speed;
    public bool IsStarted => _isStarted;
    public bool IsMoving => _move;
    public bool MovesForward => _moveForward;
    public float YSpeedMultiplier => _ySpeedMutliplier;
    /// <summary>How many times the launch has been started (once, on the first tap).</summary>
    public int Launches { get; protected set; }

    protected override void OnCreate() => _boxCollider ??= GetComponent<BoxCollider>();

    protected override void OnFirstFrame()
    {
        _config = FindFirst<ConfigFlying>(true);
        StartSequence(_randomize.Get());
    }

    protected float DrawSpeed()
    {
        float min = _config?.villainMinPositionLerpSpeedZ ?? 3, max = _config?.villainMaxPositionLerpSpeedZ ?? 3;
        return Runtime.Random.Range(Math.Min(min, max), Math.Max(min, max));
    }

    protected float HeightRate => _config?.villainPositionLerpSpeedY ?? 3;

    protected override void OnFrame()
    {
        if (!_isStarted && Input.PointerPressed)
        {
            _isStarted = true;
            Launches++;
            StartSequence(_launch.Get());
        }
        if (!_move || _character == null) return;
        var own = Transform.Position;
        var hero = _character.Position;
        float y = Mathx.Lerp(own.Y, hero.Y + _offset.Y + HeightAboveHero, Time.DeltaTime * HeightRate * _ySpeedMutliplier);
        float z = _moveForward ? Mathx.Lerp(own.Z, hero.Z + _offset.Z + LeadDistance, Time.DeltaTime * _speed) : own.Z;
        Transform.Position = new Vector3(own.X, y, z);
    }

    /// <summary>The hoverboard falls away behind: the win cut-scene calls this when the hero kicks.</summary>
    public virtual void DropHoverboard()
    {
        if (_hoverboard == null) return;
        _hoverboard.Transform.SetParent(null, keepWorld: true);
        _hoverboard.Transform.MoveZTo(_hoverboard.Transform.Position.Z - 15, 0.5f);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(FinishTag)) return;
        Transform.RotateTo(FacingHero, LaunchTurnTime);
        _moveForward = false;
        _ySpeedMutliplier = FinishYSpeedMultiplier;
        WidenCatchBox();
    }

    protected void WidenCatchBox()
    {
        if (_boxCollider == null) return;
        _boxCollider.Center = FinishBoxCenter;
        _boxCollider.Size = FinishBoxSize;
    }

    protected void EnableCatchBox()
    {
        if (_boxCollider != null) _boxCollider.Enabled = true;
    }

    /// <summary>The follow rate, drawn every 2 s while the villain is alive.</summary>
    sealed class RandomizeRoutine(VillainFlyingHoverboard v) : Routine
    {
        protected override bool Advance(ref Wait wait)
        {
            if (!v.IsActiveAndEnabled) return false;
            v._speed = v.DrawSpeed();
            return Next(0, Wait.Seconds(RandomizeInterval), ref wait);
        }
    }

    sealed class LaunchRoutine(VillainFlyingHoverboard v) : Routine
    {
        protected override bool Advance(ref Wait wait)
        {
            switch (Stage)
            {
                case 0:
                    v.Transform.RotateTo(Quaternion.Identity, LaunchTurnTime);
                    return Next(1, Wait.Seconds(LaunchTurnTime), ref wait);
                case 1:
                    v.Transform.MoveZTo(v.Transform.Position.Z + LeadDistance, LaunchTime);
                    return Next(2, Wait.Seconds(LaunchTime), ref wait);
                default:
                    v._move = true;
                    v.EnableCatchBox();
                    return false;
            }
        }
    }
}

/// <summary>A marker on the villain's head; the screen pointer follows it.</summary>
public sealed class VillainHead : Component { }
