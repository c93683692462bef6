namespace Orvalen.Network;

/// <summary>The avatar closet's replies.</summary>
public interface IAvatarClosetReplies : IScreenReplies
{
    /// <summary>The server saved the outfit.</summary>
    void ChangeAvatarPartSucc(int[] equipedInvIds);

    /// <summary>The red gems the avatar would have after selling its surplus parts.</summary>
    void ShowSellSurplusPanel(int rgem);

    /// <summary>The surplus parts were sold (and have left the inventory): show the closet again.</summary>
    void ReloadCloset();
}
