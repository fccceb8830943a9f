using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Builds the pieces of a climbing scene: the lit wall with its faces, the city and sky around it, the hero,
/// the drones and what they fire, and the in-level UI. The wall's face is the plane z = 0, facing the camera (+z).</summary>
public static class ClimbingKit
{
    /// <summary>The physics layer of the wall, the only thing the drones' aiming rays may hit.</summary>
    public const int WallLayer = 14;
    public const int WallMask = 1 << WallLayer;
    /// <summary>The hero's middle hangs this far in front of the wall.</summary>
    public const float HeroZ = 0.55f;
    /// <summary>The drones' plane, between the hero and the camera.</summary>
    public const float DronesZ = 3.6f;
    public const float WallDepth = 12;

    public sealed class Hero
    {
        public GameObject Root = null!;
        public CharacterClimbing Climbing = null!;
        public CharacterHpClimbing Hp = null!;
        public RigidBody Body = null!;
        public Silkstrike.Game.HeroRig Rig = null!;
    }

    public sealed class LevelUi
    {
        public Canvas Canvas = null!;
        public GameObject PlayScreen = null!, CharacterCanvas = null!, JoystickCanvas = null!, TipScreen = null!;
        public Slider HpBar = null!;
        public Joystick Joystick = null!;
        public Image Timer = null!;
        public HitFlash Flash = null!;
    }

    public static void SetupLayers(PhysicsWorld physics)
    {
        WebFightLayers.Setup(physics);
        physics.DefineLayer(WallLayer, "ClimbWall");
    }

    // ---------------------------------------------------------------- hero

    public static Hero BuildHero(Scene scene, Vector3 position)
    {
        var root = scene.CreateObject("Hero");
        root.Layer = WebFightLayers.Hero;
        root.Transform.Position = position;
        // The root is the hero's middle: turning on the wall pivots about the body, not the feet.
        var holder = scene.CreateObject("Model", root.Transform);
        holder.Transform.LocalPosition = new Vector3(0, -0.92f, 0);
        var rig = Characters.BuildHero(scene, holder.Transform, controller: Controllers.Hero(HeroMode.Climbing));
        SpiderSkins.AddTo(rig);
        var body = root.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.FreezeRotation = true;
        body.Mass = 70;
        var col = root.AddComponent<CapsuleCollider>();
        col.IsTrigger = true;
        col.Radius = 0.38f;
        col.Height = 1.7f;
        var climbing = root.AddComponent<CharacterClimbing>();
        climbing._rigidbody = body;
        climbing._crawlerAnimator = rig.Crawler.Animator;
        climbing._trotterAnimator = rig.Trotter.Animator;
        climbing._fuzzleAnimator = rig.Fuzzle.Animator;
        climbing._crawlerLeftHand = rig.Crawler.WebStartLeft;
        climbing._crawlerRightHand = rig.Crawler.WebStart;
        climbing._trotterLeftHand = rig.Trotter.WebStartLeft;
        climbing._trotterRightHand = rig.Trotter.WebStart;
        climbing._fuzzleLeftHand = rig.Fuzzle.WebStartLeft;
        climbing._fuzzleRightHand = rig.Fuzzle.WebStart;
        climbing._animator = rig.Crawler.Animator;
        var hp = root.AddComponent<CharacterHpClimbing>();
        hp._characterClimbing = climbing;
        hp._collider = col;
        hp._rigidbody = body;
        return new Hero { Root = root, Climbing = climbing, Hp = hp, Body = body, Rig = rig };
    }

    // ---------------------------------------------------------------- drones and what they fire

    public static readonly Template RocketTemplate = new("RocketClimbing", root =>
    {
        var rocket = root.Runtime.Spawn(Drones.Rocket, root.Transform);
        var r = root.AddComponent<RocketClimbing>();
        r._collider = rocket.GetComponent<Collider>();
    });

    /// <summary>The mark where a salvo will land; it knows when it went up.</summary>
    public static readonly Template CrosshairTemplate = new("RocketCrosshair", root =>
    {
        root.Runtime.Spawn(Drones.Crosshair, root.Transform);
        root.AddComponent<RocketMark>();
    });

    public static readonly Template BulletTemplate = new("BulletClimbing", root =>
    {
        root.Runtime.Spawn(Drones.Bullet, root.Transform);
        root.AddComponent<BulletMark>();
    });

    /// <summary>The duel's web: a white ball with a streak, flying by its velocity and gone a moment later.</summary>
    public static readonly Template WebTemplate = new("ClimbWeb", root =>
    {
        root.Layer = WebFightLayers.Web;
        var body = root.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.Mass = 0.2f;
        var c = root.AddComponent<SphereCollider>();
        c.Radius = 0.15f;
        c.IsTrigger = true;
        WebFightArt.Part(root.Transform, "Ball", PrimitiveKind.Sphere, Vector3.Zero, new Vector3(0.3f), WebFightArt.Mat("climb.web", Color.White, new Color(0.55f, 0.6f, 0.7f))).CastShadows = false;
        var trail = root.AddComponent<TrailRenderer>();
        trail.Time = 0.25f; trail.WidthStart = 0.12f; trail.WidthEnd = 0.02f; trail.MinVertexDistance = 0.05f;
        trail.ColorStart = new Color(1, 1, 1, 0.95f); trail.ColorEnd = new Color(0.85f, 0.9f, 1, 0);
    });

    public static EnemyClimbing Drone(Transform container, string name, Vector3 localPosition, int rockets, int guns, bool roam, Transform hero)
    {
        var scene = container.GameObject.Scene;
        var root = scene.CreateObject(name, container);
        root.Transform.LocalPosition = localPosition;
        var model = scene.Runtime.Spawn(Drones.Drone, root.Transform).GetComponent<DroneModel>()!;
        // A touch larger than the kit's drone: it reads from the camera's distance.
        model.Transform.LocalScale = new Vector3(1.25f);
        // Tail lights: the camera sees the drones from behind, against the wall or the night.
        var tail = WebFightArt.Mat("climb.drone.tail", Color.Hex(0xFF5A4A), Color.Hex(0xFF3A2A), unlit: true);
        var nav = WebFightArt.Mat("climb.drone.nav", Color.Hex(0x7CFFB2), Color.Hex(0x3AFF8A), unlit: true);
        WebFightArt.Part(model.Model, "TailL", PrimitiveKind.Sphere, new Vector3(-0.2f, 0.02f, 0.34f), new Vector3(0.09f), tail).CastShadows = false;
        WebFightArt.Part(model.Model, "TailR", PrimitiveKind.Sphere, new Vector3(0.2f, 0.02f, 0.34f), new Vector3(0.09f), tail).CastShadows = false;
        WebFightArt.Part(model.Model, "Nav", PrimitiveKind.Sphere, new Vector3(0, 0.2f, 0.1f), new Vector3(0.07f), nav).CastShadows = false;
        var e = root.AddComponent<EnemyClimbing>();
        e._character = hero;
        e._crosshairPrefab = CrosshairTemplate;
        e._rocketPrefab = RocketTemplate;
        e._rocketMuzzleFlashFx = Effects.MuzzleFlash;
        e._rocketImpactFx = Effects.Impact;
        e._bulletPrefab = BulletTemplate;
        e._bulletMuzzleFlashFx = Effects.MuzzleFlash;
        e._bulletImpactFx = Effects.HitSparks;
        e._spawnRocketsPositions = Take(model.RocketMounts, rockets);
        e._spawnBulletsPositions = Take(model.Muzzles, guns);
        e._layerMask = WallMask;
        e.moveRandom = roam;
        return e;
    }

    static Transform[] Take(Transform[] all, int n)
    {
        n = Math.Clamp(n, 0, all.Length);
        var a = new Transform[n];
        Array.Copy(all, a, n);
        return a;
    }

    /// <summary>Builds ahead the copies of everything the drones and the duel spawn.</summary>
    public static void PrewarmPools(Scene scene, int rocketMounts, int muzzles, float bulletsShots)
    {
        var pools = scene.Runtime.Pools;
        int salvos = Math.Max(1, rocketMounts);
        pools.Prewarm(CrosshairTemplate, 4 * salvos + 2, scene);
        pools.Prewarm(RocketTemplate, 6 * salvos + 2, scene);
        int burst = (int)MathF.Ceiling(Math.Max(0, bulletsShots) / 2);
        int bullets = Math.Max(2, muzzles * 2);
        pools.Prewarm(BulletTemplate, bullets + 2, scene);
        pools.Prewarm(Effects.MuzzleFlash, 6 * salvos + bullets * 3 + 4, scene);
        pools.Prewarm(Effects.Impact, 2 * salvos + 4, scene);
        pools.Prewarm(Effects.HitSparks, muzzles * Math.Max(1, burst) + 4, scene);
        pools.Prewarm(WebTemplate, 8, scene);
    }

    // ---------------------------------------------------------------- UI

    /// <summary>The HUD; the health bar shows a notch for each of its <paramref name="points"/> (when there are few enough to read).</summary>
    public static LevelUi Ui(Scene scene, string title, int points = 0)
    {
        var ui = new LevelUi();
        var canvasObj = scene.CreateObject("LevelCanvas");
        ui.Canvas = canvasObj.AddComponent<Canvas>();
        var t = canvasObj.Transform;

        ui.PlayScreen = UiBuilder.CreateStretched(t, "PlayScreen").GameObject;
        var label = UiBuilder.CreateText(ui.PlayScreen.Transform, "LevelLabel", title, 54, new Vector2(0, 890), new Vector2(700, 80), Color.White);
        label.Bold = true; label.RaycastTarget = false; label.ShadowColor = new Color(0, 0, 0, 0.6f);
        label.OutlineColor = new Color(0.08f, 0.06f, 0.16f, 0.9f); label.OutlineWidth = 5;

        // The hero's health: a plate with a cross and a bar that steps down a notch a hit.
        ui.CharacterCanvas = UiBuilder.CreateRect(t, "CharacterCanvas", new Vector2(0, 790), new Vector2(760, 96)).GameObject;
        var plate = UiBuilder.CreateImage(ui.CharacterCanvas.Transform, "Plate", Vector2.Zero, new Vector2(760, 96), new Color(0.08f, 0.06f, 0.16f, 0.82f), null, 48);
        plate.RaycastTarget = false;
        var badge = UiBuilder.CreateImage(ui.CharacterCanvas.Transform, "Badge", new Vector2(-330, 0), new Vector2(80, 80), Color.Hex(0xFF3B4E), null, 40);
        badge.RaycastTarget = false;
        var crossV = UiBuilder.CreateImage(badge.Transform, "CrossV", Vector2.Zero, new Vector2(18, 48), Color.White, null, 4);
        crossV.RaycastTarget = false;
        var crossH = UiBuilder.CreateImage(badge.Transform, "CrossH", Vector2.Zero, new Vector2(48, 18), Color.White, null, 4);
        crossH.RaycastTarget = false;
        ui.HpBar = UiBuilder.CreateSlider(ui.CharacterCanvas.Transform, "HpBar", new Vector2(40, 0), new Vector2(620, 50), new Color(0.25f, 0.06f, 0.1f, 1f), Color.Hex(0x5BE36B), 6);
        ui.HpBar.Interactable = false;
        ui.HpBar.WholeNumbers = true;
        ui.HpBar.GetComponent<Image>()!.RaycastTarget = false;
        var images = new List<Image>();
        ui.HpBar.GameObject.GetComponentsInChildren(images, true);
        foreach (var img in images) img.RaycastTarget = false;
        if (points > 1 && points <= 24)
            for (int i = 1; i < points; i++)
            {
                var notch = UiBuilder.CreateImage(ui.HpBar.Transform, "Notch", new Vector2(-310 + 620f * i / points, 0), new Vector2(5, 50), new Color(0.08f, 0.06f, 0.16f, 0.85f));
                notch.RaycastTarget = false;
            }

        // A red edge round the screen flashes at each hit.
        var edge = UiBuilder.CreateStretched(t, "HitFlash");
        var flash = edge.GameObject.AddComponent<Image>();
        flash.Color = new Color(1, 0.12f, 0.15f, 0);
        flash.Sprite = EdgeGlow;
        flash.RaycastTarget = false;
        ui.Flash = edge.GameObject.AddComponent<HitFlash>();
        ui.Flash._flash = flash;
        ui.Flash._barFill = ui.HpBar.FillRect?.GetComponent<Image>();

        // The joystick fills the lower part of the screen; its ring shows where it was placed.
        ui.JoystickCanvas = UiBuilder.CreateStretched(t, "JoystickCanvas").GameObject;
        ui.Joystick = UiBuilder.CreateJoystick(ui.JoystickCanvas.Transform, "Joystick", new Vector2(0, -600), new Vector2(1080, 720), 170,
            new Color(1, 1, 1, 0.22f), new Color(1, 1, 1, 0.85f));
        var ring = UiBuilder.CreateImage(ui.Joystick.Background!.Transform, "Rim", Vector2.Zero, new Vector2(340, 340), new Color(1, 1, 1, 0.55f), Sprites.Ring);
        ring.RaycastTarget = false;
        ring.Transform.SetSiblingIndex(0);
        var hint = UiBuilder.CreateText(ui.JoystickCanvas.Transform, "Hint", "DRAG TO CLIMB", 46, new Vector2(0, -850), new Vector2(800, 70), new Color(1, 1, 1, 0.8f));
        hint.Bold = true; hint.RaycastTarget = false; hint.OutlineColor = new Color(0, 0, 0, 0.6f); hint.OutlineWidth = 4;

        // The duel's hint with its timer bar.
        var tip = UiBuilder.CreateImage(t, "TipScreen", new Vector2(0, -640), new Vector2(760, 200), new Color(0.1f, 0.09f, 0.18f, 0.92f), null, 50);
        tip.RaycastTarget = false;
        ui.TipScreen = tip.GameObject;
        var tipText = UiBuilder.CreateText(tip.Transform, "Label", "TAP FAST TO WEB THE DRONE!", 52, new Vector2(0, 40), new Vector2(720, 80), Color.Hex(0xFFE14D));
        tipText.Bold = true; tipText.RaycastTarget = false; tipText.AutoShrink = true;
        var back = UiBuilder.CreateImage(tip.Transform, "TimerBack", new Vector2(0, -45), new Vector2(660, 44), new Color(0, 0, 0, 0.55f), null, 22);
        back.RaycastTarget = false;
        ui.Timer = UiBuilder.CreateImage(back.Transform, "Timer", Vector2.Zero, new Vector2(648, 32), WinCutSceneClimbing.TimerGreen, null, 16);
        ui.Timer.FillMethod = FillMethod.Horizontal;
        ui.Timer.FillOrigin = FillOrigin.Left;
        ui.Timer.FillAmount = 1;
        ui.Timer.RaycastTarget = false;
        tip.GameObject.SetActive(false);
        return ui;
    }

    static Sprite? _edgeGlow;

    /// <summary>Clear in the middle, white towards the edges: tinted, a glow round the screen.</summary>
    static Sprite EdgeGlow => _edgeGlow ??= new Sprite(PropsKit.TextureOnce("climb-edge-glow", () =>
    {
        var img = new ImageData("climb-edge-glow", 64, 64);
        Paint.Pixels(img, (x, y) =>
        {
            float u = MathF.Abs(x / 63f - 0.5f) * 2, v = MathF.Abs(y / 63f - 0.5f) * 2;
            float e = MathF.Max(u, v);
            float a = Paint.SmoothStep(0.55f, 1f, e);
            return Color.White.WithAlpha(a);
        });
        img.Touch();
        return img;
    }), name: "edge-glow");

    /// <summary>The duel's aiming mark: a cyan ring that turns, over the drone.</summary>
    public static GameObject DuelCrosshair(Scene scene, Vector3 at)
    {
        var go = scene.CreateObject("DuelCrosshair");
        go.Transform.Position = at;
        var glow = WebFightArt.Mat("climb.crosshair", Color.Hex(0x7FF3FF), Color.Hex(0x35C8E8), unlit: true);
        var picture = scene.CreateObject("Picture", go.Transform);
        WebFightArt.Part(picture.Transform, "Ring", PrimitiveKind.Torus, Vector3.Zero, new Vector3(1.9f), glow, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)).CastShadows = false;
        WebFightArt.Part(picture.Transform, "Dot", PrimitiveKind.Sphere, Vector3.Zero, new Vector3(0.22f), glow).CastShadows = false;
        var spin = picture.AddComponent<Rotator>();
        spin._rotationVector = new Vector3(0, 0, 1);
        spin._rotationSpeed = 90;
        go.SetActive(false);
        return go;
    }
}

/// <summary>On a crosshair or a bullet: when it appeared, as anyone watching would know.</summary>
public abstract class ClimbingMark : Component
{
    public float Since { get; private set; }

    protected override void OnEnabled() => Since = Time.Now;
}

/// <summary>Marks a rocket crosshair.</summary>
public sealed class RocketMark : ClimbingMark { }

/// <summary>Marks a bullet.</summary>
public sealed class BulletMark : ClimbingMark { }
