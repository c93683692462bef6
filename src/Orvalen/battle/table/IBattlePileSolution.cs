using Orvalen.Engine.Tweening;

namespace Orvalen.Battle;

/// <summary>
/// The pile-resolution window, as the table view drives it: one pile at a time, from its start to its end. The
/// tweens it returns are the caller's to queue or to let play; the window decides nothing itself.
/// </summary>
public interface IBattlePileSolution
{
    /// <summary>
    /// Prepares the window for the pile of table frame <paramref name="idx"/>: the card view on that frame, the pointer's
    /// x ((viewport x of the frame's figure − 0.5) × 1280), the pile type and the monster's hit points or the artifact's price.
    /// </summary>
#pragma warning disable IDE1006 // kept: the window's parameter names
    void SetSolution(Card? target, int idx, float xPos, int type, int HProPrice);

    /// <summary>The window fades in.</summary>
    Tween OpenWindow();

    /// <summary>One opened card of seat <paramref name="avatarIdx"/> and the server's value for that seat.</summary>
    Tween AddPice(int avatarIdx, int cardID, int Total);
#pragma warning restore IDE1006

    /// <summary>Records the server's winner seat, at once.</summary>
    void SetWinPiece(int idx);

    /// <summary>The window closes, naming the winner with the pile's bonus points when what it showed supports a win.</summary>
    Tween CloseWindow(int bonusPoint);

    /// <summary>True while the window is open and shows the pile of frame <paramref name="idx"/>.</summary>
    bool IsOpenedPile(int idx);
}
