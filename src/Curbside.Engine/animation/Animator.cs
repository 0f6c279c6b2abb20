namespace Curbside.Engine;

/// <summary>
/// Plays named states, each a function of its normalized time (0 at the start, 1 at the end)
/// over a length in seconds of scaled time. A state plays once and rests at its end. The
/// animator advances only while it is enabled.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, (float Length, Action<float> Apply)> _states = new(StringComparer.Ordinal);
    private float _time;

    /// <summary>The state playing (or resting at its end); null before the first <see cref="Play"/>.</summary>
    public string? CurrentState { get; private set; }

    /// <summary>How far the current state has got, 0 to 1.</summary>
    public float NormalizedTime => CurrentState is null ? 0f : Math.Clamp(_time / _states[CurrentState].Length, 0f, 1f);

    /// <summary>Adds (or replaces) a state of <paramref name="seconds"/> that applies itself through <paramref name="apply"/>.</summary>
    public void AddState(string name, float seconds, Action<float> apply)
    {
        ArgumentNullException.ThrowIfNull(apply);
        if (seconds <= 0f) throw new ArgumentOutOfRangeException(nameof(seconds), "A state needs a length above 0 seconds.");
        _states[name] = (seconds, apply);
    }

    /// <summary>Plays a state from a normalized time (the layer is accepted for callers that name one; there is one layer).</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (!_states.TryGetValue(stateName, out var state))
        {
            Log.Warning($"{this}: there is no animation state \"{stateName}\".");
            return;
        }
        CurrentState = stateName;
        _time = Math.Clamp(normalizedTime, 0f, 1f) * state.Length;
        state.Apply(NormalizedTime);
    }

    /// <summary>Runs every frame while enabled: the state moves on.</summary>
    protected override void OnFrame()
    {
        if (CurrentState is null) return;
        var state = _states[CurrentState];
        if (_time >= state.Length) return;
        _time += Time.FrameTime;
        state.Apply(NormalizedTime);
    }
}
