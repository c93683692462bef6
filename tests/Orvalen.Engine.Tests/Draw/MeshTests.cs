/*
 * Checks the geometry of the card quad and the box, and the input that Mesh refuses. Facing is
 * judged through the Normals helper, which works out a normal for each triangle from its winding,
 * so a wrong index order fails even when the vertices are right.
 */
using System.Numerics;

namespace Orvalen.Engine.Tests.Draw;

public class MeshTests
{
    /// <summary>
    /// The cross product of two edges gives the direction, so swapping two indices of a triangle
    /// turns its normal round.
    /// </summary>
    private static IEnumerable<Vector3> Normals(Mesh m)
    {
        for (int i = 0; i < m.Triangles.Length; i += 3)
        {
            Vector3 a = m.Vertices[m.Triangles[i]], b = m.Vertices[m.Triangles[i + 1]], c = m.Vertices[m.Triangles[i + 2]];
            yield return Vector3.Normalize(Vector3.Cross(b - a, c - a));
        }
    }

    [Fact]
    public void CardQuadFacesUpWithItsTopTowardsMinusZAndItsRightTowardsMinusX()
    {
        var m = Mesh.CardQuad(2, 3);
        Assert.All(Normals(m), n => Assert.Equal(Vector3.UnitY, n));
        // 0 right-top, 1 left-bottom, 2 left-top, 3 right-bottom
        Assert.Equal(new Vector3[] { new(-1, 0, -1.5f), new(1, 0, 1.5f), new(1, 0, -1.5f), new(-1, 0, 1.5f) }, m.Vertices);
        Assert.Equal(new Vector2[] { new(1, 1), new(0, 0), new(0, 1), new(1, 0) }, m.Uv);
        m.Uv = [new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, Vector2.Zero];
        // Replacing the whole Uv array raises Version, here from 0 to 1. The new array needs one
        // entry for each of the four vertices.
        Assert.Equal(1, m.Version);
        Assert.Throws<ArgumentException>(() => m.Uv = [Vector2.Zero]);
    }

    [Fact]
    public void BoxFacesPointOutwardsInTheirOwnColours()
    {
        Color[] colours = [Color.Red, Color.Green, Color.Blue, Color.Yellow, Color.White, Color.Black];
        var m = Mesh.Box(new Vector3(2, 4, 6), colours);
        Vector3[] expected = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        var normals = Normals(m).ToArray();
        // Each face owns two triangles, so six indices: face 2 has normals 4 and 5 and indices 12
        // to 17.
        for (int face = 0; face < 6; face++)
        {
            Assert.Equal(expected[face], normals[face * 2]);
            Assert.Equal(expected[face], normals[face * 2 + 1]);
            Assert.Equal(colours[face], m.Colors![m.Triangles[face * 6]]);
            // Each corner must lie in its face's plane, at half the box size along the normal: 1
            // for the X faces, 2 for Y and 3 for Z.
            Assert.All(m.Triangles.Skip(face * 6).Take(6), t => Assert.Equal(Vector3.Dot(m.Vertices[t], expected[face]),
                Vector3.Dot(new Vector3(1, 2, 3), Vector3.Abs(expected[face]))));
        }
    }

    [Fact]
    public void BadMeshesAreRefused()
    {
        // Index 1 is out of range for a single vertex. The next mesh has two indices, which do not
        // make a whole triangle.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Mesh([Vector3.Zero], [Vector2.Zero], [0, 0, 1]));
        Assert.Throws<ArgumentException>(() => new Mesh([Vector3.Zero], [Vector2.Zero], [0, 0]));
    }
}
