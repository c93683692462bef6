namespace Orvalen.Models;

/// <summary>One owned avatar part: the server's inventory id, the part and whether it is worn.</summary>
public class AvatarPartInventory
{
    internal int inventoryID;
    internal AvatarPart? avatarPart;
    internal int used;

    public int InventoryID => inventoryID;

    public AvatarPart? AvatarPart => avatarPart;
}
