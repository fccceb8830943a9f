namespace Silkstrike.Engine;

/// <summary>Tweens of UI values, in game time with the default easing.</summary>
public static class UiTweens
{
    public static Tween FillTo(this Image image, float to, float duration)
        => image.Runtime.Tweens.Float(image, () => image.FillAmount, v => image.FillAmount = v, to, duration);

    public static Tween ValueTo(this Slider slider, float to, float duration)
        => slider.Runtime.Tweens.Float(slider, () => slider.Value, v => slider.Value = v, to, duration);
}

