using Silkstrike.Engine;
using Silkstrike.Tests;

namespace Silkstrike.Game.Tests;

public sealed class ClimbingAllocationTests
{
    [Fact]
    public void The_busiest_climb_plays_its_salvos_bursts_roaming_and_duel_without_allocating()
    {
        // As the climbing benchmark plays it: once through to warm up, then again from a fresh scene.
        ClimbWorld? game = null;
        int frames = 0;
        try
        {
            // A level plays to its win once, so a measurement the runtime's own work spoiled is taken again from a new start.
            long bytes = Allocations.Fewest(3, () => { game?.Dispose(); game = null; frames = 0; return Allocations.Measure(
                () =>
                {
                    for (; frames < 12000 && !game!.Log.Contains("level 1 completed"); frames++) game.Host.RunFrame();
                },
                warmup: () =>
                {
                    using (var first = ClimbWorld.Shipped("Climbing_03", seed: 7, ads: false)) first.Until(() => first.Log.Contains("level 1 completed"), 200);
                    game = ClimbWorld.Shipped("Climbing_03", seed: 7, ads: false);
                    game.Frames(60);
                },
                attempts: 1); });
            Assert.True(game!.Log.Contains("level 1 completed"), $"not won after {frames} frames");
            Assert.True(game.Built.Drones.Sum(d => d.SalvosFired) > 5);
            Assert.True(game.Built.Drones.Sum(d => d.BulletsFired) > 20);
            Assert.Equal(0, bytes);
        }
        finally { game?.Dispose(); }
    }
}
