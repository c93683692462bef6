using Orvalen.Models;

namespace Orvalen.Lobby;

// What the lobby calls on its present, mission and ranking-reward panels. The panels live in the lobby scene;
// the lobby holds them only through these, so it can be built and tested before (and without) them.

/// <summary>The present popup's removal of one received present (its row and the player's list).</summary>
public interface IRemovePresent
{
    void RemovePresent(NoticeInventory ni);
}

/// <summary>The present popup's rebuild of its rows and badge from the player's present list.</summary>
public interface ISetNoticeData
{
    void SetNoticeData();
}

/// <summary>The mission popup's removal of one received mission.</summary>
public interface IRemoveMission
{
    void RemoveMission(AchievementInventory ai);
}

/// <summary>The ranking-reward panel opening on a selectable reward.</summary>
public interface IShowPanel
{
    void ShowPanel(NoticeInventory ni);
}

/// <summary>The ranking-reward panel turning over the cards the server granted.</summary>
public interface IOpenCards
{
    void OpenCards(int[] cardIds);
}

/// <summary>The notice the ranking-reward panel is showing; none while it shows nothing.</summary>
public interface IGetNoticeInventory
{
    NoticeInventory? GetNoticeInventory();
}

/// <summary>
/// The present popup as the lobby holds it (<see cref="LobbyController.presentManager"/>). The list is rebuilt
/// on a notice update only while the popup's scene object is active in the hierarchy, so an implementation that
/// is a component is checked for that; anything else counts as active.
/// </summary>
public interface IPresentPopup : IRemovePresent, ISetNoticeData;

/// <summary>The ranking-reward panel as the lobby holds it (<see cref="LobbyController.rewardCardsPanel"/>).</summary>
public interface IRewardCardsPopup : IShowPanel, IOpenCards, IGetNoticeInventory;

/// <summary>
/// What a present row's received event carries. The row's own event-args class implements it, so
/// <see cref="LobbyController.PresentRecievedHandler"/> subscribes to the row's event directly.
/// </summary>
public interface IPresentEventArgs
{
    NoticeInventory NoticeInventory { get; }
}

/// <summary>What a mission row's received event carries; see <see cref="LobbyController.AchievementRewardRecievedHandler"/>.</summary>
public interface IMissionEventArgs
{
    AchievementInventory AchievementInventory { get; }
}
