using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The five deaths an elemental web deals. A weakness lets only its own element through; otherwise every
/// running sequence (a pending break-free, a shot) ends and the dying sequence starts, so an enemy killed while
/// caught is never let go. Water kills at once, fire and frost after 0.2 s, lightning after 0.5 s, the black hole
/// after 1.8 s.</summary>
public partial class EnemyWebFighting
{
    /// <summary>How long the copies of the effects live.</summary>
    public const float ElementFxLife = 2f;
    /// <summary>How far from the entry portal the exit portal may open, along x and along z.</summary>
    public const float PortalSpread = 2f;

    // Made with the enemy, so a death mid-fight takes nothing new.
    RoutinePool<DyingRoutine> _dying = null!;
    RoutinePool<DyingBlackHoleRoutine> _dyingBlackHole = null!;

    void MakeDeaths()
    {
        _dying = new(() => new DyingRoutine(this));
        _dyingBlackHole = new(() => new DyingBlackHoleRoutine(this));
    }

    public virtual void DieLightning(Template? explosionFxPrefab, Template? dieFxPrefab) => StartDying(WebElementType.Lightning, explosionFxPrefab, dieFxPrefab);
    public virtual void DieFire(Template? explosionFxPrefab, Template? dieFxPrefab) => StartDying(WebElementType.Fire, explosionFxPrefab, dieFxPrefab);
    public virtual void DieFrost(Template? explosionFxPrefab, Template? dieFxPrefab) => StartDying(WebElementType.Frost, explosionFxPrefab, dieFxPrefab);
    public virtual void DieWater(Template? explosionFxPrefab) => StartDying(WebElementType.Water, explosionFxPrefab, null);

    public virtual void DieBlackHole(Template? portalFxPrefab)
    {
        if (!PassesWeakness(WebElementType.BlackHole)) return;
        StopSequences();
        ReleaseEvade();
        StartSequence(_dyingBlackHole.Get().With(portalFxPrefab), "DyingBlackHole");
    }

    /// <summary>A weakness lets only its own element kill; a plain-web weakness refuses every element.</summary>
    public bool PassesWeakness(WebElementType kind) => !_enableWeakness || webToKillType == kind;

    void StartDying(WebElementType kind, Template? explosion, Template? die)
    {
        if (!PassesWeakness(kind)) return;
        StopSequences();
        ReleaseEvade();
        StartSequence(_dying.Get().With(kind, explosion, die), DyingName(kind));
    }

    static string DyingName(WebElementType kind) => kind switch
    {
        WebElementType.Lightning => "DyingLightning",
        WebElementType.Fire => "DyingFire",
        WebElementType.Frost => "DyingFrost",
        _ => "DyingWater",
    };

    Vector3 AnimatorPosition => animator != null ? animator.Transform.Position : Transform.Position;

    void HideMarkers()
    {
        _weaknessMarkerCanvas?.SetActive(false);
        if (_pistol != null) ShootMarkerCanvas?.SetActive(false);
    }

    /// <summary>The ragdoll takes the body: bodies into the simulation, the standing collider out, the animator off.</summary>
    protected void GoLimp()
    {
        if (_hitCollider != null) _hitCollider.Enabled = false;
        // Bodies first, so each collider joins its own bone's body straight away.
        for (int i = 0; i < _rigidbodies.Length; i++)
        {
            var rb = _rigidbodies[i];
            if (rb.Destroyed) continue;
            rb.IsKinematic = false;
            rb.Enabled = true;
        }
        for (int i = 0; i < _ragdollColliders.Length; i++)
            if (!_ragdollColliders[i].Destroyed) _ragdollColliders[i].Enabled = true;
        if (animator != null) animator.Enabled = false;
    }

    /// <summary>Every ragdoll body gets the same push along world up (the body that carries the whole enemy does not).</summary>
    void PushUp(float force)
    {
        var impulse = Vector3.UnitY * force;
        for (int i = 0; i < _rigidbodies.Length; i++)
        {
            var rb = _rigidbodies[i];
            if (rb.Destroyed || rb.GameObject == GameObject) continue;
            rb.AddForce(impulse, ForceMode.Impulse);
        }
    }

    protected void PutDeadMaterial()
    {
        if (_deadMaterial == null) return;
        for (int i = 0; i < _skinnedMeshRenderers.Length; i++)
            if (!_skinnedMeshRenderers[i].Destroyed && !IsPartOf(_skinnedMeshRenderers[i], web)) _skinnedMeshRenderers[i].SharedMaterial = _deadMaterial;
    }

    void ResetHeroWeb()
    {
        var hero = _character ??= FindFirst<CharacterShootingWebFighting>(true);
        hero?.ResetWebShooter();
    }

    /// <summary>The blast where the web held the enemy (or at its body, for water), the hero's next web, and the fall.</summary>
    void Release(Template? explosion, Vector3 at)
    {
        GameObject? copy = explosion != null ? Spawn(explosion, at, Quaternion.Identity) : null;
        GameSounds.Play(Runtime, GameSound.Hit);
        ResetHeroWeb();
        if (copy != null) Destroy(copy, ElementFxLife);
        HideMarkers();
        GoLimp();
    }

    /// <summary>Each visible body part comes apart into particles from its own surface and is gone.</summary>
    void Dissolve(Template? die)
    {
        web?.SetActive(false);
        var parent = animator != null ? animator.Transform : Transform;
        for (int i = 0; i < _skinnedMeshRenderers.Length; i++)
        {
            var r = _skinnedMeshRenderers[i];
            if (r.Destroyed || !r.Enabled || !r.GameObject.ActiveInHierarchy) continue;
            if (die != null)
            {
                var copy = Spawn(die, parent);
                var t = copy.Transform;
                for (int c = 0; c < t.ChildCount; c++)
                {
                    var ps = t.GetChild(c).GameObject.GetComponent<ParticleSystem>();
                    if (ps == null) continue;
                    ps.ShapeRenderer = r;
                    ps.Play();
                }
                Destroy(copy, ElementFxLife);
            }
            r.Enabled = false;
        }
        isDead = true;
    }

    /// <summary>Lightning, fire, frost and water: release, then the element's own ending.</summary>
    sealed class DyingRoutine(EnemyWebFighting e) : Routine
    {
        WebElementType _kind;
        Template? _explosion, _die;

        public DyingRoutine With(WebElementType kind, Template? explosion, Template? die) { _kind = kind; _explosion = explosion; _die = die; return this; }

        protected override bool Advance(ref Wait wait)
        {
            if (Stage == 0)
            {
                bool water = _kind == WebElementType.Water;
                var at = water || e.web == null ? e.AnimatorPosition : e.web.Transform.Position;
                e.Release(_explosion, at);
                switch (_kind)
                {
                    case WebElementType.Lightning:
                        e.PushUp(e._config?.lightningForce ?? 30);
                        return Next(1, Wait.Seconds(0.5f), ref wait);
                    case WebElementType.Water:
                        e.PushUp(e._config?.waterForce ?? 90);
                        e.web?.SetActive(false);
                        e.PutDeadMaterial();
                        e.isDead = true;
                        return Next(2, Wait.Frame, ref wait);
                    default:
                        return Next(1, Wait.Seconds(0.2f), ref wait);
                }
            }
            if (Stage == 1) e.Dissolve(_die);
            _explosion = _die = null;
            return false;
        }
    }

    /// <summary>Swallowed by a portal at its feet, dropped dead out of a second one close by.</summary>
    sealed class DyingBlackHoleRoutine(EnemyWebFighting e) : Routine
    {
        Template? _portal;
        GameObject? _entry;
        Vector3 _p, _scale;

        public DyingBlackHoleRoutine With(Template? portal) { _portal = portal; return this; }

        protected override bool Advance(ref Wait wait)
        {
            switch (Stage)
            {
                case 0:
                    _p = e.AnimatorPosition + 0.1f * Vector3.UnitY;
                    _entry = _portal != null ? e.Spawn(_portal, _p, Quaternion.Identity) : null;
                    GameSounds.Play(e.Runtime, GameSound.Hit);
                    _scale = e.Transform.LocalScale;
                    e.ResetHeroWeb();
                    return Next(1, Wait.Seconds(0.65f), ref wait);
                case 1:
                    if (_entry != null && !_entry.IsDestroyed) e.Destroy(_entry, 1);
                    _entry = null;
                    e.Stop();
                    e.HideMarkers();
                    // Out of reach of webs and props while it goes; the ragdoll's colliders stay off until the fall.
                    if (e._hitCollider != null) e._hitCollider.Enabled = false;
                    e.Transform.ScaleTo(0, 0.25f);
                    return Next(2, Wait.Seconds(0.5f), ref wait);
                case 2:
                    e.web?.SetActive(false);
                    for (int i = 0; i < e._skinnedMeshRenderers.Length; i++)
                        if (!e._skinnedMeshRenderers[i].Destroyed) e._skinnedMeshRenderers[i].Enabled = false;
                    var rnd = e.Runtime.Random;
                    float a = rnd.Range(-PortalSpread, PortalSpread), b = rnd.Range(-PortalSpread, PortalSpread);
                    _p += new Vector3(a, 0, b);
                    if (_portal != null) e.Destroy(e.Spawn(_portal, _p, Quaternion.Identity), 1.5f);
                    return Next(3, Wait.Seconds(0.65f), ref wait);
                case 3:
                    e.Runtime.Tweens.Complete(e.Transform);
                    e.Transform.Position = _p;
                    e.Transform.LocalScale = _scale;
                    e.GoLimp();
                    e.PushUp(e._config?.blackHoleForce ?? 90);
                    for (int i = 0; i < e._skinnedMeshRenderers.Length; i++)
                        if (!e._skinnedMeshRenderers[i].Destroyed) e._skinnedMeshRenderers[i].Enabled = true;
                    e.PutDeadMaterial();
                    e.isDead = true;
                    return Next(4, Wait.Frame, ref wait);
                default:
                    _portal = null;
                    return false;
            }
        }

    }
}
