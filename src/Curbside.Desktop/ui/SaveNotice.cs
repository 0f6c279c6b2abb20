using System.Numerics;
using Curbside.Engine;
using Raylib_cs;

namespace Curbside.Desktop;

/// <summary>
/// A banner across the top of the window when progress stops being saved (the data folder cannot
/// be written, another window holds it, the disk is full): each problem is shown once, for a few
/// seconds, over whatever is on screen, and play goes on under it.
/// </summary>
internal sealed class SaveNotice
{
    /// <summary>Seconds of real time the banner stays up.</summary>
    public const double ShowSeconds = 15;

    private readonly FontSet _fonts;
    private int _seenProblems;
    private string? _text;
    private double _until;

    public SaveNotice(FontSet fonts)
    {
        _fonts = fonts;
    }

    public void Draw(Runtime runtime, int width, int height)
    {
        var prefs = runtime.Prefs;
        double now = runtime.Time.RealTime;
        if (prefs.ProblemCount != _seenProblems)
        {
            _seenProblems = prefs.ProblemCount;
            _text = prefs.SaveProblem;
            _until = now + ShowSeconds;
        }
        if (_text is null || now >= _until) return;

        float scale = Math.Max(0.5f, Math.Min(width / 1280f, height / 720f));
        float size = 22f * scale, pad = 12f * scale;
        var font = _fonts.Pick(bold: false, size);
        var lines = Wrap(font, _text, size, width - 2 * pad);
        float lineHeight = size * 1.25f;
        float bannerHeight = lines.Count * lineHeight + 2 * pad;
        Raylib.DrawRectangle(0, 0, width, (int)bannerHeight, new Raylib_cs.Color(150, 30, 30, 230));
        for (int i = 0; i < lines.Count; i++)
            Raylib.DrawTextEx(font, lines[i], new Vector2(pad, pad + i * lineHeight), size, size / 24f, Raylib_cs.Color.White);
    }

    private static List<string> Wrap(Font font, string text, float size, float maxWidth)
    {
        var lines = new List<string>();
        string line = "";
        foreach (string word in text.Split(' '))
        {
            string tried = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Raylib.MeasureTextEx(font, tried, size, size / 24f).X > maxWidth)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = tried;
            }
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}
