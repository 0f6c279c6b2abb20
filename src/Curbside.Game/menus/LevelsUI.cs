using Curbside.Engine;

namespace Curbside.Game;

/// <summary>One slot of the level selection: its number, its button and its three stars.</summary>
public sealed class LevelsUI
{
    public Text? levelNo;
    public Button? levelButton;
    public Image?[] stars = Array.Empty<Image?>();
}
