using Orvalen.Engine;
using Orvalen.Engine.Tweening;

namespace Orvalen.Battle;

/// <summary>
/// What the card view needs of its effect player beyond starting and stopping an effect: whether one plays, and
/// giving every borrowed effect back. The battle effect player implements it.
/// </summary>
public interface ICardEffectPlayer : IBattleEffectPlayer
{
    /// <summary>True while effect <paramref name="type"/> is borrowed and active on this player.</summary>
    bool IsPlaying(int type);

    /// <summary>Gives every borrowed effect back to the effect pool.</summary>
    void RestitutionEffect();

    /// <summary>(Re)starts effect <paramref name="type"/> where nothing waits for it (a held card's drop marks); no sequence to make.</summary>
    void Play(int type) => GetPlayTween(type, noWait: false);

    /// <summary>Stops effect <paramref name="type"/> where nothing waits for it; no sequence to make.</summary>
    void Stop(int type) => GetStopTween(type);
}

/// <summary>What the card view and the card pool need of a table figure: the card it stands for and its cleaning.</summary>
public interface IFigure
{
    /// <summary>The figure's own object; the pool parents and places it.</summary>
    SceneObject SceneObject { get; }

    Card.CardHolder Holder { get; set; }

    /// <summary>The card view the figure stands for; none when cleaned.</summary>
    Card? AttachedCard { get; set; }

    /// <summary>Setting shows the new value; the pool sets −1.</summary>
    int MonsterHP { get; set; }

    /// <summary>Hides and empties the hit-point, battle, gem and special labels.</summary>
    void ClearParam();

    /// <summary>Gives back the borrowed effects of its effect players.</summary>
    void ResetEffect();

    /// <summary>Shows the figure's object.</summary>
    void Show();
}

/// <summary>What the card view needs of the deck editor's deck list: its segment tabs and its insert indicator.</summary>
public interface IDeckBuilder
{
    void SetEnabledSegmentButtons(bool e);

    /// <summary>Hides the insert indicator when it is shown.</summary>
    void OffIndicator();
}

/// <summary>
/// What the card view needs of the open deck editor. The editor opens itself on the screen router while it is shown;
/// the card view finds it there, and with the editor closed the deck-editor branch of a touch does nothing.
/// </summary>
public interface IDeckEditController
{
    IDeckBuilder Builder { get; }

    /// <summary>The editor's UI camera; finger positions become world points through it at depth 800.</summary>
    Camera? UICamera { get; }

    /// <summary>Screen x beyond which (to the right) a dragged binder card is over the deck list: the screen width × 0.695.</summary>
    float DropDeckX { get; }

    /// <summary>Takes the card into the current segment when the deck rules allow it.</summary>
    void AddDeck(int cardId);

    /// <summary>True when the deck holds fewer than <paramref name="max"/> copies of the card with that unique id.</summary>
    bool CheckMaxNumPerCards(int uid, int max);

    /// <summary>True while the card information panel is shown.</summary>
    bool IsActiveCardInfo();

    /// <summary>Hides the binder's cards and shows the card information panel for the card.</summary>
    void ShowCardInfo(int id);
}

/// <summary>Builds a card view's effect sequences; with no effect player an empty sequence that ends at once.</summary>
internal static class CardEffects
{
    public const int DefeatMonster = 0;
    public const int GetCard = 1;
    public const int CanDropCard = 2;
    public const int CanDrop = 3;

    public static Sequence Play(ICardEffectPlayer? player, int type, bool noWait) =>
        player?.GetPlayTween(type, noWait) ?? new Sequence();

    public static Sequence Stop(ICardEffectPlayer? player, int type) =>
        player?.GetStopTween(type) ?? new Sequence();
}
