/*
 * Tests how a boss takes damage, moves and ends the level, in a small headless fight scene. The
 * World helper builds the scene with its UI, puts one boss ten units in front of the hero and runs
 * two frames; each test then sets the boss off with Activate, or leaves that out on purpose. Hits
 * come from direct calls to EnableRagdoll, whose first argument is true for a prop and false for a
 * web, from the elemental Die methods, or from a tap or an explosion. The numbers rest on a web
 * costing 5 health by default.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

public sealed class BossTests
{
    /// <summary>
    /// The config callback runs before the boss is built, so bossesHp and the speeds are already in
    /// place when the boss is created. With stay false the boss is free to walk once it is
    /// activated.
    /// </summary>
    static FightWorld World(out BossWebFighting boss, Action<ConfigWebFighting>? config = null, Action<FightWorld, Scene>? more = null, bool stay = true)
    {
        // A lambda can't capture an out parameter, so the boss goes into this local and is copied
        // to the parameter after the scene has been built.
        BossWebFighting b = null!;
        var w = new FightWorld((w, s) =>
        {
            b = (BossWebFighting)WebFightKit.Enemy(w.Point.Transform, new Vector3(0, 0, -10), new WebFightKit.EnemyOptions { Boss = true, Stay = stay }, w.Ui!.Markers);
            WebFightHud.BossBar(w.Ui, b);
            WebFightHud.BuildTips(s, w.Ui);
            // Runs last, so extras are added to a scene that already has the boss, its bar and the
            // tips.
            more?.Invoke(w, s);
        }, ui: true, config: config);
        w.Frames(2);
        boss = b;
        return w;
    }

    /// <summary>
    /// Death comes on the hit that brings health to zero or below. At 100 health and 5 a web, 19
    /// webs leave 5 and the 20th kills; two props are enough, so one prop costs at least 50 but
    /// less than 100.
    /// </summary>
    [Theory]
    [InlineData(2, false, 1)]
    [InlineData(100, false, 20)]
    [InlineData(100, true, 2)]
    public void Health_runs_out_after_so_many_web_or_prop_hits(int hp, bool props, int hits)
    {
        using var w = World(out var boss, c => c.bossesHp = hp);
        boss.Activate();
        w.Frames(1);
        // Stops one hit short of the expected number, to prove that the boss doesn't die early.
        // With one expected hit the loop doesn't run.
        for (int i = 0; i < hits - 1; i++) boss.EnableRagdoll(props, true);
        Assert.False(boss.isDead);
        boss.EnableRagdoll(props, true);
        Assert.True(boss.isDead);
        Assert.False(boss._bossHp!._hpCanvas!.ActiveSelf);
    }

    [Fact]
    public void The_bar_drops_red_at_once_and_white_a_moment_later()
    {
        using var w = World(out var boss, c => c.bossesHp = 100);
        boss.Activate();
        w.Frames(1);
        var hp = boss._bossHp!;
        Assert.True(hp._hpCanvas!.ActiveSelf);
        // The white slider's range comes from bossesHp, so its full length stands for the
        // configured health.
        Assert.Equal(100, hp._sliderWhite!.Max);
        boss.EnableRagdoll(false, true);
        Assert.Equal(95, hp._sliderRed!.Value);
        Assert.Equal(100, hp._sliderWhite.Value);
        // The red slider shows the new value in the same call, while the white one needs time to
        // pass: 0.35 s is enough for it to reach 95.
        w.Seconds(0.35f);
        Assert.Equal(95, hp._sliderWhite.Value);
    }

    [Fact]
    public void A_hit_after_death_lowers_the_health_again_and_the_bar_stays_hidden()
    {
        // Keeps the default health, which a single prop hit uses up.
        using var w = World(out var boss);
        boss.Activate();
        boss.EnableRagdoll(true, true);
        Assert.True(boss.isDead);
        // Read after the fatal hit, so the next assertion measures just what the later web takes
        // off.
        int hp = boss.Hp;
        boss.EnableRagdoll(false, true);
        Assert.Equal(hp - w.Config.webDamageToBoss, boss.Hp);
        Assert.True(boss.isDead);
        Assert.False(boss._bossHp!._hpCanvas!.ActiveSelf);
    }

    [Theory]
    [InlineData(WebElementType.Lightning)]
    [InlineData(WebElementType.Fire)]
    [InlineData(WebElementType.Frost)]
    [InlineData(WebElementType.Water)]
    [InlineData(WebElementType.BlackHole)]
    public void An_elemental_web_costs_a_boss_what_a_web_does_and_never_its_death(WebElementType kind)
    {
        using var w = World(out var boss, c => c.bossesHp = 100);
        boss.Activate();
        var s = ElementalWebsSettings.Of(w.Runtime);
        switch (kind)
        {
            case WebElementType.Lightning: boss.DieLightning(s.lightningFx, s.lightningEnemyDieFx); break;
            case WebElementType.Fire: boss.DieFire(s.fireFx, s.fireEnemyDieFx); break;
            case WebElementType.Frost: boss.DieFrost(s.frostFx, s.frostEnemyDieFx); break;
            case WebElementType.Water: boss.DieWater(s.waterFx); break;
            default: boss.DieBlackHole(s.blackHoleFx); break;
        }
        // Outlasts the slowest element, the black hole, which takes 1.8 s to kill an ordinary
        // enemy.
        w.Seconds(2);
        Assert.Equal(95, boss.Hp);
        Assert.False(boss.isDead);
        // A black hole shrinks an ordinary enemy before killing it, so the scale is checked to
        // show that the boss keeps its own size.
        Assert.Equal(Vector3.One * ThugKits.BossScale, boss.animator!.Transform.LocalScale);
    }

    [Fact]
    public void One_explosion_hits_a_boss_once_however_many_of_its_colliders_it_touches()
    {
        Box crate = null!;
        // 500 health is far more than one prop hit costs, so a second hit from the same blast
        // would show as a lower number instead of being hidden by death.
        using var w = World(out var boss, c => c.bossesHp = 500,
            more: (w, s) => crate = WebFightKit.Crate(w.Point.Transform, new Vector3(0.8f, 0, -9), WebFightKit.CrateKind.Explosive));
        boss.Activate();
        // The ragdoll's own colliders are in the blast too.
        var bodies = new List<RigidBody>();
        boss.GameObject.GetComponentsInChildren(bodies, includeInactive: true);
        foreach (var b in bodies) b.Enabled = true;
        foreach (var c in boss._ragdollColliders) c.Enabled = true;
        w.Frames(2);
        var found = new Collider[64];
        int n = w.Runtime.Physics.OverlapSphere(crate.Transform.Position, Box.ExplosionRadius, found);
        int mine = 0;
        for (int i = 0; i < n; i++) if (found[i].Transform.IsChildOf(boss.Transform)) mine++;
        // Guards the test itself: with a single boss collider in range, one hit would prove
        // nothing about several being merged into one.
        Assert.True(mine > 1, $"{mine} boss colliders in the blast");
        crate.DestroyToPieces();
        w.Seconds(0.2f);
        Assert.Equal(500 - w.Config.propsDamageToBoss, boss.Hp);
    }

    [Fact]
    public void A_web_ball_tapped_at_the_boss_costs_it_web_damage()
    {
        using var w = World(out var boss, c => c.bossesHp = 100);
        w.Ui!.StartScreenObject.SetActive(false);
        boss.Activate();
        w.Frames(1);
        w.TapAt(FightWorld.Chest(boss));
        // The counter is still 0 after the frame that takes the tap, although the web goes on to
        // land. The drop in health is what shows the hit.
        Assert.Equal(0, w.Shooting.shotCount);
        Assert.True(w.Until(() => boss.Hp < 100, 3));
        Assert.Equal(95, boss.Hp);
        Assert.True(boss.web!.ActiveSelf);
        // The web shows on the boss, yet it isn't held as an ordinary enemy would be.
        Assert.False(boss.isCatched);
    }

    [Fact]
    public void A_prop_hit_hides_the_throw_hint_and_a_web_hit_does_not()
    {
        using var w = World(out var boss, c => c.bossesHp = 500);
        boss.Activate();
        // The second frame gives the throw hint time to be there before it is checked.
        w.Frames(2);
        var hint = boss.tipUseObject;
        Assert.NotNull(hint);
        Assert.True(hint!.ActiveSelf);
        boss.EnableRagdoll(false, true);
        Assert.True(hint.ActiveSelf);
        boss.EnableRagdoll(true, true);
        Assert.False(hint.ActiveSelf);
    }

    [Fact]
    public void Retry_on_a_boss_never_activated_sets_it_walking_in_place_and_keeps_its_health()
    {
        using var w = World(out var boss, c => c.bossesHp = 100, stay: false);
        var start = boss.Transform.Position;
        // Damage counts even before activation: 100 goes to 95, and Retry must not give it back.
        boss.EnableRagdoll(false, true);
        // Moves the boss off its start by hand, so that the return made by Retry can be seen.
        boss.Transform.Position += new Vector3(1, 0, 1);
        boss.Retry();
        Assert.True(boss.animator!.GetBool("walking"));
        Assert.Equal(start, boss.Transform.Position);
        Assert.Equal(95, boss.Hp);
        w.Seconds(1);
        // Not activated: it walks on the spot.
        Assert.Equal(start, boss.Transform.Position);
    }

    [Fact]
    public void A_boss_blocked_by_a_stopped_enemy_halts_then_walks_on_after_the_break_timer()
    {
        EnemyWebFighting front = null!;
        // The front enemy stands 0.8 ahead of the boss. The lower speed bound must drop to 0, as
        // the default of 0.3 would lift the 0.05 asked for here.
        using var w = World(out var boss, c => { c.bossesWebBreakTimer = 1; c.enemiesMovementSpeed = 0.05f; c.enemiesMinMovementSpeed = 0; }, stay: false,
            more: (w, s) => front = w.Enemy(s, new Vector3(0, 0, -9.2f), stay: true));
        boss.Activate();
        w.Frames(3);
        // A blocked boss is marked as caught without any web, and its walking flag stays on while
        // its position stands still.
        Assert.True(boss.isCatched);
        Assert.True(boss.animator!.GetBool("walking"));
        var halted = boss.Transform.Position;
        w.Seconds(0.9f);
        Assert.Equal(halted, boss.Transform.Position);
        // Moved out of the way: the break timer and the half second after it, then it walks at its own speed.
        front.Transform.Position = new Vector3(12, 0, -9);
        // About 1.7 s have passed since the halt, more than the 1 s timer and the half second
        // after it.
        w.Seconds(0.8f);
        Assert.False(boss.isCatched);
        Assert.Equal(w.Config.bossesMovementSpeed, boss.MovementSpeed, 4);
        w.Seconds(0.5f);
        Assert.True(boss.Transform.Position.Z > halted.Z);
    }

    [Fact]
    public void A_boss_that_reaches_the_hero_loses_the_level_once()
    {
        // The default speed of 0.7 would be too slow to cover the distance within the five-second
        // wait.
        using var w = World(out var boss, c => c.bossesMovementSpeed = 6, stay: false);
        boss.Activate();
        Assert.True(w.Until(() => boss.IsAttacked, 5));
        // Leaves time for a second loss to be logged, which the exact count below would catch.
        w.Seconds(1.5f);
        Assert.Equal(1, w.Count("level 1 failed"));
        Assert.True(w.Shooting.IsDead);
    }
}
