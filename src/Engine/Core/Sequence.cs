namespace Silkstrike.Engine;

/// <summary>What a timed sequence waits for before it goes on.</summary>
public readonly struct Wait
{
    internal enum WaitKind : byte { Frame, Seconds, Until, While, Sequence, UnscaledSeconds }
    internal readonly WaitKind Kind;
    internal readonly float Duration;
    internal readonly Func<bool>? Condition;
    internal readonly Sequence? Other;

    Wait(WaitKind kind, float duration, Func<bool>? condition, Sequence? other) { Kind = kind; Duration = duration; Condition = condition; Other = other; }

    /// <summary>Goes on next frame.</summary>
    public static Wait Frame => default;
    /// <summary>Goes on in the first frame at least this many game seconds later.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds, null, null);
    /// <summary>Like Seconds but in real (unscaled) time.</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.UnscaledSeconds, seconds, null, null);
    /// <summary>Goes on in the first frame the condition holds (checked once a frame).</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0, condition, null);
    public static Wait While(Func<bool> condition) => new(WaitKind.While, 0, condition, null);
    /// <summary>Goes on once the other sequence has finished or stopped.</summary>
    public static Wait For(Sequence other) => new(WaitKind.Sequence, 0, null, other);
}

/// <summary>A timed sequence written as an object that can run again and again, so starting it allocates nothing
/// (an iterator method makes a new object each call). A subclass keeps its arguments in fields and moves through
/// its stages in <see cref="Advance"/>: <see cref="Stage"/> is 0 at each start, and each call runs on to the next
/// wait (returning true with the wait set) or to the end (false). One routine object runs once at a time: starting
/// it while it runs begins it again from the top.</summary>
public abstract class Routine : IEnumerator<Wait>
{
    Wait _current;
    internal readonly Sequence Run = new();

    /// <summary>Where the next <see cref="Advance"/> picks up; 0 when the routine starts.</summary>
    protected int Stage { get; set; }

    /// <summary>Runs from the current stage to the next wait (set it and return true) or to the end (return false).</summary>
    protected abstract bool Advance(ref Wait wait);

    /// <summary>The sequence of this routine's current (or last) run.</summary>
    public Sequence Sequence => Run;
    public bool IsRunning => Run.IsRunning;

    /// <summary>Moves to the given stage and waits there; for writing <c>return Next(2, Wait.Seconds(1), ref wait);</c>.</summary>
    protected bool Next(int stage, Wait next, ref Wait wait) { Stage = stage; wait = next; return true; }

    public Wait Current => _current;
    object System.Collections.IEnumerator.Current => _current;
    public bool MoveNext() => Advance(ref _current);
    public void Reset() { Stage = 0; _current = default; }
    public void Dispose() { }
}

/// <summary>A running timed sequence: an iterator owned by a component.</summary>
public sealed class Sequence
{
    internal Component? Owner;
    internal IEnumerator<Wait>? Routine;
    internal string? Name;
    internal Wait Current;
    internal double ResumeAt;
    internal bool InList;

    public bool IsRunning => Routine != null;
    public string? SequenceName => Name;
}

/// <summary>Runs every component's timed sequences once a frame, after the per-frame calls.</summary>
public sealed class SequenceRunner
{
    readonly Runtime _rt;
    readonly List<Sequence> _running = new();
    bool _dirty;

    internal SequenceRunner(Runtime rt) { _rt = rt; }

    public int RunningCount { get { int n = 0; foreach (var s in _running) if (s.IsRunning) n++; return n; } }

    /// <summary>Makes room for this many sequences running at once, so a busy moment mid-game grows nothing.</summary>
    public void Reserve(int count)
    {
        if (count > 0 && _running.Capacity < count) _running.Capacity = count;
    }

    internal Sequence Start(Component owner, IEnumerator<Wait> routine, string? name)
    {
        Sequence s;
        if (routine is Routine r)
        {
            s = r.Run;
            // A routine runs once at a time: a restart ends the run under way, whose place in the running order goes.
            if (s.IsRunning) End(s);
            if (s.InList) Unlist(s);
            r.Reset();
        }
        else s = new Sequence();
        s.Owner = owner; s.Routine = routine; s.Name = name;
        if (owner.IsDestroyed || !owner.Created || !owner.GameObject.ActiveInHierarchy)
        {
            _rt.Log.Warn($"sequence '{name ?? "?"}' not started: {owner} is inactive");
            s.Routine = null;
            return s;
        }
        s.InList = true;
        _running.Add(s);
        Advance(s);
        return s;
    }

    /// <summary>Moves the routine to its next wait; finished routines end.</summary>
    void Advance(Sequence s)
    {
        var routine = s.Routine!;
        bool more;
        try { more = routine.MoveNext(); }
        catch (Exception e)
        {
            _rt.Log.Error($"sequence '{s.Name ?? "?"}' of {s.Owner} failed: {e}");
            more = false;
        }
        if (s.Routine != routine) return; // stopped from inside
        if (!more) { End(s); return; }
        s.Current = routine.Current;
        if (s.Current.Kind == Wait.WaitKind.Seconds) s.ResumeAt = _rt.Time.GameTime + s.Current.Duration;
        else if (s.Current.Kind == Wait.WaitKind.UnscaledSeconds) s.ResumeAt = _rt.Time.UnscaledTime + s.Current.Duration;
        else s.ResumeAt = _rt.Time.FrameCount;
    }

    /// <summary>Stands a dead placeholder in a sequence's slot, so it can be listed again at the end.</summary>
    void Unlist(Sequence s)
    {
        int i = _running.IndexOf(s);
        if (i >= 0) _running[i] = Ended;
        s.InList = false;
        _dirty = true;
    }

    static readonly Sequence Ended = new();

    void End(Sequence s)
    {
        s.Routine = null;
        s.Owner = null;
        _dirty = true;
    }

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Owner == owner && _running[i].IsRunning) End(_running[i]);
    }

    internal void StopNamed(Component owner, string name)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            var s = _running[i];
            if (s.Owner == owner && s.IsRunning && s.Name == name) End(s);
        }
    }

    public void Stop(Sequence s) { if (s.IsRunning) End(s); }

    internal void Update()
    {
        var t = _rt.Time;
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var s = _running[i];
            if (!s.IsRunning) continue;
            bool go = s.Current.Kind switch
            {
                Wait.WaitKind.Frame => t.FrameCount > (int)s.ResumeAt,
                Wait.WaitKind.Seconds => t.GameTime >= s.ResumeAt - 1e-7,
                Wait.WaitKind.UnscaledSeconds => t.UnscaledTime >= s.ResumeAt - 1e-7,
                Wait.WaitKind.Until => t.FrameCount > (int)s.ResumeAt && SafeCheck(s, true),
                Wait.WaitKind.While => t.FrameCount > (int)s.ResumeAt && !SafeCheck(s, false),
                Wait.WaitKind.Sequence => s.Current.Other == null || !s.Current.Other.IsRunning,
                _ => true,
            };
            if (go) Advance(s);
        }
        if (_dirty) Compact();
    }

    bool SafeCheck(Sequence s, bool onError)
    {
        try { return s.Current.Condition!(); }
        catch (Exception e) { _rt.Log.Error($"sequence '{s.Name ?? "?"}' condition failed: {e.Message}"); return onError; }
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < _running.Count; r++)
        {
            var s = _running[r];
            if (s.IsRunning) _running[w++] = s;
            else s.InList = false;
        }
        _running.RemoveRange(w, _running.Count - w);
        _dirty = false;
    }
}

/// <summary>Routine objects of one kind for one owner: hands out one that is not running, making another only when
/// every one is busy (a sequence that can overlap itself, rarely, still runs each start to its end).</summary>
public sealed class RoutinePool<T> where T : Routine
{
    readonly Func<T> _make;
    readonly List<T> _items = new(2);

    public RoutinePool(Func<T> make) { _make = make; _items.Add(make()); }

    /// <summary>With this many made up front (at least one), for a routine known to overlap itself that often.</summary>
    public RoutinePool(Func<T> make, int ahead) : this(make)
    {
        while (_items.Count < ahead) _items.Add(make());
    }

    /// <summary>A routine ready to be set up and started.</summary>
    public T Get()
    {
        for (int i = 0; i < _items.Count; i++) if (!_items[i].IsRunning) return _items[i];
        var r = _make();
        _items.Add(r);
        return r;
    }
}
