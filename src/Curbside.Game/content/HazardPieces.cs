using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// Builders of the course pieces that move or watch: closing barriers, floor barriers, reset
/// points, plank sections, sensor-pause volumes, obstacle detectors and the fall hint's text.
/// </summary>
public static class HazardPieces
{
    /// <summary>Height above the ground at which a reset point puts the car's origin (which lies on the ground between its wheels): it settles onto its wheels.</summary>
    public const float CarRestHeight = 0.05f;

    private static readonly Color ArmRed = new(0.85f, 0.12f, 0.1f);
    private static readonly Color ArmWhite = new(0.96f, 0.96f, 0.94f);
    private static readonly Color Hazard = new(1f, 0.78f, 0.1f);
    private static readonly Color HazardDark = new(0.12f, 0.12f, 0.13f);
    internal static readonly Color Wood = new(0.62f, 0.45f, 0.27f);
    private static readonly Color Beam = new(0.33f, 0.27f, 0.22f);
    private static readonly Color ResetBlue = new(0.2f, 0.55f, 0.95f);

    /// <summary>Paint of a moving van whose level gives it no colour.</summary>
    internal static readonly Color VanWhite = new(0.93f, 0.93f, 0.9f);

    // ---- closing barrier ----

    /// <summary>
    /// A boom gate across the road. The piece's position is the middle of the gate on the road,
    /// its yaw the direction the car drives through; "width" is the opening. The arm turns up about
    /// a post on the left; the trigger lies "trigger" metres before the gate.
    /// </summary>
    internal static void ClosingBarrierPiece(LevelBuildContext ctx, PieceDefinition p)
    {
        var rt = ctx.Runtime;
        float width = p.Number("width");
        float speed = p.Number("speed");
        float triggerAt = p.Number("trigger");
        float triggerDepth = p.Number("triggerDepth");
        string tag = PieceRole.Obstacle.Tag;
        int layer = PieceRole.Obstacle.Layer;

        var gate = rt.CreateObject($"Closing barrier {p.Index}", ctx.Root);
        gate.Transform.Position = p.Position;
        gate.Transform.WorldRotation = Rotation.Euler(0, p.Yaw, 0);
        // Each collider of the car that enters starts a release timer, and a second timer would
        // cut the arm's pause short: the volume sits above bumper height, where only the body reaches.
        var trigger = gate.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0, 1.4f, -triggerAt);
        trigger.Size = new Vector3(width, 1.2f, triggerDepth);

        var steel = Palette.Shared(rt, "barrier post", new Color(0.3f, 0.32f, 0.36f), null, 0.4f);
        var hazard = Palette.Shared(rt, "hazard", Hazard, null, 0.3f);
        // The housing and the rest in the kit's way: rounded edges, a foot in their own shade, a
        // cap that slopes off, and a fork on the rest that the arm drops into.
        var postSize = new Vector3(0.4f, 1.3f, 0.4f);
        var post = LocalBox(ctx, gate, "Barrier post", new Vector3(-width / 2 - 0.35f, 0.65f, 0), postSize, steel, tag, layer);
        LevelBuilder.Bevel(post, postSize, 0f);
        LevelBuilder.Part(rt, post, "Post cap", CarMeshes.Rounded(new Vector3(0.46f, 0.1f, 0.46f), 0f, new Vector2(0.7f, 0.7f), 0f, 0, BoxFaces.All & ~BoxFaces.Bottom),
            new Vector3(0, 0.7f, 0), Vector3.One, hazard, isStatic: false);
        var restSize = new Vector3(0.25f, 0.9f, 0.25f);
        var rest = LocalBox(ctx, gate, "Arm rest", new Vector3(width / 2 + 0.3f, 0.45f, 0), restSize, steel, tag, layer);
        LevelBuilder.Bevel(rest, restSize, 0f);
        foreach (float side in new[] { -1f, 1f })
            LevelBuilder.Part(rt, rest, "Rest fork", MeshShapes.Cube, new Vector3(0, 0.55f, side * 0.11f), new Vector3(0.22f, 0.2f, 0.04f), hazard, isStatic: false);

        // The arm: its own kinematic body turning about the pivot, its length along its local +Z across the road.
        float length = width + 0.45f;
        var arm = rt.CreateObject("Barrier arm", gate);
        arm.Tag = tag;
        arm.Layer = layer;
        arm.Transform.LocalPosition = new Vector3(-width / 2 - 0.35f, 1.05f, 0);
        arm.Transform.LocalRotation = Rotation.Euler(0, 90, 0);
        var body = arm.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var box = arm.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 0, length / 2 + 0.15f);
        box.Size = new Vector3(0.2f, 0.2f, length);
        var red = Palette.Shared(rt, "arm red", ArmRed, null, 0.5f);
        var white = Palette.Shared(rt, "arm white", ArmWhite, null, 0.5f);
        int stripes = Math.Max(3, (int)MathF.Round(length / 0.9f));
        float stripe = length / stripes;
        for (int i = 0; i < stripes; i++)
            LevelBuilder.Part(rt, arm, "Arm stripe", MeshShapes.Cube, new Vector3(0, 0, 0.15f + stripe * (i + 0.5f)),
                new Vector3(0.18f, 0.18f, stripe), i % 2 == 0 ? red : white, isStatic: false);
        LevelBuilder.Part(rt, arm, "Counterweight", MeshShapes.Cube, new Vector3(0, 0, -0.35f), new Vector3(0.3f, 0.3f, 0.5f),
            Palette.Shared(rt, "barrier post", new Color(0.3f, 0.32f, 0.36f), null, 0.4f), isStatic: false);

        var script = gate.AddComponent<ClosingBarrier>();
        script.Speed = speed;
        script.barrier = arm.Transform;
        arm.AddComponent<BarrierArm>().Owner = script;
    }

    // ---- floor barrier ----

    /// <summary>
    /// A block that rises out of the road. The piece's position is the middle of its slot on the
    /// road; size is the block (across, height, along); "speed" and "height" as the block moves.
    /// </summary>
    internal static void FloorBarrierPiece(LevelBuildContext ctx, PieceDefinition p)
    {
        var rt = ctx.Runtime;
        var size = p.Size;
        float speed = p.Number("speed");
        float height = p.Number("height");
        var rotation = Rotation.Euler(0, p.Yaw, 0);

        // Lowered, the block's top lies just above the road, so the slot can be seen and driven over.
        var block = rt.CreateObject($"Floor barrier {p.Index}", ctx.Root);
        block.Tag = PieceRole.Obstacle.Tag;
        // Lowered, the block lies on no layer the rear sensors see; the barrier moves it to its own layer as it rises.
        block.Layer = 0;
        block.Transform.Position = p.Position + new Vector3(0, 0.015f - size.Y / 2, 0);
        block.Transform.WorldRotation = rotation;
        var body = block.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var box = block.AddComponent<BoxCollider>();
        box.Size = size;
        var yellow = Palette.Shared(rt, "hazard", Hazard, null, 0.3f);
        var dark = Palette.Shared(rt, "hazard dark", HazardDark, null, 0.3f);
        LevelBuilder.Part(rt, block, "Block", MeshShapes.Cube, Vector3.Zero, size, yellow, isStatic: false);
        int bands = Math.Max(2, (int)MathF.Round(size.X / 0.6f));
        for (int i = 0; i < bands; i += 2)
        {
            float x = -size.X / 2 + size.X / bands * (i + 0.5f);
            LevelBuilder.Part(rt, block, "Band", MeshShapes.Cube, new Vector3(x, size.Y / 2 - 0.0f, 0),
                new Vector3(size.X / bands, 0.012f, size.Z + 0.01f), dark, isStatic: false);
            LevelBuilder.Part(rt, block, "Band", MeshShapes.Cube, new Vector3(x, 0, -size.Z / 2),
                new Vector3(size.X / bands, size.Y, 0.012f), dark, isStatic: false);
        }

        // A dark frame around the slot on the road.
        var frame = rt.CreateObject($"Floor barrier slot {p.Index}", ctx.Root);
        frame.Transform.Position = p.Position;
        frame.Transform.WorldRotation = rotation;
        var edge = Palette.Shared(rt, "slot", new Color(0.1f, 0.1f, 0.11f), null, 0.1f);
        LevelBuilder.Part(rt, frame, "Slot edge", MeshShapes.Cube, new Vector3(0, 0.006f, size.Z / 2 + 0.06f), new Vector3(size.X + 0.24f, 0.012f, 0.12f), edge);
        LevelBuilder.Part(rt, frame, "Slot edge", MeshShapes.Cube, new Vector3(0, 0.006f, -size.Z / 2 - 0.06f), new Vector3(size.X + 0.24f, 0.012f, 0.12f), edge);
        LevelBuilder.Part(rt, frame, "Slot edge", MeshShapes.Cube, new Vector3(size.X / 2 + 0.06f, 0.006f, 0), new Vector3(0.12f, 0.012f, size.Z), edge);
        LevelBuilder.Part(rt, frame, "Slot edge", MeshShapes.Cube, new Vector3(-size.X / 2 - 0.06f, 0.006f, 0), new Vector3(0.12f, 0.012f, size.Z), edge);

        var script = block.AddComponent<FloorBarrier>();
        script.Speed = speed;
        script.Height = height;
    }

    // ---- reset point ----

    /// <summary>
    /// A point the car can be put back at once it has driven through. The piece's position and yaw
    /// are the car's pose after a reset; "plankStart" marks the point before a plank section, which
    /// gets the name the reset looks for; size is the volume the car drives through.
    /// </summary>
    internal static void ResetPoint(LevelBuildContext ctx, PieceDefinition p)
    {
        var rt = ctx.Runtime;
        var size = p.Size;
        var point = rt.CreateObject(p.Flag("plankStart") ? ResetCarPosition.InitialPointName : $"Reset point {p.Index}", ctx.Root);
        point.Tag = "ResetPoint";
        point.Transform.Position = p.Position + new Vector3(0, CarRestHeight, 0);
        point.Transform.WorldRotation = Rotation.Euler(0, p.Yaw, 0);
        var volume = point.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Center = new Vector3(0, size.Y / 2 - CarRestHeight, 0);
        volume.Size = size;
        point.AddComponent<RespawnAllowed>();

        // Two blue chevrons on the road: visual parts carry no tag, so only the point itself is a reset point.
        var blue = Palette.Shared(rt, "reset", ResetBlue, null, 0.3f);
        foreach (float side in new[] { -1f, 1f })
        {
            var chevron = LevelBuilder.Part(rt, point, "Reset mark", MeshShapes.Cube, new Vector3(side * size.X * 0.22f, 0.008f - CarRestHeight, 0),
                new Vector3(size.X * 0.4f, 0.012f, 0.3f), blue);
            chevron.Tag = SceneObject.Untagged;
            chevron.Transform.LocalRotation = Rotation.Euler(0, -side * 30f, 0);
        }
    }

    // ---- plank ----

    /// <summary>
    /// A raised plank with a ramp at each end. The piece's position is the middle of the deck on
    /// the ground, its yaw the direction along it; size is (width, height of the deck, length of
    /// the deck). Entering the deck clears the car's leave to touch the floor, the far end gives it back.
    /// </summary>
    internal static void Plank(LevelBuildContext ctx, PieceDefinition p)
    {
        var rt = ctx.Runtime;
        float width = p.Size.X;
        float height = p.Size.Y;
        float length = p.Size.Z;
        float rampLength = p.Has("ramp") ? p.Number("ramp") : height / MathF.Tan(9f * Rotation.Deg2Rad);
        var rot = Rotation.Euler(0, p.Yaw, 0);
        Vector3 At(float x, float y, float z) => p.Position + Vector3.Transform(new Vector3(x, y, z), rot);

        var section = rt.CreateObject($"Plank {p.Index}", ctx.Root);
        section.Transform.Position = p.Position;
        section.Transform.WorldRotation = rot;
        var wood = Palette.Shared(ctx.Runtime, "plank", p.Color!.Value, null, 0.15f);
        var beam = Palette.Shared(ctx.Runtime, "plank beam", Beam, null, 0.1f);

        var deck = rt.CreateObject("Plank deck", section);
        deck.Transform.Position = At(0, height / 2, 0);
        deck.Transform.WorldRotation = rot;
        deck.AddComponent<BoxCollider>().Size = new Vector3(width, height, length);
        LevelBuilder.Part(rt, deck, "Deck boards", MeshShapes.Cube, new Vector3(0, height / 2 - 0.05f, 0), new Vector3(width, 0.1f, length), wood);
        LevelBuilder.Part(rt, deck, "Deck frame", MeshShapes.Cube, new Vector3(0, -0.05f, 0), new Vector3(width - 0.3f, height - 0.1f, length - 0.2f), beam);
        for (float z = -length / 2 + 1f; z < length / 2 - 0.5f; z += 1.6f)
            LevelBuilder.Part(rt, deck, "Board joint", MeshShapes.Cube, new Vector3(0, height / 2 + 0.001f, z), new Vector3(width, 0.004f, 0.04f), beam);

        float slope = MathF.Atan2(height, rampLength);
        float slant = MathF.Sqrt(rampLength * rampLength + height * height);
        const float thickness = 0.3f;
        foreach (float end in new[] { -1f, 1f })
        {
            // The top face runs from the ground to the deck's edge; the rest of the box sits below the road.
            var ramp = rt.CreateObject(end < 0 ? "Plank ramp up" : "Plank ramp down", section);
            float pitch = end < 0 ? -slope : slope;
            var rampRot = rot * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch);
            var normal = Vector3.Transform(Vector3.UnitY, rampRot);
            ramp.Transform.Position = At(0, height / 2, end * (length / 2 + rampLength / 2)) - normal * (thickness / 2);
            ramp.Transform.WorldRotation = rampRot;
            ramp.AddComponent<BoxCollider>().Size = new Vector3(width, thickness, slant);
            LevelBuilder.Part(rt, ramp, "Ramp boards", MeshShapes.Cube, Vector3.Zero, new Vector3(width, thickness, slant), wood);
        }

        // Into the deck far enough that the rear wheels have left the road; out before the front wheels go down.
        LevelBuilder.Trigger(ctx, "Plank start", "PlankStart", At(0, height + 1f, -length / 2 + Math.Min(1.5f, length / 3)), new Vector3(width, 2f, 0.5f), p.Yaw, section);
        LevelBuilder.Trigger(ctx, "Plank leave", "PlankLeave", At(0, height + 1f, length / 2 - Math.Min(1f, length / 4)), new Vector3(width, 2f, 0.5f), p.Yaw, section);
    }

    // ---- sensor pause ----

    /// <summary>A volume in which a solid body on layer 9 suspends the rear sensors.</summary>
    internal static void SensorPause(LevelBuildContext ctx, PieceDefinition p)
    {
        var size = p.Size;
        var o = LevelBuilder.Trigger(ctx, $"Sensor pause {p.Index}", SceneObject.Untagged, p.Position + new Vector3(0, size.Y / 2, 0), size, p.Yaw);
        o.AddComponent<MidTriggerLogic>();
    }

    // ---- detector ----

    /// <summary>A volume that notes obstacles inside it; the level's danger check polls every detector.</summary>
    internal static void DetectorPiece(LevelBuildContext ctx, PieceDefinition p)
    {
        var size = p.Size;
        var o = LevelBuilder.Trigger(ctx, $"Detector {p.Index}", SceneObject.Untagged, p.Position + new Vector3(0, size.Y / 2, 0), size, p.Yaw);
        var detector = o.AddComponent<Detector>();
        var check = ctx.Root.GetComponentInChildren<CheckDanger>(includeInactive: true)
            ?? ctx.Runtime.CreateObject("Danger check", ctx.Root).AddComponent<CheckDanger>();
        check.Detectors = check.Detectors.Append(detector).ToArray();
    }

    // ---- moving car ----

    /// <summary>
    /// A van that drives into its own parking spot from the start of the level. The piece's
    /// position and yaw are where it starts; "toX", "toZ" where it parks; "speed" in metres per second.
    /// </summary>
    internal static void MovingCar(LevelBuildContext ctx, PieceDefinition p)
    {
        var rt = ctx.Runtime;
        var size = new Vector3(1.9f, 2f, 4.6f);
        float speed = p.Number("speed");
        var color = p.Color!.Value;

        var van = LevelBuilder.SolidBox(ctx, $"Moving car {p.Index}", p.Position + new Vector3(0, size.Y / 2, 0), size, p.Yaw,
            Palette.Shared(ctx.Runtime, "van", color, null, 0.5f), PieceRole.Obstacle.Tag, PieceRole.Obstacle.Layer, visible: false);
        var body = van.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var paint = Palette.Shared(rt, "van", color, null, 0.5f);
        var glass = Palette.Shared(rt, "glass", new Color(0.15f, 0.2f, 0.28f), null, 0.9f);
        glass.SkyReflection = CarModelBuilder.GlassSkyReflection;
        var tyre = Palette.Shared(rt, "tyre", new Color(0.08f, 0.08f, 0.08f), null, 0.1f);
        LevelBuilder.Part(rt, van, "Box", MeshShapes.Cube, new Vector3(0, 0.15f, -0.45f), new Vector3(1.9f, 1.6f, 3.6f), paint, isStatic: false);
        LevelBuilder.Part(rt, van, "Cab", MeshShapes.Cube, new Vector3(0, -0.1f, 1.75f), new Vector3(1.86f, 1.1f, 1.1f), paint, isStatic: false);
        LevelBuilder.Part(rt, van, "Windscreen", MeshShapes.Cube, new Vector3(0, 0.2f, 2.31f), new Vector3(1.6f, 0.5f, 0.02f), glass, isStatic: false);
        LevelBuilder.Part(rt, van, "Stripe", MeshShapes.Cube, new Vector3(0, 0.1f, -0.45f), new Vector3(1.92f, 0.25f, 3.4f),
            Palette.Shared(rt, "van stripe", new Color(0.1f, 0.45f, 0.8f), null, 0.4f), isStatic: false);
        foreach (var (x, z) in new[] { (-0.9f, 1.55f), (0.9f, 1.55f), (-0.9f, -1.5f), (0.9f, -1.5f) })
        {
            var w = LevelBuilder.Part(rt, van, "Wheel", CarMeshes.KitCylinder(new Vector3(0.64f, 0.25f, 0.64f)), new Vector3(x, -0.68f, z), new Vector3(0.64f, 0.25f, 0.64f), tyre, isStatic: false);
            w.Transform.LocalRotation = Rotation.Euler(0, 0, 90);
        }

        var spot = rt.CreateObject($"Parking spot {p.Index}", ctx.Root);
        spot.Transform.Position = new Vector3(p.Has("toX") ? p.Number("toX") : p.Position.X, p.Position.Y + size.Y / 2, p.Has("toZ") ? p.Number("toZ") : p.Position.Z);
        var mover = van.AddComponent<MoveTowardsParking>();
        mover.ParkingSpot = spot;
        mover.Speed = speed;
    }

    // ---- fall hint ----

    /// <summary>The level's own words for the hint shown when the car falls off a plank.</summary>
    internal static void FallNoticeText(LevelBuildContext ctx, PieceDefinition p)
    {
        string text = p.Text("text");
        var notice = ctx.Runtime.FindObjectOfType<FallNotice>(includeInactive: true);
        if (notice?.Message is not null) notice.Message.Content = text;
    }

    // ---- helpers ----

    private static SceneObject LocalBox(LevelBuildContext ctx, SceneObject parent, string name, Vector3 local, Vector3 size, Material material, string tag, int layer)
    {
        var o = LevelBuilder.SolidBox(ctx, name, parent.Transform.TransformPoint(local), size, 0f, material, tag, layer);
        o.Transform.SetParent(parent.Transform, keepWorldPose: true);
        o.Transform.LocalRotation = Quaternion.Identity;
        return o;
    }
}
