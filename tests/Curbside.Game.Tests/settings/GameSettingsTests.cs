/*
 * Checks how game settings are stored, validated and applied. Most tests build a runtime over a
 * PreferencesStore, get the settings through GameSettings.Of, then write values and read them back
 * from the settings, the store, the interface or the audio. The restart test opens one directory
 * twice, so the first store must be flushed and closed before the second is opened.
 */
using Curbside.Engine;

namespace Curbside.Game.Tests;

public sealed class GameSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has a directory of
    /// its own, deleted by Dispose.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("curbside-settings-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Each call makes a new Runtime, so two results share only what the store kept. That is how a
    /// restart is imitated.
    /// </summary>
    private GameSettings Fresh(PreferencesStore prefs) => GameSettings.Of(new Runtime(new RuntimeOptions { Preferences = prefs }));

    /// <summary>
    /// Collects the text of the warnings logged while the action runs. The sink is disposed as soon
    /// as the action returns, so callers must do the work they want watched inside it.
    /// </summary>
    private static List<string> Warnings(Action run)
    {
        var lines = new List<string>();
        using (Log.AddSink(l => { if (l.Level == LogLevel.Warning) lines.Add(l.Text); })) run();
        return lines;
    }

    /// <summary>A value other than the default for every setting; the preset parts make a combination no preset has.</summary>
    private static int Changed(Setting s) => s == Settings.Quality ? (int)QualityPreset.Custom
        : s == Settings.RenderScale ? 50
        : s.Default == s.Max ? s.Stepped(s.Max, -1, wrap: false) : s.Max;

    /// <summary>
    /// Writes each setting except Quality and expects all of them back. Quality is not written
    /// because choosing a preset sets the preset parts too; it must come back as Custom, since the
    /// parts written match no preset.
    /// </summary>
    [Fact]
    public void EverySettingAndBindingSurvivesARestart()
    {
        using (var prefs = PreferencesStore.Open(_dir))
        {
            var s = Fresh(prefs);
            foreach (var setting in Settings.All)
                if (setting != Settings.Quality) s.Set(setting, Changed(setting));
            // Only slot 0 is replaced, so the second key, Up, must still be there after the
            // reopening.
            s.Bindings.BindKey(DrivingAction.Gas, 0, Key.G);
            // North belongs to Camera at this point. Binding it to Pause hands Pause's old button,
            // Start, to Camera, so two bindings have to be kept.
            s.Bindings.BindButton(DrivingAction.Pause, GamepadButton.North);
            prefs.Flush();
        }

        using var reopened = PreferencesStore.Open(_dir);
        var after = Fresh(reopened);
        foreach (var setting in Settings.All) Assert.True(Changed(setting) == after.Get(setting), $"{setting.Key}: {after.Get(setting)}");
        Assert.Equal(new[] { Key.G, Key.Up }, after.Bindings.Keys(DrivingAction.Gas));
        Assert.Equal(GamepadButton.North, after.Bindings.ButtonFor(DrivingAction.Pause));
        Assert.Equal(GamepadButton.Start, after.Bindings.ButtonFor(DrivingAction.Camera)); // the swap was kept too
    }

    /// <summary>
    /// Each case stores one value that cannot be used: a number the setting does not allow, text
    /// where a number belongs, a number where key names belong, or a name that is no key or button.
    /// Just that entry may fall back to its default, with one warning that names its key.
    /// </summary>
    [Theory]
    [InlineData("Settings.MasterVolume", 250)]
    [InlineData("Settings.MasterVolume", 55)] // between the steps the screen offers
    [InlineData("Settings.InterfaceScale", 20)]
    [InlineData("Settings.Shadows", 2)]
    [InlineData("Controller", 7)]
    [InlineData("Settings.FieldOfView", "wide")]
    [InlineData("Settings.Keys.Gas", "W Banana")]
    [InlineData("Settings.Keys.Brake", 3)]
    [InlineData("Settings.Pad.Pause", "Trigger")]
    public void ABadStoredValueFallsBackAloneWithOneWarning(string key, object stored)
    {
        var prefs = PreferencesStore.InMemory();
        prefs.SetInt("Settings.EngineVolume", 30);
        prefs.SetString("Settings.Keys.Camera", "X");
        prefs.SetInt("LevelsUnlocked", 9);
        // The type of the test value picks the store method, so a case can put a value of the
        // wrong type under a key, such as the number 3 for the brake keys.
        if (stored is int i) prefs.SetInt(key, i);
        else prefs.SetString(key, (string)stored);

        // The settings are made inside the watched action, so warnings given while the stored
        // bindings are read count too.
        GameSettings s = null!;
        var warnings = Warnings(() => s = Fresh(prefs));
        // Null for the binding cases, whose keys are not in Settings.All; those are checked
        // through Bindings instead.
        var bad = Settings.All.FirstOrDefault(x => x.Key == key);
        if (bad is not null) Assert.Equal(bad.Default, s.Get(bad));
        // For "W Banana" this shows that one unknown name drops the whole entry: W is not kept
        // alone, and both default keys return.
        Assert.Equal(ControlBindings.DefaultKeys(DrivingAction.Gas), s.Bindings.Keys(DrivingAction.Gas));
        Assert.Single(warnings);
        Assert.Contains(key, warnings[0]);

        // Everything else is as stored, and reading again tells nothing new.
        Assert.Equal(30, s.Get(Settings.EngineVolume));
        Assert.Equal(new[] { Key.X }, s.Bindings.Keys(DrivingAction.Camera));
        Assert.Equal(9, prefs.GetInt("LevelsUnlocked"));
        // A bad value is reported once, not at each read. The binding cases have no setting to
        // read again, so they read the master volume.
        Assert.Empty(Warnings(() => s.Get(bad ?? Settings.MasterVolume)));
        if (key == "Settings.Keys.Brake") Assert.Equal(ControlBindings.DefaultKeys(DrivingAction.Brake), s.Bindings.Keys(DrivingAction.Brake));
        if (key == "Settings.Pad.Pause") Assert.Equal(GamepadButton.Start, s.Bindings.ButtonFor(DrivingAction.Pause));
    }

    [Fact]
    public void AnEmptyStoreReadsEveryDefaultOnTheDefaultPreset()
    {
        var s = Fresh(PreferencesStore.InMemory());
        Assert.Equal(GraphicsPresets.Default, s.Preset);
        // Matching gets the getter itself and finds the preset from the values it reads, so the
        // defaults of the parts must equal those of the default preset.
        Assert.Equal(GraphicsPresets.Default, GraphicsPresets.Matching(s.Get));
        Assert.Equal(2, s.Get(Settings.ControlMode));
    }

    [Theory]
    [InlineData(QualityPreset.Low)]
    [InlineData(QualityPreset.Medium)]
    [InlineData(QualityPreset.High)]
    public void EachPresetSetsWhatItSays(QualityPreset preset)
    {
        var s = Fresh(PreferencesStore.InMemory());
        s.Set(Settings.RenderScale, 50); // start from a custom mix
        Assert.Equal(QualityPreset.Custom, s.Preset);

        s.Set(Settings.Quality, (int)preset);
        var values = GraphicsPresets.Values(preset);
        // Values and Settings.PresetParts run in the same order: entry i of one belongs to entry i
        // of the other. Reordering just one of them breaks this.
        for (int i = 0; i < values.Length; i++) Assert.Equal(values[i], s.Get(Settings.PresetParts[i]));
        Assert.Equal(preset, s.Preset);

        // One part changed by hand makes the preset Custom; changed back, the preset is found again.
        var part = Settings.Shadows;
        int was = s.Get(part);
        // Shadows is 0 or 1, so 1 - was always flips it.
        s.Set(part, 1 - was);
        Assert.Equal(QualityPreset.Custom, s.Preset);
        s.Set(part, was);
        Assert.Equal(preset, s.Preset);
    }

    /// <summary>
    /// Compares the presets part by part. Equal values are allowed, since two presets may share a
    /// part, and the last two checks make sure that neighbouring presets still differ somewhere.
    /// </summary>
    [Fact]
    public void PresetsGoFromCheapToCostly()
    {
        var low = GraphicsPresets.Values(QualityPreset.Low);
        var medium = GraphicsPresets.Values(QualityPreset.Medium);
        var high = GraphicsPresets.Values(QualityPreset.High);
        for (int i = 0; i < low.Length; i++)
        {
            Assert.True(low[i] <= medium[i], $"{Settings.PresetParts[i].Key}: Low above Medium");
            Assert.True(medium[i] <= high[i], $"{Settings.PresetParts[i].Key}: Medium above High");
        }
        Assert.NotEqual(low, medium);
        Assert.NotEqual(medium, high);
    }

    [Fact]
    public void TheControlModeIsTheDrivingScreensOwnKey()
    {
        var prefs = PreferencesStore.InMemory();
        var s = Fresh(prefs);
        s.Set(Settings.ControlMode, 3);
        Assert.Equal(3, prefs.GetInt("Controller"));
        // Written straight to the store, past GameSettings. The next Get must see it, so a value
        // remembered from the Set above would fail here.
        prefs.SetInt("Controller", 1); // the mode button on the driving screen
        Assert.Equal(1, s.Get(Settings.ControlMode));
    }

    [Fact]
    public void InterfaceScaleAndPaletteReachTheInterface()
    {
        var rt = new Runtime();
        var s = GameSettings.Of(rt);
        // Scale 1 and no filter are the state before any setting is changed, so the values below
        // can only come from the two Set calls.
        Assert.Equal(1f, rt.Interface.Scale);
        Assert.Null(rt.Interface.ColourFilter);
        s.Set(Settings.InterfaceScale, 150);
        s.Set(Settings.ColourBlind, 1);
        Assert.Equal(1.5f, rt.Interface.Scale);
        Assert.Equal(InterfacePalette.ColourBlind(InterfaceKit.Go), rt.Interface.ColourFilter!(InterfaceKit.Go));
    }

    /// <summary>
    /// The expected gain is master times the volume of the clip's group, as fractions: engine_loop
    /// gives 0.8 × 0.5 = 0.4 and click gives 0.5 × 0.6 = 0.3. The star case has effects at 0 and
    /// still expects 1, so that clip follows the interface volume. Mute gives 0 whatever the
    /// volumes are.
    /// </summary>
    [Theory]
    [InlineData("engine_loop", 80, 50, 100, 100, false, 0.4f)]
    [InlineData("engine_start", 100, 30, 100, 100, false, 0.3f)]
    [InlineData("click", 50, 100, 100, 60, false, 0.3f)]
    [InlineData("star", 100, 100, 0, 100, false, 1f)]
    [InlineData("crash", 100, 100, 20, 0, false, 0.2f)]
    [InlineData("success", 100, 100, 100, 100, true, 0f)]
    public void EachSoundFollowsMasterItsOwnVolumeAndMute(string clip, int master, int engine, int effects, int ui, bool mute, float gain)
    {
        var rt = new Runtime();
        var s = GameSettings.Of(rt);
        Assert.Equal(1f, rt.Audio.Gain(clip));
        s.Set(Settings.MasterVolume, master);
        s.Set(Settings.EngineVolume, engine);
        s.Set(Settings.EffectsVolume, effects);
        s.Set(Settings.InterfaceVolume, ui);
        s.Set(Settings.Mute, mute ? 1 : 0);
        // The 3 is the number of decimal places compared, which absorbs float rounding in the
        // product.
        Assert.Equal(gain, rt.Audio.Gain(clip), 3);
    }
}
