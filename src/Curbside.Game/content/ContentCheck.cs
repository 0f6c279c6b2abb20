/*
 * Checks a content folder by running the readers over its files and gathering what they report
 * into one list. Run takes the levels, then the cars, then the promotion catalogue, and hands the
 * parsing to Read, which turns the exceptions it expects into entries of the shared list, so a
 * broken file does not stop the check of those after it. What the readers return is dropped; only
 * counts and problems reach the Report.
 */
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// Reads every level and car file of a content folder, and the promotion catalogue when the
/// folder has one, and lists everything wrong with them, for level designers
/// (<c>--check-content</c>) and for the tests.
/// </summary>
public static class ContentCheck
{
    public const string LevelFolder = "Levels";
    public const string CarFolder = "Cars";

    /// <summary>What a check found: how many files it read and every problem in them.</summary>
    public sealed record Report(int Levels, int Cars, IReadOnlyList<ContentProblem> Problems)
    {
        public bool Clean => Problems.Count == 0;

        /// <summary>How many settings files (the promotion catalogue) were read.</summary>
        public int Settings { get; init; }
    }

    public static Report Run(string contentRoot)
    {
        var problems = new List<ContentProblem>();
        string root = Path.GetFullPath(contentRoot);
        // A missing folder gives a report with one problem and zero counts instead of an
        // exception.
        if (!Directory.Exists(root))
            return new Report(0, 0, [new ContentProblem(contentRoot, "(folder)", "there is no such folder")]);
        var assets = new AssetStore(root);
        int levels = 0, cars = 0;
        foreach (var path in assets.List(LevelFolder))
        {
            levels++;
            string file = Shown(root, path);
            // A misnamed file is still parsed below, so one run can show both its naming and its
            // content errors.
            if (!IsNumbered(path, LevelFolder + "/Level_"))
                problems.Add(new ContentProblem(file, "(file)", "the game never loads it: level files are named Level_N.json (N = 1, 2, ...)"));
            Read(file, () => LevelReader.Parse(file, assets.ReadText(path)), problems);
        }
        foreach (var path in assets.List(CarFolder))
        {
            cars++;
            string file = Shown(root, path);
            if (!IsNumbered(path, CarFolder + "/"))
                problems.Add(new ContentProblem(file, "(file)", "the game never loads it: car files are named N.json (N = 1, 2, ...)"));
            Read(file, () => CarModelReader.Parse(file, assets.ReadText(path)), problems);
        }
        // The catalogue does not count here: a folder holding nothing but promotions still gets
        // this problem.
        if (levels + cars == 0)
            problems.Add(new ContentProblem(contentRoot, "(folder)", $"holds no level files ({LevelFolder}/Level_N.json) and no car files ({CarFolder}/N.json)"));
        int settings = 0;
        if (assets.Exists(PromotionCatalogue.AssetPath))
        {
            settings++;
            string file = Shown(root, PromotionCatalogue.AssetPath);
            Read(file, () => PromotionCatalogueReader.Parse(file, assets.ReadText(PromotionCatalogue.AssetPath)), problems);
        }
        return new Report(levels, cars, problems) { Settings = settings };
    }

    /// <summary>
    /// Exceptions other than the kinds caught here pass through and end the whole check.
    /// </summary>
    private static void Read(string file, Action read, List<ContentProblem> problems)
    {
        try
        {
            read();
        }
        catch (ContentFormatException e)
        {
            // Catching the base type covers the level and car exceptions too, and one file can add
            // several entries.
            problems.AddRange(e.Problems);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add(new ContentProblem(file, "(file)", $"could not be read ({e.Message})"));
        }
    }

    private static string Shown(string root, string assetPath) => Path.Combine(root, assetPath + ".json");

    /// <summary>
    /// Takes the path without its extension. Signs, spaces and numbers beyond int fail to parse,
    /// and a leading zero is refused: Levels/Level_12 passes, Levels/Level_0 and Levels/Level_01 do
    /// not. An empty rest fails the parse first, so the index after it stays in range.
    /// </summary>
    private static bool IsNumbered(string path, string prefix) =>
        path.StartsWith(prefix, StringComparison.Ordinal)
        && int.TryParse(path.AsSpan(prefix.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)
        && n >= 1 && path[prefix.Length] != '0';
}
