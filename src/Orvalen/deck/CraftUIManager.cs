/*
 * Plays the change between the editor's two modes as one timed sequence per direction. ToCraftMode
 * and ToEditMode each record the resting positions if that is still to be done, lock the mode
 * button through Begin, build the whole sequence at once and hand it to the editor's animation
 * through Run. The sequence's last step calls End, which unlocks the button. Callbacks inside the
 * sequence do the work that must wait for a fade or slide, above all the binder reload. The
 * recorded positions are shared by both directions and must come from edit mode.
 */
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Shell;
using Card = Orvalen.Battle.Card;

namespace Orvalen.Deck;

/// <summary>
/// The switch between edit and craft mode: the deck list slides aside, card views fade out and in, the binder
/// reloads with twelve cards a page and the surplus controls appear; and back. The mode button is off from the
/// press until the switch ends, so switches never overlap.
/// </summary>
public sealed class CraftUIManager : Component
{
    /// <summary>
    /// Screen width at which the list's sideways travel is exactly 1.3 times its own width.
    /// </summary>
    public const float BaseScreenWidth = 1280f;
    public const float SlideSeconds = 0.5f;
    public const float FadeSeconds = 0.5f;
    public const float CardStepSeconds = 0.01f;

#pragma warning disable IDE1006 // kept: the layout's field names
    public RectTransform? builderBgImageRect;
    public RectTransform? deckNameAndSegButtonRect;
    /// <summary>
    /// The edit and craft lists are filled with the same views, those of an edit page; the views
    /// that exist for craft mode alone are in cardsOnCraftModeOnly.
    /// </summary>
    public List<Card> cardsOnEditMode = [];
    public List<Card> cardsOnCraftMode = [];
    public List<Card> cardsOnCraftModeOnly = [];
    public Button? modeChangeButton;
    public Image? craftButtonImage;
    public Image? editButtonImage;
    public RectTransform? nextButtonImageRect;
    public RectTransform? prevButtonImageRect;
    public CanvasGroup? surplusUIGroup;
    public float nextButtonExtendPositionX;
#pragma warning restore IDE1006

    /// <summary>
    /// Edit-mode places to return to; only their X is used, as slides leave Y and Z alone.
    /// </summary>
    private Vector3 bgBase;
    private Vector3 nameBase;
    private Vector3 nextBase;
    private bool switching;
    private bool recorded;

    /// <summary>The editor whose animation the switch joins and whose binder it reloads.</summary>
    internal DeckEditController? Editor { get; set; }

    /// <summary>True from a press of the mode button until its switch has ended.</summary>
    public bool IsSwitching => switching;

    protected override void OnStart() => initBasePosition();

#pragma warning disable IDE1006 // kept: the given operation name
    /// <summary>Records where the slid parts stand in edit mode; the next-page button's craft place mirrors the previous-page button.</summary>
    public void initBasePosition()
    {
        // Runs once, from OnStart or from the first switch, whichever comes first. Recording again
        // in craft mode would take the slid places for the edit ones, and the parts would not come
        // back.
        if (recorded) return;
        recorded = true;
        bgBase = builderBgImageRect?.Transform.LocalPosition ?? Vector3.Zero;
        nameBase = deckNameAndSegButtonRect?.Transform.LocalPosition ?? Vector3.Zero;
        nextBase = nextButtonImageRect?.Transform.LocalPosition ?? Vector3.Zero;
        // Mirrors about the parent's centre: a previous-page button at x = -300 gives 300.
        nextButtonExtendPositionX = -(prevButtonImageRect?.Transform.LocalPosition.X ?? 0);
    }
#pragma warning restore IDE1006

    /// <summary>
    /// Does not check for a running switch itself; the disabled button prevents one. With four
    /// craft-only views it lasts about 2.05 s: 0.5 slide, 0.05 card steps, 0.5 wait, then 0.5 each
    /// for the controls and the card fade.
    /// </summary>
    public void ToCraftMode()
    {
        initBasePosition();
        Begin();
        // Taken before the reload, which may change which views are active.
        var shownBefore = cardsOnCraftMode.Where(c => c.SceneObject.ActiveSelf).ToList();
        var sequence = Tweens.Sequence();
        sequence.AppendCallback(() =>
        {
            Face(craft: false);
            surplusUIGroup?.SceneObject.SetActive(true);
        });
        var slide = Phase(SlideSeconds);
        foreach (var card in cardsOnEditMode)
            if (card.CardFader is { } fader) slide.Join(fader.DoFade(0, FadeSeconds));
        var width = builderBgImageRect?.SizeDelta.X ?? 0;
        // The distance grows with the screen: a list 400 wide moves 520 at a screen width of 1280
        // and 1040 at 2560. The name part gets the same target X, not the same distance.
        var aside = bgBase.X + width * Screen.Width * 1.3f / BaseScreenWidth;
        Slide(slide, builderBgImageRect, aside);
        Slide(slide, deckNameAndSegButtonRect, aside);
        Slide(slide, nextButtonImageRect, nextButtonExtendPositionX);
        sequence.Append(slide);
        foreach (var card in cardsOnCraftModeOnly)
        {
            sequence.AppendInterval(CardStepSeconds);
            sequence.AppendCallback(() =>
            {
                // Active but transparent, so a view's earlier content is not seen before the
                // reload.
                card.SceneObject.SetActive(true);
                card.CardFader?.SetAlpha(0);
            });
        }
        sequence.AppendInterval(CardStepSeconds);
        sequence.AppendCallback(() =>
        {
            // Reloads while the cards are faded out, then makes every active view opaque,
            // including the craft-only ones, which no later fade covers.
            Editor?.ReloadBinder();
            if (Editor?.Binder is { } binder)
                foreach (var view in binder.CurrentCards)
                    if (view.SceneObject.ActiveSelf) view.CardFader?.SetAlpha(1);
        });
        sequence.AppendInterval(FadeSeconds);
        if (surplusUIGroup is { } group) sequence.Append(group.FadeTo(1, FadeSeconds));
        else sequence.AppendInterval(FadeSeconds);
        var fadeIn = Phase(FadeSeconds);
        foreach (var card in shownBefore)
            if (card.CardFader is { } fader) fadeIn.Join(fader.DoFade(1, FadeSeconds));
        sequence.Append(fadeIn);
        sequence.AppendCallback(() =>
        {
            surplusUIGroup?.Interactable = true;
            End();
        });
        Run(sequence);
    }

    /// <summary>
    /// The way back takes 1.5 s in three phases: fade out, slide, fade in.
    /// </summary>
    public void ToEditMode()
    {
        initBasePosition();
        Begin();
        var sequence = Tweens.Sequence();
        sequence.AppendCallback(() =>
        {
            Face(craft: true);
            // Turned off before the fade, so the surplus controls take no press while they vanish.
            surplusUIGroup?.Interactable = false;
        });
        var fadeOut = Phase(FadeSeconds);
        foreach (var card in cardsOnCraftMode)
            if (card.CardFader is { } fader) fadeOut.Join(fader.DoFade(0, FadeSeconds));
        if (surplusUIGroup is { } group) fadeOut.Join(group.FadeTo(0, FadeSeconds));
        sequence.Append(fadeOut);
        sequence.AppendCallback(() =>
        {
            // The extra views go before the reload, after the shared cards and controls have
            // faded.
            foreach (var card in cardsOnCraftModeOnly) card.SceneObject.SetActive(false);
            Editor?.ReloadBinder();
        });
        var back = Phase(SlideSeconds);
        Slide(back, builderBgImageRect, bgBase.X);
        Slide(back, deckNameAndSegButtonRect, nameBase.X);
        Slide(back, nextButtonImageRect, nextBase.X);
        sequence.Append(back);
        var fadeIn = Phase(FadeSeconds);
        foreach (var card in cardsOnEditMode)
            if (card.CardFader is { } fader) fadeIn.Join(fader.DoFade(1, FadeSeconds));
        sequence.Append(fadeIn);
        sequence.AppendCallback(() =>
        {
            // Only at the end, long after its alpha has reached 0; the next ToCraftMode activates
            // it again.
            surplusUIGroup?.SceneObject.SetActive(false);
            End();
        });
        Run(sequence);
    }

    private void Begin()
    {
        switching = true;
        modeChangeButton?.Interactable = false;
    }

    /// <summary>
    /// Reached only as a sequence's last step, so the button stays off until the sequence has
    /// played through.
    /// </summary>
    private void End()
    {
        modeChangeButton?.Interactable = true;
        switching = false;
    }

    /// <summary>
    /// The picture names the mode a press leads to, so craft mode shows the edit picture. The
    /// button's target graphic follows the visible one.
    /// </summary>
    private void Face(bool craft)
    {
        craftButtonImage?.SceneObject.SetActive(craft);
        editButtonImage?.SceneObject.SetActive(!craft);
        modeChangeButton?.TargetGraphic = craft ? craftButtonImage : editButtonImage;
    }

    // A step of fixed length whatever it holds.
    private static Sequence Phase(float seconds) => Tweens.Sequence().Append(Tweens.Wait(seconds));

    /// <summary>
    /// Reads Y and Z when the sequence is built and changes X alone. A null part adds nothing, and
    /// the phase keeps its length.
    /// </summary>
    private static void Slide(Sequence into, RectTransform? rect, float x)
    {
        if (rect is null) return;
        var at = rect.Transform.LocalPosition;
        into.Join(rect.Transform.MoveLocalTo(at with { X = x }, SlideSeconds).WithEase(Ease.InExpo));
    }

    private void Run(Sequence sequence)
    {
        if (Editor is { } editor) editor.JoinTween(sequence);
    }
}
