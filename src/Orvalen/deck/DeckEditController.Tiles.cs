using System.Numerics;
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
    /// The tiles' hit areas under the pointer this frame, worked out once for all of them: the shown tiles' few area
    /// rectangles are tested against the pointer's ray (inside the list's clipping view), which costs far less than a
    /// second ray cast over the whole canvas.
    /// </summary>
    internal List<CardTileHitArea> AreasUnderPointer()
    {
        var frame = Host.Time.FrameCount;
        if (frame == frameAreasAt) return frameAreas;
        frameAreasAt = frame;
        frameAreas.Clear();
        if (UICamera is not { } camera || Builder is not { } builder || builder.cardTiles.Count == 0) return frameAreas;
        var screen = Input.MousePosition;
        if (!ReachesTiles(builder.cardTiles[0].Transform.Parent, screen, camera)) return frameAreas;
        var ray = camera.ScreenPointToRay(screen);
        foreach (var tile in builder.cardTiles)
        {
            if (!tile.SceneObject.ActiveInHierarchy) continue;
            foreach (var area in tile.HitAreas)
                if (area.Face is { IsActiveAndEnabled: true, IsRaycastTarget: true } face && EventSystem.RayHitsGraphic(face, ray)) frameAreas.Add(area);
        }
        return frameAreas;
    }

    // What the pointer pass would rule out above the tiles: a clipping rect the point is outside of, a group that lets
    // touches through.
    private static bool ReachesTiles(Transform? from, Vector2 screen, Camera camera)
    {
        for (var t = from; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case RectMask { Enabled: true } mask when !EventSystem.RectContainsScreenPoint(mask.RectTransform, screen, camera):
                    case CanvasGroup { Enabled: true, BlocksRaycasts: false }:
                        return false;
                }
            }
        }
        return true;
    }
}
