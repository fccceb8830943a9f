/*
 * Checks the game's sounds at two levels: as raw sample arrays, and as clips played by a headless
 * runtime. The first class calls the sound makers directly and measures length, peak, loudness,
 * edges and loop seam, with no runtime involved. The second installs the sounds into a runtime and
 * reads its SilentAudioOutput, which counts plays for each sound id and holds the current music.
 * Those counts add up over a whole test, so a later assertion includes earlier plays.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

public sealed class SoundMakingTests
{
    public static TheoryData<GameSound> Effects()
    {
        var d = new TheoryData<GameSound>();
        // Walks the enum itself, so a newly added effect is tested without touching this list.
        foreach (var s in Enum.GetValues<GameSound>()) d.Add(s);
        return d;
    }

    static float Rms(ReadOnlySpan<float> x)
    {
        // Summed in double, since a long loop adds up very many small squares. The Max keeps an
        // empty span at 0 instead of 0/0. For 0.3 and -0.4 the result is sqrt(0.25 / 2), about
        // 0.35.
        double sum = 0;
        foreach (var v in x) sum += v * (double)v;
        return (float)Math.Sqrt(sum / Math.Max(1, x.Length));
    }

    /// <summary>How bright a sound is: the loudness of its sample-to-sample steps against its own. About 0.14 for a
    /// 1 kHz tone, 0.7 for 5 kHz, above 1 for hiss.</summary>
    static float Brightness(float[] x)
    {
        // Needs at least one sample, as an empty array would ask for a negative length. All-zero
        // samples give 0/0, which is NaN and fails any upper limit it is compared with.
        var d = new float[x.Length - 1];
        for (int i = 0; i < d.Length; i++) d[i] = x[i + 1] - x[i];
        return Rms(d) / Rms(x);
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Every_effect_is_short_clearly_audible_within_full_scale_and_starts_and_ends_without_a_click(GameSound sound)
    {
        var x = SoundEffects.Make(sound);
        float seconds = x.Length / (float)Synth.Rate;
        Assert.InRange(seconds, 0.05f, 1.6f);
        float peak = 0;
        foreach (var v in x) { Assert.True(float.IsFinite(v)); peak = MathF.Max(peak, MathF.Abs(v)); }
        Assert.InRange(peak, 0.5f, 0.96f);
        // Not a lone spike: there is body to it.
        Assert.True(Rms(x) > 0.04f, $"rms {Rms(x)}");
        // A first or last sample far from zero would be a sudden jump from or to silence, which is
        // heard as a click.
        Assert.True(MathF.Abs(x[0]) < 0.02f && MathF.Abs(x[^1]) < 0.02f, $"edges {x[0]} {x[^1]}");
        // Made the same every time.
        Assert.Equal(x, SoundEffects.Make(sound));
    }

    [Theory]
    [InlineData(GameMusic.Lobby, 88)]
    [InlineData(GameMusic.Levels, 112)]
    public void Each_music_loop_is_whole_bars_plays_throughout_stays_mellow_and_has_no_seam(GameMusic music, float bpm)
    {
        var x = music == GameMusic.Lobby ? MusicLoops.Lobby() : MusicLoops.Levels();
        // Compared to the exact sample: a loop a little too long or short would drift off the beat
        // at each repeat.
        Assert.Equal(MusicLoops.Length(8, bpm), x.Length);
        float peak = 0;
        foreach (var v in x) peak = MathF.Max(peak, MathF.Abs(v));
        Assert.InRange(peak, 0.55f, 0.61f);
        // No silent stretch anywhere in the loop.
        for (int s = 0; s + Synth.Rate <= x.Length; s += Synth.Rate / 2)
            Assert.True(Rms(x.AsSpan(s, Synth.Rate)) > 0.03f, $"quiet second at {s / (float)Synth.Rate:0.0} s");
        Assert.True(Brightness(x) < 0.25f, $"brightness {Brightness(x)}");
        // Round the loop the end runs into the start no harder than the music moves anywhere else.
        var steps = new float[x.Length - 1];
        // Sizes of all the sample-to-sample moves, sorted so that a percentile can be read by
        // index.
        for (int i = 0; i < steps.Length; i++) steps[i] = MathF.Abs(x[i + 1] - x[i]);
        Array.Sort(steps);
        // The 99.9th percentile: of 1,000,000 steps, only about 1,000 are larger. Using this in
        // place of the maximum keeps one freak jump from excusing a bad seam.
        float typicalLarge = steps[(int)(steps.Length * 0.999)];
        Assert.True(MathF.Abs(x[0] - x[^1]) <= typicalLarge, $"seam {MathF.Abs(x[0] - x[^1])} against {typicalLarge}");
    }
}

public sealed class GameSoundsTests
{
    /// <summary>
    /// The caller owns the runtime and must dispose it. The cast throws unless the runtime has the
    /// silent output, so a test cannot run on by mistake with another one.
    /// </summary>
    static Runtime Installed(out SilentAudioOutput output, Log? log = null)
    {
        var rt = new Runtime(new RuntimeOptions { Log = log ?? Log.Capturing(), Offline = true });
        GameSetup.Install(rt, new GameSettings());
        output = (SilentAudioOutput)rt.Audio.Output;
        return rt;
    }

    [Fact]
    public void Every_effect_plays_through_its_one_line_call_and_nothing_is_made_without_a_sound_device()
    {
        using var rt = Installed(out var output);
        var sounds = GameSounds.Of(rt)!;
        // The two clips beyond the effects are the music loops, lobby and levels.
        Assert.Equal(GameSounds.EffectCount + 2, rt.Audio.ClipCount);
        foreach (var s in Enum.GetValues<GameSound>())
        {
            GameSounds.Play(rt, s);
            // Exactly one play on its own id shows that no two effects share a clip; a shared id
            // would already stand at 2 for the second of them.
            Assert.Equal(1, output.Plays(sounds.Id(s)));
            Assert.InRange(output.LastPitch, 0.9f, 1.1f);
        }
        // Ids run from 1 to ClipCount. Even after every effect was played, no clip holds rendered
        // samples, so rendering has to wait for an output that needs them.
        for (int i = 1; i <= rt.Audio.ClipCount; i++) Assert.False(rt.Audio.Clip(new SoundId(i))!.IsRendered);
        // Without the game's sounds installed the call does nothing.
        using var bare = new Runtime();
        GameSounds.Play(bare, GameSound.Hit);
        Assert.Equal(0, ((SilentAudioOutput)bare.Audio.Output).TotalPlays);
    }

    [Fact]
    public void A_web_fight_makes_its_sounds_and_the_level_and_lobby_have_their_music()
    {
        var log = Log.Capturing();
        using var rt = Installed(out var output, log);
        var sounds = GameSounds.Of(rt)!;
        var host = new HeadlessHost(rt) { RecordTimings = false };
        rt.Scenes.Load("WebFight_01");
        // The scene's music is looked at only after the frame has ended, as with each scene load
        // below.
        rt.EndFrame();
        Assert.Equal(sounds.Id(GameMusic.Levels), output.Music);
        var auto = rt.CreateObject("Autoplayer").AddComponent<WebFightAutoplayer>();
        // At most 7200 frames, two minutes of play at 60 frames a second, so a fight that is never
        // won fails here and does not run on.
        Assert.True(host.RunUntil(() => log.Contains("level 1 completed"), 60 * 120));
        // Lower bounds only: how many webs the autoplayer needs is its own affair, but a won fight
        // has to include these sounds.
        Assert.True(output.Plays(sounds.Id(GameSound.WebShot)) >= 2);
        Assert.True(output.Plays(sounds.Id(GameSound.WebLand)) >= 2);
        Assert.True(output.Plays(sounds.Id(GameSound.Tie)) >= 1);
        Assert.True(output.Plays(sounds.Id(GameSound.RagdollFall)) >= 1);
        // The win screen: a button, then the coins pour into the counter.
        Assert.True(host.RunUntil(() => output.Plays(sounds.Id(GameSound.Coins)) > 0, 60 * 20), string.Join("\n", log.Lines));
        Assert.True(output.Plays(sounds.Id(GameSound.Button)) >= 1);
        _ = auto;

        rt.Scenes.Load(LobbyScene.Name);
        rt.EndFrame();
        Assert.Equal(sounds.Id(GameMusic.Lobby), output.Music);
        rt.Scenes.Load(SaveManager.BootScene);
        rt.EndFrame();
        // Entering the boot scene has to stop the lobby music, not just leave it playing.
        Assert.Equal(SoundId.None, output.Music);
    }

    [Fact]
    public void Blows_blasts_and_falls_sound_once_each()
    {
        // Filled in by the callback given to FightWorld and used straight after its construction.
        EnemyWebFighting target = null!, nearBlast = null!;
        Box crate = null!, explosive = null!;
        using var w = new FightWorld((w, s) =>
        {
            target = w.Enemy(s, new Vector3(0, 0, -8));
            crate = WebFightKit.Crate(w.Point.Transform, new Vector3(0, 1.5f, -3), WebFightKit.CrateKind.Plain);
            // The explosive crate stands over 12 units from the target but 1.5 from the second
            // enemy, so the two halves of the test do not disturb each other.
            explosive = WebFightKit.Crate(w.Point.Transform, new Vector3(-12, 0, -12), WebFightKit.CrateKind.Explosive);
            nearBlast = w.Enemy(s, new Vector3(-13.5f, 0, -12));
        });
        var sounds = GameSounds.Install(w.Runtime);
        var output = (SilentAudioOutput)w.Runtime.Audio.Output;
        w.Frames(2);
        // The crate must count as thrown and its body must be free to move before the speed means
        // anything. At 12 units a second it covers the 5 units to the target in about 0.4 s, well
        // within the 2 s allowed.
        crate.isWasThrownByCharacter = true;
        crate._rigidbody!.IsKinematic = false;
        crate._rigidbody.Velocity = new Vector3(0, 1, -12);
        Assert.True(w.Until(() => target.isDead, 2));
        // Half a second more, so that a hit or fall sounding again as the bodies settle would show
        // in the counts.
        w.Frames(30);
        Assert.Equal(1, output.Plays(sounds.Id(GameSound.Hit)));
        Assert.Equal(1, output.Plays(sounds.Id(GameSound.RagdollFall)));

        explosive.DestroyToPieces();
        w.Frames(10);
        Assert.True(nearBlast.isDead);
        Assert.Equal(1, output.Plays(sounds.Id(GameSound.Explosion)));
        // Two in total: the first enemy's fall from before and the one from the blast.
        Assert.Equal(2, output.Plays(sounds.Id(GameSound.RagdollFall)));
    }
}
