using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The flying hero. A press shoots a web to a building and swings the hero forward and up; a release lets go
/// and the hero falls on. On the ground it runs, against a wall it climbs (or runs) up by itself and pops over the top;
/// rings boost it; touching the villain starts the win. The hero object is never turned: only its model root
/// (<see cref="_view"/>) is, so forward stays the course's +Z. The model root's identity faces +Z.</summary>
public sealed class CharacterFlying : Component, IHeroModels
{
    public enum CharacterStates { Flying = 0, Falling = 1, Running = 2, Climbing = 3, Idle = 4 }

    /// <summary>How long the first web must be held before the model starts turning with its motion.</summary>
    public const float StartTurnTime = 0.2f;
    /// <summary>After the kick, how long the hero runs on after landing before it stands still.</summary>
    public const float StopDelay = 0.5f;
    /// <summary>How far ahead the wall check looks.</summary>
    public const float WallCheckDistance = 20;
    public const float WallTurnTime = 0.3f;

    public RigidBody? _rigidbody;
    public Animator? _animator;
    public Transform? _view;
    public Transform? _webStartPos;
    public LineRenderer? _lineRenderer;
    public Transform? _wallCheckRayStartPos;
    public int _wallCheckLayerMask = FlyingLayers.WallsMask;
    /// <summary>What a web may stick to; the web line runs to the point it holds there.</summary>
    public int _webAnchorLayerMask = FlyingLayers.WallsMask;

    AnimatorOverrides? _animatorOverrideController;
    Animator? _overridesFor;
    public AnimationClip[] _userStopFlyingAnimations = Array.Empty<AnimationClip>();
    public float[] _userStopFlyingAnimationsSpeeds = Array.Empty<float>();
    public AnimationClip[] _autoStopFlyingAnimations = Array.Empty<AnimationClip>();
    public float[] _autoStopFlyingAnimationsSpeeds = Array.Empty<float>();
    public AnimationClip? _defaultStopFlyingClip;

    public TrailRenderer? _trail1, _trail2;
    public GameObject? _speedFx;

    public Animator? _crawlerAnimator, _trotterAnimator, _fuzzleAnimator;
    public Transform? _crawlerWebStartPos, _trotterWebStartPos, _fuzzleWebStartPos;
    public TrailRenderer? _crawlerTrail1, _crawlerTrail2, _trotterTrail1, _trotterTrail2, _fuzzleTrail1, _fuzzleTrail2;

    float _startMaxForwardSpeed;
    float _maxForwardSpeed;
    float _flyTime;
    bool _isStarted;
    internal bool _isKicked;
    CharacterStates _currentCharacterState = CharacterStates.Idle;
    ConfigFlying? _config;
    ConfigFlying _defaults = null!;
    WinCutscene? _win;
    Vector3 _webEnd;
    string? _lastStopClip;

    readonly RoutinePool<StopRoutine> _stop;
    readonly RoutinePool<OffTrailsRoutine> _offTrails;

    public CharacterFlying()
    {
        _stop = new(() => new StopRoutine(this));
        _offTrails = new(() => new OffTrailsRoutine(this));
    }

    public HeroControllerKind ControllerKind => HeroControllerKind.Flying;
    public CharacterStates State => _currentCharacterState;
    public float MaxForwardSpeed => _maxForwardSpeed;
    public float StartMaxForwardSpeed => _startMaxForwardSpeed;
    public float FlyTime => _flyTime;
    public bool IsStarted => _isStarted;
    public bool IsKicked => _isKicked;
    /// <summary>Where the current web holds on (meaningful while the web line shows two points).</summary>
    public Vector3 WebEnd => _webEnd;
    public bool WebShown => _lineRenderer != null && _lineRenderer.PositionCount >= 2;
    /// <summary>The name of the let-go clip picked last (tests and the log read it).</summary>
    public string? LastStopClip => _lastStopClip;
    /// <summary>Web swings started so far.</summary>
    public int Swings { get; private set; }
    /// <summary>Walls climbed or run up so far.</summary>
    public int WallClimbs { get; private set; }
    /// <summary>Rings passed so far.</summary>
    public int RingsTaken { get; private set; }

    ConfigFlying Config => _config ?? _defaults;
    static Vector3 Forward => Vector3.UnitZ;
    static Vector3 Up => Vector3.UnitY;

    protected override void OnCreate()
    {
        _config = FindFirst<ConfigFlying>(true);
        if (_config == null)
        {
            Runtime.Log.Warn($"{this}: no flying configuration in the scene; using the defaults");
            var holder = Runtime.CreateObject("ConfigFlying defaults");
            holder.SetActive(false);
            _defaults = holder.AddComponent<ConfigFlying>();
        }
        _rigidbody ??= GetComponent<RigidBody>();
        _win = FindFirst<WinCutscene>(true);
    }

    protected override void OnFirstFrame()
    {
        _startMaxForwardSpeed = _maxForwardSpeed = Config.maxForwardSpeed;
        PrepareClips();
        if (_lineRenderer != null) _lineRenderer.PositionCount = 1;
        // Trails and the speed effect come alive once now, so a ring only switches them on.
        foreach (var t in new[] { _crawlerTrail1, _crawlerTrail2, _trotterTrail1, _trotterTrail2, _fuzzleTrail1, _fuzzleTrail2 })
            if (t != null && !t.GameObject.ActiveSelf) { t.GameObject.SetActive(true); t.GameObject.SetActive(false); }
        if (_speedFx != null && !_speedFx.ActiveSelf) { _speedFx.SetActive(true); _speedFx.SetActive(false); }
    }

    /// <summary>The let-go clips mapped onto each model's rig now, so the first let-go allocates nothing.</summary>
    void PrepareClips()
    {
        foreach (var a in new[] { _crawlerAnimator, _trotterAnimator, _fuzzleAnimator, _animator })
        {
            if (a == null) continue;
            foreach (var c in _userStopFlyingAnimations) a.Prepare(c);
            foreach (var c in _autoStopFlyingAnimations) a.Prepare(c);
            if (_defaultStopFlyingClip != null) a.Prepare(_defaultStopFlyingClip);
        }
        if (_animator != null && _defaultStopFlyingClip != null)
            OverridesOf(_animator).OverrideClip(_defaultStopFlyingClip.Name, _defaultStopFlyingClip);
    }

    // ---------------------------------------------------------------- models

    public void EnableCrawler() => UseModel(_crawlerAnimator, _crawlerWebStartPos, _crawlerTrail1, _crawlerTrail2);
    public void EnableTrotter() => UseModel(_trotterAnimator, _trotterWebStartPos, _trotterTrail1, _trotterTrail2);
    public void EnableFuzzle() => UseModel(_fuzzleAnimator, _fuzzleWebStartPos, _fuzzleTrail1, _fuzzleTrail2);

    void UseModel(Animator? animator, Transform? webStart, TrailRenderer? trail1, TrailRenderer? trail2)
    {
        _animator = animator;
        _webStartPos = webStart;
        _trail1 = trail1;
        _trail2 = trail2;
        var win = _win ?? FindFirst<WinCutscene>(true);
        if (win != null) win._characterAnimator = animator;
    }

    // ---------------------------------------------------------------- frame

    protected override void OnFrame()
    {
        var input = Input;
        bool tap = !_isKicked && input.PointerPressed;
        bool release = !_isKicked && input.PointerReleased;
        switch (_currentCharacterState)
        {
            case CharacterStates.Flying:
                if (tap) StartFlying();
                if (release)
                {
                    ChangeStopFlyingAnimation(true);
                    StopFlying(CharacterStates.Falling);
                }
                RotateToSpeed();
                _flyTime += Time.DeltaTime;
                if (_flyTime > StartTurnTime && !_isStarted) _isStarted = true;
                break;
            case CharacterStates.Falling:
                if (tap) StartFlying();
                SlowDown();
                break;
            case CharacterStates.Running:
                if (tap) StartFlying();
                SlowDown();
                RotateToSpeed();
                break;
            case CharacterStates.Climbing:
                WallClimb();
                break;
            case CharacterStates.Idle:
                if (tap) StartFlying();
                break;
        }

        if (_lineRenderer != null && _webStartPos != null && _lineRenderer.PositionCount > 0)
            _lineRenderer.SetPosition(0, _webStartPos.Position);
        if (_trail1 != null && _trail1.GameObject.ActiveSelf && _startMaxForwardSpeed > 0)
        {
            float time = Velocity.Z / _startMaxForwardSpeed * 0.1f;
            _trail1.Time = time;
            if (_trail2 != null) _trail2.Time = time;
        }
    }

    protected override void OnPhysicsStep()
    {
        switch (_currentCharacterState)
        {
            case CharacterStates.Flying:
                MoveForward();
                if (Velocity.Y <= Config.maxUpSpeed) Push(Up * Config.flyingUpForce * Time.DeltaTime);
                if (_flyTime >= Config.maxFlyingTime)
                {
                    ChangeStopFlyingAnimation(false);
                    StopFlying(CharacterStates.Falling);
                }
                AddExtraGravity();
                break;
            case CharacterStates.Falling:
            case CharacterStates.Running:
                MoveForward();
                AddExtraGravity();
                break;
        }
    }

    Vector3 Velocity => _rigidbody != null ? _rigidbody.Velocity : Vector3.Zero;

    void Push(Vector3 force) => _rigidbody?.AddForce(force, ForceMode.Force);

    // ---------------------------------------------------------------- steps

    public void StartFlying()
    {
        if (_rigidbody != null)
        {
            var v = _rigidbody.Velocity;
            _rigidbody.Velocity = new Vector3(v.X, 0, v.Z);
        }
        _flyTime = 0;
        if (_animator != null)
        {
            _animator.SetBool(AnimNames.IsFlying, true);
            _animator.SetBool(AnimNames.IsGrounded, false);
            _animator.SetTrigger(AnimNames.Swing);
        }
        _maxForwardSpeed = _startMaxForwardSpeed + Config.additionalMaxForwardSpeed;
        if (_lineRenderer != null)
        {
            var hand = _webStartPos != null ? _webStartPos.Position : Transform.Position;
            _webEnd = WebAnchor.Find(Runtime.Physics, hand, Config.webEndPosOffsetY, _webAnchorLayerMask);
            _lineRenderer.PositionCount = 2;
            _lineRenderer.SetPosition(0, hand);
            _lineRenderer.SetPosition(1, _webEnd);
        }
        Swings++;
        GameSounds.Play(Runtime, GameSound.WebShot);
        _currentCharacterState = CharacterStates.Flying;
    }

    public void StopFlying(CharacterStates newState)
    {
        _animator?.SetBool(AnimNames.IsFlying, false);
        if (_lineRenderer != null) _lineRenderer.PositionCount = 1;
        _currentCharacterState = newState;
    }

    public void SetState(CharacterStates newCharacterState) => _currentCharacterState = newCharacterState;

    public void ChangeStopFlyingAnimation(bool isUserStopped)
    {
        if (_animator == null || _defaultStopFlyingClip == null) return;
        var clips = isUserStopped ? _userStopFlyingAnimations : _autoStopFlyingAnimations;
        var speeds = isUserStopped ? _userStopFlyingAnimationsSpeeds : _autoStopFlyingAnimationsSpeeds;
        if (clips.Length == 0) return;
        var overrides = OverridesOf(_animator);
        _animator.Overrides = overrides;
        int i = Runtime.Random.Range(0, clips.Length);
        _animator.SetFloat(AnimNames.AirRollMultiplier, i < speeds.Length ? speeds[i] : 1);
        overrides.OverrideClip(_defaultStopFlyingClip.Name, clips[i]);
        _lastStopClip = clips[i].Name;
    }

    // One override set per animator, made the first time and reused: a let-go only changes which clip it plays.
    AnimatorOverrides OverridesOf(Animator animator)
    {
        var current = animator.Overrides;
        if (_overridesFor != animator || _animatorOverrideController == null
            || (current != _animatorOverrideController && current != _animatorOverrideController.Inner))
        {
            _animatorOverrideController = new AnimatorOverrides(animator.Overrides);
            _overridesFor = animator;
        }
        return _animatorOverrideController;
    }

    public void MoveForward()
    {
        var f = Forward * Config.flyingForwardForce * Time.DeltaTime;
        Push(Velocity.Z <= _maxForwardSpeed ? f : -f);
    }

    public void AddExtraGravity() => Push(-Up * Config.gravity * Time.DeltaTime);

    public void SlowDown()
    {
        float d = Time.DeltaTime * Config.forwardSlowSpeed;
        if (_maxForwardSpeed - d > _startMaxForwardSpeed) _maxForwardSpeed -= d;
    }

    /// <summary>Turns the model towards where the hero is heading, the climb or fall counting double.</summary>
    public void RotateToSpeed()
    {
        if (!_isStarted || _view == null) return;
        var v = Velocity;
        var a = new Vector3(v.X, 2 * v.Y, v.Z) * Config.rotationMultiplier;
        if (a.LengthSquared() < 1e-8f) return;
        // The model root faces +Z at identity; a look rotation points -Z at the direction it is given.
        var target = Mathx.LookRotation(-a, Up);
        float t = Math.Clamp(Time.DeltaTime * Config.rotationSpeed, 0, 1);
        _view.Rotation = Quaternion.Normalize(Quaternion.Lerp(_view.Rotation, target, t));
    }

    void WallClimb()
    {
        var from = _wallCheckRayStartPos != null ? _wallCheckRayStartPos.Position : Transform.Position + Up;
        bool wall = Runtime.Physics.Raycast(from, Forward, out _, WallCheckDistance, _wallCheckLayerMask);
        var cfg = Config;
        if (_rigidbody != null) _rigidbody.Velocity = Vector3.Zero;
        Transform.Position += Transform.Up * ((cfg.toggleWallRun ? cfg.wallRunSpeed : cfg.climbSpeed) * Time.DeltaTime);
        if (wall) return;
        // Over the top: the push up comes after the stop, so it carries the hero clear of the edge.
        _rigidbody?.AddForce(Up * cfg.jumpFromWallForce, ForceMode.Impulse);
        _animator?.SetBool(AnimNames.IsWall, false);
        if (cfg.toggleWallRun && _view != null)
        {
            _animator?.SetBool(AnimNames.IsGrounded, false);
            _view.RotateTo(Quaternion.Identity, WallTurnTime);
            _view.LocalMoveTo(Vector3.Zero, WallTurnTime);
        }
        _currentCharacterState = CharacterStates.Falling;
    }

    // ---------------------------------------------------------------- contacts

    protected override void OnCollisionBegin(in Collision collision)
    {
        int layer = collision.OtherObject.Layer;
        if (layer == FlyingLayers.Ground) Landed();
        else if (layer == FlyingLayers.Walls) HitWall();
    }

    void Landed()
    {
        if (_lineRenderer != null) _lineRenderer.PositionCount = 1;
        if (_animator != null)
        {
            _animator.SetBool(AnimNames.IsFlying, false);
            _animator.SetBool(AnimNames.IsGrounded, true);
        }
        if (_view != null) _view.Rotation = Quaternion.Identity;
        StopFlying(CharacterStates.Running);
        if (_isKicked) StartSequence(_stop.Get());
    }

    void HitWall()
    {
        if (_lineRenderer != null) _lineRenderer.PositionCount = 1;
        _animator?.SetBool(AnimNames.IsFlying, false);
        if (Config.toggleWallRun)
        {
            _animator?.SetBool(AnimNames.IsGrounded, true);
            if (_view != null)
            {
                _view.RotateTo(Mathx.FromEulerDegrees(new Vector3(270, 0, 0)), WallTurnTime);
                _view.LocalMoveTo(new Vector3(0, 0, 1), WallTurnTime);
            }
        }
        else
        {
            _animator?.SetBool(AnimNames.IsGrounded, false);
            _animator?.SetBool(AnimNames.IsWall, true);
            if (_view != null) _view.Rotation = Quaternion.Identity;
        }
        WallClimbs++;
        StopFlying(CharacterStates.Climbing);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        var ring = go.GetComponent<RingFlying>();
        if (ring != null)
        {
            _rigidbody?.AddForce(Forward * Config.ringAdditionalForce, ForceMode.Impulse);
            ring.Activate();
            RingsTaken++;
            GameSounds.Play(Runtime, GameSound.Ring);
            _trail1?.GameObject.SetActive(true);
            _trail2?.GameObject.SetActive(true);
            _speedFx?.SetActive(true);
            StopSequences();
            StartSequence(_offTrails.Get());
            return;
        }
        if (!_isKicked && go.GetComponent<VillainFlyingHoverboard>() != null)
        {
            _isKicked = true;
            var win = _win ?? FindFirst<WinCutscene>(true);
            if (win != null) win.Win();
            else Runtime.Log.Warn($"{this}: caught the villain but the scene has no win cut-scene");
        }
    }

    sealed class OffTrailsRoutine(CharacterFlying h) : Routine
    {
        protected override bool Advance(ref Wait wait)
        {
            if (Stage == 0) return Next(1, Wait.Seconds(h.Config.trailsOffTime), ref wait);
            h._trail1?.GameObject.SetActive(false);
            h._trail2?.GameObject.SetActive(false);
            h._speedFx?.SetActive(false);
            return false;
        }
    }

    sealed class StopRoutine(CharacterFlying h) : Routine
    {
        protected override bool Advance(ref Wait wait)
        {
            if (Stage == 0) return Next(1, Wait.Seconds(StopDelay), ref wait);
            h._animator?.SetTrigger(AnimNames.Idle);
            if (h._rigidbody != null) h._rigidbody.IsKinematic = true;
            h._currentCharacterState = CharacterStates.Idle;
            return false;
        }
    }
}

/// <summary>Where a swing's web holds on: the highest point of a nearby building face the hand can reach, up and a
/// little ahead on either side; straight above the hand when no building is in reach (over a park, a gap).</summary>
public static class WebAnchor
{
    // Steep to shallow, slightly ahead: the web goes up to a facade beside the street.
    static readonly Vector3[] Directions =
    {
        Vector3.Normalize(new Vector3(0.45f, 1f, 0.35f)),
        Vector3.Normalize(new Vector3(0.8f, 1f, 0.45f)),
        Vector3.Normalize(new Vector3(1f, 0.6f, 0.45f)),
    };

    public const float Reach = 90;

    public static Vector3 Find(PhysicsWorld physics, Vector3 hand, float height, int mask)
    {
        var fallback = hand + Vector3.UnitY * height;
        if (mask == 0) return fallback;
        bool found = false;
        Vector3 best = fallback;
        for (int side = -1; side <= 1; side += 2)
            for (int i = 0; i < Directions.Length; i++)
            {
                var d = Directions[i];
                var dir = new Vector3(d.X * side, d.Y, d.Z);
                if (!physics.Raycast(hand, dir, out var hit, Reach, mask)) continue;
                // Only points well above the hand carry a swing.
                if (hit.Point.Y < hand.Y + 3) continue;
                if (!found || hit.Point.Y > best.Y) { best = hit.Point; found = true; }
                break;
            }
        return best;
    }
}
