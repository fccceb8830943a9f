using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The pause overlay, kept across scene loads: Esc opens and closes it, and it opens by itself when the
/// window loses focus. While it is up game time stands still (no physics, timed waits, tweens or animation) and taps
/// go to it alone; the music plays on, quieter. It offers resume, sound on/off with the volume, fullscreen, and
/// quitting to the lobby (not shown in the lobby itself). Its screen is built the first time it opens.</summary>
public sealed class PauseMenu : Component
{
    public const int SortOrder = 1000;
    public const float MusicUnderMenu = 0.4f;

    GameObject? _screen;
    Text? _soundLabel, _volumeLabel, _fullscreenLabel;
    Image? _soundIcon;
    Slider? _volume;
    GameObject? _quit;
    bool _open, _openedByFocus;

    public bool IsOpen => _open;
    /// <summary>The overlay's buttons and slider, once built (for tests).</summary>
    public Button? ResumeButton { get; private set; }
    public Button? SoundButton { get; private set; }
    public Slider? VolumeSlider => _volume;
    public Button? FullscreenButton { get; private set; }
    public Button? QuitButton { get; private set; }

    /// <summary>Makes the game's pause overlay, once per runtime.</summary>
    public static PauseMenu Install(Runtime runtime)
    {
        var existing = runtime.Services.Get<PauseMenu>();
        if (existing != null) return existing;
        var go = runtime.Scenes.Persistent.CreateObject("PauseMenu");
        var menu = go.AddComponent<PauseMenu>();
        runtime.Services.Set(menu);
        return menu;
    }

    protected override void OnFrame()
    {
        if (!Input.KeyPressed(Key.Escape) || Runtime.UI.FocusedField != null) return;
        if (_open) Resume();
        else Open();
    }

    /// <summary>The window went to the background: the game waits under the menu for the player's return. The
    /// autoplayer cannot read menus, so under it the menu a lost focus opened closes when the focus comes back.</summary>
    protected override void OnPause(bool pausing)
    {
        if (pausing)
        {
            if (_open) return;
            Open();
            _openedByFocus = true;
        }
        else if (_openedByFocus && Runtime.Services.Get<GameSettings>()?.Autoplay == true) Resume();
    }

    public void Open()
    {
        if (_open) return;
        _open = true;
        _screen ??= Build();
        Refresh();
        _screen.SetActive(true);
        Time.Paused = true;
        Runtime.Audio.MusicVolume = MusicUnderMenu;
        Runtime.Log.Info("pause: game paused");
    }

    public void Resume()
    {
        if (!_open) return;
        _open = false;
        _openedByFocus = false;
        _screen?.SetActive(false);
        Time.Paused = false;
        Runtime.Audio.MusicVolume = 1;
        // The volume is only written when the player is done dragging it.
        Preferences.Of(Runtime).Save();
        Runtime.Log.Info("pause: game resumed");
    }

    public void ToggleSound()
    {
        var s = PlayerSettings.Of(Runtime);
        s.SetMuted(!s.Muted);
        Refresh();
    }

    public void ToggleFullscreen()
    {
        var s = PlayerSettings.Of(Runtime);
        s.SetFullscreen(!s.Fullscreen);
        Refresh();
    }

    public void QuitToLobby()
    {
        Resume();
        if (!Runtime.Scenes.Has(LobbyScene.Name)) { Runtime.Log.Error($"pause: no scene named '{LobbyScene.Name}'"); return; }
        Runtime.Log.Info("pause: back to the lobby");
        Runtime.Scenes.Load(LobbyScene.Name);
    }

    void OnVolume(float value)
    {
        var s = PlayerSettings.Of(Runtime);
        s.SetVolume(value, save: false);
        // Moving the volume up is taken as wanting to hear it.
        if (s.Muted && value > 0) s.SetMuted(false);
        Refresh();
    }

    void Refresh()
    {
        var s = PlayerSettings.Of(Runtime);
        if (_soundLabel != null) _soundLabel.Content = s.Muted ? "SOUND: OFF" : "SOUND: ON";
        if (_soundIcon != null) _soundIcon.Sprite = s.Muted ? Sprites.Close : Sprites.Check;
        if (_fullscreenLabel != null) _fullscreenLabel.Content = s.Fullscreen ? "FULLSCREEN: ON" : "FULLSCREEN: OFF";
        if (_volumeLabel != null) _volumeLabel.Content = "VOLUME " + (int)MathF.Round(s.Volume * 100) + "%";
        _volume?.SetValueWithoutNotify(s.Volume);
        _quit?.SetActive(Runtime.Scenes.ActiveName != LobbyScene.Name);
    }

    static readonly Color Dim = new(0.03f, 0.01f, 0.08f, 0.8f);
    static readonly Color Gold = new(1f, 0.84f, 0.3f);
    static readonly Color Green = new(0.3f, 0.82f, 0.36f);
    static readonly Color Sky = new(0.3f, 0.58f, 0.98f);
    static readonly Color Violet = new(0.56f, 0.4f, 0.95f);
    static readonly Color Track = new(0.07f, 0.05f, 0.16f, 0.9f);
    static readonly Color Quiet = new(0.2f, 0.16f, 0.36f, 0.9f);

    GameObject Build()
    {
        var go = Runtime.CreateObject("Pause screen", Transform);
        go.SetActive(false);
        go.AddComponent<Canvas>().SortOrder = SortOrder;
        var canvas = go.Transform;
        // Covers everything, so no tap reaches the level while paused.
        var dim = UiBuilder.CreateImage(canvas, "Dim", Vector2.Zero, Canvas.ReferenceResolution, Dim);
        dim.Rect.StretchToParent();

        OutcomeScreens.Title(canvas, "PAUSED", 150, new Vector2(0, 640), Gold);
        var panel = OutcomeScreens.Panel(canvas, "Panel", new Vector2(0, 20), new Vector2(860, 1000));

        ResumeButton = OutcomeScreens.IconButton(panel, "Resume", "RESUME", Sprites.Play, new Vector2(0, 320), new Vector2(720, 200), Green);
        ResumeButton.OnClick += Resume;

        SoundButton = OutcomeScreens.IconButton(panel, "Sound", "SOUND: ON", Sprites.Check, new Vector2(0, 110), new Vector2(720, 160), Sky);
        _soundLabel = SoundButton.Transform.Find("Label")!.GameObject.GetComponent<Text>();
        _soundIcon = SoundButton.Transform.Find("Icon")!.GameObject.GetComponent<Image>();
        SoundButton.OnClick += ToggleSound;

        _volumeLabel = UiBuilder.CreateLabel(panel, "Volume label", "VOLUME", 52, new Vector2(0, -40), new Vector2(640, 80), Color.White);
        _volume = UiBuilder.CreateSlider(panel, "Volume", new Vector2(0, -120), new Vector2(640, 64), Track, Gold, 10);
        _volume.OnValueChanged += OnVolume;

        FullscreenButton = OutcomeScreens.IconButton(panel, "Fullscreen", "FULLSCREEN: OFF", Sprites.ArrowUp, new Vector2(0, -300), new Vector2(720, 160), Violet);
        _fullscreenLabel = FullscreenButton.Transform.Find("Label")!.GameObject.GetComponent<Text>();
        // One line that shrinks to fit, whichever state it names.
        _fullscreenLabel!.WordWrap = false;
        _soundLabel!.WordWrap = false;
        FullscreenButton.OnClick += ToggleFullscreen;

        QuitButton = OutcomeScreens.IconButton(canvas, "Quit", "QUIT TO LOBBY", Sprites.ArrowLeft, new Vector2(0, -660), new Vector2(620, 140), Quiet, plain: true);
        QuitButton.OnClick += QuitToLobby;
        _quit = QuitButton.GameObject;
        return go;
    }
}
