using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>What a level makes ahead for the ties its webs can make: the simulation's constraints between everything
/// that can be tied together in one fight (enemies, props, crates), and for each of them an anchor (a still, kinematic
/// body) to tie it to a wall or the ground. A tie in the fight then only takes what was made.</summary>
public sealed class WebTies : Component
{
    readonly Dictionary<RigidBody, RigidBody> _anchors = new();
    readonly Dictionary<GamePoint, RigidBody[]> _fights = new();
    readonly RoutinePool<ReleaseRoutine> _releases;

    public WebTies() => _releases = new(() => new ReleaseRoutine(this));

    /// <summary>How long after a fight is won what was made for its ties is kept: a tie the last blow made, or a web
    /// still flying, may yet want it.</summary>
    public const float ReleaseDelay = 3f;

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
    public void PrepareFight(GamePoint point, IReadOnlyList<RigidBody> bodies)
    {
        var physics = Runtime.Physics;
        _fights[point] = [.. bodies];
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

    /// <summary>The fight at the point is won: what was made for its ties goes a little later (see
    /// <see cref="ReleaseDelay"/>).</summary>
    public void FightWon(GamePoint point)
    {
        if (!_fights.ContainsKey(point)) return;
        StartSequence(_releases.Get().For(point));
    }

    sealed class ReleaseRoutine(WebTies ties) : Routine
    {
        GamePoint? _point;

        public ReleaseRoutine For(GamePoint point) { _point = point; return this; }

        protected override bool Advance(ref Wait wait)
        {
            if (Stage == 0) return Next(1, Wait.Seconds(ReleaseDelay), ref wait);
            if (_point != null) ties.ReleaseFight(_point);
            _point = null;
            return false;
        }
    }

    /// <summary>What was made for the ties of the fight at the point and not used goes, so the bodies that lie there
    /// rest on their own instead of being simulated together (a tie already made stays).</summary>
    public void ReleaseFight(GamePoint point)
    {
        if (!_fights.Remove(point, out var bodies)) return;
        var physics = Runtime.Physics;
        for (int i = 0; i < bodies.Length; i++)
        {
            var x = bodies[i];
            if (x == null || x.Destroyed) continue;
            // Each drop takes the pair's constraints both ways.
            if (_anchors.Remove(x, out var anchor) && !anchor.Destroyed) physics.DropSpares(x, anchor);
            for (int k = i + 1; k < bodies.Length; k++)
                if (bodies[k] != null && !bodies[k].Destroyed) physics.DropSpares(x, bodies[k]);
        }
    }

    /// <summary>The body a web end holds when it lands on the enemy (its chest, which carries the cocoon).</summary>
    public static RigidBody? BodyOf(EnemyWebFighting e) => e.web?.Transform.Parent?.GameObject.GetComponentInParent<RigidBody>(true);
}
