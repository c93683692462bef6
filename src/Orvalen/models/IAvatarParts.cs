namespace Orvalen.Models;

/// <summary>Anything that wears avatar parts and can therefore be drawn as an avatar picture.</summary>
public interface IAvatarParts
{
    /// <summary>The parts worn.</summary>
    List<AvatarPart> GetEquipedParts();

    /// <summary>The owned part entries worn, or none where the wearer is not the logged-in avatar.</summary>
    List<AvatarPartInventory>? GetEquipedPartInvs();
}
