using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>A review stage for the whole art kit in one portrait picture: props, pick-ups and web pieces in front,
/// characters behind them, drones, rockets, bullets, a target marker and a boost ring above, city blocks beyond, effects
/// bursting in turn, and a panel of interface widgets and icons along the bottom.</summary>
public static class Showroom
{
    public const string Name = "Showroom";

    public static void Register(Runtime runtime) => runtime.Scenes.Register(Name, Build);

    static readonly Vector3 CameraAt = new(0, 3.6f, 16.5f);

    public static void Build(Scene scene)
    {
        var settings = scene.Runtime.Rendering.Settings;
        CityKit.ApplyDuskSky(settings);
        settings.FogDensity = 0.0045f;
        settings.SkyColor = Color.Hex(0x8C8FD6);
        settings.FogColor = Color.Hex(0xA79BD0);
        settings.AmbientColor = new Color(0.5f, 0.48f, 0.62f);
        settings.ShadowDistance = 22;

        var camGo = scene.CreateObject("Main Camera");
        camGo.Tag = "MainCamera";
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 52;
        cam.Far = 400;
        // Low and far enough back that the front row clears the interface card along the bottom.
        camGo.Transform.Position = CameraAt;
        camGo.Transform.LookAt(new Vector3(0, 1.4f, 0));

        var sun = CityKit.AddSun(scene, 1.15f);
        sun.Transform.Rotation = Mathx.LookRotation(new Vector3(-0.5f, -0.75f, -0.45f));

        // Built near to far: things are drawn in the order they are made, and what is drawn first hides the pixels
        // behind it from the costly lighting of later, farther surfaces.
        var stage = scene.CreateObject("Stage").Transform;
        var director = scene.CreateObject("Director").AddComponent<ShowroomDirector>();
        // The costumes the director cycles through are painted now, not the first time each is worn.
        foreach (var look in Looks.All) if (Looks.IsCostume(look)) Looks.MaterialFor(look);

        PropsRow(scene, stage);
        PickupsRow(scene, stage);
        CharactersRow(scene, stage, director);
        SkyRow(scene, stage, director);
        City(scene, stage);
        EffectsRow(scene, stage, director);
        Floor(scene, stage);
        ShowroomUi.Build(scene, director);
    }

    static void Floor(Scene scene, Transform stage)
    {
        var floor = scene.CreateObject("Floor", stage);
        floor.Tag = CityKit.GroundTag;
        var mat = PropsKit.MaterialOnce("showroom-floor", () => new Material("showroom-floor", Color.Hex(0xC9C6D8))
        {
            Texture = EnvironmentTextures.Paving, TextureTiling = new Vector2(14, 10),
        });
        // It stops just in front of the front row: nearer than that lies behind the interface card, where lighting it
        // would cost plenty for nothing.
        PropsKit.Part(floor.Transform, "Tiles", Mesh.Plane, mat, new Vector3(0, 0, -0.75f), scale: new Vector3(24, 1, 14.5f), castShadows: false);
        var c = floor.AddComponent<BoxCollider>();
        c.Size = new Vector3(24, 1, 18);
        c.Center = new Vector3(0, -0.5f, 1);
        // Plinths the rows stand on.
        var plinth = PropsKit.Lit("showroom-plinth", Color.Hex(0x5B5F86));
        var edge = PropsKit.Lit("showroom-plinth-edge", Color.Hex(0xFFC94A), new Color(0.35f, 0.22f, 0.04f));
        PropsKit.Part(stage, "Plinth1", MeshBuilder.RoundedBox(new Vector3(7.4f, 0.3f, 1.8f), 0.1f, 1), plinth, new Vector3(0, 0.15f, 2.8f));
        PropsKit.Part(stage, "Plinth1Edge", Mesh.Cube, edge, new Vector3(0, 0.22f, 3.7f), scale: new Vector3(7.3f, 0.05f, 0.03f));
        PropsKit.Part(stage, "Plinth2", MeshBuilder.RoundedBox(new Vector3(8.4f, 0.6f, 2.0f), 0.12f, 1), plinth, new Vector3(0, 0.3f, 0.6f));
        PropsKit.Part(stage, "Plinth2Edge", Mesh.Cube, edge, new Vector3(0, 0.5f, 1.6f), scale: new Vector3(8.3f, 0.06f, 0.03f));
    }

    /// <summary>Front row, on the floor: crates whole and broken, the explosive crate and the street props.</summary>
    static void PropsRow(Scene scene, Transform stage)
    {
        float z = 5f;
        Place(stage, Props.Crate, new Vector3(-2.7f, 0.5f, z), 20);
        // The broken crate, its pieces knocked apart so they tumble into a heap.
        var pieces = Place(stage, Props.CratePieces, new Vector3(-1.55f, 0.7f, z + 0.2f), -10);
        var rnd = new GameRandom(5);
        foreach (var body in Bodies(pieces))
        {
            var outward = Mathx.SafeNormalize(body.Transform.LocalPosition) + new Vector3(0, 0.6f, 0);
            body.Velocity = outward * rnd.Range(1.5f, 2.5f);
            body.AngularVelocity = new Vector3(rnd.Range(-4f, 4f), rnd.Range(-4f, 4f), rnd.Range(-4f, 4f));
        }
        Place(stage, Props.ExplosiveCrate, new Vector3(-0.35f, 0.5f, z), -15);
        Place(stage, Props.Barrel, new Vector3(0.8f, 0, z), 0);
        Place(stage, Props.TrafficCone, new Vector3(1.75f, 0, z + 0.2f), 0);
        Place(stage, Props.TrashCan, new Vector3(2.7f, 0, z), 25);
    }

    /// <summary>Second row, on the low plinth: coin, key, chests, the web ball and a splat on a little wall.</summary>
    static void PickupsRow(Scene scene, Transform stage)
    {
        float y = 0.3f, z = 2.8f;
        var coin = Show(stage, Props.Coin, new Vector3(-2.95f, y + 0.5f, z), 1.8f);
        coin.Transform.LocalEulerDegrees = new Vector3(90, 0, 0);
        Turntable(coin, 140, Vector3.UnitY);
        var key = Show(stage, Props.Key, new Vector3(-2.05f, y + 0.55f, z), 1.6f);
        Turntable(key, 60, Vector3.UnitY).GameObject.AddComponent<Bobbing>().Height = 0.1f;
        Place(stage, Props.Chest, new Vector3(-0.95f, y, z), 15);
        Place(stage, Props.ChestOpen, new Vector3(0.3f, y, z), -10);
        var ball = Show(stage, Props.WebBall, new Vector3(1.45f, y + 0.45f, z), 1.4f);
        Turntable(ball, 40, new Vector3(0.3f, 1, 0));
        // A patch of wall with a web splat on it, and its rope hanging off.
        PropsKit.Part(stage, "SplatWall", Mesh.Cube, PropsKit.Lit("showroom-wall", Color.Hex(0x8E7F9E)), new Vector3(2.6f, y + 0.65f, z - 0.3f), scale: new Vector3(1.1f, 1.3f, 0.2f));
        var splat = Spawn(stage, Props.WebSplat, new Vector3(2.6f, y + 0.75f, z - 0.2f), Mathx.LookRotation(Vector3.UnitZ));
        splat.Transform.LocalScale = new Vector3(1.1f);
        var rope = scene.CreateObject("Rope").AddComponent<LineRenderer>();
        rope.Material = Props.WebRopeMaterial;
        rope.PositionCount = 10;
        var a = new Vector3(2.6f, y + 0.75f, z - 0.15f); var b = new Vector3(3.2f, 2.4f, z + 0.8f);
        for (int i = 0; i < 10; i++)
        {
            float t = i / 9f;
            rope.SetPosition(i, Vector3.Lerp(a, b, t) + new Vector3(0, -0.35f * MathF.Sin(t * MathF.PI), 0));
        }
        rope.WidthStart = 0.05f; rope.WidthEnd = 0.03f;
        rope.ColorStart = Icons.WebTint[2]; rope.ColorEnd = Color.White;
        // A fire web: its effect runs down the rope from the hand's end to the splat.
        var fire = Spawn(stage, Effects.RopeElement(2), b, Mathx.LookRotation(a - b));
        fire.GetComponentInChildren<ParticleSystem>(true)!.ShapeLength = Vector3.Distance(a, b);
    }

    /// <summary>Third row, on the high plinth: the hero's three models (the first one changing looks in turn), the
    /// walker, the pistol thug, the boss and a thug caught in a web, all playing their moves.</summary>
    static void CharactersRow(Scene scene, Transform stage, ShowroomDirector director)
    {
        var row = scene.CreateObject("Characters", stage).Transform;
        var facing = Mathx.FromEulerDegrees(new Vector3(0, 180, 0));
        float x = -3.2f;
        const float step = 1.07f, y = 0.6f, z = 0.6f;
        var models = new[] { SpiderSkinType.Default, SpiderSkinType.Trotter, SpiderSkinType.Fuzzle };
        foreach (var look in models)
        {
            var hero = Characters.BuildHero(scene, row);
            hero.Wear(look);
            hero.Root.Transform.LocalPosition = new Vector3(x, y, z);
            hero.Root.Transform.LocalRotation = facing * Mathx.FromEulerDegrees(new Vector3(0, -x * 6, 0));
            director.Heroes.Add((hero, look));
            x += step;
        }
        EnemyRig Enemy(EnemyKind kind, int variant)
        {
            var e = Characters.BuildEnemy(scene, row, kind, false, variant);
            e.Root.Transform.LocalPosition = new Vector3(x, y, z - (kind == EnemyKind.Boss ? 0.2f : 0));
            e.Root.Transform.LocalRotation = facing * Mathx.FromEulerDegrees(new Vector3(0, -x * 6, 0));
            x += kind == EnemyKind.Boss ? step * 1.2f : step;
            return e;
        }
        var walker = Enemy(EnemyKind.Walker, 0);
        walker.Animator.SetBool(AnimNames.Walking, true);
        var pistol = Enemy(EnemyKind.Pistol, 1);
        pistol.Pistol?.SetActive(true);
        pistol.Animator.SetBool(AnimNames.IsPistol, true);
        x += 0.1f;
        Enemy(EnemyKind.Boss, 0);
        var caught = Enemy(EnemyKind.Walker, 3);
        caught.Cocoon.Root.SetActive(true);
        caught.Animator.SetTrigger(AnimNames.WebIdle);
        director.Walker = walker;
        director.Pistol = pistol;
    }

    /// <summary>Above the characters: two drones, a rocket circling with its trail, bullets looping, a target marker on
    /// a panel and a boost ring.</summary>
    static void SkyRow(Scene scene, Transform stage, ShowroomDirector director)
    {
        var d1 = Spawn(stage, Drones.Drone, new Vector3(-1.9f, 3.9f, -1.2f), Mathx.LookRotation(new Vector3(0.4f, -0.1f, 1)));
        var d2 = Spawn(stage, Drones.Drone, new Vector3(2.0f, 4.5f, -2.2f), Mathx.LookRotation(new Vector3(-0.5f, -0.15f, 1)));
        d1.Transform.LocalScale = new Vector3(1.2f);
        d2.Transform.LocalScale = new Vector3(1.2f);
        var rocket = Spawn(stage, Drones.Rocket, new Vector3(0, 5, -5), Quaternion.Identity);
        rocket.Transform.LocalScale = new Vector3(1.5f);
        director.Rocket = rocket.Transform;
        director.Bullets = new Transform[3];
        director.Tracers = new TrailRenderer[3];
        for (int i = 0; i < 3; i++)
        {
            var bullet = Spawn(stage, Drones.Bullet, new Vector3(-2, 4.5f, -3), Quaternion.Identity);
            director.Bullets[i] = bullet.Transform;
            director.Tracers[i] = bullet.GetComponent<TrailRenderer>()!;
        }
        director.BulletFrom = d1.GetComponent<DroneModel>()!.Muzzles[0];
        PropsKit.Part(stage, "TargetWall", MeshBuilder.RoundedBox(new Vector3(2.6f, 2.6f, 0.2f), 0.1f, 1), PropsKit.Lit("showroom-target-wall", Color.Hex(0xD7D2E3)), new Vector3(0, 5.6f, -5.2f));
        Spawn(stage, Drones.Crosshair, new Vector3(0, 5.6f, -5.05f), Quaternion.Identity);
        var ring = Spawn(stage, CityKit.Ring, new Vector3(2.9f, 6.3f, -5.5f), Mathx.FromEulerDegrees(new Vector3(0, -25, 0)));
        ring.Transform.LocalScale = new Vector3(0.5f);
        var lit = Spawn(stage, CityKit.Ring, new Vector3(-2.9f, 6.1f, -5.5f), Mathx.FromEulerDegrees(new Vector3(0, 25, 0)));
        lit.Transform.LocalScale = new Vector3(0.5f);
        var model = lit.GetComponent<RingModel>()!;
        model.Renderer.SharedMaterial = model.ActivatedMaterial;
        director.Ring = model;
    }

    static void City(Scene scene, Transform stage)
    {
        // The street runs away from the camera behind the stage, towards a warm glow low in the sky. The sky above is
        // the clear colour (free to draw); the glow is a band whose top matches it once fogged.
        Spawn(stage, CityKit.Block(0), new Vector3(0, -0.05f, -16), Mathx.FromEulerDegrees(new Vector3(0, 180, 0)));
        var settings = scene.Runtime.Rendering.Settings;
        const float bandZ = -90, bandHeight = 34;
        float d = Vector3.Distance(CameraAt, new Vector3(0, bandHeight / 2, bandZ)) * settings.FogDensity;
        float f = 1 - MathF.Exp(-d * d);
        Color Unfog(Color c) => new((c.R - f * settings.FogColor.R) / (1 - f), (c.G - f * settings.FogColor.G) / (1 - f), (c.B - f * settings.FogColor.B) / (1 - f));
        var top = Unfog(settings.SkyColor);
        CityKit.AddSkyBackdrop(stage, new Vector3(0, bandHeight / 2 - 1, bandZ), new Vector2(150, bandHeight), top, Color.Lerp(top, Color.Hex(0xE79AC4), 0.7f), Color.Hex(0xFFB488));
    }

    static void EffectsRow(Scene scene, Transform stage, ShowroomDirector director)
    {
        director.AddEffect(Spawn(stage, Effects.Explosion, new Vector3(-3.4f, 2.4f, -4f), Quaternion.Identity), 0.2f);
        director.AddEffect(Spawn(stage, Effects.Confetti, new Vector3(0.3f, 3.0f, 0.2f), Quaternion.Identity), 1.1f);
        director.AddEffect(Spawn(stage, Effects.CoinBurst, new Vector3(0.3f, 0.9f, 2.8f), Quaternion.Identity), 2.0f);
        director.AddEffect(Spawn(stage, Effects.HitSparks, new Vector3(2.6f, 0.95f, 2.7f), Mathx.LookRotation(Vector3.UnitZ)), 2.6f);
        director.AddEffect(Spawn(stage, Effects.MuzzleFlash, director.BulletFrom!.Position, director.BulletFrom.Rotation), 0.5f);
    }

    /// <summary>Spawns under the stage: while a scene is being built it is not yet the active one, so a spawn without a
    /// parent would land in the scene being replaced.</summary>
    static GameObject Spawn(Transform stage, Template t, Vector3 at, Quaternion rotation) => stage.GameObject.Runtime.Spawn(t, at, rotation, stage);

    static GameObject Place(Transform stage, Template t, Vector3 at, float yaw) => Spawn(stage, t, at, Mathx.FromEulerDegrees(new Vector3(0, yaw, 0)));

    /// <summary>A pick-up shown off above the plinth: its body kept still and its size raised so it reads at a glance.</summary>
    static GameObject Show(Transform stage, Template t, Vector3 at, float scale)
    {
        var go = Spawn(stage, t, at, Quaternion.Identity);
        go.Transform.LocalScale = new Vector3(scale);
        foreach (var body in Bodies(go)) body.IsKinematic = true;
        return go;
    }

    static Spinner Turntable(GameObject go, float degreesPerSecond, Vector3 axis)
    {
        var s = go.AddComponent<Spinner>();
        s.DegreesPerSecond = degreesPerSecond;
        s.Axis = axis;
        return s;
    }

    static List<RigidBody> Bodies(GameObject go) => Bodies<RigidBody>(go);

    static List<T> Bodies<T>(GameObject go) where T : class
    {
        var list = new List<T>();
        go.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }
}

/// <summary>Keeps the showroom moving: effects burst in turn, the rocket circles, bullets fly from a drone, the boost
/// ring flashes and the interface widgets fill and empty.</summary>
public sealed class ShowroomDirector : Component
{
    const float Cycle = 3.2f;
    const float MoveEvery = 2.2f;
    static readonly string[] s_moves = { AnimNames.Shoot, AnimNames.PullBack, AnimNames.Evade, AnimNames.Fly, AnimNames.Kick, AnimNames.Jump };
    float _nextMove = 1.2f;
    int _move, _look;
    static readonly string[] Percents = BuildPercents();
    readonly List<(ParticleSystem[] systems, float offset)> _effects = new();
    float _last;
    int _lastPercent = -1;

    public Transform? Rocket { get; set; }
    public Transform[] Bullets { get; set; } = Array.Empty<Transform>();
    public TrailRenderer[] Tracers { get; set; } = Array.Empty<TrailRenderer>();
    readonly float[] _bulletPhase = new float[8];
    public Transform? BulletFrom { get; set; }
    public RingModel? Ring { get; set; }
    public List<(HeroRig rig, SpiderSkinType look)> Heroes { get; } = new();
    public EnemyRig? Walker { get; set; }
    public EnemyRig? Pistol { get; set; }
    public RectTransform? WeaknessMarker { get; set; }
    public RectTransform? ChargeMarker { get; set; }
    public Image? Charge { get; set; }
    public Image? Radial { get; set; }
    public Slider? Slider { get; set; }
    public Text? Percent { get; set; }

    public void AddEffect(GameObject effect, float offset)
    {
        var list = new List<ParticleSystem>();
        effect.GetComponentsInChildren(list, includeInactive: true);
        foreach (var ps in list) ps.PlayOnEnable = false;
        _effects.Add((list.ToArray(), offset));
    }

    static string[] BuildPercents()
    {
        var s = new string[101];
        for (int i = 0; i <= 100; i++) s[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        return s;
    }

    protected override void OnFrame()
    {
        float t = (float)Time.GameTime;
        for (int i = 0; i < _effects.Count; i++)
        {
            var (systems, offset) = _effects[i];
            float prev = Phase(_last - offset), now = Phase(t - offset);
            if (now < prev)
                for (int k = 0; k < systems.Length; k++) systems[k].Play();
        }
        _last = t;

        _nextMove -= Time.DeltaTime;
        if (_nextMove <= 0)
        {
            _nextMove = MoveEvery;
            NextMove();
        }

        if (Rocket != null)
        {
            float a = t * 1.3f;
            var centre = new Vector3(0.2f, 4.4f, -2.8f);
            var pos = centre + new Vector3(MathF.Cos(a) * 2.6f, MathF.Sin(a * 2) * 0.4f, MathF.Sin(a) * 1.2f);
            var ahead = centre + new Vector3(MathF.Cos(a + 0.05f) * 2.6f, MathF.Sin((a + 0.05f) * 2) * 0.4f, MathF.Sin(a + 0.05f) * 1.2f);
            Rocket.Position = pos;
            Rocket.Rotation = Mathx.LookRotation(ahead - pos);
        }

        if (BulletFrom != null)
        {
            var from = BulletFrom.Position;
            var dir = Mathx.SafeNormalize(BulletFrom.Forward + new Vector3(0, -0.25f, 0));
            for (int i = 0; i < Bullets.Length; i++)
            {
                float k = (t * 1.6f + i / (float)Bullets.Length) % 1f;
                // Back at the muzzle: start a fresh streak rather than drawing one across the whole flight.
                if (i < _bulletPhase.Length && k < _bulletPhase[i] && i < Tracers.Length) Tracers[i].Clear();
                if (i < _bulletPhase.Length) _bulletPhase[i] = k;
                Bullets[i].Position = from + dir * (k * 9);
                Bullets[i].Rotation = Mathx.LookRotation(dir);
            }
        }

        PlaceMarkers(t);

        float fill = (t % 5f) / 5f;
        if (Radial != null) Radial.FillAmount = fill;
        if (Slider != null) Slider.SetValueWithoutNotify(0.5f + 0.45f * MathF.Sin(t * 0.8f));
        int percent = (int)(fill * 100);
        if (Percent != null && percent != _lastPercent) { Percent.Content = Percents[percent]; _lastPercent = percent; }
    }

    static float Phase(float t) => ((t % Cycle) + Cycle) % Cycle;

    /// <summary>Keeps the head markers over the thugs' heads on screen.</summary>
    void PlaceMarkers(float t)
    {
        var cam = Runtime.Rendering.MainCamera;
        if (cam == null) return;
        Place(WeaknessMarker, Walker, cam, 0.45f);
        Place(ChargeMarker, Pistol, cam, 0.45f);
        if (Charge != null)
        {
            // Charges over two seconds, turns red as it fires, then starts again.
            float k = (t % 2.5f) / 2f;
            Charge.FillAmount = k;
            Charge.Color = k >= 1 ? new Color(1, 0.15f, 0.1f) : new Color(1, 0.8f, 0);
        }
    }

    void Place(RectTransform? marker, EnemyRig? enemy, Camera cam, float above)
    {
        if (marker == null || enemy == null) return;
        var head = enemy.Rig.Bone(Bones.Head).Position + new Vector3(0, above, 0);
        var screen = cam.WorldToScreenPoint(head);
        var canvas = Runtime.UI.ScreenToCanvas(new Vector2(screen.X, screen.Y));
        marker.AnchoredPosition = canvas - Canvas.ReferenceResolution * 0.5f;
    }

    /// <summary>Every hero plays the next move; the first one also changes into the next costume, so every look comes
    /// round in turn.</summary>
    void NextMove()
    {
        string move = s_moves[_move++ % s_moves.Length];
        for (int i = 0; i < Heroes.Count; i++)
        {
            var (rig, look) = Heroes[i];
            if (i == 0)
            {
                // The costumes of the main model (the other two models show themselves).
                do { _look = (_look + 1) % Looks.All.Count; } while (!Looks.IsCostume(Looks.All[_look]));
                look = Looks.All[_look];
                rig.Wear(look);
                Heroes[i] = (rig, look);
            }
            var a = rig.ModelFor(look).Animator;
            a.ResetAllTriggers();
            a.SetBool(AnimNames.Flying, move == AnimNames.Fly);
            a.SetTrigger(move);
        }
        if (Pistol != null) { Pistol.Animator.ResetAllTriggers(); Pistol.Animator.SetTrigger(_move % 2 == 0 ? AnimNames.Shoot : AnimNames.Punch); }
    }
}

/// <summary>The showroom's interface: a key counter and a coin counter across the top, and a card along the bottom with
/// every icon, the buttons, a slider, a radial fill and a label with inline size and sprite markup.</summary>
static class ShowroomUi
{
    static readonly Color InkDark = Color.Hex(0x2A1838);

    public static void Build(Scene scene, ShowroomDirector director)
    {
        var canvasGo = scene.CreateObject("Showroom UI");
        canvasGo.AddComponent<Canvas>();
        var canvas = canvasGo.Transform;

        // Top bar: keys on the left, coins on the right.
        var keys = UiBuilder.CreateImage(canvas, "Keys", new Vector2(-330, 860), new Vector2(330, 120), new Color(0.1f, 0.06f, 0.2f, 0.45f), null, 60);
        for (int i = 0; i < 3; i++)
            UiBuilder.CreateImage(keys.Transform, "Key" + i, new Vector2(-100 + i * 100, 0), new Vector2(96), Color.White, i < 2 ? Sprites.Key : Sprites.KeyGrey).PreserveAspect = true;
        var coins = UiBuilder.CreateImage(canvas, "Coins", new Vector2(330, 860), new Vector2(330, 120), new Color(0.1f, 0.06f, 0.2f, 0.45f), null, 60);
        UiBuilder.CreateImage(coins.Transform, "Coin", new Vector2(-110, 0), new Vector2(104), Color.White, Sprites.Coin);
        Label(coins.Transform, "Amount", "1,250", 64, new Vector2(45, 0), new Vector2(200, 100), Color.White, TextAlign.MiddleCenter);

        // The card.
        var card = UiBuilder.CreateImage(canvas, "Card", new Vector2(0, -650), new Vector2(1040, 600), Color.Hex(0xF6F3FF), Sprites.Panel).Transform;
        Label(card, "Title", "ART KIT", 46, new Vector2(0, 245), new Vector2(600, 60), Color.Hex(0x6B5A8E), TextAlign.MiddleCenter);

        // Every icon in a row.
        IconKind[] row =
        {
            IconKind.WebDefault, IconKind.WebLightning, IconKind.WebFire, IconKind.WebFrost, IconKind.WebBlackHole, IconKind.WebWater,
            IconKind.Coin, IconKind.Key, IconKind.Chest, IconKind.ChestOpen, IconKind.Lock, IconKind.ArrowUp, IconKind.Hand,
        };
        for (int i = 0; i < row.Length; i++)
        {
            var img = UiBuilder.CreateImage(card, row[i].ToString(), new Vector2(-456 + i * 76, 160), new Vector2(72), Color.White, Sprites.Get(row[i]));
            img.PreserveAspect = true;
        }

        // Markers over the thugs' heads: the walker's weakness (the plain web badge, tinted green as the game does)
        // and the pistol thug's shot charge filling round.
        var weakness = UiBuilder.CreateImage(canvas, "Weakness", Vector2.Zero, new Vector2(64), new Color(0, 1, 0), Sprites.Small(IconKind.WebDefault));
        var chargeBack = UiBuilder.CreateImage(canvas, "ShotChargeBack", Vector2.Zero, new Vector2(60), new Color(0, 0, 0, 0.35f), Sprites.Ring);
        var charge = UiBuilder.CreateImage(chargeBack.Transform, "ShotCharge", Vector2.Zero, new Vector2(60), new Color(1, 0.8f, 0), Sprites.Ring);
        charge.FillMethod = FillMethod.Radial360;
        charge.FillOrigin = FillOrigin.Top;
        director.WeaknessMarker = weakness.Rect;
        director.ChargeMarker = chargeBack.Rect;
        director.Charge = charge;

        // Buttons.
        var play = BigButton(card, "Play", "PLAY", new Vector2(-290, 40), new Vector2(330, 130), Color.Hex(0x5BD15A), Color.Hex(0x1E6B2C));
        UiBuilder.CreateImage(play.Transform, "Icon", new Vector2(-105, 8), new Vector2(70), Color.White, Sprites.Play).RaycastTarget = false;
        play.GetComponentInChildren<Text>(true)!.Rect.AnchoredPosition = new Vector2(35, 8);
        var get = BigButton(card, "Get", "<sprite=0> x3", new Vector2(70, 40), new Vector2(300, 130), Color.Hex(0xFF9F1C), Color.Hex(0x9A4A00));
        get.GetComponentInChildren<Text>(true)!.Sprites.Add(Sprites.Small(IconKind.Key));
        Round(card, "Left", Sprites.ArrowLeft, new Vector2(290, 40), Color.Hex(0x4A8BFF));
        Round(card, "Right", Sprites.ArrowRight, new Vector2(410, 40), Color.Hex(0x4A8BFF));
        UiBuilder.CreateImage(card, "Close", new Vector2(440, 245), new Vector2(90), Color.White, Sprites.Close);
        UiBuilder.CreateImage(card, "Check", new Vector2(-440, 245), new Vector2(80), Color.White, Sprites.Check);

        // Progress: a slider and a radial fill.
        Label(card, "LevelLabel", "LEVEL 7", 40, new Vector2(-180, -70), new Vector2(400, 50), InkDark, TextAlign.MiddleLeft);
        var slider = UiBuilder.CreateSlider(card, "Progress", new Vector2(-110, -120), new Vector2(560, 50), Color.Hex(0x3A3152), Color.Hex(0xFFC94A), 8);
        director.Slider = slider;
        UiBuilder.CreateImage(slider.Transform, "Star", new Vector2(285, 0), new Vector2(90), Color.White, Sprites.Star).RaycastTarget = false;
        UiBuilder.CreateImage(card, "RadialBack", new Vector2(330, -120), new Vector2(170), Color.Hex(0x3A3152).WithAlpha(0.35f), Sprites.Ring);
        var radial = UiBuilder.CreateImage(card, "Radial", new Vector2(330, -120), new Vector2(170), Color.Hex(0xFF4D8D), Sprites.Ring);
        radial.FillMethod = FillMethod.Radial360;
        radial.FillOrigin = FillOrigin.Top;
        director.Radial = radial;
        director.Percent = Label(card, "Percent", "0%", 40, new Vector2(330, -120), new Vector2(150, 60), InkDark, TextAlign.MiddleCenter);

        // Inline markup.
        var rich = Label(card, "Rich", "<size=140%>+250</size> <sprite=0> and <sprite=1> <size=75%>for watching</size>", 48,
            new Vector2(-40, -215), new Vector2(900, 80), InkDark, TextAlign.MiddleCenter);
        rich.Sprites.Add(Sprites.Small(IconKind.Coin));
        rich.Sprites.Add(Sprites.Small(IconKind.Key));
    }

    static Text Label(Transform parent, string name, string content, float size, Vector2 at, Vector2 box, Color colour, TextAlign align)
    {
        var t = UiBuilder.CreateText(parent, name, content, size, at, box, colour, align);
        t.Bold = true;
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>A chunky button: the shared button picture tinted, a bold white label with a dark edge.</summary>
    static Button BigButton(Transform parent, string name, string label, Vector2 at, Vector2 size, Color colour, Color edge)
    {
        var b = UiBuilder.CreateButton(parent, name, label, at, size, colour, Color.White, 56, 0);
        var img = b.GetComponent<Image>()!;
        img.Sprite = Sprites.Button;
        var text = b.GetComponentInChildren<Text>(true)!;
        text.OutlineColor = edge;
        text.OutlineWidth = 3;
        text.Rect.AnchoredPosition = new Vector2(0, 8);
        return b;
    }

    static Button Round(Transform parent, string name, Sprite icon, Vector2 at, Color colour)
    {
        var img = UiBuilder.CreateImage(parent, name, at, new Vector2(110), colour, Sprites.Button);
        var b = img.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        UiBuilder.CreateImage(img.Transform, "Icon", new Vector2(0, 6), new Vector2(70), Color.White, icon).RaycastTarget = false;
        return b;
    }
}
