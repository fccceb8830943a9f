namespace Silkstrike.Engine;

/// <summary>The runtime's sound: the clips the game made, effects and the music loop, the volume and mute. It sends
/// everything to one output: a <see cref="SilentAudioOutput"/> until a host with a sound device hands over its own
/// (which then gets every clip and the music already chosen). Playing allocates nothing.</summary>
public sealed class AudioService
{
    readonly List<SoundClip> _clips = new() { null! };
    float _volume = 1, _musicVolume = 1;
    bool _muted, _suspended;

    internal AudioService(Runtime runtime)
    {
        runtime.PauseChanged += pausing =>
        {
            _suspended = pausing;
            Output.Suspend(pausing);
        };
    }

    public IAudioOutput Output { get; private set; } = new SilentAudioOutput();
    /// <summary>The music playing (or that would be, when muted); none when quiet.</summary>
    public SoundId Music { get; private set; }
    public int ClipCount => _clips.Count - 1;

    /// <summary>Overall loudness, 0–1; out-of-range values are clamped, NaN ignored.</summary>
    public float Volume
    {
        get => _volume;
        set { if (float.IsNaN(value)) return; _volume = Math.Clamp(value, 0f, 1f); Output.SetVolume(EffectiveVolume); }
    }

    /// <summary>Nothing is heard while muted; the music keeps its place, so unmuting picks it up.</summary>
    public bool Muted
    {
        get => _muted;
        set { _muted = value; Output.SetVolume(EffectiveVolume); }
    }

    /// <summary>The music's own loudness on top of <see cref="Volume"/>, 0–1 (lowered under a menu, say).</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set { if (float.IsNaN(value)) return; _musicVolume = Math.Clamp(value, 0f, 1f); Output.SetMusicVolume(_musicVolume); }
    }

    public float EffectiveVolume => _muted ? 0 : _volume;

    public SoundId Add(SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var id = new SoundId(_clips.Count);
        _clips.Add(clip);
        Output.Add(id, clip);
        return id;
    }

    public SoundClip? Clip(SoundId id) => id.Index > 0 && id.Index < _clips.Count ? _clips[id.Index] : null;

    /// <summary>Starts an effect. Nothing happens for an unknown id or while muted.</summary>
    public void Play(SoundId id, float volume = 1, float pitch = 1)
    {
        if (id.Index <= 0 || id.Index >= _clips.Count || EffectiveVolume <= 0) return;
        if (!(volume > 0)) return;
        Output.PlayEffect(id, MathF.Min(volume, 1f), float.IsFinite(pitch) ? Math.Clamp(pitch, 0.25f, 4f) : 1f);
    }

    /// <summary>Loops the clip as the music; asking again for the music already on changes nothing.</summary>
    public void PlayMusic(SoundId id)
    {
        if (id.Index <= 0 || id.Index >= _clips.Count) { StopMusic(); return; }
        if (id == Music) return;
        Music = id;
        Output.PlayMusic(id);
    }

    public void StopMusic()
    {
        if (!Music.IsValid) return;
        Music = SoundId.None;
        Output.StopMusic();
    }

    /// <summary>Sends everything from now on to this output, after handing it every clip, the volumes and the music.</summary>
    public void UseOutput(IAudioOutput output)
    {
        ArgumentNullException.ThrowIfNull(output);
        Output = output;
        for (int i = 1; i < _clips.Count; i++) output.Add(new SoundId(i), _clips[i]);
        output.SetVolume(EffectiveVolume);
        output.SetMusicVolume(_musicVolume);
        if (Music.IsValid) output.PlayMusic(Music);
        if (_suspended) output.Suspend(true);
    }
}
