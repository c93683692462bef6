/*
 * Shows the play phase's countdown as one tween sequence, which Start builds and End replaces with
 * a closing one. Start clears the former run, then puts the fades, the shrinking bars, the pulse
 * and its own call to End on one time line; End(true) closes early, without the time-up sign. The
 * fields sequence and pulse hold what is running, so that Start and End can stop it.
 */
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;

namespace Orvalen.Battle;

public sealed partial class EntrantUI
{
    /// <summary>
    /// The play-phase timer: bars shrinking over the phase on unscaled time, a hurry-up pulse from 70 % of it and a
    /// time-up sign when it runs out. It only shows time; the server ends the phase.
    /// </summary>
    public sealed class UIActiveTimer
    {
        public const float FadeSeconds = 0.2f;
        public const float HurryFraction = 0.7f;
        public const float PulseSeconds = 1f;
        public const float TimeUpSeconds = 1f;

#pragma warning disable IDE1006 // kept: the timer's field names
        public CanvasGroup? timerCanvas;
        public RectTransform[] timerBars = [];
        public Image? timeUp;
        public Image? harryUp;
        public float baseHight = 12f;
        public float minWidth;
        public float maxWidth = 270f;
        public Sequence? sequence;
#pragma warning restore IDE1006

        /// <summary>
        /// Kept apart from sequence because it loops without end: the closing sequence has to stop
        /// it explicitly.
        /// </summary>
        private Tween? pulse;

        public bool IsActive { get; private set; }

        /// <summary>True while the hurry-up pulse runs.</summary>
        public bool IsPulsing => pulse is { IsActive: true };

        public void Start(float MaxTime)
        {
            // Whatever the last phase left running (a time-up's fade, a pulse) must not reach into this one.
            Stop();
            timeUp?.SceneObject.SetActive(false);
            var s = new Sequence().Unscaled();
            s.AppendCallback(() => SetHurryAlpha(0));
            foreach (var bar in timerBars) bar.SizeDelta = new Vector2(maxWidth, baseHight);
            if (timerCanvas is { } canvas)
            {
                s.Append(canvas.FadeTo(0.5f, FadeSeconds));
                s.Append(canvas.FadeTo(1, FadeSeconds));
            }
            else s.AppendInterval(2 * FadeSeconds);
            // Bars and end callback share the 0.2 s offset. With MaxTime 30 the pulse starts at 21
            // s, and End runs at 30.2 s, as the bars reach minWidth.
            foreach (var bar in timerBars)
                s.Insert(FadeSeconds, bar.SizeTo(new Vector2(minWidth, baseHight), MaxTime).WithEase(Ease.Linear));
            s.InsertCallback(HurryFraction * MaxTime, StartPulse);
            s.InsertCallback(FadeSeconds + MaxTime, () => End(false));
            sequence = s;
            IsActive = true;
        }

        public void End(bool bForce)
        {
            // Without this kill, a forced end would still be followed by the old sequence's
            // End(false) and its sign.
            sequence?.Kill();
            var s = new Sequence().Unscaled();
            if (!bForce)
            {
                timeUp?.SceneObject.SetActive(true);
                s.AppendInterval(TimeUpSeconds);
            }
            s.AppendCallback(StopPulse);
            if (harryUp is { } hurry) s.Append(hurry.FadeTo(0, FadeSeconds));
            if (timerCanvas is { } canvas) s.Append(canvas.FadeTo(0, FadeSeconds));
            sequence = s;
            IsActive = false;
        }

        public void Pause(bool message)
        {
            // IsActive is false from End onwards, so the closing fade cannot be held up.
            if (IsActive) sequence?.Pause();
        }

        public void Resume(bool message)
        {
            if (IsActive) sequence?.Play();
        }

        private void Stop()
        {
            sequence?.Kill();
            sequence = null;
            StopPulse();
        }

        private void StartPulse()
        {
            StopPulse();
            if (harryUp is not { } hurry) return;
            // Alpha climbs once from 0 to 0.5, then swings between 0.5 and 1. The second tween
            // replaces the first in pulse, so StopPulse reaches the one running.
            pulse = hurry.FadeTo(0.5f, PulseSeconds).WithEase(Ease.Linear).Unscaled().OnComplete(() =>
                pulse = hurry.FadeTo(1, PulseSeconds).WithEase(Ease.Linear).WithLoops(-1, LoopMode.BackAndForth).Unscaled());
        }

        private void StopPulse()
        {
            pulse?.Kill();
            pulse = null;
        }

        private void SetHurryAlpha(float a)
        {
            if (harryUp is { } hurry) hurry.Color = hurry.Color with { A = a };
        }
    }
}
