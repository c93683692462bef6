namespace Orvalen.Models;

/// <summary>One wearable avatar part's master data.</summary>
public class AvatarPart
{
    internal int id;
    internal string name = "";
    internal string image = "";
    internal int type;

    public int PartsID => id;

    public string Name => name;

    public string Image => image;

    public int Type => type;
}
