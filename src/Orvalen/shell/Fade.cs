using System.Collections;
using Orvalen.Engine;

namespace Orvalen.Shell;

/// <summary>
/// Covers and uncovers the screen at the rate 1/time from wherever the last fade stopped, stepping at the end
/// of each frame on the scene clock. A new fade ends the running one at once, without its callback.
/// </summary>
public sealed class Fade : Component
{
    private IFade? fade;

    /// <summary>How far the screen is covered: 0 clear, 1 fully covered.</summary>
    public float cutoutRange;

    public float CutoutRange => cutoutRange;

    protected override void OnStart()
    {
        fade = SceneObject.GetComponent<IFade>();
        Hand();
    }

    public void FadeIn(float time) => FadeIn(time, null);

    public void FadeOut(float time) => FadeOut(time, null);

    public void FadeIn(float time, Action? act)
    {
        StopAllRoutines();
        StartRoutine(Run(time, act, covering: true));
    }

    public void FadeOut(float time, Action? act)
    {
        StopAllRoutines();
        StartRoutine(Run(time, act, covering: false));
    }

    private IEnumerator Run(float time, Action? act, bool covering)
    {
        fade ??= SceneObject.GetComponent<IFade>();
        double end = Now() + time * (covering ? 1 - cutoutRange : cutoutRange);
        while (true)
        {
            yield return Wait.EndOfFrame;
            double now = Now();
            if (now > end || time <= 0)
            {
                cutoutRange = covering ? 1 : 0;
                Hand();
                act?.Invoke();
                yield break;
            }
            float left = (float)((end - now) / time);
            cutoutRange = covering ? 1 - left : left;
            Hand();
        }
    }

    private double Now() => Host.Time.Time;

    private void Hand() => fade?.Range = cutoutRange;
}
