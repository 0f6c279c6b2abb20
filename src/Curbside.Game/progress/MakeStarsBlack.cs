using Curbside.Engine;

namespace Curbside.Game;

/// <summary>Each time its group is shown, puts the star images back to their own colours (white tint).</summary>
public sealed class MakeStarsBlack : Behaviour
{
    public Image?[] starimages = Array.Empty<Image?>();

    /// <summary>Runs on every enabling.</summary>
    protected override void OnEnabled()
    {
        foreach (var image in starimages)
            if (image is not null) image.Color = Color.White;
    }
}
