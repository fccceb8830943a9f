/*
 * Checks the engine's audio service through the outputs it drives. Each test builds a fresh
 * Runtime, registers clips to get their ids, makes requests, and then reads what arrived at the
 * output: the Runtime's own SilentAudioOutput, or a CountingOutput put in its place with
 * UseOutput. The service does the clamping, muting and skipping of repeated music, so the
 * assertions compare what was asked for with what was passed on. Clips are rendered lazily, which
 * one test checks on the clip itself.
 */
using Silkstrike.Engine;
using Silkstrike.Tests;

namespace Silkstrike.Engine.Tests.Audio;

public class AudioServiceTests
{
    /// <summary>
    /// Without a recipe the clip is 100 zero samples, enough where only the calls matter and not
    /// the sound.
    /// </summary>
    static SoundClip Clip(string name, Func<float[]>? render = null, bool loop = false) => new(name, render ?? (() => new float[100]), loop);

    [Fact]
    public void Effects_reach_the_output_with_their_volume_and_pitch_kept_in_range_and_unknown_ids_are_ignored()
    {
        var rt = new Runtime();
        var output = (SilentAudioOutput)rt.Audio.Output;
        var shot = rt.Audio.Add(Clip("shot"));
        var land = rt.Audio.Add(Clip("land"));
        rt.Audio.Play(shot, 0.5f, 1.1f);
        rt.Audio.Play(shot, 3, 99);
        // A pitch that is not a number does not drop the effect; it plays at pitch 1, as LastPitch
        // shows below.
        rt.Audio.Play(land, 1, float.NaN);
        rt.Audio.Play(new SoundId(42));
        rt.Audio.Play(SoundId.None);
        // Unlike a bad pitch, a volume that is negative or not a number drops the effect
        // altogether.
        rt.Audio.Play(land, -1);
        rt.Audio.Play(land, float.NaN);
        // Of the seven calls three arrive: shot twice (volume 0.5, then 3) and land once (the NaN
        // pitch). The two unknown ids and the two unusable volumes leave no trace.
        Assert.Equal(2, output.Plays(shot));
        Assert.Equal(1, output.Plays(land));
        Assert.Equal(3, output.TotalPlays);
        Assert.Equal(land, output.LastEffect);
        Assert.Equal(1f, output.LastPitch);
        rt.Audio.Play(shot, 3, 99);
        // Too large a volume is brought down to 1 and too large a pitch to 4, rather than being
        // refused.
        Assert.Equal(1f, output.LastVolume);
        Assert.Equal(4f, output.LastPitch);
    }

    [Fact]
    public void Muting_silences_effects_and_the_output_but_keeps_the_music_for_when_it_comes_back()
    {
        var rt = new Runtime();
        var output = (SilentAudioOutput)rt.Audio.Output;
        var fx = rt.Audio.Add(Clip("fx"));
        var song = rt.Audio.Add(Clip("song", loop: true));
        rt.Audio.Volume = 0.6f;
        rt.Audio.PlayMusic(song);
        rt.Audio.Muted = true;
        rt.Audio.Play(fx);
        Assert.Equal(0, output.Plays(fx));
        // Muting reaches the output as volume 0 while the music stays set, so unmuting only has to
        // send the stored 0.6 again.
        Assert.Equal(0f, output.Volume);
        Assert.Equal(song, output.Music);
        rt.Audio.Muted = false;
        Assert.Equal(0.6f, output.Volume);
        rt.Audio.Play(fx);
        Assert.Equal(1, output.Plays(fx));
        // Volume zero is as good as muted for effects.
        rt.Audio.Volume = 0;
        rt.Audio.Play(fx);
        Assert.Equal(1, output.Plays(fx));
    }

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(7f, 1f)]
    [InlineData(-2f, 0f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Volume_is_kept_between_0_and_1(float set, float expected)
    {
        // The setters treat NaN as 1, where Play drops an effect with a NaN volume. The master
        // value is read at the output too, to show that the clamped number is what was sent.
        var rt = new Runtime();
        rt.Audio.Volume = set;
        rt.Audio.MusicVolume = set;
        Assert.Equal(expected, rt.Audio.Volume);
        Assert.Equal(expected, rt.Audio.MusicVolume);
        Assert.Equal(expected, ((SilentAudioOutput)rt.Audio.Output).Volume);
    }

    [Fact]
    public void Asking_for_the_music_already_on_does_not_restart_it_and_an_unknown_one_stops_it()
    {
        var rt = new Runtime();
        var changes = new CountingOutput();
        rt.Audio.UseOutput(changes);
        var a = rt.Audio.Add(Clip("a", loop: true));
        var b = rt.Audio.Add(Clip("b", loop: true));
        rt.Audio.PlayMusic(a);
        rt.Audio.PlayMusic(a);
        rt.Audio.PlayMusic(b);
        // Three requests give two starts: a, then b. The second request for a is swallowed.
        Assert.Equal(2, changes.MusicStarts);
        rt.Audio.PlayMusic(new SoundId(99));
        Assert.Equal(SoundId.None, rt.Audio.Music);
        // The unknown id gives the one stop counted here, so going from a to b sent none.
        // StopMusic with nothing playing sends none either.
        Assert.Equal(1, changes.MusicStops);
        rt.Audio.StopMusic();
        Assert.Equal(1, changes.MusicStops);
    }

    [Fact]
    public void A_new_output_is_handed_every_clip_the_volumes_the_music_and_a_pause_already_under_way()
    {
        var rt = new Runtime();
        var fx = rt.Audio.Add(Clip("fx"));
        var song = rt.Audio.Add(Clip("song", loop: true));
        rt.Audio.Volume = 0.3f;
        rt.Audio.MusicVolume = 0.5f;
        rt.Audio.PlayMusic(song);
        rt.RaisePause(true);
        // Attached only after everything was set up, so whatever it holds must have been replayed
        // by UseOutput.
        var next = new CountingOutput();
        rt.Audio.UseOutput(next);
        // Clips arrive in the order they were registered.
        Assert.Equal(new[] { "fx", "song" }, next.Added);
        Assert.Equal(0.3f, next.Volume);
        Assert.Equal(0.5f, next.MusicVolume);
        Assert.Equal(1, next.MusicStarts);
        Assert.True(next.Suspended);
        rt.RaisePause(false);
        Assert.False(next.Suspended);
        rt.Audio.Play(fx);
        Assert.Equal(1, next.Effects);
    }

    [Fact]
    public void A_clip_is_made_only_when_asked_for_once_and_a_faulty_recipe_cannot_go_past_full_scale()
    {
        int made = 0;
        var clip = Clip("odd", () => { made++; return new[] { 0.5f, float.NaN, 3f, -7f, float.NegativeInfinity }; });
        var rt = new Runtime();
        rt.Audio.Add(clip);
        rt.Audio.Play(new SoundId(1));
        // The silent output never needs the samples.
        Assert.Equal(0, made);
        Assert.False(clip.IsRendered);
        // Values beyond full scale are clamped to 1 or -1, but NaN and infinity become 0, so
        // negative infinity ends as silence and not as -1.
        Assert.Equal(new[] { 0.5f, 0f, 1f, -1f, 0f }, clip.Samples);
        _ = clip.Samples;
        Assert.Equal(1, made);
        // The samples exist by now, so these parallel reads check that sharing a finished clip
        // does not run the recipe again.
        Parallel.For(0, 8, _ => Assert.Equal(5, clip.Samples.Length));
        Assert.Equal(1, made);
    }

    [Fact]
    public void Playing_allocates_nothing()
    {
        var rt = new Runtime();
        var fx = rt.Audio.Add(Clip("fx"));
        // The last delegate is the warm-up, so that one-time costs of a first Play stay out of the
        // count.
        long bytes = Allocations.Measure(() => { for (int i = 0; i < 1000; i++) rt.Audio.Play(fx, 0.8f, 1.02f); }, () => rt.Audio.Play(fx));
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// Records what the service sends and plays nothing. It filters nothing either, so a repeated
    /// or needless call shows up in the counts.
    /// </summary>
    sealed class CountingOutput : IAudioOutput
    {
        public readonly List<string> Added = new();
        public int MusicStarts, MusicStops, Effects;
        /// <summary>
        /// Starting at -1, outside the 0 to 1 range, makes a volume that was never sent differ from
        /// one sent as 0.
        /// </summary>
        public float Volume = -1, MusicVolume = -1;
        public bool Suspended;
        public void Add(SoundId id, SoundClip clip) => Added.Add(clip.Name);
        public void PlayEffect(SoundId id, float volume, float pitch) => Effects++;
        public void PlayMusic(SoundId id) => MusicStarts++;
        public void StopMusic() => MusicStops++;
        public void SetVolume(float volume) => Volume = volume;
        public void SetMusicVolume(float volume) => MusicVolume = volume;
        public void Suspend(bool suspended) => Suspended = suspended;
    }
}
