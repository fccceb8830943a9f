using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Shows a hit on the climbing HUD: the screen's edge flashes red, and the health bar turns from green to
/// yellow to red as the pool runs down.</summary>
public sealed class HitFlash : Component
{
    public const float FlashTime = 0.35f;
    public static readonly Color Healthy = Color.Hex(0x5BE36B), Hurt = Color.Hex(0xFFD23F), Critical = Color.Hex(0xFF3B4E);

    internal CharacterHpClimbing? _hp;
    internal Image? _flash;
    internal Image? _barFill;
    int _last = int.MinValue;
    float _left;

    protected override void OnFrame()
    {
        if (_hp == null) return;
        int hp = _hp.Hp;
        if (hp < _last && _last != int.MinValue) _left = FlashTime;
        if (hp != _last && _barFill != null && _hp._hpSlider is { } bar && bar.Max > 0)
        {
            float share = hp / bar.Max;
            _barFill.Color = share > 0.5f ? Healthy : share > 0.25f ? Hurt : Critical;
        }
        _last = hp;
        if (_flash == null) return;
        if (_left > 0) _left -= Time.DeltaTime;
        float a = _left > 0 ? 0.55f * _left / FlashTime : 0;
        if (_flash.Color.A != a) _flash.Color = _flash.Color.WithAlpha(a);
    }
}
