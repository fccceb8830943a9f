/*
 * Drives a villain that hangs from a web line and keeps ahead of the hero until the finish. The
 * first tap starts StartFlyingRoutine, which dashes it forward and then sets _move; from there
 * OnFrame places it. The chase is a cycle: more than 50 units from the last swing point, OnFrame
 * starts ShootWebRoutine and the villain sinks, until Swing, called by that routine or by OnFrame
 * close to the ground, hangs a new web and lets it climb. The animator's IsFlying flag tells
 * sinking from climbing. Touching the finish trigger ends the cycle.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The web-swinging villain: like the hoverboard one it keeps ahead of the hero, but it lets go, drops, shoots
/// a new web and rises again every 50 units of travel. Near the finish it matches the hero's height instead.</summary>
public sealed class VillainFlyingWeb : VillainFlyingHoverboard
{
    public const float WebHeight = 80;
    public const float SwingDistance = 50;
    public const float CloseToGround = 5;
    public const float GroundCheckDistance = 1000;
    /// <summary>
    /// Measured to the WinCutscene object, which FlyingLevels puts 12 beyond the finish line. With
    /// the finish at 500 it stands at 512, so height matching starts once Z passes 482.
    /// </summary>
    public const float NearFinish = 30;

    public LineRenderer? _lineRenderer;
    public Transform? _webStartPosition;
    public Animator? _animator;
    public int _raycastLayerMask = FlyingLayers.GroundMask;
    /// <summary>What its web may stick to.</summary>
    public int _webAnchorLayerMask = FlyingLayers.WallsMask;
    Vector3 _lastSwingPosition;
    /// <summary>
    /// True from a let-go started by OnFrame until the next Swing, which keeps OnFrame from
    /// starting another one every frame. The launch's own let-go leaves it false.
    /// </summary>
    bool _webShooted;
    /// <summary>
    /// One-way: once set, the height follows the hero and the sink-and-climb branch no longer runs.
    /// </summary>
    bool _lerpPlayer;
    bool _isOnFinish;
    WinCutscene? _win;
    float _flyTime;

    readonly RoutinePool<RandomizeWebRoutine> _randomizeWeb;
    readonly RoutinePool<ShootWebRoutine> _shootWeb;
    readonly RoutinePool<StartFlyingRoutine> _startFlying;

    public VillainFlyingWeb()
    {
        _randomizeWeb = new(() => new RandomizeWebRoutine(this));
        // The launch's let-go can still be running when the first let-go of the chase starts.
        _shootWeb = new(() => new ShootWebRoutine(this), 2);
        _startFlying = new(() => new StartFlyingRoutine(this));
    }

    public bool WebShooted => _webShooted;
    public bool LerpPlayer => _lerpPlayer;
    public bool IsOnFinish => _isOnFinish;
    public float LetGoTime => _flyTime;
    public Vector3 LastSwingPosition => _lastSwingPosition;
    public int SwingCount { get; private set; }

    /// <summary>
    /// Replaces the base version without calling it: the base randomizer draws only the follow
    /// rate, this one the let-go time as well.
    /// </summary>
    protected override void OnFirstFrame()
    {
        _config = FindFirst<ConfigFlying>(true);
        // FlyingLevels creates the villain before the cut-scene, so the lookup waits for the first
        // frame.
        _win = FindFirst<WinCutscene>(true);
        _lastSwingPosition = Transform.Position;
        ShowWeb();
        StartSequence(_randomizeWeb.Get());
    }

    void ShowWeb()
    {
        if (_lineRenderer == null) return;
        var hand = _webStartPosition != null ? _webStartPosition.Position : Transform.Position;
        _lineRenderer.PositionCount = 2;
        _lineRenderer.SetPosition(0, hand);
        _lineRenderer.SetPosition(1, WebAnchor.Find(Runtime.Physics, hand, WebHeight, _webAnchorLayerMask));
    }

    bool Flying => _animator != null && _animator.GetBool(AnimNames.IsFlying);

    protected override void OnFrame()
    {
        // Only the hand end moves with the villain; the anchor end stays where ShowWeb put it.
        if (_lineRenderer != null && _webStartPosition != null && _lineRenderer.PositionCount > 0)
            _lineRenderer.SetPosition(0, _webStartPosition.Position);
        if (!_isStarted && Input.PointerPressed)
        {
            _isStarted = true;
            Launches++;
            StartSequence(_startFlying.Get());
        }
        // Until the launch sets _move, the dash alone moves the villain.
        if (!_move || _character == null) return;
        var own = Transform.Position;
        var hero = _character.Position;
        float dt = Time.DeltaTime;
        float y = own.Y;
        if (_lerpPlayer) y = Mathx.Lerp(y, hero.Y + _offset.Y + HeightAboveHero, dt * HeightRate * _ySpeedMutliplier);
        else if (!_isOnFinish)
        {
            if (DistanceToGround() > CloseToGround)
            {
                // Sinks 10 units a second (0.2 at a frame time of 0.02), so a let-go of 2.5 s
                // costs 25 units unless the ground comes near first. Without an animator Flying is
                // always false and the villain never climbs.
                if (!Flying) y = Mathx.Lerp(y, y - 1, dt * 10);
            }
            else if (_webShooted) Swing();
            // Tested afresh, not as an else, because Swing just above may have raised the flag.
            // The climb is 4 units a second.
            if (Flying) y = Mathx.Lerp(y, y + 0.4f, dt * 10);
        }
        float z = own.Z;
        if (_moveForward)
        {
            z = Mathx.Lerp(own.Z, hero.Z + _offset.Z + LeadDistance, dt * _speed);
            if (_win != null && _win.Transform.Position.Z - own.Z < NearFinish && !_lerpPlayer) _lerpPlayer = true;
        }
        var next = new Vector3(own.X, y, z);
        Transform.Position = next;
        // Straight-line distance, so height counts too. The launch dash covers 90, so the first
        // let-go of the chase starts about 1.25 s after the tap, while the launch's let-go still
        // waits out its 2 to 3 s.
        if (Vector3.Distance(_lastSwingPosition, next) > SwingDistance && !_webShooted && !_isOnFinish)
        {
            _webShooted = true;
            StartSequence(_shootWeb.Get());
        }
    }

    /// <summary>Straight down to the ground; no ground below counts as close ground (0).</summary>
    public float DistanceToGround()
    {
        var own = Transform.Position;
        // The 0 for a miss stops the sinking over a gap and, after a let-go, makes the villain
        // swing at once.
        return Runtime.Physics.Raycast(own, -Vector3.UnitY, out var hit, GroundCheckDistance, _raycastLayerMask) ? Vector3.Distance(own, hit.Point) : 0;
    }

    public void Swing()
    {
        _webShooted = false;
        SwingCount++;
        if (_animator != null)
        {
            _animator.SetBool(AnimNames.IsFlying, true);
            _animator.SetTrigger(AnimNames.Swing);
        }
        _lastSwingPosition = Transform.Position;
        ShowWeb();
    }

    /// <summary>The web villain keeps what it has.</summary>
    public override void DropHoverboard() { }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(FinishTag)) return;
        // A let-go still waiting would otherwise call Swing later and put the flying animation
        // back over the idle one.
        StopSequences();
        _isOnFinish = true;
        // Redraws both ends, since a villain caught in mid let-go has only the hand point left.
        ShowWeb();
        if (_animator != null)
        {
            _animator.SetTrigger(AnimNames.Idle);
            _animator.SetBool(AnimNames.IsGrounded, true);
        }
        Transform.RotateTo(FacingHero, LaunchTurnTime);
        _modelRoot?.LocalRotateTo(Quaternion.Identity, LaunchTurnTime);
        _moveForward = false;
        _lerpPlayer = true;
        _ySpeedMutliplier = FinishYSpeedMultiplier;
        WidenCatchBox();
    }

    sealed class RandomizeWebRoutine(VillainFlyingWeb v) : Routine
    {
        protected override bool Advance(ref Wait wait)
        {
            if (!v.IsActiveAndEnabled) return false;
            v._speed = v.DrawSpeed();
            v._flyTime = v.Runtime.Random.Range(2f, 3f);
            // Going back to stage 0 makes this a loop. A let-go already waiting keeps the time it
            // started with.
            return Next(0, Wait.Seconds(RandomizeInterval), ref wait);
        }
    }

    /// <summary>The let-go: the web goes, the villain rolls and drops, and after the drawn time it swings again.</summary>
    sealed class ShootWebRoutine(VillainFlyingWeb v) : Routine
    {
        protected override bool Advance(ref Wait wait)
        {
            if (Stage == 0)
            {
                if (v._animator != null)
                {
                    v._animator.SetBool(AnimNames.IsFlying, false);
                    v._animator.SetTrigger(AnimNames.Roll);
                }
                // One point, not none: no line is left to draw, yet OnFrame can go on updating
                // index 0.
                if (v._lineRenderer != null) v._lineRenderer.PositionCount = 1;
                return Next(1, Wait.Seconds(v._flyTime), ref wait);
            }
            v.Swing();
            return false;
        }
    }

    sealed class StartFlyingRoutine(VillainFlyingWeb v) : Routine
    {
        protected override bool Advance(ref Wait wait)
        {
            switch (Stage)
            {
                case 0:
                    v.StartSequence(v._shootWeb.Get());
                    v._modelRoot?.RotateTo(Quaternion.Identity, LaunchTurnTime);
                    v.Transform.RotateTo(Quaternion.Identity, LaunchTurnTime);
                    return Next(1, Wait.Seconds(LaunchTurnTime), ref wait);
                case 1:
                    // The same 90 that OnFrame aims for ahead of the hero, so the follow takes
                    // over near its target.
                    v.Transform.MoveZTo(v.Transform.Position.Z + LeadDistance, LaunchTime);
                    return Next(2, Wait.Seconds(LaunchTime), ref wait);
                default:
                    v._move = true;
                    v._moveForward = true;
                    v.EnableCatchBox();
                    return false;
            }
        }
    }
}
