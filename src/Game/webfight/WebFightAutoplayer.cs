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
    public const float ThrowRange = 13;

    CharacterShootingWebFighting? _hero;
    CharacterMovingWebFighting? _route;
    StartScreen? _start;
    Camera? _camera;
    ConfigWebFighting? _config;
    WinLoseManagerWebFighting? _outcome;
    WinScreenCoins? _coins;
    WinScreenSkin? _skin;
    ChestsScreen? _chests;
    float _wonFor, _deadFor;
    float _wait, _evadeSeen, _crossSeen;
    readonly List<EnemyWebFighting> _alive = new(16);
    readonly List<Box> _boxes = new(16);
    readonly List<Prop> _props = new(16);
    readonly List<TieAnchor> _anchors = new();
    BossWebFighting? _boss;
    readonly List<KeyForChest> _keys = new(4);

    public int Taps { get; private set; }
    public string LastAction { get; private set; } = "";

    protected override void OnFirstFrame()
    {
        _hero = FindFirst<CharacterShootingWebFighting>(true);
        _route = FindFirst<CharacterMovingWebFighting>(true);
        _start = FindFirst<StartScreen>(true);
        _config = FindFirst<ConfigWebFighting>(true);
        Runtime.FindAll(_anchors, true);
    }

    ScriptedInput Pointer => ScriptedInput.Of(Runtime);

    protected override void OnFrame()
    {
        var hero = _hero;
        if (hero == null || _route == null) return;
        _camera ??= Runtime.Rendering.MainCamera;
        if (_camera == null || !Pointer.IsIdle) return;
        float dt = Time.DeltaTime;

        if (hero.IsDead)
        {
            // Lost after all: once no bullet is left in the air, watch the video that buys the retry, or with none
            // ready start the level again.
            var lose = FindFirst<LoseScreen>();
            var network = Runtime.Services.Get<IAdsSdk>() as LocalAdNetwork;
            if (lose == null || (network != null && network.IsShowing) || FindFirst<Bullet>() != null) { _deadFor = 0; return; }
            _deadFor += dt;
            var retry = Pressable(lose.Transform, "Retry");
            if (retry != null && _deadFor > 1.5f) { if (TapButton(retry, "retry")) _deadFor = -3; return; }
            var again = Pressable(lose.Transform, "No thanks");
            if (again != null && _deadFor > 4f && TapButton(again, "restart")) _deadFor = -3;
            return;
        }

        if (_route.IsFinished)
        {
            // The reward screens: decline the offers, or with videos on take them and let them run to the end.
            _outcome ??= FindFirst<WinLoseManagerWebFighting>(true);
            _coins ??= FindFirst<WinScreenCoins>(true);
            _skin ??= FindFirst<WinScreenSkin>(true);
            var ads = Runtime.Services.Get<IAdsSdk>() as LocalAdNetwork;
            if (ads != null && ads.IsShowing) { _wonFor = 0; return; }
            var button = PickRewardButton();
            if (button == null) { _wonFor = 0; return; }
            _wonFor += dt;
            var rect = button.GetComponent<RectTransform>();
            if (_wonFor > 1 && rect != null && TapScreen(Runtime.UI.CanvasToScreen(rect.CanvasCenter), button.Name)) _wonFor = -1;
            return;
        }

        if (hero.isEvading)
        {
            _evadeSeen += dt;
            if (!hero.isEvadedBullet && !hero.evadeFailed && _evadeSeen >= ReactionTime) TapScreen(new Vector2(Runtime.Screen.Width * 0.5f, Runtime.Screen.Height * 0.5f), "dodge");
            return;
        }
        _evadeSeen = 0;

        if (_wait > 0) { _wait -= dt; return; }
        if (Runtime.Services.Get<IAdsSdk>() is LocalAdNetwork { IsShowing: true }) return;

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
            CollectAlive();
            // The throw goes over the hero's head, so only what the player sees counts, not the line from the hand:
            // the prop itself still lies on that line until the target is picked.
            EnemyWebFighting? target = _boss != null && Visible(_boss.GameObject, Aim(_boss)) ? _boss : null;
            target ??= NearestAlive(hero.Transform.Position, uncaughtOnly: false, maxDistance: float.MaxValue, propKillable: true, clearShot: false)
                ?? NearestAlive(hero.Transform.Position, uncaughtOnly: false, maxDistance: float.MaxValue, clearShot: false);
            if (target != null && TapScreen(ScreenOf(Aim(target)), "throw")) { _wait = 1.8f; return; }
            // Nobody in plain view: the ground beside the nearest one, rather than holding the prop while they come.
            var any = _boss ?? NearestAny(hero.Transform.Position);
            if (any != null && TapGroundBy(any, "throw")) _wait = 1.8f;
            return;
        }

        if (!hero.Enabled || !hero.canShoot) return;
        CollectAlive();
        var heroPos = hero.Transform.Position;
        // The boss comes last, unless it is already close: web balls, and a crate or barrel when one is to hand.
        if (_boss != null && (_alive.Count == 0 || Vector3.Distance(_boss.Transform.Position, heroPos) < BossRush))
        {
            if (AttackBoss(_boss, heroPos)) return;
        }
        if (_alive.Count == 0) return;
        // How near a walker may come before it is the only thing that matters: the time two ends take.
        float urgentRange = (_config?.distanceToAttackCharacter ?? 2) + (_config?.enemiesMovementSpeed ?? 1) * 4.5f;
        var urgent = NearestAlive(heroPos, uncaughtOnly: false, maxDistance: urgentRange, walkersOnly: true);
        // A shot this close would cancel the web before it lands: wait for the dodge instead, unless a free walker is
        // close (a caught one can wait for the dodge).
        if ((urgent == null || urgent.isCatched) && ShotComing(1.15f)) return;

        if (hero.shotCount == 1)
        {
            // Second end: another enemy if one is free, else something solid to tie to.
            var held = HeldEnemy(hero);
            // A walker this close goes to the ground in front of it, the surest tie.
            if (held != null && !held._enablePistol && Vector3.Distance(held.Transform.Position, heroPos) < urgentRange + 1 && TapGroundBy(held, "tie to ground")) { _wait = 0.6f; return; }
            EnemyWebFighting? partner = null;
            float best = float.MaxValue;
            foreach (var e in _alive)
            {
                if (e == held || e.isCatched || !Dies(e, hero.currentWebElement.webElementType)) continue;
                float d = Vector3.Distance(e.Transform.Position, heroPos);
                if (d < best && Visible(e.GameObject, Aim(e)) && ClearShot(e.GameObject, Aim(e))) { best = d; partner = e; }
            }
            if (partner != null && TapEnemy(partner, "tie to enemy")) { _wait = 0.6f; return; }
            if (TapAnchor(held, "tie to wall")) { _wait = 0.6f; return; }
            if (held != null && TapGroundBy(held, "tie to ground")) _wait = 0.6f;
            return;
        }

        // A fresh web. A walker close by comes first; then a gunman, whose shots cut every web short; then a prop
        // to throw when no shot is coming; then whoever is nearest.
        // A caught walker this close stands in the way of every shot: tie it down when there is time, else wait.
        if (urgent != null && urgent.isCatched && Vector3.Distance(urgent.Transform.Position, heroPos) < 3.5f)
        {
            if (!ShotComing(2.3f) && Attack(urgent, "web enemy")) _wait = 0.6f;
            return;
        }
        // A crowd on its way: one explosive crate thrown into it takes the lot, when the first of them is still far
        // enough off for the pull and the throw.
        if (!ShotComing(ThrowTime + 0.4f) && SecondsToReach(heroPos) > ThrowTime && PickThrowable(heroPos, explosiveOnly: true) is { } blast
            && TapThing(blast, "pull prop")) { _wait = 0.6f; return; }
        var gunman = NearestAlive(heroPos, uncaughtOnly: true, maxDistance: float.MaxValue, pistolsOnly: true);
        // No time for two ends before the next shot: catching the gunman pauses its charge.
        if (gunman != null && ShotComing(2.3f) && Attack(gunman, "web gunman")) { _wait = 0.6f; return; }
        // A key for the chests costs no web: take it while nothing presses.
        if (urgent == null && !ShotComing(2.3f) && TapKey()) { _wait = 0.6f; return; }
        // Catching a caught walker again only restarts its timer; worth it only when the tie can follow.
        if (urgent != null && !(urgent.isCatched && ShotComing(2.3f)) && Attack(urgent, "web enemy")) { _wait = 0.6f; return; }
        if (urgent != null && ShotComing(2.3f)) return;
        if (gunman != null && Attack(gunman, "web gunman")) { _wait = 0.6f; return; }
        var thing = ShotComing(2.6f) || urgent != null ? null : PickThrowable(heroPos);
        if (thing != null && TapThing(thing, "pull prop")) { _wait = 0.6f; return; }
        var first = NearestAlive(heroPos, uncaughtOnly: true, maxDistance: float.MaxValue) ?? NearestAlive(heroPos, uncaughtOnly: false, maxDistance: float.MaxValue);
        if (first != null && Attack(first, "web enemy")) _wait = 0.6f;
    }

    GamePoint? NextPoint()
    {
        var refs = FindFirst<SceneReferences>(true);
        if (refs == null || _route == null) return null;
        int i = _route.currentGamePointNumber + 1;
        return i < refs.gamePoints.Length ? refs.gamePoints[i] : null;
    }

    /// <summary>The living enemies of the current point; a living boss is kept apart in <see cref="_boss"/>.</summary>
    void CollectAlive()
    {
        _alive.Clear();
        _boss = null;
        var point = _route?.currentGamePoint;
        if (point == null) return;
        foreach (var e in point.enemies)
        {
            if (e.isDead || !e.IsActiveAndEnabled) continue;
            if (e is BossWebFighting b) _boss ??= b;
            else _alive.Add(e);
        }
    }

    /// <summary>How near the boss may come before it goes first.</summary>
    public const float BossRush = 6;

    bool AttackBoss(BossWebFighting boss, Vector3 heroPos)
    {
        float d = Vector3.Distance(boss.Transform.Position, heroPos);
        if (d < ThrowRange && !ShotComing(2.6f))
        {
            var thing = PickThrowable(heroPos, boss);
            if (thing != null && TapThing(thing, "pull prop")) { _wait = 0.6f; return true; }
        }
        if (TapEnemy(boss, "web boss")) { _wait = 0.5f; return true; }
        return false;
    }

    bool PropKills(EnemyWebFighting e) => !e._enableWeakness || e.webToKillType == WebElementType.Default || FindFirst<GlobalConfig>(true)?.propsAndEnemiesKillWeakEnemies == true;

    /// <summary>From the tap on a prop to the prop landing among the enemies: the web's flight, the pull and the throw.</summary>
    public const float ThrowTime = 3.2f;

    /// <summary>How long until the nearest free walker can strike, at its own speed.</summary>
    float SecondsToReach(Vector3 heroPos)
    {
        float reach = _config?.distanceToAttackCharacter ?? 2, best = float.MaxValue;
        foreach (var e in _alive)
        {
            if (e._enablePistol || e._stay || e.isCatched) continue;
            var d = e.Transform.Position - heroPos;
            d.Y = 0;
            float speed = MathF.Max(0.1f, e.MovementSpeed);
            best = MathF.Min(best, (d.Length() - reach) / speed);
        }
        return best;
    }

    /// <summary>The nearest living enemy of the point, seen or not.</summary>
    EnemyWebFighting? NearestAny(Vector3 from)
    {
        EnemyWebFighting? best = null;
        float bestD = float.MaxValue;
        foreach (var e in _alive)
        {
            float d = Vector3.Distance(e.Transform.Position, from);
            if (d < bestD) { bestD = d; best = e; }
        }
        return best;
    }

    EnemyWebFighting? NearestAlive(Vector3 from, bool uncaughtOnly, float maxDistance, bool walkersOnly = false, bool pistolsOnly = false, bool propKillable = false, bool clearShot = true)
    {
        CollectAlive();
        EnemyWebFighting? best = null;
        float bestD = maxDistance;
        foreach (var e in _alive)
        {
            if (uncaughtOnly && e.isCatched) continue;
            if ((walkersOnly && e._enablePistol) || (pistolsOnly && !e._enablePistol)) continue;
            if (propKillable && !PropKills(e)) continue;
            float d = Vector3.Distance(e.Transform.Position, from);
            // Walkers close in; they go first.
            if (!e._enablePistol && !walkersOnly) d -= 4;
            if (d < bestD && Visible(e.GameObject, Aim(e)) && (!clearShot || ClearShot(e.GameObject, Aim(e)))) { bestD = d; best = e; }
        }
        return best;
    }

    static EnemyWebFighting? HeldEnemy(CharacterShootingWebFighting hero)
    {
        var end = hero.webShooter?.webProjectile1;
        return end == null || end.Destroyed ? null : end.GameObject.GetComponentInParent<EnemyWebFighting>(true);
    }

    Component? PickThrowable(Vector3 heroPos, BossWebFighting? boss = null, bool explosiveOnly = false)
    {
        var point = _route?.currentGamePoint;
        if (point == null) return null;
        // A throw is worth it when an enemy stands within reach of the hero; an explosive one when a group does.
        int near = boss != null && Vector3.Distance(boss.Transform.Position, heroPos) < ThrowRange ? 1 : 0;
        foreach (var e in _alive)
            if (PropKills(e) && Vector3.Distance(e.Transform.Position, heroPos) < ThrowRange) near++;
        if (near == 0 || (explosiveOnly && near < 2)) return null;
        _boxes.Clear();
        _props.Clear();
        point.GameObject.GetComponentsInChildren(_boxes);
        point.GameObject.GetComponentsInChildren(_props);
        Component? best = null;
        int bestScore = 0;
        foreach (var b in _boxes)
        {
            int score = near + (b.IsExplosive ? 10 : 1);
            if (explosiveOnly && !b.IsExplosive) continue;
            if (score > bestScore && Throwable(b) && !b.isCollisionHandled && Visible(b.GameObject, b.Transform.Position)) { bestScore = score; best = b; }
        }
        if (explosiveOnly) return best;
        foreach (var p in _props)
        {
            if (near > bestScore && Throwable(p) && Visible(p.GameObject, ThingAim(p)) && ClearShot(p.GameObject, ThingAim(p))) { bestScore = near; best = p; }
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
        // Under the web row or a button a tap works the interface, not the web: seen from a raised landing the
        // thugs close below often stand there.
        if (Runtime.UI.IsPointerOverUI(new Vector2(s.X, s.Y))) return false;
        var ray = _camera.ScreenPointToRay(new Vector2(s.X, s.Y));
        if (!Runtime.Physics.Raycast(ray.Origin, ray.Direction, out var hit, 100, _hero!._webShootLayerMask)) return false;
        return hit.Transform.IsChildOf(target.Transform);
    }

    /// <summary>Whether a web of this kind kills the enemy once both ends have landed.</summary>
    static bool Dies(EnemyWebFighting e, WebElementType web) =>
        !e._enableWeakness || (web == WebElementType.Default ? e.webToKillType == WebElementType.Default : e.webToKillType == web);

    /// <summary>A fresh web at the enemy; first the web its weakness asks for, from the row (a tap of its own).</summary>
    bool Attack(EnemyWebFighting e, string what)
    {
        var hero = _hero!;
        if (e._enableWeakness && hero.currentWebElement.webElementType != e.webToKillType && hero.shotCount != 1)
        {
            if (!Visible(e.GameObject, Aim(e))) return false;
            if (PickWeb(e.webToKillType)) { _wait = 0.4f; return true; }
            return false;
        }
        return TapEnemy(e, what);
    }

    ElementalWebList? _row;

    /// <summary>Taps the row to the web: an arrow when its tile is out of view, the tile when it is open, the tile's
    /// video when it is offered and videos are on. False when the web cannot be had.</summary>
    bool PickWeb(WebElementType type)
    {
        _row ??= FindFirst<ElementalWebList>(true);
        var row = _row;
        if (row == null || !row.GameObject.ActiveInHierarchy) return false;
        var tile = row.Tile(type);
        if (tile == null || tile._bgImage == null) return false;
        var c = tile._bgImage.Rect.CanvasCenter;
        if (c.X < 140 && row._leftArrow != null && row._leftArrow.ActiveInHierarchy) return TapRect(row._leftArrow, "web row left");
        if (c.X > Canvas.ReferenceResolution.X - 140 && row._rightArrow != null && row._rightArrow.ActiveInHierarchy) return TapRect(row._rightArrow, "web row right");
        if (!tile.IsLocked && !tile.OffersVideo) return TapScreen(Runtime.UI.CanvasToScreen(c), "pick web");
        bool videos = Runtime.Services.Get<GameSettings>()?.AutoplayVideos == true;
        var pill = tile._rewardedButton;
        if (videos && pill != null && pill.GameObject.ActiveInHierarchy && !pill.IsWaiting) return TapRect(pill.GameObject, "web video");
        return false;
    }

    bool TapRect(GameObject o, string what)
    {
        var rect = o.GetComponent<RectTransform>();
        return rect != null && TapScreen(Runtime.UI.CanvasToScreen(rect.CanvasCenter), what);
    }

    bool TapEnemy(EnemyWebFighting e, string what) => Visible(e.GameObject, Aim(e)) && ClearShot(e.GameObject, Aim(e)) && TapScreen(ScreenOf(Aim(e)), what);

    /// <summary>True when nothing stands between the hero's hand and the point but the target itself.</summary>
    bool ClearShot(GameObject target, Vector3 world)
    {
        var hand = _hero!._rightHand;
        var from = hand != null ? hand.Position : _hero.Transform.Position + Vector3.UnitY * 1.3f;
        var d = world - from;
        float len = d.Length();
        if (len < 0.5f) return true;
        // As thick as a web end, which clips what a thin ray would slip past; a sphere cast misses what the hand is
        // already in, so a ray from the hero's middle (which has no collider) backs it up.
        if (Runtime.Physics.SphereCast(from, 0.15f, d / len, out var hit, len + 1, _hero._webShootLayerMask) && !hit.Transform.IsChildOf(target.Transform)) return false;
        var middle = _hero.Transform.Position + Vector3.UnitY * 1.2f;
        var m = world - middle;
        float ml = m.Length();
        if (ml > 0.5f && Runtime.Physics.Raycast(middle, m / ml, out hit, ml + 1, _hero._webShootLayerMask) && !hit.Transform.IsChildOf(target.Transform)) return false;
        return true;
    }

    /// <summary>A gunman about to fire would cut a pull short.</summary>
    bool ShotComing(float within)
    {
        float delay = _config?.enemyShootDelay ?? 3;
        foreach (var e in _alive)
            if (e._enablePistol && !e.isCatched && !e.IsShooted && e.ShootTimer > delay - within) return true;
        return false;
    }

    bool TapKey()
    {
        var point = _route?.currentGamePoint;
        if (point == null) return false;
        _keys.Clear();
        point.GameObject.GetComponentsInChildren(_keys);
        foreach (var k in _keys)
        {
            if (k.IsTaken) continue;
            var at = k.Transform.Position;
            if (Visible(k.GameObject, at) && ClearShot(k.GameObject, at)) return TapScreen(ScreenOf(at), "take key");
        }
        return false;
    }

    bool TapThing(Component c, string what) => TapScreen(ScreenOf(ThingAim(c)), what);

    /// <summary>The middle of a prop or crate: a prop stands on its own base, a crate's position is its middle.</summary>
    static Vector3 ThingAim(Component c) => c is Prop ? c.Transform.Position + new Vector3(0, 0.45f, 0) : c.Transform.Position;

    /// <summary>How far from the hero a wall must be to tie a thug to it.</summary>
    public const float AnchorClearance = 4;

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
            // Never what the hero stands on or beside: the tie would pull the thug up to the hero.
            var flat = at - _hero!.Transform.Position;
            flat.Y = 0;
            if (flat.Length() < AnchorClearance) continue;
            float d = Vector3.Distance(at, from);
            if (d < bestD && Visible(a.GameObject, at)) { bestD = d; best = a; bestAt = at; }
        }
        return best != null && TapScreen(ScreenOf(bestAt), what);
    }

    // Ground spots around a thug for the second end: in front of it first, then beside it, then behind it.
    static readonly Vector3[] GroundSpots = { new(0, 0.02f, 1.5f), new(-1.5f, 0.02f, 0.3f), new(1.5f, 0.02f, 0.3f), new(0, 0.02f, -1.2f) };

    bool TapGroundBy(EnemyWebFighting e, string what)
    {
        // Seen from a raised landing the ground in front of a thug can sit under the web row or off the screen:
        // a tap there would pick a web instead of tying.
        foreach (var offset in GroundSpots)
        {
            var p = ScreenOf(e.Transform.Position + offset);
            if (p.X < 0 || p.Y < 0 || p.X > Runtime.Screen.Width || p.Y > Runtime.Screen.Height) continue;
            if (Runtime.UI.IsPointerOverUI(p)) continue;
            return TapScreen(p, what);
        }
        return false;
    }

    /// <summary>The button to press on the reward screen that is up, if any can be pressed now.</summary>
    Button? PickRewardButton()
    {
        _chests ??= FindFirst<ChestsScreen>(true);
        return RewardScreensAutoplay.Pick(_skin, _coins, _chests, Runtime.Services.Get<GameSettings>()?.AutoplayVideos == true);
    }

    static Button? Pressable(Transform screen, string name) => RewardScreensAutoplay.Pressable(screen, name);

    bool TapButton(Button b, string what)
    {
        var rect = b.GetComponent<RectTransform>();
        return rect != null && TapScreen(Runtime.UI.CanvasToScreen(rect.CanvasCenter), what);
    }

    bool TapScreen(Vector2 p, string what)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return false;
        Pointer.Tap(p);
        Taps++;
        LastAction = what;
        Runtime.Log.Info(LogLine(what));
        return true;
    }

    // The log line of each action, made once: the actions are a handful of fixed words.
    static readonly Dictionary<string, string> Lines = MakeLines(
        "retry", "restart", "pick web", "web row left", "web row right", "web video", "dodge", "start", "swing", "throw", "web boss", "tie to ground", "tie to enemy", "tie to wall", "web enemy", "web gunman",
        "pull prop", "take key", "No thanks", "Get skin", "Add progress", "Video", "Continue");

    static Dictionary<string, string> MakeLines(params string[] actions)
    {
        var d = new Dictionary<string, string>(actions.Length * 2, StringComparer.Ordinal);
        foreach (var a in actions) d[a] = "autoplay: " + a;
        return d;
    }

    static string LogLine(string what)
    {
        lock (Lines)
        {
            if (!Lines.TryGetValue(what, out var line)) Lines[what] = line = "autoplay: " + what;
            return line;
        }
    }
}
