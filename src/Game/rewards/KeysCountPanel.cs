using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The level's key counter: a row of slots that slides in from its hidden place when a key is picked up and
/// slides back a moment later. It starts from the keys saved from earlier levels and saves each new one at once.</summary>
public sealed class KeysCountPanel : Component
{
    /// <summary>One slot per key; its length is the most keys that can be held.</summary>
    public Image[] _keys = Array.Empty<Image>();
    public float _showPositionX;
    public float _moveDuration = 0.5f;
    public float _showingDuration = 1f;
    public Sprite? _enabledKeyImage;
    public int keysCount;
    System.Numerics.Vector3 _startPosition;
    bool _started;

    const string ShowPanelName = "ShowPanel";

    public System.Numerics.Vector3 StartPosition => _startPosition;

    protected override void OnFirstFrame()
    {
        _started = true;
        var data = SaveData.Of(Runtime);
        int saved = data.globalKeysForChestsCount;
        int max = Slots;
        keysCount = Math.Clamp(saved, 0, max);
        if (keysCount != saved)
        {
            // A damaged save: hold what the slots can show, and write that back.
            Runtime.Log.Warn($"{this}: {saved} keys saved, {max} slots; holding {keysCount}");
            data.globalKeysForChestsCount = keysCount;
        }
        for (int i = 0; i < keysCount; i++) Fill(i);
        _startPosition = Transform.LocalPosition;
    }

    /// <summary>Slots of the panel; a panel without slots still counts up to the chests' three.</summary>
    int Slots => _keys.Length > 0 ? _keys.Length : ChestsScreenReferences.KeysForChests;

    void Fill(int slot)
    {
        if ((uint)slot < (uint)_keys.Length && _keys[slot] != null && _enabledKeyImage != null) _keys[slot].Sprite = _enabledKeyImage;
    }

    /// <summary>One more key, unless every slot is full; the panel shows itself for a moment.</summary>
    public void AddKey()
    {
        if (!_started) OnFirstFrameNow();
        if (keysCount >= Slots) return;
        Fill(keysCount);
        keysCount++;
        GameSounds.Play(Runtime, GameSound.Key);
        StopSequence(ShowPanelName);
        StartSequence(ShowPanel(), ShowPanelName);
        SaveData.Of(Runtime).globalKeysForChestsCount = keysCount;
    }

    // A key picked up on the level's first frame, before the panel's own first frame: take the saved count first.
    void OnFirstFrameNow() => OnFirstFrame();

    /// <summary>Slides the panel in, holds it, slides it back; a routine of its own so showing it makes no garbage.</summary>
    sealed class ShowPanelRoutine(KeysCountPanel p) : Routine
    {
        protected override bool Advance(ref Wait wait)
        {
            if (Stage == 0)
            {
                p.Runtime.Tweens.Complete(p.Transform);
                p.Transform.LocalMoveXTo(p._showPositionX, p._moveDuration);
                return Next(1, Wait.Seconds(p._showingDuration), ref wait);
            }
            p.HidePanel();
            return false;
        }
    }

    readonly ShowPanelRoutine _showPanel;
    public KeysCountPanel() => _showPanel = new ShowPanelRoutine(this);
    ShowPanelRoutine ShowPanel() => _showPanel;

    void HidePanel()
    {
        Runtime.Tweens.Complete(Transform);
        Transform.LocalMoveTo(_startPosition, _moveDuration);
    }
}
