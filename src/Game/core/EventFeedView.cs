using System.Text;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Lists the last analytics and attribution events, newest first, as they are sent. Redrawn only when an
/// event came in while the menu is open.</summary>
public sealed class EventFeedView : Component
{
    public const string EmptyText = "(no events yet)";

    internal Text? _list;
    readonly StringBuilder _sb = new();
    int _shownVersion = -1;
    EventFeed? _feed;

    protected override void OnEnabled() => _shownVersion = -1;

    protected override void OnFrame()
    {
        _feed ??= EventFeed.Of(Runtime);
        if (_feed.Version == _shownVersion || _list == null) return;
        _shownVersion = _feed.Version;
        if (_feed.Count == 0) { _list.Content = EmptyText; return; }
        _sb.Clear();
        for (int i = 0; i < _feed.Count; i++)
        {
            if (i > 0) _sb.Append('\n');
            _sb.Append(_feed[i]);
        }
        _list.Content = _sb.ToString();
    }
}
