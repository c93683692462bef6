using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Backend;
using Orvalen.Shell;
using static Orvalen.Shell.ScreenBuilder;

namespace Orvalen.Battle;

/// <summary>
/// The pile marker's template "Prefabs/Pile": a flat dark plaque in front of the frame, turned to face the seat
/// camera, with four face slots in a row and the bold point label under them. The table view gives the marker its
/// frame's pose; the plaque stands <see cref="PlaqueOffset"/> from it, towards the player.
/// </summary>
public static class PileTemplate
{
    public const string Path = "Prefabs/Pile";

    /// <summary>Canvas units per world unit on the plaque.</summary>
    public const float CanvasScale = 0.01f;

    public const int FaceSlots = 4;

    /// <summary>A face's side on the plaque, in canvas units.</summary>
    public const float FaceSide = 50;

    /// <summary>From the frame's centre to the plaque's, in the table's space: in front of the figure, above the cloth.</summary>
    public static readonly Vector3 PlaqueOffset = new(0, 0.75f, -2.9f);

    /// <summary>The plaque's tilt, the seat camera's: it reads face-on from the player's seat.</summary>
    public static readonly Quaternion PlaqueTilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 32f * MathF.PI / 180f);

    public static readonly Vector2 PlaqueSize = new(200, 84);

    /// <summary>Registers the template unless something else already did.</summary>
    public static void Register(ResourceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (!store.HasTemplate(Path)) store.RegisterTemplate(Path, Build);
    }

    public static SceneObject Build()
    {
        var root = new SceneObject("Pile");
        var pile = root.AddComponent<Pile>();
        var plaque = new SceneObject("Plaque") { Layer = root.Layer };
        plaque.Transform.SetParent(root.Transform, keepWorldPose: false);
        plaque.Transform.LocalPosition = PlaqueOffset;
        plaque.Transform.LocalRotation = PlaqueTilt;

        var board = new SceneObject("Board") { Layer = root.Layer };
        board.Transform.SetParent(plaque.Transform, keepWorldPose: false);
        board.Transform.LocalScale = new Vector3(CanvasScale);
        var canvas = board.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = PlaqueSize;
        var plate = Fill("Plate", board.Transform, new Color(0.05f, 0.05f, 0.09f, 0.72f));
        plate.IsRaycastTarget = false;
        var label = Text("Point", board.Transform, new Vector2(0, -22), new Vector2(PlaqueSize.X, 44), 40, "0");
        label.Font = FontLibrary.BoldFont;
        label.OutlineColor = new Color(0, 0, 0, 1);
        label.OutlineWidth = 2;
        label.Color = pile.GPColor;

        // The faces are drawn on the plaque's canvas (over its plate), in canvas units.
        var faces = new PiledEntrantInfo[FaceSlots];
        var xs = AlignCenter.GetXSet(Pile.FaceWidth / CanvasScale, FaceSlots);
        for (int i = 0; i < faces.Length; i++)
        {
            var face = Placed<Image>("Face" + i, board.Transform, new Vector2(xs[i], 17), new Vector2(FaceSide, FaceSide));
            face.IsRaycastTarget = false;
            face.SceneObject.SetActive(false);
            faces[i] = new PiledEntrantInfo { Face = face.SceneObject };
        }
        pile.FaceUnit = 1 / CanvasScale;
        pile.infos = faces;
        pile.plaque = plaque.Transform;
        pile.plate = plate.SceneObject;
        plate.SceneObject.SetActive(false);
        pile.point = label;
        label.SceneObject.SetActive(false);
        return root;
    }
}
