using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The lobby's tap-to-start input: a full-screen area under every other widget; a press on it starts the
/// level once the hero is on (the start loading screen keeps it off until it closes).</summary>
public sealed class TapToStart : Component, IPointerDownHandler
{
    internal CharacterLobby? _character;

    public void OnPointerDown(in PointerEventData e)
    {
        if (_character == null || !_character.IsActiveAndEnabled) return;
        _character.Tap();
    }
}

/// <summary>With autoplay on, taps the screen once the lobby is ready, through the same pointer a player uses.</summary>
public sealed class LobbyAutoplayer : Component
{
    /// <summary>Pause between the lobby becoming ready and the tap, as a player would take.</summary>
    public const float ThinkTime = 0.5f;
    internal CharacterLobby? _character;
    float _readyFor;
    bool _tapped;

    public bool HasTapped => _tapped;

    protected override void OnFrame()
    {
        if (_tapped || _character == null) return;
        if (!_character.IsReady) { _readyFor = 0; return; }
        _readyFor += Time.DeltaTime;
        if (_readyFor < ThinkTime) return;
        _tapped = true;
        var screen = Runtime.Screen;
        // Lower middle of the screen, where the prompt sits.
        ScriptedInput.Of(Runtime).Tap(new Vector2(screen.Width * 0.5f, screen.Height * 0.3f));
        Runtime.Log.Info("autoplay: tap to start");
    }
}
