/*
 * Spawns the particle effects into a PropsWorld and counts what comes out as frames are stepped.
 * The one-shot effects must burst, die out within Effects.Lifetime and burst again when switched
 * off and on, while the rope effects must keep emitting along their line. The theory passes names,
 * and Named turns each one into its template.
 */
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

public sealed class EffectsTests : IDisposable
{
    readonly PropsWorld _w = new();

    public void Dispose() => _w.Dispose();

    public static TheoryData<string> Names() => new() { "Confetti", "Explosion", "Impact", "HitSparks", "CoinBurst", "MuzzleFlash", "RingBurst" };

    /// <summary>
    /// A name added to the list above needs an arm here too, because whatever is not matched gets
    /// RingBurst.
    /// </summary>
    static Template Named(string name) => name switch
    {
        "Confetti" => Effects.Confetti, "Explosion" => Effects.Explosion, "HitSparks" => Effects.HitSparks,
        "CoinBurst" => Effects.CoinBurst, "MuzzleFlash" => Effects.MuzzleFlash, "Impact" => Effects.Impact, _ => Effects.RingBurst,
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void An_effect_bursts_when_spawned_and_is_over_within_its_lifetime(string name)
    {
        var fx = _w.Spawn(Named(name), new System.Numerics.Vector3(0, 2, 0));
        var systems = PropsWorld.All<ParticleSystem>(fx);
        Assert.NotEmpty(systems);
        _w.Frames(2);
        Assert.True(systems.Sum(s => s.ParticleCount) > 0, "nothing came out");
        // A looping system would go on emitting and could not be over when the lifetime ends.
        Assert.All(systems, s => Assert.False(s.Looping));
        _w.Seconds(Effects.Lifetime);
        Assert.All(systems, s => Assert.False(s.IsAlive, $"{s.GameObject.Name} still alive"));
        // Shown again, it bursts again.
        fx.SetActive(false);
        fx.SetActive(true);
        // The object was not spawned anew, so the list of systems taken earlier still refers to
        // the ones now bursting.
        _w.Frames(2);
        Assert.True(systems.Sum(s => s.ParticleCount) > 0);
    }

    [Fact]
    public void Confetti_comes_in_several_colours()
    {
        var fx = _w.Spawn(Effects.Confetti);
        _w.Frames(2);
        // Each colour becomes a three-bit number, one bit for each channel above 0.6: red 0.9,
        // green 0.2, blue 0.7 gives 1 + 4 = 5. Eight families are possible, so shades of one
        // colour count once.
        var hues = new HashSet<int>();
        foreach (var ps in PropsWorld.All<ParticleSystem>(fx))
            foreach (var p in ps.Particles.ToArray())
                hues.Add((p.Color.R > 0.6f ? 1 : 0) | (p.Color.G > 0.6f ? 2 : 0) | (p.Color.B > 0.6f ? 4 : 0));
        Assert.True(hues.Count >= 4, $"only {hues.Count} colour families");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_rope_effect_keeps_running_along_the_rope_it_is_aimed_down(int element)
    {
        var fx = _w.Spawn(Effects.RopeElement(element), new System.Numerics.Vector3(0, 2, 0));
        var ps = Assert.Single(PropsWorld.All<ParticleSystem>(fx));
        Assert.True(ps.Looping);
        Assert.Equal(ParticleShape.Line, ps.Shape);
        ps.ShapeLength = 6;
        _w.Seconds(2);
        Assert.True(ps.IsEmitting && ps.ParticleCount > 5, $"{ps.ParticleCount} particles");
        // Born along the line from the object towards −Z; a particle's drift keeps it near the line.
        foreach (var p in ps.Particles.ToArray())
        {
            var at = ps.WorldPosition(in p);
            // The line runs from Z = 0 to Z = -6, the length set above, with 1.5 allowed for drift
            // at both ends.
            Assert.InRange(at.Z, -7.5f, 1.5f);
        }
        // Compares with the next element, wrapping at the end: 2 is held against 3, and 5 against
        // 1.
        Assert.NotSame(Effects.RopeElement(element), Effects.RopeElement(element % 5 + 1));
    }

    [Fact]
    public void The_impact_is_a_smaller_explosion()
    {
        // Sizes come from the systems' settings, not from live particles, so no frame has to be
        // run first.
        var big = PropsWorld.All<ParticleSystem>(_w.Spawn(Effects.Explosion)).Sum(p => p.StartSize.Max);
        var small = PropsWorld.All<ParticleSystem>(_w.Spawn(Effects.Impact)).Sum(p => p.StartSize.Max);
        Assert.InRange(small, big * 0.3f, big * 0.7f);
    }
}
