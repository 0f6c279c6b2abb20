namespace Curbside.Desktop.Tests;

public sealed class TileRunsTests
{
    // Rows of marks ('#' marked, '.' not), and the runs of marked tiles expected as row:first-end.
    [Theory]
    [InlineData(new[] { "...." }, "")]
    [InlineData(new[] { "####" }, "0:0-4")]
    [InlineData(new[] { "#..#", ".##." }, "0:0-1 0:3-4 1:1-3")]
    [InlineData(new[] { "##.#", "....", "#..." }, "0:0-2 0:3-4 2:0-1")]
    public void RunsFollowEachRowAndStopAtItsEnd(string[] rows, string expected)
    {
        var marks = string.Concat(rows).Select(c => c == '#').ToArray();
        var runs = new List<string>();
        foreach (var (row, first, end) in new TileRuns(marks, rows[0].Length, marked: true)) runs.Add($"{row}:{first}-{end}");
        Assert.Equal(expected, string.Join(' ', runs));

        // The unmarked runs are the rest of each row: together the two cover every tile once.
        int covered = runs.Count == 0 ? 0 : runs.Sum(r => int.Parse(r.Split('-')[1]) - int.Parse(r.Split(':')[1].Split('-')[0]));
        foreach (var (_, first, end) in new TileRuns(marks, rows[0].Length, marked: false)) covered += end - first;
        Assert.Equal(marks.Length, covered);
    }
}
