using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Battle;

// The relays of the player's choices: each writes its developer line and sends one request to the active battle server.
public partial class BattleController
{
    public void DropCard(int card_id, int card_index, int dist_type, int dist_index)
    {
        Debugger.Log("CsEntrantDropCardAction id:", card_id, " index:", card_index, " dist_type:", dist_type, " dist_index:", dist_index);
        BattleServerSwitcher.Instance.CsEntrantDropCardAction(card_id, card_index, dist_type, dist_index);
    }

    public void OnPlayerCancel()
    {
        Debugger.Log("CsEntrantOnCancelAction");
        BattleServerSwitcher.Instance.CsEntrantOnCancelAction();
    }

    public void SelectSelectChoice(int index)
    {
        Debugger.Log("CsEntrantSelectTmpChoice index:", index);
        BattleServerSwitcher.Instance.CsEntrantSelectTmpChoice(index);
    }

    public void ClearSelectChoice(int index)
    {
        Debugger.Log("CsEntrantClearTmpChoice index:", index);
        BattleServerSwitcher.Instance.CsEntrantClearTmpChoice(index);
    }

    public void FinishTmpSelectChoice()
    {
        Debugger.Log("CsEntrantFinishTmpSelectChoice");
        BattleServerSwitcher.Instance.CsEntrantFinishTmpSelectChoice();
    }

    public void SelectTmpCard(int id, int index)
    {
        Debugger.Log("CsEntrantSelectTmpCard id:", id, " index:", index);
        BattleServerSwitcher.Instance.CsEntrantSelectTmpCard(id, index);
    }

    public void ClearTmpCard(int id, int index)
    {
        Debugger.Log("CsEntrantClearTmpCard id:", id, " index:", index);
        BattleServerSwitcher.Instance.CsEntrantClearTmpCard(id, index);
    }

    public void FinishTmpSelectCard()
    {
        Debugger.Log("CsEntrantFinishTmpSelectCard");
        BattleServerSwitcher.Instance.CsEntrantFinishTmpSelectCard();
    }

    public void SelectTmpDice(int id, int index)
    {
        Debugger.Log("CsEntrantSelectTmpDice id:", id, " index:", index);
        BattleServerSwitcher.Instance.CsEntrantSelectTmpDice(id, index);
    }

    public void ClearTmpDice(int id, int index)
    {
        Debugger.Log("CsEntrantClearTmpDice id:", id, " index:", index);
        BattleServerSwitcher.Instance.CsEntrantClearTmpDice(id, index);
    }

    public void FinishTmpSelectDice()
    {
        Debugger.Log("CsEntrantFinishTmpSelectDice");
        BattleServerSwitcher.Instance.CsEntrantFinishTmpSelectDice();
    }

    public void GetSupply(int id, int index)
    {
        Debugger.Log("CsEntrantGetSupplyAction id:", id, " index:", index);
        BattleServerSwitcher.Instance.CsEntrantGetSupplyAction(id, index);
    }

    public void GetTable(int id, int index)
    {
        Debugger.Log("CsEntrantGetTableAction id:", id, " index:", index);
        BattleServerSwitcher.Instance.CsEntrantGetTableAction(id, index);
    }

    public void BattleTable(int id, int index)
    {
        Debugger.Log("CsEntrantBattleTableAction id:", id, " index:", index);
        BattleServerSwitcher.Instance.CsEntrantBattleTableAction(id, index);
    }

    /// <summary>The sign that the opening has played: the server may go on.</summary>
    public void StartOk() => BattleServerSwitcher.Instance.CsBattleOk();

    /// <summary>Opens the viewer of the cards piled on <paramref name="fCard"/>'s frame (after a long press).</summary>
    public void BeginFeaturedCardView(SceneObject fCard, int[] dropedCardIDs) => piledCardWatcher?.Open(fCard, dropedCardIDs);

    public void EndFeaturedCardView() => piledCardWatcher?.ForceClose();

    public void BeginBattleCardListView(int[] viewCardIDs, string title, string caption) => cardListWatcher?.Open(viewCardIDs, title, caption);

    public void EndBattleCardListView() => cardListWatcher?.ForceClose();
}
