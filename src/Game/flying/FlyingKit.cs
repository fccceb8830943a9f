/*
 * Assembles a flying scene in code: each builder creates or spawns its objects, fills in the
 * fields their components need and returns a handle for the next step. The hero is built before
 * the camera and the villain, because MainCamera takes the hero's RigidBody and gives its speed
 * effect to the CharacterFlying beside it, while Villain keeps the hero's Transform. City, Tower
 * and BuildHero assign the FlyingLayers values that tell ground, walls and hero apart. Sky and
 * MainCamera each take the sky's name, and should get the same one. HudFor makes its own course
 * markers, so it needs only positions.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Builds the pieces of a flying scene: sky, the recycling city, towers to run up, rings, the hero with its
/// web, trails and camera, the two kinds of villain, the finish and the HUD. Level files and tests put scenes
/// together from these.</summary>
public static class FlyingKit
{
    /// <summary>
    /// Goes into the hero's RigidBody. FlyingAutoplayer.FallAcceleration is a fixed number that
    /// counts on this mass, so changing one calls for a look at the other.
    /// </summary>
    public const float HeroMass = 1.5f;
    /// <summary>
    /// The hero heads along +Z, so this is 3.1 above and 6.4 behind. MainCamera adds it to the
    /// hero's start to place the camera before the first frame.
    /// </summary>
    public static readonly Vector3 CameraOffset = new(0, 3.1f, -6.4f);

    /// <summary>
    /// Handles to a finished hero. BuildHero's closing initializer fills all the fields at once, so
    /// a Hero it returns has no null left in it.
    /// </summary>
    public sealed class Hero
    {
        public GameObject Root = null!;
        public RigidBody Body = null!;
        public CharacterFlying Controller = null!;
        public Transform View = null!;
        public HeroRig Rig = null!;
        public LineRenderer Web = null!;
    }

    /// <summary>
    /// Handles to the HUD. HudFor fills them one by one as it builds, and Start and Finish are
    /// markers out in the world, not part of the canvas.
    /// </summary>
    public sealed class Hud
    {
        public Canvas Canvas = null!;
        public GameObject PlayScreen = null!;
        public ProgressSlider Progress = null!;
        public Slider Slider = null!;
        public VillainPointer Pointer = null!;
        public TaskFlying Task = null!;
        public TipHoldAndRelease Tip = null!;
        public Transform Start = null!, Finish = null!;
    }

    // ---------------------------------------------------------------- sky and city

    public static void Sky(Scene scene, string sky)
    {
        // The settings belong to the runtime's renderer and not to the scene, so calling Sky again
        // writes over what an earlier sky left.
        var s = scene.Runtime.Rendering.Settings;
        Light sun;
        switch (sky)
        {
            case "dusk":
                CityKit.ApplyDuskSky(s);
                sun = CityKit.AddSun(scene, 1.05f);
                sun.Color = new Color(1f, 0.82f, 0.66f);
                break;
            case "night":
                s.SkyColor = Color.Hex(0x1B2748); s.FogColor = Color.Hex(0x2A3762); s.FogDensity = 0.0075f; s.AmbientColor = new Color(0.34f, 0.37f, 0.55f);
                sun = CityKit.AddSun(scene, 0.6f);
                sun.Color = Color.Hex(0x9FB5FF);
                break;
            // "day" has no case of its own: it lands here with any unknown name, without an error.
            // SkyBands falls back the same way, so light and backdrop still agree.
            default:
                CityKit.ApplyDaySky(s);
                sun = CityKit.AddSun(scene, 1.15f);
                break;
        }
        // Set after the switch so the three skies share the same shadow settings, whatever the
        // chosen case did before.
        sun.CastShadows = true;
        s.ShadowsEnabled = true;
        s.ShadowDistance = 45;
    }

    /// <summary>
    /// Colours for the card behind the city. The names must match the cases in Sky: a sky added
    /// there alone would get its own light and fog but the day's backdrop.
    /// </summary>
    static (Color top, Color middle, Color horizon) SkyBands(string sky) => sky switch
    {
        "dusk" => (Color.Hex(0x4E4A9A), Color.Hex(0xC08AC0), Color.Hex(0xFFB488)),
        "night" => (Color.Hex(0x0E1430), Color.Hex(0x1F2A55), Color.Hex(0x3B4C80)),
        _ => (Color.Hex(0x5E9FE0), Color.Hex(0x9CCBF0), Color.Hex(0xD8ECF8)),
    };

    /// <summary>The city's blocks in course order from <paramref name="firstZ"/> on, each with an entrance trigger, and
    /// the <see cref="CityMovement"/> that moves the one left behind to the front.</summary>
    public static CityMovement City(Scene scene, IReadOnlyList<int> variants, float firstZ)
    {
        var root = scene.CreateObject("City");
        var city = root.AddComponent<CityMovement>();
        // One part for each entry in variants, in the same order. The same variant may appear more
        // than once, as each entry spawns its own block.
        var parts = new CityPart[variants.Count];
        for (int i = 0; i < parts.Length; i++)
        {
            var block = scene.Runtime.Spawn(CityKit.Block(variants[i]), root.Transform);
            block.Name = "CityPart" + i;
            // Blocks are spaced exactly one block length apart: with firstZ at -20, block 0 stands
            // at -20 and block 2 at -20 plus two lengths. Any other spacing would leave gaps or
            // overlaps in the street.
            block.Transform.Position = new Vector3(0, 0, firstZ + i * CityKit.BlockLength);
            SetLayers(block.Transform);
            // The block's trigger sits on the block itself, beside its part, halfway along: the block left behind
            // moves ahead only once the camera, which trails the hero, has left it too.
            var trigger = block.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            // Centred 150 up, the 300-high box covers heights 0 to 300, so passing high above the
            // street still counts as entering. It is 3 wider than the street on each side and only
            // 2 deep, which ties the entry to one place along the block.
            trigger.Size = new Vector3(CityKit.StreetHalfWidth * 2 + 6, 300, 2);
            trigger.Center = new Vector3(0, 150, CityKit.BlockLength / 2);
            var part = block.AddComponent<CityPart>();
            // The part needs its city, as the trigger is on the block but the list of blocks is
            // held by CityMovement.
            part._cityMovement = city;
            parts[i] = part;
        }
        // Handed over once full. The array's order is the course order, lowest z first.
        city._cityParts = parts;
        return city;
    }

    /// <summary>The block's ground is what the hero runs on, its buildings what it climbs.</summary>
    static void SetLayers(Transform block)
    {
        // The children are found by name. A block lacking one is left on the layer it was spawned
        // with, and no error is raised.
        var ground = block.Find("Ground");
        if (ground != null) ground.GameObject.Layer = FlyingLayers.Ground;
        var buildings = block.Find("Buildings");
        if (buildings != null) buildings.GameObject.Layer = FlyingLayers.Walls;
    }

    /// <summary>A lone tower standing in the street: its sides are walls to climb, its roof ground to run on.</summary>
    public static GameObject Tower(Scene scene, FlyingLevelFile.TowerDef t)
    {
        // The seed comes from the position, so a tower looks the same each time the level loads.
        // At (4, 50) gives 124 + 350 + 1 = 475, and at (-4, 50) it gives 227. Abs and the added 1
        // keep it at 1 or more, even at the origin.
        int seed = (int)MathF.Abs(t.At.X * 31 + t.At.Y * 7) + 1;
        var go = scene.Runtime.Spawn(CityKit.Tower(t.Style, t.BaysX, t.BaysZ, t.Floors, seed));
        // At is a point on the street plan, so its Y is the world's z. The tower's foot is at
        // height 0.
        go.Transform.Position = new Vector3(t.At.X, 0, t.At.Y);
        go.Layer = FlyingLayers.Walls;
        // Worked out from the same bays and floors the model was spawned with, only to find where
        // the roof goes. It has to keep to CityKit's measures, or the slab would float above the
        // top or sink into it.
        var size = new Vector3(t.BaysX * CityKit.BayWidth, t.Floors * CityKit.FloorHeight, t.BaysZ * CityKit.BayWidth);
        // The roof is an object of its own because a layer belongs to an object: the tower is
        // already on Walls, and the roof must be on Ground.
        var roof = scene.CreateObject("Roof", go.Transform);
        roof.Layer = FlyingLayers.Ground;
        var slab = roof.AddComponent<BoxCollider>();
        // Set back from the faces, so a hero climbing a face does not touch the roof before it is over the top.
        slab.Size = new Vector3(size.X - 0.2f, 0.3f, size.Z - 0.2f);
        // Half the slab's 0.3 thickness is added, so its underside rests on the tower's top and
        // the hero runs 0.3 above it.
        slab.Center = new Vector3(0, size.Y + 0.15f, 0);
        return go;
    }

    /// <summary>
    /// The spawned model only shows the ring. RingFlying is added here and given the model's
    /// renderer, its activated material and its effect, so it can show that the ring was taken.
    /// </summary>
    public static RingFlying Ring(Scene scene, Vector3 at)
    {
        var go = scene.Runtime.Spawn(CityKit.Ring);
        go.Transform.Position = at;
        // The ring's prefab must carry a RingModel: there is no check, and the lines below read
        // from it at once.
        var model = go.GetComponent<RingModel>()!;
        var ring = go.AddComponent<RingFlying>();
        ring._meshRenderer = model.Renderer;
        ring._activatedMaterial = model.ActivatedMaterial;
        ring._fx = model.Fx;
        return ring;
    }

    /// <summary>The line across the street at the finish, tagged for the villain to stop at, with an arch that shows it.</summary>
    public static GameObject Finish(Scene scene, float z)
    {
        var go = scene.CreateObject("Finish");
        go.Tag = VillainFlyingHoverboard.FinishTag;
        go.Transform.Position = new Vector3(0, 0, z);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Centred 200 up, the box fills heights 0 to 400, 30 to either side of the middle, and 2
        // before and behind z. The crossing is noticed at whatever height the chase has reached,
        // well above the arch.
        box.Size = new Vector3(60, 400, 4);
        box.Center = new Vector3(0, 200, 0);
        var post = PropsKit.Lit("finish-post", Color.Hex(0x2B2F3A));
        var glow = PropsKit.MaterialOnce("finish-glow", () => new Material("finish-glow", Color.Hex(0xFFD84A)) { Emission = new Color(1f, 0.7f, 0.15f) });
        // Side takes just -1 and 1, which puts one post 0.4 inside each edge of the street.
        for (int side = -1; side <= 1; side += 2)
            PropsKit.Part(go.Transform, "Post", PropsKit.Cylinder(8), post, new Vector3(side * (CityKit.StreetHalfWidth - 0.4f), 8, 0), scale: new Vector3(0.45f, 16, 0.45f));
        // Seven panels with centres from -6 to 6 in steps of 2, each scaled to 2 wide so they
        // touch. Even ones glow, which makes four bright and three dark, with a bright one at both
        // ends.
        for (int i = 0; i < 7; i++)
        {
            var m = i % 2 == 0 ? glow : post;
            PropsKit.Part(go.Transform, "Banner", Mesh.Cube, m, new Vector3(-6 + i * 2, 15.6f, 0), scale: new Vector3(2, 1.2f, 0.2f), castShadows: false);
        }
        return go;
    }

    // ---------------------------------------------------------------- hero and camera

    public const float StartPadHeight = 0.12f;

    /// <summary>A manhole-like pad the hero waits on. It is not ground: landing on the street starts the run, and the
    /// chase starts only with the first press.</summary>
    public static GameObject StartPad(Scene scene, Vector3 at)
    {
        var go = scene.CreateObject("StartPad");
        go.Transform.Position = at;
        // No layer is set on the pad, unlike the city's Ground and the tower's Roof. Putting it on
        // FlyingLayers.Ground would make the waiting hero count as landed and begin to run.
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.6f, StartPadHeight, 1.6f);
        // Raised by half its height, so the pad's underside is at the given point and its top
        // StartPadHeight above. A hero waiting on it has to start at least that much higher.
        box.Center = new Vector3(0, StartPadHeight / 2, 0);
        var metal = PropsKit.Lit("start-pad", Color.Hex(0x3A3F4A));
        var rim = PropsKit.MaterialOnce("start-pad-rim", () => new Material("start-pad-rim", Color.Hex(0xFF4D5A)) { Emission = new Color(0.7f, 0.15f, 0.2f) });
        PropsKit.Part(go.Transform, "Pad", PropsKit.Cylinder(20), metal, new Vector3(0, StartPadHeight / 2, 0), scale: new Vector3(1.7f, StartPadHeight, 1.7f), castShadows: false);
        PropsKit.Part(go.Transform, "Rim", PropsKit.Torus(0.06f, 24, 4), rim, new Vector3(0, StartPadHeight, 0), scale: new Vector3(0.85f, 1, 0.85f), castShadows: false);
        return go;
    }

    /// <summary>
    /// The root carries what physics and control need, and the View child below it carries what is
    /// seen. The controller gets both, so it can turn or tilt the look without turning the
    /// collider.
    /// </summary>
    public static Hero BuildHero(Scene scene, Vector3 position)
    {
        var root = scene.CreateObject("HeroFlying");
        root.Layer = FlyingLayers.Hero;
        root.Transform.Position = position;
        var body = root.AddComponent<RigidBody>();
        body.Mass = HeroMass;
        body.LinearDrag = 0.05f;
        // Without this, brushing a wall or landing on an edge would tip the capsule over.
        body.FreezeRotation = true;
        // A fast fall can cover more than a thin collider's depth in one physics step. The roof
        // slab is 0.3 thick and the start pad 0.12, so checking only the end positions could let
        // the hero drop through.
        body.ContinuousDetection = true;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.38f;
        capsule.Height = 1.8f;
        // Half of 1.8 below a centre at 0.95 leaves the capsule's lower end 0.05 above the pivot,
        // with its upper end at 1.85.
        capsule.Center = new Vector3(0, 0.95f, 0);

        var view = scene.CreateObject("View", root.Transform);
        // The art kit's models face -Z; the flying hero heads along +Z.
        var flip = scene.CreateObject("Facing", view.Transform);
        flip.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var rig = Characters.BuildHero(scene, flip.Transform, controller: Controllers.Hero(HeroMode.Flying));
        SpiderSkins.AddTo(rig);

        // Rays that look for a wall start here, 1.0 above the pivot and so near the capsule's
        // middle, clear of the ground and of low edges.
        var wallCheck = scene.CreateObject("WallCheck", root.Transform);
        wallCheck.Transform.LocalPosition = new Vector3(0, 1.0f, 0);

        var webObj = scene.CreateObject("Web", root.Transform);
        var web = webObj.AddComponent<LineRenderer>();
        web.Material = Props.WebRopeMaterial;
        web.WidthStart = 0.16f;
        web.WidthEnd = 0.1f;
        // A web needs two points, its start and its anchor, so room for both is made now. With a
        // count of one there is no segment to draw, and the web stays unseen until the count is
        // raised.
        web.Reserve(2);
        web.PositionCount = 1;

        var c = root.AddComponent<CharacterFlying>();
        c._rigidbody = body;
        c._view = view.Transform;
        c._lineRenderer = web;
        c._wallCheckRayStartPos = wallCheck.Transform;
        // The rig holds three models, and the animator, web start and trails of all three are
        // wired up here. Changing the skin is then only a matter of pointing the current fields
        // below at another set.
        c._crawlerAnimator = rig.Crawler.Animator;
        c._trotterAnimator = rig.Trotter.Animator;
        c._fuzzleAnimator = rig.Fuzzle.Animator;
        c._crawlerWebStartPos = rig.Crawler.WebStart;
        c._trotterWebStartPos = rig.Trotter.WebStart;
        c._fuzzleWebStartPos = rig.Fuzzle.WebStart;
        (c._crawlerTrail1, c._crawlerTrail2) = (Trail(rig.Crawler.Trail1), Trail(rig.Crawler.Trail2));
        (c._trotterTrail1, c._trotterTrail2) = (Trail(rig.Trotter.Trail1), Trail(rig.Trotter.Trail2));
        (c._fuzzleTrail1, c._fuzzleTrail2) = (Trail(rig.Fuzzle.Trail1), Trail(rig.Fuzzle.Trail2));
        // The slim model until the skin switcher says otherwise.
        c._animator = rig.Crawler.Animator;
        // The animator, web start and two trails in use must come from the same model. Mixed sets
        // would animate one body while the web or the trails came from another.
        c._webStartPos = rig.Crawler.WebStart;
        c._trail1 = c._crawlerTrail1;
        c._trail2 = c._crawlerTrail2;
        c._defaultStopFlyingClip = Clips.AirRoll;
        // Clips and speeds are matched by index: AirRoll goes with 1.1, AirRollBarrel with 1.2 and
        // AirRollSpin with 1. Add or remove in both arrays together, and likewise in the pair for
        // swings that end by themselves.
        c._userStopFlyingAnimations = new[] { Clips.AirRoll, Clips.AirRollBarrel, Clips.AirRollSpin };
        c._userStopFlyingAnimationsSpeeds = new[] { 1.1f, 1.2f, 1f };
        c._autoStopFlyingAnimations = new[] { Clips.AirRollBack, Clips.AirRoll };
        c._autoStopFlyingAnimationsSpeeds = new[] { 1f, 0.9f };
        return new Hero { Root = root, Body = body, Controller = c, View = view.Transform, Rig = rig, Web = web };
    }

    static TrailRenderer Trail(Transform anchor)
    {
        // Made as a child of the anchor, so the trail's source moves with the model's limb and
        // needs no code of its own to follow it.
        var go = anchor.GameObject.Runtime.CreateObject("SpeedTrail", anchor);
        var t = go.AddComponent<TrailRenderer>();
        t.Time = 0.12f;
        t.WidthStart = 0.16f;
        t.WidthEnd = 0;
        t.MinVertexDistance = 0.15f;
        t.Additive = true;
        t.ColorStart = new Color(0.55f, 0.95f, 1f, 0.85f);
        t.ColorEnd = new Color(0.3f, 0.6f, 1f, 0);
        // Points 0.15 apart that live 0.12 seconds fill 48 places only at a speed of 60 (48 * 0.15
        // / 0.12). Raise this along with the trail's time, or a fast trail is cut short.
        t.MaxPoints = 48;
        // Trails start switched off, so a hero waiting or running draws none until its trail
        // objects are made active.
        go.SetActive(false);
        return t;
    }

    /// <summary>
    /// Needs the hero built first, since the camera follows its body. Pass the sky name given to
    /// Sky as well: left out, the backdrop is the day one whatever the light is.
    /// </summary>
    public static CameraFlying MainCamera(Scene scene, Vector3 heroStart, RigidBody hero, string sky = "day")
    {
        var go = scene.CreateObject("Main Camera");
        go.Tag = "MainCamera";
        go.Transform.Position = heroStart + CameraOffset;
        // Looks ahead along the course and 0.2 down for each 1 forward, about 11 degrees, which
        // keeps the hero in view from above and behind.
        go.Transform.Rotation = Mathx.LookRotation(new Vector3(0, -0.2f, 1), Vector3.UnitY);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 62;
        // The sky card stands 280 ahead, so the far plane has to stay beyond it. A shorter range
        // would cut the card away and leave bare background.
        cam.Far = 300;
        var follow = go.AddComponent<CameraFlying>();
        follow._characterRigidbody = hero;

        // The sky card rides with the camera, far ahead inside the fog.
        var skyHolder = scene.CreateObject("SkyHolder", go.Transform);
        // This sets the world rotation, not the local one, which cancels the camera's downward
        // tilt. Otherwise the sky card would lean with the camera.
        skyHolder.Transform.Rotation = Quaternion.Identity;
        var (top, mid, horizon) = SkyBands(sky);
        var card = CityKit.AddSkyBackdrop(skyHolder.Transform, new Vector3(0, 50, 280), new Vector2(700, 330), top, mid, horizon);
        card.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

        var fx = scene.CreateObject("SpeedFx", go.Transform);
        fx.Transform.LocalPosition = new Vector3(0, 0, -9);
        fx.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var lines = fx.AddComponent<ParticleSystem>();
        lines.Looping = true;
        lines.RateOverTime = 40;
        lines.Shape = ParticleShape.Cone;
        lines.ShapeAngle = 35;
        lines.ShapeRadius = 3.2f;
        lines.StartSpeed = new FloatRange(16, 24);
        lines.StartLifetime = new FloatRange(0.2f, 0.35f);
        lines.StartSize = new FloatRange(0.05f, 0.1f);
        lines.StartColor = new Color(1, 1, 1, 0.7f);
        lines.ColorOverLife = Gradient.FadeOut();
        lines.Blend = ParticleBlend.Additive;
        lines.Texture = EffectsTextures.Spark;
        // At 40 a second and at most 0.35 seconds of life, about 14 streaks are alive at once. The
        // cap therefore leaves room to raise the rate to a bit over 110.
        lines.MaxParticles = 40;
        fx.SetActive(false);
        // A body without the controller is accepted: the camera still follows it, and the speed
        // effect just stays switched off.
        var controller = hero.GetComponent<CharacterFlying>();
        if (controller != null) controller._speedFx = fx;
        return follow;
    }

    // ---------------------------------------------------------------- villain

    static ThugStyle VillainStyle(bool web) => web
        ? new ThugStyle { Top = ThugTop.Jacket, TopColor = Color.Hex(0x6A2BB8), Pants = Color.Hex(0x1E1A2E), Skin = Palette.SkinMid, Hat = ThugHat.None, Shades = true, Shoes = Color.Hex(0x9CFF3A), ShoeStripe = Color.Hex(0x1E1A2E) }
        : new ThugStyle { Top = ThugTop.Jacket, TopColor = Color.Hex(0x2FA84F), Pants = Color.Hex(0x3B2A4E), Skin = Palette.SkinMid, Hat = ThugHat.Cap, HatColor = Color.Hex(0x7A2FB8), Shades = true, Shoes = Color.Hex(0xFFD23A), ShoeStripe = Color.Hex(0x7A2FB8) };

    /// <summary>
    /// The collider, the model, the hit effect and the hoverboard are all placed from this one
    /// number. Change it here and they move together against the pivot.
    /// </summary>
    public const float FeetAbovePivot = 0.5f;

    /// <summary>
    /// Builds what both kinds share, then adds the web or the board, and last fills in the common
    /// fields. The villain is placed relative to the hero's start, so moving the start moves it
    /// too.
    /// </summary>
    public static VillainFlyingHoverboard Villain(Scene scene, FlyingLevelFile.VillainDef def, Vector3 heroStart, Transform hero)
    {
        // Any kind other than "web" gives the hoverboard villain. Level files can name only the
        // two in FlyingLevelFile.VillainKinds.
        bool web = def.Kind == "web";
        var root = scene.CreateObject(web ? "VillainWeb" : "VillainHoverboard");
        root.Transform.Position = heroStart + def.At;
        // It waits facing the hero and turns to flee on the first tap.
        root.Transform.Rotation = VillainFlyingHoverboard.FacingHero;
        var body = root.AddComponent<RigidBody>();
        // Kinematic and without gravity, the villain stays where its script puts it: it can hover
        // while waiting, and collisions do not push it.
        body.IsKinematic = true;
        body.UseGravity = false;
        var box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // With its centre at 1.7 the box reaches from 0.4 to 3.0 above the pivot, that is from 0.1
        // under the feet to 2.5 above them. It is larger than the body, so a near touch is still a
        // catch.
        box.Size = new Vector3(1.6f, 2.6f, 1.8f);
        box.Center = new Vector3(0, FeetAbovePivot + 1.2f, 0);
        box.Enabled = false;

        var model = scene.CreateObject("Model", root.Transform);
        // The villain's pivot sits half a metre below its feet: dropped after the kick it comes to rest that far
        // under the ground's surface, lying on it.
        model.Transform.LocalPosition = new Vector3(0, FeetAbovePivot, 0);
        var flip = scene.CreateObject("Facing", model.Transform);
        // The humanoid models face -Z like the hero's, so the same half turn lets the root's +Z be
        // the villain's front.
        flip.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var style = VillainStyle(web);
        var rig = Rigs.BuildHumanoid(scene, flip.Transform, "Villain", ThugKits.ThugProportions, ThugKits.KitFor(style), ThugKits.MaterialFor(style), Controllers.Villain);
        rig.Bone(Bones.Head).GameObject.AddComponent<VillainHead>();

        var fx = scene.CreateObject("HitFx", root.Transform);
        fx.Transform.LocalPosition = new Vector3(0, FeetAbovePivot + 1.2f, 0);
        scene.Runtime.Spawn(Effects.HitSparks, fx.Transform);
        var systems = new List<ParticleSystem>();
        // Collected after the sparks are spawned, inactive ones included. A system missed here
        // would burst as soon as its object became active instead of waiting to be played at the
        // hit.
        fx.GetComponentsInChildren(systems, includeInactive: true);
        foreach (var ps in systems) ps.PlayOnEnable = false;

        // Typed as the hoverboard villain because VillainFlyingWeb can be assigned to it. The
        // fields both kinds need are therefore set once, after the branch.
        VillainFlyingHoverboard v;
        if (web)
        {
            var w = root.AddComponent<VillainFlyingWeb>();
            var lineObj = scene.CreateObject("Web", root.Transform);
            var line = lineObj.AddComponent<LineRenderer>();
            line.Material = Props.WebRopeMaterial;
            line.WidthStart = 0.11f;
            line.WidthEnd = 0.07f;
            line.Reserve(2);
            line.PositionCount = 1;
            w._lineRenderer = line;
            // The web leaves from a point made on the right hand's bone, so its start follows the
            // hand as the body is animated.
            w._webStartPosition = rig.AddPoint(Bones.HandR, "WebStart.R", new Vector3(0, -0.06f, 0));
            w._animator = rig.Animator;
            v = w;
        }
        else
        {
            v = root.AddComponent<VillainFlyingHoverboard>();
            v._hoverboard = Hoverboard(scene, root.Transform);
        }
        v._character = hero;
        v._offset = def.Offset;
        v._boxCollider = box;
        v._modelRoot = model.Transform;
        // The catch box is switched on only once the villain is off: its body is made now.
        scene.Runtime.Physics.Prepare(root);
        return v;
    }

    /// <summary>A glowing board under the villain's feet.</summary>
    static GameObject Hoverboard(Scene scene, Transform villain)
    {
        var go = scene.CreateObject("Hoverboard", villain);
        // The 0.02 here and the deck's own -0.06 put the middle of the deck 0.04 under the feet.
        go.Transform.LocalPosition = new Vector3(0, FeetAbovePivot + 0.02f, 0);
        var deck = PropsKit.Lit("board-deck", Color.Hex(0x2B2F3A));
        var trim = PropsKit.MaterialOnce("board-trim", () => new Material("board-trim", Color.Hex(0x9CFF3A)) { Emission = new Color(0.45f, 0.9f, 0.2f) });
        var jet = PropsKit.MaterialOnce("board-jet", () => new Material("board-jet", Color.Hex(0x7CF6FF)) { Emission = new Color(0.3f, 0.85f, 1f), Unlit = true });
        // The capsule is stretched first and then laid down by the 90 degree turn, so the second
        // scale value becomes the board's length along z and the third its thickness.
        PropsKit.Part(go.Transform, "Deck", PropsKit.Capsule(12, 3), deck, new Vector3(0, -0.06f, 0), new Vector3(90, 0, 0), new Vector3(0.7f, 0.42f, 0.09f));
        PropsKit.Part(go.Transform, "Trim", PropsKit.Capsule(12, 3), trim, new Vector3(0, -0.1f, 0), new Vector3(90, 0, 0), new Vector3(0.74f, 0.44f, 0.04f), castShadows: false);
        for (int i = -1; i <= 1; i += 2)
            PropsKit.Part(go.Transform, "Jet", PropsKit.Cylinder(10), jet, new Vector3(0, -0.16f, i * 0.45f), scale: new Vector3(0.24f, 0.06f, 0.24f), castShadows: false);
        return go;
    }

    // ---------------------------------------------------------------- HUD

    public static Hud HudFor(Scene scene, string title, Vector3 start, float finish)
    {
        var hud = new Hud();
        // Two empty objects mark the ends of the course for the progress bar. They share x and y
        // and differ only in z, the axis the bar measures.
        var startMarker = scene.CreateObject("CourseStart");
        startMarker.Transform.Position = start;
        var finishMarker = scene.CreateObject("CourseFinish");
        finishMarker.Transform.Position = new Vector3(start.X, start.Y, finish);
        hud.Start = startMarker.Transform;
        hud.Finish = finishMarker.Transform;

        var canvasObj = scene.CreateObject("LevelCanvas");
        hud.Canvas = canvasObj.AddComponent<Canvas>();
        var t = canvasObj.Transform;
        // The pointer, bar, label, task and tip all hang below this one object, so switching it
        // off clears them from view together.
        hud.PlayScreen = UiBuilder.CreateStretched(t, "PlayScreen").GameObject;
        var play = hud.PlayScreen.Transform;

        var pointer = UiBuilder.CreateRect(play, "VillainPointer", Vector2.Zero, new Vector2(90, 90));
        var arrow = UiBuilder.CreateImage(pointer.Transform, "Arrow", new Vector2(0, 70), new Vector2(70, 70), Color.Hex(0xFF4D5A), Sprites.ArrowUp);
        // The sprite points up and is turned half round, so the arrow sits 70 above the pointer's
        // centre and points down at it.
        arrow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        // Pressing the screen is how the game is played, so the HUD's pictures and texts must not
        // catch the pointer. The same is set on those that follow.
        arrow.RaycastTarget = false;
        hud.Pointer = pointer.GameObject.AddComponent<VillainPointer>();

        var bar = UiBuilder.CreateSlider(play, "Progress", new Vector2(0, 820), new Vector2(640, 44), new Color(0.12f, 0.1f, 0.2f, 1f), Color.Hex(0xFF4D5A), 7);
        // The slider is used as a display: the player must not be able to drag the progress.
        bar.Interactable = false;
        bar.GetComponent<Image>()!.RaycastTarget = false;
        hud.Slider = bar;
        // The bar is 640 wide and ends at 320 on each side, so the icons at -350 and 350 sit just
        // past its ends.
        var heroIcon = UiBuilder.CreateImage(bar.Transform, "StartIcon", new Vector2(-350, 0), new Vector2(64, 64), Color.Hex(0xE0323C), Sprites.Disc);
        heroIcon.RaycastTarget = false;
        var flag = UiBuilder.CreateImage(bar.Transform, "FinishIcon", new Vector2(350, 0), new Vector2(64, 64), Color.Hex(0xFFD84A), Sprites.Star);
        flag.RaycastTarget = false;
        var progress = bar.GameObject.AddComponent<ProgressSlider>();
        // HudFor is given no villain, so the bar is told to look for one itself when it starts.
        progress._findVillainAtStart = true;
        progress._slider = bar;
        progress._start = hud.Start;
        progress._finish = hud.Finish;
        progress._direction = DirectionType.Z;
        hud.Progress = progress;

        var label = UiBuilder.CreateText(play, "LevelLabel", title, 54, new Vector2(0, 890), new Vector2(700, 80), Color.White);
        label.Bold = true; label.RaycastTarget = false; label.ShadowColor = new Color(0, 0, 0, 0.6f);
        label.OutlineColor = new Color(0.08f, 0.06f, 0.16f, 0.9f); label.OutlineWidth = 5;
        // A level without a title gets a LevelNumber on the same label, which then supplies the
        // text.
        if (string.IsNullOrEmpty(title)) label.GameObject.AddComponent<LevelNumber>();

        var task = UiBuilder.CreateImage(play, "Task", new Vector2(0, 735), new Vector2(560, 86), new Color(0.1f, 0.09f, 0.18f, 0.92f), null, 40);
        task.RaycastTarget = false;
        var taskText = UiBuilder.CreateText(task.Transform, "Label", "CATCH THE VILLAIN", 44, new Vector2(24, 0), new Vector2(470, 80), Color.White);
        taskText.Bold = true; taskText.RaycastTarget = false;
        var alert = UiBuilder.CreateImage(task.Transform, "Alert", new Vector2(-236, 0), new Vector2(60, 60), Color.Hex(0xFF4D5A), Sprites.Disc);
        alert.RaycastTarget = false;
        var mark = UiBuilder.CreateText(alert.Transform, "Mark", "!", 46, Vector2.Zero, new Vector2(60, 60), Color.White);
        mark.Bold = true; mark.RaycastTarget = false;
        hud.Task = task.GameObject.AddComponent<TaskFlying>();
        // The alert is a child of the task panel but is handed over by itself, so it can be shown
        // or hidden while the text stays.
        hud.Task._alert = alert.GameObject;

        var tip = UiBuilder.CreateImage(play, "HoldAndRelease", new Vector2(0, -640), new Vector2(820, 210), new Color(0.1f, 0.09f, 0.18f, 0.88f), null, 60);
        tip.RaycastTarget = false;
        var hold = UiBuilder.CreateText(tip.Transform, "Hold", "HOLD TO SWING", 62, new Vector2(0, 40), new Vector2(780, 80), Color.Hex(0xFFE14D));
        hold.Bold = true; hold.RaycastTarget = false;
        var rel = UiBuilder.CreateText(tip.Transform, "Release", "RELEASE TO FALL", 50, new Vector2(0, -46), new Vector2(780, 70), Color.White);
        rel.Bold = true; rel.RaycastTarget = false;
        var hand = UiBuilder.CreateImage(tip.Transform, "Hand", new Vector2(330, -120), new Vector2(110, 110), Color.White, Sprites.Hand);
        hand.RaycastTarget = false;
        hud.Tip = tip.GameObject.AddComponent<TipHoldAndRelease>();
        // OffOnFirstPress gets its hint through this field, so it must be set here: left null, the
        // first press would pass and the hint would remain.
        tip.GameObject.AddComponent<OffOnFirstPress>()._tip = hud.Tip;
        return hud;
    }
}

/// <summary>Takes the hold-and-release hint away once the player has pressed for the first time.</summary>
public sealed class OffOnFirstPress : Component
{
    /// <summary>
    /// May be null: the first press is then used up and nothing else happens.
    /// </summary>
    public TipHoldAndRelease? _tip;
    /// <summary>
    /// Set on the first press and not cleared again, so Off is called at most once and a hint shown
    /// later is not taken away by this component.
    /// </summary>
    bool _done;

    protected override void OnFrame()
    {
        if (_done || !Input.PointerPressed) return;
        _done = true;
        _tip?.Off();
    }
}
