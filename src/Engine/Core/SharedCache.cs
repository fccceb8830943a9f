namespace Silkstrike.Engine;

/// <summary>Values made once by key and shared, for as long as recent scenes use them. Whatever was asked for since
/// the scene before the current one came in is held; anything older is held only weakly, alive while something still
/// refers to it. A session of many levels then keeps what its last scenes wear instead of everything any level ever
/// made, while the scene just left and the one coming in (built while the old one still runs) share theirs, and a
/// value an effect asks for now and then in play is not made again after every collection. Safe from any thread; a
/// key asked for by several threads at once is made once and the others wait for it.</summary>
public sealed class SharedCache<TKey, TValue> : ISweptEachScene where TKey : notnull where TValue : class
{
    sealed class Entry
    {
        public TValue? Held;
        public WeakReference<TValue>? Weak;
        public int AskedAt;
    }

    readonly object _lock = new();
    readonly Dictionary<TKey, Entry> _made;
    readonly Dictionary<TKey, Lazy<TValue>> _making;

    readonly SceneGenerations _age;
    readonly bool _weakOnly;

    /// <param name="comparer">How keys compare.</param>
    /// <param name="generations">The swaps to age by: the whole process's unless a test brings its own.</param>
    /// <param name="weakOnly">Never hold a value, recent or not: it lives exactly as long as something else uses it
    /// (for values too big to keep for a scene nobody wears them in).</param>
    public SharedCache(IEqualityComparer<TKey>? comparer = null, SceneGenerations? generations = null, bool weakOnly = false)
    {
        _weakOnly = weakOnly;
        _made = new Dictionary<TKey, Entry>(comparer);
        _making = new Dictionary<TKey, Lazy<TValue>>(comparer);
        _age = generations ?? SceneGenerations.Process;
        _age.Track(this);
    }

    /// <summary>The live value of <paramref name="key"/>, or a new one from <paramref name="make"/>. What
    /// <paramref name="make"/> throws reaches every caller waiting on it, and the next call tries again.</summary>
    public TValue Get(TKey key, Func<TKey, TValue> make) => Get(key, make, static (k, m) => m(k));

    /// <summary>As <see cref="Get(TKey, Func{TKey, TValue})"/>, with what the maker needs passed in, so that asking for
    /// a value already made allocates nothing.</summary>
    public TValue Get<TArg>(TKey key, TArg arg, Func<TKey, TArg, TValue> make)
    {
        Lazy<TValue>? lazy;
        lock (_lock)
        {
            int now = _age.Current;
            if (_made.TryGetValue(key, out var e))
            {
                var live = e.Held;
                if (live == null && e.Weak != null && e.Weak.TryGetTarget(out var back)) live = back;
                if (live != null)
                {
                    if (!_weakOnly) e.Held = live;
                    e.AskedAt = now;
                    return live;
                }
            }
            if (!_making.TryGetValue(key, out lazy))
            {
                lazy = new Lazy<TValue>(() => make(key, arg), LazyThreadSafetyMode.ExecutionAndPublication);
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
                if (!_made.TryGetValue(key, out var e)) _made[key] = e = new Entry();
                e.AskedAt = _age.Current;
                if (_weakOnly) (e.Weak ??= new WeakReference<TValue>(value)).SetTarget(value);
                else
                {
                    e.Held = value;
                    e.Weak = null;
                }
            }
        }
        return value;
    }

    /// <summary>Keys whose value is still alive, held or not (for tests and the soak's figures).</summary>
    public int LiveCount
    {
        get
        {
            lock (_lock)
            {
                int n = 0;
                foreach (var e in _made.Values) if (e.Held != null || (e.Weak != null && e.Weak.TryGetTarget(out _))) n++;
                return n;
            }
        }
    }

    /// <summary>Keys whose value the cache itself holds.</summary>
    public int HeldCount
    {
        get
        {
            lock (_lock)
            {
                int n = 0;
                foreach (var e in _made.Values) if (e.Held != null) n++;
                return n;
            }
        }
    }

    /// <summary>Lets go of what no scene since the one before the current asked for; forgets keys whose value died.</summary>
    void ISweptEachScene.Sweep(int now)
    {
        lock (_lock)
        {
            List<TKey>? dead = null;
            foreach (var (key, e) in _made)
            {
                if (e.Held != null && now - e.AskedAt > 1)
                {
                    e.Weak ??= new WeakReference<TValue>(e.Held);
                    e.Weak.SetTarget(e.Held);
                    e.Held = null;
                }
                else if (e.Held == null && (e.Weak == null || !e.Weak.TryGetTarget(out _)))
                    (dead ??= new List<TKey>()).Add(key);
            }
            if (dead != null) foreach (var k in dead) _made.Remove(k);
        }
    }
}

interface ISweptEachScene { void Sweep(int now); }

/// <summary>Counts scene swaps, which is the age <see cref="SharedCache{TKey,TValue}"/> measures in. The game's caches
/// are shared by the whole process, like the pictures and meshes they keep, so they age by <see cref="Process"/>, which
/// every runtime's scene manager advances at each swap.</summary>
public sealed class SceneGenerations
{
    public static SceneGenerations Process { get; } = new();

    int _current;
    readonly List<WeakReference<ISweptEachScene>> _caches = new();

    public int Current => Volatile.Read(ref _current);

    internal void Track(ISweptEachScene cache)
    {
        lock (_caches) _caches.Add(new WeakReference<ISweptEachScene>(cache));
    }

    /// <summary>A scene has just come in: one generation on, and every cache lets go of what has not been asked for
    /// since the scene before.</summary>
    public void Advance()
    {
        int now = Interlocked.Increment(ref _current);
        lock (_caches)
        {
            for (int i = _caches.Count - 1; i >= 0; i--)
            {
                if (!_caches[i].TryGetTarget(out var c)) { _caches.RemoveAt(i); continue; }
                c.Sweep(now);
            }
        }
    }
}
