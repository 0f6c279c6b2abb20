namespace Curbside.Game;

public enum QualityPreset
{
    Low,
    Medium,
    High,
    Custom,
}

/// <summary>
/// What each quality preset sets. Chosen from frame costs measured with --bench on a software
/// renderer at 1280×720 (the figures are in the commit that set them): anti-aliasing and the
/// shadow pass cost the most there; reflections only matter on the few mirror-floored levels.
/// </summary>
public static class GraphicsPresets
{
    /// <summary>The preset of a fresh install: the one that keeps 60 frames per second on a software renderer at 1280×720.</summary>
    public const QualityPreset Default = QualityPreset.Medium;

    /// <summary>The values of <see cref="Settings.PresetParts"/> for a preset, in that order (anti-aliasing, shadows, shadow resolution, reflections, render scale).</summary>
    public static int[] Values(QualityPreset preset) => preset switch
    {
        QualityPreset.Low => new[] { 0, 0, 1, 0, 75 },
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
