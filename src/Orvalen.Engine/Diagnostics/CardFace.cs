using System.Numerics;

namespace Orvalen.Engine;

/// <summary>
/// The face of a card lying on the table: a world canvas just above the card's quad, a picture and a name
/// label. The draw demo and the duel-sized benchmark scene both lay their cards out with it.
/// </summary>
internal static class CardFace
{
    /// <summary>Sizes in canvas pixels (the canvas is scaled 0.01 into the world); positions from the centre.</summary>
    public readonly record struct Shape(Vector2 Size, Vector2 PictureAt, float PictureSide, Vector2 NameAt, Vector2 NameSize,
        float FontSize, TextAnchor Alignment);

    /// <summary>Builds the face under <paramref name="card"/> and returns its name label.</summary>
    public static Label Build(Transform card, int index, in Shape shape, Sprite picture, string name)
    {
        var face = new SceneObject("Face " + index) { Layer = card.SceneObject.Layer };
        face.Transform.SetParent(card, keepWorldPose: false);
        face.Transform.LocalPosition = new Vector3(0, 0.01f, 0);
        // Lying flat, seen from above: the canvas's −Z points up, its top away from the camera.
        face.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        face.Transform.LocalScale = new Vector3(0.01f);
        var canvas = face.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = shape.Size;
        Ui<Image>(face, "Picture", shape.PictureAt, new Vector2(shape.PictureSide)).Sprite = picture;
        var label = Ui<Label>(face, "Name", shape.NameAt, shape.NameSize);
        label.Text = name;
        label.FontSize = shape.FontSize;
        label.Alignment = shape.Alignment;
        label.Color = Color.Black;
        return label;
    }

    /// <summary>A UI child of <paramref name="parent"/> on its layer, sized and placed.</summary>
    internal static T Ui<T>(SceneObject parent, string name, Vector2 position, Vector2 size) where T : Component, new()
    {
        var so = new SceneObject(name) { Layer = parent.Layer };
        so.Transform.SetParent(parent.Transform, keepWorldPose: false);
        var rt = so.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return so.AddComponent<T>();
    }
}
