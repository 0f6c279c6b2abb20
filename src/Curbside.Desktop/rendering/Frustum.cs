using System.Numerics;

namespace Curbside.Desktop;

/// <summary>The six planes of a view-projection (row-vector form), for skipping what a camera cannot see.</summary>
internal readonly struct Frustum
{
    private readonly Vector4[] _planes;

    public Frustum(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes = new[] { c4 + c1, c4 - c1, c4 + c2, c4 - c2, c4 + c3, c4 - c3 };
        for (int i = 0; i < 6; i++)
        {
            float len = new Vector3(_planes[i].X, _planes[i].Y, _planes[i].Z).Length();
            if (len > 1e-9f) _planes[i] /= len;
        }
    }

    public bool Sees(Vector3 centre, float radius)
    {
        foreach (var p in _planes)
            if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < -radius) return false;
        return true;
    }

    /// <summary>The bounding sphere of local bounds under a local-to-world matrix.</summary>
    public static (Vector3 Centre, float Radius) Sphere(Engine.Bounds3 bounds, Matrix4x4 world)
    {
        var centre = Vector3.Transform(bounds.Center, world);
        float scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        return (centre, (bounds.Size * 0.5f).Length() * scale);
    }

    /// <summary>
    /// Where a box (local bounds under a local-to-world matrix) falls on the screen of a
    /// view-projection, in normalised device coordinates clamped to [-1, 1]: the box is cut at the
    /// camera's near side first, so a floor that runs on behind the camera still gives the part
    /// in front. False when no part of it lies in front of the camera.
    /// </summary>
    public static bool ScreenBox(Engine.Bounds3 bounds, Matrix4x4 world, Matrix4x4 viewProj, out Vector2 min, out Vector2 max)
    {
        const float near = 1e-4f;
        Span<Vector4> clip = stackalloc Vector4[8];
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? bounds.Min.X : bounds.Max.X, (i & 2) == 0 ? bounds.Min.Y : bounds.Max.Y, (i & 4) == 0 ? bounds.Min.Z : bounds.Max.Z);
            clip[i] = Vector4.Transform(new Vector4(Vector3.Transform(local, world), 1f), viewProj);
        }
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        bool any = false;
        for (int i = 0; i < 8; i++)
        {
            if (clip[i].W > near) Add(clip[i], ref min, ref max, ref any);
            // The box's edges from this corner (to the corners that differ in one coordinate) that
            // cross the near side: where they cross is on screen too.
            for (int bit = 1; bit < 8; bit <<= 1)
            {
                if ((i & bit) != 0) continue;
                var a = clip[i];
                var b = clip[i | bit];
                if ((a.W > near) == (b.W > near)) continue;
                float t = (near - a.W) / (b.W - a.W);
                Add(Vector4.Lerp(a, b, t), ref min, ref max, ref any);
            }
        }
        if (!any) return false;
        min = Vector2.Clamp(min, new Vector2(-1f), new Vector2(1f));
        max = Vector2.Clamp(max, new Vector2(-1f), new Vector2(1f));
        return max.X > min.X && max.Y > min.Y;

        static void Add(Vector4 c, ref Vector2 min, ref Vector2 max, ref bool any)
        {
            var p = new Vector2(c.X, c.Y) / c.W;
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
            any = true;
        }
    }
}
