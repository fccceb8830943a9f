namespace Silkstrike.Engine;

// Placeholder until drawing data lands.
public sealed class RenderRegistry
{
    readonly Runtime _rt;
    internal RenderRegistry(Runtime rt) { _rt = rt; }
    internal void Update() { }
}
