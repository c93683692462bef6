/*
 * Shows one story slot of a character and opens it when clicked. Build creates the objects of the
 * button, and SetStoryID then ties it to a library and a slot number. From these and the player's
 * avatar, Refresh works out whether the slot is unlocked, what it costs and whether it is
 * available, and SetContent puts that on screen. A change of character levels runs Refresh again,
 * while a click goes to OpenStory, which opens the reader for an unlocked slot and the purchase
 * panel for a locked one. EpisodePrice turns the library's price text into the currency and amount
 * used on the way.
 */
using System.Globalization;
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Shell;
using static Orvalen.Shell.ScreenBuilder;

namespace Orvalen.Lobby;

/// <summary>
/// An episode's price as its slot's price text gives it: "TR_R_GEM=>n" (red gems) or "TR_TIP_WHITE=>n" to
/// "TR_TIP_YELLOW=>n" (chaosium of that colour, 1 white to 5 yellow), n a whole number of at least 0.
/// </summary>
public readonly record struct EpisodePrice(int Currency, int Amount)
{
    /// <summary>
    /// Equals the position of RedGemWord in the word list that Parse builds; chaosium follows as 1
    /// to 5. Holding and PanelLook.ColorOf are given the same numbers, so the order can't change in
    /// one place alone.
    /// </summary>
    public const int RedGem = 0;
    public const string RedGemWord = "TR_R_GEM";

    /// <summary>The chaosium words in colour order: white 1 to yellow 5.</summary>
    public static readonly IReadOnlyList<string> ChaosiumWords = ["TR_TIP_WHITE", "TR_TIP_GREEN", "TR_TIP_BLUE", "TR_TIP_RED", "TR_TIP_YELLOW"];

    public bool IsRedGem => Currency == RedGem;

    /// <summary>The price, or none (with a log line) for a text in none of the six forms.</summary>
    public static EpisodePrice? Parse(string? text)
    {
        var value = text ?? "";
        // The position in this array becomes the currency number. "TR_TIP_BLUE=>30" matches at
        // index 3 and gives Currency 3, Amount 30.
        var words = new[] { RedGemWord }.Concat(ChaosiumWords).ToArray();
        for (var currency = 0; currency < words.Length; currency++)
        {
            var prefix = words[currency] + "=>";
            // Ordinal comparison: case counts and the culture has no say.
            if (!value.StartsWith(prefix, StringComparison.Ordinal)) continue;
            // NumberStyles.None admits digits only. A sign, a space, a separator, a missing number
            // or a value above int.MaxValue makes the parse fail, which is why Amount from here is
            // never negative.
            if (int.TryParse(value.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var amount))
                return new EpisodePrice(currency, amount);
            // The word matched but its number didn't. No other word can match the same text, so
            // the search ends and the text is reported as unreadable.
            break;
        }
        Logger.Write(LogLevel.LogYellow, "EpisodePrice: unreadable price text \"" + value + "\" - the episode is unavailable");
        return null;
    }

    /// <summary>What the avatar holds of this currency.</summary>
    public int Holding(Avatar? avatar) => avatar is null ? 0 : Currency switch
    {
        1 => avatar.ChaosiumWhite,
        2 => avatar.ChaosiumGreen,
        3 => avatar.ChaosiumBlue,
        4 => avatar.ChaosiumRed,
        5 => avatar.ChaosiumYellow,
        _ => avatar.RGems,
    };
}

/// <summary>
/// One story slot of the story screen: unavailable (grey, no reaction), locked with its price, or unlocked with a
/// book. Follows the avatar's character levels, so a purchase unlocks it and makes the next slot available.
/// </summary>
public class EpisodeButton : CharaLevelFollower
{
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

#pragma warning disable IDE1006 // kept: the button's scene references
    /// <summary>
    /// Hides a member of the same name in a base class. This is the label; the lower-case name
    /// below is the text put into it.
    /// </summary>
    public new Label? Name;
    public SceneObject? LockImage;
    public SceneObject? BookImage;
    public SceneObject? GemImage;
    public SceneObject? Tip;
    public Image? TipImage;
    public Label? Number;
    public SceneObject? NumberContent;
    public Image? CircleImage;
    public SceneObject? Content;
    public SceneObject? BuyPanel;
    public SceneObject? StoryPanel;
    public SceneObject? DontTouch;
    /// <summary>
    /// Whether the avatar has this story unlocked, as of the last Refresh.
    /// </summary>
    public bool alreadyOn;
    /// <summary>
    /// The library's id for the story; 0 means the slot has none and stays unavailable.
    /// </summary>
    public int storyId;
    /// <summary>
    /// The slot's number within the character, counted from 1. Unlock checks go by this number and
    /// not by storyId.
    /// </summary>
    public int storyNum;
    /// <summary>
    /// Written only for an available, locked slot, the one case in which OpenStory reads it.
    /// </summary>
    public int price;
    public string name = "";
    /// <summary>
    /// Holds the slot's price text from the library, which Refresh gives to EpisodePrice.Parse.
    /// </summary>
    public string type = "";
    public Library? charaLib;
#pragma warning restore IDE1006

    /// <summary>The slot's price; none when its text is unreadable (the slot is then unavailable).</summary>
    public EpisodePrice? Price { get; private set; }

    /// <summary>The slot can be opened: it has a story and a readable price, and the one before it is unlocked.</summary>
    public bool Available { get; private set; }

    /// <summary>
    /// Stores the library's data for slot i and shows it at once. The library is kept because later
    /// refreshes need its CharacterId.
    /// </summary>
    public void SetStoryID(Library l, int i)
    {
        charaLib = l;
        storyNum = i;
        storyId = l.GetStoryId(i);
        name = i.ToString(CultureInfo.InvariantCulture);
        type = l.GetPrice(i);
        Refresh();
    }

    private void Refresh()
    {
        // A level change can arrive before SetStoryID has been called; there is nothing to show
        // then.
        if (charaLib is not { } l) return;
        var avatar = Player.Instance.Avatar;
        // Comparing with true makes a missing avatar count as not unlocked.
        alreadyOn = avatar?.IsEnableStory(l.CharacterId, storyNum) == true;
        // An unlocked or storyless slot needs no price, so its text isn't parsed and can't cause a
        // log line.
        Price = alreadyOn || storyId == 0 ? null : EpisodePrice.Parse(type);
        Available = StoryOn(avatar) && (alreadyOn || Price is not null);
        SetContent();
    }

    /// <summary>
    /// Stories open in order. Slot 1 needs no predecessor, while slot 3 needs slot 2 unlocked.
    /// Refresh has already made sure that charaLib is set.
    /// </summary>
    private bool StoryOn(Avatar? avatar) =>
        storyId != 0 && (storyNum == 1 || avatar?.IsEnableStory(charaLib!.CharacterId, storyNum - 1) == true);

    private void SetContent()
    {
        var button = CircleImage?.SceneObject.GetComponent<Button>();
        // The round face stays visible in grey, but number, lock and price are hidden and the
        // button no longer reacts.
        if (!Available)
        {
            Content?.SetActive(false);
            CircleImage?.Color = Grey;
            button?.Enabled = false;
            return;
        }
        Content?.SetActive(true);
        Name?.Text = name;
        if (alreadyOn)
        {
            BookImage?.SetActive(true);
            LockImage?.SetActive(false);
            GemImage?.SetActive(false);
            Tip?.SetActive(false);
            NumberContent?.SetActive(false);
            return;
        }
        LockImage?.SetActive(true);
        NumberContent?.SetActive(true);
        BookImage?.SetActive(false);
        // Can't be null here: the slot is available and not unlocked, and Refresh allows that only
        // with a readable price.
        var cost = Price!.Value;
        // Red gem and chaosium chip share one spot beside the amount, so exactly one of them is
        // switched on.
        GemImage?.SetActive(cost.IsRedGem);
        Tip?.SetActive(!cost.IsRedGem);
        if (!cost.IsRedGem) TipImage?.Color = PanelLook.ColorOf(cost.Currency);
        price = cost.Amount;
        Number?.Text = price.ToString(CultureInfo.InvariantCulture);
        // Takes back the grey and the disabled button of an earlier refresh, for instance after
        // the slot before this one was bought.
        CircleImage?.Color = Color.White;
        button?.Enabled = true;
    }

    public void OpenStory()
    {
        // Repeats the check behind the disabled button, so a call from elsewhere can't open an
        // unavailable slot either.
        if (!Available) return;
        MetaScreen.PlaySe(Sound.SE.Button1);
        SceneObject? panel;
        StoryPanel? reader = null;
        if (alreadyOn)
        {
            reader = StoryPanel?.GetComponent<StoryPanel>();
            // Loading begins before the panel grows, and the reader's OpenStory follows only when
            // the growth is done.
            reader?.LoadStart(storyNum);
            panel = StoryPanel;
        }
        else
        {
            BuyPanel?.GetComponent<BuyStoryPanel>()?.SetPrice(Price!.Value.Currency, price, storyNum);
            panel = BuyPanel;
        }
        // Leaves before DontTouch is switched on; otherwise touches would be blocked with no panel
        // open.
        if (panel is null) return;
        DontTouch?.SetActive(true);
        // The panel's present scale is the target of the growth, so it must be read before being
        // set to zero. Zeroing comes before activation so the panel isn't seen at full size first.
        var scale = panel.Transform.LocalScale;
        panel.Transform.LocalScale = Vector3.Zero;
        panel.SetActive(true);
        var open = new Sequence();
        open.Append(panel.Transform.ScaleTo(scale, 0.1f).WithEase(Ease.OutQuad));
        if (reader is not null) open.AppendCallback(reader.OpenStory);
    }

    protected override void CharaLevelsChanged() => Refresh();

    /// <summary>A round button under <paramref name="parent"/>: the number, a book or a lock with the price and its currency.</summary>
    public static EpisodeButton Build(Transform parent, Vector2 at, int slot)
    {
        // Sets up looks and the click only. BuyPanel, StoryPanel and DontTouch are left for the
        // caller, and the slot has no content until SetStoryID.
        var circle = Panel("EpisodeButton" + slot.ToString(CultureInfo.InvariantCulture), parent, at, new Vector2(120, 120), Color.White);
        circle.Sprite = PanelLook.Disc;
        var button = circle.SceneObject.AddComponent<Button>();
        button.TargetGraphic = circle;
        var episode = circle.SceneObject.AddComponent<EpisodeButton>();
        button.OnClick.AddListener(episode.OpenStory);
        episode.CircleImage = circle;
        // 104 units within the circle's 120 leave a ring 8 wide. That ring is what CircleImage's
        // colour changes. The face ignores raycasts, so clicks reach the circle.
        var inner = Panel("Face", circle.Transform, Vector2.Zero, new Vector2(104, 104), new Color(0.2f, 0.26f, 0.4f, 1f));
        inner.Sprite = PanelLook.Disc;
        inner.IsRaycastTarget = false;
        // Groups what SetContent hides for an unavailable slot; circle and face stay outside it
        // and remain visible.
        var content = Placed<RectTransform>("Content", circle.Transform, Vector2.Zero, new Vector2(120, 120));
        episode.Content = content.SceneObject;
        episode.Name = Text("Name", content.Transform, new Vector2(0, 34), new Vector2(80, 30), 24);
        episode.Name.Font = LobbyPanelFrame.BoldFont;
        episode.BookImage = Book(content.Transform);
        episode.LockImage = Lock(content.Transform);
        var number = Panel("NumberContent", content.Transform, new Vector2(0, -78), new Vector2(120, 34), new Color(0.05f, 0.05f, 0.08f, 0.9f));
        number.IsRaycastTarget = false;
        episode.NumberContent = number.SceneObject;
        var gem = Panel("GemImage", number.Transform, new Vector2(-36, 0), new Vector2(26, 26), new Color(0.9f, 0.15f, 0.25f, 1f));
        gem.IsRaycastTarget = false;
        PanelLook.SetPooled(gem, BuyStoryPanel.RedGemSprite, PanelLook.ItemMaterial, PanelLook.ItemMask);
        episode.GemImage = gem.SceneObject;
        episode.TipImage = Panel("Tip", number.Transform, new Vector2(-36, 0), new Vector2(24, 24), Color.White);
        episode.TipImage.Sprite = PanelLook.Disc;
        episode.TipImage.IsRaycastTarget = false;
        episode.Tip = episode.TipImage.SceneObject;
        episode.Number = Text("Number", number.Transform, new Vector2(14, 0), new Vector2(70, 30), 22);
        return episode;
    }

    /// <summary>
    /// Draws a book from three panels: the pages span -29 to -1 and 1 to 29, and the 4-wide spine,
    /// added last, covers the gap between them.
    /// </summary>
    private static SceneObject Book(Transform parent)
    {
        var book = Placed<RectTransform>("BookImage", parent, new Vector2(0, -8), new Vector2(60, 44));
        Panel("Left", book.Transform, new Vector2(-15, 0), new Vector2(28, 40), new Color(0.95f, 0.9f, 0.75f, 1f)).IsRaycastTarget = false;
        Panel("Right", book.Transform, new Vector2(15, 0), new Vector2(28, 40), new Color(0.9f, 0.85f, 0.7f, 1f)).IsRaycastTarget = false;
        Panel("Spine", book.Transform, Vector2.Zero, new Vector2(4, 44), new Color(0.55f, 0.3f, 0.15f, 1f)).IsRaycastTarget = false;
        return book.SceneObject;
    }

    /// <summary>
    /// Draws a padlock from plain panels. The hole repeats the face's colour, so it looks cut out
    /// of the shackle; change the two together. The body comes last and covers the lower end of
    /// both, from y = 6 down.
    /// </summary>
    private static SceneObject Lock(Transform parent)
    {
        var shape = Placed<RectTransform>("LockImage", parent, new Vector2(0, -6), new Vector2(44, 50));
        var gold = new Color(0.85f, 0.7f, 0.3f, 1f);
        Panel("Shackle", shape.Transform, new Vector2(0, 12), new Vector2(26, 26), gold).IsRaycastTarget = false;
        Panel("Hole", shape.Transform, new Vector2(0, 12), new Vector2(14, 18), new Color(0.2f, 0.26f, 0.4f, 1f)).IsRaycastTarget = false;
        Panel("Body", shape.Transform, new Vector2(0, -8), new Vector2(40, 28), gold).IsRaycastTarget = false;
        return shape.SceneObject;
    }
}
