using System.Numerics;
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

        /// <summary>Both pictures down, then the loop: the sun up, held, down; the moon up, held, down; again from the start.</summary>
        public void Start()
        {
            var sun = SunImage;
            var moon = MoonImage;
            if (sun is null || moon is null)
            {
                Logger.Write(LogLevel.LogYellow, "SunMoonMark: no sun or moon picture; the marker does not run");
                return;
            }
            sun.LocalPosition = new Vector3(0, SunDownY, 0);
            moon.LocalPosition = new Vector3(0, MoonDownY, 0);
            Running = new Sequence()
                .Append(sun.MoveYTo(SunUpY, SunMoonMoveTime, local: true).WithEase(Ease.Linear))
                .AppendInterval(SunMoonShowTime)
                .Append(sun.MoveYTo(SunDownY, SunMoonMoveTime, local: true).WithEase(Ease.Linear))
                .Append(moon.MoveYTo(MoonUpY, SunMoonMoveTime, local: true).WithEase(Ease.Linear))
                .AppendInterval(SunMoonShowTime)
                .Append(moon.MoveYTo(MoonDownY, SunMoonMoveTime, local: true).WithEase(Ease.Linear))
                .WithLoops(-1, LoopMode.Restart)
                .BindTo(sun.SceneObject);
        }

        public void Stop()
        {
            Running?.Kill();
            Running = null;
        }
    }
}
