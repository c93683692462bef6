using System.Collections;
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Battle;

// The start step, the waits of the online and the tutorial start-up, the stage set-up and the teardown.
public partial class BattleController
{
    public const string StageTemplateFolder = "Prefabs/Stages/";
    public const float KeepAliveSeconds = 20f;
    public const float PollSeconds = 1f;

    /// <summary>Where the HUD bar sits under the main camera from the start step until the first play phase.</summary>
    public static readonly Vector3 PlayerUIBarStartLocalPosition = new(0, -0.67f, 0);

    private static readonly ContextSlot<IDuelServers> servers = new(static _ => ContextDuelServers.Shared);
    private static readonly ContextSlot<IDuelShell> shell = new(static _ => RootDuelShell.Shared);
    private static readonly ContextSlot<Action?> tutorialServerStart = new(static _ => DefaultTutorialServerStart);

    /// <summary>The tutorial start a context begins with; the tutorial server wires its own when the client loads.</summary>
    internal static Action? DefaultTutorialServerStart { get; set; }

    /// <summary>The servers the start-up talks to directly; the context's own sessions unless set.</summary>
    public static IDuelServers Servers
    {
        get => servers.Value;
        set => servers.Value = value ?? ContextDuelServers.Shared;
    }

    /// <summary>The root screen and sound the start-up uses; the context's own unless set.</summary>
    public static IDuelShell Shell
    {
        get => shell.Value;
        set => shell.Value = value ?? RootDuelShell.Shared;
    }

    /// <summary>
    /// Fetches the tutorial server, which on first use builds itself and enters its first phase; run by the start
    /// step of a tutorial duel. Until the tutorial server is attached the start step logs it and the tutorial wait
    /// waits for the player's seat.
    /// </summary>
    public static Action? TutorialServerStart
    {
        get => tutorialServerStart.Value;
        set => tutorialServerStart.Value = value;
    }

    /// <summary>Builds the scenery of a stage that has no template of its own; the duel scene sets its generated one.</summary>
    public Func<Stage, SceneObject> DefaultStageBuilder { get; set; } = static s => new SceneObject("DefaultStage " + s.Id);

    /// <summary>The stage scenery placed under <see cref="stage"/>; none before the stage set-up.</summary>
    public SceneObject? StageScenery { get; private set; }

    // The start step, in the order the duel relies on; the base class's BeginScreen is not run.
    private void StartStep()
    {
        instance.Value = this;
        DuelCounters.Current = static () => Instance;
        // The seats' ready reports go to the active battle server of this context.
        ReadyReport.Send = static () => BattleServerSwitcher.Instance.CsSetReady();
        OpenOnRouter();

        if (Player.Instance.IsTutorial)
        {
            if (TutorialServerStart is { } start) start();
            else Logger.Write(LogLevel.LogYellow, "BattleController: no tutorial server attached; the tutorial duel waits for its scripted room");
            StartRoutine(TutorialWait());
        }
        else
        {
            Servers.Connect();
            StartRoutine(ConnectWait());
        }

        if (SceneObject.Find("PlayerUI") is { } ui)
        {
            playerUI = ui.Transform;
            playerUIStartLocalPosision = ui.Transform.LocalPosition;
        }
        else Logger.Write(LogLevel.LogYellow, "BattleController: no PlayerUI in the scene; the HUD panel does not move");

        var mainCamera = Camera.Main;
        // In a world without its own main camera the engine may offer one of the cameras that move under it.
        if (mainCamera is not null && (mainCamera == UIEffectCamera || mainCamera == DiceCamera))
            mainCamera = null;
        if (mainCamera is null)
            Logger.Write(LogLevel.LogYellow, "BattleController: no main camera; the HUD bar and the effect and dice cameras stay where they are");
        if (playerUIBar is { } bar && mainCamera is not null)
        {
            bar.SetParent(mainCamera.Transform, keepWorldPose: false);
            bar.LocalPosition = PlayerUIBarStartLocalPosition;
            bar.LocalRotation = Quaternion.Identity;
        }

        SetGestures(false, "BattleStart");
        IsCardSelectorOpened = false;

        if (mainCamera is not null)
        {
            UIEffectCamera?.Transform.SetParent(mainCamera.Transform, keepWorldPose: false);
            DiceCamera?.Transform.SetParent(mainCamera.Transform, keepWorldPose: false);
        }

        DeckCountInfo = 0;
        DiscardCountInfo = 0;
        GraveCountInfo = 0;
    }

    private void Teardown()
    {
        if (instance.Value == this)
            instance.Value = null;
        // They live under the main camera and would outlive the duel scene.
        DestroyIfAlive(UIEffectCamera?.SceneObject);
        DestroyIfAlive(DiceCamera?.SceneObject);
        DestroyIfAlive(playerUIBar?.SceneObject);
        BattleServerSwitcher.Instance.CsLogOut();
        SetGestures(false, "BattleEnd");
        Game.ResetInstance();
        // A screen closed before every avatar was known leaves the room state behind too.
        var player = Player.Instance;
        if (player.GetState() is PlayerState.Battle or PlayerState.OtherAvatarChecking)
            player.SetState(PlayerState.AvatarReady);
    }

    private static void DestroyIfAlive(SceneObject? sceneObject)
    {
        if (sceneObject.IsAlive()) SceneObject.Destroy(sceneObject);
    }

    // One 1 s poll of an online wait: false when the shared budget is spent, with the alert that leads to the title.
    private bool PollOn()
    {
        if (!TimeOutCheck()) return true;
        Shell.ShowAlert(TimeOutAlertText, static () => Shell.GotoTitleFromError());
        return false;
    }

    private IEnumerator ConnectWait()
    {
        while (!Servers.Connected)
        {
            yield return new WaitForSeconds(PollSeconds);
            if (!PollOn()) yield break;
        }
        StartRoutine(KeepAlive());
        Servers.Negotiation();
        StartRoutine(LoginWait());
    }

    private static IEnumerator KeepAlive()
    {
        while (Servers.Connected)
        {
            yield return new WaitForSeconds(KeepAliveSeconds);
            // Nothing goes into a connection that dropped meanwhile.
            if (!Servers.Connected) yield break;
            Servers.CsKeepAlive();
        }
    }

    private IEnumerator LoginWait()
    {
        while (!Servers.IsLogin)
        {
            yield return new WaitForSeconds(PollSeconds);
            if (!PollOn()) yield break;
        }
        // The matchmaking screen stores the room id; until then the start-up holds, frame by frame, uncounted.
        while (Player.Instance.MatchRoomID == -1)
            yield return null;
        Servers.CsBattleStart(Player.Instance.MatchRoomID);
        StartRoutine(AvatarWait());
        SubscribeGameEvents();
    }

    private IEnumerator AvatarWait()
    {
        while (!Game.Instance.IsAllAvatarOK)
        {
            yield return new WaitForSeconds(PollSeconds);
            if (!PollOn()) yield break;
        }
        SubscribeOwnDeath();
        Player.Instance.SetState(PlayerState.Battle);
        StartRoutine(BattleStartWait());
    }

    private IEnumerator BattleStartWait()
    {
        while (!(Player.Instance.IsTutorial || Player.Instance.GetState() == PlayerState.Battle))
        {
            yield return new WaitForSeconds(PollSeconds);
            if (!PollOn()) yield break;
        }
        SetUpStage();
        Servers.LobbyLogOut();
        Servers.DataLogOut();
    }

    private IEnumerator TutorialWait()
    {
        while (Game.Instance.PlayerEntrant is null)
            yield return null;
        BattleServerSwitcher.Instance.CsBattleStart(1);
        SubscribeOwnDeath();
        SetUpStage();
        SubscribeGameEvents();
    }

    private void SubscribeGameEvents()
    {
        var game = Game.Instance;
        game.StartPlayPhaseEvent += StartPlayPhaseHandler;
        game.EndPlayPhaseEvent += EndPlayPhaseHandler;
        game.UpdateUntouchableEvent += UpdateUntouchableHandler;
    }

    private void SubscribeOwnDeath()
    {
        if (Game.Instance.PlayerEntrant is { } seat) seat.DeadEvent += EndPlayPhaseHandler;
        else Logger.Write(LogLevel.LogYellow, "BattleController: no own seat to watch for its death");
    }

    // An unknown stage id gives the blank stage record; a stage without a template gets the generated default.
    private void SetUpStage()
    {
        var record = Stage.ID(Game.Instance.StageId);
        var path = StageTemplateFolder + record.StageImage;
        SceneObject scenery;
        if (record.StageImage.Length > 0 && Host.Resources.HasTemplate(path))
            scenery = Host.Resources.Instantiate(path)!;
        else
        {
            Logger.Write(LogLevel.LogYellow, "BattleController: no stage template at", path, "; the default stage is shown");
            scenery = DefaultStageBuilder(record);
        }
        if (stage is { } parent) scenery.Transform.SetParent(parent.Transform, keepWorldPose: true);
        StageScenery = scenery;
        Shell.FadeOut(1f, null);
        Shell.SwitchBgm(record.Bgm);
    }

    private static void SetGestures(bool on, string tag)
    {
        if (InputGestureManager.Instance is not { } gestures) return;
        if (on) gestures.AllOn(tag);
        else gestures.AllOff(tag);
    }
}
