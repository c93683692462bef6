using System.Numerics;

namespace Orvalen.Engine;

/// <summary>
/// Triangles with positions, texture coordinates and optional vertex colours. Single-sided: a triangle is
/// seen from the side where its corners run clockwise (left-handed: the normal is Cross(b − a, c − a)).
/// </summary>
public sealed class Mesh
{
    private Vector2[] uv;
    private Color[]? colors;

    public Mesh(Vector3[] vertices, Vector2[] uv, int[] triangles, Color[]? colors = null, string name = "")
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(uv);
        ArgumentNullException.ThrowIfNull(triangles);
        if (uv.Length != vertices.Length) throw new ArgumentException("one texture coordinate per vertex", nameof(uv));
        if (colors is not null && colors.Length != vertices.Length) throw new ArgumentException("one colour per vertex", nameof(colors));
        if (triangles.Length % 3 != 0) throw new ArgumentException("three indices per triangle", nameof(triangles));
        foreach (int t in triangles)
            if ((uint)t >= (uint)vertices.Length) throw new ArgumentOutOfRangeException(nameof(triangles), t, "index outside the vertices");
        Vertices = vertices;
        this.uv = uv;
        Triangles = triangles;
        this.colors = colors;
        Name = name;
    }

    public string Name { get; set; }
    public Vector3[] Vertices { get; }
    public int[] Triangles { get; }
    /// <summary>Moves whenever the texture coordinates or colours are replaced.</summary>
    public int Version { get; private set; }

    public Vector2[] Uv
    {
        get => uv;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length != Vertices.Length) throw new ArgumentException("one texture coordinate per vertex", nameof(value));
            uv = value;
            Version++;
        }
    }

    public Color[]? Colors
    {
        get => colors;
        set
        {
            if (value is not null && value.Length != Vertices.Length) throw new ArgumentException("one colour per vertex", nameof(value));
            colors = value;
            Version++;
        }
    }

    /// <summary>A copy with its own texture coordinates and colours; positions and triangles are shared.</summary>
    public Mesh Copy() => new(Vertices, (Vector2[])uv.Clone(), Triangles, (Color[]?)colors?.Clone(), Name);

    /// <summary>
    /// A card face lying in local XZ, seen from +Y, its top towards −Z and its right towards −X. Vertices:
    /// 0 right-top, 1 left-bottom, 2 left-top, 3 right-bottom.
    /// </summary>
    public static Mesh CardQuad(float width, float height, string name = "card")
    {
        float x = width / 2, z = height / 2;
        return new Mesh(
            [new(-x, 0, -z), new(x, 0, z), new(x, 0, -z), new(-x, 0, z)],
            [new(1, 1), new(0, 0), new(0, 1), new(1, 0)],
            [0, 1, 2, 1, 0, 3],
            name: name);
    }

    /// <summary>A flat rectangle in local XZ seen from +Y, its top towards +Z.</summary>
    public static Mesh Plane(float width, float depth, string name = "plane")
    {
        var b = new Builder();
        b.Face(Vector3.Zero, Vector3.UnitY, Vector3.UnitZ, width, depth, Color.White);
        return b.Build(name, withColors: false);
    }

    /// <summary>
    /// A box around the origin, each face in its own colour: order +X, −X, +Y, −Y, +Z, −Z (right, left, top,
    /// bottom, back, front). Missing colours are white.
    /// </summary>
    public static Mesh Box(Vector3 size, IReadOnlyList<Color>? faceColors = null, string name = "box")
    {
        Color C(int i) => faceColors is not null && i < faceColors.Count ? faceColors[i] : Color.White;
        Vector3 h = size / 2;
        var b = new Builder();
        b.Face(new(h.X, 0, 0), Vector3.UnitX, Vector3.UnitY, size.Z, size.Y, C(0));
        b.Face(new(-h.X, 0, 0), -Vector3.UnitX, Vector3.UnitY, size.Z, size.Y, C(1));
        b.Face(new(0, h.Y, 0), Vector3.UnitY, Vector3.UnitZ, size.X, size.Z, C(2));
        b.Face(new(0, -h.Y, 0), -Vector3.UnitY, -Vector3.UnitZ, size.X, size.Z, C(3));
        b.Face(new(0, 0, h.Z), Vector3.UnitZ, Vector3.UnitY, size.X, size.Y, C(4));
        b.Face(new(0, 0, -h.Z), -Vector3.UnitZ, Vector3.UnitY, size.X, size.Y, C(5));
        return b.Build(name, withColors: true);
    }

    private sealed class Builder
    {
        private readonly List<Vector3> v = [];
        private readonly List<Vector2> uv = [];
        private readonly List<Color> c = [];
        private readonly List<int> t = [];

        /// <summary>A rectangle facing <paramref name="normal"/> with <paramref name="up"/> as its top, as seen from outside.</summary>
        public void Face(Vector3 centre, Vector3 normal, Vector3 up, float width, float height, Color color)
        {
            Vector3 right = Vector3.Cross(normal, up) * (width / 2);
            Vector3 top = up * (height / 2);
            int i = v.Count;
            v.AddRange([centre - right - top, centre - right + top, centre + right + top, centre + right - top]);
            uv.AddRange([new(0, 0), new(0, 1), new(1, 1), new(1, 0)]);
            c.AddRange([color, color, color, color]);
            t.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        }

        public Mesh Build(string name, bool withColors) =>
            new([.. v], [.. uv], [.. t], withColors ? [.. c] : null, name);
    }
}
