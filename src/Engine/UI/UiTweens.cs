namespace Silkstrike.Engine;

/// <summary>Tweens of UI values, in game time with the default easing.</summary>
public static class UiTweens
{
    public static Tween FillTo(this Image image, float to, float duration)
        => image.Runtime.Tweens.StartUi(TweenKind.ImageFill, image, to, duration);

    public static Tween ValueTo(this Slider slider, float to, float duration)
        => slider.Runtime.Tweens.StartUi(TweenKind.SliderValue, slider, to, duration);
}

