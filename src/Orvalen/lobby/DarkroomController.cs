using System.Collections;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.Shell;

namespace Orvalen.Lobby;

/// <summary>The card-pack lottery screen's controller: its instance, action list and the pack opening the lobby session starts.</summary>
public class DarkroomController : BaseController, IDarkroomReplies
{
    private static readonly ContextSlot<DarkroomController?> instance = new((DarkroomController?)null);


    /// <summary>True while a pack opening is being staged.</summary>
    internal bool isStaging;

    /// <summary>The cards of the pack being opened, in draw order.</summary>
    internal Card[]? openedCards;

    /// <summary>This host's lottery controller once it has first opened.</summary>
    public static DarkroomController? Instance => instance.Value;

    /// <summary>Starts the opening show for these cards, unless one is already being staged; returns at once.</summary>
    public void OnPackOpenButton(Card[] cardSet)
    {
        if (isStaging)
            return;
        isStaging = true;
        openedCards = cardSet;
        StartRoutine(PackOpening());
    }

    // The lottery screen stages the cards here; the staging ends when its show has played.
    private IEnumerator PackOpening()
    {
        yield return Wait.NextFrame;
        isStaging = false;
    }

    protected override void OnStart()
    {
        instance.Value = this;
        base.OnStart();
        OpenOnRouter();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
    }
}
