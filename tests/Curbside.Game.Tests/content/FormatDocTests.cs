/*
 * Keeps content/FORMAT.md in step with the code that reads the files it describes. FormatFile
 * finds the document in the source tree, then one test compares its key tables with what
 * FormatDoc.Update would write, and another parses its JSON examples with the real readers. The
 * last test feeds Update broken markers directly.
 */
namespace Curbside.Game.Tests;

[Collection("Format document")]
public sealed class FormatDocTests
{
    /// <summary>content/FORMAT.md of the source tree (not the copy next to the tests).</summary>
    private static string FormatFile()
    {
        // Walks up from the test binaries. Requiring the solution file beside content keeps a copy
        // of the document in the output folder from being taken.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content", "FORMAT.md");
            if (File.Exists(Path.Combine(dir.FullName, "Curbside.slnx")) && File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("content/FORMAT.md not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void TheKeyTablesOfTheFormatDocumentMatchTheDeclarations()
    {
        string file = FormatFile();
        // Line endings are unified first, so a checkout with CRLF does not count as a difference.
        string text = File.ReadAllText(file).Replace("\r\n", "\n", StringComparison.Ordinal);
        Assert.True(FormatDoc.Update(text) == text,
            $"{file} says otherwise than the game's declarations: run `dotnet run --project src/Curbside.Desktop -- --write-format-doc content/FORMAT.md`");
    }

    [Fact]
    public void TheExamplesOfTheFormatDocumentRead()
    {
        string text = File.ReadAllText(FormatFile());
        // Skip(1) drops the text before the first fence, and each remaining part is cut at its
        // closing fence. The blocks are used by position: level, car, promotion.
        var blocks = text.Split("```json\n").Skip(1).Select(b => b[..b.IndexOf("```", StringComparison.Ordinal)]).ToArray();
        Assert.Equal(3, blocks.Length);
        var level = LevelReader.Parse("FORMAT.md level example", blocks[0]);
        Assert.Contains(level.Pieces, p => p.Kind == "bay");
        Assert.Equal(3, CarModelReader.Parse("FORMAT.md car example", blocks[1]).Parts.Count);
        var promotion = PromotionCatalogueReader.Parse("FORMAT.md promotion example", blocks[2]);
        Assert.Equal("https://curbside.example/games", promotion.Button[1].Link);
    }

    /// <summary>
    /// The first text has a proper pair of markers but is incomplete, the second names an unknown
    /// table, and the third lacks its end marker.
    /// </summary>
    [Theory]
    [InlineData("<!-- keys: level -->\n<!-- end keys -->", "leaves out")]
    [InlineData("<!-- keys: nothing -->\n<!-- end keys -->", "names no table")]
    [InlineData("<!-- keys: level -->\n", "has no")]
    public void ABrokenDocumentIsRefusedRatherThanHalfWritten(string markdown, string problem)
    {
        var e = Assert.Throws<FormatException>(() => FormatDoc.Update(markdown));
        Assert.Contains(problem, e.Message);
    }
}
