using Curbside.Game;

namespace Curbside.Desktop;

/// <summary>
/// The drawing settings as this run uses them: the player's stored choices, except where the
/// command line (--no-shadows) or the environment (CURBSIDE_MSAA) says otherwise for this run.
/// The overrides are never written back, so the stored choices are there again next time.
/// </summary>
internal readonly record struct DisplaySettings(bool AntiAliasing, int ShadowMapSize, float RenderScale, int WindowMode, bool VSync, int FrameCap)
{
    public const string MsaaVariable = "CURBSIDE_MSAA";

    /// <summary>The settings for this run; <paramref name="msaaVariable"/> is the value of CURBSIDE_MSAA ("0" off, anything else on, unset or empty: the stored choice).</summary>
    public static DisplaySettings Of(GameSettings s, bool noShadows, string? msaaVariable) => new(
        AntiAliasing: string.IsNullOrEmpty(msaaVariable) ? s.IsOn(Settings.AntiAliasing) : msaaVariable != "0",
        ShadowMapSize: noShadows || !s.IsOn(Settings.Shadows) ? 0 : Settings.ShadowMapSize(s.Get(Settings.ShadowResolution)),
        RenderScale: s.Get(Settings.RenderScale) / 100f,
        WindowMode: s.Get(Settings.WindowMode),
        VSync: s.IsOn(Settings.VSync),
        FrameCap: Settings.FrameRate(s.Get(Settings.FrameCap)));
}
