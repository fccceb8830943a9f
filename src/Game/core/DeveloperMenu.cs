/*
 * Builds the hidden developer overlay in code and wires its controls together. Install subscribes
 * to scene building, and Build then creates one root object with its own canvas and hangs all the
 * tools below it. A tap on the left corner goes through its Button to DebugMenuButton, which is
 * handed the DebugScreen; the panel's controls call that screen, the Helper or the FPS pill
 * through delegates. Components are added first and get their fields afterwards. No state is kept
 * here between scenes: Parts carries the references of one built set.
 */
using System.Numerics;
using System.Text;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Puts the developer tools into a scene: two hidden tap areas in the top corners (two taps on the left one
/// open the menu, five on the right one the mediation debugger), the frame-rate label, and the menu itself with its
/// level jump, forced looks, switches and the list of the last analytics and attribution events.</summary>
public static class DeveloperMenu
{
    /// <summary>Below the ad overlays and the banner, above every screen of the game.</summary>
    public const int SortOrder = 890;
    /// <summary>
    /// Used for both the size of the corner areas and their distance from the centre, so a change
    /// here keeps them flush with the corners.
    /// </summary>
    public static readonly Vector2 TapAreaSize = new(150, 150);

    static readonly Color Panel = new(0.06f, 0.05f, 0.12f, 0.95f);
    static readonly Color Field = new(0.16f, 0.14f, 0.28f);
    static readonly Color Accent = new(0.2f, 0.55f, 0.95f);
    static readonly Color Look = new(0.32f, 0.22f, 0.5f);
    static readonly Color Gold = new(1f, 0.82f, 0.32f);
    static readonly Color Muted = new(0.75f, 0.73f, 0.85f);

    /// <summary>The parts of the tools in one scene, for tests.</summary>
    public sealed record Parts(DebugMenuButton MenuButton, MediationDebugger DebuggerButton, DebugScreen Screen, GameObject Menu,
        InputField LevelInput, Button Go, GetFps Fps, Helper Helper, EventFeedView Events, Button[] Looks,
        MenuToggle OpenWebs, MenuToggle HideUi, MenuToggle FpsToggle, MenuToggle Shadows, Button Close, Button MediationButton);

    /// <summary>Adds the tools to every scene the game builds from now on, except the boot scene, which is gone before
    /// anyone could tap.</summary>
    public static void Install(Runtime runtime)
    {
        // Each call adds another handler, so installing twice on one runtime would give every
        // later scene two sets of tools.
        runtime.Scenes.Built += scene =>
        {
            if (scene.Name != SaveManager.BootScene) Build(scene);
        };
    }

    /// <summary>
    /// Makes a new set on each call without looking for an existing one. The scene's own objects
    /// must already be there, because the levels loader is looked up once, at the end.
    /// </summary>
    public static Parts Build(Scene scene)
    {
        var root = scene.CreateObject("Developer tools");
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        var c = root.Transform;
        // Positions count from the centre of the canvas, so half the resolution less half an area
        // puts the area's outer edges on the canvas edges.
        var half = Canvas.ReferenceResolution / 2 - TapAreaSize / 2;

        var menuArea = UiBuilder.CreateImage(c, "Debug menu tap area", new Vector2(-half.X, half.Y), TapAreaSize, Color.Clear);
        var menuButton = menuArea.GameObject.AddComponent<DebugMenuButton>();
        menuArea.GameObject.AddComponent<Button>().OnClick += menuButton.Tap;
        var debuggerArea = UiBuilder.CreateImage(c, "Mediation debugger tap area", new Vector2(half.X, half.Y), TapAreaSize, Color.Clear);
        var debugger = debuggerArea.GameObject.AddComponent<MediationDebugger>();
        debuggerArea.GameObject.AddComponent<Button>().OnClick += debugger.Tap;

        var fpsPill = UiBuilder.CreateImage(c, "FPS", new Vector2(-400, 740), new Vector2(240, 70), new Color(0, 0, 0, 0.55f), null, 35);
        // The pill lies over the game's screens and must not swallow taps meant for them.
        fpsPill.RaycastTarget = false;
        var fpsText = UiBuilder.CreateLabel(fpsPill.Transform, "Label", "FPS: 0", 40, Vector2.Zero, new Vector2(220, 60), Color.White);
        var fps = fpsPill.GameObject.AddComponent<GetFps>();
        fps.fpsText = fpsText;
        // Starts hidden to match the switch below, whose first caption is SHOW FPS.
        fpsPill.GameObject.SetActive(false);

        var helper = root.AddComponent<Helper>();

        // The menu: a dimmed screen with one panel, above the banner's strip.
        var menu = UiBuilder.CreateImage(c, "Debug menu", Vector2.Zero, Canvas.ReferenceResolution, new Color(0, 0, 0, 0.45f));
        menu.Rect.StretchToParent();
        var screen = menu.GameObject.AddComponent<DebugScreen>();
        screen._debugMenu = menu.GameObject;
        var p = UiBuilder.CreateImage(menu.Transform, "Panel", new Vector2(0, 60), new Vector2(1000, 1660), Panel, null, 36).Transform;

        UiBuilder.CreateLabel(p, "Title", "DEVELOPER MENU", 64, new Vector2(0, 770), new Vector2(900, 90), Gold);
        UiBuilder.CreateLabel(p, "Scene", "SCENE  " + scene.Name, 34, new Vector2(0, 700), new Vector2(900, 50), Muted);

        // Level jump.
        UiBuilder.CreateLabel(p, "Level label", "LEVEL", 44, new Vector2(-370, 610), new Vector2(200, 90), Color.White);
        var input = UiBuilder.CreateInputField(p, "Level input", "index", new Vector2(-60, 610), new Vector2(360, 100), Field, Color.White, 48);
        input.ContentType = InputContentType.Integer;
        // Six characters keep the typed number well inside the range of an int.
        input.CharacterLimit = 6;
        screen._levelInput = input;
        var go = UiBuilder.CreateButton(p, "Go", "GO", new Vector2(300, 610), new Vector2(260, 100), Accent, Color.White, 48);
        go.OnClick += screen.LoadLevel;
        // The highest index is one less than the count: the built-in list of 23 names gives "0 TO
        // 22". The hint is fixed at build time, so a list shortened later shows only in scenes
        // built after that.
        int levels = LevelList.Of(scene.Runtime).Names.Length;
        UiBuilder.CreateLabel(p, "Level hint", $"0 TO {levels - 1}: A PLACE IN THE LEVEL LIST", 30, new Vector2(0, 535), new Vector2(900, 44), Muted);

        // Forced looks, one button per look in the order of their numbers.
        UiBuilder.CreateLabel(p, "Looks label", "FORCE A LOOK", 40, new Vector2(0, 465), new Vector2(900, 60), Color.White);
        var looks = new Button[SaveData.SkinCount];
        for (int i = 0; i < looks.Length; i++)
        {
            // A copy for each pass: the handler would otherwise capture the shared loop variable,
            // and every button would send its final value, looks.Length.
            int number = i;
            // Five columns, 186 apart and centred on 0, with rows 96 apart going down. Look 7 is
            // column 2, row 1: x = -372 + 372 = 0, y = 385 - 96 = 289.
            var at = new Vector2(-372 + (i % 5) * 186, 385 - (i / 5) * 96);
            var name = ((SpiderSkinType)i).ToString();
            looks[i] = UiBuilder.CreateButton(p, "Look " + name, LookLabel(name), at, new Vector2(176, 86), Look, Color.White, 28, 18);
            looks[i].OnClick += () => screen.ChangeMaterial(number);
        }
        // Same order as the buttons, so an image's index is its look's number.
        screen._lookImages = Array.ConvertAll(looks, b => b.GetComponent<Image>()!);
        screen._lookColor = Look;
        screen._forcedLookColor = new Color(0.85f, 0.35f, 0.25f);

        // Switches.
        var webs = Toggle(p, "Open all webs", "OPEN ALL WEBS", "ALL WEBS OPEN", new Vector2(-240, 70), on => { if (on) screen.OpenAllWebs(); });
        webs.oneWay = true;
        // The switch is on when the UI is hidden, so its value is inverted for EnableUI.
        var hideUi = Toggle(p, "Hide UI", "HIDE UI", "SHOW UI", new Vector2(240, 70), on => screen.EnableUI(!on));
        var fpsToggle = Toggle(p, "FPS switch", "SHOW FPS", "HIDE FPS", new Vector2(-240, -40), on => fpsPill.GameObject.SetActive(on));
        // RemoveShadows only clears CastShadows and does not remember which meshes had it, so
        // there is nothing to switch back to.
        var shadows = Toggle(p, "Shadows", "SHADOWS OFF", "SHADOWS ARE OFF", new Vector2(240, -40), on => { if (on) helper.RemoveShadows(); });
        shadows.oneWay = true;
        var mediation = UiBuilder.CreateButton(p, "Mediation debugger", "MEDIATION DEBUGGER (TAP 5×)", new Vector2(0, -150), new Vector2(920, 90), Field, Color.White, 38);
        // A component separate from the corner's; Parts.DebuggerButton refers to the corner one.
        mediation.GameObject.AddComponent<MediationDebugger>();
        mediation.OnClick += mediation.GetComponent<MediationDebugger>()!.Tap;

        // The last events, newest on top.
        UiBuilder.CreateLabel(p, "Events label", "LAST EVENTS", 40, new Vector2(0, -240), new Vector2(900, 60), Color.White);
        var box = UiBuilder.CreateImage(p, "Events", new Vector2(0, -475), new Vector2(920, 400), Field, null, 18);
        box.RaycastTarget = false;
        var list = UiBuilder.CreateText(box.Transform, "List", EventFeedView.EmptyText, 28, Vector2.Zero, new Vector2(880, 380), Color.White, TextAlign.UpperLeft);
        list.RichText = false;
        // EventFeedView joins events with line breaks, so without wrapping each event keeps to its
        // own line.
        list.WordWrap = false;
        list.AutoShrink = true;
        list.RaycastTarget = false;
        var view = box.GameObject.AddComponent<EventFeedView>();
        view._list = list;

        var close = UiBuilder.CreateButton(p, "Close", "CLOSE", new Vector2(0, -745), new Vector2(400, 100), Accent, Color.White, 48);
        close.OnClick += screen.HideDebugMenu;

        menuButton._debugScreen = screen;
        screen._levelsLoader = scene.FindFirst<LevelsLoader>(includeInactive: true);
        return new Parts(menuButton, debugger, screen, menu.GameObject, input, go, fps, helper, view, looks, webs, hideUi, fpsToggle, shadows, close, mediation);
    }

    /// <summary>"DefaultRedBlack" → "DEFAULT" over "RED BLACK": long names take two lines.</summary>
    static string LookLabel(string name)
    {
        var sb = new StringBuilder();
        bool broken = false;
        for (int i = 0; i < name.Length; i++)
        {
            // Breaks only where a capital follows a character that is not one, so a run of
            // capitals stays together. "RedBlack", at 8 characters, stays on one line as "RED
            // BLACK".
            if (i > 0 && char.IsUpper(name[i]) && !char.IsUpper(name[i - 1]))
            {
                // The first break starts the second line; a third word stays on it.
                sb.Append(name.Length > 8 && !broken ? '\n' : ' ');
                broken = true;
            }
            // The invariant form keeps labels the same under every system language, such as
            // Turkish with its dotted capital I.
            sb.Append(char.ToUpperInvariant(name[i]));
        }
        return sb.ToString();
    }

    /// <summary>
    /// Makes a button that flips a MenuToggle, which reports its new state to the given handler.
    /// The button is created with the off caption, so a switch must start in the off state; callers
    /// set oneWay on the result.
    /// </summary>
    static MenuToggle Toggle(Transform parent, string name, string offLabel, string onLabel, Vector2 at, Action<bool> changed)
    {
        var b = UiBuilder.CreateButton(parent, name, offLabel, at, new Vector2(440, 90), Field, Color.White, 36);
        var t = b.GameObject.AddComponent<MenuToggle>();
        t._label = b.GetComponentInChildren<Text>();
        t._image = b.GetComponent<Image>();
        t.offLabel = offLabel;
        t.onLabel = onLabel;
        t.Changed += changed;
        b.OnClick += t.Flip;
        return t;
    }
}

