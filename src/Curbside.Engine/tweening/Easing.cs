namespace Curbside.Engine;

/// <summary>The shape of a tween's progress over its duration.</summary>
public enum Ease
{
    /// <summary>Constant speed.</summary>
    Linear,
    /// <summary>Fast start, gentle stop (quadratic); the default of every tween.</summary>
    OutQuad,
    /// <summary>Gentle start and stop (quadratic).</summary>
    InOutQuad,
}

/// <summary>Maps a tween's linear progress (0 to 1) through an <see cref="Ease"/>.</summary>
public static class Easing
{
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return ease switch
        {
            Ease.OutQuad => 1f - (1f - t) * (1f - t),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t),
            _ => t,
        };
    }
}
