using Orvalen.Engine;
using Orvalen.Shell;

namespace Orvalen.Battle;

/// <summary>The seats' composed face pictures on the duel HUD, as the pile views copy them.</summary>
internal static class EntrantFaces
{
    /// <summary>The HUD on its object "EntrantUI"; none while the scene has none.</summary>
    public static IEntrantUI? Find() => SceneObject.Find(EntrantUI.ObjectName)?.GetComponent<EntrantUI>();

    /// <summary>Seat <paramref name="i"/>'s face picture object; none without a panel for the seat.</summary>
    public static AvatarImage? FaceOf(IEntrantUI? hud, int i) =>
        hud?.GetEntrantAvatar(i)?.AvataInfoUI?.AvatarFace is { } face && face.IsAlive() ? face : null;
}
