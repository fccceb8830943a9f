using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Takes the hero from one game point to the next: a web shot at the next point's crosshair, then a tweened arc.</summary>
public sealed class CharacterMovingWebFighting : Component
{
    public CharacterShootingWebFighting? _characterShooting;
    public Animator? _animator;
    AnimatorOverrides? _animatorOverrideController;
    Animator? _overridesFor;
    public AnimationClip[] _jumpAnimations = Array.Empty<AnimationClip>();
    public float[] _jumpAnimationsSpeed = Array.Empty<float>();
    public AnimationClip? _defaultJumpClip;
    public GamePoint? currentGamePoint;
    public int currentGamePointNumber;
    SceneReferences? _sceneReferences;
    ConfigWebFighting? _config;
    StartScreen? _startScreen;
    WebFightingProgressSlider? _progressSlider;

    /// <summary>Shown while the hero waits for the tap that sends it to the next point.</summary>

    public bool IsFinished { get; private set; }

    readonly RoutinePool<JumpRoutine> _jump;

    public CharacterMovingWebFighting() => _jump = new(() => new JumpRoutine(this));

    protected override void OnCreate()
    {
        _sceneReferences = FindFirst<SceneReferences>(true);
        _config = FindFirst<ConfigWebFighting>(true);
        _startScreen = FindFirst<StartScreen>(true);
        _characterShooting ??= GetComponent<CharacterShootingWebFighting>();
    }

    protected override void OnFirstFrame()
    {
        if (_sceneReferences == null || _sceneReferences.gamePoints.Length == 0)
        {
            Runtime.Log.Error($"{this}: the scene has no game points; the route does nothing");
            return;
        }
        currentGamePoint = _sceneReferences.gamePoints[0];
        PrepareJumps();
    }

    /// <summary>The jump clips mapped onto the rig now, so the first jump of each kind allocates nothing.</summary>
    void PrepareJumps()
    {
        if (_animator == null) return;
        for (int i = 0; i < _jumpAnimations.Length; i++) _animator.Prepare(_jumpAnimations[i]);
        if (_defaultJumpClip != null)
        {
            _animator.Prepare(_defaultJumpClip);
            // The entry every jump rewrites, made now (standing for itself until the first jump).
            OverridesOf(_animator).OverrideClip(_defaultJumpClip.Name, _defaultJumpClip);
        }
    }

    // One override set per animator, made the first time and reused: a jump only changes which clip it plays.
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

    float ShootSpeed => _config != null && _config.webShootSpeed > 0 ? _config.webShootSpeed : 1;
    float PullSpeed => _config != null && _config.pullPropSpeed > 0 ? _config.pullPropSpeed : 1;
    bool StartScreenUp => StartScreen.IsUp(_startScreen);
    WebFightingProgressSlider? ProgressSlider => _progressSlider ??= FindFirst<WebFightingProgressSlider>(true);

    public void MoveToNextPoint()
    {
        var hero = _characterShooting;
        if (hero != null)
        {
            hero.canShoot = false;
            if (hero.shotCount == 1) hero.ResetWebShooter();
            hero.ResetAllAnimatorTriggers();
            _animator?.SetTrigger("idle");
            hero.SetWebShooter();
            hero.Enabled = false;
        }
        var points = _sceneReferences?.gamePoints ?? Array.Empty<GamePoint>();
        if (currentGamePointNumber + 1 >= points.Length)
        {
            IsFinished = true;
            ProgressSlider?.AddProgress();
            FindFirst<WinLoseManagerWebFighting>(true)?.Win();
            return;
        }
        var next = points[currentGamePointNumber + 1];
        var end = next.startCharacterPosition != null ? next.startCharacterPosition.Transform.Position : next.Transform.Position;
        StartSequence(_jump.Get().To(end));
    }

    /// <summary>Plays a jump clip drawn at random in place of the default one.</summary>
    public void ChangeJumpingAnimation()
    {
        if (_animator == null || _jumpAnimations.Length == 0 || _defaultJumpClip == null) return;
        var overrides = OverridesOf(_animator);
        int i = Runtime.Random.Range(0, _jumpAnimations.Length);
        overrides.OverrideClip(_defaultJumpClip.Name, _jumpAnimations[i]);
        _animator.Overrides = overrides;
        _animator.SetFloat("jumpSpeed", i < _jumpAnimationsSpeed.Length ? _jumpAnimationsSpeed[i] : 1);
    }

    /// <summary>Waits for the tap on the next point's crosshair, fires a web at it and swings over in an arc.</summary>
    sealed class JumpRoutine(CharacterMovingWebFighting m) : Routine
    {
        Vector3 _end, _cross;
        GamePoint _next = null!;
        WebProjectile? _jumpEnd;
        GameObject? _jumpWeb;

        public JumpRoutine To(Vector3 end) { _end = end; return this; }

        protected override bool Advance(ref Wait wait)
        {
            var hero = m._characterShooting;
            switch (Stage)
            {
                case 0:
                    _next = m._sceneReferences!.gamePoints[m.currentGamePointNumber + 1];
                    m.ChangeJumpingAnimation();
                    if (m.currentGamePointNumber != 0) return Next(1, Wait.Seconds(1), ref wait);
                    goto case 1;
                case 1:
                    if (hero != null) hero.isJumping = true;
                    if (!m.StartScreenUp) m.FindFirst<EnemiesTipsManager>(true)?.ActivateFlyTip();
                    _next.jumpCrosshair?.Show(true);
                    goto case 2;
                case 2:
                    if (!(m.Input.PointerPressed && !m.Runtime.UI.IsPointerOverUI())) return Next(2, Wait.Frame, ref wait);
                    hero?.SetWebShooter();
                    _cross = _next.jumpCrosshair != null ? _next.jumpCrosshair.Transform.Position : _end;
                    var d = _cross - m.Transform.Position;
                    m.Transform.RotateTo(Mathx.YawOnly(Mathx.LookRotation(d, Vector3.UnitY)), 0.7f / m.ShootSpeed);
                    m._animator?.SetTrigger("fly");
                    m._animator?.SetBool("flying", true);
                    _next.jumpCrosshair?.Show(false);
                    return Next(3, Wait.Seconds(0.8f / m.ShootSpeed), ref wait);
                case 3:
                    if (hero?.webShooter != null) hero.webShooter.Shoot(_cross, 1, hero.currentWebElement);
                    return Next(4, Wait.Seconds(0.8f / m.PullSpeed), ref wait);
                case 4:
                    m.ProgressSlider?.AddProgress();
                    _jumpEnd = hero?.webShooter?.webProjectile1;
                    // The web that carries the swing is put away at the landing, with its end back in it: destroyed
                    // now, it would go back to its pool while its end still hangs at the crosshair, and the end
                    // destroyed at the landing would leave the next web taken from the pool without one.
                    _jumpWeb = hero?.webControll;
                    if (hero?.webShooter != null) hero.webShooter.draw = false;
                    if (hero != null) hero.webControll = null;
                    var pos = m.Transform.Position;
                    float peak = pos.Y > _end.Y ? pos.Y + 2 : _end.Y + 3;
                    m.Transform.MoveXTo(_end.X, 1f);
                    m.Transform.MoveZTo(_end.Z, 1f);
                    m.Transform.MoveYTo(peak, 0.5f);
                    return Next(5, Wait.Seconds(0.5f), ref wait);
                case 5:
                    m.Transform.MoveYTo(_end.Y, 0.5f);
                    return Next(6, Wait.Seconds(0.3f), ref wait);
                case 6:
                    if (hero != null) hero.isJumping = false;
                    // The end that carried the swing and its splat go with the landing, not float at the crosshair.
                    if (_jumpEnd != null && !_jumpEnd.Destroyed)
                    {
                        var splat = _jumpEnd.Splat;
                        if (splat != null && !splat.IsDestroyed) m.Destroy(splat);
                        if (_jumpWeb != null && !_jumpWeb.IsDestroyed) _jumpEnd.Transform.SetParent(_jumpWeb.Transform, false);
                        else m.Destroy(_jumpEnd.GameObject);
                    }
                    if (_jumpWeb != null && !_jumpWeb.IsDestroyed) m.Destroy(_jumpWeb);
                    _jumpEnd = null;
                    _jumpWeb = null;
                    m._animator?.SetBool("flying", false);
                    return Next(7, Wait.Seconds(1), ref wait);
                default:
                    m.currentGamePointNumber++;
                    m.currentGamePoint = _next;
                    _next.jumpCrosshair?.SetSolid(false);
                    if (hero != null)
                    {
                        hero.Enabled = true;
                        hero.canShoot = true;
                        hero.SetWebShooter();
                    }
                    _next = null!;
                    return false;
            }
        }
    }
}

/// <summary>One station of the route: its enemies wake when the hero is here, and clearing them sends the hero on.</summary>
public sealed class GamePoint : Component
{
    public EnemyWebFighting[] enemies = Array.Empty<EnemyWebFighting>();
    bool _isActivated;
    bool _isComplited;
    CharacterMovingWebFighting? _characterMovingWebFighting;
    public StartCharacterPosition? startCharacterPosition;
    public JumpCrosshair? jumpCrosshair;
    StartScreen? _startScreen;

    public bool IsActivated => _isActivated;
    public bool IsComplete => _isComplited;

    protected override void OnCreate()
    {
        var found = new List<EnemyWebFighting>();
        GameObject.GetComponentsInChildren(found, true);
        enemies = found.ToArray();
        _characterMovingWebFighting = FindFirst<CharacterMovingWebFighting>(true);
        startCharacterPosition = GetComponentInChildren<StartCharacterPosition>(true);
        _startScreen = FindFirst<StartScreen>(true);
        jumpCrosshair = GetComponentInChildren<JumpCrosshair>(true);
        jumpCrosshair?.Show(false);
        jumpCrosshair?.SetSolid(false);
    }

    protected override void OnFirstFrame() => StartSequence(UpdateStates());

    IEnumerator<Wait> UpdateStates()
    {
        while (!_isComplited)
        {
            var route = _characterMovingWebFighting;
            if (route != null && route.currentGamePoint == this)
            {
                if (!_isActivated && !StartScreen.IsUp(_startScreen)) Activate();
                if (enemies.Length == 0)
                {
                    _isComplited = true;
                    route.MoveToNextPoint();
                    yield break;
                }
            }
            if (_isActivated && CheckEnemiesAreDead() && !_isComplited)
            {
                _isComplited = true;
                FindFirst<WebTies>(true)?.FightWon(this);
                route?.MoveToNextPoint();
                yield break;
            }
            yield return Wait.Seconds(0.01f);
        }
    }

    public void Activate()
    {
        _isActivated = true;
        for (int i = 0; i < enemies.Length; i++) enemies[i].Activate();
    }

    public bool CheckEnemiesAreDead()
    {
        for (int i = 0; i < enemies.Length; i++) if (!enemies[i].isDead) return false;
        return true;
    }
}

/// <summary>The route's points, in order.</summary>
public sealed class SceneReferences : Component
{
    public GamePoint[] gamePoints = Array.Empty<GamePoint>();
}

/// <summary>Where the hero lands at a game point.</summary>
public sealed class StartCharacterPosition : Component { }

/// <summary>The target of the web shot that takes the hero to its point; only its picture is hidden, so the web
/// end still has something to stick to.</summary>
public sealed class JumpCrosshair : Component
{
    public GameObject? picture;

    public bool IsShown => picture != null && picture.ActiveSelf;

    /// <summary>Shows or hides the picture. Showing also makes it solid for the web end; it stays solid, hidden,
    /// until the hero has landed, so a web shot elsewhere never sticks to it.</summary>
    public void Show(bool on)
    {
        picture?.SetActive(on);
        if (on) SetSolid(true);
    }

    public void SetSolid(bool on)
    {
        var c = GetComponent<Collider>();
        if (c != null) c.Enabled = on;
    }
}

/// <summary>The point on the hero that enemies aim at.</summary>
public sealed class WebShootingCharacterCenter : Component { }

/// <summary>Tap-to-start overlay: the first tap fires its event.</summary>
public sealed class StartScreen : Component
{
    public event Action? startEvent;

    /// <summary>The level's start screen is still waiting for its tap.</summary>
    public static bool IsUp(StartScreen? s) => s != null && s.GameObject.ActiveInHierarchy;

    protected override void OnFrame()
    {
        if (Input.PointerPressed) startEvent?.Invoke();
    }
}

/// <summary>Follows the hero at the offset it starts with, never turning.</summary>
public sealed class CameraWebFighting : Component
{
    public Transform? _character;
    Vector3 _offset;
    ConfigWebFighting? _config;

    protected override void OnCreate() => _config = FindFirst<ConfigWebFighting>(true);

    protected override void OnFirstFrame()
    {
        if (_character != null) _offset = Transform.Position - _character.Position;
    }

    protected override void OnLateFrame()
    {
        if (_character == null) return;
        float k = MathF.Min(1, Time.DeltaTime * (_config?.cameraPositionLerpSpeed ?? 0));
        Transform.Position = Vector3.Lerp(Transform.Position, _character.Position + _offset, k);
    }
}

/// <summary>Fills one step per jump and one after the last point, so it is full at the win.</summary>
public sealed class WebFightingProgressSlider : Component
{
    public Slider? slider;

    protected override void OnCreate()
    {
        slider ??= GetComponent<Slider>();
        var refs = FindFirst<SceneReferences>(true);
        if (slider != null) slider.Max = Math.Max(1, refs?.gamePoints.Length ?? 1);
    }

    public void AddProgress()
    {
        if (slider == null) return;
        Runtime.Tweens.Complete(slider);
        slider.ValueTo(slider.Value + 1, 1.8f);
    }
}

/// <summary>Draws only the current game point and the next one; what stands further down the route is too far to
/// matter on screen and would cost the frame. Nothing but drawing changes.</summary>
public sealed class RouteDrawDistance : Component
{
    public int pointsAhead = 1;
    CharacterMovingWebFighting? _route;
    SceneReferences? _refs;
    MeshRenderer[][] _renderers = Array.Empty<MeshRenderer[]>();
    readonly List<(WorldMarker marker, int point)> _markers = new();
    int _shownFor = -1;

    protected override void OnFirstFrame()
    {
        _route = FindFirst<CharacterMovingWebFighting>(true);
        _refs = FindFirst<SceneReferences>(true);
        if (_refs == null) return;
        _renderers = new MeshRenderer[_refs.gamePoints.Length][];
        var list = new List<MeshRenderer>();
        for (int i = 0; i < _renderers.Length; i++)
        {
            list.Clear();
            _refs.gamePoints[i].GameObject.GetComponentsInChildren(list, true);
            _renderers[i] = list.ToArray();
        }
        var markers = new List<WorldMarker>();
        Runtime.FindAll(markers, true);
        foreach (var m in markers)
        {
            var point = m.anchor?.GameObject.GetComponentInParent<GamePoint>(true);
            if (point != null) _markers.Add((m, Array.IndexOf(_refs.gamePoints, point)));
        }
    }

    protected override void OnLateFrame()
    {
        if (_route == null) return;
        int current = _route.currentGamePointNumber;
        // The jump shows the next point's crosshair: draw one point further while jumping.
        if (_route._characterShooting != null && _route._characterShooting.isJumping) current++;
        if (current == _shownFor) return;
        _shownFor = current;
        for (int i = 0; i < _renderers.Length; i++)
        {
            bool show = i <= current + pointsAhead;
            var set = _renderers[i];
            for (int k = 0; k < set.Length; k++)
                if (!set[k].Destroyed && !IsCrosshair(set[k])) set[k].Visible = show;
        }
        for (int i = 0; i < _markers.Count; i++) _markers[i].marker.suppressed = _markers[i].point > current + pointsAhead;
    }

    static bool IsCrosshair(MeshRenderer r) => r.GetComponentInParent<JumpCrosshair>(true) != null;
}
