/*
 * Checks the animator by its visible results: a test builds a controller in code, puts it on a
 * small rig, steps a test world frame by frame, then reads states, bone angles or log lines. A
 * frame is 1/60 s, so frame counts are times: 30 frames are half a second. Clips that hold a bone
 * at a fixed angle let that angle show which clip plays or how far a blend has gone. Locomotion
 * supplies a shared state machine, which some tests alter before the rig is built; Fall supplies a
 * clip with root motion.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>idle ⇄ walk on bool "walking"; any state → punch on trigger "punch", back to idle at its end;
    /// idle → jump on trigger "jump" (from idle only).</summary>
    static AnimatorController Locomotion()
    {
        // The animator starts in the first state added. The clips hold one bone each at a fixed
        // turn about X: the spine at 0 for idle, 40 for walk and -30 for jump, the right upper arm
        // at 80 for punch.
        var c = new AnimatorController("hero").AddBool("walking").AddTrigger("punch").AddTrigger("jump");
        var idle = c.AddState("idle", RigFixture.Pose("idleClip", Bones.Spine, 0));
        var walk = c.AddState("walk", RigFixture.Pose("walkClip", Bones.Spine, 40));
        var punch = c.AddState("punch", RigFixture.Pose("punchClip", Bones.UpperArmR, 80, length: 0.5f, loop: false));
        var jump = c.AddState("jump", RigFixture.Pose("jumpClip", Bones.Spine, -30));
        // Some tests set a fade's Duration on these transitions by index, so the order of adding
        // matters: idle's first must stay the one to walk.
        idle.AddTransition(walk, 0).When("walking");
        walk.AddTransition(idle, 0).WhenNot("walking");
        idle.AddTransition(jump, 0).When("jump");
        c.AddAnyStateTransition(punch, 0).When("punch");
        // Exit time counts in clip lengths, so 1 is the end of the 0.5 s punch; there is no other
        // condition.
        punch.AddTransition(idle, 0).AfterExitTime(1f);
        return c;
    }

    [Fact]
    public void Bool_and_trigger_transitions_and_the_trigger_is_used_up()
    {
        using var w = new TestWorld();
        var f = new RigFixture(w, Locomotion());
        var a = f.Animator;
        w.Frames(1);
        Assert.True(a.IsInState("idle"));

        a.SetBool("walking", true);
        w.Frames(1);
        Assert.True(a.IsInState("walk"));
        Assert.Equal(40f, RigFixture.TurnX(f.Spine), 1);

        a.SetTrigger("punch");
        w.Frames(1);
        Assert.True(a.IsInState("punch"));
        Assert.False(a.IsTriggerSet("punch")); // consumed by the transition
        // Cleared while the punch still plays: if walking stayed true, idle would pass straight on
        // to walk after the punch and the checks for idle below would fail.
        a.SetBool("walking", false);
        w.Frames(30); // the 0.5 s clip plays out and its exit time returns to idle
        Assert.True(a.IsInState("idle"));
        w.Frames(5);
        Assert.True(a.IsInState("idle")); // the punch does not repeat
    }

    [Fact]
    public void A_trigger_waits_until_a_transition_that_tests_it_can_fire()
    {
        using var w = new TestWorld();
        var f = new RigFixture(w, Locomotion());
        var a = f.Animator;
        a.SetBool("walking", true);
        w.Frames(1);
        a.SetTrigger("jump"); // only idle leads to jump
        w.Frames(5);
        Assert.True(a.IsInState("walk"));
        Assert.True(a.IsTriggerSet("jump"));
        a.SetBool("walking", false);
        // Two frames leave room for one transition each: walk to idle, then idle to jump on the
        // trigger that has been waiting.
        w.Frames(2);
        Assert.True(a.IsInState("jump"));
        Assert.False(a.IsTriggerSet("jump"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_reset_trigger_fires_nothing(bool resetAll)
    {
        using var w = new TestWorld();
        var f = new RigFixture(w, Locomotion());
        var a = f.Animator;
        w.Frames(1);
        // Both triggers could fire from idle on the next frame, so they are taken back before one
        // runs.
        a.SetTrigger("punch");
        a.SetTrigger("jump");
        if (resetAll) a.ResetAllTriggers();
        else { a.ResetTrigger("punch"); a.ResetTrigger("jump"); }
        w.Frames(3);
        Assert.True(a.IsInState("idle"));
        Assert.Equal(0f, RigFixture.TurnX(f.Arm), 1);
    }

    [Theory]
    [InlineData(0f, "still")]
    [InlineData(0.3f, "slow")]
    [InlineData(0.9f, "fast")]
    public void Float_conditions_pick_the_state(float speed, string expected)
    {
        using var w = new TestWorld();
        var c = new AnimatorController().AddFloat("speed");
        var still = c.AddState("still", null);
        var slow = c.AddState("slow", null);
        var fast = c.AddState("fast", null);
        // Links each state to the other two, so one frame is enough for a change between any pair.
        // Conditions on one transition must hold together: slow needs a speed above 0.1 and below
        // 0.6.
        foreach (var from in new[] { still, slow, fast })
        {
            if (from != fast) from.AddTransition(fast, 0).WhenGreater("speed", 0.6f);
            if (from != slow) from.AddTransition(slow, 0).WhenGreater("speed", 0.1f).WhenLess("speed", 0.6f);
            if (from != still) from.AddTransition(still, 0).WhenLess("speed", 0.1f);
        }
        var f = new RigFixture(w, c);
        // Moves off the start state first; otherwise the still case would pass even if no
        // transition ever fired.
        f.Animator.SetFloat("speed", 0.9f);
        w.Frames(1);
        f.Animator.SetFloat("speed", speed);
        w.Frames(1);
        Assert.Equal(expected, f.Animator.CurrentStateName());
    }

    [Fact]
    public void A_cross_fade_blends_the_two_poses_over_its_duration()
    {
        using var w = new TestWorld();
        var c = Locomotion();
        c.BaseLayer.FindState("idle")!.Transitions[0].Duration = 0.5f;
        var f = new RigFixture(w, c);
        w.Frames(1);
        f.Animator.SetBool("walking", true);
        w.Frames(1); // the fade starts
        Assert.True(f.Animator.IsInTransition());
        w.Frames(15); // a quarter second later: half way from 0° to 40°
        Assert.Equal(20f, RigFixture.TurnX(f.Spine), 1);
        w.Frames(20);
        Assert.False(f.Animator.IsInTransition());
        Assert.Equal(40f, RigFixture.TurnX(f.Spine), 1);
    }

    [Fact]
    public void Interrupting_a_cross_fade_continues_from_the_blend_without_a_jump()
    {
        using var w = new TestWorld();
        var c = Locomotion();
        c.BaseLayer.FindState("idle")!.Transitions[0].Duration = 0.5f;
        c.BaseLayer.AnyStateTransitions[0].Duration = 0.5f;
        // The punch now turns the spine, so idle, walk and punch meet in one bone. Its 2 s length
        // keeps the exit-time return to idle out of the 36 frames that follow the trigger.
        c.BaseLayer.FindState("punch")!.Clip = RigFixture.Pose("punchClip", Bones.Spine, -40, length: 2f, loop: false);
        var f = new RigFixture(w, c);
        w.Frames(1);
        f.Animator.SetBool("walking", true);
        w.Frames(16); // half way into walk: 20°
        float before = RigFixture.TurnX(f.Spine);
        f.Animator.SetTrigger("punch");
        w.Frames(1);
        Assert.True(f.Animator.IsInState("punch"));
        Assert.True(f.Animator.IsInTransition());
        float frozen = RigFixture.TurnX(f.Spine);
        // One more step of the old fade is 1/30 of 40°, about 1.3°, so the limit of 1.5° leaves
        // room for that step but not for a second.
        Assert.InRange(frozen, before, before + 1.5f); // no snap back to idle or on to walk
        w.Frames(15); // half way from the frozen blend to -40°
        // A frozen value of 21.3° gives about -9.3° here. A fade that started from walk's 40°
        // would be at 0°, and one from idle's 0° at -20°.
        Assert.Equal((frozen - 40f) / 2f, RigFixture.TurnX(f.Spine), 1);
        w.Frames(20);
        Assert.Equal(-40f, RigFixture.TurnX(f.Spine), 1);
    }

    [Fact]
    public void Poses_are_offsets_from_the_rest_pose()
    {
        using var w = new TestWorld();
        var c = new AnimatorController();
        c.AddState("lean", new AnimationClip("lean")
            .Rotate(Bones.Spine, RotationCurve.Constant(new Vector3(30, 0, 0)))
            .Move(Bones.UpperArmR, PositionCurve.Line(Vector3.Zero, new Vector3(0, 1, 0))));
        var f = new RigFixture(w, c);
        // Set before the first frame, so the animator takes it as the spine's rest rotation.
        var rest = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        f.Spine.LocalRotation = rest;
        w.Frames(30); // half a second in
        // The clip's turn stands on the right of the product, so it acts about the bone's own,
        // already turned axes; swapping the factors would give a different rotation.
        var expected = rest * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30 * Mathx.Deg2Rad);
        Assert.True(Mathx.Angle(expected, f.Spine.LocalRotation) < 0.1f);
        Assert.Equal(0.3f, f.Arm.LocalPosition.X, 3);
        Assert.Equal(0.4f + 0.5f, f.Arm.LocalPosition.Y, 2);
        Assert.Equal(Quaternion.Identity, f.Hips.LocalRotation); // not animated, never written
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 45f)]
    [InlineData(1f, 90f)]
    public void A_higher_layer_blends_over_only_the_bones_it_animates(float weight, float armDegrees)
    {
        using var w = new TestWorld();
        var c = new AnimatorController();
        // Holds the arm at zero, so the layer above has a base pose to blend from: a weight of 0.5
        // then gives 45°.
        c.AddState("base", new AnimationClip("baseClip")
            .Rotate(Bones.Spine, RotationCurve.Constant(new Vector3(30, 0, 0)))
            .Rotate(Bones.UpperArmR, RotationCurve.Constant(Vector3.Zero)));
        c.AddLayer("aim", weight: 0).AddState("aim", RigFixture.Pose("aimClip", Bones.UpperArmR, 90));
        var f = new RigFixture(w, c);
        f.Animator.SetLayerWeight(1, weight);
        w.Frames(2);
        Assert.Equal(armDegrees, Mathx.Angle(Quaternion.Identity, f.Arm.LocalRotation), 1);
        // The aim clip does not touch the spine, so the base layer's lean remains even at full
        // weight.
        Assert.Equal(30f, RigFixture.TurnX(f.Spine), 1);
        Assert.Equal(weight, f.Animator.GetLayerWeight(1));
    }

    [Fact]
    public void A_clip_override_replaces_the_clip_on_one_animator_only()
    {
        using var w = new TestWorld();
        var c = new AnimatorController().AddTrigger("fly");
        var idle = c.AddState("idle", null);
        var jump = c.AddState("jump", RigFixture.Pose("jumpDefault", Bones.Spine, 10));
        idle.AddTransition(jump, 0).When("fly");
        // Both rigs share one controller, so an override that altered the controller itself would
        // show on the other rig.
        var hero = new RigFixture(w, c, "Hero");
        var other = new RigFixture(w, c, "Other");

        var first = new AnimatorOverrides().OverrideClip("jumpDefault", RigFixture.Pose("jumpA", Bones.Spine, 70));
        hero.Animator.Overrides = first;
        hero.Animator.SetTrigger("fly");
        other.Animator.SetTrigger("fly");
        w.Frames(2);
        Assert.Equal(70f, RigFixture.TurnX(hero.Spine), 1);
        Assert.Equal(10f, RigFixture.TurnX(other.Spine), 1);
        Assert.Equal("jumpA", hero.Animator.CurrentClip()!.Name);

        // A new set over the old one, keyed by the controller's own clip name, takes over mid-state.
        var second = new AnimatorOverrides(first).OverrideClip("jumpDefault", RigFixture.Pose("jumpB", Bones.Spine, -50));
        hero.Animator.Overrides = second;
        w.Frames(1);
        Assert.True(hero.Animator.IsInState("jump"));
        Assert.Equal(-50f, RigFixture.TurnX(hero.Spine), 1);
        // Edits the set after it was assigned, so the animator must notice changes made inside it.
        // The lookup then reaches jumpA at 70°, not the controller's own clip at 10°.
        second.OverrideClip("jumpDefault", null); // falls back to the inner set
        w.Frames(1);
        Assert.Equal(70f, RigFixture.TurnX(hero.Spine), 1);
    }

    [Fact]
    public void Overriding_a_clip_the_controller_never_plays_is_reported()
    {
        using var w = new TestWorld();
        var c = new AnimatorController();
        c.AddState("idle", RigFixture.Pose("idleClip", Bones.Spine, 0));
        var f = new RigFixture(w, c);
        f.Animator.OverrideClip("nosuchClip", RigFixture.Pose("x", Bones.Spine, 5));
        w.Frames(2);
        Assert.True(w.Log.Contains("nosuchClip"));
        Assert.Equal(0f, RigFixture.TurnX(f.Spine), 1);
    }

    /// <summary>
    /// One play of the clip lasts 1 s and moves the root 2 units along -Z. The hips are held at
    /// -60°, so the pose can be checked apart from the movement.
    /// </summary>
    static AnimatorController Fall(bool loop)
    {
        var c = new AnimatorController();
        c.AddState("fall", new AnimationClip("fallClip", 1f, loop)
            .Rotate(Bones.Hips, RotationCurve.Constant(new Vector3(-60, 0, 0)))
            .SetRootMotion(PositionCurve.Line(Vector3.Zero, new Vector3(0, 0, -2))));
        return c;
    }

    [Theory]
    [InlineData(true, false, 2f)]
    [InlineData(true, true, 5f)] // two and a half loops
    [InlineData(false, false, 0f)]
    [InlineData(false, true, 0f)]
    public void Root_motion_moves_the_model_only_when_on(bool apply, bool loop, float distance)
    {
        using var w = new TestWorld();
        var f = new RigFixture(w, Fall(loop));
        f.Model.Transform.Position = new Vector3(1, 0, 0);
        f.Model.Transform.Rotation = Mathx.FromEulerDegrees(new Vector3(0, 180, 0)); // the clip's -Z is world +Z
        f.Animator.ApplyRootMotion = apply;
        // 150 frames are 2.5 s, and 2.5 loops of 2 units make 5, so the distance must add up
        // across the loops. 90 frames are 1.5 s, half a second past the end of a single play,
        // where the movement must have stopped at 2.
        w.Frames(loop ? 150 : 90);
        var p = f.Model.Transform.Position;
        Assert.Equal(1f, p.X, 3);
        Assert.Equal(distance, p.Z, 2);
        Assert.Equal(-60f, RigFixture.TurnX(f.Hips), 1); // the pose plays either way
    }

    [Fact]
    public void A_disabled_animator_leaves_the_bones_to_whoever_moves_them()
    {
        using var w = new TestWorld();
        var c = new AnimatorController();
        c.AddState("sway", new AnimationClip("swayClip").Rotate(Bones.Spine, RotationCurve.Swing(Vector3.UnitX, 30)));
        var f = new RigFixture(w, c);
        w.Frames(5);
        f.Animator.Enabled = false;
        // 1.2 rad is about 69°, well beyond the 30° the sway reaches, so the later angle check can
        // tell whether the animator has taken the rotation back.
        var ragdoll = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.2f);
        f.Spine.LocalRotation = ragdoll;
        f.Spine.LocalPosition = new Vector3(0, -0.5f, 0.2f);
        w.Frames(30);
        Assert.Equal(ragdoll, f.Spine.LocalRotation);
        Assert.Equal(new Vector3(0, -0.5f, 0.2f), f.Spine.LocalPosition);

        f.Animator.Enabled = true;
        w.Frames(1);
        Assert.True(Mathx.Angle(Quaternion.Identity, f.Spine.LocalRotation) <= 30.1f);
        Assert.Equal(new Vector3(0, -0.5f, 0.2f), f.Spine.LocalPosition); // rotation-only clip
        f.Animator.Rebind(); // back to the rest pose
        Assert.Equal(Vector3.Zero, f.Spine.LocalPosition);
    }

    [Fact]
    public void Speeds_multiply_into_normalized_time()
    {
        using var w = new TestWorld();
        var c = new AnimatorController().AddFloat("jumpSpeed", 1f);
        c.AddState("jump", new AnimationClip("jumpClip", 2f)).WithSpeedParameter("jumpSpeed").Speed = 2f;
        var f = new RigFixture(w, c);
        // Differs from the parameter's default of 1, which would give a normalized time of 1.5
        // instead of 0.75.
        f.Animator.SetFloat("jumpSpeed", 0.5f);
        f.Animator.Speed = 1.5f;
        w.Frames(60); // 1 s × 2 × 0.5 × 1.5 over a 2 s clip
        Assert.Equal(0.75f, f.Animator.GetNormalizedTime(), 2);
        // Takes effect at once: no frame runs before the time is read, so the value is compared
        // exactly.
        f.Animator.Play("jump", 0, 0.1f);
        Assert.Equal(0.1f, f.Animator.GetNormalizedTime());
    }

    [Fact]
    public void Bad_names_are_reported_once_and_change_nothing()
    {
        using var w = new TestWorld();
        var c = Locomotion();
        // The animator stays in idle throughout, so this condition must be reported without walk
        // ever being entered.
        c.BaseLayer.FindState("walk")!.AddTransition(c.BaseLayer.FindState("jump")!).When("nosuchParam");
        var f = new RigFixture(w, c);
        for (int i = 0; i < 3; i++)
        {
            f.Animator.SetBool("flying", true);
            f.Animator.SetFloat("walking", 1f); // a bool, not a float
            f.Animator.Play("nowhere");
            f.Animator.SetLayerWeight(4, 1f);
            w.Frames(1);
        }
        Assert.True(f.Animator.IsInState("idle"));
        Assert.False(f.Animator.GetBool("walking"));
        // Assert.Single fails on no match as well as on two, so these lines check both that the
        // report was made and that three rounds did not repeat it.
        Assert.Single(w.Log.Lines, l => l.Contains("'flying'"));
        Assert.Single(w.Log.Lines, l => l.Contains("'walking' is a bool"));
        Assert.Single(w.Log.Lines, l => l.Contains("'nowhere'"));
        Assert.Single(w.Log.Lines, l => l.Contains("layer 4"));
        Assert.Single(w.Log.Lines, l => l.Contains("'nosuchParam'"));
        Assert.Equal(0f, new Animator().GetFloat("x")); // unattached, no controller: no crash
    }

    [Fact]
    public void Running_animators_allocate_nothing_per_frame()
    {
        using var w = new TestWorld();
        var c = Locomotion();
        c.AddLayer("aim", 0.5f).AddState("aim", new AnimationClip("aimClip").Rotate(Bones.UpperArmR, RotationCurve.Swing(Vector3.UnitX, 20)));
        var fs = new RigFixture[8];
        for (int i = 0; i < fs.Length; i++) { fs[i] = new RigFixture(w, c, "m" + i); fs[i].Animator.ApplyRootMotion = true; }
        // Lets first-use allocations happen before the measuring starts.
        w.Frames(3);
        long allocated = Allocations.Measure(() =>
        {
            for (int k = 0; k < 40; k++)
            {
                for (int i = 0; i < fs.Length; i++)
                {
                    // Walking flips every 5 frames and the punch is triggered on frames 0, 7, 14,
                    // 21, 28 and 35, so the measured run covers state changes as well as steady
                    // play.
                    fs[i].Animator.SetBool("walking", k % 10 < 5);
                    if (k % 7 == 0) fs[i].Animator.SetTrigger("punch");
                }
                w.Frames(1);
            }
        });
        Assert.Equal(0, allocated);
    }
}
