using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The game's effects. Any subsystem plays one with <c>GameSounds.Play(Runtime, GameSound.X)</c>.</summary>
public enum GameSound
{
    WebShot, WebLand, Tie, Hit, RagdollFall, Explosion, Coin, Coins, Key, Chest, Button, BossHit, Rocket, Ring, Kick,
}

public enum GameMusic { Lobby, Levels }

/// <summary>Registers the game's sounds with the runtime's audio, plays them, and picks the music for each scene:
/// the lobby's loop in the lobby (and the other screens), the levels' loop in every scene of the level list, none
/// in the boot scene. Every button click makes the button sound. Repeats vary a little in pitch so a burst of the
/// same effect does not sound mechanical; the variation has its own generator, never the game's random numbers,
/// so sound cannot change how a level plays.</summary>
public sealed class GameSounds
{
    public const int EffectCount = (int)GameSound.Kick + 1;

    /// <summary>How loud each effect plays against the others, and how far its pitch may wander.</summary>
    static readonly (float volume, float spread)[] s_mix =
    {
        (0.7f, 0.06f),  // WebShot
        (0.6f, 0.08f),  // WebLand
        (0.8f, 0.04f),  // Tie
        (0.85f, 0.06f), // Hit
        (0.65f, 0.08f), // RagdollFall
        (1f, 0.04f),    // Explosion
        (0.45f, 0.03f), // Coin
        (0.6f, 0f),     // Coins
        (0.7f, 0f),     // Key
        (0.8f, 0f),     // Chest
        (0.45f, 0.02f), // Button
        (0.95f, 0.04f), // BossHit
        (0.7f, 0.06f),  // Rocket
        (0.75f, 0f),    // Ring
        (0.9f, 0.04f),  // Kick
    };

    readonly Runtime _rt;
    readonly SoundId[] _effects = new SoundId[EffectCount];
    readonly SoundId[] _music = new SoundId[2];
    HashSet<string>? _levels;
    uint _vary = 0x2545F491u;

    GameSounds(Runtime rt) => _rt = rt;

    public static GameSounds? Of(Runtime runtime) => runtime.Services.Get<GameSounds>();

    /// <summary>Plays an effect of the game; nothing when the game's sounds are not installed.</summary>
    public static void Play(Runtime runtime, GameSound sound, float volume = 1) => Of(runtime)?.Play(sound, volume);

    /// <summary>Makes the clips known to the runtime's audio (they are made only if a sound device asks for them),
    /// applies the saved volume and mute, and follows scene loads and button clicks.</summary>
    public static GameSounds Install(Runtime runtime)
    {
        var existing = Of(runtime);
        if (existing != null) return existing;
        var g = new GameSounds(runtime);
        for (int i = 0; i < EffectCount; i++)
        {
            var sound = (GameSound)i;
            g._effects[i] = runtime.Audio.Add(new SoundClip(sound.ToString(), () => SoundEffects.Make(sound)));
        }
        g._music[(int)GameMusic.Lobby] = runtime.Audio.Add(new SoundClip("Music.Lobby", MusicLoops.Lobby, loop: true));
        g._music[(int)GameMusic.Levels] = runtime.Audio.Add(new SoundClip("Music.Levels", MusicLoops.Levels, loop: true));
        runtime.Services.Set(g);
        PlayerSettings.Of(runtime);
        runtime.Scenes.Loaded += g.OnSceneLoaded;
        runtime.UI.ButtonClicked += _ => g.Play(GameSound.Button);
        return g;
    }

    public SoundId Id(GameSound sound) => _effects[(int)sound];
    public SoundId Id(GameMusic music) => _music[(int)music];

    public void Play(GameSound sound, float volume = 1)
    {
        int i = (int)sound;
        if ((uint)i >= EffectCount) return;
        var (mix, spread) = s_mix[i];
        float pitch = 1;
        if (spread > 0)
        {
            _vary = _vary * 1664525u + 1013904223u;
            pitch += ((_vary >> 8) / (float)(1 << 24) * 2 - 1) * spread;
        }
        _rt.Audio.Play(_effects[i], volume * mix, pitch);
    }

    public void PlayMusic(GameMusic music) => _rt.Audio.PlayMusic(_music[(int)music]);

    /// <summary>The music a scene of this name has.</summary>
    public GameMusic? MusicFor(string scene)
    {
        if (scene == SaveManager.BootScene) return null;
        _levels ??= new HashSet<string>(LevelList.Of(_rt).Names, StringComparer.Ordinal);
        return _levels.Contains(scene) ? GameMusic.Levels : GameMusic.Lobby;
    }

    void OnSceneLoaded(Scene scene)
    {
        var music = MusicFor(scene.Name);
        if (music is { } m) PlayMusic(m);
        else _rt.Audio.StopMusic();
    }
}
