/*
 * Assembles a lobby figure out of primitive meshes and paints its suit texture and a coin picture
 * in code. BuildHero chains bone objects under a root, hangs meshes on them, and finishes with an
 * Animator whose clips find those bones by name, so bone names and clip targets have to agree.
 * Meshes, the suit texture and the coin sprite are built on first use and shared from then on,
 * while materials, objects and the animator controller are made anew per hero. CoinImage works per
 * pixel and leans on InStar and StarCorner for the raised shape.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Stand-ins for the art kit until it lands: a primitive hero rig in the default crimson look with an idle
/// and a "jump" animation, and a coin sprite. Swap for the kit's hero builder and icons.</summary>
public static class LobbyStandIn
{
    public sealed class Hero
    {
        public required GameObject Root { get; init; }
        public required Animator Animator { get; init; }
        /// <summary>
        /// The hand bone itself, not the mesh under it, so an object parented here follows the arm
        /// without taking on the hand mesh's squashed scale.
        /// </summary>
        public required Transform RightHand { get; init; }
    }

    static readonly Lazy<Mesh> s_torso = new(() => MeshBuilder.RoundedBox(new Vector3(0.44f, 0.3f, 0.24f), 0.09f));
    static readonly Lazy<Mesh> s_belly = new(() => MeshBuilder.RoundedBox(new Vector3(0.36f, 0.24f, 0.2f), 0.08f));
    static readonly Lazy<Mesh> s_pelvis = new(() => MeshBuilder.RoundedBox(new Vector3(0.36f, 0.17f, 0.21f), 0.07f));
    /// <summary>
    /// One capsule serves upper arms, forearms, thighs and shins; the scale passed to Part gives
    /// each its thickness and length.
    /// </summary>
    static readonly Lazy<Mesh> s_limb = new(() => MeshBuilder.Capsule(0.5f, 2f, 16, 6));
    static readonly Lazy<Mesh> s_foot = new(() => MeshBuilder.RoundedBox(new Vector3(0.12f, 0.08f, 0.24f), 0.035f));
    static readonly Lazy<Mesh> s_lens = new(() => MeshBuilder.Sphere(0.5f, 10, 16));
    /// <summary>
    /// Shared by the suit material of every hero built, so changing its pixels after the first
    /// build would change them all.
    /// </summary>
    static readonly Lazy<ImageData> s_suit = new(SuitTexture);
    static readonly Lazy<Sprite> s_coin = new(() => new Sprite(CoinImage(128), name: "coin"));

    public static Sprite Coin => s_coin.Value;

    static readonly Color Crimson = new(0.9f, 0.13f, 0.17f);
    static readonly Color Charcoal = new(0.16f, 0.18f, 0.27f);

    /// <summary>Builds the hero under the parent, facing its parent's forward, feet at the origin.</summary>
    public static Hero BuildHero(Scene scene, Transform parent)
    {
        // The texture holds greys alone, so the crimson comes from the material's colour, and
        // tiling repeats the web three times along both texture axes.
        var suit = new Material("Suit", Crimson) { Texture = s_suit.Value, TextureTiling = new Vector2(3, 3) };
        var dark = new Material("SuitDark", Charcoal);
        var lens = new Material("Lens", new Color(0.92f, 0.96f, 1f)) { Emission = new Color(0.35f, 0.38f, 0.42f) };

        var root = scene.CreateObject("Crawler", parent);
        // The position is relative to the parent bone, so moving one joint carries everything
        // further down the chain with it.
        GameObject Bone(string name, Transform p, Vector3 at) { var b = scene.CreateObject(name, p); b.Transform.LocalPosition = at; return b; }
        // The mesh goes on a child of the bone, not on the bone, because its scale would otherwise
        // be inherited by the bones further down and stretch the limbs.
        void Part(Transform bone, Mesh mesh, Material m, Vector3 at, Vector3 scale, Vector3? euler = null)
        {
            var go = scene.CreateObject(bone.GameObject.Name + " mesh", bone);
            go.Transform.LocalPosition = at;
            go.Transform.LocalScale = scale;
            // Rotation is touched just when a caller passes one; the lenses do, the other parts
            // keep the rotation they were created with.
            if (euler is { } e) go.Transform.LocalEulerDegrees = e;
            go.AddComponent<MeshRenderer>().Mesh = mesh;
            go.GetComponent<MeshRenderer>()!.SharedMaterial = m;
        }

        // The hip height follows from the leg chain: 0.98 - 0.06 - 0.43 - 0.41 leaves the foot
        // bones 0.08 above the root. Change a leg length and this has to change too, or the feet
        // float or sink.
        var hips = Bone(Bones.Hips, root.Transform, new Vector3(0, 0.98f, 0)).Transform;
        Part(hips, s_pelvis.Value, dark, Vector3.Zero, Vector3.One);
        var spine = Bone(Bones.Spine, hips, new Vector3(0, 0.12f, 0)).Transform;
        Part(spine, s_belly.Value, suit, new Vector3(0, 0.08f, 0), Vector3.One);
        var chest = Bone(Bones.Chest, spine, new Vector3(0, 0.2f, 0)).Transform;
        Part(chest, s_torso.Value, suit, new Vector3(0, 0.13f, 0), Vector3.One);
        var head = Bone(Bones.Head, chest, new Vector3(0, 0.3f, 0)).Transform;
        Part(head, Mesh.Sphere, suit, new Vector3(0, 0.12f, 0), new Vector3(0.25f, 0.29f, 0.26f));
        Part(head, Mesh.Cylinder, dark, new Vector3(0, -0.02f, 0), new Vector3(0.1f, 0.08f, 0.1f));
        // Eye lenses on the front (-Z), tilted outwards.
        Part(head, s_lens.Value, lens, new Vector3(-0.055f, 0.14f, -0.115f), new Vector3(0.085f, 0.055f, 0.03f), new Vector3(0, 25, -20));
        // The mirror image of the other lens: x, yaw and roll change sign, while pitch, height and
        // depth stay.
        Part(head, s_lens.Value, lens, new Vector3(0.055f, 0.14f, -0.115f), new Vector3(0.085f, 0.055f, 0.03f), new Vector3(0, -25, 20));

        // Filled on the "R" pass of the loop below, which is bound to happen since both sides are
        // listed, so it isn't null when the Hero is made.
        Transform hand = null!;
        // The sign mirrors sideways offsets and roll: an arm at 0.26 * sx sits at -0.26 on the
        // left and 0.26 on the right.
        foreach (var (side, sx) in new[] { ("L", -1f), ("R", 1f) })
        {
            // Limb names are spelled out here while the clips use the Bones constants; the two
            // have to match for the clips to move these limbs.
            var upper = Bone("UpperArm." + side, chest, new Vector3(0.26f * sx, 0.22f, 0)).Transform;
            upper.LocalEulerDegrees = new Vector3(0, 0, 9 * sx);
            Part(upper, s_limb.Value, suit, new Vector3(0, -0.14f, 0), new Vector3(0.115f, 0.155f, 0.115f));
            var lower = Bone("LowerArm." + side, upper, new Vector3(0, -0.29f, 0)).Transform;
            lower.LocalEulerDegrees = new Vector3(-10, 0, 0);
            Part(lower, s_limb.Value, suit, new Vector3(0, -0.13f, 0), new Vector3(0.1f, 0.145f, 0.1f));
            var h = Bone("Hand." + side, lower, new Vector3(0, -0.28f, 0)).Transform;
            Part(h, Mesh.Sphere, dark, new Vector3(0, -0.03f, 0), new Vector3(0.09f, 0.1f, 0.07f));
            if (side == "R") hand = h;

            // Legs hang from the hips and arms from the chest, so the breathing swing of the chest
            // moves the arms and leaves the legs still.
            var thigh = Bone("UpperLeg." + side, hips, new Vector3(0.1f * sx, -0.06f, 0)).Transform;
            Part(thigh, s_limb.Value, suit, new Vector3(0, -0.2f, 0), new Vector3(0.145f, 0.22f, 0.145f));
            var shin = Bone("LowerLeg." + side, thigh, new Vector3(0, -0.43f, 0)).Transform;
            Part(shin, s_limb.Value, dark, new Vector3(0, -0.17f, 0), new Vector3(0.12f, 0.22f, 0.12f));
            var foot = Bone("Foot." + side, shin, new Vector3(0, -0.41f, 0)).Transform;
            // Pushed towards -Z, the side the lenses are on, so the toes point forward.
            Part(foot, s_foot.Value, dark, new Vector3(0, -0.02f, -0.05f), Vector3.One);
        }

        var animator = root.AddComponent<Animator>();
        animator.Controller = Controller();
        return new Hero { Root = root, Animator = animator, RightHand = hand };
    }

    static AnimatorController Controller()
    {
        var c = new AnimatorController("Lobby hero").AddTrigger("jump");
        var idle = c.AddState("Idle", Idle());
        var jump = c.AddState("Jump", Jump());
        c.BaseLayer.DefaultState = idle;
        // Starting from any state lets the trigger work whatever is playing. The condition name
        // must equal the trigger added above.
        c.AddAnyStateTransition(jump, 0.08f).When("jump");
        return c;
    }

    // A ready stance that breathes: weight low, fists near the hips, head turned a little to the camera.
    static AnimationClip Idle()
    {
        const float len = 2.4f;
        // One whole sine turn fits t from 0 to 1, so the pose at the end meets the pose at the
        // start and the loop doesn't jerk. The head's pitch goes 4, 6, 4, 2 and back to 4 degrees.
        return new AnimationClip("Idle", len)
            .Move(Bones.Hips, PositionCurve.Bob(new Vector3(0, 0.012f, 0), 1))
            .Rotate(Bones.Chest, RotationCurve.Swing(Vector3.UnitX, 2.5f, 1))
            .Rotate(Bones.Head, new RotationFunc(t => Mathx.FromEulerDegrees(new Vector3(4 + 2 * MathF.Sin(2 * MathF.PI * t), -12, 0))))
            .Rotate(Bones.UpperArmL, new RotationFunc(t => Mathx.FromEulerDegrees(new Vector3(8, 0, -6 - 2 * MathF.Sin(2 * MathF.PI * t)))))
            .Rotate(Bones.UpperArmR, new RotationFunc(t => Mathx.FromEulerDegrees(new Vector3(-18, 0, 8 + 2 * MathF.Sin(2 * MathF.PI * t)))))
            .Rotate(Bones.LowerArmR, RotationCurve.Constant(new Vector3(-45, 0, 0)))
            .Rotate(Bones.LowerArmL, RotationCurve.Constant(new Vector3(-20, 0, 0)))
            .Rotate(Bones.UpperLegL, RotationCurve.Constant(new Vector3(-6, 0, -5)))
            .Rotate(Bones.UpperLegR, RotationCurve.Constant(new Vector3(4, 0, 6)));
    }

    // Crouch, then spring up with the shooting arm thrown high.
    static AnimationClip Jump()
    {
        // The last two keys are equal, so the hips stay at 0.1 above rest after the spring instead
        // of dropping back.
        var crouch = new PositionKeys(Interpolation.Smooth).Add(0, Vector3.Zero).Add(0.25f, new Vector3(0, -0.18f, 0)).Add(0.5f, new Vector3(0, 0.1f, 0)).Add(1, new Vector3(0, 0.1f, 0));
        // Thigh and knee bend in opposite directions and peak at 0.25, the same key as the hip
        // dip. Keep these keys in step, or the feet slide away from the floor in the crouch.
        var thigh = new RotationKeys(Interpolation.Smooth).Add(0, Vector3.Zero).Add(0.25f, new Vector3(-50, 0, 0)).Add(0.55f, new Vector3(-15, 0, 0)).Add(1, new Vector3(-30, 0, 0));
        var knee = new RotationKeys(Interpolation.Smooth).Add(0, Vector3.Zero).Add(0.25f, new Vector3(80, 0, 0)).Add(0.55f, new Vector3(20, 0, 0)).Add(1, new Vector3(60, 0, 0));
        var arm = new RotationKeys(Interpolation.Smooth).Add(0, Vector3.Zero).Add(0.3f, new Vector3(-60, 0, 20)).Add(0.5f, new Vector3(-170, 0, 10)).Add(1, new Vector3(-170, 0, 10));
        return new AnimationClip("Jump", 1.2f, loop: false)
            .Move(Bones.Hips, crouch)
            .Rotate(Bones.UpperLegL, thigh).Rotate(Bones.UpperLegR, thigh)
            .Rotate(Bones.LowerLegL, knee).Rotate(Bones.LowerLegR, knee)
            .Rotate(Bones.UpperArmR, arm)
            .Rotate(Bones.Chest, new RotationKeys(Interpolation.Smooth).Add(0, Vector3.Zero).Add(0.25f, new Vector3(20, 0, 0)).Add(0.6f, new Vector3(-10, 0, 0)));
    }

    // Cloth with a fine dark net of diagonal threads, so the suit reads as webbed on every face.
    static ImageData SuitTexture()
    {
        // A multiple of the 32-pixel thread spacing, so the diagonals carry on unbroken where one
        // tile meets the next.
        const int n = 64;
        var img = new ImageData("suit web", n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Adding 64 keeps the left side positive, as x - y goes down to -63 and C#'s
                // remainder keeps the sign. Without it -5 % 32 would be -5, pass the b < 2 test
                // and paint cloth as thread.
                int a = (x + y) % 32, b = (x - y + 64) % 32;
                bool thread = a < 2 || b < 2;
                // Cloth varies between 0.92 and 1 and threads are a flat 0.42, so the channels
                // stay within 0 to 1.
                float k = thread ? 0.42f : 0.96f + 0.04f * MathF.Sin(x * 0.9f + y * 0.4f);
                img.Set(x, y, new Color(k, k, k));
            }
        return img;
    }

    /// <summary>A gold coin with a rim and a raised star, on a clear background.</summary>
    public static ImageData CoinImage(int size)
    {
        var img = new ImageData("coin", size, size);
        // At size 128 the centre is 64 and the radius 58.88, leaving about five clear pixels
        // around the coin.
        float c = size / 2f, R = size * 0.46f;
        var gold = new Color(1f, 0.78f, 0.18f);
        var deep = new Color(0.85f, 0.52f, 0.05f);
        var light = new Color(1f, 0.93f, 0.55f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - c, dy = y + 0.5f - c;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Coverage used as alpha, fading over one pixel: 1 at d = R - 0.5, 0.5 at d = R
                // and 0 at R + 0.5. Pixels with none are skipped and keep the image's initial
                // value.
                float edge = Mathx.Clamp01(R - d + 0.5f);
                if (edge <= 0) continue;
                Color col = d > R * 0.8f ? deep : gold;
                // Light from the top left.
                float shade = 0.85f + 0.3f * Mathx.Clamp01((-dx - dy) / (2 * R) + 0.5f);
                // Dividing by 0.58 R puts the star's tips well inside the rim that begins at 0.8
                // R. The y sign flips because rows count downwards and the star is defined with y
                // up.
                if (InStar(dx / (R * 0.58f), -dy / (R * 0.58f))) col = light;
                // The shade runs from 0.85 to 1.15 and is 1 at the centre, so bright channels need
                // the cap: gold's red of 1 would reach 1.15.
                img.Set(x, y, new Color(Math.Min(1, col.R * shade), Math.Min(1, col.G * shade), Math.Min(1, col.B * shade), edge));
            }
        return img;
    }

    // Five-pointed star (outer radius 1, inner 0.45), point up; even-odd test against its ten corners.
    static bool InStar(float x, float y)
    {
        bool inside = false;
        // Starting j at 9 closes the outline with the edge from the last corner to the first;
        // after that j trails i by one.
        for (int i = 0, j = 9; i < 10; j = i++)
        {
            StarCorner(i, out float xi, out float yi);
            StarCorner(j, out float xj, out float yj);
            // Counts edges crossed going right from the point. The first test also rules out level
            // edges, so the division has a non-zero divisor. From (0, 0) the one crossing to the
            // right is near x = 0.59, which makes the centre inside.
            if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi) inside = !inside;
        }
        return inside;
    }

    static void StarCorner(int i, out float x, out float y)
    {
        float r = i % 2 == 0 ? 1f : 0.45f;
        // Corners go round in steps of 36 degrees from straight up, even ones on the outer radius.
        // Corner 1 is at 126 degrees, about (-0.26, 0.36).
        float a = MathF.PI / 2 + i * MathF.PI / 5;
        x = r * MathF.Cos(a);
        y = r * MathF.Sin(a);
    }
}
