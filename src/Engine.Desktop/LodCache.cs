namespace Silkstrike.Engine.Desktop;

/// <summary>Simpler versions of the meshes being drawn, built on a worker thread so no frame waits for them; until a
/// mesh's chain is ready it is drawn in full. A mesh that changes is drawn in full again until it has stayed the
/// same for a while, then simplified anew.</summary>
sealed class LodCache : IDisposable
{
    /// <summary>Meshes with fewer triangles are always drawn in full.</summary>
    public const int MinTriangles = 96;
    const int SettleFrames = 60, EvictAfter = 600;

    sealed class Entry
    {
        public MeshLodChain? Chain;
        public int Version, ChangedAt, LastUsed;
        public bool Queued, Built;
    }

    readonly record struct Job(Engine.Mesh Mesh, int Version);
    readonly record struct Result(Engine.Mesh Mesh, int Version, MeshLodChain? Chain);

    readonly Dictionary<Engine.Mesh, Entry> _entries = new();
    readonly Queue<Job> _todo = new();
    readonly Queue<Result> _done = new();
    readonly List<Engine.Mesh> _stale = new();
    readonly object _lock = new();
    readonly Log _log;
    Thread? _worker;
    bool _stopping;
    int _frame;

    public LodCache(Log log) { _log = log; }

    /// <summary>Chains waiting to be built or being built.</summary>
    public int Pending { get; private set; }

    /// <summary>The chain for a mesh, or null while it is being built or when the mesh gains nothing from one.</summary>
    public MeshLodChain? Get(Engine.Mesh mesh)
    {
        if (mesh.TriangleCount < MinTriangles) return null;
        if (!_entries.TryGetValue(mesh, out var e))
        {
            e = new Entry { Version = mesh.Version, ChangedAt = _frame - SettleFrames, LastUsed = _frame };
            _entries.Add(mesh, e);
        }
        e.LastUsed = _frame;
        if (e.Version != mesh.Version)
        {
            e.Version = mesh.Version;
            e.Chain = null;
            e.Built = false;
            e.ChangedAt = _frame;
        }
        if (!e.Built && !e.Queued && _frame - e.ChangedAt >= SettleFrames)
        {
            e.Queued = true;
            Enqueue(new Job(mesh, mesh.Version));
        }
        return e.Chain;
    }

    /// <summary>Once a frame: takes in finished chains and now and then forgets meshes nothing drew for a while.</summary>
    public void NextFrame()
    {
        _frame++;
        if (Pending > 0)
        {
            lock (_lock)
            {
                while (_done.TryDequeue(out var r))
                {
                    Pending--;
                    if (!_entries.TryGetValue(r.Mesh, out var e)) continue;
                    e.Queued = false;
                    if (r.Version == e.Version && r.Version == r.Mesh.Version) { e.Chain = r.Chain; e.Built = true; }
                    else e.ChangedAt = _frame; // changed while it was being built: try again once it settles
                }
            }
        }
        if (_frame % EvictAfter != 0) return;
        _stale.Clear();
        foreach (var kv in _entries) if (_frame - kv.Value.LastUsed > EvictAfter && !kv.Value.Queued) _stale.Add(kv.Key);
        foreach (var m in _stale) _entries.Remove(m);
        _stale.Clear();
    }

    void Enqueue(Job job)
    {
        lock (_lock)
        {
            if (_stopping) return;
            _todo.Enqueue(job);
            Pending++;
            if (_worker == null)
            {
                _worker = new Thread(Work) { IsBackground = true, Name = "mesh detail levels", Priority = ThreadPriority.BelowNormal };
                _worker.Start();
            }
            else Monitor.Pulse(_lock);
        }
    }

    void Work()
    {
        while (true)
        {
            Job job;
            lock (_lock)
            {
                while (_todo.Count == 0 && !_stopping) Monitor.Wait(_lock);
                if (_stopping) return;
                job = _todo.Dequeue();
            }
            MeshLodChain? chain = null;
            try
            {
                chain = MeshLodChain.Build(job.Mesh);
                if (chain.Count < 2) chain = null;
            }
            catch (Exception ex) when (ex is IndexOutOfRangeException or ArgumentException or InvalidOperationException or NullReferenceException)
            {
                // The mesh was edited while it was read; the version check drops the result and it is tried again later.
                _log.Warn($"detail levels of mesh '{job.Mesh.Name}' skipped: {ex.Message}");
            }
            lock (_lock) _done.Enqueue(new Result(job.Mesh, job.Version, chain));
        }
    }

    public void Dispose()
    {
        Thread? worker;
        lock (_lock)
        {
            _stopping = true;
            _todo.Clear();
            worker = _worker;
            Monitor.PulseAll(_lock);
        }
        worker?.Join(2000);
        _entries.Clear();
    }
}
