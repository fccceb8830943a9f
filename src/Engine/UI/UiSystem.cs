namespace Silkstrike.Engine;

// Placeholder until the UI model lands.
public sealed class UiSystem
{
    readonly Runtime _rt;
    internal UiSystem(Runtime rt) { _rt = rt; }
    internal void ProcessInput() { }
}
