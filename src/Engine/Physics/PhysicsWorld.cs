namespace Silkstrike.Engine;

// Placeholder until the Jitter2 world lands.
public sealed class PhysicsWorld : IDisposable
{
    readonly Runtime _rt;
    internal PhysicsWorld(Runtime rt) { _rt = rt; }
    internal void Step(float dt) { }
    internal void DispatchEvents() { }
    public void Dispose() { }
}
