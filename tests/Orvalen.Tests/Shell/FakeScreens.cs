using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Network;

namespace Orvalen.Tests.Shell;

/// <summary>A screen that opens itself on its host's router while it lives and records what the shell asks of it.</summary>
internal abstract class FakeScreen : Component, IScreenReplies
{
    private IDisposable? opened;

    public List<string> Calls { get; } = [];

    public void Queue(Action reply) => reply();

    public void Abort() => Calls.Add(nameof(Abort));

    protected override void OnStart() => opened = ScreenRouter.Of(ClientContext.For(Host)).Open(this);

    protected override void OnDestroyed() => opened?.Dispose();
}

internal sealed class FakeDeckEditor : FakeScreen, IDeckEditReplies
{
    public void DeckNameErrorCallback() => Calls.Add(nameof(DeckNameErrorCallback));
}

internal sealed class FakeMatch : FakeScreen, IMatchReplies
{
    public void CloseWaitingHandler() => Calls.Add(nameof(CloseWaitingHandler));
}

internal sealed class FakeDuel : FakeScreen, IBattleScreen;

internal sealed class FakeLobby : FakeScreen, ILobbyReplies
{
    public void SendPromoCode() => Calls.Add(nameof(SendPromoCode));
}
