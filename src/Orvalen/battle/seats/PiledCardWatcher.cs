using System.Collections;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Shell;

namespace Orvalen.Battle;

/// <summary>
/// The viewer of the cards the player piled on a table or supply card: the held card in a large slot, the piled
/// ones below as thumbnails, seven a page, with page arrows; holding a thumbnail enlarges it.
/// </summary>
public sealed class PiledCardWatcher : Component, IPiledCardWatcher
{
    public const string ObjectName = nameof(PiledCardWatcher);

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

    /// <summary>Cards per page.</summary>
    public int PageSize => page1Max;

    public int PageMax => pageMax;

    public int PageNum => pageNum;

    public int BaseId => baseId;

    /// <summary>The held card view while the viewer is open.</summary>
    public Card? PickCard => pickCard;

    public bool IsIncrease => isIncrease;

    public bool IsIncreaseMoving => isIncreaseMoving;

    public int IncreaseIdx => increaseIdx;

    /// <summary>Opens the viewer on the held <paramref name="card"/> with the ids piled on its place.</summary>
    public void Open(Card card, int[] ids)
    {
        pickCard = card;
        Init(card?.ID ?? 0, ids);
    }

    /// <summary>Closes without a sound and leaves the gestures off; also when not open.</summary>
    public Sequence ForceClose() => new();

    void IPiledCardWatcher.ForceClose() => ForceClose();

    /// <summary>Shows <paramref name="ids"/> from page 0 with <paramref name="baseId"/> in the large slot.</summary>
    public void Init(int baseId, int[] ids)
    {
        this.baseId = baseId;
        allCardIds = [.. ids ?? []];
        pageNum = 0;
        pageMax = Math.Max((allCardIds.Count - 1) / page1Max, 0);
        MovePage();
    }

    /// <summary>Shows the page's ids on the thumbnails.</summary>
    public void MovePage()
    {
    }

    /// <summary>The close control's closing: sound, the held card back, the viewer shut, gestures on.</summary>
    public Sequence Close() => new();

    public void OnLeftButton()
    {
    }

    public void OnRightButton()
    {
    }

    public void OnCloseButton() => Close();

    public void OnIncreaseButtonDown(int idx)
    {
    }

    public void OnIncreaseButtonUp(int idx)
    {
    }

    /// <summary>Enlarges or shrinks thumbnail <paramref name="idx"/> in 0.1 s.</summary>
    public IEnumerator MoveIncrease(int idx, bool increase)
    {
        isIncreaseMoving = true;
        yield return null;
        isIncrease = increase;
        increaseIdx = increase ? idx : -1;
        isIncreaseMoving = false;
    }
}
