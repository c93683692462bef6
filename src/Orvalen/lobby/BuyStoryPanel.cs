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
/// The episode purchase: the price in the slot's own currency (red gems or a chaosium colour), what would be left,
/// red and not buyable when that is below 0. Buying waits for the new story count, at most the screens' time-out.
/// </summary>
public class BuyStoryPanel : CharaLevelFollower
{
    public const string RedGemSprite = "UI_item_0";
    public static readonly Color Short = new(1f, 0f, 0f, 1f);

    /// <summary>Closed, open with the price shown, or buying (both buttons off) until the story count changes.</summary>
    public enum PanelState
    {
        Closed,
        Open,
        Buying,
    }

#pragma warning disable IDE1006 // kept: the panel's scene references
    public Image? RedGem;
    public Label? CurrentNumber;
    public Label? PriceNumber;
    public Label? Title;
    public Button? CancelButton;
    public Button? BuyButton;
    public SceneObject? DontTouch;
    public int storyNum;
    public int afterNum;
#pragma warning restore IDE1006

    private Routine? buying;

    public PanelState State { get; private set; }

    /// <summary>The currency priced in: 0 red gems, 1 to 5 a chaosium colour.</summary>
    public int Currency { get; private set; }

    /// <summary>The price shown.</summary>
    public int Price { get; private set; }

    /// <summary>Fills the panel for price <paramref name="num"/> in currency <paramref name="type"/> of slot <paramref name="snum"/>.</summary>
    public void SetPrice(int type, int num, int snum)
    {
        Currency = type is >= 1 and <= 5 ? type : EpisodePrice.RedGem;
        Price = num;
        ShowIcon();
        var holding = new EpisodePrice(Currency, num).Holding(Player.Instance.Avatar);
        CurrentNumber?.Text = holding.ToString(CultureInfo.InvariantCulture);
        afterNum = holding - num;
        PriceNumber?.Text = afterNum.ToString(CultureInfo.InvariantCulture);
        Title?.Text = "Episode " + snum.ToString(CultureInfo.InvariantCulture);
        CancelButton?.Interactable = true;
        storyNum = snum;
        BuyButton?.Interactable = afterNum >= 0;
        PriceNumber?.Color = afterNum < 0 ? Short : CurrentNumber?.Color ?? Color.White;
        State = PanelState.Open;
    }

    private void ShowIcon()
    {
        if (RedGem is null) return;
        if (Currency == EpisodePrice.RedGem)
        {
            if (!PanelLook.SetPooled(RedGem, RedGemSprite, PanelLook.ItemMaterial, PanelLook.ItemMask))
            {
                RedGem.Sprite = PanelLook.Disc;
                RedGem.Color = new Color(0.9f, 0.15f, 0.25f, 1f);
            }
            return;
        }
        RedGem.Sprite = PanelLook.Disc;
        RedGem.Material = null;
        RedGem.Color = PanelLook.ColorOf(Currency);
    }

    public void Buy()
    {
        if (State != PanelState.Open || afterNum < 0) return;
        BuyButton?.Interactable = false;
        CancelButton?.Interactable = false;
        State = PanelState.Buying;
        if (Library.CharaID(Player.Instance.StoryCharaID) is { } lib) PanelRequests.BuyStory(lib.Id, storyNum);
        StopRoutine(buying);
        buying = StartRoutine(WaitForPurchase());
    }

    // A purchase the server never answers would leave both buttons off: after the screens' time-out the panel closes.
    private IEnumerator WaitForPurchase()
    {
        var start = Host.Time.Time;
        while (State == PanelState.Buying)
        {
            yield return Wait.Seconds(1);
            if (State != PanelState.Buying || Host.Time.Time - start <= ServerTimeOut) continue;
            Logger.Write(LogLevel.LogRed, "BuyStoryPanel: no answer to buying episode", storyNum, "- closing");
            Alert(TimeOutAlertText);
            buying = null;
            Cancel();
            yield break;
        }
    }

    public void Cancel()
    {
        StopRoutine(buying);
        buying = null;
        State = PanelState.Closed;
        DontTouch?.SetActive(false);
        PanelLook.ScaleOut(SceneObject);
    }

    // The lobby protocol sends no chaosium totals after a purchase: the colour paid is lowered here until the next
    // avatar record or crafting reply sets the server's totals.
    protected override void CharaLevelsChanged()
    {
        if (!IsActiveAndEnabled || State == PanelState.Closed) return;
        var lib = Library.CharaID(Player.Instance.StoryCharaID);
        if (State == PanelState.Buying && Currency != EpisodePrice.RedGem && lib is not null && Player.Instance.Avatar is { } avatar
            && avatar.IsEnableStory(lib.CharacterId, storyNum))
            Pay(avatar, Currency, Price);
        if (State == PanelState.Buying) Logger.Log("BuyStoryPanel: episode", storyNum, "bought");
        Cancel();
    }

    private static void Pay(Avatar avatar, int colour, int amount)
    {
        int[] counts = [avatar.ChaosiumWhite, avatar.ChaosiumGreen, avatar.ChaosiumBlue, avatar.ChaosiumRed, avatar.ChaosiumYellow];
        counts[colour - 1] = Math.Max(0, counts[colour - 1] - amount);
        Logger.Write(LogLevel.Log, "BuyStoryPanel: chaosium", EpisodePrice.ChaosiumWords[colour - 1], "lowered by", amount, "to", counts[colour - 1]);
        avatar.UpdateChaosium(counts[0], counts[1], counts[2], counts[3], counts[4]);
    }

    protected override void OnDisabled()
    {
        StopRoutine(buying);
        buying = null;
        if (State == PanelState.Buying) State = PanelState.Closed;
        base.OnDisabled();
    }

    public static BuyStoryPanel Build(Transform parent, SceneObject dontTouch)
    {
        var body = Panel("BuyStoryPanel", parent, Vector2.Zero, new Vector2(620, 380), LobbyPanelFrame.PanelColor);
        var panel = body.SceneObject.AddComponent<BuyStoryPanel>();
        panel.DontTouch = dontTouch;
        panel.Title = Text("Title", body.Transform, new Vector2(0, 140), new Vector2(560, 50), 32);
        panel.Title.Font = LobbyPanelFrame.BoldFont;
        Text("Question", body.Transform, new Vector2(0, 90), new Vector2(560, 40), 22, Localization.Get("このエピソードを購入しますか？"));
        panel.RedGem = Panel("RedGem", body.Transform, new Vector2(-190, 10), new Vector2(64, 64), Color.White);
        panel.RedGem.IsRaycastTarget = false;
        panel.CurrentNumber = Text("CurrentNumber", body.Transform, new Vector2(-70, 10), new Vector2(120, 56), 36);
        Text("Arrow", body.Transform, new Vector2(30, 10), new Vector2(60, 56), 36, "→");
        panel.PriceNumber = Text("PriceNumber", body.Transform, new Vector2(150, 10), new Vector2(160, 56), 40);
        panel.PriceNumber.Font = LobbyPanelFrame.BoldFont;
        panel.BuyButton = Button("BuyButton", body.Transform, new Vector2(-120, -120), new Vector2(200, 64), Localization.Get("購入"), panel.Buy);
        panel.CancelButton = Button("BuyCancel", body.Transform, new Vector2(120, -120), new Vector2(200, 64), Localization.Get("キャンセル"), panel.Cancel, QuietButtonColor);
        body.SceneObject.SetActive(false);
        return panel;
    }
}
