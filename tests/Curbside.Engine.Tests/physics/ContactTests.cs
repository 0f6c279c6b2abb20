/*
 * Drops boxes on floors and checks the contact reports that scripts receive. A PhysicsFixture
 * supplies the scene and the stepping, and a PhysicsRecorder on an object keeps its reports. One
 * lasting touch must give one report per side, however many triangles are involved and even when
 * another script throws.
 */
using System.Numerics;

namespace Curbside.Engine.Tests;

public sealed class ContactTests
{
    private sealed class Thrower : Behaviour
    {
        protected override void OnContactBegin(Contact contact) => throw new InvalidOperationException("script fault");
    }

    [Fact]
    public void LandingReportsOneContactToEachSideWithTheOtherCollider()
    {
        using var f = new PhysicsFixture();
        var ground = f.Ground();
        var groundRec = ground.SceneObject.AddComponent<PhysicsRecorder>();
        var box = f.Body("Box", new Vector3(0, 2, 0), Vector3.One);
        var boxRec = box.SceneObject.AddComponent<PhysicsRecorder>();
        // 150 steps are 3 s of game time, so the list also covers the time at rest, when nothing
        // more may be reported.
        f.Steps(150);
        Assert.Equal(new[] { "contact Ground" }, boxRec.Events);
        Assert.Equal(new[] { "contact Box" }, groundRec.Events);
        var c = boxRec.Contacts[0];
        Assert.Equal(ground, c.Collider);
        Assert.InRange(c.Point.Y, -0.05f, 0.05f);
        Assert.True(c.Normal.Y > 0.99f, $"normal {c.Normal}");
        // Each side gets the normal pointing towards itself: up for the box, down for the ground.
        Assert.True(groundRec.Contacts[0].Normal.Y < -0.99f);

        // Lifted off and dropped again: a new touch, a new report.
        box.Teleport(new Vector3(0, 2, 0), Quaternion.Identity);
        f.Steps(150);
        Assert.Equal(2, boxRec.Count("contact Ground"));
    }

    [Fact]
    public void ManyTrianglesOfOneMeshColliderCountAsOneTouch()
    {
        using var f = new PhysicsFixture();
        var rt = f.Rt;
        var floor = rt.CreateObject("Floor");
        // Halves the 8 unit grid to 4 units with cells of 0.5, so the scale has to reach the
        // collision mesh too.
        floor.Transform.LocalScale = new Vector3(0.5f, 1, 0.5f);
        var mesh = floor.AddComponent<MeshCollider>();
        mesh.Mesh = Grid(8);
        // From -0.65 to 0.85 on both axes, the box lies over parts of 4 x 4 cells, and so over
        // many triangles at once.
        var box = f.Body("Box", new Vector3(0.1f, 2, 0.1f), new Vector3(1.5f, 0.5f, 1.5f));
        var rec = box.SceneObject.AddComponent<PhysicsRecorder>();
        f.Steps(150);
        // Half the box's height is 0.25, so this range means that it rests on the mesh.
        Assert.InRange(box.Transform.Position.Y, 0.22f, 0.26f);
        Assert.Equal(new[] { "contact Floor" }, rec.Events);
    }

    [Fact]
    public void AThrowingScriptIsLoggedAndTheOthersStillHear()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var box = f.Body("Box", new Vector3(0, 1, 0), Vector3.One);
        // Added before the recorder, on the same object, so both are due the same report.
        box.SceneObject.AddComponent<Thrower>();
        var rec = box.SceneObject.AddComponent<PhysicsRecorder>();
        f.Steps(100);
        Assert.Equal(new[] { "contact Ground" }, rec.Events);
        Assert.Contains(f.Host.Log.Texts(LogLevel.Error), t => t.Contains("script fault", StringComparison.Ordinal));
        // The box still comes to rest at about 0.5, so the fault did not upset the simulation.
        Assert.InRange(box.Transform.Position.Y, 0.48f, 0.51f);
    }

    /// <summary>A flat square of n x n cells (2 triangles each), 1 unit per cell, facing up, centred on the origin.</summary>
    internal static Mesh Grid(int n)
    {
        var v = new List<Vector3>();
        var idx = new List<int>();
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++)
                v.Add(new Vector3(x - n / 2f, 0, z - n / 2f));
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                // For n = 8 the first cell has a = 0, b = 1, c = 9 and d = 10, giving triangles 0,
                // 9, 1 and 1, 9, 10. This winding makes both face up by the right-hand rule;
                // swapping two corners would turn a triangle over.
                int a = z * (n + 1) + x, b = a + 1, c = a + n + 1, d = c + 1;
                idx.AddRange(new[] { a, c, b, b, c, d });
            }
        var normals = Enumerable.Repeat(Vector3.UnitY, v.Count).ToArray();
        var uvs = new Vector2[v.Count];
        return new Mesh("grid", v.ToArray(), normals, uvs, idx.ToArray());
    }
}
