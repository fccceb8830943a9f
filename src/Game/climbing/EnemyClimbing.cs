using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>A hovering drone of a climbing level. It runs up to three loops of its own: rocket salvos at random spots
/// of the wall ahead of the hero (each spot marked by a crosshair first), bullet bursts that start beside the hero and
/// walk away from it, and, when it roams, short moves to a random place near the hero. Only the projectiles hurt.
/// The loops end at their own check once the drone is switched off; the retry starts them afresh.</summary>
public sealed class EnemyClimbing : Component
{
    /// <summary>The wall faces the camera along +z: marks sit this far in front of what they mark.</summary>
    public const float TowardsCamera = 0.1f;
    public const float EffectLife = 1f;
    public const float AimRayLength = 1000f;

    internal Transform? _character;
    internal Template? _crosshairPrefab, _rocketPrefab, _rocketMuzzleFlashFx, _rocketImpactFx;
    internal Template? _bulletPrefab, _bulletMuzzleFlashFx, _bulletImpactFx;
    internal Transform[] _spawnRocketsPositions = Array.Empty<Transform>();
    internal Transform[] _spawnBulletsPositions = Array.Empty<Transform>();
    internal int _layerMask = PhysicsWorld.DefaultRaycastLayers;
    /// <summary>Roams beside the hero.</summary>
    public bool moveRandom;
    internal ConfigClimbing? _config;

    readonly RoutinePool<RocketLoop> _rocketLoops;
    readonly RoutinePool<Salvo> _salvos;
    readonly RoutinePool<BulletLoop> _bulletLoops;
    readonly RoutinePool<Burst> _bursts;
    readonly RoutinePool<Roam> _roams;
    readonly RoutinePool<RoofSalvo> _roofSalvos;

    /// <summary>Salvos fired so far (the roof's included); for the autoplayer's and tests' eyes only.</summary>
    public int SalvosFired { get; private set; }
    public int BulletsFired { get; private set; }
    /// <summary>Aiming rays that missed the wall.</summary>
    public int MissedAims { get; private set; }

    public EnemyClimbing()
    {
        _rocketLoops = new(() => new RocketLoop(this));
        // Salvos and bursts overlap when the waits between them are shorter than their flights.
        _salvos = new(() => new Salvo(this), 3);
        _bulletLoops = new(() => new BulletLoop(this));
        _bursts = new(() => new Burst(this), 4);
        _roams = new(() => new Roam(this));
        _roofSalvos = new(() => new RoofSalvo(this));
    }

    const string RocketsName = "ShootingRockets", BulletsName = "ShootingBullets", MoveName = "RandomMove";

    protected override void OnCreate() => _config ??= FindFirst<ConfigClimbing>(includeInactive: true);

    protected override void OnFirstFrame() => Activate();

    /// <summary>Starts the rocket and bullet loops and, for a roaming drone, the roaming. Loops still running from
    /// before (a retry inside one's wait) are stopped first, so a drone never runs two of a kind.</summary>
    public void Activate()
    {
        StopSequence(RocketsName);
        StopSequence(BulletsName);
        StopSequence(MoveName);
        StartSequence(_rocketLoops.Get(), RocketsName);
        StartSequence(_bulletLoops.Get(), BulletsName);
        if (moveRandom) StartSequence(_roams.Get(), MoveName);
    }

    /// <summary>One salvo straight at the hero (the roof's last word).</summary>
    public void ShootToPlayer() => StartSequence(_roofSalvos.Get(), nameof(ShootToPlayer));

    /// <summary>An offset in the wall plane: a random direction at a random distance between the radii.</summary>
    public Vector3 GetRandomPointAroundCharacter(float minRadius, float maxRadius)
    {
        float r = Runtime.Random.Range(minRadius, maxRadius);
        float a = Runtime.Random.Range(0f, MathF.Tau);
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), 0);
    }

    ConfigClimbing Config => _config ??= FindFirst<ConfigClimbing>(includeInactive: true) ?? GameObject.AddComponent<ConfigClimbing>();
    Vector3 HeroPosition => _character != null ? _character.Position : Transform.Position;

    float Between(float min, float max) => Runtime.Random.Range(min, max);

    void SpawnFor(Template? fx, Vector3 at, Quaternion rotation, float life)
    {
        if (fx == null) return;
        Destroy(Spawn(fx, at, rotation), life);
    }

    /// <summary>A rocket from each launch point towards the point; the landing flash follows the flight.</summary>
    void LaunchRockets(Vector3 point)
    {
        float flight = Config.rocketsFlyingTime;
        for (int i = 0; i < _spawnRocketsPositions.Length; i++)
        {
            var from = _spawnRocketsPositions[i].Position;
            SpawnFor(_rocketMuzzleFlashFx, from, Quaternion.Identity, EffectLife);
            if (_rocketPrefab == null) continue;
            var rocket = Spawn(_rocketPrefab, from, Quaternion.Identity);
            rocket.GetComponent<RocketClimbing>()?.EnableCollider(flight);
            var d = point - from;
            if (d.LengthSquared() > 1e-8f) rocket.Transform.Rotation = Mathx.LookRotation(d, Vector3.UnitY);
            rocket.Transform.MoveTo(point, flight);
        }
        if (_spawnRocketsPositions.Length > 0) GameSounds.Play(Runtime, GameSound.Rocket, 0.6f);
        SalvosFired++;
    }

    /// <summary>Waits, aims a ray from the camera at a random spot of the upper screen until one hits the wall, marks
    /// it and fires a salvo at it; over and over while the drone is on.</summary>
    sealed class RocketLoop(EnemyClimbing d) : Routine
    {
        protected override bool Advance(ref Wait wait)
        {
            {
                switch (Stage)
                {
                    case 0:
                        if (!d.IsActiveAndEnabled) return false;
                        return Next(1, Wait.Seconds(d.Between(d.Config.minRocketsBetweenShotsDelay, d.Config.maxRocketsBetweenShotsDelay)), ref wait);
                    default:
                        var cam = d.Runtime.Rendering.MainCamera;
                        var screen = d.Runtime.Screen;
                        float x = d.Runtime.Random.Range(0, screen.Width);
                        float y = d.Runtime.Random.Range(0.5f * screen.Height, 0.85f * screen.Height);
                        if (cam == null) { d.MissedAims++; return Next(1, Wait.Frame, ref wait); }
                        var ray = cam.ScreenPointToRay(new Vector2(x, y));
                        if (!d.Runtime.Physics.Raycast(ray.Origin, ray.Direction, out var hit, AimRayLength, d._layerMask))
                        {
                            d.MissedAims++;
                            return Next(1, Wait.Frame, ref wait);
                        }
                        var p = hit.Point;
                        if (d._crosshairPrefab != null)
                            d.Destroy(d.Spawn(d._crosshairPrefab, p + new Vector3(0, 0, TowardsCamera), Quaternion.Identity), d.Config.rocketsFlyingTime);
                        d.StartSequence(d._salvos.Get().At(p), nameof(Salvo));
                        return Next(0, Wait.Frame, ref wait);
                }
            }
        }
    }

    sealed class Salvo(EnemyClimbing d) : Routine
    {
        Vector3 _point;
        public Salvo At(Vector3 point) { _point = point; return this; }

        protected override bool Advance(ref Wait wait)
        {
            if (Stage == 0)
            {
                d.LaunchRockets(_point);
                return Next(1, Wait.Seconds(d.Config.rocketsFlyingTime), ref wait);
            }
            d.SpawnFor(d._rocketImpactFx, _point, Quaternion.Identity, EffectLife);
            if (d._spawnRocketsPositions.Length > 0) GameSounds.Play(d.Runtime, GameSound.Explosion, 0.45f);
            return false;
        }
    }

    /// <summary>Salvo at the hero's position of the moment; the blast where the hero is when the rockets land.</summary>
    sealed class RoofSalvo(EnemyClimbing d) : Routine
    {
        protected override bool Advance(ref Wait wait)
        {
            if (Stage == 0)
            {
                d.LaunchRockets(d.HeroPosition);
                return Next(1, Wait.Seconds(d.Config.rocketsFlyingTime), ref wait);
            }
            d.SpawnFor(d._rocketImpactFx, d.HeroPosition, Quaternion.Identity, EffectLife);
            if (d._spawnRocketsPositions.Length > 0) GameSounds.Play(d.Runtime, GameSound.Explosion, 0.7f);
            return false;
        }
    }

    sealed class BulletLoop(EnemyClimbing d) : Routine
    {
        protected override bool Advance(ref Wait wait)
        {
            if (Stage == 1)
                for (int i = 0; i < d._spawnBulletsPositions.Length; i++) d.StartSequence(d._bursts.Get().From(i), nameof(Burst));
            if (!d.IsActiveAndEnabled) return false;
            return Next(1, Wait.Seconds(d.Between(d.Config.minBulletsBetweenShotsDelay, d.Config.maxBulletsBetweenShotsDelay)), ref wait);
        }
    }

    /// <summary>One gun's burst: starts one step out from a random point beside the hero (where the hero was when it
    /// began) and walks away from the hero on that side.</summary>
    sealed class Burst(EnemyClimbing d) : Routine
    {
        int _muzzle, _j;
        Vector3 _point;
        float _randomX, _randomY;
        public Burst From(int muzzle) { _muzzle = muzzle; return this; }

        protected override bool Advance(ref Wait wait)
        {
            var cfg = d.Config;
            switch (Stage)
            {
                case 0:
                {
                    var offset = d.GetRandomPointAroundCharacter(1, 3);
                    var p = offset + new Vector3(0, 0, TowardsCamera);
                    _randomX = p.X < 0 ? d.Between(-0.2f, -0.1f) : d.Between(0.1f, 0.2f);
                    _randomY = p.Y < 0 ? d.Between(-0.2f, -0.1f) : d.Between(0.1f, 0.2f);
                    _point = d.HeroPosition + p + new Vector3(0, 0, TowardsCamera);
                    _j = 0;
                    goto case 1;
                }
                case 1:
                {
                    if (!(_j < cfg.bulletsShots * 0.5f) || (uint)_muzzle >= (uint)d._spawnBulletsPositions.Length) return false;
                    var from = d._spawnBulletsPositions[_muzzle].Position;
                    d.SpawnFor(d._bulletMuzzleFlashFx, from, FlashTurn, EffectLife);
                    _point += new Vector3(_randomX + d.Between(-0.1f, 0.1f), _randomY + d.Between(-0.1f, 0.1f), 0);
                    if (d._bulletPrefab != null)
                    {
                        var bullet = d.Spawn(d._bulletPrefab, from, Quaternion.Identity);
                        d.Destroy(bullet, cfg.bulletsFlyingTime);
                        var dir = _point - from;
                        if (dir.LengthSquared() > 1e-8f) bullet.Transform.Rotation = Mathx.LookRotation(dir, Vector3.UnitY);
                        bullet.Transform.MoveTo(_point, cfg.bulletsFlyingTime);
                    }
                    d.BulletsFired++;
                    return Next(2, Wait.Seconds(cfg.bulletsFlyingTime), ref wait);
                }
                case 2:
                {
                    var from = d._spawnBulletsPositions[_muzzle].Position;
                    var dir = _point - from;
                    // The spark goes where the bullet was sent, even when the ray meets the wall elsewhere first.
                    if (dir.LengthSquared() > 1e-8f && d.Runtime.Physics.Raycast(from, dir, out _, AimRayLength, d._layerMask))
                        d.SpawnFor(d._bulletImpactFx, _point, Quaternion.Identity, EffectLife);
                    return Next(3, Wait.Seconds(0.025f), ref wait);
                }
                default:
                    _j++;
                    goto case 1;
            }
        }
    }

    static readonly Quaternion FlashTurn = Mathx.FromEulerDegrees(new Vector3(0, 270, 0));

    /// <summary>Now and then a short move to a random place beside the hero, tracking the hero on the way.</summary>
    sealed class Roam(EnemyClimbing d) : Routine
    {
        Vector3 _offset;
        float _i;

        protected override bool Advance(ref Wait wait)
        {
            var cfg = d.Config;
            switch (Stage)
            {
                case 0:
                    if (!d.IsActiveAndEnabled) return false;
                    return Next(1, Wait.Seconds(d.Between(cfg.droneMoveMinDelay, cfg.droneMoveMaxDelay)), ref wait);
                case 1:
                    _offset = d.GetRandomPointAroundCharacter(1, 2);
                    _offset.Y *= 2;
                    _i = 0;
                    goto case 2;
                case 2:
                {
                    float time = cfg.droneMovementTime;
                    if (!(_i < time)) { _offset = Vector3.Zero; goto case 0; }
                    var hero = d.HeroPosition;
                    var own = d.Transform.Position;
                    var target = new Vector3(hero.X + _offset.X, hero.Y + _offset.Y, own.Z);
                    d.Transform.Position = own + (target - own) * Mathx.Clamp01(_i / time);
                    _i += time / 100;
                    return Next(2, Wait.Seconds(time / 100), ref wait);
                }
                default:
                    return false;
            }
        }
    }
}

/// <summary>A rocket's damaging collider: off in flight, on for a moment when the rocket lands, then the rocket goes.</summary>
public sealed class RocketClimbing : Component
{
    public const float LandedLife = 0.1f;

    internal Collider? _collider;
    readonly RoutinePool<Arming> _arming;

    public RocketClimbing() => _arming = new(() => new Arming(this));

    protected override void OnCreate() => _collider ??= GetComponent<Collider>();

    protected override void OnRecycle()
    {
        if (_collider != null) _collider.Enabled = false;
    }

    public void EnableCollider(float timer) => StartSequence(_arming.Get().After(timer), nameof(EnableCollider));

    sealed class Arming(RocketClimbing r) : Routine
    {
        float _timer;
        public Arming After(float timer) { _timer = timer; return this; }

        protected override bool Advance(ref Wait wait)
        {
            if (Stage == 0) return Next(1, Wait.Seconds(_timer), ref wait);
            if (r._collider != null) r._collider.Enabled = true;
            r.Destroy(r.GameObject, LandedLife);
            return false;
        }
    }
}

/// <summary>A constant spin about the object's own axes, for decoration.</summary>
public sealed class Rotator : Component
{
    internal Vector3 _rotationVector;
    internal float _rotationSpeed = 1;

    protected override void OnFrame()
    {
        var deg = _rotationVector * (_rotationSpeed * Time.DeltaTime);
        if (deg == Vector3.Zero) return;
        Transform.LocalRotation *= Mathx.FromEulerDegrees(deg);
    }
}
