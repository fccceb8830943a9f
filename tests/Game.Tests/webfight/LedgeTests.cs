/*
 * Checks how enemies behave on a container or fire escape: those that stay hold their place and
 * can be webbed and tied there, while a free walker goes to the edge, drops and walks on to the
 * hero. OnTop builds a one-enemy world for each test, and the tests then step its frames and read
 * the enemy's flags and height. The street lies at height 0, so a landing shows as a height within
 * a centimetre of it.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

/// <summary>Enemies up on containers and fire escapes.</summary>
public sealed class LedgeTests
{
    static readonly Vector3 Foot = new(1, 0, -12);

    /// <summary>
    /// At is the base of the stand and Size.Y its height, so its top is 3.2 for the fire escape and
    /// 2.6 for the container.
    /// </summary>
    static LevelFile.WallDef Stand(string style) => style == "fireescape"
        ? new LevelFile.WallDef { At = Foot, Size = new Vector3(3, 3.2f, 2.2f), Style = style }
        : new LevelFile.WallDef { At = Foot, Size = new Vector3(3, 2.6f, 3.2f), Style = style };

    static FightWorld OnTop(string style, bool pistol, bool stay, Vector3 offset, out EnemyWebFighting enemy, out LevelFile.WallDef wall)
    {
        // A lambda can't capture an out parameter, so the enemy goes through a local and is handed
        // out once the world is built. The 600-second shoot delay keeps a gunman from firing
        // during a test. The caller owns the world and disposes it.
        EnemyWebFighting e = null!;
        var def = Stand(style);
        var w = new FightWorld((w, s) =>
        {
            WebFightEnvironment.Wall(s.CreateObject("Env2").Transform, def);
            e = w.Enemy(s, def.At + new Vector3(0, def.Size.Y, 0) + offset, pistol: pistol, stay: stay);
        }, config: c => { c.enemyShootDelay = 600; c.enemiesMovementSpeed = 1.5f; });
        enemy = e;
        wall = def;
        w.Frames(2);
        return w;
    }

    [Theory]
    [InlineData("container", true, true)]
    [InlineData("container", false, true)]
    [InlineData("fireescape", true, true)]
    [InlineData("fireescape", false, true)]
    public void An_enemy_on_top_stays_there_and_is_webbed_and_tied_like_any_other(string style, bool pistol, bool stay)
    {
        using var w = OnTop(style, pistol, stay, Vector3.Zero, out var e, out _);
        var start = e.Transform.Position;
        w.Seconds(4);
        Assert.True(Vector3.Distance(start, e.Transform.Position) < 0.01f, $"moved from {start} to {e.Transform.Position}");
        Assert.False(e.IsRaised, "a gunman or a walker that stays never looks for the edge");
        w.TapAt(FightWorld.Chest(e));
        w.Seconds(1.6f);
        Assert.True(e.isCatched);
        // The second end on the floor in front of the stand ties it down.
        w.TapAt(new Vector3(Foot.X - 2.5f, 0.02f, Foot.Z + 3));
        w.Seconds(1.6f);
        Assert.True(e.isDead);
        var springs = new List<SpringJoint>();
        w.Runtime.FindAll(springs);
        Assert.Equal(2, springs.Count);
    }

    [Theory]
    [InlineData("container")]
    [InlineData("fireescape")]
    public void A_walker_on_top_walks_to_the_edge_jumps_down_and_comes_on_along_the_street(string style)
    {
        using var w = OnTop(style, pistol: false, stay: false, Vector3.Zero, out var e, out var wall);
        Assert.True(e.IsRaised);
        float top = wall.Size.Y, lowest = float.MaxValue;
        bool fell = false, hungInAir = false;
        // Ten seconds of frames at most, ending early once the walker attacks.
        for (int i = 0; i < 60 * 10 && !e.IsAttacked; i++)
        {
            w.Frames(1);
            var p = e.Transform.Position;
            lowest = MathF.Min(lowest, p.Y);
            fell |= e.IsFalling;
            // Until it steps off, it keeps to the top of the stand.
            if (!e.IsFalling && e.IsRaised && MathF.Abs(p.Y - top) > 0.01f) hungInAir = true;
        }
        Assert.True(fell);
        Assert.False(hungInAir);
        Assert.False(e.IsRaised);
        // The lowest height over the whole run catches a walker that sinks through the street and
        // comes back up, which the final height alone would miss.
        Assert.InRange(lowest, -0.01f, 0.01f);
        Assert.InRange(e.Transform.Position.Y, -0.01f, 0.01f);
        // On the street it walked on to the hero and reached it.
        Assert.True(e.IsAttacked);
    }

    [Fact]
    public void A_walker_webbed_as_it_jumps_down_still_lands()
    {
        using var w = OnTop("container", pistol: false, stay: false, Vector3.Zero, out var e, out _);
        Assert.True(w.Until(() => e.IsFalling, 6));
        // The web strikes in mid-fall, so being caught must not stop the fall from finishing.
        e.ActivateWeb(null);
        w.Seconds(1.5f);
        Assert.True(e.isCatched);
        Assert.False(e.IsFalling);
        Assert.InRange(e.Transform.Position.Y, -0.01f, 0.01f);
    }

    [Fact]
    public void Retry_puts_a_walker_that_came_down_back_on_top()
    {
        using var w = OnTop("container", pistol: false, stay: false, Vector3.Zero, out var e, out var wall);
        // The spot where OnTop put the walker, (1, 2.6, -12), worked out from the wall because the
        // walker has already moved.
        var start = wall.At + new Vector3(0, wall.Size.Y, 0);
        Assert.True(w.Until(() => !e.IsRaised && !e.IsFalling, 8));
        e.Retry();
        Assert.Equal(start, e.Transform.Position);
        Assert.True(e.IsRaised);
        // Half a second more shows that the walker stays up after the reset instead of dropping at
        // once.
        w.Seconds(0.5f);
        Assert.InRange(e.Transform.Position.Y, wall.Size.Y - 0.01f, wall.Size.Y + 0.01f);
    }
}
