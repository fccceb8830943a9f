/*
 * Turns a kind of enemy and a variant number into a dressed thug: a body kit, a painted material,
 * and a greyed copy of that material for the dead. StyleFor picks a ThugStyle, which is then the
 * input to everything else. KitFor builds or reuses a body by the style's ShapeKey, while
 * MaterialFor and DeadMaterialFor cache by the whole style, so thugs in different colours can
 * share one body. Build tags body parts with a SuitZone and ThugPainter.Paint colours by that
 * zone, so the two must agree on what a zone shows.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

public enum ThugTop { Hoodie, Jacket, Tank }
public enum ThugHat { None, Beanie, Cap }

/// <summary>What a thug wears.</summary>
public sealed record ThugStyle
{
    /// <summary>
    /// Besides the larger build, this gives a bald head, a neck chain, a gold buckle and dark
    /// soles.
    /// </summary>
    public bool Boss { get; init; }
    public ThugTop Top { get; init; } = ThugTop.Hoodie;
    public Color TopColor { get; init; } = Palette.Plum;
    public Color Pants { get; init; } = Palette.Denim;
    public Color Shoes { get; init; } = Palette.Paper;
    public Color ShoeStripe { get; init; } = Palette.SuitRed;
    public Color Skin { get; init; } = Palette.SkinMid;
    /// <summary>
    /// Also colours the brows and the beard, so it matters for a bald boss too.
    /// </summary>
    public Color Hair { get; init; } = Palette.Shade(Palette.LeatherDark, -0.3f);
    public ThugHat Hat { get; init; } = ThugHat.Beanie;
    public Color HatColor { get; init; } = Palette.Orange;
    public bool Shades { get; init; }
    public bool Beard { get; init; }

    /// <summary>A key naming the shapes this style needs (materials key on the whole record).</summary>
    internal string ShapeKey => $"{(Boss ? "boss" : "thug")}.{Top}.{Hat}.{Shades}";
}

/// <summary>Shapes and paint of the thugs.</summary>
public static class ThugKits
{
    /// <summary>
    /// Build takes the head and limb sizes from here, but draws the torso from profiles of its own.
    /// Changing ChestHalfSize or HipsHalfSize therefore leaves the body mesh as it is, though the
    /// chest size does set the width of WebArt's cocoon.
    /// </summary>
    public static readonly Proportions ThugProportions = new()
    {
        HipHeight = 0.94f, HipDrop = 0.05f, HipHalfWidth = 0.1f, SpineHeight = 0.11f, ChestHeight = 0.17f,
        ShoulderHeight = 0.2f, ShoulderHalfWidth = 0.215f, NeckHeight = 0.24f, HeadRadius = 0.14f,
        UpperArm = 0.29f, LowerArm = 0.26f, Hand = 0.1f, UpperLeg = 0.43f, LowerLeg = 0.4f, FootLength = 0.26f,
        ArmRadius = 0.06f, LegRadius = 0.08f, ChestHalfSize = new(0.17f, 0.12f), HipsHalfSize = new(0.15f, 0.11f),
    };

    /// <summary>
    /// HipDrop and FootLength are not overridden and keep the thug's 0.05 and 0.26. Static fields
    /// are initialised in text order, so this must stay below ThugProportions.
    /// </summary>
    public static readonly Proportions BossProportions = ThugProportions with
    {
        HipHeight = 0.9f, HipHalfWidth = 0.12f, UpperLeg = 0.41f, LowerLeg = 0.38f, SpineHeight = 0.12f, ChestHeight = 0.18f,
        ShoulderHeight = 0.22f, ShoulderHalfWidth = 0.3f, NeckHeight = 0.27f, HeadRadius = 0.15f,
        UpperArm = 0.31f, LowerArm = 0.28f, Hand = 0.12f, ArmRadius = 0.09f, LegRadius = 0.11f,
        ChestHalfSize = new(0.26f, 0.17f), HipsHalfSize = new(0.2f, 0.15f),
    };

    /// <summary>The boss model's overall scale on top of its proportions.</summary>
    public const float BossScale = 1.2f;

    /// <summary>
    /// These lists have 5, 3 and 4 entries, so cycling through them by one number mixes the colours
    /// instead of repeating them in step.
    /// </summary>
    static readonly Color[] s_hoodies = { Palette.Plum, Palette.Olive, Color.Hex(0x3E5C76), Color.Hex(0x7A2233), Palette.Slate };
    static readonly Color[] s_skins = { Palette.SkinMid, Palette.SkinLight, Palette.SkinDark };
    static readonly Color[] s_hats = { Palette.Orange, Palette.Teal, Palette.SuitYellow, Palette.Charcoal };

    /// <summary>The clothes of a kind of thug; walkers vary with the variant number.</summary>
    public static ThugStyle StyleFor(EnemyKind kind, int variant)
    {
        // A negative variant dresses like its positive twin; int.MinValue has none, and Math.Abs
        // throws on it. Variant 4, for example, gives a Slate hoodie (4 % 5 = 4), light skin (4 %
        // 3 = 1), a cap (4 / 2 % 3 = 2) in Orange (4 % 4 = 0), Denim trousers as 4 is even, and a
        // Teal stripe. A walker's whole outfit repeats after 60 variants.
        int v = Math.Abs(variant);
        var skin = s_skins[v % s_skins.Length];
        // A pistol thug varies in skin alone and the boss not at all; other kinds take the
        // walker's clothes in the last arm.
        return kind switch
        {
            EnemyKind.Pistol => new ThugStyle
            {
                Top = ThugTop.Jacket, TopColor = Palette.Leather, Pants = Palette.DenimDark, Skin = skin, Hat = ThugHat.Cap,
                HatColor = Palette.Ink, Shades = true, Shoes = Palette.Ink, ShoeStripe = Palette.Paper,
            },
            EnemyKind.Boss => new ThugStyle
            {
                Boss = true, Top = ThugTop.Tank, TopColor = Palette.Ink, Pants = Palette.Olive, Skin = Palette.SkinMid, Hat = ThugHat.None,
                Shades = true, Beard = true, Shoes = Palette.LeatherDark, ShoeStripe = Palette.LeatherDark, Hair = Palette.Ink,
            },
            _ => new ThugStyle
            {
                TopColor = s_hoodies[v % s_hoodies.Length], Skin = skin,
                Hat = (v / 2 % 3) switch { 0 => ThugHat.Beanie, 1 => ThugHat.None, _ => ThugHat.Cap },
                HatColor = s_hats[v % s_hats.Length], Pants = v % 2 == 0 ? Palette.Denim : Palette.Charcoal,
                ShoeStripe = s_hats[(v + 1) % s_hats.Length],
            },
        };
    }

    /// <summary>
    /// Keyed by ShapeKey, such as "thug.Hoodie.Beanie.False", so colours do not multiply the
    /// meshes.
    /// </summary>
    static readonly SharedCache<string, BodyKit> s_kits = new(StringComparer.Ordinal);

    /// <summary>
    /// The first style to arrive with a key decides the shape for all later ones. A style property
    /// that Build starts to read must therefore be added to ShapeKey. The style is passed through
    /// as an argument so that the lambda can stay static and capture nothing.
    /// </summary>
    public static BodyKit KitFor(ThugStyle s) => s_kits.Get(s.ShapeKey, s, static (_, style) => Build(style));

    // Clothes are kept while some scene wears them: a long session meets dozens of styles, each a full texture.
    static readonly SharedCache<ThugStyle, Material> s_live = new(weakOnly: true);
    static readonly SharedCache<ThugStyle, Material> s_dead = new(weakOnly: true);

    /// <summary>
    /// ThugStyle is a record and compares by value, so separately made styles with equal properties
    /// find the same material. A miss paints a whole atlas through a new ThugPainter.
    /// </summary>
    public static Material MaterialFor(ThugStyle s) => s_live.Get(s, static s =>
        new Material("Thug." + StyleName(s)) { Texture = SuitAtlas.Render("Thug." + StyleName(s), new ThugPainter(s).Paint) });

    /// <summary>A dead thug's material: the same clothes drained of colour.</summary>
    public static Material DeadMaterialFor(ThugStyle s) => s_dead.Get(s, static s =>
    {
        // The dead picture is worked out from the live one's pixels, so a style that is not in the
        // live cache is painted first.
        var live = MaterialFor(s).Texture!;
        var img = new ImageData("Thug.Dead." + StyleName(s), live.Width, live.Height);
        var tint = new Color(0.62f, 0.66f, 0.74f);
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                var c = live.Get(x, y);
                // The weights add up to 1, so grey stays within 0..1. White ends as (0.68, 0.72,
                // 0.81) and black as (0.06, 0.06, 0.07): a cool tint with neither pure white nor
                // pure black.
                float g = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
                img.Set(x, y, new Color(g * tint.R + 0.06f, g * tint.G + 0.06f, g * tint.B + 0.07f));
            }
        img.Touch();
        return new Material("Thug.Dead") { Texture = img };
    });

    /// <summary>How many styles' clothes are alive now, live and dead.</summary>
    public static (int live, int dead) PaintedStyles => (s_live.LiveCount, s_dead.LiveCount);

    /// <summary>
    /// A label for textures and materials, not an identity. It leaves out Shoes, Hair and Beard and
    /// takes only one channel of Skin and of Pants, so different styles can share a name. The
    /// material caches key on the record for that reason.
    /// </summary>
    static string StyleName(ThugStyle s) => $"{s.ShapeKey}.{s.TopColor.R8:X2}{s.TopColor.G8:X2}{s.TopColor.B8:X2}.{s.Skin.R8:X2}{s.HatColor.R8:X2}{s.HatColor.G8:X2}{s.Pants.B8:X2}{s.ShoeStripe.R8:X2}{s.ShoeStripe.G8:X2}";

    /// <summary>
    /// Built on the first read of PistolMesh and then shared. It depends on no style, as its parts
    /// carry their own colours in place of suit zones.
    /// </summary>
    static readonly Lazy<Mesh> s_pistol = new(() =>
    {
        // Held in the right hand: the barrel runs down the hand (forward once the arm is raised), the grip towards +Z.
        var slide = MeshBuilder.RoundedBox(new Vector3(0.032f, 0.2f, 0.045f), 0.008f, 2);
        var grip = MeshBuilder.RoundedBox(new Vector3(0.028f, 0.045f, 0.1f), 0.008f, 2);
        var guard = MeshBuilder.Torus(0.5f, 0.15f, 12, 6);
        var sight = MeshBuilder.Box(new Vector3(0.008f, 0.012f, 0.012f));
        return MeshBuilder.Combine("Pistol", new MeshPart[]
        {
            new(slide, Shapes.At(new Vector3(0, -0.11f, -0.035f)), Palette.Gunmetal),
            new(grip, Shapes.At(new Vector3(0, -0.035f, 0.02f), new Vector3(-14, 0, 0)), Palette.Shade(Palette.Gunmetal, -0.35f)),
            new(guard, Shapes.At(new Vector3(0, -0.07f, 0.0f), new Vector3(0, 0, 90), new Vector3(0.045f, 0.03f, 0.045f)), Palette.Gunmetal),
            new(sight, Shapes.At(new Vector3(0, -0.2f, -0.062f)), Palette.Steel),
        });
    });

    public static Mesh PistolMesh => s_pistol.Value;

    /// <summary>
    /// Limbs are added for the right side only. Parts sit in the space of their bone, with the
    /// joint at the origin, which is why a Limb, hanging down from y = 0, needs no placement.
    /// </summary>
    static BodyKit Build(ThugStyle s)
    {
        var p = s.Boss ? BossProportions : ThugProportions;
        var k = new KitParts("Thug." + s.ShapeKey);
        // Bulk widens the turned torso without making it taller, and squash then flattens it front
        // to back. The chest's widest radius of 0.185 becomes 0.185 by 0.13 on a thug, and about
        // 0.268 by 0.201 on the boss.
        float bulk = s.Boss ? 1.45f : 1f;
        var squash = Matrix4x4.CreateScale(1, 1, s.Boss ? 0.75f : 0.7f);
        k.Add(Bones.Hips, Shapes.Turned(24, Scale(new Vector2[]
        {
            new(0f, 0.11f), new(0.1f, 0.105f), new(0.14f, 0.08f), new(0.155f, 0.03f), new(0.155f, -0.02f),
            new(0.14f, -0.06f), new(0.1f, -0.09f), new(0.05f, -0.105f), new(0f, -0.11f),
        }, bulk * 0.95f, 1f)), squash, SuitZone.Pelvis);
        // This tube is open at both ends and relies on its neighbours to hide them. On a thug its
        // top at 0.21 runs up inside the chest, whose lower edge is at 0.17 - 0.08 = 0.09 here,
        // and its bottom at -0.06 lies inside the hips, which reach up to 0.11 - 0.11 = 0. Keep
        // the overlaps when changing heights.
        k.Add(Bones.Spine, Shapes.Turned(24, Scale(new Vector2[]
        {
            new(0.14f, 0.21f), new(0.145f, 0.14f), new(0.15f, 0.06f), new(0.152f, 0f), new(0.152f, -0.06f),
        }, s.Boss ? bulk * 1.12f : bulk, 1f)), squash, SuitZone.Belly);
        k.Add(Bones.Chest, Shapes.Turned(28, Scale(new Vector2[]
        {
            new(0f, 0.275f), new(0.07f, 0.27f), new(0.13f, 0.255f), new(0.17f, 0.22f), new(0.185f, 0.17f),
            new(0.185f, 0.11f), new(0.172f, 0.05f), new(0.158f, 0f), new(0.15f, -0.05f), new(0.148f, -0.08f),
        }, bulk, s.Boss ? 1.05f : 1f)), squash, SuitZone.Chest);
        // The hood lying round the neck; the painter gives Accent a darker shade of the hoodie's
        // colour.
        if (s.Top == ThugTop.Hoodie)
            k.Add(Bones.Chest, MeshBuilder.Torus(0.5f, 0.28f, 20, 8), Shapes.At(new Vector3(0, 0.255f, 0.035f), new Vector3(20, 0, 0), new Vector3(0.24f, 0.2f, 0.2f)), SuitZone.Accent);
        // The boss's chain, tilted to hang lower in front. Extra3 is painted gold.
        if (s.Boss)
            k.Add(Bones.Chest, MeshBuilder.Torus(0.5f, 0.06f, 28, 6), Shapes.At(new Vector3(0, 0.21f, -0.085f), new Vector3(-42, 0, 0), new Vector3(0.3f, 0.2f, 0.34f)), SuitZone.Extra3);

        float r = p.HeadRadius;
        k.Add(Bones.Head, Shapes.Turned(16, new(0.06f * bulk, 0.08f), new(0.062f * bulk, 0f), new(0.07f * bulk, -0.05f)), Matrix4x4.Identity, SuitZone.Head, 0.92f, 1f);
        k.Add(Bones.Head, Shapes.Egg(r * 2.15f, r, r * 0.66f, 0.5f), Shapes.At(new Vector3(0, 0.02f, 0), null, new Vector3(s.Boss ? 1.05f : 0.95f, 1, 1.02f)), SuitZone.Head);
        // The ball has a diameter of 1, so a scale given to At is the part's full size, whereas
        // FacingForward takes radii and doubles them itself.
        var ball = MeshBuilder.Sphere(0.5f, 8, 12);
        // Eye level sits close to the egg's widest line: for r = 0.14 it is 0.171 against 0.02 +
        // 2.15r / 2 = 0.1705. The face is furthest forward there, at z = -1.02r, so parts placed
        // around faceZ are partly sunk in it and leave no gap.
        float faceZ = -r * 0.98f, eyeY = 0.02f + r * 1.08f;
        k.Add(Bones.Head, ball, Shapes.At(new Vector3(0, eyeY - 0.035f, faceZ - 0.004f), new Vector3(10, 0, 0), new Vector3(0.045f, 0.05f, 0.05f)), SuitZone.Extra2);
        // The ears lie on the head bone, which has no left and right version, so both sides are
        // added by hand.
        foreach (float side in stackalloc[] { -1f, 1f })
            k.Add(Bones.Head, ball, Shapes.At(new Vector3(side * r * 0.95f, eyeY - 0.01f, 0.01f), null, new Vector3(0.03f, 0.06f, 0.045f)), SuitZone.Extra2);
        if (s.Shades)
        {
            foreach (float side in stackalloc[] { -1f, 1f })
                k.Add(Bones.Head, ball, Shapes.FacingForward(new Vector3(side * r * 0.36f, eyeY + 0.01f, faceZ + 0.016f), new Vector3(r * 0.3f, r * 0.19f, 0.018f), new Vector3(0, -side * 18, 0)), SuitZone.Lens);
            // The bridge reaches 0.25r to either side while the lenses begin about 0.06r from the
            // middle, so its ends are buried in them.
            k.Add(Bones.Head, MeshBuilder.Box(Vector3.One), Shapes.At(new Vector3(0, eyeY + 0.018f, faceZ - 0.002f), null, new Vector3(r * 0.5f, 0.012f, 0.012f)), SuitZone.Lens);
        }
        switch (s.Hat)
        {
            case ThugHat.Beanie:
                // The dome must clear the skull. Before the tilt its top is at 0.02 + 2.2r against
                // the crown's 0.02 + 2.15r, and its rim is about 1.04r wide against the head's
                // 0.95r.
                k.Add(Bones.Head, Shapes.Turned(22, new(0f, r * 1.28f), new(r * 0.55f, r * 1.2f), new(r * 0.88f, r * 0.95f), new(r * 1.04f, r * 0.5f), new(r * 1.07f, 0.0f)),
                    Shapes.At(new Vector3(0, 0.02f + r * 0.92f, 0.005f), new Vector3(-10, 0, 0), new Vector3(0.97f, 1, 1.02f)), SuitZone.Extra1);
                k.Add(Bones.Head, MeshBuilder.Torus(0.5f, 0.1f, 28, 8), Shapes.At(new Vector3(0, 0.02f + r * 0.98f, 0.005f), new Vector3(-10, 0, 0), new Vector3(r * 2.1f, 0.3f, r * 2.18f)), SuitZone.Extra1);
                break;
            case ThugHat.Cap:
                // The cap clears the crown by only 0.02r, so lowering it or raising the egg soon
                // lets the scalp show through.
                k.Add(Bones.Head, Shapes.Turned(22, new(0f, r * 1.12f), new(r * 0.6f, r * 1.06f), new(r * 0.95f, r * 0.75f), new(r * 1.07f, r * 0.3f), new(r * 1.08f, 0f)),
                    Shapes.At(new Vector3(0, 0.02f + r * 1.05f, 0.0f)), SuitZone.Extra1);
                // Worn backwards.
                k.Add(Bones.Head, MeshBuilder.Cylinder(0.5f, 1f, 20), Shapes.At(new Vector3(0, 0.02f + r * 1.1f, r * 1.05f), new Vector3(12, 0, 0), new Vector3(r * 1.7f, 0.012f, r * 1.2f)), SuitZone.Extra1);
                break;
        }

        float ar = p.ArmRadius, lr = p.LegRadius;
        // Balls at the joints fill the wedge that opens when a limb bends. They are matched to the
        // limb ends: the elbow's radius of 0.85ar lies between the upper arm's end at 0.82ar and
        // the forearm's start at 0.86ar. The shoulder's is larger, 1.225ar, to reach into the
        // chest.
        var joint = MeshBuilder.Sphere(0.5f, 10, 16);
        k.Add(Bones.UpperArmR, joint, Shapes.At(new Vector3(0, -0.02f, 0), null, new Vector3(ar * 2.45f)), SuitZone.UpperArm, 0f, 0.3f);
        k.Add(Bones.UpperArmR, Shapes.Limb(p.UpperArm, ar * 1.02f, ar * 0.82f, ar * 0.14f, 0.35f), Matrix4x4.Identity, SuitZone.UpperArm);
        k.Add(Bones.LowerArmR, joint, Shapes.At(Vector3.Zero, null, new Vector3(ar * 1.7f)), SuitZone.LowerArm, 0f, 0.15f);
        k.Add(Bones.LowerArmR, Shapes.Limb(p.LowerArm, ar * 0.86f, ar * 0.66f, ar * 0.12f, 0.25f), Matrix4x4.Identity, SuitZone.LowerArm);
        // The palm hangs below the wrist, the finger block overlaps its lower end with a bend of
        // 24 degrees, and the thumb lies on the forward (-Z) side.
        k.Add(Bones.HandR, MeshBuilder.RoundedBox(new Vector3(ar * 0.8f, p.Hand * 0.8f, ar * 1.45f), ar * 0.3f, 3), Shapes.At(new Vector3(0, -p.Hand * 0.42f, 0)), SuitZone.Hand);
        k.Add(Bones.HandR, MeshBuilder.RoundedBox(new Vector3(ar * 0.68f, p.Hand * 0.5f, ar * 1.35f), ar * 0.26f, 3), Shapes.At(new Vector3(-ar * 0.14f, -p.Hand * 0.86f, 0), new Vector3(0, 0, -24)), SuitZone.Hand);
        k.Add(Bones.HandR, MeshBuilder.Capsule(ar * 0.25f, p.Hand * 0.55f, 10, 3), Shapes.At(new Vector3(-ar * 0.22f, -p.Hand * 0.4f, -ar * 0.78f), new Vector3(32, 0, -18)), SuitZone.Hand);
        k.Add(Bones.UpperLegR, Shapes.Limb(p.UpperLeg, lr * 1.05f, lr * 0.74f, lr * 0.1f, 0.3f), Matrix4x4.Identity, SuitZone.UpperLeg);
        k.Add(Bones.LowerLegR, joint, Shapes.At(Vector3.Zero, null, new Vector3(lr * 1.5f)), SuitZone.LowerLeg, 0f, 0.12f);
        k.Add(Bones.LowerLegR, Shapes.Limb(p.LowerLeg, lr * 0.76f, lr * 0.62f, lr * 0.1f, 0.3f), Matrix4x4.Identity, SuitZone.LowerLeg);
        // Shoe heights are counted up from y = -ankle. The sole, 0.03 high and centred at 0.014,
        // spans -0.001 to 0.029 from there. Both parts are shifted 0.05 forward so that more of
        // the foot lies ahead of the ankle than behind.
        float ankle = p.AnkleHeight;
        k.Add(Bones.FootR, MeshBuilder.Sphere(0.5f, 12, 18), Shapes.At(new Vector3(0, -ankle + 0.045f, -0.05f), new Vector3(-4, 0, 0), new Vector3(lr * 1.5f, 0.1f, p.FootLength)), SuitZone.Foot);
        k.Add(Bones.FootR, MeshBuilder.Sphere(0.5f, 8, 18), Shapes.At(new Vector3(0, -ankle + 0.014f, -0.05f), null, new Vector3(lr * 1.45f, 0.03f, p.FootLength * 1.02f)), SuitZone.Trim);
        return k.Build();
    }

    /// <summary>
    /// Returns a new array and leaves the profile passed in as it was; radius and height scale
    /// separately so that bulk does not change where parts meet.
    /// </summary>
    static Vector2[] Scale(Vector2[] pts, float radius, float height)
    {
        var r = new Vector2[pts.Length];
        for (int i = 0; i < pts.Length; i++) r[i] = new Vector2(pts[i].X * radius, pts[i].Y * height);
        return r;
    }
}

/// <summary>Paints a thug's clothes, skin and face into the zone layout.</summary>
public sealed class ThugPainter
{
    readonly ThugStyle _s;
    public ThugPainter(ThugStyle style) { _s = style; }

    /// <summary>
    /// Colours one point of a zone. Here u runs round the part with the front at 0.5, v runs from
    /// top to bottom, and px is the width over which edges are softened. Shapes are signed
    /// distances, negative inside, so Inside(v - 0.2f, px) fills everything above v = 0.2 and
    /// Inside(0.85f - v, px) everything below 0.85. Zones without an arm come out Ash.
    /// </summary>
    public Color Paint(SuitZone zone, float u, float v, float px) => zone switch
    {
        SuitZone.Head => Head(u, v, px),
        SuitZone.Lens => Ink.Over(Palette.Ink, Palette.Slate, 0.6f * Ink.Inside(Ink.Circle(new Vector2(u, v), new Vector2(0.62f, 0.15f), 0.08f), px)),
        SuitZone.Chest or SuitZone.Belly => Top(zone, u, v, px),
        SuitZone.Pelvis => Pelvis(u, v, px),
        SuitZone.UpperArm => _s.Top == ThugTop.Tank ? Skin(v) : Cloth(_s.TopColor, u, v, 11),
        SuitZone.LowerArm => LowerArm(u, v, px),
        SuitZone.Hand => Skin(v),
        SuitZone.UpperLeg => Denim(u, v, px),
        SuitZone.LowerLeg => Denim(u, v * 0.9f + 0.1f, px),
        SuitZone.Foot => Shoe(u, v, px),
        SuitZone.Trim => Ink.Body(_s.Boss ? Palette.Ink : Palette.Fog, v, 0.3f),
        SuitZone.Accent => Cloth(Palette.Shade(_s.Top == ThugTop.Hoodie ? _s.TopColor : _s.HatColor, -0.12f), u, v, 12),
        SuitZone.Extra1 => Hat(u, v, px),
        SuitZone.Extra2 => Skin(v * 0.5f + 0.2f),
        SuitZone.Extra3 => Ink.Body(Palette.Gold, v, 0.4f),
        _ => Palette.Ash,
    };

    Color Skin(float v) => Ink.Body(_s.Skin, v, 0.1f);

    /// <summary>
    /// Noise of 0 or 1 darkens or lightens the cloth by 0.04. The seed keeps neighbouring zones
    /// from showing the same pattern, and the last argument has to match the multiplier on u.
    /// </summary>
    Color Cloth(Color c, float u, float v, int seed)
    {
        float n = Ink.Noise(u * 40, v * 40, seed, 40) - 0.5f;
        return Palette.Shade(Ink.Body(c, v, 0.1f), n * 0.08f);
    }

    Color Head(float u, float v, float px)
    {
        var c = Skin(v);
        // Turns u and v into lengths on the face, with negative Y upwards, so that circles stay
        // round. The mouth at Y = 0.063, for example, falls at v = 0.5 + 0.063 / 0.44 = 0.64. Edge
        // widths are scaled down with px * 0.4f or so to suit.
        var p = new Vector2((u - 0.5f) * 0.82f, (v - 0.5f) * 0.44f);
        bool front = u > 0.3f && u < 0.7f;
        // Hair on the crown and back, unless bald.
        if (!_s.Boss)
        {
            // Hair fills the area above this line: down to 0.32 in the middle of the forehead,
            // about 0.25 at its edges, and 0.62 round the sides and back.
            float hairLine = front ? 0.28f + 0.04f * MathF.Cos((u - 0.5f) * 12) : 0.62f;
            c = Ink.Over(c, Palette.Shade(_s.Hair, (Ink.Noise(u * 60, v * 12, 3, 60) - 0.5f) * 0.3f), Ink.Inside((v - hairLine) * 0.44f, px * 0.44f));
        }
        if (_s.Beard)
        {
            float beard = Ink.Ellipse(p, new Vector2(0, 0.1f), new Vector2(0.13f, 0.075f));
            float mouthHole = Ink.Ellipse(p, new Vector2(0, 0.065f), new Vector2(0.035f, 0.012f));
            // The larger of one distance and the negative of another cuts the second shape out of
            // the first, leaving bare skin round the mouth.
            c = Ink.Over(c, Palette.Shade(_s.Hair, 0.1f), Ink.Inside(MathF.Max(beard, -mouthHole), px * 0.5f) * (front ? 1 : 0));
        }
        else
        {
            // Stubble along the jaw.
            float jaw = Ink.Ellipse(p, new Vector2(0, 0.1f), new Vector2(0.12f, 0.06f));
            c = Ink.Over(c, Palette.Shade(_s.Skin, -0.25f), 0.35f * Ink.Inside(jaw, px * 2f) * (front ? 1 : 0));
        }
        if (!front) return c;
        // Folding X makes both halves of the face alike, so one eye and one brow drawn at positive
        // X appear on both sides.
        var q = new Vector2(MathF.Abs(p.X), p.Y);
        if (!_s.Shades)
        {
            float eye = Ink.Ellipse(q, new Vector2(0.042f, -0.005f), new Vector2(0.016f, 0.012f));
            c = Ink.Over(c, Palette.Paper, Ink.Inside(eye, px * 0.4f));
            c = Ink.Over(c, Palette.Ink, Ink.Inside(Ink.Circle(q, new Vector2(0.038f, -0.003f), 0.0085f), px * 0.4f));
        }
        // Angry brows slanting down to the nose.
        float brow = Ink.Segment(q, new Vector2(0.018f, -0.022f), new Vector2(0.066f, -0.038f)) - 0.0055f;
        c = Ink.Over(c, Palette.Shade(_s.Hair, -0.2f), Ink.Inside(brow, px * 0.4f));
        // A frowning mouth.
        float mouthY = 0.063f + 0.12f * q.X * q.X * 10f;
        // The line drops by 1.2 * X * X, about 0.001 at the corners, and is cut off 0.03 from the
        // middle.
        float mouth = Ink.Stroke(p.Y - mouthY, 0.0035f, px * 0.4f) * (q.X < 0.03f ? 1 : 0);
        return Ink.Over(c, Palette.Shade(_s.Skin, -0.55f), mouth);
    }

    Color Top(SuitZone zone, float u, float v, float px)
    {
        var c = Cloth(_s.TopColor, u, v, (int)zone);
        float du = u - 0.5f;
        bool front = MathF.Abs(du) < 0.25f;
        switch (_s.Top)
        {
            case ThugTop.Hoodie:
                if (zone == SuitZone.Belly && front)
                {
                    // The front pocket.
                    float pocket = Ink.RoundRect(new Vector2(du, v), new Vector2(0, 0.55f), new Vector2(0.12f - 0.1f * (0.8f - v) * 0.3f, 0.28f), 0.03f);
                    c = Ink.Over(c, Palette.Shade(_s.TopColor, -0.3f), Ink.Stroke(pocket, 0.005f, px));
                }
                // The two drawstrings, at 0.035 either side of the middle, running from v = 0.12
                // to 0.45.
                if (zone == SuitZone.Chest && front && v < 0.45f)
                    c = Ink.Over(c, Palette.Paper, Ink.Stroke(MathF.Abs(du) - 0.035f, 0.004f, px) * (v > 0.12f ? 1 : 0));
                if (zone == SuitZone.Belly) c = Ink.Over(c, Palette.Shade(_s.TopColor, -0.22f), Ink.Inside(0.85f - v, px));
                return c;
            // The opening widens down the chest from 0.035 to 0.085, the fixed value used on the
            // belly, so its edges line up where the zones meet. The order of painting counts: tee,
            // then the dark edge, then the collar over both.
            case ThugTop.Jacket:
            {
                // Open over a white tee.
                float open = MathF.Abs(du) - (zone == SuitZone.Chest ? 0.035f + 0.05f * v : 0.085f);
                var tee = Cloth(Palette.Paper, u, v, 5);
                c = Ink.Over(c, tee, Ink.Inside(open, px));
                c = Ink.Over(c, Palette.Shade(_s.TopColor, -0.45f), Ink.Stroke(open, 0.004f, px));
                if (zone == SuitZone.Chest && front && v < 0.2f) c = Ink.Over(c, Palette.Shade(_s.TopColor, -0.2f), Ink.Inside(MathF.Abs(du) - 0.06f - 0.3f * (0.2f - v), px));
                return c;
            }
            default:
            {
                // A tank top: skin over the shoulders, down a scooped neck and round deep armholes.
                if (zone == SuitZone.Chest)
                {
                    // The neckline dips to v = 0.46 in the middle of the front, rises to 0.3 at
                    // 0.14 to either side, and is 0.27 at the back.
                    float neck = front ? 0.3f + 0.16f * MathF.Max(0, 1 - MathF.Abs(du) / 0.14f) : 0.27f;
                    float arm = MathF.Min(Ink.AroundDistance(u, 0.25f), Ink.AroundDistance(u, 0.75f)) < 0.1f ? 0.62f : 0f;
                    // Whichever cut reaches lower wins. Within 0.1 of either side, at u = 0.25 and
                    // 0.75, that is the armhole at 0.62.
                    float edge = (MathF.Max(neck, arm) - v) * 0.4f;
                    c = Ink.Over(c, Skin(v), Ink.Inside(-edge, px * 0.4f));
                }
                return c;
            }
        }
    }

    Color Pelvis(float u, float v, float px)
    {
        var c = Denim(u, v, px);
        float belt = (v - 0.2f);
        c = Ink.Over(c, Palette.Shade(Palette.LeatherDark, -0.2f), Ink.Inside(belt * 0.25f, px * 0.25f));
        // The buckle spans v = 0.03 to 0.17, inside the belt's 0 to 0.2, and is painted after it
        // to lie on top.
        float buckle = Ink.RoundRect(new Vector2(u - 0.5f, v), new Vector2(0, 0.1f), new Vector2(0.035f, 0.07f), 0.01f);
        return Ink.Over(c, _s.Boss ? Palette.Gold : Palette.Steel, Ink.Inside(buckle, px));
    }

    Color LowerArm(float u, float v, float px)
    {
        if (_s.Top == ThugTop.Tank) return Skin(v);
        var c = Cloth(_s.TopColor, u, v, 13);
        // The hoodie's cuff covers v above 0.86; a jacket sleeve is left plain.
        if (_s.Top == ThugTop.Hoodie) c = Ink.Over(c, Palette.Shade(_s.TopColor, -0.2f), Ink.Inside(0.86f - v, px));
        return c;
    }

    Color Denim(float u, float v, float px)
    {
        // The grain has three times as many cells round the leg as down it, which draws it out
        // into lengthwise threads.
        float grain = Ink.Noise(u * 90, v * 30, 21, 90) - 0.5f;
        var c = Palette.Shade(Ink.Body(_s.Pants, v, 0.12f), grain * 0.14f);
        // Outer seam and a faded knee.
        c = Ink.Over(c, Palette.Shade(_s.Pants, -0.35f), Ink.Stroke(Ink.AroundDistance(u, 0.25f), 0.004f, px));
        return c;
    }

    Color Shoe(float u, float v, float px)
    {
        var c = Ink.Body(_s.Shoes, v, 0.15f);
        float stripe = Ink.Stroke(v - 0.55f - 0.12f * MathF.Sin((u - 0.25f) * MathF.Tau), 0.03f, px);
        c = Ink.Over(c, _s.ShoeStripe, stripe * (Ink.AroundDistance(u, 0.5f) > 0.12f ? 1 : 0));
        return Ink.Over(c, Palette.Shade(_s.Shoes, -0.25f), Ink.Inside(0.12f - v, px));
    }

    Color Hat(float u, float v, float px)
    {
        var c = Cloth(_s.HatColor, u, v, 31);
        if (_s.Hat == ThugHat.Beanie)
        {
            // Gives 48 ribs round the hat. The value runs from 0 to 0.5, so taking off 0.25 shades
            // as much up as down, by at most 0.0625.
            float rib = MathF.Abs(((u * 48) % 1f) - 0.5f);
            c = Palette.Shade(c, (rib - 0.25f) * 0.25f);
        }
        else
        {
            // The nearest of four seams a quarter turn apart; AroundDistance measures round the
            // circle, so the seam at 0 also shows near u = 1.
            float seam = MathF.Min(Ink.AroundDistance(u, 0.5f), MathF.Min(Ink.AroundDistance(u, 0.0f), MathF.Min(Ink.AroundDistance(u, 0.25f), Ink.AroundDistance(u, 0.75f))));
            c = Ink.Over(c, Palette.Shade(_s.HatColor, 0.25f), Ink.Stroke(seam, 0.004f, px) * (v < 0.8f ? 1 : 0));
        }
        return c;
    }
}
