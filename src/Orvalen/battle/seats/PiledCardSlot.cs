using Orvalen.Engine;

namespace Orvalen.Battle;

/// <summary>
/// A slot of the piled-card viewer: it takes one pooled card view in the interface layer, turned to face the
/// interface camera under its scaler, and shows ids on it. Thumbnail slots forward presses and releases to the viewer.
/// </summary>
public sealed class PiledCardSlot : Component, IWatchCard, IPointerDownHandler, IPointerUpHandler
{
    public static readonly System.Numerics.Quaternion CardTurn = Rotation.Euler(90, 180, 0);

#pragma warning disable IDE1006 // kept: the slot's field names
    public int ID;
    public SceneObject? body;
    public Transform? scaler;
    private PiledCardWatcher? parent;
    private Card? card;
#pragma warning restore IDE1006

    /// <summary>The slot's index among the thumbnails; -1 for the large slot.</summary>
    public int Index = -1;

    public SceneObject? Body => body;

    public Transform? Scaler => scaler;

    /// <summary>The slot's card view, once taken.</summary>
    public Card? CardView => card;

    public void SetParent(PiledCardWatcher p)
    {
        parent = p;
        if (card is not null || scaler is null) return;
        var view = CardPoolManager.Instance.GetFreeCard(true);
        var scale = view.Transform.LocalScale;
        view.Transform.SetParent(scaler, keepWorldPose: false);
        view.Transform.LocalScale = scale;
        view.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        view.Transform.LocalRotation = CardTurn;
        view.Holder = Card.CardHolder.Select;
        view.TouchMode = Card.CardTouchMode.Ignore;
        card = view;
    }

    public void SetCard(int id)
    {
        ID = id;
        if (card is not { } view) return;
        view.SetCard(id);
        view.SceneObject.SetActive(true);
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (Index >= 0) parent?.OnIncreaseButtonDown(Index);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (Index >= 0) parent?.OnIncreaseButtonUp(Index);
    }
}
