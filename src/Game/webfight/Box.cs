using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>A throwable crate: knocks out the first enemy it hits after a throw, and breaks or explodes doing so.</summary>
public sealed class Box : Component
{
    public const float ExplosionRadius = 5;
    static readonly Collider[] Gathered = new Collider[500];
    readonly List<EnemyWebFighting> _struck = new(8);

    public GameObject? _solidBox;
    public GameObject? _brokenBox;
    public RigidBody? _rigidbody;
    public Collider? _collider;
    public Template? _fx;
    public GameObject? web;
    public GameObject? characterWebController;
    public bool isWasThrownByCharacter;
    public bool isCollisionHandled;

    readonly RoutinePool<BreakRoutine> _break;

    public Box() => _break = new(() => new BreakRoutine(this));

    public bool IsExplosive => _fx != null;

    protected override void OnCreate()
    {
        _rigidbody ??= GetComponent<RigidBody>();
        _collider ??= GetComponent<Collider>();
    }

    protected override void OnCollisionBegin(in Collision collision)
    {
        if (isCollisionHandled || !isWasThrownByCharacter) return;
        var enemy = collision.OtherObject.GetComponentInParent<EnemyWebFighting>(true);
        if (enemy == null) return;
        if (!enemy.isDead) GameSounds.Play(Runtime, GameSound.Hit);
        if (_brokenBox != null || _fx != null) StartSequence(_break.Get());
        enemy.EnableRagdoll(true, true);
        if (_fx == null)
        {
            // A box that does not explode knocks out one enemy a throw.
            isWasThrownByCharacter = false;
            isCollisionHandled = false;
        }
    }

    /// <summary>Breaks the box 0.05 s from now, thrown or not.</summary>
    public void DestroyToPieces()
    {
        if (Destroyed || !IsActiveAndEnabled) return;
        StartSequence(_break.Get());
    }

    /// <summary>0.05 s after the blow: the box breaks into its pieces and, if it is explosive, blows up.</summary>
    sealed class BreakRoutine(Box box) : Routine
    {
        protected override bool Advance(ref Wait wait)
        {
            if (Stage == 0)
            {
                box.isCollisionHandled = true;
                return Next(1, Wait.Seconds(0.05f), ref wait);
            }
            box.Break();
            return false;
        }
    }

    void Break()
    {
        if (web != null && !web.IsDestroyed) Destroy(web);
        if (characterWebController != null && !characterWebController.IsDestroyed) Destroy(characterWebController);
        if (_brokenBox != null)
        {
            if (_rigidbody != null) _rigidbody.IsKinematic = true;
            if (_collider != null) _collider.Enabled = false;
            _solidBox?.SetActive(false);
            _brokenBox.SetActive(true);
            var pieces = _brokenBox.Transform;
            for (int i = 0; i < pieces.ChildCount; i++)
            {
                var rb = pieces.GetChild(i).GameObject.GetComponent<RigidBody>();
                rb?.AddForce(Vector3.UnitY * Runtime.Random.Range(1f, 3f), ForceMode.Impulse);
            }
        }
        if (_fx != null)
        {
            var at = Transform.Position;
            Spawn(_fx, at, Quaternion.Identity);
            GameSounds.Play(Runtime, GameSound.Explosion);
            int n = Runtime.Physics.OverlapSphere(at, ExplosionRadius, Gathered);
            _struck.Clear();
            for (int i = 0; i < n; i++)
            {
                var c = Gathered[i];
                Gathered[i] = null!;
                if (c.Destroyed) continue;
                var enemy = c.GameObject.GetComponentInParent<EnemyWebFighting>(true);
                // One blast, one hit: a boss touched by several of its colliders is not hit again for each.
                if (enemy != null && !enemy.isDead && !_struck.Contains(enemy))
                {
                    _struck.Add(enemy);
                    enemy.EnableRagdoll(true, true);
                }
                var other = c.GameObject.GetComponent<Box>();
                if (other != null && other != this) other.DestroyToPieces();
            }
            _struck.Clear();
            Destroy(GameObject);
        }
        Destroy(this);
    }
}

/// <summary>Any physical object that knocks out an enemy it hits faster than 5 units a second.</summary>
public sealed class Prop : Component
{
    public const float KnockoutSpeed = 5;
    RigidBody? _rigidbody;

    protected override void OnFirstFrame() => _rigidbody = GetComponent<RigidBody>();

    public static bool Knocks(Vector3 velocity) => velocity.Length() > KnockoutSpeed;

    protected override void OnCollisionBegin(in Collision collision)
    {
        _rigidbody ??= GetComponent<RigidBody>();
        if (_rigidbody == null) return;
        var enemy = collision.OtherObject.GetComponentInParent<EnemyWebFighting>(true);
        if (enemy == null) return;
        // The speed it hit with, before the contact slowed it.
        var own = collision.RelativeVelocity + (collision.OtherBody?.Velocity ?? Vector3.Zero);
        if (!Knocks(own)) return;
        if (!enemy.isDead) GameSounds.Play(Runtime, GameSound.Hit);
        enemy.EnableRagdoll(true, true);
    }
}

/// <summary>A decorative burst of coins, one every 0.05 s.</summary>
public sealed class PropsCoins : Component
{
    public Template? coin;
    public int coinsCount;

    protected override void OnFirstFrame() => StartSequence(SpawnCoins());

    IEnumerator<Wait> SpawnCoins()
    {
        for (int i = 0; i < coinsCount; i++)
        {
            if (coin != null) Spawn(coin, Transform.Position + Vector3.UnitY, Quaternion.Identity, Transform);
            yield return Wait.Seconds(0.05f);
        }
    }
}

/// <summary>A coin that jumps out, lands, stands up and spins for good.</summary>
public sealed class Coin : Component
{
    RigidBody? _rb;
    bool _rotate;
    bool _collisionHandled;
    /// <summary>How far the coin rises when it stands on its edge.</summary>
    public float standLift = 0.25f;

    public bool IsSpinning => _rotate;

    readonly RoutinePool<StandRoutine> _stand;

    public Coin() => _stand = new(() => new StandRoutine(this));

    protected override void OnCreate() => _rb = GetComponent<RigidBody>();

    protected override void OnFirstFrame()
    {
        float a = Runtime.Random.Range(-1.5f, 1.5f), b = Runtime.Random.Range(-1.5f, 1.5f);
        _rb?.AddForce((new Vector3(a, 0, b) + 5 * Vector3.UnitY) * 50, ForceMode.Force);
    }

    protected override void OnCollisionBegin(in Collision collision)
    {
        if (_collisionHandled || !collision.OtherObject.CompareTag("Ground")) return;
        _collisionHandled = true;
        StartSequence(_stand.Get());
    }

    /// <summary>A moment after landing the coin stands on its edge and starts spinning.</summary>
    sealed class StandRoutine(Coin coin) : Routine
    {
        protected override bool Advance(ref Wait wait)
        {
            switch (Stage)
            {
                case 0:
                    return Next(1, Wait.Seconds(0.1f), ref wait);
                case 1:
                    // Held still from here, or the standing coin would topple.
                    // A coin spinning in place cannot tunnel: sweeping it every step would be wasted.
                    if (coin._rb != null) { coin._rb.IsKinematic = true; coin._rb.ContinuousDetection = false; }
                    coin.Transform.RotateTo(Mathx.FromEulerDegrees(new Vector3(90, 0, 0)), 0.2f);
                    coin.Transform.MoveYTo(coin.Transform.Position.Y + coin.standLift, 0.2f);
                    coin._rotate = true;
                    return Next(2, Wait.Seconds(0.2f), ref wait);
                default:
                    return false;
            }
        }
    }

    protected override void OnFrame()
    {
        if (!_rotate) return;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 360 * Time.DeltaTime * Mathx.Deg2Rad);
        Transform.Rotation = Quaternion.Normalize(turn * Transform.Rotation);
    }
}

/// <summary>Physics layers of web-fighting scenes.</summary>
public static class WebFightLayers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int Hero = 8;
    public const int Web = 9;
    public const int Crosshair = 12;
    public const int Pieces = 13;

    /// <summary>What a tap's ray can hit: everything but the hero, webs, crosshairs and loose pieces.</summary>
    public const int ShootMask = ~((1 << IgnoreRaycast) | (1 << Hero) | (1 << Web) | (1 << Crosshair) | (1 << Pieces));

    public static void Setup(PhysicsWorld physics)
    {
        physics.DefineLayer(Hero, "Hero");
        physics.DefineLayer(Web, "Web");
        physics.DefineLayer(Crosshair, "Crosshair");
        physics.DefineLayer(Pieces, "Pieces");
        physics.SetLayerCollision(Web, Web, false);
        physics.SetLayerCollision(Web, Hero, false);
        physics.SetLayerCollision(Web, Pieces, false);
    }
}
