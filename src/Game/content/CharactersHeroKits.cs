/*
 * Shapes and colours the hero's three bodies. Each body starts from its Proportions, which a Lazy
 * hands to a Build method on first use; that method hangs meshes on bones through KitParts and
 * tags them with a SuitZone. The zone is the link to colour: the stout and furry materials here
 * render an atlas whose paint function branches on the same zones, so mesh tags and paint cases
 * must change together, while the slim body's material comes from Looks. Limbs are added for
 * right-hand bones only, because KitParts.Build mirrors them; head and torso details need both
 * sides added. Forward is -Z throughout.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Body shapes of the hero's three models. Each kit is built once and shared by every copy of the model.</summary>
public static class HeroKits
{
    /// <summary>
    /// Takes the defaults of Proportions, so changing those defaults reshapes this model. BuildHero
    /// passes the same object to the rig, which keeps bone lengths and limb meshes in step.
    /// </summary>
    public static readonly Proportions CrawlerProportions = new();

    /// <summary>
    /// The factory runs on the first read of Crawler, after the static fields are set, so it may
    /// use the profile arrays declared further down. Lazy runs it once even with several threads,
    /// and if it throws, later reads rethrow the same exception.
    /// </summary>
    static readonly Lazy<BodyKit> s_crawler = new(() => BuildCrawler(CrawlerProportions));

    /// <summary>The slim, athletic suit wearer.</summary>
    public static BodyKit Crawler => s_crawler.Value;

    // Torso profiles (radius, height) from the top down, in each bone's space; the costume extras follow them too.
    internal static readonly Vector2[] CrawlerPelvis =
    {
        new(0.0f, 0.10f), new(0.09f, 0.095f), new(0.128f, 0.075f), new(0.145f, 0.03f), new(0.148f, -0.01f),
        new(0.135f, -0.055f), new(0.10f, -0.085f), new(0.05f, -0.1f), new(0f, -0.105f),
    };
    /// <summary>
    /// Neither end comes in to radius 0, unlike the pelvis, so this is a sleeve: its ends have to
    /// stay buried in the pelvis below and the chest above.
    /// </summary>
    internal static readonly Vector2[] CrawlerBelly =
    {
        new(0.118f, 0.2f), new(0.118f, 0.14f), new(0.122f, 0.07f), new(0.13f, 0.0f), new(0.136f, -0.06f),
    };
    /// <summary>
    /// Closed at the top by its radius 0 point but left open at the bottom, where it overlaps the
    /// belly.
    /// </summary>
    internal static readonly Vector2[] CrawlerChest =
    {
        new(0.0f, 0.27f), new(0.06f, 0.268f), new(0.12f, 0.255f), new(0.158f, 0.225f), new(0.175f, 0.18f),
        new(0.176f, 0.13f), new(0.165f, 0.07f), new(0.142f, 0.01f), new(0.125f, -0.04f), new(0.12f, -0.07f),
    };
    /// <summary>
    /// Scales Z only, so a profile keeps its width: at 0.72 the pelvis radius of 0.148 stays 0.148
    /// sideways and becomes about 0.107 front to back. Anything laid over the torso needs the depth
    /// used for that part.
    /// </summary>
    internal static Matrix4x4 CrawlerTorsoSquash(float depth) => Matrix4x4.CreateScale(1, 1, depth);

    /// <summary>
    /// Places every part in its bone's own space, with limbs hanging down -Y from the joint.
    /// Lengths come from the proportions, but most radii and offsets are fixed numbers fitted to
    /// the default shape, so a changed proportion may need them adjusted too.
    /// </summary>
    static BodyKit BuildCrawler(Proportions p)
    {
        var k = new KitParts("Crawler");

        // Pelvis, belly and chest: turned profiles squashed front to back.
        k.Add(Bones.Hips, Shapes.Turned(24, CrawlerPelvis), CrawlerTorsoSquash(0.72f), SuitZone.Pelvis);
        k.Add(Bones.Spine, Shapes.Turned(24, CrawlerBelly), CrawlerTorsoSquash(0.72f), SuitZone.Belly);
        k.Add(Bones.Chest, Shapes.Turned(28, CrawlerChest), CrawlerTorsoSquash(0.66f), SuitZone.Chest);

        // Head: neck, an egg-shaped mask and two big lenses.
        float r = p.HeadRadius;
        // The neck uses only the band from 0.9 to 1 of the Head zone, the strip at the bottom of
        // the mask, so it takes the colour found there instead of a squeezed copy of the face.
        k.Add(Bones.Head, Shapes.Turned(16, new(0.055f, 0.08f), new(0.057f, 0.0f), new(0.064f, -0.05f)),
            Matrix4x4.Identity, SuitZone.Head, 0.9f, 1f);
        var head = Shapes.Egg(r * 2.1f, r, r * 0.5f, 0.46f);
        var headAt = Shapes.At(new Vector3(0, 0.02f, 0), null, new Vector3(0.93f, 1, 1.0f));
        k.Add(Bones.Head, head, headAt, SuitZone.Head);
        // A ball of radius 0.5 is one unit across, so the scale given with each placement reads
        // directly as the part's full width, height and depth. The joint balls below work the same
        // way.
        var lens = MeshBuilder.Sphere(0.5f, 10, 18);
        // The head has no left twin for KitParts to mirror, so both lenses are added here.
        // Multiplying by side flips the X offset, yaw and roll but not the pitch, which makes the
        // pair symmetrical.
        foreach (float side in stackalloc[] { -1f, 1f })
        {
            // Offsets and sizes are multiples of the head radius, so the lenses follow a resized
            // head; the fixed 0.02 repeats the lift in headAt and must change with it.
            k.Add(Bones.Head, lens, Shapes.FacingForward(new Vector3(0.4f * r * side, 0.02f + 1.03f * r, -0.8f * r), new Vector3(0.4f * r, 0.27f * r, 0.16f * r),
                new Vector3(-6, 30 * -side, 18 * -side)), SuitZone.Lens);
        }

        // Arms (right side; the left is its mirror image).
        var joint = MeshBuilder.Sphere(0.5f, 10, 16);
        // The shoulder ball shares the UpperArm zone but keeps to its top 0.3, so its colours run
        // on into the limb that starts there.
        k.Add(Bones.UpperArmR, joint, Shapes.At(new Vector3(0.004f, -0.025f, 0), null, new Vector3(0.122f, 0.118f, 0.112f)), SuitZone.UpperArm, 0f, 0.3f);
        k.Add(Bones.UpperArmR, Shapes.Limb(p.UpperArm, 0.052f, 0.041f, 0.007f, 0.35f), Matrix4x4.Identity, SuitZone.UpperArm);
        // The elbow ball has a radius of 0.042, between the 0.041 where the upper arm ends and the
        // 0.044 where the forearm begins, so it fills the joint when the arm bends.
        k.Add(Bones.LowerArmR, joint, Shapes.At(Vector3.Zero, null, new Vector3(0.084f)), SuitZone.LowerArm, 0f, 0.15f);
        k.Add(Bones.LowerArmR, Shapes.Limb(p.LowerArm, 0.044f, 0.032f, 0.007f, 0.22f), Matrix4x4.Identity, SuitZone.LowerArm);
        var palm = MeshBuilder.RoundedBox(new Vector3(0.036f, 0.075f, 0.074f), 0.016f, 3);
        // The palm spans Y from about -0.08 to -0.005 and the fingers, before their tilt, from
        // -0.113 to -0.063. That overlap hides the joint between the two boxes.
        k.Add(Bones.HandR, palm, Shapes.At(new Vector3(0, -0.042f, 0)), SuitZone.Hand);
        var fingers = MeshBuilder.RoundedBox(new Vector3(0.03f, 0.05f, 0.07f), 0.014f, 3);
        k.Add(Bones.HandR, fingers, Shapes.At(new Vector3(-0.008f, -0.088f, 0.002f), new Vector3(0, 0, -24)), SuitZone.Hand);
        k.Add(Bones.HandR, MeshBuilder.Capsule(0.013f, 0.055f, 10, 3), Shapes.At(new Vector3(-0.012f, -0.04f, -0.04f), new Vector3(32, 0, -18)), SuitZone.Hand);

        // Legs.
        k.Add(Bones.UpperLegR, Shapes.Limb(p.UpperLeg, 0.08f, 0.054f, 0.01f, 0.3f), Matrix4x4.Identity, SuitZone.UpperLeg);
        // Same idea as the elbow: a radius of 0.055 sits between the thigh's 0.054 and the shin's
        // 0.056.
        k.Add(Bones.LowerLegR, joint, Shapes.At(Vector3.Zero, null, new Vector3(0.11f)), SuitZone.LowerLeg, 0f, 0.12f);
        k.Add(Bones.LowerLegR, Shapes.Limb(p.LowerLeg, 0.056f, 0.038f, 0.011f, 0.28f), Matrix4x4.Identity, SuitZone.LowerLeg);
        // The foot bone sits at the ankle, so -ankle is ground level in its space and the shoe
        // parts are measured up from there.
        float ankle = p.AnkleHeight;
        k.Add(Bones.FootR, joint, Shapes.At(new Vector3(0, -0.005f, 0.0f), null, new Vector3(0.082f, 0.09f, 0.09f)), SuitZone.Foot);
        k.Add(Bones.FootR, MeshBuilder.Sphere(0.5f, 12, 18), Shapes.At(new Vector3(0, -ankle + 0.035f, -0.06f), new Vector3(-4, 0, 0), new Vector3(0.095f, 0.075f, 0.25f)), SuitZone.Foot);
        // The sole's centre is 0.012 above the ground and half its 0.024 thickness is also 0.012,
        // so it just touches the floor. Raising one number without the other makes the hero float
        // or sink.
        k.Add(Bones.FootR, MeshBuilder.Sphere(0.5f, 8, 18), Shapes.At(new Vector3(0, -ankle + 0.012f, -0.06f), null, new Vector3(0.09f, 0.024f, 0.245f)), SuitZone.Trim);
        return k.Build();
    }

    // ---- the stout one ----

    public static readonly Proportions TrotterProportions = new()
    {
        HipHeight = 0.62f, HipDrop = 0.06f, HipHalfWidth = 0.105f, SpineHeight = 0.1f, ChestHeight = 0.15f,
        ShoulderHeight = 0.16f, ShoulderHalfWidth = 0.205f, NeckHeight = 0.19f, HeadRadius = 0.19f,
        UpperArm = 0.2f, LowerArm = 0.17f, Hand = 0.09f, UpperLeg = 0.26f, LowerLeg = 0.23f, FootLength = 0.22f,
        ArmRadius = 0.058f, LegRadius = 0.088f, ChestHalfSize = new(0.2f, 0.17f), HipsHalfSize = new(0.2f, 0.17f),
    };

    static readonly Lazy<BodyKit> s_trotter = new(() => BuildTrotter(TrotterProportions));
    public static BodyKit Trotter => s_trotter.Value;

    /// <summary>The stout model's own suit and skin.</summary>
    public static Material TrotterMaterial => Materials.Shared("Hero.Trotter", () =>
    {
        var suit = new HeroSuitPainter(new SuitStyle { WebScale = 1.3f, LineWidth = 0.005f });
        // The Extra zones mean something different on each model: Extra1 is the snout here but the
        // ear on the furry one, and Extra2 the ear here but the nose there. Zones without a case
        // of their own fall through to the suit painter.
        return new Material("Hero.Trotter") { Texture = SuitAtlas.Render("Hero.Trotter", (z, u, v, px) => z switch
        {
            SuitZone.Extra1 => Snout(u, v, px),
            SuitZone.Extra2 => PigEar(u, v, px),
            SuitZone.Extra3 => Ink.Body(Palette.Shade(Palette.PinkDeep, -0.45f), v, 0.2f),
            SuitZone.Accent => Ink.Body(Palette.Pink, v, 0.15f),
            _ => suit.Paint(z, u, v, px),
        }) };
    });

    static Color Snout(float u, float v, float px)
    {
        // The snout faces forward: v = 0 is the middle of its flat end, u = 0 its top.
        var c = Ink.Body(Palette.Pink, 1 - v, 0.1f);
        // Distances are negative inside a shape, so this fills everything nearer the middle than v
        // = 0.36, the flat front disc.
        var disc = Ink.Over(c, Palette.Shade(Palette.PinkDeep, 0.1f), Ink.Inside(v - 0.36f, px));
        // Turns angle u and radius v into flat coordinates with up as -Y, since nostrils are
        // easier to place there. For example u = 0.25, v = 0.12 gives (0.12, 0), which lies inside
        // the first nostril.
        var p = new Vector2(MathF.Sin(u * MathF.Tau), -MathF.Cos(u * MathF.Tau)) * v;
        // The smaller of two distances is their union, so one fill draws both nostrils.
        float nostrils = MathF.Min(Ink.Ellipse(p, new(0.12f, 0.02f), new(0.05f, 0.08f)), Ink.Ellipse(p, new(-0.12f, 0.02f), new(0.05f, 0.08f)));
        return Ink.Over(disc, Palette.Shade(Palette.PinkDeep, -0.55f), Ink.Inside(nostrils, px));
    }

    /// <summary>
    /// Pink skin with a deeper inner patch on the front face, u = 0.5. The ellipse reaches from u
    /// 0.34 to 0.66 and from v 0.25 to 0.85, leaving a plain rim.
    /// </summary>
    static Color PigEar(float u, float v, float px)
    {
        var c = Ink.Body(Palette.Pink, v, 0.1f);
        float inner = Ink.Ellipse(new Vector2(Ink.AroundDistance(u, 0.5f), v), new Vector2(0, 0.55f), new Vector2(0.16f, 0.3f));
        return Ink.Over(c, Palette.PinkDeep, Ink.Inside(inner, px));
    }

    /// <summary>
    /// Same scheme as BuildCrawler with rounder profiles. One squash matrix serves all three torso
    /// pieces, so their overlapping ends keep the same depth ratio.
    /// </summary>
    static BodyKit BuildTrotter(Proportions p)
    {
        var k = new KitParts("Trotter");
        var round = Matrix4x4.CreateScale(1, 1, 0.86f);
        k.Add(Bones.Hips, Shapes.Turned(26, new(0f, 0.12f), new(0.12f, 0.115f), new(0.19f, 0.07f), new(0.205f, 0.0f),
            new(0.19f, -0.06f), new(0.14f, -0.1f), new(0.06f, -0.12f), new(0f, -0.122f)), round, SuitZone.Pelvis);
        k.Add(Bones.Spine, Shapes.Turned(26, new(0.19f, 0.2f), new(0.21f, 0.12f), new(0.215f, 0.04f), new(0.205f, -0.04f)), round, SuitZone.Belly);
        k.Add(Bones.Chest, Shapes.Turned(28, new(0f, 0.24f), new(0.08f, 0.235f), new(0.15f, 0.215f), new(0.19f, 0.17f),
            new(0.205f, 0.11f), new(0.205f, 0.04f), new(0.2f, -0.04f), new(0.19f, -0.08f)), round, SuitZone.Chest);
        // A big round head, a snout and two floppy ears.
        float r = p.HeadRadius;
        k.Add(Bones.Head, Shapes.Turned(16, new(0.07f, 0.06f), new(0.075f, 0.0f), new(0.08f, -0.04f)), Matrix4x4.Identity, SuitZone.Head, 0.9f, 1f);
        k.Add(Bones.Head, Shapes.Egg(r * 1.95f, r, r * 0.75f, 0.5f), Shapes.At(new Vector3(0, 0.0f, 0), null, new Vector3(1.04f, 1, 0.98f)), SuitZone.Head);
        var snout = Shapes.Turned(18, new(0f, 0.05f), new(0.045f, 0.049f), new(0.062f, 0.04f), new(0.07f, 0.015f), new(0.07f, -0.04f));
        // The order matters: the turn sends the profile's top from +Y to -Z, so the snout points
        // forward, and only then do the scales mean wider and flatter on the face. The same turn
        // brings the back seam, u = 0, to the top, which is what Snout expects.
        k.Add(Bones.Head, snout, Matrix4x4.CreateRotationX(-MathF.PI / 2) * Matrix4x4.CreateScale(1.15f, 0.95f, 1) *
            Matrix4x4.CreateTranslation(0, 0.12f, -r * 0.92f), SuitZone.Extra1);
        var lens = MeshBuilder.Sphere(0.5f, 10, 18);
        var ear = MeshBuilder.Sphere(0.5f, 10, 14);
        foreach (float side in stackalloc[] { -1f, 1f })
        {
            k.Add(Bones.Head, lens, Shapes.FacingForward(new Vector3(0.075f * side, 0.23f, -r * 0.86f), new Vector3(0.052f, 0.04f, 0.022f),
                new Vector3(-8, 30 * -side, 10 * -side)), SuitZone.Lens);
            // A ball flattened to 0.035 deep makes the ear; the roll changes sign with side so
            // that the two flop outwards symmetrically.
            k.Add(Bones.Head, ear, Shapes.At(new Vector3(0.13f * side, 0.33f, -0.01f), new Vector3(-25, 0, -50 * side), new Vector3(0.1f, 0.15f, 0.035f)), SuitZone.Extra2);
        }
        // A curly tail.
        k.Add(Bones.Hips, MeshBuilder.Torus(0.5f, 0.2f, 16, 8), Shapes.At(new Vector3(0, 0.0f, 0.19f), new Vector3(0, 90, 70), new Vector3(0.07f, 0.07f, 0.07f)), SuitZone.Accent);
        // Arms with hoof tips, short legs with round boots.
        k.Add(Bones.UpperArmR, MeshBuilder.Sphere(0.5f, 10, 16), Shapes.At(new Vector3(0, -0.02f, 0), null, new Vector3(0.14f, 0.13f, 0.13f)), SuitZone.UpperArm, 0f, 0.3f);
        k.Add(Bones.UpperArmR, Shapes.Limb(p.UpperArm, 0.06f, 0.05f, 0.006f), Matrix4x4.Identity, SuitZone.UpperArm);
        k.Add(Bones.LowerArmR, Shapes.Limb(p.LowerArm, 0.052f, 0.045f, 0.004f), Matrix4x4.Identity, SuitZone.LowerArm);
        k.Add(Bones.HandR, MeshBuilder.Sphere(0.5f, 10, 14), Shapes.At(new Vector3(0, -0.04f, 0), null, new Vector3(0.095f, 0.1f, 0.1f)), SuitZone.Hand);
        // The hoof spans Y from -0.103 to -0.073 while the hand ball ends at -0.09, so it wraps
        // the tip and sticks out a little below.
        k.Add(Bones.HandR, MeshBuilder.Cylinder(0.5f, 1f, 14), Shapes.At(new Vector3(0, -0.088f, 0), null, new Vector3(0.085f, 0.03f, 0.09f)), SuitZone.Extra3);
        k.Add(Bones.UpperLegR, Shapes.Limb(p.UpperLeg, 0.09f, 0.072f, 0.008f), Matrix4x4.Identity, SuitZone.UpperLeg);
        k.Add(Bones.LowerLegR, Shapes.Limb(p.LowerLeg, 0.07f, 0.058f, 0.006f), Matrix4x4.Identity, SuitZone.LowerLeg);
        float ankle = p.AnkleHeight;
        k.Add(Bones.FootR, MeshBuilder.Sphere(0.5f, 12, 18), Shapes.At(new Vector3(0, -ankle + 0.045f, -0.04f), null, new Vector3(0.13f, 0.1f, 0.22f)), SuitZone.Foot);
        k.Add(Bones.FootR, MeshBuilder.Sphere(0.5f, 8, 18), Shapes.At(new Vector3(0, -ankle + 0.014f, -0.04f), null, new Vector3(0.12f, 0.03f, 0.21f)), SuitZone.Extra3);
        return k.Build();
    }

    // ---- the furry one ----

    public static readonly Proportions FuzzleProportions = new()
    {
        HipHeight = 0.56f, HipDrop = 0.05f, HipHalfWidth = 0.085f, SpineHeight = 0.085f, ChestHeight = 0.13f,
        ShoulderHeight = 0.14f, ShoulderHalfWidth = 0.155f, NeckHeight = 0.17f, HeadRadius = 0.2f,
        UpperArm = 0.17f, LowerArm = 0.15f, Hand = 0.08f, UpperLeg = 0.22f, LowerLeg = 0.21f, FootLength = 0.2f,
        ArmRadius = 0.048f, LegRadius = 0.068f, ChestHalfSize = new(0.15f, 0.12f), HipsHalfSize = new(0.15f, 0.12f),
    };

    /// <summary>
    /// Deferred and built once, like the other two kits; a change to FuzzleProportions after the
    /// first read would not reach the kit.
    /// </summary>
    static readonly Lazy<BodyKit> s_fuzzle = new(() => BuildFuzzle(FuzzleProportions));
    public static BodyKit Fuzzle => s_fuzzle.Value;

    /// <summary>The furry model's fur, mask and paws.</summary>
    public static Material FuzzleMaterial => Materials.Shared("Hero.Fuzzle", () =>
        new Material("Hero.Fuzzle") { Texture = SuitAtlas.Render("Hero.Fuzzle", FuzzlePaint) });

    /// <summary>
    /// Mixes coarse and fine noise, both far denser round u than along v, which draws the streaks
    /// out lengthwise. Each layer's last argument repeats its u scale, so change the two together
    /// or the pattern may not meet at the seam. The weights add up to 1, and noise from 0 to 1
    /// shades the base by at most 0.175 either way.
    /// </summary>
    static Color Fur(float u, float v, int seed, Color baseColor)
    {
        float streak = Ink.Noise(u * 48, v * 7, seed, 48) * 0.7f + Ink.Noise(u * 120, v * 20, seed + 1, 120) * 0.3f;
        return Palette.Shade(Ink.Body(baseColor, v, 0.12f), (streak - 0.5f) * 0.35f);
    }

    /// <summary>
    /// Kept in a field so that FuzzlePaint, which runs for each painted point, does not build a
    /// painter every time.
    /// </summary>
    static readonly HeroSuitPainter s_fuzzleSuit = new(new SuitStyle { WebScale = 1.2f });

    /// <summary>
    /// Colours one point of the furry model's atlas. Each case starts from a base coat and lays
    /// later shapes over it, so the order of the Over calls decides what hides what.
    /// </summary>
    static Color FuzzlePaint(SuitZone z, float u, float v, float px)
    {
        var suit = s_fuzzleSuit;
        switch (z)
        {
            case SuitZone.Head:
            {
                var c = Fur(u, v, 3, Palette.Fur);
                // Flattens the front of the face around u = 0.5, v = 0.55, with +Y pointing down.
                // The muzzle centre at Y 0.08 therefore lies at v of about 0.68.
                var p = new Vector2((u - 0.5f) * 1.2f, (v - 0.55f) * 0.6f);
                float muzzle = Ink.Ellipse(p, new Vector2(0, 0.08f), new Vector2(0.14f, 0.09f));
                c = Ink.Over(c, Fur(u, v, 4, Palette.FurCream), Ink.Inside(muzzle, px * 0.8f));
                // A teal mask band across the eyes, piped in amber.
                float band = MathF.Abs(p.Y + 0.015f + 0.25f * p.X * p.X) - 0.055f;
                // Limits the band to the front half of the head: 0.3 in X is a quarter turn either
                // side of u = 0.5. Without it the band and its piping would carry on round the
                // back.
                float across = MathF.Abs(p.X) < 0.3f ? 1 : 0;
                c = Ink.Over(c, Palette.SilkTeal, Ink.Inside(band, px * 0.8f) * across);
                c = Ink.Over(c, Palette.SilkAmber, Ink.Stroke(band, 0.004f, px * 0.8f) * across);
                // Taking the absolute X lets one segment draw both halves of the mouth, running
                // from the centre down to a corner on each side.
                float mouth = Ink.Stroke(Ink.Segment(new Vector2(MathF.Abs(p.X), p.Y), new(0f, 0.1f), new(0.04f, 0.12f)), 0.004f, px * 0.8f);
                return Ink.Over(c, Palette.FurDark, mouth);
            }
            case SuitZone.Chest:
            case SuitZone.Belly:
            case SuitZone.Pelvis:
            {
                // The zone number serves as the seed, so chest, belly and pelvis get different
                // streaks.
                var c = Fur(u, v, (int)z, Palette.Fur);
                // A cream strip down the front, 0.12 of a turn to either side, so u from 0.38 to
                // 0.62. It has no limit in v, which lets it run on through all three torso zones.
                float belly = Ink.AroundDistance(u, 0.5f) - 0.12f;
                c = Ink.Over(c, Fur(u, v, 9, Palette.FurCream), Ink.Inside(belly, px) * 0.9f);
                if (z == SuitZone.Chest)
                {
                    // The chest is longer round than it is tall, so u is scaled up more than v to
                    // keep the emblem from looking stretched.
                    var e = new Vector2((u - 0.5f) * 0.8f, (v - 0.42f) * 0.3f);
                    c = Ink.Over(c, Palette.SilkIndigo, Ink.Emblem(e, 0.06f, px * 0.5f));
                }
                return c;
            }
            case SuitZone.UpperArm:
            case SuitZone.UpperLeg:
                return Fur(u, v, (int)z, Palette.Fur);
            case SuitZone.LowerArm:
            case SuitZone.Hand:
            case SuitZone.LowerLeg:
            case SuitZone.Foot:
                // Red gloves and boots over fur.
                if (z == SuitZone.LowerArm && v < 0.55f) return Fur(u, v, 5, Palette.Fur);
                if (z == SuitZone.LowerLeg && v < 0.5f) return Fur(u, v, 6, Palette.Fur);
                // The lower forearm and shin are painted as Hand and Foot so that cuffs match
                // glove and boot. u and v pass through unchanged: a forearm point at v = 0.7 takes
                // the Hand colour at v = 0.7.
                return suit.Paint(z == SuitZone.LowerLeg ? SuitZone.Foot : z == SuitZone.LowerArm ? SuitZone.Hand : z, u, v, px);
            case SuitZone.Extra1:
            {
                // Ear: fur outside, pink inside (the front face).
                var c = Fur(u, v, 7, Palette.Fur);
                float inner = Ink.Ellipse(new Vector2(Ink.AroundDistance(u, 0.5f), v), new Vector2(0, 0.55f), new Vector2(0.17f, 0.34f));
                return Ink.Over(c, Palette.Pink, Ink.Inside(inner, px));
            }
            case SuitZone.Extra2:
                return Ink.Body(Palette.Shade(Palette.FurDark, -0.5f), v, 0.4f);
            case SuitZone.Extra3:
                return Fur(u, v, 8, Palette.Shade(Palette.Fur, 0.12f));
            // Of the zones BuildFuzzle uses, only Lens arrives here.
            default:
                return suit.Paint(z, u, v, px);
        }
    }

    static BodyKit BuildFuzzle(Proportions p)
    {
        var k = new KitParts("Fuzzle");
        var round = Matrix4x4.CreateScale(1, 1, 0.85f);
        k.Add(Bones.Hips, Shapes.Turned(22, new(0f, 0.1f), new(0.1f, 0.095f), new(0.15f, 0.05f), new(0.155f, 0f),
            new(0.13f, -0.06f), new(0.06f, -0.1f), new(0f, -0.105f)), round, SuitZone.Pelvis);
        k.Add(Bones.Spine, Shapes.Turned(22, new(0.13f, 0.16f), new(0.145f, 0.08f), new(0.15f, 0f), new(0.15f, -0.04f)), round, SuitZone.Belly);
        k.Add(Bones.Chest, Shapes.Turned(24, new(0f, 0.2f), new(0.07f, 0.195f), new(0.12f, 0.175f), new(0.145f, 0.13f),
            new(0.15f, 0.07f), new(0.14f, 0f), new(0.132f, -0.05f)), round, SuitZone.Chest);
        // A fluffy ruff of overlapping tufts round the neck breaks up the outline.
        var tuft = MeshBuilder.Sphere(0.5f, 8, 12);
        for (int i = 0; i < 9; i++)
        {
            // Nine tufts 40 degrees apart on a slightly oval ring. Neighbours sit about 0.065
            // apart and are about 0.1 wide or more, so they overlap into a collar.
            float a = i / 9f * MathF.Tau + 0.35f;
            // Size and height come from hashes of the index, not from a random source, so the ruff
            // is the same in every build. The differing second argument keeps the two from varying
            // together.
            float size = 0.1f + 0.035f * Ink.Hash(i, 1, 5);
            float y = 0.155f + 0.03f * Ink.Hash(i, 2, 5);
            k.Add(Bones.Chest, tuft, Shapes.At(new Vector3(MathF.Sin(a) * 0.1f, y, MathF.Cos(a) * 0.085f), null, new Vector3(size, size * 0.85f, size)), SuitZone.Extra3);
        }
        // A big head with huge ears, a button nose, lenses in a mask, tufted cheeks.
        float r = p.HeadRadius;
        k.Add(Bones.Head, Shapes.Turned(14, new(0.06f, 0.06f), new(0.065f, 0f), new(0.07f, -0.04f)), Matrix4x4.Identity, SuitZone.Head, 0.9f, 1f);
        k.Add(Bones.Head, Shapes.Egg(r * 1.9f, r, r * 0.7f, 0.5f), Shapes.At(new Vector3(0, 0f, 0), null, new Vector3(1.08f, 1, 0.96f)), SuitZone.Head);
        var lens = MeshBuilder.Sphere(0.5f, 10, 18);
        // The ear outline is one unit tall and closed at both ends, so the scale below sets its
        // size: the widest radius, 0.4, becomes 0.24 across and 0.056 thick.
        var ear = Shapes.Turned(14, new(0f, 0.5f), new(0.12f, 0.38f), new(0.3f, 0.1f), new(0.4f, -0.2f), new(0.36f, -0.38f), new(0f, -0.5f));
        foreach (float side in stackalloc[] { -1f, 1f })
        {
            k.Add(Bones.Head, lens, Shapes.FacingForward(new Vector3(0.078f * side, 0.2f, -r * 0.87f), new Vector3(0.056f, 0.046f, 0.024f),
                new Vector3(-6, 30 * -side, 12 * -side)), SuitZone.Lens);
            k.Add(Bones.Head, ear, Shapes.At(new Vector3(0.17f * side, 0.4f, 0.0f), new Vector3(-8, 0, -28 * side), new Vector3(0.3f, 0.36f, 0.07f)), SuitZone.Extra1);
            k.Add(Bones.Head, tuft, Shapes.At(new Vector3(0.165f * side, 0.12f, -0.06f), null, new Vector3(0.1f, 0.09f, 0.09f)), SuitZone.Extra3);
            k.Add(Bones.Head, tuft, Shapes.At(new Vector3(0.15f * side, 0.06f, -0.04f), null, new Vector3(0.08f, 0.07f, 0.08f)), SuitZone.Extra3);
        }
        k.Add(Bones.Head, MeshBuilder.Sphere(0.5f, 8, 12), Shapes.At(new Vector3(0, 0.14f, -r * 0.99f), null, new Vector3(0.045f, 0.032f, 0.035f)), SuitZone.Extra2);
        // A cowlick of three tufts over the brow.
        k.Add(Bones.Head, tuft, Shapes.At(new Vector3(0.0f, 0.385f, -0.06f), null, new Vector3(0.085f, 0.07f, 0.085f)), SuitZone.Extra3);
        k.Add(Bones.Head, tuft, Shapes.At(new Vector3(0.045f, 0.375f, -0.05f), null, new Vector3(0.065f, 0.055f, 0.065f)), SuitZone.Extra3);
        k.Add(Bones.Head, tuft, Shapes.At(new Vector3(-0.04f, 0.372f, -0.045f), null, new Vector3(0.06f, 0.05f, 0.06f)), SuitZone.Extra3);
        // A bushy tail curling up behind.
        k.Add(Bones.Hips, tuft, Shapes.At(new Vector3(0, -0.02f, 0.15f), null, new Vector3(0.12f)), SuitZone.Extra3);
        // Tail tufts must overlap to look joined: this one is about 0.128 from the one before,
        // less than their radii of 0.06 and 0.085 together. All hang on the hips bone, so the tail
        // moves rigidly with it.
        k.Add(Bones.Hips, tuft, Shapes.At(new Vector3(0, 0.06f, 0.25f), null, new Vector3(0.17f)), SuitZone.Extra3);
        k.Add(Bones.Hips, tuft, Shapes.At(new Vector3(0, 0.19f, 0.3f), null, new Vector3(0.2f, 0.22f, 0.2f)), SuitZone.Extra3);
        k.Add(Bones.Hips, tuft, Shapes.At(new Vector3(0, 0.31f, 0.27f), null, new Vector3(0.14f)), SuitZone.Extra3);
        // Limbs.
        k.Add(Bones.UpperArmR, Shapes.Limb(p.UpperArm, 0.05f, 0.042f, 0.006f), Matrix4x4.Identity, SuitZone.UpperArm);
        k.Add(Bones.UpperArmR, tuft, Shapes.At(new Vector3(0.01f, -0.02f, 0), null, new Vector3(0.11f)), SuitZone.Extra3);
        k.Add(Bones.LowerArmR, Shapes.Limb(p.LowerArm, 0.044f, 0.038f, 0.004f), Matrix4x4.Identity, SuitZone.LowerArm);
        k.Add(Bones.HandR, MeshBuilder.Sphere(0.5f, 10, 14), Shapes.At(new Vector3(0, -0.045f, 0), null, new Vector3(0.08f, 0.095f, 0.09f)), SuitZone.Hand);
        k.Add(Bones.UpperLegR, Shapes.Limb(p.UpperLeg, 0.07f, 0.058f, 0.008f), Matrix4x4.Identity, SuitZone.UpperLeg);
        k.Add(Bones.LowerLegR, Shapes.Limb(p.LowerLeg, 0.058f, 0.05f, 0.006f), Matrix4x4.Identity, SuitZone.LowerLeg);
        float ankle = p.AnkleHeight;
        // The boot is 0.09 tall and centred 0.045 above the ground, so its underside rests exactly
        // at -ankle.
        k.Add(Bones.FootR, MeshBuilder.RoundedBox(new Vector3(0.11f, 0.09f, 0.19f), 0.042f, 3), Shapes.At(new Vector3(0, -ankle + 0.045f, -0.04f)), SuitZone.Foot);
        return k.Build();
    }
}
