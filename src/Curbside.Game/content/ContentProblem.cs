namespace Curbside.Game;

/// <summary>One thing wrong with a content file: the file, the entry in it and the problem.</summary>
public sealed record ContentProblem(string File, string Entry, string Problem)
{
    public override string ToString() => $"{File}: {Entry}: {Problem}";
}

/// <summary>A content file that cannot be used; <see cref="Problems"/> holds everything found wrong with it, the first one first.</summary>
public class ContentFormatException : Exception
{
    public ContentFormatException(IReadOnlyList<ContentProblem> problems)
        : base(Describe(problems))
    {
        Problems = problems;
    }

    public ContentFormatException(string file, string entry, string problem)
        : this([new ContentProblem(file, entry, problem)])
    {
    }

    public IReadOnlyList<ContentProblem> Problems { get; }

    public string File => Problems[0].File;

    public string Entry => Problems[0].Entry;

    public string Problem => Problems[0].Problem;

    private static string Describe(IReadOnlyList<ContentProblem> problems)
    {
        if (problems.Count == 0) throw new ArgumentException("a format error needs at least one problem", nameof(problems));
        string first = problems[0].ToString();
        return problems.Count == 1 ? first : $"{first} (and {problems.Count - 1} more {(problems.Count == 2 ? "problem" : "problems")})";
    }
}

/// <summary>A level file that cannot be used, with the file, the entry and the problem.</summary>
public sealed class LevelFormatException : ContentFormatException
{
    public LevelFormatException(IReadOnlyList<ContentProblem> problems)
        : base(problems)
    {
    }

    public LevelFormatException(string file, string entry, string problem)
        : base(file, entry, problem)
    {
    }
}

/// <summary>A car model file that cannot be used, with the file, the entry and the problem.</summary>
public sealed class CarModelFormatException : ContentFormatException
{
    public CarModelFormatException(IReadOnlyList<ContentProblem> problems)
        : base(problems)
    {
    }

    public CarModelFormatException(string file, string entry, string problem)
        : base(file, entry, problem)
    {
    }
}
