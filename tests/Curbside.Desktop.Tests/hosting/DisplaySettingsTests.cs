/*
 * Checks how the display settings of one run come from the stored choices, the shadow switch and
 * the antialiasing variable.
 */
using Curbside.Engine;
using Curbside.Game;

namespace Curbside.Desktop.Tests;

public sealed class DisplaySettingsTests
{
    // The stored choice, then what --no-shadows and CURBSIDE_MSAA make of it for one run.
    [Theory]
    [InlineData(1, 1, false, null, true, 2048)]
    [InlineData(1, 1, false, "", true, 2048)]
    [InlineData(1, 1, true, "0", false, 0)]
    [InlineData(0, 1, false, "1", true, 2048)]
    [InlineData(0, 0, false, "4", true, 0)]
    [InlineData(1, 0, false, null, true, 0)]
    public void TheRunsOverridesWinOverTheStoredChoicesAndAreNotKept(int storedMsaa, int storedShadows, bool noShadows, string? msaaVariable, bool msaa, int shadowMap)
    {
        var prefs = PreferencesStore.InMemory();
        var s = GameSettings.Of(new Runtime(new RuntimeOptions { Preferences = prefs }));
        s.Set(Settings.AntiAliasing, storedMsaa);
        s.Set(Settings.Shadows, storedShadows);
        // Resolution choice 2 gives a 2048 map while shadows are on; the stored choice or the
        // switch turning them off gives 0.
        s.Set(Settings.ShadowResolution, 2);

        var d = DisplaySettings.Of(s, noShadows, msaaVariable);
        Assert.Equal(msaa, d.AntiAliasing);
        Assert.Equal(shadowMap, d.ShadowMapSize);
        // Reads the store itself: in the third case the run has both features off, yet both stored
        // values must still be 1.
        Assert.Equal(storedMsaa, prefs.GetInt(Settings.AntiAliasing.Key));
        Assert.Equal(storedShadows, prefs.GetInt(Settings.Shadows.Key));
    }
}
