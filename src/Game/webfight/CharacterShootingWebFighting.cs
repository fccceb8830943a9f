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
    public GameObject? _tipEvade;
    public GameObject? _spiderSense;
    public bool isEvadedBullet;
    public bool isEvading;
    public bool evadeFailed;
    public bool isJumping;
    public WebElement currentWebElement;
    public Animator? _crawlerAnimator, _trotterAnimator, _fuzzleAnimator;
    public Transform? _crawlerRightHand, _trotterRightHand, _fuzzleRightHand;
    public Transform? _crawlerPropsThrowPosition, _trotterPropsThrowPosition, _fuzzlePropsThrowPosition;

    public bool IsDead => _isDead;
    public HeroControllerKind ControllerKind => HeroControllerKind.WebFighting;
    bool IWebFightHero.IsEvadedBullet { get => isEvadedBullet; set => isEvadedBullet = value; }
    bool IWebFightHero.IsEvading { get => isEvading; set => isEvading = value; }
    bool IWebFightHero.EvadeFailed { get => evadeFailed; set => evadeFailed = value; }
    public bool IsPullingProp => _isPullingProp;

    protected override void OnCreate()
    {
        _config = FindFirst<ConfigWebFighting>(true);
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

    protected override void OnFrame()
    {
        if (!Input.PointerPressed || _isPullingProp || !canShoot) return;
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

    /// <summary>Handles one accepted tap.</summary>
    public void Shoot()
    {
        if (shotCount == 2)
        {
            SetWebShooter();
            shotCount = 0;
        }
        var cam = Runtime.Rendering.MainCamera;
        if (cam == null) return;
        var ray = cam.ScreenPointToRay(Input.PointerPosition);
        float range = _config?.maxShootingDistance ?? 100;
        if (!Runtime.Physics.Raycast(ray.Origin, ray.Direction, out var hit, range, _webShootLayerMask)) return;
        canShoot = false;
        var enemy = hit.GameObject.GetComponentInParent<EnemyWebFighting>(true);
        if (enemy != null && enemy.IsBoss)
        {
            StartSequence(ShootBoss(hit.Point));
            return;
        }
        shotCount++;
        StartSequence(ShootAt(hit.Point));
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

    IEnumerator<Wait> ShootAt(Vector3 point)
    {
        Transform.RotateTo(YawTowards(point), 0.5f / ShootSpeed);
        ResetAllAnimatorTriggers();
        _animator?.SetTrigger("shoot");
        yield return Wait.Seconds(0.8f / ShootSpeed);
        webShooter?.Shoot(point, shotCount, currentWebElement);
        if (shotCount == 2)
        {
            ResetAllAnimatorTriggers();
            _animator?.SetTrigger("idle");
            canShoot = true;
        }
    }

    IEnumerator<Wait> ShootBoss(Vector3 point)
    {
        ResetAllAnimatorTriggers();
        _animator?.SetTrigger("shoot");
        Transform.RotateTo(YawTowards(point), 0.7f / ShootSpeed);
        yield return Wait.Seconds(0.8f / ShootSpeed);
        if (_webPrefab != null && _rightHand != null)
        {
            var ball = Spawn(_webPrefab, _rightHand.Position, Quaternion.Identity);
            ball.GetComponentInChildren<WebCatch>()?.SetNewWebColor(currentWebElement.webColor);
            var rb = ball.GetComponentInChildren<RigidBody>();
            if (rb != null) rb.Velocity = Mathx.SafeNormalize(point - _rightHand.Position) * (_config?.webToBossSpeed ?? 50);
        }
        _animator?.SetTrigger("idle");
        canShoot = true;
    }

    /// <summary>End 1 landed on a prop: pull it in and throw it where the player taps next.</summary>
    public void PullProp(GameObject prop)
    {
        _isPullingProp = true;
        StopSequences();
        StartSequence(PullBack(prop));
    }

    IEnumerator<Wait> PullBack(GameObject prop)
    {
        Vector3 target;
        while (true)
        {
            if (Input.PointerPressed)
            {
                var cam = Runtime.Rendering.MainCamera;
                if (cam != null)
                {
                    var ray = cam.ScreenPointToRay(Input.PointerPosition);
                    if (Runtime.Physics.Raycast(ray.Origin, ray.Direction, out var hit, 1000, _webShootLayerMask)) { target = hit.Point; break; }
                }
            }
            yield return Wait.Frame;
        }
        ResetAllAnimatorTriggers();
        _animator?.SetTrigger("pullBack");
        Transform.RotateTo(YawTowards(target), 0.7f / PullSpeed);
        yield return Wait.Seconds(0.8f / PullSpeed);

        if (webShooter != null) webShooter.draw = false;
        var hold = _propsThrowPosition != null ? _propsThrowPosition.Position : Transform.Position + Vector3.UnitY;
        if (!prop.IsDestroyed)
        {
            prop.Transform.MoveYTo(hold.Y + 0.8f, 0.5f);
            prop.Transform.MoveXTo(hold.X, 1f);
            prop.Transform.MoveZTo(hold.Z, 1f);
        }
        yield return Wait.Seconds(0.5f);
        if (!prop.IsDestroyed) prop.Transform.MoveYTo(hold.Y, 0.3f);
        yield return Wait.Seconds(0.3f);
        if (!prop.IsDestroyed)
        {
            Runtime.Tweens.Complete(prop.Transform);
            var rb = prop.GetComponent<RigidBody>();
            if (rb != null)
            {
                rb.IsKinematic = false;
                rb.ContinuousDetection = true;
                rb.Position = prop.Transform.Position;
                rb.AddForce(Mathx.SafeNormalize(target - prop.Transform.Position) * (_config?.propThrowForce ?? 150), ForceMode.Impulse);
            }
        }
        _isPullingProp = false;
        if (webControll != null && !webControll.IsDestroyed) Destroy(webControll);
        webControll = null;
        SetWebShooter();
        shotCount = 0;
        canShoot = true;
    }

    /// <summary>An enemy's evade window opens: drop whatever the hero was doing and wait for the dodge tap.</summary>
    public void StartEvading()
    {
        if (_isDead) return;
        ResetAllAnimatorTriggers();
        StopSequences();
        _isPullingProp = false;
        _spiderSense?.SetActive(true);
        _tipEvade?.SetActive(true);
        isEvading = true;
        _animator?.SetTrigger("idle");
        if (webControll != null && !webControll.IsDestroyed) Destroy(webControll);
        webControll = null;
        ResetWebShooter();
    }

    public void Evade()
    {
        _spiderSense?.SetActive(false);
        _tipEvade?.SetActive(false);
        StartSequence(Evading());
    }

    /// <summary>The shot that opened the evade window will not come: back to normal at once.</summary>
    public void CancelEvading()
    {
        _spiderSense?.SetActive(false);
        _tipEvade?.SetActive(false);
        isEvading = false;
        isEvadedBullet = false;
        evadeFailed = false;
    }

    IEnumerator<Wait> Evading()
    {
        if (!isEvadedBullet)
        {
            yield return Wait.Frame;
            yield break;
        }
        _animator?.SetTrigger("evade");
        yield return Wait.Seconds(0.2f);
        float y = Transform.Position.Y;
        Transform.MoveYTo(y + 5, 0.25f);
        yield return Wait.Seconds(0.25f);
        Transform.MoveYTo(y, 0.25f);
        yield return Wait.Seconds(0.2f);
        ResetAllAnimatorTriggers();
        yield return Wait.Seconds(0.75f);
        evadeFailed = false;
        isEvadedBullet = false;
        isEvading = false;
        yield return Wait.Frame;
    }

    public void Die()
    {
        if (_isDead) return;
        StopSequences();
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
