using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The in-game-ads provider the game ships: once initialised with a live camera it puts a house poster on
/// every ad spot of that camera's scene, and counts an impression when a poster has been in view for a second.
/// Without a camera it says so once and places nothing.</summary>
public sealed class LocalInGameAds : Component, IInGameAds
{
    /// <summary>Seconds in view before an impression counts.</summary>
    public const float ImpressionSeconds = 1f;

    static readonly Lazy<ImageData> s_poster = new(PosterTexture);

    Camera? _camera;
    bool _initialized, _reportedNoCamera;
    Scene? _placedIn;
    readonly List<InGameAdSpot> _spots = new();
    readonly List<float> _inView = new();
    readonly List<bool> _counted = new();
    Material? _posterMaterial, _frameMaterial;

    public bool IsInitialized => _initialized;
    public Camera? Camera => _camera is { Destroyed: false } c ? c : null;
    public int Impressions { get; private set; }
    /// <summary>Spots with a poster in the scene of the current camera.</summary>
    public IReadOnlyList<InGameAdSpot> PlacedSpots => _spots;

    public void SetCamera(Camera? camera)
    {
        _camera = camera;
        // Said once until a camera comes, not at every scene that has none.
        if (camera != null) _reportedNoCamera = false;
    }

    public void Initialize()
    {
        if (Camera == null)
        {
            if (!_reportedNoCamera) Runtime.Log.Warn("in-game ads: no camera handed over; no ads are placed until a scene hands one");
            _reportedNoCamera = true;
            return;
        }
        if (!_initialized) Runtime.Log.Info("in-game ads: initialised");
        _initialized = true;
        PlaceIfNeeded();
    }

    protected override void OnFrame()
    {
        if (!_initialized) return;
        PlaceIfNeeded();
        var cam = Camera;
        if (cam == null) return;
        float dt = Time.DeltaTime;
        for (int i = 0; i < _spots.Count; i++)
        {
            var spot = _spots[i];
            if (spot.Destroyed || spot.Surface == null || _counted[i]) continue;
            var p = cam.WorldToScreenPoint(spot.Transform.Position);
            bool visible = p.Z > 0 && p.X >= 0 && p.Y >= 0 && p.X <= Runtime.Screen.Width && p.Y <= Runtime.Screen.Height;
            _inView[i] = visible ? _inView[i] + dt : 0;
            if (_inView[i] < ImpressionSeconds) continue;
            _counted[i] = true;
            Impressions++;
            Runtime.Log.Info("in-game ads: impression on " + spot.Name);
        }
    }

    /// <summary>Puts posters up once per scene the camera is in.</summary>
    void PlaceIfNeeded()
    {
        var cam = Camera;
        if (cam == null)
        {
            if (_placedIn != null) { _spots.Clear(); _inView.Clear(); _counted.Clear(); _placedIn = null; }
            return;
        }
        var scene = cam.GameObject.Scene;
        if (scene == _placedIn) return;
        _placedIn = scene;
        _spots.Clear();
        _inView.Clear();
        _counted.Clear();
        scene.FindAll(_spots);
        for (int i = 0; i < _spots.Count; i++)
        {
            if (_spots[i].Surface == null) _spots[i].Surface = BuildPoster(_spots[i]);
            _inView.Add(0);
            _counted.Add(false);
        }
    }

    GameObject BuildPoster(InGameAdSpot spot)
    {
        _posterMaterial ??= new Material("In-game ad", Color.White) { Texture = s_poster.Value, Unlit = true };
        _frameMaterial ??= new Material("In-game ad frame", new Color(0.16f, 0.16f, 0.2f));
        var root = spot.GameObject.Scene.CreateObject("In-game ad", spot.Transform);
        var poster = spot.GameObject.Scene.CreateObject("Poster", root.Transform);
        poster.Transform.LocalScale = new Vector3(spot.size.X, spot.size.Y, 1);
        var r = MeshRenderer.Create(poster, PrimitiveKind.Quad, _posterMaterial);
        r.CastShadows = false;
        var frame = spot.GameObject.Scene.CreateObject("Frame", root.Transform);
        frame.Transform.LocalPosition = new Vector3(0, 0, -0.06f);
        frame.Transform.LocalScale = new Vector3(spot.size.X + 0.16f, spot.size.Y + 0.16f, 0.1f);
        MeshRenderer.Create(frame, PrimitiveKind.Cube, _frameMaterial);
        return root;
    }

    /// <summary>A house poster: a dusk gradient with a gold border, the coin and three lines of "copy".</summary>
    static ImageData PosterTexture()
    {
        const int w = 256, h = 128;
        var img = new ImageData("In-game ad poster", w, h);
        var top = new Color(0.18f, 0.42f, 0.95f);
        var bottom = new Color(0.45f, 0.16f, 0.62f);
        var gold = new Color(1f, 0.82f, 0.3f);
        for (int y = 0; y < h; y++)
        {
            var row = Color.Lerp(top, bottom, y / (float)(h - 1));
            for (int x = 0; x < w; x++)
            {
                bool border = x < 5 || y < 5 || x >= w - 5 || y >= h - 5;
                img.Set(x, y, border ? gold : row);
            }
        }
        // The coin, sampled from the UI's coin picture.
        var coin = Sprites.Coin.Image;
        const int size = 84, cx = 22, cy = (h - size) / 2;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                img.Blend(cx + x, cy + y, coin.Get(x * coin.Width / size, y * coin.Height / size));
        // Bars of "copy": a bold headline and two thinner lines.
        Bar(img, 124, 30, 108, 18, Color.White);
        Bar(img, 124, 62, 90, 10, Color.White.WithAlpha(0.8f));
        Bar(img, 124, 82, 70, 10, Color.White.WithAlpha(0.8f));
        Bar(img, 196, 96, 44, 20, gold);
        img.Touch();
        return img;
    }

    static void Bar(ImageData img, int x0, int y0, int w, int h, Color c)
    {
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
                img.Blend(x, y, c);
    }
}
