using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>With autoplay on, plays a web-fighting level through the pointer a player uses: taps the start screen,
/// throws props and crates at enemies, webs enemies to each other or to walls, dodges bullets inside the evade
/// window and taps the crosshair to swing on. It only reads what a player could see on the screen.</summary>
public sealed class WebFightAutoplayer : Component
{
    /// <summary>A player's reaction time between seeing something and tapping.</summary>
    public const float ReactionTime = 0.3f;
    /// <summary>Props are thrown only at enemies this close, so the throw does not drop short.</summary>
    public const float ThrowRange = 11;

    CharacterShootingWebFighting? _hero;
    CharacterMovingWebFighting? _route;
    StartScreen? _start;
    Camera? _camera;
    float _wait, _evadeSeen, _crossSeen;
    readonly List<EnemyWebFighting> _alive = new();
    readonly List<Box> _boxes = new();
    readonly List<Prop> _props = new();
    readonly List<TieAnchor> _anchors = new();

    public int Taps { get; private set; }
    public string LastAction { get; private set; } = "";

    protected override void OnFirstFrame()
    {
        _hero = FindFirst<CharacterShootingWebFighting>(true);
        _route = FindFirst<CharacterMovingWebFighting>(true);
        _start = FindFirst<StartScreen>(true);
        Runtime.FindAll(_anchors, true);
    }

    ScriptedInput Pointer => ScriptedInput.Of(Runtime);

    protected override void OnFrame()
    {
        var hero = _hero;
        if (hero == null || _route == null || hero.IsDead) return;
        _camera ??= Runtime.Rendering.MainCamera;
        if (_camera == null || !Pointer.IsIdle) return;
        float dt = Time.DeltaTime;

        if (hero.isEvading)
        {
            _evadeSeen += dt;
            if (!hero.isEvadedBullet && !hero.evadeFailed && _evadeSeen >= ReactionTime) TapScreen(new Vector2(Runtime.Screen.Width * 0.5f, Runtime.Screen.Height * 0.5f), "dodge");
            return;
        }
        _evadeSeen = 0;

        if (_wait > 0) { _wait -= dt; return; }

        if (_start != null && _start.GameObject.ActiveInHierarchy)
        {
            TapScreen(new Vector2(Runtime.Screen.Width * 0.5f, Runtime.Screen.Height * 0.25f), "start");
            _wait = 0.5f;
            return;
        }

        if (hero.isJumping)
        {
            var next = NextPoint();
            var cross = next?.jumpCrosshair;
            if (cross == null || !cross.IsShown) { _crossSeen = 0; return; }
            _crossSeen += dt;
            if (_crossSeen >= ReactionTime && TapScreen(ScreenOf(cross.Transform.Position), "swing")) _wait = 1;
            return;
        }
        _crossSeen = 0;

        if (hero.IsPullingProp)
        {
            var target = NearestAlive(hero.Transform.Position, uncaughtOnly: false, maxDistance: float.MaxValue);
            if (target != null && TapEnemy(target, "throw")) _wait = 1.2f;
            return;
        }

        if (!hero.Enabled || !hero.canShoot) return;
        CollectAlive();
        if (_alive.Count == 0) return;
        var heroPos = hero.Transform.Position;

        if (hero.shotCount == 1)
        {
            // Second end: another enemy if one is free, else something solid to tie to.
            var held = HeldEnemy(hero);
            EnemyWebFighting? partner = null;
            float best = float.MaxValue;
            foreach (var e in _alive)
            {
                if (e == held || e.isCatched) continue;
                float d = Vector3.Distance(e.Transform.Position, heroPos);
                if (d < best && Visible(e.GameObject, Aim(e))) { best = d; partner = e; }
            }
            if (partner != null && TapEnemy(partner, "tie to enemy")) { _wait = 0.6f; return; }
            if (TapAnchor(held, "tie to wall")) { _wait = 0.6f; return; }
            if (held != null && TapGroundBy(held, "tie to ground")) _wait = 0.6f;
            return;
        }

        // A fresh web: a throwable within reach of an enemy first, the explosive ones before the rest.
        var thing = PickThrowable(heroPos);
        if (thing != null && TapThing(thing, "pull prop")) { _wait = 0.6f; return; }
        var first = NearestAlive(heroPos, uncaughtOnly: true, maxDistance: float.MaxValue) ?? NearestAlive(heroPos, uncaughtOnly: false, maxDistance: float.MaxValue);
        if (first != null && TapEnemy(first, "web enemy")) _wait = 0.6f;
    }

    GamePoint? NextPoint()
    {
        var refs = FindFirst<SceneReferences>(true);
        if (refs == null || _route == null) return null;
        int i = _route.currentGamePointNumber + 1;
        return i < refs.gamePoints.Length ? refs.gamePoints[i] : null;
    }

    void CollectAlive()
    {
        _alive.Clear();
        var point = _route?.currentGamePoint;
        if (point == null) return;
        foreach (var e in point.enemies) if (!e.isDead && e.IsActiveAndEnabled) _alive.Add(e);
    }

    EnemyWebFighting? NearestAlive(Vector3 from, bool uncaughtOnly, float maxDistance)
    {
        CollectAlive();
        EnemyWebFighting? best = null;
        float bestD = maxDistance;
        foreach (var e in _alive)
        {
            if (uncaughtOnly && e.isCatched) continue;
            float d = Vector3.Distance(e.Transform.Position, from);
            // Walkers close in; they go first.
            if (!e._enablePistol) d -= 4;
            if (d < bestD && Visible(e.GameObject, Aim(e))) { bestD = d; best = e; }
        }
        return best;
    }

    static EnemyWebFighting? HeldEnemy(CharacterShootingWebFighting hero)
    {
        var end = hero.webShooter?.webProjectile1;
        return end == null || end.Destroyed ? null : end.GameObject.GetComponentInParent<EnemyWebFighting>(true);
    }

    Component? PickThrowable(Vector3 heroPos)
    {
        var point = _route?.currentGamePoint;
        if (point == null) return null;
        // A throw is worth it when an enemy stands within reach of the hero.
        int near = 0;
        foreach (var e in _alive)
            if (Vector3.Distance(e.Transform.Position, heroPos) < ThrowRange) near++;
        if (near == 0) return null;
        _boxes.Clear();
        _props.Clear();
        point.GameObject.GetComponentsInChildren(_boxes);
        point.GameObject.GetComponentsInChildren(_props);
        Component? best = null;
        int bestScore = 0;
        foreach (var b in _boxes)
        {
            int score = near + (b.IsExplosive ? 10 : 1);
            if (score > bestScore && Throwable(b) && !b.isCollisionHandled && Visible(b.GameObject, b.Transform.Position)) { bestScore = score; best = b; }
        }
        foreach (var p in _props)
        {
            if (near > bestScore && Throwable(p) && Visible(p.GameObject, p.Transform.Position)) { bestScore = near; best = p; }
        }
        return best;
    }

    static bool Throwable(Component c)
    {
        var rb = c.GetComponent<RigidBody>();
        return rb != null && rb.IsKinematic && c.IsActiveAndEnabled;
    }

    static Vector3 Aim(EnemyWebFighting e)
    {
        var hips = e.animator != null ? e.animator.Transform.Find(Bones.Hips) : null;
        return (hips != null ? hips.Position : e.Transform.Position) + new Vector3(0, 0.35f, 0);
    }

    Vector2 ScreenOf(Vector3 world)
    {
        var s = _camera!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>True when a tap at the point's spot on screen would land on the object.</summary>
    bool Visible(GameObject target, Vector3 world)
    {
        var s = _camera!.WorldToScreenPoint(world);
        if (s.Z <= 0 || s.X < 0 || s.Y < 0 || s.X > Runtime.Screen.Width || s.Y > Runtime.Screen.Height) return false;
        var ray = _camera.ScreenPointToRay(new Vector2(s.X, s.Y));
        if (!Runtime.Physics.Raycast(ray.Origin, ray.Direction, out var hit, 100, _hero!._webShootLayerMask)) return false;
        return hit.Transform.IsChildOf(target.Transform);
    }

    bool TapEnemy(EnemyWebFighting e, string what) => Visible(e.GameObject, Aim(e)) && TapScreen(ScreenOf(Aim(e)), what);

    bool TapThing(Component c, string what) => TapScreen(ScreenOf(c.Transform.Position), what);

    bool TapAnchor(EnemyWebFighting? held, string what)
    {
        var from = held != null ? held.Transform.Position : _hero!.Transform.Position;
        TieAnchor? best = null;
        Vector3 bestAt = default;
        float bestD = 25;
        foreach (var a in _anchors)
        {
            if (a.Destroyed || !a.IsActiveAndEnabled) continue;
            var col = a.GetComponent<BoxCollider>();
            var at = a.Transform.Position;
            if (col != null)
            {
                // Aim at the face that looks towards the hero, at chest height.
                var toHero = _hero!.Transform.Position - at;
                var local = a.Transform.InverseTransformDirection(toHero);
                var half = col.Size * 0.5f;
                var face = MathF.Abs(local.X) / half.X > MathF.Abs(local.Z) / half.Z ? new Vector3(MathF.Sign(local.X) * half.X * 0.98f, 0, 0) : new Vector3(0, 0, MathF.Sign(local.Z) * half.Z * 0.98f);
                at = a.Transform.TransformPoint(col.Center + face);
                at.Y = MathF.Min(at.Y, a.Transform.Position.Y - half.Y + 1.5f);
            }
            float d = Vector3.Distance(at, from);
            if (d < bestD && Visible(a.GameObject, at)) { bestD = d; best = a; bestAt = at; }
        }
        return best != null && TapScreen(ScreenOf(bestAt), what);
    }

    bool TapGroundBy(EnemyWebFighting e, string what)
    {
        var at = e.Transform.Position + new Vector3(0, 0.02f, 1.5f);
        return TapScreen(ScreenOf(at), what);
    }

    bool TapScreen(Vector2 p, string what)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return false;
        Pointer.Tap(p);
        Taps++;
        LastAction = what;
        Runtime.Log.Info("autoplay: " + what);
        return true;
    }
}
