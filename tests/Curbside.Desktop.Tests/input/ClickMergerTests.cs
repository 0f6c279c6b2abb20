/*
 * Checks how ClickMerger combines the button state raylib reports with counts of raw presses and
 * releases, so that a click falling between two frames is still seen once. Each case is a small
 * script of frames: Parse turns a word into the arguments of one Step call, and the answers are
 * joined into a string of digits to compare with the expected one.
 */
namespace Curbside.Desktop.Tests;

public sealed class ClickMergerTests
{
    /// <summary>
    /// Frames as words: "D" raylib has the button down, "u" up; "+N" raw presses and "-N" raw
    /// releases since the frame before; "x" the window is unfocused or the pointer outside it.
    /// The expected states are one digit a frame, 1 for down.
    /// </summary>
    [Theory]
    [InlineData("a click between two frames is pressed now and released next", "u u+1-1 u u", "0100")]
    [InlineData("a click raylib saw is not doubled", "u D+1 D u-1 u u", "011000")]
    [InlineData("a click raylib saw whose release came in the same drain", "u D+1-1 u u", "0100")]
    [InlineData("a raw press a frame ahead of raylib's is raylib's", "u u+1 D D-1 u u", "001100")]
    [InlineData("a raylib click whose raw twin comes late", "u D u u+1-1 u", "01000")]
    [InlineData("a lost click whose release shows a frame after its press", "u u+1 u-1 u u", "00100")]
    [InlineData("a press alone follows raylib's state", "u D+1 D D u-1", "01110")]
    [InlineData("a press raylib never sees is not a click", "u u+1 u u", "0000")]
    [InlineData("a press held where raylib never saw it is someone else's", "u u+1 u u u-1 u", "000000")]
    [InlineData("two clicks in one frame are one click", "u u+2-2 u u u", "01000")]
    [InlineData("a click while unfocused or outside the window is ignored", "u u+1-1x u u", "0000")]
    [InlineData("a press outside released inside is ignored", "u u+1x u-1 u", "0000")]
    [InlineData("raylib's own press while a recovered click lets go follows a frame late", "u u+1-1 D+1 D u-1 u", "010100")]
    [InlineData("a quick press raylib saw during a recovered release still clicks", "u u+1-1 D+1-1 u u", "01010")]
    [InlineData("a lost click every frame still counts every other frame", "u u+1-1 u+1-1 u+1-1 u u", "010100")]
    [InlineData("with no raw events raylib's state is kept as it is", "u D D u D u", "011010")]
    public void MergesRaylibsButtonStateWithTheRawClicks(string what, string frames, string expected)
    {
        // One merger serves the whole script, since an answer depends on the frames before it: in
        // "u u+1 u-1 u u" the press shows nothing until its release arrives a frame later, giving
        // 00100.
        var merger = new ClickMerger();
        var got = new System.Text.StringBuilder();
        foreach (string word in frames.Split(' '))
        {
            var (down, presses, releases, inWindow) = Parse(word);
            got.Append(merger.Step(down, presses, releases, inWindow) ? '1' : '0');
        }
        // Compared by hand so that a failure names the case in words.
        Assert.True(expected == got.ToString(), $"{what}: expected {expected}, got {got}");
    }

    /// <summary>
    /// For example, "u+1-1x" gives (false, 1, 1, false).
    /// </summary>
    private static (bool Down, int Presses, int Releases, bool InWindow) Parse(string word)
    {
        int presses = 0, releases = 0;
        for (int i = 1; i < word.Length; i++)
        {
            // The ++i steps onto the digit after the sign, so a count is one digit, 0 to 9.
            if (word[i] == '+') presses = word[++i] - '0';
            else if (word[i] == '-') releases = word[++i] - '0';
        }
        return (word[0] == 'D', presses, releases, !word.Contains('x'));
    }
}
