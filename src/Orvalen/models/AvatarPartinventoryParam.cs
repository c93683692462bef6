namespace Orvalen.Models;

/// <summary>What an owned part entry is made from; a creator that leaves <see cref="used"/> alone registers an unworn part.</summary>
public class AvatarPartinventoryParam
{
    public int inventoryID;
    public AvatarPart? avatarPart;
    public int used;
}
