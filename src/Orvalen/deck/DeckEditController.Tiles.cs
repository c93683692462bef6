using Orvalen.Engine;

namespace Orvalen.Deck;

/// <summary>The deck list's touch state, kept by the screen: the pressed tile, its dragging copy, the frame's UI hits.</summary>
public partial class DeckEditController
{
#pragma warning disable IDE1006 // kept: the pressed tile's given name
    /// <summary>The pressed tile, or none.</summary>
    public CardTile? currentDragging;
#pragma warning restore IDE1006

    private CardTile? draggingTile;
    private readonly List<CardTileHitArea> frameAreas = [];
    private long frameAreasAt = -1;

    /// <summary>The one copy that follows the pointer, made on this screen's first press beside the pressed tile.</summary>
    internal CardTile? DraggingTile(CardTile pressed)
    {
        if (draggingTile is { } made && made.IsAlive()) return made;
        if (Host.Resources.Instantiate(CardTile.TemplatePath, FrontUICanvas?.Transform) is not { } copyObject) return null;
        var copy = copyObject.GetComponent<CardTile>()!;
        copy.Builder = pressed.Builder;
        copyObject.Name = "DraggingCardTile";
        copyObject.Transform.Position = pressed.Transform.Position;
        copyObject.Transform.Rotation = pressed.Transform.Rotation;
        // The copy is never a drop target, and nothing under it should miss the pointer.
        foreach (var area in copyObject.GetComponentsInChildren<CardTileHitArea>()) area.SceneObject.SetActive(false);
        foreach (var graphic in copyObject.GetComponentsInChildren<Graphic>(includeInactive: true)) graphic.IsRaycastTarget = false;
        copy.ShowToolTip();
        draggingTile = copy;
        return copy;
    }

    /// <summary>
    /// The tiles' hit areas under the pointer this frame, worked out once for all of them: the area rectangles of the
    /// rows beside the pointer are tested against its ray (inside the list's clipping view), which costs far less than
    /// a second ray cast over the whole canvas.
    /// </summary>
    internal List<CardTileHitArea> AreasUnderPointer()
    {
        var frame = Host.Time.FrameCount;
        if (frame == frameAreasAt) return frameAreas;
        frameAreasAt = frame;
        frameAreas.Clear();
        if (UICamera is not { } camera || Builder is not { } builder || builder.cardTiles.Count == 0) return frameAreas;
        var screen = Input.MousePosition;
        var rows = builder.cardTiles[0].Transform.Parent;
        var ray = camera.ScreenPointToRay(screen);
        if (rows?.SceneObject.GetComponent<RectTransform>() is not { } list || !EventSystem.RayReaches(rows, ray)) return frameAreas;
        if (!EventSystem.ScreenPointToLocalPoint(list, screen, camera, out var at)) return frameAreas;
        foreach (var tile in builder.cardTiles)
        {
            // Only the rows next to the pointer can hold it; their areas get the exact test.
            if (!tile.SceneObject.ActiveInHierarchy || MathF.Abs(tile.Transform.LocalPosition.Y - at.Y) > DeckBuilder.TilePitch) continue;
            foreach (var area in tile.HitAreas)
                if (area.Face is { IsActiveAndEnabled: true, IsRaycastTarget: true } face && EventSystem.RayHitsGraphic(face, ray)) frameAreas.Add(area);
        }
        return frameAreas;
    }
}
