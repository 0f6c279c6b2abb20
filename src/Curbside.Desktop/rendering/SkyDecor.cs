using System.Numerics;
using Curbside.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Curbside.Desktop;

/// <summary>
/// What hangs in the sky behind the scene: the sun with its glow, a few soft clouds and, outdoors,
/// a hazy town on the horizon, drawn as flat shapes at fixed directions after the sky's gradient
/// and before anything solid. They are far enough away that moving about the lot would not shift
/// them, so they cost a few hundred 2D triangles and no depth, lighting or shadow reads.
/// </summary>
internal static class SkyDecor
{
    private const float Far = 1000f;

    // Azimuth and elevation in degrees, angular size, and how many puffs.
    private static readonly (float Azimuth, float Elevation, float Size, int Puffs)[] s_clouds =
    {
        (-70f, 16f, 5f, 5), (-25f, 24f, 4f, 4), (15f, 14f, 6f, 6), (60f, 20f, 4.5f, 4),
        (110f, 15f, 6f, 5), (165f, 22f, 4.5f, 4), (-140f, 14f, 6f, 6), (-105f, 28f, 3f, 3),
    };

    // A town per seed: azimuth, half width and height in degrees, and which of the two rows.
    private static readonly Dictionary<int, Building[]> s_towns = new();

    private readonly record struct Building(float Azimuth, float HalfWidth, float Height, bool Near, float CrownHeight);

    public static void Draw(Vector3 eye, Matrix4x4 viewProj, int w, int h, Vector3 towardsSun, Engine.Color horizon, SkyBackdrop? backdrop)
    {
        foreach (var (az, el, size, puffs) in s_clouds) Cloud(eye, viewProj, w, h, Direction(az, el), size, puffs, az);
        if (towardsSun.Y > 0.02f) Sun(eye, viewProj, w, h, Vector3.Normalize(towardsSun));
        if (backdrop is { Skyline: true }) Skyline(eye, viewProj, w, h, horizon, Town(backdrop.Seed));
    }

    private static Building[] Town(int seed)
    {
        if (s_towns.TryGetValue(seed, out var town)) return town;
        var rnd = new Random(seed);
        var list = new List<Building>();
        float F(float min, float max) => min + (max - min) * (float)rnd.NextDouble();
        // The far row: taller blocks and a few towers; the near row: low, wide and darker.
        for (float a = F(0f, 4f); a < 360f; a += F(2.5f, 6.5f))
        {
            bool tower = rnd.NextDouble() < 0.15;
            list.Add(new Building(a, F(1f, 2.6f), tower ? F(2.6f, 4f) : F(0.9f, 2.4f), false, tower && rnd.NextDouble() < 0.6 ? F(0.4f, 0.9f) : 0f));
        }
        for (float a = F(0f, 6f); a < 360f; a += F(4f, 10f))
        {
            if (rnd.NextDouble() < 0.25) continue; // gaps where the far row shows through
            list.Add(new Building(a, F(1.8f, 4.5f), F(0.5f, 1.4f), true, 0f));
        }
        town = list.ToArray();
        s_towns[seed] = town;
        return town;
    }

    private static void Skyline(Vector3 eye, Matrix4x4 viewProj, int w, int h, Engine.Color horizon, Building[] town)
    {
        var far = Tone(horizon, new Engine.Color(0.56f, 0.61f, 0.7f), 0.45f);
        var near = Tone(horizon, new Engine.Color(0.44f, 0.49f, 0.58f), 0.62f);
        // The feet go below the horizon, where the ground beyond the lawn would be.
        const float foot = -4f;
        foreach (bool nearRow in new[] { false, true })
            foreach (var b in town)
            {
                if (b.Near != nearRow) continue;
                var colour = nearRow ? near : far;
                Block(eye, viewProj, w, h, b.Azimuth, b.HalfWidth, foot, b.Height, colour);
                if (b.CrownHeight > 0f) Block(eye, viewProj, w, h, b.Azimuth, b.HalfWidth * 0.45f, b.Height - 0.1f, b.Height + b.CrownHeight, colour);
            }
    }

    private static Raylib_cs.Color Tone(Engine.Color horizon, Engine.Color stone, float k) =>
        Colors.ToRaylib(Engine.Color.Lerp(horizon, stone, k));

    /// <summary>One flat block between two elevations, as two triangles in the window.</summary>
    private static void Block(Vector3 eye, Matrix4x4 viewProj, int w, int h, float azimuth, float halfWidth, float bottom, float top, Raylib_cs.Color colour)
    {
        var a = Space.WorldToWindow(eye + Direction(azimuth - halfWidth, bottom) * Far, viewProj, w, h);
        var b = Space.WorldToWindow(eye + Direction(azimuth + halfWidth, bottom) * Far, viewProj, w, h);
        var c = Space.WorldToWindow(eye + Direction(azimuth + halfWidth, top) * Far, viewProj, w, h);
        var d = Space.WorldToWindow(eye + Direction(azimuth - halfWidth, top) * Far, viewProj, w, h);
        if (a is not { } p0 || b is not { } p1 || c is not { } p2 || d is not { } p3) return;
        if (MathF.Max(p0.X, p1.X) < 0 && MathF.Max(p2.X, p3.X) < 0) return;
        if (MathF.Min(p0.X, p1.X) > w && MathF.Min(p2.X, p3.X) > w) return;
        if (MathF.Max(p0.Y, p1.Y) < 0 || MathF.Min(p2.Y, p3.Y) > h) return;
        Triangle(p0, p1, p2, colour);
        Triangle(p0, p2, p3, colour);
    }

    // raylib fills only counter-clockwise triangles (in window coordinates, y down).
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, Raylib_cs.Color colour)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross < 0) Raylib.DrawTriangle(a, b, c, colour);
        else Raylib.DrawTriangle(a, c, b, colour);
    }

    private static Vector3 Direction(float azimuth, float elevation)
    {
        float a = azimuth * MathF.PI / 180f, e = elevation * MathF.PI / 180f;
        return new Vector3(MathF.Sin(a) * MathF.Cos(e), MathF.Sin(e), MathF.Cos(a) * MathF.Cos(e));
    }

    /// <summary>Window position and pixel size of an angular size at a direction; null when behind the viewer.</summary>
    private static (Vector2 At, float Pixels)? Project(Vector3 eye, Matrix4x4 viewProj, int w, int h, Vector3 dir, float degrees)
    {
        var c = Space.WorldToWindow(eye + dir * Far, viewProj, w, h);
        if (c is null) return null;
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir));
        if (float.IsNaN(side.X)) side = Vector3.UnitX;
        var s = Space.WorldToWindow(eye + (dir + side * MathF.Tan(degrees * MathF.PI / 180f)) * Far, viewProj, w, h);
        if (s is null) return null;
        return (c.Value, Vector2.Distance(c.Value, s.Value));
    }

    private static void Sun(Vector3 eye, Matrix4x4 viewProj, int w, int h, Vector3 dir)
    {
        if (Project(eye, viewProj, w, h, dir, 2.2f) is not { } p) return;
        if (p.At.X < -p.Pixels * 8 || p.At.X > w + p.Pixels * 8 || p.At.Y < -p.Pixels * 8 || p.At.Y > h + p.Pixels * 8) return;
        Raylib.DrawCircleGradient((int)p.At.X, (int)p.At.Y, p.Pixels * 4f, new Color(255, 246, 214, 60), new Color(255, 246, 214, 0));
        Raylib.DrawCircleGradient((int)p.At.X, (int)p.At.Y, p.Pixels * 1.8f, new Color(255, 250, 230, 150), new Color(255, 246, 214, 0));
        Raylib.DrawCircleV(p.At, p.Pixels, new Color(255, 253, 240, 255));
    }

    private static void Cloud(Vector3 eye, Matrix4x4 viewProj, int w, int h, Vector3 dir, float size, int puffs, float seed)
    {
        if (Project(eye, viewProj, w, h, dir, size) is not { } p) return;
        float r = p.Pixels;
        if (p.At.X < -r * 2 || p.At.X > w + r * 2 || p.At.Y < -r || p.At.Y > h + r) return;
        var rnd = new Random((int)seed + 1000);
        // A flat, darker base and rounder, whiter puffs on top.
        for (int i = 0; i < puffs; i++)
        {
            float t = puffs == 1 ? 0.5f : i / (float)(puffs - 1);
            float x = p.At.X + (t - 0.5f) * r * 1.8f;
            float pr = r * (0.35f + 0.3f * MathF.Sin(t * MathF.PI)) * (0.85f + 0.3f * (float)rnd.NextDouble());
            float y = p.At.Y - pr * 0.35f + (float)rnd.NextDouble() * r * 0.08f;
            Raylib.DrawCircleGradient((int)x, (int)(p.At.Y + r * 0.05f), pr * 1.15f, new Color(236, 240, 247, 90), new Color(236, 240, 247, 0));
            Raylib.DrawCircleGradient((int)x, (int)y, pr, new Color(255, 255, 255, 170), new Color(255, 255, 255, 0));
        }
    }
}
