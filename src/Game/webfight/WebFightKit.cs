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
        public Silkstrike.Game.HeroRig Rig = null!;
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
        FillElementalWebs(ElementalWebsSettings.Of(scene.Runtime));
        return scene.CreateObject("Config").AddComponent<ConfigWebFighting>();
    }

    /// <summary>The game's elemental effects, where nothing else has put its own.</summary>
    public static void FillElementalWebs(ElementalWebsSettings s)
    {
        s.lightningFx ??= ElementEffects.LightningBlast;
        s.lightningEnemyDieFx ??= ElementEffects.LightningDie;
        s.fireFx ??= ElementEffects.FireBlast;
        s.fireEnemyDieFx ??= ElementEffects.FireDie;
        s.frostFx ??= ElementEffects.FrostBlast;
        s.frostEnemyDieFx ??= ElementEffects.FrostDie;
        s.blackHoleFx ??= ElementEffects.BlackHolePortal;
        s.waterFx ??= ElementEffects.WaterSplash;
    }

    /// <summary>Copies of the elemental effects made ahead, for levels where the elemental webs are open: a death
    /// takes one blast and a dissolve for each body part.</summary>
    public static void PrewarmElements(Scene scene, int enemies)
    {
        var pools = scene.Runtime.Pools;
        var s = ElementalWebsSettings.Of(scene.Runtime);
        int blasts = Math.Min(enemies, 6) + 2, parts = 18 * Math.Min(enemies, 2);
        foreach (var t in new[] { s.lightningFx, s.fireFx, s.frostFx, s.waterFx })
            if (t != null) pools.Prewarm(t, blasts, scene);
        if (s.blackHoleFx != null) pools.Prewarm(s.blackHoleFx, 2 * blasts, scene);
        foreach (var t in new[] { s.lightningEnemyDieFx, s.fireEnemyDieFx, s.frostEnemyDieFx })
            if (t != null) pools.Prewarm(t, parts, scene);
        // A body part's surface is measured the first time particles come off it: measured now instead.
        var found = new List<EnemyWebFighting>();
        var renderers = new List<MeshRenderer>();
        foreach (var root in scene.Roots) root.GetComponentsInChildren(found, includeInactive: true);
        foreach (var e in found)
        {
            renderers.Clear();
            e.GameObject.GetComponentsInChildren(renderers, includeInactive: true);
            foreach (var r in renderers) _ = r.Mesh?.Sampler;
        }
    }

    /// <summary>Created after the hero, so it dresses the hero in the saved look when the scene goes live.</summary>
    public static GlobalConfig Global(Scene scene) => scene.CreateObject("GlobalConfig").AddComponent<GlobalConfig>();

    // ---------------------------------------------------------------- hero and web

    public static HeroRig Hero(Scene scene, Vector3 position, Quaternion rotation)
    {
        var root = scene.CreateObject("Hero");
        root.Layer = WebFightLayers.Hero;
        root.Transform.Position = position;
        root.Transform.Rotation = rotation;
        var rig = Characters.BuildHero(scene, root.Transform, controller: Controllers.Hero(HeroMode.WebFighting));
        SpiderSkins.AddTo(rig);
        var center = scene.CreateObject("Center", root.Transform);
        center.Transform.LocalPosition = new Vector3(0, 1.15f, 0);
        center.AddComponent<WebShootingCharacterCenter>();
        var sense = scene.CreateObject("SpiderSense", root.Transform);
        sense.Transform.LocalPosition = new Vector3(0, 2.05f, 0);
        var glow = WebFightArt.Mat("hero.sense", Color.Hex(0xFFE14D), Color.Hex(0xFFC400), unlit: true);
        for (int i = 0; i < 3; i++)
        {
            var line = WebFightArt.Part(sense.Transform, "Line" + i, PrimitiveKind.Cube, new Vector3((i - 1) * 0.16f, 0.03f * (1 - Math.Abs(i - 1)), 0),
                new Vector3(0.04f, 0.24f, 0.04f), glow, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (1 - i) * 0.45f));
            line.CastShadows = false;
        }
        sense.SetActive(false);

        var shooting = root.AddComponent<CharacterShootingWebFighting>();
        shooting._crawlerAnimator = rig.Crawler.Animator;
        shooting._trotterAnimator = rig.Trotter.Animator;
        shooting._fuzzleAnimator = rig.Fuzzle.Animator;
        shooting._crawlerRightHand = rig.Crawler.WebStart;
        shooting._trotterRightHand = rig.Trotter.WebStart;
        shooting._fuzzleRightHand = rig.Fuzzle.WebStart;
        shooting._crawlerPropsThrowPosition = rig.Crawler.PropsThrowPosition;
        shooting._trotterPropsThrowPosition = rig.Trotter.PropsThrowPosition;
        shooting._fuzzlePropsThrowPosition = rig.Fuzzle.PropsThrowPosition;
        // The slim model until the skin switcher says otherwise.
        shooting._animator = rig.Crawler.Animator;
        shooting._rightHand = rig.Crawler.WebStart;
        shooting._propsThrowPosition = rig.Crawler.PropsThrowPosition;
        shooting._webControllPrefab = WebController;
        shooting._webPrefab = WebBall;
        shooting._spiderSense = sense;

        var moving = root.AddComponent<CharacterMovingWebFighting>();
        moving._characterShooting = shooting;
        moving._animator = rig.Crawler.Animator;
        moving._defaultJumpClip = Clips.Jump;
        moving._jumpAnimations = new[] { Clips.Jump, Clips.JumpFlip, Clips.JumpSpin, Clips.JumpDive };
        moving._jumpAnimationsSpeed = new[] { 1f, 1.1f, 1.2f, 1f };
        return new HeroRig { Root = root, Shooting = shooting, Moving = moving, Rig = rig };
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
        lr.Material = Props.WebRopeMaterial;
        lr.PositionCount = 0;
        lr.Reserve(shooter._quality + 1);
        shooter._lr = lr;
        shooter._startWebPosition = scene.CreateObject("StartWebPosition", root.Transform).Transform;
        shooter.webProjectile1 = End(root, "WebProjectile1", rbs, shooter);
        shooter.webProjectile2 = End(root, "WebProjectile2", rbs, shooter);
        shooter.webProjectile2.GameObject.SetActive(false);
        shooter._lightningFx = ElementFx(root, Effects.RopeElement((int)WebElementType.Lightning));
        shooter._fireFx = ElementFx(root, Effects.RopeElement((int)WebElementType.Fire));
        shooter._iceFx = ElementFx(root, Effects.RopeElement((int)WebElementType.Frost));
        shooter._blackHoleFx = ElementFx(root, Effects.RopeElement((int)WebElementType.BlackHole));
        shooter._waterFx = ElementFx(root, Effects.RopeElement((int)WebElementType.Water));
    }

    /// <summary>An element's looping effect under an object, switched off: its particle system is what is shown.</summary>
    static GameObject ElementFx(GameObject under, Template template)
    {
        var fx = under.Runtime.Spawn(template, under.Transform).Transform.GetChild(0).GameObject;
        fx.SetActive(false);
        return fx;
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
        p._elementalWebsSettings = ElementalWebsSettings.Of(controller.Runtime);
        p._webShooter = shooter;
        // Web ends take the keys they hit.
        go.AddComponent<ColliderForKey>();
        return p;
    }

    /// <summary>What a web end ties to when it lands on something that does not move: a still, kinematic body.</summary>
    public static readonly Template WebAnchor = new("WebAnchor", root =>
    {
        var body = root.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
    });

    /// <summary>Builds, with the level, the copies of what a fight spawns (webs, splats, anchors, bullets,
    /// explosions and coins), so the fight itself only takes them out and puts them back.</summary>
    public static void PrewarmPools(Scene scene, int enemies, int pistols, int explosives, int coins = 0)
    {
        var pools = scene.Runtime.Pools;
        // A web that has been fired stays where it landed, so each shot uses a fresh controller; two ends an enemy
        // and a few spare (jumps, dodges and misses use them too).
        pools.Prewarm(WebController, 3 * enemies + 8, scene);
        pools.Prewarm(Splat, 12, scene);
        pools.Prewarm(WebAnchor, enemies + 4, scene);
        if (pistols > 0) pools.Prewarm(BulletTemplate, pistols, scene);
        if (explosives > 0) pools.Prewarm(Explosion, explosives, scene);
        if (coins > 0) pools.Prewarm(CoinTemplate, coins, scene);
    }

    /// <summary>Makes the ties each game point's fight can make (see <see cref="WebTies"/>), and the springs for them.</summary>
    public static WebTies PrepareTies(Scene scene, GamePoint[] points)
    {
        var ties = scene.CreateObject("WebTies").AddComponent<WebTies>();
        var bodies = new List<RigidBody>();
        var enemies = new List<EnemyWebFighting>();
        var props = new List<Prop>();
        var boxes = new List<Box>();
        int count = 0;
        foreach (var p in points)
        {
            bodies.Clear(); enemies.Clear(); props.Clear(); boxes.Clear();
            p.GameObject.GetComponentsInChildren(enemies, includeInactive: true);
            p.GameObject.GetComponentsInChildren(props, includeInactive: true);
            p.GameObject.GetComponentsInChildren(boxes, includeInactive: true);
            foreach (var e in enemies) if (WebTies.BodyOf(e) is { } b) bodies.Add(b);
            foreach (var pr in props) if (pr.GetComponent<RigidBody>() is { } b) bodies.Add(b);
            foreach (var bx in boxes) if (bx._rigidbody != null) bodies.Add(bx._rigidbody);
            ties.PrepareFight(p, bodies);
            count += enemies.Count;
        }
        // Two springs a tie, about two ties an enemy.
        scene.Runtime.Pools.ReserveComponents<SpringJoint>(4 * count + 8);
        return ties;
    }

    /// <summary>The web splat left where an end lands.</summary>
    public static Template Splat => Props.WebSplat;

    /// <summary>The web ball shot at bosses.</summary>
    public static readonly Template WebBall = new("WebBall", root =>
    {
        root.Layer = WebFightLayers.Web;
        root.Runtime.Spawn(Props.WebBall, root.Transform);
        var ball = root.Transform.GetChild(0).GameObject;
        var rb = ball.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        ball.Layer = WebFightLayers.Web;
        var c = ball.AddComponent<WebCatch>();
        c._rb = rb;
        c._webSprite = ball.GetComponentInChildren<MeshRenderer>(true);
    });

    // ---------------------------------------------------------------- enemies

    public sealed class EnemyOptions
    {
        public bool Pistol, Stay, Weakness, Boss;
        public bool RandomWeakness = true;
        public WebElementType WeaknessType;
        public float Yaw = 180;
    }


    /// <summary>Which clothes an enemy standing there wears: looks vary with the spot, so a crowd is mixed and a scene
    /// always looks the same.</summary>
    public static int VariantAt(Vector3 position) => (int)MathF.Abs(position.X * 7 + position.Z * 3);

    public static ThugStyle StyleAt(Vector3 position, bool pistol) =>
        ThugKits.StyleFor(pistol ? EnemyKind.Pistol : EnemyKind.Walker, VariantAt(position));

    public static EnemyWebFighting Enemy(Transform parent, Vector3 position, EnemyOptions o, Transform? markers)
    {
        var scene = parent.GameObject.Scene;
        if (o.Boss) o = new EnemyOptions { Boss = true, Stay = o.Stay, Yaw = o.Yaw };
        var root = scene.CreateObject(o.Boss ? "Boss" : o.Pistol ? "PistolEnemy" : "Enemy", parent);
        root.Transform.Position = position;
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, o.Yaw * Mathx.Deg2Rad);
        var carrier = root.AddComponent<RigidBody>();
        carrier.IsKinematic = true;
        carrier.UseGravity = false;
        var crowd = root.AddComponent<SphereCollider>();
        crowd.IsTrigger = true;
        crowd.Radius = o.Boss ? 1.0f : 0.7f;
        crowd.Center = new Vector3(0, 1, 0);

        var kind = o.Boss ? EnemyKind.Boss : o.Pistol ? EnemyKind.Pistol : EnemyKind.Walker;
        var rig = Characters.BuildEnemy(scene, root.Transform, kind, ragdoll: true, variant: VariantAt(position));

        // One capsule on the root takes taps, web ends and props while the enemy stands; the ragdoll joins the
        // simulation only when it falls.
        var hit = root.AddComponent<CapsuleCollider>();
        float scale = o.Boss ? ThugKits.BossScale : 1;
        hit.Radius = (o.Boss ? 0.55f : 0.42f) * scale;
        hit.Height = 1.9f * scale;
        hit.Center = new Vector3(0, 0.95f * scale, 0);
        var ragdollColliders = new List<Collider>();
        rig.Root.GetComponentsInChildren(ragdollColliders, includeInactive: true);
        foreach (var c in ragdollColliders) c.Enabled = false;
        foreach (var b in rig.Rig.Bodies) b.Enabled = false;

        EnemyWebFighting e = o.Boss ? root.AddComponent<BossWebFighting>() : root.AddComponent<EnemyWebFighting>();
        e._hitCollider = hit;
        e._ragdollColliders = ragdollColliders.ToArray();
        e.animator = rig.Animator;
        e._enablePistol = o.Pistol;
        e._stay = o.Stay;
        e._enableWeakness = o.Weakness;
        e._randomWeakness = o.RandomWeakness;
        e.webToKillType = o.WeaknessType;
        e._deadMaterial = rig.DeadMaterial;
        e.web = rig.Cocoon.Root;
        var glow = e.web.AddComponent<WebEnemy>();
        glow._lightningFx = ElementFx(e.web, ElementEffects.CocoonGlow(WebElementType.Lightning));
        glow._fireFx = ElementFx(e.web, ElementEffects.CocoonGlow(WebElementType.Fire));
        glow._iceFx = ElementFx(e.web, ElementEffects.CocoonGlow(WebElementType.Frost));
        glow._blackHoleFx = ElementFx(e.web, ElementEffects.CocoonGlow(WebElementType.BlackHole));
        glow._waterFx = ElementFx(e.web, ElementEffects.CocoonGlow(WebElementType.Water));
        // Web ends that catch the enemy sit in the cocoon.
        e.web.Transform.ReserveChildren(e.web.Transform.ChildCount + 8);
        // A dissolving death puts one effect per body part under the rig.
        var rigRoot = rig.Animator.Transform;
        rigRoot.ReserveChildren(rigRoot.ChildCount + rig.Renderers.Count + 4);
        // The cocoon takes the web's colour when it is shown: its materials of its own are made now.
        _ = rig.Cocoon.Wrap.Material;
        for (int i = 0; i < rig.Cocoon.Splats.Count; i++) _ = rig.Cocoon.Splats[i].Material;

        if (rig.Pistol != null)
        {
            var pistol = rig.Pistol.AddComponent<EnemyPistol>();
            pistol._shootingPoint = rig.Muzzle;
            pistol._bulletPrefab = BulletTemplate;
            var flash = scene.Runtime.Spawn(Effects.MuzzleFlash, rig.Muzzle ?? rig.Pistol.Transform);
            pistol._fx = flash.GetComponentInChildren<ParticleSystem>(true);
            e._pistol = pistol;
        }
        var head = rig.Rig.Bone(Bones.Head);
        if (markers != null)
        {
            if (o.Pistol) e._shootMarker = ShootMarker(markers, head);
            if (o.Weakness)
            {
                // Above the shot gauge when there is one.
                float lift = MarkerGap + WeaknessMarkerSize / 2 + (o.Pistol ? ShootMarkerSize + MarkerGap : 0);
                var holder = MarkerHolder(markers, "WeaknessMarker", head, new Vector2(WeaknessMarkerSize), lift);
                var ring = UiBuilder.CreateImage(holder.Transform, "Ring", Vector2.Zero, new Vector2(WeaknessMarkerSize), new Color(0.12f, 0.1f, 0.18f, 1f), Sprites.Disc);
                ring.RaycastTarget = false;
                e._weaknessMarker = UiBuilder.CreateImage(holder.Transform, "Mark", Vector2.Zero, new Vector2(64, 64), Color.Green, null, 32);
                e._weaknessMarker.RaycastTarget = false;
                e._weaknessMarkerCanvas = holder;
                e._weaknessMarkerDefault = Sprites.WebKind((int)WebElementType.Default);
                e._weaknessMarkerLightning = Sprites.WebKind((int)WebElementType.Lightning);
                e._weaknessMarkerFire = Sprites.WebKind((int)WebElementType.Fire);
                e._weaknessMarkerFrost = Sprites.WebKind((int)WebElementType.Frost);
                e._weaknessMarkerBlackHole = Sprites.WebKind((int)WebElementType.BlackHole);
                e._weaknessMarkerWater = Sprites.WebKind((int)WebElementType.Water);
            }
        }
        // The ragdoll's bodies, shapes and joints are made now and wait, switched off, for the death.
        scene.Runtime.Physics.Prepare(root);
        return e;
    }

    static GameObject MarkerHolder(Transform markers, string name, Transform anchor, Vector2 size, float lift)
    {
        var holder = UiBuilder.CreateRect(markers, name, Vector2.Zero, size).GameObject;
        var follow = holder.AddComponent<WorldMarker>();
        follow.anchor = anchor;
        // Just above the top of the head, then lifted on screen so the marker's lower edge clears it.
        follow.offset = new Vector3(0, 0.3f, 0);
        follow.screenLift = lift;
        return holder;
    }

    const float MarkerGap = 6, ShootMarkerSize = 56, WeaknessMarkerSize = 92;

    /// <summary>A charge ring over a pistol enemy's head: holder (shown with the pistol) / back / fill.</summary>
    static Image ShootMarker(Transform markers, Transform head)
    {
        var holder = MarkerHolder(markers, "ShootMarker", head, new Vector2(ShootMarkerSize), MarkerGap + ShootMarkerSize / 2);
        // See-through, with a light rim: a gauge, not a hole in the picture.
        var back = UiBuilder.CreateImage(holder.Transform, "Back", Vector2.Zero, new Vector2(ShootMarkerSize), new Color(0.12f, 0.1f, 0.18f, 0.6f), null, 28);
        back.RaycastTarget = false;
        var rim = UiBuilder.CreateImage(back.Transform, "Rim", Vector2.Zero, new Vector2(ShootMarkerSize), new Color(1, 1, 1, 0.85f), Sprites.Ring);
        rim.RaycastTarget = false;
        var fill = UiBuilder.CreateImage(back.Transform, "Fill", Vector2.Zero, new Vector2(44, 44), new Color(1, 0.8f, 0, 1), null, 22);
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = FillOrigin.Top;
        fill.FillAmount = 0;
        fill.RaycastTarget = false;
        return fill;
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

    public static Box Crate(Transform parent, Vector3 position, CrateKind kind)
    {
        var scene = parent.GameObject.Scene;
        var root = scene.Runtime.Spawn(kind == CrateKind.Explosive ? Props.ExplosiveCrate : Props.Crate,
            position + new Vector3(0, Props.CrateSize / 2, 0), Quaternion.Identity, parent);
        var model = root.GetComponent<CrateModel>()!;
        model.Body.IsKinematic = true;
        var box = root.AddComponent<Box>();
        box._rigidbody = model.Body;
        box._collider = model.Collider;
        box._solidBox = model.Solid;
        var pieces = model.Broken.Transform;
        for (int i = 0; i < pieces.ChildCount; i++)
        {
            // Loose planks are neither props to pull nor targets for a tap.
            var piece = pieces.GetChild(i).GameObject;
            piece.Layer = WebFightLayers.Pieces;
            piece.Tag = "Untagged";
        }
        // A plain crate stays whole: it knocks out one enemy a throw and can be thrown again.
        if (kind != CrateKind.Plain) box._brokenBox = model.Broken;
        if (kind == CrateKind.Explosive) box._fx = Explosion;
        // The pieces' bodies are made now, so breaking the crate only switches them on.
        scene.Runtime.Physics.Prepare(root);
        return box;
    }

    /// <summary>The explosion effect, gone once it has played.</summary>
    public static readonly Template Explosion = new("Explosion", root =>
    {
        root.Runtime.Spawn(Effects.Explosion, root.Transform);
        var light = root.AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Color = Color.Hex(0xFF9A3C);
        light.Intensity = 3;
        light.Range = 8;
        light.CastShadows = false;
        root.AddComponent<Destroyer>()._timer = 2.5f;
    });

    public enum PropKind { Barrel, Cone, TrashCan }

    public static Prop PropObject(Transform parent, Vector3 position, PropKind kind)
    {
        var template = kind switch { PropKind.Cone => Props.TrafficCone, PropKind.TrashCan => Props.TrashCan, _ => Props.Barrel };
        var root = parent.GameObject.Scene.Runtime.Spawn(template, position, Quaternion.Identity, parent);
        root.GetComponent<RigidBody>()!.IsKinematic = true;
        var prop = root.AddComponent<Prop>();
        root.Runtime.Physics.Prepare(root);
        return prop;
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
        // Web ends and splats stick to it as children: room for a fight's worth.
        root.Transform.ReserveChildren(24);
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
        // Big enough to read as a target from the previous point.
        picture.Transform.LocalScale = new Vector3(1.8f);
        var jc = cross.AddComponent<JumpCrosshair>();
        jc.picture = picture;
        var point = root.AddComponent<GamePoint>();
        // The crosshair's collider is switched on only for the jump: its body is made now.
        scene.Runtime.Physics.Prepare(cross);
        return point;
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
        var bar = UiBuilder.CreateSlider(ui.PlayScreen.Transform, "Progress", new Vector2(0, 820), new Vector2(640, 44), new Color(0.12f, 0.1f, 0.2f, 1f), Color.Hex(0x4FE07A), 7);
        bar.Interactable = false;
        bar.GetComponent<Image>()!.RaycastTarget = false;
        ui.Progress = bar.GameObject.AddComponent<WebFightingProgressSlider>();
        ui.Progress.slider = bar;
        var label = UiBuilder.CreateText(ui.PlayScreen.Transform, "LevelLabel", title, 54, new Vector2(0, 890), new Vector2(700, 80), Color.White);
        label.Bold = true; label.RaycastTarget = false; label.ShadowColor = new Color(0, 0, 0, 0.6f);
        label.OutlineColor = new Color(0.08f, 0.06f, 0.16f, 0.9f); label.OutlineWidth = 5;

        ui.FlyTip = Tip(ui.PlayScreen.Transform, "FlyTip", "TAP TO SWING!");
        ui.EvadeTip = Tip(ui.PlayScreen.Transform, "EvadeTip", "TAP TO DODGE!");

        ui.StartScreenObject = UiBuilder.CreateStretched(t, "StartScreen").GameObject;
        var shade = ui.StartScreenObject.AddComponent<Image>();
        shade.Color = new Color(0, 0, 0, 0.01f);
        var hint = UiBuilder.CreateText(ui.StartScreenObject.Transform, "Prompt", "TAP TO START", 84, new Vector2(0, -450), new Vector2(900, 140), Color.White);
        hint.Bold = true; hint.RaycastTarget = false; hint.OutlineColor = new Color(0, 0, 0, 0.7f); hint.OutlineWidth = 4;
        ui.StartScreen = ui.StartScreenObject.AddComponent<StartScreen>();
        var screen = ui.StartScreenObject;
        // Hidden once the frame of the tap is over, so that tap never reaches the hero.
        ui.StartScreen.startEvent += () => screen.Runtime.Post(() => screen.SetActive(false));

        return ui;
    }

    /// <summary>A hint pill low on the play screen, hidden until its time.</summary>
    public static GameObject Tip(Transform parent, string name, string text, float width = 620)
    {
        var panel = UiBuilder.CreateImage(parent, name, new Vector2(0, -430), new Vector2(width, 120), new Color(0.1f, 0.09f, 0.18f, 1f), null, 60);
        panel.RaycastTarget = false;
        var label = UiBuilder.CreateText(panel.Transform, "Label", text, 58, Vector2.Zero, new Vector2(width - 20, 110), Color.Hex(0xFFE14D));
        label.Bold = true; label.RaycastTarget = false; label.AutoShrink = true;
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    // ---------------------------------------------------------------- coins

    public static readonly Template CoinTemplate = new("Coin", root =>
    {
        root.Runtime.Spawn(Props.Coin, root.Transform);
        // The body and collider sit on the child the art kit builds; the coin moves with them.
        var coin = root.Transform.GetChild(0).GameObject;
        var body = coin.GetComponent<RigidBody>()!;
        body.ContinuousDetection = true;
        // Heavy enough that the burst's push throws it a few metres, not out of sight.
        body.Mass = 1;
        coin.AddComponent<Coin>().standLift = 0.2f;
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
    /// <summary>Canvas units the marker sits above the anchor's point on screen. A marker keeps its size on screen
    /// while what it marks shrinks with distance, so a world offset alone lets a far marker cover a head.</summary>
    public float screenLift;
    /// <summary>Hidden while what it marks is not drawn.</summary>
    public bool suppressed;
    RectTransform? _rect;

    protected override void OnCreate() => _rect = GetComponent<RectTransform>();

    protected override void OnLateFrame()
    {
        var cam = Runtime.Rendering.MainCamera;
        if (anchor == null || _rect == null || cam == null || anchor.GameObject.IsDestroyed) return;
        var scale = suppressed ? Vector3.Zero : Vector3.One;
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
        var s = cam.WorldToScreenPoint(anchor.Position + offset);
        // Behind the camera there is nothing to mark.
        if (s.Z <= 0) { Transform.LocalScale = Vector3.Zero; return; }
        var c = Runtime.UI.ScreenToCanvas(new Vector2(s.X, s.Y));
        _rect.AnchoredPosition = c - Canvas.ReferenceResolution * 0.5f + new Vector2(0, screenLift);
    }
}

/// <summary>Turns its object about its own up axis.</summary>
public sealed class Spin : Component
{
    public float degreesPerSecond = 90;

    protected override void OnFrame() => Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, degreesPerSecond * Mathx.Deg2Rad * Time.DeltaTime);
}
