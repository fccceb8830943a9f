namespace Silkstrike.Engine;

/// <summary>The output of a runtime with no sound device: plays nothing and keeps count of what it was asked to
/// play, so tests can see which effects an event makes and which music is on.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    int[] _plays = new int[32];
    readonly List<SoundClip?> _clips = new();

    public int TotalPlays { get; private set; }
    public SoundId LastEffect { get; private set; }
    public float LastVolume { get; private set; }
    public float LastPitch { get; private set; }
    public SoundId Music { get; private set; }
    public float Volume { get; private set; } = 1;
    public float MusicVolume { get; private set; } = 1;
    public bool Suspended { get; private set; }

    /// <summary>How many times the effect was started.</summary>
    public int Plays(SoundId id) => (uint)id.Index < (uint)_plays.Length ? _plays[id.Index] : 0;

    public void Reset()
    {
        Array.Clear(_plays);
        TotalPlays = 0;
        LastEffect = SoundId.None;
    }

    public void Add(SoundId id, SoundClip clip)
    {
        if (id.Index >= _plays.Length) Array.Resize(ref _plays, Math.Max(_plays.Length * 2, id.Index + 1));
        while (_clips.Count <= id.Index) _clips.Add(null);
        _clips[id.Index] = clip;
    }

    public void PlayEffect(SoundId id, float volume, float pitch)
    {
        if ((uint)id.Index >= (uint)_plays.Length) return;
        _plays[id.Index]++;
        TotalPlays++;
        LastEffect = id;
        LastVolume = volume;
        LastPitch = pitch;
    }

    public void PlayMusic(SoundId id) => Music = id;
    public void StopMusic() => Music = SoundId.None;
    public void SetVolume(float volume) => Volume = volume;
    public void SetMusicVolume(float volume) => MusicVolume = volume;
    public void Suspend(bool suspended) => Suspended = suspended;
}
