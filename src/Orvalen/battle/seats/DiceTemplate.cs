using System.Numerics;
using Orvalen.Engine;
using Orvalen.Shell;

namespace Orvalen.Battle;

/// <summary>
/// The die template "Prefabs/Dice": a cube of side 0.45 in layer "Dice" whose face c, in the colour set's colour c,
/// is the one the face table turns up, and carries c pips so it reads without colour; the blank face 0 carries a ring.
/// </summary>
public static class DiceTemplate
{
    public const string Path = "Prefabs/Dice";
    public const float Side = 0.45f;

    private const float PipSide = 0.075f;
    private const float PipSpread = 0.12f;

    private static readonly Color pipColor = new(0.08f, 0.08f, 0.1f, 1f);

    // Pip places on a face, in face units across and up.
    private static readonly Vector2[][] pips =
    [
        [],
        [new(0, 0)],
        [new(-1, 1), new(1, -1)],
        [new(-1, 1), new(0, 0), new(1, -1)],
        [new(-1, 1), new(1, 1), new(-1, -1), new(1, -1)],
        [new(-1, 1), new(1, 1), new(0, 0), new(-1, -1), new(1, -1)],
    ];

    private static readonly Vector3[] boxNormals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];

    public static void Register(ResourceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (!store.HasTemplate(Path)) store.RegisterTemplate(Path, Build);
    }

    /// <summary>The local normal of the face the face table turns up for <paramref name="color"/>.</summary>
    public static Vector3 UpFaceNormal(Dice dice, int color)
    {
        var turn = Rotation.Euler(dice.FaceAngles(color));
        var local = Vector3.Transform(Vector3.UnitY, Quaternion.Inverse(turn));
        return new Vector3(MathF.Round(local.X), MathF.Round(local.Y), MathF.Round(local.Z));
    }

    public static SceneObject Build()
    {
        StandardLayers.Define();
        var root = new SceneObject("Dice") { Layer = StandardLayers.Dice };
        var dice = root.AddComponent<Dice>();
        var colors = OVConstant.Instance?.ColorSet ?? [.. CardTemplate.DefaultColorSet];
        var faces = new Color[6];
        for (int c = 0; c < Dice.FaceCount; c++)
        {
            var normal = UpFaceNormal(dice, c);
            int slot = Array.FindIndex(boxNormals, n => n == normal);
            faces[slot] = c < colors.Count ? colors[c].WithAlpha(1) : Color.White;
            Marks(root, c, normal);
        }
        root.AddComponent<MeshFilter>().SharedMesh = Mesh.Box(new Vector3(Side), faces, "dice");
        root.AddComponent<MeshRenderer>();
        root.AddComponent<BoxCollider>().Size = new Vector3(Side);
        return root;
    }

    /// <summary>Colour c's pips, or the blank face's ring, just outside the face with that normal.</summary>
    private static void Marks(SceneObject root, int color, Vector3 normal)
    {
        var across = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
        var up = Vector3.Cross(normal, across);
        var places = color == 0
            ? Enumerable.Range(0, 8).Select(i => new Vector2(MathF.Cos(i * MathF.PI / 4), MathF.Sin(i * MathF.PI / 4))).ToArray()
            : pips[color];
        float side = color == 0 ? PipSide * 0.6f : PipSide;
        var size = new Vector3(side) - Vector3.Abs(normal) * (side - 0.01f);
        var mesh = Mesh.Box(size, [pipColor, pipColor, pipColor, pipColor, pipColor, pipColor], "pip");
        for (int i = 0; i < places.Length; i++)
        {
            var pip = new SceneObject("face " + color + " mark " + i) { Layer = root.Layer };
            pip.Transform.SetParent(root.Transform, keepWorldPose: false);
            pip.Transform.LocalPosition = normal * (Side / 2 + 0.004f) + (across * places[i].X + up * places[i].Y) * PipSpread;
            pip.AddComponent<MeshFilter>().SharedMesh = mesh;
            pip.AddComponent<MeshRenderer>();
        }
    }
}
