namespace Silkstrike.Engine;

// Placeholder until animators land.
public sealed class AnimationSystem
{
    readonly Runtime _rt;
    internal AnimationSystem(Runtime rt) { _rt = rt; }
    internal void Update() { }
}
