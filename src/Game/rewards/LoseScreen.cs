using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>What the climbing level offers the lose screen's retry: revive the hero, or restart the roof finale.
/// When a scene has one, it is preferred over the web-fighting outcome.</summary>
public interface IClimbingRetry
{
    void Retry();
}

/// <summary>The screen shown when the hero dies: a retry that goes on where the level was lost, and a no-thanks
/// button that appears only after a delay.</summary>
public sealed class LoseScreen : Component
{
    public const float NoThanksDelay = 2f;

    internal GameObject? _noThanksButton;
    internal bool _noThanksStop;
    Sequence? _delay;
    bool _delayPending;

    protected override void OnFirstFrame()
    {
        _noThanksButton?.SetActive(false);
        StartDelay(NoThanksDelay);
    }

    protected override void OnEnabled()
    {
        // Hiding the screen stops its delay; a retry taken within it would otherwise leave the next loss with no way out.
        if (_delayPending && _delay is not { IsRunning: true }) StartDelay(NoThanksDelay);
    }

    /// <summary>Shows the no-thanks button at once.</summary>
    public void ShowNoThanksButton() => StartDelay(0);

    /// <summary>Keeps the no-thanks button hidden, also when a running delay ends.</summary>
    public void DisableNoThanksButton()
    {
        _noThanksStop = true;
        _noThanksButton?.SetActive(false);
    }

    /// <summary>Goes on where the level was lost: the climbing retry if the scene has one, else the web-fighting one.</summary>
    public void Retry()
    {
        var climbing = FindFirst<IClimbingRetry>(includeInactive: true);
        var webFighting = FindFirst<WinLoseManagerWebFighting>(includeInactive: true);
        if (climbing != null) climbing.Retry();
        else if (webFighting != null) webFighting.Retry();
        else Runtime.Log.Info($"{this}: nothing in this scene to retry");
    }

    void StartDelay(float timer)
    {
        StopSequence(nameof(ShowingNoThanksButton));
        _delayPending = true;
        _delay = StartSequence(ShowingNoThanksButton(timer), nameof(ShowingNoThanksButton));
    }

    IEnumerator<Wait> ShowingNoThanksButton(float timer)
    {
        _noThanksStop = false;
        if (timer > 0) yield return Wait.Seconds(timer);
        _delayPending = false;
        if (!_noThanksStop) _noThanksButton?.SetActive(true);
    }
}
