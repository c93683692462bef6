namespace Orvalen.Network;

/// <summary>The lobby screen's replies.</summary>
public interface ILobbyReplies : IScreenReplies, IAbortableScreen
{
    /// <summary>Sends the launch link's promo code, now that the lobby is open.</summary>
    void SendPromoCode();
}
