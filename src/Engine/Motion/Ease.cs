namespace Engine.Motion;

/// <summary>How a tween's progress maps to its value. Every curve starts at 0 and ends exactly at 1.</summary>
public enum Ease
{
    Linear,
    InOutQuad,
    /// <summary>Fast start, gentle stop: the default of every tween.</summary>
    OutQuad,
    /// <summary>Overshoots the end a little, then settles (pop-ins, scale bounces).</summary>
    OutBack,
    /// <summary>Pulls back first, overshoots at the end (camera pans).</summary>
    InOutBack,
}

public static class Easing
{
    private const float Back = 1.70158f;
    private const float BackInOut = Back * 1.525f;

    /// <summary>The eased value of progress <paramref name="t"/> in [0, 1]; exact 0 and 1 at the ends.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - (2f - 2f * t) * (2f - 2f * t) / 2f;
            case Ease.OutBack:
                {
                    float u = t - 1f;
                    return 1f + (Back + 1f) * u * u * u + Back * u * u;
                }
            case Ease.InOutBack:
                {
                    float u = 2f * t;
                    if (u < 1f) return u * u * ((BackInOut + 1f) * u - BackInOut) / 2f;
                    u -= 2f;
                    return (u * u * ((BackInOut + 1f) * u + BackInOut) + 2f) / 2f;
                }
            default:
                return 1f - (1f - t) * (1f - t);
        }
    }
}
