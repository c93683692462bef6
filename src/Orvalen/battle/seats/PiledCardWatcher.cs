using System.Collections;
using System.Globalization;
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Battle;

/// <summary>
/// The viewer of the cards the player piled on a table or supply card: the held card in a large slot, the piled
/// ones below as thumbnails, seven a page, with page arrows; holding a thumbnail enlarges it. The component's
/// object stays active; <see cref="Window"/> is what opens and closes, by its vertical scale.
/// </summary>
public sealed class PiledCardWatcher : Component, IPiledCardWatcher
{
    public const string ObjectName = nameof(PiledCardWatcher);

    public const float OpenSeconds = 0.2f;
    public const float ZoomSeconds = 0.1f;
    public const float ZoomScale = 200f;
    public const float ThumbnailScale = 100f;
    public const float ZoomDepth = -20f;
    public const float ThumbnailDepth = -10f;

#pragma warning disable IDE1006 // kept: the viewer's field names
    public Label? Title;
    public Button? LeftButton;
    public Button? RightButton;
    public Button? CloseButton;
    public IWatchCard[] PiledCards = [];
    public IWatchCard? FeatureCard;

    private Card? pickCard;
    private readonly int page1Max = 7;
    private int pageMax;
    private int pageNum;
    private int baseId;
    private List<int> allCardIds = [];
    private bool isIncreaseMoving;
    private bool isIncrease;
    private int increaseIdx = -1;
#pragma warning restore IDE1006

    /// <summary>The panel that opens and closes by its vertical scale (the layout's).</summary>
    public SceneObject? Window;

    /// <summary>Cards per page.</summary>
    public int PageSize => page1Max;

    public int PageMax => pageMax;

    public int PageNum => pageNum;

    public int BaseId => baseId;

    public IReadOnlyList<int> AllCardIds => allCardIds;

    /// <summary>The held card view while the viewer is open.</summary>
    public Card? PickCard => pickCard;

    public bool IsIncrease => isIncrease;

    public bool IsIncreaseMoving => isIncreaseMoving;

    public int IncreaseIdx => increaseIdx;

    protected override void OnStart()
    {
        // The slots keep their card views for the life of the scene: taken once here, not per opening.
        FeatureCard?.SetParent(this);
        foreach (var slot in PiledCards) slot.SetParent(this);
        if (Window is { } window)
        {
            window.Transform.LocalScale = window.Transform.LocalScale with { Y = 0 };
            window.SetActive(false);
        }
    }

    /// <summary>Opens the viewer on the held <paramref name="card"/> with the ids piled on its place.</summary>
    public void Open(Card card, int[] ids)
    {
        ArgumentNullException.ThrowIfNull(card);
        Sound.PlaySe(Sound.SE.Select1);
        pickCard = card;
        Title?.Text = ConstPhrase.CardWatchTitle;
        InputGestureManager.Instance?.AllOff("PiledCardWatcher:Open");
        // The viewer's opening is made before the flight, so each frame the flight aims where the slot stands then.
        if (Window is { } window)
        {
            window.SetActive(true);
            window.Transform.ScaleAxisTo(1, 1, OpenSeconds).Play();
        }
        Fly(card);
        Init(card.ID, ids ?? []);
    }

    // The release that switching gestures off gave the card springs it home; the flight to the slot replaces it.
    private void Fly(Card card)
    {
        if (FeatureCard?.Scaler?.Parent is not { } place) return;
        card.Transform.KillTweens();
        var fly = new Sequence();
        if (card.cardObject is { } body)
        {
            body.Transform.KillTweens();
            fly.Join(body.Transform.ScaleTo(place.LocalScale, OpenSeconds));
        }
        // The slot opens with the viewer's scale meanwhile: the flight follows where it stands.
        var move = card.Transform.MoveTo(place.Position, OpenSeconds);
        move.OnUpdate(() => move.Retarget(place.Position));
        fly.Join(move);
        fly.AppendCallback(() =>
        {
            if (ReferenceEquals(pickCard, card)) card.Transform.Position = place.Position;
        });
        fly.Play();
    }

    /// <summary>Closes without a sound and leaves the gestures off; also when not open.</summary>
    public Sequence ForceClose() => Closing(gesturesOn: false);

    void IPiledCardWatcher.ForceClose() => ForceClose();

    /// <summary>Shows <paramref name="ids"/> from page 0 with <paramref name="baseId"/> in the large slot.</summary>
    public void Init(int baseId, int[] ids)
    {
        ArgumentNullException.ThrowIfNull(ids);
        this.baseId = baseId;
        allCardIds = [.. ids];
        FeatureCard?.SetCard(baseId);
        pageNum = 0;
        pageMax = Math.Max((allCardIds.Count - 1) / page1Max, 0);
        LeftButton?.SceneObject.SetActive(false);
        RightButton?.SceneObject.SetActive(pageMax != 0);
        MovePage();
    }

    /// <summary>Shows the page's ids on the thumbnails.</summary>
    public void MovePage()
    {
        for (int i = 0; i < PiledCards.Length; i++)
        {
            var slot = PiledCards[i];
            int j = page1Max * pageNum + i;
            bool shown = j < allCardIds.Count;
            slot.Body?.SetActive(shown);
            if (shown) slot.SetCard(allCardIds[j]);
        }
    }

    /// <summary>The close control's closing: sound, the held card back, the viewer shut, gestures on.</summary>
    public Sequence Close()
    {
        Sound.PlaySe(Sound.SE.Select1);
        return Closing(gesturesOn: true);
    }

    private Sequence Closing(bool gesturesOn)
    {
        var seq = new Sequence();
        if (pickCard is { } held)
        {
            seq.AppendCallback(() => SpringBack(held));
            if (held.cardObject is { } body && StillHeld(held)) seq.Join(body.Transform.ScaleTo(Vector3.One, OpenSeconds));
            else seq.AppendInterval(OpenSeconds);
            seq.AppendCallback(() =>
            {
                if (ReferenceEquals(pickCard, held)) pickCard = null;
            });
        }
        if (Window is { } window)
        {
            seq.Append(window.Transform.ScaleAxisTo(1, 0, OpenSeconds));
            seq.AppendCallback(() => window.SetActive(false));
        }
        if (gesturesOn) seq.AppendCallback(() => InputGestureManager.Instance?.AllOn("PiledCardWatcher:Close"));
        seq.Play();
        return seq;
    }

    // A view given back to the pool while the viewer was open may show another card elsewhere now: it is only forgotten.
    private void SpringBack(Card held)
    {
        if (StillHeld(held))
        {
            held.GestureUpHandler();
            return;
        }
        Logger.Write(LogLevel.LogYellow, "PiledCardWatcher: the held card view was reused meanwhile; not sprung back",
            held.ID.ToString(CultureInfo.InvariantCulture), held.Holder.ToString());
    }

    private bool StillHeld(Card held) =>
        held.IsAlive() && held.ID == baseId && held.Holder is Card.CardHolder.Table or Card.CardHolder.Supply;

    public void OnLeftButton()
    {
        if (pageNum <= 0) return;
        Sound.PlaySe(Sound.SE.Beep2);
        pageNum--;
        if (pageNum == 0) LeftButton?.SceneObject.SetActive(false);
        RightButton?.SceneObject.SetActive(true);
        MovePage();
    }

    public void OnRightButton()
    {
        if (pageNum >= pageMax) return;
        Sound.PlaySe(Sound.SE.Beep2);
        pageNum++;
        if (pageNum == pageMax) RightButton?.SceneObject.SetActive(false);
        LeftButton?.SceneObject.SetActive(true);
        MovePage();
    }

    public void OnCloseButton() => Close();

    public void OnIncreaseButtonDown(int idx)
    {
        if (isIncreaseMoving || isIncrease || idx < 0 || idx >= PiledCards.Length) return;
        StartRoutine(MoveIncrease(idx, true));
    }

    public void OnIncreaseButtonUp(int idx)
    {
        if (isIncreaseMoving || !isIncrease || increaseIdx != idx) return;
        StartRoutine(MoveIncrease(idx, false));
    }

    /// <summary>Enlarges or shrinks thumbnail <paramref name="idx"/> in 0.1 s.</summary>
    public IEnumerator MoveIncrease(int idx, bool increase)
    {
        isIncreaseMoving = true;
        if (idx >= 0 && idx < PiledCards.Length && PiledCards[idx].Scaler is { } scaler)
        {
            scaler.MoveZTo(increase ? ZoomDepth : ThumbnailDepth, ZoomSeconds, local: true).Play();
            scaler.ScaleTo(new Vector3(increase ? ZoomScale : ThumbnailScale), ZoomSeconds).Play();
        }
        yield return Wait.Seconds(ZoomSeconds);
        isIncrease = increase;
        increaseIdx = increase ? idx : -1;
        isIncreaseMoving = false;
    }
}
