using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Writes the frame rate into its label; it refreshes itself a few times a second while shown.</summary>
public sealed class GetFps : Component
{
    public const float RefreshSeconds = 0.25f;

    public Text? fpsText;
    float _fps;
    float _sinceRefresh = RefreshSeconds;

    static string[]? s_texts;

    public float Fps => _fps;

    protected override void OnFrame()
    {
        _sinceRefresh += Time.UnscaledDeltaTime;
        if (_sinceRefresh < RefreshSeconds) return;
        _sinceRefresh = 0;
        GetFpsCount();
    }

    /// <summary>The integer part of one over the last frame's unscaled duration, as "FPS: N".</summary>
    public void GetFpsCount()
    {
        float dt = Time.UnscaledDeltaTime;
        if (!(dt > 0)) return;
        // A hair over, so 1 / (1 / 60f) counts as the 60 it stands for and not 59.
        _fps = MathF.Floor(1f / dt + 1e-3f);
        if (fpsText != null) fpsText.Content = Label((int)MathF.Min(_fps, int.MaxValue));
    }

    /// <summary>"FPS: N"; the common values are made once, so the label allocates nothing frame to frame.</summary>
    public static string Label(int fps)
    {
        var t = s_texts ??= MakeTexts();
        return (uint)fps < (uint)t.Length ? t[fps] : "FPS: " + fps.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    static string[] MakeTexts()
    {
        var t = new string[1000];
        for (int i = 0; i < t.Length; i++) t[i] = "FPS: " + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return t;
    }
}
