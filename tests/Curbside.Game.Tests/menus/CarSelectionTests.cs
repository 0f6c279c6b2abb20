/*
 * Checks the car selection screen: which car it shows, whether it offers the way on or the
 * purchase button, how the stat bars grow and which car is stored as the one driven. Make fills
 * in-memory preferences, builds the screen with three plain objects as cars and three as bars, and
 * runs one frame so that the screen has started. Tests then browse with Next and Prev and let time
 * pass for the bars. The stored car number counts from 1, while the screen's index counts from 0.
 */
using Curbside.Engine;

namespace Curbside.Game.Tests;

public sealed class CarSelectionTests
{
    private sealed record Fixture(HeadlessHost Host, CarSelection Screen, Global_Helper Helper, SceneObject[] Cars, Transform[] Bars, SceneObject Next, SceneObject Buy, Text Price)
    {
        /// <summary>
        /// Builds a new array on each read, so a test gets the scales of that moment and must read
        /// again after time has passed.
        /// </summary>
        public float[] BarScales => Bars.Select(b => b.LocalScale.X).ToArray();
    }

    private static Fixture Make(int storedCar = 1, bool second = false, bool third = false)
    {
        // The preferences are filled before the host exists, so the helper and the screen find
        // them on their first frame.
        var prefs = PreferencesStore.InMemory();
        prefs.SetInt("Sel_Car", storedCar);
        prefs.SetInt("c2_unlock", second ? 1 : 0);
        prefs.SetInt("c3_unlock", third ? 1 : 0);
        var host = new HeadlessHost(new RuntimeOptions { Preferences = prefs });
        var rt = host.Runtime;
        var f = rt.Build(() =>
        {
            var helper = rt.CreateObject("Global").AddComponent<Global_Helper>();
            var screen = rt.CreateObject("Car Selection").AddComponent<CarSelection>();
            var cars = Enumerable.Range(1, 3).Select(i => rt.CreateObject("Car " + i)).ToArray();
            var bars = Enumerable.Range(1, 3).Select(i =>
            {
                var bar = rt.CreateObject("Bar " + i).Transform;
                // Bars start with no width, so growth on the first run is measured from 0.
                bar.LocalScale = new System.Numerics.Vector3(0, 1, 1);
                return bar;
            }).ToArray();
            var next = rt.CreateObject("Next");
            var buy = rt.CreateObject("Buy");
            var price = rt.CreateObject("Price").AddComponent<Text>();
            screen.s_val = MainMenuScene.CarStats();
            screen.c_GO = cars;
            screen.s_bars = bars;
            screen.nextBtn = next;
            screen.buyBtn = buy;
            screen.buyInfo_txt = price;
            return new Fixture(host, screen, helper, cars, bars, next, buy, price);
        });
        host.RunFrame();
        return f;
    }

    /// <summary>
    /// Takes the expected value from the same table that Make gives the screen, so a change to the
    /// cars' stats needs no change here. Both arguments count from 0.
    /// </summary>
    private static float Val(int car, int stat) => MainMenuScene.CarStats()[car].list[stat].val;

    [Fact]
    public void OnAFirstRunTheFirstCarIsShownAndTheSecondIsLockedWithItsPrice()
    {
        var f = Make();
        Assert.Equal(0, f.Screen.index);
        Assert.Equal(new[] { true, false, false }, f.Cars.Select(c => c.ActiveSelf));
        Assert.True(f.Next.ActiveSelf);
        Assert.False(f.Buy.ActiveSelf);

        f.Screen.Next();
        Assert.Equal(new[] { false, true, false }, f.Cars.Select(c => c.ActiveSelf));
        Assert.False(f.Next.ActiveSelf);
        Assert.True(f.Buy.ActiveSelf);
        Assert.Equal("Finish level 10 to unlock", f.Price.Content);
        // Looking at a locked car leaves the stored choice at car 1.
        Assert.Equal(1, f.Helper._data.Sel_Car);
    }

    [Fact]
    public void TheBarsGrowToTheCarsValuesInOneSecondFromWhereTheyAre()
    {
        var f = Make();
        // An ease-out that is quadratic gives 1 - (1 - 0.5)² = 0.75 at half time.
        f.Host.RunSeconds(0.5f);
        // Half the time, three quarters of the way: the tween's default easing slows towards the end.
        Assert.Equal(0.75f * Val(0, 0), f.BarScales[0], 2);
        // 0.5 + 0.55 s is just over the one second, so the values must now match exactly.
        f.Host.RunSeconds(0.55f);
        Assert.Equal(new[] { Val(0, 0), Val(0, 1), Val(0, 2) }, f.BarScales);

        f.Screen.Next();
        f.Host.RunSeconds(0.5f);
        // The second growth starts from the first car's value and not from 0, so the three
        // quarters apply to the difference between the two cars.
        Assert.Equal(Val(0, 0) + 0.75f * (Val(1, 0) - Val(0, 0)), f.BarScales[0], 2);
        f.Host.RunSeconds(0.55f);
        Assert.Equal(new[] { Val(1, 0), Val(1, 1), Val(1, 2) }, f.BarScales);
    }

    [Theory]
    [InlineData(1, false, 0)]
    [InlineData(3, true, 2)]
    public void AtTheEndsTheArrowsShowTheSameCarAgainAndReplayItsBars(int storedCar, bool forward, int end)
    {
        var f = Make(storedCar, second: true, third: true);
        f.Host.RunSeconds(1.1f);
        // Emptied by hand to make the replay visible: without a new tween the bar would stay at 0,
        // and without animation it would be full at once.
        f.Bars[0].LocalScale = new System.Numerics.Vector3(0, 1, 1);
        if (forward) f.Screen.Next();
        else f.Screen.Prev();
        Assert.Equal(end, f.Screen.index);
        Assert.True(f.Cars[end].ActiveSelf);
        f.Host.RunSeconds(0.5f);
        // Strictly between empty and full at half time, which shows the bar is still on its way.
        Assert.InRange(f.BarScales[0], 0.01f, Val(end, 0) - 0.01f);
        f.Host.RunSeconds(0.55f);
        Assert.Equal(Val(end, 0), f.BarScales[0]);
    }

    [Fact]
    public void BrowsingFromAnUnlockedCarToALockedOneKeepsTheUnlockedOneAsTheCarDriven()
    {
        var f = Make(second: true);
        f.Screen.Next();
        Assert.Equal(2, f.Helper._data.Sel_Car);
        f.Screen.Next();
        Assert.True(f.Buy.ActiveSelf);
        Assert.Equal("Finish level 25 to unlock", f.Price.Content);
        // Car 3 is on show but locked, so car 2, the last unlocked one shown, remains stored.
        Assert.Equal(2, f.Helper._data.Sel_Car);
        f.Screen.Prev();
        f.Screen.Prev();
        Assert.Equal(1, f.Helper._data.Sel_Car);
    }

    [Fact]
    public void TheScreenOpensOnTheStoredCar()
    {
        var f = Make(storedCar: 3, third: true);
        Assert.Equal(2, f.Screen.index);
        Assert.Equal(new[] { false, false, true }, f.Cars.Select(c => c.ActiveSelf));
        Assert.True(f.Next.ActiveSelf);
    }

    /// <summary>
    /// Valid numbers are 1 to 3; the cases lie just below, just above and far below that range. The
    /// stored choice is put back to 1, and the warning names the number that was found.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(-7)]
    public void AStoredCarThatDoesNotExistShowsTheFirstCarAndSaysSo(int storedCar)
    {
        var f = Make(storedCar);
        Assert.Equal(0, f.Screen.index);
        Assert.True(f.Cars[0].ActiveSelf);
        Assert.Equal(1, f.Helper._data.Sel_Car);
        Assert.Contains(f.Host.Log.Texts(LogLevel.Warning), t => t.Contains($"Stored car {storedCar}"));
    }
}
