using Orvalen.Network;

namespace Orvalen.Battle;

/// <summary>The duel screen as the battle session sees it: where the duel's events are queued.</summary>
public interface IBattleScreen : IScreenReplies, IAbortableScreen
{
}
