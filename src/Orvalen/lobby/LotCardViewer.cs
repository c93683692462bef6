using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Shell;
using CardData = Orvalen.Models.Card;
using CardView = Orvalen.Battle.Card;

namespace Orvalen.Lobby;

/// <summary>
/// The draw viewer behind the show's skip: every card of the draw, action cards first, then artifacts, then
/// monsters, each kind rarest first and then by id; ten to a page with page dots, previous, next and close.
/// </summary>
public sealed class LotCardViewer : Component
{
#pragma warning disable IDE1006 // kept: the viewer's scene references and state
    public SceneObject? Viewer;
    public Button? NextButton;
    public Button? PrevButton;
    public PageIndicator[] PageIndicators = [];
    public SceneObject? CardObjects;
    public CardView?[] Cards = new CardView?[10];
    public CanvasGroup? AnimationCardsCanvasGroup;
    public CanvasGroup? ViewCardsCanvasGroup;
    public Image? BlackOutBg;
    public Image? BlackOutForwerd;
    internal CardData[]? cardsData;
    internal int currentPage;
    public int MaxCardsNumInPage = 10;
#pragma warning restore IDE1006

    /// <summary>Canvas units between two page dots.</summary>
    public const float DotStep = 34f;

    /// <summary>The screen whose main sequence and action list the viewer uses.</summary>
    internal DarkroomController? owner;

    internal int PageCount => cardsData is { } cards ? (cards.Length + MaxCardsNumInPage - 1) / MaxCardsNumInPage : 0;

    /// <summary>The black fade over the show, then the first page fades in.</summary>
    public void Show(CardData[] cards)
    {
        ArgumentNullException.ThrowIfNull(cards);
        var show = new Sequence().BindTo(SceneObject);
        show.AppendCallback(() => BlackOutBg?.SceneObject.SetActive(true));
        if (BlackOutBg is { } bg) show.Append(bg.FadeTo(1, 0.5f));
        if (AnimationCardsCanvasGroup is { } shown) show.Join(shown.FadeTo(0, 0.5f));
        show.AppendCallback(() =>
        {
            if (BlackOutForwerd is not { } cover) return;
            cover.Color = Color.Black;
            cover.SceneObject.SetActive(true);
        });
        show.AppendInterval(0.1f);
        show.AppendCallback(() =>
        {
            initIndicator(cards.Length);
            Viewer?.SetActive(true);
            CardObjects?.SetActive(true);
            PushSetCard(cards);
        });
        show.AppendInterval(0.3f);
        if (BlackOutForwerd is { } forward) show.Append(forward.FadeTo(0, 0.5f));
        if (ViewCardsCanvasGroup is { } viewed) show.Join(viewed.FadeTo(1, 0.5f));
        show.AppendCallback(() => BlackOutForwerd?.SceneObject.SetActive(false));
        if (owner is { } screen) screen.JoinTween(show);
    }

    public void PushSetCard(CardData[] cards)
    {
        if (owner is { } screen) screen.Commands += () => SetCards(cards);
        else SetCards(cards);
    }

    /// <summary>Kind ascending, rarity descending, id ascending; equal cards keep the draw's order.</summary>
    public void SetCards(CardData[] cards)
    {
        cardsData = [.. cards.OrderBy(c => c.Kind).ThenByDescending(c => c.Rarity).ThenBy(c => c.Id)];
        currentPage = 0;
        showCards(0);
    }

#pragma warning disable IDE1006 // kept: the viewer's operation names
    public void showCards(int pageIndex)
#pragma warning restore IDE1006
    {
        var cards = cardsData ?? [];
        var start = pageIndex * MaxCardsNumInPage;
        PrevButton?.Interactable = start > 0;
        NextButton?.Interactable = start + MaxCardsNumInPage < cards.Length;
        var seen = DarkroomController.Flags();
        for (var i = 0; i < Cards.Length; i++)
        {
            if (Cards[i] is not { } view) continue;
            var at = start + i;
            if (at < 0 || at >= cards.Length)
            {
                view.SceneObject.SetActive(false);
                continue;
            }
            view.SceneObject.SetActive(true);
            var id = cards[at].Id;
            view.SetCard(id);
            view.Holder = CardView.CardHolder.DarkRoom;
            var fresh = id > 0 && !seen.HasFlag(id, FlagManager.Kind.Card) && !seen.HasFlag(id, FlagManager.Kind.DarkRoom);
            view.NewMark?.SceneObject.SetActive(fresh);
        }
        updateIngicator();
    }

    /// <summary>One dot per page; with fewer than two pages no dot shows (a short list after a long one would keep stale dots).</summary>
#pragma warning disable IDE1006 // kept: the viewer's operation names
    public void initIndicator(int cardsLength)
#pragma warning restore IDE1006
    {
        var pages = (cardsLength + 9) / 10;
        for (var i = 0; i < PageIndicators.Length; i++)
        {
            var shown = pages >= 2 && i < pages;
            PageIndicators[i].SceneObject.SetActive(shown);
            if (!shown) continue;
            PageIndicators[i].Off();
            // The row of dots stays centred under the cards.
            if (PageIndicators[i].SceneObject.GetComponent<RectTransform>() is { } place)
                place.AnchoredPosition = new System.Numerics.Vector2((i - (Math.Min(pages, PageIndicators.Length) - 1) / 2f) * DotStep, place.AnchoredPosition.Y);
        }
    }

#pragma warning disable IDE1006 // kept: the viewer's operation names
    public void updateIngicator()
#pragma warning restore IDE1006
    {
        for (var i = 0; i < PageIndicators.Length; i++)
        {
            var dot = PageIndicators[i];
            if (!dot.SceneObject.ActiveSelf) break;
            if (i == currentPage) dot.On();
            else dot.Off();
        }
    }

    /// <summary>Previous (-1) or next (+1) page; both page buttons ignore touches for 0.2 s.</summary>
    public void TurnPage(int prevOrNext)
    {
        var page = currentPage + prevOrNext;
        if (page < 0 || page >= PageCount) return;
        setButtonsEnabled(false);
        currentPage = page;
        showCards(currentPage);
        updateIngicator();
        var wait = new Sequence().BindTo(SceneObject).AppendInterval(0.2f).AppendCallback(() => setButtonsEnabled(true));
        if (owner is { } screen) screen.JoinTween(wait);
    }

#pragma warning disable IDE1006 // kept: the viewer's operation names
    public void setButtonsEnabled(bool on)
#pragma warning restore IDE1006
    {
        NextButton?.Enabled = on;
        PrevButton?.Enabled = on;
    }

    /// <summary>Every card of the draw is seen now; the cover fades in and the screen takes the controls back.</summary>
    public void ClickCloseButton()
    {
        if (cardsData is { } cards) DarkroomController.FlagSeen(cards.Select(c => c.Id));
        var close = new Sequence().BindTo(SceneObject);
        close.AppendCallback(() => BlackOutForwerd?.SceneObject.SetActive(true));
        if (BlackOutForwerd is { } cover) close.Append(cover.FadeTo(1, 0.5f));
        if (ViewCardsCanvasGroup is { } viewed) close.Join(viewed.FadeTo(0, 0.5f));
        if (owner is { } screen) screen.CloseLotSkip(close);
    }

    public void ResetUI()
    {
        cardsData = null;
        currentPage = 0;
        if (BlackOutBg is { } bg)
        {
            bg.Color = Color.Black.WithAlpha(0);
            bg.SceneObject.SetActive(false);
        }
        if (BlackOutForwerd is { } cover)
        {
            cover.Color = Color.Black;
            cover.SceneObject.SetActive(false);
        }
        Viewer?.SetActive(false);
        CardObjects?.SetActive(false);
    }
}
