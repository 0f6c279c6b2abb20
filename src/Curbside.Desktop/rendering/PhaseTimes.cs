using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Curbside.Desktop;

/// <summary>
/// Where a frame's drawing time goes, for finding what to make cheaper: with CURBSIDE_PROFILE=1
/// every phase of a frame waits for the GL to finish its work and is timed on its own, and the
/// medians are printed at the end of a --bench run. Waiting costs time itself, so the frame is
/// slower while this runs; compare the phases with each other, not with unprofiled frames.
/// With CURBSIDE_PROFILE=cpu the phases are timed as they run, without waiting: what the game's
/// own thread spends in each, including the waits the GL makes it sit through (a software GL
/// waits, for one, before a pass reads a picture that an earlier pass is still drawing).
/// </summary>
internal static partial class PhaseTimes
{
    private static readonly string? s_mode = Environment.GetEnvironmentVariable("CURBSIDE_PROFILE");

    public static readonly bool On = s_mode is "1" or "cpu";

    private static readonly bool s_waits = s_mode == "1";

    private static readonly Dictionary<string, List<double>> s_samples = new();
    private static readonly Dictionary<string, double> s_frame = new();
    private static string s_current = "outside drawing";
    private static long s_since = Stopwatch.GetTimestamp();

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();

    /// <summary>Ends the phase under way (once the GL has done its work) and starts <paramref name="next"/>.</summary>
    public static void Mark(string next)
    {
        if (!On) return;
        if (s_waits) GlFinish();
        long now = Stopwatch.GetTimestamp();
        s_frame[s_current] = s_frame.GetValueOrDefault(s_current) + Stopwatch.GetElapsedTime(s_since, now).TotalMilliseconds;
        s_current = next;
        s_since = Stopwatch.GetTimestamp();
    }

    /// <summary>Closes a frame's figures; the first <paramref name="skip"/> frames are left out.</summary>
    public static void EndFrame(long frame, int skip = 20)
    {
        if (!On) return;
        if (frame > skip)
        {
            foreach (var (phase, ms) in s_frame)
            {
                if (!s_samples.TryGetValue(phase, out var list)) s_samples[phase] = list = new();
                list.Add(ms);
            }
        }
        s_frame.Clear();
    }

    private static readonly Dictionary<string, int> s_counts = new();

    /// <summary>Counts an event (a cache missed, a map drawn anew) for the report.</summary>
    public static void Count(string what)
    {
        if (On) s_counts[what] = s_counts.GetValueOrDefault(what) + 1;
    }

    public static string Report()
    {
        var sb = new StringBuilder("phases (ms per frame, median over frames that have them):\n");
        foreach (var (what, n) in s_counts) sb.AppendLine(string.Create(CultureInfo.InvariantCulture, $"  {what}: {n} times"));
        double total = 0;
        foreach (var (phase, list) in s_samples.OrderByDescending(p => p.Value.Sum()))
        {
            double median = FrameStats.Percentile(list, 0.5);
            total += median;
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture, $"  {phase,-24} {median,7:0.00}   ({list.Count} frames)"));
        }
        sb.AppendLine(string.Create(CultureInfo.InvariantCulture, $"  {"sum of medians",-24} {total,7:0.00}"));
        return sb.ToString();
    }
}
