/*
 * Builds the hero, the thugs and the web cocoon out of primitive meshes, along with the clips and
 * controllers that animate them. Hero and Thug both call Humanoid, which lays out the bone tree
 * and hands back a FigureRefs; each then hangs its own details on those bones and assigns its
 * controller. Clips find their joints through the Bones names, so the names given to the skeleton
 * and those used in the clips must stay the same. Materials are shared by name through one static
 * cache, and each controller is a single static instance shared by its figures. The static clips
 * must be initialised before the controllers that read them.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Figures, clips and controllers for web-fighting scenes, built from primitives. Stands in until the
/// art kit's characters land; everything the game logic needs from a model goes through <see cref="FigureRefs"/>.</summary>
public static class WebFightArt
{
    /// <summary>
    /// The null! initialisers only silence the compiler. Humanoid fills Hips, Chest and Head at
    /// once, RightHand on the right-hand pass of its loop and Animator last, so the references are
    /// complete only once it returns.
    /// </summary>
    public sealed class FigureRefs
    {
        public Animator Animator = null!;
        public Transform Hips = null!, Chest = null!, Head = null!, RightHand = null!;
    }

    /// <summary>
    /// Keyed by name alone; nothing here removes an entry, so a material stays shared between
    /// scenes, and changing one recolours each part that uses it.
    /// </summary>
    static readonly Dictionary<string, Material> Cache = new();

    /// <summary>
    /// The first call for a name fixes the look: later calls get that material back and their
    /// colour and flags are ignored. Looks that differ need different names, as with "thug.jacket"
    /// and "thug.jacket.pistol".
    /// </summary>
    public static Material Mat(string name, Color c, Color? emission = null, bool unlit = false, bool transparent = false)
    {
        if (Cache.TryGetValue(name, out var m)) return m;
        // Transparent materials are also made double-sided, and a missing emission becomes black.
        m = new Material(name, c) { Emission = emission ?? Color.Black, Unlit = unlit, Transparent = transparent, DoubleSided = transparent };
        Cache[name] = m;
        return m;
    }

    /// <summary>
    /// Adds a mesh as its own object below a bone. The scale goes on that object, not on the bone,
    /// so stretching a torso does not stretch the head and arms further down the tree.
    /// </summary>
    public static MeshRenderer Part(Transform parent, string name, PrimitiveKind kind, Vector3 localPos, Vector3 scale, Material mat, Quaternion? rot = null)
    {
        var go = parent.GameObject.Scene.CreateObject(name, parent);
        go.Transform.LocalPosition = localPos;
        go.Transform.LocalScale = scale;
        if (rot != null) go.Transform.LocalRotation = rot.Value;
        return MeshRenderer.Create(go, kind, mat);
    }

    /// <summary>
    /// Sets only the offset from the parent bone. The object's origin is the joint, so a clip's
    /// rotation swings everything below it around that point.
    /// </summary>
    static Transform Bone(Transform parent, string name, Vector3 localPos)
    {
        var go = parent.GameObject.Scene.CreateObject(name, parent);
        go.Transform.LocalPosition = localPos;
        return go.Transform;
    }

    /// <summary>A humanoid of named bones under a model object; faces −Z.</summary>
    static FigureRefs Humanoid(Transform parent, string modelName, float build, Material skin, Material top, Material legs, Material boots, Material? head = null)
    {
        var model = parent.GameObject.Scene.CreateObject(modelName, parent);
        var root = model.Transform;
        // The leg offsets add up from this height: 0.95 - 0.05 - 0.42 - 0.4 leaves the foot bone
        // at 0.08 and the boot's centre at 0.05 above the model's origin. Change a leg length and
        // this must change with it, or the boots sink or float.
        var hips = Bone(root, Bones.Hips, new Vector3(0, 0.95f, 0));
        Part(hips, "Pelvis", PrimitiveKind.Sphere, Vector3.Zero, new Vector3(0.36f * build, 0.24f, 0.24f * build), legs);
        var spine = Bone(hips, Bones.Spine, new Vector3(0, 0.12f, 0));
        Part(spine, "Belly", PrimitiveKind.Capsule, new Vector3(0, 0.1f, 0), new Vector3(0.32f * build, 0.16f, 0.22f * build), top);
        var chest = Bone(spine, Bones.Chest, new Vector3(0, 0.22f, 0));
        Part(chest, "Torso", PrimitiveKind.Capsule, new Vector3(0, 0.1f, 0), new Vector3(0.42f * build, 0.2f, 0.26f * build), top);
        var headBone = Bone(chest, Bones.Head, new Vector3(0, 0.34f, 0));
        Part(headBone, "Skull", PrimitiveKind.Sphere, new Vector3(0, 0.1f, 0), new Vector3(0.26f, 0.3f, 0.27f), head ?? skin);
        FigureRefs refs = new() { Hips = hips, Chest = chest, Head = headBone };
        // One pass for each side: -1 builds the left limbs and 1 the right, mirrored by
        // multiplying x by side. The build factor widens limbs and moves shoulders and hips apart
        // but leaves heights alone, so a 1.15 thug has shoulders at 0.2875 instead of 0.25 and
        // stands as tall as the hero.
        foreach (var side in new[] { -1f, 1f })
        {
            bool right = side > 0;
            var ua = Bone(chest, right ? Bones.UpperArmR : Bones.UpperArmL, new Vector3(0.25f * side * build, 0.2f, 0));
            Part(ua, "Arm", PrimitiveKind.Capsule, new Vector3(0, -0.14f, 0), new Vector3(0.12f * build, 0.16f, 0.12f * build), top);
            var la = Bone(ua, right ? Bones.LowerArmR : Bones.LowerArmL, new Vector3(0, -0.3f, 0));
            Part(la, "Forearm", PrimitiveKind.Capsule, new Vector3(0, -0.13f, 0), new Vector3(0.1f * build, 0.15f, 0.1f * build), top);
            var hand = Bone(la, right ? Bones.HandR : Bones.HandL, new Vector3(0, -0.3f, 0));
            Part(hand, "Fist", PrimitiveKind.Sphere, Vector3.Zero, new Vector3(0.11f, 0.11f, 0.11f), skin);
            if (right) refs.RightHand = hand;
            var ul = Bone(hips, right ? Bones.UpperLegR : Bones.UpperLegL, new Vector3(0.11f * side * build, -0.05f, 0));
            Part(ul, "Thigh", PrimitiveKind.Capsule, new Vector3(0, -0.2f, 0), new Vector3(0.16f * build, 0.22f, 0.16f * build), legs);
            var ll = Bone(ul, right ? Bones.LowerLegR : Bones.LowerLegL, new Vector3(0, -0.42f, 0));
            Part(ll, "Shin", PrimitiveKind.Capsule, new Vector3(0, -0.2f, 0), new Vector3(0.13f * build, 0.21f, 0.13f * build), legs);
            var foot = Bone(ll, right ? Bones.FootR : Bones.FootL, new Vector3(0, -0.4f, 0));
            Part(foot, "Boot", PrimitiveKind.Cube, new Vector3(0, -0.03f, -0.06f), new Vector3(0.13f, 0.08f, 0.26f), boots);
        }
        // The animator sits on the model object, directly above the hips. WebFightAutoplayer.Aim
        // looks for the hips from the animator's transform, so moving either one can break that
        // lookup.
        refs.Animator = model.AddComponent<Animator>();
        return refs;
    }

    public static FigureRefs Hero(Transform parent)
    {
        var red = Mat("hero.suit", Color.Hex(0xD62034));
        var blue = Mat("hero.legs", Color.Hex(0x1F4FB8));
        // The suit material stands for skin as well as top, which makes the fists red too.
        var refs = Humanoid(parent, "Crawler", 1f, red, red, blue, Mat("hero.boots", Color.Hex(0xB3172A)), red);
        var lens = Mat("hero.lens", Color.White, new Color(0.6f, 0.6f, 0.6f));
        // The lenses sit at negative z because the figure faces that way. Multiplying the tilt by
        // side mirrors it, about 20 degrees each way.
        foreach (var side in new[] { -1f, 1f })
            Part(refs.Head, "Lens", PrimitiveKind.Sphere, new Vector3(0.065f * side, 0.13f, -0.115f), new Vector3(0.09f, 0.06f, 0.04f), lens,
                Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.35f * side));
        Part(refs.Chest, "Emblem", PrimitiveKind.Sphere, new Vector3(0, 0.14f, -0.12f), new Vector3(0.12f, 0.1f, 0.03f), Mat("hero.emblem", Color.Hex(0x15151A)));
        refs.Animator.Controller = HeroController;
        return refs;
    }

    /// <summary>
    /// The pistol flag changes only the colours of the jacket and headgear. It does not set the
    /// controller's "isPistol" parameter, so the caller has to do that for the thug to aim.
    /// </summary>
    public static FigureRefs Thug(Transform parent, bool pistol)
    {
        var skin = Mat("thug.skin", Color.Hex(0xC99270));
        var jacket = pistol ? Mat("thug.jacket.pistol", Color.Hex(0x3A3F4A)) : Mat("thug.jacket", Color.Hex(0x5A6B3A));
        var jeans = Mat("thug.jeans", Color.Hex(0x2B3446));
        var refs = Humanoid(parent, "Thug", 1.15f, skin, jacket, jeans, Mat("thug.boots", Color.Hex(0x1C1C1C)));
        Part(refs.Head, "Cap", PrimitiveKind.Sphere, new Vector3(0, 0.2f, 0.01f), new Vector3(0.28f, 0.14f, 0.29f), pistol ? Mat("thug.beanie", Color.Hex(0x8C1D1D)) : Mat("thug.cap", Color.Hex(0x22252B)));
        Part(refs.Head, "Shades", PrimitiveKind.Cube, new Vector3(0, 0.12f, -0.125f), new Vector3(0.2f, 0.05f, 0.03f), Mat("thug.shades", Color.Hex(0x101014)));
        refs.Animator.Controller = EnemyController;
        return refs;
    }

    /// <summary>The web cocoon over an enemy: a wrap and five strands, hidden until a web catches it.</summary>
    public static GameObject Cocoon(Transform hips)
    {
        // The strands are children of this unevenly scaled object, so their sizes below are in its
        // local space and stretch with the wrap.
        var web = hips.GameObject.Scene.CreateObject("Web", hips);
        web.Transform.LocalPosition = new Vector3(0, 0.25f, 0);
        web.Transform.LocalScale = new Vector3(0.8f, 1.45f, 0.65f);
        MeshRenderer.Create(web, PrimitiveKind.Sphere, Mat("web.wrap", new Color(1, 1, 1, 0.6f), transparent: true));
        for (int i = 0; i < 5; i++)
        {
            // Gives heights of -0.36, -0.18, 0, 0.18 and 0.36.
            float y = -0.36f + i * 0.18f;
            // Fits each ring to a sphere of radius 0.5: the root is the sphere's radius at height
            // y, divided by 0.5 to make a scale, plus 0.04 to stand proud of the wrap. The middle
            // ring gets 1.04 and the end ones about 0.73. The floor of 0.01 keeps the root real if
            // the heights are ever spread beyond the sphere.
            float r = MathF.Sqrt(MathF.Max(0.01f, 0.25f - y * y)) / 0.5f + 0.04f;
            var strand = web.Scene.CreateObject("Strand" + i, web.Transform);
            strand.Transform.LocalPosition = new Vector3(0, y, 0);
            // Tilts run from -0.24 to 0.24 radians, with the middle strand level.
            strand.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (i - 2) * 0.12f);
            strand.Transform.LocalScale = new Vector3(r, 1, r);
            MeshRenderer.Create(strand, PrimitiveKind.Torus, Mat("web.strand", Color.White, new Color(0.3f, 0.3f, 0.3f)));
        }
        web.AddComponent<WebEnemy>();
        // Hiding the parent hides the strands with it; whoever catches the enemy must activate the
        // returned object.
        web.SetActive(false);
        return web;
    }

    // ---- clips and controllers ----

    static Quaternion Rx(float deg) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, deg * Mathx.Deg2Rad);
    /// <summary>
    /// For a limb that hangs down, positive Rz swings it towards +X, so outwards is positive on the
    /// right and negative on the left. Positive Rx swings it forwards: 90 is level and 180 straight
    /// up, while a negative angle bends a shin back.
    /// </summary>
    static Quaternion Rz(float deg) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, deg * Mathx.Deg2Rad);

    static RotationCurve Hold(Quaternion q) => RotationCurve.Constant(q);

    public static readonly AnimationClip Idle = new AnimationClip("idle", 2f)
        .Rotate(Bones.Chest, RotationCurve.Swing(Vector3.UnitX, 3))
        .Rotate(Bones.UpperArmL, Hold(Rz(-12)))
        .Rotate(Bones.UpperArmR, Hold(Rz(12)))
        .Move(Bones.Hips, PositionCurve.Bob(new Vector3(0, 0.015f, 0), 1));

    /// <summary>
    /// The left leg and right arm share one sign and the right leg and left arm the other, so
    /// opposite limbs swing together.
    /// </summary>
    public static readonly AnimationClip Walk = new AnimationClip("walk", 0.9f)
        .Rotate(Bones.UpperLegL, RotationCurve.Swing(Vector3.UnitX, 32))
        .Rotate(Bones.UpperLegR, RotationCurve.Swing(Vector3.UnitX, -32))
        .Rotate(Bones.LowerLegL, RotationCurve.Swing(Vector3.UnitX, -18, 1, 0.25f))
        .Rotate(Bones.LowerLegR, RotationCurve.Swing(Vector3.UnitX, -18, 1, 0.75f))
        .Rotate(Bones.UpperArmL, RotationCurve.Swing(Vector3.UnitX, -26))
        .Rotate(Bones.UpperArmR, RotationCurve.Swing(Vector3.UnitX, 26))
        .Move(Bones.Hips, PositionCurve.Bob(new Vector3(0, 0.04f, 0), 2));

    /// <summary>
    /// Used by both controllers, so an edit shows on the hero and on gunmen. The arm ends at 90
    /// degrees, where PullBack starts and close to the 88 that Aim holds, which keeps those blends
    /// small.
    /// </summary>
    public static readonly AnimationClip Shoot = new AnimationClip("shoot", 0.8f, loop: false)
        .Rotate(Bones.UpperArmR, new RotationKeys().Add(0, Rz(10)).Add(0.4f, Rx(95)).Add(1, Rx(90)))
        .Rotate(Bones.Chest, new RotationKeys().Add(0, Quaternion.Identity).Add(0.5f, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f)).Add(1, Quaternion.Identity));

    public static readonly AnimationClip PullBack = new AnimationClip("pullBack", 0.8f, loop: false)
        .Rotate(Bones.UpperArmR, new RotationKeys().Add(0, Rx(90)).Add(0.6f, Rx(150)).Add(1, Rx(40)))
        .Rotate(Bones.UpperArmL, new RotationKeys().Add(0, Rz(-12)).Add(0.6f, Rx(120)).Add(1, Rz(-12)))
        .Rotate(Bones.Spine, new RotationKeys().Add(0, Quaternion.Identity).Add(0.6f, Rx(-15)).Add(1, Quaternion.Identity));

    /// <summary>
    /// The legs are tucked from the first frame to the last; the controller's blends carry them
    /// into and out of the pose.
    /// </summary>
    public static readonly AnimationClip Evade = new AnimationClip("evade", 0.9f, loop: false)
        .Rotate(Bones.Hips, new RotationKeys().Add(0, Quaternion.Identity).Add(0.5f, Rx(-340)).Add(1, Quaternion.Identity))
        .Rotate(Bones.UpperLegL, Hold(Rx(70))).Rotate(Bones.UpperLegR, Hold(Rx(70)))
        .Rotate(Bones.LowerLegL, Hold(Rx(-100))).Rotate(Bones.LowerLegR, Hold(Rx(-100)));

    /// <summary>
    /// The move keys are offsets from the rest pose: the hips drop from 0.95 to 0.2 while the body
    /// tips onto its back.
    /// </summary>
    public static readonly AnimationClip Die = new AnimationClip("die", 1.2f, loop: false)
        .Rotate(Bones.Hips, new RotationKeys().Add(0, Quaternion.Identity).Add(1, Rx(80)))
        .Move(Bones.Hips, new PositionKeys().Add(0, Vector3.Zero).Add(1, new Vector3(0, -0.75f, 0)))
        .Rotate(Bones.UpperArmL, Hold(Rz(-70))).Rotate(Bones.UpperArmR, Hold(Rz(70)));

    /// <summary>
    /// Each curve is constant, so this is a held pose and can last as long as the flight does.
    /// </summary>
    public static readonly AnimationClip Jump = new AnimationClip("jump", 1f)
        .Rotate(Bones.UpperArmR, Hold(Rx(160)))
        .Rotate(Bones.UpperArmL, Hold(Rz(-60)))
        .Rotate(Bones.UpperLegL, Hold(Rx(40))).Rotate(Bones.LowerLegL, Hold(Rx(-70)))
        .Rotate(Bones.UpperLegR, Hold(Rx(-15))).Rotate(Bones.LowerLegR, Hold(Rx(-30)));

    public static readonly AnimationClip JumpTuck = new AnimationClip("jumpTuck", 1f)
        .Rotate(Bones.UpperArmR, Hold(Rx(150)))
        .Rotate(Bones.UpperArmL, Hold(Rx(60)))
        .Rotate(Bones.UpperLegL, Hold(Rx(80))).Rotate(Bones.LowerLegL, Hold(Rx(-110)))
        .Rotate(Bones.UpperLegR, Hold(Rx(80))).Rotate(Bones.LowerLegR, Hold(Rx(-110)));

    public static readonly AnimationClip Punch = new AnimationClip("punch", 0.6f, loop: false)
        .Rotate(Bones.UpperArmR, new RotationKeys().Add(0, Rx(20)).Add(0.4f, Rx(95)).Add(1, Rx(30)))
        .Rotate(Bones.Chest, new RotationKeys().Add(0, Quaternion.Identity).Add(0.4f, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.4f)).Add(1, Quaternion.Identity));

    public static readonly AnimationClip Aim = new AnimationClip("aim", 1.5f)
        .Rotate(Bones.UpperArmR, Hold(Rx(88)))
        .Rotate(Bones.Chest, RotationCurve.Swing(Vector3.UnitY, 3));

    public static readonly AnimationClip WebIdle = new AnimationClip("webIdle", 0.6f)
        .Rotate(Bones.Chest, RotationCurve.Swing(Vector3.UnitZ, 6, 2))
        .Rotate(Bones.UpperArmL, Hold(Rz(-5))).Rotate(Bones.UpperArmR, Hold(Rz(5)));

    /// <summary>
    /// Starts from the 5 degrees at which WebIdle holds the arms, so the burst outwards begins
    /// without a jump.
    /// </summary>
    public static readonly AnimationClip WebBreak = new AnimationClip("webBreak", 0.5f, loop: false)
        .Rotate(Bones.UpperArmL, new RotationKeys().Add(0, Rz(-5)).Add(1, Rz(-120)))
        .Rotate(Bones.UpperArmR, new RotationKeys().Add(0, Rz(5)).Add(1, Rz(120)));

    /// <summary>
    /// Keep both controllers below the clips: static initialisers run in textual order, and above
    /// them the Make methods would read null clips.
    /// </summary>
    public static AnimatorController HeroController { get; } = MakeHero();
    public static AnimatorController EnemyController { get; } = MakeEnemy();

    static AnimatorController MakeHero()
    {
        var c = new AnimatorController("hero")
            .AddTrigger("shoot").AddTrigger("pullBack").AddTrigger("evade").AddTrigger("die").AddTrigger("idle").AddTrigger("fly")
            .AddBool("isDead").AddBool("flying").AddFloat("throwSpeed", 1).AddFloat("pullSpeed", 1).AddFloat("kickSpeed", 1).AddFloat("jumpSpeed", 1);
        var idle = c.AddState("idle", Idle);
        var shoot = c.AddState("shoot", Shoot).WithSpeedParameter("throwSpeed");
        var pull = c.AddState("pullBack", PullBack).WithSpeedParameter("pullSpeed");
        var evade = c.AddState("evade", Evade);
        var die = c.AddState("die", Die);
        var fly = c.AddState("fly", Jump).WithSpeedParameter("jumpSpeed");
        c.AddAnyStateTransition(shoot, 0.08f).When("shoot");
        c.AddAnyStateTransition(pull, 0.08f).When("pullBack");
        c.AddAnyStateTransition(evade, 0.05f).When("evade");
        // The die state has no transition of its own, so the figure stays down until another
        // trigger, such as "idle", takes it out.
        c.AddAnyStateTransition(die, 0.1f).When("die");
        c.AddAnyStateTransition(fly, 0.1f).When("fly");
        c.AddAnyStateTransition(idle, 0.15f).When("idle");
        // The one-shot states return to idle by themselves when their clip has played through.
        shoot.AddTransition(idle, 0.2f).AfterExitTime(1);
        pull.AddTransition(idle, 0.2f).AfterExitTime(1);
        evade.AddTransition(idle, 0.2f).AfterExitTime(1);
        // Flight ends on the bool, not on time. Set "flying" along with the "fly" trigger, or the
        // state blends straight back to idle.
        fly.AddTransition(idle, 0.25f).WhenNot("flying");
        return c;
    }

    static AnimatorController MakeEnemy()
    {
        var c = new AnimatorController("enemy")
            .AddBool("isPistol").AddBool("walking").AddTrigger("punch").AddTrigger("webIdle").AddTrigger("webBreak").AddTrigger("shoot");
        var idle = c.AddState("idle", Idle);
        var walk = c.AddState("walk", Walk);
        var aim = c.AddState("aim", Aim);
        var punch = c.AddState("punch", Punch);
        var webIdle = c.AddState("webIdle", WebIdle);
        var webBreak = c.AddState("webBreak", WebBreak);
        var shoot = c.AddState("shoot", Shoot);
        idle.AddTransition(walk, 0.2f).When("walking");
        // Aim has no way back of its own: clearing "isPistol" does not leave it, only the
        // any-state triggers do.
        idle.AddTransition(aim, 0.2f).When("isPistol");
        walk.AddTransition(idle, 0.2f).WhenNot("walking");
        c.AddAnyStateTransition(punch, 0.05f).When("punch");
        // A caught enemy stays in this state until "webBreak" or another trigger fires.
        c.AddAnyStateTransition(webIdle, 0.1f).When("webIdle");
        c.AddAnyStateTransition(webBreak, 0.05f).When("webBreak");
        c.AddAnyStateTransition(shoot, 0.05f).When("shoot");
        // Passing through idle is enough for either kind of enemy, since "walking" or "isPistol",
        // if still set, leads on from there.
        webBreak.AddTransition(idle, 0.2f).AfterExitTime(1);
        // Returns to aim, not idle, so the arm stays raised between shots.
        shoot.AddTransition(aim, 0.2f).AfterExitTime(1);
        punch.AddTransition(idle, 0.2f).AfterExitTime(1);
        return c;
    }
}
