namespace Silkstrike.Game;

/// <summary>Pictures and materials made on demand and shared while something uses them. A level asks for what its
/// cast wears; every model that asks for the same key while one is alive gets that same instance, and once no scene
/// holds it any more the collector may take it, so a long session keeps only what its current scenes wear instead of
/// everything any level ever wore. A key asked for by several threads at once is made once; the others wait for it.</summary>
public sealed class PaintCache<TKey, TValue> where TKey : notnull where TValue : class
{
    readonly object _lock = new();
    readonly Dictionary<TKey, WeakReference<TValue>> _made = new();
    readonly Dictionary<TKey, Lazy<TValue>> _making = new();

    /// <summary>The live instance of <paramref name="key"/>, or a new one from <paramref name="make"/>. What
    /// <paramref name="make"/> throws reaches every caller waiting on it, and the next call tries again.</summary>
    public TValue Get(TKey key, Func<TKey, TValue> make)
    {
        Lazy<TValue>? lazy;
        lock (_lock)
        {
            if (_made.TryGetValue(key, out var weak) && weak.TryGetTarget(out var live)) return live;
            if (!_making.TryGetValue(key, out lazy))
            {
                lazy = new Lazy<TValue>(() => make(key), LazyThreadSafetyMode.ExecutionAndPublication);
                _making[key] = lazy;
            }
        }
        TValue value;
        try { value = lazy.Value; }
        catch
        {
            lock (_lock) if (_making.TryGetValue(key, out var l) && l == lazy) _making.Remove(key);
            throw;
        }
        lock (_lock)
        {
            if (_making.TryGetValue(key, out var l) && l == lazy)
            {
                _making.Remove(key);
                if (_made.TryGetValue(key, out var weak)) weak.SetTarget(value);
                else _made[key] = new WeakReference<TValue>(value);
            }
        }
        return value;
    }

    /// <summary>How many keys have an instance still alive (for tests and the soak's figures).</summary>
    public int LiveCount
    {
        get
        {
            lock (_lock)
            {
                int n = 0;
                foreach (var w in _made.Values) if (w.TryGetTarget(out _)) n++;
                return n;
            }
        }
    }
}
