/*
 * Drives the developer tools through taps, clicks, direct calls and frames, in two scenes with the
 * same contents. The constructor installs the fake ads SDK, registers A and B with one build
 * delegate and starts A. That delegate assigns the rig, image, label and joystick fields on every
 * build, so after a switch to B they refer to the objects of the new scene. Find and Screen search
 * the runtime on each use and follow the switch too, whereas a component kept in a local variable
 * does not.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

/// <summary>The developer tools as every scene of the game gets them, in small scenes with a rig, some UI and a joystick.</summary>
public sealed class DeveloperMenuTests : IDisposable
{
    readonly GameWorld _w = new();
    readonly FakeSdk _sdk = new();
    SkinRig _rig = null!;
    Image _picture = null!, _offPicture = null!, _tapArea = null!;
    Text _label = null!;
    Joystick _stick = null!;

    public DeveloperMenuTests()
    {
        // Set before any scene starts, so that whatever looks up the ads service while a scene is
        // built gets the fake.
        _w.Runtime.Services.Set<IAdsSdk>(_sdk);
        Action<Scene> build = s =>
        {
            s.CreateObject("GlobalConfig").AddComponent<GlobalConfig>();
            _rig = new SkinRig(s);
            var canvas = s.CreateObject("UI");
            canvas.AddComponent<Canvas>();
            // Invisible and as large as the canvas. It is there to receive taps, and the hiding
            // test expects it to stay enabled while the visible pictures go off.
            _tapArea = UiBuilder.CreateImage(canvas.Transform, "Tap area", Vector2.Zero, Canvas.ReferenceResolution, Color.Clear);
            _picture = UiBuilder.CreateImage(canvas.Transform, "Picture", new Vector2(0, 300), new Vector2(200, 200), Color.White);
            _offPicture = UiBuilder.CreateImage(canvas.Transform, "Off", new Vector2(0, 500), new Vector2(200, 200), Color.White);
            _offPicture.Enabled = false;                             // the game keeps this one off itself
            var hidden = s.CreateObject("Inactive panel", canvas.Transform);
            UiBuilder.CreateText(hidden.Transform, "Note", "hi", 40, Vector2.Zero, new Vector2(200, 60), Color.White);
            hidden.SetActive(false);
            _label = UiBuilder.CreateText(canvas.Transform, "Label", "LEVEL 1", 40, new Vector2(0, 100), new Vector2(300, 60), Color.White);
            // The alpha of 0.5 matters: the hiding test expects it to drop to 0 and then return to
            // exactly this value.
            _stick = UiBuilder.CreateJoystick(canvas.Transform, "Joystick", new Vector2(0, -500), new Vector2(1080, 700), 150, Color.White.WithAlpha(0.5f), Color.White);
        };
        _w.Runtime.Scenes.Register("A", build);
        _w.Runtime.Scenes.Register("B", build);
        _w.Start("A");
        _w.Frames(1);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Inactive objects are included because the menu and the FPS label are inactive while hidden
    /// and would not be found otherwise.
    /// </summary>
    T Find<T>() where T : class => _w.Runtime.FindFirst<T>(includeInactive: true)!;
    DebugScreen Screen => Find<DebugScreen>();
    GameObject Menu => Screen.GameObject;

    void TapOn(Component c)
    {
        var rect = c.GameObject.GetComponent<RectTransform>()!;
        // Taps go in as screen positions, so the centre of the rectangle is converted from canvas
        // units first. The three frames after it let the scripted tap play out before the caller
        // checks its effect.
        ScriptedInput.Of(_w.Runtime).Tap(_w.Runtime.UI.CanvasToScreen(rect.CanvasCenter));
        _w.Frames(3);
    }

    [Fact]
    public void Every_second_tap_on_the_corner_opens_the_menu()
    {
        Assert.False(Menu.ActiveSelf);                              // hidden on its first frame
        var corner = Find<DebugMenuButton>();
        TapOn(corner);
        Assert.False(Menu.ActiveSelf);
        TapOn(corner);
        Assert.True(Menu.ActiveSelf);
        // After hiding, counting starts from zero: the next tap alone must not open the menu, only
        // the one after it.
        Screen.HideDebugMenu();
        TapOn(corner);
        Assert.False(Menu.ActiveSelf);
        TapOn(corner);
        Assert.True(Menu.ActiveSelf);
        Assert.Equal(0, corner.TapsCount);
    }

    [Fact]
    public void Every_fifth_tap_on_the_other_corner_opens_the_mediation_debugger()
    {
        var corner = _w.Runtime.FindObject("Mediation debugger tap area")!.GetComponent<MediationDebugger>()!;
        for (int i = 0; i < 4; i++) TapOn(corner);
        Assert.Equal(0, _sdk.Count("debugger"));
        TapOn(corner);
        Assert.Equal(1, _sdk.Count("debugger"));
        // The count starts again after the fifth tap, so five more give the second call, ten taps
        // in all.
        for (int i = 0; i < 5; i++) TapOn(corner);
        Assert.Equal(2, _sdk.Count("debugger"));
    }

    [Theory]
    [InlineData("0", 0)]
    [InlineData("3", 3)]
    [InlineData(" 9 ", 9)]
    [InlineData("LAST", -1)]
    [InlineData("COUNT", null)]
    [InlineData("-1", null)]
    [InlineData("", null)]
    [InlineData("two", null)]
    [InlineData("99999999999", null)]
    public void Level_input_loads_the_level_at_that_place_of_the_list_and_nothing_else(string typed, int? index)
    {
        var levels = LevelList.Of(_w.Runtime).Names;
        // Attribute arguments must be constants, but the length of the list is known only here.
        // With 10 levels LAST types "9" and expects index 9, while COUNT types "10", one past the
        // end, and must be refused.
        typed = typed switch { "LAST" => (levels.Length - 1).ToString(), "COUNT" => levels.Length.ToString(), _ => typed };
        // An expected index of -1 only means the last level. The typed text "-1" is a different
        // case, paired with null because it must be refused.
        if (index == -1) index = levels.Length - 1;
        // A value set on purpose, so that a jump which touched the player's progress would show up
        // below.
        _w.Data.globalLevelNumber = 5;
        Screen.ShowDebugMenu();
        Find<DebugScreen>()._levelInput!.Text = typed;
        _w.Runtime.FindObject("Go")!.GetComponent<Button>()!.Click();
        _w.Frames(2);
        // A null index means the input was refused, in which case scene A is still running.
        Assert.Equal(index is int i ? levels[i] : "A", _w.ActiveScene);
        Assert.Equal(5, _w.Data.globalLevelNumber);
        Assert.False(File.Exists(_w.SavePath));                     // nothing saved on the way
        if (index == null) Assert.Contains(_w.Log.Lines, l => l.Contains("is not a level index"));
    }

    [Fact]
    public void Forced_look_is_worn_again_in_the_next_scene_and_forgotten_after_a_restart()
    {
        Screen.ChangeMaterial((int)SpiderSkinType.Punk);
        Assert.Equal(SpiderSkinType.Punk, _rig.Skins.CurrentSkin);
        Assert.Equal((int)SpiderSkinType.Punk, _w.Data.globalLastSelectedSpidermaterial);
        _w.Start("B");
        _w.Frames(1);
        Assert.Equal(SpiderSkinType.Punk, _rig.Skins.CurrentSkin);
        // The menu marks the look in use by its colour alone, so the marked entries are those that
        // differ from the normal one.
        var marked = Screen._lookImages.Where(i => i.Color != Screen._lookColor).ToList();
        Assert.Equal("Look Punk", Assert.Single(marked).Name);     // the new scene's menu marks the forced look
        Screen.ChangeMaterial(13);                                  // not a look: nothing forced
        Assert.Equal((int)SpiderSkinType.Punk, _w.Data.globalLastSelectedSpidermaterial);

        SaveSystem.Of(_w.Runtime).Save();
        using var again = new GameWorld(dataDir: Path.Combine(_w.Dir, "restart"));
        Assert.Equal(SaveData.NoForcedSkin, again.Data.globalLastSelectedSpidermaterial);
    }

    sealed class FakeWebButton : Component, IElementalWebButton
    {
        /// <summary>
        /// A count rather than a flag, so that opening the same button twice would be noticed.
        /// </summary>
        public int Opened;
        public void SetOpened() => Opened++;
    }

    [Fact]
    public void Open_all_webs_opens_every_web_button_of_the_scene_for_the_scene_only()
    {
        var a = _w.Runtime.CreateObject("Web 1").AddComponent<FakeWebButton>();
        var off = _w.Runtime.CreateObject("Web 2");
        var b = off.AddComponent<FakeWebButton>();
        // Switched off before the call, so the search for web buttons has to reach inactive
        // objects as well.
        off.SetActive(false);
        Find<GlobalConfig>();
        Screen.OpenAllWebs();
        Assert.True(Find<GlobalConfig>().openAllElements);
        Assert.Equal((1, 1), (a.Opened, b.Opened));
        _w.Start("B");
        _w.Frames(1);
        // The flag lives on the GlobalConfig component, and B has built a new one, so it is back
        // to false. The saved per-element flags below must never have been set.
        Assert.False(Find<GlobalConfig>().openAllElements);
        Assert.All(_w.Data.globalElementsForRvOpened, Assert.False);
    }

    [Fact]
    public void Hiding_the_ui_keeps_the_menu_the_tap_areas_and_the_joystick_working_and_showing_brings_back_what_was_on()
    {
        Screen.ShowDebugMenu();
        Screen.EnableUI(false);
        // If the second call recorded the already disabled pieces as being off, showing the UI
        // would have nothing left to bring back.
        Screen.EnableUI(false);                                     // twice: still one way back
        Assert.False(_picture.Enabled || _label.Enabled);
        Assert.False(_w.Runtime.FindObject("Note")!.GetComponent<Text>()!.Enabled);   // inactive ones too
        Assert.True(_tapArea.Enabled);
        Assert.True(Menu.GetComponentInChildren<Text>()!.Enabled);
        var ring = _stick.Background!.GetComponent<Image>()!;
        Assert.True(ring.Enabled);
        // The ring is made transparent instead of being disabled, and the drag below shows that
        // the stick still works in that state.
        Assert.Equal(0f, ring.Color.A);
        Screen.HideDebugMenu();
        var centre = _stick.Background!.CanvasCenter;
        _w.Host.Press(_w.Runtime.UI.CanvasToScreen(centre));
        _w.Frames(1);
        // Drags 120 canvas units to the right of the centre. Press and move each get a frame of
        // their own, so the stick sees them one after the other.
        _w.Host.MovePointer(_w.Runtime.UI.CanvasToScreen(centre + new Vector2(120, 0)));
        _w.Frames(1);
        Assert.True(_stick.Horizontal > 0.3f, $"the hidden stick still steers ({_stick.Horizontal})");
        _w.Host.Release();
        _w.Frames(1);

        Screen.EnableUI(true);
        Assert.True(_picture.Enabled && _label.Enabled);
        Assert.False(_offPicture.Enabled);                          // it was off before: it stays off
        Assert.Equal(0.5f, ring.Color.A);
    }

    [Fact]
    public void Fps_label_and_shadows_off()
    {
        var fps = Find<GetFps>();
        Assert.False(fps.GameObject.ActiveSelf);
        var toggle = _w.Runtime.FindObject("FPS switch")!.GetComponent<MenuToggle>()!;
        toggle.Flip();
        _w.Frames(20);
        Assert.Equal("FPS: 60", fps.fpsText!.Content);
        Assert.True(fps.GameObject.ActiveInHierarchy);
        // Slows the simulated clock to 24 frames a second. Ten such frames last about 0.42
        // seconds, in which the label must refresh and drop the old rate.
        _w.Host.FrameTime = 1 / 24f;
        _w.Frames(10);
        Assert.Equal("FPS: 24", fps.fpsText.Content);

        // Something must cast a shadow beforehand, or the check after RemoveShadows would prove
        // nothing.
        Assert.Contains(_rig.Body, r => r.CastShadows);
        Find<Helper>().RemoveShadows();
        var renderers = new List<MeshRenderer>();
        _w.Runtime.FindAll(renderers, includeInactive: true);
        // Assert.All passes on an empty list, so the list is checked first.
        Assert.NotEmpty(renderers);
        Assert.All(renderers, r => Assert.False(r.CastShadows));
    }

    [Fact]
    public void Event_list_shows_the_last_events_newest_first_as_they_are_sent()
    {
        var view = Find<EventFeedView>();
        Screen.ShowDebugMenu();
        _w.Frames(1);
        Assert.Equal(EventFeedView.EmptyText, view._list!.Content);
        _w.Data.globalLevelNumber = 4;
        Analytics.LevelStarted(_w.Runtime);
        Analytics.GetSkin(_w.Runtime, 6);
        _w.Frames(1);
        Assert.Equal("GA EVENT - get_skin 6\n[GA EVENT] - level 4 started", view._list.Content);
        // Twenty failures push out the two earlier events, and the app-open event sent last takes
        // the top line. The remaining lines can then all be failures only while the capacity is at
        // most 21.
        for (int i = 0; i < 20; i++) Analytics.LevelFailed(_w.Runtime);
        Attribution.AppOpen(_w.Runtime);
        _w.Frames(1);
        var lines = view._list.Content.Split('\n');
        Assert.Equal(EventFeed.Capacity, lines.Length);
        Assert.Equal(Attribution.AppOpenLine, lines[0]);
        Assert.All(lines[1..], l => Assert.Equal("[GA EVENT] - level 4 failed", l));
    }

    [Fact]
    public void Open_menu_frames_allocate_nothing_while_no_event_comes_in()
    {
        Screen.ShowDebugMenu();
        // The FPS label is switched on too, so its refreshes also count towards the limit of zero
        // bytes.
        _w.Runtime.FindObject("FPS switch")!.GetComponent<MenuToggle>()!.Flip();
        _w.Frames(30);
        long bytes = Allocations.Measure(() => _w.Frames(120), warmup: () => _w.Frames(5));
        Assert.Equal(0, bytes);
    }
}
