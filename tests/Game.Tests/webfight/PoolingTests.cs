using System.Numerics;
using Silkstrike.Engine;
using Silkstrike.Tests;

namespace Silkstrike.Game.Tests;

public class PoolingTests
{
    /// <summary>Every particle of the effect, relative to where it was spawned, after a number of frames.</summary>
    static List<(int count, Vector3 sum, Vector3 firstVelocity)> Play(FightWorld f, Vector3 at, int frames, out GameObject fx)
    {
        fx = f.Runtime.Spawn(WebFightKit.Explosion, at, Quaternion.Identity);
        f.Frames(frames);
        var systems = new List<ParticleSystem>();
        fx.GetComponentsInChildren(systems);
        var shot = new List<(int, Vector3, Vector3)>();
        foreach (var ps in systems)
        {
            var sum = Vector3.Zero;
            foreach (var p in ps.Particles) sum += p.Position - (ps.SimulationSpace == SimulationSpace.World ? at : Vector3.Zero);
            shot.Add((ps.ParticleCount, sum, ps.ParticleCount > 0 ? ps.Particles[0].Velocity : Vector3.Zero));
        }
        return shot;
    }

    static void AssertSame(List<(int count, Vector3 sum, Vector3 firstVelocity)> a, List<(int count, Vector3 sum, Vector3 firstVelocity)> b, string what)
    {
        Assert.Equal(a.Count, b.Count);
        for (int i = 0; i < a.Count; i++)
        {
            Assert.Equal(a[i].count, b[i].count);
            Assert.True(Vector3.Distance(a[i].sum, b[i].sum) < 1e-3f, $"{what}, system {i}: {a[i].sum} against {b[i].sum}");
            Assert.True(Vector3.Distance(a[i].firstVelocity, b[i].firstVelocity) < 1e-4f, $"{what}, system {i}");
        }
    }

    [Fact]
    public void A_pooled_explosion_plays_both_times_as_freshly_built_ones_do()
    {
        // The same two explosions, one after the other, in a fight that pools them and in one that builds each anew.
        using var pooled = new FightWorld((w, scene) => scene.Runtime.Pools.Prewarm(WebFightKit.Explosion, 1, scene));
        using var fresh = new FightWorld();
        var at = new Vector3(1, 0.5f, -6);
        var pooledFirst = Play(pooled, at, 20, out var fx1);
        var freshFirst = Play(fresh, at, 20, out _);
        Assert.Contains(pooledFirst, s => s.count > 0);
        AssertSame(freshFirst, pooledFirst, "first");

        // Each takes itself away after its time; the pooled one goes back to its pool.
        pooled.Seconds(3);
        fresh.Seconds(3);
        Assert.Equal(1, pooled.Runtime.Pools.FreeCount(WebFightKit.Explosion));

        var pooledSecond = Play(pooled, at, 20, out var fx2);
        var freshSecond = Play(fresh, at, 20, out _);
        Assert.Same(fx1, fx2);
        Assert.Equal(1, pooled.Runtime.Pools.BuiltCount(WebFightKit.Explosion));
        AssertSame(freshSecond, pooledSecond, "second");
    }

    sealed class Level : IDisposable
    {
        public readonly Log Log = Log.Capturing();
        public readonly Runtime Runtime;
        public readonly HeadlessHost Host;
        public Level(string name)
        {
            Runtime = new Runtime(new RuntimeOptions { Seed = 7, Log = Log, Offline = true });
            Host = new HeadlessHost(Runtime) { RecordTimings = false };
            GameSetup.Install(Runtime, new GameSettings { Autoplay = true });
            Runtime.Scenes.Load(name);
            Runtime.EndFrame();
        }
        public bool Won => Log.Contains("level 1 completed");
        public void Dispose() => Runtime.Dispose();
    }

    [Theory]
    [InlineData("WebFight_06")]
    [InlineData("WebFight_07")]
    public void A_level_plays_its_webs_deaths_and_explosions_without_allocating(string level)
    {
        // The busiest level, as the level benchmark plays it: once through to warm up, then again from the start tap.
        Level? game = null;
        EnemyWebFighting[] enemies = Array.Empty<EnemyWebFighting>();
        int websFree = 0, explosionsFree = 0, fewestWebs = int.MaxValue, fewestExplosions = int.MaxValue, frames = 0;
        try
        {
            // A level plays to its win once, so a measurement the runtime's own work spoiled is taken again from a new start.
            long bytes = Allocations.Fewest(3, () => { game?.Dispose(); game = null; frames = 0; fewestWebs = fewestExplosions = int.MaxValue; return Allocations.Measure(
                () =>
                {
                    var pools = game!.Runtime.Pools;
                    for (; frames < 6000 && !game.Won; frames++)
                    {
                        game.Host.RunFrame();
                        fewestWebs = Math.Min(fewestWebs, pools.FreeCount(WebFightKit.WebController));
                        fewestExplosions = Math.Min(fewestExplosions, pools.FreeCount(WebFightKit.Explosion));
                    }
                },
                warmup: () =>
                {
                    using (var first = new Level(level)) first.Host.RunUntil(() => first.Won, 6000);
                    game = new Level(level);
                    game.Host.Run(120);
                    var found = new List<EnemyWebFighting>();
                    game.Runtime.FindAll(found, includeInactive: true);
                    enemies = found.ToArray();
                    websFree = game.Runtime.Pools.FreeCount(WebFightKit.WebController);
                    explosionsFree = game.Runtime.Pools.FreeCount(WebFightKit.Explosion);
                },
                // One play-through to the win: a second run would find the level won and measure nothing.
                attempts: 1); });
            Assert.True(game!.Won, $"not won after {frames} frames");
            // What the stretch held: webs fired, every enemy dead, crates blown up.
            Assert.True(fewestWebs < websFree);
            Assert.True(fewestExplosions < explosionsFree);
            Assert.NotEmpty(enemies);
            Assert.All(enemies, e => Assert.True(e.isDead));
            Assert.Equal(0, bytes);
        }
        finally { game?.Dispose(); }
    }

    [Fact]
    public void The_five_elemental_deaths_take_their_effects_from_the_pools_and_allocate_nothing()
    {
        // A level as the game builds one, at a level number where the elemental webs are open.
        var walkers = string.Join(", ", Enumerable.Range(0, 10).Select(i =>
            FormattableString.Invariant($"{{ \"kind\": \"walker\", \"at\": [{-14 + 3 * i}, 0, {-12 - 4 * (i % 2)}], \"stay\": true }}")));
        var level = LevelFile.Parse("Deaths.json", "{ \"kind\": \"webfight\", \"scene\": \"Deaths\", \"points\": [ { \"landing\": [0, 0, 0], \"enemies\": [ " + walkers + " ] }, { \"landing\": [0, 0, -30] } ] }");
        Runtime? rt = null;
        HeadlessHost? host = null;
        var enemies = new List<EnemyWebFighting>();
        int next = 0;
        // Five at once, one of each element.
        void KillFive()
        {
            var s = ElementalWebsSettings.Of(rt!);
            enemies[next++].DieLightning(s.lightningFx, s.lightningEnemyDieFx);
            enemies[next++].DieFire(s.fireFx, s.fireEnemyDieFx);
            enemies[next++].DieFrost(s.frostFx, s.frostEnemyDieFx);
            enemies[next++].DieWater(s.waterFx);
            enemies[next++].DieBlackHole(s.blackHoleFx);
            host!.RunSeconds(3);
        }
        try
        {
            long bytes = Allocations.Measure(KillFive,
                warmup: () =>
                {
                    // A first runtime takes every path on this thread; in the measured one the first five deaths
                    // settle what a level's first deaths set up, and the next five are measured.
                    for (int round = 0; round < 2; round++)
                    {
                        rt?.Dispose();
                        rt = new Runtime(new RuntimeOptions { Seed = 7, Log = Log.Capturing(), Offline = true });
                        host = new HeadlessHost(rt) { RecordTimings = false };
                        GameSetup.Install(rt, new GameSettings());
                        SaveData.Of(rt).globalLevelNumber = 9;
                        rt.Scenes.Register("Deaths", sc => WebFightLevels.Build(sc, level));
                        rt.Scenes.Load("Deaths");
                        rt.EndFrame();
                        host.Run(10);
                        enemies.Clear();
                        rt.FindAll(enemies, includeInactive: true);
                        Assert.Equal(10, enemies.Count);
                        next = 0;
                        KillFive();
                        if (round == 0) KillFive();
                    }
                },
                attempts: 1);
            Assert.All(enemies, e => Assert.True(e.isDead));
            Assert.Equal(0, bytes);
        }
        finally { rt?.Dispose(); }
    }
}
