using System.Globalization;
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Battle;

/// <summary>
/// The duel screen's modal selection dialog: cards from a list, die colours, or one of a few text choices. Every
/// tap goes to the server as a select or clear request; the display changes only when the server confirms. Long
/// card lists page one candidate at a time with a short slide; the dialog can be lowered to look at the table and
/// closes when the server ends the prompt. Three locks keep at most one request outstanding (a single-choice swap
/// excepted). Main thread only.
/// </summary>
public sealed class CardSelector : Component
{
    public const string ObjectName = nameof(CardSelector);

    /// <summary>The slots: five shown and the spare, last.</summary>
    public const int SlotCount = 6;

    /// <summary>Seconds after a tap during which the shown dialog takes no other.</summary>
    public const float TapLockSeconds = 0.3f;

    public const float OpenSeconds = 0.2f;

    public const float CloseSeconds = 0.2f;

    public const float UpDownSeconds = 0.1f;

    public const float ChoiceWidth = 280f;

    private const string NumMark = "__NUM__";

#pragma warning disable IDE1006 // kept: the dialog's field names
    public Label? Title;
    public Label? Caption;
    public Label? Counter;
    public Button? UpDownButton;
    public Image? UpDownImage;
    public Sprite? UpButtonSprite;
    public Sprite? DownButtonSprite;
    public Button? LeftButton;
    public Button? RightButton;
    public Button? OKButton;
    public SelectCard[] SelectCards = [];
    public Image[] DiceImages = [];
    public SceneObject[] ChoicesObj = [];
    public Label[] ChoicesText = [];
    public Sprite? NonCheckSprite;
    public Sprite? CheckSprite;
    public float UpPos;
    public float DownPos = -520f;
    public float CardWidth = 140f;

    private readonly List<int> allCardIds = [];
    private readonly List<int> selectedIndexis = [];
    private int may;
    private int must;
    private int selectedCount;
    private readonly int page1Max = 5;
    private int pageMax;
    private int pageNum;
    private readonly float moveTime = 0.2f;
    private bool bUp = true;
    private bool serverWaiting;
    private bool toggleWaiting;
    private bool lockWaiting;
    private bool diceAndYesNo;
#pragma warning restore IDE1006

    // Counts openings, so a close still playing from the last prompt neither hides nor releases the next one.
    private int opening;
    private bool shown;
    private Sequence? closing;
    private readonly PageSlide slideRight = new();
    private readonly PageSlide slideLeft = new();
    private Action? relay;

    /// <summary>The spare slot, always the last.</summary>
    public SelectCard? RestCards => SelectCards.Length > 0 ? SelectCards[^1] : null;

    public bool IsServerWaiting => serverWaiting || toggleWaiting || lockWaiting;

    internal bool ServerWaiting => serverWaiting;

    internal bool ToggleWaiting => toggleWaiting;

    internal bool LockWaiting => lockWaiting;

    public int May => may;

    public int Must => must;

    public int SelectedCount => selectedCount;

    public int PageNum => pageNum;

    public int PageMax => pageMax;

    public bool IsUp => bUp;

    /// <summary>True in the die and text modes.</summary>
    public bool DiceAndYesNo => diceAndYesNo;

    /// <summary>True from the opening's show until the close has played.</summary>
    public bool IsShown => shown;

    public IReadOnlyList<int> Candidates => allCardIds;

    public IReadOnlyList<int> SelectedPositions => selectedIndexis;

    /// <summary>Made once with the duel screen: every slot takes its card view and the dialog hides.</summary>
    public void Create()
    {
        foreach (var slot in SelectCards) slot.SetParent(this);
        SceneObject.SetActive(false);
        Transform.LocalScale = Transform.LocalScale with { Y = 0 };
    }

    // Openings.

    public void StartSelectCard(int[] card_id, int mayNum, int mustNum, int powerID) => Open(card_id, mayNum, mustNum, powerID);

    public void StartSelectDice(int[] colors, int mayNum, int mustNum, int powerID) => OpenChoiceDice(colors, mayNum, mustNum, powerID);

    public void StartSelectChoicese(string[] texts, int mayNum, int mustNum, int powerID, int defaultIndex, string replaceText) =>
        OpenChoices(texts, mayNum, mustNum, powerID, defaultIndex, replaceText);

    public void StartSelectChoiceseText(int titleKind, int captionKind, int buttonKind, int mayNum, int mustNum, int powerID, int defaultIndex, string replaceText) =>
        OpenChoicesText(titleKind, captionKind, buttonKind, mayNum, mustNum, defaultIndex, replaceText);

    /// <summary>Card mode: may 0 allows every candidate; "__NUM__" in the caption reads the must count.</summary>
    public void Open(int[]? ids, int mayNum, int mustNum, int powerID)
    {
        int[] candidates = ids ?? [];
        BeginOpening(diceAndYesNo: false, ConstPhrase.CardSelectTitle);
        lockWaiting = false;
        may = mayNum == 0 ? candidates.Length : mayNum;
        must = mustNum;
        selectedCount = 0;
        SetCaption(ConstPhrase.GetSelectPhrase(powerID, [mayNum, mustNum]).Replace(NumMark, mustNum.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
        Init(candidates);
        serverWaiting = false;
        Raise();
    }

    /// <summary>Die-colour mode: each slot's die image shows its candidate's colour.</summary>
    public void OpenChoiceDice(int[]? colors, int mayNum, int mustNum, int powerID)
    {
        BeginOpening(diceAndYesNo: true, ConstPhrase.DiceColorSelectTitle);
        may = mayNum;
        must = mustNum;
        selectedCount = 0;
        SetCaption(ConstPhrase.GetSelectPhrase(powerID, [mayNum, mustNum]));
        InitDice(colors ?? []);
        serverWaiting = false;
        Raise();
    }

    /// <summary>Yes/no mode; the default choice is requested as the dialog opens.</summary>
    public void OpenChoices(string[]? texts, int mayNum, int mustNum, int powerID, int defaultIndex, string replaceNum)
    {
        BeginOpening(diceAndYesNo: true, ConstPhrase.ChoicesSelectTitle);
        serverWaiting = false;
        may = mayNum;
        must = mustNum;
        selectedCount = 0;
        SetCaption(Replaced(ConstPhrase.GetSelectPhrase(powerID, [mayNum, mustNum]), replaceNum));
        InitChoices(texts ?? [], defaultIndex);
        Raise();
    }

    /// <summary>Power-text mode: title and buttons by kind (kind 1 for any other), caption by its kind.</summary>
    public void OpenChoicesText(int titleKind, int captionKind, int buttonKind, int mayNum, int mustNum, int defaultIndex, string replaceNum)
    {
        if (!ConstPhrase.SelectTitlePhrases.TryGetValue(titleKind, out var title))
        {
            Logger.Write(LogLevel.LogYellow, "CardSelector: no title kind", titleKind.ToString(CultureInfo.InvariantCulture));
            title = ConstPhrase.CardSelectTitle;
        }
        if (!ConstPhrase.SelectButtonPhrases.TryGetValue(buttonKind, out var buttons))
        {
            Logger.Write(LogLevel.LogYellow, "CardSelector: no button kind", buttonKind.ToString(CultureInfo.InvariantCulture));
            buttons = ConstPhrase.SelectButtonPhrases.TryGetValue(1, out var yesNo) ? yesNo : [ConstPhrase.ChoicesYes, ConstPhrase.ChoicesNo];
        }
        BeginOpening(diceAndYesNo: true, title);
        serverWaiting = false;
        may = mayNum;
        must = mustNum;
        selectedCount = 0;
        SetCaption(Replaced(ConstPhrase.GetSelectPhrase(captionKind, [mayNum, mustNum]), replaceNum));
        InitChoices(buttons, defaultIndex);
        Raise();
    }

    // Answers of the server.

    /// <summary>A select is confirmed: in the die and text modes <paramref name="index"/> carries the chosen value.</summary>
    public void SelectTmpCardSuccess(int cardID, int index) => Confirm(index, select: true);

    public void ClearTmpCardSuccess(int cardID, int index) => Confirm(index, select: false);

    /// <summary>
    /// A refusal ends the wait and leaves the display: sending the opposite request would repeat without end on
    /// a second refusal and flip a slot against the server.
    /// </summary>
    public void SelectTmpCardFailure(int cardID, int index) => Refused();

    public void ClearTmpCardFailure(int cardID, int index) => Refused();

    /// <summary>The server ended the prompt: every lock clears and the dialog closes.</summary>
    public Sequence FinishTmpAction()
    {
        serverWaiting = false;
        toggleWaiting = false;
        lockWaiting = false;
        return Close();
    }

    /// <summary>Scales the dialog shut in 0.2 s; at its end it hides and the controller's dialog flag clears.</summary>
    public Sequence Close()
    {
        int closed = opening;
        return closing = new Sequence()
            .Append(Transform.ScaleAxisTo(1, 0, CloseSeconds))
            .AppendCallback(() =>
            {
                if (closed != opening) return;
                shown = false;
                SceneObject.SetActive(false);
                BattleController.Instance?.IsCardSelectorOpened = false;
            })
            .BindTo(SceneObject);
    }

    // Taps and buttons.

    public void OnSelectButton(int idx)
    {
        if (IsServerWaiting) return;
        if (idx < 0 || idx >= SelectCards.Length || !SelectCards[idx].IsShown)
        {
            Logger.Write(LogLevel.LogYellow, "CardSelector: no candidate on slot", idx.ToString(CultureInfo.InvariantCulture));
            return;
        }
        var slot = SelectCards[idx];
        Sound.PlaySe(Sound.SE.Select1);
        serverWaiting = true;
        if (shown)
        {
            lockWaiting = true;
            new Sequence().AppendInterval(TapLockSeconds).AppendCallback(() => lockWaiting = false).BindTo(SceneObject);
        }
        if (slot.Selected)
        {
            SendClear(slot.ID, slot.idx);
            return;
        }
        if (must == 1 && selectedCount == 1)
        {
            // Clears every confirmed choice, on this page or another, so the count can come back to one.
            toggleWaiting = true;
            foreach (int position in selectedIndexis.Distinct().ToArray())
                if (position != slot.idx && position >= 0 && position < allCardIds.Count)
                    SendClear(allCardIds[position], position);
        }
        SendSelect(slot.ID, slot.idx);
    }

    public void OnOKButton()
    {
        if (IsServerWaiting) return;
        Sound.PlaySe(Sound.SE.Select4);
        if (BattleController.Instance is { } controller)
        {
            if (diceAndYesNo) controller.FinishTmpSelectChoice();
            else controller.FinishTmpSelectCard();
        }
        serverWaiting = true;
    }

    /// <summary>Lowers the dialog to let the player touch the table, or raises it again.</summary>
    public void OnUpDownButton()
    {
        if (IsServerWaiting) return;
        var gestures = InputGestureManager.Instance;
        if (bUp)
        {
            UpDownImage?.Sprite = UpButtonSprite;
            Transform.MoveYTo(DownPos, UpDownSeconds, local: true);
            bUp = false;
            gestures?.AllOn("");
        }
        else
        {
            UpDownImage?.Sprite = DownButtonSprite;
            Transform.MoveYTo(UpPos, UpDownSeconds, local: true);
            bUp = true;
            gestures?.AllOff("");
        }
        Sound.PlaySe(Sound.SE.Select1);
    }

    public void OnLeftButton()
    {
        if (IsServerWaiting || pageNum <= 0) return;
        pageNum--;
        if (pageNum == 0) LeftButton?.SceneObject.SetActive(false);
        RightButton?.SceneObject.SetActive(true);
        MovePage(toRight: true);
        Sound.PlaySe(Sound.SE.CardDealShort1);
    }

    public void OnRightButton()
    {
        if (IsServerWaiting || pageNum >= pageMax) return;
        pageNum++;
        if (pageNum == pageMax) RightButton?.SceneObject.SetActive(false);
        LeftButton?.SceneObject.SetActive(true);
        MovePage(toRight: false);
        Sound.PlaySe(Sound.SE.CardDealShort1);
    }

    // What the slots ask.

    /// <summary>Adding is allowed while fewer than may are counted; removing always.</summary>
    public bool IsAddSelect(bool adding) => !adding || selectedCount < may;

    public void AddSelect(int delta)
    {
        selectedCount += delta;
        UpdateSelectCount();
    }

    /// <summary>OK while the count reaches must; the counter reads count/may unless must is 1 or the mode has none.</summary>
    public void UpdateSelectCount()
    {
        OKButton?.Interactable = selectedCount >= must;
        if (Counter is not { } counter) return;
        counter.Text = diceAndYesNo || must == 1
            ? ""
            : string.Format(CultureInfo.InvariantCulture, ConstPhrase.SelectedCount, selectedCount, may);
    }

    /// <summary>
    /// One frame's page slide: the spare slot grows in on one side while the leaving slot shrinks on the other,
    /// four tweens joined; then the row is laid out again for the new window.
    /// </summary>
    public Sequence MovePage(bool toRight)
    {
        serverWaiting = true;
        LeftButton?.Interactable = false;
        RightButton?.Interactable = false;
        if (RestCards is not { } spare || SelectCards.Length < 2)
        {
            Relay();
            return new Sequence();
        }
        Collapse(spare);
        SelectCard leaving;
        if (toRight)
        {
            spare.Cell?.Transform.SetAsFirstSibling();
            ShowCandidate(spare, pageNum);
            leaving = SelectCards[Math.Min(page1Max, SelectCards.Length - 1) - 1];
        }
        else
        {
            spare.Cell?.Transform.SetAsLastSibling();
            ShowCandidate(spare, pageNum + page1Max - 1);
            leaving = SelectCards[0];
        }
        // Each direction moves the same two slots from the same rest values every time, so its slide is made once
        // and played again.
        var slide = toRight ? slideRight : slideLeft;
        if (slide.Sequence is { IsActive: true } kept && slide.Spare == spare && slide.Leaving == leaving)
        {
            kept.Restart();
            return kept;
        }
        slide.Sequence?.Kill();
        slide.Spare = spare;
        slide.Leaving = leaving;
        var sequence = new Sequence();
        if (spare.Scaler is { } grow) sequence.Join(grow.ScaleTo(100, moveTime));
        if (spare.layoutElement is { } growCell) sequence.Join(growCell.PreferredWidthTo(CardWidth, moveTime));
        if (leaving.Scaler is { } shrink) sequence.Join(shrink.ScaleTo(0, moveTime));
        if (leaving.layoutElement is { } shrinkCell) sequence.Join(shrinkCell.PreferredWidthTo(0, moveTime));
        sequence.AppendCallback(relay ??= Relay);
        sequence.BindTo(SceneObject).KeepWhenComplete();
        return slide.Sequence = sequence;
    }

    // A page slide kept for its direction, with the two slots it moves.
    private sealed class PageSlide
    {
        public Sequence? Sequence;
        public SelectCard? Spare;
        public SelectCard? Leaving;
    }

    private void BeginOpening(bool diceAndYesNo, string title)
    {
        opening++;
        // Not shown until this opening raises it, even while the last prompt's close still plays.
        shown = false;
        BattleController.Instance?.IsCardSelectorOpened = true;
        this.diceAndYesNo = diceAndYesNo;
        Title?.Text = title;
        toggleWaiting = false;
        if (diceAndYesNo)
            BattleController.Instance?.AddFunc(static () => InputGestureManager.Instance?.AllOff("CardSelector:Open"));
    }

    private void SetCaption(string text) => Caption?.Text = text;

    private static string Replaced(string caption, string replaceText) =>
        string.IsNullOrEmpty(replaceText) ? caption : caption.Replace(NumMark, replaceText, StringComparison.Ordinal);

    // Raised, shown and grown at once, beside the duel's queue.
    private void Raise()
    {
        UpDownImage?.Sprite = DownButtonSprite;
        bUp = true;
        // A close of the last prompt still playing (on its own or in the queue) must not shrink this one.
        closing?.Kill();
        closing = null;
        Transform.KillTweens();
        Transform.MoveYTo(UpPos, 0.01f, local: true);
        SceneObject.SetActive(true);
        shown = true;
        Transform.ScaleAxisTo(1, 1, OpenSeconds);
    }

    private void Init(int[] ids)
    {
        ShowFaces(choices: false, dice: false);
        UpdateSelectCount();
        allCardIds.Clear();
        allCardIds.AddRange(ids);
        selectedIndexis.Clear();
        pageNum = 0;
        pageMax = Math.Max(allCardIds.Count - page1Max, 0);
        ShowArrows(left: false, right: pageMax > 0);
        ResetRow();
        for (int k = 0; k < SelectCards.Length; k++)
        {
            var slot = SelectCards[k];
            slot.layoutElement?.PreferredWidth = CardWidth;
            bool has = k < allCardIds.Count;
            slot.Cell?.SetActive(has);
            if (has) slot.SetCard(k, allCardIds[k], false);
        }
    }

    private void InitDice(int[] colors)
    {
        ShowFaces(choices: false, dice: true);
        UpdateSelectCount();
        allCardIds.Clear();
        allCardIds.AddRange(colors);
        selectedIndexis.Clear();
        pageMax = pageNum = 0;
        ShowArrows(left: false, right: false);
        ResetRow();
        for (int k = 0; k < SelectCards.Length; k++)
        {
            var slot = SelectCards[k];
            slot.layoutElement?.PreferredWidth = CardWidth;
            bool has = k < allCardIds.Count;
            slot.Cell?.SetActive(has);
            if (!has) continue;
            slot.SetDice(k, allCardIds[k], false);
            if (k < DiceImages.Length) DiceImages[k].Color = DieColour(allCardIds[k]);
        }
    }

    private void InitChoices(string[] texts, int defaultIndex)
    {
        ShowFaces(choices: false, dice: false);
        UpdateSelectCount();
        allCardIds.Clear();
        for (int i = 0; i < texts.Length; i++) allCardIds.Add(i);
        selectedIndexis.Clear();
        pageMax = pageNum = 0;
        ShowArrows(left: false, right: false);
        ResetRow();
        for (int k = 0; k < SelectCards.Length; k++)
        {
            var slot = SelectCards[k];
            slot.layoutElement?.PreferredWidth = ChoiceWidth;
            bool has = k < allCardIds.Count;
            slot.Cell?.SetActive(has);
            if (k < ChoicesObj.Length) ChoicesObj[k].SetActive(has);
            if (has) slot.SetDice(k, k, false);
        }
        for (int k = 0; k < Math.Min(texts.Length, ChoicesText.Length); k++) ChoicesText[k].Text = texts[k];
        // Not shown yet, so this first request starts no tap lock.
        if (defaultIndex >= 0 && defaultIndex < allCardIds.Count) OnSelectButton(defaultIndex);
        else Logger.Write(LogLevel.LogYellow, "CardSelector: default index", defaultIndex.ToString(CultureInfo.InvariantCulture), "outside the choices; nothing requested");
    }

    private void ShowFaces(bool choices, bool dice)
    {
        foreach (var face in ChoicesObj) face.SetActive(choices);
        foreach (var image in DiceImages) image.SceneObject.SetActive(dice);
    }

    private void ShowArrows(bool left, bool right)
    {
        LeftButton?.SceneObject.SetActive(left);
        RightButton?.SceneObject.SetActive(right);
    }

    // The five window slots at rest, the spare collapsed: a prompt ended mid-slide leaves none shrunk.
    private void ResetRow()
    {
        var spare = RestCards;
        foreach (var slot in SelectCards)
        {
            if (slot == spare) Collapse(slot);
            else slot.Scaler?.LocalScale = new Vector3(100);
        }
        spare?.Cell?.Transform.SetAsLastSibling();
    }

    private static void Collapse(SelectCard slot)
    {
        slot.layoutElement?.PreferredWidth = 0;
        slot.Scaler?.LocalScale = Vector3.Zero;
    }

    private void ShowCandidate(SelectCard slot, int position)
    {
        if (position < 0 || position >= allCardIds.Count)
        {
            slot.Cell?.SetActive(false);
            return;
        }
        slot.Cell?.SetActive(true);
        slot.SetCard(position, allCardIds[position], selectedIndexis.Contains(position));
    }

    // After a slide: the five slots show the window at rest, the spare collapses, the arrows and taps come back.
    private void Relay()
    {
        var spare = RestCards;
        for (int k = 0; k < SelectCards.Length; k++)
        {
            var slot = SelectCards[k];
            if (slot == spare) continue;
            ShowCandidate(slot, pageNum + k);
            slot.Scaler?.LocalScale = new Vector3(100);
            slot.layoutElement?.PreferredWidth = CardWidth;
        }
        if (spare is not null)
        {
            Collapse(spare);
            spare.Cell?.Transform.SetAsLastSibling();
        }
        RightButton?.Interactable = true;
        LeftButton?.Interactable = true;
        serverWaiting = false;
    }

    private void Confirm(int index, bool select)
    {
        int position = diceAndYesNo ? allCardIds.IndexOf(index) : index;
        if (position < 0 || position >= allCardIds.Count)
        {
            Logger.Write(LogLevel.LogYellow, "CardSelector: a confirmation for no candidate", index.ToString(CultureInfo.InvariantCulture));
            serverWaiting = false;
            return;
        }
        if (select) selectedIndexis.Add(position);
        else selectedIndexis.Remove(position);
        int slot = position - pageNum;
        if (slot >= 0 && slot < SelectCards.Length && SelectCards[slot].idx == position)
        {
            // Only toward the confirmed state: a clear never checks a slot.
            if (SelectCards[slot].Selected != select) SelectCards[slot].Select();
        }
        else if (IsAddSelect(select))
            // A candidate outside the window still counts, so the OK button and a single-choice swap see it.
            AddSelect(select ? 1 : -1);
        serverWaiting = false;
        if (toggleWaiting) toggleWaiting = selectedCount != must;
    }

    private void Refused()
    {
        serverWaiting = false;
        toggleWaiting = false;
    }

    private void SendSelect(int id, int position)
    {
        if (BattleController.Instance is not { } controller) return;
        if (diceAndYesNo) controller.SelectSelectChoice(id);
        else controller.SelectTmpCard(id, position);
    }

    private void SendClear(int id, int position)
    {
        if (BattleController.Instance is not { } controller) return;
        if (diceAndYesNo) controller.ClearSelectChoice(id);
        else controller.ClearTmpCard(id, position);
    }

    // The die colours of the table's dice; a colour without a face shows the blank face's white.
    private static Color DieColour(int color)
    {
        var set = OVConstant.Instance?.ColorSet ?? CardTemplate.DefaultColorSet;
        return color >= 0 && color < Dice.FaceCount && color < set.Count ? set[color] : Color.White;
    }
}
