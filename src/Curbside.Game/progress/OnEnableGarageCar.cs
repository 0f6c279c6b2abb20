using Curbside.Engine;

namespace Curbside.Game;

/// <summary>On each garage car: when it goes on show, the garage learns which car it is and sets its lock state.</summary>
public sealed class OnEnableGarageCar : Behaviour
{
    public ManageCarBought? MBA;
    public SelectCar? SC;

    /// <summary>Runs each time the car is shown.</summary>
    protected override void OnEnabled()
    {
        if (SC is not null) SC.CurrentCar = SceneObject.Tag;
        MBA?.CheckIfBought(SceneObject.Tag);
    }
}
