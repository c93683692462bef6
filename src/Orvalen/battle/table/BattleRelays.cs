using System.Collections;
using System.Globalization;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Battle;

// The relays of the player's choices: each writes its developer line and sends one request to the active battle server.
public partial class BattleController
{
    // Where the relays' developer lines go; tests read them in builds whose developer log writes nothing.
    private static readonly ContextSlot<Action<string>> relayLog = new(static _ => static line => Debugger.Log(line));

    internal static Action<string> RelayLog
    {
        get => relayLog.Value;
        set => relayLog.Value = value;
    }

    public void DropCard(int card_id, int card_index, int dist_type, int dist_index)
    {
        Relay($"CsEntrantDropCardAction id:{card_id} index:{card_index} dist_type:{dist_type} dist_index:{dist_index}");
        BattleServerSwitcher.Instance.CsEntrantDropCardAction(card_id, card_index, dist_type, dist_index);
    }

    public void OnPlayerCancel()
    {
        Relay($"CsEntrantOnCancelAction");
        BattleServerSwitcher.Instance.CsEntrantOnCancelAction();
    }

    public void SelectSelectChoice(int index)
    {
        Relay($"CsEntrantSelectTmpChoice index:{index}");
        BattleServerSwitcher.Instance.CsEntrantSelectTmpChoice(index);
    }

    public void ClearSelectChoice(int index)
    {
        Relay($"CsEntrantClearTmpChoice index:{index}");
        BattleServerSwitcher.Instance.CsEntrantClearTmpChoice(index);
    }

    public void FinishTmpSelectChoice()
    {
        Relay($"CsEntrantFinishTmpSelectChoice");
        BattleServerSwitcher.Instance.CsEntrantFinishTmpSelectChoice();
    }

    public void SelectTmpCard(int id, int index)
    {
        Relay($"CsEntrantSelectTmpCard id:{id} index:{index}");
        BattleServerSwitcher.Instance.CsEntrantSelectTmpCard(id, index);
    }

    public void ClearTmpCard(int id, int index)
    {
        Relay($"CsEntrantClearTmpCard id:{id} index:{index}");
        BattleServerSwitcher.Instance.CsEntrantClearTmpCard(id, index);
    }

    public void FinishTmpSelectCard()
    {
        Relay($"CsEntrantFinishTmpSelectCard");
        BattleServerSwitcher.Instance.CsEntrantFinishTmpSelectCard();
    }

    public void SelectTmpDice(int id, int index)
    {
        Relay($"CsEntrantSelectTmpDice id:{id} index:{index}");
        BattleServerSwitcher.Instance.CsEntrantSelectTmpDice(id, index);
    }

    public void ClearTmpDice(int id, int index)
    {
        Relay($"CsEntrantClearTmpDice id:{id} index:{index}");
        BattleServerSwitcher.Instance.CsEntrantClearTmpDice(id, index);
    }

    public void FinishTmpSelectDice()
    {
        Relay($"CsEntrantFinishTmpSelectDice");
        BattleServerSwitcher.Instance.CsEntrantFinishTmpSelectDice();
    }

    public void GetSupply(int id, int index)
    {
        Relay($"CsEntrantGetSupplyAction id:{id} index:{index}");
        BattleServerSwitcher.Instance.CsEntrantGetSupplyAction(id, index);
    }

    public void GetTable(int id, int index)
    {
        Relay($"CsEntrantGetTableAction id:{id} index:{index}");
        BattleServerSwitcher.Instance.CsEntrantGetTableAction(id, index);
    }

    public void BattleTable(int id, int index)
    {
        Relay($"CsEntrantBattleTableAction id:{id} index:{index}");
        BattleServerSwitcher.Instance.CsEntrantBattleTableAction(id, index);
    }

    /// <summary>
    /// The sign that the opening has played: the server may go on. Online it waits, checking each frame, until the seat
    /// manager has set the seat up, so the seat view listens before the first seat event; in the tutorial it goes at once.
    /// A duel scene without a seat manager sends it at once.
    /// </summary>
    public void StartOk()
    {
        if (Player.Instance.IsTutorial || SeatsSetUp()) BattleServerSwitcher.Instance.CsBattleOk();
        else StartRoutine(BattleOkOnceSeated());
    }

    private IEnumerator BattleOkOnceSeated()
    {
        while (!SeatsSetUp()) yield return null;
        BattleServerSwitcher.Instance.CsBattleOk();
    }

    private static bool SeatsSetUp()
    {
        if (SceneObject.Find(EntrantManager.ObjectName)?.GetComponent<IEntrantManager>() is { } seats) return seats.IsSetUp;
        Logger.Write(LogLevel.LogYellow, "BattleController: no seat manager in the scene; the duel goes on without waiting for the seat");
        return true;
    }

    /// <summary>Opens the viewer of the cards piled on <paramref name="fCard"/>'s frame (after a long press).</summary>
    public void BeginFeaturedCardView(Card fCard, int[] dropedCardIDs) => piledCardWatcher?.Open(fCard, dropedCardIDs);

    public void EndFeaturedCardView() => piledCardWatcher?.ForceClose();

    public void BeginBattleCardListView(int[] viewCardIDs, string title, string caption) => cardListWatcher?.Open(viewCardIDs, title, caption);

    public void EndBattleCardListView() => cardListWatcher?.ForceClose();

    // One line as the pieces read run together, numbers in plain invariant decimals.
    private static void Relay(FormattableString line) => RelayLog(line.ToString(CultureInfo.InvariantCulture));
}
