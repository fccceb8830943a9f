namespace Silkstrike.Engine;

// Placeholder until tweens land.
public sealed class TweenManager
{
    readonly Runtime _rt;
    internal TweenManager(Runtime rt) { _rt = rt; }
    internal void Update() { }
}
