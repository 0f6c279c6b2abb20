using Curbside.Engine;

namespace Curbside.Game;

/// <summary>Hides its object as soon as the game's time stands still (time scale exactly 0).</summary>
public sealed class OnPauseDisable : Behaviour
{
    /// <summary>Runs every frame while the object is shown.</summary>
    protected override void OnFrame()
    {
        if (Time.TimeScale == 0f) SceneObject.SetActive(false);
    }
}
