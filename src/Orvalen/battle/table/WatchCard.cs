using Orvalen.Engine;

namespace Orvalen.Battle;

/// <summary>
/// One thumbnail slot of the card-list overlay and of the piled-card viewer: a body shown or hidden, a scaler the
/// card picture hangs under (scaled and moved in depth) and a pooled card view in the check look, kept for the life
/// of the duel screen.
/// </summary>
public sealed class WatchCard : IWatchCard
{
#pragma warning disable IDE1006 // kept: the slot's field names
    public int ID;
    public PiledCardWatcher? parent;
    public Card? card;
#pragma warning restore IDE1006

    public SceneObject? Body { get; set; }

    public Transform? Scaler { get; set; }

    /// <summary>
    /// Takes the slot's card view: on layer "UI", holder Select, touch mode Ignore, under <see cref="Scaler"/> at
    /// its own local scale, turned (90, 180, 0) to face the interface camera, badges in the check look.
    /// </summary>
    public void SetParent(PiledCardWatcher? p)
    {
        parent = p;
        var view = CardPoolManager.Instance.GetFreeCard(false);
        card = view;
        view.ChangeLayerUI();
        view.Holder = Card.CardHolder.Select;
        view.TouchMode = Card.CardTouchMode.Ignore;
        var scale = view.Transform.LocalScale;
        view.Transform.SetParent(Scaler, keepWorldPose: false);
        view.Transform.LocalScale = scale;
        view.Transform.LocalEulerAngles = new System.Numerics.Vector3(90, 180, 0);
        view.SetShowParamCheck();
    }

    /// <summary>Shows card <paramref name="id"/> in the check look and makes the view visible.</summary>
    public void SetCard(int id)
    {
        ID = id;
        if (card is not { } view) return;
        view.SetCard(id);
        view.SetShowParamCheck();
        view.SceneObject.SetActive(true);
    }
}
