using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// The parking sensors' tone: short beeps, faster as the fuller of the two bars fills, and one
/// steady run of beeps when something is right behind the car. It is its own sound, heard over
/// the car's reverse warning beep. It runs on the sensor display, so only in reverse gear; the
/// player's setting (<see cref="Settings.SensorTone"/>, the settings screen's sound page) turns it off.
/// </summary>
public sealed class ParkingSensorTone : Behaviour
{
    /// <summary>The stored setting: 1 (or absent, or a value that does not read) plays the tone, 0 keeps it silent.</summary>
    public const string SettingKey = "Settings.SensorTone";

    public SphereDetection? sensors;
    public AudioSource? source;
    public AudioClip? tone;

    private float _untilNext;

    /// <summary>Beeps played so far, for tests.</summary>
    public int Beeps { get; private set; }

    /// <summary>Seconds between beeps for a bar fill; infinity for an empty bar (no beep).</summary>
    public static float Interval(float fill)
    {
        if (!(fill > 0f)) return float.PositiveInfinity;
        if (fill <= 0.3f) return 0.8f;
        if (fill <= 0.6f) return 0.35f;
        return 0.12f;
    }

    /// <summary>Runs when the display shows: the first beep comes as soon as a bar fills.</summary>
    protected override void OnEnabled() => _untilNext = 0f;

    /// <summary>Runs every frame while the display is shown.</summary>
    protected override void OnFrame()
    {
        if (sensors is null) return;
        float fill = Math.Max(sensors.LeftBar?.FillAmount ?? 0f, sensors.RightBar?.FillAmount ?? 0f);
        float interval = Interval(fill);
        if (float.IsPositiveInfinity(interval) || General.soundsOff || !GameSettings.Of(Runtime).IsOn(Settings.SensorTone))
        {
            _untilNext = 0f;
            return;
        }
        // Coming closer shortens the wait already under way.
        _untilNext = Math.Min(_untilNext - Time.FrameTime, interval);
        if (_untilNext > 0f) return;
        _untilNext += interval;
        if (_untilNext <= 0f) _untilNext = interval;
        Beeps++;
        source?.PlayOneShot(tone);
    }
}
