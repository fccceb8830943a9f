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
