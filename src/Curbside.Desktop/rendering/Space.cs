using System.Numerics;

namespace Curbside.Desktop;

/// <summary>
/// Where the game's frames meet raylib's, in one place.
/// <para>World: the game counts +X right, +Y up, +Z forward (left-handed); OpenGL's view space
/// looks down −Z (right-handed). The view matrix flips Z after the camera's own inverse pose;
/// that single mirror keeps right on screen right in the game and keeps triangles that the game
/// winds counter-clockwise facing the viewer.</para>
/// <para>Screen: engine screen and canvas positions count in pixels from the lower-left corner,
/// raylib's from the upper-left.</para>
/// <para>Matrices: System.Numerics multiplies row vectors; raylib's <c>Matrix4x4</c> holds its
/// column-vector matrix in the same fields, so crossing over is a transpose.</para>
/// </summary>
internal static class Space
{
    private static readonly Matrix4x4 s_flipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>World to GL view space for a camera at a pose, row-vector form.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var pose = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(rotation)) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(pose, out var inverse);
        return inverse * s_flipZ;
    }

    /// <summary>GL perspective projection (vertical field of view in degrees), row-vector form.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>GL orthographic projection of a view-space box, row-vector form.</summary>
    public static Matrix4x4 Orthographic(float left, float right, float bottom, float top, float near, float far) => new(
        2f / (right - left), 0, 0, 0,
        0, 2f / (top - bottom), 0, 0,
        0, 0, -2f / (far - near), 0,
        -(right + left) / (right - left), -(top + bottom) / (top - bottom), -(far + near) / (far - near), 1);

    /// <summary>
    /// A projection whose near plane is the given world plane (normal and offset, kept side
    /// positive), so a reflection camera below a floor draws only what is above it.
    /// </summary>
    public static Matrix4x4 ObliqueClip(Matrix4x4 projection, Matrix4x4 view, Vector4 worldPlane)
    {
        if (!Matrix4x4.Invert(view, out var inverseView)) return projection;
        var c = Vector4.Transform(worldPlane, Matrix4x4.Transpose(inverseView));
        // The camera must be on the clipped side of the plane, or the plane would cut the view.
        if (c.W >= 0f) return projection;
        var p = Matrix4x4.Transpose(projection);
        if (!Matrix4x4.Invert(p, out var inverseP)) return projection;
        var q = Vector4.Transform(new Vector4(MathF.Sign(c.X), MathF.Sign(c.Y), 1f, 1f), Matrix4x4.Transpose(inverseP));
        float d = Vector4.Dot(c, q);
        if (MathF.Abs(d) < 1e-9f) return projection;
        var row = c * (2f / d) - new Vector4(p.M41, p.M42, p.M43, p.M44);
        p.M31 = row.X;
        p.M32 = row.Y;
        p.M33 = row.Z;
        p.M34 = row.W;
        return Matrix4x4.Transpose(p);
    }

    /// <summary>A row-vector matrix as raylib takes it.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);

    /// <summary>
    /// A world point in window pixels from the upper-left (raylib's screen), or null behind the camera.
    /// </summary>
    public static Vector2? WorldToWindow(Vector3 world, Matrix4x4 viewProjection, float width, float height)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        if (clip.W <= 1e-6f) return null;
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        return new Vector2((x * 0.5f + 0.5f) * width, (0.5f - y * 0.5f) * height);
    }

    /// <summary>An engine screen point (from the lower-left) in raylib window pixels (from the upper-left), and back: the flip is its own inverse.</summary>
    public static Vector2 FlipY(Vector2 point, float screenHeight) => new(point.X, screenHeight - point.Y);

    /// <summary>A rectangle given by engine lower-left bounds as a raylib rectangle's x, y, width, height.</summary>
    public static (float X, float Y, float Width, float Height) ToWindowRect(Vector2 min, Vector2 max, float screenHeight) =>
        (min.X, screenHeight - max.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>
    /// The four corners of an interface rectangle (engine world corners: lower left, upper left,
    /// upper right, lower right) in window pixels, as top-left, bottom-left, bottom-right, top-right
    /// — the order raylib draws a front-facing quad in.
    /// </summary>
    public static (Vector2 TopLeft, Vector2 BottomLeft, Vector2 BottomRight, Vector2 TopRight) CanvasQuad(IReadOnlyList<Vector3> corners, float screenHeight) => (
        FlipY(new Vector2(corners[1].X, corners[1].Y), screenHeight),
        FlipY(new Vector2(corners[0].X, corners[0].Y), screenHeight),
        FlipY(new Vector2(corners[3].X, corners[3].Y), screenHeight),
        FlipY(new Vector2(corners[2].X, corners[2].Y), screenHeight));

    /// <summary>Turn of an interface rectangle on the window in degrees, clockwise as raylib counts.</summary>
    public static float WindowRotation(IReadOnlyList<Vector3> corners)
    {
        var along = corners[3] - corners[0];
        return -MathF.Atan2(along.Y, along.X) * 180f / MathF.PI;
    }
}
