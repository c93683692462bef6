namespace Orvalen.Battle;

/// <summary>Asks the data server for another avatar's profile; the data session of the context fills it in.</summary>
public interface IProfileRequests
{
    void getOtherAvatarInfo(int id);
}
