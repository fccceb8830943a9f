using System.Globalization;
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The first screen after a win: 100 coins for no thanks, or what the swinging needle shows for a video.
/// The coins fly into the counter, then the skin progress screen takes over.</summary>
public sealed class WinScreenCoins : Component
{
    public const int NoThanksCoins = 100;
    public const float NextScreenDelay = 1.5f;

    internal GameObject? _noThanksButton;
    internal GameObject? _rewardedButton;
    internal CoinsMover? _coinsMover;
    internal Text? _coinsCount;
    internal Pointer? _pointer;
    internal GameObject? _skinScreen;
    bool _noThanksStop;
    bool _claimed;

    public bool Claimed => _claimed;

    protected override void OnFirstFrame()
    {
        _noThanksButton?.SetActive(false);
        StartSequence(ShowNoThanksButton(2), nameof(ShowNoThanksButton));
    }

    public void ShowNoThanksButton() => StartSequence(ShowNoThanksButton(0), nameof(ShowNoThanksButton));

    public void DisableNoThanksButton()
    {
        _noThanksStop = true;
        _noThanksButton?.SetActive(false);
    }

    /// <summary>The rewarded button's reward: what the needle shows.</summary>
    public void ClaimCoinsX3()
    {
        int coins = _pointer != null ? _pointer.coins : 200;
        if (_coinsCount != null) _coinsCount.Content = coins.ToString(CultureInfo.InvariantCulture);
        Claim(coins);
    }

    /// <summary>The no-thanks choice.</summary>
    public void ClaimCoinsX1() => Claim(NoThanksCoins);

    void Claim(int coins)
    {
        // Both buttons vanish with the first claim, so a second one cannot pay twice.
        if (_claimed) return;
        _claimed = true;
        _pointer?.Stop();
        StartSequence(GetCoins(coins), nameof(GetCoins));
    }

    IEnumerator<Wait> ShowNoThanksButton(float timer)
    {
        _noThanksStop = false;
        if (timer > 0) yield return Wait.Seconds(timer);
        if (!_noThanksStop && !_claimed) _noThanksButton?.SetActive(true);
    }

    IEnumerator<Wait> GetCoins(int coinsCount)
    {
        _noThanksButton?.SetActive(false);
        _rewardedButton?.SetActive(false);
        if (_coinsMover != null) _coinsMover.Move(coinsCount, null);
        else SaveData.Of(Runtime).globalMoneyCount += coinsCount;
        yield return Wait.Seconds(NextScreenDelay);
        OpenSkinScreen();
    }

    void OpenSkinScreen()
    {
        _skinScreen?.SetActive(true);
        GameObject.SetActive(false);
    }
}

/// <summary>The needle over the coin scale: the zone under it picks the amount the video pays.</summary>
public sealed class Pointer : Component
{
    public Transform? pointer;
    public Text? buttonText;
    /// <summary>The needle's swing; switched off to freeze it.</summary>
    public Component? animator;
    public int coins = 200;
    int _shown = -1;

    static readonly string[] Labels = { "200", "300", "500" };

    protected override void OnFrame()
    {
        if (pointer == null) return;
        int? amount = AmountAt(pointer.LocalPosition.X);
        if (amount == null) return;
        coins = amount.Value;
        if (buttonText != null && _shown != coins)
        {
            _shown = coins;
            buttonText.Content = coins == 200 ? Labels[0] : coins == 300 ? Labels[1] : coins == 500 ? Labels[2] : coins.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The amount of the zone at needle x (lower bound in, upper bound out); null left of the scale.</summary>
    public static int? AmountAt(float x) =>
        x < -174 ? null : x < -130 ? 200 : x < -52 ? 300 : x < 40 ? 500 : x < 116 ? 300 : 200;

    public void Stop()
    {
        if (animator != null) animator.Enabled = false;
    }
}

/// <summary>Swings the needle from side to side across the scale.</summary>
public sealed class NeedleSwing : Component
{
    public float amplitude = 250;
    public float period = 2.4f;
    float _t;

    protected override void OnFrame()
    {
        _t += Time.DeltaTime;
        var p = Transform.LocalPosition;
        p.X = amplitude * MathF.Sin(_t * MathF.Tau / MathF.Max(0.1f, period));
        Transform.LocalPosition = p;
        // Leans the way it goes, like a needle on a pivot below the scale.
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -p.X / amplitude * 0.35f);
    }
}

/// <summary>The coin flight: a burst, a pause, a flight into the counter, then the money. Flights may overlap (chests
/// opened one after another), each with its own coins; money still in the air when the screen goes is paid at once.</summary>
public sealed class CoinsMover : Component
{
    public const int SpawnedCoins = 10;

    public Transform[] coins = Array.Empty<Transform>();
    public float coinsMoveTimer = 0.5f;
    public float coinsWaitTimer = 0.4f;
    public Transform? coinsMovementPos;
    readonly List<GameObject> _spawned = new();
    int _pending;
    // Flights started before the last early payment pay nothing more.
    int _generation;

    public int SpawnedCount => _spawned.Count;
    /// <summary>Coins in the air, not yet paid.</summary>
    public int PendingCoins => _pending;

    public void Move(int plusCoins, Transform? start) => StartSequence(MoveCoins(plusCoins, start), nameof(MoveCoins));

    public IEnumerator<Wait> MoveCoins(int plusCoins, Transform? start)
    {
        var rng = Runtime.Random;
        float half = coinsMoveTimer * 0.5f;
        var parent = coinsMovementPos?.Parent;
        int generation = _generation;
        _pending += plusCoins;
        List<GameObject>? mine = null;
        if (start != null && coins.Length > 0 && coins[0] != null && parent != null)
        {
            mine = new List<GameObject>(SpawnedCoins);
            for (int i = 0; i < SpawnedCoins; i++)
            {
                var copy = CopyOf(coins[0], parent);
                copy.Transform.Position = start.Position;
                copy.Transform.Rotation = Quaternion.Identity;
                copy.SetActive(true);
                var lp = copy.Transform.LocalPosition;
                copy.Transform.LocalMoveTo(lp + new Vector3(rng.Range(-300f, 300f), rng.Range(-300f, 300f), 0), half);
                _spawned.Add(copy);
                mine.Add(copy);
            }
        }
        else
        {
            for (int i = 0; i < coins.Length; i++)
            {
                var c = coins[i];
                if (c == null) continue;
                c.GameObject.SetActive(true);
                c.LocalMoveTo(c.LocalPosition + new Vector3(rng.Range(-300f, 300f), rng.Range(-300f, 300f), 0), half);
            }
        }
        yield return Wait.Seconds(half);
        yield return Wait.Seconds(coinsWaitTimer);
        if (coinsMovementPos != null)
        {
            var target = coinsMovementPos.LocalPosition;
            if (mine == null) for (int i = 0; i < coins.Length; i++) coins[i]?.LocalMoveTo(target, coinsMoveTimer);
            else for (int i = 0; i < mine.Count; i++) mine[i].Transform.LocalMoveTo(target, coinsMoveTimer);
        }
        yield return Wait.Seconds(coinsMoveTimer);
        if (mine == null) for (int i = 0; i < coins.Length; i++) coins[i]?.GameObject.SetActive(false);
        else
        {
            for (int i = 0; i < mine.Count; i++) { Destroy(mine[i]); _spawned.Remove(mine[i]); }
        }
        if (generation != _generation) yield break;
        _pending -= plusCoins;
        GameSounds.Play(Runtime, GameSound.Coins);
        SaveData.Of(Runtime).globalMoneyCount += plusCoins;
    }

    protected override void OnDisabled()
    {
        // The screen went with coins still flying: their sequences end with it, so pay now.
        if (_pending == 0 || GameObject.ActiveInHierarchy) return;
        SaveData.Of(Runtime).globalMoneyCount += _pending;
        _pending = 0;
        _generation++;
        for (int i = 0; i < _spawned.Count; i++)
            if (!_spawned[i].IsDestroyed) Destroy(_spawned[i]);
        _spawned.Clear();
    }

    /// <summary>A coin image like the template, under the given parent.</summary>
    GameObject CopyOf(Transform template, Transform parent)
    {
        var src = template.GameObject.GetComponent<Image>();
        var rect = template.GameObject.GetComponent<RectTransform>();
        var size = rect != null ? rect.SizeDelta : new Vector2(100, 100);
        var img = UiBuilder.CreateImage(parent, "Coin copy", Vector2.Zero, size, src?.Color ?? Color.White, src?.Sprite ?? Sprites.Coin);
        img.RaycastTarget = false;
        return img.GameObject;
    }
}
