using System.Collections;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// Watches a wheel's ground contact. A wheel that stays in the air for 10 s marks the car stuck
/// (which ends the level); a wheel landing on the floor from a plank section shows the fall hint,
/// once per installation.
/// </summary>
public sealed class GetGroundHitScript : Behaviour
{
    public const float StuckDelay = 10f;

    public static CarController? CC;
    public static bool Stuck;
    public static bool Pause;

    public WheelCollider? WC;
    public bool incontact = true;
    public SceneObject? FellTutorial;
    public WaitScaled? wait;

    /// <summary>Runs once before the first frame: clears the shared marks and takes the wheel.</summary>
    protected override void OnStart()
    {
        Stuck = false;
        Pause = false;
        WC = SceneObject.GetComponent<WheelCollider>();
        wait = new WaitScaled(StuckDelay);
    }

    /// <summary>Runs every frame: the wheel watch, unless a reset is under way.</summary>
    protected override void OnFrame()
    {
        if (Pause || WC is null) return;
        if (!WC.GetGroundHit(out var hit))
        {
            incontact = false;
            StartSequence(CheckNoCollision());
            return;
        }
        incontact = true;
        if (hit.Collider is not null && hit.Collider.SceneObject.Tag == "Floor"
            && CC is not null && !CC.AllowedToTouchGround && !Prefs.HasKey("FallTutorial"))
        {
            FellTutorial?.SetActive(true);
            Prefs.SetInt("FallTutorial", 1);
        }
        StopAllSequences();
    }

    /// <summary>The stuck delay: 10 s of scaled time; still in the air at its end marks the car stuck.</summary>
    public IEnumerator CheckNoCollision()
    {
        if (General.gameOver) yield break;
        yield return wait;
        if (!incontact) Stuck = true;
    }
}
