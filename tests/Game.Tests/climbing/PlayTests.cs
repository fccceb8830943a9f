using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

/// <summary>The shipped climbing levels played by the autoplayer through the joystick and taps a player uses.</summary>
public sealed class ClimbingPlayTests
{
    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(WebFightLevels.DefaultFolder, "Climbing_*.json").Order()) data.Add(Path.GetFileNameWithoutExtension(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_autoplayer_climbs_and_wins_every_shipped_climbing_level(string level)
    {
        using var w = ClimbWorld.Shipped(level);
        Assert.True(w.Until(() => w.Log.Contains("level 1 completed"), 150), string.Join("\n", w.Log.Lines.TakeLast(30)));
        var auto = w.Runtime.FindFirst<ClimbingAutoplayer>()!;
        Assert.True(auto.Taps >= 4);
        Assert.Contains("autoplay: web drone", w.Log.Lines);
        Assert.True(w.Until(() => w.Built.Outcome.WinScreen.ActiveSelf, 8));
        Assert.DoesNotContain(w.Log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
        // It climbed under fire: the drones did fire at it.
        Assert.True(w.Built.Drones.Sum(d => d.SalvosFired) > 2);
    }

    [Fact]
    public void The_autoplayer_steers_round_a_crosshair_in_its_way()
    {
        using var w = new ClimbWorld(ClimbWorld.Level(""" "minRocketsBetweenShotsDelay": 900, "maxRocketsBetweenShotsDelay": 900, "minBulletsBetweenShotsDelay": 900, "maxBulletsBetweenShotsDelay": 900, "characterHp": 2, "rocketsFlyingTime": 1.2 """, height: 40), autoplay: true);
        w.Frames(30);
        var auto = w.Runtime.FindFirst<ClimbingAutoplayer>()!;
        // Straight up when nothing is in the way.
        Assert.True(auto.Steering.Y > 0.9f, auto.Steering.ToString());
        var hero = w.Hero.Transform.Position;
        // A salvo marked just above the hero, where it will be when the rockets land.
        var spot = new Vector3(hero.X, hero.Y + 3.5f, 0.1f);
        var mark = w.Runtime.Spawn(ClimbingKit.CrosshairTemplate, spot, Quaternion.Identity);
        w.Runtime.Destroy(mark, 1.2f);
        var rocket = w.Runtime.Spawn(ClimbingKit.RocketTemplate, w.Built.Drones[0].Transform.Position, Quaternion.Identity);
        rocket.GetComponent<RocketClimbing>()!.EnableCollider(1.2f);
        rocket.Transform.MoveTo(spot, 1.2f);
        w.Frames(3);
        Assert.True(MathF.Abs(auto.Steering.X) > 0.3f || auto.Steering.Y < 0.5f, auto.Steering.ToString());
        w.Frames(80);
        Assert.Equal(4, w.Hp.Hp);
    }

    [Fact]
    public void Lost_on_the_wall_the_retry_brings_back_full_health_and_the_drones_where_they_were_and_the_level_is_still_won()
    {
        using var w = ClimbWorld.Shipped("Climbing_01");
        Assert.True(w.Until(() => w.Hero.Transform.Position.Y > 12, 30));
        // Hit after hit until the hero drops.
        while (w.Hp.Hp > 0) w.Shoot();
        Assert.True(w.LoseScreen.ActiveSelf);
        var died = new List<Vector3>(w.Hp.DieEnemiesPositions);
        var at = w.Hp.DiePosition;
        Assert.Equal(w.Built.Drones.Length, died.Count);
        // The autoplayer takes the retry's video once one is ready and watches it to the end.
        Assert.True(w.Until(() => !w.LoseScreen.ActiveSelf, 20));
        Assert.Equal(2 * w.Config.characterHp, w.Hp.Hp);
        Assert.Equal(w.Hp.Hp, w.Built.Ui.HpBar.Value);
        Assert.True(Vector3.Distance(at, w.Hero.Transform.Position) < 0.3f);
        for (int i = 0; i < died.Count; i++) Assert.True(Vector3.Distance(died[i], w.Built.Drones[i].Transform.Position) < 0.3f, $"drone {i}: {died[i]} vs {w.Built.Drones[i].Transform.Position}");
        Assert.Contains("autoplay: retry", w.Log.Lines);
        Assert.True(w.Until(() => w.Log.Contains("level 1 completed"), 150), string.Join("\n", w.Log.Lines.TakeLast(25)));
        Assert.Single(w.Log.Lines, l => l.Contains("level 1 failed"));
    }

    [Fact]
    public void Lost_on_the_roof_the_retry_revives_the_hero_into_the_duel_and_the_level_is_won()
    {
        using var w = ClimbWorld.Shipped("Climbing_02");
        var auto = w.Runtime.FindFirst<ClimbingAutoplayer>()!;
        Assert.True(w.Until(() => w.Finale.DuelShown, 150));
        // The player looks away: no taps until the drone has fired and the lose screen is up.
        auto.Enabled = false;
        Assert.True(w.Until(() => w.LoseScreen.ActiveSelf, 12));
        Assert.True(w.Hero.isDeadOnTheRoof);
        Assert.Equal(0, w.Finale.TotalShots);
        auto.Enabled = true;
        Assert.True(w.Until(() => w.Finale.DuelShown, 20));
        Assert.True(w.Until(() => w.Log.Contains("level 1 completed"), 10));
        Assert.Single(w.Log.Lines, l => l.Contains("level 1 failed"));
    }
}

/// <summary>From a fresh data folder the game plays on through the first climbing level into the level after it.</summary>
public sealed class ClimbingLoopTests
{
    [Fact]
    public void Autoplay_plays_from_level_1_through_the_first_climb_and_starts_the_next_level()
    {
        using var w = new GameWorld(autoplay: true);
        w.Start("AppInit");
        var names = LevelList.Of(w.Runtime).Names;
        int climb = Array.FindIndex(names, n => n.StartsWith("Climbing", StringComparison.Ordinal)) + 1;
        Assert.True(climb > 1);
        Assert.True(w.RunUntil(() => w.Log.Contains($"[GA EVENT] - level {climb + 1} started"), 60 * 60 * 12), string.Join("\n", w.Log.Lines.TakeLast(20)));
        Assert.Contains($"[GA EVENT] - level {climb} completed", w.Log.Lines);
        Assert.Contains("autoplay: web drone", w.Log.Lines);
        Assert.DoesNotContain(w.Log.Lines, l => l.Contains("has no level file"));
        Assert.Equal(climb + 1, w.Data.globalLevelNumber);
    }
}
