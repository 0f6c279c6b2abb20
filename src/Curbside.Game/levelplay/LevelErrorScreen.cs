using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// When the level's file is missing or broken: holds the car still and shows the reason with the
/// way back to the menu, instead of a course that is not there.
/// </summary>
public sealed class LevelErrorScreen : Behaviour
{
    /// <summary>The level of this scene, handed over when the scene is built.</summary>
    public LevelToPlay? level;
    public SceneObject? panel;
    public Text? message;
    public RigidBody? carBody;

    protected override void OnStart()
    {
        if (level?.Error is not { } error) return;
        if (message is not null) message.Content = error;
        panel?.SetActive(true);
        if (carBody is not null) carBody.Constraints = BodyConstraints.FreezeAll;
    }
}
