using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// Turns a car model definition into scene objects: the parts that look alike (same paint, gloss,
/// lamp) merged into one mesh each, so a whole car is a handful of draws, and the wheels of the
/// car kit (treaded tyres, spoked rims).
/// </summary>
public static class CarModelBuilder
{
    /// <summary>
    /// Builds the model at the pose of <paramref name="chasis"/>, as its child. The brake lights
    /// come first (the car controller lights the first renderer's material), unless
    /// <paramref name="paint"/> repaints the car, which then is a parked car and its paint comes
    /// first (a struck car blinks its first renderer). Every look gets its own material, so that
    /// lighting one car's brake lights leaves other cars dark.
    /// </summary>
    public static SceneObject Build(Runtime runtime, CarModelDefinition model, Transform chasis, Color? paint = null, bool followGear = false) => runtime.Build(() =>
    {
        var root = Root(runtime, model, chasis);
        var lights = root.AddComponent<CarLights>();
        lights.followGear = followGear;
        foreach (var (look, parts) in Looks(model, paintFirst: paint is not null))
        {
            var material = LookRenderer(runtime, root, model, look, parts, paint, simple: false);
            if (look.Light == CarLight.Reverse) lights.reverseLights.Add(material);
            if (look.Light == CarLight.Head) lights.headLights.Add(material);
        }
        return root;
    });

    /// <summary>
    /// Builds a parked car, as a child of <paramref name="chasis"/>, in three draws: its paint
    /// first (a struck car blinks its first renderer), its glass, and the rest in one mesh
    /// whose vertices carry each look's colour, gloss and glow: the trim, the lamps and the four
    /// wheels. A parked car's lamps never change, so they are baked: the headlamps lit where
    /// <paramref name="headlightsOn"/> (a dim level), the others dark. It is seen from a
    /// distance, so its edges are rounded with fewer facets.
    /// </summary>
    public static SceneObject BuildParked(Runtime runtime, CarModelDefinition model, Transform chasis, Color paint, bool headlightsOn) => runtime.Build(() =>
    {
        var root = Root(runtime, model, chasis);
        var near = new List<(Mesh Mesh, Matrix4x4 Place, Color Color, Finish Finish)>();
        var far = new List<(Mesh Mesh, Matrix4x4 Place, Color Color, Finish Finish)>();
        foreach (var (look, parts) in Looks(model, paintFirst: true))
        {
            if (look.Paint || look.Glass)
            {
                LookRenderer(runtime, root, model, look, parts, paint, simple: true);
                continue;
            }
            var finish = new Finish(look.Gloss, look.Light == CarLight.Head && headlightsOn ? look.Emission ?? Color.Black : Color.Black);
            foreach (var p in parts)
            {
                var faces = Hidden(model, p, simple: true);
                near.Add((PartMesh(p, simple: true, faces), Place(p), look.Color, finish));
                far.Add((FarPartMesh(p, faces), Place(p), look.Color, finish));
            }
        }
        var tyre = new Finish(TyreGloss, Color.Black);
        var rim = new Finish(RimGloss, Color.Black);
        var rimColor = model.RimColor;
        foreach (var (place, side) in WheelPlaces())
        {
            near.Add((CarMeshes.Tyre(PlayerCar.WheelRadius, model.WheelWidth, simple: true, side), place, TyreColor, tyre));
            near.Add((CarMeshes.Rim(PlayerCar.WheelRadius, model.WheelWidth, model.Spokes, simple: true, side), place, rimColor, rim));
            far.Add((CarMeshes.FarTyre(PlayerCar.WheelRadius, model.WheelWidth, side), place, TyreColor, tyre));
            far.Add((CarMeshes.FarRim(PlayerCar.WheelRadius, model.WheelWidth, model.Spokes, side), place, rimColor, rim));
        }
        var trim = Shape(runtime, root, "Trim", Finished($"{model.Name} trim simple", near), new Material($"{model.Name} trim", Color.White));
        trim.FarMesh = Finished($"{model.Name} trim far", far);
        trim.FarDistance = FarBodyDistance;
        return root;
    });

    private static SceneObject Root(Runtime runtime, CarModelDefinition model, Transform chasis)
    {
        var root = runtime.CreateObject(model.Path, chasis.SceneObject);
        root.Layer = chasis.SceneObject.Layer;
        root.Tag = chasis.SceneObject.Tag;
        root.Transform.Position = chasis.Position;
        root.Transform.WorldRotation = chasis.WorldRotation;
        return root;
    }

    // The model's parts by look, in the model's order, or with the paint first.
    private static List<(CarPartDefinition Look, List<CarPartDefinition> Parts)> Looks(CarModelDefinition model, bool paintFirst)
    {
        var groups = new List<(CarPartDefinition Look, List<CarPartDefinition> Parts)>();
        foreach (var part in model.Parts)
        {
            int at = groups.FindIndex(g => SameLook(g.Look, part));
            if (at < 0) groups.Add((part, new List<CarPartDefinition> { part }));
            else groups[at].Parts.Add(part);
        }
        if (paintFirst)
        {
            int p = groups.FindIndex(g => g.Look.Paint);
            if (p > 0)
            {
                var g = groups[p];
                groups.RemoveAt(p);
                groups.Insert(0, g);
            }
        }
        return groups;
    }

    // One look's parts as one renderer below the root, with a material of its own, which it returns.
    private static Material LookRenderer(Runtime runtime, SceneObject root, CarModelDefinition model, CarPartDefinition look, List<CarPartDefinition> parts, Color? paint, bool simple)
    {
        var o = runtime.CreateObject(look.Name, root);
        o.Layer = root.Layer;
        o.Tag = root.Tag;
        var mr = o.AddComponent<MeshRenderer>();
        if (parts.Count > 1 || look.Shape is not (CarPartShape.Box or CarPartShape.Sphere))
        {
            // The faces nobody sees are worked out once, for the near mesh and the far one.
            var shaped = parts.Select(p => (Part: p, Faces: Hidden(model, p, simple), Place: Place(p))).ToList();
            mr.Mesh = CarMeshes.Merge($"{model.Name} {look.Name}{(simple ? " simple" : "")}", shaped.Select(x => (PartMesh(x.Part, simple, x.Faces), x.Place)).ToList());
            // A car's shells in the sun's pass, and far away, round only their upright edges and lose
            // their small bevels: the outline of the shadow keeps the shell's corners. A parked car is
            // often seen from afar; the player's car only the sun sees so.
            mr.FarMesh = CarMeshes.Merge($"{model.Name} {look.Name} far", shaped.Select(x => (FarPartMesh(x.Part, x.Faces), x.Place)).ToList());
            mr.FarDistance = simple ? FarBodyDistance : FarDrivenDistance;
        }
        else
        {
            o.Transform.LocalPosition = look.Offset;
            o.Transform.LocalRotation = Rotation.Euler(look.Rotation);
            o.Transform.LocalScale = look.Size;
            mr.Mesh = UnitMesh(look.Shape);
        }
        var color = look.Paint && paint is { } repaint ? repaint : look.Color;
        var material = new Material($"{model.Name} {look.Name}", color)
        {
            Emission = look.Emission ?? Color.Black,
            Gloss = look.Gloss,
            SkyReflection = look.Glass ? GlassSkyReflection : 0f,
        };
        mr.Material = material;
        // Lamps sit inside the body's outline: their shadows would add triangles to the sun's
        // pass and nothing to the picture.
        // Nor do the wheel arches, thin discs whose shadow falls inside the body's.
        mr.CastShadows = look.Light == CarLight.None && look.Emission is null && !parts.All(IsDisc);
        return material;
    }

    // Parts of several looks as one mesh, each vertex with its part's colour and finish.
    private static Mesh Finished(string name, List<(Mesh Mesh, Matrix4x4 Place, Color Color, Finish Finish)> parts)
    {
        var merged = CarMeshes.Merge(name, parts.Select(p => (p.Mesh, p.Place)).ToList());
        var colors = new Color[merged.Vertices.Length];
        var finishes = new Finish[merged.Vertices.Length];
        int at = 0;
        foreach (var (mesh, _, color, finish) in parts)
        {
            for (int k = 0; k < mesh.Vertices.Length; k++, at++)
            {
                colors[at] = mesh.Colors is { } own ? new Color(own[k].R * color.R, own[k].G * color.G, own[k].B * color.B, own[k].A * color.A) : color;
                finishes[at] = finish;
            }
        }
        return new Mesh(name, merged.Vertices, merged.Normals, merged.Uvs, merged.Indices, colors, finishes);
    }

    /// <summary>The four wheels of a car on show, below <paramref name="car"/>, one mesh for the tyres and one for the rims.</summary>
    public static void StandingWheels(Runtime rt, SceneObject car, CarModelDefinition? model)
    {
        float width = model?.WheelWidth ?? 0.24f;
        var tyres = new List<(Mesh, Matrix4x4)>();
        var rims = new List<(Mesh, Matrix4x4)>();
        foreach (var (place, side) in WheelPlaces())
        {
            tyres.Add((CarMeshes.Tyre(PlayerCar.WheelRadius, width, side: side), place));
            rims.Add((CarMeshes.Rim(PlayerCar.WheelRadius, width, model?.Spokes ?? 5, side: side), place));
        }
        Shape(rt, car, "Tyres", CarMeshes.Merge("tyres", tyres), Palette.Shared(rt, "tyre", TyreColor, null, TyreGloss));
        var rim = Shape(rt, car, "Rims", CarMeshes.Merge("rims", rims), Palette.Shared(rt, "rim", model?.RimColor ?? DefaultRim, null, RimGloss));
        rim.CastShadows = false; // inside the tyres' shadow
    }

    // Where a standing car's wheels are, each turned a little differently, as cars are parked; and
    // which side of the car each is on (-1 left, +1 right).
    private static IEnumerable<(Matrix4x4 Place, float Side)> WheelPlaces()
    {
        foreach (float x in new[] { -PlayerCar.Track / 2, PlayerCar.Track / 2 })
            foreach (float z in new[] { -PlayerCar.Wheelbase / 2, PlayerCar.Wheelbase / 2 })
                yield return (Matrix4x4.CreateRotationX(x * 1.7f + z) * Matrix4x4.CreateTranslation(x, PlayerCar.WheelRadius, z), MathF.Sign(x));
    }

    private const float TyreGloss = 0.12f;
    private const float RimGloss = 0.85f;

    /// <summary>
    /// Distance from the camera, in metres, from which a parked car is drawn with its lighter
    /// meshes; its wheels, in one mesh with its trim, switch with it.
    /// </summary>
    public const float FarBodyDistance = 25f;

    /// <summary>
    /// The player's (and the menu's) car draws its full shells at any distance: the parking
    /// camera looks at it from afar through a narrow view at the moment that matters most. Its
    /// lighter shells are for the sun's pass only.
    /// </summary>
    public const float FarDrivenDistance = 1e6f;

    /// <summary>Distance from the camera, in metres, from which the driven car's wheels are drawn with their lighter meshes.</summary>
    public const float FarWheelDistance = 12f;

    /// <summary>Gives the driving wheels (their models below <paramref name="wheelModels"/>) the tyres and rims of a model.</summary>
    public static void DressWheels(Runtime rt, CarModelDefinition model, IEnumerable<Transform> wheelModels)
    {
        var rim = new Material($"{model.Name} rims", model.RimColor) { Gloss = RimGloss };
        foreach (var w in wheelModels)
        {
            // The wheel's outer face looks away from the car's middle.
            float side = WheelSide(w);
            foreach (var r in w.SceneObject.GetComponentsInChildren<MeshRenderer>())
            {
                // Lighter wheels where the camera stands back (and for the sun, whose soft edges hide the tread).
                if (r.SceneObject.Name == WheelTyre)
                {
                    r.Mesh = CarMeshes.Tyre(PlayerCar.WheelRadius, model.WheelWidth, side: side);
                    r.FarMesh = CarMeshes.FarTyre(PlayerCar.WheelRadius, model.WheelWidth, side);
                    r.FarDistance = FarWheelDistance;
                }
                else if (r.SceneObject.Name == WheelRim)
                {
                    r.Mesh = CarMeshes.Rim(PlayerCar.WheelRadius, model.WheelWidth, model.Spokes, side: side);
                    r.FarMesh = CarMeshes.FarRim(PlayerCar.WheelRadius, model.WheelWidth, model.Spokes, side);
                    r.FarDistance = FarWheelDistance;
                    r.SharedMaterial = rim;
                    r.CastShadows = false; // inside the tyre's shadow
                }
            }
        }
    }

    /// <summary>+1 for a wheel on the car's right (its outer face at +x), -1 on its left, from where its model stands below the car.</summary>
    public static float WheelSide(Transform wheelModel) => wheelModel.LocalPosition.X < 0f ? -1f : 1f;

    /// <summary>Names of the two renderers of a driving wheel's model.</summary>
    public const string WheelTyre = "Tyre";

    public const string WheelRim = "Rim";

    public static readonly Color TyreColor = new(0.07f, 0.07f, 0.08f);

    public static readonly Color DefaultRim = new(0.74f, 0.76f, 0.79f);

    /// <summary>How much of the sky a car's glass shows at its most glancing.</summary>
    public const float GlassSkyReflection = 0.8f;

    private static bool SameLook(CarPartDefinition a, CarPartDefinition b) =>
        a.Light == b.Light && a.Paint == b.Paint && a.Glass == b.Glass && a.Color == b.Color && a.Emission == b.Emission && a.Gloss == b.Gloss;

    private static bool IsDisc(CarPartDefinition p) => p.Shape == CarPartShape.Cylinder && p.Size.Y < 0.05f;

    private static Mesh UnitMesh(CarPartShape shape) => shape switch
    {
        CarPartShape.Cylinder => MeshShapes.UnitCylinder,
        CarPartShape.Sphere => MeshShapes.UnitSphere,
        _ => MeshShapes.Cube,
    };

    // A rounded part is built at its size (its edges would stretch with a scale); the others are unit shapes scaled.
    private static Mesh PartMesh(CarPartDefinition p, bool simple, BoxFaces faces) => p.Shape switch
    {
        CarPartShape.Rounded when (IsLamp(p) || IsSmall(p)) && Bevel(p, simple) > 0f => CarMeshes.RoundedFace(p.Size, p.Bevel, faces),
        CarPartShape.Rounded => CarMeshes.Rounded(p.Size, Bevel(p, simple), p.Taper, p.Slant, 1, faces),
        CarPartShape.Cylinder => CarMeshes.KitCylinder(p.Size),
        _ => UnitMesh(p.Shape),
    };

    // A mirror seen from the chase camera shows its rounding in the outline of its back.
    private static bool IsSmall(CarPartDefinition p) =>
        p.Taper == Vector2.One && p.Slant == 0f && p.Rotation == Vector3.Zero && MathF.Max(p.Size.X, MathF.Max(p.Size.Y, p.Size.Z)) <= 0.25f;

    // A lamp is a slab set into the nose or the tail: only the outline of its face shows its rounding.
    private static bool IsLamp(CarPartDefinition p) =>
        (p.Emission is not null || p.Light != CarLight.None) && p.Taper == Vector2.One && p.Slant == 0f && p.Rotation == Vector3.Zero
        && p.Size.Z < 0.1f && p.Size.Z < p.Size.X && p.Size.Z < p.Size.Y;

    // A simple car's small parts (bars, lamps, flares) are plain boxes: at a distance their bevel does not show.
    private static float Bevel(CarPartDefinition p, bool simple) => p.Bevel < (simple ? SimpleBevel : SquareBevel) ? 0f : p.Bevel;

    // A parked car's bevels under this (flares, bars, lamps, mirrors) are a pixel or two from where the camera passes it.
    private const float SimpleBevel = 0.055f;

    // Any car's bevels under this (a spoiler's, a rack's, a grille's) are a pixel or two even in the garage.
    private const float SquareBevel = 0.025f;

    // Big shells keep their corners in plan (the outline of their shadow); small parts are plain boxes.
    private static Mesh FarPartMesh(CarPartDefinition p, BoxFaces faces) => p.Shape switch
    {
        CarPartShape.Rounded when p.Bevel >= 0.06f => CarMeshes.RoundedInPlan(p.Size, p.Bevel, p.Taper, p.Slant, faces),
        CarPartShape.Rounded => CarMeshes.Rounded(p.Size, 0f, p.Taper, p.Slant, 1, faces),
        CarPartShape.Cylinder => CarMeshes.KitCylinder(p.Size),
        _ => UnitMesh(p.Shape),
    };

    private static readonly BoxFaces[] s_faces = { BoxFaces.Right, BoxFaces.Left, BoxFaces.Top, BoxFaces.Bottom, BoxFaces.Front, BoxFaces.Back };

    /// <summary>
    /// The faces of a rounded part that nobody can see, left out of its mesh: those lying inside
    /// another part (a bonnet's underside in the body, a lamp's back), and a parked car's
    /// underside (it never leaves the ground; the player's car may roll over).
    /// </summary>
    private static BoxFaces Hidden(CarModelDefinition model, CarPartDefinition p, bool simple)
    {
        if (p.Shape != CarPartShape.Rounded) return BoxFaces.All;
        var faces = simple ? BoxFaces.All & ~BoxFaces.Bottom : BoxFaces.All;
        var place = Place(p);
        foreach (var f in s_faces)
        {
            if ((faces & f) == 0) continue;
            var face = PartMesh(p, simple, f);
            foreach (var q in model.Parts)
            {
                if (ReferenceEquals(q, p) || q.Shape is not (CarPartShape.Rounded or CarPartShape.Box)) continue;
                if (face.Vertices.All(v => Inside(q, Vector3.Transform(v, place), simple)))
                {
                    faces &= ~f;
                    break;
                }
            }
        }
        return faces;
    }

    /// <summary>True when a point of the car lies in (or on) a rounded or box part.</summary>
    private static bool Inside(CarPartDefinition q, Vector3 point, bool simple)
    {
        const float Touch = 0.003f;
        Matrix4x4.Invert(Place(q), out var toPart);
        var p = Vector3.Transform(point, toPart);
        if (q.Shape == CarPartShape.Box) p *= q.Size;
        var h = q.Size * 0.5f;
        if (MathF.Abs(p.Y) > h.Y + Touch) return false;
        float r = 0f;
        if (q.Shape == CarPartShape.Rounded)
        {
            // Undo the narrowing towards the top, then measure from the rounded box.
            float f = Math.Clamp((p.Y + h.Y) / (2f * h.Y), 0f, 1f);
            p = new Vector3(p.X / (1f + (q.Taper.X - 1f) * f), p.Y, (p.Z - q.Slant * f) / (1f + (q.Taper.Y - 1f) * f));
            r = Math.Clamp(Bevel(q, simple), 0f, Math.Min(h.X, Math.Min(h.Y, h.Z)) * 0.98f);
        }
        var inner = h - new Vector3(r);
        return Vector3.Distance(p, Vector3.Clamp(p, -inner, inner)) <= r + Touch;
    }

    private static Matrix4x4 Place(CarPartDefinition p)
    {
        var scale = p.Shape == CarPartShape.Rounded ? Matrix4x4.Identity : Matrix4x4.CreateScale(p.Size);
        return scale * Matrix4x4.CreateFromQuaternion(Rotation.Euler(p.Rotation)) * Matrix4x4.CreateTranslation(p.Offset);
    }

    private static MeshRenderer Shape(Runtime rt, SceneObject parent, string name, Mesh mesh, Material material)
    {
        var o = rt.CreateObject(name, parent);
        o.Layer = parent.Layer;
        o.Tag = parent.Tag;
        var mr = o.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.SharedMaterial = material;
        return mr;
    }
}
