using Orvalen.Models;

namespace Orvalen.Battle;

/// <summary>Asks the data server for another avatar's profile.</summary>
public interface IProfileRequests
{
    #pragma warning disable IDE1006 // kept: a name other code, servers or stored files use as it stands
    void getOtherAvatarInfo(int id);
    #pragma warning restore IDE1006
}

/// <summary>Where the duel models send profile requests: the data session of the context sets itself here.</summary>
public static class ProfileRequests
{
    private static readonly ContextSlot<IProfileRequests?> current = new((IProfileRequests?)null);

    public static IProfileRequests? Current
    {
        get => current.Value;
        set => current.Value = value;
    }
}
