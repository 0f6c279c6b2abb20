/*
 * Captures what is needed to draw one frame of a level and carries it between processes in a
 * binary file. Take fills an instance from the live runtime, Write stores it, and Read rebuilds it
 * in the process that draws. Renderers point into the mesh list by index, so a shared mesh is
 * stored once and the order of Meshes must not change after Take. The file has no tags or version,
 * so Write and Read must keep the same order.
 */
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Paired;

/// <summary>
/// What the draw floor needs of a level's scene: its meshes, every enabled renderer (mesh, pose,
/// colour), the main camera and the sun. Written by the game-side run, read by the floor.
/// </summary>
internal sealed class SceneDump
{
    public List<(Vector3[] Vertices, Vector3[] Normals, int[] Indices)> Meshes { get; } = new();
    public List<(int Mesh, Matrix4x4 World, Vector4 Color)> Renderers { get; } = new();
    public Vector3 CameraPosition { get; set; }
    public Quaternion CameraRotation { get; set; } = Quaternion.Identity;
    /// <summary>
    /// This and the other initial values stay in force when Take finds no suitable camera or light.
    /// </summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1000f;
    public Vector3 SunForward { get; set; } = Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.5f));
    public Vector3 SunColor { get; set; } = Vector3.One;
    public Vector3 Ambient { get; set; } = new(0.42f, 0.45f, 0.52f);
    public Vector3 Clear { get; set; } = new(0.53f, 0.72f, 0.9f);

    public static SceneDump Take(Runtime runtime)
    {
        var dump = new SceneDump();
        // Maps a mesh's Id to its position in Meshes. Three renderers using two meshes give two
        // mesh entries and indices such as 0, 1, 0.
        var index = new Dictionary<int, int>();
        foreach (var r in runtime.FindObjectsOfType<MeshRenderer>())
        {
            // Skipped before the mesh is registered, so a mesh used only by disabled renderers
            // isn't dumped.
            if (!r.IsActiveAndEnabled || r.Mesh is not { } mesh) continue;
            if (!index.TryGetValue(mesh.Id, out int i))
            {
                i = dump.Meshes.Count;
                index[mesh.Id] = i;
                dump.Meshes.Add((mesh.Vertices, mesh.Normals, mesh.Indices));
            }
            // A renderer without a material gets a light grey, so it is still drawn and counted.
            var c = r.SharedMaterial?.Color ?? new Color(0.8f, 0.8f, 0.8f);
            dump.Renderers.Add((i, r.Transform.LocalToWorld, new Vector4(c.R, c.G, c.B, c.A)));
        }
        // Cameras that render to a texture are left out, and of the rest the one with the greatest
        // depth wins. The sort is stable, so among equal depths the last one found is taken.
        var cam = runtime.FindObjectsOfType<Camera>().Where(c => c.IsActiveAndEnabled && c.TargetTexture is null).OrderBy(c => c.Depth).LastOrDefault();
        if (cam is not null)
        {
            dump.CameraPosition = cam.Transform.Position;
            dump.CameraRotation = cam.Transform.WorldRotation;
            dump.FieldOfView = cam.FieldOfView;
            dump.Near = cam.Near;
            dump.Far = cam.Far;
            dump.Clear = new Vector3(cam.ClearColor.R, cam.ClearColor.G, cam.ClearColor.B);
        }
        // The first enabled light found serves as the sun; further lights are ignored.
        var sun = runtime.FindObjectsOfType<Light>().FirstOrDefault(l => l.IsActiveAndEnabled);
        if (sun is not null)
        {
            dump.SunForward = sun.Transform.Forward;
            // Intensity is folded into the colour, so components can exceed 1: (1, 0.9, 0.8) at
            // 1.5 becomes (1.5, 1.35, 1.2).
            dump.SunColor = new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
            dump.Ambient = new Vector3(sun.Ambient.R, sun.Ambient.G, sun.Ambient.B);
        }
        return dump;
    }

    public void Write(string path)
    {
        using var w = new BinaryWriter(File.Create(path));
        w.Write(Meshes.Count);
        foreach (var (v, n, ix) in Meshes)
        {
            w.Write(v.Length);
            foreach (var p in v) W(w, p);
            // Normals get no count of their own, so there must be exactly one per vertex;
            // otherwise Read would take the bytes after them for the wrong fields.
            foreach (var p in n) W(w, p);
            w.Write(ix.Length);
            foreach (int k in ix) w.Write(k);
        }
        w.Write(Renderers.Count);
        foreach (var (m, world, c) in Renderers)
        {
            w.Write(m);
            // Sixteen floats, row by row, as Read fills them. With the index and colour a renderer
            // takes 4 + 64 + 16 = 84 bytes.
            for (int r = 0; r < 4; r++)
                for (int k = 0; k < 4; k++) w.Write(world[r, k]);
            w.Write(c.X); w.Write(c.Y); w.Write(c.Z); w.Write(c.W);
        }
        W(w, CameraPosition);
        w.Write(CameraRotation.X); w.Write(CameraRotation.Y); w.Write(CameraRotation.Z); w.Write(CameraRotation.W);
        w.Write(FieldOfView); w.Write(Near); w.Write(Far);
        W(w, SunForward); W(w, SunColor); W(w, Ambient); W(w, Clear);
    }

    /// <summary>
    /// Consumes the fields in Write's order and overwrites every default. A file cut short throws
    /// instead of giving a partial scene.
    /// </summary>
    public static SceneDump Read(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        var d = new SceneDump();
        int meshes = r.ReadInt32();
        for (int i = 0; i < meshes; i++)
        {
            int nv = r.ReadInt32();
            var v = new Vector3[nv];
            // Sized by the vertex count, as the file holds no other length for the normals.
            var n = new Vector3[nv];
            for (int k = 0; k < nv; k++) v[k] = R(r);
            for (int k = 0; k < nv; k++) n[k] = R(r);
            var ix = new int[r.ReadInt32()];
            for (int k = 0; k < ix.Length; k++) ix[k] = r.ReadInt32();
            d.Meshes.Add((v, n, ix));
        }
        int renderers = r.ReadInt32();
        for (int i = 0; i < renderers; i++)
        {
            int m = r.ReadInt32();
            var world = new Matrix4x4();
            for (int a = 0; a < 4; a++)
                for (int b = 0; b < 4; b++) world[a, b] = r.ReadSingle();
            d.Renderers.Add((m, world, new Vector4(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle())));
        }
        d.CameraPosition = R(r);
        d.CameraRotation = new Quaternion(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        d.FieldOfView = r.ReadSingle();
        d.Near = r.ReadSingle();
        d.Far = r.ReadSingle();
        d.SunForward = R(r);
        d.SunColor = R(r);
        d.Ambient = R(r);
        d.Clear = R(r);
        return d;
    }

    private static void W(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }

    private static Vector3 R(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
}
