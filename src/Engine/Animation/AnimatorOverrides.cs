namespace Silkstrike.Engine;

/// <summary>Per-instance clip replacements: wherever a state of the animator's controller plays a clip of
/// the original name, the replacement plays instead. Keys are always the controller's own clip names. An
/// override set can wrap an earlier one, whose replacements hold where this one has none.</summary>
public sealed class AnimatorOverrides
{
    readonly Dictionary<string, AnimationClip> _map = new(StringComparer.Ordinal);
    // The dictionary makes its key view on first use: made here, not when an override first changes mid-game.
    readonly Dictionary<string, AnimationClip>.KeyCollection _names;

    public AnimatorOverrides(AnimatorOverrides? inner = null) { Inner = inner; _names = _map.Keys; }

    public AnimatorOverrides? Inner { get; }
    public int Count => _map.Count;
    internal int Version { get; private set; }
    internal int ChainVersion { get { int v = 0; for (var o = this; o != null; o = o.Inner) v += o.Version + 1; return v; } }
    internal Dictionary<string, AnimationClip>.KeyCollection OriginalNames => _names;

    /// <summary>Plays the replacement wherever the original plays; null removes the replacement.</summary>
    public AnimatorOverrides OverrideClip(string originalName, AnimationClip? replacement)
    {
        if (replacement == null) _map.Remove(originalName);
        else _map[originalName] = replacement;
        Version++;
        return this;
    }

    public AnimationClip? this[string originalName]
    {
        get => _map.TryGetValue(originalName, out var c) ? c : Inner?[originalName];
        set => OverrideClip(originalName, value);
    }

    public void Clear() { _map.Clear(); Version++; }

    /// <summary>The clip that plays for an original one.</summary>
    public AnimationClip? Resolve(AnimationClip? original)
    {
        if (original == null) return null;
        for (var o = this; o != null; o = o.Inner)
            if (o._map.TryGetValue(original.Name, out var c)) return c;
        return original;
    }
}
