/*
 * Tests the pause menu in running levels and the player settings changed from it. PressEscape and
 * TapButton drive a GameWorld as a player would, through the keyboard and the pointer, while
 * RaisePause plays the part of lost and regained focus. The tests then check that game time, sound
 * and positions stand still, when the menu closes by itself, what quitting does, and that frames
 * under the menu allocate no memory. The settings tests pass a data folder from one world to
 * another, or write the file in advance, because settings are read when a world is created.
 */
using System.Numerics;
using Silkstrike.Engine;
using Silkstrike.Tests;

namespace Silkstrike.Game.Tests;

public sealed class PauseMenuTests
{
    /// <summary>
    /// The key is held for one frame and released for another, so that two calls in a row count as
    /// two separate presses.
    /// </summary>
    static void PressEscape(GameWorld w)
    {
        w.Host.Key(Key.Escape, true);
        w.Frames(1);
        w.Host.Key(Key.Escape, false);
        w.Frames(1);
    }

    /// <summary>
    /// Insists that the button is visible before tapping, so a hidden menu fails here with the
    /// button's name and not later with a puzzling state. The tap lands on the centre of the
    /// button's rectangle, and a few frames follow for it to take effect.
    /// </summary>
    static void TapButton(GameWorld w, Button? b)
    {
        Assert.NotNull(b);
        Assert.True(b.GameObject.ActiveInHierarchy, b.GameObject.Name + " is not shown");
        var rect = b.GetComponent<RectTransform>()!;
        ScriptedInput.Of(w.Runtime).Tap(w.Runtime.UI.CanvasToScreen(rect.CanvasCenter));
        w.Frames(3);
    }

    [Fact]
    public void Esc_stops_a_level_in_its_tracks_and_resume_lets_it_play_on_to_the_win()
    {
        using var w = new GameWorld(autoplay: true);
        w.Start("WebFight_01");
        var output = (SilentAudioOutput)w.Runtime.Audio.Output;
        var shot = GameSounds.Of(w.Runtime)!.Id(GameSound.WebShot);
        // Well into the fight: the hero has fired and the thugs are on their way.
        Assert.True(w.RunUntil(() => output.Plays(shot) >= 3, 60 * 30));
        PressEscape(w);
        var menu = w.Find<PauseMenu>()!;
        Assert.True(menu.IsOpen);
        Assert.True(w.Runtime.Time.Paused);
        Assert.Equal(PauseMenu.MusicUnderMenu, w.Runtime.Audio.MusicVolume);

        var enemies = new List<EnemyWebFighting>();
        // Inactive enemies are included so that thugs not yet switched on are compared as well.
        w.Runtime.FindAll(enemies, includeInactive: true);
        // ToArray takes the positions now. Left as a lazy query, it would be evaluated after the
        // wait and compare the later positions with themselves.
        var before = enemies.Select(e => e.Transform.Position).ToArray();
        var hero = w.Find<CharacterShootingWebFighting>()!;
        var heroAt = hero.Transform.Position;
        double time = w.Runtime.Time.GameTime;
        int shots = output.Plays(shot), taps = w.Find<WebFightAutoplayer>()!.Taps;
        // 600 frames is about ten seconds at 60 a second, long enough for a level that was still
        // running to move its enemies or fire again.
        w.Frames(600);
        Assert.Equal(time, w.Runtime.Time.GameTime);
        Assert.Equal(before, enemies.Select(e => e.Transform.Position).ToArray());
        Assert.Equal(heroAt, hero.Transform.Position);
        // The autoplayer may go on tapping; none of it reaches the level.
        Assert.Equal(shots, output.Plays(shot));
        Assert.False(w.Log.Contains("level 1 completed"));
        _ = taps;

        TapButton(w, menu.ResumeButton);
        Assert.False(menu.IsOpen);
        Assert.False(w.Runtime.Time.Paused);
        Assert.Equal(1f, w.Runtime.Audio.MusicVolume);
        Assert.True(w.RunUntil(() => w.Log.Contains("level 1 completed"), 60 * 120));
        // The win must come from play after the pause: game time has to move on by more than a
        // second from the value it was frozen at.
        Assert.True(w.Runtime.Time.GameTime > time + 1);
        // Exactly one line of each kind shows that the autoplayer's taps neither closed the menu
        // nor opened it again during the wait.
        Assert.Equal(1, w.Log.Lines.Count(l => l == "pause: game paused"));
        Assert.Equal(1, w.Log.Lines.Count(l => l == "pause: game resumed"));
    }

    [Fact]
    public void Esc_closes_the_menu_again_and_losing_focus_opens_it_and_leaves_it_up_on_return()
    {
        using var w = new GameWorld();
        w.Start("WebFight_02");
        w.Frames(10);
        var menu = w.Find<PauseMenu>()!;
        PressEscape(w);
        Assert.True(menu.IsOpen);
        PressEscape(w);
        Assert.False(menu.IsOpen);
        Assert.False(w.Runtime.Time.Paused);

        // Losing focus does two things: it opens the menu and suspends the audio output. Getting
        // it back undoes the second alone, so the player returns to a paused level with the output
        // running.
        w.Runtime.RaisePause(true);
        Assert.True(menu.IsOpen);
        Assert.True(((SilentAudioOutput)w.Runtime.Audio.Output).Suspended);
        w.Runtime.RaisePause(false);
        w.Frames(5);
        Assert.True(menu.IsOpen);
        Assert.True(w.Runtime.Time.Paused);
        Assert.False(((SilentAudioOutput)w.Runtime.Audio.Output).Suspended);
    }

    [Fact]
    public void Under_the_autoplayer_a_menu_opened_by_lost_focus_closes_when_the_focus_returns()
    {
        using var w = new GameWorld(autoplay: true);
        w.Start("WebFight_01");
        w.Frames(10);
        var menu = w.Find<PauseMenu>()!;
        w.Runtime.RaisePause(true);
        Assert.True(menu.IsOpen);
        // No frames are run between the return of focus and the checks, so the menu has to close
        // within the call itself.
        w.Runtime.RaisePause(false);
        Assert.False(menu.IsOpen);
        Assert.False(w.Runtime.Time.Paused);
        // One opened with Esc waits for the player, autoplayer or not.
        PressEscape(w);
        // The menu is already open when focus goes, so this loss did not open it and the return
        // must not close it.
        w.Runtime.RaisePause(true);
        w.Runtime.RaisePause(false);
        Assert.True(menu.IsOpen);
    }

    [Fact]
    public void Sound_volume_and_fullscreen_are_kept_in_the_data_folder_and_come_back_on_the_next_start()
    {
        // A fresh folder name keeps runs apart, so no earlier settings file can upset the check of
        // the default volume.
        var dir = Path.Combine(Path.GetTempPath(), "silkstrike-pause-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Each world's runtime is closed by hand: disposing the world would take the data folder with it.
            var w = new GameWorld(dataDir: dir);
            try
            {
                w.Start("WebFight_01");
                w.Frames(5);
                Assert.Equal(PlayerSettings.DefaultVolume, w.Runtime.Audio.Volume);
                PressEscape(w);
                var menu = w.Find<PauseMenu>()!;
                TapButton(w, menu.SoundButton);
                Assert.True(w.Runtime.Audio.Muted);
                TapButton(w, menu.FullscreenButton);
                Assert.True(w.Runtime.Display.Fullscreen);
                // Dragging the volume: a press at a tenth of the track's width.
                var track = menu.VolumeSlider!.GetComponent<RectTransform>()!;
                var r = track.Rect;
                // Half a width left of the centre is the track's left edge, and a tenth of the
                // width is added to that. On a track 300 wide this is -150 + 30 = -120 from the
                // centre, a volume of about 0.1.
                var at = w.Runtime.UI.CanvasToScreen(track.CanvasCenter + new Vector2(-r.Width * 0.5f + r.Width * 0.1f, 0));
                ScriptedInput.Of(w.Runtime).Tap(at);
                w.Frames(3);
                Assert.InRange(w.Runtime.Audio.Volume, 0.05f, 0.2f);
                // Raising the volume brings the sound back.
                Assert.False(w.Runtime.Audio.Muted);
                // Muted once more because the drag has just brought the sound back; the next start
                // then has a value other than the default to restore.
                TapButton(w, menu.SoundButton);
                Assert.True(w.Runtime.Audio.Muted);
                TapButton(w, menu.ResumeButton);
                var text = File.ReadAllText(Path.Combine(dir, Preferences.DefaultFileName));
                Assert.Contains(PlayerSettings.MutedKey, text);
                Assert.Contains(PlayerSettings.VolumeKey, text);
                Assert.Contains(PlayerSettings.FullscreenKey, text);
            }
            finally { w.Runtime.Dispose(); }
            // A second world on the same folder acts as the next start. Its settings are checked
            // before any scene starts, so they must be applied as the world is created.
            var again = new GameWorld(dataDir: dir);
            try
            {
                Assert.True(again.Runtime.Audio.Muted);
                Assert.InRange(again.Runtime.Audio.Volume, 0.05f, 0.2f);
                Assert.True(again.Runtime.Display.Fullscreen);
                again.Start("WebFight_01");
                again.Frames(2);
                var menu = again.Find<PauseMenu>()!;
                menu.Open();
                // The labels have to follow the restored settings, since no button was pressed in
                // this world.
                var sound = menu.SoundButton!.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;
                var full = menu.FullscreenButton!.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;
                Assert.Equal("SOUND: OFF", sound.Content);
                Assert.Equal("FULLSCREEN: ON", full.Content);
                // The window's own fullscreen key is remembered too.
                again.Runtime.Display.Fullscreen = false;
                // Fullscreen was changed on the display and not through the menu, so the settings
                // must pick the change up from there.
                Assert.False(PlayerSettings.Of(again.Runtime).Fullscreen);
            }
            finally { again.Runtime.Dispose(); }
            // Read after the runtime has closed, so that anything written on closing is in the
            // file too.
            Assert.Contains("\"fullscreen\": \"0\"", File.ReadAllText(Path.Combine(dir, Preferences.DefaultFileName)));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    /// <summary>
    /// Text that is no number falls back to the default 0.8, and so does NaN, although it names a
    /// floating-point value. A number out of range is moved to the nearest end instead: 7 becomes 1
    /// and -0.5 becomes 0. The last row is a valid setting and must be taken over without a
    /// complaint.
    /// </summary>
    [Theory]
    [InlineData(PlayerSettings.VolumeKey, "loud", "is not a number", 0.8f, false, false)]
    [InlineData(PlayerSettings.VolumeKey, "7", "is outside 0 to 1", 1f, false, false)]
    [InlineData(PlayerSettings.VolumeKey, "-0.5", "is outside 0 to 1", 0f, false, false)]
    [InlineData(PlayerSettings.VolumeKey, "NaN", "is not a number", 0.8f, false, false)]
    [InlineData(PlayerSettings.MutedKey, "yes", "is neither 0 nor 1", 0.8f, false, false)]
    [InlineData(PlayerSettings.FullscreenKey, "2", "is neither 0 nor 1", 0.8f, false, false)]
    [InlineData(PlayerSettings.MutedKey, "1", null, 0.8f, true, false)]
    public void An_unusable_setting_is_logged_and_replaced_by_its_default(string key, string value, string? complaint, float volume, bool muted, bool fullscreen)
    {
        var dir = Path.Combine(Path.GetTempPath(), "silkstrike-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // The file has to exist before the world is created. Values are written as quoted strings,
        // the same form the game itself saves them in.
        File.WriteAllText(Path.Combine(dir, Preferences.DefaultFileName), $"{{ \"{key}\": \"{value}\" }}");
        using var w = new GameWorld(dataDir: dir);
        Assert.Equal(volume, w.Runtime.Audio.Volume);
        Assert.Equal(muted, w.Runtime.Audio.Muted);
        Assert.Equal(fullscreen, w.Runtime.Display.Fullscreen);
        if (complaint != null) Assert.Contains(w.Log.Lines, l => l.StartsWith("WARNING: settings: " + key, StringComparison.Ordinal) && l.Contains(complaint));
        else Assert.DoesNotContain(w.Log.Lines, l => l.Contains("settings:"));
    }

    [Fact]
    public void Quit_to_the_lobby_resumes_and_opens_the_lobby_where_the_menu_has_no_quit()
    {
        using var w = new GameWorld();
        w.Start("WebFight_03");
        w.Frames(30);
        PressEscape(w);
        var menu = w.Find<PauseMenu>()!;
        TapButton(w, menu.QuitButton);
        Assert.Equal(LobbyScene.Name, w.ActiveScene);
        // Quitting has to resume as well, or the lobby would open with its time standing still.
        Assert.False(w.Runtime.Time.Paused);
        Assert.False(menu.IsOpen);
        Assert.Equal(GameSounds.Of(w.Runtime)!.Id(GameMusic.Lobby), w.Runtime.Audio.Music);
        w.Frames(5);
        // The menu found in the level is used again here, so one PauseMenu serves both scenes and
        // has to adapt its buttons: in the lobby there is nowhere to quit to.
        PressEscape(w);
        Assert.True(menu.IsOpen);
        Assert.False(menu.QuitButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Frames_under_the_menu_allocate_nothing()
    {
        using var w = new GameWorld(autoplay: true);
        w.Start("WebFight_01");
        // The level runs for 120 frames first, so that the menu opens over a scene that is already
        // under way.
        w.Frames(120);
        PressEscape(w);
        // The ten warm-up frames take the one-off allocations of the newly opened menu, so the
        // measured 120 frames show the steady state, which must be exactly zero bytes.
        long bytes = Allocations.Measure(() => w.Frames(120), warmup: () => w.Frames(10));
        Assert.Equal(0, bytes);
    }
}
