namespace Orvalen.Models;

/// <summary>
/// One owned avatar part: the server's inventory id, the part and whether it is worn; and the process-wide
/// registry of them, a list (which some operations re-sort in place) and a map by inventory id. Negative
/// inventory ids are the parts shop's try-on entries. Lock order where both are needed: the avatar's lock,
/// then the registry's.
/// </summary>
public class AvatarPartInventory
{
    private static readonly Lock gate = new();
    private static List<AvatarPartInventory> list = [];
    private static Dictionary<int, AvatarPartInventory> map = [];

    internal int inventoryID;
    internal AvatarPart? avatarPart;
    internal int used;

    /// <summary>An entry outside the registry.</summary>
    internal AvatarPartInventory()
    {
    }

    /// <summary>Copies the param and registers the entry, replacing an entry registered under the same id.</summary>
    public AvatarPartInventory(AvatarPartinventoryParam param)
    {
        ArgumentNullException.ThrowIfNull(param);
        inventoryID = param.inventoryID;
        avatarPart = param.avatarPart;
        used = param.used;
        lock (gate)
        {
            // A second avatar record lists the same parts again; they must not be listed twice.
            if (map.TryGetValue(inventoryID, out var earlier))
            {
                int at = list.IndexOf(earlier);
                if (at >= 0) list[at] = this;
                else list.Add(this);
            }
            else
            {
                list.Add(this);
            }
            map[inventoryID] = this;
        }
    }

    public int InventoryID => inventoryID;

    public AvatarPart? AvatarPart => avatarPart;

    /// <summary>Descending part type.</summary>
    public static readonly Comparison<AvatarPartInventory> PartsInventryTypeComparer =
        static (x, y) => TypeOf(y.avatarPart) - TypeOf(x.avatarPart);

    /// <summary>Descending part id.</summary>
    public static readonly Comparison<AvatarPartInventory> PartsInventryPartsIDComparer =
        static (x, y) => (y.avatarPart?.PartsID ?? 0) - (x.avatarPart?.PartsID ?? 0);

    /// <summary>Descending part type, for worn parts without entries.</summary>
    public static readonly Comparison<AvatarPart> PartsTypeComparer = static (x, y) => y.Type - x.Type;

    /// <summary>The parts of the worn entries, by part type descending; the registry list is left in that order.</summary>
    public static List<AvatarPart> GetEquipedItems()
    {
        lock (gate)
        {
            list.Sort(PartsInventryTypeComparer);
            return [.. list.Where(IsWorn).Select(e => e.avatarPart!)];
        }
    }

    /// <summary>The worn entries, by part type descending; the registry list is left in that order.</summary>
    public static List<AvatarPartInventory> GetEquipedItemInvs()
    {
        lock (gate)
        {
            list.Sort(PartsInventryTypeComparer);
            return [.. list.Where(IsWorn)];
        }
    }

    /// <summary>The live registry list, sorted by part id descending; read it on the main thread only.</summary>
    public static List<AvatarPartInventory> GetAllItemInvs()
    {
        lock (gate)
        {
            list.Sort(PartsInventryPartsIDComparer);
            return list;
        }
    }

    public static int GetAvatarPartInventoryCount()
    {
        lock (gate) return map.Count;
    }

    public static AvatarPartInventory? GetAvatarPartInventory(int invID)
    {
        lock (gate) return map.GetValueOrDefault(invID);
    }

    /// <summary>The entry under <paramref name="invId"/>; throws <see cref="KeyNotFoundException"/> when there is none.</summary>
    public static AvatarPartInventory GetInventoryByInvId(int invId) =>
        GetAvatarPartInventory(invId) ?? throw new KeyNotFoundException($"no avatar part entry {invId}");

    /// <summary>Whether an owned entry (positive inventory id) holds part <paramref name="partId"/>; try-on entries do not count.</summary>
    public static bool HasPart(int partId)
    {
        lock (gate) return list.Any(e => e.inventoryID > 0 && e.avatarPart?.PartsID == partId);
    }

    /// <summary>The first try-on entry for part <paramref name="partId"/>; throws <see cref="KeyNotFoundException"/> when there is none.</summary>
    public static AvatarPartInventory GetDummyInventoryByPartId(int partId)
    {
        lock (gate)
        {
            foreach (var entry in map.Values)
                if (entry.inventoryID < 0 && entry.avatarPart?.PartsID == partId)
                    return entry;
        }
        throw new KeyNotFoundException($"no try-on entry for avatar part {partId}");
    }

    public static void DeleteDummyInventories()
    {
        lock (gate)
        {
            foreach (int id in map.Keys.Where(id => id < 0).ToArray())
                map.Remove(id);
            list.RemoveAll(e => e.inventoryID < 0);
        }
    }

    public static void RemoveInventories(int[] invIds)
    {
        ArgumentNullException.ThrowIfNull(invIds);
        lock (gate)
        {
            foreach (int id in invIds)
            {
                map.Remove(id);
                list.RemoveAll(e => e.inventoryID == id);
            }
        }
    }

    public static void ResetData()
    {
        lock (gate)
        {
            list = [];
            map = [];
        }
    }

    /// <summary>Takes every registered entry off; the start of a new outfit.</summary>
    internal static void TakeOffAll()
    {
        lock (gate)
        {
            foreach (var entry in list)
                if (entry.used == Const.ApsUsed) entry.used = 0;
        }
    }

    /// <summary>Puts the entry under <paramref name="invId"/> on and returns its part; none when there is no such entry.</summary>
    internal static AvatarPart? PutOn(int invId)
    {
        lock (gate)
        {
            if (!map.TryGetValue(invId, out var entry) || entry.avatarPart == null) return null;
            entry.used = Const.ApsUsed;
            return entry.avatarPart;
        }
    }

    private static bool IsWorn(AvatarPartInventory e) => e.used == Const.ApsUsed && e.avatarPart != null;

    private static int TypeOf(AvatarPart? part) => part?.Type ?? -1;
}
