using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Standing up on something: a container, a fire escape, a roof edge. The enemy is carried by a kinematic
/// body, so it stays where it was put; what needs care is a walker leaving it. A walker up high walks to the edge
/// and jumps down to the floor below, then comes on like the rest: a thug who stayed up there for ever would never
/// threaten, and one who walked on at his own height would stride through the air. Walkers that start on the street
/// or the roof never look down.</summary>
public partial class EnemyWebFighting
{
    /// <summary>A drop smaller than this is a step: the walker keeps its height.</summary>
    public const float StepHeight = 0.35f;
    /// <summary>The small hop a walker gives as it steps off an edge.</summary>
    public const float HopSpeed = 2.2f;
    public const float Gravity = 9.81f;
    /// <summary>How long a walker crouches where it lands before it walks on.</summary>
    public const float LandingPause = 0.35f;
    /// <summary>The farthest a walker falls when there is nothing under it at all.</summary>
    public const float MaxDrop = 40;

    bool _raised, _falling;
    float _fallSpeed, _landPause;
    Vector3 _fallStep;
    // Room for what a short ray down can meet: the floor, and anything standing on it.
    readonly RayHit[] _below = new RayHit[6];

    /// <summary>Stands on something above the street or the roof (and is not falling from it).</summary>
    public bool IsRaised => _raised;
    /// <summary>In the air, stepping down from a ledge.</summary>
    public bool IsFalling => _falling;

    /// <summary>Looks at what the enemy stands on when it is placed. Only a walker can leave a ledge.</summary>
    void CheckFooting()
    {
        _falling = false;
        _landPause = 0;
        _raised = false;
        if (_enablePistol || _stay) return;
        if (FloorBelow(Transform.Position, out var floor, out var ground) && !ground && floor > Transform.Position.Y - StepHeight) _raised = true;
    }

    /// <summary>The top of the nearest still thing under a point (props, crates and bodies are not floors), and
    /// whether it is the street or the roof itself.</summary>
    bool FloorBelow(Vector3 at, out float floor, out bool ground)
    {
        floor = 0;
        ground = false;
        int n = Runtime.Physics.RaycastAll(at + new Vector3(0, StepHeight + 0.05f, 0), -Vector3.UnitY, 200, _below);
        for (int i = 0; i < n; i++)
        {
            var c = _below[i].Collider;
            if (c.IsTrigger || c.AttachedRigidBody != null) continue;
            floor = _below[i].Point.Y;
            ground = c.GameObject.CompareTag("Ground");
            Array.Clear(_below, 0, n);
            return true;
        }
        Array.Clear(_below, 0, n);
        return false;
    }

    /// <summary>A raised walker's step: kept where there is floor at its height, turned into a jump where there
    /// is none. True when the step was taken here.</summary>
    bool StepOnLedge(Vector3 step)
    {
        var next = Transform.Position + step;
        if (!FloorBelow(next, out var floor, out var ground)) return false;
        if (floor > Transform.Position.Y - StepHeight)
        {
            Transform.Position = next;
            // Off the ledge and onto the floor of the level: nothing more to watch.
            if (ground) _raised = false;
            return true;
        }
        _falling = true;
        _fallSpeed = HopSpeed;
        float dt = Time.DeltaTime;
        _fallStep = dt > 0 ? step / dt : Vector3.Zero;
        animator?.SetBool("walking", false);
        Transform.Position = next;
        return true;
    }

    /// <summary>One frame of the jump down: carried on by the stride it stepped off with, pulled down, landed on the
    /// first floor it meets. Runs caught or not, so a webbed thug does not hang in the air.</summary>
    void Fall()
    {
        float dt = Time.DeltaTime;
        _fallSpeed -= Gravity * dt;
        var p = Transform.Position + _fallStep * dt + new Vector3(0, _fallSpeed * dt, 0);
        bool found = FloorBelow(new Vector3(p.X, Transform.Position.Y, p.Z), out var floor, out var ground);
        // With nothing at all below, the fall ends well under the street rather than never.
        if (!found) { floor = _startPosition.Y - MaxDrop; ground = true; }
        if (_fallSpeed < 0 && p.Y <= floor)
        {
            p.Y = floor;
            _falling = false;
            _raised = !ground;
            _landPause = LandingPause;
        }
        Transform.Position = p;
    }
}
