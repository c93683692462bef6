using System.Collections;
using System.Runtime.CompilerServices;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.Shell;

namespace Orvalen.Battle;

/// <summary>
/// The local server of the tutorial duel: it plays both seats of a fixed script through the battle operations, on
/// the ordinary duel screen. Its scripted server events go to the battle session's event operations, which queue
/// the same updates of the duel state as a server message would; the player's drops and turn ends are checked
/// against the current phase. One per tutorial duel: the duel screen's end stops it, and the next
/// <see cref="Instance"/> builds a fresh one. Main thread only.
/// </summary>
public sealed partial class TutorialServer : Server, IBattleServer, ITutorialSeatSeams
{
    public const int BashCardID = 1000;
    public const int TCardID = 1105;
    public const int HellCardID = 1310;

    /// <summary>A play phase without a time limit.</summary>
    public const int UnlimitedPlaySeconds = int.MaxValue;

    private static readonly ContextSlot<TutorialServer?> mInstance = new(static _ => null);

    // Wired once per process: the duel screen's tutorial start and the switcher's tutorial branch reach the
    // context's server without the layers below naming this type.
#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void AttachToDuel()
    {
        BattleController.DefaultTutorialServerStart = static () => _ = Instance;
        BattleServerSwitcher.TutorialBranch = static context => mInstance.In(context);
    }
#pragma warning restore CA2255

#pragma warning disable IDE1006 // kept: the script's field names
    public readonly TutorialState state = new();
    private ITutorialTalk? charaTalk;
    private readonly ConstPhrase.TutorialPhraseManager tutorialPhraseManager;

    private readonly int[][] tutorialAvatarParts =
    [
        [1, 2, 3],
        [6, 315, 316, 317, 318, 437, 323, 324, 325, 326, 327, 438, 332, 333, 334, 335, 336, 439, 341, 342, 343, 344, 345, 440],
        [7, 350, 351, 352, 353, 354, 355, 356, 363, 364, 365, 366, 367, 368, 369, 370, 375, 376, 377, 378, 379, 380, 381, 382, 428],
        [8, 429, 430],
        [9],
        [10, 11, 12, 13],
        [14],
    ];

    private readonly int[] initAllCard = [1, 1, 1, 1, 1, 5, 5, 5];
    private readonly int[] initSupplyChara = [3, 11, 15];
    private readonly int[] initSupply = [BashCardID, TCardID, HellCardID];
    private readonly int[] turn1Table = [10000, 6];
    private readonly int[] turn1TableIdx = [0, 2];
    private readonly int[] turn1Dice = [4, 1, 3];
    private readonly int[] turn1Hand = [1, 1, 1, 5, 5];
    private readonly int[] turn2Table = [10001, 10002];
    private readonly int[] turn2TableIdx = [0, 2];
    private readonly int[] turn2Dice = [5, 2, 5];
    private readonly int[] turn2Hand = [1, 1, 5, 5, 6];
    private readonly int[] turn3Table = [6, 10004];
    private readonly int[] turn3TableIdx = [0, 1];
    private readonly int[] turn3Dice = [4, 3, 5];
    private readonly int[] turn3Hand = [1, 1, 1, 5, BashCardID];
    private readonly int[] turn4Dice = [0, 0, 0];
    private readonly int[] turn4Hand = [1, 1, 1, 5, 6];
    private readonly int[] turn5Dice = [1, 1, 4];
    private readonly int[] turn5Hand = [1, 1, 1, BashCardID, TCardID];

    public readonly int[] TutorialHP = [50, 50];
    public readonly int[] TutorialSP = [0, 0];
    private int turn3DropedCrystalCount;
    private int turn4DropedCrystalCount;
    private ITutorialSeat? entrant;
    private bool tutorialSkip;
    private int selectDeckNum = -1;
    private bool selectDeckOK;
#pragma warning restore IDE1006

    // The duel screen this server was made for; its end stops the server.
    private readonly BaseController? screen;
    private bool stopped;

    private TutorialServer()
    {
        // The fixed arrays are set above; the base part (an unconnected transport) is built first.
        screen = BattleController.Instance;
        TutorialSeatSeams.Current = this;
        entrant = Scene.FindSeat();
        BuildOverlay();
        tutorialPhraseManager = new ConstPhrase.TutorialPhraseManager();
        serverName = "Tutorial";
        Logger.Write(LogLevel.Log, "TutorialServer: made");
        InitTutorialState();
        state.NextPhase(true);
    }

    /// <summary>
    /// The tutorial server of the calling flow's context: the running one, else a new one, which builds its
    /// overlay and enters phase Ready (the room set-up events) before it returns. Run by the duel screen's start step.
    /// </summary>
    public static TutorialServer Instance
    {
        get
        {
            if (mInstance.Value is { IsStopped: false } running) return running;
            var made = new TutorialServer();
            mInstance.Value = made;
            return made;
        }
    }

    /// <summary>The context's tutorial server if one was made, stopped or not; none before the first tutorial duel.</summary>
    public static TutorialServer? Current => mInstance.Value;

    /// <summary>Where the duel scene's views are found; the scene's own unless a test sets its own.</summary>
    internal static ITutorialScene Scene
    {
        get => scene.Value;
        set => scene.Value = value ?? SceneTutorialViews.Shared;
    }

    private static readonly ContextSlot<ITutorialScene> scene = new(static _ => SceneTutorialViews.Shared);

    /// <summary>Where the scripted events go: the context's battle session unless a test puts its recorder there.</summary>
    internal static IBattleServer? EventSink
    {
        get => eventSink.Value;
        set => eventSink.Value = value;
    }

    private static readonly ContextSlot<IBattleServer?> eventSink = new((IBattleServer?)null);

    /// <summary>The generator of the seats' looks; the platform's unless a test seeds its own.</summary>
    public Random Random { get; set; } = new();

    /// <summary>True once stopped or once the duel screen it was made for has closed.</summary>
    public bool IsStopped => stopped || (screen is not null && !screen.IsAlive());

    public TutorialState.Phase Phase => state.phase;

    public int SelectDeckNum => selectDeckNum;

    /// <summary>Ends this server: its routines end at their next step and its events are dropped.</summary>
    public void Stop()
    {
        if (stopped) return;
        stopped = true;
        Logger.Write(LogLevel.Log, "TutorialServer: stopped in phase", state.phase);
    }

    // Operations the duel screen and the player's seat send.

    public void Negotiation()
    {
    }

    public void CsBattleStart(int roomId)
    {
    }

    public void CsBattleOk()
    {
        if (IsStopped || state.phase != TutorialState.Phase.Ready) return;
        state.NextPhase(true);
    }

    public void CsSetReady()
    {
        if (IsStopped) return;
        ScGameStartPlay(UnlimitedPlaySeconds);
    }

    public void CsLogOut()
    {
    }

    // The script opens no prompt and the duel screen has no caller of the take and fight requests.
    public void CsEntrantGetTableAction(int id, int index) => Unsupported(nameof(CsEntrantGetTableAction));

    public void CsEntrantBattleTableAction(int id, int index) => Unsupported(nameof(CsEntrantBattleTableAction));

    public void CsEntrantGetSupplyAction(int id, int index) => Unsupported(nameof(CsEntrantGetSupplyAction));

    public void CsEntrantSelectTmpCard(int id, int index) => Unsupported(nameof(CsEntrantSelectTmpCard));

    public void CsEntrantClearTmpCard(int id, int index) => Unsupported(nameof(CsEntrantClearTmpCard));

    public void CsEntrantFinishTmpSelectCard() => Unsupported(nameof(CsEntrantFinishTmpSelectCard));

    public void CsEntrantSelectTmpDice(int id, int index) => Unsupported(nameof(CsEntrantSelectTmpDice));

    public void CsEntrantClearTmpDice(int id, int index) => Unsupported(nameof(CsEntrantClearTmpDice));

    public void CsEntrantFinishTmpSelectDice() => Unsupported(nameof(CsEntrantFinishTmpSelectDice));

    public void CsEntrantSelectTmpChoice(int index) => Unsupported(nameof(CsEntrantSelectTmpChoice));

    public void CsEntrantClearTmpChoice(int index) => Unsupported(nameof(CsEntrantClearTmpChoice));

    public void CsEntrantFinishTmpSelectChoice() => Unsupported(nameof(CsEntrantFinishTmpSelectChoice));

    private static void Unsupported(string what) =>
        Logger.Write(LogLevel.LogYellow, "TutorialServer: " + what + " is not part of the tutorial; ignored");

    // Events the tutorial keeps to itself.

    public void ScUpdateAchievementData(int[] achievementInvId, int[] achievementId, int[] achievementProgress, string achievementEndAt) =>
        Logger.Alert("");

    public void ScUpdateAchievementProgress(int achivementInvId, int state, int progress) => Logger.Alert("");

    public void ScHandCardsTmpDataUpdate(int[] cardsId, int[] cardsDropType, int[] cardsBp, int[] cardsGp) => Logger.Alert("");

    public void ScTableUpdateCardBpEvent(int pileIndex, int changedBp) => Logger.Alert("");

    public void ScEntrantStartSelectPowerTextEvent(int titleKind, int captionKind, int buttonKind, int mayNum, int mustNum, int defaultIndex, string replaceText) =>
        Logger.Alert("");

    /// <summary>The winner of a pile: the same update of the table as the battle session queues.</summary>
    public void ScTableWinPileCardEvent(int pileIndex, int entrantIndex)
    {
        Logger.Write(LogLevel.Log, "TutorialServer: ScTableWinPileCardEvent", pileIndex, entrantIndex);
        if (Forward(nameof(ScTableWinPileCardEvent)) is { } sink) sink.ScTableWinPileCardEvent(pileIndex, entrantIndex);
    }

    // The event's receiver, or none (with a log line) once this server is stopped.
    private IBattleServer? Forward(string what)
    {
        if (IsStopped)
        {
            Logger.Write(LogLevel.LogYellow, "TutorialServer: " + what + " after the tutorial duel ended, dropped");
            return null;
        }
        return EventSink ?? BattleServer.In(Context);
    }

    // Seams of the seat views.

    /// <summary>True exactly in the five phases where the player is meant to end the turn.</summary>
    public bool IsEndTurnEnable() => state.phase is TutorialState.Phase.Turn1PushEndTurn or TutorialState.Phase.Turn2PushEndTurn
        or TutorialState.Phase.Turn3PushEndTurn or TutorialState.Phase.Turn4PushEndTurn or TutorialState.Phase.Turn5PushEndTurn;

    /// <summary>A seat's look: one part id drawn from each of the seven groups, in group order.</summary>
    public int[] GetTutorialRandomAvatarPartsSet()
    {
        var ids = new int[tutorialAvatarParts.Length];
        for (var i = 0; i < ids.Length; i++)
            ids[i] = tutorialAvatarParts[i][Random.Next(tutorialAvatarParts[i].Length)];
        return ids;
    }

    // Helpers the script shares.

    private static void AllOn() => InputGestureManager.Instance?.AllOn("");

    private static void AllOff() => InputGestureManager.Instance?.AllOff("");

    /// <summary>Runs a per-frame routine on the persistent host, apart from the duel screen's list.</summary>
    public static Routine StartRoutine(IEnumerator routine) => SteadBehaviour.StartSteadRoutine(routine);

    /// <summary>Starts the routine once the duel screen's list reaches it, after what was queued before.</summary>
    public void QueueRoutine(IEnumerator routine) => Queue(() => StartRoutine(routine));

    // Appends to the duel screen's list; nothing once the tutorial duel has ended or without a duel screen.
    private void Queue(Action action)
    {
        if (IsStopped)
        {
            Logger.Write(LogLevel.LogYellow, "TutorialServer: a queued step after the tutorial duel ended, dropped");
            return;
        }
        if (BattleController.Instance is { } controller) controller.Commands += action;
        else Logger.Write(LogLevel.LogYellow, "TutorialServer: a queued step without a duel screen, dropped");
    }

    private void TutorialEnd()
    {
        Player.Instance.SetState(PlayerState.AvatarRegister);
        SwitchRoot(MainController.SceneState.Register, true);
    }
}
