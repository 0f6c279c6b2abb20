/*
 * Builds the scenery and cars behind the main menu from scaled primitive meshes and car models,
 * all under one root object. Build runs the whole job: ground and bays first, then two line-ups of
 * the player cars, the parked cars and the props, and it hands the groups and cars back in Parts
 * so that a caller can switch them. A car comes from its model file, or from Car, which draws it
 * from a CarLook when no model is loaded. Box, Cylinder and Sphere all end in Shape, which places,
 * scales and colours one mesh. Only read-only tables are kept here, so each Build call makes a
 * further set of objects.
 */
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// The main menu's 3D surroundings: a small parking lot with a row of bays, the car on show in
/// the yellow bay in the middle, a few parked cars, cones, lamps, trees and an office block.
/// Everything is made of boxes, cylinders and spheres.
/// </summary>
public static class MenuBackdrop
{
    /// <summary>The shape and colour of a car model built from boxes.</summary>
    public sealed record CarLook(
        Color Body, float Length, float Width, float BodyHeight, float CabinLength, float CabinHeight, float CabinOffset,
        float WheelRadius, float Ride, bool Stripes = false, bool SpareWheel = false, bool RoofRack = false);

    /// <summary>The three cars of the game in car order: the hatchback, the off-roader, the muscle car.</summary>
    public static readonly CarLook[] PlayerCars =
    {
        new(new Color(0.86f, 0.2f, 0.17f), 3.9f, 1.76f, 0.62f, 2.0f, 0.56f, -0.3f, 0.33f, 0.2f),
        new(new Color(0.28f, 0.5f, 0.32f), 4.3f, 1.92f, 0.8f, 2.3f, 0.7f, -0.45f, 0.44f, 0.34f, SpareWheel: true, RoofRack: true),
        new(new Color(0.14f, 0.34f, 0.8f), 4.7f, 1.9f, 0.55f, 1.8f, 0.46f, -0.55f, 0.37f, 0.16f, Stripes: true),
    };

    /// <summary>
    /// Looks picked by the index that Parked receives. Body paints the car in either case, while
    /// the other measures count only when the model file is not loaded.
    /// </summary>
    private static readonly CarLook[] s_parked =
    {
        new(new Color(0.93f, 0.93f, 0.9f), 4.1f, 1.8f, 0.66f, 2.2f, 0.55f, -0.2f, 0.34f, 0.2f),
        new(new Color(0.45f, 0.47f, 0.5f), 4.4f, 1.95f, 0.82f, 2.4f, 0.68f, -0.4f, 0.43f, 0.32f, RoofRack: true),
        new(new Color(0.95f, 0.66f, 0.12f), 3.8f, 1.7f, 0.6f, 1.9f, 0.55f, -0.25f, 0.32f, 0.2f),
    };

    /// <summary>
    /// Bay i is centred on x = i * BayWidth, so the show bay (i = 0) spans -1.45 to 1.45 and parked
    /// cars stand at whole multiples of it.
    /// </summary>
    private const float BayWidth = 2.9f;
    /// <summary>
    /// Bays are centred on their row's z: the front row covers -2.7 to 2.7 and the row at -10.5
    /// covers -13.2 to -7.8, which leaves an aisle 5.1 wide between them.
    /// </summary>
    private const float BayLength = 5.4f;

    /// <summary>The surroundings as built: the car selection's cars (all active) and the menu's (all inactive), in car order, each in its group.</summary>
    public sealed record Parts(SceneObject Root, SceneObject SelectionGroup, SceneObject[] Cars, SceneObject MenuGroup, SceneObject[] MenuCars);

    /// <summary>Builds the surroundings under one root.</summary>
    public static Parts Build(Runtime rt)
    {
        var root = rt.CreateObject("Environment");
        root.AddComponent<SkyBackdrop>().Seed = 7;

        // Positions are box centres, so the grass ends at -0.06 + 0.05 = -0.01 and the asphalt at
        // -0.02 + 0.03 = 0.01. The asphalt has to stay the higher of the two, or the grass would
        // cover it.
        Box(rt, root, "Grass", new Vector3(0, -0.06f, 0), new Vector3(120, 0.1f, 120), Palette.Grass, "menu grass");
        Box(rt, root, "Lot", new Vector3(0, -0.02f, -3), new Vector3(34, 0.06f, 26), Palette.Asphalt, "menu asphalt");
        Kerbs(rt, root);
        BayRow(rt, root, z: 0f, facing: 0f);
        // This row is mirrored: its back line and wheel stops lie on the -Z side, so the two rows
        // open onto the same aisle.
        BayRow(rt, root, z: -10.5f, facing: 180f);

        // The bay of the car on show, painted yellow.
        float half = BayWidth * 0.5f;
        // The yellow lines reach up to 0.03 and the white ones to 0.025. That difference matters
        // at the back, where the yellow line lies over the white back line at the same z of 2.7.
        Box(rt, root, "Show Bay Left", new Vector3(-half, 0.02f, 0), new Vector3(0.14f, 0.02f, BayLength), Palette.BayYellow, "menu bay");
        Box(rt, root, "Show Bay Right", new Vector3(half, 0.02f, 0), new Vector3(0.14f, 0.02f, BayLength), Palette.BayYellow, "menu bay");
        Box(rt, root, "Show Bay Back", new Vector3(0, 0.02f, BayLength * 0.5f), new Vector3(BayWidth + 0.14f, 0.02f, 0.14f), Palette.BayYellow, "menu bay");

        // Two line-ups of the three cars in the yellow bay: the car selection screen's, and the
        // one that shows the garage's chosen car everywhere else (MainMenuCars).
        var selectionGroup = rt.CreateObject("Car Selection Cars", root);
        // Separate groups let one line-up be shown or hidden without touching the active flags of
        // the cars in the other.
        var menuGroup = rt.CreateObject("Menu Cars", root);
        var cars = new SceneObject[PlayerCars.Length];
        var menuCars = new SceneObject[PlayerCars.Length];
        // Both arrays are sized from PlayerCars and filled with the same index, so entry i is the
        // same car in each line-up and in the table.
        for (int i = 0; i < cars.Length; i++)
        {
            cars[i] = PlayerCarModel(rt, selectionGroup, $"Car {i + 1}", i);
            // Cars are built facing +Z, where the bay's back line is. The half turn points the
            // nose at the open end, towards the aisle.
            cars[i].Transform.LocalRotation = Rotation.Euler(0, 180, 0);
            menuCars[i] = PlayerCarModel(rt, menuGroup, $"Menu Car {i + 1}", i);
            menuCars[i].Transform.LocalRotation = Rotation.Euler(0, 180, 0);
            // All the cars share one spot in the yellow bay, so these start hidden and a caller
            // activates the one to show.
            menuCars[i].SetActive(false);
        }

        // The two numbers are the model file's number, counted from 1, and the index into
        // s_parked, counted from 0, with -1 for the dark red paint. The last argument is the yaw
        // in degrees.
        Parked(rt, root, "Parked White", 1, 0, new Vector3(-2 * BayWidth, 0, 0), 0f);
        Parked(rt, root, "Parked Grey", 2, 1, new Vector3(2 * BayWidth, 0, 0.2f), 180f);
        Parked(rt, root, "Parked Yellow", 1, 2, new Vector3(BayWidth, 0, -10.5f), 4f);
        Parked(rt, root, "Parked Red", 3, -1, new Vector3(-3 * BayWidth, 0, -10.5f), 0f);

        // Cones stand at x = -6, -3, 0, 3 and 6, close to the middle of the aisle (z = -5.25).
        for (int i = 0; i < 5; i++) Cone(rt, root, new Vector3(-6f + i * 3f, 0, -5.2f));
        Cone(rt, root, new Vector3(3.2f, 0, 2.4f));

        Lamp(rt, root, new Vector3(-10, 0, -5.2f));
        Lamp(rt, root, new Vector3(10, 0, -5.2f));
        // The trees stand on the grass: x = 19 is beyond the kerb's outer edge at 17.3, and z = 13
        // lies between the north kerb (10.25) and the office front (14.5).
        foreach (var p in new[] { new Vector3(-19, 0, 6), new Vector3(-19, 0, -12), new Vector3(19, 0, 8), new Vector3(19, 0, -14), new Vector3(-8, 0, 13), new Vector3(9, 0, 13) })
            Tree(rt, root, p);
        Building(rt, root);
        Gate(rt, root);
        return new Parts(root, selectionGroup, cars, menuGroup, menuCars);
    }

    /// <summary>The player car of index <paramref name="index"/> (0 to 2), from its model file; the drawn look stands in if the file is missing.</summary>
    public static SceneObject PlayerCarModel(Runtime rt, SceneObject parent, string name, int index)
    {
        // File numbers start at 1, so index 0 loads number 1. The invariant culture keeps the path
        // the same under every system language.
        var model = CarModelReader.TryLoad(rt.Assets, CarController.CarPathPrefix + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        return model is null ? Car(rt, parent, name, PlayerCars[index]) : ModelCar(rt, parent, name, model);
    }

    /// <summary>A player car from its model file, on the wheels of the car kit.</summary>
    private static SceneObject ModelCar(Runtime rt, SceneObject parent, string name, CarModelDefinition model, Color? paint = null)
    {
        // The car object itself stays empty and body and wheels go beneath it, so callers can
        // move, turn or hide the whole car through it.
        var car = rt.CreateObject(name, parent);
        CarModelBuilder.Build(rt, model, car.Transform, paint);
        CarModelBuilder.StandingWheels(rt, car, model);
        return car;
    }

    /// <summary>A parked car: one of the game's cars in another paint (the drawn look if its file is missing).</summary>
    private static void Parked(Runtime rt, SceneObject root, string name, int modelNumber, int look, Vector3 at, float yaw)
    {
        // Here the number is already the one in the file name, unlike the index of PlayerCarModel,
        // so nothing is added.
        var model = CarModelReader.TryLoad(rt.Assets, CarController.CarPathPrefix + modelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // A negative look has no entry in s_parked: it takes this dark red and, without a model,
        // the first player car's shape copied with the new paint. The copy leaves PlayerCars
        // unchanged.
        var paint = look >= 0 ? s_parked[look].Body : new Color(0.55f, 0.12f, 0.16f);
        var car = model is null
            ? Car(rt, root, name, look >= 0 ? s_parked[look] : PlayerCars[0] with { Body = paint })
            : ModelCar(rt, root, name, model, paint);
        car.Transform.LocalPosition = at;
        car.Transform.LocalRotation = Rotation.Euler(0, yaw, 0);
    }

    /// <summary>A car of boxes: origin on the ground between the wheels, facing +Z.</summary>
    public static SceneObject Car(Runtime rt, SceneObject parent, string name, CarLook look)
    {
        // The car is left at its parent's origin; placing and turning it is the caller's part.
        // Every measure below is relative to this unscaled object.
        var car = rt.CreateObject(name, parent);
        // The key contains the body colour, so cars in different paints ask for differently named
        // materials and do not recolour one another.
        string key = $"menu car {look.Body}";
        // top is the height of the body's upper face, on which cabin, roof and stripes are
        // stacked. For the first player car it is 0.2 + 0.62 = 0.82, which puts the cabin's centre
        // at 0.82 + 0.28 = 1.10.
        float w = look.Width, l = look.Length, r = look.WheelRadius, ride = look.Ride, top = ride + look.BodyHeight;
        Box(rt, car, "Body", new Vector3(0, ride + look.BodyHeight * 0.5f, 0), new Vector3(w, look.BodyHeight, l), look.Body, key, gloss: 0.6f);
        Box(rt, car, "Cabin", new Vector3(0, top + look.CabinHeight * 0.5f, look.CabinOffset), new Vector3(w * 0.84f, look.CabinHeight, look.CabinLength), new Color(0.14f, 0.19f, 0.26f), "menu glass", gloss: 0.9f);
        Box(rt, car, "Roof", new Vector3(0, top + look.CabinHeight + 0.035f, look.CabinOffset), new Vector3(w * 0.86f, 0.07f, look.CabinLength * 0.82f), look.Body, key, gloss: 0.6f);
        Box(rt, car, "Front Bumper", new Vector3(0, ride + 0.12f, l * 0.5f + 0.04f), new Vector3(w * 1.01f, 0.2f, 0.16f), new Color(0.12f, 0.12f, 0.13f), "menu trim");
        Box(rt, car, "Rear Bumper", new Vector3(0, ride + 0.12f, -l * 0.5f - 0.04f), new Vector3(w * 1.01f, 0.2f, 0.16f), new Color(0.12f, 0.12f, 0.13f), "menu trim");
        foreach (float side in new[] { -1f, 1f })
        {
            // Lights are centred 0.01 beyond the body's end, so their outer half stands clear of
            // it and is not buried in the paint.
            var head = Box(rt, car, "Headlight", new Vector3(side * w * 0.32f, ride + look.BodyHeight * 0.68f, l * 0.5f + 0.01f), new Vector3(0.34f, 0.13f, 0.04f), new Color(1f, 0.97f, 0.85f), "menu headlight");
            Glow(head, new Color(0.9f, 0.88f, 0.7f));
            var tail = Box(rt, car, "Tail Light", new Vector3(side * w * 0.34f, ride + look.BodyHeight * 0.7f, -l * 0.5f - 0.01f), new Vector3(0.3f, 0.12f, 0.04f), new Color(0.8f, 0.08f, 0.06f), "menu tail light");
            Glow(tail, new Color(0.5f, 0.02f, 0.02f));
            foreach (float end in new[] { -1f, 1f })
                Wheel(rt, car, new Vector3(side * (w * 0.5f - 0.08f), r, end * (l * 0.5f - r - 0.42f)), r);
        }
        if (look.Stripes)
        {
            foreach (float x in new[] { -0.22f, 0.22f })
            {
                // Half the stripe's thickness is added to top, so its underside rests exactly on
                // the body instead of sharing a face with it.
                Box(rt, car, "Stripe", new Vector3(x, top + 0.006f, 0), new Vector3(0.16f, 0.012f, l * 0.995f), Palette.Paint, "menu stripe");
                Box(rt, car, "Roof Stripe", new Vector3(x, top + look.CabinHeight + 0.075f, look.CabinOffset), new Vector3(0.16f, 0.012f, look.CabinLength * 0.8f), Palette.Paint, "menu stripe");
            }
        }
        if (look.SpareWheel)
        {
            // The cylinder's axis runs along Y. Turning it 90 degrees about X lays the axis along
            // the car, so the wheel stands flat against the tail.
            var spare = Cylinder(rt, car, "Spare Wheel", new Vector3(0, ride + look.BodyHeight * 0.55f, -l * 0.5f - 0.2f), new Vector3(r * 1.9f, 0.24f, r * 1.9f), new Color(0.08f, 0.08f, 0.09f), "menu tyre");
            spare.Transform.LocalRotation = Rotation.Euler(90, 0, 0);
        }
        if (look.RoofRack)
        {
            foreach (float z in new[] { -0.5f, 0.5f })
                Box(rt, car, "Rack Bar", new Vector3(0, top + look.CabinHeight + 0.12f, look.CabinOffset + z * look.CabinLength * 0.6f), new Vector3(w * 0.92f, 0.05f, 0.06f), new Color(0.1f, 0.1f, 0.1f), "menu trim");
        }
        return car;
    }

    /// <summary>
    /// at is the wheel's centre, and its height must equal r for the tyre to touch the ground. The
    /// first player car's wheels sit at x = ±0.8, z = ±1.2 and height 0.33.
    /// </summary>
    private static void Wheel(Runtime rt, SceneObject car, Vector3 at, float r)
    {
        // The size is given before the turn: diameter in X and Z, tread width in Y. The turn about
        // Z then lays the axle across the car.
        var tyre = Cylinder(rt, car, "Wheel", at, new Vector3(r * 2, 0.26f, r * 2), new Color(0.08f, 0.08f, 0.09f), "menu tyre");
        tyre.Transform.LocalRotation = Rotation.Euler(0, 0, 90);
        // The sign of X pushes the hub outwards on either side. Its face ends 0.1 + 0.04 = 0.14
        // from the wheel's centre, just past the tyre's 0.13, so it stays visible.
        var hub = Cylinder(rt, car, "Hub", at + new Vector3(Math.Sign(at.X) * 0.1f, 0, 0), new Vector3(r * 1.1f, 0.08f, r * 1.1f), new Color(0.75f, 0.76f, 0.78f), "menu hub", gloss: 0.8f);
        hub.Transform.LocalRotation = Rotation.Euler(0, 0, 90);
    }

    /// <summary>
    /// Draws eight possible lines around seven bays, with a back line and wheel stops. z must be
    /// exactly 0 for the show bay to be left out, so moving the front row means changing those
    /// tests too. facing is only compared with 0: it chooses the side of the back line and turns
    /// nothing.
    /// </summary>
    private static void BayRow(Runtime rt, SceneObject root, float z, float facing)
    {
        float half = BayWidth * 0.5f;
        for (int i = -3; i <= 4; i++)
        {
            // Lines sit half a bay left of centre i, so i = 0 and i = 1 give -1.45 and 1.45, the
            // two sides of the show bay.
            float x = i * BayWidth - half;
            if (z == 0f && (i == 0 || i == 1)) continue; // the yellow bay in the middle has its own lines
            Box(rt, root, "Bay Line", new Vector3(x, 0.015f, z), new Vector3(0.12f, 0.02f, BayLength), Palette.Paint, "menu paint");
        }
        // Gives 2.7 for the front row and -13.2 for the other. The stops are then set 0.5 from it
        // into the bay.
        float back = z + (facing == 0f ? BayLength * 0.5f : -BayLength * 0.5f);
        Box(rt, root, "Bay Back Line", new Vector3(0.5f * BayWidth - half, 0.015f, back), new Vector3(8 * BayWidth, 0.02f, 0.12f), Palette.Paint, "menu paint");
        // Wheel stops at the head of each bay.
        for (int i = -3; i <= 3; i++)
        {
            // The show bay gets no wheel stop.
            if (z == 0f && i == 0) continue;
            Box(rt, root, "Wheel Stop", new Vector3(i * BayWidth, 0.07f, back + (facing == 0f ? -0.5f : 0.5f)), new Vector3(1.5f, 0.14f, 0.22f), Palette.Concrete, "menu concrete");
        }
    }

    /// <summary>
    /// Kerbs frame the asphalt (x -17 to 17, z -16 to 10) and must be moved along with it. North
    /// and south are 34.6 long to cover the corners, and the east side is split, leaving an opening
    /// from z = -8.8 to -3.6 for the gate.
    /// </summary>
    private static void Kerbs(Runtime rt, SceneObject root)
    {
        Box(rt, root, "Kerb North", new Vector3(0, 0.12f, 10.1f), new Vector3(34.6f, 0.24f, 0.3f), Palette.Concrete, "menu concrete");
        Box(rt, root, "Kerb South", new Vector3(0, 0.12f, -16.1f), new Vector3(34.6f, 0.24f, 0.3f), Palette.Concrete, "menu concrete");
        Box(rt, root, "Kerb West", new Vector3(-17.15f, 0.12f, -3), new Vector3(0.3f, 0.24f, 26), Palette.Concrete, "menu concrete");
        Box(rt, root, "Kerb East North", new Vector3(17.15f, 0.12f, 3.2f), new Vector3(0.3f, 0.24f, 13.6f), Palette.Concrete, "menu concrete");
        Box(rt, root, "Kerb East South", new Vector3(17.15f, 0.12f, -12.4f), new Vector3(0.3f, 0.24f, 7.2f), Palette.Concrete, "menu concrete");
    }

    private static void Cone(Runtime rt, SceneObject root, Vector3 at)
    {
        // The cone mesh keeps its own scale on this object, because foot and band are its children
        // and would be stretched by any scale set here.
        var cone = rt.CreateObject("Cone", root);
        cone.Transform.LocalPosition = at;
        var r = cone.AddComponent<MeshRenderer>();
        r.Mesh = LevelMeshes.Cone;
        r.SharedMaterial = Palette.Shared(rt, "menu cone", Palette.ConeOrange);
        Box(rt, cone, "Foot", new Vector3(0, 0.025f, 0), new Vector3(0.42f, 0.05f, 0.42f), Palette.ConeOrange, "menu cone");
        Cylinder(rt, cone, "Band", new Vector3(0, 0.36f, 0), new Vector3(0.24f, 0.09f, 0.24f), Palette.Paint, "menu paint");
    }

    /// <summary>
    /// The arm reaches towards local +Z and carries the glowing head at its end. Only a material
    /// glows here; no light source is added.
    /// </summary>
    private static void Lamp(Runtime rt, SceneObject root, Vector3 at)
    {
        var lamp = rt.CreateObject("Lamp", root);
        lamp.Transform.LocalPosition = at;
        var grey = new Color(0.35f, 0.37f, 0.4f);
        Cylinder(rt, lamp, "Post", new Vector3(0, 2.6f, 0), new Vector3(0.16f, 5.2f, 0.16f), grey, "menu metal", gloss: 0.5f);
        Box(rt, lamp, "Arm", new Vector3(0, 5.15f, 0.5f), new Vector3(0.12f, 0.1f, 1.1f), grey, "menu metal", gloss: 0.5f);
        var head = Box(rt, lamp, "Head", new Vector3(0, 5.05f, 1.0f), new Vector3(0.36f, 0.12f, 0.5f), new Color(1f, 0.95f, 0.8f), "menu lamp");
        Glow(head, new Color(0.8f, 0.75f, 0.55f));
    }

    private static void Tree(Runtime rt, SceneObject root, Vector3 at)
    {
        var tree = rt.CreateObject("Tree", root);
        tree.Transform.LocalPosition = at;
        Cylinder(rt, tree, "Trunk", new Vector3(0, 1.1f, 0), new Vector3(0.4f, 2.2f, 0.4f), Palette.Trunk, "menu trunk");
        Sphere(rt, tree, "Crown", new Vector3(0, 3.1f, 0), new Vector3(2.8f, 2.6f, 2.8f), Palette.Leaves, "menu leaves");
        Sphere(rt, tree, "Crown Top", new Vector3(0.3f, 4.1f, -0.2f), new Vector3(1.8f, 1.6f, 1.8f), Palette.Leaves, "menu leaves");
    }

    /// <summary>
    /// The block is 7 deep and centred on z = 18, so its front is at local -3.5. The window bands
    /// are centred at -3.52 to stand slightly proud of that wall, at heights 1.8, 4.5 and 7.2.
    /// </summary>
    private static void Building(Runtime rt, SceneObject root)
    {
        var office = rt.CreateObject("Office", root);
        office.Transform.LocalPosition = new Vector3(0, 0, 18);
        Box(rt, office, "Block", new Vector3(0, 4.5f, 0), new Vector3(26, 9, 7), new Color(0.8f, 0.78f, 0.72f), "menu wall");
        var glass = new Color(0.25f, 0.36f, 0.48f);
        for (int floor = 0; floor < 3; floor++)
            Box(rt, office, "Windows", new Vector3(0, 1.8f + floor * 2.7f, -3.52f), new Vector3(24, 1.3f, 0.06f), glass, "menu window", gloss: 0.9f);
        Box(rt, office, "Roof Edge", new Vector3(0, 9.1f, 0), new Vector3(26.4f, 0.25f, 7.4f), Palette.Concrete, "menu concrete");
    }

    /// <summary>
    /// Fills the opening in the east kerb. Four segments of 0.9 in alternating red and white form
    /// the arm, from local z = 1.4 down to -2.2, which is -4.9 to -8.5 in the lot.
    /// </summary>
    private static void Gate(Runtime rt, SceneObject root)
    {
        var gate = rt.CreateObject("Gate", root);
        gate.Transform.LocalPosition = new Vector3(17.15f, 0, -6.3f);
        Box(rt, gate, "Post", new Vector3(0, 0.55f, 1.9f), new Vector3(0.4f, 1.1f, 0.4f), Palette.BayYellow, "menu bay");
        for (int i = 0; i < 4; i++)
        {
            var color = i % 2 == 0 ? Palette.BarrelRed : Palette.Paint;
            Box(rt, gate, "Arm", new Vector3(0, 1.0f, 1.4f - i * 0.9f - 0.45f), new Vector3(0.12f, 0.12f, 0.9f), color, i % 2 == 0 ? "menu red" : "menu paint");
        }
    }

    private static SceneObject Box(Runtime rt, SceneObject parent, string name, Vector3 at, Vector3 size, Color color, string material, float gloss = 0.15f) =>
        Shape(rt, parent, name, MeshShapes.Cube, at, size, color, material, gloss);

    private static SceneObject Cylinder(Runtime rt, SceneObject parent, string name, Vector3 at, Vector3 size, Color color, string material, float gloss = 0.15f) =>
        Shape(rt, parent, name, MeshShapes.UnitCylinder, at, size, color, material, gloss);

    private static SceneObject Sphere(Runtime rt, SceneObject parent, string name, Vector3 at, Vector3 size, Color color, string material, float gloss = 0.15f) =>
        Shape(rt, parent, name, MeshShapes.UnitSphere, at, size, color, material, gloss);

    /// <summary>A shaded shape of the menu and garage sets: a mesh placed, scaled and given a shared material.</summary>
    internal static SceneObject Shape(Runtime rt, SceneObject parent, string name, Mesh mesh, Vector3 at, Vector3 size, Color color, string material, float gloss)
    {
        // The scale is set on the shape's own object and would pass on to children, so parts made
        // of several shapes hang them side by side under an unscaled parent.
        var o = rt.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = size;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = Palette.Shared(rt, material, color, gloss: gloss);
        return o;
    }

    /// <summary>
    /// Changes the shared material, not a copy, so every shape holding that material glows as well.
    /// lit must come from Shape or otherwise have a renderer with a material, or this throws.
    /// </summary>
    private static void Glow(SceneObject lit, Color emission)
    {
        var material = lit.GetComponent<MeshRenderer>()!.SharedMaterial!;
        material.Emission = emission;
        material.EnableKeyword(Material.EmissionKeyword);
    }
}
