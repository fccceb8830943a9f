/*
 * Builds particle effects in code: a template gets a builder delegate that, given a root object,
 * hangs one or more configured particle systems under it. Child creates each system in world space
 * with a chosen aim, OneShot turns it into a single burst, and the builder then sets shape,
 * motion, size, colour and texture. Explosion and Impact share one builder that differs only in
 * scale. The rope effects share another that branches on the element and loops, so the Lifetime
 * limit does not cover them. ConfigureRocketSmoke instead sets up a system that its caller already
 * owns.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Particle effects as templates. Each plays once when spawned (or shown), simulates in world space so it stays
/// where it burst, and is done within <see cref="Effects.Lifetime"/> seconds; spawners destroy it after that.
/// Bursts aim up (+Y) unless said otherwise.</summary>
public static class Effects
{
    /// <summary>Longest any one-shot effect here lasts, in seconds.</summary>
    public const float Lifetime = 3.5f;

    /// <summary>
    /// Turns an emitter's forward axis to +Y. The up hint is Z because a hint of Y would be
    /// parallel to the aim and leave the roll undefined. Static initialisers run in textual order,
    /// so keeping this above the templates means it is set whenever their builders run.
    /// </summary>
    static readonly Quaternion Up = Mathx.LookRotation(Vector3.UnitY, Vector3.UnitZ);

    /// <summary>Paper confetti in four colour pairs thrown up and fluttering down.</summary>
    public static Template Confetti { get; } = new("Confetti", root =>
    {
        (Color a, Color b)[] pairs =
        {
            (Color.Hex(0xFF3B6B), Color.Hex(0xFF8AB0)), (Color.Hex(0xFFD23F), Color.Hex(0xFF9A1F)),
            (Color.Hex(0x3FA9FF), Color.Hex(0x7CE3FF)), (Color.Hex(0x52E07A), Color.Hex(0xB6F25A)),
        };
        // One system per pair, because StartColor and StartColorMax hold a single colour range per
        // system; one shared system could not keep pink paper apart from blue. Adding a pair adds
        // a whole burst of 34, so the four here make 136 pieces.
        for (int i = 0; i < pairs.Length; i++)
        {
            var ps = Child(root, $"Confetti{i}", Up);
            OneShot(ps, 34);
            ps.Shape = ParticleShape.Cone; ps.ShapeAngle = 35; ps.ShapeRadius = 0.6f;
            // The longest life here, 3.2 s, is what Lifetime has to cover: the burst fires at time
            // 0, so the last piece is gone 0.3 s before the 3.5 s limit. Raise Lifetime too if
            // this goes beyond it.
            ps.StartSpeed = new FloatRange(5, 10); ps.StartLifetime = new FloatRange(2.2f, 3.2f);
            ps.StartSize = new FloatRange(0.14f, 0.24f); ps.StartRotation = new FloatRange(0, 360); ps.RotationSpeed = new FloatRange(-420, 420);
            ps.GravityModifier = 0.28f; ps.Drag = 1.6f;
            ps.StartColor = pairs[i].a; ps.StartColorMax = pairs[i].b;
            // White keys leave the pair's colours as they are, and only the alpha changes: pieces
            // stay opaque for 80% of their life and fade over the rest, so they don't vanish
            // abruptly.
            ps.ColorOverLife = new Gradient((0f, Color.White), (0.8f, Color.White), (1f, Color.White.WithAlpha(0)));
            ps.Texture = EffectsTextures.Confetti;
        }
    });

    /// <summary>A fireball with a flash, sparks, smoke and a shock ring, about 4 metres across.</summary>
    public static Template Explosion { get; } = new("Explosion", root => BuildExplosion(root, 1));

    /// <summary>A small blast where a rocket lands, about 2 metres across.</summary>
    public static Template Impact { get; } = new("Impact", root => BuildExplosion(root, 0.5f));

    /// <summary>
    /// Sets up everything at full size first and scales at the end, so the numbers in the body are
    /// those for k = 1. Only lengths and speeds follow k; particle counts, lifetimes, drag and
    /// gravity are the same for a big and a small blast.
    /// </summary>
    static void BuildExplosion(GameObject root, float k)
    {
        var flash = Child(root, "Flash", Up);
        OneShot(flash, 1);
        flash.StartSpeed = 0; flash.StartLifetime = 0.18f; flash.StartSize = 5f; flash.Blend = ParticleBlend.Additive;
        // The ramp multiplies the start size, so the flash grows from 5 × 0.6 = 3 to 5 × 1.3 = 6.5
        // during its 0.18 s while it fades out.
        flash.StartColor = new Color(1, 0.9f, 0.6f); flash.SizeOverLife = Ramp.Linear(0.6f, 1.3f);
        flash.ColorOverLife = Gradient.FadeOut(); flash.Texture = EffectsTextures.Flare;

        var fire = Child(root, "Fire", Up);
        OneShot(fire, 16);
        fire.Shape = ParticleShape.Sphere; fire.ShapeRadius = 0.4f;
        fire.StartSpeed = new FloatRange(1.5f, 4.5f); fire.Drag = 2.5f; fire.StartLifetime = new FloatRange(0.45f, 0.8f);
        fire.StartSize = new FloatRange(1.0f, 1.8f); fire.SizeOverLife = new Ramp((0f, 0.5f), (0.3f, 1f), (1f, 1.25f));
        fire.StartRotation = new FloatRange(0, 360); fire.RotationSpeed = new FloatRange(-90, 90);
        fire.StartColor = new Color(1, 0.85f, 0.4f); fire.StartColorMax = new Color(1, 0.55f, 0.15f);
        fire.ColorOverLife = new Gradient((0f, Color.White), (0.5f, new Color(1, 0.45f, 0.2f, 0.9f)), (1f, new Color(0.6f, 0.1f, 0.05f, 0)));
        // The smoke texture serves for flames as well: additive blending with yellow to orange
        // tints makes it glow, and the colour keys redden it as it fades.
        fire.Blend = ParticleBlend.Additive; fire.Texture = EffectsTextures.Smoke;

        var smoke = Child(root, "Smoke", Up);
        OneShot(smoke, 9);
        smoke.Shape = ParticleShape.Hemisphere; smoke.ShapeRadius = 0.6f;
        // Negative gravity makes the smoke drift upwards, while drag soon uses up the speed of the
        // burst.
        smoke.StartSpeed = new FloatRange(1, 2.5f); smoke.Drag = 1.2f; smoke.GravityModifier = -0.05f;
        smoke.StartLifetime = new FloatRange(1.2f, 1.9f); smoke.StartSize = new FloatRange(1.0f, 1.5f); smoke.SizeOverLife = Ramp.Linear(0.7f, 1.7f);
        smoke.StartRotation = new FloatRange(0, 360); smoke.RotationSpeed = new FloatRange(-30, 30);
        smoke.StartColor = new Color(0.28f, 0.26f, 0.27f, 0.85f); smoke.StartColorMax = new Color(0.45f, 0.42f, 0.42f, 0.85f);
        // Smoke starts invisible and is full at 12% of its life, which is 0.14 to 0.23 s for lives
        // of 1.2 to 1.9 s. That is about when the 0.18 s flash ends, so the grey does not cover
        // the bright start.
        smoke.ColorOverLife = new Gradient((0f, Color.White.WithAlpha(0)), (0.12f, Color.White), (1f, Color.White.WithAlpha(0)));
        // Blend is not set to additive as it is for the other parts: additive drawing can only
        // brighten what is behind it, so dark grey would hardly show.
        smoke.Texture = EffectsTextures.Smoke;

        var sparks = Child(root, "Sparks", Up);
        OneShot(sparks, 36);
        sparks.Shape = ParticleShape.Sphere; sparks.ShapeRadius = 0.2f;
        sparks.StartSpeed = new FloatRange(5, 12); sparks.GravityModifier = 1; sparks.Drag = 0.8f;
        sparks.StartLifetime = new FloatRange(0.5f, 1.0f); sparks.StartSize = new FloatRange(0.1f, 0.22f);
        sparks.StartColor = new Color(1, 0.9f, 0.5f); sparks.StartColorMax = new Color(1, 0.6f, 0.2f);
        sparks.ColorOverLife = new Gradient((0f, Color.White), (1f, new Color(1, 0.3f, 0.1f, 0)));
        sparks.Blend = ParticleBlend.Additive; sparks.Texture = EffectsTextures.Spark;

        var ring = Child(root, "Shockwave", Up);
        OneShot(ring, 1);
        // A single still particle acts as the wave: its size runs from 1 to 7 in 0.4 s, and at k =
        // 0.5 from 0.5 to 3.5, since the ramp is a factor on the scaled start size.
        ring.StartSpeed = 0; ring.StartLifetime = 0.4f; ring.StartSize = 1; ring.SizeOverLife = Ramp.Linear(1, 7);
        ring.StartColor = new Color(1, 0.85f, 0.6f, 0.8f); ring.ColorOverLife = Gradient.FadeOut();
        ring.Blend = ParticleBlend.Additive; ring.Texture = EffectsTextures.Ring;
        // Must come after all the settings above, as it multiplies what they stored. A new part
        // has to be added to this array too, or it stays full size in the small blast.
        if (k != 1)
            foreach (var ps in new[] { flash, fire, smoke, sparks, ring })
            {
                // Both ends of a range are scaled, so its proportions hold: at k = 0.5 the fire's
                // size of 1.0 to 1.8 becomes 0.5 to 0.9. Values assigned as a single number are
                // read back through Min and Max in the same way.
                ps.StartSize = new FloatRange(ps.StartSize.Min * k, ps.StartSize.Max * k);
                ps.StartSpeed = new FloatRange(ps.StartSpeed.Min * k, ps.StartSpeed.Max * k);
                ps.ShapeRadius *= k;
            }
    }

    /// <summary>Bright sparks and a flash where something is struck; sprays along the object's forward (−Z).</summary>
    public static Template HitSparks { get; } = new("HitSparks", root =>
    {
        // The parts here use the identity rotation, not Up, so they take their aim from the root;
        // whoever spawns the effect turns the root to point the spray.
        var flash = Child(root, "Flash", Quaternion.Identity);
        OneShot(flash, 1);
        flash.StartSpeed = 0; flash.StartLifetime = 0.1f; flash.StartSize = 1.1f; flash.Blend = ParticleBlend.Additive;
        flash.StartColor = new Color(1, 0.95f, 0.8f); flash.ColorOverLife = Gradient.FadeOut(); flash.Texture = EffectsTextures.Flare;

        var sparks = Child(root, "Sparks", Quaternion.Identity);
        OneShot(sparks, 16);
        // A radius of 0 starts all the sparks at one point, the spot that was struck, and the wide
        // cone spreads them from there.
        sparks.Shape = ParticleShape.Cone; sparks.ShapeAngle = 55; sparks.ShapeRadius = 0;
        sparks.StartSpeed = new FloatRange(3, 7); sparks.GravityModifier = 0.9f; sparks.Drag = 1;
        sparks.StartLifetime = new FloatRange(0.25f, 0.5f); sparks.StartSize = new FloatRange(0.08f, 0.16f);
        sparks.StartColor = new Color(1, 0.95f, 0.7f); sparks.StartColorMax = new Color(1, 0.7f, 0.3f);
        sparks.ColorOverLife = new Gradient((0f, Color.White), (1f, new Color(1, 0.4f, 0.1f, 0)));
        sparks.Blend = ParticleBlend.Additive; sparks.Texture = EffectsTextures.Spark;

        var puff = Child(root, "Puff", Quaternion.Identity);
        OneShot(puff, 1);
        // The ring stays in place and only grows, from 0.4 to 0.4 × 2.6 = 1.04, outliving the 0.1
        // s flash so that the hit still reads after it.
        puff.StartSpeed = 0; puff.StartLifetime = 0.25f; puff.StartSize = 0.4f; puff.SizeOverLife = Ramp.Linear(1, 2.6f);
        puff.StartColor = new Color(1, 1, 1, 0.7f); puff.ColorOverLife = Gradient.FadeOut();
        puff.Blend = ParticleBlend.Additive; puff.Texture = EffectsTextures.Ring;
    });

    /// <summary>Coins popping up and tumbling down, with golden twinkles.</summary>
    public static Template CoinBurst { get; } = new("CoinBurst", root =>
    {
        var coins = Child(root, "Coins", Up);
        OneShot(coins, 14);
        coins.Shape = ParticleShape.Cone; coins.ShapeAngle = 30; coins.ShapeRadius = 0.1f;
        coins.StartSpeed = new FloatRange(4, 7); coins.GravityModifier = 1.3f;
        coins.StartLifetime = new FloatRange(0.9f, 1.3f); coins.StartSize = new FloatRange(0.32f, 0.42f);
        coins.StartRotation = new FloatRange(-30, 30); coins.RotationSpeed = new FloatRange(-200, 200);
        // Coins stay solid for 85% of their life and fade in the remainder, about 0.14 to 0.2 s,
        // so they disappear in mid-fall without needing a floor to land on.
        coins.ColorOverLife = new Gradient((0f, Color.White), (0.85f, Color.White), (1f, Color.White.WithAlpha(0)));
        coins.Texture = EffectsTextures.Coin;

        var glints = Child(root, "Glints", Up);
        OneShot(glints, 24);
        glints.Shape = ParticleShape.Sphere; glints.ShapeRadius = 0.5f;
        glints.StartSpeed = new FloatRange(0.5f, 2.5f); glints.Drag = 2;
        glints.StartLifetime = new FloatRange(0.4f, 0.9f); glints.StartSize = new FloatRange(0.12f, 0.3f);
        glints.StartColor = new Color(1, 0.92f, 0.5f); glints.StartColorMax = Color.White;
        // Each glint swells from nothing and shrinks back to nothing, which gives the twinkle and
        // also hides its birth and death, so no alpha fade is needed.
        glints.SizeOverLife = new Ramp((0f, 0f), (0.2f, 1f), (1f, 0f));
        glints.Blend = ParticleBlend.Additive; glints.Texture = EffectsTextures.Spark;
    });

    /// <summary>A short flash and a few sparks out of a gun or a launch tube, along the object's forward (−Z).</summary>
    public static Template MuzzleFlash { get; } = new("MuzzleFlash", root =>
    {
        var flash = Child(root, "Flash", Quaternion.Identity);
        OneShot(flash, 2);
        flash.Shape = ParticleShape.Cone; flash.ShapeAngle = 5; flash.ShapeRadius = 0;
        // The flash lasts only 0.08 s, a few frames, so that shots in quick succession show as
        // separate flashes.
        flash.StartSpeed = new FloatRange(0.5f, 1.5f); flash.StartLifetime = 0.08f; flash.StartSize = new FloatRange(0.35f, 0.55f);
        flash.StartColor = new Color(1, 0.85f, 0.5f); flash.ColorOverLife = Gradient.FadeOut();
        flash.Blend = ParticleBlend.Additive; flash.Texture = EffectsTextures.Flare;

        var sparks = Child(root, "Sparks", Quaternion.Identity);
        OneShot(sparks, 6);
        sparks.Shape = ParticleShape.Cone; sparks.ShapeAngle = 18; sparks.ShapeRadius = 0;
        sparks.StartSpeed = new FloatRange(4, 8); sparks.StartLifetime = new FloatRange(0.1f, 0.2f); sparks.StartSize = new FloatRange(0.05f, 0.1f);
        sparks.StartColor = new Color(1, 0.9f, 0.6f); sparks.Blend = ParticleBlend.Additive; sparks.Texture = EffectsTextures.Spark;
    });

    /// <summary>A ring of glints bursting outward when a boost ring is passed; the ring lies in the object's XY plane.</summary>
    public static Template RingBurst { get; } = new("RingBurst", root =>
    {
        var glints = Child(root, "Glints", Quaternion.Identity);
        OneShot(glints, 40);
        // ShapeFromShell starts the glints on the surface at radius 2.4 and not throughout the
        // volume, which leaves the middle empty at the moment of the burst.
        glints.Shape = ParticleShape.Sphere; glints.ShapeRadius = 2.4f; glints.ShapeFromShell = true;
        glints.StartSpeed = new FloatRange(1, 3); glints.Drag = 1.5f;
        glints.StartLifetime = new FloatRange(0.4f, 0.8f); glints.StartSize = new FloatRange(0.2f, 0.45f);
        glints.StartColor = Color.Hex(0x7CF6FF); glints.StartColorMax = Color.White;
        glints.ColorOverLife = Gradient.FadeOut();
        glints.Blend = ParticleBlend.Additive; glints.Texture = EffectsTextures.Spark;
    });

    /// <summary>The looping effect that runs along an elemental web's rope, by element number (1 lightning, 2 fire,
    /// 3 frost, 4 black hole, 5 water; the plain web has none and gets lightning). It emits along the object's forward
    /// (−Z) over <see cref="ParticleSystem.ShapeLength"/> metres: aim it from the hand at the web's end and set the
    /// length to the distance. Simulated in world space so it trails when the rope moves.</summary>
    public static Template RopeElement(int element) => s_rope[(uint)(element - 1) < 5u ? element - 1 : 0];

    /// <summary>
    /// The order is fixed by the element numbers: element n sits at index n − 1 and passes n on to
    /// Rope. RopeElement tests against a literal 5, so change both together. For example, 3 gives
    /// index 2, frost; 0 gives −1, which as an unsigned number is huge, fails the test and falls
    /// back to index 0, lightning.
    /// </summary>
    static readonly Template[] s_rope =
    {
        new("RopeLightning", root => Rope(root, 1)), new("RopeFire", root => Rope(root, 2)), new("RopeFrost", root => Rope(root, 3)),
        new("RopeBlackHole", root => Rope(root, 4)), new("RopeWater", root => Rope(root, 5)),
    };

    /// <summary>
    /// Applies what all ropes share, then the look of one element. There is no OneShot here: the
    /// system loops and emits until its owner stops or destroys it.
    /// </summary>
    static void Rope(GameObject root, int element)
    {
        var ps = Child(root, "Rope", Quaternion.Identity);
        ps.Shape = ParticleShape.Line; ps.ShapeLength = 4;
        // The cap is well above what the rates need. The number alive at once is about rate ×
        // longest life, at most 50 × 0.9 = 45, for frost; check this product when raising a rate
        // or a lifetime.
        ps.Looping = true; ps.MaxParticles = 160;
        // Indexed by the element number itself, not by number − 1 as s_rope is, so the table needs
        // entries up to index 5.
        var tint = Icons.WebTint[element];
        switch (element)
        {
            case 1:
                // A high rate with very short lives, so only some 12 to 30 sparks exist at a time
                // and they are constantly replaced elsewhere on the line, which reads as
                // crackling.
                ps.RateOverTime = 150; ps.StartLifetime = new FloatRange(0.08f, 0.2f); ps.StartSpeed = new FloatRange(0.5f, 2.5f);
                ps.StartSize = new FloatRange(0.12f, 0.3f); ps.StartRotation = new FloatRange(0, 360);
                ps.StartColor = tint; ps.StartColorMax = Color.White; ps.Blend = ParticleBlend.Additive; ps.Texture = EffectsTextures.Spark;
                break;
            case 2:
                ps.RateOverTime = 70; ps.StartLifetime = new FloatRange(0.3f, 0.6f); ps.StartSpeed = new FloatRange(0.2f, 0.8f);
                // Negative gravity lifts the flames off the rope while they shrink to a fifth of
                // their size.
                ps.GravityModifier = -0.15f; ps.StartSize = new FloatRange(0.2f, 0.4f); ps.SizeOverLife = Ramp.Linear(1, 0.2f);
                ps.StartRotation = new FloatRange(0, 360); ps.StartColor = new Color(1, 0.8f, 0.3f); ps.StartColorMax = tint;
                ps.ColorOverLife = new Gradient((0f, Color.White), (1f, new Color(1, 0.2f, 0.05f, 0)));
                ps.Blend = ParticleBlend.Additive; ps.Texture = EffectsTextures.Smoke;
                break;
            case 3:
                ps.RateOverTime = 50; ps.StartLifetime = new FloatRange(0.5f, 0.9f); ps.StartSpeed = new FloatRange(0.1f, 0.5f);
                ps.GravityModifier = 0.08f; ps.StartSize = new FloatRange(0.08f, 0.18f); ps.StartRotation = new FloatRange(0, 360);
                ps.RotationSpeed = new FloatRange(-90, 90); ps.StartColor = tint; ps.StartColorMax = Color.White;
                ps.ColorOverLife = Gradient.FadeOut(); ps.Blend = ParticleBlend.Additive; ps.Texture = EffectsTextures.Spark;
                break;
            case 4:
                ps.RateOverTime = 60; ps.StartLifetime = new FloatRange(0.4f, 0.7f); ps.StartSpeed = new FloatRange(0.1f, 0.3f);
                ps.StartSize = new FloatRange(0.18f, 0.32f); ps.SizeOverLife = Ramp.Linear(1, 0); ps.RotationSpeed = new FloatRange(180, 360);
                // The dark violet relies on Blend being left alone here; drawn additively it would
                // add almost no light and be lost.
                ps.StartColor = new Color(0.35f, 0.12f, 0.6f, 0.9f); ps.StartColorMax = tint;
                ps.ColorOverLife = new Gradient((0f, Color.White), (1f, Color.White.WithAlpha(0))); ps.Texture = EffectsTextures.Ring;
                break;
            // Water, element 5. Its stronger gravity makes the drops fall away from the rope.
            default:
                ps.RateOverTime = 60; ps.StartLifetime = new FloatRange(0.35f, 0.6f); ps.StartSpeed = new FloatRange(0.2f, 0.9f);
                ps.GravityModifier = 0.6f; ps.StartSize = new FloatRange(0.08f, 0.16f);
                ps.StartColor = tint; ps.StartColorMax = new Color(0.8f, 0.95f, 1f, 0.9f);
                ps.ColorOverLife = Gradient.FadeOut(); ps.Texture = EffectsTextures.Flare;
                break;
        }
    }

    /// <summary>Sets up a rocket's smoke: a steady grey stream left behind in the world.</summary>
    public static void ConfigureRocketSmoke(ParticleSystem ps)
    {
        // The system does not come from Child, so world space has to be set here; without it the
        // trail would move along with the rocket. At 45 a second and at most 0.9 s of life, about
        // 40 puffs are alive, half the cap.
        ps.MaxParticles = 80;
        ps.SimulationSpace = SimulationSpace.World;
        ps.Looping = true; ps.RateOverTime = 45;
        ps.Shape = ParticleShape.Cone; ps.ShapeAngle = 8; ps.ShapeRadius = 0.03f;
        ps.StartSpeed = new FloatRange(0.3f, 0.8f); ps.StartLifetime = new FloatRange(0.5f, 0.9f);
        ps.StartSize = new FloatRange(0.12f, 0.2f); ps.SizeOverLife = Ramp.Linear(1, 3.2f);
        ps.StartRotation = new FloatRange(0, 360);
        ps.StartColor = new Color(0.85f, 0.85f, 0.88f, 0.6f);
        // A warm tint at birth, as if lit by the exhaust, turns neutral by 20% of the life, and
        // the puff then thins out as it grows to 3.2 times its size.
        ps.ColorOverLife = new Gradient((0f, new Color(1, 0.8f, 0.5f, 1)), (0.2f, Color.White), (1f, Color.White.WithAlpha(0)));
        ps.Texture = EffectsTextures.Smoke;
    }

    /// <summary>
    /// The rotation is relative to the root, so a system aimed with Up tilts when the root is
    /// tilted. World space affects only particles already emitted: they stay behind if the root
    /// moves, while the emitter goes with it.
    /// </summary>
    static ParticleSystem Child(GameObject root, string name, Quaternion rotation)
    {
        var go = root.Runtime.CreateObject(name, root.Transform);
        go.Transform.LocalRotation = rotation;
        var ps = go.AddComponent<ParticleSystem>();
        ps.SimulationSpace = SimulationSpace.World;
        return ps;
    }

    /// <summary>One burst at the start of a short, non-looping cycle.</summary>
    static void OneShot(ParticleSystem ps, int count)
    {
        // Duration is the length of the emitting cycle, not of the effect: particles live on for
        // their own StartLifetime after it. With the rate at 0 the burst at time 0 is the only
        // source, and MaxParticles equals its count, so a burst enlarged later would be cut off
        // unless the cap is raised too.
        ps.Looping = false;
        ps.Duration = 0.1f;
        ps.RateOverTime = 0;
        ps.Bursts = new[] { new Burst(0, count) };
        ps.MaxParticles = count;
    }
}
