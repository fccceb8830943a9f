using System.Globalization;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The developer menu: jump to any level scene, force a hero look, open every elemental web, hide the UI.
/// It hides itself on its first frame and re-applies a look forced in an earlier scene of the run.</summary>
public sealed class DebugScreen : Component
{
    internal LevelsLoader? _levelsLoader;
    internal InputField? _levelInput;
    internal GameObject? _debugMenu;
    /// <summary>The menu's look buttons, by look number: the forced one is marked.</summary>
    internal Image[] _lookImages = Array.Empty<Image>();
    internal Color _lookColor = Color.Gray, _forcedLookColor = Color.White;

    // What the hide-UI switch turned off, so showing brings back exactly that and nothing the game had off itself.
    readonly List<Graphic> _hidden = new();
    readonly List<(Image image, float alpha)> _joystickAlphas = new();
    readonly List<Canvas> _canvases = new();
    readonly List<Graphic> _graphics = new();
    readonly List<Joystick> _joysticks = new();
    readonly List<Image> _images = new();

    public bool IsUiHidden { get; private set; }

    protected override void OnFirstFrame()
    {
        GameObject.SetActive(false);
        int forced = SaveData.Of(Runtime).globalLastSelectedSpidermaterial;
        if (forced != SaveData.NoForcedSkin) ChangeMaterial(forced);
    }

    public void ShowDebugMenu() => _debugMenu?.SetActive(true);

    public void HideDebugMenu() => _debugMenu?.SetActive(false);

    /// <summary>The level list the menu jumps in: the scene's level cycle's, else the game's.</summary>
    string[] Levels()
    {
        var loader = _levelsLoader is { Destroyed: false } l ? l : FindFirst<LevelsLoader>(includeInactive: true);
        return loader != null && loader.levels is { Length: > 0 } authored ? authored : LevelList.Of(Runtime).Names;
    }

    /// <summary>Loads at once the level scene whose index (from 0) is typed in the input field. The level number and
    /// the save stay as they are. Anything else typed loads nothing.</summary>
    public void LoadLevel()
    {
        var text = _levelInput?.Text ?? "";
        var levels = Levels();
        if (!int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) || n < 0 || n >= levels.Length)
        {
            Runtime.Log.Info($"debug menu: '{text}' is not a level index (0 to {levels.Length - 1}); nothing loaded");
            return;
        }
        if (!Runtime.Scenes.Has(levels[n]))
        {
            Runtime.Log.Error($"debug menu: level {n} names the scene '{levels[n]}', which the game does not have");
            return;
        }
        Runtime.Log.Info($"debug menu: loading level {n} ({levels[n]})");
        Runtime.Scenes.Load(levels[n]);
    }

    /// <summary>Forces the hero look for the rest of the run: every skin switcher of the scene wears it, and the
    /// scenes that follow apply it instead of the selected skin.</summary>
    public void ChangeMaterial(int number)
    {
        if (!Enum.IsDefined(typeof(SpiderSkinType), number))
        {
            Runtime.Log.Warn($"debug menu: look {number} is not one of the {SaveData.SkinCount}; nothing forced");
            return;
        }
        var switchers = new List<SpiderSkins>();
        Runtime.FindAll(switchers, includeInactive: true);
        foreach (var s in switchers) s.SetSkin((SpiderSkinType)number);
        SaveData.Of(Runtime).globalLastSelectedSpidermaterial = number;
        for (int i = 0; i < _lookImages.Length; i++) _lookImages[i].Color = i == number ? _forcedLookColor : _lookColor;
    }

    /// <summary>Every elemental web of this scene is open, until the scene ends; nothing is saved.</summary>
    public void OpenAllWebs()
    {
        var config = FindFirst<GlobalConfig>(includeInactive: true);
        if (config != null) config.openAllElements = true;
        var buttons = new List<IElementalWebButton>();
        Runtime.FindAll(buttons, includeInactive: true);
        foreach (var b in buttons) b.SetOpened();
        Runtime.Log.Info($"debug menu: all webs open ({buttons.Count} web buttons)");
    }

    /// <summary>Shows or hides the scene's UI, all but this menu. Pictures that show nothing (tap areas) keep
    /// working; the joystick's parts turn invisible but it still steers.</summary>
    public void EnableUI(bool enable)
    {
        // Hiding twice starts from the shown UI, so what the first hid is still brought back.
        Show();
        if (!enable) Hide();
        IsUiHidden = !enable;
    }

    void Hide()
    {
        var scene = GameObject.Scene;
        _canvases.Clear();
        scene.FindAll(_canvases, includeInactive: true);
        foreach (var canvas in _canvases)
        {
            _graphics.Clear();
            canvas.GameObject.GetComponentsInChildren(_graphics, includeInactive: true);
            foreach (var g in _graphics)
            {
                if (!g.Enabled || IsMine(g)) continue;
                if (g is Image img && img.Color.A <= 0) continue;
                g.Enabled = false;
                _hidden.Add(g);
            }
        }
        // The joystick keeps its parts on, see-through: a stick with its pictures off would stop taking the finger.
        _joysticks.Clear();
        scene.FindAll(_joysticks, includeInactive: true);
        foreach (var stick in _joysticks)
        {
            _images.Clear();
            stick.GameObject.GetComponentsInChildren(_images, includeInactive: true);
            foreach (var img in _images)
            {
                if (_hidden.Remove(img)) img.Enabled = true;
                if (img.GameObject == stick.GameObject) continue;
                _joystickAlphas.Add((img, img.Color.A));
                img.Color = img.Color.WithAlpha(0);
            }
        }
    }

    void Show()
    {
        foreach (var g in _hidden) if (!g.Destroyed) g.Enabled = true;
        _hidden.Clear();
        foreach (var (img, alpha) in _joystickAlphas) if (!img.Destroyed) img.Color = img.Color.WithAlpha(alpha);
        _joystickAlphas.Clear();
    }

    /// <summary>This menu and what is under it.</summary>
    bool IsMine(Graphic g)
    {
        for (var t = g.Transform; t != null; t = t.Parent) if (t == Transform) return true;
        return false;
    }
}
