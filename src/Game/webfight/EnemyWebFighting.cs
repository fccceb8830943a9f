using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>An ordinary opponent: a walker that punches the hero when it reaches it, or a pistol enemy that charges
/// and fires a bullet the player must dodge. Webs catch it, ties and thrown props turn it into a dead ragdoll.</summary>
public partial class EnemyWebFighting : Component, IWebFightEnemy
{
    public bool _enablePistol;
    public bool _enableWeakness;
    public bool _randomWeakness = true;
    public Animator? animator;
    public GameObject? web;
    public Material? _deadMaterial;
    public bool isCatched;
    public bool isDead;
    public bool _stay;
    protected RigidBody[] _rigidbodies = Array.Empty<RigidBody>();
    protected MeshRenderer[] _skinnedMeshRenderers = Array.Empty<MeshRenderer>();
    protected CharacterShootingWebFighting? _character;
    protected bool _isAttacked;
    protected bool _isActivated;
    protected float _movementSpeed;
    public EnemyPistol? _pistol;
    /// <summary>Takes the hits while the enemy stands; the ragdoll's own colliders (<see cref="_ragdollColliders"/>)
    /// and bodies stay out of the simulation until the ragdoll is switched on, which keeps a crowd cheap.</summary>
    public Collider? _hitCollider;
    public Collider[] _ragdollColliders = Array.Empty<Collider>();
    public Image? _shootMarker;
    public GameObject? _weaknessMarkerCanvas;
    public Image? _weaknessMarker;
    public Sprite? _weaknessMarkerDefault, _weaknessMarkerLightning, _weaknessMarkerWater, _weaknessMarkerFire, _weaknessMarkerFrost, _weaknessMarkerBlackHole;
    public readonly List<GameObject> webControllers = new(8);
    protected ConfigWebFighting? _config;
    protected GlobalConfig? _globalConfig;
    float _shootTimer;
    bool _isShooted;
    protected Vector3 _startPosition;
    WebShooter? _webShooter;
    public WebElementType webToKillType;
    bool _evadeOpen;

    readonly RoutinePool<ShootRoutine> _shoot;
    readonly RoutinePool<BreakWebRoutine> _breakWeb;

    public EnemyWebFighting()
    {
        _shoot = new(() => new ShootRoutine(this));
        _breakWeb = new(() => new BreakWebRoutine(this));
        MakeDeaths();
    }

    public bool IsActivated => _isActivated;
    bool IWebFightEnemy.IsDead => isDead;
    public bool IsAttacked => _isAttacked;
    public bool IsShooted => _isShooted;
    public float ShootTimer => _shootTimer;
    public float MovementSpeed => _movementSpeed;
    /// <summary>Bosses answer web taps with a web ball instead of a web.</summary>
    public virtual bool IsBoss => false;

    GameObject? ShootMarkerCanvas => _shootMarker?.Transform.Parent?.Parent?.GameObject;
    float ShootDelay => _config != null && _config.enemyShootDelay > 0 ? _config.enemyShootDelay : 3;

    protected override void OnCreate()
    {
        animator ??= GetComponentInChildren<Animator>(true);
        _globalConfig = FindFirst<GlobalConfig>(true);
    }

    protected override void OnFirstFrame()
    {
        _config = FindFirst<ConfigWebFighting>(true);
        _character = FindFirst<CharacterShootingWebFighting>(true);
        CollectParts();
        _movementSpeed = _config?.enemiesMovementSpeed ?? 1;
        _startPosition = Transform.Position;
        CheckFooting();

        if (_enablePistol)
        {
            animator?.SetBool("isPistol", true);
            _pistol?.GameObject.SetActive(true);
            ShootMarkerCanvas?.SetActive(true);
        }
        else if (_pistol != null)
        {
            _pistol.GameObject.SetActive(false);
            ShootMarkerCanvas?.SetActive(false);
        }

        bool weaknessShown = false;
        if (_enableWeakness && (_globalConfig?.enableEnemiesWeakness ?? true))
        {
            var available = AvailableElements();
            int needed = _config?.webElementsCountToEnableWeakness ?? 3;
            if (available.Count >= needed)
            {
                if (_randomWeakness) webToKillType = available[Runtime.Random.Range(0, available.Count)];
                SetWeaknessImage();
                weaknessShown = true;
            }
            else _enableWeakness = false;
        }
        else _enableWeakness = false;
        if (!weaknessShown) _weaknessMarkerCanvas?.SetActive(false);
    }

    /// <summary>The body parts to draw dead or dissolve, and the bodies the ragdoll falls with.</summary>
    protected void CollectParts()
    {
        var renderers = new List<MeshRenderer>();
        GameObject.GetComponentsInChildren(renderers);
        // The web cocoon and its glow are not the body.
        renderers.RemoveAll(r => IsPartOf(r, web));
        _skinnedMeshRenderers = renderers.ToArray();
        // Bodies held out of the simulation until the ragdoll are part of it too.
        var bodies = new List<RigidBody>();
        GameObject.GetComponentsInChildren(bodies);
        _rigidbodies = bodies.ToArray();
    }

    /// <summary>The element kinds the player can use now, in configuration order.</summary>
    public List<WebElementType> AvailableElements()
    {
        var list = new List<WebElementType>();
        if (_config == null) return list;
        var save = SaveData.Of(Runtime);
        bool openAll = _globalConfig?.openAllElements ?? false;
        foreach (var e in _config.webElements)
        {
            bool opened = (uint)e.numberInSaveData < (uint)save.globalElementsForRvOpened.Length && save.globalElementsForRvOpened[e.numberInSaveData];
            bool unlocked = save.globalLevelNumber >= e.activateLevel || openAll || (e.rvGet && opened);
            if (unlocked && (!e.activateForRv || opened)) list.Add(e.webElementType);
        }
        return list;
    }

    void SetWeaknessImage()
    {
        if (_weaknessMarker == null) return;
        if (webToKillType == WebElementType.Default)
        {
            _weaknessMarker.Color = _config?.defaultWeaknessMarkColor ?? Color.Green;
            _weaknessMarker.Sprite = _weaknessMarkerDefault;
            return;
        }
        _weaknessMarker.Color = Color.White;
        _weaknessMarker.Sprite = webToKillType switch
        {
            WebElementType.Lightning => _weaknessMarkerLightning,
            WebElementType.Fire => _weaknessMarkerFire,
            WebElementType.Frost => _weaknessMarkerFrost,
            WebElementType.BlackHole => _weaknessMarkerBlackHole,
            _ => _weaknessMarkerWater,
        };
    }

    protected override void OnFrame()
    {
        if (_falling && !isDead) { Fall(); return; }
        if (isCatched || isDead || !_isActivated) return;
        if (_enablePistol)
        {
            _shootTimer += Time.DeltaTime;
            if (_shootMarker != null) _shootMarker.FillAmount = _shootTimer / ShootDelay;
            if (_shootTimer >= ShootDelay && !_isShooted)
            {
                _isShooted = true;
                StartSequence(_shoot.Get(), ShootName);
            }
            return;
        }
        if (_stay) return;
        Walk();
    }

    /// <summary>Walks at the hero; within reach, punches once and the level is lost.</summary>
    protected void Walk()
    {
        if (_character == null) return;
        // A walker keeps to its own floor: with the hero up on a fire escape or a dock it walks to the foot of it,
        // level, rather than tilting up and floating through the air, and the reach is measured across the ground.
        var hero = _character.Transform.Position;
        var target = new Vector3(hero.X, Transform.Position.Y, hero.Z);
        float reach = _config?.distanceToAttackCharacter ?? 2;
        if (_landPause > 0)
        {
            _landPause -= Time.DeltaTime;
            if (_landPause <= 0 && _movementSpeed > 0) animator?.SetBool("walking", true);
            return;
        }
        if (Vector3.Distance(Transform.Position, target) > reach)
        {
            Transform.LookAt(target);
            // The step is taken along the enemy's own axes, as authored: straight at the hero when it faces +Z.
            var f = Transform.Forward;
            var step = Transform.TransformDirection(-f * (_movementSpeed * Time.DeltaTime));
            if (!_raised || !StepOnLedge(step)) Transform.Position += step;
        }
        else if (!_isAttacked)
        {
            _isAttacked = true;
            animator?.SetTrigger("punch");
            animator?.SetBool("walking", false);
            _movementSpeed = 0;
            GameSounds.Play(Runtime, GameSound.Hit);
            FindFirst<WinLoseManagerWebFighting>(true)?.Lose(1);
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (_character == null || other.Destroyed) return;
        var neighbour = other.GameObject.GetComponent<EnemyWebFighting>();
        if (neighbour == null || neighbour == this) return;
        var hero = _character.Transform.Position;
        if (Vector3.Distance(hero, Transform.Position) > Vector3.Distance(hero, neighbour.Transform.Position))
        {
            _movementSpeed = neighbour._movementSpeed * 0.75f;
            if (_movementSpeed < 0.1f) animator?.SetBool("walking", false);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Destroyed || other.GameObject.GetComponent<EnemyWebFighting>() == null) return;
        _movementSpeed = _config?.enemiesMovementSpeed ?? 1;
    }

    public virtual void Activate()
    {
        if (_enablePistol)
        {
            if (_character != null || (_character = FindFirst<CharacterShootingWebFighting>(true)) != null)
            {
                var d = _character.Transform.Position - Transform.Position;
                Transform.RotateTo(Mathx.YawOnly(Mathx.LookRotation(d, Vector3.UnitY)), 0.5f);
            }
        }
        else if (!_stay) animator?.SetBool("walking", true);
        _isActivated = true;
    }

    const string ShootName = "Shoot";

    /// <summary>How fast the evade window's counter runs against <c>tipToJumpDuration</c>: a hundredth for each 60th of
    /// a second, the window's length as it has always played at 60 frames a second, now at any frame rate.</summary>
    public const float EvadeCountPerSecond = 0.6f;

    /// <summary>Opens the hero's evade window, waits out the dodge tap, fires and closes the window.</summary>
    sealed class ShootRoutine(EnemyWebFighting e) : Routine
    {
        CharacterShootingWebFighting _hero = null!;
        WebShootingCharacterCenter? _center;
        float _window, _counter;
        bool _evaded;

        protected override bool Advance(ref Wait wait)
        {
            switch (Stage)
            {
                case 0:
                    var hero = e._character;
                    if (hero == null) return false;
                    _hero = hero;
                    hero.StartEvading();
                    e._evadeOpen = true;
                    if (e._shootMarker != null) e._shootMarker.Color = new Color(1, 0, 0, 1);
                    _center = e.FindFirst<WebShootingCharacterCenter>(true);
                    _window = e._config?.tipToJumpDuration ?? 0;
                    _counter = 0;
                    return Waiting(ref wait);
                case 1:
                    _counter += e.Time.DeltaTime * EvadeCountPerSecond;
                    return Waiting(ref wait);
                default:
                    var aim = _center != null ? _center.Transform.Position : _hero.Transform.Position + Vector3.UnitY;
                    e._pistol?.Shoot(aim, e._config?.bulletSpeed ?? 0, _evaded);
                    if (_evaded) e.EndShoot();
                    _hero = null!;
                    _center = null;
                    return false;
            }
        }

        // The dodge window, counted in game time each frame, then the shot is taken.
        bool Waiting(ref Wait wait)
        {
            var hero = _hero;
            if (_counter < _window && !hero.isEvadedBullet) return Next(1, Wait.Frame, ref wait);
            _evaded = hero.isEvadedBullet;
            if (!_evaded) hero.evadeFailed = true;
            e.animator?.SetTrigger("shoot");
            e._evadeOpen = false;
            hero.Evade();
            return Next(2, Wait.Seconds(0.15f), ref wait);
        }
    }

    /// <summary>A shot cut short by a web or a knock-out never fires, so the hero's evade window it opened is closed
    /// here; otherwise the hero would wait for a bullet that never comes.</summary>
    void ReleaseEvade()
    {
        if (!_evadeOpen) return;
        _evadeOpen = false;
        _character?.CancelEvading();
    }

    public void EndShoot()
    {
        _shootTimer = 0;
        if (_shootMarker != null)
        {
            _shootMarker.FillAmount = 0;
            _shootMarker.Color = new Color(1, 0.8f, 0, 1);
        }
        _isShooted = false;
    }

    public virtual void Stop() => animator?.SetBool("walking", false);

    /// <summary>A web hit: the enemy freezes in a cocoon and breaks free after a while.</summary>
    public virtual void ActivateWeb(WebShooter? webShooter)
    {
        ReleaseEvade();
        StopSequence(BreakWebName);
        _webShooter = webShooter;
        isCatched = true;
        if (web != null)
        {
            var element = _character?.currentWebElement ?? default;
            TintCocoon(element.webColor);
            web.GetComponent<WebEnemy>()?.ActivateWebFx(element.webElementType);
            web.SetActive(true);
        }
        animator?.SetTrigger("webIdle");
        StartSequence(_breakWeb.Get(), BreakWebName);
    }

    protected const string BreakWebName = "BreakWeb";

    /// <summary>The cocoon and its first five splats take the web's colour.</summary>
    protected void TintCocoon(Color color)
    {
        if (web == null) return;
        Tint(web, color);
        int n = Math.Min(5, web.Transform.ChildCount);
        for (int i = 0; i < n; i++) Tint(web.Transform.GetChild(i).GameObject, color);
    }

    static void Tint(GameObject go, Color c)
    {
        var r = go.GetComponent<MeshRenderer>();
        if (r != null) r.Material.Color = c;
    }

    /// <summary>The cocoon holds for a while, then breaks and the webs that held the enemy go.</summary>
    sealed class BreakWebRoutine(EnemyWebFighting e) : Routine
    {
        protected override bool Advance(ref Wait wait)
        {
            switch (Stage)
            {
                case 0:
                    return Next(1, Wait.Seconds(e._config?.enemiesWebBreakTimer ?? 5), ref wait);
                case 1:
                    e.animator?.SetTrigger("webBreak");
                    return Next(2, Wait.Seconds(0.5f), ref wait);
                default:
                    if (e.isDead) return false;
                    for (int i = 0; i < e.webControllers.Count; i++)
                    {
                        var w = e.webControllers[i];
                        if (w != null && !w.IsDestroyed) e.Destroy(w);
                    }
                    e.web?.SetActive(false);
                    e.isCatched = false;
                    if (e._webShooter != null && e._character != null && e._webShooter == e._character.webShooter) e._character.ResetWebShooter();
                    return false;
            }
        }
    }

    /// <summary>Physics takes the bones; with kill the enemy is dead. A weakness refuses everything but its own web.</summary>
    public virtual void EnableRagdoll(bool isProp, bool kill)
    {
        bool propsKill = _globalConfig?.propsAndEnemiesKillWeakEnemies ?? false;
        if (_enableWeakness && webToKillType != WebElementType.Default && (!isProp || !propsKill)) return;
        if (!isDead) GameSounds.Play(Runtime, GameSound.RagdollFall);
        StopSequences();
        ReleaseEvade();
        HideMarkers();
        GoLimp();
        if (!kill) return;
        PutDeadMaterial();
        isDead = true;
    }

    protected static bool IsPartOf(Component c, GameObject? root) => root != null && c.Transform.IsChildOf(root.Transform);

    public virtual void Retry()
    {
        if (!_isActivated) return;
        _isAttacked = false;
        Transform.Position = _startPosition;
        CheckFooting();
        if (_enablePistol)
        {
            // A shot under way when the level was lost is called off with the rest of the fight.
            StopSequence(ShootName);
            _evadeOpen = false;
            EndShoot();
            return;
        }
        animator?.SetBool("walking", true);
        _movementSpeed = _config?.enemiesMovementSpeed ?? 1;
    }
}

/// <summary>The enemy's gun: spawns a bullet at its muzzle and sends it at the target.</summary>
public sealed class EnemyPistol : Component
{
    public Transform? _shootingPoint;
    public Template? _bulletPrefab;
    public ParticleSystem? _fx;

    public void Shoot(Vector3 target, float speed, bool evaded)
    {
        if (_bulletPrefab == null) { Runtime.Log.Warn($"{this}: no bullet template; the shot is lost"); return; }
        var at = _shootingPoint != null ? _shootingPoint.Position : Transform.Position;
        var bullet = Spawn(_bulletPrefab, at, Quaternion.Identity);
        _fx?.Play();
        var b = bullet.GetComponent<Bullet>() ?? bullet.AddComponent<Bullet>();
        b.Move(target, speed, evaded);
    }
}

/// <summary>An enemy bullet: flies to the hero's centre (or past it when dodged); a hit loses the level.</summary>
public sealed class Bullet : Component
{
    public const float FallbackSpeed = 20;

    readonly RoutinePool<MoveRoutine> _move;

    public Bullet() => _move = new(() => new MoveRoutine(this));

    /// <summary>Harmless from now on, and gone at once.</summary>
    public bool Disarmed { get; private set; }

    public void Disarm()
    {
        Disarmed = true;
        StopSequences();
        Runtime.Tweens.Complete(Transform);
        Destroy(GameObject);
    }

    protected override void OnRecycle() => Disarmed = false;

    public void Move(Vector3 target, float speed, bool evaded)
    {
        if (!float.IsFinite(speed) || speed <= 0)
        {
            Runtime.Log.Warn($"{this}: bullet speed {speed} is not usable; flying at {FallbackSpeed}");
            speed = FallbackSpeed;
        }
        Transform.LookAt(target);
        float t = Vector3.Distance(Transform.Position, target) / speed;
        StartSequence(_move.Get().To(target, t, evaded));
    }

    /// <summary>Flies to the target (or on past it when dodged); a hit loses the level.</summary>
    sealed class MoveRoutine(Bullet b) : Routine
    {
        Vector3 _target;
        float _time;
        bool _evaded;

        public MoveRoutine To(Vector3 target, float time, bool evaded) { _target = target; _time = time; _evaded = evaded; return this; }

        protected override bool Advance(ref Wait wait)
        {
            if (Stage == 0)
            {
                var end = _evaded ? _target + 5 * b.Transform.Forward : _target;
                b.Transform.MoveTo(end, _time);
                return Next(1, Wait.Seconds(_time), ref wait);
            }
            if (!_evaded && !b.Disarmed)
            {
                GameSounds.Play(b.Runtime, GameSound.Hit);
                b.FindFirst<WinLoseManagerWebFighting>(true)?.Lose(0);
            }
            b.Destroy(b.GameObject);
            return false;
        }
    }
}

/// <summary>The elemental glow of an enemy's web cocoon.</summary>
public sealed class WebEnemy : Component
{
    public GameObject? _lightningFx, _fireFx, _iceFx, _blackHoleFx, _waterFx;

    public void ActivateWebFx(WebElementType type)
    {
        Set(_lightningFx, type == WebElementType.Lightning);
        Set(_fireFx, type == WebElementType.Fire);
        Set(_iceFx, type == WebElementType.Frost);
        Set(_blackHoleFx, type == WebElementType.BlackHole);
        Set(_waterFx, type == WebElementType.Water);
    }

    static void Set(GameObject? fx, bool on) => fx?.SetActive(on);
}

/// <summary>Removes its object a set time after its first frame.</summary>
public sealed class Destroyer : Component
{
    public float _timer = 1;

    protected override void OnFirstFrame() => Destroy(GameObject, _timer);
}
