using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

public sealed class WebTests
{
    static GameObject Wall(Scene scene, Vector3 at) =>
        WebFightKit.Block(scene.CreateObject("Walls").Transform, "Wall", at, new Vector3(4, 4, 0.5f), WebFightArt.Mat("test.wall", Color.White));

    /// <summary>Fires one end at a point and gives it time to turn, fire and land.</summary>
    static void Fire(FightWorld w, Vector3 at)
    {
        w.TapAt(at);
        w.Seconds(1.6f);
    }

    [Fact]
    public void An_enemy_tied_to_a_wall_becomes_a_dead_ragdoll_held_by_springs()
    {
        EnemyWebFighting e = null!;
        using var w = new FightWorld((w, s) => { e = w.Enemy(s, new Vector3(-1, 0, -10)); Wall(s, new Vector3(4, 2, -12)); });
        w.Frames(2);
        Fire(w, FightWorld.Chest(e));
        Assert.True(e.isCatched);
        Assert.Equal(1, w.Shooting.shotCount);
        Fire(w, new Vector3(4, 2, -11.75f));
        Assert.True(e.isDead);
        Assert.Equal(2, w.Shooting.shotCount);
        var springs = new List<SpringJoint>();
        w.Runtime.FindAll(springs);
        Assert.Equal(2, springs.Count);
        Assert.Contains(springs, j => j.ConnectedBody?.GetComponentInParent<EnemyWebFighting>() == e);
        Assert.False(e.animator!.Enabled);
    }
}
