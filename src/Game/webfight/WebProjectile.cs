using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>One end of a web: flies, sticks where it hits, catches enemies, pulls props, and once both ends have
/// landed ties what they hit together (or kills by the web's element).</summary>
public sealed class WebProjectile : Component
{
    public const float FlightTimeout = 3f;

    CharacterShootingWebFighting? _characterShootingWebFighting;
    public ElementalWebsSettings? _elementalWebsSettings;
    public RigidBody? _rb;
    public Collider? _collider;
    public Template? _webSprite;
    public WebProjectilesRigidbodies? _webProjectilesRigidbodies;
    public WebShooter? _webShooter;
    bool _isCollisionHandled;
    float _flyTimer;
    ConfigWebFighting? _config;
    public WebElement currentWebElement;
    bool _isReseted;

    public bool IsCollisionHandled => _isCollisionHandled;
    /// <summary>The splat this end left where it landed, while it stays.</summary>
    public GameObject? Splat { get; private set; }
    public bool IsReseted => _isReseted;

    protected override void OnCreate()
    {
        _config = FindFirst<ConfigWebFighting>(true);
        _rb ??= GetComponent<RigidBody>();
        _collider ??= GetComponent<Collider>();
    }

    protected override void OnFirstFrame() => _characterShootingWebFighting = FindFirst<CharacterShootingWebFighting>(true);

    /// <summary>Back in the pool with its web controller: ready to fly again.</summary>
    protected override void OnRecycle()
    {
        _isCollisionHandled = false;
        _flyTimer = 0;
        _isReseted = false;
        currentWebElement = default;
        _characterShootingWebFighting = null;
        Splat = null;
    }

    CharacterShootingWebFighting? Hero => _characterShootingWebFighting ??= FindFirst<CharacterShootingWebFighting>(true);

    protected override void OnFrame()
    {
        if (_rb == null || _rb.IsKinematic || _isCollisionHandled || _isReseted) return;
        _flyTimer += Time.DeltaTime;
        if (_flyTimer > FlightTimeout)
        {
            _isReseted = true;
            ResetCharacterWebShooter();
        }
    }

    /// <summary>A timed-out end gives the hero a fresh web, if it belonged to the web the hero is waiting on.</summary>
    public void ResetCharacterWebShooter()
    {
        var hero = Hero;
        if (hero == null || hero.webShooter == null) return;
        bool mine = hero.webShooter.webProjectile1 == this || hero.webShooter.webProjectile2 == this;
        if (mine && !hero.canShoot) hero.ResetWebShooter();
    }

    protected override void OnCollisionBegin(in Collision collision)
    {
        if (_isCollisionHandled || _rb == null || _rb.IsKinematic) return;
        var hero = Hero;
        _isCollisionHandled = true;
        if (_collider != null) _collider.Enabled = false;
        _rb.Velocity = Vector3.Zero;
        _rb.IsKinematic = true;
        GameSounds.Play(Runtime, GameSound.WebLand);

        var hit = collision.OtherObject;
        // A key is taken by the end that hits it, and the shot is not spent on it: the hero gets a fresh web. The end
        // goes back into its web first, so the spent web returns whole to its pool.
        var key = hit.GetComponent<KeyForChest>();
        if (key != null)
        {
            key.TakeBy(GameObject);
            if (_webShooter != null && !_webShooter.Destroyed) Transform.SetParent(_webShooter.Transform, false);
            hero?.ResetWebShooter();
            return;
        }

        // The splat sits a hair off the surface, facing out of it.
        GameObject? splat = null;
        var normal = Mathx.SafeNormalize(collision.Normal);
        if (normal == Vector3.Zero) normal = -Transform.Forward;
        if (_webSprite != null)
        {
            splat = Spawn(_webSprite, collision.Point + normal * 0.001f, Mathx.LookRotation(normal, MathF.Abs(normal.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY));
            var sprite = splat.GetComponentInChildren<MeshRenderer>(true);
            if (sprite != null) sprite.Material.Color = currentWebElement.webColor;
            splat.Transform.SetParent(hit.Transform);
            Splat = splat;
        }
        Transform.SetParent(hit.Transform);

        if (hero == null) return;
        if (hero.isJumping) return;

        var box = hit.GetComponent<Box>();
        if (hit.CompareTag("Prop") && hero.shotCount == 1)
        {
            var propBody = hit.GetComponent<RigidBody>();
            if (propBody != null) propBody.Velocity = Vector3.Zero;
            hero.PullProp(hit);
            if (box != null)
            {
                box.web = splat;
                box.isWasThrownByCharacter = true;
                box.isCollisionHandled = false;
            }
            return;
        }
        if (hit.CompareTag("Prop") && box != null)
        {
            box.web = splat;
            box.characterWebController = hero.webControll;
            box.isWasThrownByCharacter = true;
            box.isCollisionHandled = false;
            if (currentWebElement.webElementType != WebElementType.Default) box.DestroyToPieces();
        }

        if (_webShooter != null && hero.webShooter == _webShooter) hero.canShoot = true;

        RigidBody? body = collision.Other.AttachedRigidBody;
        var enemy = hit.GetComponentInParent<EnemyWebFighting>(true);
        if (enemy != null)
        {
            if (hero.webControll != null) enemy.webControllers.Add(hero.webControll);
            enemy.StopSequences();
            enemy.ActivateWeb(hero.webShooter);
            if (enemy.web != null)
            {
                Transform.SetParent(enemy.web.Transform, false);
                Transform.LocalPosition = Vector3.Zero;
                body = enemy.web.Transform.Parent?.GameObject.GetComponentInParent<RigidBody>(true);
            }
            if (splat != null) { Destroy(splat); splat = null; }
        }

        var rbs = _webProjectilesRigidbodies;
        if (rbs == null) return;
        // Landing on something that does not move, the end is tied to an anchor there; the anchor is placed when the
        // web is tied, so it can be the one kept for what the other end holds.
        if (!rbs.hasFirstEnd)
        {
            rbs.hasFirstEnd = true;
            rbs.webRigidbody1 = body;
            rbs.point1 = Transform.Position;
            rbs.web1 = splat;
            return;
        }
        rbs.webRigidbody2 = body;
        rbs.point2 = Transform.Position;
        rbs.web2 = splat;
        EffectOnEnemy();
    }

    /// <summary>The anchor for an end that landed on something still: the one the level keeps for what the other end
    /// holds, else a fresh one.</summary>
    RigidBody AnchorFor(RigidBody? partner, Vector3 at)
    {
        var ties = _ties ??= FindFirst<WebTies>(true);
        if (partner != null && ties != null && ties.TakeAnchor(partner, at, out var kept)) return kept;
        return Spawn(WebFightKit.WebAnchor, at, Quaternion.Identity).GetComponent<RigidBody>()!;
    }

    WebTies? _ties;

    public void EffectOnEnemy()
    {
        if (currentWebElement.webElementType != WebElementType.Default) SetupElement();
        else SetupSprings();
    }

    static EnemyWebFighting? EnemyOf(RigidBody? body) => body == null || body.Destroyed ? null : body.GameObject.GetComponentInParent<EnemyWebFighting>(true);

    /// <summary>Ties the two bodies together; an enemy tied to anything else dies, one held at both ends is only caught.</summary>
    public void SetupSprings()
    {
        var rbs = _webProjectilesRigidbodies;
        if (rbs == null) return;
        var b1 = rbs.webRigidbody1;
        var b2 = rbs.webRigidbody2;
        var enemy1 = EnemyOf(b1);
        var enemy2 = EnemyOf(b2);
        if (enemy1 != enemy2 || enemy1 == null || enemy2 == null)
        {
            if (b1 == null) rbs.webRigidbody1 = b1 = AnchorFor(b2, rbs.point1);
            if (b2 == null) rbs.webRigidbody2 = b2 = AnchorFor(b1, rbs.point2);
            float spring = _config?.webSpring ?? 100, damper = _config?.webDamper ?? 50;
            bool same = b1 == b2;
            AddSpring(b1, same ? null : b2, spring, damper);
            AddSpring(b2, same ? null : b1, spring, damper);
            if (_webShooter != null && !_webShooter.Destroyed) _webShooter.TieEnds();
            GameSounds.Play(Runtime, GameSound.Tie);
            enemy1?.EnableRagdoll(false, true);
            if (enemy2 != enemy1) enemy2?.EnableRagdoll(false, true);
        }
        else enemy1.ActivateWeb(null);
        CleanUp(enemy1, enemy2);
    }

    static void AddSpring(RigidBody? on, RigidBody? to, float spring, float damper)
    {
        if (on == null || on.Destroyed) return;
        var joint = on.GameObject.AddComponent<SpringJoint>();
        joint.AutoConfigureConnectedAnchor = false;
        joint.ConnectedAnchor = Vector3.Zero;
        joint.ConnectedBody = to;
        joint.Spring = spring;
        joint.Damper = damper;
    }

    /// <summary>An elemental web kills every enemy it hit by its element's death; no springs.</summary>
    public void SetupElement()
    {
        var rbs = _webProjectilesRigidbodies;
        if (rbs == null) return;
        var enemy1 = EnemyOf(rbs.webRigidbody1);
        var enemy2 = EnemyOf(rbs.webRigidbody2);
        ApplyElement(enemy1);
        if (enemy2 != enemy1) ApplyElement(enemy2);
        CleanUp(enemy1, enemy2);
    }

    void ApplyElement(EnemyWebFighting? enemy)
    {
        if (enemy == null) return;
        var s = _elementalWebsSettings;
        switch (currentWebElement.webElementType)
        {
            case WebElementType.Lightning: enemy.DieLightning(s?.lightningFx, s?.lightningEnemyDieFx); break;
            case WebElementType.Fire: enemy.DieFire(s?.fireFx, s?.fireEnemyDieFx); break;
            case WebElementType.Frost: enemy.DieFrost(s?.frostFx, s?.frostEnemyDieFx); break;
            case WebElementType.BlackHole: enemy.DieBlackHole(s?.blackHoleFx); break;
            case WebElementType.Water: enemy.DieWater(s?.waterFx); break;
        }
    }

    /// <summary>Splats on plain surfaces fade after 2 s, and a rope with no enemy or box at either end goes with them.</summary>
    void CleanUp(EnemyWebFighting? enemy1, EnemyWebFighting? enemy2)
    {
        var rbs = _webProjectilesRigidbodies!;
        bool loose1 = Loose(rbs.webRigidbody1, enemy1, rbs.web1);
        bool loose2 = Loose(rbs.webRigidbody2, enemy2, rbs.web2);
        if (loose1 && loose2 && _webShooter != null && !_webShooter.Destroyed) Destroy(_webShooter.GameObject, 2);
        rbs.webRigidbody1 = null;
        rbs.webRigidbody2 = null;
        rbs.hasFirstEnd = false;
    }

    bool Loose(RigidBody? body, EnemyWebFighting? enemy, GameObject? splat)
    {
        bool hasBox = body != null && !body.Destroyed && body.GameObject.GetComponent<Box>() != null;
        if (hasBox || enemy != null) return false;
        if (splat != null && !splat.IsDestroyed) Destroy(splat, 2);
        return true;
    }
}

/// <summary>The web ball shot at bosses: sticks where it hits, and damages a boss.</summary>
public sealed class WebCatch : Component
{
    public RigidBody? _rb;
    public MeshRenderer? _webSprite;
    bool _isCollisionHandled;

    protected override void OnCreate() => _rb ??= GetComponent<RigidBody>();

    public void SetNewWebColor(Color color)
    {
        if (_webSprite != null) _webSprite.Material.Color = color;
    }

    protected override void OnCollisionBegin(in Collision collision)
    {
        if (_isCollisionHandled) return;
        var hit = collision.OtherObject;
        Transform.SetParent(hit.Transform);
        if (_rb != null) _rb.IsKinematic = true;
        var enemy = hit.GetComponentInParent<EnemyWebFighting>(true);
        if (enemy != null && enemy.IsBoss)
        {
            _isCollisionHandled = true;
            enemy.ActivateWeb(null);
            enemy.EnableRagdoll(false, true);
            Destroy(GameObject);
        }
    }
}
