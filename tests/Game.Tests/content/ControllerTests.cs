/*
 * Drives the hero and enemy animator controllers the way a game would, by setting triggers, bools
 * and floats, and checks which states follow. Hero and Enemy build a character in a headless
 * ContentWorld and hand back its animator; Until then steps frames until a state is reached or
 * time runs out. The order of the Until calls is part of each test, as it spells out the expected
 * path through the states. Two theories check parameter names and types on the controllers
 * directly, and the last test measures allocation while three characters animate.
 */
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests.Content;

public sealed class ControllerTests : IDisposable
{
    readonly ContentWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The single frame lets the animator enter its starting state, which some tests read straight
    /// away: Idle for Flying, Climb for Climbing.
    /// </summary>
    Animator Hero(HeroMode mode = HeroMode.WebFighting)
    {
        var hero = Characters.BuildHero(_w.Scene, null, false, Controllers.Hero(mode));
        _w.Frames(1);
        return hero.Crawler.Animator;
    }

    Animator Enemy(EnemyKind kind = EnemyKind.Walker)
    {
        var e = Characters.BuildEnemy(_w.Scene, null, kind);
        _w.Frames(1);
        return e.Animator;
    }

    /// <summary>
    /// The state is tested before a frame is stepped, so this returns at once when it is already
    /// there. Stepping one frame at a time catches short states that a longer wait would skip. The
    /// limit counts 60 frames to a second, so the default of 3 allows 180 frames.
    /// </summary>
    void Until(Animator a, string state, float seconds = 3f)
    {
        for (int f = 0; f < seconds * 60 && !a.IsInState(state); f++) _w.Frames(1);
        Assert.True(a.IsInState(state), $"still in {a.CurrentStateName()}, wanted {state}");
    }

    public static TheoryData<string, AnimatorParameterType> HeroParameters => new()
    {
        { "shoot", AnimatorParameterType.Trigger }, { "pullBack", AnimatorParameterType.Trigger }, { "evade", AnimatorParameterType.Trigger },
        { "die", AnimatorParameterType.Trigger }, { "idle", AnimatorParameterType.Trigger }, { "fly", AnimatorParameterType.Trigger },
        { "jump", AnimatorParameterType.Trigger }, { "land", AnimatorParameterType.Trigger }, { "fall", AnimatorParameterType.Trigger },
        { "swing", AnimatorParameterType.Trigger }, { "kick", AnimatorParameterType.Trigger }, { "revive", AnimatorParameterType.Trigger },
        { "0", AnimatorParameterType.Trigger }, { "1", AnimatorParameterType.Trigger },
        { "isDead", AnimatorParameterType.Bool }, { "flying", AnimatorParameterType.Bool }, { "isFalling", AnimatorParameterType.Bool },
        { "isFlying", AnimatorParameterType.Bool }, { "isGrounded", AnimatorParameterType.Bool }, { "isWall", AnimatorParameterType.Bool },
        { "throwSpeed", AnimatorParameterType.Float }, { "pullSpeed", AnimatorParameterType.Float }, { "kickSpeed", AnimatorParameterType.Float },
        { "jumpSpeed", AnimatorParameterType.Float }, { "speed", AnimatorParameterType.Float }, { "airRollMultiplier", AnimatorParameterType.Float },
    };

    [Theory]
    [MemberData(nameof(HeroParameters))]
    public void Every_hero_mode_has_every_parameter_the_game_sets(string name, AnimatorParameterType type)
    {
        foreach (var mode in Enum.GetValues<HeroMode>())
        {
            var c = Controllers.Hero(mode);
            int i = c.IndexOfParameter(name);
            // A missing parameter gives a negative index, so this has to come before the lookup
            // below; the message names the controller that lacks it.
            Assert.True(i >= 0, $"{c.Name} lacks '{name}'");
            Assert.Equal(type, c.Parameters[i].Type);
        }
    }

    [Theory]
    [InlineData("isPistol", AnimatorParameterType.Bool)]
    [InlineData("walking", AnimatorParameterType.Bool)]
    [InlineData("punch", AnimatorParameterType.Trigger)]
    [InlineData("webIdle", AnimatorParameterType.Trigger)]
    [InlineData("webBreak", AnimatorParameterType.Trigger)]
    [InlineData("shoot", AnimatorParameterType.Trigger)]
    [InlineData("walkingSpeed", AnimatorParameterType.Float)]
    public void The_enemy_controller_has_every_parameter_the_game_sets(string name, AnimatorParameterType type)
    {
        int i = Controllers.Enemy.IndexOfParameter(name);
        Assert.True(i >= 0);
        Assert.Equal(type, Controllers.Enemy.Parameters[i].Type);
    }

    [Fact]
    public void A_death_that_sets_isDead_ends_when_it_clears_and_a_death_without_it_ends_on_revive()
    {
        var a = Hero();
        // With isDead set alongside the trigger, the fall goes on to Dead and stays there. The two
        // seconds that follow show that the state does not time out.
        a.SetTrigger("die"); a.SetBool("isDead", true);
        Until(a, "Dead");
        _w.Seconds(2);
        Assert.True(a.IsInState("Dead"));
        // Clearing the triggers first makes sure no leftover one decides the next state, so the
        // way back to Idle is down to isDead alone.
        a.ResetAllTriggers(); a.SetBool("isDead", false);
        Until(a, "Idle");

        // isDead is now false, so this death stays in Die, however long it lasts, until revive is
        // set.
        a.SetTrigger("die");
        Until(a, "Die");
        _w.Seconds(2);
        Assert.True(a.IsInState("Die"));
        a.SetTrigger("revive");
        Until(a, "Idle");
        Assert.Empty(_w.Problems());
    }

    [Fact]
    public void Shots_pulls_and_jumps_between_points_play_through_and_come_back_to_idle()
    {
        var a = Hero();
        a.SetTrigger("shoot");
        Until(a, "Shoot");
        _w.Seconds(0.3f);
        // Kept to recognise a restart: had the throw simply played on, the time two frames later
        // would be larger than this, not smaller.
        float t = a.GetNormalizedTime();
        a.SetTrigger("shoot");                          // the second end restarts the throw
        _w.Frames(2);
        Assert.True(a.IsInState("Shoot") && a.GetNormalizedTime() < t);
        Until(a, "Idle");

        // No further trigger is set after pullBack, so the steps through KickProp and back to Idle
        // must follow by themselves.
        a.SetFloat("pullSpeed", 2f);
        a.SetTrigger("pullBack");
        Until(a, "PullBack");
        Until(a, "KickProp", 1.5f);                     // twice as fast: the 1.2 s pull is done in well under a second
        Until(a, "Idle");

        // The trigger starts the flight and the bool keeps it going. Clearing the bool is enough
        // to land, and the landing then returns to Idle unaided.
        a.SetTrigger("fly"); a.SetBool("flying", true);
        Until(a, "Fly");
        _w.Seconds(2);
        Assert.True(a.IsInState("Fly"));
        a.SetBool("flying", false);
        Until(a, "Land");
        Until(a, "Idle");
    }

    [Fact]
    public void Flying_follows_the_web_the_ground_and_the_wall()
    {
        var a = Hero(HeroMode.Flying);
        Assert.True(a.IsInState("Idle"));
        a.SetBool("isFlying", true); a.SetTrigger("swing");
        Until(a, "Swing");
        // Losing the web passes through LetGo before Fall, with no other input, so both are
        // awaited in that order.
        a.SetBool("isFlying", false);
        Until(a, "LetGo");
        Until(a, "Fall");
        a.SetBool("isWall", true);
        Until(a, "Climb");
        // Both flags change before the next frame, so the climb sees the wall gone and the ground
        // present together and goes to Run.
        a.SetBool("isWall", false); a.SetBool("isGrounded", true);
        Until(a, "Run");
        a.SetTrigger("kick");
        Until(a, "FlyKick");
    }

    [Fact]
    public void Climbing_starts_on_the_wall_at_the_joysticks_pace_and_the_arms_layer_shoots_each_hand()
    {
        var a = Hero(HeroMode.Climbing);
        Assert.True(a.IsInState("Climb"));
        float t0 = a.GetNormalizedTime();
        _w.Seconds(0.5f);
        // Exact equality is meant: nothing has set speed yet, and the time must not creep at all
        // while the state stays Climb.
        Assert.Equal(t0, a.GetNormalizedTime());        // joystick centred: the climb holds still
        a.SetFloat("speed", 1f);
        _w.Seconds(0.5f);
        Assert.True(a.GetNormalizedTime() > t0 + 0.3f);

        a.SetTrigger("fall"); a.SetBool("isFalling", true);
        Until(a, "ClimbFall");
        a.SetBool("isFalling", false);
        Until(a, "Climb");

        // Layer 1 holds the arms and runs its own states beside the body on layer 0. The trigger
        // named 0 shoots with the left hand and the one named 1 with the right.
        a.SetLayerWeight(1, 0.8f);
        a.SetTrigger("0");
        _w.Frames(3);
        Assert.True(a.IsInState("ShootLeft", 1));
        // Set only three frames into the left shot, so the right hand must be able to cut in
        // without waiting for the left to finish.
        a.SetTrigger("1");
        _w.Frames(3);
        Assert.True(a.IsInState("ShootRight", 1));
        _w.Seconds(1);
        Assert.True(a.IsInState("Aim", 1));
        // The body has kept climbing while the arms went through their shots and settled in Aim.
        Assert.True(a.IsInState("Climb"));
    }

    [Fact]
    public void Thugs_walk_aim_shoot_get_caught_and_break_free()
    {
        var a = Enemy();
        a.SetBool("walking", true);
        Until(a, "Walk");
        a.SetBool("walking", false);
        Until(a, "Idle");
        // This flag stays set to the end of the test, so the shot and the web break both come back
        // to PistolIdle, not to Idle.
        a.SetBool("isPistol", true);
        Until(a, "PistolIdle");
        a.SetTrigger("shoot");
        Until(a, "PistolShoot");
        Until(a, "PistolIdle");
        a.SetTrigger("webIdle");
        Until(a, "WebIdle");
        // Being caught has no end of its own; the thug stays in WebIdle until webBreak is set.
        _w.Seconds(2);
        Assert.True(a.IsInState("WebIdle"));
        a.SetTrigger("webBreak");
        Until(a, "WebBreak");
        Until(a, "PistolIdle");
        a.SetTrigger("punch");
        Until(a, "Punch");
        Assert.Empty(_w.Problems());
    }

    [Fact]
    public void The_boss_walks_heavily_at_the_pace_it_is_given()
    {
        var a = Enemy(EnemyKind.Boss);
        a.SetBool("walking", true);
        Until(a, "Walk");
        _w.Seconds(0.3f);
        // The boss uses the same state name as the walker, so the clip itself is compared to show
        // that its own walk is playing.
        Assert.Same(Clips.BossWalk, a.CurrentClip());
        // A pace of 0 must freeze the walk without leaving it. No frame runs between this and
        // reading the time, so the order of the two lines does not matter.
        a.SetFloat("walkingSpeed", 0f);
        float t = a.GetNormalizedTime();
        _w.Seconds(0.3f);
        Assert.Equal(t, a.GetNormalizedTime());
    }

    [Fact]
    public void Playing_and_blending_the_clips_allocates_nothing_per_frame()
    {
        var hero = Hero();
        var thug = Enemy();
        var boss = Enemy(EnemyKind.Boss);
        thug.SetBool("walking", true);
        boss.SetBool("walking", true);
        string[] moves = { "shoot", "idle", "pullBack", "evade", "idle", "fly" };
        // The callback's frame number goes on counting from the warmup. Frames 0 and 40 fall
        // inside the 60 warmup frames, and the measured triggers come at 80, 120, 160, 200, 240
        // and 280, which picks moves 2, 3, 4, 5, 0 and 1: the full list once. The thug alternates
        // between caught and free on the same beats. Setting the triggers is measured too, so it
        // must not allocate either.
        long bytes = _w.AllocatedOver(240, f =>
        {
            if (f % 40 != 0) return;
            hero.SetTrigger(moves[f / 40 % moves.Length]);
            thug.SetTrigger(f % 80 == 0 ? "webIdle" : "webBreak");
        }, warmup: 60);
        Assert.Equal(0, bytes);
    }
}
