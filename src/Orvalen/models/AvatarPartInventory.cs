namespace Orvalen.Models;

/// <summary>
/// One owned avatar part: the server's inventory id, the part and whether it is worn; and the client
/// context's registry of them, a list (which some operations re-sort in place) and a map by inventory id. Negative
/// inventory ids are the parts shop's try-on entries. Lock order where both are needed: the avatar's lock,
/// then the registry's.
/// </summary>
public class AvatarPartInventory
{
    private static readonly Lock gate = new();
    private static readonly ContextSlot<List<AvatarPartInventory>> lists = new(static _ => []);
    private static readonly ContextSlot<Dictionary<int, AvatarPartInventory>> maps = new(static _ => []);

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
            if (ById.TryGetValue(inventoryID, out var earlier))
            {
                int at = Entries.IndexOf(earlier);
                if (at >= 0) Entries[at] = this;
                else Entries.Add(this);
            }
            else
            {
                Entries.Add(this);
            }
            ById[inventoryID] = this;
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
            Entries.Sort(PartsInventryTypeComparer);
            return [.. Entries.Where(IsWorn).Select(e => e.avatarPart!)];
        }
    }

    /// <summary>The worn entries, by part type descending; the registry list is left in that order.</summary>
    public static List<AvatarPartInventory> GetEquipedItemInvs()
    {
        lock (gate)
        {
            Entries.Sort(PartsInventryTypeComparer);
            return [.. Entries.Where(IsWorn)];
        }
    }

    /// <summary>The live registry list, sorted by part id descending; read it on the main thread only.</summary>
    public static List<AvatarPartInventory> GetAllItemInvs()
    {
        lock (gate)
        {
            Entries.Sort(PartsInventryPartsIDComparer);
            return Entries;
        }
    }

    public static int GetAvatarPartInventoryCount()
    {
        lock (gate) return ById.Count;
    }

    public static AvatarPartInventory? GetAvatarPartInventory(int invID)
    {
        lock (gate) return ById.GetValueOrDefault(invID);
    }

    /// <summary>The entry under <paramref name="invId"/>; throws <see cref="KeyNotFoundException"/> when there is none.</summary>
    public static AvatarPartInventory GetInventoryByInvId(int invId) =>
        GetAvatarPartInventory(invId) ?? throw new KeyNotFoundException($"no avatar part entry {invId}");

    /// <summary>Whether an owned entry (positive inventory id) holds part <paramref name="partId"/>; try-on entries do not count.</summary>
    public static bool HasPart(int partId)
    {
        lock (gate) return Entries.Any(e => e.inventoryID > 0 && e.avatarPart?.PartsID == partId);
    }

    /// <summary>The first try-on entry for part <paramref name="partId"/>; throws <see cref="KeyNotFoundException"/> when there is none.</summary>
    public static AvatarPartInventory GetDummyInventoryByPartId(int partId)
    {
        lock (gate)
        {
            foreach (var entry in ById.Values)
                if (entry.inventoryID < 0 && entry.avatarPart?.PartsID == partId)
                    return entry;
        }
        throw new KeyNotFoundException($"no try-on entry for avatar part {partId}");
    }

    public static void DeleteDummyInventories()
    {
        lock (gate)
        {
            foreach (int id in ById.Keys.Where(id => id < 0).ToArray())
                ById.Remove(id);
            Entries.RemoveAll(e => e.inventoryID < 0);
        }
    }

    public static void RemoveInventories(int[] invIds)
    {
        ArgumentNullException.ThrowIfNull(invIds);
        lock (gate)
        {
            foreach (int id in invIds)
            {
                ById.Remove(id);
                Entries.RemoveAll(e => e.inventoryID == id);
            }
        }
    }

    public static void ResetData()
    {
        lock (gate)
        {
            lists.Value = [];
            maps.Value = [];
        }
    }

    /// <summary>Takes every registered entry off; the start of a new outfit.</summary>
    internal static void TakeOffAll()
    {
        lock (gate)
        {
            foreach (var entry in Entries)
                if (entry.used == Const.ApsUsed) entry.used = 0;
        }
    }

    /// <summary>Puts the entry under <paramref name="invId"/> on and returns its part; none when there is no such entry.</summary>
    internal static AvatarPart? PutOn(int invId)
    {
        lock (gate)
        {
            if (!ById.TryGetValue(invId, out var entry) || entry.avatarPart == null) return null;
            entry.used = Const.ApsUsed;
            return entry.avatarPart;
        }
    }

    private static List<AvatarPartInventory> Entries => lists.Value;

    private static Dictionary<int, AvatarPartInventory> ById => maps.Value;

    private static bool IsWorn(AvatarPartInventory e) => e.used == Const.ApsUsed && e.avatarPart != null;

    private static int TypeOf(AvatarPart? part) => part?.Type ?? -1;
}
