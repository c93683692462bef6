using System.Numerics;
using Orvalen.Engine;
using Orvalen.Shell;

namespace Orvalen.Battle;

/// <summary>
/// The invisible touch strip over the player's hand. A finger on it picks the card under it (lifted, its text
/// shown); above the pick border a droppable card follows the finger; lifting the finger drops it or lets it spring
/// back. Its slots run along world x centred on 0, its borders are world heights at the strip's depth. It answers
/// touch only while its object is active: activation registers it with the gesture dispatcher.
/// </summary>
public sealed class HandTouchArea : Component, IInputGesture
{
    /// <summary>The scene object name of the strip.</summary>
    public const string ObjectName = "HandTouchArea";

    /// <summary>Widest the slot band gets, in world units.</summary>
    public const float MaxWidth = 5f;

#pragma warning disable IDE1006 // kept: the strip's field names
    public Hand? hand;
    public float fPickBorder = 0.3f;
    public float fChangeBorder = -0.4f;
#pragma warning restore IDE1006

    private IEntrantView? entrant_;
    private Card? pickCard;
    private int handCount;
    private Vector3 sPos;
    private Vector3 wPos;
    private bool registered;

    /// <summary>The card the finger has picked, or none.</summary>
    public Card? PickCard => pickCard;

    /// <summary>Asked before the card views (100).</summary>
    public int Order => 0;

    SceneObject? IInputGesture.SceneObject => SceneObject;

    internal bool IsRegistered => registered;

    /// <summary>The slot band's width for <paramref name="n"/> cards: half a unit per card plus one, at most 5.</summary>
    public static float StripWidth(int n) => Math.Min(n * 0.5f + 1f, MaxWidth);

    /// <summary>The slot under world x for <paramref name="n"/> cards; outside the band it is below 0 or not below n.</summary>
    public static int SlotIndex(int n, float x)
    {
        float c = StripWidth(n);
        return (int)MathF.Floor(n * ((c * 0.5f + x) / c));
    }

    public bool IsGestureProcess(GestureInfo info) => true;

    /// <summary>Captures the hand size and the strip's depth from the camera.</summary>
    public void OnGestureDown(GestureInfo info)
    {
        handCount = hand?.GetCardCount() ?? 0;
        if (Camera.Main is { } camera) sPos = camera.WorldToScreenPoint(Transform.Position);
    }

    /// <summary>Releases the picked card as a drop attempt and stops the target highlights.</summary>
    public void OnGestureUp(GestureInfo info)
    {
        if (pickCard is { } card)
        {
            card.TmpPickUpOff(true);
            pickCard = null;
        }
        StopHighlights();
    }

    /// <summary>Picks, switches, takes out and drags cards.</summary>
    public void OnGestureDrag(GestureInfo info)
    {
        var finger = info.ScreenPosition;
        sPos = new Vector3(finger.X, finger.Y, sPos.Z);
        if (Camera.Main is not { } camera) return;
        wPos = camera.ScreenToWorldPoint(sPos);
        int n = handCount;
        if (n <= 0) return;
        int index = SlotIndex(n, wPos.X);
        if (wPos.Y < fPickBorder)
        {
            var under = index >= 0 && index < n ? hand?.GetCardAt(index) : null;
            if (under is null)
            {
                pickCard?.TmpPickUpOff(false);
                pickCard = null;
            }
            else if (under != pickCard && (pickCard is null || wPos.Y < fChangeBorder))
            {
                pickCard?.TmpPickUpOff(false);
                pickCard = under;
                under.TmpPickUpOn();
                Highlight(under);
            }
        }
        if (pickCard is not { } picked || !(picked.IsPurchaseCard || picked.IsAttackCard)) return;
        if (wPos.Y < fPickBorder) picked.TmpPickUpOut();
        else picked.TmpPickUpDrag(finger);
    }

    public void OnGestureFlick(GestureInfo info)
    {
    }

    /// <summary>Registers with the gesture dispatcher, when there is one.</summary>
    public void OnGesture()
    {
        if (InputGestureManager.Instance is not { } manager) return;
        manager.RegisterGesture(this);
        registered = true;
    }

    public void OffGesture()
    {
        InputGestureManager.Instance?.UnregisterGesture(this);
        registered = false;
    }

    protected override void OnEnabled() => OnGesture();

    // The drop targets of the picked card: artifacts and supply cards for a purchase card, monsters for an attack card.
    private void Highlight(Card card)
    {
        if (Seat() is not { } seat) return;
        seat.StopCardDroppableEffect();
        if (card.IsPurchaseCard) seat.PlayPurchaseCardDroppableEffect();
        if (card.IsAttackCard) seat.PlayAtackCardDroppableEffect();
    }

    private void StopHighlights() => Seat()?.StopCardDroppableEffect();

    private IEntrantView? Seat() =>
        entrant_ ??= SceneObject.Find(EntrantManager.ObjectName)?.GetComponent<IEntrantManager>()?.Entrant;

    protected override void OnDisabled() => OffGesture();

    protected override void OnDestroyed() => OffGesture();
}
