using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Tests;

/// <summary>The rear sensor display of the real driving screen: which side each bar is drawn on, its colour, its distance and the tone.</summary>
public sealed class SensorDisplayTests
{
    private static (HeadlessHost Host, GameplayScene.Parts Scene) Boot(PreferencesStore? prefs = null)
    {
        var host = new HeadlessHost(new RuntimeOptions { Preferences = prefs ?? PreferencesStore.InMemory() });
        GameplayBoot.Load(host, 1);
        host.RunFrames(3);
        return (host, GameplayScene.Current(host.Runtime)!);
    }

    /// <summary>A post on the sensed layer at a point given in the car's own frame.</summary>
    private static SceneObject Post(Runtime rt, GameplayScene.Parts s, Vector3 inCarFrame)
    {
        var post = rt.Build(() =>
        {
            var o = rt.CreateObject("Post");
            o.Layer = HazardLayers.Solid;
            o.Transform.Position = s.Car.Car.Transform.TransformPoint(inCarFrame);
            o.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 1.2f, 0.2f);
            return o;
        });
        return post;
    }

    private static float CentreX(Graphic g)
    {
        var (min, max) = g.SceneObject.GetComponent<LayoutRect>()!.ScreenBounds();
        return (min.X + max.X) / 2;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APostSeenOnTheLeftInReverseFillsTheBarOnTheLeft(bool topDown)
    {
        var (host, s) = Boot();
        var g = s.General;
        if (topDown) g.ChangeCamera();
        g.ReverseButton();
        // Just behind the car's right rear corner: near its right-hand sensor, over a metre from the other.
        var post = Post(host.Runtime, s, new Vector3(0.75f, 0.6f, -2.55f));
        host.RunSeconds(3f); // the view swings round to look back over the car

        // In reverse the view looks back: the car's right rear corner, and the post, are on the left of the screen.
        var seen = s.Camera.Transform.InverseTransformPoint(post.Transform.Position);
        Assert.True(seen.X < 0, $"the post should be on the left of the screen, seen at {seen}");

        // The bars keep their sensors' values: the right-hand sensor (the first) fills RightBar.
        Assert.Equal(1f, s.Hud.RightBar.FillAmount);
        Assert.Equal(0.3f, s.Hud.LeftBar.FillAmount);
        // ...and RightBar is the one drawn on the left, where the post is.
        float middle = host.Runtime.Platform.ScreenWidth / 2f;
        Assert.True(CentreX(s.Hud.RightBar) < middle);
        Assert.True(CentreX(s.Hud.LeftBar) > middle);
        Assert.True(CentreX(s.Hud.RightDistance) < middle);

        // Red and the distance beside the full bar, green beside the other.
        Assert.Equal(ParkingSensorDisplay.Close, s.Hud.RightBar.Color);
        Assert.Equal(ParkingSensorDisplay.Far, s.Hud.LeftBar.Color);
        Assert.Matches(@"^0\.[0-4] m$", s.Hud.RightDistance.Content);
        Assert.Matches(@"^1\.[0-9] m$", s.Hud.LeftDistance.Content);
    }

    [Theory]
    [InlineData(0f, "clear", true)]
    [InlineData(0.3f, "1.4 m", true)]
    [InlineData(1f, "0.2 m", true)]
    [InlineData(1f, "STOP", false)] // held full by a sensor-pause volume: no distance was measured
    public void TheDistanceBesideABarSaysWhatTheSensorMeasured(float fill, string text, bool measuring)
    {
        float measured = text.EndsWith(" m") ? float.Parse(text[..^2], System.Globalization.CultureInfo.InvariantCulture) : 5f;
        Assert.Equal(text, ParkingSensorDisplay.DistanceText(fill, measured, measuring));
    }

    [Fact]
    public void TheBarColourRampsFromGreenThroughAmberToRedAsItFills()
    {
        Assert.Equal(ParkingSensorDisplay.Far, ParkingSensorDisplay.RampColor(0.3f));
        Assert.Equal(ParkingSensorDisplay.Near, ParkingSensorDisplay.RampColor(0.6f));
        Assert.Equal(ParkingSensorDisplay.Close, ParkingSensorDisplay.RampColor(1f));
        // Redder all the way: the green share only falls as the bar fills.
        float lastGreen = float.MaxValue, lastRedness = float.MinValue;
        for (float f = 0.3f; f <= 1f; f += 0.05f)
        {
            var c = ParkingSensorDisplay.RampColor(f);
            Assert.True(c.G <= lastGreen + 1e-5f);
            Assert.True(c.R - c.G >= lastRedness - 1e-5f);
            lastGreen = c.G;
            lastRedness = c.R - c.G;
        }
    }

    [Theory]
    [InlineData(-3.5f, 0.3f, 2, 4)]   // a wall 1.4 m back: a slow beep
    [InlineData(-3.0f, 0.6f, 5, 8)]   // under a metre: faster
    [InlineData(-2.5f, 1f, 17, 22)]   // right behind: a near-steady run of beeps
    public void TheToneBeepsFasterAsTheBarsFill(float wallZ, float fill, int minBeeps, int maxBeeps)
    {
        var (host, s) = Boot();
        s.General.ReverseButton();
        host.Runtime.Build(() =>
        {
            var o = host.Runtime.CreateObject("Wall");
            o.Layer = HazardLayers.Solid;
            o.Transform.Position = s.Car.Car.Transform.TransformPoint(new Vector3(0, 0.6f, wallZ));
            o.Transform.WorldRotation = s.Car.Car.Transform.WorldRotation;
            o.AddComponent<BoxCollider>().Size = new Vector3(2.4f, 1.2f, 0.2f);
        });
        host.RunSeconds(0.2f);
        Assert.Equal(fill, Math.Max(s.Hud.LeftBar.FillAmount, s.Hud.RightBar.FillAmount));
        var tone = s.Hud.ReverseSensor.GetComponent<ParkingSensorTone>()!;
        int before = tone.Beeps;
        host.RunSeconds(2.4f);
        Assert.InRange(tone.Beeps - before, minBeeps, maxBeeps);
    }

    [Theory]
    [InlineData(null, true)] // on unless the player turned it off
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(7, true)] // a value that does not read falls back to on, with a warning
    public void TheToneFollowsItsStoredSetting(int? stored, bool beeps)
    {
        var prefs = PreferencesStore.InMemory();
        if (stored is int v) prefs.SetInt(ParkingSensorTone.SettingKey, v);
        var (host, s) = Boot(prefs);
        s.General.ReverseButton();
        Post(host.Runtime, s, new Vector3(0, 0.6f, -2.5f));
        host.RunSeconds(1f);
        var tone = s.Hud.ReverseSensor.GetComponent<ParkingSensorTone>()!;
        Assert.Equal(beeps, tone.Beeps > 0);

        // Forward gear hides the display and ends the tone.
        s.General.ReverseButton();
        host.RunFrames(2);
        int after = tone.Beeps;
        host.RunSeconds(1f);
        Assert.Equal(after, tone.Beeps);
    }
}
