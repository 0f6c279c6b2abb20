/*
 * Draws a dumped scene with plain Raylib calls and prints the median frame time, as a baseline for
 * the game's renderer. Run reads the dump, opens the window, uploads each mesh once, then draws
 * every renderer with its own call until the time is up or the window is closed. BareWindow shares
 * only Open with it and shows a single frame. The matrices are built for row vectors, as
 * System.Numerics does, and are transposed on their way to Raylib.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Curbside.Paired;

/// <summary>
/// The bare Raylib-cs floor: the level's renderers drawn the naive way at 1280×720, one DrawMesh
/// each with a plain lit shader (one directional light and ambient, no shadows), from the game's
/// camera, with the game's default anti-aliasing. Also the bare window that start-up is compared with.
/// </summary>
internal static class FloorDraw
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The dot product is right only if lightDir is a unit vector pointing towards the light, which
    /// is why Run normalises and negates the sun's forward direction.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec4 finalColor;
        void main()
        {
            float d = max(dot(normalize(fragNormal), lightDir), 0.0);
            finalColor = vec4(colDiffuse.rgb * (ambient + lightColor * d), colDiffuse.a);
        }
        """;

    private static void Open()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var flags = ConfigFlags.ResizableWindow;
        // Anti-aliasing stays on unless the variable is exactly "0"; an unset variable keeps it.
        if (Environment.GetEnvironmentVariable("CURBSIDE_MSAA") != "0") flags |= ConfigFlags.Msaa4xHint;
        // The flags must be set before InitWindow, because multisampling is chosen when the window
        // is created.
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(1280, 720, "floor");
    }

    /// <summary>A window that opens, draws one frame and closes.</summary>
    public static int BareWindow()
    {
        Open();
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// Returns 1 if no window could be opened and 0 after a run. The dump is read first, so an
    /// unreadable one throws before a window exists.
    /// </summary>
    public static unsafe int Run(string dumpPath, double seconds)
    {
        var dump = SceneDump.Read(dumpPath);
        Open();
        if (!Raylib.IsWindowReady()) return 1;
        // A target of 0 lifts Raylib's frame limit, so no waiting for a frame rate is added to the
        // times.
        Raylib.SetTargetFPS(0);
        var shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var towardsSun = -Vector3.Normalize(dump.SunForward);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightDir"), towardsSun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightColor"), dump.SunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "ambient"), dump.Ambient, ShaderUniformDataType.Vec3);

        var meshes = new List<Mesh>();
        foreach (var (v, n, ix) in dump.Meshes) meshes.Add(Upload(v, n, ix));

        var clear = new Color((byte)(dump.Clear.X * 255), (byte)(dump.Clear.Y * 255), (byte)(dump.Clear.Z * 255), (byte)255);
        var view = View(dump.CameraPosition, dump.CameraRotation);
        var frameTimes = new List<double>();
        var clock = Stopwatch.StartNew();
        int frame = 0;
        while (!Raylib.WindowShouldClose())
        {
            long start = Stopwatch.GetTimestamp();
            int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
            var proj = Perspective(dump.FieldOfView, w / (float)h, dump.Near, dump.Far);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(clear);
            // Flushes what is already batched, so that it is drawn with the matrices it was queued
            // under and not with the ones loaded next.
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            // Saves Raylib's own projection, which is put back after the meshes so that EndDrawing
            // finds the state it expects.
            Rlgl.PushMatrix();
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(Matrix4x4.Transpose(proj));
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(Matrix4x4.Transpose(view));
            Rlgl.EnableDepthTest();
            // The view mirrors Z, which reverses the winding of triangles on screen. With culling
            // off, no face is dropped for its winding.
            Rlgl.DisableBackfaceCulling();
            foreach (var (m, world, c) in dump.Renderers)
            {
                // One material serves all renderers, so its colour is overwritten before each
                // call. DrawMesh passes it to the shader as colDiffuse. The cast truncates: 0.5 ×
                // 255 becomes 127.
                material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color((byte)(c.X * 255), (byte)(c.Y * 255), (byte)(c.Z * 255), (byte)(c.W * 255));
                Raylib.DrawMesh(meshes[m], material, Matrix4x4.Transpose(world));
            }
            Rlgl.EnableBackfaceCulling();
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.DisableDepthTest();
            Raylib.EndDrawing();
            // The first 20 frames are left out as warm-up. The time includes EndDrawing, and so
            // the buffer swap.
            if (++frame > 20) frameTimes.Add(Stopwatch.GetElapsedTime(start).TotalSeconds);
            if (clock.Elapsed.TotalSeconds >= seconds) break;
        }
        Raylib.CloseWindow();
        frameTimes.Sort();
        // Takes the upper of the two middle values for an even count, and NaN if the run ended
        // within the first 20 frames.
        double median = frameTimes.Count == 0 ? double.NaN : frameTimes[frameTimes.Count / 2];
        Console.Out.WriteLine(FormattableString.Invariant($"frame median {median * 1000:0.000} ms, {dump.Renderers.Count} meshes, {frameTimes.Count} frames"));
        return 0;
    }

    private static unsafe Mesh Upload(Vector3[] v, Vector3[] n, int[] ix)
    {
        // Indices are 16-bit, so up to 65 535 vertices can be addressed. Beyond that each index
        // gets its own vertex: 70 000 vertices with 300 000 indices become 300 000 vertices in 100
        // 000 triangles.
        bool indexed = v.Length <= ushort.MaxValue;
        // A mesh past 16-bit indices is drawn unindexed, still in one call.
        var mesh = new Mesh(indexed ? v.Length : ix.Length, ix.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        var verts = mesh.VerticesAs<Vector3>();
        var norms = mesh.NormalsAs<Vector3>();
        if (indexed)
        {
            mesh.AllocIndices();
            var ind = mesh.IndicesAs<ushort>();
            v.CopyTo(verts);
            if (n.Length == v.Length) n.CopyTo(norms);
            for (int i = 0; i < ix.Length; i++) ind[i] = (ushort)ix[i];
        }
        else
        {
            for (int i = 0; i < ix.Length; i++)
            {
                verts[i] = v[ix[i]];
                // Without one normal per vertex, straight up is used, so the shader still has a
                // direction to light.
                norms[i] = n.Length == v.Length ? n[ix[i]] : Vector3.UnitY;
            }
        }
        // Sends the filled arrays to the GPU, so it has to come last; false marks the mesh as
        // static.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    // The game's frames: +Z forward, a view that flips Z (as the game's renderer does).
    private static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        // Rotation comes before translation because row vectors apply the left matrix first. The
        // inverse of this pose takes world points into the camera's frame, where the scale below
        // turns a point 10 ahead from z = 10 to z = −10.
        var pose = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(rotation)) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(pose, out var inverse);
        return inverse * Matrix4x4.CreateScale(1f, 1f, -1f);
    }

    /// <summary>
    /// Takes the vertical field of view in degrees; dividing by 360 halves the angle and converts
    /// it to radians. 60° gives f = 1 / tan 30° ≈ 1.732. Depth runs from −1 at near to 1 at far,
    /// the range OpenGL clips to.
    /// </summary>
    private static Matrix4x4 Perspective(float fov, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fov * MathF.PI / 360f);
        return new Matrix4x4(f / aspect, 0, 0, 0, 0, f, 0, 0, 0, 0, (far + near) / (near - far), -1, 0, 0, 2f * far * near / (near - far), 0);
    }
}
