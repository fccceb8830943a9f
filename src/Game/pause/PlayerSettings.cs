using System.Globalization;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The player's settings (volume, mute, fullscreen), kept in the preference store of the data folder and
/// applied to the runtime's audio and display when read. A value that cannot be used is logged and replaced by its
/// default; the store is written at once on every change (the volume when the player lets it go).</summary>
public sealed class PlayerSettings
{
    public const string VolumeKey = "sound_volume";
    public const string MutedKey = "sound_muted";
    public const string FullscreenKey = "fullscreen";
    public const float DefaultVolume = 0.8f;

    readonly Runtime _rt;
    readonly Preferences _prefs;

    PlayerSettings(Runtime rt)
    {
        _rt = rt;
        _prefs = Preferences.Of(rt);
        Volume = ReadVolume();
        Muted = ReadFlag(MutedKey);
        Fullscreen = ReadFlag(FullscreenKey);
        rt.Audio.Volume = Volume;
        rt.Audio.Muted = Muted;
        rt.Display.Fullscreen = Fullscreen;
        // F11 on the desktop changes the window too; the setting follows it.
        rt.Display.Changed += () => { if (rt.Display.Fullscreen != Fullscreen) SetFullscreen(rt.Display.Fullscreen); };
    }

    /// <summary>The runtime's settings, read (and applied) on first use.</summary>
    public static PlayerSettings Of(Runtime runtime)
    {
        var s = runtime.Services.Get<PlayerSettings>();
        if (s == null) { s = new PlayerSettings(runtime); runtime.Services.Set(s); }
        return s;
    }

    public float Volume { get; private set; }
    public bool Muted { get; private set; }
    public bool Fullscreen { get; private set; }

    /// <summary>Sets the volume; a slider being dragged passes save: false and the store is written when it is let go.</summary>
    public void SetVolume(float volume, bool save = true)
    {
        if (!float.IsFinite(volume)) return;
        Volume = Math.Clamp(volume, 0f, 1f);
        _rt.Audio.Volume = Volume;
        _prefs.SetFloat(VolumeKey, Volume);
        if (save) _prefs.Save();
    }

    public void SetMuted(bool muted)
    {
        Muted = muted;
        _rt.Audio.Muted = muted;
        _prefs.SetInt(MutedKey, muted ? 1 : 0);
        _prefs.Save();
    }

    public void SetFullscreen(bool fullscreen)
    {
        Fullscreen = fullscreen;
        _rt.Display.Fullscreen = fullscreen;
        _prefs.SetInt(FullscreenKey, fullscreen ? 1 : 0);
        _prefs.Save();
    }

    float ReadVolume()
    {
        if (!_prefs.HasKey(VolumeKey)) return DefaultVolume;
        var text = _prefs.GetString(VolumeKey);
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
        {
            _rt.Log.Warn($"settings: {VolumeKey} '{text}' is not a number; using {DefaultVolume.ToString(CultureInfo.InvariantCulture)}");
            return DefaultVolume;
        }
        if (v < 0 || v > 1)
        {
            float fixedValue = Math.Clamp(v, 0f, 1f);
            _rt.Log.Warn($"settings: {VolumeKey} {text} is outside 0 to 1; using {fixedValue.ToString(CultureInfo.InvariantCulture)}");
            return fixedValue;
        }
        return v;
    }

    bool ReadFlag(string key)
    {
        if (!_prefs.HasKey(key)) return false;
        var text = _prefs.GetString(key);
        if (text == "1") return true;
        if (text == "0") return false;
        _rt.Log.Warn($"settings: {key} '{text}' is neither 0 nor 1; using 0");
        return false;
    }
}
