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

    internal Sequence Start(Component owner, IEnumerator<Wait> routine, string? name)
    {
        var s = new Sequence();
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
