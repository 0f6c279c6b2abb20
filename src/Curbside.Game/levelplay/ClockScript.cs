/*
 * Hides its own object at start; SetUpClock shows it again and starts the sequence that later
 * hides it, while the frame step does the turning.
 */
using System.Collections;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>A small clock picture: once triggered it shows and turns for 3 seconds, then hides itself.</summary>
public sealed class ClockScript : Behaviour
{
    /// <summary>
    /// Set by the first SetUpClock and not cleared afterwards; hiding the object is what ends the
    /// turn.
    /// </summary>
    private bool RotateNow;
    public Text? CountText;
    public float RotateSpeed = 8f;

    protected override void OnStart() => SceneObject.SetActive(false);

    public void SetUpClock()
    {
        SceneObject.SetActive(true);
        RotateNow = true;
        StartSequence(CountDownStart());
    }

    private IEnumerator CountDownStart()
    {
        var second = new WaitScaled(1f);
        yield return second;
        yield return second;
        yield return second;
        SceneObject.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (!RotateNow) return;
        Log.Info("Start Rotating Now");
        // Scaling by frame time keeps the turning rate independent of the frame rate.
        Transform.LocalRotation *= Rotation.AngleAxis(RotateSpeed * Time.FrameTime, System.Numerics.Vector3.UnitZ);
    }
}
