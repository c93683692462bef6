namespace Orvalen.Network;

/// <summary>The lobby screen's replies.</summary>
public interface ILobbyReplies : IScreenReplies, IAbortableScreen
{
    /// <summary>Sends the launch link's promo code, now that the lobby is open.</summary>
    void SendPromoCode();

    /// <summary>The cards a reward notice granted.</summary>
    void GetRandomCardsResult(int[] cardIds);

    /// <summary>The server accepted the promo code.</summary>
    void SuccessPromoCodeGet();
}
