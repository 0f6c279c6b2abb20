using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>What a piece builder gets: the runtime, the level's root object and the level itself.</summary>
public sealed record LevelBuildContext(Runtime Runtime, SceneObject Root, LevelDefinition Level);

/// <summary>
/// Turns a level definition into scene objects below one root object: ground, walls, cones,
/// parked cars, the bay with its triggers, and whatever the hazard builders add.
/// </summary>
public static class LevelBuilder
{
    /// <summary>Name of the ground surface of a level with a reflective floor.</summary>
    public const string ReflectiveFloorName = "Reflective floor";

    /// <summary>Paint of a parked car whose level gives it no colour.</summary>
    internal static readonly Color ParkedCarBlue = new(0.3f, 0.4f, 0.7f);

    /// <summary>Builds the whole layout as one piece of scene data and returns its root.</summary>
    public static SceneObject Build(Runtime runtime, LevelDefinition level) => runtime.Build(() =>
    {
        string name = level.Path.Contains('/') ? level.Path[(level.Path.LastIndexOf('/') + 1)..] : level.Path;
        var root = runtime.CreateObject(name);
        var ctx = new LevelBuildContext(runtime, root, level);
        Ground(ctx);
        foreach (var piece in level.Pieces) piece.Type.Build(ctx, piece);
        ShadeGround(ctx);
        return root;
    });

    // ---- helpers ----

    /// <summary>A visible box with a collider, static unless said otherwise.</summary>
    public static SceneObject SolidBox(LevelBuildContext ctx, string name, Vector3 center, Vector3 size, float yaw, Material material,
        string tag = "Obstacles", int layer = HazardLayers.Solid, bool visible = true)
    {
        var o = ctx.Runtime.CreateObject(name, ctx.Root);
        o.Tag = tag;
        o.Layer = layer;
        o.Transform.Position = center;
        o.Transform.WorldRotation = Rotation.Euler(0, yaw, 0);
        var col = o.AddComponent<BoxCollider>();
        col.Size = size;
        if (visible)
        {
            var look = ctx.Runtime.CreateObject(name + " mesh", o);
            look.Tag = tag;
            look.Transform.LocalScale = size;
            var mr = look.AddComponent<MeshRenderer>();
            mr.Mesh = MeshShapes.Cube;
            mr.SharedMaterial = material;
            // Obstacles blink when struck, so only untouchable geometry is merged.
            mr.Static = tag != "Obstacles" && tag != "Blinking";
        }
        return o;
    }

    /// <summary>A visible part without a collider, placed in a parent's frame.</summary>
    public static SceneObject Part(Runtime rt, SceneObject parent, string name, Mesh mesh, Vector3 localPos, Vector3 scale, Material material, bool isStatic = true)
    {
        var o = rt.CreateObject(name, parent);
        o.Tag = parent.Tag;
        o.Transform.LocalPosition = localPos;
        o.Transform.LocalScale = scale;
        var mr = o.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.SharedMaterial = material;
        mr.Static = isStatic;
        return o;
    }

    public static SceneObject Trigger(LevelBuildContext ctx, string name, string tag, Vector3 center, Vector3 size, float yaw, SceneObject? parent = null)
    {
        var o = ctx.Runtime.CreateObject(name, parent ?? ctx.Root);
        o.Tag = tag;
        o.Transform.Position = center;
        o.Transform.WorldRotation = Rotation.Euler(0, yaw, 0);
        var col = o.AddComponent<BoxCollider>();
        col.Size = size;
        col.IsTrigger = true;
        return o;
    }

    // ---- the kinds (PieceKinds declares their keys and defaults) ----

    private static void Ground(LevelBuildContext ctx)
    {
        var g = ctx.Level.Ground;
        var rt = ctx.Runtime;
        var ground = rt.CreateObject("Ground", ctx.Root);
        ground.Tag = "Floor";
        ground.Transform.Position = new Vector3(g.Center.X, -0.5f, g.Center.Y);
        var col = ground.AddComponent<BoxCollider>();
        col.Size = new Vector3(g.Size.X, 1f, g.Size.Y);
        // A reflective floor gets a material of its own: the reflection is drawn into it alone.
        var floorMaterial = g.Reflective
            ? new Material("polished floor", new Color(0.32f, 0.34f, 0.38f)) { Texture = "checker", Gloss = 0.9f, TextureTiling = 2f, ReflectionStrength = 0.45f }
            : Palette.Shared(rt, "ground " + g.Texture, GroundColour(g.Texture), g.Texture, 0.1f, 4f);
        var surface = Part(rt, ground, g.Reflective ? ReflectiveFloorName : "Ground surface", MeshShapes.UnitPlane,
            new Vector3(0, 0.5f, 0), new Vector3(g.Size.X, 1, g.Size.Y), floorMaterial);
        var surfaceRenderer = surface.GetComponent<MeshRenderer>()!;
        surfaceRenderer.Static = !g.Reflective;
        // Nothing lies under the ground for it to shade: it stays out of the sun's depth map.
        surfaceRenderer.CastShadows = false;

        // A wide lawn around the lot, so the course does not end at the edge of the world. Under
        // the lot it has no cells: the ground covers them, and the GL would test each of their
        // pixels against it for nothing.
        var lawnSize = g.Size + new Vector2(160, 160);
        var lawn = Part(rt, ctx.Root, "Lawn", AmbientShade.Lawn(lawnSize, g.Center, g.Size), new Vector3(g.Center.X, -0.02f, g.Center.Y),
            Vector3.One, Palette.Shared(rt, "lawn", Palette.Grass, "grass", 0.05f, 6f));
        lawn.Tag = "Untagged";
        lawn.GetComponent<MeshRenderer>()!.CastShadows = false;

        // Outdoors, a town on the horizon; the same level always has the same one.
        var sky = ground.AddComponent<SkyBackdrop>();
        sky.Skyline = !g.Reflective;
        sky.Seed = (int)(g.Size.X * 31 + g.Size.Y * 17 + g.Center.Y);
    }

    private static Color GroundColour(string texture) => texture switch
    {
        "grass" => Palette.Grass,
        "concrete" => new Color(0.58f, 0.58f, 0.57f),
        _ => Palette.Asphalt,
    };

    // Once everything stands, the ground takes the shade of what stands on it: drawn over the
    // ground after everything solid (a reflective floor is drawn late too), in one draw.
    private static void ShadeGround(LevelBuildContext ctx)
    {
        var around = AmbientShade.Footprints(ctx.Root);
        if (around.Count == 0) return;
        var shade = Part(ctx.Runtime, ctx.Root, "Ground shade", AmbientShade.Contact(around), Vector3.Zero, Vector3.One,
            Palette.Shared(ctx.Runtime, "ground shade", new Color(1f, 1f, 1f, 0.99f), null, 0f), isStatic: false);
        shade.Tag = SceneObject.Untagged;
        shade.GetComponent<MeshRenderer>()!.CastShadows = false;
    }

    internal static void Wall(LevelBuildContext ctx, PieceDefinition p)
    {
        var size = p.Size;
        var mat = Palette.Shared(ctx.Runtime, "wall", p.Color!.Value, "concrete", 0.1f, 2f);
        Bevel(SolidBox(ctx, $"Wall {p.Index}", p.Position + new Vector3(0, size.Y * 0.5f, 0), size, p.Yaw, mat, p.Role.Tag, p.Role.Layer), size, p.Position.Y);
    }

    /// <summary>
    /// Gives a box standing on the ground rounded edges that catch the light, and a foot that
    /// darkens where it meets the ground. Paper-thin boxes (painted lines) stay as they are.
    /// </summary>
    internal static void Bevel(SceneObject box, Vector3 size, float baseHeight)
    {
        if (size.Y < 0.05f || box.Transform.ChildCount == 0) return;
        var look = box.Transform.Children[0];
        if (look.SceneObject.GetComponent<MeshRenderer>() is not { } mr) return;
        float bevel = MathF.Min(0.05f, MathF.Min(0.2f * MathF.Min(size.X, size.Z), 0.3f * size.Y));
        // Standing on the ground, its underside is never seen.
        bool grounded = MathF.Abs(baseHeight) < 0.05f;
        var mesh = CarMeshes.Rounded(size, bevel, Vector2.One, 0f, steps: 1, faces: grounded ? BoxFaces.All & ~BoxFaces.Bottom : BoxFaces.All);
        mr.Mesh = grounded ? AmbientShade.Foot(mesh, -size.Y / 2, size.Y) : mesh;
        look.LocalScale = Vector3.One;
    }

    internal static void Block(LevelBuildContext ctx, PieceDefinition p)
    {
        var size = p.Size;
        var mat = Palette.Shared(ctx.Runtime, "block", p.Color!.Value, p.Text("texture"), 0.15f, 2f);
        Bevel(SolidBox(ctx, $"Block {p.Index}", p.Position + new Vector3(0, size.Y * 0.5f, 0), size, p.Yaw, mat, p.Role.Tag, p.Role.Layer), size, p.Position.Y);
    }

    internal static void Cone(LevelBuildContext ctx, PieceDefinition p)
    {
        var rt = ctx.Runtime;
        var o = rt.CreateObject($"Cone {p.Index}", ctx.Root);
        o.Tag = PieceRole.Obstacle.Tag;
        o.Layer = PieceRole.Obstacle.Layer;
        o.Transform.Position = p.Position;
        o.Transform.WorldRotation = Rotation.Euler(0, p.Yaw, 0);
        var col = o.AddComponent<BoxCollider>();
        col.Center = new Vector3(0, 0.36f, 0);
        col.Size = new Vector3(0.42f, 0.72f, 0.42f);
        var mr = o.AddComponent<MeshRenderer>();
        mr.Mesh = LevelMeshes.Cone;
        mr.SharedMaterial = Palette.Shared(ctx.Runtime, "cone", p.Color!.Value, null, 0.35f);
        Part(rt, o, "Cone foot", LevelMeshes.ConeFoot, Vector3.Zero, Vector3.One, Palette.Shared(ctx.Runtime, "cone", p.Color!.Value, null, 0.35f), isStatic: false);
        var bands = Part(rt, o, "Cone band", LevelMeshes.ConeBands, Vector3.Zero, Vector3.One, Palette.Shared(ctx.Runtime, "cone band", Palette.Paint, null, 0.4f), isStatic: false);
        // The bands lie on the cone: their shadow is the cone's.
        bands.GetComponent<MeshRenderer>()!.CastShadows = false;
    }

    internal static void Barrel(LevelBuildContext ctx, PieceDefinition p)
    {
        var rt = ctx.Runtime;
        var o = rt.CreateObject($"Barrel {p.Index}", ctx.Root);
        o.Tag = PieceRole.Obstacle.Tag;
        o.Layer = PieceRole.Obstacle.Layer;
        o.Transform.Position = p.Position + new Vector3(0, 0.5f, 0);
        var col = o.AddComponent<BoxCollider>();
        col.Size = new Vector3(0.75f, 1f, 0.75f);
        Part(rt, o, "Barrel body", MeshShapes.UnitCylinder, Vector3.Zero, new Vector3(0.75f, 1f, 0.75f), Palette.Shared(ctx.Runtime, "barrel", p.Color!.Value, null, 0.4f), isStatic: false);
        Part(rt, o, "Barrel band", MeshShapes.UnitCylinder, new Vector3(0, 0.15f, 0), new Vector3(0.76f, 0.12f, 0.76f), Palette.Shared(ctx.Runtime, "cone band", Palette.Paint, null, 0.4f), isStatic: false);
    }

    internal static void ParkedCar(LevelBuildContext ctx, PieceDefinition p)
    {
        var rt = ctx.Runtime;
        var color = p.Color!.Value;
        var o = SolidBox(ctx, $"Parked car {p.Index}", p.Position + new Vector3(0, 0.75f, 0), new Vector3(1.8f, 1.5f, 4.2f), p.Yaw,
            Palette.Shared(ctx.Runtime, "car paint", color, null, 0.6f), visible: false);
        // The parked cars are the game's own three, in turn, in the level's paint, shrunk where
        // needed to fit their collider.
        var model = ParkedModel(rt, p.Index);
        if (model is null)
        {
            BoxCar(ctx, o, color);
            return;
        }
        var chassis = rt.CreateObject($"Parked car {p.Index} chassis", o);
        chassis.Tag = o.Tag;
        chassis.Layer = o.Layer;
        chassis.Transform.LocalPosition = new Vector3(0, -0.75f, 0);
        float fit = Math.Min(1f, 4.2f / Math.Max(model.Length, 0.1f));
        chassis.Transform.LocalScale = new Vector3(fit);
        CarModelBuilder.BuildParked(rt, model, chassis.Transform, color, headlightsOn: ctx.Level.Ground.Reflective);
    }

    private static CarModelDefinition? ParkedModel(Runtime rt, int index)
    {
        var models = rt.Context.Get<ParkedModels>();
        int n = index % 3 + 1;
        if (!models.ByNumber.TryGetValue(n, out var m))
            models.ByNumber[n] = m = CarModelReader.TryLoad(rt.Assets, CarController.CarPathPrefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return m;
    }

    private sealed class ParkedModels
    {
        public Dictionary<int, CarModelDefinition?> ByNumber { get; } = new();
    }

    // The stand-in when the car files cannot be read: a body, a cabin and four wheels.
    private static void BoxCar(LevelBuildContext ctx, SceneObject o, Color color)
    {
        var rt = ctx.Runtime;
        var paint = Palette.Shared(ctx.Runtime, "car paint", color, null, 0.6f);
        var glass = Palette.Shared(ctx.Runtime, "glass", new Color(0.15f, 0.2f, 0.28f), null, 0.9f);
        glass.SkyReflection = CarModelBuilder.GlassSkyReflection;
        var tyre = Palette.Shared(ctx.Runtime, "tyre", new Color(0.08f, 0.08f, 0.08f), null, 0.1f);
        Part(rt, o, "Body", MeshShapes.Cube, new Vector3(0, -0.2f, 0), new Vector3(1.8f, 0.7f, 4.2f), paint, isStatic: false);
        Part(rt, o, "Cabin", MeshShapes.Cube, new Vector3(0, 0.4f, -0.2f), new Vector3(1.6f, 0.6f, 2.2f), glass, isStatic: false);
        foreach (var (x, z) in new[] { (-0.85f, 1.35f), (0.85f, 1.35f), (-0.85f, -1.35f), (0.85f, -1.35f) })
        {
            var w = Part(rt, o, "Wheel", MeshShapes.UnitCylinder, new Vector3(x, -0.43f, z), new Vector3(0.64f, 0.25f, 0.64f), tyre, isStatic: false);
            w.Transform.LocalRotation = Rotation.Euler(0, 0, 90);
        }
    }

    internal static void Bay(LevelBuildContext ctx, PieceDefinition p)
    {
        var rt = ctx.Runtime;
        var size = p.Values.Vector2("size");
        float w = size.X, d = size.Y;
        var bay = rt.CreateObject($"Bay {p.Index}", ctx.Root);
        bay.Transform.Position = p.Position;
        bay.Transform.WorldRotation = Rotation.Euler(0, p.Yaw, 0);
        // The lines have a material of their own: they change colour as the car comes in.
        var paint = new Material("bay lines", ParkingBay.LineWhite) { Gloss = 0.2f };
        var yellow = Palette.Shared(rt, "bay", Palette.BayYellow, "stripes", 0.2f);
        Part(rt, bay, "Bay area", MeshShapes.UnitPlane, new Vector3(0, 0.012f, 0), new Vector3(w - 0.3f, 1, d - 0.3f), yellow);
        Part(rt, bay, "Line left", MeshShapes.Cube, new Vector3(-w / 2, 0.01f, 0), new Vector3(0.12f, 0.02f, d), paint, isStatic: false);
        Part(rt, bay, "Line right", MeshShapes.Cube, new Vector3(w / 2, 0.01f, 0), new Vector3(0.12f, 0.02f, d), paint, isStatic: false);
        Part(rt, bay, "Line end", MeshShapes.Cube, new Vector3(0, 0.01f, d / 2), new Vector3(w + 0.12f, 0.02f, 0.12f), paint, isStatic: false);
        // The parking trigger is the painted bay with a little room over each line: the level
        // is made when the whole car lies inside it, wherever along the bay it stops.
        var rot = bay.Transform.WorldRotation;
        float tol = ParkingBay.DefaultTolerance;
        var trigger = Trigger(ctx, "Parking trigger", "Col01", p.Position + Vector3.Transform(new Vector3(0, 0.6f, 0), rot),
            new Vector3(w + 2 * tol, 1.2f, d + 2 * tol), p.Yaw, bay);
        var parking = trigger.AddComponent<ParkingBay>();
        parking.width = w;
        parking.length = d;
        parking.tolerance = tol;
        parking.lineMaterial = paint;
        parking.bay = bay.Transform;
        // Rolling on after the bay is made: the stop trigger on the far line holds the car.
        Trigger(ctx, "Stop trigger", "Col02", p.Position + Vector3.Transform(new Vector3(0, 0.6f, d * 0.5f - 0.2f), rot),
            new Vector3(w - 0.4f, 1.2f, 0.2f), p.Yaw, bay);
    }

    internal static void Ramp(LevelBuildContext ctx, PieceDefinition p)
    {
        var size = p.Size;
        float pitch = p.Number("pitch");
        var mat = Palette.Shared(ctx.Runtime, "ramp", p.Color!.Value, "concrete", 0.1f, 2f);
        var o = SolidBox(ctx, $"Ramp {p.Index}", p.Position + new Vector3(0, size.Y * 0.5f, 0), size, p.Yaw, mat, p.Role.Tag, p.Role.Layer);
        o.Transform.WorldRotation = Rotation.Euler(pitch, p.Yaw, 0);
    }

    internal static void Decor(LevelBuildContext ctx, PieceDefinition p)
    {
        var rt = ctx.Runtime;
        string what = p.Text("model");
        var o = rt.CreateObject($"{what} {p.Index}", ctx.Root);
        o.Transform.Position = p.Position;
        o.Transform.WorldRotation = Rotation.Euler(0, p.Yaw, 0);
        float s = p.Number("scale");
        switch (what)
        {
            case "lamp":
                var metal = Palette.Shared(rt, "metal", new Color(0.35f, 0.37f, 0.4f), null, 0.6f);
                Part(rt, o, "Post", LevelMeshes.LampStand, Vector3.Zero, Vector3.One * s, metal);
                Part(rt, o, "Lamp housing", LevelMeshes.LampHead, Vector3.Zero, Vector3.One * s, metal);
                Part(rt, o, "Lamp", LevelMeshes.LampLens, Vector3.Zero, Vector3.One * s, Palette.Shared(rt, "lamp", new Color(0.98f, 0.95f, 0.8f), null, 0.8f));
                break;
            case "building":
                var size = p.Size;
                Part(rt, o, "Building", MeshShapes.Cube, new Vector3(0, size.Y / 2, 0), size, Palette.Shared(ctx.Runtime, "building", p.Color ?? new Color(0.78f, 0.7f, 0.6f), "brick", 0.1f, 3f));
                break;
            default:
                Part(rt, o, "Trunk", LevelMeshes.Trunk, new Vector3(0, 1f * s, 0), new Vector3(0.3f, 2f, 0.3f) * s, Palette.Shared(rt, "trunk", Palette.Trunk, null, 0.05f));
                Part(rt, o, "Crown", LevelMeshes.TreeCrown, new Vector3(0, 2.8f * s, 0), new Vector3(2.4f, 2.6f, 2.4f) * s, Palette.Shared(rt, "leaves", p.Color ?? Palette.Leaves, null, 0.05f));
                break;
        }
    }
}
