using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>What a level makes ahead for the ties its webs can make: the simulation's constraints between everything
/// that can be tied together in one fight (enemies, props, crates), and for each of them an anchor (a still, kinematic
/// body) to tie it to a wall or the ground. A tie in the fight then only takes what was made.</summary>
public sealed class WebTies : Component
{
    readonly Dictionary<RigidBody, RigidBody> _anchors = new();

    public int AnchorsLeft => _anchors.Count;

    /// <summary>The anchor kept for the body, switched on at the point; false when there is none (left).</summary>
    public bool TakeAnchor(RigidBody forBody, Vector3 at, out RigidBody anchor)
    {
        if (!_anchors.Remove(forBody, out anchor!) || anchor.Destroyed) return false;
        var go = anchor.GameObject;
        go.Transform.Position = at;
        go.Transform.Rotation = Quaternion.Identity;
        go.SetActive(true);
        return true;
    }

    /// <summary>Makes the ties of one fight: every pair of the bodies both ways, and an anchor for each.</summary>
    public void PrepareFight(IReadOnlyList<RigidBody> bodies)
    {
        var physics = Runtime.Physics;
        for (int i = 0; i < bodies.Count; i++)
        {
            var x = bodies[i];
            if (x == null || x.Destroyed) continue;
            // Room for the springs it may get and for the web ends and splats that stick to it.
            x.GameObject.ReserveComponents(x.GameObject.Components.Count + 4);
            x.Transform.ReserveChildren(x.Transform.ChildCount + 8);
            if (!_anchors.ContainsKey(x))
            {
                var anchor = Runtime.Spawn(WebFightKit.WebAnchor, x.Transform.Position, Quaternion.Identity).GetComponent<RigidBody>()!;
                anchor.GameObject.SetActive(false);
                anchor.GameObject.ReserveComponents(anchor.GameObject.Components.Count + 2);
                physics.Prepare(anchor.GameObject);
                _anchors[x] = anchor;
                // A web ties both ways: a spring on each end, each pulling towards the other.
                physics.ReserveSpring(x, anchor);
                physics.ReserveSpring(anchor, x);
            }
            for (int k = 0; k < bodies.Count; k++)
                if (k != i && bodies[k] != null && !bodies[k].Destroyed) physics.ReserveSpring(x, bodies[k]);
        }
    }

    /// <summary>The body a web end holds when it lands on the enemy (its chest, which carries the cocoon).</summary>
    public static RigidBody? BodyOf(EnemyWebFighting e) => e.web?.Transform.Parent?.GameObject.GetComponentInParent<RigidBody>(true);
}
