namespace Curbside.Game;

/// <summary>A promotion catalogue that cannot be used, with every problem found in it.</summary>
public sealed class PromotionFormatException : ContentFormatException
{
    public PromotionFormatException(IReadOnlyList<ContentProblem> problems)
        : base(problems)
    {
    }

    public PromotionFormatException(string file, string entry, string problem)
        : base(file, entry, problem)
    {
    }
}
