using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Shell;

namespace Orvalen.Battle;

/// <summary>
/// The duel screen's read-only list of cards, five a page: the discard stack, the grave or any ids the controller
/// is given. Opened through <see cref="BattleController.BeginBattleCardListView"/>, closed by its close button or,
/// silently, at the end of every play phase. Pressing a thumbnail enlarges it on the duel's queue.
/// </summary>
public sealed class CardListWatcher : Component, ICardListWatcher
{
    public const string ObjectName = nameof(CardListWatcher);

#pragma warning disable IDE1006 // kept: the overlay's field names
    public Label? Title;
    public Label? Caption;
    public Button? LeftButton;
    public Button? RightButton;
    public Button? CloseButton;
    public WatchCard[] HoldCards = [];
    public float ShowUpScale = 200f;
    public float ShowUpZ = -20f;
    public float ShowDownScale = 100f;
    public float ShowDownZ = -10f;
    public float ShowUpDownAnimTime = 0.1f;
    public float OpenCloseAnimTime = 0.1f;

    private readonly int page1Max = 5;
    private int pageMax;
    private int pageNum;
    private readonly List<int> allCardIds = [];
#pragma warning restore IDE1006

    // The running open or close, so a later one replaces it instead of hiding the overlay behind it.
    private Sequence? motion;

    public int PageSize => page1Max;

    public int PageMax => pageMax;

    public int PageNum => pageNum;

    public IReadOnlyList<int> CardIds => allCardIds;

    /// <summary>Made once with the duel screen: every slot takes its card view and the overlay hides.</summary>
    public void Create()
    {
        foreach (var slot in HoldCards) slot.SetParent(null);
        SceneObject.SetActive(false);
        Transform.LocalScale = Transform.LocalScale with { Y = 0 };
    }

    /// <summary>Lists <paramref name="ids"/> from page 0; a new list while open replaces the old one.</summary>
    public void Open(int[] ids, string title, string caption)
    {
        Title?.Text = title ?? "";
        Caption?.Text = caption ?? "";
        InputGestureManager.Instance?.AllOff("CardListWatcher:Open");
        Sound.PlaySe(Sound.SE.Select1);
        allCardIds.Clear();
        allCardIds.AddRange(ids ?? []);
        pageNum = 0;
        pageMax = Math.Max((allCardIds.Count - 1) / page1Max, 0);
        LeftButton?.SceneObject.SetActive(false);
        RightButton?.SceneObject.SetActive(pageMax > 0);
        MovePage();
        motion?.Kill();
        SceneObject.SetActive(true);
        motion = new Sequence().Append(Transform.ScaleAxisTo(1, 1, OpenCloseAnimTime)).BindTo(SceneObject);
    }

    /// <summary>The close button's closing: sound, the overlay shut, then gesture input back on. Plays by itself.</summary>
    public Sequence Close()
    {
        Sound.PlaySe(Sound.SE.Select1);
        return Shut().AppendCallback(static () => InputGestureManager.Instance?.AllOn("CardListWatcher:Close"));
    }

    /// <summary>The end of a play phase: shut without a sound, gesture input left as it is; also when not open.</summary>
    public Sequence ForceClose() => Shut();

    void ICardListWatcher.ForceClose() => ForceClose();

    public void OnCloseButton() => Close();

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

    /// <summary>Enlarges thumbnail <paramref name="idx"/> behind what the duel's queue holds.</summary>
    public void OnShowUp(int idx) => QueueZoom(idx, ShowUpZ, ShowUpScale);

    /// <summary>Brings thumbnail <paramref name="idx"/> back to rest behind what the duel's queue holds.</summary>
    public void OnShowDown(int idx) => QueueZoom(idx, ShowDownZ, ShowDownScale);

    // Slot i shows the card at i + 5 × page, at rest; slots past the list hide.
    private void MovePage()
    {
        for (int i = 0; i < HoldCards.Length; i++)
        {
            var slot = HoldCards[i];
            int at = i + page1Max * pageNum;
            bool shown = at < allCardIds.Count;
            slot.Body?.SetActive(shown);
            if (!shown) continue;
            slot.SetCard(allCardIds[at]);
            if (slot.Scaler is { } scaler)
            {
                scaler.KillTweens();
                scaler.LocalPosition = scaler.LocalPosition with { Z = ShowDownZ };
                scaler.LocalScale = new Vector3(ShowDownScale);
            }
        }
    }

    private Sequence Shut()
    {
        motion?.Kill();
        var sequence = new Sequence()
            .Append(Transform.ScaleAxisTo(1, 0, OpenCloseAnimTime))
            .AppendCallback(() => SceneObject.SetActive(false))
            .BindTo(SceneObject);
        motion = sequence;
        return sequence;
    }

    // A press comes from the slot's control, outside any queued action. A main sequence that is already playing
    // would play an appended step at once, beside the table's animations; the zoom then waits out what remains of
    // it on a sequence of its own, as the controller's lanes do.
    private void QueueZoom(int idx, float z, float scale)
    {
        if (idx < 0 || idx >= HoldCards.Length || HoldCards[idx].Scaler is not { } scaler) return;
        var zoom = new Sequence()
            .Append(scaler.MoveZTo(z, ShowUpDownAnimTime, local: true))
            .Join(scaler.ScaleTo(scale, ShowUpDownAnimTime));
        if (BattleController.Instance is not { } controller)
        {
            zoom.BindTo(SceneObject);
            return;
        }
        var main = controller.mainSequence;
        if (main is { IsActive: true, IsComplete: false, IsOpen: false })
        {
            float left = main.FullDuration - main.Elapsed;
            new Sequence()
                .AppendInterval(float.IsFinite(left) ? Math.Max(0f, left) : 0f)
                .Append(zoom)
                .BindTo(SceneObject);
            return;
        }
        controller.AddTween(zoom);
    }
}
