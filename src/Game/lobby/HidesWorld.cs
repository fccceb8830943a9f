using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>On an opaque screen: the scene's main camera is off while the screen is up, so the world it covers is not
/// drawn for nothing, and back on when it goes.</summary>
public sealed class HidesWorld : Component
{
    Camera? _camera;

    protected override void OnEnabled()
    {
        _camera = Runtime.Rendering.MainCamera;
        if (_camera != null) _camera.Enabled = false;
    }

    protected override void OnDisabled()
    {
        if (_camera != null && !_camera.Destroyed) _camera.Enabled = true;
        _camera = null;
    }
}
