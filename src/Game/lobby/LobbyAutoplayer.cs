using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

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
        // On the prompt, low in the middle of the screen.
        ScriptedInput.Of(Runtime).Tap(new Vector2(screen.Width * 0.5f, screen.Height * 0.14f));
        Runtime.Log.Info("autoplay: tap to start");
    }
}
