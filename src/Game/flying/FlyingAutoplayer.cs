using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>With autoplay on, plays a flying level through the press and release a player uses: it presses to swing up
/// when the hero is low, lets go when the swing will carry it to the height it wants (the next ring's, or a cruising
/// height), presses again from the ground, and after the catch takes the reward screens. It reads only what a player
/// sees: where the hero, the rings and the screens are.</summary>
public sealed class FlyingAutoplayer : Component
{
    public const float ReactionTime = 0.3f;
    public const float CruiseHeight = 11;
    /// <summary>How far ahead a ring is aimed for.</summary>
    public const float RingLookAhead = 70;
    /// <summary>How fast a falling hero loses height speed, as a player learns it: the world's pull and the level's
    /// extra gravity on the hero's mass.</summary>
    public const float FallAcceleration = 19.8f;
    /// <summary>How far below the wanted height a falling hero swings again.</summary>
    public const float SwingBelow = 2.5f;
    public const float ShortestHold = 0.2f;

    CharacterFlying? _hero;
    RigidBody? _body;
    WinCutscene? _win;
    WinScreenCoins? _coins;
    WinScreenSkin? _skin;
    ChestsScreen? _chests;
    readonly List<RingFlying> _rings = new(32);
    bool _holding;
    float _held, _wait = 0.5f, _wonFor;

    public int Presses { get; private set; }
    public int Releases { get; private set; }
    public string LastAction { get; private set; } = "";

    protected override void OnFirstFrame()
    {
        _hero = FindFirst<CharacterFlying>(true);
        _body = _hero?._rigidbody;
        _win = FindFirst<WinCutscene>(true);
        Runtime.FindAll(_rings, true);
        _rings.Sort((a, b) => a.Transform.Position.Z.CompareTo(b.Transform.Position.Z));
    }

    ScriptedInput Pointer => ScriptedInput.Of(Runtime);
    Vector2 PressPoint => new(Runtime.Screen.Width * 0.5f, Runtime.Screen.Height * 0.35f);

    protected override void OnFrame()
    {
        var hero = _hero;
        if (hero == null || _body == null) return;
        float dt = Time.DeltaTime;
        if (hero.IsKicked || (_win != null && _win.IsWinning))
        {
            if (_holding) Let("let go");
            RewardScreens(dt);
            return;
        }
        if (_wait > 0) { _wait -= dt; return; }

        var pos = hero.Transform.Position;
        var v = _body.Velocity;
        float target = TargetHeight(pos);
        if (_holding)
        {
            _held += dt;
            // The swing ended by itself (out of web time, a wall, the ground): lift the finger.
            if (hero.State != CharacterFlying.CharacterStates.Flying) { Let("let go"); return; }
            // Let go when the climb the hero still has in it carries it to the wanted height.
            float up = Math.Max(0, v.Y);
            if (_held >= ShortestHold && pos.Y + up * up / (2 * FallAcceleration) >= target) Let("let go");
            return;
        }
        if (!Pointer.IsIdle) return;
        switch (hero.State)
        {
            case CharacterFlying.CharacterStates.Climbing:
                return;
            case CharacterFlying.CharacterStates.Idle:
            case CharacterFlying.CharacterStates.Running:
                Press("swing");
                return;
            default:
                // Falling: swing again once below the wanted height and no longer rising.
                if (pos.Y < target - SwingBelow && v.Y <= 0) Press("swing");
                return;
        }
    }

    /// <summary>Where the hero's feet should be: through the middle of the next ring ahead, else cruising.</summary>
    float TargetHeight(Vector3 pos)
    {
        for (int i = 0; i < _rings.Count; i++)
        {
            var r = _rings[i].Transform.Position;
            if (r.Z < pos.Z + 2) continue;
            if (r.Z - pos.Z > RingLookAhead) break;
            return r.Y - 1.0f;
        }
        return CruiseHeight;
    }

    void Press(string what)
    {
        Pointer.Press(PressPoint);
        _holding = true;
        _held = 0;
        Presses++;
        Say(what);
    }

    void Let(string what)
    {
        Pointer.Release();
        _holding = false;
        Releases++;
        Say(what);
    }

    void RewardScreens(float dt)
    {
        _coins ??= FindFirst<WinScreenCoins>(true);
        _skin ??= FindFirst<WinScreenSkin>(true);
        var ads = Runtime.Services.Get<IAdsSdk>() as LocalAdNetwork;
        if (ads != null && ads.IsShowing) { _wonFor = 0; return; }
        if (!Pointer.IsIdle) return;
        var button = PickRewardButton();
        if (button == null) { _wonFor = 0; return; }
        _wonFor += dt;
        var rect = button.GetComponent<RectTransform>();
        if (_wonFor > 1 && rect != null)
        {
            Pointer.Tap(Runtime.UI.CanvasToScreen(rect.CanvasCenter));
            Say(button.Name);
            _wonFor = -1;
        }
    }

    /// <summary>The button to press on the reward screen that is up, if any can be pressed now.</summary>
    Button? PickRewardButton()
    {
        _chests ??= FindFirst<ChestsScreen>(true);
        return RewardScreensAutoplay.Pick(_skin, _coins, _chests, Runtime.Services.Get<GameSettings>()?.AutoplayVideos == true);
    }

    // The log line of each action, made once: the actions are a handful of fixed words.
    static readonly Dictionary<string, string> Lines = new(StringComparer.Ordinal);

    void Say(string what)
    {
        LastAction = what;
        string line;
        lock (Lines)
        {
            if (!Lines.TryGetValue(what, out line!)) Lines[what] = line = "autoplay: " + what;
        }
        Runtime.Log.Info(line);
    }
}
