using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Lobby;
using Orvalen.Shell;

namespace Orvalen.Deck;

/// <summary>
/// The tile's touch: a press greys the tile and starts the editor's dragging copy, which trails the pointer on the
/// front canvas and on release drops the card back into the segment at the insert point or, left of the border,
/// back into the binder; held still it opens the card information instead.
/// </summary>
public sealed partial class CardTile : IPointerDownHandler, IPointerUpHandler
{
    public const float OverFeatureTime = 1.7f;
    public const float FollowSeconds = 0.2f;
    public const float PointerDepth = 800f;

#pragma warning disable IDE1006 // kept: the tile's field names
    public float stayRange = 30f;
    public float featureTime;
    public bool dragEnable;
    public bool dragged;
    public Vector3Tween? moveTween;
#pragma warning restore IDE1006

    private Vector3 stayPosition;
    private Vector3 pointerPoint;
    private Action? followStep;

#pragma warning disable IDE1006 // kept: the given name
    /// <summary>The tile pressed on the running editor's screen, or none.</summary>
    public static CardTile? currentDragging => DeckEditController.Instance?.currentDragging;
#pragma warning restore IDE1006

    private DeckEditController? Editor => Builder?.Editor;

    public void OnPointerDown(PointerEventData e)
    {
        if (dragEnable || cardInventory is not { } ci || Editor is not { } editor) return;
        editor.currentDragging = this;
        grayOut?.SetActive(true);
        var copy = editor.DraggingTile(this);
        if (copy is null) return;
        copy.SceneObject.SetActive(true);
        copy.Transform.SetAsLastSibling();
        copy.TakePointer();
        copy.Transform.Position = copy.pointerPoint;
        copy.stayPosition = copy.pointerPoint;
        copy.featureTime = 0;
        copy.dragEnable = true;
        copy.SetCard(ci);
        Builder?.SetEnabledSegmentButtons(false);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (dragEnable) return;
        Builder?.SetEnabledSegmentButtons(true);
        grayOut?.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (dragEnable) DragStep();
    }

    protected override void OnDestroyed()
    {
        StopMove();
        base.OnDestroyed();
    }

#pragma warning disable IDE1006 // kept: the tile's operation names
    public void ShowToolTip()
    {
        ToolTip?.Text = powerText;
        ToolTip?.SceneObject.SetActive(true);
    }

    public void HideToolTip() => ToolTip?.SceneObject.SetActive(false);

    public void exchangeSiblingIndex()
    {
        if (cardInventory is { } ci) Builder?.Insert(ci);
    }

    public void GestureUpHandler(PointerEventData data) => Builder?.OffIndicator();

    public void GestureDragHandler(PointerEventData data) => DragStep();

    public void GestureDraggingUpHandler(PointerEventData data)
    {
        dragEnable = false;
        SceneObject.SetActive(false);
        if (Editor?.currentDragging is { } pressed) pressed.grayOut?.SetActive(false);
    }

    public bool IsOverFeature() => featureTime > OverFeatureTime;

    public void ResetFeatureTime() => featureTime = 0;
#pragma warning restore IDE1006

    /// <summary>The top area of this tile is under a held card: the indicator above it.</summary>
    public void OnMouseEnterTop()
    {
        if (Builder is not { } builder) return;
        var p = Transform.GetSiblingIndex();
        var d = HeldIndex();
        builder.OnIndicator();
        builder.SetIndicator(p);
        builder.SetInsertIndex(d >= 0 && d < p ? p - 1 : p);
    }

    /// <summary>The bottom area of this tile is under a held card: the indicator below it.</summary>
    public void OnMouseEnterBottom()
    {
        if (Builder is not { } builder) return;
        var p = Transform.GetSiblingIndex();
        var d = HeldIndex();
        builder.OnIndicator();
        builder.SetIndicator(p + 1);
        builder.SetInsertIndex(d >= 0 && d <= p ? p : p + 1);
    }

    // The held tile's place in the segment, −1 when a binder card is held.
    private int HeldIndex() => Editor?.currentDragging is { } held && held.Transform.Parent == Transform.Parent ? held.Transform.GetSiblingIndex() : -1;

    private void TakePointer()
    {
        if (Editor?.UICamera is not { } camera) return;
        var at = Input.MousePosition;
        pointerPoint = camera.ScreenToWorldPoint(new Vector3(at.X, at.Y, PointerDepth));
    }

    private void DragStep()
    {
        if (Editor is not { } editor) return;
        TakePointer();
        if (Input.MousePosition.X < DeckEditController.DropDeckX) Builder?.OffIndicator();
        else Builder?.OnIndicator();
        if (!dragged)
        {
            dragged = true;
            followStep ??= Follow;
            moveTween = Transform.MoveTo(pointerPoint, FollowSeconds).WithEase(Ease.OutQuad).OnUpdate(followStep);
        }
        if (!Input.GetMouseButtonUp(0)) return;
        dragEnable = false;
        SceneObject.SetActive(false);
        StopMove();
        dragged = false;
        Drop(editor);
    }

    private void Drop(DeckEditController editor)
    {
        if (!editor.IsActiveCardInfo() && cardInventory is { } ci && Builder is { } builder)
        {
            if (Input.MousePosition.X < DeckEditController.DropDeckX)
            {
                MetaScreen.PlaySe(Sound.SE.CardSteal1);
                builder.Remove(ci);
                editor.AddBinder(ci);
            }
            else
            {
                builder.Insert(ci);
            }
        }
        editor.currentDragging = null;
        Builder?.OffIndicator();
    }

    // Each update of the follow move aims again at the pointer and counts the hold.
    private void Follow()
    {
        if (moveTween is not { } tween) return;
        tween.Retarget(pointerPoint);
        featureTime += Host.Time.DeltaTime;
        var at = Transform.Position;
        if (Vector3.Distance(at, stayPosition) > stayRange)
        {
            stayPosition = at;
            featureTime = 0;
            return;
        }
        if (featureTime <= OverFeatureTime || Editor is not { } editor) return;
        featureTime = 0;
        StopMove();
        editor.currentDragging = null;
        dragged = false;
        dragEnable = false;
        Builder?.OffIndicator();
        SceneObject.SetActive(false);
        editor.ShowCardInfo(ID);
    }

    private void StopMove()
    {
        moveTween?.Kill();
        moveTween = null;
    }
}
