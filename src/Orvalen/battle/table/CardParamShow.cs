using Orvalen.Engine;

namespace Orvalen.Battle;

/// <summary>Which parameter badges one context shows.</summary>
public sealed class CardParamFlag
{
    public bool ShowPrice;
    public bool ShowSP;
    public bool ShowGP;
    public bool ShowBP;

    public CardParamShow.Kind GetShowKind() =>
        (ShowPrice ? CardParamShow.Kind.Price : 0) | (ShowGP ? CardParamShow.Kind.GP : 0)
        | (ShowBP ? CardParamShow.Kind.BP : 0) | (ShowSP ? CardParamShow.Kind.SP : 0);
}

/// <summary>
/// The parameter badges of a card view (price, gem points, battle points, speed), switched by the context the card
/// is shown in. The flags of each context are set on the card template.
/// </summary>
public sealed class CardParamShow : Component
{
    [Flags]
    public enum Kind
    {
        Non = 0,
        Price = 1,
        GP = 2,
        BP = 4,
        SP = 8,
    }

    public SceneObject? PriceObj;
    public SceneObject? GPObj;
    public SceneObject? BPObj;
    public SceneObject? SPObj;

    public CardParamFlag ShowArtifact = new();
    public CardParamFlag ShowMonster = new();
    public CardParamFlag ShowSupply = new();
    public CardParamFlag ShowHand = new();
    public CardParamFlag ShowGetCard = new();
    public CardParamFlag ShowSelect = new();
    public CardParamFlag ShowCheck = new();

    /// <summary>The badges shown last.</summary>
    public Kind Shown { get; private set; }

    public void Set(Kind k)
    {
        Shown = k;
        PriceObj?.SetActive((k & Kind.Price) != 0);
        GPObj?.SetActive((k & Kind.GP) != 0);
        BPObj?.SetActive((k & Kind.BP) != 0);
        SPObj?.SetActive((k & Kind.SP) != 0);
    }

    public void SetArtifact() => Set(ShowArtifact.GetShowKind());

    public void SetMonster() => Set(ShowMonster.GetShowKind());

    public void SetSupply() => Set(ShowSupply.GetShowKind());

    public void SetGetCard() => Set(ShowGetCard.GetShowKind());

    public void SetSelect() => Set(ShowSelect.GetShowKind());

    public void SetCheck() => Set(ShowCheck.GetShowKind());

#pragma warning disable IDE1006 // kept: the names the hand view calls
    public void SetCHand(bool GP, bool BP)
#pragma warning restore IDE1006
    {
        var k = ShowHand.GetShowKind();
        if (!GP) k &= ~Kind.GP;
        if (!BP) k &= ~Kind.BP;
        Set(k);
    }

    public void SetNon() => Set(Kind.Non);
}
