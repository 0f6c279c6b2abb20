using Curbside.Engine;

namespace Curbside.Game;

/// <summary>The gameplay camera's opening move (its animator): a short glide towards the car until the level starts.</summary>
public sealed class CameraIntro : Behaviour
{
}
