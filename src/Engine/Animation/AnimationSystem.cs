namespace Silkstrike.Engine;

/// <summary>Updates every enabled animator once a frame, after the tweens.</summary>
public sealed class AnimationSystem
{
    readonly Runtime _rt;
    readonly List<Animator> _active = new();

    internal AnimationSystem(Runtime rt) { _rt = rt; }

    /// <summary>Animators that are enabled on active objects.</summary>
    public int ActiveCount => _active.Count;

    internal void Add(Animator a)
    {
        if (a.SystemIndex >= 0) return;
        a.SystemIndex = _active.Count;
        _active.Add(a);
    }

    internal void Remove(Animator a)
    {
        int i = a.SystemIndex;
        a.SystemIndex = -1;
        if (i < 0 || i >= _active.Count || _active[i] != a) return;
        int last = _active.Count - 1;
        if (i != last)
        {
            var moved = _active[last];
            _active[i] = moved;
            moved.SystemIndex = i;
        }
        _active.RemoveAt(last);
    }

    internal void Update()
    {
        float dt = _rt.Time.DeltaTime;
        for (int i = 0; i < _active.Count; i++)
        {
            var a = _active[i];
            try { a.Tick(dt); }
            catch (Exception e)
            {
                // A broken clip would fail every frame; switch it off once, loudly.
                _rt.Log.Error($"animator on '{a.Name}' failed and was switched off: {e}");
                a.Enabled = false;
                if (i < _active.Count && _active[i] != a) i--;
            }
        }
    }
}
