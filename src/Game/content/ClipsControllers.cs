/*
 * Builds the animation state machines of the hero, the thugs and the villain, and defines the
 * names through which game code drives them. A controller is built on first request: its builder
 * declares the parameters, adds the states with their clips, then wires the transitions, and the
 * result is kept for later callers. Triggers enter states from anywhere, while bools and finished
 * clips lead onward or back to idle. The hero modes share parameters and states; the start state,
 * the use of the speed parameter and the flying transitions are what differs between them.
 */
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Names the game's code and its animators agree on: parameters, states and clips.</summary>
public static class AnimNames
{
    // Hero triggers.
    public const string Shoot = "shoot";
    /// <summary>
    /// One trigger plays two states: PullBack runs to its end, then passes to KickProp, which
    /// returns to idle.
    /// </summary>
    public const string PullBack = "pullBack";
    public const string Evade = "evade";
    public const string Die = "die";
    /// <summary>
    /// Enters idle from any state, which makes it a way out of states with no exit of their own,
    /// such as Jump or FlyKick.
    /// </summary>
    public const string Idle = "idle";
    /// <summary>
    /// Plays the same clip as "jump", but in the Fly state, which goes on to Land once "flying" is
    /// false. That bool has to be true when this fires, or Fly is left at once.
    /// </summary>
    public const string Fly = "fly";
    /// <summary>
    /// Enters Jump, which has no transition out, so its last pose stays until another trigger
    /// fires.
    /// </summary>
    public const string Jump = "jump";
    public const string Land = "land";
    /// <summary>
    /// Leads the hero to ClimbFall and from there back to Climb, not to the state called Fall,
    /// which belongs to the flying transitions.
    /// </summary>
    public const string Fall = "fall";
    public const string Swing = "swing";
    /// <summary>
    /// Enters FlyKick. The kick that follows a pull is KickProp and needs no trigger of its own.
    /// </summary>
    public const string Kick = "kick";
    public const string Revive = "revive";
    /// <summary>Shot with the left hand on the arms layer.</summary>
    public const string ShotLeft = "0";
    /// <summary>Shot with the right hand on the arms layer.</summary>
    public const string ShotRight = "1";

    // Hero bools.
    public const string IsDead = "isDead";
    /// <summary>Set while the hero sails between two points of a web-fighting level.</summary>
    public const string Flying = "flying";
    /// <summary>
    /// Keeps the hero in ClimbFall; clearing it lets him climb again, so it has to be true when
    /// "fall" fires.
    /// </summary>
    public const string IsFalling = "isFalling";
    /// <summary>
    /// While true it blocks the flying hero's moves to letting go, falling, running and climbing.
    /// It has to be true when "swing" fires, or the swing is left at once.
    /// </summary>
    public const string IsFlying = "isFlying";
    public const string IsGrounded = "isGrounded";
    public const string IsWall = "isWall";

    // Hero floats.
    public const string ThrowSpeed = "throwSpeed";
    public const string PullSpeed = "pullSpeed";
    /// <summary>
    /// Scales KickProp only; FlyKick plays at its own rate.
    /// </summary>
    public const string KickSpeed = "kickSpeed";
    /// <summary>
    /// Scales Fly only; Jump is not affected, though it uses the same clip.
    /// </summary>
    public const string JumpSpeed = "jumpSpeed";
    /// <summary>Climbing speed, the joystick's deflection.</summary>
    public const string Speed = "speed";
    public const string AirRollMultiplier = "airRollMultiplier";

    // Enemy parameters.
    public const string IsPistol = "isPistol";
    public const string Walking = "walking";
    public const string Punch = "punch";
    /// <summary>
    /// WebIdle has no exit, so a webbed thug stays in it until "webBreak" or another trigger fires.
    /// </summary>
    public const string WebIdle = "webIdle";
    public const string WebBreak = "webBreak";
    public const string WalkingSpeed = "walkingSpeed";

    // Villain parameters (with isFlying, isGrounded, swing, idle and die above).
    public const string Roll = "roll";

    /// <summary>The hero's layer of two-handed shots (index 1).</summary>
    public const int ArmsLayer = 1;

    // Clip names; overrides key on these.
    public const string ClipIdle = "Idle";
    public const string ClipWalk = "Walk";
    public const string ClipRun = "Run";
    public const string ClipShoot = "Shoot";
    public const string ClipPullBack = "PullBack";
    public const string ClipKick = "Kick";
    public const string ClipPunch = "Punch";
    public const string ClipEvade = "Evade";
    public const string ClipDie = "Die";
    /// <summary>The jump between points; the route swaps it for a variant.</summary>
    public const string ClipJump = "Jump";
    public const string ClipJumpFlip = "JumpFlip";
    public const string ClipJumpSpin = "JumpSpin";
    public const string ClipJumpDive = "JumpDive";
    public const string ClipLand = "Land";
    public const string ClipSwing = "Swing";
    public const string ClipFall = "Fall";
    /// <summary>The let-go clip; the flying hero swaps it for a variant.</summary>
    public const string ClipAirRoll = "AirRoll";
    public const string ClipAirRollBack = "AirRollBack";
    public const string ClipAirRollBarrel = "AirRollBarrel";
    public const string ClipAirRollSpin = "AirRollSpin";
    public const string ClipFlyKick = "FlyKick";
    public const string ClipClimb = "Climb";
    public const string ClipArmsAim = "ArmsAim";
    public const string ClipShootLeft = "ShootLeft";
    public const string ClipShootRight = "ShootRight";
    public const string ClipWebIdle = "WebIdle";
    public const string ClipWebBreak = "WebBreak";
    public const string ClipThugIdle = "ThugIdle";
    public const string ClipThugWalk = "ThugWalk";
    public const string ClipThugPunch = "ThugPunch";
    public const string ClipPistolIdle = "PistolIdle";
    public const string ClipPistolShoot = "PistolShoot";
    public const string ClipBossWalk = "BossWalk";
    public const string ClipBoardRide = "BoardRide";
}

/// <summary>Which kind of scene a hero animator serves: it decides the starting state and which bools steer it.</summary>
public enum HeroMode { WebFighting, Lobby, Climbing, Flying }

/// <summary>The state machines of the hero, the thugs and the villain. Each is built once per kind and shared.</summary>
public static class Controllers
{
    /// <summary>
    /// Indexed by the number of the HeroMode value, so the order here has to follow the enum.
    /// Animators of one mode hold the same controller: a state or transition changed on it would
    /// show in all of them.
    /// </summary>
    static readonly Lazy<AnimatorController>[] s_hero =
    {
        new(() => BuildHero(HeroMode.WebFighting)), new(() => BuildHero(HeroMode.Lobby)),
        new(() => BuildHero(HeroMode.Climbing)), new(() => BuildHero(HeroMode.Flying)),
    };
    /// <summary>
    /// Passing the method itself delays the build, and with it the making of the clips it uses,
    /// until the first read.
    /// </summary>
    static readonly Lazy<AnimatorController> s_enemy = new(BuildEnemy);
    static readonly Lazy<AnimatorController> s_villain = new(BuildVillain);

    /// <summary>The hero's controller for a kind of scene. Every mode has every hero parameter, so any controller code
    /// can talk to any of them.</summary>
    public static AnimatorController Hero(HeroMode mode = HeroMode.WebFighting)
    {
        // A value outside the enum falls back to WebFighting. The uint comparison tests both ends
        // at once: -1 becomes 4294967295, which is not below 4, so index 0 is used.
        int i = (int)mode;
        return s_hero[(uint)i < (uint)s_hero.Length ? i : 0].Value;
    }

    /// <summary>The thugs' and the boss's controller.</summary>
    public static AnimatorController Enemy => s_enemy.Value;
    public static AnimatorController Villain => s_villain.Value;

    /// <summary>
    /// The full set of states is made for every mode. Outside Flying no transition leads to Run or
    /// LetGo; they are there so that the modes stay alike.
    /// </summary>
    static AnimatorController BuildHero(HeroMode mode)
    {
        var c = new AnimatorController("Hero." + mode);
        foreach (var t in new[] { AnimNames.Shoot, AnimNames.PullBack, AnimNames.Evade, AnimNames.Die, AnimNames.Idle, AnimNames.Fly,
                     AnimNames.Jump, AnimNames.Land, AnimNames.Fall, AnimNames.Swing, AnimNames.Kick, AnimNames.Revive,
                     AnimNames.ShotLeft, AnimNames.ShotRight })
            c.AddTrigger(t);
        foreach (var b in new[] { AnimNames.IsDead, AnimNames.Flying, AnimNames.IsFalling, AnimNames.IsFlying, AnimNames.IsGrounded, AnimNames.IsWall })
            c.AddBool(b);
        // Playback factors start at 1, the clip's own rate, so a state plays normally even before
        // game code sets them.
        foreach (var f in new[] { AnimNames.ThrowSpeed, AnimNames.PullSpeed, AnimNames.KickSpeed, AnimNames.JumpSpeed, AnimNames.AirRollMultiplier })
            c.AddFloat(f, 1f);
        // At 0 the climb clip stands still until a speed is given. In the other modes this value
        // is not linked to a state.
        c.AddFloat(AnimNames.Speed, mode == HeroMode.Climbing ? 0f : 1f);

        var idle = c.AddState("Idle", Clips.Idle);
        var shoot = c.AddState("Shoot", Clips.Shoot).WithSpeedParameter(AnimNames.ThrowSpeed);
        var pull = c.AddState("PullBack", Clips.PullBack).WithSpeedParameter(AnimNames.PullSpeed);
        var kickProp = c.AddState("KickProp", Clips.Kick).WithSpeedParameter(AnimNames.KickSpeed);
        var evade = c.AddState("Evade", Clips.Evade);
        var dead = c.AddState("Dead", Clips.Die);
        var die = c.AddState("Die", Clips.Die);
        var jump = c.AddState("Jump", Clips.Jump);
        var fly = c.AddState("Fly", Clips.Jump).WithSpeedParameter(AnimNames.JumpSpeed);
        var land = c.AddState("Land", Clips.Land);
        var swing = c.AddState("Swing", Clips.Swing);
        var letGo = c.AddState("LetGo", Clips.AirRoll).WithSpeedParameter(AnimNames.AirRollMultiplier);
        var fall = c.AddState("Fall", Clips.Fall);
        var run = c.AddState("Run", Clips.Run);
        var climb = c.AddState("Climb", Clips.Climb);
        // Flying mode enters Climb too, but there the clip runs at its own rate, whatever "speed"
        // holds.
        if (mode == HeroMode.Climbing) climb.WithSpeedParameter(AnimNames.Speed);
        var climbFall = c.AddState("ClimbFall", Clips.Fall);
        var flyKick = c.AddState("FlyKick", Clips.FlyKick);
        // Flying mode also starts in idle, and idle has no transition of its own, so it takes a
        // trigger such as "swing" to bring the hero into the flying states.
        c.BaseLayer.DefaultState = mode == HeroMode.Climbing ? climb : idle;

        // Death first: a death that sets "isDead" too is undone by clearing it; one without (on the roof) by "revive".
        c.AddAnyStateTransition(dead, 0.1f).When(AnimNames.Die).When(AnimNames.IsDead);
        // Taken when "isDead" is false. It has to stay below the entry for Dead, since its single
        // condition also holds whenever both conditions of that one do. Die has no exit, so the
        // body stays down until a trigger such as "revive" fires.
        c.AddAnyStateTransition(die, 0.1f).When(AnimNames.Die);
        c.AddAnyStateTransition(idle, 0.25f).When(AnimNames.Revive);
        c.AddAnyStateTransition(idle, 0.15f).When(AnimNames.Idle);
        // A shot fired during a shot restarts the clip instead of being lost on a state that is
        // already playing.
        c.AddAnyStateTransition(shoot, 0.1f).When(AnimNames.Shoot).CanTransitionToSelf = true;
        c.AddAnyStateTransition(pull, 0.1f).When(AnimNames.PullBack);
        c.AddAnyStateTransition(evade, 0.05f).When(AnimNames.Evade);
        c.AddAnyStateTransition(fly, 0.1f).When(AnimNames.Fly);
        c.AddAnyStateTransition(jump, 0.1f).When(AnimNames.Jump);
        c.AddAnyStateTransition(land, 0.1f).When(AnimNames.Land);
        // Catching a new web while still swinging restarts the swing.
        c.AddAnyStateTransition(swing, 0.12f).When(AnimNames.Swing).CanTransitionToSelf = true;
        c.AddAnyStateTransition(flyKick, 0.1f).When(AnimNames.Kick);
        c.AddAnyStateTransition(climbFall, 0.15f).When(AnimNames.Fall);

        // "isDead" does two jobs: it picks Dead over Die when the trigger fires, and it keeps the
        // body down until it is cleared.
        dead.AddTransition(idle, 0.3f).WhenNot(AnimNames.IsDead);
        // Exit time 1 lets the whole clip play; the 0.25 blend then covers the gap between its
        // last pose and idle.
        shoot.AddTransition(idle, 0.25f).AfterExitTime(1f);
        pull.AddTransition(kickProp, 0.1f).AfterExitTime(1f);
        kickProp.AddTransition(idle, 0.25f).AfterExitTime(1f);
        evade.AddTransition(idle, 0.2f).AfterExitTime(1f);
        fly.AddTransition(land, 0.12f).WhenNot(AnimNames.Flying);
        land.AddTransition(idle, 0.25f).AfterExitTime(1f);
        letGo.AddTransition(fall, 0.2f).AfterExitTime(1f);
        climbFall.AddTransition(climb, 0.25f).WhenNot(AnimNames.IsFalling);

        if (mode == HeroMode.Flying)
        {
            // On a web, letting go, falling, running and wall climbing follow the three bools.
            swing.AddTransition(letGo, 0.1f).WhenNot(AnimNames.IsFlying).WhenNot(AnimNames.IsGrounded).WhenNot(AnimNames.IsWall);
            // In these airborne states ground and wall take effect at once, so a landing cuts the
            // roll short instead of waiting for its clip to end. Run is listed before Climb for
            // the case that both bools are true.
            foreach (var from in new[] { swing, letGo, fall })
            {
                from.AddTransition(run, 0.15f).WhenNot(AnimNames.IsFlying).When(AnimNames.IsGrounded);
                from.AddTransition(climb, 0.15f).WhenNot(AnimNames.IsFlying).When(AnimNames.IsWall);
            }
            // Running off an edge goes to Fall directly, without the roll that follows a web.
            run.AddTransition(fall, 0.2f).WhenNot(AnimNames.IsFlying).WhenNot(AnimNames.IsGrounded).WhenNot(AnimNames.IsWall);
            // Asks only for ground, so a climber who reaches the floor starts to run even while
            // "isWall" is still true.
            climb.AddTransition(run, 0.2f).WhenNot(AnimNames.IsFlying).When(AnimNames.IsGrounded);
            climb.AddTransition(fall, 0.2f).WhenNot(AnimNames.IsFlying).WhenNot(AnimNames.IsGrounded).WhenNot(AnimNames.IsWall);
        }

        // Layer 1: two-handed shooting over whatever the legs do; off until the game raises its weight.
        var arms = c.AddLayer("Arms", 0f);
        // The resting pose between shots. It is added first because no default state is named for
        // this layer.
        var aim = arms.AddState("Aim", Clips.ArmsAim);
        var left = arms.AddState("ShootLeft", Clips.ShootLeft);
        var right = arms.AddState("ShootRight", Clips.ShootRight);
        arms.AddAnyStateTransition(left, 0.05f).When(AnimNames.ShotLeft).CanTransitionToSelf = true;
        arms.AddAnyStateTransition(right, 0.05f).When(AnimNames.ShotRight).CanTransitionToSelf = true;
        left.AddTransition(aim, 0.15f).AfterExitTime(1f);
        right.AddTransition(aim, 0.15f).AfterExitTime(1f);
        return c;
    }

    /// <summary>
    /// Thugs with fists and thugs with pistols share this graph; "isPistol" decides whether they
    /// rest in Idle or in PistolIdle.
    /// </summary>
    static AnimatorController BuildEnemy()
    {
        var c = new AnimatorController("Enemy");
        c.AddBool(AnimNames.IsPistol).AddBool(AnimNames.Walking);
        c.AddTrigger(AnimNames.Punch).AddTrigger(AnimNames.WebIdle).AddTrigger(AnimNames.WebBreak).AddTrigger(AnimNames.Shoot);
        c.AddFloat(AnimNames.WalkingSpeed, 1f);

        var idle = c.AddState("Idle", Clips.ThugIdle);
        var walk = c.AddState("Walk", Clips.ThugWalk).WithSpeedParameter(AnimNames.WalkingSpeed);
        var aim = c.AddState("PistolIdle", Clips.PistolIdle);
        var fire = c.AddState("PistolShoot", Clips.PistolShoot);
        var punch = c.AddState("Punch", Clips.ThugPunch);
        var webIdle = c.AddState("WebIdle", Clips.WebIdle);
        var webBreak = c.AddState("WebBreak", Clips.WebBreak);

        c.AddAnyStateTransition(webIdle, 0.1f).When(AnimNames.WebIdle);
        c.AddAnyStateTransition(webBreak, 0.08f).When(AnimNames.WebBreak);
        c.AddAnyStateTransition(punch, 0.1f).When(AnimNames.Punch);
        c.AddAnyStateTransition(fire, 0.05f).When(AnimNames.Shoot).CanTransitionToSelf = true;

        // Listed before Walk, so an armed thug in Idle aims even if "walking" is set. One who is
        // armed while already walking goes on until "walking" is cleared, then passes through Idle
        // to the aim.
        idle.AddTransition(aim, 0.2f).When(AnimNames.IsPistol);
        idle.AddTransition(walk, 0.2f).When(AnimNames.Walking);
        walk.AddTransition(idle, 0.25f).WhenNot(AnimNames.Walking);
        aim.AddTransition(idle, 0.25f).WhenNot(AnimNames.IsPistol);
        // Has to come before the next line, which has no bool condition and so holds whenever this
        // one does.
        fire.AddTransition(aim, 0.15f).AfterExitTime(1f).When(AnimNames.IsPistol);
        fire.AddTransition(idle, 0.2f).AfterExitTime(1f);
        punch.AddTransition(idle, 0.25f).AfterExitTime(1f);
        webBreak.AddTransition(idle, 0.2f).AfterExitTime(1f);
        return c;
    }

    /// <summary>
    /// Swing has no exit here, so the villain stays in it until "roll", "idle" or "die" fires.
    /// </summary>
    static AnimatorController BuildVillain()
    {
        var c = new AnimatorController("Villain");
        c.AddBool(AnimNames.IsFlying).AddBool(AnimNames.IsGrounded);
        c.AddTrigger(AnimNames.Swing).AddTrigger(AnimNames.Roll).AddTrigger(AnimNames.Idle).AddTrigger(AnimNames.Die);
        // Added first on purpose: no default state is named and no transition leads to Ride, so it
        // can only be the starting state.
        c.AddState("Ride", Clips.BoardRide);
        var idle = c.AddState("Idle", Clips.Idle);
        var swing = c.AddState("Swing", Clips.Swing);
        var roll = c.AddState("Roll", Clips.AirRoll);
        var fall = c.AddState("Fall", Clips.Fall);
        var die = c.AddState("Die", Clips.Die);
        c.AddAnyStateTransition(die, 0.1f).When(AnimNames.Die);
        c.AddAnyStateTransition(idle, 0.15f).When(AnimNames.Idle);
        c.AddAnyStateTransition(swing, 0.12f).When(AnimNames.Swing).CanTransitionToSelf = true;
        c.AddAnyStateTransition(roll, 0.1f).When(AnimNames.Roll);
        // The roll goes through Fall even on the ground; with "isGrounded" already true, Fall then
        // passes straight on to Idle.
        roll.AddTransition(fall, 0.2f).AfterExitTime(1f);
        fall.AddTransition(idle, 0.2f).When(AnimNames.IsGrounded);
        return c;
    }
}
