using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The hero of a web-fighting level: turns taps into web shots, pulls and throws props, dodges bullets,
/// dies and revives, and switches between the three character models.</summary>
public sealed class CharacterShootingWebFighting : Component, IWebFightHero, IHeroModels
{
    public GameObject? webControll;
    public Animator? _animator;
    public Template? _webControllPrefab;
    public Transform? _rightHand;
    public Template? _webPrefab;
    public Transform? _propsThrowPosition;
    public int _webShootLayerMask = WebFightLayers.ShootMask;
    public WebShooter? webShooter;
    public int shotCount;
    bool _isPullingProp;
    bool _isDead;
    public bool canShoot = true;
    ConfigWebFighting? _config;
    EnemiesTipsManager? _enemiesTipsManager;
    public GameObject? _spiderSense;
    public bool isEvadedBullet;
    public bool isEvading;
    public bool evadeFailed;
    public bool isJumping;
    public WebElement currentWebElement;
    public Animator? _crawlerAnimator, _trotterAnimator, _fuzzleAnimator;
    public Transform? _crawlerRightHand, _trotterRightHand, _fuzzleRightHand;
    public Transform? _crawlerPropsThrowPosition, _trotterPropsThrowPosition, _fuzzlePropsThrowPosition;

    // The timed sequences, made once and started again for each tap.
    readonly RoutinePool<ShootAtRoutine> _shootAt;
    readonly RoutinePool<ShootBossRoutine> _shootBoss;
    readonly RoutinePool<PullBackRoutine> _pullBack;
    readonly RoutinePool<EvadingRoutine> _evading;

    public CharacterShootingWebFighting()
    {
        _shootAt = new(() => new ShootAtRoutine(this));
        _shootBoss = new(() => new ShootBossRoutine(this));
        _pullBack = new(() => new PullBackRoutine(this));
        _evading = new(() => new EvadingRoutine(this));
    }

    public bool IsDead => _isDead;
    public HeroControllerKind ControllerKind => HeroControllerKind.WebFighting;
    bool IWebFightHero.IsEvadedBullet { get => isEvadedBullet; set => isEvadedBullet = value; }
    bool IWebFightHero.IsEvading { get => isEvading; set => isEvading = value; }
    bool IWebFightHero.EvadeFailed { get => evadeFailed; set => evadeFailed = value; }
    public bool IsPullingProp => _isPullingProp;
    GameObject? TipEvade => (_enemiesTipsManager ??= FindFirst<EnemiesTipsManager>(true))?.tipEvade;

    protected override void OnCreate()
    {
        _config = FindFirst<ConfigWebFighting>(true);
        _enemiesTipsManager = FindFirst<EnemiesTipsManager>(true);
        SetSpeeds();
        if (_config != null && _config.webElements.Length > 0) currentWebElement = _config.webElements[0];
        else currentWebElement = new WebElement { webElementType = WebElementType.Default, webColor = Color.White };
    }

    void SetSpeeds()
    {
        if (_animator == null || _config == null) return;
        _animator.SetFloat("throwSpeed", _config.webShootSpeed);
        _animator.SetFloat("pullSpeed", _config.pullPropSpeed);
        _animator.SetFloat("kickSpeed", _config.kickPropSpeed);
    }

    float ShootSpeed => _config != null && _config.webShootSpeed > 0 ? _config.webShootSpeed : 1;
    float PullSpeed => _config != null && _config.pullPropSpeed > 0 ? _config.pullPropSpeed : 1;

    protected override void OnFirstFrame() => SetWebShooter();

    /// <summary>How long a tap made while the first end is on its way (the throw, then the flight) is kept, to be
    /// fired when that end lands.</summary>
    public float tapBufferSeconds = 2f;
    bool _tapBuffered;
    Vector2 _bufferedTapAt;
    double _bufferedTapTime;

    public bool HasBufferedTap => _tapBuffered;

    protected override void OnFrame()
    {
        if (_tapBuffered && FireBufferedTap()) return;
        if (!Input.PointerPressed || _isPullingProp) return;
        if (!canShoot)
        {
            // "Thug, then wall" tapped quickly: the second tap comes while the first end is in the air. Keep it.
            if (shotCount == 1 && !isEvading && !isJumping && !_isDead && !Runtime.UI.IsPointerOverUI())
            {
                _tapBuffered = true;
                _bufferedTapAt = Input.PointerPosition;
                _bufferedTapTime = Time.GameTime;
            }
            return;
        }
        if (isEvading)
        {
            // Only the first tap of the window counts, and none once it has closed.
            if (!isEvadedBullet && !evadeFailed) isEvadedBullet = true;
            return;
        }
        if (Runtime.UI.IsPointerOverUI()) return;
        SetNewWebColor();
        Shoot();
    }

    /// <summary>Fires the kept tap once the first end has landed; drops it when it has grown stale or the web moved on.
    /// True when it fired.</summary>
    bool FireBufferedTap()
    {
        if (Time.GameTime - _bufferedTapTime > tapBufferSeconds || shotCount != 1 || _isPullingProp || isEvading || isJumping || _isDead)
        {
            _tapBuffered = false;
            return false;
        }
        if (!canShoot) return false;
        _tapBuffered = false;
        if (Input.PointerPressed) return false; // a fresh tap this frame wins
        SetNewWebColor();
        Shoot(_bufferedTapAt);
        return true;
    }

    /// <summary>Handles one accepted tap.</summary>
    public void Shoot() => Shoot(Input.PointerPosition);

    /// <summary>Handles one accepted tap at a point of the screen.</summary>
    public void Shoot(Vector2 screenPoint)
    {
        if (shotCount == 2)
        {
            SetWebShooter();
            shotCount = 0;
        }
        var cam = Runtime.Rendering.MainCamera;
        if (cam == null) return;
        var ray = cam.ScreenPointToRay(screenPoint);
        float range = _config?.maxShootingDistance ?? 100;
        if (!Runtime.Physics.Raycast(ray.Origin, ray.Direction, out var hit, range, _webShootLayerMask)) return;
        canShoot = false;
        var enemy = hit.GameObject.GetComponentInParent<EnemyWebFighting>(true);
        if (enemy != null && enemy.IsBoss)
        {
            StartSequence(_shootBoss.Get().At(hit.Point));
            return;
        }
        shotCount++;
        StartSequence(_shootAt.Get().At(hit.Point));
    }

    /// <summary>Lets the used web stay in the world and puts a fresh one in the hand.</summary>
    public void SetWebShooter()
    {
        if (webControll != null && !webControll.IsDestroyed) webControll.Transform.SetParent(null);
        webControll = null;
        webShooter = null;
        if (_webControllPrefab == null || _rightHand == null) return;
        webControll = Spawn(_webControllPrefab, _rightHand);
        webControll.Transform.LocalPosition = Vector3.Zero;
        webControll.Transform.LocalRotation = Quaternion.Identity;
        webShooter = webControll.GetComponentInChildren<WebShooter>(true);
        SetNewWebColor();
    }

    public void ResetWebShooter()
    {
        if (webControll != null && !webControll.IsDestroyed) Destroy(webControll);
        webControll = null;
        SetWebShooter();
        shotCount = 0;
        _tapBuffered = false;
        ResetAllAnimatorTriggers();
        _animator?.SetTrigger("idle");
        canShoot = true;
    }

    public void SetNewWebColor()
    {
        if (webShooter != null && !webShooter.Destroyed) webShooter.SetNewWebColor(currentWebElement.webColor, currentWebElement.webElementType);
    }

    public void ResetAllAnimatorTriggers() => _animator?.ResetAllTriggers();

    Quaternion YawTowards(Vector3 point)
    {
        var d = point - Transform.Position;
        return Mathx.YawOnly(Mathx.LookRotation(d, Vector3.UnitY));
    }

    /// <summary>Turns to the point, plays the throw and fires the web end.</summary>
    sealed class ShootAtRoutine(CharacterShootingWebFighting h) : Routine
    {
        Vector3 _point;
        public ShootAtRoutine At(Vector3 point) { _point = point; return this; }

        protected override bool Advance(ref Wait wait)
        {
            if (Stage == 0)
            {
                h.Transform.RotateTo(h.YawTowards(_point), 0.5f / h.ShootSpeed);
                h.ResetAllAnimatorTriggers();
                h._animator?.SetTrigger("shoot");
                return Next(1, Wait.Seconds(0.8f / h.ShootSpeed), ref wait);
            }
            h.webShooter?.Shoot(_point, h.shotCount, h.currentWebElement);
            if (h.shotCount == 2)
            {
                h.ResetAllAnimatorTriggers();
                h._animator?.SetTrigger("idle");
                h.canShoot = true;
            }
            return false;
        }
    }

    /// <summary>A boss is shot with a web ball instead.</summary>
    sealed class ShootBossRoutine(CharacterShootingWebFighting h) : Routine
    {
        Vector3 _point;
        public ShootBossRoutine At(Vector3 point) { _point = point; return this; }

        protected override bool Advance(ref Wait wait)
        {
            if (Stage == 0)
            {
                h.ResetAllAnimatorTriggers();
                h._animator?.SetTrigger("shoot");
                h.Transform.RotateTo(h.YawTowards(_point), 0.7f / h.ShootSpeed);
                return Next(1, Wait.Seconds(0.8f / h.ShootSpeed), ref wait);
            }
            if (h._webPrefab != null && h._rightHand != null)
            {
                var ball = h.Spawn(h._webPrefab, h._rightHand.Position, Quaternion.Identity);
                ball.GetComponentInChildren<WebCatch>()?.SetNewWebColor(h.currentWebElement.webColor);
                var rb = ball.GetComponentInChildren<RigidBody>();
                if (rb != null) rb.Velocity = Mathx.SafeNormalize(_point - h._rightHand.Position) * (h._config?.webToBossSpeed ?? 50);
            }
            h._animator?.SetTrigger("idle");
            h.canShoot = true;
            return false;
        }
    }

    /// <summary>End 1 landed on a prop: pull it in and throw it where the player taps next.</summary>
    public void PullProp(GameObject prop)
    {
        _isPullingProp = true;
        StopSequences();
        StartSequence(_pullBack.Get().Of(prop));
    }

    /// <summary>Waits for the tap that picks the target, pulls the prop over the hero's head and throws it.</summary>
    sealed class PullBackRoutine(CharacterShootingWebFighting h) : Routine
    {
        GameObject _prop = null!;
        Vector3 _target, _hold;
        public PullBackRoutine Of(GameObject prop) { _prop = prop; return this; }

        protected override bool Advance(ref Wait wait)
        {
            var prop = _prop;
            switch (Stage)
            {
                case 0:
                    if (!TakeTarget()) return Next(0, Wait.Frame, ref wait);
                    h.ResetAllAnimatorTriggers();
                    h._animator?.SetTrigger("pullBack");
                    h.Transform.RotateTo(h.YawTowards(_target), 0.7f / h.PullSpeed);
                    return Next(1, Wait.Seconds(0.8f / h.PullSpeed), ref wait);
                case 1:
                    if (h.webShooter != null) h.webShooter.draw = false;
                    _hold = h._propsThrowPosition != null ? h._propsThrowPosition.Position : h.Transform.Position + Vector3.UnitY;
                    if (!prop.IsDestroyed)
                    {
                        prop.Transform.MoveYTo(_hold.Y + 0.8f, 0.5f);
                        prop.Transform.MoveXTo(_hold.X, 1f);
                        prop.Transform.MoveZTo(_hold.Z, 1f);
                    }
                    return Next(2, Wait.Seconds(0.5f), ref wait);
                case 2:
                    if (!prop.IsDestroyed) prop.Transform.MoveYTo(_hold.Y, 0.3f);
                    return Next(3, Wait.Seconds(0.3f), ref wait);
                default:
                    if (!prop.IsDestroyed)
                    {
                        h.Runtime.Tweens.Complete(prop.Transform);
                        var rb = prop.GetComponent<RigidBody>();
                        if (rb != null)
                        {
                            rb.IsKinematic = false;
                            rb.ContinuousDetection = true;
                            rb.Position = prop.Transform.Position;
                            rb.AddForce(Mathx.SafeNormalize(_target - prop.Transform.Position) * (h._config?.propThrowForce ?? 150), ForceMode.Impulse);
                        }
                    }
                    h._isPullingProp = false;
                    if (h.webControll != null && !h.webControll.IsDestroyed) h.Destroy(h.webControll);
                    h.webControll = null;
                    h.SetWebShooter();
                    h.shotCount = 0;
                    h.canShoot = true;
                    _prop = null!;
                    return false;
            }
        }

        bool TakeTarget()
        {
            if (!h.Input.PointerPressed) return false;
            var cam = h.Runtime.Rendering.MainCamera;
            if (cam == null) return false;
            var ray = cam.ScreenPointToRay(h.Input.PointerPosition);
            if (!h.Runtime.Physics.Raycast(ray.Origin, ray.Direction, out var hit, 1000, h._webShootLayerMask)) return false;
            _target = hit.Point;
            return true;
        }
    }

    /// <summary>An enemy's evade window opens: drop whatever the hero was doing and wait for the dodge tap.</summary>
    public void StartEvading()
    {
        if (_isDead) return;
        ResetAllAnimatorTriggers();
        StopSequences();
        BackToGround();
        _isPullingProp = false;
        _spiderSense?.SetActive(true);
        TipEvade?.SetActive(true);
        isEvading = true;
        _animator?.SetTrigger("idle");
        if (webControll != null && !webControll.IsDestroyed) Destroy(webControll);
        webControll = null;
        ResetWebShooter();
    }

    public void Evade()
    {
        _spiderSense?.SetActive(false);
        TipEvade?.SetActive(false);
        StartSequence(_evading.Get());
    }

    /// <summary>The shot that opened the evade window will not come: back to normal at once.</summary>
    public void CancelEvading()
    {
        _spiderSense?.SetActive(false);
        TipEvade?.SetActive(false);
        isEvading = false;
        isEvadedBullet = false;
        evadeFailed = false;
    }

    /// <summary>The dodge: a jump up and down if the tap came in time, then the evade window closes.</summary>
    sealed class EvadingRoutine(CharacterShootingWebFighting h) : Routine
    {
        float _y;

        protected override bool Advance(ref Wait wait)
        {
            switch (Stage)
            {
                case 0:
                    if (!h.isEvadedBullet) return Next(100, Wait.Frame, ref wait);
                    h._animator?.SetTrigger("evade");
                    return Next(1, Wait.Seconds(0.2f), ref wait);
                case 1:
                    // A second gunman's window can open while the hero is still up from the first dodge: the jump
                    // always starts from, and comes back to, the height it left.
                    if (float.IsNaN(h._evadeGround)) h._evadeGround = h.Transform.Position.Y;
                    _y = h._evadeGround;
                    h.Transform.MoveYTo(_y + 5, 0.25f);
                    return Next(2, Wait.Seconds(0.25f), ref wait);
                case 2:
                    h.Transform.MoveYTo(_y, 0.25f);
                    return Next(3, Wait.Seconds(0.2f), ref wait);
                case 3:
                    h.ResetAllAnimatorTriggers();
                    return Next(4, Wait.Seconds(0.75f), ref wait);
                case 4:
                    h._evadeGround = float.NaN;
                    h.evadeFailed = false;
                    h.isEvadedBullet = false;
                    h.isEvading = false;
                    return Next(100, Wait.Frame, ref wait);
                default:
                    return false;
            }
        }
    }

    /// <summary>Where the hero stood when its current dodge took off; NaN when it is not in a dodge.</summary>
    float _evadeGround = float.NaN;

    /// <summary>A dodge cut short by new orders comes down to where it took off instead of hanging in the air.</summary>
    void BackToGround()
    {
        if (float.IsNaN(_evadeGround)) return;
        // From wherever the jump has got to, not from its top.
        Runtime.Tweens.Kill(Transform);
        Transform.MoveYTo(_evadeGround, 0.15f);
    }

    public void Die()
    {
        if (_isDead) return;
        StopSequences();
        BackToGround();
        // The pull, if one was under way, stopped with the sequences; a revived hero must not wait for it.
        _isPullingProp = false;
        ResetAllAnimatorTriggers();
        _isDead = true;
        if (_animator != null)
        {
            _animator.ApplyRootMotion = true;
            _animator.SetTrigger("die");
            _animator.SetBool("isDead", true);
        }
    }

    public void Revive()
    {
        ResetAllAnimatorTriggers();
        if (_animator != null)
        {
            _animator.Transform.LocalPosition = Vector3.Zero;
            _animator.ApplyRootMotion = false;
            _animator.SetBool("isDead", false);
        }
        _isDead = false;
    }

    public void EnableCrawler() => UseModel(_crawlerAnimator, _crawlerRightHand, _crawlerPropsThrowPosition);
    public void EnableTrotter() => UseModel(_trotterAnimator, _trotterRightHand, _trotterPropsThrowPosition);
    public void EnableFuzzle() => UseModel(_fuzzleAnimator, _fuzzleRightHand, _fuzzlePropsThrowPosition);

    void UseModel(Animator? animator, Transform? hand, Transform? throwPoint)
    {
        _animator = animator;
        _rightHand = hand;
        _propsThrowPosition = throwPoint;
        var route = FindFirst<CharacterMovingWebFighting>(true);
        if (route != null) route._animator = animator;
        SetSpeeds();
    }
}
