using System.Collections;
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// Puts the car back, behind a brief screen fade, at the nearest reset point it has passed;
/// failing that at the point of the last reset; failing that at its starting pose. The reset
/// button of the driving screen calls <see cref="ResetToPredefined"/>.
/// </summary>
public sealed class ResetCarPosition : Behaviour, ICarReset
{
    /// <summary>The name of the reset point at the start of a plank section: a reset there lets the car touch the ground again.</summary>
    public const string InitialPointName = "InitialPoint";

    public CarController? CC;
    public Transform? CurrentCar;
    public Vector3 InitialPos;
    public Quaternion InitialRotation = Quaternion.Identity;
    public RigidBody? RB;
    public SceneObject? ScrenFadePanel;
    public SceneObject[] ZeroPoint = Array.Empty<SceneObject>();
    public SceneObject? PreviousPoint;
    public SceneObject? StartCarObject;
    public float MinimumDistance;
    public SceneObject? MinDistanceObj;

    /// <summary>The on-screen reset control; hidden with this object in a level that has no reset points.</summary>
    public SceneObject? ResetButton;

    /// <summary>How many times the car has been put back in this level.</summary>
    public int TimesUsed { get; private set; }

    /// <summary>Runs once before the first physics step, after the level layout is in place: finds the reset points.</summary>
    protected override void OnStart()
    {
        StartCarObject = Runtime.CreateObject("Start Car Object");
        PreviousPoint = null;
        ZeroPoint = Runtime.FindAllWithTag("ResetPoint").ToArray();
        if (ZeroPoint.Length == 0)
        {
            ResetButton?.SetActive(false);
            SceneObject.SetActive(false);
        }
    }

    /// <summary>The reset control: finds the target and starts the fade that moves the car there.</summary>
    public void ResetToPredefined()
    {
        MakeFellTutorialTrue();
        if (ZeroPoint.Length == 0 || CurrentCar is null) return;
        GetGroundHitScript.Pause = true;
        if (RB.Exists()) RB!.Constraints = BodyConstraints.FreezeAll;

        MinDistanceObj = null;
        MinimumDistance = float.PositiveInfinity;
        foreach (var point in ZeroPoint)
        {
            if (!point.Exists()) continue;
            float d = CalculateDistance(point);
            // Ties keep the point found first.
            if (MinDistanceObj is null || d < MinimumDistance)
            {
                MinDistanceObj = point;
                MinimumDistance = d;
            }
        }

        SceneObject target;
        if (MinDistanceObj?.GetComponent<RespawnAllowed>() is { AllowRespawn: true }) target = MinDistanceObj;
        else if (PreviousPoint.Exists()) target = PreviousPoint!;
        else
        {
            StartCarObject ??= Runtime.CreateObject("Start Car Object");
            StartCarObject.Transform.Position = InitialPos;
            StartCarObject.Transform.WorldRotation = InitialRotation;
            target = StartCarObject;
        }
        StartSequence(ScreenFade(target));
    }

    /// <summary>Straight-line distance from the car to an object.</summary>
    public float CalculateDistance(SceneObject D) =>
        CurrentCar is null ? float.PositiveInfinity : Vector3.Distance(CurrentCar.Position, D.Transform.Position);

    /// <summary>Moves the car to <paramref name="Z"/> behind the fade panel; the car may drive after 0.5 s, the wheel watch resumes after 3 s.</summary>
    public IEnumerator ScreenFade(SceneObject Z)
    {
        ScrenFadePanel?.SetActive(true);
        TimesUsed++;
        if (Z.Name == InitialPointName && CC is not null) CC.AllowedToTouchGround = true;
        var position = Z.Transform.Position;
        var rotation = Z.Transform.WorldRotation;
        if (CurrentCar is not null)
        {
            CurrentCar.Position = position;
            CurrentCar.WorldRotation = rotation;
        }
        // The body goes with its object at once, without sweeping through what lies between.
        if (RB.Exists()) RB!.Teleport(position, rotation);
        yield return new WaitScaled(0.5f);
        ScrenFadePanel?.SetActive(false);
        if (RB.Exists()) RB!.Constraints = BodyConstraints.None;
        yield return new WaitScaled(2.5f);
        GetGroundHitScript.Pause = false;
        PreviousPoint = Z;
    }

    /// <summary>After the first reset the fall hint is never shown.</summary>
    public void MakeFellTutorialTrue()
    {
        if (!Prefs.HasKey("FallTutorial")) Prefs.SetInt("FallTutorial", 1);
    }
}
