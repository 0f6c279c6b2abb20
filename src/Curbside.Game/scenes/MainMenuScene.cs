/*
 * Builds the main menu scene in code: light, camera, backdrop cars, the menu manager, a canvas for
 * each of the four screens, and the garage and settings beside them. Build is the entry point and
 * its order matters, because later steps take references made by earlier ones: the backdrop's cars
 * go to the car selection, and the finished canvases go to the menu manager, the line-up and the
 * garage. A screen method creates its controls, hands them to the components that run the screen,
 * and returns its canvas. Wire connects the buttons, so a press plays the click sound and then
 * runs its action. Positions are in design units, which ScreenFit handlers rework from the room, a
 * scale k and a tight flag.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.UI;

namespace Curbside.Game;

/// <summary>
/// Scene 1: the main menu with its four screens (main, car selection, level selection, quit
/// question) over a small 3D parking lot with a slowly turning camera.
/// </summary>
public static class MainMenuScene
{
    /// <summary>What the car selection shows for each car, in car order; the price is what unlocks a locked car.</summary>
    public static Stats[] CarStats() => new[]
    {
        Car("Pebble", 0.45f, 0.85f, 0.7f, ""),
        Car("Bison", 0.6f, 0.6f, 0.85f, "Finish level 10 to unlock"),
        Car("Comet", 0.95f, 0.7f, 0.55f, "Finish level 25 to unlock"),
    };

    /// <summary>
    /// The order is shared: Car fills a car's values by these indexes, and the car selection makes
    /// its bars in the same order. Reordering only one of them would show a value under the wrong
    /// name.
    /// </summary>
    private static readonly string[] s_statNames = { "Speed", "Grip", "Brakes" };

    /// <summary>
    /// Creates the scene's objects and joins them up. The screens come after the menu manager and
    /// the garage component because their buttons take methods of both as listeners.
    /// </summary>
    public static void Build(Runtime rt)
    {
        SplashScene.BuildPersistentObjects(rt);

        var sun = rt.CreateObject("Sun");
        sun.Transform.LocalRotation = Rotation.Euler(52, -35, 0);
        sun.AddComponent<Light>();

        var camera = rt.CreateObject("Menu Camera");
        camera.AddComponent<Camera>().FieldOfView = 46f;
        camera.AddComponent<BackdropOrbit>();

        // The backdrop holds two sets of cars. Those in Cars go to the car selection to be
        // browsed, while MenuCars, which needs at least three entries, goes to the main menu's
        // component. Their parent groups are both given to BackdropCars further down.
        var backdrop = MenuBackdrop.Build(rt);
        var environment = backdrop.Root;
        var cars = backdrop.Cars;
        var menuCars = backdrop.MenuGroup.AddComponent<MainMenuCars>();
        menuCars.Tavik = backdrop.MenuCars[0];
        menuCars.Jeep = backdrop.MenuCars[1];
        menuCars.Mustang = backdrop.MenuCars[2];

        var managerObject = rt.CreateObject("Menu_Manager");
        var menu = managerObject.AddComponent<Menu_Manager>();
        menu.audioSource = managerObject.AddComponent<AudioSource>();
        menu.buttonClick = Sounds.Click;
        menu.environmet = environment;

        // Added while its fields are still empty, because the main screen needs garage.Open for
        // its GARAGE button. The fields are filled near the end of this method, once the canvas
        // and the showroom exist, so Open must not run before Build has finished.
        var garage = managerObject.AddComponent<GarageScreen>();
        menu.menu_Canvas = MainScreen(rt, menu, garage);
        menu.carSel_Canvas = CarSelectionScreen(rt, menu, cars);
        menu.levelSelection_Canvas = LevelSelectionScreen(rt, menu);
        menu.quit_Canvas = QuitScreen(rt, menu);

        // Has to follow the car selection screen, whose canvas it takes along with the two groups
        // of cars.
        var lineUp = managerObject.AddComponent<BackdropCars>();
        lineUp.carSelection = menu.carSel_Canvas;
        lineUp.selectionCars = backdrop.SelectionGroup;
        lineUp.menuCars = backdrop.MenuGroup;

        var showroom = GarageShowroom.Build(rt, menu);
        garage.menuCanvas = menu.menu_Canvas;
        garage.garageCanvas = showroom.Screen;
        garage.showroom = showroom.Showroom;
        garage.menuCamera = camera;
        garage.environment = environment;
        // Stored in the runtime's context by type, which is where Garage looks it up. Before the
        // first build of this scene in a run, Garage therefore finds nothing.
        rt.Context.Set(showroom);

        var settings = SettingsScreen.Build(rt, 4);
        // The button was made in MainScreen without a listener, since the settings screen did not
        // exist yet. It is found by its object name, so renaming it there without changing this
        // text leaves a button that does nothing, with no error. The button itself is passed to
        // Open.
        if (rt.FindByName("Settings Button")?.GetComponent<Button>() is { } open) Wire(menu, open, () => settings.Open(open));
    }

    /// <summary>The garage of the menu scene built last in this run, for tests and tools.</summary>
    public static GarageShowroom.Parts? Garage(Runtime rt) => rt.Context.Find<GarageShowroom.Parts>();

    /// <summary>
    /// Returns the main screen: a column at the left with title, tagline, four buttons and a tip,
    /// plus the promotions. The column's parts are kept in variables because the fitting handler at
    /// the end moves them again.
    /// </summary>
    private static Canvas MainScreen(Runtime rt, Menu_Manager menu, GarageScreen garage)
    {
        // The only one of the four menu canvases that starts enabled.
        var canvas = InterfaceKit.Screen(rt, "Menu Canvas", 0, enabled: true);
        canvas.SmallestLayout = InterfaceKit.SmallestFittedLayout;
        var screen = canvas.SceneObject;
        var column = InterfaceKit.Panel(rt, screen, "Column", InterfaceKit.Left, new Vector2(40, 0), new Vector2(500, 640), InterfaceKit.PanelDark, 30, InterfaceKit.Left).SceneObject;
        var title = InterfaceKit.Label(rt, column, "Title", "Curbside", InterfaceKit.TopMiddle, new Vector2(0, -50), new Vector2(460, 120), 96, InterfaceKit.Accent, bold: true, pivot: InterfaceKit.TopMiddle);
        var tagline = InterfaceKit.Label(rt, column, "Tagline", "Park it. Don't scratch it.", InterfaceKit.TopMiddle, new Vector2(0, -170), new Vector2(460, 40), 28, InterfaceKit.Muted, pivot: InterfaceKit.TopMiddle);
        // The offsets are button centres, with y pointing up. PLAY spans 100 to 10 and GARAGE -2
        // to -72, and the two below follow with the same gap of 12. A change of height or position
        // here has to be repeated in the fitting handler below, which sets both again.
        var play = InterfaceKit.TextButton(rt, column, "Play Button", "PLAY", InterfaceKit.Middle, new Vector2(0, 55), new Vector2(400, 90), InterfaceKit.Go, fontSize: 50, pivot: InterfaceKit.Middle);
        Wire(menu, play, menu.GotoCarSelection);
        var garageButton = InterfaceKit.TextButton(rt, column, "Garage Button", "GARAGE", InterfaceKit.Middle, new Vector2(0, -37), new Vector2(400, 70), InterfaceKit.Calm, fontSize: 32, pivot: InterfaceKit.Middle);
        Wire(menu, garageButton, garage.Open);
        // Left without a listener here; Build adds it after making the settings screen.
        var settings = InterfaceKit.TextButton(rt, column, "Settings Button", "SETTINGS", InterfaceKit.Middle, new Vector2(0, -119), new Vector2(400, 70), InterfaceKit.Calm, fontSize: 32, pivot: InterfaceKit.Middle);
        var quit = InterfaceKit.TextButton(rt, column, "Quit Button", "QUIT", InterfaceKit.Middle, new Vector2(0, -201), new Vector2(400, 70), InterfaceKit.Stop, fontSize: 32, pivot: InterfaceKit.Middle);
        quit.GoesBack = true; // Esc on the main menu asks whether to leave
        Wire(menu, quit, menu.GotoQuit);
        InterfaceKit.Label(rt, column, "Hint", "Tip: line up with the bay before you reverse in.", InterfaceKit.BottomMiddle, new Vector2(0, 30), new Vector2(460, 30), 20, InterfaceKit.Muted, pivot: InterfaceKit.BottomMiddle);
        // The promotions get Wire as a callback, so the buttons they connect through it click like
        // the others without knowing the menu manager.
        Promotions.BuildMainMenu(rt, screen, column.GetComponent<LayoutRect>()!, (button, operation) => Wire(menu, button, operation));

        // On a low canvas the column is shorter: the four buttons stand two by two under the title.
        var columnRect = column.GetComponent<LayoutRect>()!;
        var fit = ScreenFit.Of(screen);
        fit.Add(columnRect);
        // Sets sizes and positions for the tall and the low layout. Each value is written in both
        // cases, so a canvas that grows again gets its tall layout back.
        fit.Prepare += (room, k, tight) =>
        {
            // The room is divided by the scale to compare it in design units. A room 480 high at k
            // = 0.8 gives 600, less than the column's 640 even before the margins, so a tight
            // canvas of that size takes the low layout.
            bool low = tight && room.Y / k < 640 + 2 * ScreenFit.Margin;
            columnRect.Size = new Vector2(500, low ? 450 : 640);
            InterfaceKit.Move(title.SceneObject, new Vector2(0, low ? -20 : -50), new Vector2(460, low ? 110 : 120));
            InterfaceKit.Move(tagline.SceneObject, new Vector2(0, low ? -130 : -170), new Vector2(460, 40));
            // In the low layout the buttons are 226 wide with centres at -117 and 117, so they
            // span -230 to -4 and 4 to 230: a gap of 8 within the title's width of 460. The upper
            // row ends at -45 and the lower begins at -55.
            InterfaceKit.Move(play.SceneObject, low ? new Vector2(-117, 0) : new Vector2(0, 55), low ? new Vector2(226, 90) : new Vector2(400, 90));
            InterfaceKit.Move(garageButton.SceneObject, low ? new Vector2(117, 0) : new Vector2(0, -37), low ? new Vector2(226, 90) : new Vector2(400, 70));
            InterfaceKit.Move(settings.SceneObject, low ? new Vector2(-117, -90) : new Vector2(0, -119), low ? new Vector2(226, 70) : new Vector2(400, 70));
            InterfaceKit.Move(quit.SceneObject, low ? new Vector2(117, -90) : new Vector2(0, -201), low ? new Vector2(226, 70) : new Vector2(400, 70));
        };
        return canvas;
    }

    /// <summary>
    /// Returns the car selection, switched off. The CarSelection component on the canvas object
    /// receives the stats, the cars, the bars and both lower right buttons; the cars must come in
    /// the same order as CarStats.
    /// </summary>
    private static Canvas CarSelectionScreen(Runtime rt, Menu_Manager menu, SceneObject[] cars)
    {
        var canvas = InterfaceKit.Screen(rt, "Car Selection Canvas", 1, enabled: false);
        canvas.SmallestLayout = InterfaceKit.SmallestFittedLayout;
        var screen = canvas.SceneObject;
        var selection = screen.AddComponent<CarSelection>();
        selection.s_val = CarStats();
        selection.c_GO = cars;

        var fit = ScreenFit.Of(screen);
        // The pattern for controls that move on small canvases: Hold makes a place with the
        // anchor, offset and size, and the button sits inside it at offset zero with the same
        // anchor. To move the button, change the place, not the button's own offset.
        Wire(menu, Back(InterfaceKit.IconButton(rt, fit.Hold(screen, "Back Button", InterfaceKit.TopLeft, new Vector2(40, -40), new Vector2(96, 96)), "Back Button", "arrow_left", InterfaceKit.TopLeft, Vector2.Zero, 96)), menu.BackToMenu);
        var header = InterfaceKit.Panel(rt, screen, "Header", InterfaceKit.TopMiddle, new Vector2(0, -24), new Vector2(560, 180), InterfaceKit.PanelDark, 26, InterfaceKit.TopMiddle).SceneObject;
        fit.Add(header.GetComponent<LayoutRect>()!);
        InterfaceKit.Label(rt, header, "Title", "CHOOSE YOUR CAR", InterfaceKit.TopMiddle, new Vector2(0, -18), new Vector2(540, 50), 40, Color.White, bold: true, pivot: InterfaceKit.TopMiddle);
        var label = screen.AddComponent<CarNameLabel>();
        label.carSelection = selection;
        label.nameText = InterfaceKit.Label(rt, header, "Car Name", "", InterfaceKit.BottomMiddle, new Vector2(0, 48), new Vector2(540, 60), 54, InterfaceKit.Accent, bold: true, pivot: InterfaceKit.BottomMiddle);
        label.countText = InterfaceKit.Label(rt, header, "Car Count", "", InterfaceKit.BottomMiddle, new Vector2(0, 12), new Vector2(540, 30), 22, InterfaceKit.Muted, pivot: InterfaceKit.BottomMiddle);

        Wire(menu, InterfaceKit.IconButton(rt, fit.Hold(screen, "Prev Car", InterfaceKit.Left, new Vector2(60, 40), new Vector2(120, 120)), "Prev Car", "arrow_left", InterfaceKit.Left, Vector2.Zero, 120, backing: InterfaceKit.Calm), selection.Prev);
        Wire(menu, InterfaceKit.IconButton(rt, fit.Hold(screen, "Next Car", InterfaceKit.Right, new Vector2(-60, 40), new Vector2(120, 120)), "Next Car", "arrow_right", InterfaceKit.Right, Vector2.Zero, 120, backing: InterfaceKit.Calm), selection.Next);

        var stats = InterfaceKit.Panel(rt, screen, "Stats", InterfaceKit.BottomLeft, new Vector2(40, 40), new Vector2(500, 220), InterfaceKit.PanelDark, 26, InterfaceKit.BottomLeft).SceneObject;
        fit.Add(stats.GetComponent<LayoutRect>()!);
        // One bar for each stat name. The count of 3 here and in the loop must follow s_statNames,
        // otherwise a stat gets no bar or the index runs past the names.
        selection.s_bars = new Transform?[3];
        for (int k = 0; k < 3; k++)
        {
            // The middle of row k, measured down from the panel's top: -46, -110 and -174. The
            // label hangs from its top edge, so y + 20 centres its height of 40 on the row, while
            // the bar is placed by the middle of its left side. The last label ends at -194,
            // inside the panel's 220.
            float y = -46 - k * 64;
            InterfaceKit.Label(rt, stats, s_statNames[k], s_statNames[k], InterfaceKit.TopLeft, new Vector2(28, y + 20), new Vector2(150, 40), 30, Color.White, TextAlign.Left, pivot: InterfaceKit.TopLeft);
            var bar = InterfaceKit.Bar(rt, stats, s_statNames[k] + " Bar", InterfaceKit.TopLeft, new Vector2(180, y + 2), new Vector2(290, 24), InterfaceKit.Accent, pivot: InterfaceKit.Left);
            selection.s_bars[k] = bar.Transform;
        }

        // NEXT and LOCKED take turns in one place.
        var nextPlace = fit.Hold(screen, "Next Button", InterfaceKit.BottomRight, new Vector2(-40, 40), new Vector2(380, 110));
        // Has the same place and size as the LOCKED button made below, and the same focus
        // priority, so whichever of the two is shown covers the same spot. Neither is hidden here;
        // both are handed to the CarSelection component.
        var next = InterfaceKit.TextButton(rt, nextPlace, "Next Button", "NEXT", InterfaceKit.BottomRight, Vector2.Zero, new Vector2(380, 110), InterfaceKit.Go, fontSize: 50, pivot: InterfaceKit.BottomRight);
        next.FocusPriority = 1;
        Wire(menu, next, menu.GotoLevelSelection);
        InterfaceKit.Picture(rt, next.SceneObject, "Arrow", "arrow_right", InterfaceKit.Right, new Vector2(-30, 0), new Vector2(52, 52), pivot: InterfaceKit.Right, letClicksThrough: true);
        selection.nextBtn = next.SceneObject;

        // Stands just above the NEXT and LOCKED place: that place starts 40 from the bottom and is
        // 110 high, and a gap of 16 makes 166.
        var toast = InterfaceKit.Panel(rt, screen, "Locked Notice", InterfaceKit.BottomRight, new Vector2(-40, 166), new Vector2(380, 64), InterfaceKit.PanelDark, 22, InterfaceKit.BottomRight).SceneObject;
        InterfaceKit.Label(rt, toast, "Text", "Keep parking to unlock it!", InterfaceKit.Middle, Vector2.Zero, new Vector2(360, 56), 26, Color.White);
        toast.GetComponent<Image>()!.RaycastTarget = false;
        toast.AddComponent<DisableItself>();
        // Hidden until the LOCKED button is pressed.
        toast.SetActive(false);
        fit.Add(toast.GetComponent<LayoutRect>()!);

        // A plain panel made into a button, because it carries a padlock and two lines of text
        // where TextButton takes a single caption. The texts start at 104, which is 20 past the
        // padlock's right edge at 26 + 58 = 84.
        var buy = InterfaceKit.Panel(rt, nextPlace, "Locked Button", InterfaceKit.BottomRight, Vector2.Zero, new Vector2(380, 110), InterfaceKit.Locked, 26, InterfaceKit.BottomRight);
        var buyButton = buy.SceneObject.AddComponent<Button>();
        buyButton.FocusPriority = 1;
        Wire(menu, buyButton, () =>
        {
            // Showing it again restarts its five seconds.
            toast.SetActive(false);
            toast.SetActive(true);
        });
        // Clicks pass through the picture, so pressing on the padlock still reaches the button
        // behind it.
        InterfaceKit.Picture(rt, buy.SceneObject, "Lock", "lock", InterfaceKit.Left, new Vector2(26, 0), new Vector2(58, 58), pivot: InterfaceKit.Left, letClicksThrough: true);
        InterfaceKit.Label(rt, buy.SceneObject, "Locked", "LOCKED", InterfaceKit.TopLeft, new Vector2(104, -14), new Vector2(260, 46), 36, Color.White, TextAlign.Left, bold: true, pivot: InterfaceKit.TopLeft);
        selection.buyInfo_txt = InterfaceKit.Label(rt, buy.SceneObject, "Price", "", InterfaceKit.BottomLeft, new Vector2(104, 16), new Vector2(270, 36), 22, InterfaceKit.Accent, TextAlign.Left, pivot: InterfaceKit.BottomLeft);
        selection.buyBtn = buy.SceneObject;
        return canvas;
    }

    /// <summary>
    /// Returns the level selection, switched off. A fixed row of cards acts as a window onto the
    /// levels: the cards are built once with empty numbers, and the LevelSelection component gets
    /// them in levelsData to fill in.
    /// </summary>
    private static Canvas LevelSelectionScreen(Runtime rt, Menu_Manager menu)
    {
        var canvas = InterfaceKit.Screen(rt, "Level Selection Canvas", 2, enabled: false);
        canvas.SmallestLayout = InterfaceKit.SmallestFittedLayout;
        var screen = canvas.SceneObject;
        InterfaceKit.Fill(rt, screen, "Background", InterfaceKit.Night); // covers the car selection left enabled below
        // Bay lines along the bottom edge, spread over the whole width from edge to edge.
        for (int i = 0; i < 9; i++)
        {
            // Nine lines need eight steps, so i / 8f runs 0, 0.125 and on to 1; an integer
            // division would give 0 for the first eight. The same value serves as anchor and
            // pivot, which keeps the first and last line fully inside the screen's edges.
            var at = new Vector2(i / 8f, 0);
            InterfaceKit.Panel(rt, screen, "Bay Line", at, Vector2.Zero, new Vector2(10, 120), new Color(1, 1, 1, 0.07f), 3, at).RaycastTarget = false;
        }

        // Created before the cards and arrows, whose listeners and helper components refer to it.
        var selection = screen.AddComponent<LevelSelection>();
        selection.menuManager = menu;

        var fit = ScreenFit.Of(screen);
        Wire(menu, Back(InterfaceKit.IconButton(rt, fit.Hold(screen, "Back Button", InterfaceKit.TopLeft, new Vector2(40, -40), new Vector2(96, 96)), "Back Button", "arrow_left", InterfaceKit.TopLeft, Vector2.Zero, 96)),
            menu.BackToCarSel);
        var title = InterfaceKit.Label(rt, screen, "Title", "SELECT LEVEL", InterfaceKit.TopMiddle, new Vector2(0, -50), new Vector2(800, 70), 60, Color.White, bold: true, pivot: InterfaceKit.TopMiddle);

        // The three district chips are stacked in one place and handed over by index. This code
        // switches none of them off, so showing a single one is left to the component.
        var districts = screen.AddComponent<AutoEnablePanel>();
        string[] districtNames = { "Downtown lots", "Harbour docks", "Airport garages" };
        var districtPlace = fit.Hold(screen, "District", InterfaceKit.TopMiddle, new Vector2(0, -132), new Vector2(360, 46));
        for (int i = 0; i < 3; i++)
        {
            var chip = InterfaceKit.Panel(rt, districtPlace, "District " + (i + 1), InterfaceKit.TopMiddle, Vector2.Zero, new Vector2(360, 46), new Color(1, 1, 1, 0.1f), 23, InterfaceKit.TopMiddle);
            chip.RaycastTarget = false;
            InterfaceKit.Label(rt, chip.SceneObject, "Name", districtNames[i], InterfaceKit.Middle, Vector2.Zero, new Vector2(340, 40), 26, InterfaceKit.Accent, bold: true);
            districts.ThreePanels[i] = chip.SceneObject;
        }

        // Level with the ALL LEVELS button, in the room left of it.
        var noticePanel = InterfaceKit.Panel(rt, screen, "Locked Level Notice", InterfaceKit.BottomMiddle, new Vector2(-170, 50), new Vector2(760, 64), InterfaceKit.PanelDark, 22, InterfaceKit.BottomMiddle);
        noticePanel.RaycastTarget = false;
        var notice = screen.AddComponent<LockedLevelNotice>();
        notice.selection = selection;
        notice.panel = noticePanel.SceneObject;
        notice.message = InterfaceKit.Label(rt, noticePanel.SceneObject, "Text", "", InterfaceKit.Middle, Vector2.Zero, new Vector2(730, 56), 26, Color.White);
        noticePanel.SceneObject.AddComponent<DisableItself>();
        // Hidden at first; a press on a locked card asks for it through notice.Show.
        noticePanel.SceneObject.SetActive(false);
        var scroll = screen.AddComponent<LevelWindowScroll>();
        scroll.selection = selection;
        scroll.canvas = canvas;

        selection.levelsData = new LevelsUI[LevelSelection.SlotCount];
        // The width fits five cards exactly: centres at -400, -200, 0, 200 and 400, each 176 wide,
        // reach from -488 to 488, which is 976. Another SlotCount needs a new width and a new
        // first offset, and the step of 200 is used again in LevelSelectionFit.
        var row = InterfaceKit.Rect(rt, screen, "Level Slots", InterfaceKit.Middle, new Vector2(0, 10), new Vector2(976, 236), InterfaceKit.Middle);
        for (int i = 0; i < LevelSelection.SlotCount; i++)
        {
            // A copy for the listener below. The loop variable is shared by all passes, so a
            // listener holding i itself would see its final value, SlotCount, whichever card was
            // pressed.
            int slot = i;
            var card = InterfaceKit.Panel(rt, row.SceneObject, "Level Slot " + (i + 1), InterfaceKit.Middle, new Vector2(-400 + i * 200, 0), new Vector2(176, 236), InterfaceKit.Calm, 26, InterfaceKit.Middle);
            var button = card.SceneObject.AddComponent<Button>();
            Wire(menu, button, () => selection.OnButtonClick(slot));
            var number = InterfaceKit.Label(rt, card.SceneObject, "Number", "", InterfaceKit.Middle, new Vector2(0, 26), new Vector2(170, 110), 88, Color.White, bold: true);
            // Three stars with centres at -52, 0 and 52, the middle one raised by 8 to form a
            // slight arch. They start black and let clicks through to the card's button.
            var stars = new Image?[3];
            for (int s = 0; s < 3; s++)
                stars[s] = InterfaceKit.Picture(rt, card.SceneObject, "Star " + (s + 1), "star", InterfaceKit.BottomMiddle, new Vector2(-52 + s * 52, 26 + (s == 1 ? 8 : 0)), new Vector2(46, 46), Color.Black, InterfaceKit.BottomMiddle, letClicksThrough: true);
            var padlock = InterfaceKit.Picture(rt, card.SceneObject, "Lock", "lock", InterfaceKit.TopRight, new Vector2(-12, -12), new Vector2(40, 40), pivot: InterfaceKit.TopRight, letClicksThrough: true).SceneObject;
            // Over a locked card: choosing it (by a click or the keys) says what opens the level.
            var locked = InterfaceKit.Fill(rt, card.SceneObject, "Locked Info", Color.Clear);
            // A second button on the clear layer, so a press on a locked card shows the notice,
            // while a press on the card's own button goes to OnButtonClick.
            var lockedButton = locked.SceneObject.AddComponent<Button>();
            Wire(menu, lockedButton, () =>
            {
                // The level is read from the card's text at the moment of the press, because the
                // same card can stand for different levels as the window moves. Text that is not a
                // whole number, such as the empty text a card starts with, shows no notice.
                if (int.TryParse(number.Content, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n)) notice.Show(n);
            });
            var keys = card.SceneObject.AddComponent<LevelSlotKeys>();
            keys.selection = selection;
            keys.slot = slot;
            // Gets the layer, button, panel, number and padlock of this one card. The number and
            // the button are the same objects that go into levelsData, so LockedSlotLook and
            // LevelSelection work on shared controls.
            var look = card.SceneObject.AddComponent<LockedSlotLook>();
            look.lockedInfo = locked.SceneObject;
            look.button = button;
            look.card = card;
            look.number = number;
            look.lockIcon = padlock;
            selection.levelsData[i] = new LevelsUI { levelNo = number, levelButton = button, stars = stars };
        }

        // On a small canvas the row of levels takes the whole width: the arrows go down to the lower left corner.
        var prevPlace = fit.Hold(screen, "Prev Page", InterfaceKit.Left, new Vector2(36, 10), new Vector2(96, 96),
            tight: (room, k) => new ScreenFit.Place(InterfaceKit.BottomLeft, InterfaceKit.BottomLeft, new Vector2(24 * k, 24 * k)));
        // On a tight canvas it stands beside the previous-page arrow: that one starts at 24 and is
        // 96 wide, and a gap of 12 gives 132. The offsets are multiplied by k so that the gap
        // shrinks with the arrows.
        var nextPlace = fit.Hold(screen, "Next Page", InterfaceKit.Right, new Vector2(-36, 10), new Vector2(96, 96),
            tight: (room, k) => new ScreenFit.Place(InterfaceKit.BottomLeft, InterfaceKit.BottomLeft, new Vector2(132 * k, 24 * k)));
        var prevPage = InterfaceKit.IconButton(rt, prevPlace, "Prev Page", "arrow_left", InterfaceKit.Left, Vector2.Zero, 96, backing: InterfaceKit.PanelDark);
        var nextPage = InterfaceKit.IconButton(rt, nextPlace, "Next Page", "arrow_right", InterfaceKit.Right, Vector2.Zero, 96, backing: InterfaceKit.PanelDark);
        // With the keys, Left on the first slot and Right on the last move the window: the focus need not stop on the arrows.
        prevPage.Navigable = false;
        nextPage.Navigable = false;
        Wire(menu, prevPage, selection.Prev);
        Wire(menu, nextPage, selection.Next);
        var hint = InterfaceKit.Label(rt, screen, "Hint", "Park in the yellow bay without touching anything.", InterfaceKit.BottomMiddle, new Vector2(0, 150), new Vector2(900, 40), 28, InterfaceKit.Muted, pivot: InterfaceKit.BottomMiddle);

        var allLevels = AllLevelsPanel(rt, screen, menu);
        // Set only now because the panel did not exist when the scroll component was made.
        scroll.cover = allLevels;
        var allPlace = fit.Hold(screen, "All Levels Button", InterfaceKit.BottomRight, new Vector2(-40, 40), new Vector2(300, 84));
        Wire(menu, InterfaceKit.TextButton(rt, allPlace, "All Levels Button", "ALL LEVELS", InterfaceKit.BottomRight, Vector2.Zero, new Vector2(300, 84), InterfaceKit.Calm, fontSize: 34, pivot: InterfaceKit.BottomRight),
            () => allLevels.SetActive(true));
        // Called after the title, row, hint and notice exist, since it registers their rectangles
        // with the screen's fit.
        LevelSelectionFit(fit, title, row, hint, noticePanel, notice.message!, scroll);
        allLevels.Transform.SetAsLastSibling(); // drawn over the whole level selection, its buttons included
        return canvas;
    }

    /// <summary>
    /// The level selection on a small canvas: the row of levels under the title, the hint under the
    /// row, the locked-level notice, narrower, between the page arrows and ALL LEVELS.
    /// </summary>
    private static void LevelSelectionFit(ScreenFit fit, Text title, LayoutRect row, Text hint, Image notice, Text noticeText, LevelWindowScroll scroll)
    {
        // The text objects and the panel are passed in as components, so their rectangles are
        // fetched once here and then shared by the handler and the Add calls.
        var titleRect = title.SceneObject.GetComponent<LayoutRect>()!;
        var noticeRect = notice.SceneObject.GetComponent<LayoutRect>()!;
        var noticeTextRect = noticeText.SceneObject.GetComponent<LayoutRect>()!;
        // Chooses the unscaled widths for the wide and the tight layout; the scaled positions are
        // given in the Add calls below.
        fit.Prepare += (room, k, tight) =>
        {
            titleRect.Size = new Vector2(tight ? 480 : 800, 70);
            noticeRect.Size = new Vector2(tight ? 420 : 760, 64);
            // Keeps the text 30 narrower and 8 lower than its panel: 730 by 56 when wide, which
            // matches the size it was built with, and 390 by 56 when tight.
            noticeTextRect.Size = noticeRect.Size - new Vector2(30, 8);
            // The distance between two card centres as it appears on the canvas. On a tight canvas
            // the row is scaled, so at k = 0.8 the step is 160. If this differed from the row's
            // real step, scrolling would not line up with the cards.
            scroll.slotWidth = 200f * (tight ? k : 1f);
        };
        fit.Add(titleRect);
        // The row hangs from the top at 186 and is 236 high, so it ends at 422; the hint starts at
        // 430, leaving 8. These are multiplied by k together, so the order holds at any scale. If
        // the cards get taller, move the hint as well.
        fit.Add(row, tight: (room, k) => new ScreenFit.Place(InterfaceKit.TopMiddle, InterfaceKit.TopMiddle, new Vector2(0, -186 * k)));
        fit.Add(hint.SceneObject.GetComponent<LayoutRect>()!, tight: (room, k) => new ScreenFit.Place(InterfaceKit.TopMiddle, InterfaceKit.TopMiddle, new Vector2(0, -430 * k)));
        // Shifted 48 left of the middle because the sides are uneven: the two arrows end at 228
        // from the left, while ALL LEVELS alone is 300 wide at the right.
        fit.Add(noticeRect, tight: (room, k) => new ScreenFit.Place(InterfaceKit.BottomMiddle, InterfaceKit.BottomMiddle, new Vector2(-48 * k, 30 * k)));
    }

    /// <summary>The scrolling list of every level, over the level selection; it opens from its "All levels" button.</summary>
    private static SceneObject AllLevelsPanel(Runtime rt, SceneObject screen, Menu_Manager menu)
    {
        // The panel has a fit of its own, separate from the level selection's, so its parts are
        // registered here and not in LevelSelectionFit.
        var panel = InterfaceKit.Fill(rt, screen, "All Levels", InterfaceKit.Night).SceneObject;
        var fit = ScreenFit.Of(panel);
        // Closing only hides the panel. The level selection underneath was never switched off, so
        // it needs no step to bring it back.
        Wire(menu, Back(InterfaceKit.IconButton(rt, fit.Hold(panel, "Close Button", InterfaceKit.TopLeft, new Vector2(40, -40), new Vector2(96, 96)), "Close Button", "arrow_left", InterfaceKit.TopLeft, Vector2.Zero, 96)),
            () => panel.SetActive(false));
        // The title's and the keys' rectangles as wide as their texts need, so the two stay apart.
        var title = InterfaceKit.Label(rt, panel, "Title", "ALL LEVELS", InterfaceKit.TopMiddle, new Vector2(0, -50), new Vector2(440, 70), 60, Color.White, bold: true, pivot: InterfaceKit.TopMiddle);
        var keys = InterfaceKit.Label(rt, panel, "Keys", "Wheel, drag or arrow keys to scroll", InterfaceKit.TopRight, new Vector2(-40, -70), new Vector2(360, 30), 22, InterfaceKit.Muted, TextAlign.Right, pivot: InterfaceKit.TopRight);
        // The list is 40 wider than a row. Its height of 560 is only the starting value, as the
        // handler below sets it again.
        var listRect = InterfaceKit.Rect(rt, panel, "Level List", InterfaceKit.TopMiddle, new Vector2(0, -140), new Vector2(LevelsScroll.RowWidth + 40, 560), InterfaceKit.TopMiddle);
        // On a small canvas the title and the keys' line share the top row over the list, which ends at the canvas's foot.
        var titleRect = title.SceneObject.GetComponent<LayoutRect>()!;
        // When tight, the title leaves the middle for the left, starting at 150 to clear the close
        // button, and the keys' line is anchored at the right.
        fit.Add(titleRect, tight: (room, k) => new ScreenFit.Place(InterfaceKit.TopLeft, InterfaceKit.TopLeft, new Vector2(150 * k, -30 * k)));
        fit.Add(keys.SceneObject.GetComponent<LayoutRect>()!, tight: (room, k) => new ScreenFit.Place(InterfaceKit.TopRight, InterfaceKit.TopRight, new Vector2(-24 * k, -50 * k)));
        // When tight, the list gets what is left below its top offset of 144, less two margins,
        // but not more than 560. A room 480 high at k = 0.8 is 600 in design units, leaving 456
        // before the margins. The 144 must match the offset in the next line, or the list would
        // miss the canvas's foot.
        fit.Prepare += (room, k, tight) => listRect.Size = new Vector2(listRect.Size.X, tight ? MathF.Min(560, room.Y / k - 144 - 2 * ScreenFit.Margin) : 560);
        fit.Add(listRect, tight: (room, k) => new ScreenFit.Place(InterfaceKit.TopMiddle, InterfaceKit.TopMiddle, new Vector2(0, -144 * k)));
        var list = listRect.SceneObject.AddComponent<LevelsScroll>();
        list.Spacing = new Vector2(0, 12);
        list.menuManager = menu;
        // Built once and kept hidden; the ALL LEVELS button switches it on.
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Returns the quit question, switched off. Its number 5 is higher than those of the other
    /// three menu screens, and the dimmed fill lies between them and the card.
    /// </summary>
    private static Canvas QuitScreen(Runtime rt, Menu_Manager menu)
    {
        var canvas = InterfaceKit.Screen(rt, "Quit Canvas", 5, enabled: false);
        canvas.SmallestLayout = InterfaceKit.SmallestFittedLayout;
        var screen = canvas.SceneObject;
        InterfaceKit.Fill(rt, screen, "Shade", InterfaceKit.Dim);
        var card = InterfaceKit.Panel(rt, screen, "Card", InterfaceKit.Middle, Vector2.Zero, new Vector2(620, 330), InterfaceKit.PanelLight, 30, InterfaceKit.Middle).SceneObject;
        ScreenFit.Of(screen).Add(card.GetComponent<LayoutRect>()!);
        InterfaceKit.Label(rt, card, "Question", "Leave the lot?", InterfaceKit.TopMiddle, new Vector2(0, -36), new Vector2(580, 70), 56, InterfaceKit.Ink, bold: true, pivot: InterfaceKit.TopMiddle);
        InterfaceKit.Label(rt, card, "Note", "Your progress is saved.", InterfaceKit.TopMiddle, new Vector2(0, -112), new Vector2(580, 40), 28, new Color(0.35f, 0.37f, 0.42f), pivot: InterfaceKit.TopMiddle);
        Wire(menu, InterfaceKit.TextButton(rt, card, "Yes Button", "YES", InterfaceKit.BottomMiddle, new Vector2(-135, 40), new Vector2(230, 90), InterfaceKit.Stop, fontSize: 40, pivot: InterfaceKit.BottomMiddle), menu.QuitYes);
        // NO is the going-back button and also has the focus priority. Esc on the main menu opens
        // this question, and Esc here answers NO, so pressing it repeatedly does not leave the
        // game.
        var no = Back(InterfaceKit.TextButton(rt, card, "No Button", "NO", InterfaceKit.BottomMiddle, new Vector2(135, 40), new Vector2(230, 90), InterfaceKit.Go, fontSize: 40, pivot: InterfaceKit.BottomMiddle));
        no.FocusPriority = 1;
        Wire(menu, no, menu.QuitNo);
        return canvas;
    }

    /// <summary>
    /// Marks a button as the one that Esc triggers and returns the same button, so the call can be
    /// nested inside Wire.
    /// </summary>
    private static Button Back(Button button)
    {
        button.GoesBack = true;
        return button;
    }

    /// <summary>
    /// Adds two listeners, the click sound first and then the action, so the sound is requested
    /// before an action hides the button's screen. Call it once for a button: a second call adds
    /// both again, and one press would then run two actions.
    /// </summary>
    private static void Wire(Menu_Manager menu, Button button, Action operation)
    {
        button.AddListener(menu.PlayButtonClickSound);
        button.AddListener(operation);
    }

    /// <summary>
    /// Packs one car's values in the order of s_statNames, the order in which the bars are built.
    /// The values used here are fractions between 0 and 1, and an empty price goes with the car
    /// that has no unlock condition.
    /// </summary>
    private static Stats Car(string name, float speed, float grip, float brakes, string price) => new()
    {
        name = name,
        list = new[]
        {
            new S_Items { name = s_statNames[0], val = speed },
            new S_Items { name = s_statNames[1], val = grip },
            new S_Items { name = s_statNames[2], val = brakes },
        },
        price = price,
    };
}
