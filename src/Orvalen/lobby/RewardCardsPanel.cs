using System.Collections;
using System.Globalization;
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Shell;
using static Orvalen.Shell.ScreenBuilder;

namespace Orvalen.Lobby;

/// <summary>
/// The ranking reward: the player picks a card rarity among those the present's rank allows, the lobby server
/// answers with three cards and the panel turns them face up one after another. Its animations join the lobby's
/// main sequence. The rank, the card ids and the reply itself are server data: a rank outside the table offers no
/// rarity, only the first three ids are shown, and a panel waits for its cards at most
/// <see cref="BaseController.ServerTimeOut"/> seconds.
/// </summary>
public sealed class RewardCardsPanel : Component, IRewardCardsPopup
{
    public const string NoChoice = "---";
    public const string SevenPlus = "7+";
    public const float MoveSeconds = 0.5f;

    /// <summary>Where the panel is: choosing, waiting for the cards, showing them, or closed.</summary>
    public enum PanelState
    {
        Closed,
        Choosing,
        WaitingForCards,
        CardsShown,
    }

#pragma warning disable IDE1006 // kept: the panel's scene references
    public Image? dontTouch;
    public Button? cancelButton;
    public Button? okButton;
    public RectTransform? panelRect;
    public RewardCard?[] rewardCards = new RewardCard?[3];
    public Dropdown? dropDown;
    public Label? dropDownLabel;
    public Vector3 rewardCardsPosFrom = new(0, -420, 0);
    public Vector3 rewardCardsPosTo = new(0, 20, 0);
    public Vector3 rewardCardsRotateFrom = new(0, 180, 0);
    public Vector3 rewardCardsRotateTo = Vector3.Zero;
    public Vector3 rewardCardsPanelPosFrom = new(0, -760, 0);
    public Vector3 rewardCardsPanelPosTo = Vector3.Zero;
    public NoticeInventory? noticeInventory;
    public bool completed;
#pragma warning restore IDE1006

    private Routine? waiting;

    public PanelState State { get; private set; }

    /// <summary>The seconds of waiting for the cards counted so far.</summary>
    internal int WaitedSeconds { get; private set; }

    private static Action<Sound.SE> PlaySe => MetaScreen.PlaySe;

    public void ShowPanel(NoticeInventory ni)
    {
        dontTouch?.SceneObject.SetActive(true);
        panelRect?.SceneObject.SetActive(true);
        noticeInventory = ni;
        var first = ni.Notice?.NoticeTreasures is { Count: > 0 } treasures ? treasures[0] : null;
        initDropDown(first?.Rank);
        State = PanelState.Choosing;
        var show = new Sequence();
        if (panelRect is not null) show.Join(panelRect.Transform.MoveYTo(rewardCardsPanelPosTo.Y, MoveSeconds, local: true).WithEase(Ease.OutExpo));
        foreach (var card in rewardCards)
            if (card is not null) show.Join(card.Transform.MoveYTo(rewardCardsPosTo.Y, MoveSeconds, local: true).WithEase(Ease.OutExpo));
        Join(show);
    }

    /// <summary>The choices for <paramref name="rank"/>: "---", then the table's rarities up to its first 0, 7 as "7+"; a rank outside the table offers only "---".</summary>
#pragma warning disable IDE1006 // kept: the panel's own name for it
    internal void initDropDown(int? rank)
#pragma warning restore IDE1006
    {
        completed = false;
        dropDown?.Interactable = true;
        foreach (var card in rewardCards)
            if (card is not null) card.ShowBack(rewardCardsRotateFrom);
        okButton?.Interactable = false;
        cancelButton?.Interactable = true;
        if (dropDown is null) return;
        dropDown.ClearOptions();
        var options = new List<string> { NoChoice };
        if (rank is not { } r || r < 0 || r >= Const.RankToRewardRarity.Length)
            Logger.Write(LogLevel.LogYellow, "RewardCardsPanel: no rarity for rank", rank?.ToString(CultureInfo.InvariantCulture) ?? "(no treasure)");
        else
            foreach (var rarity in Const.RankToRewardRarity[r])
            {
                if (rarity == 0) break;
                options.Add(rarity == 7 ? SevenPlus : rarity.ToString(CultureInfo.InvariantCulture));
            }
        dropDown.AddOptions(options);
        dropDown.SetValueWithoutNotify(0);
        dropDown.RefreshShownValue();
        dropDownLabel?.Text = NoChoice;
    }

    private string Caption => dropDownLabel?.Text ?? (dropDown is { } d && d.Value >= 0 && d.Value < d.Options.Count ? d.Options[d.Value].Text : NoChoice);

    public void RarityChanged()
    {
        if (dropDown is { } d && dropDownLabel is { } label && d.Value >= 0 && d.Value < d.Options.Count) label.Text = d.Options[d.Value].Text;
        okButton?.Interactable = State == PanelState.Choosing && Caption != NoChoice;
    }

    public void OkButtonClickHandler()
    {
        SetButtonInteractable(false);
        if (completed)
        {
            HidePanel();
            return;
        }
        if (noticeInventory is not { } ni || Caption == NoChoice) return;
        dropDown?.Interactable = false;
        var rarity = Caption == SevenPlus ? 7 : int.Parse(Caption, NumberStyles.None, CultureInfo.InvariantCulture);
        PanelRequests.ReadNoice(ni.InventoryID, rarity);
        ni.UpdateNoticeReaded(Const.NoticeStateReaded);
        State = PanelState.WaitingForCards;
        StopRoutine(waiting);
        waiting = StartRoutine(WaitForCards());
    }

    // A reply that never comes would leave the panel with every control off: after the screens' time-out the
    // panel closes and asks for fresh lists, where the present shows as read.
    private IEnumerator WaitForCards()
    {
        var start = Host.Time.Time;
        WaitedSeconds = 0;
        while (State == PanelState.WaitingForCards)
        {
            yield return Wait.Seconds(1);
            if (State != PanelState.WaitingForCards) yield break;
            WaitedSeconds = (int)(Host.Time.Time - start);
            if (WaitedSeconds <= BaseController.ServerTimeOut) continue;
            Logger.Write(LogLevel.LogRed, "RewardCardsPanel: no cards came for notice", noticeInventory?.InventoryID ?? 0, "- closing");
            BaseController.Alert(BaseController.TimeOutAlertText);
            HidePanel();
            PanelRequests.UpdateNotice();
            yield break;
        }
    }

    public void ChancelButtonClickOkHandler() => HidePanel();

    /// <summary>Turns the drawn cards face up, 0.5 s apart; OK closes once the last one has turned.</summary>
    public void OpenCards(int[] cardIds)
    {
        if (State != PanelState.WaitingForCards)
        {
            Logger.Write(LogLevel.LogYellow, "RewardCardsPanel: cards", cardIds is null ? "(none)" : string.Join(",", cardIds), "came with no panel waiting - dropped");
            return;
        }
        StopRoutine(waiting);
        waiting = null;
        var ids = cardIds ?? [];
        var turned = Math.Min(Math.Min(ids.Length, rewardCards.Length), 3);
        if (ids.Length != 3) Logger.Write(LogLevel.LogYellow, "RewardCardsPanel:", ids.Length, "cards came, showing", turned);
        State = PanelState.CardsShown;
        Logger.Log("RewardCardsPanel: turning over", string.Join(",", ids.Take(turned)));
        var all = new Sequence();
        for (var k = 0; k < turned; k++)
        {
            if (rewardCards[k] is not { } card) continue;
            card.SetCard(ids[k]);
            var turn = new Sequence();
            if (k > 0) turn.AppendInterval(MoveSeconds * k);
            turn.Append(card.Transform.RotateTo(rewardCardsRotateTo, MoveSeconds, local: true).WithEase(Ease.OutExpo));
            all.Join(turn);
        }
        all.AppendCallback(() =>
        {
            completed = true;
            okButton?.Interactable = true;
        });
        Join(all);
    }

    /// <summary>The present whose cards the panel is waiting for; none otherwise, so a stray reply removes no present.</summary>
    public NoticeInventory? GetNoticeInventory() => State == PanelState.WaitingForCards ? noticeInventory : null;

    public void HidePanel()
    {
        StopRoutine(waiting);
        waiting = null;
        dontTouch?.SceneObject.SetActive(false);
        if (dropDown is { } d)
        {
            d.SetValueWithoutNotify(0);
            d.Hide();
        }
        dropDownLabel?.Text = NoChoice;
        var wasCompleted = completed;
        State = PanelState.Closed;
        var hide = new Sequence();
        if (panelRect is not null) hide.Join(panelRect.Transform.MoveYTo(rewardCardsPanelPosFrom.Y, MoveSeconds, local: true).WithEase(Ease.OutExpo));
        foreach (var card in rewardCards)
            if (card is not null) hide.Join(card.Transform.MoveYTo(rewardCardsPosFrom.Y, MoveSeconds, local: true).WithEase(Ease.OutExpo));
        if (wasCompleted)
            hide.AppendCallback(() =>
            {
                PanelRequests.UpdateNotice();
                completed = false;
            });
        Join(hide);
    }

    public void SetButtonInteractable(bool b)
    {
        okButton?.Interactable = b;
        cancelButton?.Interactable = b;
    }

    // With the lobby gone (a panel in a test), the animation plays on its own.
    private static void Join(Sequence sequence)
    {
        if (LobbyController.Instance is { } lobby && lobby.IsActiveAndEnabled) lobby.JoinTween(sequence);
    }

    protected override void OnUpdate()
    {
        foreach (var card in rewardCards) card?.FaceTheViewer();
    }

    /// <summary>Builds the hidden panel on the lobby's screen, below the screen until it slides up.</summary>
    public static RewardCardsPanel Build(Transform screen)
    {
        var holder = LobbyPanelFrame.Holder(nameof(RewardCardsPanel), screen);
        var panel = holder.AddComponent<RewardCardsPanel>();
        panel.dontTouch = Fill("DontTouch", holder.Transform, LobbyPanelFrame.Dim);
        panel.dontTouch.SceneObject.SetActive(false);
        var body = Panel("RewardPanel", holder.Transform, new Vector2(0, panel.rewardCardsPanelPosFrom.Y), LobbyPanelFrame.Size, LobbyPanelFrame.PanelColor);
        panel.panelRect = body.SceneObject.GetComponent<RectTransform>();
        var title = Text("Title", body.Transform, new Vector2(-200, 245), new Vector2(460, 50), 26, Localization.Get("ランキング報酬"), TextAnchor.MiddleLeft);
        title.Font = LobbyPanelFrame.BoldFont;
        var cards = Placed<RectTransform>("Cards", body.Transform, Vector2.Zero, new Vector2(900, 400));
        for (var k = 0; k < 3; k++)
            panel.rewardCards[k] = RewardCard.Build(cards.Transform, new Vector2((k - 1) * 230, panel.rewardCardsPosFrom.Y));
        Text("RarityLabel", body.Transform, new Vector2(-330, -235), new Vector2(160, 50), 22, Localization.Get("レアリティ"));
        panel.dropDown = Dropdown("RarityDropDown", body.Transform, new Vector2(-150, -235), new Vector2(180, 50), [NoChoice], panel.RarityChanged);
        panel.dropDownLabel = panel.dropDown.CaptionText;
        panel.okButton = Button("RewardOk", body.Transform, new Vector2(150, -235), new Vector2(150, 56), "OK", panel.OkButtonClickHandler);
        panel.cancelButton = Button("RewardCancel", body.Transform, new Vector2(330, -235), new Vector2(150, 56), Localization.Get("キャンセル"), panel.ChancelButtonClickOkHandler, QuietButtonColor);
        return panel;
    }
}

/// <summary>
/// One reward card drawn in the panel: a patterned back while face down, and a face in the card's colour with
/// its name, cost and rarity; an id the master data does not know shows the blank face.
/// </summary>
public sealed class RewardCard : Component
{
    public static readonly Vector2 Size = new(200, 282);

#pragma warning disable IDE1006 // kept: the card's parts
    public SceneObject? Back;
    public SceneObject? Face;
    public Image? FaceColor;
    public Label? NameText;
    public Label? CostText;
    public Label? RarityText;
#pragma warning restore IDE1006

    /// <summary>The card id shown, 0 for the blank face.</summary>
    public int ID { get; private set; }

    /// <summary>True while the face, not the back, is towards the viewer.</summary>
    public bool FaceUp => Face?.ActiveSelf == true;

    private static readonly Color blankColor = new(0.55f, 0.55f, 0.58f, 1f);

    public void ShowBack(Vector3 eulerAngles)
    {
        Transform.LocalEulerAngles = eulerAngles;
        FaceTheViewer();
    }

    public void SetCard(int id)
    {
        var card = Models.Card.ID(id);
        if (card is null || card.Id != id)
        {
            if (id != 0) Logger.Write(LogLevel.LogYellow, "RewardCard: no card", id, "- showing the blank face");
            ID = 0;
            NameText?.Text = "";
            CostText?.Text = "";
            RarityText?.Text = "";
            FaceColor?.Color = blankColor;
            return;
        }
        ID = id;
        NameText?.Text = card.Name;
        CostText?.Text = card.Price.ToString(CultureInfo.InvariantCulture);
        RarityText?.Text = new string('★', Math.Clamp(card.Rarity, 0, 7));
        FaceColor?.Color = CardColor(card.Color);
    }

    private static Color CardColor(int color)
    {
        var set = OVConstant.Instance?.ColorSet;
        return set is not null && color >= 0 && color < set.Count ? set[color] : blankColor;
    }

    /// <summary>The back shows while the card is turned more than a quarter away from the viewer.</summary>
    public void FaceTheViewer()
    {
        var forward = Vector3.Transform(Vector3.UnitZ, Transform.LocalRotation);
        var up = forward.Z >= 0;
        Face?.SetActive(up);
        Back?.SetActive(!up);
    }

    public static RewardCard Build(Transform parent, Vector2 at)
    {
        var root = Placed<RectTransform>("RewardCard", parent, at, Size);
        var card = root.SceneObject.AddComponent<RewardCard>();
        var back = Panel("Back", root.Transform, Vector2.Zero, Size, new Color(0.2f, 0.16f, 0.35f, 1f));
        back.IsRaycastTarget = false;
        var inner = Panel("Pattern", back.Transform, Vector2.Zero, Size - new Vector2(30, 30), new Color(0.42f, 0.3f, 0.65f, 1f));
        inner.IsRaycastTarget = false;
        Panel("Mark", inner.Transform, Vector2.Zero, new Vector2(70, 70), LobbyPanelFrame.Gold).IsRaycastTarget = false;
        card.Back = back.SceneObject;
        var face = Panel("Face", root.Transform, Vector2.Zero, Size, new Color(0.95f, 0.93f, 0.86f, 1f));
        face.IsRaycastTarget = false;
        card.Face = face.SceneObject;
        card.FaceColor = Panel("FaceColor", face.Transform, new Vector2(0, 20), Size - new Vector2(24, 90), blankColor);
        card.FaceColor.IsRaycastTarget = false;
        card.NameText = Text("Name", face.Transform, new Vector2(0, -110), new Vector2(190, 34), 18);
        card.NameText.Color = Color.Black;
        card.CostText = Text("Cost", face.Transform, new Vector2(-70, 115), new Vector2(50, 40), 26);
        card.CostText.Color = Color.Black;
        card.CostText.Font = LobbyPanelFrame.BoldFont;
        card.RarityText = Text("Rarity", face.Transform, new Vector2(30, 115), new Vector2(130, 34), 18);
        card.RarityText.Color = new Color(0.75f, 0.5f, 0.05f, 1f);
        card.ShowBack(new Vector3(0, 180, 0));
        return card;
    }
}
