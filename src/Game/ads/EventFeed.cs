using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The last analytics and attribution events, as the log lines that go with them, newest first: the
/// developer menu shows them so a tester can watch events as they are sent. Keeps references only, so sending an
/// event allocates nothing here.</summary>
public sealed class EventFeed
{
    public const int Capacity = 12;

    readonly string[] _lines = new string[Capacity];
    int _next, _count;

    /// <summary>Grows by one with every event, so a view redraws only when something came in.</summary>
    public int Version { get; private set; }
    public int Count => _count;
    /// <summary>Events seen since the start of the run, including those no longer kept.</summary>
    public int Total { get; private set; }

    /// <summary>The runtime's feed, created on first use.</summary>
    public static EventFeed Of(Runtime runtime)
    {
        var f = runtime.Services.Get<EventFeed>();
        if (f == null) runtime.Services.Set(f = new EventFeed());
        return f;
    }

    public void Add(string line)
    {
        _lines[_next] = line ?? "";
        _next = (_next + 1) % Capacity;
        if (_count < Capacity) _count++;
        Total++;
        Version++;
    }

    /// <summary>0 is the newest.</summary>
    public string this[int i]
    {
        get
        {
            if ((uint)i >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(i));
            return _lines[(_next - 1 - i + Capacity * 2) % Capacity];
        }
    }
}
