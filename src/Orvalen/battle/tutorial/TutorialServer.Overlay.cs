using System.Collections;
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Shell;
using P = Orvalen.Battle.TutorialState.Phase;

namespace Orvalen.Battle;

// The overlay with its info panels, the tap and deck-choice waits, the talks and the pointers.
public sealed partial class TutorialServer
{
    public const int PanelCount = 6;
    public const float InfoFadeSeconds = 0.2f;

    /// <summary>How far the pointer starts in front of the hand card, above the figure and in front of the supply card.</summary>
    public const float PointerHandOffset = 1f;
    public const float PointerFigureRise = 1f;
    public const float PointerSupplyOffset = 0.5f;

    private static readonly ContextSlot<Action<string, string, Action, Action>> deckAsk =
        new(static _ => static (title, text, yes, no) =>
        {
            if (Alerter.Instance is { } alerter) alerter.Show(title, text, Alerter.Buttons.YesNo, yes, no);
            else Logger.Write(LogLevel.LogRed, "TutorialServer: no alert panel to confirm the starter deck");
        });

    private static readonly ContextSlot<Action<MainController.SceneState, bool>> switchRoot =
        new(static _ => static (to, fade) =>
        {
            if (MainController.Instance is { } root) root.SwitchState(to, fade);
            else Logger.Write(LogLevel.LogRed, "TutorialServer: no root controller to switch to " + to);
        });

#pragma warning disable IDE1006 // kept: the script's field names
    private readonly SceneObject?[] tutorialInfos = new SceneObject?[PanelCount];
    private CanvasGroup? tutorialInfoCanvas;
#pragma warning restore IDE1006

    /// <summary>The starter-deck confirmation (title, text, yes, no); the alert panel's unless a test sets its own.</summary>
    internal static Action<string, string, Action, Action> DeckAsk
    {
        get => deckAsk.Value;
        set => deckAsk.Value = value;
    }

    /// <summary>The root controller's switch (state, with fade); the context's own unless a test sets its own.</summary>
    internal static Action<MainController.SceneState, bool> SwitchRoot
    {
        get => switchRoot.Value;
        set => switchRoot.Value = value;
    }

    /// <summary>The overlay; none when the scene had no interface canvas.</summary>
    public CanvasGroup? Overlay => tutorialInfoCanvas;

    /// <summary>Info panel <paramref name="i"/>; none when it could not be built.</summary>
    public SceneObject? Panel(int i) => i >= 0 && i < PanelCount ? tutorialInfos[i] : null;

    private void BuildOverlay()
    {
        var resources = GameHost.Current.Resources;
        TutorialTemplates.Register(resources);
        if (SceneObject.Find(BattleControllerPart.UICanvasName) is not { } ui)
        {
            Logger.Write(LogLevel.LogYellow, "TutorialServer: no", BattleControllerPart.UICanvasName, "; the tutorial has no info panels");
            return;
        }
        var overlay = resources.Instantiate(TutorialTemplates.CanvasPath);
        if (overlay is null) return;
        overlay.Transform.SetParent(ui.Transform, keepWorldPose: false);
        // One place before the last child, which stays drawn over the overlay.
        overlay.Transform.SetSiblingIndex(Math.Max(0, overlay.Transform.GetSiblingIndex() - 1));
        tutorialInfoCanvas = overlay.GetComponent<CanvasGroup>();
        for (var i = 0; i < PanelCount; i++)
        {
            var panel = resources.Instantiate(TutorialTemplates.PanelPath(i));
            panel?.Transform.SetParent(overlay.Transform, keepWorldPose: false);
            tutorialInfos[i] = panel;
        }
        // Found among active objects only, so while every panel is still on.
        AddClick(TutorialTemplates.SkipButtonName, OnSklip);
        AddClick(TutorialTemplates.DeckButtonName(0), OnDeck1);
        AddClick(TutorialTemplates.DeckButtonName(1), OnDeck2);
        AddClick(TutorialTemplates.DeckButtonName(2), OnDeck3);
        for (var i = 1; i < PanelCount; i++) tutorialInfos[i]?.SetActive(false);
    }

    private static void AddClick(string name, Action handler)
    {
        if (SceneObject.Find(name)?.GetComponent<Button>() is { } button) button.OnClick.AddListener(handler);
        else Logger.Write(LogLevel.LogYellow, "TutorialServer: no button", name);
    }

    /// <summary>The skip button: acted on when the first panel fades out.</summary>
    public void OnSklip()
    {
        Logger.Write(LogLevel.Log, "TutorialServer: skip asked");
        tutorialSkip = true;
    }

    public void OnDeck1() => OnDeck(0);

    public void OnDeck2() => OnDeck(1);

    public void OnDeck3() => OnDeck(2);

    private void OnDeck(int num)
    {
        if (IsStopped || state.phase != P.WaitDeckSelect) return;
        Logger.Write(LogLevel.Log, "TutorialServer: deck", num, "picked");
        selectDeckNum = num;
        selectDeckOK = false;
        DeckAsk(ConstPhrase.TutorialPhraseManager.DeckSelectTitle[num], ConstPhrase.TutorialPhraseManager.DeckSelectInfo[num], OnSelectYes, OnSelectNo);
    }

    private void OnSelectYes() => selectDeckOK = true;

    private void OnSelectNo()
    {
        selectDeckNum = -1;
        selectDeckOK = false;
    }

    // Until it has played out: a tween just made counts, though its engine takes it up only at its next update.
    private static bool Running(Tween tween) => tween.IsActive && !tween.IsComplete;

    private IEnumerator ShowTutorialInfo(int num)
    {
        tutorialInfos[num]?.SetActive(true);
        if (tutorialInfoCanvas is { } canvas)
        {
            var fade = canvas.FadeTo(1f, InfoFadeSeconds);
            while (Running(fade))
            {
                yield return null;
                if (IsStopped) yield break;
            }
        }
        if (!IsStopped) Next();
    }

    private IEnumerator HideTutorialInfo(int num)
    {
        if (tutorialInfoCanvas is { } canvas)
        {
            var fade = canvas.FadeTo(0f, InfoFadeSeconds);
            while (Running(fade))
            {
                yield return null;
                if (IsStopped) yield break;
            }
        }
        if (IsStopped) yield break;
        tutorialInfos[num]?.SetActive(false);
        if (state.phase == P.HideInfo1 && tutorialSkip) state.GotoPhase(P.ShowInfo6, true);
        else Next();
    }

    // Reads the pointer directly, so it works while the duel's touch dispatch is off.
    private IEnumerator WaitTap()
    {
        while (!Input.GetMouseButtonUp(0))
        {
            yield return null;
            if (IsStopped) yield break;
        }
        Next();
    }

    private IEnumerator WaitDeckSelect()
    {
        while (selectDeckNum == -1 || !selectDeckOK)
        {
            yield return null;
            if (IsStopped) yield break;
        }
        Logger.Write(LogLevel.Log, "TutorialServer: starter deck", selectDeckNum);
        Player.Instance.StarterDeck = selectDeckNum;
        Next();
    }

    private IEnumerator TalkManage(ConstPhrase.TutorialPhraseManager.Timing timing, float preWaitSec)
    {
        if (IsStopped) yield break;
        AllOff();
        tutorialPhraseManager.SetTiming(timing);
        if (preWaitSec != 0f)
        {
            yield return new WaitForSeconds(preWaitSec);
            if (IsStopped) yield break;
        }
        while (tutorialPhraseManager.GetNextTutorialPhrase() is { } line)
        {
            var talk = Talk(line);
            while (talk.MoveNext())
            {
                yield return talk.Current;
                if (IsStopped) yield break;
            }
        }
        var end = TalkEnd();
        while (end.MoveNext())
        {
            yield return end.Current;
            if (IsStopped) yield break;
        }
        Next();
    }

    private IEnumerator Talk(ConstPhrase.TutorialPhraseManager.TutorialPhrase talk)
    {
        AllOff();
        if (charaTalk is not { } balloon)
        {
            Logger.Write(LogLevel.LogYellow, "TutorialServer: no balloon for", talk.Msg);
            yield break;
        }
        Sequence shown;
        if (balloon.IsActive)
        {
            if (talk.Idx != balloon.ShowCharaIdx)
            {
                var hide = balloon.HideTalk();
                while (Running(hide)) yield return null;
                shown = balloon.ShowTalk(talk.Idx, talk.Msg);
            }
            else shown = balloon.ChangeMessage(talk.Msg);
        }
        else shown = balloon.ShowTalk(talk.Idx, talk.Msg);
        while (Running(shown)) yield return null;
        // Said once the line is readable, so a scripted run knows when its tap counts.
        Logger.Write(LogLevel.Log, "TutorialServer: talk waits for a tap");
        while (!Input.GetMouseButtonDown(0)) yield return null;
    }

    private IEnumerator TalkEnd()
    {
        if (charaTalk is not { } balloon) yield break;
        var hide = balloon.HideTalk();
        while (Running(hide)) yield return null;
    }

    /// <summary>The pointer card from hand card <paramref name="handIdx"/> to table (1) or supply (2) frame <paramref name="index"/>.</summary>
    public void PlayTargetCardEffect(int handIdx, int dist, int index)
    {
        StopTargetCardEffect();
        if (PointerPath(entrant, handIdx, dist, index) is { } path)
        {
            BattleController.Instance?.PlayTutorialCardEffect(path.Start, Quaternion.Identity, path.End, Quaternion.Identity);
            LogPointer(handIdx, dist, index, path);
        }
    }

    // Where the pointer runs on screen, so a scripted run can follow it with the mouse.
    private static void LogPointer(int handIdx, int dist, int index, (Vector3 Start, Vector3 End) path)
    {
        if (Camera.Main is not { } camera || !camera.IsAlive()) return;
        // The card and its target themselves, without the pointer's offsets.
        var from = camera.WorldToScreenPoint(path.Start + PointerHandOffset * Vector3.UnitZ);
        var to = camera.WorldToScreenPoint(dist == TableFrame ? path.End - PointerFigureRise * Vector3.UnitY : path.End + PointerSupplyOffset * Vector3.UnitZ);
        Logger.Write(LogLevel.Log, "TutorialServer: pointer from hand card", handIdx, "to", dist == TableFrame ? "table" : "supply", "frame", index,
            $"screen {from.X:0},{from.Y:0} to {to.X:0},{to.Y:0}");
    }

    /// <summary>
    /// Where the pointer runs: from just in front of the hand card to one unit above the table figure or half a unit
    /// in front of the supply card; none (logged) when the seat, the card or the target is absent.
    /// </summary>
    internal static (Vector3 Start, Vector3 End)? PointerPath(ITutorialSeat? seat, int handIdx, int dist, int index)
    {
        if (seat is null)
        {
            Logger.Write(LogLevel.LogYellow, "TutorialServer: no seat view for the pointer");
            return null;
        }
        var from = seat.HandCardPosition(handIdx);
        var to = dist == TableFrame ? seat.TableFigurePosition(index) : seat.SupplyCardPosition(index);
        if (from is not { } start || to is not { } target)
        {
            Logger.Write(LogLevel.LogYellow, "TutorialServer: no pointer from hand card", handIdx, "to", dist == TableFrame ? "table" : "supply", "frame", index);
            return null;
        }
        var end = dist == TableFrame ? target + PointerFigureRise * Vector3.UnitY : target - PointerSupplyOffset * Vector3.UnitZ;
        return (start - PointerHandOffset * Vector3.UnitZ, end);
    }

    public void StopTargetCardEffect() => BattleController.Instance?.StopTutorialCardEffect();

    public void PlayTargetMarkEffectEndTurn()
    {
        if (entrant is not { } seat)
        {
            Logger.Write(LogLevel.LogYellow, "TutorialServer: no seat view for the turn-end marker");
            return;
        }
        OnInterfaceCanvas(TutorialEffectsPart.TapName);
        BattleController.Instance?.PlayTutorialMarkEffect(seat.GetTurnEndButtonPos());
    }

    // The turn-end button lies on the interface canvas: the marker joins it there, last, so that it is drawn over the
    // button at the canvas's scale rather than in the table's world behind it.
    private static void OnInterfaceCanvas(string name)
    {
        if (SceneObject.Find(BattleControllerPart.UICanvasName) is not { } ui || SceneObject.Find(name) is not { } marker) return;
        if (marker.Transform.Parent != ui.Transform) marker.Transform.SetParent(ui.Transform, keepWorldPose: false);
        marker.Transform.SetAsLastSibling();
    }

    public void StopTargetMarkEffect() => BattleController.Instance?.StopTutorialMarkEffect();
}
