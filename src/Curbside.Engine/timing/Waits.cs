namespace Curbside.Engine;

/// <summary>What a timed sequence yields to pause. <c>yield return null</c> waits for the next frame.</summary>
public abstract class Wait
{
}

/// <summary>Waits the given seconds of scaled time; stops while the time scale is 0. One object may be yielded many times.</summary>
public sealed class WaitScaled(float seconds) : Wait
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits the given seconds of real time, whatever the time scale.</summary>
public sealed class WaitReal(float seconds) : Wait
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until the next frame's sequence step.</summary>
public sealed class WaitNextFrame : Wait
{
    public static readonly WaitNextFrame Instance = new();
}

/// <summary>Waits until the end of the frame, after rendering.</summary>
public sealed class WaitEndOfFrame : Wait
{
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>Waits until a condition holds, tested once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : Wait
{
    public Func<bool> Condition { get; } = condition;
}
