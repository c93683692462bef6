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
    private readonly List<Graphic> frameHits = [];
    private long frameHitsAt = -1;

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

    /// <summary>The UI graphics under the pointer this frame; one ray cast serves every hit area.</summary>
    internal List<Graphic> PointerHits()
    {
        var frame = Host.Time.FrameCount;
        if (frame == frameHitsAt) return frameHits;
        frameHitsAt = frame;
        EventSystem.Of(Host).RaycastAll(Input.MousePosition, frameHits);
        return frameHits;
    }
}
