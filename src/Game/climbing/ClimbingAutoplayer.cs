using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>With autoplay on, plays a climbing level through the pointer a player uses: drags the on-screen joystick
/// to climb, steering round the crosshairs and the bullets' lines it sees on screen, taps fast on the roof to win the
/// duel, and goes through the lose and reward screens.</summary>
public sealed class ClimbingAutoplayer : Component
{
    /// <summary>Between two taps in the duel.</summary>
    public const float TapInterval = 0.18f;
    /// <summary>How close to a landing rocket's spot the hero's middle may be: the blast plus half the hero plus room.</summary>
    public const float RocketClearance = 1.9f;
    public const float BulletClearance = 1.25f;
    const int Directions = 16;
    const int MaxThreats = 48;

    CharacterClimbing? _hero;
    CharacterHpClimbing? _hp;
    WinCutSceneClimbing? _finale;
    ConfigClimbing? _config;
    Joystick? _stick;
    WinScreenCoins? _coins;
    WinScreenSkin? _skin;
    ChestsScreen? _chests;
    float _wait, _screenFor, _wallHalfWidth = 5;
    bool _dragging;
    Vector2 _last;

    struct Threat { public Vector2 At; public float From, To, Clearance, Seen; public ClimbingMark? Mark; }
    readonly Threat[] _threats = new Threat[MaxThreats];
    int _threatCount;
    readonly List<RocketMark> _rockets = new(16);
    readonly List<BulletMark> _bullets = new(32);
    readonly Vector2[] _candidates = BuildCandidates();

    public int Taps { get; private set; }
    public string LastAction { get; private set; } = "";
    /// <summary>Joystick deflection asked for last frame (the drag's direction and share of the radius).</summary>
    public Vector2 Steering => _last;

    static Vector2[] BuildCandidates()
    {
        var c = new Vector2[Directions + 1];
        for (int i = 0; i < Directions; i++)
        {
            float a = i * MathF.Tau / Directions;
            c[i] = new Vector2(MathF.Sin(a), MathF.Cos(a));
        }
        c[Directions] = Vector2.Zero;
        return c;
    }

    protected override void OnFirstFrame()
    {
        _hero = FindFirst<CharacterClimbing>(true);
        _hp = FindFirst<CharacterHpClimbing>(true);
        _finale = FindFirst<WinCutSceneClimbing>(true);
        _config = FindFirst<ConfigClimbing>(true);
        _stick = FindFirst<Joystick>(true);
        var wall = FindObjectNamed("Wall")?.GetComponent<BoxCollider>();
        if (wall != null) _wallHalfWidth = wall.Size.X / 2;
    }

    GameObject? FindObjectNamed(string name) => Runtime.FindObject(name);

    ScriptedInput Pointer => ScriptedInput.Of(Runtime);

    protected override void OnFrame()
    {
        if (_hero == null || _finale == null) return;
        float dt = Time.DeltaTime;
        // A full-screen ad is up: let go of the stick so the ads' own player can close it.
        if (Runtime.Services.Get<IAdsSdk>() is LocalAdNetwork { IsShowing: true })
        {
            if (_dragging) { Pointer.Release(); _dragging = false; _last = Vector2.Zero; }
            return;
        }

        if (_hero.Enabled && _stick != null && _stick.IsActiveAndEnabled && !_finale.IsHandled)
        {
            Climb();
            return;
        }
        if (_dragging) { Pointer.Release(); _dragging = false; _last = Vector2.Zero; return; }
        if (!Pointer.IsIdle) return;
        if (_wait > 0) { _wait -= dt; return; }

        if (_finale.DuelShown && _finale.CanShoot)
        {
            Tap(new Vector2(Runtime.Screen.Width * 0.5f, Runtime.Screen.Height * 0.55f), "web drone");
            _wait = TapInterval;
            return;
        }

        var lose = FindFirst<LoseScreen>();
        if (lose != null)
        {
            // The retry is a video: take it once one is ready; with none, start the level again once no thanks shows.
            _screenFor += dt;
            var retry = Pressable(lose.Transform, "Retry");
            if (_screenFor > 1.5f && retry != null) { TapButton(retry, "retry"); _screenFor = 0; _wait = 0.5f; return; }
            var again = Pressable(lose.Transform, "No thanks");
            if (_screenFor > 4f && again != null) { TapButton(again, "restart"); _screenFor = 0; _wait = 0.5f; }
            return;
        }

        var ads = Runtime.Services.Get<IAdsSdk>() as LocalAdNetwork;
        if (ads != null && ads.IsShowing) { _screenFor = 0; return; }
        var button = PickRewardButton();
        if (button == null) { _screenFor = 0; return; }
        _screenFor += dt;
        var rect = button.GetComponent<RectTransform>();
        if (_screenFor > 1 && rect != null) { Tap(Runtime.UI.CanvasToScreen(rect.CanvasCenter), button.Name); _screenFor = -1; }
    }

    /// <summary>Picks the way up that keeps clear of what is about to land and drags the stick that way.</summary>
    void Climb()
    {
        var stick = _stick!;
        var bg = stick.Background ?? stick.GetComponent<RectTransform>();
        if (bg == null) return;
        var centre = Runtime.UI.CanvasToScreen(bg.CanvasCenter);
        float radius = (Runtime.UI.CanvasToScreen(bg.CanvasCenter + new Vector2(bg.Rect.Width * 0.5f, 0)) - centre).X;
        if (!_dragging)
        {
            // Finger down on the ring first; the drag follows next frame.
            Pointer.Press(centre);
            _dragging = true;
            _last = Vector2.Zero;
            return;
        }
        var dir = Choose();
        _last = dir;
        Pointer.Press(centre + dir * radius * 0.98f);
    }

    Vector2 Choose()
    {
        var cam = Runtime.Rendering.MainCamera;
        GatherThreats(cam);
        var p3 = _hero!.Transform.Position;
        var p = new Vector2(p3.X, p3.Y);
        float speed = _config?.characterSpeed ?? 0;
        float best = float.MinValue;
        var choice = Vector2.Zero;
        for (int c = 0; c < _candidates.Length; c++)
        {
            var d = _candidates[c];
            var v = d * speed;
            float score = d.Y * 2 - MathF.Abs(d.X) * 0.3f;
            // Stay on the wall.
            float x1 = p.X + v.X * 1.2f;
            if (MathF.Abs(x1) > _wallHalfWidth - 1.2f && MathF.Abs(x1) > MathF.Abs(p.X)) score -= 10;
            // Small steps away from the last choice are cheap; reversing is not.
            score += Vector2.Dot(d, _last) * 0.4f;
            for (int i = 0; i < _threatCount; i++)
            {
                ref var t = ref _threats[i];
                float miss = MissDistance(p, v, t);
                if (miss < t.Clearance) score -= 50 + (t.Clearance - miss) * 20;
            }
            if (score > best) { best = score; choice = d; }
        }
        return choice;
    }

    /// <summary>The nearest the hero comes to a threat's spot while the threat can hurt, moving at v.</summary>
    float MissDistance(Vector2 p, Vector2 v, in Threat t)
    {
        float now = Time.Now;
        float a = MathF.Max(0, t.From - now), b = MathF.Max(a, t.To - now);
        // The closest point of the segment of the hero's path in [a, b] to the spot.
        float vv = Vector2.Dot(v, v);
        float tc = vv > 1e-6f ? Math.Clamp(Vector2.Dot(t.At - p, v) / vv, a, b) : a;
        return Vector2.Distance(p + v * tc, t.At);
    }

    void GatherThreats(Camera? cam)
    {
        float now = Time.Now;
        // Spots whose crosshair has gone stay a threat for the moment the rockets sit there.
        int kept = 0;
        for (int i = 0; i < _threatCount; i++)
            if (_threats[i].Mark is RocketMark && _threats[i].To > now) _threats[kept++] = _threats[i];
        _threatCount = kept;
        float flight = _config?.rocketsFlyingTime ?? 1;
        _rockets.Clear();
        Runtime.FindAll(_rockets);
        foreach (var m in _rockets)
        {
            if (!OnScreen(cam, m.Transform.Position) || Known(m)) continue;
            float land = m.Since + flight;
            Add(new Threat { At = Flat(m.Transform.Position), From = land - 0.05f, To = land + RocketClimbing.LandedLife + 0.1f, Clearance = RocketClearance, Seen = m.Since, Mark = m });
        }
        // A bullet flies straight at where it will land: follow its line to the hero's plane.
        _bullets.Clear();
        Runtime.FindAll(_bullets);
        float heroZ = _hero!.Transform.Position.Z;
        foreach (var b in _bullets)
        {
            var pos = b.Transform.Position;
            if (!OnScreen(cam, pos)) continue;
            var fwd = b.Transform.Forward;
            if (fwd.Z > -1e-3f) continue;
            float s = (heroZ + 0.2f - pos.Z) / fwd.Z;
            if (s < 0) s = 0;
            var hit = pos + fwd * s;
            Add(new Threat { At = new Vector2(hit.X, hit.Y), From = now, To = now + 0.45f, Clearance = BulletClearance, Mark = null });
        }
    }

    bool Known(ClimbingMark m)
    {
        for (int i = 0; i < _threatCount; i++) if (_threats[i].Mark == m && _threats[i].Seen == m.Since) return true;
        return false;
    }

    void Add(in Threat t)
    {
        if (_threatCount < _threats.Length) _threats[_threatCount++] = t;
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    bool OnScreen(Camera? cam, Vector3 world)
    {
        if (cam == null) return true;
        var s = cam.WorldToScreenPoint(world);
        return s.Z > 0 && s.X >= 0 && s.Y >= 0 && s.X <= Runtime.Screen.Width && s.Y <= Runtime.Screen.Height;
    }

    /// <summary>The button to press on the reward screen that is up, if any can be pressed now.</summary>
    Button? PickRewardButton()
    {
        _skin ??= FindFirst<WinScreenSkin>(true);
        _coins ??= FindFirst<WinScreenCoins>(true);
        _chests ??= FindFirst<ChestsScreen>(true);
        return RewardScreensAutoplay.Pick(_skin, _coins, _chests, Runtime.Services.Get<GameSettings>()?.AutoplayVideos == true);
    }

    static Button? Pressable(Transform screen, string name) => RewardScreensAutoplay.Pressable(screen, name);

    void TapButton(Button b, string what) => Tap(Runtime.UI.CanvasToScreen(b.GetComponent<RectTransform>()!.CanvasCenter), what);

    void Tap(Vector2 p, string what)
    {
        Pointer.Tap(p);
        Taps++;
        LastAction = what;
        Runtime.Log.Info(what switch
        {
            "web drone" => "autoplay: web drone",
            "retry" => "autoplay: retry",
            "No thanks" => "autoplay: No thanks",
            "Continue" => "autoplay: Continue",
            "Video" => "autoplay: Video",
            "Get skin" => "autoplay: Get skin",
            "Add progress" => "autoplay: Add progress",
            _ => "autoplay: " + what,
        });
    }
}
