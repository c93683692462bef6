namespace Orvalen.Models;

/// <summary>
/// The logged-in avatar, as far as the account state needs it (its id and name); its counters,
/// decks and inventories come with the avatar record.
/// </summary>
public class Avatar : BaseModel
{
    internal int id;
    internal string name = "";

    public int ID => id;

    public string Name => name;
}
