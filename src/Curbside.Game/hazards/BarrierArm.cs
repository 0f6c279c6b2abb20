using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// On the moving arm of a closing barrier, whose body reports its own contacts: hands them to
/// the barrier, which stands on the fixed post with the trigger volume.
/// </summary>
public sealed class BarrierArm : Behaviour
{
    public ClosingBarrier? Owner;

    /// <summary>Runs when a body begins touching the arm.</summary>
    protected override void OnContactBegin(Contact contact)
    {
        if (Owner.Exists() && Owner!.IsActiveAndEnabled) Owner.ArmTouched(contact);
    }
}
