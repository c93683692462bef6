using Orvalen.Models;
using Orvalen.Network;
using Orvalen.Shell;

namespace Orvalen.Lobby;

/// <summary>The avatar closet's controller: its instance, action list and the results the lobby session hands to it.</summary>
public class AvatarClosetController : BaseController, IAvatarClosetReplies
{
    public const string SaveCompletedText = "保存しました";
    public const string SurplusSellNothingPartsText = "余剰パーツを所持していません";

    private static readonly ContextSlot<AvatarClosetController?> instance = new((AvatarClosetController?)null);


    /// <summary>The part inventories the closet lists.</summary>
    internal List<AvatarPartInventory> closetParts = [];

    /// <summary>The sell-surplus panel's red gems now and after the sale, while it is open.</summary>
    internal (int Current, int After)? sellPanel;

    /// <summary>This host's closet controller once it has first opened.</summary>
    public static AvatarClosetController? Instance => instance.Value;

    /// <summary>The server saved the outfit; the ids are not read.</summary>
    public void ChangeAvatarPartSucc(int[] equipedInvIds) => Alert(SaveCompletedText);

    /// <summary>Opens the sale panel when selling would change the red gems; otherwise says there is nothing to sell.</summary>
    public void ShowSellSurplusPanel(int rgem)
    {
        var current = Player.Instance.Avatar?.RGems ?? 0;
        if (rgem != current)
            sellPanel = (current, rgem);
        else
            Alert(SurplusSellNothingPartsText);
    }

    /// <summary>Re-reads the avatar's part inventories into the closet.</summary>
    public void ReloadCloset()
    {
        sellPanel = null;
        closetParts = [.. AvatarPartInventory.GetAllItemInvs()];
    }

    protected override void OnStart()
    {
        instance.Value = this;
        base.OnStart();
        OpenOnRouter();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
    }
}
