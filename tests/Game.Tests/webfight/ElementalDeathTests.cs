/*
 * Tests how elemental webs kill ordinary enemies: which weakness lets them through, how long each
 * one takes and what is left on screen. World builds one standing enemy with the UI on and all
 * webs open, and Strike picks the Die method for an element. Effects are mostly replaced by Blast,
 * whose copies carry a Marker that the tests can look up, or by null where just the timing
 * matters.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

public sealed class ElementalDeathTests
{
    /// <summary>Counts the copies of a blast that are alive: a test template that leaves a marker.</summary>
    sealed class Marker : Component { }

    static readonly Template Blast = new("TestBlast", root => root.AddComponent<Marker>());

    /// <summary>
    /// RandomWeakness is off, so the enemy gets exactly weakType and the expected result doesn't
    /// depend on a random draw.
    /// </summary>
    static FightWorld World(out EnemyWebFighting e, bool weakness = false, WebElementType weakType = WebElementType.Default)
    {
        EnemyWebFighting x = null!;
        var w = new FightWorld((w, s) => x = WebFightKit.Enemy(w.Point.Transform, new Vector3(0, 0, -10),
                new WebFightKit.EnemyOptions { Stay = true, Weakness = weakness, RandomWeakness = false, WeaknessType = weakType }, w.Ui!.Markers),
            ui: true, config: c =>
            {
                // Every web open, so a weakness shows.
                foreach (ref var web in c.webElements.AsSpan()) { web.activateLevel = 1; web.activateForRv = false; }
            });
        w.Frames(2);
        e = x;
        return w;
    }

    /// <summary>
    /// The same template serves as both the blast and the death effect where a method takes two.
    /// Any kind not listed, the plain web included, falls through to the black hole, so callers
    /// pass the five elements.
    /// </summary>
    static void Strike(EnemyWebFighting e, WebElementType kind, Template? fx)
    {
        switch (kind)
        {
            case WebElementType.Lightning: e.DieLightning(fx, fx); break;
            case WebElementType.Fire: e.DieFire(fx, fx); break;
            case WebElementType.Frost: e.DieFrost(fx, fx); break;
            case WebElementType.Water: e.DieWater(fx); break;
            default: e.DieBlackHole(fx); break;
        }
    }

    /// <summary>
    /// Gives 15 cases: each of the five elements against no weakness, a plain-web weakness and a
    /// fire weakness.
    /// </summary>
    public static TheoryData<WebElementType, bool, WebElementType> Gates()
    {
        var d = new TheoryData<WebElementType, bool, WebElementType>();
        // Starts at 1 because 0 is the plain web, which has no elemental death.
        for (int k = 1; k <= 5; k++)
        {
            var kind = (WebElementType)k;
            d.Add(kind, false, WebElementType.Default);
            d.Add(kind, true, WebElementType.Default);
            d.Add(kind, true, WebElementType.Fire);
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(Gates))]
    public void A_weakness_lets_only_its_own_element_kill_and_a_plain_web_weakness_none(WebElementType kind, bool weakness, WebElementType weakType)
    {
        using var w = World(out var e, weakness, weakType);
        Assert.Equal(weakness, e._enableWeakness);
        e.ActivateWeb(null);
        Strike(e, kind, Blast);
        // Longer than the slowest death, 1.8 s for the black hole, so an enemy still alive by now
        // was truly spared.
        w.Seconds(2.2f);
        // With a fire weakness, fire kills and frost doesn't. A plain-web weakness matches none of
        // the five kinds, so no element kills.
        bool dies = !weakness || weakType == kind;
        Assert.Equal(dies, e.isDead);
        // Refused, nothing shows at all and the enemy is still caught.
        if (!dies)
        {
            Assert.Null(w.Runtime.FindFirst<Marker>());
            Assert.True(e.isCatched);
        }
    }

    [Theory]
    [InlineData(WebElementType.Water, 0f)]
    [InlineData(WebElementType.Fire, 0.2f)]
    [InlineData(WebElementType.Frost, 0.2f)]
    [InlineData(WebElementType.Lightning, 0.5f)]
    [InlineData(WebElementType.BlackHole, 1.8f)]
    public void Each_element_kills_after_its_own_time_and_a_caught_enemy_is_never_let_go(WebElementType kind, float after)
    {
        using var w = World(out var e);
        e.ActivateWeb(null);
        Strike(e, kind, null);
        // Water kills without a delay, so there is no earlier moment to check. For the rest the
        // death is pinned to within 0.05 s: fire must leave the enemy alive at 0.15 s and have
        // killed it by 0.25 s.
        if (after > 0)
        {
            w.Seconds(after - 0.05f);
            Assert.False(e.isDead);
        }
        w.Seconds(0.1f);
        Assert.True(e.isDead);
        // The break-free that the catch started was stopped with the rest.
        w.Seconds(6);
        Assert.True(e.isCatched);
    }

    [Fact]
    public void Both_ends_on_one_enemy_run_the_first_step_twice()
    {
        using var w = World(out var e);
        // The death effect is null, so the markers come from the blast alone. Two of them show
        // that the second call doesn't cancel the first step of the first.
        e.DieFire(Blast, null);
        e.DieFire(Blast, null);
        w.Frames(1);
        var markers = new List<Marker>();
        w.Runtime.FindAll(markers);
        Assert.Equal(2, markers.Count);
        w.Seconds(0.3f);
        Assert.True(e.isDead);
        // The copies go after their 2 s.
        w.Seconds(2);
        // 2.3 s have passed since the blasts, beyond their two-second life.
        Assert.Null(w.Runtime.FindFirst<Marker>());
    }

    [Fact]
    public void A_dissolving_death_hides_every_body_part_and_emits_from_their_surfaces()
    {
        using var w = World(out var e);
        var renderers = new List<MeshRenderer>();
        e.animator!.GameObject.GetComponentsInChildren(renderers);
        e.DieFrost(ElementEffects.FrostBlast, ElementEffects.FrostDie);
        // Frost kills at 0.2 s, so the body has gone by now.
        w.Seconds(0.3f);
        // The web also hangs under the animated body but isn't one of its parts, so it is left out
        // of the check.
        foreach (var r in renderers) if (!r.Transform.IsChildOf(e.web!.Transform)) Assert.False(r.Enabled, r.GameObject.Name);
        var systems = new List<ParticleSystem>();
        e.animator.GameObject.GetComponentsInChildren(systems);
        Assert.Contains(systems, ps => ps.Shape == ParticleShape.MeshSurface && ps.ShapeRenderer != null && ps.ParticleCount > 0);
    }

    /// <summary>
    /// The drop point is random, so several seeds are tried; each makes its run repeatable.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void A_black_hole_drops_the_body_within_two_units_of_where_it_was_swallowed(int seed)
    {
        using var w = World(out var e);
        w.Runtime.Random.Reseed(seed);
        // Taken from the animated body and raised by 0.1, the height at which the body is expected
        // to come down.
        var start = e.animator!.Transform.Position + 0.1f * Vector3.UnitY;
        var scale = e.Transform.LocalScale;
        e.DieBlackHole(ElementEffects.BlackHolePortal);
        w.Seconds(1.25f);
        // Swallowed: shrunk away and hidden.
        Assert.True(e.Transform.LocalScale.X < 0.01f);
        w.Seconds(0.6f);
        Assert.True(e.isDead);
        // The shrinking must be undone by the time of death, 1.8 s in; the check is at 1.85 s.
        Assert.Equal(scale, e.Transform.LocalScale);
        var p = e.Transform.Position;
        // The extra 0.0001 allows for float rounding at the edge of the range.
        Assert.InRange(p.X - start.X, -2.0001f, 2.0001f);
        Assert.InRange(p.Z - start.Z, -2.0001f, 2.0001f);
        Assert.Equal(start.Y, p.Y, 3);
    }
}
