using System.Collections;
using System.Globalization;
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Shell;
using CardData = Orvalen.Models.Card;
using CardView = Orvalen.Battle.Card;

namespace Orvalen.Lobby;

/// <summary>
/// The pack-opening show: the controls fade, a tap opens the case, the camera tilts down and the cards are dealt five
/// at a time with effects graded by the whole draw; OK moves on, skip opens the draw viewer.
/// </summary>
public partial class DarkroomController
{
    public const int BaseScreenWidth = 1280;
    public const int BaseScreenHeight = 720;
    public const int CardsPerPack = 5;

    /// <summary>The most cards one show deals; the rest of a larger draw is owned but not shown.</summary>
    public const int MaxShownCards = 500;

    public const string StartOpenAnimation = "StartOpenAnimation";
    public const string StartCameraAnimationTrigger = "StartCameraAnimation";
    public const string EndCameraAnimation = "EndCameraAnimation";
    public const string StartCardsAnimationTrigger = "StartCardsAnimation";
    public const string EndCardsAnimation = "EndCardsAnimation";

    private static readonly Func<bool> defaultTouched = static () => Input.GetMouseButtonDown(0);
    private static readonly ContextSlot<Func<bool>> touched = new(static _ => defaultTouched);

#pragma warning disable IDE1006 // kept: the show's scene references and state as the screen names them
    public CanvasGroup? uiCanvasGroup;
    internal int[] currentCardIds = [];
    public CardView?[] GachaCards = new CardView?[CardsPerPack];
    public SceneObject? CardObjects;
    internal bool playingCardAnimation;
    public AnimationTimeline? PackOpenAnimator;
    public AnimationTimeline? CameraAnimator;
    public AnimationTimeline? CardsAnimator;
    public RectTransform? LotTouchButton;
    internal Vector3 lotTouchButtonBasePosition;
    public RectTransform? ProgressCounter;
    internal Vector3 progressCounterBasePosition;
    public RectTransform? ProgressCounterImage;
    public Label? ProgressCountText;
    public Button? SkipButton;
    public RectTransform? SkipButtonRect;
    internal Vector3 skipButtonBasePosition;
    public RectTransform? SkipButtonImage;
    public Button? LotOkButton;
    public SceneObject?[] CaseParticleEffects = new SceneObject?[4];
    public SceneObject?[] CaseOpenEffects = new SceneObject?[4];
    public SceneObject? CaseOpenFlashEffect0;
    public SceneObject? CaseOpenFlashEffect1;
    public SceneObject?[] RareCardEffects = new SceneObject?[CardsPerPack];
    public LotCardViewer? LotCardViewer;
    public CanvasGroup? AnimationCardsCanvasGroup;
    internal int packsNum;
    internal CardData[] allCardsData = [];
    internal int openedPacksNum;
    internal CardProvider? cardProvider;
    internal bool gotAnyRareCard;
    internal int evaluation;
    internal Routine? showHandle;
    internal readonly List<int> gotCardsId = [];
#pragma warning restore IDE1006

    /// <summary>The show's own controls (prompt, counter, skip, OK), shown only while a show runs.</summary>
    public SceneObject? ShowControls;

    // Results that came while a show ran: the gems are spent, so each is shown after the one before.
    private readonly Queue<CardData[]> pendingDraws = new();

    /// <summary>The primary pointer pressed in this frame; tests press it themselves.</summary>
    internal static Func<bool> Touched
    {
        get => touched.Value;
        set => touched.Value = value ?? defaultTouched;
    }

    /// <summary>True while the show routine runs; animation events outside it change nothing.</summary>
    internal bool ShowRunning => showHandle is { IsRunning: true };

    internal int PendingDraws => pendingDraws.Count;

    /// <summary>Hands the draw out five cards at a time.</summary>
    public sealed class CardProvider(CardData[] cards)
    {
#pragma warning disable IDE1006 // kept: the provider's fields
        public readonly CardData[] cards = cards;
        public int dischargedCount;
#pragma warning restore IDE1006

        /// <summary>The next pack's ids (fewer than five for the last of an uneven draw), empty once all are out.</summary>
        public int[] GetCardIds()
        {
            if (dischargedCount >= cards.Length) return [];
            var n = Math.Min(CardsPerPack, cards.Length - dischargedCount);
            var ids = new int[n];
            for (var i = 0; i < n; i++) ids[i] = cards[dischargedCount + i].Id;
            dischargedCount += CardsPerPack;
            return ids;
        }
    }

    // ---- The result.

    /// <summary>
    /// The draw result, from the action list: starts the show. While one runs the result waits its turn; an empty
    /// draw only unlocks.
    /// </summary>
    public void OnPackOpenButton(CardData[] cards)
    {
        ArgumentNullException.ThrowIfNull(cards);
        waitingForResult = false;
        StopRoutine(purchaseWait);
        purchaseWait = null;
        if (Staging)
        {
            if (cards.Length == 0) return;
            pendingDraws.Enqueue(cards);
            Logger.Write(LogLevel.Log, "Darkroom: a draw of", cards.Length, "cards waits for the show on screen");
            return;
        }
        if (cards.Length == 0)
        {
            OnDontTouch(false);
            return;
        }
        showHandle = StartRoutine(OpenPack(cards));
    }

    // ---- The evaluation.

    /// <summary>Cards per key: N5 rarity above 7, N4 above 6, R5 rare above 7, R4 rare at 7, R3 the other rare ones.</summary>
    public static Dictionary<string, int> GetCardsNumEachLotRate(IReadOnlyList<CardData> cards)
    {
        ArgumentNullException.ThrowIfNull(cards);
        int n5 = 0, n4 = 0, r5 = 0, r4 = 0, rare = 0;
        foreach (var card in cards)
        {
            if (card.Rarity > 7) n5++;
            if (card.Rarity > 6) n4++;
            if (!card.IsRare) continue;
            rare++;
            if (card.Rarity > 7) r5++;
            else if (card.Rarity == 7) r4++;
        }
        return new Dictionary<string, int>(StringComparer.Ordinal) { ["N5"] = n5, ["N4"] = n4, ["R5"] = r5, ["R4"] = r4, ["R3"] = rare - r5 - r4 };
    }

    /// <summary>Packs in a draw: a short last pack counts as one.</summary>
    internal static int PacksOf(int cards) => (cards + CardsPerPack - 1) / CardsPerPack;

    /// <summary>The grade before lowering: 3, 2, 1 or 0, the threshold t rising with every ten packs from the twentieth.</summary>
    internal static int Grade(IReadOnlyDictionary<string, int> counts, int packs)
    {
        var t = Math.Max(0, packs / 10 - 1);
        int n5 = counts["N5"], n4 = counts["N4"], r5 = counts["R5"], r4 = counts["R4"], r3 = counts["R3"];
        if (r5 > 0 || n5 > t) return 3;
        if (n5 > 0 || r4 > 0 || n4 > t) return 2;
        if (r3 > 0 || n4 > 0) return 1;
        return 0;
    }

    /// <summary>The draw's grade after the random lowering; also notes whether it holds a rare card.</summary>
    public int EvaluateCards(IReadOnlyList<CardData> cards)
    {
        var counts = GetCardsNumEachLotRate(cards);
        gotAnyRareCard = counts["R5"] + counts["R4"] + counts["R3"] > 0;
        return lowerEvaluation(Grade(counts, PacksOf(cards.Count)));
    }

    /// <summary>Lowers a grade at random, x from 0 to 99 drawn from the host's random.</summary>
#pragma warning disable IDE1006 // kept: the show's operation names
    public int lowerEvaluation(int e) => Lower(e, Host.Random.Next(0, 100));
#pragma warning restore IDE1006

    internal static int Lower(int e, int x) => e switch
    {
        3 => x <= 14 ? 2 : 3,
        2 => x < 10 ? 0 : x < 30 ? 1 : 2,
        1 => x < 30 ? 0 : 1,
        _ => 0,
    };

    // ---- The show routine.

    /// <summary>The show: resumed once per frame or after a wait; skip stops it.</summary>
    public IEnumerator OpenPack(CardData[] cards)
    {
        if (cards.Length > MaxShownCards)
        {
            Logger.Write(LogLevel.LogYellow, "Darkroom: a draw of", cards.Length, "cards shows its first", MaxShownCards);
            cards = cards[..MaxShownCards];
        }
        allCardsData = cards;
        packsNum = PacksOf(cards.Length);
        OnDontTouch(true);
        evaluation = EvaluateCards(cards);
        cardProvider = new CardProvider(cards);
        Staging = true;
        ShowControls?.SetActive(true);
        yield return Wait.NextFrame;

        if (uiCanvasGroup is { } ui)
            JoinTween(new Sequence().Append(ui.FadeTo(0, 0.5f)).AppendCallback(() => ui.SceneObject.SetActive(false)));
        yield return Wait.Seconds(0.5f);

        while (!Touched()) yield return Wait.NextFrame;
        PlaySe(Sound.SE.Unlock);
        JoinTween(HideLotTouchButton());
        // Taken before the case opens, so the first deal's start finds them whichever timeline steps first.
        currentCardIds = cardProvider.GetCardIds();
        PackOpenAnimator?.SetTrigger(StartOpenAnimation);
        while (!playingCardAnimation) yield return Wait.NextFrame;

        while (currentCardIds.Length > 0)
        {
            playingCardAnimation = true;
            while (playingCardAnimation) yield return Wait.NextFrame;
            JoinTween(ShowNewMark());
            yield return Wait.Seconds(0.5f);
            LotOkButton?.SceneObject.SetActive(true);
            if (openedPacksNum < packsNum) SkipButton?.Interactable = true;
            while (LotOkButton is { } ok && ok.SceneObject.ActiveSelf) yield return Wait.NextFrame;
            resetEffects();
            currentCardIds = cardProvider.GetCardIds();
            CardsAnimator?.SetTrigger(EndCardsAnimation);
            // After the last pack the cards stay down: a new deal would count a pack that does not exist.
            if (currentCardIds.Length > 0) CardsAnimator?.SetTrigger(StartCardsAnimationTrigger);
        }

        CameraAnimator?.SetTrigger(EndCameraAnimation);
        if (uiCanvasGroup is { } back)
            JoinTween(new Sequence().AppendCallback(() => back.SceneObject.SetActive(true)).Append(back.FadeTo(1, 0.5f)));
        FlagSeen(gotCardsId);
        yield return Wait.Seconds(0.5f);
        showHandle = null;
        resetLotUl();
    }

    /// <summary>Records the cards as seen in the lottery's flags; the blank card (id 0) has no record to see.</summary>
    internal static void FlagSeen(IEnumerable<int> ids)
    {
        int[] seen = [.. ids.Where(id => id > 0).Distinct()];
        if (seen.Length > 0) Flags().SetFlag(seen, FlagManager.Kind.DarkRoom);
    }

    // ---- Animation events (through LotAnimationEvent).

    public void StartCameraAnimation()
    {
        if (!ShowRunning) return;
        CameraAnimator?.SetTrigger(StartCameraAnimationTrigger);
    }

    public void StartCardsAnimation()
    {
        if (!ShowRunning) return;
        playingCardAnimation = true;
        CardObjects?.SetActive(true);
        CardsAnimator?.SetTrigger(StartCardsAnimationTrigger);
    }

    public void CardsAnimationComplete()
    {
        if (!ShowRunning) return;
        playingCardAnimation = false;
    }

    public void CardAnimationStarted()
    {
        if (!ShowRunning) return;
        openedPacksNum += 1;
        resetCardsId();
        updatePacksCount();
    }

    public void PlayPackOpenEffect()
    {
        if (!ShowRunning) return;
        CaseOpenFlashEffect0?.SetActive(true);
        if (gotAnyRareCard) CaseOpenFlashEffect1?.SetActive(true);
        CaseOpenEffects[evaluation]?.SetActive(true);
    }

    public void PlayPackBgEffect()
    {
        if (!ShowRunning) return;
        CaseParticleEffects[evaluation]?.SetActive(true);
    }

    /// <summary>The glow behind view <paramref name="index"/> when its card is rare or of rarity 7 or more.</summary>
    public void PlayRareCardEffect(int index)
    {
        if (!ShowRunning || index < 0 || index >= currentCardIds.Length || index >= GachaCards.Length) return;
        if (GachaCards[index]?.CardData is { Id: not 0 } card && (card.IsRare || card.Rarity >= 7))
            RareCardEffects[index]?.SetActive(true);
    }

#pragma warning disable IDE1006 // kept: the show's operation names
    public void resetEffects()
#pragma warning restore IDE1006
    {
        CaseOpenFlashEffect0?.SetActive(false);
        CaseOpenFlashEffect1?.SetActive(false);
        foreach (var effect in CaseOpenEffects) effect?.SetActive(false);
        foreach (var effect in CaseParticleEffects) effect?.SetActive(false);
        foreach (var effect in RareCardEffects) effect?.SetActive(false);
    }

    /// <summary>The five views show the pack's ids with their marks off; views beyond a short pack are hidden.</summary>
#pragma warning disable IDE1006 // kept: the show's operation names
    public void resetCardsId()
#pragma warning restore IDE1006
    {
        HideNewMark();
        for (var i = 0; i < GachaCards.Length; i++)
        {
            if (GachaCards[i] is not { } view) continue;
            var dealt = i < currentCardIds.Length;
            view.SceneObject.SetActive(dealt);
            if (!dealt) continue;
            view.SetCard(currentCardIds[i]);
            view.Holder = CardView.CardHolder.DarkRoom;
        }
    }

    private readonly char[] countText = new char[24];

#pragma warning disable IDE1006 // kept: the show's operation names
    public void updatePacksCount()
#pragma warning restore IDE1006
    {
        if (packsNum < 2) return;
        ProgressCountText?.SetText(PacksText(openedPacksNum, packsNum, countText));
        if (openedPacksNum == 1) JoinTween(ShowProgressCounter());
    }

    // "{0}/{1} Packs" without a new string per pack.
    private static ReadOnlySpan<char> PacksText(int opened, int packs, char[] into)
    {
        var span = into.AsSpan();
        opened.TryFormat(span, out var n, provider: CultureInfo.InvariantCulture);
        span[n++] = '/';
        packs.TryFormat(span[n..], out var m, provider: CultureInfo.InvariantCulture);
        n += m;
        " Packs".AsSpan().CopyTo(span[n..]);
        return span[..(n + 6)];
    }

    private float Slide(RectTransform? picture) => (picture?.SizeDelta.X ?? 0) * Screen.Width * 1.2f / BaseScreenWidth;

    /// <summary>The counter slides in from the left and the skip button from the right, back to where the layout has them.</summary>
    public Tween ShowProgressCounter()
    {
        var both = new Sequence().BindTo(SceneObject);
        if (ProgressCounter is { } counter)
            both.Join(counter.Transform.MoveXTo(progressCounterBasePosition.X + Slide(ProgressCounterImage), 0.4f, local: true).WithEase(Ease.InExpo));
        if (SkipButtonRect is { } skip)
            both.Join(skip.Transform.MoveXTo(skipButtonBasePosition.X - Slide(SkipButtonImage), 0.4f, local: true).WithEase(Ease.InExpo));
        return both;
    }

    /// <summary>A mark punches in on every view whose card was never seen: not in the binder, no earlier draw, not yet this visit.</summary>
    public Tween ShowNewMark()
    {
        var marks = new Sequence().BindTo(SceneObject);
        var seen = Flags();
        var count = Math.Min(currentCardIds.Length, GachaCards.Length);
        for (var i = 0; i < count; i++)
        {
            if (GachaCards[i] is not { NewMarkDR: { } mark } view) continue;
            var id = view.ID;
            if (id <= 0 || view.CardData is not { Id: not 0 }) continue;
            if (gotCardsId.Contains(id) || seen.HasFlag(id, FlagManager.Kind.Card) || seen.HasFlag(id, FlagManager.Kind.DarkRoom)) continue;
            mark.SceneObject.SetActive(true);
            marks.Join(mark.Transform.PunchScale(new Vector3(0.5f, 0.5f, 0), 0.7f, 10, 1f));
        }
        for (var i = 0; i < count; i++)
            if (currentCardIds[i] > 0) gotCardsId.Add(currentCardIds[i]);
        return marks;
    }

    public void HideNewMark()
    {
        foreach (var view in GachaCards) view?.NewMarkDR?.SceneObject.SetActive(false);
    }

    public Tween HideLotTouchButton()
    {
        if (LotTouchButton is not { } prompt) return new Sequence();
        return prompt.Transform.MoveYTo(lotTouchButtonBasePosition.Y - Screen.Height * 200 / BaseScreenHeight, 0.3f, local: true).WithEase(Ease.InBack).BindTo(SceneObject);
    }

#pragma warning disable IDE1006 // kept: the show's operation names
    public void initBasePositions()
#pragma warning restore IDE1006
    {
        if (LotTouchButton is { } prompt) lotTouchButtonBasePosition = prompt.Transform.LocalPosition;
        if (ProgressCounter is { } counter)
            progressCounterBasePosition = counter.Transform.LocalPosition - new Vector3(Slide(ProgressCounterImage), 0, 0);
        if (SkipButtonRect is { } skip)
            skipButtonBasePosition = skip.Transform.LocalPosition + new Vector3(Slide(SkipButtonImage), 0, 0);
    }

    /// <summary>
    /// Back to no show: the show's objects hidden, its timelines at their entry states, the controls at rest, the screen
    /// unlocked; a draw that waited starts next.
    /// </summary>
#pragma warning disable IDE1006 // kept: the show's operation names
    public void resetLotUl()
#pragma warning restore IDE1006
    {
        CardObjects?.SetActive(false);
        Staging = false;
        openedPacksNum = 0;
        playingCardAnimation = false;
        currentCardIds = [];
        if (LotTouchButton is { } prompt) prompt.Transform.LocalPosition = lotTouchButtonBasePosition;
        if (ProgressCounter is { } counter) counter.Transform.LocalPosition = progressCounterBasePosition;
        if (SkipButtonRect is { } skip) skip.Transform.LocalPosition = skipButtonBasePosition;
        SkipButton?.Interactable = false;
        LotOkButton?.SceneObject.SetActive(false);
        ResetTimeline(PackOpenAnimator, StartOpenAnimation);
        ResetTimeline(CameraAnimator, StartCameraAnimationTrigger, EndCameraAnimation);
        ResetTimeline(CardsAnimator, StartCardsAnimationTrigger, EndCardsAnimation);
        ShowControls?.SetActive(false);
        OnDontTouch(false);
        if (pendingDraws.TryDequeue(out var next)) Commands += () => OnPackOpenButton(next);
    }

    private static void ResetTimeline(AnimationTimeline? timeline, params string[] triggers)
    {
        if (timeline is null) return;
        foreach (var trigger in triggers) timeline.ResetTrigger(trigger);
        if (timeline.EntryState is { } entry) timeline.Play(entry.Name);
    }

    // ---- Buttons.

    public void ClickLotOkButton()
    {
        SkipButton?.Interactable = false;
        PlaySe(Sound.SE.Button1);
        LotOkButton?.SceneObject.SetActive(false);
    }

    public void ClickSkipButton()
    {
        SkipButton?.Interactable = false;
        LotOkButton?.SceneObject.SetActive(false);
        resetEffects();
        if (showHandle is { } show)
        {
            StopRoutine(show);
            showHandle = null;
        }
        LotCardViewer?.Show(allCardsData);
    }

    /// <summary>After the viewer's closing fade: the controls come back, the show's cards go down, then the reset.</summary>
    public void CloseLotSkip(Tween prependSec)
    {
        var close = new Sequence().Append(prependSec);
        if (uiCanvasGroup is { } ui)
            close.AppendCallback(() => ui.SceneObject.SetActive(true)).Append(ui.FadeTo(1, 0.5f));
        close.AppendCallback(() =>
        {
            LotCardViewer?.ResetUI();
            AnimationCardsCanvasGroup?.Alpha = 1;
            CardsAnimator?.SetTrigger(EndCardsAnimation);
            CardsAnimator?.SetTrigger(StartCardsAnimationTrigger);
            CameraAnimator?.SetTrigger(EndCameraAnimation);
        });
        close.AppendInterval(0.2f);
        close.AppendCallback(resetLotUl);
        JoinTween(close);
    }
}
