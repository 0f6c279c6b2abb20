/*
 * Completes level 5 in a car scene with and without a reset, then checks both the score and what
 * was stored. The reset object is created while the car is tuned and shared by the controller and
 * General; raising the static General.levelComplete flag then triggers the rating within two
 * frames.
 */
namespace Curbside.Game.Tests;

/// <summary>The level-complete frame rates the drive and stores it.</summary>
public sealed class LevelCompletionTests
{
    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 2)]
    public void AResetUsedOnTheWayCostsTheThirdStar(bool reset, int stars)
    {
        ResetCarPosition? carReset = null;
        using var s = CarScene.Make(tune: car =>
        {
            var rt = car.Car.Runtime;
            rt.CreateObject("Reset point").Tag = "ResetPoint";
            carReset = rt.CreateObject("Car reset").AddComponent<ResetCarPosition>();
            car.Controller.RCP = carReset;
        });
        s.General.carReset = carReset;
        Global_Helper.Instance!.LevelToLoad = 5;
        Global_Helper.Instance._data.LevelsUnlocked = 5;
        // The reset is used and given 3.5 s to play out before the level is completed.
        if (reset)
        {
            carReset!.ResetToPredefined();
            s.Seconds(3.5f);
        }
        General.levelComplete = true;
        s.Frames(2);
        var score = s.General.Score!;
        Assert.Equal(reset, score.ResetUsed);
        Assert.Equal(stars, score.Stars);
        // Stored in that very frame, with the next level.
        var prefs = s.Rt.Prefs;
        // The total equals the level's own stars because no other level has any stored, and
        // completing level 5 raises the unlocked count from 5 to 6.
        Assert.Equal((stars, stars, 6), (prefs.GetInt("StarsOfLevelNo5"), prefs.GetInt("PlayerStarAmount"), prefs.GetInt("LevelsUnlocked")));
    }
}
