using Orvalen.Engine;
using Orvalen.Shell;

namespace Orvalen.Battle;

/// <summary>Copies of every seat's face picture under a holder, made once; one of them shown at a time.</summary>
internal static class PileFaces
{
    /// <summary>One hidden copy per seat present now, at the holder's origin; a seat without a face gets none.</summary>
    public static AvatarImage?[] Copy(IEntrantUI? faces, Transform? holder, int seats)
    {
        var copies = new AvatarImage?[Math.Max(seats, 0)];
        if (holder is null) return copies;
        for (int i = 0; i < copies.Length; i++)
        {
            if (EntrantFaces.FaceOf(faces, i) is not { } face) continue;
            var copy = SceneObject.Instantiate(face, holder);
            copy.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            copy.SceneObject.SetActive(false);
            copies[i] = copy;
        }
        return copies;
    }

    /// <summary>Shows only seat <paramref name="seat"/>'s copy.</summary>
    public static void ShowOnly(AvatarImage?[] copies, int seat)
    {
        for (int i = 0; i < copies.Length; i++) copies[i]?.SceneObject.SetActive(i == seat);
    }
}
