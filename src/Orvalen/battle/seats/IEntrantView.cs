using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;

namespace Orvalen.Battle;

/// <summary>
/// The local seat's view as the hand, its touch strip, the table and the tutorial call it. The real one is
/// <see cref="Entrant"/>, reached through <see cref="IEntrantManager.Entrant"/>.
/// </summary>
public interface IEntrantView
{
    /// <summary>
    /// The discard stack back into the deck: empties the own seat's discard list and the discard stack view at
    /// once and returns, unqueued, the flight of those cards into the deck.
    /// </summary>
    Sequence RefreshPlayerDeck();

    /// <summary>Highlights every monster figure on the table (a battle card is dragged).</summary>
    void PlayAtackCardDroppableEffect();

    /// <summary>Highlights every other table figure and every supply figure carrying a card (a purchase card is dragged).</summary>
    void PlayPurchaseCardDroppableEffect();

    /// <summary>Both highlights.</summary>
    void PlayAllCardDroppableEffect();

    /// <summary>Stops the highlights on the table's and the supply's figures.</summary>
    void StopCardDroppableEffect();

    /// <summary>Starts at once the slide that hides seat <paramref name="idx"/>'s avatar panel over <paramref name="time"/> seconds.</summary>
    void HideEntrantUI(int idx, float time);

    /// <summary>Starts at once the slide that shows seat <paramref name="idx"/>'s avatar panel again.</summary>
    void ShowEntrantUI(int idx, float time);

    /// <summary>World position of the HUD's turn-end button; the origin when there is no HUD.</summary>
    Vector3 GetTurnEndButtonPos();

    /// <summary>The seat's camera pose.</summary>
    Transform? GetCameraTransform();

    /// <summary>The seat's supply row (the hand reads a drop's supply frame place from it); none until the seat view has one.</summary>
    Supply? GetSupply() => null;

    /// <summary>The shared table view (the hand reads a drop's table frame place from it), found by its type: the stage's table plane has its name too.</summary>
    BattleTable? GetTable() => GameHost.Current.FindOfType<BattleTable>();

#pragma warning disable IDE1006 // kept: the seat view's name for the HUD
    /// <summary>The HUD, looked up on first use on the scene object "EntrantUI".</summary>
    IEntrantUI? entrantUI { get; }
#pragma warning restore IDE1006
}
