using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// Makes the rear sensor bars easy to read: each bar turns from green through amber to red as it
/// fills, and the distance its sensor measured stands beside it in metres. It runs on the sensor
/// display, so only while the display is shown (in reverse gear).
/// </summary>
public sealed class ParkingSensorDisplay : Behaviour
{
    public static readonly Color Far = new(0.27f, 0.78f, 0.38f);
    public static readonly Color Near = new(1f, 0.72f, 0.12f);
    public static readonly Color Close = new(0.92f, 0.2f, 0.16f);

    public SphereDetection? sensors;
    public Text? leftDistance;
    public Text? rightDistance;

    /// <summary>Runs every frame while the display is shown.</summary>
    protected override void OnFrame()
    {
        if (sensors is null) return;
        // The first sensor (BackSensor1) feeds RightBar, the second feeds LeftBar.
        Show(sensors.RightBar, rightDistance, sensors.minleftval);
        Show(sensors.LeftBar, leftDistance, sensors.minrightval);
    }

    private void Show(Image? bar, Text? label, float measured)
    {
        if (bar is null) return;
        bar.Color = RampColor(bar.FillAmount);
        if (label is not null) label.Content = DistanceText(bar.FillAmount, measured, sensors!.SensorsEnabled);
    }

    /// <summary>Green up to a third full, amber at 0.6, red when full, blended in between.</summary>
    public static Color RampColor(float fill)
    {
        if (!(fill > 0.3f)) return Far;
        if (fill < 0.6f) return Color.Lerp(Far, Near, (fill - 0.3f) / 0.3f);
        if (fill == 0.6f) return Near;
        if (fill < 1f) return Color.Lerp(Near, Close, (fill - 0.6f) / 0.4f);
        return Close;
    }

    /// <summary>What stands beside a bar: nothing near, the distance in metres, or STOP while the sensors are held full.</summary>
    public static string DistanceText(float fill, float measured, bool measuring)
    {
        if (!measuring) return fill > 0f ? "STOP" : "";
        if (fill <= 0f || !float.IsFinite(measured) || measured < 0f) return "clear";
        return $"{measured.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)} m";
    }
}
