using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The lobby hero: preloads the next level on its first frame; the first tap turns it, shoots a web and
/// sends it leaping out of the picture while a mask grows over the screen, and lets the level in 0.5 s later.</summary>
public sealed class CharacterLobby : Component, IHeroModels
{
    public static readonly Vector2 MaskFullSize = new(5000, 5000);
    public const float LevelDelayAfterTap = 0.5f;

    internal Animator? _animator;
    internal WebShooterLobby? _webShooterLobby;
    internal Transform? _shootPoint;
    internal GameObject? _tapToStart;
    internal GameObject? _loadScreen;
    internal RectTransform? _mask;
    internal Animator? _crawlerAnimator, _trotterAnimator, _fuzzleAnimator;
    internal WebShooterLobby? _crawlerWebShooter, _trotterWebShooter, _fuzzleWebShooter;
    internal LevelsLoader? _levelsLoader;
    bool _isTaped, _started;
    Sequence? _jump;

    public bool IsTapped => _isTaped;
    /// <summary>The leap after the tap is still playing.</summary>
    public bool IsLeaping => _jump is { IsRunning: true };
    /// <summary>First frame done and still waiting for the tap.</summary>
    public bool IsReady => _started && IsActiveAndEnabled && !_isTaped;
    public Animator? ActiveAnimator => _animator;
    public WebShooterLobby? ActiveWebShooter => _webShooterLobby;
    public Vector2 MaskSize => _mask?.SizeDelta ?? Vector2.Zero;

    protected override void OnFirstFrame()
    {
        _started = true;
        if (_levelsLoader == null) { Runtime.Log.Error($"{this}: no level cycle; the lobby cannot start a level"); return; }
        _levelsLoader.LoadNext();
    }

    /// <summary>Bound to the screen's tap-to-start input; only the first tap counts.</summary>
    public void Tap()
    {
        if (_isTaped) return;
        _isTaped = true;
        _jump = StartSequence(Jump(), nameof(Jump));
        _tapToStart?.SetActive(false);
        _levelsLoader?.LoadNextFinish(LevelDelayAfterTap);
    }

    public HeroControllerKind ControllerKind => HeroControllerKind.Lobby;

    public void EnableCrawler() { _animator = _crawlerAnimator; _webShooterLobby = _crawlerWebShooter; }
    public void EnableTrotter() { _animator = _trotterAnimator; _webShooterLobby = _trotterWebShooter; }
    public void EnableFuzzle() { _animator = _fuzzleAnimator; _webShooterLobby = _fuzzleWebShooter; }

    IEnumerator<Wait> Jump()
    {
        _animator?.SetTrigger("jump");
        Transform.RotateTo(Mathx.FromEulerDegrees(new Vector3(0, 240, 0)), 0.25f);
        if (_webShooterLobby != null && _shootPoint != null) _webShooterLobby.Shoot(_shootPoint.Position);
        var p = Transform.Position;
        Transform.MoveXTo(p.X + 10, 8f);
        Transform.MoveYTo(p.Y + 10, 8f);
        yield return Wait.Seconds(0.6f);
        _loadScreen?.SetActive(true);
        float timer = 0;
        while (true)
        {
            float dt = Time.DeltaTime;
            timer += dt;
            if (_mask != null) _mask.SizeDelta = Vector2.Lerp(_mask.SizeDelta, MaskFullSize, Mathx.Clamp01(dt * 1.5f));
            if (timer > 1f) yield break;
            yield return Wait.Frame;
        }
    }
}
