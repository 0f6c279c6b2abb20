namespace Curbside.Engine;

/// <summary>
/// Moves every running tween of a runtime once per frame, after the timed sequences (see
/// <see cref="Runtime.RunFrame"/>). Tweens of destroyed objects end quietly; tweens of inactive
/// objects keep running.
/// </summary>
public sealed class TweenRunner
{
    private readonly Runtime _runtime;
    private readonly List<Tween> _running = new();

    internal TweenRunner(Runtime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>Tweens still running.</summary>
    public int Count => _running.Count(t => t.IsRunning);

    /// <summary>The running tween of a target's property, if any.</summary>
    public Tween? Find(Transform target, string property) =>
        _running.FirstOrDefault(t => t.IsRunning && t.Target == target && t.Property == property);

    internal void Add(Tween tween)
    {
        foreach (var t in _running)
            if (t.IsRunning && t.Target == tween.Target && t.Property == tween.Property) t.Kill();
        _running.RemoveAll(t => !t.IsRunning);
        tween.Begin(_runtime.Time);
        if (tween.IsRunning) _running.Add(tween);
    }

    internal void Advance()
    {
        foreach (var t in _running.ToArray())
        {
            try
            {
                t.Advance(_runtime.Time);
            }
            catch (Exception e)
            {
                t.Kill();
                Log.Error($"Tween of {t.Property} on '{t.Target.SceneObject.Name}' failed: {e.Message}");
            }
        }
        _running.RemoveAll(t => !t.IsRunning);
    }
}
