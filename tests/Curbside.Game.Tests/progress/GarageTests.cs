/*
 * Drives the garage inside the booted main menu, over an in-memory store that a test can fill
 * first. The nested Garage helper opens the screen by clicking, and later clicks go by control
 * name; checks then compare the scene's parts with the stored CurrentCar, JeepBuyPref,
 * MustangBuyPref and PlayerStarAmount. The cars cycle Tavik, Jeep, Mustang and round again, with
 * the Jeep at 40 stars and the Mustang at 80. The car on show, the chosen car and the Sel_Car used
 * for levels are three separate things, and several tests exist to keep them apart.
 */
using Curbside.Engine;

namespace Curbside.Game.Tests;

/// <summary>The garage of the real main menu: cars on show, star unlocks, the chosen car in the menu.</summary>
public sealed class GarageTests
{
    /// <summary>
    /// Owns the booted menu and disposes it, so each test holds it in a using declaration.
    /// </summary>
    private sealed class Garage : IDisposable
    {
        public Garage(Action<PreferencesStore>? fill = null)
        {
            Prefs = PreferencesStore.InMemory();
            // The store is filled before the boot, so the menu and garage start from these values
            // as they would from an earlier session.
            fill?.Invoke(Prefs);
            Menu = MenuHost.BootToMenu(Prefs);
            Menu.Click("Garage Button");
            Menu.Host.RunFrames(2);
        }

        public PreferencesStore Prefs { get; }

        public MenuHost Menu { get; }

        /// <summary>
        /// Looked up afresh at each access, so a test sees the present scene rather than parts kept
        /// from an earlier moment.
        /// </summary>
        public GarageShowroom.Parts Parts => MainMenuScene.Garage(Menu.Runtime)!;

        /// <summary>
        /// Judged by where the camera looks, not by which model is active: this is the tag of the
        /// orbit's target, so each camera point must carry its car's tag.
        /// </summary>
        public string OnShow => Parts.Orbit.target!.SceneObject.Tag;

        public void Click(string name)
        {
            // The name is looked for under the garage screen, and one frame runs afterwards so
            // that checks see the result of the click.
            Menu.Click(name, Parts.Screen);
            Menu.Host.RunFrame();
        }

        public void Dispose() => Menu.Dispose();
    }

    [Fact]
    public void AnEmptyStoreOpensOnTheFirstCarChosenAndWritten()
    {
        using var g = new Garage();
        Assert.True(g.Parts.Showroom.ActiveSelf);
        Assert.False(g.Menu.Menu.menu_Canvas!.Enabled);
        Assert.Equal("Tavik", g.OnShow);
        Assert.True(g.Parts.Tavik.ActiveSelf);
        Assert.False(g.Parts.Jeep.ActiveSelf || g.Parts.Mustang.ActiveSelf);
        Assert.True(g.Parts.SelectedLabel.ActiveSelf);
        Assert.False(g.Parts.SelectButton.ActiveSelf);
        // The store began without this key, so opening the menu and garage must have written it.
        Assert.Equal("Tavik", g.Prefs.GetString("CurrentCar"));
        Assert.Equal(" 0", g.Parts.StarTotal.Content);
        // The displayed name differs from the tag: the car that code and store call "Tavik" is
        // presented as "Pebble". Changing the shown name must not touch the stored one.
        Assert.Equal("Pebble", g.Menu.Find("Car Name", g.Parts.Screen).GetComponent<Text>()!.Content);
    }

    [Fact]
    public void TheNextCarLockedShowsTheLockAndTheUnlockControlOnly()
    {
        using var g = new Garage();
        g.Click("Garage Next Car");
        Assert.Equal("Jeep", g.OnShow);
        // The selection script must agree with the camera, since an unlock acts on the script's
        // current car.
        Assert.Equal("Jeep", g.Parts.SelectCar.CurrentCar);
        Assert.True(g.Parts.LockPanel.ActiveSelf);
        Assert.True(g.Parts.BuyButton.ActiveSelf);
        Assert.False(g.Parts.SelectButton.ActiveSelf);
        Assert.False(g.Parts.SelectedLabel.ActiveSelf);
        Assert.False(g.Parts.Tavik.ActiveSelf);

        // Round the three and back, the other way round too.
        g.Click("Garage Next Car");
        // The target's tag names the car while its object name is the camera point's own, which is
        // why OnShow reads the tag.
        Assert.Equal(("Mustang", "MustangcameraPoint"), (g.OnShow, g.Parts.Orbit.target!.SceneObject.Name));
        // The capture encloses just the step from the Mustang round to the first car, so the
        // logged line must come from that switch.
        using (var log = Log.Capture())
        {
            g.Click("Garage Next Car");
            Assert.Contains(log.Lines, l => l.Text == "Disabling Mustang Now");
        }
        Assert.Equal("Tavik", g.OnShow);
        g.Click("Garage Prev Car");
        Assert.Equal("Mustang", g.OnShow);
        g.Click("Garage Prev Car");
        Assert.Equal("Jeep", g.OnShow);
    }

    /// <summary>
    /// The message is price minus stars, a missing total counting as 0: 40 - 39 gives 1 for the
    /// Jeep after one step, 80 - 0 gives 80 for the Mustang after two.
    /// </summary>
    [Theory]
    [InlineData(null, 1, "Need 40 MORE")]
    [InlineData(39, 1, "Need 1 MORE")]
    [InlineData(null, 2, "Need 80 MORE")]
    [InlineData(79, 2, "Need 1 MORE")]
    public void TooFewStarsSayHowManyAreMissingAndUnlockNothing(int? stars, int nexts, string message)
    {
        using var g = new Garage(p => { if (stars is int n) p.SetInt("PlayerStarAmount", n); });
        for (int i = 0; i < nexts; i++) g.Click("Garage Next Car");
        g.Click("Unlock Button");
        Assert.True(g.Parts.InfoPanel.ActiveSelf);
        Assert.Equal(message, g.Parts.InfoText.Content);
        // The keys must be absent altogether; a refused unlock does not even write a 0.
        Assert.False(g.Prefs.HasKey("JeepBuyPref") || g.Prefs.HasKey("MustangBuyPref"));
        Assert.True(g.Parts.LockPanel.ActiveSelf);
        Assert.Equal("Tavik", g.Prefs.GetString("CurrentCar"));
        // Switching hides the message again.
        g.Click("Garage Next Car");
        Assert.False(g.Parts.InfoPanel.ActiveSelf);
    }

    [Fact]
    public void FortyStarsUnlockTheJeepWithItsShowAndMakeItTheChosenCar()
    {
        // Exactly the price, so this also fixes that 40 is enough and not one too few.
        using var g = new Garage(p => p.SetInt("PlayerStarAmount", 40));
        // Remembered to prove below that choosing a car in the garage leaves the level car alone.
        int selCar = g.Menu.Helper._data.Sel_Car;
        g.Click("Garage Next Car");
        g.Click("Unlock Button");
        Assert.Equal(1, g.Prefs.GetInt("JeepBuyPref"));
        Assert.Equal("Jeep", g.Prefs.GetString("CurrentCar"));
        Assert.False(g.Parts.LockPanel.ActiveSelf);
        Assert.False(g.Parts.BuyButton.ActiveSelf);
        // Unlocking also chooses the car, so the label appears and there is nothing left to
        // select.
        Assert.False(g.Parts.SelectButton.ActiveSelf);
        Assert.True(g.Parts.SelectedLabel.ActiveSelf);
        Assert.True(g.Parts.UnlockFire.ActiveSelf);
        Assert.True(g.Parts.LockAnimator.Enabled);
        Assert.Equal("UnlockAnim", g.Parts.LockAnimator.CurrentState);
        // The controls are hidden while the unlock message shows; clicks on them have to wait
        // until it goes.
        Assert.False(g.Parts.GUI.ActiveSelf);
        var spin = g.Parts.Showroom.GetComponent<AudioSource>()!;
        Assert.Same(Sounds.Unlock, spin.Clip);
        Assert.True(spin.IsPlaying);
        // The message goes after a moment and gives the controls back; the animation has run its course.
        g.Menu.Host.RunSeconds(2f);
        Assert.True(g.Parts.GUI.ActiveSelf);
        Assert.Equal(1f, g.Parts.LockAnimator.NormalizedTime);
        // The car driven in levels is the car selection's business.
        Assert.Equal(selCar, g.Menu.Helper._data.Sel_Car);

        // The next switch ends the show; the unlocked car now just goes on show.
        g.Click("Garage Next Car");
        Assert.False(g.Parts.UnlockFire.ActiveSelf);
        Assert.False(g.Parts.LockAnimator.Enabled);
        g.Click("Garage Prev Car");
        Assert.False(g.Parts.LockPanel.ActiveSelf);
        Assert.True(g.Parts.SelectedLabel.ActiveSelf);
    }

    [Fact]
    public void AnUnlockRequestWhileTheFirstCarIsShownDoesNothing()
    {
        // 90 stars would pay for either car, so the refusal cannot come from a shortage.
        using var g = new Garage(p => p.SetInt("PlayerStarAmount", 90));
        // Called directly because the garage opens on the first car, which has no price; the
        // request must neither unlock another car nor put up a message.
        g.Parts.SelectCar.CheckLockedCarInfo();
        Assert.False(g.Prefs.HasKey("JeepBuyPref") || g.Prefs.HasKey("MustangBuyPref"));
        Assert.False(g.Parts.InfoPanel.ActiveSelf);
        Assert.True(g.Parts.GUI.ActiveSelf);
    }

    [Fact]
    public void CyclingToTheChosenCarShowsTheLabelAndNoSelectControl()
    {
        // The store names the Mustang as both unlocked and chosen while the Jeep stays locked, so
        // the garage must open on the third car and cycling backwards passes a locked and a free
        // one.
        using var g = new Garage(p =>
        {
            p.SetInt("MustangBuyPref", 1);
            p.SetString("CurrentCar", "Mustang");
        });
        Assert.Equal("Mustang", g.OnShow);
        Assert.True(g.Parts.SelectedLabel.ActiveSelf);
        g.Click("Garage Prev Car"); // the Jeep, locked
        g.Click("Garage Prev Car"); // the first car: free, not the chosen one
        Assert.Equal("Tavik", g.OnShow);
        Assert.True(g.Parts.SelectButton.ActiveSelf);
        Assert.False(g.Parts.SelectedLabel.ActiveSelf);
        g.Click("Garage Prev Car");
        Assert.Equal("Mustang", g.OnShow);
        Assert.True(g.Parts.SelectedLabel.ActiveSelf);
        Assert.False(g.Parts.SelectButton.ActiveSelf);
        Assert.False(g.Parts.LockPanel.ActiveSelf);
    }

    /// <summary>
    /// A missing name and an unknown one both fall back to the first car. No unlock keys are set
    /// for the other two, so the menu goes by CurrentCar alone.
    /// </summary>
    [Theory]
    [InlineData(null, "Menu Car 1")]
    [InlineData("Jeep", "Menu Car 2")]
    [InlineData("Mustang", "Menu Car 3")]
    [InlineData("Beetle", "Menu Car 1")]
    public void TheMainMenuShowsTheGaragesChosenCar(string? chosen, string shown)
    {
        var prefs = PreferencesStore.InMemory();
        if (chosen is not null) prefs.SetString("CurrentCar", chosen);
        using var m = MenuHost.BootToMenu(prefs);
        // Counts a car as shown only if its parents are active too; comparing the whole sequence
        // also fails when two cars show together.
        var active = m.Runtime.Objects.Where(o => o.Name.StartsWith("Menu Car ", StringComparison.Ordinal) && o.ActiveInHierarchy).Select(o => o.Name);
        Assert.Equal(new[] { shown }, active);
        // On the car selection screen its own line-up takes the bay.
        m.Click("Play Button");
        m.Host.RunFrame();
        Assert.False(m.Find("Menu Cars").ActiveSelf);
        Assert.True(m.Find("Car Selection Cars").ActiveSelf);
    }

    [Fact]
    public void ChoosingACarAndGoingBackShowsItInTheMenu()
    {
        // The Jeep is unlocked beforehand, so the choice must come from the select control and not
        // from an unlock.
        using var g = new Garage(p => p.SetInt("JeepBuyPref", 1));
        g.Click("Garage Next Car");
        g.Click("Select Button");
        Assert.Equal("Jeep", g.Prefs.GetString("CurrentCar"));
        g.Menu.Click("Back Button", g.Parts.Screen);
        // Gives the menu a few frames to take over from the garage before its car is checked.
        g.Menu.Host.RunFrames(3);
        Assert.True(g.Menu.Menu.menu_Canvas!.Enabled);
        Assert.True(g.Menu.Find("Menu Car 2").ActiveInHierarchy);
        Assert.False(MainMenuScene.Garage(g.Menu.Runtime)!.Showroom.ActiveSelf);
    }

    [Fact]
    public void TheKeysWorkTheGarageAndEscLeavesIt()
    {
        using var g = new Garage(p => p.SetInt("PlayerStarAmount", 40));
        var nav = g.Menu.Runtime.Interface.Navigation;
        // Focus is placed by hand, then Enter must press the focused button just as a click would:
        // first to switch cars, then to buy.
        nav.Focus(g.Menu.Find("Garage Next Car", g.Parts.Screen).GetComponent<Button>()!);
        g.Menu.Host.TapKey(Key.Enter);
        Assert.Equal("Jeep", g.OnShow);
        nav.Focus(g.Parts.BuyButton.GetComponent<Button>()!);
        g.Menu.Host.TapKey(Key.Enter);
        Assert.Equal(1, g.Prefs.GetInt("JeepBuyPref"));
        g.Menu.Host.RunSeconds(2f); // the message goes, the controls come back
        g.Menu.Host.TapKey(Key.Escape);
        g.Menu.Host.RunFrames(3);
        Assert.True(g.Menu.Menu.menu_Canvas!.Enabled);
    }
}
