/*
 * Checks the lobby scene by itself, without the boot before it. xUnit makes a new instance for
 * each test, so the constructor builds a lobby, captures its parts in _lobby and runs one frame,
 * and Dispose ends that world. Tests then act through the hero's tap, scripted input or a
 * component, step frames of 1/60 s, and compare the result with values worked out by hand from the
 * same fields the components use.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

public sealed class LobbyTests : IDisposable
{
    readonly GameWorld _w = new();
    LobbyScene.Parts _lobby = null!;

    public LobbyTests()
    {
        // A later visit of the run: the start loading screen steps aside on its first frame.
        _w.Data.globalIsFirstLobbyEnter = false;
        // The build callback is what fills _lobby, so it has to be registered before Start; until
        // then the field is null.
        _w.Runtime.Scenes.Register("Lobby", s => _lobby = LobbyScene.Build(s, _w.Runtime));
        _w.Start("Lobby");
        _w.Frames(1);
    }

    public void Dispose() => _w.Dispose();

    CharacterLobby Hero => _lobby.Character;

    [Fact]
    public void First_tap_turns_shoots_and_leaps_and_later_taps_do_nothing()
    {
        var start = Hero.Transform.Position;
        Assert.True(_lobby.TapToStart.ActiveSelf);
        Hero.Tap();
        Assert.True(Hero.IsTapped);
        Assert.False(_lobby.TapToStart.ActiveSelf);
        Assert.True(Hero.ActiveAnimator!.IsTriggerSet("jump") || Hero.ActiveAnimator.IsInState("Jump"));
        Assert.True(_lobby.WebShooter.draw);
        Assert.Null(_lobby.WebShooter._webProjectile!.Transform.Parent);      // the web end flies free

        _w.Host.RunSeconds(0.3f);
        Assert.Equal(0f, Mathx.Angle(Hero.Transform.Rotation, Mathx.FromEulerDegrees(new Vector3(0, 240, 0))), 1);
        float strength = _lobby.WebShooter.Strength;
        Assert.True(strength > 0);
        Hero.Tap();                                                            // ignored: no second shot
        // No frame runs between the two readings, so an equal strength shows that the second tap
        // itself left the rope alone.
        Assert.Equal(strength, _lobby.WebShooter.Strength);
        Assert.True(Hero.IsLeaping);
        var moved = Hero.Transform.Position - start;
        // The leap goes equally far along X and Y, and less than 10 units shows that it is still
        // under way after 0.3 s.
        Assert.True(moved.X > 0 && moved.X < 10 && MathF.Abs(moved.X - moved.Y) < 1e-3f, moved.ToString());
    }

    [Fact]
    public void A_press_on_the_screen_starts_but_not_one_on_a_button_above_it()
    {
        var canvas = _lobby.LevelLabel.Canvas!.Transform;
        var button = UiBuilder.CreateButton(canvas, "Skins", "SKINS", new Vector2(-380, -800), new Vector2(240, 160), Color.White, Color.Black);
        int clicks = 0;
        button.OnClick += () => clicks++;
        var input = ScriptedInput.Of(_w.Runtime);
        // Input takes screen points while the button is placed in canvas units, so its centre is
        // converted first.
        var onButton = _w.Runtime.UI.CanvasToScreen(button.GetComponent<Image>()!.Rect.CanvasCenter);
        input.Tap(onButton);
        _w.Frames(3);
        Assert.Equal(1, clicks);
        // The button must use up the press: the click counts once and the hero stays untouched.
        // The second tap, away from the button, proves that the same input does reach him.
        Assert.False(Hero.IsTapped);

        input.Tap(new Vector2(540, 1300));
        _w.Frames(2);
        Assert.True(Hero.IsTapped);
    }

    [Fact]
    public void Mask_grows_towards_full_size_by_one_and_a_half_frame_times_for_a_second()
    {
        // No level to go to, so the lobby stays and the whole leap plays.
        _lobby.LevelsLoader.StopSequences();
        Hero.Tap();
        // Stopped again after the tap, so that a load set off by the tap cannot leave the lobby
        // halfway through the leap.
        _lobby.LevelsLoader.StopSequences();
        _w.Host.RunSeconds(0.6f);
        Assert.True(_lobby.LoadScreen.ActiveSelf);
        int frames = 0;
        // The cap of 200 ends the loop if the leap never finishes; the range check then fails
        // instead of the test hanging.
        while (Hero.IsLeaping && frames < 200) { _w.Frames(1); frames++; }
        // Ends in the first frame the timer passes 1 s: 61 frames at 1/60 s, each closing 2.5 % of the gap.
        Assert.InRange(frames, 60, 62);
        // Each frame leaves 97.5 % of the gap, and 0.975 to the power of 61 is about 0.213, so the
        // mask ends near 3933 of 5000. It is compared to the whole unit.
        float expected = 5000f * (1 - MathF.Pow(1 - 1.5f / 60f, 61));
        Assert.Equal(expected, _lobby.Mask.SizeDelta.X, 0);
        Assert.Equal(_lobby.Mask.SizeDelta.X, _lobby.Mask.SizeDelta.Y);
        Assert.True(_lobby.Mask.SizeDelta.Y > Canvas.ReferenceResolution.Y * 2, "a circle this size covers the screen");
    }

    [Fact]
    public void Rope_wave_swells_once_past_five_then_dies_to_a_straight_line()
    {
        var web = _lobby.WebShooter;
        web.Shoot(new Vector3(9, 16, -14));
        float peak = 0;
        int rises = 0;
        float last = 0;
        for (int i = 0; i < 300; i++)
        {
            _w.Frames(1);
            // The quality counts segments, so there is one point more than that.
            Assert.Equal(web._quality + 1, web.PointCount);
            // Counts frames in which the strength grows although the fading has begun; the zero
            // asserted below means that the rope swells only once.
            if (web.Strength > last && last > 0 && web.IsFading) rises++;
            peak = MathF.Max(peak, web.Strength);
            last = web.Strength;
        }
        // The limit of 5 is noticed only after a step has been added, so the peak may pass it by
        // up to one frame's growth, velocity / 60.
        Assert.InRange(peak, 5f, 5f + web._velocity / 60f + 1e-4f);
        Assert.Equal(0, rises);
        Assert.Equal(0f, web.Strength);
        // With no strength left the rope is the straight segment from the hand to the drawn end.
        var pts = web.Points;
        var a = pts[0];
        var b = pts[^1];
        Assert.True(Vector3.Distance(web._startWebPosition!.Position, a) < 0.01f);   // the hand, as it was when drawn
        // The two ends define the line, so only the points between them are tested, each at its
        // even share of the length and not merely somewhere on the line.
        for (int i = 1; i < pts.Length - 1; i++)
        {
            var onLine = a + (b - a) * (i / (float)(pts.Length - 1));
            Assert.True(Vector3.Distance(onLine, pts[i]) < 1e-3f, $"point {i} is off the line");
        }
    }

    [Fact]
    public void Rope_points_follow_the_wave_formula_mid_swell()
    {
        var web = _lobby.WebShooter;
        web.Shoot(new Vector3(9, 16, -14));
        _w.Frames(20);
        Assert.True(web.Strength > 1 && !web.IsFading);
        // The rope starts where the hand was when it was drawn; the hand's animation runs later in the frame.
        var s = web.Points[0];
        var end = web.Points[^1];
        // The direction is taken towards the web end itself, while the length below runs to the
        // last drawn point.
        var d = Vector3.Normalize(web._webProjectile!.Transform.Position - s);
        var up = Vector3.Transform(Vector3.UnitY, Mathx.LookRotation(d));
        int q = web._quality;
        for (int i = 0; i <= q; i += 5)
        {
            float t = i / (float)q;
            // A straight line plus a sideways wave. The sine is 0 at t = 0, so the rope starts at
            // the hand; a wave count of 3 gives three half waves along it. Strength scales the
            // whole wave, and the curve shapes it along the rope.
            var expected = s + (end - s) * t + up * (web._waveHeight * MathF.Sin(t * web._waveCount * MathF.PI) * web.Strength * web._affectCurve.Evaluate(t));
            Assert.True(Vector3.Distance(expected, web.Points[i]) < 1e-3f, $"point {i}");
        }
    }

    [Fact]
    public void With_the_trotter_model_the_tap_uses_its_animator_and_web()
    {
        var trotter = _w.Runtime.CreateObject("Trotter", Hero.Transform);
        var anim = trotter.AddComponent<Animator>();
        anim.Controller = new AnimatorController("trotter").AddTrigger("jump");
        var hand = _w.Runtime.CreateObject("Trotter hand", trotter.Transform);
        var end = _w.Runtime.CreateObject("Trotter web end", hand.Transform).AddComponent<RigidBody>();
        end.UseGravity = false;
        var web = hand.AddComponent<WebShooterLobby>();
        web._startWebPosition = hand.Transform;
        web._webProjectile = end;
        Hero._trotterAnimator = anim;
        Hero._trotterWebShooter = web;
        // The model's animator and web shooter are handed over before the switch, so that the tap
        // finds both. Switching back at the end must bring the first shooter into use again.
        Hero.EnableTrotter();

        Hero.Tap();
        Assert.True(anim.IsTriggerSet("jump"));
        Assert.True(web.draw);
        Assert.False(_lobby.WebShooter.draw);
        Hero.EnableCrawler();
        Assert.Same(_lobby.WebShooter, Hero.ActiveWebShooter);
    }

    [Fact]
    public void Labels_show_the_saved_level_and_follow_the_coins_within_a_frame()
    {
        Assert.Equal("LEVEL 1", _lobby.LevelLabel.Content);
        Assert.Equal("0", _lobby.CoinLabel.Content);
        _w.Data.globalMoneyCount = 250;
        _w.Frames(1);
        Assert.Equal("250", _lobby.CoinLabel.Content);

        var view = _w.Runtime.CreateObject("View").AddComponent<LevelNumberView>();
        view._text = _w.Runtime.CreateObject("Label").AddComponent<Text>();
        // Two components show the number: the view writes to a text it is given, LevelNumber to
        // the text on its own object. Both are in place before the frame runs and must agree.
        _w.Data.globalLevelNumber = 3;
        var label = _w.Runtime.CreateObject("Own label");
        label.AddComponent<Text>();
        label.AddComponent<LevelNumber>();
        _w.Frames(1);
        Assert.Equal("LEVEL 3", view._text.Content);
        Assert.Equal(view._text.Content, label.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void Waiting_lobby_frames_allocate_nothing()
    {
        // The first frames may still allocate while things settle, so 60 run before the
        // measurement and 5 more as its warm-up. One allocation in the 120 measured frames is
        // enough to fail.
        _w.Frames(60);
        long bytes = Allocations.Measure(() => _w.Frames(120), warmup: () => _w.Frames(5));
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Follower_keeps_its_first_offset_and_the_rotation_setter_its_first_rotation()
    {
        var target = _w.Runtime.CreateObject("Target");
        var follower = _w.Runtime.CreateObject("Follower");
        follower.Transform.Position = new Vector3(0, 2, 3);
        var f = follower.AddComponent<PositionFollower>();
        f._character = target.Transform;
        f._lerpSpeed = 6;
        var child = _w.Runtime.CreateObject("Child", target.Transform);
        child.AddComponent<StartRotationSetter>();
        // This frame must run before the target moves: it is where the offset (0, 2, 3) and the
        // child's starting rotation are taken.
        _w.Frames(1);

        target.Transform.Position = new Vector3(10, 0, 0);
        target.Transform.Rotation = Mathx.FromEulerDegrees(new Vector3(0, 90, 0));
        _w.Frames(1);
        // One frame closes 6/60 of the gap.
        Assert.Equal(1f, follower.Transform.Position.X, 3);
        _w.Frames(240);
        Assert.True(Vector3.Distance(new Vector3(10, 2, 3), follower.Transform.Position) < 1e-3f);
        // The child hangs under a target turned by 90 degrees and would turn with it, so an
        // unchanged world rotation shows that the setter puts it back.
        Assert.Equal(0f, Mathx.Angle(Quaternion.Identity, child.Transform.Rotation), 2);
    }
}
