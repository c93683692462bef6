using System.Globalization;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Desktop.Sandbox;

/// <summary>
/// The duel sandbox's scenario "prompts": the stand-in's duel of selection prompts. For scripts it logs each prompt as
/// it opens ("PromptsSandbox: prompt N KIND", KIND one of dice, cards, dialog) and each selection the server confirms
/// ("PromptsSandbox: prompt N pick K"); once eleven cards lie on the player's discard list it lists them in the
/// card-list overlay, as the discard stack's upward drag does, and logs <see cref="DiscardListedLogLine"/>.
/// </summary>
internal static class PromptsSandbox
{
    public const string Scenario = "prompts";

    public const string DiscardListedLogLine = "PromptsSandbox: discard listed";

    /// <summary>Cards on the discard list that the sandbox lists.</summary>
    public const int DiscardCount = 11;

    public static void Register(GameHost host)
    {
        int prompt = 0;
        string open = "";
        var picked = new HashSet<int>();
        bool listed = false;
        host.AddPhaseHandler(FramePhase.EndOfFrame, () =>
        {
            if (BattleController.Instance is not { } controller || SceneObject.Find(Hand.ObjectName)?.GetComponent<Hand>() is not { } hand)
                return;
            string now = hand.SelectDiceList.Count > 0 ? "dice"
                : hand.SelectCardList.Count > 0 ? "cards"
                : controller.IsCardSelectorOpened && hand.cardSelector is { IsShown: true } ? "dialog"
                : "";
            if (now != open)
            {
                open = now;
                picked.Clear();
                if (now.Length > 0) Logger.Log("PromptsSandbox: prompt " + (++prompt).ToString(CultureInfo.InvariantCulture) + " " + now);
            }
            if (now.Length > 0)
            {
                foreach (int k in Picks(now, hand))
                    if (picked.Add(k))
                        Logger.Log(string.Create(CultureInfo.InvariantCulture, $"PromptsSandbox: prompt {prompt} pick {k}"));
            }
            if (listed || Game.Instance.PlayerEntrant is not { } seat || seat.TrashList.Count < DiscardCount) return;
            listed = true;
            controller.BeginBattleCardListView([.. seat.TrashList.Select(static c => c.Id)], ConstPhrase.UsedCardWatchTitle, ConstPhrase.UsedCardWatchCaption);
            Logger.Log(DiscardListedLogLine);
        });
    }

    // The positions the server has confirmed in the open prompt.
    private static IEnumerable<int> Picks(string kind, Hand hand)
    {
        IReadOnlyList<bool> flags = kind == "dice" ? hand.SelectedDiceFlags : hand.SelectedCardFlags;
        if (kind == "dialog")
            return hand.cardSelector?.SelectedPositions ?? [];
        return Enumerable.Range(0, flags.Count).Where(i => flags[i]);
    }
}
