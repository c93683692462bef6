using System.Collections;
using Orvalen.Engine.Tweening;
using Orvalen.Engine;

namespace Orvalen.Shell;

/// <summary>
/// Fades the alpha of the canvas group on its object along <see cref="animCurve"/>. Fades are not
/// cancelled by later ones: overlapping fades all write, and the one that ends last leaves its target.
/// </summary>
public sealed class AlphaFader : Component
{
    public float duration = 1f;

    public float fadeInAlpha = 1f;

    public float fadeOutAlpha;

    /// <summary>Progress 0 to 1 to factor; the straight line from (0, 0) to (1, 1) unless set.</summary>
    public EaseCurve animCurve = EaseCurve.Identity;

    /// <summary>The fade towards <see cref="fadeInAlpha"/> or <see cref="fadeOutAlpha"/>; run it on this object.</summary>
    public IEnumerator StartFadePanel(bool isFadeIn)
    {
        var group = SceneObject.GetComponent<CanvasGroup>();
        if (group is null)
        {
            Logger.Alert("AlphaFader: no canvas group on", SceneObject.Path);
            yield break;
        }
        double startTime = Host.Time.Time;
        float startAlpha = group.Alpha;
        float change = (isFadeIn ? fadeInAlpha : fadeOutAlpha) - startAlpha;
        while (true)
        {
            double elapsed = Host.Time.Time - startTime;
            if (elapsed < duration)
            {
                group.Alpha = startAlpha + change * (animCurve ?? EaseCurve.Identity).Evaluate((float)(elapsed / duration));
                yield return null;
            }
            else
            {
                group.Alpha = startAlpha + change;
                yield break;
            }
        }
    }

    public void FadeIn() => StartRoutine(StartFadePanel(true));

    public void FadeOut() => StartRoutine(StartFadePanel(false));
}
