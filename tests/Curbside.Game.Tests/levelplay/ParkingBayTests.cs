using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Tests;

/// <summary>A level is made when the car's whole body lies inside the painted bay, wherever along it.</summary>
public sealed class ParkingBayTests
{
    private const string Level = """
        { "title": "Bay", "ground": { "size": [40, 40] }, "start": {},
          "pieces": [ { "kind": "bay", "position": [4, 10], "yaw": YAW, "size": [3, 5.6] } ] }
        """;

    /// <summary>A 3 × 5.6 m bay at (4, 10) turned by <paramref name="yaw"/>, and the car put in it at once.</summary>
    private static (CarScene Scene, ParkingBay Bay) Park(float yaw, float along, float across, float heading)
    {
        var s = CarScene.Make();
        var def = LevelReader.Parse("bay.json", Level.Replace("YAW", yaw.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        var root = LevelBuilder.Build(s.Rt, def);
        var bay = root.GetComponentInChildren<ParkingBay>()!;
        var turn = Rotation.Euler(0, yaw, 0);
        var at = new Vector3(4, 0, 10) + Vector3.Transform(new Vector3(across, 0, along), turn);
        var pose = Rotation.Euler(0, yaw + heading, 0);
        s.Car.Car.Transform.SetPositionAndRotation(at, pose);
        s.Body.Teleport(at, pose);
        s.Brake(true);
        s.Seconds(0.5f);
        return (s, bay);
    }

    [Theory]
    // yaw of the bay, car centre along and across the bay (m), car heading off the bay (°) -> complete
    [InlineData(0f, -0.8f, 0f, 0f, true)]      // at the near end
    [InlineData(0f, 0f, 0f, 0f, true)]         // in the middle
    [InlineData(0f, 0.8f, 0f, 0f, true)]       // at the far end
    [InlineData(0f, 0f, 0f, 180f, true)]       // backed in
    [InlineData(0f, -1.58f, 0f, 0f, false)]    // its tail 1 m out of the bay
    [InlineData(0f, 0f, 1.0f, 0f, false)]      // 0.4 m over the side line
    [InlineData(0f, 0f, 0.8f, 0f, true)]       // 0.2 m over it: within the room the lines give
    [InlineData(0f, 0f, 0f, 30f, false)]       // 30° crooked
    [InlineData(135f, 0.5f, -0.2f, 2f, true)]  // a slanted bay
    [InlineData(135f, -1.58f, 0f, 0f, false)]
    public void TheCarCountsOnlyWhenItsWholeBodyIsInside(float yaw, float along, float across, float heading, bool complete)
    {
        var (s, bay) = Park(yaw, along, across, heading);
        using (s)
        {
            Assert.Equal(complete, General.levelComplete);
            Assert.Equal(complete, s.Controller.IsParked);
            Assert.Equal(complete ? ParkingBay.LineGreen : ParkingBay.LineAmber, bay.lineMaterial!.Color);
        }
    }

    [Fact]
    public void WithTheColourBlindPaletteTheLinesOfAMadeBayAreBlueNotGreen()
    {
        var (s, bay) = Park(0f, 0f, 0f, 0f);
        using (s)
        {
            GameSettings.Of(s.Rt).Set(Settings.ColourBlind, 1);
            s.Seconds(0.1f);
            var c = bay.lineMaterial!.Color;
            Assert.True(c.B > c.G && c.B > c.R, $"the lines are {c}");
            Assert.NotEqual(ParkingBay.LineAmber, c);
        }
    }

    [Fact]
    public void TheFitMeasuresHowStraightAndCentredTheCarLies()
    {
        var (s, bay) = Park(135f, 0.3f, 0.12f, -2.1f);
        using (s)
        {
            var fit = bay.Measure(s.Car.Car);
            Assert.True(fit.Inside);
            Assert.Equal(2.1f, fit.HeadingError, 0.2f);
            Assert.Equal(0.12f, fit.CentreOffset, 0.03f);
        }
    }

    [Fact]
    public void ACarMovedOrChangedWithinAFrameIsMeasuredAnew()
    {
        var (s, bay) = Park(0f, 0f, 0f, 0f);
        using (s)
        {
            var car = s.Car.Car;
            Assert.True(bay.Measure(car).Inside);
            // No frame runs between the asks: the bay must not answer from what it measured before.
            car.Transform.Position += new Vector3(2f, 0, 0);
            var moved = bay.Measure(car);
            Assert.False(moved.Inside);
            Assert.Equal(2f, moved.CentreOffset, 0.01f);
            car.Transform.Position -= new Vector3(2f, 0, 0);
            Assert.True(bay.Measure(car).Inside);
            // The body's parts hidden, then a new part sticking out of the bay, count at once.
            var parts = car.GetComponentsInChildren<BoxCollider>().Where(b => !b.IsTrigger && b.SceneObject != car).ToList();
            Assert.NotEmpty(parts);
            foreach (var p in parts) p.SceneObject.SetActive(false);
            Assert.Equal(float.PositiveInfinity, bay.Measure(car).Overhang);
            foreach (var p in parts) p.SceneObject.SetActive(true);
            Assert.True(bay.Measure(car).Inside);
            var wing = s.Rt.CreateObject("Wing", car).AddComponent<BoxCollider>();
            wing.Size = new Vector3(1f, 0.2f, 1f);
            wing.Center = new Vector3(3f, 0.5f, 0f);
            Assert.False(bay.Measure(car).Inside);
        }
    }

    [Fact]
    public void TheLinesAreWhiteWhileNoCarTouchesTheBay()
    {
        var (s, bay) = Park(0f, -9f, 0f, 0f);
        using (s)
        {
            Assert.False(General.levelComplete);
            Assert.Equal(ParkingBay.LineWhite, bay.lineMaterial!.Color);
        }
    }
}
