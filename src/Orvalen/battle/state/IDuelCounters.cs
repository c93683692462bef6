namespace Orvalen.Models;

/// <summary>
/// The duel screen's three HUD counters as the duel models push them. The duel screen's controller
/// fills <see cref="DuelCounters.Current"/>; while no such controller exists the models push nothing.
/// </summary>
internal interface IDuelCounters
{
    int DeckCountInfo { set; }

    int DiscardCountInfo { set; }

    int GraveCountInfo { set; }
}
