using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// On the START ENGINE button: while the player presses the gas with the engine not started (the
/// button still shown), the button pulses and shows its key, so they find how to start it.
/// </summary>
public sealed class StartEnginePrompt : Behaviour
{
    public KeyChip? chip;

    /// <summary>Seconds the pulse goes on after the gas is let go.</summary>
    public float lingerSeconds = 1.5f;

    public float pulseAmount = 0.08f;

    private float _left;
    private float _phase;

    /// <summary>Whether the button is pulsing now.</summary>
    public bool Pulsing => _left > 0f;

    /// <summary>Runs every frame: reads the gas and moves the pulse on in real time (a paused game still shows it).</summary>
    protected override void OnFrame()
    {
        var g = General.Instance;
        bool gas = g.Exists() && g!.Runtime == Runtime && g.isGasPressed;
        float dt = Time.UnscaledFrameTime;
        if (gas) _left = lingerSeconds;
        else _left = MathF.Max(0f, _left - dt);
        if (_left > 0f)
        {
            _phase += dt;
            float k = GameSettings.ReducedMotion(Runtime) ? 1f : 1f + pulseAmount * (0.5f + 0.5f * MathF.Sin(_phase * MathF.Tau * 1.6f));
            Transform.LocalScale = new Vector3(k, k, 1f);
            if (chip is not null) chip.forced = true;
        }
        else
        {
            _phase = 0f;
            Transform.LocalScale = Vector3.One;
        }
    }
}
