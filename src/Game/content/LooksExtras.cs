/*
 * Builds the clothing objects that four costumes hang on a hero rig. Build makes all four sets for
 * one rig and hides them, so whoever holds the result shows the set it needs. For each set a
 * static lazy field shapes the meshes on first use and a BuildX method hangs them on bones through
 * Part. Meshes and materials are therefore shared between rigs, while the game objects belong to
 * one rig. Colours live in the mesh parts, so two plain materials serve every piece. Throughout,
 * -Z is the front of the body.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The objects four looks add to the slim model: a hat and scarf, a spiked vest and crest, a cap and satchel,
/// a shirt and shorts. Each set is built hidden under the bones it rides on.</summary>
public sealed class LookExtras
{
    LookExtras(GameObject[] noir, GameObject[] punk, GameObject[] shupals, GameObject[] undies)
    {
        Noir = noir; Punk = punk; Shupals = shupals; Undies = undies;
    }

    public GameObject[] Noir { get; }
    public GameObject[] Punk { get; }
    public GameObject[] Shupals { get; }
    public GameObject[] Undies { get; }

    /// <summary>
    /// Each call creates new objects under the given rig's bones, so calling it twice on one rig
    /// would stack a second copy of every piece. The rig must already be in a scene, because Part
    /// creates the objects there.
    /// </summary>
    public static LookExtras Build(HumanoidRig crawler)
    {
        var e = new LookExtras(BuildNoir(crawler), BuildPunk(crawler), BuildShupals(crawler), BuildUndies(crawler));
        // Objects start hidden because all four sets sit on the same bones and would otherwise
        // show at once. A new set has to be added to this list as well, or it stays visible from
        // the start.
        foreach (var set in new[] { e.Noir, e.Punk, e.Shupals, e.Undies })
            foreach (var go in set) go.SetActive(false);
        return e;
    }

    /// <summary>
    /// Runs once, on the first read of Value, and the meshes are then reused by every rig.
    /// BuildNoir picks them by index, so the order of the returned array (hat, scarf) must match
    /// it.
    /// </summary>
    static readonly Lazy<Mesh[]> s_noir = new(() =>
    {
        // Hat: brim, crown with a pinched top, band.
        var brim = MeshBuilder.Cylinder(0.5f, 1f, 32);
        // Each point is a radius and a height, listed from the top centre down to the open rim.
        // The height goes 0.13, 0.125, 0.135 on the way out, and that dip is the pinch.
        var crown = Shapes.Turned(28, new(0f, 0.13f), new(0.05f, 0.125f), new(0.085f, 0.135f), new(0.11f, 0.12f), new(0.118f, 0.06f), new(0.122f, 0f));
        // Scaled below to 0.25 by 0.238, just wider than the crown's base (2 × 0.122 = 0.244, and
        // 0.232 in depth after the 0.95 squash), so the band stays outside the crown without
        // flickering through it.
        var band = MeshBuilder.Cylinder(0.5f, 1f, 28);
        var hat = MeshBuilder.Combine("Noir.Hat", new MeshPart[]
        {
            new(brim, Shapes.At(Vector3.Zero, null, new Vector3(0.4f, 0.012f, 0.38f)), Palette.Charcoal),
            new(crown, Shapes.At(Vector3.Zero, null, new Vector3(1, 1, 0.95f)), Palette.Charcoal),
            new(band, Shapes.At(new Vector3(0, 0.022f, 0), null, new Vector3(0.25f, 0.03f, 0.238f)), Palette.Ink),
        });
        // Scarf: a thick ring round the neck and two loose ends.
        var ring = MeshBuilder.Torus(0.5f, 0.2f, 24, 10);
        var tail = MeshBuilder.RoundedBox(new Vector3(0.075f, 0.26f, 0.025f), 0.01f, 2);
        var scarf = MeshBuilder.Combine("Noir.Scarf", new MeshPart[]
        {
            new(ring, Shapes.At(new Vector3(0, 0.255f, 0), new Vector3(6, 0, 0), new Vector3(0.2f, 0.17f, 0.19f)), Palette.Ash),
            new(tail, Shapes.At(new Vector3(0.05f, 0.13f, -0.125f), new Vector3(-8, 0, 10)), Palette.Ash),
            new(tail, Shapes.At(new Vector3(0.075f, 0.14f, -0.112f), new Vector3(-12, 0, 20), new Vector3(0.9f, 0.85f, 1)), Palette.Shade(Palette.Ash, -0.2f)),
        });
        return new[] { hat, scarf };
    });

    static GameObject[] BuildNoir(HumanoidRig rig)
    {
        var m = s_noir.Value;
        // The hat mesh is modelled around its own brim, so this matrix lifts it onto the head and
        // tilts it. The scarf is modelled in the chest bone's space and needs no offset.
        var hat = Part(rig, Bones.Head, "Noir.Hat", m[0], Shapes.At(new Vector3(0, 0.235f, 0.005f), new Vector3(-6, 0, -5)));
        var scarf = Part(rig, Bones.Chest, "Noir.Scarf", m[1], Matrix4x4.Identity);
        return new[] { hat, scarf };
    }

    static readonly Lazy<Mesh[]> s_punk = new(() =>
    {
        var spike = MeshBuilder.Cone(0.5f, 1f, 12);
        // A sleeveless vest, open down the front, with a turned-up collar.
        var shell = Shapes.Turned(64, HeroKitsProfile(HeroKits.CrawlerChest, 1.08f, 0.12f, dropTop: true));
        // Cuts away what the test matches: the front, in a gap that widens downwards. Its half
        // width is 0.055 from height 0.2 up and 0.055 + 0.25 × 0.2 = 0.105 at height 0. The test
        // sees the shell before it is flattened to 0.7 in depth, so the Z limit is in unflattened
        // units.
        var vestShell = Shapes.Cut(shell, c => c.Z < -0.02f && MathF.Abs(c.X) < 0.055f + 0.25f * MathF.Max(0, 0.2f - c.Y));
        var collar = Shapes.Cut(Shapes.Turned(24, new(0.085f, 0.05f), new(0.08f, 0.0f), new(0.105f, -0.03f)), c => c.Z < -0.03f);
        var parts = new List<MeshPart>
        {
            new(vestShell, Shapes.At(Vector3.Zero, null, new Vector3(1, 1, 0.7f)), Palette.Ink),
            new(collar, Shapes.At(new Vector3(0, 0.255f, 0.0f), new Vector3(-8, 0, 0), new Vector3(1, 1, 0.85f)), Palette.Shade(Palette.Ink, 0.1f)),
        };
        // Studs across the back and spikes along the shoulders.
        for (int i = 0; i < 5; i++)
        {
            // Five studs at x = -0.1 to 0.1, centred on the spine. The height falls from 0.17 in
            // the middle to 0.14 at the ends, giving a shallow arch.
            float x = (i - 2) * 0.05f;
            parts.Add(new(spike, Shapes.At(new Vector3(x, 0.17f - MathF.Abs(x) * 0.3f, 0.13f), new Vector3(90, 0, 0), new Vector3(0.03f, 0.05f, 0.03f)), Palette.SteelLight));
        }
        foreach (float side in stackalloc[] { -1f, 1f })
            for (int i = 0; i < 3; i++)
            {
                // Going outwards, the three spikes sit at 0.09, 0.125 and 0.16, each 0.016 lower
                // than the last and leaning 10, 24 and 38 degrees. Multiplying both position and
                // lean by side mirrors the row onto the other shoulder.
                float x = side * (0.09f + i * 0.035f);
                parts.Add(new(spike, Shapes.At(new Vector3(x, 0.262f - i * 0.016f, 0.0f), new Vector3(0, 0, -side * (10 + i * 14)), new Vector3(0.04f, 0.09f, 0.04f)), Palette.SteelLight));
            }
        var vest = MeshBuilder.Combine("Punk.Vest", parts.ToArray());
        // A crest of spikes from brow to crown, standing out of the mask.
        var crestParts = new List<MeshPart>();
        // Taken from the head radius, so the crest follows the head if its proportions change.
        float r = HeroKits.CrawlerProportions.HeadRadius, dome = 0.02f + 2.1f * r * 0.54f;
        for (int i = 0; i < 6; i++)
        {
            // Angles run from -30 to 80 degrees in steps of 22, measured from straight up.
            // Negative ones lean to the back and positive ones to the front, so the last spike is
            // at the brow.
            float a = (-30 + i * 22) * Mathx.Deg2Rad;
            // Tallest in the middle: 0.113 for spikes 2 and 3, falling to 0.085 for the first and
            // last.
            float h = 0.12f - MathF.Abs(i - 2.5f) * 0.014f;
            var dir = new Vector3(0, MathF.Cos(a), -MathF.Sin(a));
            // Turning by -a about X points the spike's own up axis along dir, so position and lean
            // must use the same angle. The h term moves taller spikes further out, which keeps
            // their bases at a similar depth in the head.
            crestParts.Add(new(spike, Shapes.At(new Vector3(0, dome, 0) + dir * (r * 0.95f + h * 0.45f), new Vector3(-a * Mathx.Rad2Deg, 0, 0), new Vector3(0.03f, h, 0.055f)),
                i % 2 == 0 ? Palette.Magenta : Palette.Shade(Palette.Magenta, -0.25f)));
        }
        var crest = MeshBuilder.Combine("Punk.Crest", crestParts.ToArray());
        return new[] { vest, crest };
    });

    static GameObject[] BuildPunk(HumanoidRig rig)
    {
        var m = s_punk.Value;
        // The vest is an open shell whose inside shows through the front gap, so it is drawn from
        // both sides.
        return new[]
        {
            Part(rig, Bones.Chest, "Punk.Vest", m[0], Matrix4x4.Identity, doubleSided: true),
            Part(rig, Bones.Head, "Punk.Crest", m[1], Matrix4x4.Identity),
        };
    }

    static readonly Lazy<Mesh[]> s_shupals = new(() =>
    {
        var dome = Shapes.Turned(24, new(0f, 0.168f), new(0.06f, 0.162f), new(0.11f, 0.14f), new(0.145f, 0.095f), new(0.16f, 0.04f), new(0.162f, 0f));
        var visor = MeshBuilder.Cylinder(0.5f, 1f, 24);
        var button = MeshBuilder.Sphere(0.5f, 6, 10);
        var cap = MeshBuilder.Combine("Shupals.Cap", new MeshPart[]
        {
            new(dome, Shapes.At(Vector3.Zero, null, new Vector3(1, 1, 1.02f)), Palette.Teal),
            new(visor, Shapes.At(new Vector3(0, 0.01f, -0.15f), new Vector3(-10, 0, 0), new Vector3(0.24f, 0.012f, 0.17f)), Palette.Shade(Palette.Teal, -0.3f)),
            new(button, Shapes.At(new Vector3(0, 0.168f, 0), null, new Vector3(0.028f)), Palette.Paper),
        });
        var bag = MeshBuilder.RoundedBox(new Vector3(0.07f, 0.17f, 0.22f), 0.025f, 3);
        var flap = MeshBuilder.RoundedBox(new Vector3(0.075f, 0.09f, 0.225f), 0.02f, 2);
        var buckle = MeshBuilder.RoundedBox(new Vector3(0.02f, 0.03f, 0.03f), 0.005f, 1);
        var satchel = MeshBuilder.Combine("Shupals.Satchel", new MeshPart[]
        {
            new(bag, Matrix4x4.Identity, Palette.Leather),
            new(flap, Shapes.At(new Vector3(-0.004f, 0.045f, 0)), Palette.LeatherDark),
            new(buckle, Shapes.At(new Vector3(-0.04f, 0.01f, 0)), Palette.Gold),
        });
        // The strap crosses the chest from the right shoulder to the left hip, front and back.
        var strapPiece = MeshBuilder.RoundedBox(new Vector3(0.045f, 0.46f, 0.012f), 0.005f, 1);
        // The strap is separate from the satchel because it rides the chest while the bag rides
        // the hips. The last piece joins front and back over the shoulder: halved to 0.23 long and
        // laid along Z, it spans the 0.22 between them.
        var strap = MeshBuilder.Combine("Shupals.Strap", new MeshPart[]
        {
            new(strapPiece, Shapes.At(new Vector3(0.0f, 0.08f, -0.112f), new Vector3(-6, 0, -38)), Palette.LeatherDark),
            new(strapPiece, Shapes.At(new Vector3(0.0f, 0.08f, 0.108f), new Vector3(6, 0, -38)), Palette.LeatherDark),
            new(strapPiece, Shapes.At(new Vector3(0.14f, 0.2f, 0.0f), new Vector3(90, 0, -10), new Vector3(1, 0.5f, 1)), Palette.LeatherDark),
        });
        return new[] { cap, satchel, strap };
    });

    static GameObject[] BuildShupals(HumanoidRig rig)
    {
        var m = s_shupals.Value;
        return new[]
        {
            Part(rig, Bones.Head, "Shupals.Cap", m[0], Shapes.At(new Vector3(0, 0.2f, 0.005f), new Vector3(-6, 0, 0), new Vector3(0.95f, 1, 1))),
            Part(rig, Bones.Hips, "Shupals.Satchel", m[1], Shapes.At(new Vector3(-0.17f, -0.02f, 0.0f), new Vector3(0, 0, -4))),
            Part(rig, Bones.Chest, "Shupals.Strap", m[2], Matrix4x4.Identity),
        };
    }

    static readonly Lazy<Mesh[]> s_undies = new(() =>
    {
        var shirtBody = Shapes.Turned(28, HeroKitsProfile(HeroKits.CrawlerChest, 1.06f, 0.08f, dropTop: true));
        var shirtBelly = Shapes.Turned(24, HeroKitsProfile(HeroKits.CrawlerBelly, 1.08f, 0f));
        // The belly piece is lowered by 0.16 into the chest's space, so the whole shirt moves with
        // the chest bone alone.
        var shirt = MeshBuilder.Combine("Undies.Shirt", new MeshPart[]
        {
            new(shirtBody, Shapes.At(Vector3.Zero, null, new Vector3(1, 1, 0.7f)), Palette.Paper),
            new(shirtBelly, Shapes.At(new Vector3(0, -0.16f, 0), null, new Vector3(1, 1.0f, 0.76f)), Palette.Paper),
        });
        var sleeve = Shapes.Turned(18, new(0.05f, 0.055f), new(0.064f, 0.01f), new(0.062f, -0.05f), new(0.058f, -0.1f));
        var shorts = Shapes.Turned(26, HeroKitsProfile(HeroKits.CrawlerPelvis, 1.08f, 0.02f));
        var leg = Shapes.Turned(20, new(0.094f, 0.03f), new(0.09f, -0.05f), new(0.085f, -0.13f));
        var stripe = MeshBuilder.Torus(0.5f, 0.06f, 24, 6);
        // BuildUndies reads these by index: shirt, sleeve, shorts, leg. Sleeve and leg are turned
        // shapes, the same on either side, so one mesh serves both limbs without mirroring.
        return new[]
        {
            shirt,
            MeshBuilder.Combine("Undies.Sleeve", new MeshPart[] { new(sleeve, Matrix4x4.Identity, Palette.Paper) }),
            MeshBuilder.Combine("Undies.Shorts", new MeshPart[]
            {
                new(shorts, Shapes.At(Vector3.Zero, null, new Vector3(1, 1, 0.76f)), Palette.Denim),
                new(stripe, Shapes.At(new Vector3(0, 0.085f, 0), null, new Vector3(0.27f, 0.2f, 0.2f)), Palette.SuitYellow),
            }),
            MeshBuilder.Combine("Undies.ShortsLeg", new MeshPart[] { new(leg, Matrix4x4.Identity, Palette.Denim) }),
        };
    });

    static GameObject[] BuildUndies(HumanoidRig rig)
    {
        var m = s_undies.Value;
        return new[]
        {
            Part(rig, Bones.Chest, "Undies.Shirt", m[0], Matrix4x4.Identity),
            Part(rig, Bones.UpperArmR, "Undies.Sleeve.R", m[1], Matrix4x4.Identity),
            Part(rig, Bones.UpperArmL, "Undies.Sleeve.L", m[1], Matrix4x4.Identity),
            Part(rig, Bones.Hips, "Undies.Shorts", m[2], Matrix4x4.Identity),
            Part(rig, Bones.UpperLegR, "Undies.Leg.R", m[3], Matrix4x4.Identity),
            Part(rig, Bones.UpperLegL, "Undies.Leg.L", m[3], Matrix4x4.Identity),
        };
    }

    /// <summary>A torso profile grown outwards into a shell; dropTop opens the neck.</summary>
    static Vector2[] HeroKitsProfile(Vector2[] profile, float scale, float extraBottom, bool dropTop = false)
    {
        var list = new List<Vector2>();
        for (int i = 0; i < profile.Length; i++)
        {
            var p = profile[i];
            // Tests the radius before scaling, and at any place in the profile, so narrow points
            // at the bottom go as well as those at the neck. A radius of exactly 0.07 stays.
            if (dropTop && p.X < 0.07f) continue;
            // Only the radius grows; heights stay. The added 0.004 keeps a gap even where the
            // radius is small: 0.1 at scale 1.08 becomes 0.112.
            list.Add(new Vector2(p.X * scale + 0.004f, p.Y));
        }
        // Extends the hem straight down from the last point, so the profile must run from top to
        // bottom and keep at least one point after the drop.
        if (extraBottom > 0) list.Add(new Vector2(list[^1].X, list[^1].Y - extraBottom));
        return list.ToArray();
    }

    /// <summary>The one material of the extras: white, so their vertex colours show as they are.</summary>
    public static Material ExtrasMaterial => Materials.Shared("Look.Extras", () => new Material("Look.Extras"));

    /// <summary>The same, drawn from both sides, for open shells.</summary>
    public static Material ExtrasMaterialDoubleSided => Materials.Shared("Look.Extras.DoubleSided", () => new Material("Look.Extras.DoubleSided") { DoubleSided = true });

    /// <summary>
    /// Hangs one mesh on a bone, with at giving its pose relative to that bone. The matrix is split
    /// into scale, rotation and translation, so it should hold nothing else, such as shear.
    /// </summary>
    static GameObject Part(HumanoidRig rig, string bone, string name, Mesh mesh, Matrix4x4 at, bool doubleSided = false)
    {
        var go = rig.Root.Scene.CreateObject(name, rig.Bone(bone));
        Matrix4x4.Decompose(at, out var s, out var r, out var t);
        go.Transform.LocalPosition = t;
        go.Transform.LocalRotation = r;
        go.Transform.LocalScale = s;
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        // Shared by every rig, so changing this material on one piece changes it on all that use
        // it.
        mr.SharedMaterial = doubleSided ? ExtrasMaterialDoubleSided : ExtrasMaterial;
        return go;
    }
}
