using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Builds the pieces of a web-fighting scene: configuration, hero, web controller, enemies, props, crates,
/// walls, game points, camera and the in-level UI. Level files and tests put scenes together from these.</summary>
public static class WebFightKit
{
    public enum CrateKind { Plain, Breakable, Explosive }

    public sealed class HeroRig
    {
        public GameObject Root = null!;
        public CharacterShootingWebFighting Shooting = null!;
        public CharacterMovingWebFighting Moving = null!;
        public WebFightArt.FigureRefs Figure = null!;
    }

    public sealed class LevelUi
    {
        public Canvas Canvas = null!;
        public GameObject PlayScreen = null!, StartScreenObject = null!, FlyTip = null!, EvadeTip = null!;
        public StartScreen StartScreen = null!;
        public Transform Markers = null!;
        public WebFightingProgressSlider Progress = null!;
    }

    // ---------------------------------------------------------------- configuration

    public static ConfigWebFighting Config(Scene scene)
    {
        WebFightLayers.Setup(scene.Runtime.Physics);
        var go = scene.CreateObject("Config");
        go.AddComponent<GlobalConfig>();
        return go.AddComponent<ConfigWebFighting>();
    }

    // ---------------------------------------------------------------- hero and web

    public static HeroRig Hero(Scene scene, Vector3 position, Quaternion rotation)
    {
        var root = scene.CreateObject("Hero");
        root.Layer = WebFightLayers.Hero;
        root.Transform.Position = position;
        root.Transform.Rotation = rotation;
        var fig = WebFightArt.Hero(root.Transform);
        var throwPoint = scene.CreateObject("PropsThrowPosition", root.Transform);
        throwPoint.Transform.LocalPosition = new Vector3(0.4f, 1.6f, -1.1f);
        var center = scene.CreateObject("Center", fig.Chest);
        center.AddComponent<WebShootingCharacterCenter>();
        var sense = scene.CreateObject("SpiderSense", fig.Head);
        sense.Transform.LocalPosition = new Vector3(0, 0.45f, 0);
        for (int i = 0; i < 3; i++)
        {
            var line = WebFightArt.Part(sense.Transform, "Line" + i, PrimitiveKind.Cube, new Vector3((i - 1) * 0.14f, 0.02f * (1 - Math.Abs(i - 1)), 0),
                new Vector3(0.035f, 0.2f, 0.035f), WebFightArt.Mat("hero.sense", Color.Hex(0xFFE14D), Color.Hex(0xFFC400), unlit: true),
                Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (1 - i) * 0.45f));
            line.CastShadows = false;
        }
        sense.SetActive(false);

        var shooting = root.AddComponent<CharacterShootingWebFighting>();
        shooting._animator = fig.Animator;
        shooting._rightHand = fig.RightHand;
        shooting._propsThrowPosition = throwPoint.Transform;
        shooting._crawlerAnimator = shooting._trotterAnimator = shooting._fuzzleAnimator = fig.Animator;
        shooting._crawlerRightHand = shooting._trotterRightHand = shooting._fuzzleRightHand = fig.RightHand;
        shooting._crawlerPropsThrowPosition = shooting._trotterPropsThrowPosition = shooting._fuzzlePropsThrowPosition = throwPoint.Transform;
        shooting._webControllPrefab = WebController;
        shooting._webPrefab = WebBall;
        shooting._spiderSense = sense;

        var moving = root.AddComponent<CharacterMovingWebFighting>();
        moving._characterShooting = shooting;
        moving._animator = fig.Animator;
        moving._defaultJumpClip = WebFightArt.Jump;
        moving._jumpAnimations = new[] { WebFightArt.Jump, WebFightArt.JumpTuck };
        moving._jumpAnimationsSpeed = new[] { 1f, 1.2f };
        return new HeroRig { Root = root, Shooting = shooting, Moving = moving, Figure = fig };
    }

    /// <summary>The web in the hero's hand: a shooter with its rope and two ends.</summary>
    public static readonly Template WebController = new("WebControll", BuildWebController);

    static void BuildWebController(GameObject root)
    {
        var scene = root.Scene;
        var rbs = root.AddComponent<WebProjectilesRigidbodies>();
        var shooter = root.AddComponent<WebShooter>();
        var lr = root.AddComponent<LineRenderer>();
        lr.SetWidth(0.035f);
        lr.Material = WebFightArt.Mat("web.rope", Color.White, new Color(0.35f, 0.35f, 0.35f));
        lr.PositionCount = 0;
        shooter._lr = lr;
        shooter._startWebPosition = scene.CreateObject("StartWebPosition", root.Transform).Transform;
        shooter.webProjectile1 = End(root, "WebProjectile1", rbs, shooter);
        shooter.webProjectile2 = End(root, "WebProjectile2", rbs, shooter);
        shooter.webProjectile2.GameObject.SetActive(false);
    }

    static WebProjectile End(GameObject controller, string name, WebProjectilesRigidbodies rbs, WebShooter shooter)
    {
        var go = controller.Scene.CreateObject(name, controller.Transform);
        go.Layer = WebFightLayers.Web;
        var rb = go.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        rb.Mass = 0.2f;
        var col = go.AddComponent<SphereCollider>();
        col.Radius = 0.12f;
        var ball = WebFightArt.Part(go.Transform, "Ball", PrimitiveKind.Sphere, Vector3.Zero, new Vector3(0.16f), WebFightArt.Mat("web.end", Color.White, new Color(0.4f, 0.4f, 0.4f)));
        ball.CastShadows = false;
        var p = go.AddComponent<WebProjectile>();
        p._rb = rb;
        p._collider = col;
        p._webSprite = Splat;
        p._webProjectilesRigidbodies = rbs;
        p._webShooter = shooter;
        return p;
    }

    /// <summary>The web splat left where an end lands.</summary>
    public static readonly Template Splat = new("WebSplat", root =>
    {
        var star = WebFightArt.Part(root.Transform, "Splat", PrimitiveKind.Quad, Vector3.Zero, new Vector3(0.7f), WebFightArt.Mat("web.splat", Color.White, new Color(0.2f, 0.2f, 0.2f), transparent: true));
        star.CastShadows = false;
    });

    /// <summary>The web ball shot at bosses.</summary>
    public static readonly Template WebBall = new("WebBall", root =>
    {
        root.Layer = WebFightLayers.Web;
        var rb = root.AddComponent<RigidBody>();
        rb.UseGravity = false;
        rb.ContinuousDetection = true;
        rb.Mass = 0.3f;
        root.AddComponent<SphereCollider>().Radius = 0.2f;
        var c = root.AddComponent<WebCatch>();
        c._rb = rb;
        c._webSprite = WebFightArt.Part(root.Transform, "Ball", PrimitiveKind.Sphere, Vector3.Zero, new Vector3(0.4f), WebFightArt.Mat("web.ball", Color.White));
    });

    // ---------------------------------------------------------------- enemies

    public sealed class EnemyOptions
    {
        public bool Pistol, Stay, Weakness;
        public bool RandomWeakness = true;
        public WebElementType WeaknessType;
        public float Yaw = 180;
    }

    static readonly Material DeadMaterial = WebFightArt.Mat("enemy.dead", Color.Hex(0x6E6E78));

    public static EnemyWebFighting Enemy(Transform parent, Vector3 position, EnemyOptions o, Transform? markers)
    {
        var scene = parent.GameObject.Scene;
        var root = scene.CreateObject(o.Pistol ? "PistolEnemy" : "Enemy", parent);
        root.Transform.Position = position;
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, o.Yaw * Mathx.Deg2Rad);
        var carrier = root.AddComponent<RigidBody>();
        carrier.IsKinematic = true;
        carrier.UseGravity = false;
        var crowd = root.AddComponent<SphereCollider>();
        crowd.IsTrigger = true;
        crowd.Radius = 0.7f;
        crowd.Center = new Vector3(0, 1, 0);

        var fig = WebFightArt.Thug(root.Transform, o.Pistol);
        var body = fig.Hips.GameObject.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.Mass = 60;
        var capsule = fig.Hips.GameObject.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.36f;
        capsule.Height = 1.85f;
        capsule.Center = new Vector3(0, -0.02f, 0);

        var e = root.AddComponent<EnemyWebFighting>();
        e.animator = fig.Animator;
        e._enablePistol = o.Pistol;
        e._stay = o.Stay;
        e._enableWeakness = o.Weakness;
        e._randomWeakness = o.RandomWeakness;
        e.webToKillType = o.WeaknessType;
        e._deadMaterial = DeadMaterial;
        e.web = WebFightArt.Cocoon(fig.Hips);

        if (o.Pistol)
        {
            var gun = scene.CreateObject("Pistol", fig.RightHand);
            gun.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
            var metal = WebFightArt.Mat("pistol.metal", Color.Hex(0x25272C));
            WebFightArt.Part(gun.Transform, "Slide", PrimitiveKind.Cube, new Vector3(0, 0.02f, -0.1f), new Vector3(0.06f, 0.07f, 0.26f), metal);
            WebFightArt.Part(gun.Transform, "Grip", PrimitiveKind.Cube, new Vector3(0, -0.06f, -0.01f), new Vector3(0.05f, 0.13f, 0.07f), metal);
            var muzzle = scene.CreateObject("Muzzle", gun.Transform);
            muzzle.Transform.LocalPosition = new Vector3(0, 0.02f, -0.26f);
            var pistol = gun.AddComponent<EnemyPistol>();
            pistol._shootingPoint = muzzle.Transform;
            pistol._bulletPrefab = BulletTemplate;
            pistol._fx = MuzzleFlash(muzzle);
            e._pistol = pistol;
        }
        if (markers != null)
        {
            var head = fig.Head;
            if (o.Pistol) e._shootMarker = ShootMarker(markers, head);
            if (o.Weakness)
            {
                var holder = MarkerHolder(markers, "WeaknessMarker", head, new Vector3(0, 0.95f, 0), new Vector2(92, 92));
                var ring = UiBuilder.CreateImage(holder.Transform, "Ring", Vector2.Zero, new Vector2(92, 92), new Color(0, 0, 0, 0.55f), null, 46);
                ring.RaycastTarget = false;
                e._weaknessMarker = UiBuilder.CreateImage(holder.Transform, "Mark", Vector2.Zero, new Vector2(64, 64), Color.Green, null, 32);
                e._weaknessMarker.RaycastTarget = false;
                e._weaknessMarkerCanvas = holder;
            }
        }
        return e;
    }

    static GameObject MarkerHolder(Transform markers, string name, Transform anchor, Vector3 offset, Vector2 size)
    {
        var holder = UiBuilder.CreateRect(markers, name, Vector2.Zero, size).GameObject;
        var follow = holder.AddComponent<WorldMarker>();
        follow.anchor = anchor;
        follow.offset = offset;
        return holder;
    }

    /// <summary>A charge ring over a pistol enemy's head: holder (shown with the pistol) / back / fill.</summary>
    static Image ShootMarker(Transform markers, Transform head)
    {
        var holder = MarkerHolder(markers, "ShootMarker", head, new Vector3(0, 0.7f, 0), new Vector2(86, 86));
        var back = UiBuilder.CreateImage(holder.Transform, "Back", Vector2.Zero, new Vector2(86, 86), new Color(0.1f, 0.1f, 0.12f, 0.75f), null, 43);
        back.RaycastTarget = false;
        var fill = UiBuilder.CreateImage(back.Transform, "Fill", Vector2.Zero, new Vector2(70, 70), new Color(1, 0.8f, 0, 1), null, 35);
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = FillOrigin.Top;
        fill.FillAmount = 0;
        fill.RaycastTarget = false;
        return fill;
    }

    static ParticleSystem MuzzleFlash(GameObject at)
    {
        var ps = at.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.PlayOnEnable = false;
        ps.Duration = 0.1f;
        ps.RateOverTime = 0;
        ps.Bursts = new[] { new Burst(0, 10) };
        ps.StartLifetime = new FloatRange(0.08f, 0.15f);
        ps.StartSpeed = new FloatRange(1, 3);
        ps.StartSize = new FloatRange(0.08f, 0.16f);
        ps.StartColor = Color.Hex(0xFFE08A);
        ps.Shape = ParticleShape.Cone;
        ps.ShapeAngle = 20;
        ps.Blend = ParticleBlend.Additive;
        return ps;
    }

    public static readonly Template BulletTemplate = new("Bullet", root =>
    {
        var slug = WebFightArt.Part(root.Transform, "Slug", PrimitiveKind.Capsule, Vector3.Zero, new Vector3(0.07f, 0.14f, 0.07f),
            WebFightArt.Mat("bullet", Color.Hex(0xFFD54A), Color.Hex(0xFFB300), unlit: true), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
        slug.CastShadows = false;
        var trail = root.AddComponent<TrailRenderer>();
        _ = trail;
        root.AddComponent<Bullet>();
    });

    // ---------------------------------------------------------------- props and crates

    static readonly Material Wood = WebFightArt.Mat("crate.wood", Color.Hex(0xB07A43));
    static readonly Material WoodDark = WebFightArt.Mat("crate.wood.dark", Color.Hex(0x7A4E27));
    static readonly Material Hazard = WebFightArt.Mat("crate.hazard", Color.Hex(0xD9342B));
    static readonly Material HazardStripe = WebFightArt.Mat("crate.hazard.stripe", Color.Hex(0xFFD23F), Color.Hex(0x403000));

    public static Box Crate(Transform parent, Vector3 position, CrateKind kind)
    {
        var scene = parent.GameObject.Scene;
        var root = scene.CreateObject(kind == CrateKind.Explosive ? "ExplosiveCrate" : "Crate", parent);
        root.Tag = "Prop";
        root.Transform.Position = position + new Vector3(0, 0.45f, 0);
        var rb = root.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        rb.Mass = 7.5f;
        var col = root.AddComponent<BoxCollider>();
        col.Size = new Vector3(0.9f);
        var box = root.AddComponent<Box>();
        box._rigidbody = rb;
        box._collider = col;
        var solid = scene.CreateObject("Solid", root.Transform);
        var face = kind == CrateKind.Explosive ? Hazard : Wood;
        WebFightArt.Part(solid.Transform, "Body", PrimitiveKind.Cube, Vector3.Zero, new Vector3(0.9f), face);
        var trim = kind == CrateKind.Explosive ? HazardStripe : WoodDark;
        for (int i = -1; i <= 1; i += 2)
        {
            WebFightArt.Part(solid.Transform, "Band", PrimitiveKind.Cube, new Vector3(0, 0.3f * i, 0), new Vector3(0.94f, 0.1f, 0.94f), trim);
            WebFightArt.Part(solid.Transform, "Post", PrimitiveKind.Cube, new Vector3(0.42f * i, 0, -0.42f), new Vector3(0.1f, 0.94f, 0.1f), trim);
            WebFightArt.Part(solid.Transform, "Post", PrimitiveKind.Cube, new Vector3(0.42f * i, 0, 0.42f), new Vector3(0.1f, 0.94f, 0.1f), trim);
        }
        box._solidBox = solid;
        if (kind != CrateKind.Plain)
        {
            var broken = scene.CreateObject("Broken", root.Transform);
            for (int i = 0; i < 6; i++)
            {
                var piece = scene.CreateObject("Piece" + i, broken.Transform);
                piece.Layer = WebFightLayers.Pieces;
                piece.Transform.LocalPosition = new Vector3((i % 2 - 0.5f) * 0.45f, (i / 2 - 1) * 0.3f, ((i + 1) % 2 - 0.5f) * 0.3f);
                var prb = piece.AddComponent<RigidBody>();
                prb.Mass = 1;
                piece.AddComponent<BoxCollider>().Size = new Vector3(0.42f, 0.12f, 0.4f);
                WebFightArt.Part(piece.Transform, "Plank", PrimitiveKind.Cube, Vector3.Zero, new Vector3(0.42f, 0.12f, 0.4f), i % 2 == 0 ? face : trim);
            }
            broken.SetActive(false);
            box._brokenBox = broken;
        }
        if (kind == CrateKind.Explosive) box._fx = Explosion;
        return box;
    }

    public static readonly Template Explosion = new("Explosion", root =>
    {
        var ps = root.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.Duration = 0.3f;
        ps.RateOverTime = 0;
        ps.Bursts = new[] { new Burst(0, 60) };
        ps.StartLifetime = new FloatRange(0.4f, 0.9f);
        ps.StartSpeed = new FloatRange(3, 9);
        ps.StartSize = new FloatRange(0.4f, 1.1f);
        ps.StartColor = Color.Hex(0xFFC247);
        ps.StartColorMax = Color.Hex(0xFF5A1F);
        ps.ColorOverLife = new Gradient((0f, Color.White), (0.5f, new Color(1, 0.5f, 0.2f, 0.8f)), (1f, new Color(0.2f, 0.2f, 0.2f, 0)));
        ps.SizeOverLife = Ramp.Linear(1, 1.8f);
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.5f;
        ps.Drag = 2;
        ps.Blend = ParticleBlend.Additive;
        ps.SimulationSpace = SimulationSpace.World;
        var light = root.AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Color = Color.Hex(0xFF9A3C);
        light.Intensity = 3;
        light.Range = 8;
        light.CastShadows = false;
        root.AddComponent<Destroyer>()._timer = 1.2f;
    });

    public enum PropKind { Barrel, Cone, TrashCan }

    public static Prop PropObject(Transform parent, Vector3 position, PropKind kind)
    {
        var scene = parent.GameObject.Scene;
        var root = scene.CreateObject(kind.ToString(), parent);
        root.Tag = "Prop";
        var rb = root.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        switch (kind)
        {
            case PropKind.Cone:
                root.Transform.Position = position + new Vector3(0, 0.35f, 0);
                rb.Mass = 3;
                var cc = root.AddComponent<CapsuleCollider>(); cc.Radius = 0.25f; cc.Height = 0.7f;
                WebFightArt.Part(root.Transform, "Cone", PrimitiveKind.Cone, new Vector3(0, -0.05f, 0), new Vector3(0.45f, 0.7f, 0.45f), WebFightArt.Mat("prop.cone", Color.Hex(0xFF6A13)));
                WebFightArt.Part(root.Transform, "Stripe", PrimitiveKind.Cylinder, new Vector3(0, 0.02f, 0), new Vector3(0.3f, 0.08f, 0.3f), WebFightArt.Mat("prop.cone.stripe", Color.White, new Color(0.3f, 0.3f, 0.3f)));
                WebFightArt.Part(root.Transform, "Base", PrimitiveKind.Cube, new Vector3(0, -0.33f, 0), new Vector3(0.55f, 0.05f, 0.55f), WebFightArt.Mat("prop.cone", Color.Hex(0xFF6A13)));
                break;
            case PropKind.TrashCan:
                root.Transform.Position = position + new Vector3(0, 0.5f, 0);
                rb.Mass = 5;
                var tc = root.AddComponent<CapsuleCollider>(); tc.Radius = 0.32f; tc.Height = 1.0f;
                WebFightArt.Part(root.Transform, "Can", PrimitiveKind.Cylinder, Vector3.Zero, new Vector3(0.6f, 1.0f, 0.6f), WebFightArt.Mat("prop.can", Color.Hex(0x3C7D4E)));
                WebFightArt.Part(root.Transform, "Lid", PrimitiveKind.Cylinder, new Vector3(0, 0.52f, 0), new Vector3(0.66f, 0.06f, 0.66f), WebFightArt.Mat("prop.can.lid", Color.Hex(0x2B5C38)));
                break;
            default:
                root.Transform.Position = position + new Vector3(0, 0.55f, 0);
                rb.Mass = 6;
                var bc = root.AddComponent<CapsuleCollider>(); bc.Radius = 0.36f; bc.Height = 1.1f;
                var barrel = WebFightArt.Mat("prop.barrel", Color.Hex(0x2F6FB5));
                WebFightArt.Part(root.Transform, "Barrel", PrimitiveKind.Cylinder, Vector3.Zero, new Vector3(0.7f, 1.1f, 0.7f), barrel);
                for (int i = -1; i <= 1; i += 2)
                    WebFightArt.Part(root.Transform, "Hoop", PrimitiveKind.Cylinder, new Vector3(0, 0.3f * i, 0), new Vector3(0.74f, 0.06f, 0.74f), WebFightArt.Mat("prop.barrel.hoop", Color.Hex(0x1C3F66)));
                break;
        }
        return root.AddComponent<Prop>();
    }

    // ---------------------------------------------------------------- environment

    /// <summary>A static block: the collider on an unscaled object so splats and web ends parent cleanly.</summary>
    public static GameObject Block(Transform parent, string name, Vector3 center, Vector3 size, Material material, float yawDegrees = 0, string tag = "Untagged")
    {
        var scene = parent.GameObject.Scene;
        var root = scene.CreateObject(name, parent);
        root.Tag = tag;
        root.Transform.Position = center;
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * Mathx.Deg2Rad);
        root.AddComponent<BoxCollider>().Size = size;
        WebFightArt.Part(root.Transform, "Visual", PrimitiveKind.Cube, Vector3.Zero, size, material);
        return root;
    }

    public static GamePoint Point(Transform parent, string name, Vector3 landing, Vector3 crosshair)
    {
        var scene = parent.GameObject.Scene;
        var root = scene.CreateObject(name, parent);
        root.Transform.Position = landing;
        var start = scene.CreateObject("StartCharacterPosition", root.Transform);
        start.AddComponent<StartCharacterPosition>();
        var cross = scene.CreateObject("JumpCrosshair", root.Transform);
        cross.Layer = WebFightLayers.Crosshair;
        cross.Transform.Position = crosshair;
        cross.AddComponent<SphereCollider>().Radius = 0.6f;
        var picture = scene.CreateObject("Picture", cross.Transform);
        var glow = WebFightArt.Mat("crosshair", Color.Hex(0x7FF3FF), Color.Hex(0x35C8E8), unlit: true);
        var ring = WebFightArt.Part(picture.Transform, "Ring", PrimitiveKind.Torus, Vector3.Zero, new Vector3(1.1f), glow, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
        ring.CastShadows = false;
        WebFightArt.Part(picture.Transform, "Dot", PrimitiveKind.Sphere, Vector3.Zero, new Vector3(0.18f), glow).CastShadows = false;
        picture.AddComponent<Spin>().degreesPerSecond = 90;
        var jc = cross.AddComponent<JumpCrosshair>();
        jc.picture = picture;
        return root.AddComponent<GamePoint>();
    }

    public static Camera MainCamera(Scene scene, Vector3 position, Vector3 lookAt, Transform hero, float fov = 55)
    {
        var go = scene.CreateObject("Main Camera");
        go.Tag = "MainCamera";
        go.Transform.Position = position;
        go.Transform.Rotation = Mathx.LookRotation(lookAt - position, Vector3.UnitY);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.Far = 400;
        go.AddComponent<CameraWebFighting>()._character = hero;
        return cam;
    }

    // ---------------------------------------------------------------- UI

    public static LevelUi Ui(Scene scene, string title)
    {
        var ui = new LevelUi();
        var canvasObj = scene.CreateObject("LevelCanvas");
        ui.Canvas = canvasObj.AddComponent<Canvas>();
        var t = canvasObj.Transform;
        ui.Markers = UiBuilder.CreateStretched(t, "Markers").Transform;

        ui.PlayScreen = UiBuilder.CreateStretched(t, "PlayScreen").GameObject;
        var bar = UiBuilder.CreateSlider(ui.PlayScreen.Transform, "Progress", new Vector2(0, 820), new Vector2(640, 44), new Color(0, 0, 0, 0.45f), Color.Hex(0x4FE07A), 7);
        bar.Interactable = false;
        bar.GetComponent<Image>()!.RaycastTarget = false;
        ui.Progress = bar.GameObject.AddComponent<WebFightingProgressSlider>();
        ui.Progress.slider = bar;
        var label = UiBuilder.CreateText(ui.PlayScreen.Transform, "LevelLabel", title, 54, new Vector2(0, 890), new Vector2(700, 80), Color.White);
        label.Bold = true; label.RaycastTarget = false; label.ShadowColor = new Color(0, 0, 0, 0.6f);

        ui.FlyTip = Tip(ui.PlayScreen.Transform, "FlyTip", "TAP TO SWING!");
        ui.EvadeTip = Tip(ui.PlayScreen.Transform, "EvadeTip", "TAP TO DODGE!");

        ui.StartScreenObject = UiBuilder.CreateStretched(t, "StartScreen").GameObject;
        var shade = ui.StartScreenObject.AddComponent<Image>();
        shade.Color = new Color(0, 0, 0, 0.01f);
        var hint = UiBuilder.CreateText(ui.StartScreenObject.Transform, "Prompt", "TAP TO START", 84, new Vector2(0, -560), new Vector2(900, 140), Color.White);
        hint.Bold = true; hint.RaycastTarget = false; hint.OutlineColor = new Color(0, 0, 0, 0.7f); hint.OutlineWidth = 4;
        ui.StartScreen = ui.StartScreenObject.AddComponent<StartScreen>();
        var screen = ui.StartScreenObject;
        // Hidden once the frame of the tap is over, so that tap never reaches the hero.
        ui.StartScreen.startEvent += () => screen.Runtime.Post(() => screen.SetActive(false));

        return ui;
    }

    static GameObject Tip(Transform parent, string name, string text)
    {
        var panel = UiBuilder.CreateImage(parent, name, new Vector2(0, -380), new Vector2(620, 120), new Color(0.05f, 0.07f, 0.12f, 0.7f), null, 60);
        panel.RaycastTarget = false;
        var label = UiBuilder.CreateText(panel.Transform, "Label", text, 58, Vector2.Zero, new Vector2(600, 110), Color.Hex(0xFFE14D));
        label.Bold = true; label.RaycastTarget = false;
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    // ---------------------------------------------------------------- coins

    public static readonly Template CoinTemplate = new("Coin", root =>
    {
        var rb = root.AddComponent<RigidBody>();
        rb.Mass = 1;
        rb.ContinuousDetection = true;
        var col = root.AddComponent<CapsuleCollider>();
        col.Radius = 0.2f; col.Height = 0.4f;
        var gold = WebFightArt.Mat("coin.gold", Color.Hex(0xFFC83D), Color.Hex(0x5A3C00));
        WebFightArt.Part(root.Transform, "Disc", PrimitiveKind.Cylinder, Vector3.Zero, new Vector3(0.45f, 0.06f, 0.45f), gold);
        WebFightArt.Part(root.Transform, "Face", PrimitiveKind.Cylinder, Vector3.Zero, new Vector3(0.3f, 0.075f, 0.3f), WebFightArt.Mat("coin.face", Color.Hex(0xFFE07A), Color.Hex(0x6A4A00)));
        root.AddComponent<Coin>();
    });

    public static PropsCoins CoinBurst(Transform parent, Vector3 position, int count)
    {
        var go = parent.GameObject.Scene.CreateObject("Coins", parent);
        go.Transform.Position = position;
        var pc = go.AddComponent<PropsCoins>();
        pc.coin = CoinTemplate;
        pc.coinsCount = count;
        return pc;
    }
}

/// <summary>Keeps a UI element over a point of the world, as the main camera sees it.</summary>
public sealed class WorldMarker : Component
{
    public Transform? anchor;
    public Vector3 offset;
    RectTransform? _rect;

    protected override void OnCreate() => _rect = GetComponent<RectTransform>();

    protected override void OnLateFrame()
    {
        var cam = Runtime.Rendering.MainCamera;
        if (anchor == null || _rect == null || cam == null || anchor.GameObject.IsDestroyed) return;
        var s = cam.WorldToScreenPoint(anchor.Position + offset);
        var c = Runtime.UI.ScreenToCanvas(new Vector2(s.X, s.Y));
        _rect.AnchoredPosition = c - Canvas.ReferenceResolution * 0.5f;
    }
}

/// <summary>Turns its object about its own up axis.</summary>
public sealed class Spin : Component
{
    public float degreesPerSecond = 90;

    protected override void OnFrame() => Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, degreesPerSecond * Mathx.Deg2Rad * Time.DeltaTime);
}
