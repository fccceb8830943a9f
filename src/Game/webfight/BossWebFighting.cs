using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>A big opponent with a health bar. It walks at the hero like a walker and loses the level if it gets there,
/// but a web never holds it or drops it: every web, web ball, elemental web or prop costs it health, and it dies when
/// the health runs out. Blocked by a slower enemy in front, it halts in its caught pose and walks on after a while.</summary>
public sealed class BossWebFighting : EnemyWebFighting
{
    public BossHpWebFighting? _bossHp;
    /// <summary>The hint to throw things at the boss; the boss hint sets it, a prop hit hides it.</summary>
    public GameObject? tipUseObject;

    readonly RoutinePool<BossBreakWebRoutine> _bossBreak;

    public BossWebFighting() => _bossBreak = new(() => new BossBreakWebRoutine(this));

    public override bool IsBoss => true;
    public int Hp => _bossHp?.Hp ?? 0;

    float BossSpeed => _config?.bossesMovementSpeed ?? 0.7f;

    protected override void OnFirstFrame()
    {
        _config = FindFirst<ConfigWebFighting>(true);
        _character = FindFirst<CharacterShootingWebFighting>(true);
        CollectParts();
        _movementSpeed = BossSpeed;
        _startPosition = Transform.Position;
        _enableWeakness = false;
        _enablePistol = false;
        _weaknessMarkerCanvas?.SetActive(false);
    }

    public override void Activate()
    {
        FindFirst<EnemiesTipsManager>(true)?.ActivateBossTip();
        if (!_stay) animator?.SetBool("walking", true);
        _bossHp?.Activate();
        _isActivated = true;
    }

    protected override void OnFrame()
    {
        if (!isCatched && !isDead && _isActivated && !_stay) Walk();
        if (_movementSpeed < 0.1f && animator != null && animator.GetBool("walking")) Stop();
    }

    /// <summary>The halt: the caught pose, and walking on after the break timer.</summary>
    public override void Stop()
    {
        if (!isCatched)
        {
            animator?.SetTrigger("webIdle");
            StartSequence(_bossBreak.Get(), BreakWebName);
        }
        isCatched = true;
    }

    sealed class BossBreakWebRoutine(BossWebFighting b) : Routine
    {
        protected override bool Advance(ref Wait wait)
        {
            switch (Stage)
            {
                case 0:
                    return Next(1, Wait.Seconds(b._config?.bossesWebBreakTimer ?? 5), ref wait);
                case 1:
                    b.animator?.SetTrigger("webBreak");
                    return Next(2, Wait.Seconds(0.5f), ref wait);
                default:
                    b.DestroyWebControllers();
                    b._movementSpeed = b.BossSpeed;
                    b.animator?.SetFloat("walkingSpeed", 1);
                    b.web?.SetActive(false);
                    b.isCatched = false;
                    b.StopSequences();
                    return false;
            }
        }
    }

    void DestroyWebControllers()
    {
        for (int i = 0; i < webControllers.Count; i++)
        {
            var w = webControllers[i];
            if (w != null && !w.IsDestroyed) Destroy(w);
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
            _movementSpeed = neighbour.MovementSpeed * 0.75f;
            if (_movementSpeed < 0.1f && !isCatched) Stop();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Destroyed || other.GameObject.GetComponent<EnemyWebFighting>() == null) return;
        _movementSpeed = BossSpeed;
    }

    /// <summary>The cocoon shows in the web's colour; the boss is not held by it.</summary>
    public override void ActivateWeb(WebShooter? webShooter)
    {
        if (web == null) return;
        var element = _character?.currentWebElement ?? default;
        TintCocoon(element.webColor);
        web.GetComponent<WebEnemy>()?.ActivateWebFx(element.webElementType);
        web.SetActive(true);
    }

    /// <summary>The damage entry: a prop costs far more than a web.</summary>
    public override void EnableRagdoll(bool isProp, bool kill)
    {
        StopSequences();
        if (isProp && tipUseObject != null) tipUseObject.SetActive(false);
        int damage = isProp ? _config?.propsDamageToBoss ?? 50 : _config?.webDamageToBoss ?? 5;
        _bossHp?.TakeDamage(damage);
    }

    // An elemental web costs a boss what any web does; it never dies the element's death.
    public override void DieLightning(Template? explosionFxPrefab, Template? dieFxPrefab) => EnableRagdoll(false, true);
    public override void DieFire(Template? explosionFxPrefab, Template? dieFxPrefab) => EnableRagdoll(false, true);
    public override void DieFrost(Template? explosionFxPrefab, Template? dieFxPrefab) => EnableRagdoll(false, true);
    public override void DieWater(Template? explosionFxPrefab) => EnableRagdoll(false, true);
    public override void DieBlackHole(Template? portalFxPrefab) => EnableRagdoll(false, true);

    /// <summary>The health ran out: the body falls as a dead ragdoll.</summary>
    public void Die()
    {
        StopSequences();
        GoLimp();
        PutDeadMaterial();
        if (animator != null) animator.Enabled = false;
        isDead = true;
    }

    /// <summary>Back to where it started, walking; health and the halt are left as they are.</summary>
    public override void Retry()
    {
        _isAttacked = false;
        _movementSpeed = BossSpeed;
        animator?.SetBool("walking", true);
        Transform.Position = _startPosition;
        DestroyWebControllers();
        web?.SetActive(false);
    }
}

/// <summary>A boss's health and its two-layer bar: the red front drops at once, the white back follows 0.3 s later so
/// the part just lost flashes white.</summary>
public sealed class BossHpWebFighting : Component
{
    public const float WhiteDelay = 0.3f;

    int _hp;
    public BossWebFighting? _bossWebFighting;
    public GameObject? _hpCanvas;
    public Slider? _sliderRed;
    public Slider? _sliderWhite;
    ConfigWebFighting? _config;
    // One run at a time: a hit during the white layer's wait starts it again, towards the newest health.
    readonly MoveSlidersRoutine _move;

    public BossHpWebFighting() => _move = new MoveSlidersRoutine(this);

    public int Hp => _hp;

    protected override void OnCreate()
    {
        _config = FindFirst<ConfigWebFighting>(true);
        _hp = _config?.bossesHp ?? 2;
    }

    protected override void OnFirstFrame()
    {
        Set(_sliderRed);
        Set(_sliderWhite);
    }

    void Set(Slider? s)
    {
        if (s == null) return;
        s.Min = 0;
        s.Max = Math.Max(1, _hp);
        s.Value = _hp;
    }

    public void Activate() => _hpCanvas?.SetActive(true);

    public void TakeDamage(int dmg)
    {
        _hp -= dmg;
        GameSounds.Play(Runtime, GameSound.BossHit);
        StartSequence(_move, "MoveSliders");
        if (_hp > 0) return;
        _hpCanvas?.SetActive(false);
        _bossWebFighting?.Die();
    }

    sealed class MoveSlidersRoutine(BossHpWebFighting h) : Routine
    {
        protected override bool Advance(ref Wait wait)
        {
            if (Stage == 0)
            {
                if (h._sliderRed != null) h._sliderRed.Value = h._hp;
                return Next(1, Wait.Seconds(WhiteDelay), ref wait);
            }
            if (h._sliderWhite != null) h._sliderWhite.Value = h._hp;
            return false;
        }
    }
}
