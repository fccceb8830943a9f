namespace Silkstrike.Engine;

/// <summary>Shape of a tween's progress. The zero value, <see cref="OutQuad"/>, is every tween's default.</summary>
public enum Ease : byte
{
    OutQuad = 0,
    Linear,
    InQuad,
    InOutQuad,
    OutBack,
    OutCubic,
    InOutSine,
}

/// <summary>Easing curves over t in [0, 1]; each maps 0 to 0 and 1 to 1 (OutBack overshoots on the way).</summary>
public static class Easing
{
    const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        t = Mathx.Clamp01(t);
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.OutBack:
            {
                float u = t - 1f;
                return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
            }
            case Ease.OutCubic:
            {
                float u = 1f - t;
                return 1f - u * u * u;
            }
            case Ease.InOutSine: return 0.5f * (1f - MathF.Cos(MathF.PI * t));
            default: return t * (2f - t); // OutQuad
        }
    }
}
