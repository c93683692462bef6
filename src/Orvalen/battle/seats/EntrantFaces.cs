using Orvalen.Engine;
using Orvalen.Shell;

namespace Orvalen.Battle;

/// <summary>The seats' composed face pictures, as the pile views copy them.</summary>
public interface IEntrantFaces
{
    /// <summary>Seat <paramref name="i"/>'s face picture object; none without a panel for the seat.</summary>
    AvatarImage? GetAvatarFace(int i);

    /// <summary>The face icon cut from seat <paramref name="i"/>'s composed picture; none when not composed yet.</summary>
    Sprite? GetFaceIcon(int i, float scale) => GetAvatarFace(i)?.GetFaceIcon(scale);
}

internal static class EntrantFaces
{
    public static IEntrantFaces? Find() => null;
}
