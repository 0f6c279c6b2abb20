/*
 * Declares the table of settings as static descriptors, which the settings screen turns into rows
 * by walking All and picking those of each page's group. A setting missing from All therefore gets
 * no row, and its place in All decides its place on the page. Static fields are initialised from
 * top to bottom, so All and PresetParts must stay below the settings they gather, or they would
 * pick up unset fields. Settings with choices hold a small number rather than the shown text, and
 * ShadowMapSize and FrameRate turn two of these into real quantities.
 */
namespace Curbside.Game;

/// <summary>
/// Every setting of the settings screen, with its key, default and range. The keys are the
/// game's own ("Settings." and a name) except the control mode, which stays where the driving
/// screen keeps it ("Controller", 1 arrows, 2 wheel, 3 tilt).
/// </summary>
public static class Settings
{
    /// <summary>
    /// Percent and Flag add this themselves, so they take the bare name: "Mute" becomes
    /// "Settings.Mute". Entries built with new(...) must add it by hand, unless their key belongs
    /// to another class.
    /// </summary>
    public const string Prefix = "Settings.";

    public static readonly Setting MasterVolume = Percent("MasterVolume", SettingGroup.Sound, "Master volume");
    public static readonly Setting EffectsVolume = Percent("EffectsVolume", SettingGroup.Sound, "Effects");
    public static readonly Setting EngineVolume = Percent("EngineVolume", SettingGroup.Sound, "Engine");
    public static readonly Setting InterfaceVolume = Percent("InterfaceVolume", SettingGroup.Sound, "Interface");
    public static readonly Setting Mute = Flag("Mute", SettingGroup.Sound, "Mute", false);
    /// <summary>
    /// Built without Flag because Flag would put the prefix in front of a key that
    /// ParkingSensorTone defines.
    /// </summary>
    public static readonly Setting SensorTone = new(ParkingSensorTone.SettingKey, SettingGroup.Sound, "Parking sensor tone", 1, 0, 1, Choices: Setting.OnOff);

    /// <summary>
    /// The value is a position in the choices, 0 to 3, so the enum default is cast to int and the
    /// range has to match the four names.
    /// </summary>
    public static readonly Setting Quality = new(Prefix + "Quality", SettingGroup.Graphics, "Quality", (int)GraphicsPresets.Default, 0, 3,
        Choices: new[] { "Low", "Medium", "High", "Custom" });
    /// <summary>
    /// The number given to PresetDefault is an index into the preset's values: 0 here, then 1 to 4
    /// for the other preset parts, in the same order as PresetParts.
    /// </summary>
    public static readonly Setting AntiAliasing = new(Prefix + "AntiAliasing", SettingGroup.Graphics, "Anti-aliasing", PresetDefault(0), 0, 1, Choices: new[] { "Off", "Edge filter" });
    /// <summary>
    /// The preset holds numbers, so 1 is compared to get the bool that Flag wants; Flag then turns
    /// it back into 1 or 0.
    /// </summary>
    public static readonly Setting Shadows = Flag("Shadows", SettingGroup.Graphics, "Shadows", PresetDefault(1) == 1);
    /// <summary>
    /// ShadowMapSize computes the size by shifting, so the names must keep doubling from 512:
    /// choice 2 gives 512 &lt;&lt; 2 = 2048.
    /// </summary>
    public static readonly Setting ShadowResolution = new(Prefix + "ShadowResolution", SettingGroup.Graphics, "Shadow resolution", PresetDefault(2), 0, 3,
        Choices: new[] { "512", "1024", "2048", "4096" });
    public static readonly Setting Reflections = Flag("Reflections", SettingGroup.Graphics, "Reflections", PresetDefault(3) == 1);
    /// <summary>
    /// Holds the percentage itself, not a choice index, so the preset's value at index 4 must lie
    /// between 50 and 100.
    /// </summary>
    public static readonly Setting RenderScale = new(Prefix + "RenderScale", SettingGroup.Graphics, "Render scale", PresetDefault(4), 50, 100, 25, Unit: "%");
    public static readonly Setting WindowMode = new(Prefix + "WindowMode", SettingGroup.Graphics, "Window", 0, 0, 2,
        Choices: new[] { "Windowed", "Borderless", "Full screen" });
    public static readonly Setting VSync = Flag("VSync", SettingGroup.Graphics, "Vertical sync", false);
    /// <summary>
    /// FrameRate maps the choice: the default 1 gives 60, and 4 falls through to 0, no cap. A new
    /// rate needs an arm there as well as a name and a wider range here.
    /// </summary>
    public static readonly Setting FrameCap = new(Prefix + "FrameCap", SettingGroup.Graphics, "Frame-rate cap", 1, 0, 4,
        Choices: new[] { "30", "60", "120", "144", "None" });

    public static readonly Setting SteeringSensitivity = new(Prefix + "SteeringSensitivity", SettingGroup.Controls, "Steering sensitivity", 100, 50, 200, 10, Unit: "%");
    public static readonly Setting KeySteerSpeed = new(Prefix + "KeySteerSpeed", SettingGroup.Controls, "Keyboard steering speed", 270, 90, 540, 30, Unit: "°/s");
    public static readonly Setting WheelReturnSpeed = new(Prefix + "WheelReturnSpeed", SettingGroup.Controls, "Wheel return to centre", 400, 100, 1000, 50, Unit: "°/s");
    /// <summary>
    /// Counts from 1, unlike the other choice lists, so the name's index is the value less the
    /// minimum: the default 2 shows "Wheel".
    /// </summary>
    public static readonly Setting ControlMode = new("Controller", SettingGroup.Controls, "Control mode", 2, 1, 3, Choices: new[] { "Arrows", "Wheel", "Tilt" });

    /// <summary>
    /// The default comes from CameraTuning, so a change there moves it too; it has to stay within 4
    /// to 12.
    /// </summary>
    public static readonly Setting ChaseDistance = new(Prefix + "ChaseDistance", SettingGroup.Camera, "Chase distance", CameraTuning.BackCameraDistance, 4, 12, Unit: "m");
    public static readonly Setting ChaseHeight = new(Prefix + "ChaseHeight", SettingGroup.Camera, "Chase height", CameraTuning.BackCameraHeight, 1, 6, Unit: "m");
    /// <summary>
    /// The cast drops any fraction of the tuned angle, since settings hold whole numbers.
    /// </summary>
    public static readonly Setting FieldOfView = new(Prefix + "FieldOfView", SettingGroup.Camera, "Field of view", (int)CameraTuning.FieldOfView, 40, 60, 5, Unit: "°");
    public static readonly Setting AutoRecentre = Flag("AutoRecentre", SettingGroup.Camera, "Recentre after orbiting", false);

    // Driving aids, kept where the driving screen reads them: guide lines -1 (or absent) on the first levels only, 0 off, 1 everywhere.
    public static readonly Setting ReverseGuides = new(Curbside.Game.GuideLines.SettingKey, SettingGroup.Camera, "Reversing guide lines", -1, -1, 1,
        Choices: new[] { $"Levels 1–{Curbside.Game.GuideLines.DefaultLastLevel}", "Off", "Always" });
    /// <summary>
    /// Starts at 0 where the reversing guides start at -1: there is no "first levels only" state
    /// here, just off and on.
    /// </summary>
    public static readonly Setting ForwardGuides = new(Curbside.Game.GuideLines.ForwardSettingKey, SettingGroup.Camera, "Guide lines going forward", 0, 0, 1, Choices: Setting.OnOff);
    public static readonly Setting BestRunGhost = new(GhostStore.SettingKey, SettingGroup.Camera, "Ghost of your best run", 1, 0, 1, Choices: Setting.OnOff);

    public static readonly Setting InterfaceScale = new(Prefix + "InterfaceScale", SettingGroup.Accessibility, "Interface scale", 100, 75, 200, 25, Unit: "%");
    public static readonly Setting ColourBlind = Flag("ColourBlind", SettingGroup.Accessibility, "Colour-blind palette", false);
    public static readonly Setting ReducedMotion = Flag("ReducedMotion", SettingGroup.Accessibility, "Reduced motion", false);
    public static readonly Setting HighContrast = Flag("HighContrast", SettingGroup.Accessibility, "High contrast", false);

    /// <summary>Every setting, in the order the screen lists them.</summary>
    public static readonly IReadOnlyList<Setting> All = new[]
    {
        MasterVolume, EffectsVolume, EngineVolume, InterfaceVolume, Mute, SensorTone,
        Quality, AntiAliasing, Shadows, ShadowResolution, Reflections, RenderScale, WindowMode, VSync, FrameCap,
        SteeringSensitivity, KeySteerSpeed, WheelReturnSpeed, ControlMode,
        ChaseDistance, ChaseHeight, FieldOfView, AutoRecentre, ReverseGuides, ForwardGuides, BestRunGhost,
        InterfaceScale, ColourBlind, ReducedMotion, HighContrast,
    };

    /// <summary>The settings a quality preset sets; changing one of them by hand makes the preset Custom.</summary>
    public static readonly IReadOnlyList<Setting> PresetParts = new[] { AntiAliasing, Shadows, ShadowResolution, Reflections, RenderScale };

    /// <summary>The shadow map sizes the resolution choices stand for.</summary>
    public static int ShadowMapSize(int choice) => 512 << Math.Clamp(choice, 0, 3);

    /// <summary>The frame-rate cap a choice stands for; 0 for none.</summary>
    public static int FrameRate(int choice) => choice switch { 0 => 30, 1 => 60, 2 => 120, 3 => 144, _ => 0 };

    // A fresh install starts on the default preset, not on Custom.
    private static int PresetDefault(int part) => GraphicsPresets.Values(GraphicsPresets.Default)[part];

    /// <summary>
    /// Leaves Choices null and sets the unit to "%", the pair the settings screen checks before it
    /// draws a level bar under the value.
    /// </summary>
    private static Setting Percent(string name, SettingGroup group, string label) => new(Prefix + name, group, label, 100, 0, 100, 10, Unit: "%");

    /// <summary>
    /// Stores the bool as 1 or 0, which keeps switches in the same numeric form as the other
    /// settings.
    /// </summary>
    private static Setting Flag(string name, SettingGroup group, string label, bool on) => new(Prefix + name, group, label, on ? 1 : 0, 0, 1, Choices: Setting.OnOff);
}
