/*
 * Builds the humanoid clips from joint angles set in code. Pose functions such as Ready, Tuck and
 * Soar return a new pose on each call, so a clip can bend or turn its copy without touching
 * another clip. One-shot clips place poses at fractions of their length with Key; loops give
 * Sample a function of t whose sines complete whole cycles, so the end meets the start. A clip is
 * made when its property is first read and kept in its Lazy field. Clips that follow one another
 * share a pose at the joint, as the jumps and the landing share Soar, so changing such a pose
 * affects both sides.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The procedural animation clips of the humanoid rigs. Clips hold no state, so each is built once and shared
/// by every animator. Times in comments are fractions of the clip.</summary>
public static partial class Clips
{
    /// <summary>
    /// Angles are in degrees. Thighs and arms swing forward with positive x, while the trunk leans
    /// forward with negative x. A lone number, as in V(-4), turns about x only.
    /// </summary>
    static Vector3 V(float x, float y = 0, float z = 0) => new(x, y, z);

    // ---- base poses ----

    /// <summary>Standing easy: arms a little out, elbows and knees soft.</summary>
    public static Pose Relaxed() => new Pose()
        .Arms(V(4, 0, 9), V(12), V(4))
        .Legs(V(2, 0, 3), V(-4), V(2));

    /// <summary>The hero's ready stance: feet apart, knees bent, fists up.</summary>
    public static Pose Ready() => new Pose()
        .MoveHips(0, -0.035f, 0)
        .Torso(V(-4), V(2, 0, 0), V(-2))
        .Arms(V(12, -6, 30), V(108), V(10, 0, -12))
        .Legs(V(12, 0, 9), V(-22), V(8, 0, -4));

    /// <summary>
    /// Deepens Ready in proportion to depth, leaving its arms as they are. Depth 1 lowers the hips
    /// to -0.035 - 0.22 = -0.255 and bends the knees to -22 - 80 = -102; depth 0.8 gives -0.211 and
    /// -86.
    /// </summary>
    static Pose Crouch(float depth) => Ready()
        .MoveHips(0, -0.035f - 0.22f * depth, 0.02f * depth)
        .Torso(V(-4 - 16 * depth), V(2 - 6 * depth), V(6 * depth))
        .Legs(V(12 + 55 * depth, 0, 9), V(-22 - 80 * depth), V(8 + 26 * depth, 0, -4));

    /// <summary>Tucked in the air: knees up, arms in.</summary>
    static Pose Tuck() => new Pose()
        .Torso(V(-18), V(-10), V(-10))
        .Arms(V(55, 10, 14), V(95), V(10))
        .Legs(V(105, 0, 8), V(-125), V(-20));

    /// <summary>Hanging from a web in the right hand.</summary>
    static Pose Hang() => new Pose()
        .Torso(V(4, 0, -4), V(6, 0, -4), V(14, 0, 4))
        .Arm(Side.Right, V(172, 0, -4), V(8), V(-10))
        .Arm(Side.Left, V(25, 0, 55), V(40), V(10))
        .Leg(Side.Right, V(30, 0, 4), V(-55), V(-15))
        .Leg(Side.Left, V(8, 0, 6), V(-25), V(-20));

    // ---- idles and locomotion ----

    static readonly Lazy<AnimationClip> s_idle = new(() => new ClipMaker(AnimNames.ClipIdle, 2.4f, true)
        .Sample(8, t =>
        {
            // Both sines are 0 at t = 0, so the loop starts exactly in Ready, the pose in which
            // Evade, Kick and Land end. s runs at twice the pace of b: two breaths for each sway.
            float b = MathF.Sin(t * MathF.Tau), s = MathF.Sin(t * MathF.Tau * 2);
            var p = Ready();
            p.MoveHips(0.006f * b, -0.035f + 0.008f * s, 0);
            // The head turns 7 degrees against the chest's 3, so the gaze drifts to the other side
            // of the sway.
            p.Add(Bones.Chest, V(2.5f * s, 3 * b, 1.2f * b)).Add(Bones.Head, V(-1.5f * s, -7 * b, 0));
            p.Add(Bones.UpperArmR, V(2 * s, 0, 2 * s)).Add(Bones.UpperArmL, V(2 * s, 0, -2 * s));
            return p;
        }).Build());
    public static AnimationClip Idle => s_idle.Value;

    /// <summary>
    /// One full cycle of two steps, for t from 0 to 1, shared by the walks and the run. The
    /// caller's angles set the size of the movement, and the body stays in place: nothing here
    /// carries it forward.
    /// </summary>
    static Pose Stride(float t, float thigh, float knee, float arm, float elbow, float lean, float bob, float twist, float drop)
    {
        float ph = t * MathF.Tau;
        var p = new Pose();
        foreach (var side in new[] { Side.Right, Side.Left })
        {
            // The left side runs half a cycle behind the right, so one formula serves both legs
            // and arms.
            float q = side == Side.Right ? ph : ph + MathF.PI;
            float a = MathF.Sin(q);
            // The cosine is positive while the leg travels forward, so this is the lift of the
            // swinging leg and 0 for the other one. The clamp also protects Pow below, which gives
            // NaN for a negative base with the exponent 1.4.
            float swing = MathF.Max(0, MathF.Cos(q));
            // Knees bend with negative angles, and the fixed 6 keeps them from locking straight.
            // With Walk's knee of 42, at t = 0 the right knee is at -(6 + 42) = -48 and the left
            // at -6; at t = 0.25 the trailing left knee is at -(6 + 7.56) = -13.56.
            float legKnee = -(6 + knee * MathF.Pow(swing, 1.4f) + knee * 0.18f * MathF.Max(0, -a));
            // The added 4 shifts the thigh's range forward: with Walk's 26 it goes from 30 in
            // front to 22 behind.
            p.Leg(side, V(thigh * a + 4, 0, 3), V(legKnee), V(6 * swing - 8 * MathF.Max(0, -a) + 4 * a));
            // The minus sign swings the arm against the leg of its own side. The elbow bends up to
            // a quarter more while that leg is in front.
            p.Arm(side, V(-arm * a + 6, 0, 9), V(elbow + elbow * 0.25f * MathF.Max(0, a)), V(4));
        }
        // The chest twists against the spine and the head takes up the rest: 0.5 - 1 + 0.4 leaves
        // a tenth of the twist, so the face stays nearly steady.
        p.Torso(V(lean, twist * MathF.Sin(ph) * 0.5f, 0), V(2, -twist * MathF.Sin(ph), 0), V(-lean * 0.5f, twist * 0.4f * MathF.Sin(ph), 0));
        // Twice the pace of the legs, for two steps per cycle. The body is highest as the legs
        // pass each other, at t = 0 and 0.5, and lowest when they are furthest apart, at 0.25 and
        // 0.75.
        p.MoveHips(0, drop + bob * MathF.Cos(2 * ph), 0);
        return p;
    }

    static readonly Lazy<AnimationClip> s_walk = new(() => new ClipMaker(AnimNames.ClipWalk, 1.0f, true)
        .Sample(12, t => Stride(t, thigh: 26, knee: 42, arm: 20, elbow: 16, lean: -3, bob: 0.014f, twist: 6, drop: -0.012f)).Build());
    public static AnimationClip Walk => s_walk.Value;

    /// <summary>
    /// The same stride with larger angles in a shorter clip: the passing knee folds to -(6 + 95) =
    /// -101, and the hips stay between -0.078 and -0.022, below those of the walk.
    /// </summary>
    static readonly Lazy<AnimationClip> s_run = new(() => new ClipMaker(AnimNames.ClipRun, 0.62f, true)
        .Sample(12, t => Stride(t, thigh: 44, knee: 95, arm: 42, elbow: 82, lean: -12, bob: 0.028f, twist: 10, drop: -0.05f)).Build());
    public static AnimationClip Run => s_run.Value;

    // ---- web fighting ----

    static readonly Lazy<AnimationClip> s_shoot = new(() =>
    {
        // The chest turns 24 degrees away while the head turns 18 back, so the hero keeps looking
        // at the target as the arm is drawn.
        var windup = Ready().Torso(V(0), V(4, -24, 0), V(0, 18, 0))
            .Arm(Side.Right, V(30, 30, 30), V(115), V(30))
            .Arm(Side.Left, V(40, -20, 20), V(70), V(0));
        var thrust = Ready().MoveHips(0, -0.06f, -0.02f).Torso(V(-6, 6, 0), V(-2, 16, 0), V(4, -14, 0))
            .Arm(Side.Right, V(86, -6, 4), V(2), V(62, 0, 0))
            .Arm(Side.Left, V(25, -10, 30), V(85), V(0))
            .Leg(Side.Right, V(34, 0, 8), V(-40), V(6)).Leg(Side.Left, V(-8, 0, 10), V(-18), V(12));
        // The thrust stands from 0.66 to 0.82. The clip ends only part of the way back to Ready,
        // because the controller's blend from Shoot to idle finishes the return.
        return new ClipMaker(AnimNames.ClipShoot, 1.1f, false)
            .Key(0, Ready()).Key(0.4f, windup).Key(0.66f, thrust, hold: true).Key(0.82f, thrust)
            .Key(1f, thrust.Towards(Ready(), 0.45f)).Build();
    });
    public static AnimationClip Shoot => s_shoot.Value;

    static readonly Lazy<AnimationClip> s_pullBack = new(() =>
    {
        // Both arms go forward, the right almost straight, to take hold of the web before the
        // pull.
        var reach = Ready().Torso(V(-8), V(-4, 10, 0), V(0, -8, 0))
            .Arm(Side.Right, V(84, -4, 2), V(4), V(10))
            .Arm(Side.Left, V(70, 10, 4), V(20), V(10));
        // The trunk tips back and the hips drop and move backward, so the pull comes from the
        // body's weight and not from the arms alone.
        var yank = Ready().MoveHips(0, -0.09f, 0.06f).Torso(V(10, -10, 0), V(12, -22, 0), V(-6, 14, 0))
            .Arm(Side.Right, V(-25, 0, 20), V(100), V(30))
            .Arm(Side.Left, V(-15, 0, 25), V(95), V(20))
            .Leg(Side.Right, V(40, 0, 8), V(-30), V(0)).Leg(Side.Left, V(-14, 0, 8), V(-40), V(20));
        // The reach is keyed at 0.3 and again at 0.52, a pause before the yank. The end is halfway
        // to Ready, since the controller blends from here into Kick, which starts in Ready.
        return new ClipMaker(AnimNames.ClipPullBack, 1.2f, false)
            .Key(0, Ready()).Key(0.3f, reach).Key(0.52f, reach).Key(0.72f, yank, hold: true).Key(1f, yank.Towards(Ready(), 0.5f)).Build();
    });
    public static AnimationClip PullBack => s_pullBack.Value;

    static readonly Lazy<AnimationClip> s_kick = new(() =>
    {
        // The kicking leg is raised with the knee folded to -110, so the strike only has to
        // straighten it.
        var chamber = Ready().Torso(V(6), V(6, 10, 0), V(-4))
            .Arms(V(30, 20, 45), V(70), V(0))
            .Leg(Side.Right, V(88, 0, 4), V(-110), V(-10)).Leg(Side.Left, V(4, 0, 6), V(-20), V(4));
        // Works on a clone because these calls change the pose in place; without it the chamber
        // key would become the strike as well. The standing left leg and the hips carry over
        // unchanged.
        var strike = chamber.Clone().Torso(V(16), V(8, 14, 0), V(-10))
            .Leg(Side.Right, V(86, 0, 0), V(-4), V(-35))
            .Arm(Side.Right, V(-30, 0, 50), V(40), V(0)).Arm(Side.Left, V(40, 0, 60), V(40), V(0));
        // The leg shoots out within 0.15 of the clip, stands until 0.62 and takes the rest to come
        // back to Ready.
        return new ClipMaker(AnimNames.ClipKick, 0.7f, false)
            .Key(0, Ready()).Key(0.3f, chamber).Key(0.45f, strike, hold: true).Key(0.62f, strike).Key(1f, Ready()).Build();
    });
    public static AnimationClip Kick => s_kick.Value;

    static readonly Lazy<AnimationClip> s_punch = new(() =>
    {
        // The chest winds to -26 degrees and comes round to 26 in the hit, a sweep of 52 that
        // drives the fist. The head turns the other way in both poses to stay on the target.
        var chamber = Ready().Torso(V(0), V(0, -26, 0), V(0, 20, 0))
            .Arm(Side.Right, V(20, 0, 40), V(125), V(0))
            .Arm(Side.Left, V(55, -20, 10), V(75), V(0));
        var hit = Ready().MoveHips(0, -0.05f, -0.06f).Torso(V(-10, 12, 0), V(-6, 26, 0), V(6, -22, 0))
            .Arm(Side.Right, V(90, 6, 2), V(4), V(0))
            .Arm(Side.Left, V(10, 0, 25), V(110), V(0))
            .Leg(Side.Right, V(-6, 0, 8), V(-12), V(14)).Leg(Side.Left, V(36, 0, 8), V(-44), V(4));
        // Starts and ends in Ready, so it can be blended with the hero's idle from either side.
        return new ClipMaker(AnimNames.ClipPunch, 0.8f, false)
            .Key(0, Ready()).Key(0.28f, chamber).Key(0.44f, hit, hold: true).Key(0.62f, hit).Key(1f, Ready()).Build();
    });
    public static AnimationClip Punch => s_punch.Value;

    static readonly Lazy<AnimationClip> s_evade = new(() =>
    {
        // One tuck serves two keys of the flip, each on its own clone because their hip turns
        // differ.
        var tuck = Tuck();
        // The hips turn through 120, 240 and 350 to 360, one full backward flip. The last pose is
        // Ready at 360 and not at 0: it looks the same, but a return to 0 would ask for the flip
        // to be undone.
        return new ClipMaker(AnimNames.ClipEvade, 1.0f, false)
            .Key(0, Ready()).Key(0.16f, Crouch(1))
            .Key(0.26f, new Pose().Torso(V(10), V(8), V(12)).Arms(V(170, 0, 20), V(10), V(0)).Legs(V(-10, 0, 4), V(-10), V(-30)))
            .Key(0.38f, tuck.Clone().Turn(Bones.Hips, 120))
            .Key(0.5f, tuck.Clone().Turn(Bones.Hips, 240))
            .Key(0.66f, new Pose().Turn(Bones.Hips, 350).Torso(V(-6), V(-4), V(-6)).Arms(V(50, 0, 60), V(30), V(0)).Legs(V(40, 0, 8), V(-60), V(10)))
            .Key(0.8f, Crouch(0.8f).Turn(Bones.Hips, 360))
            .Key(1f, Ready().Turn(Bones.Hips, 360)).Build();
    });
    public static AnimationClip Evade => s_evade.Value;

    static readonly Lazy<AnimationClip> s_die = new(() =>
    {
        var hit = Ready().MoveHips(0, -0.04f, 0.05f).Torso(V(14), V(18), V(22))
            .Arms(V(55, 0, 40), V(30), V(-10));
        var buckle = new Pose().MoveHips(0, -0.3f, 0.1f).Torso(V(10, 0, 6), V(12, 0, 4), V(-12, 20, 0))
            .Arms(V(30, 0, 55), V(40), V(0))
            .Leg(Side.Right, V(50, 0, 10), V(-95), V(10)).Leg(Side.Left, V(30, 0, 6), V(-80), V(20));
        // From here the hips tip over backward, 62 degrees and then 88, while they sink from -0.62
        // to -0.79 near the floor.
        var falling = new Pose().MoveHips(0, -0.62f, 0.2f).Turn(Bones.Hips, 62).Torso(V(6), V(8), V(-20, 18, 0))
            .Arms(V(50, 0, 80), V(40), V(0))
            .Leg(Side.Right, V(40, 0, 14), V(-60), V(10)).Leg(Side.Left, V(20, 0, 8), V(-45), V(20));
        var down = new Pose().MoveHips(0, -0.79f, 0.28f).Turn(Bones.Hips, 88).Torso(V(2), V(0), V(-8, 35, 0))
            .Arm(Side.Right, V(20, 0, 80), V(20), V(0)).Arm(Side.Left, V(10, 0, 60), V(35), V(0))
            .Leg(Side.Right, V(-4, 0, 14), V(-12), V(30)).Leg(Side.Left, V(-2, 0, 4), V(-30), V(25));
        // The body lands at 0.84, bounces up by 0.03 at 0.9 and settles. Apart from the pose, the
        // root slides back by 0.45 over the clip. The last pose is held, since the controller's
        // death states stay in it until the hero is revived.
        return new ClipMaker(AnimNames.ClipDie, 1.4f, false)
            .Key(0, Ready()).Key(0.12f, hit).Key(0.42f, buckle).Key(0.7f, falling).Key(0.84f, down)
            .Key(0.9f, down.Clone().MoveHips(0, -0.76f, 0.28f)).Key(1f, down, hold: true)
            .Root(0, Vector3.Zero).Root(0.5f, new Vector3(0, 0, 0.25f)).Root(1f, new Vector3(0, 0, 0.45f), hold: true)
            .Build();
    });
    public static AnimationClip Die => s_die.Value;

    // ---- jumps and landings ----

    static Pose Leap() => new Pose()
        .Torso(V(8), V(6, 10, 0), V(10))
        .Arm(Side.Right, V(165, 0, 8), V(8), V(-10))
        .Arm(Side.Left, V(-35, 0, 30), V(30), V(0))
        .Leg(Side.Right, V(-25, 0, 4), V(-30), V(-30))
        .Leg(Side.Left, V(45, 0, 4), V(-80), V(-20));

    /// <summary>
    /// The pose in which the jump and its variants end and from which Land starts, so any of them
    /// can be followed by the landing. A change here moves all of those joints together.
    /// </summary>
    static Pose Soar() => new Pose()
        .Torso(V(-6), V(-4, 6, 0), V(12))
        .Arm(Side.Right, V(160, 0, 10), V(14), V(-10))
        .Arm(Side.Left, V(20, 0, 70), V(50), V(0))
        .Leg(Side.Right, V(60, 0, 6), V(-100), V(-20))
        .Leg(Side.Left, V(20, 0, 10), V(-60), V(-25));

    /// <summary>
    /// The last key leans the spine 6 degrees further than Soar, so the body still drifts a little
    /// during the long sail.
    /// </summary>
    static readonly Lazy<AnimationClip> s_jump = new(() => new ClipMaker(AnimNames.ClipJump, 1.2f, false)
        .Key(0, Ready()).Key(0.14f, Crouch(1)).Key(0.28f, Leap()).Key(0.55f, Soar()).Key(1f, Soar().Add(Bones.Spine, V(-6)), hold: true).Build());
    /// <summary>Crouch, leap on a web and sail through the air (ends held).</summary>
    public static AnimationClip Jump => s_jump.Value;

    /// <summary>
    /// Negative turns go forward: -120, -240, -360. The final Soar keeps the -360, which looks like
    /// no turn, so the flip does not unwind while the pose is held.
    /// </summary>
    static readonly Lazy<AnimationClip> s_jumpFlip = new(() => new ClipMaker(AnimNames.ClipJumpFlip, 1.2f, false)
        .Key(0, Ready()).Key(0.14f, Crouch(1)).Key(0.28f, Leap())
        .Key(0.42f, Tuck().Turn(Bones.Hips, -120)).Key(0.56f, Tuck().Turn(Bones.Hips, -240))
        .Key(0.72f, Soar().Turn(Bones.Hips, -360)).Key(1f, Soar().Turn(Bones.Hips, -360), hold: true).Build());
    public static AnimationClip JumpFlip => s_jumpFlip.Value;

    /// <summary>
    /// Turns about the vertical axis in two halves of 180 degrees. Arms and Legs replace the limbs
    /// of Leap, so both arms go up and the legs close for the spin.
    /// </summary>
    static readonly Lazy<AnimationClip> s_jumpSpin = new(() => new ClipMaker(AnimNames.ClipJumpSpin, 1.2f, false)
        .Key(0, Ready()).Key(0.14f, Crouch(1)).Key(0.28f, Leap())
        .Key(0.45f, Leap().Turn(Bones.Hips, 0, 180, 0).Arms(V(170, 0, 10), V(10), V(0)).Legs(V(0, 0, 2), V(-8), V(-30)))
        .Key(0.62f, Leap().Turn(Bones.Hips, 0, 360, 0).Arms(V(170, 0, 10), V(10), V(0)).Legs(V(0, 0, 2), V(-8), V(-30)))
        .Key(0.8f, Soar().Turn(Bones.Hips, 0, 360, 0)).Key(1f, Soar().Turn(Bones.Hips, 0, 360, 0), hold: true).Build());
    public static AnimationClip JumpSpin => s_jumpSpin.Value;

    /// <summary>
    /// The hips pitch 70 degrees head first, while trunk and head bend back by 10 + 12 + 35 = 57,
    /// so the face looks ahead and not at the ground.
    /// </summary>
    static Pose Dive() => new Pose().Turn(Bones.Hips, -70).Torso(V(10), V(12), V(35))
        .Arm(Side.Right, V(175, 0, -6), V(0), V(0)).Arm(Side.Left, V(40, 0, 70), V(30), V(0))
        .Leg(Side.Right, V(-4, 0, 4), V(-10), V(-40)).Leg(Side.Left, V(10, 0, 6), V(-50), V(-40));

    /// <summary>
    /// Eases the dive from -70 to -60 degrees by 0.8, then rights the body into Soar for the
    /// landing.
    /// </summary>
    static readonly Lazy<AnimationClip> s_jumpDive = new(() => new ClipMaker(AnimNames.ClipJumpDive, 1.2f, false)
        .Key(0, Ready()).Key(0.14f, Crouch(1)).Key(0.3f, Leap()).Key(0.55f, Dive()).Key(0.8f, Dive().Add(Bones.Hips, V(10))).Key(1f, Soar(), hold: true).Build());
    public static AnimationClip JumpDive => s_jumpDive.Value;

    /// <summary>Jumps the route may play in place of <see cref="Jump"/>, with their speeds.</summary>
    public static IReadOnlyList<(AnimationClip clip, float speed)> JumpVariants => new[]
    {
        (Jump, 1f), (JumpFlip, 1f), (JumpSpin, 1.1f), (JumpDive, 0.9f),
    };

    /// <summary>
    /// The right foot is planted with its thigh at 95, the left knee is folded under the body, and
    /// the trunk leans 22 + 12 = 34 degrees to bring the right hand down.
    /// </summary>
    static Pose Landed() => new Pose().MoveHips(0, -0.36f, 0.02f)
        .Torso(V(-22), V(-12), V(18))
        .Arm(Side.Right, V(40, 0, 10), V(10), V(40))
        .Arm(Side.Left, V(-10, 0, 60), V(30), V(0))
        .Leg(Side.Right, V(95, 0, 10), V(-120), V(25))
        .Leg(Side.Left, V(10, 0, 14), V(-110), V(-5));

    /// <summary>
    /// Takes over from the jumps in Soar, touches down at 0.22, stays low until 0.5 and rises into
    /// Ready, from where idle goes on.
    /// </summary>
    static readonly Lazy<AnimationClip> s_land = new(() => new ClipMaker(AnimNames.ClipLand, 0.7f, false)
        .Key(0, Soar()).Key(0.22f, Landed(), hold: true).Key(0.5f, Landed()).Key(1f, Ready()).Build());
    /// <summary>A hero landing: one knee down, a hand to the ground, then up.</summary>
    public static AnimationClip Land => s_land.Value;

    // ---- flying ----

    static readonly Lazy<AnimationClip> s_swing = new(() => new ClipMaker(AnimNames.ClipSwing, 1.4f, true)
        .Sample(8, t =>
        {
            // Sine and cosine are a quarter cycle apart, so the limbs trail the swing of the body
            // instead of moving with it in one block.
            float s = MathF.Sin(t * MathF.Tau), c = MathF.Cos(t * MathF.Tau);
            var p = Hang();
            p.Add(Bones.Hips, V(10 * s, 0, 3 * c));
            p.Add(Bones.UpperLegR, V(14 * s)).Add(Bones.UpperLegL, V(10 * s));
            // 1 + c and 1 - c never go below 0, so the knees only bend further than in Hang: the
            // right between -55 and -75, the left between -25 and -41.
            p.Add(Bones.LowerLegR, V(-10 * (1 + c))).Add(Bones.LowerLegL, V(-8 * (1 - c)));
            // Only the free left arm is moved; the right keeps its angles from Hang because it
            // holds the web.
            p.Add(Bones.UpperArmL, V(10 * c, 0, -8 * s));
            p.Add(Bones.Chest, V(-4 * s));
            return p;
        }).Build());
    /// <summary>Hanging from a web and swinging (looped).</summary>
    public static AnimationClip Swing => s_swing.Value;

    static readonly Lazy<AnimationClip> s_fall = new(() => new ClipMaker(AnimNames.ClipFall, 0.8f, true)
        .Sample(8, t =>
        {
            // Right and left use opposite signs, so the limbs flail in turn. The knees stay
            // between -65 and -25 and so never bend the wrong way.
            float s = MathF.Sin(t * MathF.Tau), c = MathF.Cos(t * MathF.Tau);
            return new Pose().Torso(V(10), V(6, 4 * s, 0), V(14))
                .Arm(Side.Right, V(140 + 20 * s, 0, 40), V(30 + 10 * c), V(0))
                .Arm(Side.Left, V(140 - 20 * s, 0, 40), V(30 - 10 * c), V(0))
                .Leg(Side.Right, V(25 + 20 * s, 0, 8), V(-45 - 20 * c), V(-20))
                .Leg(Side.Left, V(25 - 20 * s, 0, 8), V(-45 + 20 * c), V(-20));
        }).Build());
    /// <summary>Falling with limbs flailing (looped).</summary>
    public static AnimationClip Fall => s_fall.Value;

    /// <summary>
    /// The open pose in which the let-go clips end, close enough to Fall for the controller to
    /// blend into it.
    /// </summary>
    static Pose Spread() => new Pose().Torso(V(6), V(4), V(10))
        .Arms(V(30, 0, 80), V(20), V(0)).Legs(V(10, 0, 20), V(-30), V(-20));

    /// <summary>
    /// Lets go from Hang, tucks, makes the whole turn given in degrees per axis, and opens into
    /// Spread. The turn should be a full circle on one axis, so that the end faces the same way as
    /// the start.
    /// </summary>
    static AnimationClip Roll(string name, Vector3 turn, float length)
    {
        var tuck = Tuck();
        // The turn is shared out as 0.4, 0.8 and 1: for -360 the keys stand at -144, -288 and
        // -360. Most of it happens in the tuck, and the spread body only finishes the circle.
        return new ClipMaker(name, length, false)
            .Key(0, Hang()).Key(0.15f, tuck)
            .Key(0.4f, tuck.Clone().Turn(Bones.Hips, turn.X * 0.4f, turn.Y * 0.4f, turn.Z * 0.4f))
            .Key(0.65f, tuck.Clone().Turn(Bones.Hips, turn.X * 0.8f, turn.Y * 0.8f, turn.Z * 0.8f))
            .Key(0.85f, Spread().Turn(Bones.Hips, turn.X, turn.Y, turn.Z))
            .Key(1f, Spread().Turn(Bones.Hips, turn.X, turn.Y, turn.Z), hold: true).Build();
    }

    static readonly Lazy<AnimationClip> s_airRoll = new(() => Roll(AnimNames.ClipAirRoll, V(-360), 0.9f));
    /// <summary>Letting go of the web: a tucked front flip into a spread fall.</summary>
    public static AnimationClip AirRoll => s_airRoll.Value;

    /// <summary>
    /// The positive turn makes this the backward flip.
    /// </summary>
    static readonly Lazy<AnimationClip> s_airRollBack = new(() => Roll(AnimNames.ClipAirRollBack, V(360), 0.9f));
    public static AnimationClip AirRollBack => s_airRollBack.Value;

    /// <summary>
    /// Keyed on its own instead of through Roll, because the body stays spread and rolls about z,
    /// by 150, 300 and 360 degrees, with no tuck.
    /// </summary>
    static readonly Lazy<AnimationClip> s_airRollBarrel = new(() => new ClipMaker(AnimNames.ClipAirRollBarrel, 0.9f, false)
        .Key(0, Hang()).Key(0.2f, Spread())
        .Key(0.45f, Spread().Turn(Bones.Hips, 0, 0, 150)).Key(0.7f, Spread().Turn(Bones.Hips, 0, 0, 300))
        .Key(0.88f, Spread().Turn(Bones.Hips, 0, 0, 360)).Key(1f, Spread().Turn(Bones.Hips, 0, 0, 360), hold: true).Build());
    public static AnimationClip AirRollBarrel => s_airRollBarrel.Value;

    static readonly Lazy<AnimationClip> s_airRollSpin = new(() => Roll(AnimNames.ClipAirRollSpin, V(0, 360, 0), 1.0f));
    public static AnimationClip AirRollSpin => s_airRollSpin.Value;

    /// <summary>Let-go clips the flying hero may play in place of <see cref="AirRoll"/>, with their speeds.</summary>
    public static IReadOnlyList<(AnimationClip clip, float speed)> AirRolls => new[]
    {
        (AirRoll, 1f), (AirRollBack, 1f), (AirRollBarrel, 1.1f), (AirRollSpin, 1f),
    };

    static readonly Lazy<AnimationClip> s_flyKick = new(() =>
    {
        // The right leg is almost straight at 88 degrees with the left folded to -115 beneath it,
        // and the trunk leans back against the kick.
        var kick = new Pose().Torso(V(18), V(12, 10, 0), V(-14))
            .Arm(Side.Right, V(-30, 0, 55), V(30), V(0)).Arm(Side.Left, V(30, 0, 70), V(40), V(0))
            .Leg(Side.Right, V(88, 0, 2), V(-2), V(-40)).Leg(Side.Left, V(40, 0, 6), V(-115), V(-30));
        // The kick is reached at 0.45 and kept to the end. The controller's FlyKick state has no
        // exit, so this pose stays until another trigger fires.
        return new ClipMaker(AnimNames.ClipFlyKick, 0.6f, false)
            .Key(0, Hang()).Key(0.25f, Tuck()).Key(0.45f, kick, hold: true).Key(1f, kick, hold: true).Build();
    });
    /// <summary>A flying kick (ends held).</summary>
    public static AnimationClip FlyKick => s_flyKick.Value;

    // ---- climbing ----

    static readonly Lazy<AnimationClip> s_climb = new(() => new ClipMaker(AnimNames.ClipClimb, 1.1f, true)
        .Sample(12, t =>
        {
            float s = MathF.Sin(t * MathF.Tau), c = MathF.Cos(t * MathF.Tau);
            // r is the reach of the right hand from 0 to 1, and l is that of the left; they sum to
            // 1, so one hand goes up as the other comes down.
            float r = 0.5f + 0.5f * s, l = 1 - r;
            // Legs take the opposite value, so a hand rises with the foot of the other side. At t
            // = 0.25, r is 1: the right arm is at 165 with its elbow at 20, and the left leg is
            // drawn up to 80 with its knee at -110. The clip only sways in place; it does not lift
            // the climber.
            return new Pose().MoveHips(0.03f * s, 0.02f * c - 0.04f, -0.02f)
                .Torso(V(-4, 0, 3 * s), V(-2, 5 * s, 0), V(16, -8 * s, 0))
                .Arm(Side.Right, V(100 + 65 * r, 0, 30 - 14 * r), V(95 - 75 * r), V(-20))
                .Arm(Side.Left, V(100 + 65 * l, 0, 30 - 14 * l), V(95 - 75 * l), V(-20))
                .Leg(Side.Right, V(30 + 50 * l, 0, 34), V(-50 - 60 * l), V(20))
                .Leg(Side.Left, V(30 + 50 * r, 0, 34), V(-50 - 60 * r), V(20));
        }).Build());
    /// <summary>Climbing a wall in front: hands and feet reaching in turn (looped).</summary>
    public static AnimationClip Climb => s_climb.Value;

    // ---- two-handed shooting (an upper-body layer) ----

    static Pose Aim() => new Pose()
        .Arm(Side.Right, V(80, -4, 10), V(20), V(-30))
        .Arm(Side.Left, V(80, -4, 10), V(20), V(-30));

    /// <summary>
    /// The arms drift 3 degrees in opposite directions, so the aim looks alive without moving as a
    /// whole.
    /// </summary>
    static readonly Lazy<AnimationClip> s_armsAim = new(() => new ClipMaker(AnimNames.ClipArmsAim, 1.6f, true)
        .Sample(4, t => Aim().Add(Bones.UpperArmR, V(3 * MathF.Sin(t * MathF.Tau))).Add(Bones.UpperArmL, V(-3 * MathF.Sin(t * MathF.Tau)))).Build());
    /// <summary>Both arms up at a target; played on the arms layer.</summary>
    public static AnimationClip ArmsAim => s_armsAim.Value;

    /// <summary>
    /// Only the given arm moves; the other stays in Aim. Both ends are Aim too, so a shot can start
    /// from the resting layer, return to it, or be fired again.
    /// </summary>
    static AnimationClip ShotWith(string name, Side side)
    {
        var thrust = Aim().Arm(side, V(88, -8, 4), V(0), V(65));
        // The arm is drawn back with the elbow at 70 before it snaps out straight.
        var back = Aim().Arm(side, V(60, 10, 20), V(70), V(0));
        return new ClipMaker(name, 0.5f, false).Key(0, Aim()).Key(0.25f, back).Key(0.45f, thrust, hold: true).Key(1f, Aim()).Build();
    }

    static readonly Lazy<AnimationClip> s_shotLeft = new(() => ShotWith(AnimNames.ClipShootLeft, Side.Left));
    static readonly Lazy<AnimationClip> s_shotRight = new(() => ShotWith(AnimNames.ClipShootRight, Side.Right));
    public static AnimationClip ShootLeft => s_shotLeft.Value;
    public static AnimationClip ShootRight => s_shotRight.Value;

    // ---- caught in a web ----

    static Pose Pinned() => new Pose()
        .Torso(V(0), V(0), V(-4))
        .Arms(V(2, 0, 3), V(8), V(0))
        .Legs(V(0, 0, 1), V(-3), V(0));

    static readonly Lazy<AnimationClip> s_webIdle = new(() => new ClipMaker(AnimNames.ClipWebIdle, 0.9f, true)
        .Sample(8, t =>
        {
            // The phase of 0.6 keeps the quick squirm from passing zero together with the slow
            // twist. It still makes two whole cycles, so the loop closes.
            float s = MathF.Sin(t * MathF.Tau), s2 = MathF.Sin(t * MathF.Tau * 2 + 0.6f);
            var p = Pinned();
            p.MoveHips(0, -0.01f + 0.01f * s2, 0);
            // Head and trunk turn against each other, 16 degrees against 9 + 6, while arms and
            // legs move only slightly, as the web holds them.
            p.Add(Bones.Spine, V(0, 9 * s, 3 * s2)).Add(Bones.Chest, V(3 * s2, 6 * s, -5 * s)).Add(Bones.Head, V(8 * s2, -16 * s, 6 * s));
            p.Add(Bones.UpperArmR, V(0, 0, 4 + 3 * s2)).Add(Bones.UpperArmL, V(0, 0, -4 - 3 * s2));
            p.Add(Bones.UpperLegR, V(6 * s)).Add(Bones.UpperLegL, V(-6 * s));
            return p;
        }).Build());
    /// <summary>Wriggling against a web cocoon (looped).</summary>
    public static AnimationClip WebIdle => s_webIdle.Value;

    static readonly Lazy<AnimationClip> s_webBreak = new(() =>
    {
        // The trunk curls forward by 14 + 14 + 10 = 38 degrees, gathering for the burst, which
        // throws it 8 + 14 + 18 = 40 back with the arms out at 95.
        var strain = Pinned().MoveHips(0, -0.08f, 0).Torso(V(-14), V(-14), V(-10))
            .Arms(V(10, 0, 8), V(40), V(0)).Legs(V(20, 0, 6), V(-35), V(12));
        var burst = Relaxed().MoveHips(0, 0.01f, 0).Torso(V(8), V(14), V(18))
            .Arms(V(20, 0, 95), V(25), V(-10)).Legs(V(4, 0, 12), V(-8), V(4));
        // The strain builds until 0.35 and the burst follows within 0.17 of the clip. It ends in
        // Relaxed, and the thug's controller blends from there into his own idle.
        return new ClipMaker(AnimNames.ClipWebBreak, 0.8f, false)
            .Key(0, Pinned()).Key(0.35f, strain).Key(0.52f, burst, hold: true).Key(0.7f, burst).Key(1f, Relaxed()).Build();
    });
    /// <summary>Bursting out of a web.</summary>
    public static AnimationClip WebBreak => s_webBreak.Value;
}
