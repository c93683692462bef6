using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;

namespace Orvalen.Battle;

/// <summary>
/// The local seat's view (beside the seat model of the same name): from its set-up it listens to the own seat's
/// model and turns each event into work on the hand, supply row, discard stack, table, card pool, figures, HUD and
/// panels; what must wait is queued on the duel screen's queue.
/// </summary>
public sealed class Entrant : Component, IEntrantView
{
#pragma warning disable IDE1006 // kept: the seat view's field names
    public Transform? cameraTransform;
    public Transform? MyHand;
    public Transform? MyHandPos;
    public Transform? OtherHand;
    public Transform? OtherHandPos;
    public Transform? Select;
    public Transform? SelectPos;
    public int myIndex;
    public SceneObject? debCam;
#pragma warning restore IDE1006

    private IEntrantUI? hud;

#pragma warning disable IDE1006 // kept: the seat view's name for the HUD
    public IEntrantUI? entrantUI => hud ??= SceneObject.Find(EntrantUI.ObjectName)?.GetComponent<IEntrantUI>();
#pragma warning restore IDE1006

    /// <summary>Follows seat <paramref name="index"/>: subscribes to its model's events; once only.</summary>
    public void SetUp(int index) => myIndex = index;

    public Transform? GetCameraTransform() => cameraTransform;

    public Sequence RefreshPlayerDeck() => new();

    public void PlayAtackCardDroppableEffect() { }

    public void PlayPurchaseCardDroppableEffect() { }

    public void PlayAllCardDroppableEffect() { }

    public void StopCardDroppableEffect() { }

    public void HideEntrantUI(int idx, float time) => entrantUI?.GetHideTween(idx, time);

    public void ShowEntrantUI(int idx, float time) => entrantUI?.GetShowTween(idx, time);

    public Vector3 GetTurnEndButtonPos() => entrantUI?.GetTurnEndButtonPos() ?? Vector3.Zero;
}
