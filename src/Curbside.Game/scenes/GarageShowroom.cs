/*
 * Building runs in one pass whose order matters. Build creates the garage behaviours first, then
 * the room, the cars, the orbit camera and the unlock sparks, because the cars and the screen take
 * those behaviours as arguments. Screen then makes the canvas, binds its buttons to the
 * behaviours' methods and hands its widgets back in ScreenParts. Only after that does Build fill
 * in the behaviours' fields, so they are incomplete until it ends. Showroom and canvas are both
 * left switched off, and the caller reaches them through the returned Parts.
 */
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// The garage of the main menu scene: a showroom with a turntable and the three cars (tagged
/// "Tavik", "Jeep", "Mustang"), the orbiting garage camera, and its screen with the arrows, the
/// select and unlock controls, the lock overlay, the needed-stars message, the chosen-car label
/// and the star total. The showroom stands far from the menu's lot and is shown only while the
/// garage is open.
/// </summary>
public static class GarageShowroom
{
    /// <summary>Where the showroom stands: well away from the menu's lot.</summary>
    public static readonly Vector3 Origin = new(400, 0, 0);

    /// <summary>
    /// Handles to what Build made. It is filled by position and many neighbours share the type
    /// SceneObject, so two swapped arguments would still compile.
    /// </summary>
    public sealed record Parts(
        SceneObject Showroom, Canvas Screen, SceneObject Tavik, SceneObject Jeep, SceneObject Mustang, Transform MustangcameraPoint,
        RotateCameraAround Orbit, ChangeCar ChangeCar, SelectCar SelectCar, ManageCarBought Bought,
        SceneObject SelectButton, SceneObject BuyButton, SceneObject SelectedLabel, SceneObject LockPanel, SceneObject InfoPanel,
        Text InfoText, SceneObject GUI, SceneObject UnlockFire, Animator LockAnimator, Text StarTotal);

    /// <summary>
    /// The menu's object must already carry a GarageScreen component, because Screen binds the back
    /// button to it.
    /// </summary>
    public static Parts Build(Runtime rt, Menu_Manager menu)
    {
        var showroom = rt.CreateObject("Garage");
        // Everything below is a child of this object and is placed in local coordinates, so moving
        // Origin moves the whole garage.
        showroom.Transform.Position = Origin;
        // These three exist before the cars and the screen: Car stores two of them in each car,
        // and Screen binds buttons to their methods. Their own fields are assigned only after
        // Screen returns.
        var bought = showroom.AddComponent<ManageCarBought>();
        var select = showroom.AddComponent<SelectCar>();
        var change = showroom.AddComponent<ChangeCar>();
        Room(rt, showroom);

        // The three cars on the turntable, each hidden until the garage shows it.
        var tavik = Car(rt, showroom, "Tavik", 0, bought, select);
        var jeep = Car(rt, showroom, "Jeep", 1, bought, select);
        var mustang = Car(rt, showroom, "Mustang", 2, bought, select);
        // The long car is orbited about a point of its own.
        var mustangPoint = rt.CreateObject("MustangcameraPoint", showroom);
        // The same tag as the car itself, so reading the tag from either transform gives
        // "Mustang".
        mustangPoint.Tag = "Mustang";
        mustangPoint.Transform.LocalPosition = new Vector3(0, 0.1f, 0);

        var camObj = rt.CreateObject("Garage Camera", showroom);
        // A three-quarter view of the car's front to begin with.
        camObj.Transform.WorldRotation = Rotation.Euler(14, 315, 0);
        var camera = camObj.AddComponent<Camera>();
        camera.FieldOfView = 46f;
        camera.Depth = 1f;
        var orbit = camObj.AddComponent<RotateCameraAround>();
        // The walls' inner faces are 12 - 0.15 = 11.85 from the centre, so an orbit of 7.4 stays
        // inside the room.
        orbit.distance = 7.4f;
        orbit.Height = 0.5f;
        var startup = camObj.AddComponent<SelectCarOnStartup>();

        // Sparks round the car while an unlock is celebrated.
        var fire = rt.CreateObject("Unlock Fire", showroom);
        fire.Transform.LocalPosition = new Vector3(0, 0.4f, 0);
        // One material serves all the sparks, so a change to it shows on the whole ring.
        var spark = new Material("unlock spark", new Color(1f, 0.85f, 0.2f)) { Emission = new Color(1f, 0.7f, 0.1f) };
        spark.EnableKeyword(Material.EmissionKeyword);
        // Eighteen cubes stand 20 degrees apart on a circle of radius 3.2, at three heights in
        // turn. For i = 4 the angle is 80 degrees, which gives x = 3.15, z = 0.56 and a height of
        // 0.35, or 0.75 above the showroom's origin with the parent's 0.4.
        for (int i = 0; i < 18; i++)
        {
            float a = i * MathF.Tau / 18f;
            var s = rt.CreateObject("Spark", fire);
            s.Transform.LocalPosition = new Vector3(MathF.Sin(a) * 3.2f, (i % 3) * 0.35f, MathF.Cos(a) * 3.2f);
            s.Transform.LocalScale = new Vector3(0.14f, 0.14f, 0.14f);
            // The angle is in radians for Sin and Cos but Euler takes degrees, hence the
            // conversion. It turns each cube along with its place on the ring.
            s.Transform.LocalRotation = Rotation.Euler(45, a * Rotation.Rad2Deg, 45);
            var r = s.AddComponent<MeshRenderer>();
            r.Mesh = MeshShapes.Cube;
            r.SharedMaterial = spark;
        }
        var show = fire.AddComponent<UnlockShow>();
        // The sparks stay off until an unlock. SelectCar and ChangeCar both receive this object
        // below, and Screen gives its UnlockShow the message panel.
        fire.SetActive(false);

        // This call sits between two needs: the buttons bind to behaviours that must exist by now,
        // and the assignments below need the widgets it returns.
        var screen = Screen(rt, menu, orbit, change, select, bought, show);
        var spin = showroom.AddComponent<AudioSource>();

        // Several behaviours hold the same widgets: the select button goes to ManageCarBought and
        // ChangeCar, the info panel to ManageCarBought and SelectCar, and the "YOUR CAR" label to
        // SelectCar, ChangeCar and SelectCarOnStartup. A change in how one of them shows or hides
        // a widget therefore affects the others.
        bought.LockPanel = screen.LockPanel;
        bought.SelectCarButton = screen.SelectButton;
        bought.BuyCarButton = screen.BuyButton;
        bought.CarInfo = screen.InfoPanel;

        select.RotateCam = orbit;
        select.MCB = bought;
        select.SelectTextobj = screen.SelectedLabel;
        select.CarInfoPanel = screen.InfoPanel;
        select.InfoText = screen.InfoText;
        select.GUI = screen.GUI;
        select.LockPanelAnimator = screen.LockAnimator;
        select.UnlockFire = fire;
        select.SpinSource = spin;
        // Despite the field's name, the clip played from here is the unlock sound.
        select.SpinClip = Sounds.Unlock;

        change.RotateCamScript = orbit;
        change.Tavik = tavik.Transform;
        change.Jeep = jeep.Transform;
        change.Mustang = mustang.Transform;
        // ChangeCar and SelectCarOnStartup each get both the Mustang and its separate orbit point,
        // so the two must be kept in step when the cars change.
        change.MustangcameraPoint = mustangPoint.Transform;
        change.UnlockEffect = fire;
        change.Anim = screen.LockAnimator;
        change.SelectTextobj = screen.SelectedLabel;
        change.SelectCarButton = screen.SelectButton;

        startup.Tavik = tavik.Transform;
        startup.Jeep = jeep.Transform;
        startup.Mustang = mustang.Transform;
        startup.MustangcameraPoint = mustangPoint.Transform;
        startup.SelectTextobj = screen.SelectedLabel;

        // Switching the showroom off covers the camera, room, cars and sparks together. The cars
        // and sparks also have their own off state, so switching the showroom back on does not by
        // itself show a car. The canvas is not created under the showroom and has to be enabled
        // separately.
        showroom.SetActive(false);
        return new Parts(showroom, screen.Canvas, tavik, jeep, mustang, mustangPoint.Transform, orbit, change, select, bought,
            screen.SelectButton, screen.BuyButton, screen.SelectedLabel, screen.LockPanel, screen.InfoPanel, screen.InfoText,
            screen.GUI, fire, screen.LockAnimator, screen.StarTotal);
    }

    /// <summary>
    /// Makes one car from the shared player model, tags it and leaves it hidden. The tag is also
    /// passed to the model builder, together with the car's index.
    /// </summary>
    private static SceneObject Car(Runtime rt, SceneObject showroom, string tag, int index, ManageCarBought bought, SelectCar select)
    {
        var car = MenuBackdrop.PlayerCarModel(rt, showroom, tag, index);
        car.Tag = tag;
        car.Transform.LocalRotation = Rotation.Euler(0, 160, 0);
        var onShow = car.AddComponent<OnEnableGarageCar>();
        // These references arrive after AddComponent has returned, so OnEnableGarageCar cannot
        // count on them at the moment it is added.
        onShow.MBA = bought;
        onShow.SC = select;
        car.SetActive(false);
        return car;
    }

    private static void Room(Runtime rt, SceneObject showroom)
    {
        // The floor is 0.2 thick and centred at -0.1, which puts its upper face at height 0, the
        // level the rest of the room is measured from.
        Shape(rt, showroom, "Floor", MeshShapes.Cube, new Vector3(0, -0.1f, 0), new Vector3(40, 0.2f, 40), new Color(0.2f, 0.21f, 0.24f), "garage floor", 0.5f);
        Shape(rt, showroom, "Turntable", MeshShapes.UnitCylinder, new Vector3(0, 0.02f, 0), new Vector3(7.5f, 0.04f, 7.5f), new Color(0.55f, 0.57f, 0.6f), "garage turntable", 0.8f);
        // The rim is 7.9 wide against the turntable's 7.5, so a ring of 0.2 shows all round. Its
        // top is at 0.025, under the turntable's 0.04, which keeps the two faces from coinciding.
        Shape(rt, showroom, "Turntable Rim", MeshShapes.UnitCylinder, new Vector3(0, 0.01f, 0), new Vector3(7.9f, 0.03f, 7.9f), Palette.BayYellow, "garage rim", 0.3f);
        var wall = new Color(0.3f, 0.33f, 0.4f);
        // Each wall is 30 long but stands only 12 from the centre, so the walls run past one
        // another and leave no gap at the corners.
        Shape(rt, showroom, "Back Wall", MeshShapes.Cube, new Vector3(0, 4, 12), new Vector3(30, 8, 0.3f), wall, "garage wall");
        Shape(rt, showroom, "Left Wall", MeshShapes.Cube, new Vector3(-12, 4, 0), new Vector3(0.3f, 8, 30), wall, "garage wall");
        Shape(rt, showroom, "Right Wall", MeshShapes.Cube, new Vector3(12, 4, 0), new Vector3(0.3f, 8, 30), wall, "garage wall");
        Shape(rt, showroom, "Front Wall", MeshShapes.Cube, new Vector3(0, 4, -12), new Vector3(30, 8, 0.3f), wall, "garage wall");
        // Five strips are centred at x = -8, -4, 0, 4 and 8, with gaps of 1.4 between them. Their
        // backs reach z = 11.85, flush with the face of the back wall.
        for (int i = -2; i <= 2; i++)
        {
            var strip = Shape(rt, showroom, "Light Strip", MeshShapes.Cube, new Vector3(i * 4f, 6.5f, 11.8f), new Vector3(2.6f, 0.2f, 0.1f), Color.White, "garage light");
            // This relies on Shape giving the object a renderer with a material. Repeating the
            // same values is harmless if the strips share one material.
            var m = strip.GetComponent<MeshRenderer>()!.SharedMaterial!;
            m.Emission = new Color(0.9f, 0.9f, 0.85f);
            m.EnableKeyword(Material.EmissionKeyword);
        }
    }

    /// <summary>
    /// Forwards to the menu's shape builder and adds only a default gloss, which the walls and
    /// light strips use.
    /// </summary>
    private static SceneObject Shape(Runtime rt, SceneObject parent, string name, Mesh mesh, Vector3 at, Vector3 size, Color color, string material, float gloss = 0.15f) =>
        MenuBackdrop.Shape(rt, parent, name, mesh, at, size, color, material, gloss);

    /// <summary>
    /// Carries just the widgets that Build must hand to the behaviours or return; the other
    /// controls are fully wired inside Screen.
    /// </summary>
    private sealed record ScreenParts(Canvas Canvas, SceneObject SelectButton, SceneObject BuyButton, SceneObject SelectedLabel, SceneObject LockPanel,
        SceneObject InfoPanel, Text InfoText, SceneObject GUI, Animator LockAnimator, Text StarTotal);

    /// <summary>
    /// Children are added from back to front: the drag panel comes first, so that the controls made
    /// after it take their own presses.
    /// </summary>
    private static ScreenParts Screen(Runtime rt, Menu_Manager menu, RotateCameraAround orbit, ChangeCar change, SelectCar select, ManageCarBought bought, UnlockShow show)
    {
        var canvas = InterfaceKit.Screen(rt, "Garage Canvas", 3, enabled: false);
        canvas.SmallestLayout = InterfaceKit.SmallestFittedLayout;
        var root = canvas.SceneObject;
        var fit = ScreenFit.Of(root);

        // Dragging anywhere off the controls turns the camera round the car.
        var pad = InterfaceKit.Fill(rt, root, "Drag Panel", Color.Clear);
        var drag = pad.SceneObject.AddComponent<PointerTrigger>();
        drag.Add(PointerTriggerKind.Drag, orbit.Perofrm);
        drag.Add(PointerTriggerKind.Up, orbit.AfterMouseUp);

        // Everything under this object hides and returns as one. The lock panel, car info and
        // unlock message hang from the root instead, so they can show while these controls are
        // hidden.
        var gui = InterfaceKit.Rect(rt, root, "GUI", InterfaceKit.Middle, Vector2.Zero, Vector2.Zero).SceneObject;
        gui.GetComponent<LayoutRect>()!.Stretch();
        // The holder carries the corner offset and takes part in the fitting, while the button
        // sits at zero inside it. The arrows follow the same pattern; panels with a rectangle of
        // their own are added to the fit directly.
        var back = InterfaceKit.IconButton(rt, fit.Hold(gui, "Back Button", InterfaceKit.TopLeft, new Vector2(40, -40), new Vector2(96, 96)), "Back Button", "arrow_left", InterfaceKit.TopLeft, Vector2.Zero, 96);
        back.GoesBack = true; // Esc leaves the garage
        var title = InterfaceKit.Panel(rt, gui, "Header", InterfaceKit.TopMiddle, new Vector2(0, -24), new Vector2(480, 150), InterfaceKit.PanelDark, 26, InterfaceKit.TopMiddle).SceneObject;
        fit.Add(title.GetComponent<LayoutRect>()!);
        InterfaceKit.Label(rt, title, "Title", "GARAGE", InterfaceKit.TopMiddle, new Vector2(0, -14), new Vector2(460, 50), 40, Color.White, bold: true, pivot: InterfaceKit.TopMiddle);
        var carName = InterfaceKit.Label(rt, title, "Car Name", "", InterfaceKit.BottomMiddle, new Vector2(0, 16), new Vector2(460, 64), 54, InterfaceKit.Accent, bold: true, pivot: InterfaceKit.BottomMiddle);

        var total = InterfaceKit.Panel(rt, gui, "Star Total", InterfaceKit.TopRight, new Vector2(-40, -40), new Vector2(200, 84), InterfaceKit.PanelDark, 26, InterfaceKit.TopRight).SceneObject;
        fit.Add(total.GetComponent<LayoutRect>()!);
        InterfaceKit.Picture(rt, total, "Star", "star", InterfaceKit.Left, new Vector2(18, 0), new Vector2(54, 54), SetStars.Yellow, InterfaceKit.Left, letClicksThrough: true);
        var totalText = InterfaceKit.Label(rt, total, "Amount", "", InterfaceKit.Left, new Vector2(78, 0), new Vector2(110, 70), 46, Color.White, TextAlign.Left, bold: true, pivot: InterfaceKit.Left);
        totalText.SceneObject.AddComponent<StarsAmountManage>();

        var prev = InterfaceKit.IconButton(rt, fit.Hold(gui, "Garage Prev Car", InterfaceKit.Left, new Vector2(60, 20), new Vector2(120, 120)), "Garage Prev Car", "arrow_left", InterfaceKit.Left, Vector2.Zero, 120,
            backing: InterfaceKit.Calm);
        var next = InterfaceKit.IconButton(rt, fit.Hold(gui, "Garage Next Car", InterfaceKit.Right, new Vector2(-60, 20), new Vector2(120, 120)), "Garage Next Car", "arrow_right", InterfaceKit.Right, Vector2.Zero, 120,
            backing: InterfaceKit.Calm);

        // SELECT, YOUR CAR and UNLOCK take turns in one place.
        var choice = fit.Hold(gui, "Choice", InterfaceKit.BottomMiddle, new Vector2(0, 40), new Vector2(380, 110));
        var selectButton = InterfaceKit.TextButton(rt, choice, "Select Button", "SELECT", InterfaceKit.BottomMiddle, Vector2.Zero, new Vector2(380, 110), InterfaceKit.Go, fontSize: 50, pivot: InterfaceKit.BottomMiddle);
        var selected = InterfaceKit.Panel(rt, choice, "Selected Label", InterfaceKit.BottomMiddle, Vector2.Zero, new Vector2(380, 110), new Color(1, 1, 1, 0.16f), 26, InterfaceKit.BottomMiddle);
        // Presses on the label fall through to the drag panel, so the camera can still be turned
        // from here.
        selected.RaycastTarget = false;
        InterfaceKit.Picture(rt, selected.SceneObject, "Tick", "tick", InterfaceKit.Left, new Vector2(30, 0), new Vector2(50, 50), InterfaceKit.Go, InterfaceKit.Left, letClicksThrough: true);
        InterfaceKit.Label(rt, selected.SceneObject, "Text", "YOUR CAR", InterfaceKit.Left, new Vector2(96, 0), new Vector2(270, 70), 44, Color.White, TextAlign.Left, bold: true, pivot: InterfaceKit.Left);
        selected.SceneObject.SetActive(false);

        var buy = InterfaceKit.TextButton(rt, choice, "Unlock Button", "UNLOCK", InterfaceKit.BottomMiddle, Vector2.Zero, new Vector2(380, 110), InterfaceKit.Accent, fontSize: 50, pivot: InterfaceKit.BottomMiddle);
        InterfaceKit.Picture(rt, buy.SceneObject, "Star", "star", InterfaceKit.Left, new Vector2(26, 0), new Vector2(52, 52), Color.White, InterfaceKit.Left, letClicksThrough: true);
        // Both buttons fill the same spot, so the unlock button's component is given the select
        // button it shares the place with.
        buy.SceneObject.AddComponent<OnBuyEnable>().SelectButton = selectButton.SceneObject;
        buy.SceneObject.SetActive(false);

        // Over a locked car: the padlock and what it costs.
        var lockPanel = InterfaceKit.Panel(rt, root, "Lock Panel", InterfaceKit.Middle, new Vector2(0, 10), new Vector2(360, 250), new Color(0.07f, 0.09f, 0.13f, 0.72f), 30, InterfaceKit.Middle);
        lockPanel.RaycastTarget = false;
        // On a low canvas the panel is smaller and a little higher, clear of what is missing under it.
        static ScreenFit.Place LockPlace(Vector2 room, float k) => new(InterfaceKit.Middle, InterfaceKit.Middle, new Vector2(0, 25 * k));
        // The padlock animation uses the same LockPlace, which keeps it over the panel on a low
        // canvas too. The returned group is needed again for the widgets that show in its stead.
        var lockGroup = fit.Add(lockPanel.SceneObject.GetComponent<LayoutRect>()!, tight: LockPlace);
        InterfaceKit.Picture(rt, lockPanel.SceneObject, "Lock", "lock", InterfaceKit.TopMiddle, new Vector2(0, -24), new Vector2(120, 120), pivot: InterfaceKit.TopMiddle, letClicksThrough: true);
        InterfaceKit.Label(rt, lockPanel.SceneObject, "Locked", "LOCKED", InterfaceKit.BottomMiddle, new Vector2(0, 56), new Vector2(340, 50), 40, Color.White, bold: true, pivot: InterfaceKit.BottomMiddle);
        var price = InterfaceKit.Label(rt, lockPanel.SceneObject, "Price", "", InterfaceKit.BottomMiddle, new Vector2(0, 18), new Vector2(340, 36), 26, InterfaceKit.Accent, pivot: InterfaceKit.BottomMiddle);
        lockPanel.SceneObject.SetActive(false);
        var lockRect = lockPanel.SceneObject.GetComponent<LayoutRect>()!;
        // The lookups depend on the names given to the picture and label above; renaming one of
        // those breaks the build of the screen here.
        var lockIcon = lockPanel.SceneObject.Transform.Find("Lock")!.SceneObject;
        var lockedLabel = lockPanel.SceneObject.Transform.Find("Locked")!.SceneObject;
        // Both sizes are set on each run, so a canvas that grows again gets its full layout back;
        // the larger numbers repeat those used at creation and must change with them. In the low
        // panel of 200, measured from the bottom, the price takes 12 to 44, the word 46 to 90 and
        // the padlock 100 to 184, so nothing overlaps.
        fit.Prepare += (room, k, tight) =>
        {
            lockRect.Size = tight ? new Vector2(320, 200) : new Vector2(360, 250);
            InterfaceKit.Move(lockIcon, new Vector2(0, tight ? -16 : -24), tight ? new Vector2(84, 84) : new Vector2(120, 120));
            InterfaceKit.Move(lockedLabel, new Vector2(0, tight ? 46 : 56), tight ? new Vector2(300, 44) : new Vector2(340, 50));
            InterfaceKit.Move(price.SceneObject, new Vector2(0, tight ? 12 : 18), tight ? new Vector2(300, 32) : new Vector2(340, 36));
        };

        // The padlock that springs open and fades when a car is unlocked.
        // Over the lock panel, in its place (its holder is not a group: the panel's group keeps the room).
        var openingPlace = InterfaceKit.Rect(rt, root, "Unlock Lock Place", InterfaceKit.Middle, new Vector2(0, 10), new Vector2(140, 140), InterfaceKit.Middle);
        fit.Add(openingPlace, tight: LockPlace, shownInsteadOf: lockGroup);
        var opening = InterfaceKit.Picture(rt, openingPlace.SceneObject, "Unlock Lock", "lock", InterfaceKit.Middle, Vector2.Zero, new Vector2(140, 140), new Color(1, 1, 1, 0), InterfaceKit.Middle, letClicksThrough: true);
        var animator = opening.SceneObject.AddComponent<Animator>();
        // As t goes from 0 to 1 the padlock grows and fades: at 0.5 it has alpha 0.5 and scale
        // 1.6, at 1 alpha 0 and scale 2.2. It ends invisible, so nothing has to hide it
        // afterwards.
        animator.AddState("UnlockAnim", 1.1f, t =>
        {
            opening.Color = new Color(1f, 0.92f, 0.4f, 1f - t);
            opening.Transform.LocalScale = new Vector3(1f + 1.2f * t, 1f + 1.2f * t, 1f);
        });
        // The padlock was created with alpha 0 and stays unseen until the animator is enabled and
        // its state drives the colour.
        animator.Enabled = false;

        // The choice below reaches up to 40 + 110 = 150, so an offset of 170 leaves a gap of 20
        // above it.
        var info = InterfaceKit.Panel(rt, root, "Car Info", InterfaceKit.BottomMiddle, new Vector2(0, 170), new Vector2(420, 70), InterfaceKit.Stop, 24, InterfaceKit.BottomMiddle);
        info.RaycastTarget = false;
        var infoGroup = fit.Add(info.SceneObject.GetComponent<LayoutRect>()!,
            tight: (room, k) => new ScreenFit.Place(InterfaceKit.BottomMiddle, InterfaceKit.BottomMiddle, new Vector2(0, 152 * k)));
        var infoText = InterfaceKit.Label(rt, info.SceneObject, "Text", "", InterfaceKit.Middle, Vector2.Zero, new Vector2(400, 60), 36, Color.White, bold: true);
        info.SceneObject.SetActive(false);

        // "Unlocked!" in the middle of the screen; when it goes, the controls come back.
        var message = InterfaceKit.Panel(rt, root, "Unlocked Message", InterfaceKit.Middle, new Vector2(0, -150), new Vector2(520, 96), InterfaceKit.Go, 30, InterfaceKit.Middle);
        message.RaycastTarget = false;
        // Shown after an unlock, with the controls hidden and the car no longer locked.
        fit.Add(message.SceneObject.GetComponent<LayoutRect>()!, shownInsteadOf: new[] { lockGroup, infoGroup, fit.Groups.First(g => g.Rect.SceneObject == choice) });
        InterfaceKit.Label(rt, message.SceneObject, "Text", "UNLOCKED!", InterfaceKit.Middle, Vector2.Zero, new Vector2(500, 86), 56, Color.White, bold: true);
        var mid = message.SceneObject.AddComponent<MidTextHandler>();
        mid.GUI = gui;
        mid.DragPanelImage = pad;
        message.SceneObject.SetActive(false);
        // UnlockShow was made with the sparks, before any screen existed, so its message can only
        // be supplied here.
        show.message = message.SceneObject;

        // The component sits on the root rather than under the GUI object, so hiding the controls
        // does not switch it off.
        var labels = root.AddComponent<GarageLabels>();
        labels.orbit = orbit;
        labels.selectCar = select;
        labels.carName = carName;
        labels.price = price;

        // Binding the back button fails if the menu's object has no GarageScreen yet, so that
        // component must be added before Build is called.
        var door = menu.SceneObject.GetComponent<GarageScreen>()!;
        Wire(menu, back, door.Close);
        Wire(menu, prev, change.PreviousCar);
        Wire(menu, next, change.NextCar);
        Wire(menu, selectButton, select.SelectCurrentCar);
        Wire(menu, buy, select.CheckLockedCarInfo);
        return new ScreenParts(canvas, selectButton.SceneObject, buy.SceneObject, selected.SceneObject, lockPanel.SceneObject, info.SceneObject,
            infoText, gui, animator, totalText);
    }

    /// <summary>
    /// Gives a button the click sound and its action. The sound is registered first, ahead of an
    /// action that may hide the button or close the garage.
    /// </summary>
    private static void Wire(Menu_Manager menu, Button button, Action operation)
    {
        button.AddListener(menu.PlayButtonClickSound);
        button.AddListener(operation);
    }
}
