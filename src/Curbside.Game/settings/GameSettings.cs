using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// The player's settings for this run, read from and written to the preferences store at once
/// (the store writes its file atomically at the end of the frame). A stored value that is out of
/// range or not a whole number reads as that setting's default, with one warning; the stored
/// value is left as it is until the player changes the setting.
/// </summary>
public sealed class GameSettings
{
    private readonly PreferencesStore _prefs;
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    private GameSettings(PreferencesStore prefs)
    {
        _prefs = prefs;
        Bindings = new ControlBindings(prefs);
        Bindings.Changed += () => Version++;
        foreach (var s in Settings.All) Get(s); // every bad value is told once, at start
    }

    /// <summary>The settings of a run, made (and read) on first use.</summary>
    public static GameSettings Of(Runtime rt) => rt.Context.Find<GameSettings>() ?? Make(rt);

    // Apart from Of, which runs every frame: the closure below would otherwise be made on every call.
    private static GameSettings Make(Runtime rt)
    {
        var made = new GameSettings(rt.Prefs);
        rt.Context.Set(made);
        ApplyToInterface(rt, made);
        made.Changed += _ => ApplyToInterface(rt, made);
        return made;
    }

    /// <summary>The settings the engine follows: the interface's scale and palette, the sound's volumes.</summary>
    private static void ApplyToInterface(Runtime rt, GameSettings s)
    {
        rt.Audio.Mix = s.Volume;
        rt.Interface.Scale = s.Get(Settings.InterfaceScale) / 100f;
        rt.Interface.ColourFilter = InterfacePalette.Filter(s.IsOn(Settings.ColourBlind), s.IsOn(Settings.HighContrast));
    }

    public ControlBindings Bindings { get; }

    /// <summary>Counts every change (a setting or a binding), so what follows the settings can tell when to look again.</summary>
    public long Version { get; private set; }

    /// <summary>Raised after a setting changed (once for each setting a preset changes).</summary>
    public event Action<Setting>? Changed;

    public int Get(Setting s)
    {
        if (!_prefs.HasKey(s.Key)) return s.Default;
        const int wrongType = int.MinValue;
        int v = _prefs.GetInt(s.Key, wrongType);
        if (v != wrongType && s.Accepts(v)) return v;
        if (_warned.Add(s.Key))
        {
            string what = v == wrongType ? $"the text \"{Shorten(_prefs.GetString(s.Key))}\"" : $"{v}";
            Log.Warning($"Preferences: \"{s.Key}\" holds {what}, not a value from {s.Show(s.Min)} to {s.Show(s.Max)}; {s.Label} falls back to its default, {s.Show(s.Default)}.");
        }
        return s.Default;
    }

    public bool IsOn(Setting s) => Get(s) == 1;

    /// <summary>Whether the player asked for no camera swings, shakes or flashing.</summary>
    public static bool ReducedMotion(Runtime rt) => Of(rt).IsOn(Settings.ReducedMotion);

    /// <summary>A volume setting as a factor from 0 to 1.</summary>
    public float Fraction(Setting s) => Get(s) / 100f;

    /// <summary>How loud a sound plays, from 0 to 1: master volume times its own group's, nothing when muted.</summary>
    public float Volume(string clip) => IsOn(Settings.Mute) ? 0f : Fraction(Settings.MasterVolume) * Fraction(Sounds.VolumeOf(clip));

    public QualityPreset Preset => (QualityPreset)Get(Settings.Quality);

    /// <summary>
    /// Changes a setting (clamped to its range) and keeps it. A preset sets its parts; a part
    /// changed by hand makes the preset whichever one now matches, or Custom.
    /// </summary>
    public void Set(Setting s, int value)
    {
        value = Math.Clamp(value, s.Min, s.Max);
        if (s == Settings.Quality)
        {
            Put(s, value);
            if ((QualityPreset)value != QualityPreset.Custom)
            {
                var values = GraphicsPresets.Values((QualityPreset)value);
                for (int i = 0; i < values.Length; i++) Put(Settings.PresetParts[i], values[i]);
            }
            return;
        }
        Put(s, value);
        if (Settings.PresetParts.Contains(s)) Put(Settings.Quality, (int)GraphicsPresets.Matching(Get));
    }

    /// <summary>Every setting and binding back to its default.</summary>
    public void ResetControls()
    {
        Bindings.ResetToDefaults();
        foreach (var s in Settings.All)
            if (s.Group == SettingGroup.Controls && s != Settings.ControlMode) Set(s, s.Default);
    }

    private void Put(Setting s, int value)
    {
        bool had = _prefs.HasKey(s.Key);
        if (had && Get(s) == value && _prefs.GetInt(s.Key, int.MinValue) == value) return;
        _prefs.SetInt(s.Key, value);
        _warned.Remove(s.Key);
        Version++;
        Changed?.Invoke(s);
    }

    private static string Shorten(string s) => s.Length <= 24 ? s : s[..21] + "...";
}
