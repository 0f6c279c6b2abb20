using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// A short shake of the gameplay camera's viewpoint when the car crashes. It moves only what the
/// renderer sees (<see cref="Camera.ViewOffset"/>), never the camera's transform, so the crash
/// camera's swing is the same with or without it. The player's reduced-motion setting turns it off.
/// </summary>
public sealed class CameraShake : Behaviour
{
    public Camera? cam;

    /// <summary>Seconds a shake lasts.</summary>
    public float duration = 0.45f;

    /// <summary>Largest shift of the viewpoint, in metres, at the start of a shake.</summary>
    public float amplitude = 0.16f;

    // Its own numbers: a shake must not change the game's random sequence.
    private readonly Random _random = new(18);
    private float _left;
    private bool _wasOver;

    /// <summary>True while the player has asked for reduced motion.</summary>
    public bool ReducedMotion => GameSettings.ReducedMotion(Runtime);

    /// <summary>Starts a shake now (nothing when reduced motion is on).</summary>
    public void Shake()
    {
        if (ReducedMotion) return;
        _left = duration;
    }

    /// <summary>Runs every frame: a crash starts a shake; a running one dies away.</summary>
    protected override void OnFrame()
    {
        if (General.gameOver && !_wasOver) Shake();
        _wasOver = General.gameOver;
        if (cam is null) return;
        if (_left <= 0f)
        {
            cam.ViewOffset = Vector3.Zero;
            return;
        }
        _left = Math.Max(0f, _left - Time.FrameTime);
        float k = amplitude * (_left / duration) * (_left / duration);
        cam.ViewOffset = new Vector3(Next(), Next() * 0.7f, Next() * 0.4f) * k;
    }

    private float Next() => (float)_random.NextDouble() * 2f - 1f;

    /// <summary>Runs when the script is switched off: the view comes back to rest.</summary>
    protected override void OnDisabled()
    {
        _left = 0f;
        if (cam is not null) cam.ViewOffset = Vector3.Zero;
    }
}
