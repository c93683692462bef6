using System.Numerics;
using Orvalen.Engine;

namespace Orvalen.Battle;

/// <summary>
/// One slot of the selection dialog: the candidate it shows (card id, die colour or choice position) and its
/// position, whether the server has it selected, its cell in the row, the scaler page moves scale, a pooled card
/// view and its check mark.
/// </summary>
public sealed class SelectCard
{
#pragma warning disable IDE1006 // kept: the slot's field names
    public CardSelector? parent;
    public int ID;
    public int idx;
    public bool Selected;
    public LayoutElement? layoutElement;
    public Transform? Scaler;
    public Card? card;
    public Image? Check;
#pragma warning restore IDE1006

    /// <summary>The slot's cell, shown or hidden as a whole.</summary>
    public SceneObject? Cell => layoutElement?.SceneObject;

    public bool IsShown => Cell is { ActiveSelf: true };

    /// <summary>Takes a pooled card view on layer "UI" under <see cref="Scaler"/> at its own scale, turned to face the interface camera.</summary>
    public void SetParent(CardSelector p)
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
        view.Transform.LocalEulerAngles = new Vector3(90, 180, 0);
        view.SetShowParamSelect();
    }

    /// <summary>Shows card <paramref name="id"/> as candidate <paramref name="index"/>, selected or not.</summary>
    public void SetCard(int index, int id, bool check)
    {
        Record(index, id, check);
        if (card is not { } view) return;
        view.SetCard(id);
        view.SetShowParamSelect();
        view.SceneObject.SetActive(true);
    }

    /// <summary>Candidate <paramref name="index"/> of a die or choice mode: no picture, the card view hidden.</summary>
    public void SetDice(int index, int id, bool check)
    {
        Record(index, id, check);
        card?.SceneObject.SetActive(false);
    }

    /// <summary>Flips the slot when the dialog allows the new state; the dialog counts the change.</summary>
    public void Select()
    {
        if (parent is not { } dialog || !dialog.IsAddSelect(!Selected)) return;
        Selected = !Selected;
        ShowCheck();
        dialog.AddSelect(Selected ? 1 : -1);
    }

    private void Record(int index, int id, bool check)
    {
        ID = id;
        idx = index;
        Selected = check;
        ShowCheck();
    }

    private void ShowCheck()
    {
        if (Check is not { } mark || parent is null) return;
        mark.Sprite = Selected ? parent.CheckSprite : parent.NonCheckSprite;
    }
}
