namespace Silkstrike.Engine;

/// <summary>Where sound goes: the speakers on the desktop, nowhere (but counted) headless. The runtime's
/// <see cref="AudioService"/> is the only caller; ids are those it handed out.</summary>
public interface IAudioOutput
{
    /// <summary>A clip joins; the output may make and load its samples now or later (a play before then is lost).</summary>
    void Add(SoundId id, SoundClip clip);
    /// <summary>Starts one effect on top of whatever plays. Volume 0–1, pitch 1 = as made.</summary>
    void PlayEffect(SoundId id, float volume, float pitch);
    /// <summary>Loops a clip as the music, taking over from the music before it.</summary>
    void PlayMusic(SoundId id);
    void StopMusic();
    /// <summary>Overall loudness 0–1 (0 when muted).</summary>
    void SetVolume(float volume);
    /// <summary>Loudness of the music on top of the overall one, 0–1.</summary>
    void SetMusicVolume(float volume);
    /// <summary>The application is paused (true) or back (false): the music holds its place meanwhile.</summary>
    void Suspend(bool suspended);
}
