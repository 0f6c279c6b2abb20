/*
 * Collects frame times in seconds and reports their median and 95th percentile in milliseconds.
 * Add appends to all three lists together, so they keep the same length and Count can read just
 * one.
 */
using System.Globalization;

namespace Curbside.Desktop;

/// <summary>Frame times of a benchmark run, split into simulation and drawing.</summary>
internal sealed class FrameStats
{
    private readonly List<double> _total = new();
    private readonly List<double> _simulation = new();
    private readonly List<double> _drawing = new();

    public int Count => _total.Count;

    public void Add(double totalSeconds, double drawingSeconds)
    {
        _total.Add(totalSeconds);
        _drawing.Add(drawingSeconds);
        // Simulation is whatever drawing did not take, held at 0 or more. The headless loop passes
        // 0 for drawing, so there the whole frame counts as simulation.
        _simulation.Add(Math.Max(0, totalSeconds - drawingSeconds));
    }

    /// <summary>The value below which the given fraction of the samples lie (nearest rank).</summary>
    public static double Percentile(IReadOnlyList<double> values, double fraction)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.Order().ToArray();
        // With 10 samples, 0.95 gives ceil(9.5) - 1 = 9, the largest, and 0.5 gives index 4, the
        // fifth smallest. The clamp covers a fraction of 0, which would give -1.
        int rank = (int)Math.Ceiling(fraction * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    public string Report(string title)
    {
        string Line(string name, IReadOnlyList<double> v) => string.Format(CultureInfo.InvariantCulture,
            "  {0,-11} median {1,7:0.00} ms   p95 {2,7:0.00} ms", name, Percentile(v, 0.5) * 1000, Percentile(v, 0.95) * 1000);
        return $"{title}: {Count} frames\n{Line("frame", _total)}\n{Line("simulation", _simulation)}\n{Line("drawing", _drawing)}";
    }
}
