using Orvalen.Lobby;
using Orvalen.Models;

namespace Orvalen.Tests.Lobby;

/// <summary>Stands for the lobby's present, mission and ranking-reward panels and records what the lobby asks of them.</summary>
internal sealed class RecordingLobbyPanels : IPresentPopup, IRemoveMission, IRewardCardsPopup
{
    public List<string> Calls { get; } = [];

    /// <summary>What <see cref="GetNoticeInventory"/> answers: the notice the reward panel is showing.</summary>
    public NoticeInventory? Shown { get; set; }

    public List<int[]> Opened { get; } = [];

    public void RemovePresent(NoticeInventory ni) => Calls.Add(nameof(RemovePresent) + " " + ni.InventoryID);

    public void SetNoticeData() => Calls.Add(nameof(SetNoticeData));

    public void RemoveMission(AchievementInventory ai) => Calls.Add(nameof(RemoveMission) + " " + ai.Id);

    public void ShowPanel(NoticeInventory ni) => Calls.Add(nameof(ShowPanel) + " " + ni.InventoryID);

    public void OpenCards(int[] cardIds)
    {
        Calls.Add(nameof(OpenCards) + " " + string.Join(",", cardIds));
        Opened.Add(cardIds);
    }

    public NoticeInventory? GetNoticeInventory() => Shown;

    /// <summary>Puts this fake in all three of the lobby's panel slots.</summary>
    public RecordingLobbyPanels On(LobbyController lobby)
    {
        lobby.presentManager = this;
        lobby.missionManager = this;
        lobby.rewardCardsPanel = this;
        return this;
    }
}

internal sealed record PresentArgs(NoticeInventory NoticeInventory) : IPresentEventArgs;

internal sealed record MissionArgs(AchievementInventory AchievementInventory) : IMissionEventArgs;
