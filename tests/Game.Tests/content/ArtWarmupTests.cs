/*
 * Guards the painting of pictures ahead of use, in two ways. The first test compares pictures
 * painted in parallel, byte by byte, with the same ones painted one after another. The second
 * loads a level and checks that its thugs wear the very material that ThugKits gives for their
 * style.
 */
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

public class ArtWarmupTests
{
    /// <summary>Pictures are painted ahead on many threads at once; painting must keep no state between pictures, so a
    /// picture painted alongside others is the one painted alone.</summary>
    [Fact]
    public void Pictures_painted_side_by_side_come_out_as_painted_alone()
    {
        var jobs = new Func<ImageData>[]
        {
            () => Icons.Draw(IconKind.Star, 128),
            () => Icons.Draw(IconKind.Chest, 128),
            () => SuitAtlas.Render("test.thug.walker", new ThugPainter(ThugKits.StyleFor(EnemyKind.Walker, 5)).Paint),
            () => SuitAtlas.Render("test.thug.pistol", new ThugPainter(ThugKits.StyleFor(EnemyKind.Pistol, 0)).Paint),
            () => SuitAtlas.Render("test.look", new HeroSuitPainter(Looks.StyleFor(SpiderSkinType.Punk)).Paint),
        };
        // The reference set is finished before any parallel work starts, so nothing can disturb
        // it.
        var alone = jobs.Select(j => j().Pixels).ToArray();
        // Each picture three times over, all at once.
        var together = new byte[jobs.Length * 3][];
        // Five jobs make 15 runs; picture 0 is painted at indexes 0, 5 and 10. Each run writes
        // only its own slot, so the array needs no lock.
        Parallel.For(0, together.Length, new ParallelOptions { MaxDegreeOfParallelism = together.Length }, i => together[i] = jobs[i % jobs.Length]().Pixels);
        for (int i = 0; i < together.Length; i++) Assert.True(alone[i % jobs.Length].AsSpan().SequenceEqual(together[i]), $"picture {i % jobs.Length} differs");
    }

    [Fact]
    public void A_level_paints_ahead_the_clothes_its_thugs_wear()
    {
        using var rt = new Runtime(new RuntimeOptions { Log = Log.Capturing() });
        GameSetup.Install(rt, new GameSettings());
        rt.Scenes.Load("WebFight_03");
        rt.EndFrame();
        var enemies = new List<EnemyWebFighting>();
        foreach (var root in rt.Scenes.Active.Roots) root.GetComponentsInChildren(enemies, includeInactive: true);
        Assert.NotEmpty(enemies);
        var renderers = new List<MeshRenderer>();
        foreach (var e in enemies)
        {
            // GetComponentsInChildren adds to the list, as the gathering over all roots above
            // relies on. Without clearing, one thug could pass on another's clothes.
            renderers.Clear();
            e.GameObject.GetComponentsInChildren(renderers, includeInactive: true);
            // The style is worked out again from position and pistol, so this has to run before
            // the thugs move from where they were placed.
            var painted = ThugKits.MaterialFor(WebFightKit.StyleAt(e.Transform.Position, e.GameObject.GetComponentInChildren<EnemyPistol>(true) != null));
            Assert.True(renderers.Exists(r => r.SharedMaterial == painted), $"{e.GameObject.Name} at {e.Transform.Position} pistol={e.GameObject.GetComponentInChildren<EnemyPistol>(true) != null}: wants {painted.Name}, wears {string.Join(',', renderers.Select(r => r.SharedMaterial.Name).Distinct())}");
        }
    }
}
