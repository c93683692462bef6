using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.Shell;

namespace Orvalen.Lobby;

/// <summary>
/// The avatar closet: the owned parts by kind, dressed onto a copy of the avatar's outfit; leaving asks whether
/// to save a changed outfit, and the lobby server's confirmation dresses the avatar. Also the way into the sale of
/// surplus parts. The avatar changes only through the lobby session's replies.
/// </summary>
public class AvatarClosetController : OutfitEditorController<AvatarPartInventory, AvatarClosetParts, ClosetAvatarParts>, IAvatarClosetReplies
{
    public const string SaveCompletedText = "保存しました";
    public const string SurplusSellNothingPartsText = "余剰パーツを所持していません";

    private static readonly ContextSlot<AvatarClosetController?> instance = new((AvatarClosetController?)null);
    private static readonly ContextSlot<Func<FlagManager>> flags = new(static _ => static () => FlagManager.Instance);

#pragma warning disable IDE1006 // kept: the closet's scene references
    public AvatarClosetParts?[] avatarClosetParts = new AvatarClosetParts?[OutfitKinds.OnePageMax];
    public AvatarClosetContents?[] avatarClosetContents = new AvatarClosetContents?[OutfitKinds.KindCount];
    public SellSurplusPanel? sellSurplusPanel;
#pragma warning restore IDE1006

    private bool saving;
    private bool previewing;

    /// <summary>The closet while it is open, once the avatar was ready.</summary>
    public static AvatarClosetController? Instance => instance.Value;

    /// <summary>Where the tiles store their "seen" flags: the client's flags unless a test gives its own.</summary>
    internal static Func<FlagManager> Flags
    {
        get => flags.Value;
        set => flags.Value = value;
    }

#pragma warning disable IDE1006 // kept: the screen's names
    public Label? redGemText
    {
        get => RedGemLabel;
        set => RedGemLabel = value;
    }

    public ClosetAvatarParts closetAvatarParts => outfit;

    public Dictionary<PartsKind, List<AvatarPartInventory>> HoldAvatarPartnvs => kindLists;
#pragma warning restore IDE1006

    protected override AvatarClosetParts?[] Tiles => avatarClosetParts;

    protected override OutfitTab?[] Tabs => avatarClosetContents;

    /// <summary>True while a save waits for the lobby server.</summary>
    internal bool IsSaving => saving;

    protected override void Record(bool open)
    {
        if (open) instance.Value = this;
        else if (instance.Value == this) instance.Value = null;
    }

    // The registry's parts by part id, descending; the shop's try-on entries are never listed.
    protected override void BuildLists()
    {
        foreach (var inv in AvatarPartInventory.GetAllItemInvs().ToArray())
        {
            if (inv.InventoryID <= 0) continue;
            var kind = OutfitKinds.KindOf(inv.AvatarPart);
            if (kind != PartsKind.Non) kindLists[kind].Add(inv);
        }
    }

    protected override void FillTile(AvatarClosetParts tile, AvatarPartInventory entry) => tile.SetPartInvID(entry.InventoryID);

    protected override bool IsWorn(AvatarPartInventory entry) => outfit.IsWearPartsInv(entry.InventoryID);

    /// <summary>A tile's tap: puts an unworn part on, takes worn clothes off; a worn body part stays.</summary>
    public void OnTap(int invId)
    {
        if (!outfit.IsWearPartsInv(invId))
        {
            PlaySe(Sound.SE.Button1);
            outfit.EquipAvatarPartsInv(invId);
            UpdateAvatarImage();
        }
        else if (OutfitKinds.IsClothes(AvatarPartInventory.GetAvatarPartInventory(invId)?.AvatarPart))
        {
            PlaySe(Sound.SE.Button1);
            outfit.DetachAvatarPartsInv(invId);
            UpdateAvatarImage();
        }
        UpdateNowPage(false);
    }

    /// <summary>Takes every piece of clothing off; body parts stay on and the page is not redrawn.</summary>
    public void ResetAvatarParts()
    {
        PlaySe(Sound.SE.Button1);
        TakeOffClothes();
        if (mainKind != PartsKind.Parts) ResetWearMark();
        UpdateAvatarImage();
    }

    /// <summary>Whether the outfit differs from what the avatar wears, order aside.</summary>
    public bool IsChanged()
    {
        var edited = outfit.InventoryIds().ToHashSet();
        var worn = (Me?.GetEquipedPartInvs() ?? []).Select(inv => inv.InventoryID).ToHashSet();
        return !edited.SetEquals(worn);
    }

    /// <summary>Back: straight to the lobby when nothing changed, else the question whether to save.</summary>
    public void GoToLobby()
    {
        PlaySe(Sound.SE.Button1);
        dontTouch?.SetActive(true);
        if (!IsChanged())
        {
            MetaScreen.SwitchState(MainController.SceneState.Lobby, true);
            return;
        }
        OutfitDialogs.Ask(ConstPhrase.AvatarPartSaveAskMessage, ChangeAvatarPart,
            () => Commands += () => MetaScreen.SwitchState(MainController.SceneState.Lobby, true));
    }

    /// <summary>Sends the outfit; the screen stays blocked until the lobby server confirms it, or gives up waiting.</summary>
    public void ChangeAvatarPart()
    {
        dontTouch?.SetActive(true);
        saving = true;
        LobbyController.ChangeAvatarPart(outfit.InventoryIds());
        AwaitReply(() => !saving, () =>
        {
            saving = false;
            dontTouch?.SetActive(false);
        });
    }

    /// <summary>The saved outfit is on the avatar now; OK leads to the lobby.</summary>
    public void ChangeAvatarPartSucc(int[] equipedInvIds)
    {
        saving = false;
        MetaScreen.Alert(ConstPhrase.SaveCompleted, () => Commands += () => MetaScreen.SwitchState(MainController.SceneState.Lobby, true));
    }

    /// <summary>Asks the lobby server what selling every surplus part would leave.</summary>
    public void SellSurplusPartsPre()
    {
        PlaySe(Sound.SE.Button1);
        dontTouch?.SetActive(true);
        previewing = true;
        LobbyController.SellSurplusPartsPre();
        AwaitReply(() => !previewing, () =>
        {
            previewing = false;
            dontTouch?.SetActive(false);
        });
    }

    /// <summary>The red gems after a sale: the panel, or the alert that there is nothing to sell.</summary>
    public void ShowSellSurplusPanel(int rgem)
    {
        previewing = false;
        if (!saving) dontTouch?.SetActive(false);
        var current = Me?.RGems ?? 0;
        if (rgem < 0 || rgem == current)
        {
            if (rgem < 0) Logger.Write(LogLevel.LogYellow, "AvatarCloset: a sale that would leave", rgem, "red gems, read as nothing to sell");
            OutfitDialogs.Titled(ConstPhrase.SurplusSellAlertTitle, ConstPhrase.SurplusSellNothingParts);
            return;
        }
        sellSurplusPanel?.ShowPanel(rgem);
    }

    /// <summary>After a sale: the lists again from the registry, on the same page while it exists.</summary>
    public void ReloadCloset()
    {
        outfit.GetEquipedPartInvs().RemoveAll(inv => AvatarPartInventory.GetAvatarPartInventory(inv.InventoryID) != inv);
        kindLists = OutfitKinds.NewLists<AvatarPartInventory>();
        BuildLists();
        ClampPage();
        UpdateNowPage(true);
    }

    /// <summary>Stores a part's "seen" flag.</summary>
    internal static void MarkSeen(int partId) => Flags().SetFlag(partId, FlagManager.Kind.AvatarParts);

    internal static bool IsSeen(int partId) => Flags().HasFlag(partId, FlagManager.Kind.AvatarParts);
}

/// <summary>A closet tab.</summary>
public sealed class AvatarClosetContents : OutfitTab;

/// <summary>A closet tile: one owned part entry.</summary>
public sealed class AvatarClosetParts : OutfitTile
{
#pragma warning disable IDE1006 // kept: the tile's field
    public int partInvID;
#pragma warning restore IDE1006

    protected override int InfoId => partInvID;

    public void SetPartInvID(int invId)
    {
        partInvID = invId;
        if (AvatarPartInventory.GetAvatarPartInventory(invId)?.AvatarPart is { } part)
        {
            PartIcons.Show(icon, part);
            SetNewMark(!AvatarClosetController.IsSeen(part.PartsID));
        }
        SetWearMark(false);
    }

    // Every release marks the part seen.
    protected override bool OnRelease()
    {
        if (AvatarPartInventory.GetAvatarPartInventory(partInvID)?.AvatarPart is { } part)
            AvatarClosetController.MarkSeen(part.PartsID);
        SetNewMark(false);
        return true;
    }

    protected override void Tap() => (editor as AvatarClosetController)?.OnTap(partInvID);
}
