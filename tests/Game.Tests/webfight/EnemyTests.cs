/*
 * Tests ordinary enemies: gunmen and the dodge window, walkers, catching and breaking free,
 * weaknesses and retry. The scene is driven by frames and seconds of game time, and a lost level
 * is recognised by its line in the captured log. For the gun tests, Gunman returns with the evade
 * window just open, so what a test does next falls inside it. Delays and speeds are set per test
 * to keep the runs short and the moments apart.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

public sealed class EnemyTests
{
    const string Failed = "level 1 failed";

    /// <summary>
    /// Waits up to a second beyond the shot delay for the window to open, and fails right here if
    /// it doesn't, so no test goes on from a wrong state.
    /// </summary>
    static FightWorld Gunman(out EnemyWebFighting gun, float delay = 0.5f)
    {
        EnemyWebFighting g = null!;
        var w = new FightWorld((w, s) => g = w.Enemy(s, new Vector3(0, 0, -12), pistol: true),
            config: c => { c.enemyShootDelay = delay; c.tipToJumpDuration = 0.3f; c.bulletSpeed = 30; });
        gun = g;
        w.Frames(2);
        Assert.True(w.Until(() => w.Shooting.isEvading, delay + 1));
        return w;
    }

    [Fact]
    public void In_the_evade_window_only_the_first_tap_counts_and_the_bullet_flies_past()
    {
        // The long delay keeps the next charge from finishing during the second of waiting below,
        // so a new shot can't disturb the checks.
        using var w = Gunman(out var gun, delay: 2.5f);
        w.TapSky();
        Assert.True(w.Shooting.isEvadedBullet);
        w.TapSky();
        Assert.Equal(0, w.Shooting.shotCount);
        Assert.True(w.Until(() => !w.Shooting.isEvading, 4));
        w.Seconds(1);
        Assert.Equal(0, w.Count(Failed));
        Assert.False(w.Shooting.IsDead);
        // The next charge starts from nothing.
        Assert.False(gun.IsShooted);
        // A timer within one delay shows that the gunman is charging afresh after the dodge.
        Assert.InRange(gun.ShootTimer, 0, 2.5f);
    }

    [Fact]
    public void After_the_window_closes_no_tap_counts_and_the_bullet_loses_the_level_at_once()
    {
        using var w = Gunman(out _);
        // Nobody taps, so the window runs out by itself and evadeFailed is set while the bullet is
        // still on its way.
        Assert.True(w.Until(() => w.Shooting.evadeFailed, 2));
        w.TapSky();
        Assert.False(w.Shooting.isEvadedBullet);
        Assert.True(w.Until(() => w.Count(Failed) > 0, 2));
        // The lose sequence for a bullet waits for nothing.
        w.Frames(1);
        Assert.True(w.Shooting.IsDead);
        Assert.Equal(1, w.Count(Failed));
    }

    [Fact]
    public void A_second_shot_dodged_while_the_hero_is_still_up_from_the_first_brings_it_back_to_its_landing()
    {
        const float later = 0.3f;
        EnemyWebFighting a = null!, b = null!;
        using var w = new FightWorld((w, s) =>
        {
            // Both gunmen start charging together; the EndShoot call 0.3 s later sets the second
            // one back, so their shots come at about 1 s and 1.3 s.
            a = w.Enemy(s, new Vector3(-2, 0, -12), pistol: true);
            b = w.Enemy(s, new Vector3(2, 0, -12), pistol: true);
        }, config: c => { c.enemyShootDelay = 1; c.tipToJumpDuration = 0.3f; c.bulletSpeed = 30; });
        w.Frames(2);
        // The second gunman's charge starts later, so its shot comes while the first dodge is in the air; the tap
        // that dodged the first shot dodges it too.
        w.Seconds(later);
        b.EndShoot();
        Assert.True(w.Until(() => w.Shooting.isEvading, 2));
        w.TapSky();
        // The height just after the tap is the reference for both the jump and the landing.
        float ground = w.Hero.Root.Transform.Position.Y, highest = ground;
        // Both shots fired and dodged, no more come.
        w.Seconds(later + 0.5f);
        // Raised to ten minutes while the next one-second charges are still running, so that no
        // third shot comes during the rest of the test.
        w.Config.enemyShootDelay = 600;
        // 180 frames are three seconds, sampled one by one because the peak of the jump would be
        // missed by a single check at the end.
        for (int i = 0; i < 180; i++)
        {
            w.Frames(1);
            highest = MathF.Max(highest, w.Hero.Root.Transform.Position.Y);
        }
        Assert.Equal(0, w.Count(Failed));
        Assert.True(highest > ground + 1, "the hero jumped");
        Assert.Equal(ground, w.Hero.Root.Transform.Position.Y, 3);
        _ = a;
    }

    [Fact]
    public void A_gunman_webbed_in_its_evade_window_never_fires_and_frees_the_hero()
    {
        using var w = Gunman(out var gun);
        // As a web end that lands on it does.
        gun.StopSequences();
        // Stopping the sequences comes before the catch, and the catch must still close the evade
        // window, or the hero would stay in it with no bullet coming.
        gun.ActivateWeb(null);
        Assert.False(w.Shooting.isEvading);
        w.Seconds(2);
        Assert.Equal(0, w.Count(Failed));
        // A dodged shot ends with IsShooted false; one cut short by a web leaves it true.
        Assert.True(gun.IsShooted);
    }

    [Fact]
    public void A_walker_that_reaches_the_hero_punches_once()
    {
        EnemyWebFighting e = null!;
        using var w = new FightWorld((w, s) => e = w.Enemy(s, new Vector3(0.3f, 0, -5), stay: false));
        Assert.True(w.Until(() => e.IsAttacked, 6));
        // The walker stops at about two units from the hero, not on top of it. The range leaves
        // room for the step in which it crosses that distance.
        Assert.InRange(Vector3.Distance(e.Transform.Position, Vector3.Zero), 1.8f, 2.05f);
        // Enough time for a second punch, which the count of one rules out.
        w.Seconds(3);
        Assert.Equal(1, w.Count(Failed));
        Assert.Equal(0, e.MovementSpeed);
    }

    [Fact]
    public void A_caught_enemy_breaks_free_after_the_timer_and_a_new_hit_restarts_it()
    {
        EnemyWebFighting e = null!;
        // The enemy gets free half a second after the timer, so at 1.5 s here. The second hit at
        // 1.2 s moves that to 2.7 s: the enemy is still held at 1.8 s and free at the last check.
        using var w = new FightWorld((w, s) => e = w.Enemy(s, new Vector3(0, 0, -10)), config: c => c.enemiesWebBreakTimer = 1);
        w.Frames(2);
        e.ActivateWeb(null);
        Assert.True(e.web!.ActiveSelf);
        w.Seconds(1.2f);
        e.ActivateWeb(null);
        // 1.5 s after the first hit it would be free; the second hit holds it on.
        w.Seconds(0.6f);
        Assert.True(e.isCatched);
        w.Seconds(0.9f);
        Assert.False(e.isCatched);
        Assert.False(e.web.ActiveSelf);
    }

    [Fact]
    public void A_slower_neighbour_ahead_slows_a_walker_and_leaving_restores_its_speed()
    {
        EnemyWebFighting front = null!, back = null!;
        using var w = new FightWorld((w, s) =>
        {
            front = w.Enemy(s, new Vector3(0, 0, -8), stay: false);
            back = w.Enemy(s, new Vector3(0, 0, -8.8f), stay: false);
        }, config: c => { c.enemiesMinMovementSpeed = 0.05f; c.enemiesMovementSpeed = 0.12f; });
        w.Frames(10);
        // The follower, 0.8 behind, drops to three quarters: 0.12 becomes 0.09. That is below 0.1,
        // where its walking flag goes off although it still moves.
        Assert.Equal(0.12f * 0.75f, back.MovementSpeed, 4);
        Assert.False(back.animator!.GetBool("walking"));
        Assert.True(front.animator!.GetBool("walking"));
        float z = back.Transform.Position.Z;
        w.Frames(30);
        Assert.True(back.Transform.Position.Z > z, "a walker slowed below 0.1 still creeps");
        front.Transform.Position = new Vector3(12, 0, -8);
        w.Frames(5);
        Assert.Equal(0.12f, back.MovementSpeed, 4);
        // Getting the speed back doesn't raise the walking flag again at this low speed.
        Assert.False(back.animator.GetBool("walking"));
    }

    /// <summary>
    /// Three open webs are the least that allow a weakness. A web with activateLevel 50 counts as
    /// closed on level 1.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void A_weakness_needs_enough_webs_open(int open, bool weak)
    {
        EnemyWebFighting e = null!;
        using var w = new FightWorld((w, s) => e = w.Enemy(s, new Vector3(0, 0, -10), weakness: true), ui: true, config: c =>
        {
            c.webElements = WebElement.DefaultSet()[..3];
            for (int i = 0; i < 3; i++) c.webElements[i].activateLevel = i < open ? 1 : 50;
        });
        w.Frames(2);
        Assert.Equal(weak, e._enableWeakness);
        Assert.Equal(weak, e._weaknessMarkerCanvas!.ActiveSelf);
        // Pin the weakness to an element, as a random draw may give the plain web.
        e.webToKillType = WebElementType.Lightning;
        e.EnableRagdoll(false, true);
        // Without a weakness a plain web hit kills; with one pinned to lightning it doesn't.
        Assert.Equal(!weak, e.isDead);
    }

    [Theory]
    [InlineData(WebElementType.Default, true)]
    [InlineData(WebElementType.Fire, false)]
    public void A_pinned_weakness_shows_its_badge_and_only_the_plain_one_lets_a_web_tie_kill(WebElementType weakness, bool dies)
    {
        EnemyWebFighting e = null!;
        using var w = new FightWorld((w, s) => e = WebFightKit.Enemy(w.Point.Transform, new Vector3(0, 0, -10),
            new WebFightKit.EnemyOptions { Stay = true, Weakness = true, RandomWeakness = false, WeaknessType = weakness }, w.Ui!.Markers),
            ui: true, config: c => { foreach (ref var web in c.webElements.AsSpan()) web.activateLevel = 1; c.webElements[4].activateForRv = c.webElements[5].activateForRv = false; });
        w.Frames(2);
        Assert.True(e._enableWeakness);
        // The badge sprite is picked by the enum value, and just the plain web's badge is tinted
        // with the configured colour.
        Assert.Same(Sprites.WebKind((int)weakness), e._weaknessMarker!.Sprite);
        Assert.Equal(weakness == WebElementType.Default ? w.Config.defaultWeaknessMarkColor : Color.White, e._weaknessMarker.Color);
        e.EnableRagdoll(false, true);
        Assert.Equal(dies, e.isDead);
    }

    [Fact]
    public void Retry_puts_activated_enemies_back_and_leaves_the_rest()
    {
        EnemyWebFighting walker = null!, waiting = null!;
        using var w = new FightWorld((w, s) =>
        {
            walker = w.Enemy(s, new Vector3(1, 0, -9), stay: false);
            var later = WebFightKit.Point(s.CreateObject("Route2").Transform, "Point1", new Vector3(0, 0, -20), new Vector3(0, 3, -22));
            waiting = w.Enemy(s, new Vector3(0, 0, -30), parent: later.Transform);
        });
        w.Seconds(2);
        var start = new Vector3(1, 0, -9);
        // Makes sure that the walker has really left its start, or the return below would prove
        // nothing.
        Assert.True(Vector3.Distance(walker.Transform.Position, start) > 1);
        walker.Retry();
        // This enemy belongs to a second point that was never reached, so Retry must leave it
        // where it stands.
        waiting.Retry();
        Assert.Equal(start, walker.Transform.Position);
        Assert.Equal(new Vector3(0, 0, -30), waiting.Transform.Position);
        Assert.True(walker.animator!.GetBool("walking"));
    }
}
