/*
 * Builds the clips of the thugs, the boss and the hoverboard rider on top of the pose and stride
 * helpers shared with the hero. Loops compute a pose from t with sines that complete whole cycles,
 * so the end meets the start; the punch and the pistol shot place poses at fixed fractions
 * instead. Those two begin and end in the stance that the matching idle is built around, Menace or
 * AimPistol, which keeps the blend back to idle small.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

public static partial class Clips
{
    /// <summary>A thug's stance: shoulders up, fists low, weight forward.</summary>
    static Pose Menace() => new Pose()
        .MoveHips(0, -0.02f, 0)
        .Torso(V(-6), V(-6), V(-4))
        .Arms(V(8, 10, 22), V(55), V(10, 0, -8))
        .Legs(V(8, 0, 10), V(-14), V(6, 0, -6));

    static readonly Lazy<AnimationClip> s_thugIdle = new(() => new ClipMaker(AnimNames.ClipThugIdle, 2.0f, true)
        .Sample(8, t =>
        {
            // s goes round once per loop and s2 twice, so the weight shifts from side to side once
            // while the body rises and sinks twice.
            float s = MathF.Sin(t * MathF.Tau), s2 = MathF.Sin(t * MathF.Tau * 2);
            var p = Menace();
            // MoveHips replaces the offset, so the -0.02 of Menace is written in again; the height
            // runs from -0.03 to -0.01.
            p.MoveHips(0.01f * s, -0.02f + 0.01f * s2, 0);
            p.Add(Bones.Chest, V(2 * s2, 4 * s, 2 * s)).Add(Bones.Head, V(0, -6 * s, -2 * s));
            p.Add(Bones.LowerArmR, V(6 * s2)).Add(Bones.LowerArmL, V(-6 * s2));
            return p;
        }).Build());
    public static AnimationClip ThugIdle => s_thugIdle.Value;

    static readonly Lazy<AnimationClip> s_thugWalk = new(() => new ClipMaker(AnimNames.ClipThugWalk, 1.05f, true)
        .Sample(12, t =>
        {
            var p = Stride(t, thigh: 28, knee: 40, arm: 26, elbow: 30, lean: -5, bob: 0.02f, twist: 12, drop: -0.02f);
            float s = MathF.Sin(t * MathF.Tau);
            // A swagger: shoulders roll and the arms swing wide.
            p.Add(Bones.Chest, V(0, 0, 4 * s)).Add(Bones.UpperArmR, V(0, 0, 10)).Add(Bones.UpperArmL, V(0, 0, -10));
            return p;
        }).Build());
    public static AnimationClip ThugWalk => s_thugWalk.Value;

    static readonly Lazy<AnimationClip> s_haymaker = new(() =>
    {
        // The head turns against the trunk to keep the face near the target: spine and chest turn
        // 10 + 30 = 40 degrees away, and the head brings back 24 of them.
        var wind = Menace().Torso(V(4, -10, 0), V(4, -30, 0), V(0, 24, 0))
            .Arm(Side.Right, V(-20, 0, 70), V(100), V(0)).Arm(Side.Left, V(50, 0, 20), V(70), V(0));
        var swing = Menace().MoveHips(0, -0.06f, -0.08f).Torso(V(-14, 10, 0), V(-10, 34, 0), V(8, -26, 0))
            .Arm(Side.Right, V(85, 40, 20), V(20), V(0)).Arm(Side.Left, V(10, 0, 30), V(100), V(0))
            .Leg(Side.Right, V(-10, 0, 8), V(-10), V(12)).Leg(Side.Left, V(40, 0, 8), V(-50), V(4));
        // After a wind-up of 0.35 the blow takes only 0.17 of the clip. It is keyed at both 0.52
        // and 0.72, so the pose stands for a fifth of the clip before the arm drops.
        return new ClipMaker(AnimNames.ClipThugPunch, 0.9f, false)
            .Key(0, Menace()).Key(0.35f, wind).Key(0.52f, swing, hold: true).Key(0.72f, swing).Key(1f, Menace()).Build();
    });
    /// <summary>A thug's wide swinging punch.</summary>
    public static AnimationClip ThugPunch => s_haymaker.Value;

    /// <summary>
    /// Returns a new pose on each call, which its users need, because Add changes the pose it is
    /// called on.
    /// </summary>
    static Pose AimPistol() => new Pose()
        .MoveHips(0, -0.015f, 0)
        .Torso(V(-2, 8, 0), V(0, 10, 0), V(-4, -16, 0))
        .Arm(Side.Right, V(86, -8, 0), V(2), V(0))
        .Arm(Side.Left, V(6, 0, 12), V(28), V(6))
        .Leg(Side.Right, V(4, 0, 10), V(-8), V(2)).Leg(Side.Left, V(12, 0, 12), V(-16), V(6));

    static readonly Lazy<AnimationClip> s_pistolIdle = new(() => new ClipMaker(AnimNames.ClipPistolIdle, 2.0f, true)
        .Sample(6, t =>
        {
            float s = MathF.Sin(t * MathF.Tau);
            // Sine on one axis and cosine on the other make the raised arm circle by 1.5 degrees
            // instead of just nodding.
            return AimPistol().Add(Bones.UpperArmR, V(1.5f * s, 1.5f * MathF.Cos(t * MathF.Tau), 0)).Add(Bones.Chest, V(1.5f * s));
        }).Build());
    /// <summary>Standing with the pistol raised at the target (looped).</summary>
    public static AnimationClip PistolIdle => s_pistolIdle.Value;

    static readonly Lazy<AnimationClip> s_pistolShoot = new(() =>
    {
        // Recoil is added on top of the aim: the upper arm rises from 86 to 86 + 22 = 108 degrees.
        var kick = AimPistol().Add(Bones.UpperArmR, V(22)).Add(Bones.LowerArmR, V(12)).Add(Bones.Chest, V(6)).Add(Bones.Head, V(4));
        // The kick peaks at 0.12 and settles slowly: at 0.55 the arm is still 4 degrees high, and
        // it is back on aim at the end.
        return new ClipMaker(AnimNames.ClipPistolShoot, 0.5f, false)
            .Key(0, AimPistol()).Key(0.12f, kick, hold: true).Key(0.55f, AimPistol().Add(Bones.UpperArmR, V(4))).Key(1f, AimPistol()).Build();
    });
    /// <summary>A pistol shot's recoil.</summary>
    public static AnimationClip PistolShoot => s_pistolShoot.Value;

    static readonly Lazy<AnimationClip> s_bossWalk = new(() => new ClipMaker(AnimNames.ClipBossWalk, 1.3f, true)
        .Sample(12, t =>
        {
            var p = Stride(t, thigh: 22, knee: 34, arm: 16, elbow: 40, lean: -4, bob: 0.03f, twist: 8, drop: -0.03f);
            float s = MathF.Sin(t * MathF.Tau);
            // A heavy stomp: the body rolls from side to side over each planted foot.
            p.Add(Bones.Spine, V(0, 0, 5 * s)).Add(Bones.Chest, V(0, 0, -3 * s)).Add(Bones.UpperArmR, V(0, 0, 18)).Add(Bones.UpperArmL, V(0, 0, -18));
            // The sway is added to the offset Stride has already set; passing the sway alone would
            // wipe out its drop and bob.
            p.MoveHips(p.Hips + new Vector3(0.035f * s, 0, 0));
            return p;
        }).Build());
    /// <summary>The boss's heavy walk; the boss's animator plays it in place of the thug walk.</summary>
    public static AnimationClip BossWalk => s_bossWalk.Value;

    // ---- the villain's hoverboard and flight share the hero's clips; only this one is his ----

    static readonly Lazy<AnimationClip> s_board = new(() => new ClipMaker(AnimNames.ClipBoardRide, 1.6f, true)
        .Sample(8, t =>
        {
            float s = MathF.Sin(t * MathF.Tau);
            // The hips turn 70 degrees side on, while spine, chest and head turn back 30 + 20 + 25
            // = 75, so the rider looks almost straight ahead.
            return new Pose().MoveHips(0, -0.12f + 0.015f * s, 0).Turn(Bones.Hips, 0, 70, 0)
                .Torso(V(-8, -30, 2 * s), V(-6, -20, 0), V(0, -25, 0))
                .Arm(Side.Right, V(-10, 0, 45 + 4 * s), V(20), V(0)).Arm(Side.Left, V(30, 0, 50 - 4 * s), V(25), V(0))
                .Leg(Side.Right, V(30, 0, 14), V(-50), V(20)).Leg(Side.Left, V(20, 0, 14), V(-40), V(14));
        }).Build());
    /// <summary>Riding a hoverboard sideways on (looped).</summary>
    public static AnimationClip BoardRide => s_board.Value;

    /// <summary>Every clip, for checks and previews.</summary>
    public static IReadOnlyList<AnimationClip> All => new[]
    {
        Idle, Walk, Run, Shoot, PullBack, Kick, Punch, Evade, Die, Jump, JumpFlip, JumpSpin, JumpDive, Land,
        Swing, Fall, AirRoll, AirRollBack, AirRollBarrel, AirRollSpin, FlyKick, Climb, ArmsAim, ShootLeft, ShootRight,
        WebIdle, WebBreak, ThugIdle, ThugWalk, ThugPunch, PistolIdle, PistolShoot, BossWalk, BoardRide,
    };
}
