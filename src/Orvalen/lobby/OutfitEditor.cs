using System.Globalization;
using Orvalen.Engine;
using Orvalen.Models;

namespace Orvalen.Lobby;

#pragma warning disable IDE1006 // kept: the kinds' names are the page label's words
/// <summary>The outfit editor's part kinds: main tabs Clothes and Parts, their sub tabs, and Non before a screen opens.</summary>
public enum PartsKind
{
    Clothes = 0,
    Tops = 1,
    Bottoms = 2,
    Onepiece = 3,
    Outerwear = 4,
    Shoes = 5,
    Accessories = 6,
    Others = 7,
    Parts = 8,
    Hair = 9,
    Eyes = 10,
    Mouth = 11,
    Skin = 12,
    Non = 13,
}
#pragma warning restore IDE1006

/// <summary>Kinds, tabs and pages as the closet and the shop share them.</summary>
public static class OutfitKinds
{
    /// <summary>Kinds 0 to 12 have a tab and a list.</summary>
    public const int KindCount = 13;

    /// <summary>Tiles on one page.</summary>
    public const int OnePageMax = 9;

    /// <summary>The sub-tab kinds, 1 to 7 and 9 to 12, as bits.</summary>
    public const int SubTabMask = 0x1EFE;

    /// <summary>Body parts (hair, eyes, mouth, skin) are types 0 to 3; above 9 clothes and accessories.</summary>
    public const int LastBodyType = 3;

    private static readonly string gap = new(' ', 11);

    /// <summary>The kind of a part type; Non for a type no tab shows.</summary>
    public static PartsKind KindOf(int partType) => partType switch
    {
        >= Const.AptBHair and <= Const.AptBSkin => (PartsKind)(partType + 9),
        >= Const.AptCTops and <= Const.AptAOthers => (PartsKind)(partType - 9),
        _ => PartsKind.Non,
    };

    public static PartsKind KindOf(AvatarPart? part) => part is null ? PartsKind.Non : KindOf(part.Type);

    public static bool IsSubKind(int kind) => kind is >= 0 and < KindCount && (SubTabMask & (1 << kind)) != 0;

    public static bool IsClothes(AvatarPart? part) => part is not null && part.Type > 9;

    public static int PageCount(int count) => (Math.Max(0, count) + OnePageMax - 1) / OnePageMax;

    /// <summary>"Tops", eleven spaces, "1/3".</summary>
    public static string PageLabel(PartsKind kind, int nowPage, int pages) =>
        kind.ToString() + gap + (nowPage + 1).ToString(CultureInfo.InvariantCulture) + "/" + pages.ToString(CultureInfo.InvariantCulture);

    /// <summary>One empty list per kind 0 to 12.</summary>
    public static Dictionary<PartsKind, List<T>> NewLists<T>()
    {
        var lists = new Dictionary<PartsKind, List<T>>(KindCount);
        for (var k = 0; k < KindCount; k++)
            lists[(PartsKind)k] = [];
        return lists;
    }
}

/// <summary>
/// An outfit being edited: an ordered list of worn entries of the owned-part registry. It never changes the
/// entries or the avatar; the closet saves it through the lobby server, the shop throws it away.
/// </summary>
public abstract class OutfitAvatarParts : IAvatarParts
{
#pragma warning disable IDE1006 // kept: the model's one field
    internal readonly List<AvatarPartInventory> equipedPartsInvSet = [];
#pragma warning restore IDE1006

    /// <summary>Empties the outfit, then wears what <paramref name="source"/> wears, in its order.</summary>
    public void SetAvatarParts(IAvatarParts? source)
    {
        equipedPartsInvSet.Clear();
        if (source?.GetEquipedPartInvs() is { } worn)
            equipedPartsInvSet.AddRange(worn);
    }

    public List<AvatarPartInventory> GetEquipedPartInvs() => equipedPartsInvSet;

    public List<AvatarPart> GetEquipedParts()
    {
        var parts = new List<AvatarPart>(equipedPartsInvSet.Count);
        foreach (var inv in equipedPartsInvSet)
            if (inv.AvatarPart is { } part) parts.Add(part);
        return parts;
    }

    /// <summary>
    /// Puts the entry on last, taking off every worn entry that shares an equip layer with it; false (nothing
    /// changes) when no entry has that id.
    /// </summary>
    public bool EquipAvatarPartsInv(int invId)
    {
        if (AvatarPartInventory.GetAvatarPartInventory(invId) is not { AvatarPart: { } part } inv)
        {
            Logger.Write(LogLevel.LogYellow, "Outfit: no part entry", invId, "to put on");
            return false;
        }
        var layers = part.EquipLayers;
        // The same entry twice would draw twice and save twice.
        equipedPartsInvSet.RemoveAll(worn => ReferenceEquals(worn, inv) || worn.InventoryID == invId || SharesLayer(worn, layers));
        equipedPartsInvSet.Add(inv);
        return true;
    }

    public void DetachAvatarPartsInv(int invId) => equipedPartsInvSet.RemoveAll(worn => worn.InventoryID == invId);

    public bool IsWearPartsInv(int invId) => equipedPartsInvSet.Exists(worn => worn.InventoryID == invId);

    public bool IsWearPartsItemId(int partId) => equipedPartsInvSet.Exists(worn => worn.AvatarPart?.PartsID == partId);

    /// <summary>The worn entry ids in list order.</summary>
    public int[] InventoryIds() => [.. equipedPartsInvSet.Select(worn => worn.InventoryID)];

    private static bool SharesLayer(AvatarPartInventory worn, List<int> layers)
    {
        if (layers.Count == 0 || worn.AvatarPart is not { } part) return false;
        foreach (var layer in part.EquipLayers)
            if (layers.Contains(layer)) return true;
        return false;
    }
}

/// <summary>The closet's outfit model.</summary>
public sealed class ClosetAvatarParts : OutfitAvatarParts;

/// <summary>The shop's outfit model: the avatar's own outfit with at most one part tried on.</summary>
public sealed class ShopAvatarParts : OutfitAvatarParts;
