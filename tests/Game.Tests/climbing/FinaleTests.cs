/*
 * Tests the duel on the roof that ends a climbing level, from the cut scene to the win or lose
 * screen. Each test builds a world with a harmless climb and a 3 s duel, and most call
 * ClimbToDuel, which returns once the hero can shoot. From there taps fire webs, the fourth
 * counted web wins, and a timer that runs out brings the drone's salvo and the loss. The waits
 * follow the order of the ending, so each starts where the one before it stopped.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

public sealed class ClimbingFinaleTests
{
    // A hero that cannot be hurt on the way up, drones that never fire on the wall, and a duel of 3 s.
    const string Duel = """ "characterHp": 0, "characterSpeed": 6, "minRocketsBetweenShotsDelay": 900, "maxRocketsBetweenShotsDelay": 900, "minBulletsBetweenShotsDelay": 900, "maxBulletsBetweenShotsDelay": 900, "timeToKillEnemy": 3, "rocketsFlyingTime": 1 """;

    /// <summary>
    /// The extra text is appended straight to the duel settings and so has to begin with a comma.
    /// The callback runs when the level is already loaded, but before any frame is stepped by the
    /// test.
    /// </summary>
    static ClimbWorld World(string extra = "", Action<Runtime>? before = null)
    {
        var w = new ClimbWorld(ClimbWorld.Level(Duel + extra));
        before?.Invoke(w.Runtime);
        return w;
    }

    [Fact]
    public void Four_taps_win_whether_or_not_the_webs_hit_then_the_drone_spins_away_and_the_rewards_come()
    {
        using var w = World();
        var ads = new RecordingInterstitials(w.Runtime);
        // Both recorders are registered before the climb, early enough for the start event to be
        // among those checked at the end.
        w.Runtime.Services.Set<IInterstitials>(ads);
        var analytics = new RecordingAnalytics();
        w.Runtime.Services.Set<IAnalytics>(analytics);
        w.ClimbToDuel();
        Assert.False(w.Built.Ui.JoystickCanvas.ActiveSelf);
        Assert.False(w.Built.Ui.CharacterCanvas.ActiveSelf);
        Assert.True(w.Finale.Crosshair!.ActiveSelf);
        // Aim the webs anywhere: only the count matters.
        w.Finale.Crosshair.Transform.Position += new Vector3(40, 0, 0);
        // Each tap takes 2 frames and the pause 6, so four taps last 32 frames, about half a
        // second of the 3 s duel.
        for (int i = 0; i < 4; i++) { w.Tap(); w.Frames(6); }
        Assert.True(w.Until(() => w.Finale.IsWon, 1));
        Assert.False(w.Finale.DuelShown);
        var container = w.Built.Container.Transform;
        float y = container.Position.Y;
        Assert.True(w.Until(() => w.Log.Contains("level 1 completed"), 3));
        Assert.True(w.Built.Outcome.Confetti.ActiveSelf);
        Assert.True(container.Position.Y < y - 1);
        // The order matters here: level completed, then the advert, then the win screen, which is
        // still hidden when the advert is asked for.
        Assert.True(w.Until(() => ads.Calls.Count == 1, 2.2f));
        Assert.Equal("inter", ads.Calls[0].data);
        // With no callback the win cannot be waiting for the advert to close.
        Assert.Null(ads.Calls[0].callback);
        Assert.False(w.Built.Outcome.WinScreen.ActiveSelf);
        Assert.True(w.Until(() => w.Built.Outcome.WinScreen.ActiveSelf, 2.2f));
        Assert.False(w.Built.Outcome.ChestsScreen.ActiveSelf);
        Assert.DoesNotContain(analytics.Events, e => e.StartsWith("fail", StringComparison.Ordinal));
        Assert.Equal(new[] { "start 1", "complete 1" }, analytics.Events);
    }

    [Fact]
    public void Three_taps_and_the_timer_running_out_lose_and_the_retry_restarts_the_duel_keeping_the_count_and_the_hand()
    {
        using var w = World();
        w.ClimbToDuel();
        var hero = w.Hero.Transform.Position;
        // Places are noted now to show later that the retry moves nobody.
        var drones = w.Built.Drones[0].Transform.Position;
        var hands = new List<int>();
        // The index is read after each tap, when it already names the hand for the next web: 0 is
        // the left and 1 the right.
        for (int i = 0; i < 3; i++) { w.Tap(); hands.Add(w.Finale._shootHandIndex); w.Frames(6); }
        // Left first, then right, then left: the next is the right.
        Assert.Equal(new[] { 1, 0, 1 }, hands);
        Assert.True(w.Until(() => w.Finale.Timer <= 0.5f, 4));
        // Half a second of 3 s is a sixth of the timer, below the quarter at which it turns red.
        Assert.Equal(new Color(1, 0, 0, 1), w.Built.Ui.Timer.Color);
        Assert.True(w.Until(() => w.Hero.isDeadOnTheRoof, 1));
        Assert.False(w.Finale.DuelShown);
        Assert.Equal(1, w.Finale.CurrentEnemy!.SalvosFired);
        Assert.True(w.Until(() => w.Log.Contains("level 1 failed"), 1.2f));
        Assert.True(w.Until(() => w.LoseScreen.ActiveSelf, 0.7f));
        var texts = new List<Text>();
        // The true includes inactive children in the search.
        w.LoseScreen.GetComponentsInChildren(texts, true);
        Assert.Contains(texts, t => t.Content == "The drones shot you down");
        // The three webs outlive the loss, which is why a single tap after the retry wins.
        Assert.Equal(3, w.Finale.TotalShots);
        Assert.False(w.Finale.IsWon);

        w.TapRetry();
        Assert.False(w.LoseScreen.ActiveSelf);
        Assert.True(w.Finale.DuelShown);
        Assert.True(w.Finale.CanShoot);
        // TapRetry steps 3 frames, so a timer set back to 3 s reads about 2.95 by now.
        Assert.True(w.Finale.Timer > 2.9f);
        Assert.Equal(new Color(0, 1, 0, 1), w.Built.Ui.Timer.Color);
        // Health and places untouched: the roof retry only restarts the duel.
        Assert.Equal(0, w.Hp.Hp);
        Assert.True(Vector3.Distance(hero, w.Hero.Transform.Position) < 1e-3f);
        Assert.Equal(drones, w.Built.Drones[0].Transform.Position);
        Assert.Equal(1, w.Finale._shootHandIndex);
        w.Tap();
        Assert.Equal(0, w.Finale._shootHandIndex);
        Assert.True(w.Until(() => w.Log.Contains("level 1 completed"), 3));
    }

    [Fact]
    public void The_timer_turns_yellow_below_half_and_red_below_a_quarter()
    {
        using var w = World();
        w.ClimbToDuel();
        var timer = w.Built.Ui.Timer;
        var start = timer.Color;
        // Each frame takes only about 0.006 off the fill, so the first value under 0.55 is still
        // above one half and the colour must not have changed.
        Assert.True(w.Until(() => timer.FillAmount < 0.55f, 3));
        Assert.Equal(start, timer.Color);
        Assert.True(w.Until(() => timer.FillAmount < 0.5f, 1));
        Assert.Equal(WinCutSceneClimbing.TimerYellow, timer.Color);
        Assert.True(w.Until(() => timer.FillAmount < 0.25f, 1));
        Assert.Equal(WinCutSceneClimbing.TimerRed, timer.Color);
    }

    [Fact]
    public void A_fourth_web_tapped_just_before_the_end_counts_after_it_and_wins_before_the_salvo_lands()
    {
        using var w = World();
        w.ClimbToDuel();
        for (int i = 0; i < 3; i++) { w.Tap(); w.Frames(6); }
        // About 7 frames are left. The tap uses 2 of them, and its web is still on its way when
        // the time runs out.
        Assert.True(w.Until(() => w.Finale.Timer < 0.12f, 4));
        w.Tap();
        Assert.True(w.Until(() => w.Hero.isDeadOnTheRoof, 0.5f));
        // The hero is already marked dead while the fourth web is not yet counted. The salvo needs
        // 1 s to arrive, and the win has to come within that second.
        Assert.Equal(3, w.Finale.TotalShots);
        Assert.True(w.Until(() => w.Finale.IsWon, 0.6f));
        // Two seconds more, long enough for a loss already under way to show itself.
        w.Frames(120);
        Assert.False(w.Log.Contains("level 1 failed"));
        Assert.False(w.LoseScreen.ActiveSelf);
        Assert.True(w.Until(() => w.Log.Contains("level 1 completed"), 3));
    }

    [Fact]
    public void With_three_keys_the_chests_come_instead_of_the_coins_and_with_no_ads_the_win_still_goes_on()
    {
        using var w = World();
        // Set before the duel, so the three keys are in the save when the ending chooses between
        // chests and coins.
        SaveData.Of(w.Runtime).globalKeysForChestsCount = 3;
        w.ClimbToDuel();
        for (int i = 0; i < 4; i++) { w.Tap(); w.Frames(6); }
        Assert.True(w.Until(() => w.Built.Outcome.ChestsScreen.ActiveSelf, 8));
        Assert.False(w.Built.Outcome.WinScreen.ActiveSelf);
        // No IInterstitials service was registered in this test, so the ending logs this line and
        // goes on to the chests.
        Assert.Contains("no advertising wrapper; no interstitial after the level", w.Log.Lines);
    }

    [Fact]
    public void The_cut_scene_takes_the_hero_onto_the_roof_and_the_drone_in_front_of_it()
    {
        using var w = World();
        w.ClimbToDuel();
        float roof = w.Built.Roof;
        var hero = w.Hero.Transform.Position;
        // Above the roof edge and at negative Z, the direction in which the drone waits.
        Assert.True(hero.Y > roof && hero.Z < 0, hero.ToString());
        // Climbing, health and the drones' container are all switched off and the body is
        // kinematic, so none of them works against the places set by the cut scene.
        Assert.False(w.Hero.Enabled);
        Assert.False(w.Hp.Enabled);
        Assert.False(w.Built.Container.Enabled);
        Assert.True(w.Built.Hero.Body.IsKinematic);
        var drone = w.Finale.CurrentEnemy!;
        // The opponent is the last drone in the level's list.
        Assert.Same(w.Built.Drones[^1], drone);
        // The drone hangs over the crosshair, ahead of the hero and facing it.
        Assert.True(Vector3.Distance(drone.Transform.Position, w.Finale.Crosshair!.Transform.Position) < 0.1f);
        // Ahead of the hero means smaller Z, so a drone that looks back at it has a forward Z near
        // +1.
        Assert.True(drone.Transform.Position.Z < hero.Z - 3);
        Assert.True(drone.Transform.Forward.Z > 0.9f);
        // Reaching the roof must not report the level's start a second time.
        Assert.Single(w.Log.Lines, l => l.Contains("level 1 started"));
    }
}
