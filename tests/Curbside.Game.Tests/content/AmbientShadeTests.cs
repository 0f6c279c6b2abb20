/*
 * Checks the shade and lawn meshes that AmbientShade computes from a level's boxes. The first test
 * builds a small scene and asks Footprints which boxes cast shade. The second feeds one such
 * footprint, with the same numbers, to Contact and inspects the vertices, alphas and winding of
 * the mesh. The third calls Lawn with and without a lot and compares the two meshes by sampling
 * points. Ground positions are Vector2 values whose Y holds the world z, so the tests translate
 * between Y and Z throughout.
 */
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Tests;

/// <summary>The shade baked around what stands on a level's ground.</summary>
public sealed class AmbientShadeTests
{
    [Fact]
    public void OnlyStillSolidUprightThingsOnTheGroundCastShade()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var root = rt.CreateObject("level");
        // Boxes are yawed by 90 degrees, so a footprint that ignored rotation would show up in the
        // wall's expected yaw.
        SceneObject Box(string name, Vector3 at, Vector3 size, float pitch = 0f)
        {
            var o = rt.CreateObject(name, root);
            o.Transform.Position = at;
            o.Transform.WorldRotation = Rotation.Euler(pitch, 90f, 0);
            o.AddComponent<BoxCollider>().Size = size;
            return o;
        }
        // The wall spans y 0 to 1 and so stands on the ground. Each box after it breaks one
        // condition: a trigger, a rigid body, a tilt of 8 degrees, a top no higher than y 0, and a
        // bottom at y 2.5.
        Box("wall", new Vector3(5, 0.5f, 0), new Vector3(4, 1, 0.4f));
        Box("trigger", new Vector3(0, 0.5f, 0), Vector3.One).GetComponent<BoxCollider>()!.IsTrigger = true;
        Box("moving", new Vector3(0, 0.5f, 8), Vector3.One).AddComponent<RigidBody>().IsKinematic = true;
        Box("ramp", new Vector3(0, 0.2f, -8), Vector3.One, pitch: -8f);
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(50, 1, 50));
        Box("sign up high", new Vector3(0, 3f, 0), Vector3.One);

        var wall = Assert.Single(AmbientShade.Footprints(root));
        Assert.Equal(new Vector2(5, 0), wall.Center);
        // HalfSize stays in the box's own axes, half of 4 and half of 0.4; the turn is carried by
        // Yaw alone.
        Assert.Equal(new Vector2(2f, 0.2f), wall.HalfSize);
        Assert.Equal(90f, wall.Yaw, 3);
        Assert.Equal(1f, wall.Height, 3);
    }

    [Fact]
    public void ShadeIsDarkestAtTheFootprintAndFadesOutwardsFacingUp()
    {
        var print = new AmbientShade.Footprint(new Vector2(5, 0), new Vector2(2f, 0.2f), 90f, 1f);
        var mesh = AmbientShade.Contact(new[] { print });
        var colours = mesh.Colors!;
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            var p = mesh.Vertices[i];
            Assert.Equal(AmbientShade.Lift, p.Y);
            // Turned by 90 degrees the wall runs along z: its footprint is 0.4 across x and 4 along z.
            bool inner = MathF.Abs(p.X - 5f) < 0.21f && MathF.Abs(p.Z) < 2.01f;
            // The bounds above are the half sizes 0.2 and 2 plus 0.01 for rounding. Vertices
            // beyond them need an alpha of exactly 0, or the shade would end in a visible edge on
            // the ground.
            Assert.True(inner ? colours[i].A > 0.3f : colours[i].A == 0f, $"vertex {i} at {p} has shade {colours[i].A}");
        }
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Vertices[mesh.Indices[t]];
            // For a = (0,0,0), b = (1,0,0), c = (0,0,1) the cross product is (0,-1,0), which is
            // the accepted winding.
            var cross = Vector3.Cross(mesh.Vertices[mesh.Indices[t + 1]] - a, mesh.Vertices[mesh.Indices[t + 2]] - a);
            // Faces seen from above wind like the engine's plane: the edge cross product points down.
            Assert.True(cross.Y < 0, $"triangle {t / 3} faces down");
        }
    }

    // The lawn lies under the lot too: the cells the lot's ground covers whole are left out, and
    // every point of the lawn outside the lot (and under the lot's rim) is still covered.
    [Theory]
    [InlineData(24f, 52f)]
    [InlineData(30f, 30f)]
    [InlineData(5f, 7f)]
    public void TheLawnLeavesOutOnlyTheCellsTheLotCoversWhole(float lotX, float lotZ)
    {
        var lot = new Vector2(lotX, lotZ);
        var size = lot + new Vector2(160, 160);
        var full = AmbientShade.Lawn(size, Vector2.Zero);
        var holed = AmbientShade.Lawn(size, Vector2.Zero, lot);
        // A lot narrower than 12 on either axis may have no whole cell to leave out, so for 5 by 7
        // an equal index count passes.
        Assert.True(holed.Indices.Length < full.Indices.Length || lot.X < 12f || lot.Y < 12f);

        // A point lies outside a triangle when its edge values have mixed signs. In the triangle
        // (0,0), (1,0), (0,1) the point (0.25,0.25) gives 0.25, 0.5, 0.25 and is covered, while
        // (1,1) gives 1, -1, 1 and is not. Zero counts as neither sign, so points on a shared edge
        // are covered, and either winding works.
        bool Covered(Mesh m, Vector2 p)
        {
            for (int k = 0; k < m.Indices.Length; k += 3)
            {
                var a = m.Vertices[m.Indices[k]];
                var b = m.Vertices[m.Indices[k + 1]];
                var c = m.Vertices[m.Indices[k + 2]];
                float d1 = Edge(a, b, p), d2 = Edge(b, c, p), d3 = Edge(c, a, p);
                bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
                if (!(neg && pos)) return true;
            }
            return false;
        }
        static float Edge(Vector3 a, Vector3 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Z) - (b.Z - a.Z) * (p.X - a.X);

        // Samples start 0.5 inside the lawn's edge. Points on the lot's rim are not under it,
        // because the comparison is strict, and so need lawn too.
        for (float x = -size.X / 2 + 0.5f; x < size.X / 2; x += 3.7f)
            for (float z = -size.Y / 2 + 0.5f; z < size.Y / 2; z += 3.7f)
            {
                var p = new Vector2(x, z);
                bool underLot = MathF.Abs(x) < lot.X / 2 && MathF.Abs(z) < lot.Y / 2;
                if (!underLot) Assert.True(Covered(holed, p), $"no lawn at {p}");
            }
        for (int k = 0; k < holed.Indices.Length; k += 3)
        {
            var centre = (holed.Vertices[holed.Indices[k]] + holed.Vertices[holed.Indices[k + 1]] + holed.Vertices[holed.Indices[k + 2]]) / 3f;
            // For the 30 by 30 lot this forbids triangle centres within 3 of the middle on both
            // axes, since 15 - 12 = 3.
            bool cellInside = MathF.Abs(centre.X) < lot.X / 2 - 12f && MathF.Abs(centre.Z) < lot.Y / 2 - 12f;
            Assert.False(cellInside, $"a lawn cell at {centre} lies wholly under the lot");
        }
    }
}
