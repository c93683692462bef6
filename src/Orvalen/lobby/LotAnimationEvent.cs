using Orvalen.Engine;
using Orvalen.Shell;

namespace Orvalen.Lobby;

/// <summary>
/// Sits beside each of the show's timelines, which call these by name at the moments their clips define, and
/// passes each on to the live lottery screen.
/// </summary>
public sealed class LotAnimationEvent : Component
{
    private static DarkroomController? Live => DarkroomController.Instance;

    public void PackOpen() => Live?.PlayPackOpenEffect();

    public void PackBgEffectActivate() => Live?.PlayPackBgEffect();

    public void PackOpened() => Live?.StartCameraAnimation();

    public void CameraAngleDowned() => Live?.StartCardsAnimation();

    public void CardAnimationStarted() => Live?.CardAnimationStarted();

    public void CardDealed()
    {
        if (Live is { ShowRunning: true }) MetaScreen.PlaySe(Sound.SE.CardSteal1);
    }

    public void PlayRareCardEffect(int index) => Live?.PlayRareCardEffect(index);

    public void CardsAnimationComplete() => Live?.CardsAnimationComplete();
}
