/*
 * Supplies light screens that take the place of the real ones and note the names of the calls they
 * receive. The shared base opens the screen on the router of its host's client context when it
 * starts and closes it when it is destroyed, so a fake must sit on a host and have run its start
 * step before the shell can reach it. The derived classes add the replies of one kind of screen
 * each.
 */
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Network;

namespace Orvalen.Tests.Shell;

/// <summary>A screen that opens itself on its host's router while it lives and records what the shell asks of it.</summary>
internal abstract class FakeScreen : Component, IScreenReplies
{
    /// <summary>
    /// Holds the router registration from start to destruction. It stays null if the object is
    /// destroyed before it started, which the null check on disposal allows for.
    /// </summary>
    private IDisposable? opened;

    public List<string> Calls { get; } = [];

    /// <summary>
    /// Runs the reply at once on the caller's stack and notes nothing itself, so its effects can be
    /// checked without stepping a frame.
    /// </summary>
    public void Queue(Action reply) => reply();

    public void Abort() => Calls.Add(nameof(Abort));

    protected override void OnStart() => opened = ScreenRouter.Of(ClientContext.For(Host)).Open(this);

    protected override void OnDestroyed() => opened?.Dispose();
}

/// <summary>
/// Notes only the method names; the card and colour amounts are dropped, so a test cannot check
/// them here.
/// </summary>
internal sealed class FakeDeckEditor : FakeScreen, IDeckEditReplies
{
    public void DeckNameErrorCallback() => Calls.Add(nameof(DeckNameErrorCallback));

    public void DecompositionResult(int cardId, int cardInvId, int white, int green, int blue, int red, int yellow) => Calls.Add(nameof(DecompositionResult));

    public void CompositionResult(int cardId, int cardInvId, int white, int green, int blue, int red, int yellow) => Calls.Add(nameof(CompositionResult));

    public void SurplusDecompositionConfirm(int white, int green, int blue, int red, int yellow) => Calls.Add(nameof(SurplusDecompositionConfirm));

    public void SurplusDecompositionResult(bool success, int white, int green, int blue, int red, int yellow, int[] cardInvIds) =>
        Calls.Add(nameof(SurplusDecompositionResult));
}

internal sealed class FakeMatch : FakeScreen, IMatchReplies
{
    public void CloseWaitingHandler() => Calls.Add(nameof(CloseWaitingHandler));

    /// <summary>
    /// Stays false even after SetStageInfo has been called, as that call is only noted.
    /// </summary>
    public bool HasStageInfo => false;

    public void SetStageInfo(int a, int b, int c) => Calls.Add(nameof(SetStageInfo));

    public void ScMatchOk(int roomId) => Calls.Add(nameof(ScMatchOk));
}

internal sealed class FakeDuel : FakeScreen, IBattleScreen
{
    /// <summary>
    /// Runs immediately like Queue, whatever SetPause was last given, since the pause is noted but
    /// not kept.
    /// </summary>
    public void QueuePaused(Action reply) => reply();

    public void SetPause(bool paused) => Calls.Add(nameof(SetPause));

    public void BeginResult(int[] result) => Calls.Add(nameof(BeginResult));

    public void PlayerToAI(int index) => Calls.Add(nameof(PlayerToAI));

    public void AIToPlayer(int index) => Calls.Add(nameof(AIToPlayer));

    public void GoToMatch() => Calls.Add(nameof(GoToMatch));
}

/// <summary>
/// Calls land in the inherited list in the order they arrive, and a repeated call is listed again.
/// </summary>
internal sealed class FakeLobby : FakeScreen, ILobbyReplies
{
    public void SendPromoCode() => Calls.Add(nameof(SendPromoCode));

    public void GetRandomCardsResult(int[] cardIds) => Calls.Add(nameof(GetRandomCardsResult));

    public void SuccessPromoCodeGet() => Calls.Add(nameof(SuccessPromoCodeGet));
}
