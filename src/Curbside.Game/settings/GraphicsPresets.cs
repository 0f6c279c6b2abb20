namespace Curbside.Game;

public enum QualityPreset
{
    Low,
    Medium,
    High,
    Custom,
}

/// <summary>
/// What each quality preset sets, chosen from frame costs measured with --bench on a software
/// renderer (llvmpipe) at 1280×720, presets side by side and interleaved: against a frame with
/// no anti-aliasing, shadows or reflections, the 1024² shadow map costs about 1.5× (the pass and
/// the filtered reads in every lit pixel), the 2048² map 1.8×, 4× MSAA (the anti-aliasing of the
/// time) 2.2×, all of it together 2.5×; drawing the scene at 75 % or 50 % of the window's size saved little or nothing (the
/// frame's fixed costs are at full size), so no preset lowers the render scale. Only the cheapest
/// kept 60 frames per second there, so a fresh install starts on it.
/// </summary>
public static class GraphicsPresets
{
    /// <summary>The preset of a fresh install: the one that keeps 60 frames per second on a software renderer at 1280×720.</summary>
    public const QualityPreset Default = QualityPreset.Low;

    /// <summary>The values of <see cref="Settings.PresetParts"/> for a preset, in that order (anti-aliasing, shadows, shadow resolution, reflections, render scale).</summary>
    public static int[] Values(QualityPreset preset) => preset switch
    {
        QualityPreset.Low => new[] { 0, 0, 1, 0, 100 },
        QualityPreset.Medium => new[] { 0, 1, 1, 1, 100 },
        QualityPreset.High => new[] { 1, 1, 2, 1, 100 },
        _ => throw new ArgumentOutOfRangeException(nameof(preset), preset, "Custom is whatever the parts are; it sets nothing"),
    };

    /// <summary>The preset whose values the parts hold now, or Custom.</summary>
    public static QualityPreset Matching(Func<Setting, int> get)
    {
        foreach (var p in new[] { QualityPreset.Low, QualityPreset.Medium, QualityPreset.High })
        {
            var values = Values(p);
            bool all = true;
            for (int i = 0; i < values.Length; i++) all &= get(Settings.PresetParts[i]) == values[i];
            if (all) return p;
        }
        return QualityPreset.Custom;
    }
}
