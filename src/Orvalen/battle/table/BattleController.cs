using System.Globalization;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.Shell;

namespace Orvalen.Battle;

/// <summary>
/// The duel screen's controller. Its two action lists and main sequence are the duel's one queue: the
/// battle session appends one action per server event and the views append their animations, so
/// everything the server reports is shown in arrival order. This is the face the duel's models, the
/// session and the views use: the instance, the HUD counters, the card text panel, the selection-dialog
/// flag, the result hand-over and the two ways out. While it runs it is open on its context's screen router,
/// where the battle session finds it for every event.
/// </summary>
public partial class BattleController : BaseController, IDuelCounters, IBattleScreen
{
    private static readonly ContextSlot<BattleController?> instance = new(static _ => null);

#pragma warning disable IDE1006 // kept: the layout's field names
    /// <summary>The player's HUD panel, found at start by its name "PlayerUI".</summary>
    public Transform? playerUI;

    public System.Numerics.Vector3 playerUIStartLocalPosision;

    /// <summary>How far the HUD panel rises in the play phase.</summary>
    public float playerUIMoveLength = 150f;

    /// <summary>The HUD bar; moved under the main camera at start.</summary>
    public Transform? playerUIBar;

    public Camera? UIEffectCamera;

    public Camera? DiceCamera;

    /// <summary>Parent of the stage scenery loaded at start.</summary>
    public SceneObject? stage;

    public IPiledCardWatcher? piledCardWatcher;

    public ICardListWatcher? cardListWatcher;

    public SunMoonMark sunMoonMark = new();

    public IBattleEffectPlayer? tutorialTapEffect;

    public IBattleEffectPlayer? tutorialCardEffect;
#pragma warning restore IDE1006

    public Label? battleUICardText;

    public Label? battleUICardName;

    public AlphaFader? battleUICardPanel;

    public Label? deckCountInfo;

    public Label? discardCountInfo;

    public Label? graveCountInfo;

    /// <summary>The result screen; none until the duel screen's layout attaches one.</summary>
    public IBattleResult? result;

    /// <summary>The running duel screen's controller; none outside the duel screen. Read from the battle socket's thread too.</summary>
    public static BattleController? Instance => instance.Value;

    /// <summary>True while the selection dialog is open.</summary>
    public bool IsCardSelectorOpened { get; set; }

    public int DeckCountInfo
    {
        set => Show(deckCountInfo, value);
    }

    public int DiscardCountInfo
    {
        set => Show(discardCountInfo, value);
    }

    public int GraveCountInfo
    {
        set => Show(graveCountInfo, value);
    }

    public void UpdateCardTextUI(string str, string n)
    {
        battleUICardText?.Text = str;
        battleUICardName?.Text = n;
    }

    public void FadeInCardTextPanel() => FadeCardTextPanel(true);

    public void FadeOutCardTextPanel() => FadeCardTextPanel(false);

    /// <summary>
    /// Hands the game result to the result screen: the background capture starts now, and the screen opens
    /// once the animations queued before this point have played.
    /// </summary>
    public void BeginResult(int[] ranking)
    {
        var screen = result;
        if (screen is null)
        {
            Logger.Write(LogLevel.LogYellow, "BattleController: no result screen attached; the result is not shown");
            return;
        }
        StartRoutine(screen.CaptureResultBG());
        AddFunc(() => screen.GetBeginResult(ranking));
    }

    /// <summary>Back to the lobby behind the switch cover (the result screen's button).</summary>
    public void GoToLobby() => SwitchRoot(MainController.SceneState.Lobby);

    /// <summary>Back to matchmaking behind the switch cover (the result screen's button, a failed start).</summary>
    public void GoToMatch() => SwitchRoot(MainController.SceneState.Match);

    private static void SwitchRoot(MainController.SceneState to)
    {
        if (MainController.Instance is { } root) root.SwitchState(to, true);
        else Logger.Write(LogLevel.LogRed, "BattleController: no root controller to switch to " + to);
    }

    /// <summary>The server's computer takes over the seat; an index past the seats is dropped.</summary>
    public void PlayerToAI(int index) => ChangePlayer(index, toAI: true);

    /// <summary>The seat's player is back; an index past the seats is dropped.</summary>
    public void AIToPlayer(int index) => ChangePlayer(index, toAI: false);

    private static void ChangePlayer(int index, bool toAI)
    {
        if (Game.Instance.Entrant(index) is not { } seat)
        {
            Logger.Write(LogLevel.LogYellow, $"BattleController: no seat {index} to hand {(toAI ? "to the computer" : "back to its player")}");
            return;
        }
        if (toAI) seat.ToAI();
        else seat.ToPlayer();
    }

    public void QueuePaused(Action action) => PauseCommands += action;

    // The duel screen does not begin its screen here: until its first animation it runs each action at once.
    protected override void OnStart() => StartStep();

    protected override void OnDestroyed()
    {
        Teardown();
        base.OnDestroyed();
    }

    private void FadeCardTextPanel(bool isFadeIn)
    {
        var panel = battleUICardPanel;
        panel?.StartRoutine(panel.StartFadePanel(isFadeIn));
    }

    private static void Show(Label? label, int value) => label?.Text = value.ToString(CultureInfo.InvariantCulture);
}
