using Orvalen.Engine;

namespace Orvalen.Battle;

/// <summary>
/// The tutorial's phase machine: the current phase and, per phase, the actions that run on entering it. Entering
/// a phase runs its actions at once, so a run of phases that need no wait passes inside one call.
/// </summary>
public sealed class TutorialState
{
#pragma warning disable IDE1006 // kept: the script's phase names
    public enum Phase
    {
            Non = 0,
            Ready = 1,
            ShowInfo1 = 2,
            WaitTap = 3,
            HideInfo1 = 4,
            Turn1Talk1 = 5,
            Turn1PopTable = 6,
            Turn1Talk2 = 7,
            ShowInfo2 = 8,
            Turn1Talk2_ = 9,
            HideInfo2 = 10,
            ShowInfo3 = 11,
            Turn1Talk2__ = 12,
            HideInfo3 = 13,
            Turn1Dice = 14,
            Turn1Talk3 = 15,
            Turn1DrawHand = 16,
            Turn1Talk4 = 17,
            Turn1DropCrystal1 = 18,
            Turn1DropCrystal2 = 19,
            Turn1DropCrystal3 = 20,
            Turn1Talk5 = 21,
            Turn1DropKnife1 = 22,
            Turn1DropKnife2 = 23,
            Turn1Talk6 = 24,
            Turn1PushEndTurn = 25,
            Turn1Talk7 = 26,
            Turn1LongSwordPurchase = 27,
            Turn1Talk8 = 28,
            Turn1MonsterBattle = 29,
            Turn1Talk9 = 30,
            Turn1Finish = 31,
            Turn2Talk1 = 32,
            Turn2Dice = 33,
            Turn2Talk2 = 34,
            Turn2Draw = 35,
            Turn2Talk3 = 36,
            Turn2DropCrystal1 = 37,
            Turn2DropCrystal2 = 38,
            Turn2ItemGet = 39,
            Turn2Talk4 = 40,
            Turn2DropLongSword = 41,
            Turn2DropKnife1 = 42,
            Turn2Talk5 = 43,
            Turn2DropKnife2 = 44,
            Turn2Talk6 = 45,
            Turn2PushEndTurn = 46,
            Turn2MonsterBattle = 47,
            Turn2Talk7 = 48,
            ShowInfo4 = 49,
            Turn2Talk7_ = 50,
            HideInfo4 = 51,
            Turn2Finish = 52,
            Turn3Talk1 = 53,
            Turn3PoPAI = 54,
            Turn3Talk2 = 55,
            ShowInfo5 = 56,
            Turn3Talk2_ = 57,
            HideInfo5 = 58,
            Turn3Talk3 = 59,
            Turn3DropBash = 60,
            Turn3Talk4 = 61,
            Turn3DropPoison = 62,
            Turn3Talk5 = 63,
            Turn3DropRump1 = 64,
            Turn3DropRump2 = 65,
            Turn3DropRump3 = 66,
            Turn3DropRump4 = 67,
            Turn3Talk6 = 68,
            Turn3PushEndTurn = 69,
            Turn3Talk7 = 70,
            Turn3PurchaseBoth = 71,
            Turn3Talk8 = 72,
            Turn3LongSwordPurchase = 73,
            Turn3Talk9 = 74,
            Turn3MonsterBattle = 75,
            Turn3Talk10 = 76,
            Turn3Finish = 77,
            Turn4Talk1 = 78,
            Turn4DropCrystal1 = 79,
            Turn4DropCrystal2 = 80,
            Turn4DropCrystal3 = 81,
            Turn4DropCrystal4 = 82,
            Turn4ItemGet = 83,
            Turn4PushEndTurn = 84,
            Turn4Talk2 = 85,
            Turn4Finish = 86,
            Turn5Talk1 = 87,
            Turn5DropT = 88,
            Turn5Talk2 = 89,
            Turn5DropBash = 90,
            Turn5Talk3 = 91,
            Turn5DropLongSword = 92,
            Turn5DropKnife1 = 93,
            Turn5DropKnife2 = 94,
            Turn5Talk4 = 95,
            Turn5PushEndTurn = 96,
            Turn5MonsterBattle = 97,
            Turn5Talk5 = 98,
            Turn5Finish = 99,
            Turn5Talk6 = 100,
            ShowInfo6 = 101,
            Turn5Talk6_ = 102,
            WaitDeckSelect = 103,
            Turn5Talk6__ = 104,
            End = 105,
            HideInfo6 = 106,
            Count = 107,
    }
#pragma warning restore IDE1006

    private readonly List<Action>[] commands = new List<Action>[(int)Phase.Count];

#pragma warning disable IDE1006 // kept: the script's field name
    public Phase phase;
#pragma warning restore IDE1006

    /// <summary>Runs on every change of phase, after the phase is set and before its actions run.</summary>
    public event Action<Phase>? PhaseEntered;

    /// <summary>The actions of each phase, in the order they were added (empty for a phase without any).</summary>
    public IReadOnlyList<Action> Commands(Phase p) => commands[(int)p] is { } list ? list : [];

    /// <summary>Appends <paramref name="func"/> to the actions of <paramref name="phase"/>.</summary>
    public void AddCommand(Phase phase, Action func)
    {
        ArgumentNullException.ThrowIfNull(func);
        (commands[(int)phase] ??= []).Add(func);
    }

    public void NextPhase(bool doCommand) => GotoPhase(phase + 1, doCommand);

    public void GotoPhase(Phase gotoPhase, bool doCommand)
    {
        // Past the last phase there is nothing to enter.
        if (gotoPhase < Phase.Non || gotoPhase >= Phase.Count)
        {
            Logger.Write(LogLevel.LogYellow, "TutorialState: no phase", (int)gotoPhase);
            return;
        }
        phase = gotoPhase;
        Logger.Write(LogLevel.Log, "TutorialState: phase", phase);
        PhaseEntered?.Invoke(phase);
        if (doCommand) DoCommand();
    }

    /// <summary>Runs the current phase's actions, if it has any.</summary>
    public void DoCommand()
    {
        if (commands[(int)phase] is not { } list) return;
        // A copy: an action may add to the list of a later phase while it runs.
        foreach (var action in list.ToArray()) action();
    }
}
