using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The hints of a web-fighting level: the boss hint and task panel (shown once, when the boss comes), the
/// hint to tap for the swing to the next point, and the dodge hint the hero shows while a gunman aims. The first tap
/// after a hint shows hides the boss hint, the task panel and the swing hint.</summary>
public sealed class EnemiesTipsManager : Component
{
    public GameObject? _tipBoss;
    public GameObject? _bossTask;
    public GameObject? _tipfly;
    public GameObject? tipEvade;
    bool _bossTipActivated;

    public bool BossTipActivated => _bossTipActivated;

    public void ActivateBossTip()
    {
        if (_bossTipActivated) return;
        _bossTipActivated = true;
        _bossTask?.SetActive(true);
        _tipBoss?.SetActive(true);
    }

    public void ActivateFlyTip() => _tipfly?.SetActive(true);

    /// <summary>The enemy pointer shows itself when its game point has enemies.</summary>
    public void ActivateEnemyTip() { }

    protected override void OnFrame()
    {
        if (!Input.PointerPressed) return;
        Hide(_tipBoss);
        Hide(_bossTask);
        Hide(_tipfly);
    }

    static void Hide(GameObject? o)
    {
        if (o != null && o.ActiveSelf) o.SetActive(false);
    }

    /// <summary>The straight-line nearest candidate to the hero, in scene order; a tie keeps the earlier one. Dead
    /// enemies and breaking boxes never count.</summary>
    public static int Nearest<T>(Vector3 from, IReadOnlyList<T> candidates, Func<T, bool> skip, Func<T, Vector3> position)
    {
        int best = -1;
        float bestD = 100000;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (c == null || skip(c)) continue;
            float d = Vector3.Distance(from, position(c));
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    /// <summary>Where a world point shows on the canvas, in a full-screen rect's anchored units; false behind the camera.</summary>
    public static bool CanvasPoint(Runtime rt, Vector3 world, out Vector2 at)
    {
        at = default;
        var cam = rt.Rendering.MainCamera;
        if (cam == null) return false;
        var s = cam.WorldToScreenPoint(world);
        if (s.Z <= 0) return false;
        at = rt.UI.ScreenToCanvas(new Vector2(s.X, s.Y)) - Canvas.ReferenceResolution * 0.5f;
        return true;
    }
}

/// <summary>The pointer at the enemy to shoot first: it comes up when the first point with enemies is reached, follows
/// the enemy nearest the hero (chosen once) and goes for good at the first tap.</summary>
public sealed class TipEnemy : Component
{
    CharacterMovingWebFighting? _character;
    EnemyWebFighting[] _enemies = Array.Empty<EnemyWebFighting>();
    Transform? _closestEnemyCenter;
    bool _isActivated;
    RectTransform? _rect;

    public Transform? Target => _closestEnemyCenter;

    StartScreen? _startScreen;

    protected override void OnCreate()
    {
        _character = FindFirst<CharacterMovingWebFighting>(true);
        _startScreen = FindFirst<StartScreen>(true);
        var list = new List<EnemyWebFighting>();
        Runtime.FindAll(list, true);
        _enemies = list.ToArray();
        _rect = GetComponent<RectTransform>();
    }

    protected override void OnFirstFrame()
    {
        if (_character == null) return;
        int i = EnemiesTipsManager.Nearest(_character.Transform.Position, _enemies, e => e.isDead, e => e.Transform.Position);
        if (i >= 0) _closestEnemyCenter = _enemies[i].web != null ? _enemies[i].web!.Transform : _enemies[i].Transform;
    }

    protected override void OnFrame()
    {
        if (!_isActivated)
        {
            var point = _character?.currentGamePoint;
            if (point == null || point.enemies.Length == 0) return;
            _isActivated = true;
            for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.SetActive(true);
        }
        // The tap that closes the start screen only starts the level: the pointer stays for the first real shot.
        if (Input.PointerPressed && !StartScreen.IsUp(_startScreen)) { GameObject.SetActive(false); return; }
        if (_closestEnemyCenter != null && _rect != null && EnemiesTipsManager.CanvasPoint(Runtime, _closestEnemyCenter.Position, out var at))
            _rect.AnchoredPosition = at;
    }
}

/// <summary>The boss hint: a hand that rests on the nearest box, then glides to the boss and back, telling the player
/// to throw things at it. Each glide lasts about 300 frames whatever the frame rate.</summary>
public sealed class TipBoss : Component
{
    public GameObject? _useObjectsTip;
    CharacterMovingWebFighting? _character;
    // Filled when the hint first shows, mid-fight: made with the hint, so that takes nothing new.
    readonly List<BossWebFighting> _bosses = new(4);
    readonly List<Box> _props = new(32);
    Transform? _closestEnemyCenter;
    Transform? _closestProp;
    RectTransform? _rect;
    readonly RoutinePool<TipRoutine> _tip;

    public TipBoss() => _tip = new(() => new TipRoutine(this));

    public Transform? Boss => _closestEnemyCenter;
    public Transform? Prop => _closestProp;

    protected override void OnCreate()
    {
        _character = FindFirst<CharacterMovingWebFighting>(true);
        Runtime.FindAll(_bosses, true);
        Runtime.FindAll(_props, true);
        _rect = GetComponent<RectTransform>();
    }

    protected override void OnFirstFrame()
    {
        var from = _character != null ? _character.Transform.Position : Vector3.Zero;
        int b = EnemiesTipsManager.Nearest(from, _bosses, e => e.isDead, e => e.Transform.Position);
        if (b >= 0) _closestEnemyCenter = _bosses[b].web != null ? _bosses[b].web!.Transform : _bosses[b].Transform;
        int p = EnemiesTipsManager.Nearest(from, _props, x => x.isCollisionHandled || x.Destroyed, x => x.Transform.Position);
        if (p >= 0) _closestProp = _props[p].Transform;
        PlaceAt(_closestProp);
        _useObjectsTip?.SetActive(true);
        for (int i = 0; i < _bosses.Count; i++) _bosses[i].tipUseObject = _useObjectsTip;
        StartSequence(_tip.Get(), "Tip");
    }

    void PlaceAt(Transform? target)
    {
        if (target == null || _rect == null || target.GameObject.IsDestroyed) return;
        if (EnemiesTipsManager.CanvasPoint(Runtime, target.Position, out var at)) _rect.AnchoredPosition = at;
    }

    void GlideTowards(Transform? target)
    {
        if (target == null || _rect == null || target.GameObject.IsDestroyed) return;
        if (!EnemiesTipsManager.CanvasPoint(Runtime, target.Position, out var at)) return;
        _rect.AnchoredPosition = Vector2.Lerp(_rect.AnchoredPosition, at, MathF.Min(1, 5 * Time.DeltaTime));
    }

    /// <summary>Rest, glide to the boss, glide back to the box, and again; the glide counts frames, not time.</summary>
    sealed class TipRoutine(TipBoss t) : Routine
    {
        float _counter;

        protected override bool Advance(ref Wait wait)
        {
            while (true)
            {
                switch (Stage)
                {
                    case 0:
                        if (!t.IsActiveAndEnabled) return false;
                        _counter = 0;
                        return Next(1, Wait.Seconds(1.5f), ref wait);
                    case 1:
                    case 2:
                        if (_counter < 3)
                        {
                            t.GlideTowards(Stage == 1 ? t._closestEnemyCenter : t._closestProp);
                            _counter += 0.01f;
                            return Next(Stage, Wait.Frame, ref wait);
                        }
                        _counter = 0;
                        Stage = Stage == 1 ? 2 : 0;
                        continue;
                    default:
                        return false;
                }
            }
        }
    }
}

/// <summary>The second half of the lesson on the first levels: once a web's first end holds a thug, a hand on the
/// nearest wall (or the ground beside him) asks for the second tap that ties him down. It goes with that tap.</summary>
public sealed class TipTie : Component
{
    public const string WallCaption = "TAP THE WALL TO TIE HIM!";
    public const string GroundCaption = "TAP THE GROUND TO TIE HIM!";
    /// <summary>The last level number that still teaches the tie.</summary>
    public int lastLevel = 2;
    /// <summary>A wall farther than this from the thug is not pointed at; the ground beside him is.</summary>
    public float wallReach = 8;
    public GameObject? _hand, _caption;
    public Text? _captionText;
    CharacterShootingWebFighting? _hero;
    readonly List<TieAnchor> _walls = new(16);
    RectTransform? _rect;
    bool _teaching;

    public bool Showing => _hand != null && _hand.ActiveSelf;
    public Vector3 Target { get; private set; }
    public bool AtWall { get; private set; }

    protected override void OnCreate()
    {
        _hero = FindFirst<CharacterShootingWebFighting>(true);
        _rect = GetComponent<RectTransform>();
    }

    protected override void OnFirstFrame()
    {
        _teaching = SaveData.Of(Runtime).globalLevelNumber <= lastLevel;
        Runtime.FindAll(_walls, true);
        Show(false);
    }

    protected override void OnFrame()
    {
        var enemy = _teaching ? HeldThug() : null;
        if (enemy == null || Input.PointerPressed)
        {
            if (Showing) Show(false);
            return;
        }
        Target = TieSpot(enemy.Transform.Position);
        if (_rect != null && EnemiesTipsManager.CanvasPoint(Runtime, Target, out var at)) _rect.AnchoredPosition = at;
        if (_captionText != null) _captionText.Content = AtWall ? WallCaption : GroundCaption;
        if (!Showing) Show(true);
    }

    void Show(bool on)
    {
        _hand?.SetActive(on);
        _caption?.SetActive(on);
    }

    /// <summary>The living thug the hero's web holds by its first end only, waiting for the second tap.</summary>
    EnemyWebFighting? HeldThug()
    {
        var h = _hero;
        if (h == null || h.IsDead || h.isJumping || h.shotCount != 1 || !h.canShoot) return null;
        var rbs = h.webShooter?.webProjectile1?._webProjectilesRigidbodies;
        if (rbs == null || rbs.Destroyed || !rbs.hasFirstEnd || rbs.webRigidbody1 == null || rbs.webRigidbody1.Destroyed) return null;
        var enemy = rbs.webRigidbody1.GameObject.GetComponentInParent<EnemyWebFighting>(true);
        return enemy != null && !enemy.isDead && !enemy.IsBoss ? enemy : null;
    }

    /// <summary>The middle of the nearest wall within reach, else the ground a step to the thug's side (towards the
    /// middle of the street).</summary>
    Vector3 TieSpot(Vector3 thug)
    {
        float best = wallReach;
        var spot = thug + new Vector3(thug.X > 0 ? -2f : 2f, 0, 0);
        AtWall = false;
        for (int i = 0; i < _walls.Count; i++)
        {
            var w = _walls[i];
            if (w.Destroyed || !w.GameObject.ActiveInHierarchy) continue;
            var c = w.Transform.Position;
            float d = Vector3.Distance(new Vector3(c.X, thug.Y, c.Z), thug);
            if (d < best) { best = d; spot = c; AtWall = true; }
        }
        return spot;
    }
}

/// <summary>The elemental web tutorial: shown only on the level where the web row first appears.</summary>
public sealed class WebElementTutor : Component
{
    protected override void OnFirstFrame()
    {
        int level = FindFirst<ConfigWebFighting>(true)?.elementsActivateLevel ?? 5;
        if (SaveData.Of(Runtime).globalLevelNumber != level) GameObject.SetActive(false);
    }
}
