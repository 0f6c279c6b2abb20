/*
 * Builds a small scene in code for checking the renderer, sound and interface by eye. Register
 * hands Build to the scene list; Build places light, camera, lot, car and puddle, and
 * BuildInterface then lays the canvas over them. Box and Part create the cuboids, Rect and Picture
 * the interface elements. Two behaviours keep the scene moving: DemoRevs changes the engine pitch
 * each frame, and DemoReflector draws the mirrored view into the texture that the puddle's
 * material shows.
 */
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Desktop;

/// <summary>
/// A scene of the desktop's own for looking at the renderer (--demo): a parking lot with walls,
/// cones and a car-like shape, a red box to the right (+X) and a blue one to the left, a
/// reflective puddle, and an interface with buttons, pictures, fills, a mask and text.
/// </summary>
internal static class DemoScene
{
    public const int BuildIndex = 90;

    public static void Register(Runtime runtime) => runtime.Scenes.Register(BuildIndex, "Desktop demo", Build);

    private static void Build(Runtime rt)
    {
        var sun = rt.CreateObject("Sun");
        sun.Transform.LocalRotation = Rotation.Euler(50, -35, 0);
        sun.AddComponent<Light>();

        var camObj = rt.CreateObject("Main Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 55;
        camObj.Transform.Position = new Vector3(0, 4.5f, -10);
        // Aims at the point the orbit target is given below, above the spot where the car stands,
        // so all three must move together.
        camObj.Transform.LookAt(new Vector3(0, 0.6f, 3));
        // Dragging anywhere orbits the garage camera round the middle of the lot.
        var orbitTarget = rt.CreateObject("Orbit Target");
        orbitTarget.Transform.Position = new Vector3(0, 0.6f, 3);
        // Sits on the camera object but gets its pointer input from the drag area that
        // BuildInterface creates, which is why it is passed on at the end.
        var orbit = camObj.AddComponent<Curbside.Game.RotateCameraAround>();
        orbit.target = orbitTarget.Transform;
        orbit.distance = 12f;

        var asphalt = new Material("asphalt", Color.White) { Texture = "asphalt", TextureTiling = 6f, Gloss = 0.1f };
        var grass = new Material("grass", Color.White) { Texture = "grass", TextureTiling = 5f, Gloss = 0f };
        var concrete = new Material("concrete", Color.White) { Texture = "concrete", TextureTiling = 2f };
        var stripes = new Material("stripes", Color.White) { Texture = "stripes", TextureTiling = 0f };
        var cone = new Material("cone", new Color(1f, 0.45f, 0.05f)) { Gloss = 0.4f };
        var white = new Material("line", new Color(0.95f, 0.95f, 0.9f));

        // Centred half its thickness below zero, so the surface lies at y = 0, the height the
        // other objects and the reflection count on. The grass meets its edges at x = ±12 and lies
        // 1 cm lower.
        Box(rt, "Ground", new Vector3(0, -0.05f, 10), new Vector3(24, 0.1f, 40), asphalt);
        Box(rt, "Grass L", new Vector3(-22, -0.06f, 10), new Vector3(20, 0.1f, 60), grass);
        Box(rt, "Grass R", new Vector3(22, -0.06f, 10), new Vector3(20, 0.1f, 60), grass);
        for (int i = 0; i < 6; i++)
        {
            // Segments 6 long at steps of 6.5 leave gaps of 0.5. The centre height is half the
            // wall height, so they stand on the ground.
            Box(rt, "Wall L", new Vector3(-12.5f, 0.6f, -5 + i * 6.5f), new Vector3(0.6f, 1.2f, 6f), concrete);
            Box(rt, "Wall R", new Vector3(12.5f, 0.6f, -5 + i * 6.5f), new Vector3(0.6f, 1.2f, 6f), concrete);
        }
        Box(rt, "Barrier", new Vector3(0, 0.5f, 24), new Vector3(8, 1f, 0.4f), stripes);
        // Five lines at x = −6, −3, 0, 3 and 6 mark four bays. Their undersides are 0.001 above
        // the asphalt, so the surfaces do not coincide and flicker.
        for (int i = 0; i < 5; i++) Box(rt, "Bay line", new Vector3(-6 + i * 3, 0.006f, 19), new Vector3(0.15f, 0.01f, 5), white);
        for (int i = 0; i < 8; i++)
        {
            var c = rt.CreateObject("Cone");
            // Even cones stand on the left and odd ones on the right, from z = 2 to 17.4, forming
            // a zigzag lane.
            c.Transform.Position = new Vector3(i % 2 == 0 ? -3.2f : 3.2f, 0.35f, 2 + i * 2.2f);
            c.Transform.LocalScale = new Vector3(0.4f, 0.7f, 0.4f);
            var r = c.AddComponent<MeshRenderer>();
            r.Mesh = MeshShapes.UnitCylinder;
            r.SharedMaterial = cone;
            r.Static = true;
        }

        // Orientation check: red at +X must show on the right of a camera looking along +Z.
        Box(rt, "Right (+X)", new Vector3(6, 0.75f, 4), new Vector3(1.5f, 1.5f, 1.5f), new Material("red", new Color(0.85f, 0.15f, 0.12f)), stat: false);
        Box(rt, "Left (-X)", new Vector3(-6, 0.75f, 4), new Vector3(1.5f, 1.5f, 1.5f), new Material("blue", new Color(0.15f, 0.3f, 0.85f)), stat: false);

        var car = BuildCar(rt, new Vector3(0, 0, 3), 20f);
        var engine = car.AddComponent<AudioSource>();
        // The name must be a key of SoundSynth.Lengths, or the car stays silent; the 0.4 repeats
        // the length given there. Loop makes AudioOutput use a stream, which DemoRevs then bends
        // in pitch.
        engine.Clip = new AudioClip("engine_loop", 0.4f);
        engine.Loop = true;
        engine.Volume = 0.6f;
        engine.PlayOnEnable = true;
        car.AddComponent<DemoRevs>().Engine = engine;

        // One texture shared by two sides: DemoReflector renders into it, and the puddle's
        // material reads it as its reflection.
        var puddleTex = new RenderTexture(640, 360);
        var puddle = new Material("puddle", new Color(0.25f, 0.27f, 0.3f)) { Reflection = puddleTex, ReflectionStrength = 0.55f, Gloss = 0.8f };
        // The top lies at y = 0.009, just above the asphalt, so the puddle is not hidden by the
        // ground.
        Box(rt, "Puddle", new Vector3(3.5f, 0.004f, 6.5f), new Vector3(4, 0.01f, 3), puddle, stat: false);
        var mirror = rt.CreateObject("Reflection Camera");
        var mirrorCam = mirror.AddComponent<Camera>();
        // Switched off because DemoReflector calls Render on it itself, after the main camera has
        // set the view to mirror.
        mirrorCam.Enabled = false;
        var reflector = camObj.AddComponent<DemoReflector>();
        reflector.Mirror = mirrorCam;
        reflector.Texture = puddleTex;

        BuildInterface(rt, orbit);
    }

    /// <summary>
    /// Builds the car under an empty root at ground level, so position and yaw are set once and the
    /// parts follow. The front faces +Z, and the brake lights are at −Z.
    /// </summary>
    private static SceneObject BuildCar(Runtime rt, Vector3 at, float yaw)
    {
        var car = rt.CreateObject("Car");
        car.Transform.Position = at;
        car.Transform.LocalRotation = Rotation.Euler(0, yaw, 0);
        var paint = new Material("paint", new Color(0.9f, 0.8f, 0.15f)) { Gloss = 0.7f };
        var glass = new Material("glass", new Color(0.15f, 0.2f, 0.28f)) { Gloss = 0.9f };
        var tyre = new Material("tyre", new Color(0.08f, 0.08f, 0.09f)) { Gloss = 0.05f };
        var brake = new Material("brake light", new Color(0.5f, 0.05f, 0.05f)) { Emission = new Color(1f, 0.1f, 0.05f) };
        brake.EnableKeyword(Material.EmissionKeyword);
        Part(rt, car, new Vector3(0, 0.55f, 0), new Vector3(1.8f, 0.6f, 4.2f), paint);
        // Reaches down to y = 0.825 while the body ends at 0.85; the small overlap leaves no gap
        // between them.
        Part(rt, car, new Vector3(0, 1.1f, -0.3f), new Vector3(1.6f, 0.55f, 2.2f), glass);
        // The body ends at z = −2.1, so a light centred at −2.11 and 0.04 thick sticks out by 0.03
        // and stays visible.
        Part(rt, car, new Vector3(-0.6f, 0.65f, -2.11f), new Vector3(0.4f, 0.15f, 0.04f), brake);
        Part(rt, car, new Vector3(0.6f, 0.65f, -2.11f), new Vector3(0.4f, 0.15f, 0.04f), brake);
        foreach (var (x, z) in new[] { (-0.9f, 1.4f), (0.9f, 1.4f), (-0.9f, -1.4f), (0.9f, -1.4f) })
        {
            var w = rt.CreateObject("Wheel", car);
            w.Transform.LocalPosition = new Vector3(x, 0.35f, z);
            // Turns the upright cylinder on its side, so its axis runs across the car. The y scale
            // of 0.3 then becomes the tyre width and 0.7 the diameter, which fits the hub height
            // of 0.35.
            w.Transform.LocalRotation = Rotation.Euler(0, 0, 90);
            w.Transform.LocalScale = new Vector3(0.7f, 0.3f, 0.7f);
            var r = w.AddComponent<MeshRenderer>();
            r.Mesh = MeshShapes.UnitCylinder;
            r.SharedMaterial = tyre;
        }
        return car;
    }

    /// <summary>
    /// Places a cube relative to its parent, in contrast to Box, which creates an object without a
    /// parent and places it in the world.
    /// </summary>
    private static void Part(Runtime rt, SceneObject parent, Vector3 at, Vector3 size, Material m)
    {
        var p = rt.CreateObject("Part", parent);
        p.Transform.LocalPosition = at;
        p.Transform.LocalScale = size;
        var r = p.AddComponent<MeshRenderer>();
        r.Mesh = MeshShapes.Cube;
        r.SharedMaterial = m;
    }

    /// <summary>
    /// Marks the renderer static unless told otherwise; the coloured orientation boxes and the
    /// puddle pass false.
    /// </summary>
    private static void Box(Runtime rt, string name, Vector3 at, Vector3 size, Material m, bool stat = true)
    {
        var o = rt.CreateObject(name);
        o.Transform.Position = at;
        o.Transform.LocalScale = size;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshShapes.Cube;
        r.SharedMaterial = m;
        r.Static = stat;
    }

    private static void BuildInterface(Runtime rt, Curbside.Game.RotateCameraAround orbit)
    {
        var canvasObj = rt.CreateObject("Canvas");
        canvasObj.AddComponent<LayoutRect>();
        canvasObj.AddComponent<Canvas>();

        // Covers the whole canvas with a clear image, so drags have something to hit without
        // anything being drawn. It is created before the other elements, as the backdrop to the
        // buttons.
        var dragArea = rt.CreateObject("Orbit Drag Area", canvasObj);
        dragArea.AddComponent<LayoutRect>().Stretch();
        dragArea.AddComponent<Image>().Color = Color.Clear;
        var drag = dragArea.AddComponent<PointerTrigger>();
        // These two handlers connect the pointer to the camera: dragging calls Perofrm, and
        // letting go calls AfterMouseUp. Without them a drag on this area would not reach the
        // orbit component.
        drag.Add(PointerTriggerKind.Drag, orbit.Perofrm);
        drag.Add(PointerTriggerKind.Up, orbit.AfterMouseUp);

        var panel = Rect(rt, canvasObj, new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(520, 70));
        panel.AddComponent<Image>().Color = new Color(0.1f, 0.12f, 0.16f, 0.75f);
        panel.GetComponent<Image>()!.CornerRadius = 18;
        var title = Rect(rt, panel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 60));
        var t = title.AddComponent<Text>();
        t.Content = "Curbside – desktop demo ★";
        t.FontSize = 34;
        t.Bold = true;

        Picture(rt, canvasObj, "gas_pedal", new Vector2(1, 0), new Vector2(-90, 130), new Vector2(90, 180));
        Picture(rt, canvasObj, "brake_pedal", new Vector2(1, 0), new Vector2(-220, 95), new Vector2(120, 110));
        var wheel = Picture(rt, canvasObj, "steering_wheel", new Vector2(0, 0), new Vector2(150, 150), new Vector2(220, 220));
        // Tilts the picture by 30 degrees, which shows whether rotated interface elements are
        // drawn properly.
        wheel.Transform.LocalRotation = Rotation.Euler(0, 0, -30);
        Picture(rt, canvasObj, "pause_icon", new Vector2(1, 1), new Vector2(-50, -50), new Vector2(60, 60));
        Picture(rt, canvasObj, "camera_icon", new Vector2(1, 1), new Vector2(-130, -50), new Vector2(60, 60));
        var star = Picture(rt, canvasObj, "star", new Vector2(0, 1), new Vector2(60, -60), new Vector2(70, 70));
        star.GetComponent<Image>()!.Color = new Color(1f, 0.8f, 0.1f);
        // This picture, the next one and the bar below each use a different fill mode, radial at
        // 70%, vertical at 50% and horizontal at 60%, so partial fills can be compared side by
        // side.
        var radial = Picture(rt, canvasObj, "circle", new Vector2(0, 1), new Vector2(150, -60), new Vector2(70, 70));
        var ri = radial.GetComponent<Image>()!;
        ri.Fill = ImageFill.Radial;
        ri.FillAmount = 0.7f;
        var vertical = Picture(rt, canvasObj, "rounded", new Vector2(0, 1), new Vector2(240, -60), new Vector2(60, 70));
        var vi = vertical.GetComponent<Image>()!;
        vi.Fill = ImageFill.Vertical;
        vi.FillAmount = 0.5f;
        vi.Color = new Color(0.9f, 0.4f, 0.9f);
        ri.Color = new Color(0.3f, 0.85f, 0.4f);

        var bar = Rect(rt, canvasObj, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(300, 22));
        var bi = bar.AddComponent<Image>();
        bi.Color = new Color(0.95f, 0.3f, 0.2f);
        bi.Fill = ImageFill.Horizontal;
        bi.FillAmount = 0.6f;
        // Half the height of 22, which rounds the ends of the bar completely.
        bi.CornerRadius = 11;

        var button = Rect(rt, canvasObj, new Vector2(0.5f, 0.5f), new Vector2(0, -120), new Vector2(240, 64));
        button.Name = "Demo Button";
        var img = button.AddComponent<Image>();
        img.Color = new Color(0.15f, 0.55f, 0.95f);
        img.CornerRadius = 16;
        var b = button.AddComponent<Button>();
        // A child of the button with the same size, so the caption stays centred on it.
        var label = Rect(rt, button, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240, 64));
        var lt = label.AddComponent<Text>();
        lt.Content = "PLAY";
        lt.FontSize = 30;
        lt.Bold = true;
        // Captured by the listener below, so the count lives on after this method returns. It is
        // raised before the text is built: the first click shows and logs 1.
        int clicks = 0;
        b.AddListener(() =>
        {
            lt.Content = $"CLICKED {++clicks}";
            Log.Info($"Demo button clicked ({clicks})");
        });

        var masked = Rect(rt, canvasObj, new Vector2(0, 0.5f), new Vector2(120, 60), new Vector2(180, 80));
        masked.AddComponent<Image>().Color = new Color(1, 1, 1, 0.25f);
        masked.AddComponent<Mask>();
        // Wider than the mask and shifted right: it spans −40 to 160 around the mask's centre,
        // while the mask ends at 90. The last 70 units must be cut off if clipping works.
        var inner = Rect(rt, masked, new Vector2(0.5f, 0.5f), new Vector2(60, 0), new Vector2(200, 40));
        var it = inner.AddComponent<Text>();
        it.Content = "clipped by a mask";
        it.FontSize = 24;
        it.Align = TextAlign.Left;
    }

    /// <summary>
    /// Returns the object, not the image, so callers that want a colour or fill fetch the Image
    /// component afterwards.
    /// </summary>
    private static SceneObject Picture(Runtime rt, SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var o = Rect(rt, parent, anchor, pos, size);
        o.AddComponent<Image>().Sprite = Sprite.Of(name);
        return o;
    }

    /// <summary>
    /// Anchors run from (0, 0) at the lower left to (1, 1) at the upper right and y points up, so
    /// elements at the top or right edge take negative offsets to stay inside.
    /// </summary>
    private static SceneObject Rect(Runtime rt, SceneObject parent, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var o = rt.CreateObject("Rect", parent);
        o.AddComponent<LayoutRect>().Place(anchor, pos, size);
        return o;
    }
}

/// <summary>Revs the demo car's engine sound up and down, so the pitch can be heard following the source.</summary>
internal sealed class DemoRevs : Behaviour
{
    public AudioSource? Engine;

    protected override void OnFrame()
    {
        // Swings the pitch between 0.4 and 1.6 about every 4.2 s, well inside the 0.05 to 4 that
        // AudioOutput allows.
        if (Engine is not null) Engine.Pitch = 1f + 0.6f * MathF.Sin((float)Time.Time * 1.5f);
    }
}

/// <summary>Renders the demo's puddle reflection after the main camera, as the game's reflection manager does.</summary>
internal sealed class DemoReflector : Behaviour
{
    public Camera? Mirror;
    public RenderTexture? Texture;

    protected override void OnAfterRender(Camera camera)
    {
        // Both fields are filled in only after the component has been added, so a call before that
        // has nothing to draw.
        if (Mirror is null || Texture is null) return;
        var pos = camera.Transform.Position;
        var fwd = camera.Transform.Forward;
        var up = camera.Transform.Up;
        // Copied first, so that the target, clip plane and pose set below replace the copied
        // values; copying later could undo them.
        Mirror.CopyFrom(camera);
        Mirror.TargetTexture = Texture;
        // The plane y = 0 with its normal upwards, so that things below the floor, where this
        // camera sits, do not block the reflected view.
        Mirror.ClipPlane = new System.Numerics.Vector4(0, 1, 0, 0);
        // Mirrors the position in the floor: a camera at (0, 4.5, −10) gives (0, −4.5, −10). This
        // works only because the ground surface is at y = 0.
        Mirror.Transform.Position = new Vector3(pos.X, -pos.Y, pos.Z);
        // As the game's reflection manager does: position, forward and up all mirrored in the floor.
        Mirror.Transform.LocalRotation = Rotation.LookRotation(new Vector3(fwd.X, -fwd.Y, fwd.Z), new Vector3(up.X, -up.Y, up.Z));
        Mirror.Render();
    }
}
