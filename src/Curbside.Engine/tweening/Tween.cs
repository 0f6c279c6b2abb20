namespace Curbside.Engine;

/// <summary>
/// A value of a transform moved from where it is to a target over a duration, one step per
/// frame (see <see cref="TweenRunner"/>). A new tween of the same property of the same transform
/// replaces the one running, so two tweens never fight over a bar. Scaled time by default, so a
/// tween stops while the time scale is 0.
/// </summary>
public sealed class Tween
{
    /// <summary>The easing a tween gets when none is asked for.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    private readonly Action<float> _apply;
    private double _start;

    private Tween(Transform target, string property, float from, float to, float duration, Ease ease, Action<float> apply)
    {
        Target = target;
        Property = property;
        From = from;
        To = to;
        Duration = duration;
        Ease = ease;
        _apply = apply;
    }

    public Transform Target { get; }

    /// <summary>Which value of the target moves ("scale.x", ...); one tween per target and property runs at a time.</summary>
    public string Property { get; }

    public float From { get; }

    public float To { get; }

    /// <summary>Seconds from <see cref="From"/> to <see cref="To"/>.</summary>
    public float Duration { get; }

    public Ease Ease { get; }

    /// <summary>True when the tween counts real seconds, which run on while the time scale is 0.</summary>
    public bool RealTime { get; private set; }

    public bool IsRunning { get; private set; } = true;

    /// <summary>True once the target holds <see cref="To"/>; false for a tween killed or replaced before.</summary>
    public bool Completed { get; private set; }

    /// <summary>Tweens the local X scale of <paramref name="target"/> from its current value to <paramref name="to"/>; a duration of 0 or less sets it at once.</summary>
    public static Tween ScaleX(Transform target, float to, float duration, Ease ease = DefaultEase)
    {
        ArgumentNullException.ThrowIfNull(target);
        var tween = new Tween(target, "scale.x", target.LocalScale.X, to, duration, ease,
            v => target.LocalScale = target.LocalScale with { X = v });
        target.SceneObject.Runtime.Tweens.Add(tween);
        return tween;
    }

    /// <summary>Counts real seconds from now on instead of scaled ones.</summary>
    public Tween UseRealTime()
    {
        if (!RealTime && IsRunning)
        {
            RealTime = true;
            _start = Target.SceneObject.Runtime.Time.RealTime;
        }
        return this;
    }

    /// <summary>Stops the tween where it is.</summary>
    public void Kill() => IsRunning = false;

    internal void Begin(GameTime time)
    {
        _start = RealTime ? time.RealTime : time.Time;
        if (Duration <= 0f) Finish();
    }

    /// <summary>Moves the value to where it belongs now; false once the tween has ended.</summary>
    internal bool Advance(GameTime time)
    {
        if (!IsRunning) return false;
        if (Target.SceneObject.IsDestroyed)
        {
            IsRunning = false;
            return false;
        }
        double now = RealTime ? time.RealTime : time.Time;
        float t = (float)((now - _start) / Duration);
        if (t >= 1f - 1e-6f)
        {
            Finish();
            return false;
        }
        _apply(From + (To - From) * Easing.Evaluate(Ease, t));
        return true;
    }

    private void Finish()
    {
        _apply(To);
        Completed = true;
        IsRunning = false;
    }
}
