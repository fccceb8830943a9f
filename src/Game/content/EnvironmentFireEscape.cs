using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>A fire escape: a steel landing up on four posts, railed at the back and the sides, with a ladder hanging
/// from its open front. Only the deck is solid, so webs and falling bodies pass under and between the rails as they
/// look; thugs stand on the deck.</summary>
public static class FireEscapeKit
{
    /// <summary>How thick the solid deck is; its top is the height the landing was asked for.</summary>
    public const float DeckThickness = 0.16f;
    public const float RailHeight = 1.0f;

    /// <summary>Builds the landing with the top of its deck at <paramref name="height"/> above <paramref name="foot"/>
    /// (the middle of its footprint on the floor); width along x and depth along z before the turn. The returned
    /// object sits at the middle of the deck and carries its box collider.</summary>
    public static GameObject Build(Transform parent, Vector3 foot, float width, float height, float depth, float yawDegrees)
    {
        var scene = parent.GameObject.Scene;
        var root = scene.CreateObject("FireEscape", parent);
        root.Transform.Position = foot + new Vector3(0, height - DeckThickness / 2, 0);
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * Mathx.Deg2Rad);
        root.AddComponent<BoxCollider>().Size = new Vector3(width, DeckThickness, depth);
        var t = root.Transform;

        var frame = Materials.Lit("fireescape.frame", Color.Hex(0x2B3A4A));
        var grate = Materials.Lit("fireescape.grate", Color.Hex(0x3E5366));
        var slat = Materials.Lit("fireescape.slat", Color.Hex(0x5C7A8F));
        var rust = Materials.Lit("fireescape.rust", Color.Hex(0x9A4E2C));
        float hw = width / 2, hd = depth / 2;

        // The deck: a dark grate in a frame, slats across it that catch the light.
        Part(t, "Deck", PrimitiveKind.Cube, Vector3.Zero, new Vector3(width, DeckThickness * 0.6f, depth), grate);
        Part(t, "EdgeFront", PrimitiveKind.Cube, new Vector3(0, 0, hd), new Vector3(width + 0.04f, DeckThickness, 0.08f), frame);
        Part(t, "EdgeBack", PrimitiveKind.Cube, new Vector3(0, 0, -hd), new Vector3(width + 0.04f, DeckThickness, 0.08f), frame);
        Part(t, "EdgeLeft", PrimitiveKind.Cube, new Vector3(-hw, 0, 0), new Vector3(0.08f, DeckThickness, depth), frame);
        Part(t, "EdgeRight", PrimitiveKind.Cube, new Vector3(hw, 0, 0), new Vector3(0.08f, DeckThickness, depth), frame);
        int slats = Math.Max(2, (int)(depth / 0.35f));
        for (int i = 0; i < slats; i++)
        {
            float z = -hd + (i + 0.5f) * depth / slats;
            Part(t, "Slat", PrimitiveKind.Cube, new Vector3(0, DeckThickness * 0.32f, z), new Vector3(width - 0.1f, 0.03f, 0.06f), slat);
        }

        // Posts down to the floor, and a brace under the deck between each pair.
        float postH = height - DeckThickness;
        foreach (var (x, z) in new[] { (-hw, -hd), (hw, -hd), (-hw, hd), (hw, hd) })
            Part(t, "Post", PrimitiveKind.Cube, new Vector3(x, -DeckThickness / 2 - postH / 2, z), new Vector3(0.1f, postH, 0.1f), frame);
        float brace = MathF.Min(1.4f, postH * 0.5f);
        foreach (var side in new[] { -1f, 1f })
        {
            float len = MathF.Sqrt(brace * brace + hd * hd * 4);
            float tilt = MathF.Atan2(brace, depth);
            Part(t, "Brace", PrimitiveKind.Cube, new Vector3(side * hw, -DeckThickness / 2 - brace / 2, 0), new Vector3(0.06f, 0.06f, len), frame,
                Quaternion.CreateFromAxisAngle(Vector3.UnitX, tilt));
        }

        // Railings at the back and sides: a top rail, a middle rail and bars; the front stays open for the ladder.
        float railY = DeckThickness / 2 + RailHeight;
        Rail(t, new Vector3(0, 0, -hd), width, true, railY, frame, rust);
        Rail(t, new Vector3(-hw, 0, 0), depth, false, railY, frame, rust);
        Rail(t, new Vector3(hw, 0, 0), depth, false, railY, frame, rust);

        // The drop ladder, hanging from the front edge to a man's height above the floor.
        float ladderTop = DeckThickness / 2, ladderBottom = -height + 1.4f;
        if (ladderBottom < ladderTop - 0.6f)
        {
            float lh = ladderTop - ladderBottom, lx = hw - 0.45f;
            foreach (var s in new[] { -0.22f, 0.22f })
                Part(t, "LadderRail", PrimitiveKind.Cube, new Vector3(lx + s, ladderBottom + lh / 2, hd + 0.06f), new Vector3(0.05f, lh, 0.05f), frame);
            for (float y = ladderBottom + 0.2f; y < ladderTop - 0.1f; y += 0.32f)
                Part(t, "Rung", PrimitiveKind.Cube, new Vector3(lx, y, hd + 0.06f), new Vector3(0.44f, 0.04f, 0.04f), rust);
        }

        // Web ends and splats stick to it as children: room for a fight's worth.
        t.ReserveChildren(t.ChildCount + 24);
        return root;
    }

    static void Part(Transform parent, string name, PrimitiveKind kind, Vector3 localPos, Vector3 scale, Material mat, Quaternion? rot = null)
    {
        var go = parent.GameObject.Scene.CreateObject(name, parent);
        go.Transform.LocalPosition = localPos;
        go.Transform.LocalScale = scale;
        if (rot != null) go.Transform.LocalRotation = rot.Value;
        MeshRenderer.Create(go, kind, mat);
    }

    static void Rail(Transform t, Vector3 at, float length, bool alongX, float top, Material frame, Material bar)
    {
        var size = alongX ? new Vector3(length, 0.06f, 0.06f) : new Vector3(0.06f, 0.06f, length);
        Part(t, "RailTop", PrimitiveKind.Cube, at + new Vector3(0, top, 0), size, frame);
        Part(t, "RailMid", PrimitiveKind.Cube, at + new Vector3(0, top * 0.5f, 0), size, frame);
        int bars = Math.Max(2, (int)(length / 0.45f));
        for (int i = 1; i < bars; i++)
        {
            float o = -length / 2 + i * length / bars;
            var p = at + (alongX ? new Vector3(o, top / 2, 0) : new Vector3(0, top / 2, o));
            Part(t, "Bar", PrimitiveKind.Cube, p, new Vector3(0.035f, top, 0.035f), bar);
        }
    }
}
