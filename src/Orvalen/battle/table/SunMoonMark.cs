using Orvalen.Engine;
using Orvalen.Engine.Tweening;

namespace Orvalen.Battle;

public partial class BattleController
{
    /// <summary>The play phase's day and night marker: the sun rises and sets, then the moon, for as long as the phase runs.</summary>
    public sealed class SunMoonMark
    {
        public Transform? SunImage;
        public float SunUpY;
        public float SunDownY;
        public Transform? MoonImage;
        public float MoonUpY;
        public float MoonDownY;
        public float SunMoonShowTime = 10f;
        public float SunMoonMoveTime = 25f;

        /// <summary>The loop started by <see cref="Start"/>; none while stopped.</summary>
        public Sequence? Running { get; private set; }

        public void Start()
        {
            // Built by the controller's play-phase work.
        }

        public void Stop()
        {
            Running?.Kill();
            Running = null;
        }
    }
}
